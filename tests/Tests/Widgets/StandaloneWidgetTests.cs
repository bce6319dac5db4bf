using System.Numerics;
using MiniGameHub.Advertising;
using MiniGameHub.Engine;
using MiniGameHub.Platform;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.Widgets;

namespace MiniGameHub.Tests.Widgets;

/// <summary>The stamina meter, the reward popup and the review prompt in the running game.</summary>
public sealed class StandaloneWidgetTests
{
    private static TestHost Start(Action? beforeBoot = null, string? dataDir = null, bool quietPrompts = true)
    {
        var host = GameFixture.StartAtHub(beforeBoot, dataDir: dataDir, quietPrompts: quietPrompts);
        host.FramesUntil(() => AdPlatform.Sdk?.IsRewardedVideoAvailable() == true, 600);
        return host;
    }

    private static TiliManager Meter(TestHost host) =>
        Assert.IsType<TiliManager>(host.Find("MG_WidgetCanvas")?.GetComponent<TiliManager>());

    [Fact]
    public void Stamina_refills_one_point_per_half_hour_of_play_and_the_countdown_wraps_its_hours_at_24()
    {
        // A point takes 1800 seconds, so 99 points and 1799.9 seconds leave 0.1 seconds to the
        // hundredth.
        using var host = Start(() => { Prefs.SetInt(TiliManager.TiliKey, 99); Prefs.SetFloat(TiliManager.TempTimeKey, 1799.9f); });
        // The countdown of the last point is under a second; a tenth of a second later the meter is full.
        host.Seconds(0.2);
        Assert.Equal(100, Prefs.GetInt(TiliManager.TiliKey));
        Assert.Equal("", Meter(host).leftTime_text.Value);
        Assert.Equal(0f, Meter(host).tempTime);

        // 100 - 60 leaves 40 points. Two frames later the wait is just under 30 hours, 29:59:59,
        // and dropping a whole day gives 05:59:59.
        Meter(host).AddTili(-60);
        host.Frames(2);
        // 60 points of 30 minutes: 30 hours, shown as the duration's hour part.
        Assert.Equal("05:59:59", Meter(host).leftTime_text.Value);
        Assert.Equal("06:00:00", TiliManager.Countdown(TimeSpan.FromHours(30)));
        Assert.Equal("02:00:00", TiliManager.Countdown(TimeSpan.FromHours(50)));
        // The meter shows for three seconds after the change.
        Assert.True(host.IsShown("tiliSlider"));
        host.Seconds(3.2);
        Assert.False(host.IsShown("tiliSlider"));
        // The partial progress is saved every ten seconds.
        host.Seconds(10);
        // About 13.2 seconds have passed since the meter left full, and the saved value may be up
        // to ten seconds old, hence the wide range.
        Assert.InRange(Prefs.GetFloat(TiliManager.TempTimeKey), 3f, 14f);
    }

    [Theory]
    [InlineData(-2_000_000_000, 0f, "01:59:")]         // an empty meter: 50 hours to full, the hours wrapping at 24
    [InlineData(int.MinValue, float.NaN, "01:59:")]
    [InlineData(50, -1e30f, "00:59:")]                 // no progress: 25 hours
    [InlineData(50, float.PositiveInfinity, "00:29:")] // a whole point's progress: 24.5 hours
    public void A_hand_edited_stamina_or_progress_counts_down_from_the_nearest_sound_value_without_an_exception(int stored, float progress, string shownPrefix)
    {
        using var host = Start(() => { Prefs.SetInt(TiliManager.TiliKey, stored); Prefs.SetFloat(TiliManager.TempTimeKey, progress); });
        host.Seconds(1);
        Assert.StartsWith(shownPrefix, Meter(host).leftTime_text.Value);
        Assert.DoesNotContain(host.LogEntries, e => e.Message.Contains("Exception", StringComparison.Ordinal));
        Assert.InRange(Meter(host).tempTime, 0f, TiliManager.SecondsPerPoint);
    }

    [Fact]
    public void Running_out_of_stamina_pauses_the_game_on_its_panel_until_closed_or_refilled_by_a_video()
    {
        using var host = Start(() => Prefs.SetInt(TiliManager.TiliKey, 3));
        // Taking 5 from 3 stops at 0. No frame runs before the next two checks, so the save and
        // the pause must happen inside this call.
        Meter(host).AddTili(-5);
        Assert.Equal(0, Prefs.GetInt(TiliManager.TiliKey));
        Assert.Equal(0f, Time.TimeScale);
        host.Frames(2);
        Assert.True(host.IsShown("rvgettitli"));
        host.Tap("rvgettitli/close");
        Assert.False(host.IsShown("rvgettitli"));
        Assert.Equal(1f, Time.TimeScale);

        // Stamina is already 0 here, so a further loss must open the panel and pause again even
        // though the value cannot fall.
        host.Script("widgets tili -1\nframes 2");
        Assert.Equal(0f, Time.TimeScale);
        host.Tap("rvgettitli/watch rv");
        // Time runs again as soon as the video is chosen, while the refill is checked only after
        // the ad finishes.
        Assert.Equal(1f, Time.TimeScale);
        host.Script("ads finish\nframes 3");
        Assert.Equal(100, Prefs.GetInt(TiliManager.TiliKey));
        Assert.False(host.IsShown("rvgettitli"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_stamina_pause_under_the_ad_loading_notice_can_be_left(int clickAdTime)
    {
        using var host = Start();
        host.Script("ads rewarded off");
        MiniGameHub.Core.MG_Manager.Instance!.ShowRV(() => { }, clickAdTime, "test");
        host.Frames(2);
        Assert.True(host.IsShown("notice"));
        host.Script("widgets tili -200\nframes 2");
        Assert.Equal(0f, Time.TimeScale);
        // Under the notice's mask the panel's buttons cannot be reached; once the notice has had its seconds, they can.
        host.Seconds(clickAdTime >= 2 ? 8.5 : 6.5);
        Assert.False(host.IsShown("notice"));
        host.Script("key Escape\nframes 2");
        Assert.False(host.IsShown("rvgettitli"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_reward_popup_grows_in_pays_its_notice_only_after_a_video_and_no_thanks_hides_it_before_the_interstitial()
    {
        using var host = Start();
        host.Script("widgets tc\nframes 1");
        var tc = host.Find("tc")!;
        Assert.True(tc.ActiveSelf);
        // One frame in, the scale must be partway. After 0.3 seconds it is only required to be at
        // least 1, which leaves room for an overshoot.
        Assert.InRange(tc.Rect.LocalScale.X, 0.5f, 0.99f);
        host.Seconds(0.3);
        Assert.True(tc.Rect.LocalScale.X >= 1f);

        // Without a video nothing happens and the popup stays.
        host.Script("ads rewarded off\nframes 2\ntap collect\nframes 2");
        Assert.True(host.IsShown("tc"));
        Assert.False(((SimulatedAdSdk)AdPlatform.Sdk!).IsShowing);

        host.Script("ads rewarded on\nframes 3\ntap collect\nframes 2\nads finish\nframes 3");
        Assert.False(host.IsShown("tc"));
        Assert.Equal(Tanchuang.HiddenScale, tc.Rect.LocalScale);

        // The half second lets the popup finish growing before the tap.
        host.Script("widgets tc\nwait 0.5\ntap nothank");
        Assert.False(host.IsShown("tc"));
        Assert.True(host.IsShown("preShowPanel"));
    }

    /// <summary>A frame as long as the game allows (a third of a second) grows the popup past full size unless the growth stops there.</summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 3f)]
    public void The_reward_popup_stops_growing_at_its_full_size_whatever_the_frame_time(float frameTime)
    {
        using var host = GameFixture.StartAtHub(frameTime: frameTime);
        host.Script("widgets tc\nwait 1");
        Assert.Equal(Vector3.One, host.Find("tc")!.Rect.LocalScale);
    }

    [Fact]
    public void The_review_is_asked_once_on_the_second_start_and_the_hub_waits_under_its_dim_until_answered()
    {
        using var dir = new TempDir();
        var counts = new List<int>();
        for (int start = 1; start <= 4; start++)
        {
            using var host = Start(dataDir: dir.Path, quietPrompts: false);
            counts.Add(Prefs.GetInt(RateManager.StartTimeKey));
            bool dialog = host.IsShown("MG_ReviewDialog");
            Assert.Equal(start == 2, dialog);
            if (dialog)
            {
                // The board waits under the card's dim: a tap on ROLL lands on the dim, and Space does nothing.
                int life = Prefs.GetInt("MG_DiceLife", 30);
                host.Tap("btn_Roll");
                host.Script("key Space\nframes 2");
                Assert.Equal(life, Prefs.GetInt("MG_DiceLife", 30));
                host.Tap("btn_Star5");
                // The thanks replaces the request to tap a star; nothing is left under it.
                Assert.Equal(MG_ReviewDialog.ThanksText, host.TextOf("text_Title"));
                Assert.False(host.IsShown("MG_ReviewDialog/text_Line"));
                host.Seconds(1.5);
                Assert.False(host.IsShown("MG_ReviewDialog"));
                host.Tap("btn_Roll");
                Assert.Equal(life - 1, Prefs.GetInt("MG_DiceLife", 30));
            }
            Assert.False(host.IsShown("tip"));
        }
        Assert.Equal(new[] { 1, 2, 3, 3 }, counts);
    }

    [Fact]
    public void Over_the_prize_draw_the_review_card_leaves_no_control_live_beneath_it_until_answered()
    {
        using var dir = new TempDir();
        using (Start(dataDir: dir.Path, quietPrompts: false)) { }
        using var host = Start(dataDir: dir.Path, quietPrompts: false);
        Assert.True(host.IsShown("MG_ReviewDialog"));
        // The prize draw opened under the card (sorted above the hub, below the card): its SPIN takes no tap.
        MiniGameHub.Core.MG_Manager.Instance.SetPhonePanel(true);
        host.Seconds(1.5);
        int plays = MiniGameHub.PrizeDraw.LD_Save.Get_LD_Data().PlayTime;
        host.Tap("btn_start");
        host.Seconds(7);
        Assert.Equal(plays, MiniGameHub.PrizeDraw.LD_Save.Get_LD_Data().PlayTime);
        // Every button of every canvas but the card's own is under its dim: a press at its centre meets the card.
        var card = host.Find("MG_ReviewDialog")!;
        var checkedButtons = new List<string>();
        foreach (var root in Runtime.Current.Roots.ToList())
            foreach (var button in root.GetComponentsInChildren<Button>())
            {
                var at = button.Rect.LocalToWorld(button.Rect.LocalRect.Center);
                if (button.Owner.IsChildOf(card) || at.X < 0 || at.Y < 0 || at.X > Screen.Width || at.Y > Screen.Height) continue;
                var hits = Runtime.Current.Events.RaycastAll(at);
                Assert.True(hits.Count > 0 && hits[0].Object.IsChildOf(card), button.Owner.Path + " is live under the card");
                checkedButtons.Add(button.Owner.Name);
            }
        Assert.Contains("btn_start", checkedButtons);
        Assert.Contains("btn_back", checkedButtons);
        Assert.Contains("btn_Roll", checkedButtons);
        host.Tap("btn_NotNow");
        host.Frames(2);
        Assert.False(host.IsShown("MG_ReviewDialog"));
        host.Tap("btn_start");
        host.Seconds(7);
        Assert.Equal(plays + 1, MiniGameHub.PrizeDraw.LD_Save.Get_LD_Data().PlayTime);
    }

    /// <summary>
    /// Answers each request with code -1 and no flow info. The answer is posted to the main thread,
    /// so it arrives after the request call has returned, and the test must run frames to receive
    /// it.
    /// </summary>
    private sealed class FailingReview : IReviewService
    {
        public int Launches;
        public void RequestReviewFlow(Action<ReviewFlowResult> completed) => MainThread.Post(() => completed(new ReviewFlowResult(-1, null)));
        public void LaunchReviewFlow(ReviewFlowInfo info, Action completed) => Launches++;
    }

    [Fact]
    public void A_failed_review_request_launches_nothing_and_hides_its_tip()
    {
        var failing = new FailingReview();
        try
        {
            ReviewPlatform.Service = failing;
            // A saved count of 1 makes this the second start, the one that asks. The host is
            // disposed when the try block ends, before the service is reset.
            using var host = Start(() => Prefs.SetInt(RateManager.StartTimeKey, 1));
            host.Frames(3);
            Assert.Equal(2, Prefs.GetInt(RateManager.StartTimeKey));
            Assert.Equal(0, failing.Launches);
            Assert.False(host.IsShown("tip"));
            Assert.False(host.IsShown("MG_ReviewDialog"));
        }
        finally { ReviewPlatform.Reset(); }
    }
}

public sealed class StaminaQaScriptTests
{
    [Fact]
    public void The_shipped_stamina_script_passes_on_a_nearly_full_meter()
    {
        using var game = TestHost.StartGame(beforeBoot: () =>
        {
            Prefs.SetInt(TiliManager.TiliKey, 99);
            Prefs.SetFloat(TiliManager.TempTimeKey, 1770f);
        });
        int code = game.Script(QaFiles.Read("stamina.qa"), out var output);
        Assert.True(code == 0, output);
    }
}
