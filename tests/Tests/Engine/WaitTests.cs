/*
 * Checks, frame by frame, when the engine ends waits, runs fixed-rate steps and makes delayed
 * calls. Each test opens a TestHost, puts a Waiter or Probe on a new SceneObject, starts a routine
 * or a delayed call and steps the frames by hand. A Waiter then holds the frame number in which it
 * resumed, while Probe pings are read from the shared Trace. Time is static, so the order counts:
 * the host comes first, then any change of TimeScale.
 */
using System.Collections;
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Engine;

/// <summary>When waits end: scaled and real seconds under time scales, frames, fixed-rate updates, delayed calls.</summary>
public class WaitTests
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the static Trace starts
    /// empty every time.
    /// </summary>
    public WaitTests() => Trace.Clear();

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Stays -1 until the wait ends, so the tests read a value below 0 as still waiting.
        /// </summary>
        public long EndedAt = -1;
        public float DeltaSeenAfterFixed = -1;
        public bool InFixedStep;

        public IEnumerator Wait(object? wait)
        {
            yield return wait;
            EndedAt = Time.FrameCount;
        }

        public IEnumerator Fixed(int steps, List<long> log)
        {
            // One pass per fixed-rate update, so a long frame that holds several steps adds its
            // number several times. The Time values are copied inside the step because DeltaTime
            // goes back to the frame's own value afterwards.
            for (int i = 0; i < steps; i++)
            {
                yield return WaitFixedUpdate.Instance;
                log.Add(Time.FrameCount);
                DeltaSeenAfterFixed = Time.DeltaTime;
                InFixedStep = Time.InFixedTimeStep;
            }
        }
    }

    /// <summary>
    /// A null wait is the plain yield until the next frame; seconds is ignored for it.
    /// </summary>
    private static object? MakeWait(string kind, float seconds) => kind switch
    {
        "frame" => null,
        "scaled" => new WaitSeconds(seconds),
        "real" => new WaitRealSeconds(seconds),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>Frames after the start until the wait ends; -1: not within 600 frames.</summary>
    [Theory]
    [InlineData("frame", 0f, 1f, 1f / 60, 1)]
    [InlineData("frame", 0f, 0f, 1f / 60, 1)]
    [InlineData("scaled", 0f, 1f, 1f / 60, 1)]
    [InlineData("scaled", 0f, 0f, 1f / 60, 1)]          // a wait of 0 ends at the next frame, even with time stopped
    [InlineData("scaled", 0.5f, 0f, 1f / 60, -1)]       // any wait above 0 never ends with time stopped
    [InlineData("scaled", 1f, 1f, 1f / 60, 60)]         // 60 frames of 1/60 make one second
    [InlineData("scaled", 1f, 0.5f, 1f / 60, 120)]
    [InlineData("scaled", 1f, 1f, 0.02f, 50)]           // 50 × 0.02f falls 2e-8 short of 1: within the tolerance
    [InlineData("scaled", 0.1f, 1f, 1f / 60, 6)]
    [InlineData("scaled", 0.11f, 1f, 1f / 60, 7)]
    [InlineData("real", 1f, 0f, 1f / 60, 60)]           // real-time waits ignore the scale
    [InlineData("real", 1f, 0.5f, 1f / 60, 60)]
    [InlineData("real", 0f, 0f, 1f / 60, 1)]
    public void A_wait_ends_in_the_first_frame_by_whose_start_its_time_has_passed(string kind, float seconds, float scale, float frameTime, int frames)
    {
        using var t = new TestHost(frameTime: frameTime);
        var w = new SceneObject("W").AddComponent<Waiter>();
        t.Frames(10);                       // start mid-run, not at time zero
        Time.TimeScale = scale;
        // Started between two frames, so the frame that has just run counts as 0. For 0.11 s at
        // 1/60 s a frame, 6 frames give only 0.1 s and the 7th passes the mark, hence 7.
        w.StartRoutine(w.Wait(MakeWait(kind, seconds)));
        long started = Time.FrameCount;
        // Gives up after 600 frames, which the -1 row relies on; the longest wait that ends needs
        // 120.
        for (int i = 0; i < 600 && w.EndedAt < 0; i++) t.Frames(1);
        Assert.Equal(frames, w.EndedAt < 0 ? -1 : (int)(w.EndedAt - started));
    }

    [Fact]
    public void A_stall_is_clamped_to_a_third_of_a_second_of_scaled_time_but_not_of_real_time()
    {
        using var t = new TestHost(frameTime: 1f);
        var scaled = new SceneObject("S").AddComponent<Waiter>();
        var real = new SceneObject("R").AddComponent<Waiter>();
        // Both begin before the first frame, so EndedAt can be compared with plain frame numbers.
        // Frame 1 adds 1 s of real time but only 1/3 s of scaled time; the scaled sum reaches 3 ×
        // 1/3 = 1 s in frame 3.
        scaled.StartRoutine(scaled.Wait(new WaitSeconds(1f)));
        real.StartRoutine(real.Wait(new WaitRealSeconds(1f)));
        t.Frames(1);
        Assert.Equal(1f / 3f, Time.DeltaTime, 6);
        Assert.Equal(1f, Time.UnscaledDeltaTime);
        Assert.Equal(1, real.EndedAt);
        Assert.Equal(-1, scaled.EndedAt);
        t.Frames(2);
        Assert.Equal(3, scaled.EndedAt);
    }

    [Theory]
    [InlineData(1f / 60, 1f, 60, 50)]      // 50 fixed-rate updates a second
    [InlineData(0.1f, 1f, 3, 15)]          // several in one long frame
    [InlineData(1f / 60, 0f, 60, 0)]       // none while time is stopped
    [InlineData(1f / 60, 0.5f, 60, 25)]
    [InlineData(1f, 1f, 1, 16)]            // a stall: only the clamped third of a second is stepped
    public void Fixed_rate_updates_step_0_02_s_of_scaled_time_as_many_as_have_passed(float frameTime, float scale, int frames, int expectedSteps)
    {
        using var t = new TestHost(frameTime: frameTime);
        var p = new SceneObject("P").AddComponent<Probe>();
        var w = p.Owner.AddComponent<Waiter>();
        var resumed = new List<long>();
        // 1000 is more than any row steps (at most 50), so time limits the count and not the loop.
        w.StartRoutine(w.Fixed(1000, resumed));
        Time.TimeScale = scale;
        t.Frames(frames);
        // The first fixed-rate update of frame 1 comes before the probe's first-frame step, so it misses that one only.
        int firstFrameSteps = (int)Math.Floor(Math.Min(frameTime, Time.MaximumDeltaTime) * scale / 0.02f + 1e-6);
        Assert.Equal(expectedSteps, resumed.Count);
        // Frames of 0.1 s hold 5 steps each: the routine resumes 15 times in 3 frames and the
        // probe counts 15 - 5 = 10. In the stall row, 1/3 / 0.02 rounds down to 16 and the probe
        // counts none. The 1e-6 keeps a quotient just under a whole number from losing a step.
        Assert.Equal(expectedSteps - firstFrameSteps, p.Fixed);
        if (expectedSteps > 0)
        {
            Assert.Equal(0.02f, w.DeltaSeenAfterFixed);
            Assert.True(w.InFixedStep);
        }
        Assert.Equal(Math.Min(frameTime, Time.MaximumDeltaTime) * scale, Time.DeltaTime, 6);   // restored after the steps
    }

    [Fact]
    public void Delayed_and_repeating_calls_by_name_use_scaled_time_and_can_be_cancelled()
    {
        using var t = new TestHost();
        var once = new SceneObject("Once").AddComponent<Probe>();
        var rep = new SceneObject("Rep").AddComponent<Probe>();
        var stopped = new SceneObject("Stopped").AddComponent<Probe>();
        once.Invoke("Ping", 0.5f);
        // Due at 0.1, 0.35, 0.6 and 0.85 s, which at 60 frames a second are frames 6, 21, 36 and
        // 51. The fifth, at 1.1 s, lies beyond the 60 frames run below.
        rep.InvokeRepeating("Ping", 0.1f, 0.25f);
        stopped.Invoke("Ping", 0.2f);
        Assert.True(stopped.IsInvoking("Ping"));
        stopped.CancelInvoke("Ping");
        Assert.False(stopped.IsInvoking("Ping"));

        t.Frames(60);
        Assert.Equal(new[] { "Rep.ping@6", "Rep.ping@21", "Once.ping@30", "Rep.ping@36", "Rep.ping@51" },
            Trace.Lines.Where(l => l.Contains(".ping", StringComparison.Ordinal)));
        Assert.False(once.IsInvoking("Ping"));
        Assert.True(rep.IsInvoking("Ping"));

        Time.TimeScale = 0;
        // At normal speed these 2 s would hold eight more pings.
        t.Frames(120);
        Assert.Equal(4, rep.Pings);
        Time.TimeScale = 1;
        // Called without a name, it still ends the repeating Ping. The next one was due within a
        // few frames, so the 60 that follow would show it.
        rep.CancelInvoke();
        t.Frames(60);
        Assert.Equal(4, rep.Pings);
        Assert.Equal(0, stopped.Pings);
    }

    [Fact]
    public void A_call_or_routine_by_an_unknown_name_logs_an_error_and_does_nothing()
    {
        using var t = new TestHost();
        var p = new SceneObject("P").AddComponent<Probe>();
        p.Invoke("NoSuchMethod", 0f);
        // The null return tells the caller that no routine was started. Both messages name the
        // component's type, Probe, and not its scene object, P.
        Assert.Null(p.StartRoutine("NoSuchRoutine"));
        t.Frames(2);
        Assert.Contains("Invoke Error : Probe has no method named NoSuchMethod.", t.LogLines(LogLevel.Error));
        Assert.Contains("StartRoutine Error : Probe has no routine named NoSuchRoutine.", t.LogLines(LogLevel.Error));
    }
}
