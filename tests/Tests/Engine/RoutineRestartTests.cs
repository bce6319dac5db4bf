/*
 * Checks when RestartRoutine reuses the handle it is given and when it starts a routine on a new
 * one. Reuse needs a finished or stopped handle with the same owner and name, which the runtime's
 * pass over its routines no longer holds. In the other cases the old handle is left as it was and
 * a fresh one is returned. Same and NotSame tell the two outcomes apart, and the static Trace
 * shows which frames the bodies ran in.
 */
using System.Collections;
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Engine;

/// <summary>Restarting a finished routine on its own handle, and the cases that get a fresh handle instead.</summary>
public class RoutineRestartTests
{
    public RoutineRestartTests() => Trace.Clear();

    [Fact]
    public void A_finished_routine_runs_again_on_its_handle_at_once_up_to_its_first_yield()
    {
        using var t = new TestHost();
        var p = new SceneObject("P").AddComponent<Probe>();
        // The cast makes this one null step, a single-frame wait; a bare null could be taken as
        // the whole argument array.
        var first = p.StartRoutine("Pulse", p.Sequence("One", (object?)null));
        t.Frames(2);
        Assert.True(first.IsDone);

        // The frame is 2 here. Two begins at 2, resumes at 3 for its second yield and ends at 4,
        // which is frame + 2.
        long frame = Time.FrameCount;
        var again = p.RestartRoutine(first, "Pulse", p.Sequence("Two", null, null));
        Assert.Same(first, again);
        Assert.False(again.IsDone);
        Assert.False(again.Stopped);
        Assert.Equal(new[] { "P.Two.begin@" + frame }, Trace.Lines.Where(l => l.StartsWith("P.Two", StringComparison.Ordinal)));

        t.Frames(1);
        Assert.False(again.IsDone);
        t.Frames(1);
        Assert.True(again.IsDone);
        Assert.Contains("P.Two.end@" + (frame + 2), Trace.Lines);

        // Stopping by name reaches the new run, like any routine of that name.
        p.RestartRoutine(again, "Pulse", p.Ticker("Three"));
        p.StopRoutine("Pulse");
        Assert.True(again.IsDone && again.Stopped);
    }

    [Fact]
    public void A_stopped_routine_is_taken_over_once_the_routines_pass_has_let_it_go()
    {
        using var t = new TestHost();
        var p = new SceneObject("P").AddComponent<Probe>();
        var spin = p.StartRoutine("Spin", p.Ticker("Spin"));
        t.Frames(1);
        p.StopRoutine(spin);

        // Still in this frame's list of routines: a fresh handle, the stopped one stays stopped.
        var fresh = p.RestartRoutine(spin, "Spin", p.Ticker("Fresh"));
        Assert.NotSame(spin, fresh);
        Assert.True(spin.IsDone && spin.Stopped);

        t.Frames(1);
        p.StopRoutine(fresh);
        // This frame lets the pass drop the stopped handle; without it the restart below would
        // return a new handle, as it did for spin above.
        t.Frames(1);
        Assert.Same(fresh, p.RestartRoutine(fresh, "Spin", p.Ticker("Again")));
        t.Frames(2);
        // One line is written inside RestartRoutine and one in each of the two frames.
        Assert.Equal(3, Trace.Lines.Count(l => l.StartsWith("P.Again#", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_running_routine_or_one_of_another_name_or_owner_is_left_alone_and_a_fresh_routine_starts()
    {
        using var t = new TestHost();
        var a = new SceneObject("A").AddComponent<Probe>();
        var b = new SceneObject("B").AddComponent<Probe>();
        var running = a.StartRoutine("Spin", a.Ticker("Spin"));
        // Both routines now run side by side under the same name, as the restart does not stop the
        // one it was given.
        var fresh = a.RestartRoutine(running, "Spin", a.Ticker("Second"));
        Assert.NotSame(running, fresh);
        t.Frames(1);
        Assert.False(running.IsDone);
        Assert.False(fresh.IsDone);

        var done = a.StartRoutine("Once", a.Sequence("Once"));
        t.Frames(1);
        Assert.True(done.IsDone);
        // A wrong name or a wrong owner leaves the finished handle untouched, so the last call,
        // with both matching, can still reuse it.
        Assert.NotSame(done, a.RestartRoutine(done, "Other", a.Sequence("Other")));
        Assert.NotSame(done, b.RestartRoutine(done, "Once", b.Sequence("Once")));
        Assert.Same(done, a.RestartRoutine(done, "Once", a.Sequence("Once")));
        Assert.True(done.IsDone);                            // a body with no yield ends inside the call
        Assert.Equal(1, Trace.Lines.Count(l => l == "A.Other.end@" + Time.FrameCount));
    }

    [Fact]
    public void A_routine_ending_in_this_pass_is_not_taken_over_by_another_routine_of_the_same_pass()
    {
        using var t = new TestHost();
        var p = new SceneObject("P").AddComponent<Probe>();
        var ending = p.StartRoutine("Effect", p.Sequence("Effect", (object?)null));
        Routine? restarted = null;
        // Started second, so it is resumed second: in frame 1 Effect ends first, then this action
        // tries to restart it while the same pass still holds its handle.
        p.StartRoutine(After(() => restarted = p.RestartRoutine(ending, "Effect", p.Ticker("Next"))));
        t.Frames(1);
        Assert.True(ending.IsDone);
        Assert.NotNull(restarted);
        Assert.NotSame(ending, restarted);
        Assert.False(restarted!.IsDone);
        t.Frames(1);
        // Next writes one line inside the restart in frame 1 and one in frame 2; it is not stepped
        // a second time in the pass that started it.
        Assert.Equal(2, Trace.Lines.Count(l => l.StartsWith("P.Next#", StringComparison.Ordinal)));
    }

    /// <summary>Waits a frame, then runs the action (resumed after routines started before it).</summary>
    private static IEnumerator After(Action action)
    {
        // Without this yield the action would run inside StartRoutine, before the pass in which
        // the other routine ends.
        yield return null;
        action();
    }
}
