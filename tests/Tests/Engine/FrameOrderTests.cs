using System.Collections;
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Engine;

/// <summary>The fixed order of one frame, and when creation, first-frame and per-frame steps and routines run.</summary>
public class FrameOrderTests
{
    private sealed class PointerProbe : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => Trace.Add("pointer@" + Time.FrameCount);
    }

    /// <summary>
    /// Traces the moment its owner is really destroyed, which can be later in the frame than the
    /// call to Destroy.
    /// </summary>
    private sealed class Marker : Component
    {
        protected override void OnDestroyed() => Trace.Add(Name + ".destroyed@" + Time.FrameCount);
    }

    public FrameOrderTests() => Trace.Clear();

    [Fact]
    public void One_frame_runs_callbacks_pointer_fixed_first_frame_per_frame_routines_calls_then_destroys()
    {
        // A frame time of one fixed step: every frame has exactly one fixed-rate update.
        using var t = new TestHost(frameTime: 0.02f);
        var canvas = TestScene.Canvas("Canvas");
        var pad = TestScene.Image(canvas, "Pad", 0, 0, 200, 200);
        pad.Owner.AddComponent<PointerProbe>();
        var doomed = new SceneObject("Doomed", canvas);
        doomed.AddComponent<Marker>();
        var a = new SceneObject("A", canvas).AddComponent<Probe>();
        a.TraceFixed = true;
        // Frame 1 queues a callback, a routine, a delayed call and a new object from inside the
        // update, so that frame 2 shows where each one lands. The destroy asked for in the update
        // of frame 2 is traced only after that frame's routines and calls.
        a.OnUpdateHook = p =>
        {
            if (Time.FrameCount == 1)
            {
                MainThread.Post(() => Trace.Add("callback@" + Time.FrameCount));
                p.StartRoutine(p.Ticker("r"));
                p.Invoke("Ping", 0f);
                new SceneObject("B", canvas).AddComponent<Probe>();
            }
            else if (Time.FrameCount == 2)
            {
                SceneObject.Destroy(doomed);
            }
        };

        t.Frames(1);
        // The pointer goes down between the two frames, so frame 2 is the first to see it.
        t.Host.ScriptedPointer = new PointerSample { Held = true, Position = new(100, 100) };
        t.Frames(1);

        // The ticker traces #0 inside StartRoutine, hence before B.create. Ping has a delay of 0
        // and still waits for frame 2.
        Assert.Equal(new[] { "A.start@1", "A.update@1", "A.r#0@1", "B.create@1" }, Trace.Of(1));
        Assert.Equal(new[]
        {
            "callback@2", "pointer@2", "A.fixed@2", "B.start@2", "A.update@2", "B.update@2", "A.r#1@2", "A.ping@2", "Doomed.destroyed@2",
        }, Trace.Of(2));
        Assert.Null(t.Runtime.Find("Doomed"));
    }

    [Fact]
    public void Starting_a_routine_runs_it_to_its_first_yield_inside_the_call()
    {
        using var t = new TestHost();
        var a = new SceneObject("A").AddComponent<Probe>();
        Trace.Add("before");
        // The cast passes the null as one item, so the sequence has one yield to stop at.
        var r = a.StartRoutine(a.Sequence("s", (object?)null));
        Trace.Add("after");
        Assert.Equal(new[] { "A.create@0", "before", "A.s.begin@0", "after" }, Trace.Lines);
        Assert.False(r.IsDone);

        // A routine with no yield at all is over when the call returns.
        var done = a.StartRoutine(a.Sequence("empty"));
        Assert.True(done.IsDone);
        Assert.Contains("A.empty.end@0", Trace.Lines);
    }

    [Fact]
    public void Routines_resume_after_every_per_frame_step_in_the_order_they_were_started()
    {
        using var t = new TestHost();
        var p = new SceneObject("P").AddComponent<Probe>();
        var q = new SceneObject("Q").AddComponent<Probe>();
        // Q's routine starts before P's although P was created first. The two orders disagree on
        // purpose, so the trace shows that updates go by creation and routines by start.
        q.StartRoutine(q.Ticker("t"));
        p.StartRoutine(p.Ticker("t"));
        t.Frames(2);
        Assert.Equal(new[] { "P.update@2", "Q.update@2", "Q.t#2@2", "P.t#2@2" }, Trace.Of(2));
    }

    /// <summary>
    /// The first yield puts off the call to other until frame 1. By then the caller has assigned
    /// the routine to wait for; called at once, it would return null.
    /// </summary>
    private static IEnumerator WaitThenFollow(Func<Routine> other)
    {
        yield return null;
        yield return other();
        Trace.Add("W.after@" + Time.FrameCount);
    }

    private static IEnumerator Parent(Probe p)
    {
        yield return p.Sequence("child", null, null);
        Trace.Add("parent.after@" + Time.FrameCount);
    }

    [Fact]
    public void A_routine_waiting_on_another_resumes_in_the_frame_the_other_ends_even_when_started_before_it()
    {
        using var t = new TestHost();
        var a = new SceneObject("A").AddComponent<Probe>();
        Routine? x = null;
        a.StartRoutine(WaitThenFollow(() => x!));        // earlier in the resume order than x
        // Three nulls are three yields: begun in frame 0, x resumes in frames 1, 2 and 3 and ends
        // in the last.
        x = a.StartRoutine(a.Sequence("x", null, null, null));
        a.StartRoutine(Parent(a));                        // a nested iterator is waited on the same way

        t.Frames(3);
        var lines = Trace.Lines;
        // The two lines must be neighbours, so neither a frame nor another traced step may lie
        // between the end and the resumption.
        Assert.Equal(lines.IndexOf("A.x.end@3") + 1, lines.IndexOf("W.after@3"));
        Assert.Equal(lines.IndexOf("A.child.end@2") + 1, lines.IndexOf("parent.after@2"));
    }

    [Fact]
    public void A_component_added_during_a_frame_is_created_at_once_and_gets_its_first_frame_step_next_frame()
    {
        using var t = new TestHost();
        var a = new SceneObject("A").AddComponent<Probe>();
        a.OnUpdateHook = p =>
        {
            if (Time.FrameCount != 3) return;
            Trace.Add("adding@3");
            p.Owner.AddComponent<Probe>().OnStartHook = _ => Trace.Add("second.start@" + Time.FrameCount);
            Trace.Add("added@3");
        };
        t.Frames(4);
        Assert.Equal(new[] { "A.update@3", "adding@3", "A.create@3", "added@3" }, Trace.Of(3));
        // Both probes sit on A and trace under its name, so the two equal update lines are one
        // from each. The new probe gets its start before either update.
        Assert.Equal(new[] { "A.start@4", "second.start@4", "A.update@4", "A.update@4" }, Trace.Of(4));
    }

    [Fact]
    public void Inactive_or_disabled_components_wait_for_their_steps_until_they_can_run()
    {
        using var t = new TestHost();
        var parent = new SceneObject("Parent");
        // Switched off before Sleeper is attached, so Sleeper does not even get its create step.
        // Off is only disabled: it is created at once, and just its start and updates wait.
        parent.SetActive(false);
        var sleeper = new SceneObject("Sleeper", parent).AddComponent<Probe>();
        var off = new SceneObject("Off").AddComponent<Probe>();
        off.Enabled = false;

        t.Frames(2);
        Assert.DoesNotContain(Trace.Lines, l => l.StartsWith("Sleeper.", StringComparison.Ordinal));
        Assert.Equal(new[] { "Off.create@0" }, Trace.Lines.Where(l => l.StartsWith("Off.", StringComparison.Ordinal)));

        parent.SetActive(true);                       // between frames 2 and 3
        // The create step runs inside SetActive, while the frame count still stands at 2.
        Assert.Equal("Sleeper.create@2", Trace.Lines[^1]);
        off.Enabled = true;
        t.Frames(1);
        // Off comes first although Sleeper was added earlier, because Sleeper's create step ran
        // only after Off's.
        Assert.Equal(new[] { "Off.start@3", "Sleeper.start@3", "Off.update@3", "Sleeper.update@3" },
            Trace.Of(3).Where(l => !l.StartsWith("Off.create", StringComparison.Ordinal)));
    }
    [Fact]
    public void Platform_callbacks_run_on_the_main_thread_in_the_order_posted_and_one_posted_meanwhile_waits_a_frame()
    {
        using var t = new TestHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<string>();
        bool allOnMain = true;
        // The third callback posts another while callbacks are being run; that one must wait for
        // frame 2 instead of lengthening frame 1.
        var posters = Enumerable.Range(0, 3).Select(i => new Thread(() => MainThread.Post(() =>
        {
            allOnMain &= Environment.CurrentManagedThreadId == mainThread;
            seen.Add("cb" + i + "@" + Time.FrameCount);
            if (i == 2) MainThread.Post(() => seen.Add("late@" + Time.FrameCount));
        }))).ToList();
        foreach (var p in posters) { p.Start(); p.Join(); }    // one after the other: a known arrival order
        t.Frames(2);
        Assert.Equal(new[] { "cb0@1", "cb1@1", "cb2@1", "late@2" }, seen);
        Assert.True(allOnMain);
    }
}
