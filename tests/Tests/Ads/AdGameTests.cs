/*
 * Runs the whole game headless and checks how ads, tip pops and a damaged config record behave
 * from the player's side. Each test starts its own host through AdGame.Start, and only then
 * reaches the game through its static instances. It moves time on with Seconds, Frames or Script
 * lines, then reads panels, music state, callback counters and logs. Disposing the host ends the
 * test's game. The config test also swaps the static asset root, so it has to put that back
 * itself.
 */
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Platform;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Advertising;

/// <summary>The whole game, headless, waited on until the hub and the dice board are up.</summary>
internal static class AdGame
{
    /// <summary>
    /// The caller owns the returned host and disposes it, which the tests do with a using
    /// declaration.
    /// </summary>
    public static TestHost Start(IEnumerable<KeyValuePair<string, string>>? settings = null) => GameFixture.StartAtHub(settings: settings);

    /// <summary>Opens the dice reward pop with a gold reward of 200 and a multiple of 2.</summary>
    public static void OpenGoldReward(TestHost game)
    {
        // The reward fields are filled before the panel is requested, because the show call is
        // given only the panel type. The show is asynchronous, so a second of game time passes
        // before the caller's script looks for the pop.
        var m = MG_Manager.Instance;
        m.MG_PopDiceReward_Type = MG_PopRewardPanel_RewardType.Gold;
        m.MG_PopDiceReward_Num = 200;
        m.MG_PopDiceReward_Mutiple = 2;
        MG_UIManager.Instance.ShowPopPanelAsync(MG_PopPanelType.DiceRewardPanel);
        game.Seconds(1);
    }
}

public class AdGameTests
{
    [Fact]
    public void Without_a_video_the_first_press_keeps_the_pop_and_the_second_closes_it_with_the_message()
    {
        using var game = AdGame.Start();
        AdGame.OpenGoldReward(game);
        // The first press gets 6.5 seconds in all (2.5 + 4): the loading notice comes and goes and
        // the pop stays. The second press gets the same 6.5 seconds but ends with the no-video
        // message and the pop closed.
        game.Script(string.Join('\n',
            "expect-shown MG_PopPanel_DiceReward true",
            "ads rewarded off",
            "tap MG_PopPanel_DiceReward/btn_Spin",
            "wait 2.5",
            "expect-text noticeText Loading...",
            "wait 4",
            "expect-shown notice false",
            "expect-shown MG_PopPanel_DiceReward true",
            "tap MG_PopPanel_DiceReward/btn_Spin",
            "wait 6.5",
            "expect-text noticeText No Video is ready , please try again later.",
            "expect-shown MG_PopPanel_DiceReward false",
            "wait 2",
            "expect-shown notice false"));
        Assert.Equal(10000, MG_SaveManager.Gold); // the gold reward was neither spun nor taken
    }

    [Fact]
    public void The_music_pauses_for_every_video_whichever_gateway_showed_it_and_each_pays_only_its_own()
    {
        using var game = AdGame.Start();
        var bgm = MG_AudioManager.Instance.as_bgm;
        var widgets = MiniGameHub.Advertising.ADMgr.instance!;
        game.Seconds(3); // the first video has loaded
        Assert.True(bgm.IsPlaying);

        int paid = 0, widgetPaid = 0;
        // The reward is only a counter here, so a callback that ran twice or through the wrong
        // gateway would show in the totals.
        Assert.True(MG_Manager.Instance.ShowRV(() => paid++, 1, "test"));
        game.Frames(1);
        Assert.True(bgm.IsPaused);
        game.Script("ads finish\nframes 1");
        Assert.Equal(1, paid);
        Assert.False(bgm.IsPaused);
        Assert.True(bgm.IsPlaying);

        // A video of the widgets' ad manager pauses the music as well; its reward runs its own action alone.
        game.Seconds(3);
        widgets.ShowRewardedVideo(() => widgetPaid++);
        game.Frames(1);
        Assert.True(bgm.IsPaused);
        game.Script("ads finish\nframes 1");
        // The first counter must still be 1: finishing the widgets' video must not run the earlier
        // ShowRV callback again.
        Assert.Equal((1, 1), (paid, widgetPaid));
        Assert.False(bgm.IsPaused);
        Assert.True(bgm.IsPlaying);

        // So does its interstitial.
        widgets.ShowInterstitialAd();
        // The wait outlasts the countdown shown ahead of the interstitial, so the pause is checked
        // while the ad itself is up.
        game.Seconds(3.2);
        Assert.True(bgm.IsPaused);
        game.Script("ads finish\nframes 2");
        Assert.False(bgm.IsPaused);
        Assert.Equal((1, 1), (paid, widgetPaid));
    }

    [Fact]
    public void An_interstitial_pauses_the_music_and_runs_the_callers_action_after_it_closes()
    {
        using var game = AdGame.Start();
        var bgm = MG_AudioManager.Instance.as_bgm;
        game.Seconds(31);
        var done = 0;
        MG_Manager.Instance.ShowIV(() => done++, "between games");
        // The countdown panel opens reading 3, and after 3.2 seconds the ad overlay has replaced
        // it. The action must still not have run at that point; it waits for the close.
        game.Script("expect-shown preShowPanel true\nexpect-text countDown_text 3\nwait 3.2\nexpect-shown MG_AdOverlay true\nexpect-shown preShowPanel false");
        Assert.True(bgm.IsPaused);
        Assert.Equal(0, done);
        game.Script("ads finish\nframes 1");
        Assert.Equal(1, done);
        Assert.False(bgm.IsPaused);
    }
}

public class TipsPopTests
{
    /// <summary>
    /// Read afresh on each use, so a test gets the manager of the game it has just started and not
    /// one kept from an earlier test.
    /// </summary>
    private static MG_Manager M => MG_Manager.Instance;

    [Fact]
    public void A_tip_shows_its_text_for_its_time_of_game_time_and_closes_itself()
    {
        using var game = AdGame.Start();
        M.Show_PopTipsPanel("You have no ticket.", 1f);
        // The two waits bracket the one-second lifetime: still up after about 0.8 seconds, gone
        // after about 1.2.
        game.Script("frames 2\nexpect-text text_content You have no ticket.\nwait 0.8\nexpect-shown MG_PopPanel_Tips true\nwait 0.4\nexpect-shown MG_PopPanel_Tips false");
        Assert.Empty(MG_UIManager.Instance.Panel_Stack);
    }

    [Fact]
    public void A_second_tip_while_one_is_up_is_refused_but_its_text_shows_within_the_first_countdown()
    {
        using var game = AdGame.Start();
        M.Show_PopTipsPanel("You have signed today.", 1f);
        game.Seconds(0.5);
        M.Show_PopTipsPanel("You have no ticket.", 5f);
        // The first tip has run 0.5 seconds, so 0.7 more passes its one-second limit. Had the
        // refused call's 5 seconds taken effect, the tip would still be up here.
        game.Script("frames 1\nexpect-text text_content You have no ticket.\nwait 0.7\nexpect-shown MG_PopPanel_Tips false");
        Assert.Contains("Show MG_PopPanel-15 Error : panel has showed.", game.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void A_tip_of_no_time_closes_at_once_and_one_under_a_stopped_clock_waits_for_it()
    {
        using var game = AdGame.Start();
        M.Show_PopTipsPanel("zero", 0f);
        game.Frames(3);
        Assert.False(game.IsShown("MG_PopPanel_Tips"));
        Assert.Empty(MG_UIManager.Instance.Panel_Stack);

        M.Show_PopTipsPanel("paused", 1f);
        game.Frames(2);
        // With the scale at 0, three seconds of host time use up none of the tip's one second. The
        // scale returns to 1 before the last wait, or the tip would never close.
        Time.TimeScale = 0;
        game.Seconds(3);
        Assert.Equal("paused", game.TextOf("MG_PopPanel_Tips/text_content"));
        Time.TimeScale = 1;
        game.Seconds(1.2);
        Assert.False(game.IsShown("MG_PopPanel_Tips"));
    }

    [Fact]
    public void The_facades_no_ad_notice_is_the_no_video_tip_for_a_second()
    {
        using var game = AdGame.Start();
        MiniGameHub.Advertising.Ads._instance!.ShowNoAdNotice();
        game.Script("frames 2\nexpect-text MG_PopPanel_Tips/text_content No Video is ready , please try again later.\nwait 1.2\nexpect-shown MG_PopPanel_Tips false");
    }
}

public class ConfigStartUpTests
{
    /// <summary>
    /// Builds a temporary asset root whose config record has two faults, starts the game on it, and
    /// expects both faults in the error log along with a usable config.
    /// </summary>
    [Fact]
    public void A_broken_shipped_record_is_reported_at_start_up_and_the_game_still_opens()
    {
        string original = Assets.Root;
        var root = Directory.CreateTempSubdirectory("mgh-assets-").FullName;
        try
        {
            // The other asset folders are linked to the real ones, so the config folder is the
            // only one that differs.
            foreach (var dir in Directory.GetDirectories(original))
                if (Path.GetFileName(dir) != "MG_ConfigAssets")
                    Directory.CreateSymbolicLink(Path.Combine(root, Path.GetFileName(dir)), dir);
            var config = Directory.CreateDirectory(Path.Combine(root, "MG_ConfigAssets")).FullName;
            var text = File.ReadAllText(Path.Combine(original, "MG_ConfigAssets", "MG_Dice_Config.json"));
            var broken = System.Text.Json.JsonSerializer.Deserialize<MG_Config>(text, ConfigValidator.JsonOptions)!;
            // Index 11 is the twelfth entry, so the shipped record needs at least 12; removing one
            // from exactly 12 leaves the 11 named in the expected error.
            broken.MG_Wheel_Configs.RemoveAt(11);
            broken.MG_Dice_JackpotConfigs[0].cashPool.Clear();
            File.WriteAllText(Path.Combine(config, "MG_Dice_Config.json"), System.Text.Json.JsonSerializer.Serialize(broken, ConfigValidator.JsonOptions));
            // The root must change before the game starts, since the record is loaded and checked
            // during start-up.
            Assets.Root = root;

            using var game = AdGame.Start();
            var errors = game.LogLines(LogLevel.Error);
            Assert.Contains(MG_ConfigLoader.ErrorPrefix + "MG_Wheel_Configs has 11 entries; the wheel has 12 segments.", errors);
            Assert.Contains(errors, e => e.StartsWith(MG_ConfigLoader.ErrorPrefix + "MG_Dice_JackpotConfigs[0].cashPool is empty", StringComparison.Ordinal));
            Assert.NotNull(MG_Manager.Instance.MG_Config);

            // A dice slots cash win from the empty pool is no win, not a failure.
            Rng.Source = new ScriptedRandom(new double[] { 100.0 }, new SeededRandom(3));
            Assert.Equal(0, MG_Manager.Instance.Random_DiceSlotsReward(out bool isGold));
            Assert.False(isGold);
        }
        finally
        {
            // The game declared inside the try block is already disposed when this runs, so the
            // root is restored and the folder deleted with no game running on them.
            Assets.Root = original;
            // The broken record's text stays cached until the next game starts; a test reading the shipped record
            // without starting one must not find it.
            Assets.Reset();
            foreach (var link in Directory.GetDirectories(root))
                if (new DirectoryInfo(link).LinkTarget != null) Directory.Delete(link); // the link, never its target
            Directory.Delete(root, recursive: true);
        }
    }
}
