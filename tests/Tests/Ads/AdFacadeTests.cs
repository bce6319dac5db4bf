/*
 * Checks when the ad facade runs a caller's action for rewarded videos, the loading wait,
 * interstitials and the countdown panel, and how the ad SDK treats keys, script commands and
 * pauses. A test starts a fresh AdScene, makes a request, moves time on with Frames, Seconds or a
 * script's "frames" line, then reads a Counter, the notice text or the SDK's state. That order
 * matters because SDK events arrive a frame after their cause, so a check made too early sees
 * nothing. Waits are sized against the 60 frames a second of the scene, often ending between two
 * changes so that one frame more or less does not matter.
 */
using MiniGameHub.Advertising;
using MiniGameHub.Engine;
using MiniGameHub.Platform;

namespace MiniGameHub.Tests.Advertising;

/// <summary>
/// A rewarded video pays in two steps: the rewarded event sets canGetReward, and the closed event
/// runs the stored action if that flag is set, then clears it. The tests below separate the two
/// steps by losing one, skipping the video or giving it another owner.
/// </summary>
public class RewardedVideoTests
{
    /// <summary>
    /// Two endings go through the script command and two through the overlay's own close button, so
    /// both routes are held to the same result: the reward depends on the video having run its
    /// length, not on how it was closed.
    /// </summary>
    public enum Ending { FinishCommand, CloseAfterCountdown, SkipCommand, CloseBeforeCountdown }

    /// <summary>
    /// The number is how often the action has run after the close: 1 for a video watched to its
    /// end, 0 for one cut short.
    /// </summary>
    [Theory]
    [InlineData(Ending.FinishCommand, 1)]
    [InlineData(Ending.CloseAfterCountdown, 1)]
    [InlineData(Ending.SkipCommand, 0)]
    [InlineData(Ending.CloseBeforeCountdown, 0)]
    public void An_available_video_starts_at_once_and_its_action_runs_at_the_close_only_if_rewarded(Ending ending, int expectedRuns)
    {
        using var s = new AdScene().Started();
        var action = new Counter();

        // True means a video was available and went up within this call; without one the call
        // returns false and the loading wait begins.
        Assert.True(s.Facade.ShowRewardVideo(action.Run, 1, "dice reward ad :Gold"));
        Assert.True(s.Sdk.IsShowing);
        Assert.True(s.Host.IsShown("MG_AdOverlay"));
        // The opened event needs a frame to arrive, so the ending starts from a video the facade
        // knows is open.
        s.Frames(1);

        switch (ending)
        {
            case Ending.FinishCommand:
                s.Host.Script("ads finish\nframes 1");
                break;
            case Ending.CloseAfterCountdown:
                // The extra 0.2 seconds carry the wait past the countdown and the frame that
                // delivers the rewarded event.
                s.Seconds(s.Settings.RewardedVideoSeconds + 0.2);
                Assert.Equal(0, action.Count); // rewarded, but not closed yet
                Assert.True(s.Facade.canGetReward);
                s.Host.Tap("btn_AdClose");
                s.Frames(1);
                break;
            case Ending.SkipCommand:
                s.Host.Script("ads skip\nframes 1");
                break;
            case Ending.CloseBeforeCountdown:
                // Half the video's length leaves the reward unearned when the button is tapped.
                s.Seconds(s.Settings.RewardedVideoSeconds / 2);
                s.Host.Tap("btn_AdClose");
                s.Frames(1);
                break;
        }

        Assert.False(s.Sdk.IsShowing);
        Assert.False(s.Host.IsShown("MG_AdOverlay"));
        Assert.Equal(expectedRuns, action.Count);
        // False by two routes: a paid reward clears the flag at the close, and a video cut short
        // did not set it.
        Assert.False(s.Facade.canGetReward);
        // Thirty more frames would expose a second or a late run of the action.
        s.Frames(30);
        Assert.Equal(expectedRuns, action.Count);
    }

    [Fact]
    public void Events_reach_the_game_on_a_later_frame_than_their_cause()
    {
        using var s = new AdScene().Started();
        var seen = new List<(string Event, long Frame)>();
        s.Sdk.RewardedVideoAdOpenedEvent += _ => seen.Add(("opened", Time.FrameCount));
        s.Sdk.RewardedVideoAdRewardedEvent += _ => seen.Add(("rewarded", Time.FrameCount));
        s.Sdk.RewardedVideoAdClosedEvent += _ => seen.Add(("closed", Time.FrameCount));
        var action = new Counter();

        // Taken before the request, because the opened event is expected exactly one frame after
        // it.
        long requestFrame = Time.FrameCount;
        s.Facade.ShowRewardVideo(action.Run, 1, "test");
        Assert.Empty(seen);
        s.Frames(1);
        Assert.Equal(new[] { ("opened", requestFrame + 1) }, seen);

        // Calls the SDK directly instead of through a script with "frames", so no frame passes
        // before the two checks that nothing has happened yet.
        s.Sdk.Finish();
        long finishFrame = Time.FrameCount;
        Assert.Equal(0, action.Count);
        Assert.False(s.Facade.canGetReward);
        s.Frames(1);
        // Rewarded and closed share a frame, and their order counts: the close pays only if the
        // reward has already set the flag.
        Assert.Equal(new[] { ("opened", requestFrame + 1), ("rewarded", finishFrame + 1), ("closed", finishFrame + 1) }, seen);
        Assert.Equal(1, action.Count);
    }

    /// <summary>
    /// The reward flag outlives a lost close and is not tied to its video. Here the first video
    /// earns the reward but gets no close; the second is skipped, yet its close finds the flag set
    /// and runs the action stored by then, giving 0 runs for the first and 1 for the second.
    /// </summary>
    [Fact]
    public void A_reward_whose_close_never_comes_pays_the_next_close_with_the_action_then_stored()
    {
        var settings = AdScene.Fast();
        // With 1 the very next video loses its closed event; the 0 set further down ends that.
        settings.RewardedCloseLostEvery = 1;
        using var s = new AdScene(settings).Started();
        var first = new Counter();
        var second = new Counter();

        s.Facade.ShowRewardVideo(first.Run, 1, "first");
        s.Frames(1);
        // One frame would deliver the events; the second shows that the close is missing and not
        // just late.
        s.Host.Script("ads finish\nframes 2");
        Assert.Equal(0, first.Count);
        Assert.True(s.Facade.canGetReward);
        Assert.Contains(s.Host.LogLines(LogLevel.Warning), l => l.Contains("closed event of this video was lost", StringComparison.Ordinal));

        // The scene is already running, so this works only while it reads this same settings
        // object and not a copy taken at the start.
        settings.RewardedCloseLostEvery = 0;
        s.Frames(2); // the next video loads
        Assert.True(s.Facade.ShowRewardVideo(second.Run, 1, "second"));
        s.Frames(1);
        s.Host.Script("ads skip\nframes 1");
        Assert.Equal(0, first.Count);
        Assert.Equal(1, second.Count);
        Assert.False(s.Facade.canGetReward);
    }

    [Fact]
    public void A_video_that_fails_to_show_never_runs_the_action()
    {
        var settings = AdScene.Fast();
        settings.RewardedShowFailEvery = 1;
        using var s = new AdScene(settings).Started();
        var failures = new List<AdError>();
        s.Sdk.RewardedVideoAdShowFailedEvent += (_, e) => failures.Add(e);
        var action = new Counter();

        // Still true: the result says that a show was started, and the failure comes later as an
        // event.
        Assert.True(s.Facade.ShowRewardVideo(action.Run, 1, "test"));
        s.Frames(5);
        Assert.Single(failures);
        Assert.False(s.Sdk.IsShowing);
        Assert.Equal(0, action.Count);
        Assert.False(s.Facade.canGetReward);
        // The action stays stored after the failure, so what holds it back is the reward flag,
        // checked just above.
        Assert.NotNull(s.Facade.rewardCallback);
    }

    /// <summary>
    /// Both gateways listen to one SDK, so the facade hears of videos it did not start. It has to
    /// go by the placement's owner, or a stamina video would pay out an old completion.
    /// </summary>
    [Fact]
    public void The_reward_of_a_video_another_gateway_started_never_runs_the_facade_completion()
    {
        using var s = new AdScene().Started();
        var other = new AdOwner("ADMgr");
        var otherRewards = new List<AdPlacement>();
        // Collecting the other owner's rewards proves that the event was sent, so the zero count
        // below comes from the facade's filter and not from a missing event.
        s.Sdk.RewardedVideoAdRewardedEvent += p => { if (p.IsFrom(other)) otherRewards.Add(p); };
        var stored = new Counter();

        // The facade holds a completion from a video the player skipped.
        s.Facade.ShowRewardVideo(stored.Run, 1, "skipped");
        s.Frames(1);
        s.Host.Script("ads skip\nframes 2");
        Assert.Equal(0, stored.Count);

        // The other gateway's video is watched to the end and closed.
        Assert.True(s.Sdk.IsRewardedVideoAvailable());
        s.Sdk.ShowRewardedVideo(new AdPlacement(other, "stamina"));
        s.Frames(1);
        s.Host.Script("ads finish\nframes 2");

        Assert.Single(otherRewards);
        Assert.Equal("stamina", otherRewards[0].Name);
        Assert.Equal(0, stored.Count);
        Assert.False(s.Facade.canGetReward);
    }
}

/// <summary>
/// With no video ready, the facade shows a notice that gains a dot each second and looks for a
/// video at the same pace, six times. The second argument of ShowRewardVideo decides the end: 1
/// hides the notice, 2 first shows the no-video message for two seconds.
/// </summary>
public class LoadingWaitTests
{
    /// <summary>Seconds of the loading wait, sampled in the middle of each second (at 1/60 s per frame).</summary>
    private static List<string?> SampleNotice(AdScene s, int seconds)
    {
        var texts = new List<string?>();
        // The dots change on whole seconds, so starting half a second in keeps a sample off a
        // change: seven samples fall at 0.5, 1.5 and so on up to 6.5 seconds.
        s.Frames(30);
        for (int i = 0; i < seconds; i++)
        {
            // Null stands for a hidden notice, which keeps it apart from one that is shown with an
            // empty text.
            texts.Add(s.NoticeShown ? s.NoticeText : null);
            s.Frames(60);
        }
        return texts;
    }

    [Fact]
    public void First_press_without_a_video_grows_the_dots_for_six_seconds_then_hides_the_notice_silently()
    {
        using var s = AdScene.StartedWithoutVideo();
        var action = new Counter();

        Assert.False(s.Facade.ShowRewardVideo(action.Run, 1, "open extra reward"));
        Assert.True(s.NoticeShown);
        Assert.Equal("Loading.", s.NoticeText);

        // The seventh sample, at 6.5 seconds, lies past the sixth check and so finds the notice
        // gone.
        var texts = SampleNotice(s, 7);
        Assert.Equal(new string?[]
        {
            "Loading.", "Loading..", "Loading...", "Loading....", "Loading.....", "Loading......", null,
        }, texts);
        Assert.Equal(0, action.Count);
        Assert.DoesNotContain(s.Host.LogLines(), l => l.Contains(MiniGameHub.Advertising.Ads.text, StringComparison.Ordinal));
    }

    [Fact]
    public void Second_press_without_a_video_shows_the_no_video_message_for_two_seconds()
    {
        using var s = AdScene.StartedWithoutVideo();

        Assert.False(s.Facade.ShowRewardVideo(() => { }, 2, "dice slots extra spin"));
        // The message runs from second 6 to second 8: the samples at 6.5 and 7.5 read it, and the
        // ninth, at 8.5, finds nothing.
        var texts = SampleNotice(s, 9);
        Assert.Equal(new string?[]
        {
            "Loading.", "Loading..", "Loading...", "Loading....", "Loading.....", "Loading......",
            MiniGameHub.Advertising.Ads.text, MiniGameHub.Advertising.Ads.text, null,
        }, texts);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_wait_runs_on_real_time_so_that_a_pause_under_its_mask_cannot_hold_it(int clickAdTime)
    {
        using var s = AdScene.StartedWithoutVideo();

        s.Facade.ShowRewardVideo(() => { }, clickAdTime, "open extra reward");
        // Running total for the steps below: 1.5 seconds gives two dots, 2.5 three, 5.5 six, and
        // 6.5 is past the last check.
        s.Seconds(1.5);
        Assert.Equal("Loading..", s.NoticeText);

        Time.TimeScale = 0f; // paused (the stamina meter's panel): one dot a real second all the same
        s.Seconds(1);
        Assert.Equal("Loading...", s.NoticeText);
        s.Seconds(3);
        Assert.Equal("Loading......", s.NoticeText);
        s.Seconds(1); // the sixth check
        if (clickAdTime >= 2)
        {
            Assert.Equal(MiniGameHub.Advertising.Ads.text, s.NoticeText);
            s.Seconds(1);
            Assert.True(s.NoticeShown); // two real seconds of the message
            // Reaches 8.1 seconds, just after the message's end at 8.
            s.Seconds(0.6);
        }
        Assert.False(s.NoticeShown);
        // The wait must leave the time scale alone, since the pause belongs to whoever set it.
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void A_video_that_becomes_available_during_the_wait_is_shown_at_the_next_check()
    {
        using var s = AdScene.StartedWithoutVideo();
        var action = new Counter();

        s.Facade.ShowRewardVideo(action.Run, 1, "test");
        // Stops between the second and third checks, so the video becomes available while no check
        // is due.
        s.Seconds(2.5);
        s.Host.Script("ads rewarded on");
        // At 2.9 seconds the video is ready but not shown: availability is looked up at the checks
        // and does not end the wait by itself.
        s.Seconds(0.4);
        Assert.False(s.Sdk.IsShowing);
        Assert.Equal("Loading...", s.NoticeText);
        s.Seconds(0.2); // the third check, three seconds after the request
        Assert.True(s.Sdk.IsShowing);
        Assert.False(s.NoticeShown);

        s.Host.Script("ads finish\nframes 1");
        Assert.Equal(1, action.Count);
        // Longer than a whole wait, so a loop still running behind the video would show its notice
        // again.
        s.Seconds(6);
        Assert.False(s.NoticeShown);
    }
}

/// <summary>
/// A request either plays or lets the game go on at once. Inside the cool-down, or with nothing
/// loaded, the action runs within the call; otherwise the preShowPanel countdown runs, the ad
/// follows, and the action waits for its close or its failure.
/// </summary>
public class InterstitialTests
{
    [Fact]
    public void An_interstitial_in_the_first_thirty_seconds_runs_its_action_at_once()
    {
        using var s = new AdScene().Started();
        s.Seconds(25);
        var action = new Counter();
        s.Facade.ShowInterstialAd(action.Run, "test");
        Assert.Equal(1, action.Count);
        Assert.False(s.Host.IsShown("preShowPanel"));
        // Five seconds outlast the three-second countdown, so an ad that had been started in spite
        // of the cool-down would be on screen by now.
        s.Seconds(5);
        Assert.False(s.Sdk.IsShowing);
        Assert.Equal(1, action.Count);
    }

    /// <summary>Requests an interstitial and plays it from the countdown to the close.</summary>
    private static void PlayThrough(AdScene s, Counter action)
    {
        s.Facade.ShowInterstialAd(action.Run, "between games");
        Assert.True(s.Host.IsShown("preShowPanel"));
        Assert.Equal(0, action.Count);
        // The countdown takes about 180 frames; the limit of 200 leaves a small margin and stops a
        // stuck panel from hanging the test.
        s.Host.FramesUntil(() => s.Sdk.IsShowing, 200);
        Assert.False(s.Host.IsShown("preShowPanel"));
        s.Host.Script("ads finish\nframes 1");
        Assert.Equal(1, action.Count);
    }

    [Theory]
    [InlineData(29.0, false)]
    [InlineData(29.9, false)]
    [InlineData(30.0, true)]
    [InlineData(45.0, true)]
    public void The_cool_down_is_thirty_seconds_of_real_time_from_the_start_of_the_last_countdown(double gap, bool secondShows)
    {
        using var s = new AdScene().Started();
        // Gets past the thirty seconds after the start, in which no interstitial is shown.
        s.Seconds(31);
        PlayThrough(s, new Counter());

        // Measures from the facade's own time stamp, so the first ad's countdown and showing count
        // towards the gap. Stepping stops on the first frame at or past it: 29.9 ends at most a
        // sixtieth of a second later, still short of 30.
        s.Host.FramesUntil(() => (float)Time.RealtimeSinceStartup - s.Facade.interstialLasttime >= gap, 4000);
        var second = new Counter();
        if (secondShows)
            PlayThrough(s, second);
        else
        {
            s.Facade.ShowInterstialAd(second.Run, "too soon");
            Assert.Equal(1, second.Count);
            Assert.False(s.Host.IsShown("preShowPanel"));
            s.Seconds(5);
            Assert.False(s.Sdk.IsShowing);
        }
        // Shown or refused, the request runs its action exactly once, so the game is neither held
        // up nor continued twice.
        Assert.Equal(1, second.Count);
    }

    [Fact]
    public void A_failed_show_still_runs_the_action_and_a_failed_load_is_retried_until_one_fills()
    {
        var settings = AdScene.Fast();
        // Two separate failures are set up: the first request meets an empty stock, and the later
        // one has an ad loaded that then fails to show.
        settings.InterstitialShowFailEvery = 1;
        settings.InterstitialAvailable = false;
        using var s = new AdScene(settings).Started();

        s.Seconds(31);
        var action = new Counter();
        s.Facade.ShowInterstialAd(action.Run, "no fill");
        Assert.Equal(1, action.Count); // nothing is ready: at once
        Assert.False(s.Sdk.IsInterstitialReady());

        s.Host.Script("ads interstitial on");
        s.Seconds(2.5); // the load running while there was no fill fails; the facade loads again
        Assert.True(s.Sdk.IsInterstitialReady());

        // Puts the next request outside the cool-down, even if the unfilled request had started
        // one.
        s.Seconds(30);
        var failed = new Counter();
        s.Facade.ShowInterstialAd(failed.Run, "fails to show");
        // No close comes from an ad that did not show, so the failure itself has to run the
        // action; 300 frames cover the countdown with about two seconds to spare.
        s.Host.FramesUntil(() => failed.Count > 0, 300);
        Assert.False(s.Sdk.IsShowing);
        s.Seconds(1);
        Assert.Equal(1, failed.Count);
        Assert.True(s.Sdk.IsInterstitialReady()); // reloaded after the failure
    }

    [Fact]
    public void A_request_during_the_countdown_runs_at_once_and_the_waiting_action_still_runs_once_at_the_close()
    {
        using var s = new AdScene().Started();
        s.Seconds(31);
        var waiting = new Counter();
        var during = new Counter();

        s.Facade.ShowInterstialAd(waiting.Run, "first");
        // One second into the countdown, which is also one second into the cool-down, as that
        // starts with the countdown.
        s.Seconds(1);
        s.Facade.ShowInterstialAd(during.Run, "second");
        Assert.Equal(1, during.Count);
        // The second request must not replace or release the action that is waiting for the first
        // ad.
        Assert.Equal(0, waiting.Count);

        s.Host.FramesUntil(() => s.Sdk.IsShowing, 200);
        s.Host.Script("ads finish\nframes 2");
        Assert.Equal(1, waiting.Count);
        Assert.Equal(1, during.Count);
    }
}

public class CountdownPanelTests
{
    /// <summary>
    /// The digits match the remaining time rounded to the nearest second: 3 down to 2.5 seconds
    /// left, 2 down to 1.5, 1 down to 0.5, then 0. Time scale 0 checks that a paused game still
    /// gets through the countdown.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_countdown_reads_3_2_1_0_for_half_a_second_one_one_and_half_a_second_on_unscaled_time(float timeScale)
    {
        using var s = new AdScene().Started();
        Time.TimeScale = timeScale;
        var pre = PreShowInter.instance!;
        var done = new Counter();
        var texts = new List<string>();
        var fills = new List<float>();

        pre.PreShow(done.Run);
        // The limit of 240 frames, four seconds, ends the loop if the countdown stalls; the count
        // of 1 checked afterwards then fails.
        for (int i = 0; i < 240 && done.Count == 0; i++)
        {
            // Read before the frame is stepped, so the first sample is the panel as PreShow left
            // it.
            texts.Add(pre.countDown_text.Value);
            fills.Add(pre.countDown_img.FillAmount);
            s.Frames(1);
        }

        Assert.Equal(1, done.Count);
        Assert.False(s.Host.IsShown("preShowPanel"));
        var runs = new List<(string Digit, int Frames)>();
        // Folds equal neighbours into one entry with its length: "3", "3", "2" becomes ("3", 2),
        // ("2", 1). A digit that came back later would make an entry of its own and fail the order
        // check.
        foreach (var t in texts)
            if (runs.Count > 0 && runs[^1].Digit == t) runs[^1] = (t, runs[^1].Frames + 1);
            else runs.Add((t, 1));
        Assert.Equal(new[] { "3", "2", "1", "0" }, runs.Select(r => r.Digit));
        Assert.InRange(runs[0].Frames, 29, 31);
        Assert.InRange(runs[1].Frames, 59, 61);
        Assert.InRange(runs[2].Frames, 59, 61);
        Assert.InRange(runs[3].Frames, 29, 31);
        Assert.InRange(fills[0], 0.98f, 1f);
        // Halfway through the samples about 1.5 of the 3 seconds are left, hence a fill near one
        // half.
        Assert.InRange(fills[texts.Count / 2], 0.48f, 0.52f);
        Assert.InRange(fills[^1], 0f, 0.02f);
        pre.PreShow(null); // the next countdown starts again at 3

        Assert.Equal("3", pre.countDown_text.Value);
    }
}

public class AdSdkTests
{
    [Fact]
    public void The_application_key_is_never_logged_and_a_malformed_key_keeps_ads_off()
    {
        using (var s = new AdScene().Started())
        {
            s.Facade.ShowRewardVideo(() => { }, 1, "test");
            // Plays a video through, so the log that is searched covers the start, the showing and
            // the close.
            s.Host.Script("ads finish\nframes 2");
            // Case is ignored because a hexadecimal key could be written in either case.
            Assert.DoesNotContain(s.Host.LogLines(), l => l.Contains(AdScene.Key, StringComparison.OrdinalIgnoreCase));
            // Shows that the key was accepted; otherwise its absence from the log could just mean
            // that the SDK had not started.
            Assert.True(s.Sdk.IsInitialised);
        }

        // Both gateways' keys malformed: neither initialises the SDK.
        var bad = AdScene.Fast();
        bad.APP_KEY = "secret-key-xyz";
        bad.ADMgrAppKey = "other-secret";
        using (var s = new AdScene(bad).Started())
        {
            Assert.False(s.Sdk.IsInitialised);
            Assert.False(s.Sdk.IsRewardedVideoAvailable());
            Assert.Contains(s.Host.LogLines(LogLevel.Error), l => l.Contains("not 8 hexadecimal characters", StringComparison.Ordinal));
            // The error may state the expected format but must not quote the rejected value, for
            // either gateway.
            Assert.DoesNotContain(s.Host.LogLines(), l => l.Contains("secret-key-xyz", StringComparison.Ordinal) || l.Contains("other-secret", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Exit code 2 is a line that does not parse, 1 a valid command with no ad on screen to act on,
    /// and 0 a command carried out.
    /// </summary>
    [Theory]
    [InlineData("ads", 2)]
    [InlineData("ads rewarded maybe", 2)]
    [InlineData("ads finish now", 2)]
    [InlineData("ads finish", 1)]
    [InlineData("ads skip", 1)]
    [InlineData("ads interstitial off", 0)]
    public void The_ads_script_command_checks_its_line_and_needs_an_ad_on_screen_to_finish_or_skip(string line, int exitCode)
    {
        using var s = new AdScene().Started();
        int code = s.Host.Script(line, out var output);
        // Passes the script's output as the failure message, so a wrong code comes with its
        // explanation.
        Assert.True(exitCode == code, output);
        if (exitCode == 1) Assert.Contains("saw none", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_paused_application_freezes_the_video_countdown()
    {
        using var s = new AdScene().Started();
        var action = new Counter();
        s.Facade.ShowRewardVideo(action.Run, 1, "test");
        s.Facade.OnApplicationPause(true);
        // Longer than the whole video, so only a frozen countdown can leave the reward unearned.
        s.Seconds(s.Settings.RewardedVideoSeconds + 1);
        Assert.False(s.Facade.canGetReward);
        s.Facade.OnApplicationPause(false);
        // The pause came right after the request, so nearly the full length is still to run once
        // the application resumes.
        s.Seconds(s.Settings.RewardedVideoSeconds + 0.1);
        Assert.True(s.Facade.canGetReward);
    }
}
