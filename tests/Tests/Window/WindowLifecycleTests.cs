/*
 * Runs the real game as a child process and judges it from outside, by its log output, its exit
 * code and the files it leaves in a temporary data directory. The lifecycle tests wait for
 * start-up lines in the output before they minimise the window or send a signal, because those
 * actions mean something only once the game is up. The start-up test runs the game twice, headless
 * and windowed, and compares the scene dumps that the same script writes. Tests that need a
 * private display or a tool are skipped where it is missing, and the temporary directory is
 * deleted whether the test passes or fails.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using MiniGameHub.Engine.RaylibBackend;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Window;

/// <summary>
/// The game's window as the desktop treats it, each run on a private X server: minimised it goes to the background
/// as a phone app does and comes back when restored; a signal ends it as the close button does.
/// </summary>
public class WindowLifecycleTests
{
    [SkippableFact]
    public void A_minimised_window_pauses_the_game_and_stops_drawing_until_it_is_restored()
    {
        Skip.IfNot(PrivateDisplay.Available(out var why), why);
        Skip.If(PrivateDisplay.FindOnPath("xdotool") == null, "there is no xdotool on this machine");
        using var display = PrivateDisplay.Start();
        var dir = Directory.CreateTempSubdirectory("mgh-minimise-");
        try
        {
            using var game = display.StartGame(new[] { "--data-dir", Path.Combine(dir.FullName, "data") });
            Assert.True(game.WaitForOutput("Start-up: the scene is built", 90), game.Output);
            // The search blocks until a window with this title exists and may print several ids,
            // one per line; the first is used.
            long window = long.Parse(display.Tool("xdotool", "search", "--sync", "--name", "MiniGame Hub").Split('\n')[0], CultureInfo.InvariantCulture);
            Thread.Sleep(1000);
            // The output accumulates, so this shows that the pause line awaited below comes from
            // minimising and not from start-up.
            Assert.DoesNotContain("Application: paused", game.Output);

            // As a window manager minimises it: iconic and unmapped.
            display.SetIconic(window, true);
            display.SetMapped(window, false);
            Assert.True(game.WaitForOutput("Window: minimised; the game is paused and drawing stops.", 30), game.Output);
            Assert.True(game.WaitForOutput("Application: paused (in the background).", 5), game.Output);
            // Three seconds in the background leave a margin over the 2.5 s that the reported time
            // must reach.
            Thread.Sleep(3000);
            display.SetMapped(window, true);
            display.SetIconic(window, false);
            Assert.True(game.WaitForOutput("the game resumes.", 30), game.Output);
            Assert.True(game.WaitForOutput("Application: resumed (in front again).", 5), game.Output);

            var m = Regex.Match(game.Output, @"Window: restored after ([0-9.]+) s in the background \(([0-9]+) frames\)");
            Assert.True(m.Success, game.Output);
            double seconds = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            int frames = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            Assert.True(seconds >= 2.5, "in the background for " + seconds + " s only");
            // Ten frames a second separates idling from drawing: over 3 s fewer than 30 frames
            // pass, while a loop still running at 60 a second would count about 180.
            Assert.True(frames / seconds < 10, frames + " frames in " + seconds + " s in the background");

            game.Signal("TERM");
            Assert.Equal(0, game.WaitForExit(60));
        }
        finally { dir.Delete(recursive: true); }
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_quits_the_window_as_its_close_button_does(string signal)
    {
        Skip.IfNot(PrivateDisplay.Available(out var why), why);
        using var display = PrivateDisplay.Start();
        var dir = Directory.CreateTempSubdirectory("mgh-signal-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            using var game = display.StartGame(new[] { "--data-dir", data });
            Assert.True(game.WaitForOutput("Start-up: the scene is built", 90), game.Output);
            // Something to save: the hub opens and the new player's first values are written at quit.
            Assert.True(game.WaitForOutput("Window: first frame on screen", 30), game.Output);
            Thread.Sleep(2500);
            game.Signal(signal);
            Assert.Equal(0, game.WaitForExit(60));
            Assert.Contains("Quit: SIG" + signal + " received.", game.Output);
            // Both files are read only after the exit, since quitting is what writes them.
            Assert.NotNull(WindowPlacement.Load(Path.Combine(data, WindowPlacement.FileName)));
            Assert.True(File.Exists(Path.Combine(data, MiniGameHub.Engine.PreferenceStore.FileName)), "no saves were written");
        }
        finally { dir.Delete(recursive: true); }
    }
}

/// <summary>Start-up builds the same scene in a window (behind the loading screen) as headless (at once).</summary>
public class WindowStartUpTests
{
    [SkippableFact]
    public void A_windowed_start_builds_every_object_a_headless_start_builds()
    {
        Skip.IfNot(PrivateDisplay.Available(out var why), why);
        var dir = Directory.CreateTempSubdirectory("mgh-startup-");
        try
        {
            // Runs the game once in the chosen mode and returns the path of its scene dump, one
            // line per object.
            string Dump(bool windowed)
            {
                var file = Path.Combine(dir.FullName, windowed ? "window.txt" : "headless.txt");
                var script = Path.Combine(dir.FullName, windowed ? "window.qa" : "headless.qa");
                File.WriteAllLines(script, new[] { "wait-shown 60 btn_Roll", "wait 1", "dump-scene " + file });
                // The same seed keeps the two scenes comparable, and separate data directories
                // keep one run from loading the other's saves.
                var args = new List<string> { "--seed", "5", "--script", script, "--data-dir", Path.Combine(dir.FullName, windowed ? "w" : "h") };
                if (!windowed) args.InsertRange(0, new[] { "--headless", "--fast" });
                // A headless run has no display; using accepts null and then disposes nothing.
                using var display = windowed ? PrivateDisplay.Start() : null;
                var (code, output) = windowed ? display!.RunGame(args) : RunHeadless(args);
                Assert.True(code == 0, output);
                return file;
            }
            var headless = File.ReadAllLines(Dump(windowed: false));
            var window = File.ReadAllLines(Dump(windowed: true));
            // Guards the comparison: two dumps that both lacked these objects would still match
            // each other.
            Assert.Contains(headless, p => p.StartsWith("MG_DesktopKeys", StringComparison.Ordinal));
            Assert.Contains(headless, p => p.StartsWith("MG_DebugOverlay", StringComparison.Ordinal));
            var onlyHeadless = headless.Except(window).ToList();
            var onlyWindow = window.Except(headless).ToList();
            Assert.True(onlyHeadless.Count == 0 && onlyWindow.Count == 0,
                "only headless:\n  " + string.Join("\n  ", onlyHeadless) + "\nonly in the window:\n  " + string.Join("\n  ", onlyWindow));
            // Except works on sets and ignores repeats: A, A, B against A, B leaves nothing on
            // either side, and only the lengths, 3 and 2, tell them apart.
            Assert.Equal(headless.Length, window.Length);
        }
        finally { dir.Delete(recursive: true); }
    }

    private static (int, string) RunHeadless(List<string> args)
    {
        using var p = new ChildGame(args.ToArray());
        // The limit is in milliseconds, two minutes; the exit code below can be read only once the
        // process has ended.
        if (!p.WaitForExit(120_000)) throw new TimeoutException("the headless game did not end");
        return (p.Process.ExitCode, p.Stdout + p.Stderr);
    }
}
