/*
 * Runs Probe components on a TestHost and steps it frame by frame to see when their routines,
 * delayed calls and updates stop. Probes write lines to the static Trace, and the tests count
 * those lines or compare them in order. A ticker writes its first line inside StartRoutine, at
 * frame 0, and one more in each frame it is resumed, so a count shows exactly how long it lived.
 */
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Engine;

/// <summary>Routines belong to the component that started them: stopping, deactivation and destruction.</summary>
public class RoutineOwnershipTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this empties the shared trace before each one.
    /// </summary>
    public RoutineOwnershipTests() => Trace.Clear();

    /// <summary>
    /// Callers end a ticker's prefix with '#', so that a longer name starting the same way is not
    /// counted.
    /// </summary>
    private static int Count(string prefix) => Trace.Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void Stopping_by_name_stops_only_that_components_routines_of_that_name()
    {
        using var t = new TestHost();
        var a = new SceneObject("A").AddComponent<Probe>();
        var b = new SceneObject("B").AddComponent<Probe>();
        var aSpin = a.StartRoutine("Spin");                 // by method name: stoppable by that name
        var aOther = a.StartRoutine("Other", a.Ticker("Other"));
        var bSpin = b.StartRoutine("Spin", b.Ticker("Spin"));
        t.Frames(2);

        a.StopRoutine("Spin");
        t.Frames(3);

        Assert.True(aSpin!.IsDone && aSpin.Stopped);
        Assert.False(aOther.IsDone);
        Assert.False(bSpin.IsDone);
        Assert.Equal(3, Count("A.Spin#"));                  // frames 0, 1, 2
        // One line at the start, two from the first run of frames and three from the second: the
        // stop by name did not touch it.
        Assert.Equal(6, Count("A.Other#"));
        Assert.Equal(6, Count("B.Spin#"));

        // A handle is stopped only through the component that owns it.
        a.StopRoutine(bSpin);
        // Passing another component's handle has no effect, so the routine is still running here.
        Assert.False(bSpin.IsDone);
        b.StopRoutine(bSpin);
        Assert.True(bSpin.IsDone);
    }

    [Fact]
    public void Deactivation_ends_routines_for_good_and_pauses_per_frame_steps()
    {
        using var t = new TestHost();
        var parent = new SceneObject("Parent");
        var p = new SceneObject("P", parent).AddComponent<Probe>();
        var spin = p.StartRoutine(p.Ticker("Spin"));
        p.InvokeRepeating("Ping", 0f, 0f);
        t.Frames(3);
        int updates = p.Updates;

        // Only the parent is switched off; P goes inactive through the hierarchy, and its routine
        // is already stopped when SetActive returns.
        parent.SetActive(false);
        Assert.True(spin.IsDone && spin.Stopped);
        Assert.False(p.IsActiveAndEnabled);
        // The call still returns a handle, already done, and the body does not run even to its
        // first yield, so no P.Late# line appears.
        var tryStart = p.StartRoutine(p.Ticker("Late"));   // cannot start on an inactive object
        Assert.True(tryStart.IsDone);
        Assert.Contains(t.LogLines(LogLevel.Warning), l => l.Contains("is inactive", StringComparison.Ordinal));
        t.Frames(5);
        Assert.Equal(updates, p.Updates);

        parent.SetActive(true);
        t.Frames(3);
        Assert.Equal(4, Count("P.Spin#"));                 // frames 0..3, never again
        Assert.Equal(0, Count("P.Late#"));
        // Updates pick up again after reactivation, one for each of the three frames, while the
        // ended routine stays ended.
        Assert.Equal(updates + 3, p.Updates);
        Assert.Equal(1, Count("P.start"));                 // no second first-frame step
        Assert.Equal(1, Count("P.create"));
    }

    [Fact]
    public void Destroying_an_object_ends_its_routines_and_calls_at_once_and_removes_it_at_the_end_of_the_frame()
    {
        using var t = new TestHost();
        var killer = new SceneObject("Killer").AddComponent<Probe>();
        var victim = new SceneObject("Victim");
        var child = new SceneObject("Child", victim).AddComponent<Probe>();
        var spin = child.StartRoutine(child.Ticker("Spin"));
        child.Invoke("Ping", 0.05f);
        bool endedAtOnce = false, stillFound = false;
        killer.OnUpdateHook = _ =>
        {
            // Killer was created before Child, so its update comes first in the frame and Child's
            // update in frame 3 runs after the destroy request.
            if (Time.FrameCount != 3) return;
            SceneObject.Destroy(victim);
            Trace.Add("destroy-asked@3");
            endedAtOnce = spin.IsDone;
            stillFound = t.Runtime.Find("Victim/Child") != null;   // in the scene for the rest of the frame
        };
        t.Frames(5);

        Assert.True(endedAtOnce);
        Assert.True(stillFound);

        // Child still gets its update and is told of its destruction last. No Spin line appears,
        // because the routine ended before its turn in this frame.
        Assert.Equal(new[] { "Killer.update@3", "destroy-asked@3", "Child.update@3", "Child.destroyed@3" }, Trace.Of(3));
        Assert.Equal(3, Count("Child.Spin#"));             // frames 0, 1, 2
        Assert.Equal(0, Count("Child.ping"));              // was due in frame 3
        Assert.True(victim.IsDestroyed && child.IsDestroyed);
        Assert.Null(t.Runtime.Find("Victim"));
    }

    [Fact]
    public void A_routine_waiting_on_a_stopped_routine_resumes_in_the_next_frame()
    {
        using var t = new TestHost();
        var a = new SceneObject("A").AddComponent<Probe>();
        var b = new SceneObject("B").AddComponent<Probe>();
        var inner = b.StartRoutine(b.Ticker("Inner"));
        a.StartRoutine(a.Sequence("outer", inner));
        t.Frames(2);
        b.StopAllRoutines();
        // Stopping Inner does not resume the waiting routine inside the call, which is made
        // between frames 2 and 3; frame 3 resumes it.
        Assert.DoesNotContain("A.outer.end@2", Trace.Lines);
        t.Frames(1);
        Assert.Contains("A.outer.end@3", Trace.Lines);
    }
}
