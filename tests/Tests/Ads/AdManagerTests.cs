using MiniGameHub.Advertising;
using MiniGameHub.Engine;
using MiniGameHub.Platform;

namespace MiniGameHub.Tests.Advertising;

/// <summary>The widgets' ad manager beside the facade, on the simulated SDK (everything loads at once).</summary>
public sealed class AdManagerTests
{
    private static ADMgr Manager => Assert.IsType<ADMgr>(ADMgr.instance);

    /// <summary>Shows one manager interstitial through its countdown, then closes it.</summary>
    private static void OpenAndCloseInterstitial(AdScene s)
    {
        Manager.ShowInterstitialAd();
        Assert.True(s.Host.IsShown("preShowPanel"));
        s.Seconds(PreShowInter.CountdownSeconds + 0.1);
        Assert.Equal(SimulatedAdSdk.AdKind.Interstitial, s.Sdk.ShowingKind);
        s.Host.Script("ads finish\nframes 3");
    }

    [Theory]
    [InlineData(30, false)]
    [InlineData(31, true)]
    public void An_interstitial_needs_31_whole_wall_clock_seconds_since_the_last_one_opened(int seconds, bool shows)
    {
        using var s = new AdScene().Started();
        OpenAndCloseInterstitial(s);
        Assert.True(s.Sdk.IsInterstitialReady());
        // The cool-down counts from the opening, on the local clock, whatever the frames did meanwhile.
        int opened = Manager.lastInterSecond;
        s.Host.Clock.Advance(TimeSpan.FromSeconds(seconds) - TimeSpan.FromSeconds(ADMgr.WallSeconds() - opened));
        Manager.ShowInterstitialAd();
        Assert.Equal(seconds, Manager.interCD);
        Assert.Equal(shows, s.Host.IsShown("preShowPanel"));
    }

    [Fact]
    public void The_interstitial_action_runs_at_the_close_after_the_reload_is_scheduled()
    {
        using var s = new AdScene().Started();
        int runs = 0;
        bool readyAgainWhenRun = false;
        Manager.ShowInterstitialAd(() => { runs++; readyAgainWhenRun = s.Sdk.IsInterstitialReady(); });
        s.Seconds(PreShowInter.CountdownSeconds + 0.1);
        Assert.Equal(SimulatedAdSdk.AdKind.Interstitial, s.Sdk.ShowingKind);
        Assert.Equal(0, runs);
        s.Host.Script("ads finish");
        s.Frames(4);
        Assert.Equal(1, runs);
        // The reload waits a frame, so the action ran before the new interstitial was there; it comes right after.
        Assert.False(readyAgainWhenRun);
        Assert.True(s.Sdk.IsInterstitialReady());
        Assert.Contains(s.Host.LogLines(LogLevel.Error), l => l == "inter 关闭");
    }

    [Fact]
    public void Each_gateway_runs_only_the_completions_of_the_videos_it_started()
    {
        using var s = new AdScene().Started();
        int manager = 0, facade = 0;
        // The manager's video is skipped: no reward, so its action stays stored.
        Manager.ShowRewardedVideo(() => manager++);
        s.Host.Script("ads skip\nframes 3");
        Assert.NotNull(Manager.todoAction);
        s.Host.FramesUntil(() => s.Sdk.IsRewardedVideoAvailable(), 300);

        // A video of the facade pays the facade alone, though the manager hears its reward event too.
        Assert.True(s.Facade.ShowRewardVideo(() => facade++, 1, "facade video"));
        s.Host.Script("ads finish\nframes 3");
        Assert.Equal((0, 1), (manager, facade));
        Assert.Contains(s.Host.LogLines(LogLevel.Error), l => l == "video 给予奖励");
        s.Host.FramesUntil(() => s.Sdk.IsRewardedVideoAvailable(), 300);

        // The manager's next video pays the manager alone; the facade's stored completion does not run again.
        Manager.ShowRewardedVideo(() => manager++);
        s.Host.Script("ads finish\nframes 3");
        Assert.Equal((1, 1), (manager, facade));
        Assert.Null(Manager.todoAction);
    }

    [Fact]
    public void Without_a_video_the_request_with_an_action_does_nothing_and_the_plain_one_shows_the_loading_image_for_five_seconds()
    {
        using var s = AdScene.StartedWithoutVideo();
        Manager.ShowRewardedVideo(() => throw new InvalidOperationException("must not run"));
        Assert.Null(Manager.todoAction);
        Assert.False(s.Sdk.IsShowing);

        Manager.ShowRewardedVideo();
        Assert.True(s.Host.IsShown("loadImg"));
        s.Seconds(4.9);
        Assert.True(s.Host.IsShown("loadImg"));
        s.Seconds(0.2);
        Assert.False(s.Host.IsShown("loadImg"));
        Assert.False(s.Sdk.IsShowing);
    }

    [Fact]
    public void The_offerwall_follows_its_availability_and_its_credit_is_logged_at_normal_level()
    {
        var settings = AdScene.Fast();
        settings.OfferwallCredits = 25;
        using var s = new AdScene(settings).Started();
        Assert.False(Manager.CanShowOfferwall);
        Manager.ShowOfferwall();
        Assert.False(s.Sdk.IsShowing);

        s.Host.Script("ads offerwall on\nframes 2");
        Assert.True(Manager.CanShowOfferwall);
        Assert.Contains(s.Host.LogLines(LogLevel.Error), l => l == "canshowofferwall,True");
        Manager.ShowOfferwall();
        Assert.Equal(SimulatedAdSdk.AdKind.Offerwall, s.Sdk.ShowingKind);
        s.Host.Script("ads finish\nframes 3");
        Assert.Contains(s.Host.LogLines(LogLevel.Info), l => l == "I got OfferwallAdCreditedEvent, current credits = 25totalCredits = 25");
        Assert.Contains(s.Host.LogLines(LogLevel.Error), l => l == "offerwall 关闭");
    }

    [Fact]
    public void Neither_key_is_ever_logged()
    {
        using var s = new AdScene().Started();
        Manager.ShowRewardedVideo(() => { });
        s.Host.Script("ads finish\nframes 2");
        Assert.DoesNotContain(s.Host.LogLines(), l => l.Contains(AdScene.ManagerKey, StringComparison.OrdinalIgnoreCase)
            || l.Contains(AdScene.Key, StringComparison.OrdinalIgnoreCase));
    }
}
