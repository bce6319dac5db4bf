/*
 * Plays short QA scripts against small hand-built scenes and checks the exit code, the output and
 * the number of frames that passed. TestHost.Script returns 0 when all commands pass, 1 when a
 * line fails during play or the game ends early, and 2 when the script does not parse. Frame
 * count, clock, preferences and log are static state that lives on between scripts run in one
 * test, so some tests continue from where the previous script stopped. BuildScene supplies the
 * shared objects whose repeated names make lookup order visible.
 */
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Engine;

/// <summary>The QA script runner: parsing, name resolution among shown objects, frames, and its exit codes.</summary>
public class QaScriptTests
{
    /// <summary>
    /// Main (order 0): P1 { Dup "one", B "b1" }, P2 { Mid { B "b2" }, Dup "two" }, Hidden (alpha 0) { Ghost },
    /// Off (inactive) { Sleeping }, MG_PopPanel_X(Clone) { text_Num "29/30" }, Lead "  7", Trail "Unlock after ".
    /// Top (order 1, created first): Over "top", and a second Dup "top" that is the front-most Dup.
    /// </summary>
    private static void BuildScene()
    {
        // Top is made before Main so that creation order and sorting order disagree. "Dup" gives
        // "top" only when the sorting order decides.
        var top = TestScene.Canvas("Top", sortingOrder: 1);
        var main = TestScene.Canvas("Main");
        var p1 = new SceneObject("P1", main);
        TestScene.Label(p1, "Dup", "one");
        TestScene.Label(p1, "B", "b1");
        var p2 = new SceneObject("P2", main);
        TestScene.Label(new SceneObject("Mid", p2), "B", "b2");
        TestScene.Label(p2, "Dup", "two");
        var hidden = TestScene.Group(main, "Hidden", alpha: 0f);
        TestScene.Label(hidden.Owner, "Ghost", "ghost");
        var off = new SceneObject("Off", main);
        TestScene.Label(off, "Sleeping", "zzz");
        // Only the parent is switched off. Sleeping keeps its own flag, so the cases on it check
        // that activity is taken from the ancestors too.
        off.SetActive(false);
        var panel = new SceneObject("MG_PopPanel_X(Clone)", main);
        TestScene.Label(panel, "text_Num", "29/30");
        TestScene.Label(main, "Lead", "  7");
        TestScene.Label(main, "Trail", "Unlock after ");
        var over = TestScene.Label(top, "Over", "top");
        // This Dup is a child of Over, not a direct child of the canvas, yet it still wins over
        // the two in Main.
        TestScene.Label(over.Owner, "Dup", "top");
        // One preference of each type, because expect-pref compares numbers by value and strings
        // exactly; the double space in LD_Name reveals any trimming or splitting.
        Prefs.SetInt("MG_DiceLife", 29);
        Prefs.SetFloat("MG_Volume", 0.5f);
        Prefs.SetString("LD_Name", "a b  c");
        // Gives expect-log a line to find; the cases match it both whole and by a fragment.
        Log.Error("Random MG_DiceStep Error : step is zero.");
    }

    /// <summary>
    /// A path narrows the search before the front-most rule applies: "Main/Dup" leaves out Top's
    /// label, then "two" beats "one" because P2 comes after P1. Steps may be skipped, as in "P2/B"
    /// for P2/Mid/B, but those given must be real ancestors, so "P1/Mid/B" fails.
    /// </summary>
    [Theory]
    [InlineData("expect-text Dup top", 0)]                    // the higher canvas is front-most
    [InlineData("expect-text Main/Dup two", 0)]               // then later siblings
    [InlineData("expect-text P1/Dup one", 0)]
    [InlineData("expect-text B b2", 0)]
    [InlineData("expect-text P1/B b1", 0)]
    [InlineData("expect-text P2/B b2", 0)]                    // B anywhere below P2
    [InlineData("expect-text Main/P2/B b2", 0)]
    [InlineData("expect-text P1/Mid/B b2", 1)]
    [InlineData("expect-text MG_PopPanel_X/text_Num 29/30", 0)]   // "(Clone)" is implied
    [InlineData("expect-shown MG_PopPanel_X(Clone) true", 0)]
    [InlineData("expect-shown MG_PopPanel true", 1)]          // a prefix is not a name
    [InlineData("expect-text Lead   7", 0)]                   // leading spaces of the text kept
    [InlineData("expect-text Lead 7", 1)]
    [InlineData("expect-text Trail Unlock after ", 0)]        // and trailing ones
    [InlineData("expect-text Trail Unlock after", 1)]
    [InlineData("expect-shown Ghost false", 0)]               // alpha 0 is not shown...
    [InlineData("expect-active Ghost true", 0)]               // ...but still active
    [InlineData("expect-text Ghost ghost", 1)]
    [InlineData("tap Ghost", 1)]
    [InlineData("expect-shown Sleeping false", 0)]
    [InlineData("expect-active Sleeping false", 0)]
    [InlineData("expect-active Nowhere false", 1)]            // a name that matches nothing fails
    [InlineData("tap Nowhere", 1)]
    [InlineData("expect-pref MG_DiceLife 29", 0)]
    [InlineData("expect-pref MG_DiceLife 29.0", 0)]           // numbers by value
    [InlineData("expect-pref MG_DiceLife 28", 1)]
    [InlineData("expect-pref MG_Volume 0.50", 0)]
    [InlineData("expect-pref LD_Name a b  c", 0)]             // strings exactly
    [InlineData("expect-pref LD_Name a b c", 1)]
    [InlineData("expect-pref MG_Nothing 0", 1)]
    [InlineData("expect-log Random MG_DiceStep Error : step is zero.", 0)]
    [InlineData("expect-log MG_DiceStep Error", 0)]
    [InlineData("expect-log step is one", 1)]
    [InlineData("# a comment line\n   \nframes 2\n  expect-text Dup top", 0)]
    public void Expectations_resolve_names_among_shown_objects_front_most_first(string script, int exit)
    {
        using var t = new TestHost();
        BuildScene();
        Assert.Equal(exit, t.Script(script, out var output));
    }

    /// <summary>
    /// Each row is one bad line and a fragment of its message. The clock rows sit just outside both
    /// ends of the accepted years, and the drag rows do the same for the count's lower end.
    /// </summary>
    [Theory]
    [InlineData("bogus 1", "unknown command bogus")]
    [InlineData("ads finish", "unknown command ads")]
    [InlineData("wait", "wait needs seconds")]
    [InlineData("wait soon", "wait needs seconds")]
    [InlineData("frames -1", "frames needs a count")]
    [InlineData("tap", "tap needs a name")]
    [InlineData("press 540", "press needs x y")]
    [InlineData("drag 1 2 3", "drag needs")]
    [InlineData("drag 1 2 3 4 0", "a count from 1")]
    [InlineData("drag 0 0 1 1 2000000000", "a count from 1 to 10000000")]
    [InlineData("clock +5y", "clock needs")]
    [InlineData("clock set 2026-13-01T00:00:00", "clock set needs")]
    [InlineData("clock set 0001-01-01T00:00:00", "from 2000-01-01T00:00:00 to 9000-12-31T23:59:59")]
    [InlineData("clock set 1999-12-31T23:59:59", "clock set needs")]
    [InlineData("clock set 9001-01-01T00:00:00", "clock set needs")]
    [InlineData("expect-shown Dup maybe", "true or false")]
    [InlineData("expect-pref MG_Gold", "a key and a value")]
    [InlineData("screenshot out.png", "screenshot needs the window")]
    [InlineData("wait-shown Dup", "wait-shown needs seconds")]
    [InlineData("wait-shown -1 Dup", "wait-shown needs seconds")]
    [InlineData("wait-tappable 5", "wait-tappable needs seconds")]
    [InlineData("dump-scene", "dump-scene needs a file")]
    public void A_malformed_script_exits_2_before_any_frame_is_played(string badLine, string error)
    {
        using var t = new TestHost();
        BuildScene();
        // The bad line comes third, after two good commands. A frame count still at 0 shows that
        // the whole script is parsed before its first command runs.
        Assert.Equal(2, t.Script("frames 5\ntap Dup\n" + badLine, out var output));
        Assert.Contains("line 3", output);
        Assert.Contains(error, output);
        Assert.Equal(0, Time.FrameCount);
    }

    [Fact]
    public void Wait_shown_and_wait_tappable_run_frames_until_the_object_shows_or_takes_a_tap_and_fail_when_it_does_not()
    {
        using var t = new TestHost();
        var canvas = TestScene.Canvas("Canvas");
        var button = TestScene.Button(canvas, "btn_Late", 500, 500, 200, 100);
        button.Owner.SetActive(false);
        // Hidden and disabled are separate states here, so being shown and being tappable come
        // true on different frames.
        button.Interactable = false;
        // Shown after ten frames, usable after twenty.
        var clock = new SceneObject("Clock").AddComponent<FrameHook>();
        clock.At[10] = () => button.Owner.SetActive(true);
        clock.At[20] = () => button.Interactable = true;

        Assert.Equal(0, t.Script("wait-shown 1 btn_Late", out var output));
        // The wait ends on the frame the object appears, not after its full second, which would be
        // 60 frames.
        Assert.Equal(10, Time.FrameCount);
        Assert.Equal(0, t.Script("wait-tappable 1 btn_Late", out output));
        // The frame count carries on from the first script, so this wait took ten more frames.
        Assert.Equal(20, Time.FrameCount);

        button.Owner.SetActive(false);
        Assert.Equal(1, t.Script("wait-shown 0.5 btn_Late", out output));
        Assert.Contains("expected btn_Late shown within 0.5 s; saw none", output);
        // Nothing shows the button again, since the hook for frame 10 has passed. The wait uses
        // its whole limit: 0.5 s at 1/60 s is 30 frames, and 20 + 30 = 50.
        Assert.Equal(50, Time.FrameCount);
    }

    /// <summary>Runs an action on a chosen frame.</summary>
    private sealed class FrameHook : Component
    {
        /// <summary>
        /// Keys are absolute values of Time.FrameCount, not frames since the component was added.
        /// Entries stay after they run.
        /// </summary>
        public readonly Dictionary<long, Action> At = new();
        protected override void OnUpdate()
        {
            if (At.TryGetValue(Time.FrameCount, out var a)) a();
        }
    }

    [Theory]
    [InlineData("frames 2\nkey Ctrl+Q\nframes 3\nexpect-active Dup true", 1)]   // the game quit with two commands left
    [InlineData("frames 2\nkey Ctrl+Q", 0)]                                   // quitting is the script's last word
    public void A_game_that_ends_before_its_script_does_is_not_a_pass(string script, int expected)
    {
        using var t = new TestHost();
        BuildScene();
        Assert.Equal(expected, t.Script(script, out var output));
        if (expected == 1) Assert.Contains("QA STOPPED after line 2: key Ctrl+Q", output);
        else Assert.Contains("QA passed: 2 commands.", output);
    }

    [Fact]
    public void Dump_scene_writes_the_path_of_every_object_active_or_not()
    {
        using var t = new TestHost();
        BuildScene();
        // A root object this time, beside the Hidden that BuildScene puts under Main, so its
        // dumped path is the bare name. It is switched off to show that inactive objects and their
        // children are listed.
        var hidden = new SceneObject("Hidden");
        new SceneObject("Child", hidden);
        hidden.SetActive(false);
        // The test makes no "scene" folder, so the command has to create it before writing.
        var file = Path.Combine(t.DataDir, "scene", "all.txt");
        Assert.Equal(0, t.Script("dump-scene " + file, out _));
        var lines = File.ReadAllLines(file);
        Assert.Contains("Hidden", lines);
        Assert.Contains("Hidden/Child", lines);
        Assert.Contains(lines, l => l.EndsWith("/Dup", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_expectation_exits_1_with_the_line_the_expectation_and_what_was_seen_and_stops_there()
    {
        using var t = new TestHost();
        BuildScene();
        // The text seen is that of the front-most Dup. The count of 2 below shows that the closing
        // 100 frames were not played.
        Assert.Equal(1, t.Script("frames 2\nexpect-text Dup nope\nframes 100", out var output));
        Assert.Contains("line 2: expect-text Dup nope", output);
        Assert.Contains("expected text \"nope\"; saw \"top\"", output);
        Assert.Equal(2, Time.FrameCount);
    }

    /// <summary>
    /// Frames are seconds divided by frame time: 2.5 s at 1/60 gives 150, 0.24 / 0.1 = 2.4 gives 2,
    /// and 0.01 / 0.02 = 0.5 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, "2.5", 150)]
    [InlineData(1f / 60, "1", 60)]
    [InlineData(1f / 60, "0", 0)]
    [InlineData(0.1f, "0.25", 3)]          // half rounds up
    [InlineData(0.1f, "0.24", 2)]
    [InlineData(0.05f, "1", 20)]
    [InlineData(0.02f, "0.01", 1)]
    public void Wait_advances_seconds_over_the_frame_time_rounded_whatever_the_time_scale(float frameTime, string seconds, int frames)
    {
        using var t = new TestHost(frameTime: frameTime);
        // With scaled time stopped, a wait that counted scaled seconds would not end.
        Time.TimeScale = 0;
        t.Script("wait " + seconds);
        Assert.Equal(frames, Time.FrameCount);
    }

    [Fact]
    public void Clock_commands_move_the_local_date_time_but_not_real_time_and_frames_move_both()
    {
        using var t = new TestHost(clock: new DateTime(2026, 3, 1, 12, 0, 0));
        t.Script("clock +25h\nclock -30m\nclock +2d\nclock +15s");
        // From 1 March 12:00, +25h gives 2 March 13:00, -30m gives 12:30, +2d gives 4 March 12:30,
        // and +15s sets the seconds. No frame has run yet, so real time is still 0.
        Assert.Equal(new DateTime(2026, 3, 4, 12, 30, 15), Clock.Now);
        Assert.Equal(0, Time.RealtimeSinceStartup);
        Assert.Equal(DateTimeKind.Local, Clock.Now.Kind);

        t.Script("clock set 2026-12-24T23:59:59\nframes 60");
        // Sixty frames add one second and carry the date over midnight. The tolerance absorbs the
        // rounding of 1/60 summed sixty times.
        Assert.Equal(new DateTime(2026, 12, 25, 0, 0, 0), Clock.Now, TimeSpan.FromMilliseconds(1));
        Assert.Equal(1.0, Time.RealtimeSinceStartup, 5);
        Assert.Equal(1.0, Time.UnscaledSeconds, 5);
    }

    /// <summary>
    /// The shifts are well formed, so they pass parsing and fail only when applied, with 1 and not
    /// 2. For example, 8950 plus 36500 days, nearly 100 years, lands in 9049, past the last
    /// accepted year.
    /// </summary>
    [Theory]
    [InlineData("clock set 8950-01-01T00:00:00\nclock +36500d", "8950-01-01T00:00:00")]
    [InlineData("clock set 2000-01-01T00:00:00\nclock -1s", "2000-01-01T00:00:00")]
    [InlineData("clock set 9000-12-31T23:59:59\nclock +1s", "9000-12-31T23:59:59")]
    public void A_clock_shift_that_would_leave_the_accepted_range_fails_its_line_and_leaves_the_clock(string script, string stays)
    {
        using var t = new TestHost();
        BuildScene();
        Assert.Equal(1, t.Script(script + "\nframes 5", out var output));
        Assert.Contains("line 2: " + script.Split('\n')[1], output);
        Assert.Contains("out of its range", output);
        Assert.Equal(stays, Clock.Now.ToString("yyyy-MM-dd'T'HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, Time.FrameCount);
    }

    [Fact]
    public void Press_release_and_drag_send_the_pointer_in_canvas_pixels_with_y_down_one_frame_each()
    {
        using var t = new TestHost();
        var canvas = TestScene.Canvas("Canvas");
        // The pad covers the whole 1080 by 1920 canvas, so every point of the drags lands on it.
        var pad = TestScene.Image(canvas, "Pad", 0, 0, 1080, 1920).Owner.AddComponent<DragRecorder>();
        t.Frames(1);
        long before = Time.FrameCount;
        t.Script("drag 100 1000 300 1000 4");
        Assert.Equal(before + 6, Time.FrameCount);             // down, 4 moves, up
        // Script y runs down and event y runs up, so 1000 becomes 1920 - 1000 = 920. Four moves
        // over 200 pixels give steps of 50. "begin" comes just before the first drag, and "end"
        // follows "up".
        Assert.Equal(new[] { "down 100,920", "begin", "drag 150,920", "drag 200,920", "drag 250,920", "drag 300,920", "up 300,920", "end" }, pad.Events);

        pad.Events.Clear();
        t.Script("drag 0 0 0 100");                            // 10 moves when the count is left out
        Assert.Equal(10, pad.Events.Count(e => e.StartsWith("drag", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Keeps the pointer events in arrival order, in one list, so a test can check their sequence
    /// as well as their positions.
    /// </summary>
    private sealed class DragRecorder : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add($"down {e.Position.X},{e.Position.Y}");
        public void OnPointerUp(PointerEventData e) => Events.Add($"up {e.Position.X},{e.Position.Y}");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add($"drag {e.Position.X},{e.Position.Y}");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }
}
