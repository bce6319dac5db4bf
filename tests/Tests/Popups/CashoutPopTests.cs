/*
 * Tests the pop that offers cash for a watched video, with amounts held in cents and shown in
 * dollars. Most tests open it through Show, which runs the queue until the close button has
 * arrived, then press the wallet or close button and compare the saved cash and the day's
 * remaining count with their starting values. Tests of the entrance timing call the manager
 * directly and advance the clock themselves. Cash and count move together: a finished video pays
 * and spends one of the day's 30, while closing changes neither.
 */
using MiniGameHub.Advertising;
using MiniGameHub.Core;
using MiniGameHub.UI;
using MiniGameHub.Popups;

namespace MiniGameHub.Tests.Popups;

/// <summary>The cash-out pop, played through the headless game: its texts, the video it always needs, its payout and its close.</summary>
public sealed class CashoutPopTests
{
    private const string Pop = "MG_PopPanel_Cashout";

    /// <summary>
    /// Takes the amount in cents and returns the live pop, so that tests can read its press count
    /// and light or call its ad callback. The key check makes a pop that failed to open stop the
    /// test here.
    /// </summary>
    private static MG_PopPanel_Cashout Show(PopGame game, int cash)
    {
        game.Manager.Show_PopCashPanel_Reward(cash);
        game.QueueIdle();
        Assert.Equal((int)MG_PopPanelType.CashoutPanel, game.TopPopKey);
        return game.Pop<MG_PopPanel_Cashout>(MG_PopPanelType.CashoutPanel);
    }

    /// <summary>
    /// The rows cover padding and size: 5 cents needs a leading zero to read $0.05, and 12345 cents
    /// reads $123.45.
    /// </summary>
    [Theory]
    [InlineData(5, "$0.05")]
    [InlineData(40, "$0.40")]
    [InlineData(150, "$1.50")]
    [InlineData(12345, "$123.45")]
    public void The_amount_shows_in_dollars_and_pays_only_after_a_watched_video(int cash, string shown)
    {
        using var game = PopGame.Start();
        int before = MG_SaveManager.Cash;
        var pop = Show(game, cash);
        Assert.Equal(shown, game.TextOf(Pop + "/text_cashNum"));
        Assert.Equal("Remaining:30", game.TextOf(Pop + "/text_adtime"));

        // A skipped video pays nothing and leaves the pop open.
        game.Tap(Pop + "/btn_savewallet");
        // Each press raises the count, to 1 here and 2 after the retry, and the payout's close
        // sets it back to 0.
        Assert.Equal(1, pop.clickTime);
        game.Script("ads skip\nwait 0.2");
        Assert.Equal(before, MG_SaveManager.Cash);
        Assert.True(game.IsShown(Pop));

        // The skipped video is used up, so another has to load before the button can play one
        // again.
        game.VideoLoads();
        game.Tap(Pop + "/btn_savewallet");
        Assert.Equal(2, pop.clickTime);
        game.FinishVideo();
        game.QueueIdle();
        Assert.Equal(before + cash, MG_SaveManager.Cash);
        Assert.Equal(29, MG_SaveManager.TodayExtraRewardTimes);
        Assert.Equal(0, pop.clickTime);
        Assert.False(game.IsShown(Pop));
        Assert.Equal(MG_MenuFlyTarget.Cash, game.Fly.flyType);

        // The next showing reads the count and the amount again.
        game.VideoLoads();
        // A different amount shows that the texts are rebuilt on each showing: 7 cents reads
        // $0.07, and the count has dropped from 30 to 29.
        Show(game, 7);
        Assert.Equal("$0.07", game.TextOf(Pop + "/text_cashNum"));
        Assert.Equal("Remaining:29", game.TextOf(Pop + "/text_adtime"));
    }

    [Fact]
    public void The_close_button_comes_a_second_after_the_entrance_and_gives_the_cash_up()
    {
        using var game = PopGame.Start();
        int before = MG_SaveManager.Cash;
        // Show is not used here, since its QueueIdle would run past the moment when the close
        // button is still hidden.
        game.Manager.Show_PopCashPanel_Reward(250);
        // The pop-in takes a tenth of a second; the close button waits one more second.
        game.Host.Seconds(0.9);
        Assert.True(game.IsShown(Pop));
        Assert.False(game.IsShown(Pop + "/btn_close"));
        // In all 1.3 s have now passed, beyond the 0.1 s entrance plus the one second wait.
        game.Host.Seconds(0.4);
        Assert.True(game.IsShown(Pop + "/btn_close"));

        game.Tap(Pop + "/btn_close");
        game.QueueIdle();
        Assert.False(game.IsShown(Pop));
        Assert.Equal(before, MG_SaveManager.Cash);
        Assert.Equal(30, MG_SaveManager.TodayExtraRewardTimes);
        // A non-zero result means there was no video to skip, so closing did not start one.
        Assert.False(game.TryScript("ads skip") == 0);

        // Hidden again for the next showing until its own second has passed.
        game.Manager.Show_PopCashPanel_Reward(250);
        game.Host.Seconds(0.5);
        Assert.False(game.IsShown(Pop + "/btn_close"));
    }

    [Theory]
    [InlineData(MG_GamePanelType.ScratchPanel, "getScratch  cash")]
    [InlineData(MG_GamePanelType.DicePanel, "getSlots  cash")]
    [InlineData(MG_GamePanelType.SlotsPanel, "getSlots  cash")]
    [InlineData(MG_GamePanelType.WheelPanel, "getSlots  cash")]
    public void The_video_names_scratch_only_on_the_scratch_card(MG_GamePanelType current, string reason)
    {
        using var game = PopGame.Start();
        Show(game, 100);
        // The current game is set after the pop opened and before the press, so the reason has to
        // follow the game at the time of the press.
        MG_SaveManager.Current_GamePanel = (int)current;
        game.Tap(Pop + "/btn_savewallet");
        Assert.Equal(reason, Ads._instance!.adDes);
    }

    [Fact]
    public void A_video_finishing_after_the_cash_was_given_up_pays_nothing()
    {
        using var game = PopGame.Start();
        int before = MG_SaveManager.Cash;
        var pop = Show(game, 300);
        game.Tap(Pop + "/btn_close");
        // A completion the facade still holds for this showing must not pay.
        pop.OnAdCallback();
        game.QueueIdle();
        Assert.Equal(before, MG_SaveManager.Cash);
        Assert.Equal(30, MG_SaveManager.TodayExtraRewardTimes);
    }

    [Fact]
    public void The_light_pulses_between_one_and_one_point_three_and_stops_with_the_pop()
    {
        using var game = PopGame.Start();
        var pop = Show(game, 100);
        // The extremes start reversed, so the first sampled frame replaces both.
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 260; i++)
        {
            game.Host.Frames(1);
            float x = pop.trans_light.LocalScale.X;
            min = Math.Min(min, x);
            max = Math.Max(max, x);
        }
        // The scale is sampled once a frame, so the peak may overshoot 1.3 slightly and the lowest
        // sample may miss 1.0 by a little; the ranges allow for both.
        Assert.InRange(max, 1.3f, 1.31f);
        Assert.InRange(min, 0.995f, 1.05f);
        game.Tap(Pop + "/btn_close");
        game.QueueIdle();
        float stopped = pop.trans_light.LocalScale.X;
        game.Host.Frames(10);
        // Exact equality over ten frames shows that the pulse has stopped, not merely slowed.
        Assert.Equal(stopped, pop.trans_light.LocalScale.X);
    }
}
