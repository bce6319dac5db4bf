/*
 * Plays the loading screen frame by frame in a headless game and checks its bar, its real-time
 * limit and the advertising identifier it asks for. Tests that start the game must take the
 * loading panel before running frames, because it is destroyed after the hub opens. Identifier
 * answers come back through the MainThread queue, so a frame has to run before a test can read
 * one.
 */
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Platform;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Ui;

public class LoadingPanelTests
{
    /// <summary>
    /// Also false while no UI manager exists, because the null-conditional access then yields null.
    /// </summary>
    private static bool MenuOpen => MG_UIManager.Instance?.MenuPanel != null;

    [Fact]
    public void Bar_fills_in_101_steps_and_the_hub_opens_in_the_next_frame()
    {
        using var game = TestHost.StartGame();
        var loading = MenuTestGame.Loading;
        Assert.NotNull(loading);

        var labels = new List<string>();
        var bars = new List<float>();
        int openedAt = -1;
        for (int frame = 1; frame <= 110 && openedAt < 0; frame++)
        {
            game.Frames(1);
            // Leaving before the lists are filled keeps only loading frames in them, so labels[^1]
            // belongs to frame 102.
            if (MenuOpen) { openedAt = frame; break; }
            labels.Add(loading!.text_loading.Value);
            bars.Add(loading.slider_loading.Value);
        }

        // Frame 1 is the first-frame step (0%); step s of the routine runs in frame s + 1 with progress
        // 1, 11, 21, ... 991, then 1000; the frame after the last step opens the hub.
        Assert.Equal(103, openedAt);
        for (int frame = 1; frame <= 102; frame++)
        {
            int step = frame - 1;
            // Step 1 gives 1, step 2 gives 11, step 100 gives 991, and step 101 would give 1001
            // but is capped at 1000. The label divides as integers, so progress 1 still reads 0%
            // and 11 reads 1%.
            int progress = step == 0 ? 0 : Math.Min(1000, 1 + 10 * (step - 1));
            Assert.Equal("Loading..." + progress / 10 + "%", labels[frame - 1]);
            Assert.Equal(progress * 0.001f, bars[frame - 1], 4);
        }
        Assert.Equal("Loading...0%", labels[1]);
        Assert.Equal("Loading...1%", labels[2]);
        Assert.Equal("Loading...100%", labels[^1]);
        Assert.InRange(openedAt / 60.0, 1.65, 1.75);

        Assert.Equal(MG_LoadingPanel.Disclaimer, loading!.text_Des.Value);
        Assert.Contains("any way  with", loading.text_Des.Value);

        game.Frames(1);
        Assert.Null(MenuTestGame.Loading);
        Assert.True(loading.IsDestroyed);
        Assert.True(game.IsShown("MG_MenuPanel"));
        Assert.Equal(1, MG_SaveManager.Current_GamePanel);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void The_five_second_limit_counts_real_seconds_whatever_the_time_scale(float timeScale)
    {
        // Frames of 0.1 s: 101 steps would take over 10 s, so the limit speeds the bar up after 50 steps.
        using var game = TestHost.StartGame(frameTime: 0.1f);
        // At scale 0 a limit measured in scaled time would never run out, and the bar would need
        // its full 101 steps.
        Time.TimeScale = timeScale;
        int frames = game.FramesUntil(() => MenuOpen, 200);

        // 50 steps reach 491 with the 5 s used up; then 50 per step: 11 more to 1000, one to finish.
        Assert.InRange(frames, 62, 64);
    }

    [Fact]
    public void The_advertising_identifier_answer_is_logged_and_kept()
    {
        using var game = TestHost.StartGame();
        var loading = MenuTestGame.Loading!;
        var source = new AnsweringSource("6a1f-ifa", false, "no tracking");
        // Replaced before the first frame, so the request made during the next frames reaches this
        // source.
        loading.AdvertisingId = source;

        game.Frames(3);

        Assert.Equal(1, source.Requests);
        Assert.Equal("6a1f-ifa", loading.ifa);
        Assert.Contains("结果：Falseerror:no tracking", game.LogLines(LogLevel.Info));
    }

    [Fact]
    public void The_loading_screen_takes_the_shared_identifier()
    {
        using var game = TestHost.StartGame();
        var loading = MenuTestGame.Loading!;
        game.FramesUntil(() => loading.ifa != null, 10);
        Assert.Equal(TestPlatform.AdvertisingId, loading.ifa);
    }

    [Fact]
    public void The_desktop_identifier_is_made_once_and_kept_in_the_data_folder()
    {
        using var host = new TestHost();
        // Asks once and returns the identifier. It must wait for the queued answer before running
        // the frame, or the frame could pass with an empty queue and leave the answer null.
        string? Ask(DesktopAdvertisingId source)
        {
            string? answer = null;
            source.RequestAdvertisingId((id, _, _) => answer = id);
            // The file is read and written on a worker thread; its answer is queued for the main thread.
            Assert.True(SpinWait.SpinUntil(() => MainThread.Pending > 0, TimeSpan.FromSeconds(60)), "no answer was queued");
            host.Frames(1);
            return answer;
        }
        var first = Ask(new DesktopAdvertisingId(host.DataDir));
        Assert.True(Guid.TryParse(first, out _));
        Assert.Equal(first, File.ReadAllText(Path.Combine(host.DataDir, DesktopAdvertisingId.FileName)).Trim());
        // A second object over the same folder shares no instance fields with the first, so an
        // equal answer shows the stored file was used.
        Assert.Equal(first, Ask(new DesktopAdvertisingId(host.DataDir)));
    }

    /// <summary>
    /// Counts a request at once but posts the answer, so the callback runs only when the
    /// main-thread queue is served.
    /// </summary>
    private sealed class AnsweringSource : IAdvertisingIdSource
    {
        private readonly string id;
        private readonly bool tracking;
        private readonly string error;

        public AnsweringSource(string id, bool tracking, string error)
        {
            this.id = id; this.tracking = tracking; this.error = error;
        }

        public int Requests { get; private set; }

        public void RequestAdvertisingId(AdvertisingIdCallback callback)
        {
            Requests++;
            MainThread.Post(() => callback(id, tracking, error));
        }
    }
}
