using System.Numerics;
using System.Text.Json;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Platform;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Desktop;

/// <summary>
/// Bug reports: a session kept by the reporter, written by Ctrl+Shift+B or by an exception escaping a frame, replays
/// headless from the saved values it started from, frame for frame, to the saved values the live game had.
/// </summary>
public sealed class BugReportTests
{
    private static readonly DateTime Start = new(2026, 5, 2, 23, 59, 40);

    /// <summary>Frame times as uneven as a window's (between 1/144 and 1/24 s), so that only the recorded ones replay alike.</summary>
    private static FrameInput[] UnevenFrames(int count)
    {
        var frames = new FrameInput[count];
        var rng = new SeededRandom(5);
        var clock = Start;
        for (int i = 0; i < count; i++)
        {
            float dt = rng.Range(1f / 144f, 1f / 24f);
            clock = clock.AddTicks((long)(dt * TimeSpan.TicksPerSecond) + 137);
            frames[i] = new FrameInput { Dt = dt, ClockTicks = clock.Ticks };
        }
        return frames;
    }

    private static TestHost StartReported(IHostBackend? backend = null)
    {
        var game = new TestHost(seed: 23, clock: Start, qaExtensions: GameBoot.QaExtensions, backend: backend);
        try
        {
            game.Host.FrameTrack = UnevenFrames(20_000);
            BugReports.Attach(game.Host);
            GameSettings.Load(game.DataDir, Array.Empty<KeyValuePair<string, string>>());
            GameBoot.BuildScene(game.Host);
        }
        catch
        {
            game.Dispose();
            throw;
        }
        return game;
    }

    private static void Press(TestHost game, bool held, Vector2 canvas)
    {
        game.Host.ScriptedPointer = new PointerSample { Held = held, Position = canvas };
        game.Frames(1);
    }

    private static string OnlyReport(string dataDir) => Assert.Single(Directory.GetDirectories(Path.Combine(dataDir, BugReporter.FolderName)));

    [Fact]
    public void A_report_after_taps_a_drag_and_keys_replays_to_the_same_saved_values_and_a_changed_value_is_named()
    {
        var kept = Directory.CreateTempSubdirectory("mgh-report-").FullName;
        try
        {
            string folder;
            using (var game = StartReported())
            {
                game.Seconds(2.5);
                // A press held for a while on the roll button, its pops closed by Esc, Space, M, then a drag
                // with points between pixels across the board and a second tap.
                var roll = game.Shown("btn_Roll")!;
                var at = roll.Rect.LocalToWorld(roll.Rect.LocalRect.Center) + new Vector2(0.37f, -0.61f);
                Press(game, true, at);
                game.Frames(7);
                Press(game, false, at);
                game.Host.ScriptedPointer = null;
                game.Seconds(4);
                game.Script("key Escape\nwait 1\nkey Escape\nwait 1\nkey Space\nwait 4.5\nkey M\nwait 0.3");
                for (int i = 0; i <= 12; i++) Press(game, true, new Vector2(200.25f + i * 41.7f, 1000.6f - i * 3.3f));
                Press(game, false, new Vector2(700.65f, 961.2f));
                game.Host.ScriptedPointer = null;
                game.Tap("btn_Scratch");
                game.Seconds(1.5);
                Assert.Equal(0, Prefs.GetInt(MG_SaveManager.Key_SoundOn, 1));

                game.Host.PendingKeys = KeySample.Of(Key.B, KeyModifiers.Ctrl | KeyModifiers.Shift);
                game.Frames(1);
                game.Host.Reporter!.WaitWritten();
                folder = OnlyReport(game.DataDir);
                // The banner says where it went.
                game.Seconds(1.2);
                Assert.Equal(BugReporter.FolderName + "/" + Path.GetFileName(folder), game.TextOf("text_NoticeLine"));
                Directory.Move(folder, folder = Path.Combine(kept, "report"));
            }

            foreach (var file in new[] { BugReporter.ScriptFile, BugReporter.TrackFile, BugReporter.StartPrefsFile, BugReporter.EndPrefsFile, BugReporter.LogFile, BugReporter.InfoFile })
                Assert.True(File.Exists(Path.Combine(folder, file)), file);
            var script = File.ReadAllLines(Path.Combine(folder, BugReporter.ScriptFile));
            Assert.Contains("# tap btn_Roll", script);
            Assert.Contains("key M", script);
            Assert.Contains("key Ctrl+Shift+B", script);
            Assert.Contains(script, l => l.StartsWith("move ", StringComparison.Ordinal) && l.Contains('.'));
            using (var info = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, BugReporter.InfoFile))))
            {
                Assert.Equal("Ctrl+Shift+B", info.RootElement.GetProperty("reason").GetString());
                Assert.Equal("1080x1920", info.RootElement.GetProperty("canvas").GetString());
                Assert.Equal(0, info.RootElement.GetProperty("firstFrame").GetInt32());
                Assert.True(info.RootElement.GetProperty("settings").TryGetProperty("Ads:RewardedVideoSeconds", out _));
            }
            Assert.Contains(File.ReadAllLines(Path.Combine(folder, BugReporter.LogFile)), l => l.Contains("[info] ", StringComparison.Ordinal));

            var (code, message) = BugReports.Replay(folder);
            Assert.True(code == 0, message);

            // The comparison is real: a saved value the live game is said to have had differently is found and named.
            var endFile = Path.Combine(folder, BugReporter.EndPrefsFile);
            File.WriteAllText(endFile, File.ReadAllText(endFile).Replace("\"MG_SoundOn\": 0", "\"MG_SoundOn\": 1"));
            (code, message) = BugReports.Replay(folder);
            Assert.Equal(1, code);
            Assert.Contains("MG_SoundOn was 1 in the live game and 0 in the replay", message);
        }
        finally { TempDir.Delete(kept); }
    }

    /// <summary>A backend whose present throws once the given frame has run, as a fault outside the game's steps would.</summary>
    private sealed class FailingBackend(int failAt) : IHostBackend
    {
        private readonly HeadlessBackend inner = new();
        private int presents;
        public bool IsWindowed => false;
        public PointerSample Poll() => inner.Poll();
        public bool CloseRequested => false;
        public void Present()
        {
            if (++presents == failAt) throw new InvalidOperationException("planted fault");
        }
        public void Render(Runtime runtime) { }
        public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);
        public IAudioDevice Audio => inner.Audio;
        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public void An_exception_escaping_a_frame_writes_one_report_that_replays_up_to_it()
    {
        var kept = Directory.CreateTempSubdirectory("mgh-report-").FullName;
        try
        {
            const int FailAt = 700;
            string folder;
            using (var game = StartReported(new FailingBackend(FailAt)))
            {
                game.Seconds(2.5);
                game.Tap("btn_Roll");
                game.Seconds(4);
                game.Script("key Escape\nwait 1");
                var e = Assert.Throws<InvalidOperationException>(() => game.Frames(FailAt));
                Assert.Equal("planted fault", e.Message);
                folder = OnlyReport(game.DataDir);
                Directory.Move(folder, folder = Path.Combine(kept, "report"));
            }
            using (var info = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, BugReporter.InfoFile))))
            {
                Assert.Equal("unhandled exception", info.RootElement.GetProperty("reason").GetString());
                Assert.Contains("planted fault", info.RootElement.GetProperty("exception").GetString());
                Assert.Equal(FailAt, info.RootElement.GetProperty("frames").GetInt32());
            }
            var (code, message) = BugReports.Replay(folder);
            Assert.True(code == 0, message);
            Assert.Contains("after " + FailAt + " of " + FailAt + " frames", message);
        }
        finally { TempDir.Delete(kept); }
    }

    [Theory]
    // 12 minutes at 10 frames a second: the newest minute mark at least ten minutes back is 2:00.
    [InlineData(SessionHistory.DefaultCapacity, 1200, 120)]
    // A ring of 100 s: the oldest minute mark it still holds, 11:00 (the ring starts at 10:20).
    [InlineData(1000, 6600, 660)]
    public void A_long_session_is_reported_from_a_minute_mark_with_the_saved_values_of_that_moment(int capacity, int firstFrame, int markSeconds)
    {
        using var host = new TestHost(seed: 1);
        var history = new SessionHistory(capacity);
        var clock = Start;
        for (int i = 0; i < 7200; i++)
        {
            // A saved value that follows the seconds played, to read back which moment a copy was taken at.
            if (i % 10 == 0) Prefs.SetInt("seconds", i / 10);
            history.Observe(default, default, 0.1f, clock);
            clock = clock.AddSeconds(0.1);
        }
        var window = history.Capture();
        Assert.Equal(firstFrame, window.Start.Frame);
        Assert.Equal(7200 - firstFrame, window.Frames.Length);
        Assert.Equal(markSeconds, window.Start.Prefs.Single(kv => kv.Key == "seconds").Value);
        Assert.InRange(window.Frames[0].ClockTicks - Start.AddSeconds(firstFrame * 0.1).Ticks, -TimeSpan.TicksPerMillisecond, TimeSpan.TicksPerMillisecond);
    }

    private sealed class PauseProbe : Component
    {
        public readonly List<(long Frame, bool Paused)> Heard = new();
        protected override void OnApplicationPaused(bool paused) => Heard.Add((Time.FrameCount, paused));
    }

    [Fact]
    public void A_frame_track_read_back_replays_each_frames_time_date_time_and_pause()
    {
        var recorded = UnevenFrames(6);
        recorded[2].Paused = recorded[3].Paused = true;
        var track = SessionHistory.ReadTrack(SessionHistory.Track(recorded), out var error);
        Assert.True(track != null, error);
        using var host = new TestHost(seed: 1);
        host.Host.FrameTrack = track;
        var probe = new SceneObject("probe").AddComponent<PauseProbe>();
        var seen = new List<(float Dt, long Ticks)>();
        for (int i = 0; i < 6; i++)
        {
            host.Frames(1);
            seen.Add((Time.UnscaledDeltaTime, MiniGameHub.Engine.Clock.Now.Ticks));
        }
        Assert.Equal(recorded.Select(f => (f.Dt, f.ClockTicks)), seen);
        // Told before the third and the fifth frames run, as the window tells it before a frame (after frames 2 and 4).
        Assert.Equal(new[] { (2L, true), (4L, false) }, probe.Heard);
    }
}
