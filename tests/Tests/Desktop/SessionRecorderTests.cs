using System.Globalization;
using System.Text;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Desktop;

/// <summary>
/// The session recorder: a session played with raw pointer samples and keys (as a player's in the window would be)
/// is written as a QA script that, replayed headless on a fresh data folder with the same seed, leaves the same saves.
/// </summary>
public sealed class SessionRecorderTests
{
    private static string ScriptPoint(string name)
    {
        var o = SceneQuery.FindShown(name) ?? throw new InvalidOperationException(name + " is not shown");
        var c = o.Rect.LocalToWorld(o.Rect.LocalRect.Center);
        return ((int)c.X).ToString(CultureInfo.InvariantCulture) + " " + ((int)(Screen.Height - c.Y)).ToString(CultureInfo.InvariantCulture);
    }

    private static Dictionary<string, object> Saved(string dataDir)
    {
        using var store = PreferenceStore.Open(Path.Combine(dataDir, PreferenceStore.FileName));
        return store.Entries().ToDictionary(e => e.Key, e => e.Value);
    }

    [Fact]
    public void A_recorded_session_replays_headless_to_the_same_saved_values()
    {
        var recordedDir = Directory.CreateTempSubdirectory("mgh-rec-a-").FullName;
        var replayDir = Directory.CreateTempSubdirectory("mgh-rec-b-").FullName;
        try
        {
            var clock = new DateTime(2026, 5, 2, 23, 59, 20);
            var stream = new MemoryStream();
            // Both sessions start from the same saves: a board of empty bricks, so that the rolls pay nothing.
            const string Setup = "dice board 55555555555555555555555555 0";
            using (var game = TestHost.StartGame(seed: 11, clock: clock, dataDir: recordedDir))
            {
                game.Script(Setup);
                game.Host.Recorder = SessionRecorder.ToStream(stream, game.Host.Seed, game.FrameTime, 1080, 1920);
                game.Seconds(2.5);
                string roll = ScriptPoint("btn_Roll"), scratch = ScriptPoint("btn_Scratch"), dice = ScriptPoint("btn_Dice");
                // Pressed and held a while on the roll button, then released: a tap on btn_Roll.
                game.Script("press " + roll + "\nframes 9\nrelease " + roll + "\nwait 4");
                // The first roll's prompt: closed with its own button, by the pointer.
                Assert.True(game.IsShown("MG_PopPanel_Phone/btn_Close"));
                string close = ScriptPoint("MG_PopPanel_Phone/btn_Close");
                game.Script("press " + close + "\nrelease " + close + "\nwait 1");
                Assert.False(game.IsShown("MG_PopPanel_Phone"));
                game.Script("key Space\nwait 4.2");
                // A press on the empty bottom corner, a drag across the board, a sound switch, a trip to the scratch card and back.
                game.Script("press 20 1900\nrelease 20 1900\nwait 0.3\ndrag 200 900 700 950 7\nwait 0.5\nkey M\nwait 0.25");
                game.Script("press " + scratch + "\nrelease " + scratch + "\nwait 2\npress " + dice + "\nrelease " + dice + "\nwait 1");
                game.Script("press " + roll + "\nrelease " + roll + "\nwait 5");
            }
            var script = Encoding.UTF8.GetString(stream.ToArray());
            var lines = script.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains("clock set 2026-05-02T23:59:20", lines);
            Assert.Equal(2, lines.Count(l => l == "tap btn_Roll"));
            Assert.Contains("key Space", lines);
            Assert.Contains("key M", lines);
            Assert.Contains("tap btn_Scratch", lines);
            Assert.Contains("tap btn_Dice", lines);
            Assert.Contains(lines, l => l.StartsWith("tap ", StringComparison.Ordinal) && l.EndsWith("btn_Close", StringComparison.Ordinal));
            Assert.Contains("press 20 1900", lines);
            Assert.Contains("drag 200 900 700 950 7", lines);
            Assert.Contains(lines, l => l.StartsWith("wait ", StringComparison.Ordinal));
            Assert.Contains("--seed 11", script);
            var recorded = Saved(recordedDir);
            Assert.Equal(27, recorded[MG_SaveManager.Key_DiceLife]);
            Assert.Equal(0, recorded[MG_SaveManager.Key_SoundOn]);

            // The replay starts on another date: the script's clock line puts it where the session started.
            using (var replay = TestHost.StartGame(seed: 11, clock: clock.AddDays(40), dataDir: replayDir))
            {
                replay.Script(Setup);
                Assert.Equal(0, replay.Script(script, out var output));
            }
            var replayed = Saved(replayDir);
            Assert.Equal(recorded.OrderBy(p => p.Key), replayed.OrderBy(p => p.Key));
        }
        finally
        {
            TempDir.Delete(recordedDir);
            TempDir.Delete(replayDir);
        }
    }

    [Fact]
    public void Keys_pressed_while_the_pointer_is_held_come_after_its_press_and_the_start_time_keeps_its_fraction()
    {
        using var host = new TestHost(seed: 3, clock: new DateTime(2026, 1, 1, 8, 0, 0).AddMilliseconds(250));
        var stream = new MemoryStream();
        var rec = SessionRecorder.ToStream(stream, 3, host.FrameTime, 1080, 1920);
        host.Host.Recorder = rec;
        host.Script("frames 5\npress 100 100\nkey F3\ndrag 100 100 300 100 3\nwait 1");
        rec.Dispose();
        var lines = Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l[0] != '#').ToList();
        Assert.Equal(new[]
        {
            "clock set 2026-01-01T08:00:00", "clock +0.250s", "wait 0.083",
            // The press and the drag's own press are one long drag from the first point, held five frames after it.
            "drag 100 100 300 100 5", "key F3", "wait 0.983",
        }, lines);
    }
}

/// <summary>A recording that cannot be written is told before anything is played.</summary>
public sealed class RecordOptionTests
{
    /// <summary>Plays with the options; the exit code and what was said on standard error.</summary>
    private static (int Code, string Err) Play(HostOptions options)
    {
        var err = new StringWriter();
        var was = Console.Error;
        Console.SetError(err);
        try { return (MiniGameHub.Program.Play(options), err.ToString()); }
        finally { Console.SetError(was); }
    }

    [Fact]
    public void A_record_file_that_cannot_be_made_is_bad_usage_before_play()
    {
        var dir = Directory.CreateTempSubdirectory("mgh-rec-bad-").FullName;
        try
        {
            // A folder where the file's folder should be: the file cannot be made.
            File.WriteAllText(Path.Combine(dir, "taken"), "");
            var options = new HostOptions { Headless = true, Fast = true, DataDir = Path.Combine(dir, "data"), Record = Path.Combine(dir, "taken", "s.qa") };
            var (code, err) = Play(options);
            Assert.Equal(MiniGameHub.Program.ExitBadUsage, code);
            Assert.StartsWith("error: --record ", err);
            Assert.False(Directory.Exists(Path.Combine(dir, "data")) && File.Exists(Path.Combine(dir, "data", "prefs.json")));
        }
        finally { TempDir.Delete(dir); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_display_an_existing_recording_is_left_whole_and_a_new_one_is_not_left_behind(bool exists)
    {
        var dir = Directory.CreateTempSubdirectory("mgh-rec-nodisplay-").FullName;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var file = Path.Combine(dir, "s.qa");
            if (exists) File.WriteAllText(file, "tap btn_Roll\n");
            // A display that nothing answers.
            Environment.SetEnvironmentVariable("DISPLAY", ":987");
            var options = new HostOptions { DataDir = Path.Combine(dir, "data"), Record = file };
            var (code, err) = Play(options);
            Assert.Equal(MiniGameHub.Program.ExitNoDisplay, code);
            if (exists) Assert.Equal("tap btn_Roll\n", File.ReadAllText(file));
            else Assert.False(File.Exists(file));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            TempDir.Delete(dir);
        }
    }

    [Fact]
    public void A_recording_over_an_existing_file_replaces_it_once_frames_are_seen()
    {
        var dir = Directory.CreateTempSubdirectory("mgh-rec-over-").FullName;
        try
        {
            var file = Path.Combine(dir, "s.qa");
            File.WriteAllText(file, new string('#', 5000) + "\n");
            var rec = SessionRecorder.Create(file, 3, 1f / 60f, 1080, 1920, out var error);
            Assert.Null(error);
            Assert.Equal(5001, new FileInfo(file).Length);        // opened, not emptied
            rec!.Observe(default, default, 1f / 60f);
            rec.Dispose();
            var text = File.ReadAllText(file);
            Assert.DoesNotContain("#####", text);
            Assert.Contains("--seed 3", text);
        }
        finally { TempDir.Delete(dir); }
    }
}
