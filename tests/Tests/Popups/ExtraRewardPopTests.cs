/*
 * Tests one pop in its two modes. A dice gift starts closed, opens with a video, pays when
 * collected and spends one of the day's gifts; a sign-in reward is on show at once, needs no video
 * and spends nothing. ShowGift and ShowSign hand the reward to the manager and run the queue until
 * the pop is ready, while the timing tests make the request themselves and step through the
 * frames. The two modes hide and show the same nodes, so tests check what is absent as well as
 * what is visible.
 */
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Games.Dice;
using MiniGameHub.UI;
using MiniGameHub.Widgets;
using R = MiniGameHub.Core.MG_PopRewardPanel_RewardType;

namespace MiniGameHub.Tests.Popups;

/// <summary>The extra reward pop, in its dice-gift and sign-in modes, played through the headless game.</summary>
public sealed class ExtraRewardPopTests
{
    private const string Pop = "MG_PopPanel_ExtraReward";

    /// <summary>
    /// The manager's fields must be filled before the pop is asked for, because the request itself
    /// carries only the panel type. The multiple is set to 1 so that the plain amount is what gets
    /// paid. QueueIdle also runs past the delayed arrival of the give-up button.
    /// </summary>
    private static MG_PopPanel_ExtraReward ShowGift(PopGame game, R type, int num)
    {
        game.Manager.MG_PopDiceReward_Type = type;
        game.Manager.MG_PopDiceReward_Num = num;
        game.Manager.MG_PopDiceReward_Mutiple = 1;
        game.UI.ShowPopPanelAsync(MG_PopPanelType.ExtraRewardPanel);
        game.QueueIdle();
        return game.Pop<MG_PopPanel_ExtraReward>(MG_PopPanelType.ExtraRewardPanel);
    }

    /// <summary>
    /// The manager's own method takes the type, amount and multiple in one call; the caller reads
    /// the pop by node path, so nothing is returned.
    /// </summary>
    private static void ShowSign(PopGame game, R type, int num, float multiple)
    {
        game.Manager.Show_SignRewardPanel_Reward(type, num, multiple);
        game.QueueIdle();
    }

    /// <summary>
    /// Cash is in cents, so 35 reads $0.35, while gold is shown as it is. Each row pays into one
    /// balance and expects 0 for the other.
    /// </summary>
    [Theory]
    [InlineData(R.ExtraGold, 500, "500", 500, 0)]
    [InlineData(R.ExtraCash, 35, "$0.35", 0, 35)]
    public void A_dice_gift_opens_with_a_video_and_collecting_it_uses_one_of_the_days_gifts(R type, int num, string shown, int gold, int cash)
    {
        using var game = PopGame.Start(() => MG_SaveManager.TodayExtraRewardTimes = 12);
        int gold0 = MG_SaveManager.Gold, cash0 = MG_SaveManager.Cash;
        ShowGift(game, type, num);

        Assert.Equal("Remaining:12", game.TextOf(Pop + "/text_times"));
        Assert.True(game.IsShown(Pop + "/go_Gift"));
        Assert.True(game.IsShown(Pop + "/go_notice"));
        Assert.True(game.IsShown(Pop + "/go_AdIcon"));
        Assert.False(game.IsShown(Pop + "/btn_Get"));
        Assert.False(game.IsShown(Pop + "/go_Card"));
        Assert.False(game.IsShown(Pop + "/go_CashAll"));

        var banner = NotifiManager.instance!.notifi;
        // Remembered before the gift opens, since the slide is checked relative to this position.
        float bannerY = banner.LocalPosition.Y;
        game.Tap(Pop + "/btn_Open");
        game.FinishVideo();
        Assert.False(game.IsShown(Pop + "/go_Gift"));
        Assert.False(game.IsShown(Pop + "/btn_Open"));
        Assert.False(game.IsShown(Pop + "/btn_Giveup"));
        Assert.False(game.IsShown(Pop + "/go_notice"));
        if (type == R.ExtraGold)
        {
            Assert.True(game.IsShown(Pop + "/go_Card"));
            Assert.True(game.IsShown(Pop + "/go_Title"));
            Assert.Equal(shown, game.TextOf(Pop + "/text_rewardNum"));
        }
        else
        {
            Assert.True(game.IsShown(Pop + "/go_CashAll"));
            Assert.Equal(shown, game.TextOf(Pop + "/text_rewardCashNum"));
        }
        // Opening a cash gift slides the notice banner in.
        game.Host.Seconds(1.1);
        // A cash gift lowers the banner by SlideDistance and a gold gift leaves it where it was;
        // the tolerance of 1 absorbs a slide that has not quite settled.
        Assert.Equal(type == R.ExtraCash ? bannerY - NotifiManager.SlideDistance : bannerY, banner.LocalPosition.Y, 1f);
        // Nothing is paid until it is collected.
        Assert.Equal((gold0, cash0, 12), (MG_SaveManager.Gold, MG_SaveManager.Cash, MG_SaveManager.TodayExtraRewardTimes));

        game.Tap(Pop + "/btn_Get");
        // A second press on Get must neither pay again nor spend another gift: the count goes from
        // 12 to 11, not 10.
        game.TryScript("tap " + Pop + "/btn_Get");
        game.QueueIdle();
        Assert.Equal((gold0 + gold, cash0 + cash, 11), (MG_SaveManager.Gold, MG_SaveManager.Cash, MG_SaveManager.TodayExtraRewardTimes));
        Assert.Equal(type == R.ExtraGold ? MG_MenuFlyTarget.OneGold : MG_MenuFlyTarget.Cash, game.Fly.flyType);
        Assert.False(game.IsShown(Pop));
    }

    /// <summary>
    /// Cash is shown already multiplied, 100 x 1.5 = 150 cents or $1.50, with no separate multiple.
    /// Gold shows its base and the multiple side by side, so 200 with x1.5 pays 300. The 1.15 row
    /// tests rounding: the float lies slightly below 1.15, and the payout must still be 115, not
    /// 114.
    /// </summary>
    [Theory]
    // type, amount, multiple, amount text, multiple text, gold paid, cash paid
    [InlineData(R.SignCash, 100, 1.5f, "text_rewardCashNum", "$1.50", null, 0, 150)]
    [InlineData(R.SignGold, 200, 1.5f, "text_rewardNum", "200", "x1.5", 300, 0)]
    [InlineData(R.SignGold, 100, 2f, "text_rewardNum", "100", "x2", 200, 0)]
    [InlineData(R.SignCash, 100, 1.15f, "text_rewardCashNum", "$1.15", null, 0, 115)]
    public void A_sign_in_reward_shows_at_once_and_is_collected_without_a_video(R type, int num, float multiple,
        string amountText, string shown, string? multipleShown, int gold, int cash)
    {
        using var game = PopGame.Start(() => MG_SaveManager.TodayExtraRewardTimes = 12);
        int gold0 = MG_SaveManager.Gold, cash0 = MG_SaveManager.Cash;
        ShowSign(game, type, num, multiple);

        Assert.Equal(shown, game.TextOf(Pop + "/" + amountText));
        // A null in the row means that no multiple is on show; its text is then not read, and the
        // next check makes sure that the node is hidden.
        Assert.Equal(multipleShown, multipleShown == null ? null : game.TextOf(Pop + "/text_rewardMutiple"));
        Assert.Equal(multipleShown != null, game.IsShown(Pop + "/text_rewardMutiple"));
        Assert.Equal(type == R.SignGold, game.IsShown(Pop + "/go_Card"));
        Assert.Equal(type == R.SignCash, game.IsShown(Pop + "/go_CashAll"));
        Assert.False(game.IsShown(Pop + "/text_times"));
        Assert.False(game.IsShown(Pop + "/go_Gift"));
        Assert.False(game.IsShown(Pop + "/btn_Open"));
        Assert.False(game.IsShown(Pop + "/go_notice"));
        Assert.True(game.IsShown(Pop + "/btn_Get"));

        game.Tap(Pop + "/btn_Get");
        // The result 1 means there was no video to finish, so Get paid without starting one.
        Assert.Equal(1, game.TryScript("ads finish"));
        game.QueueIdle();
        Assert.Equal((gold0 + gold, cash0 + cash), (MG_SaveManager.Gold, MG_SaveManager.Cash));
        // The sign-in does not spend the day's gifts.
        Assert.Equal(12, MG_SaveManager.TodayExtraRewardTimes);

        // A dice gift after it is a closed gift again, with its count and without the gold card's title.
        ShowGift(game, R.ExtraGold, 40);
        Assert.Equal("Remaining:12", game.TextOf(Pop + "/text_times"));
        Assert.True(game.IsShown(Pop + "/go_Gift"));
        Assert.True(game.IsShown(Pop + "/btn_Open"));
        Assert.False(game.IsShown(Pop + "/go_Title"));
        Assert.False(game.IsShown(Pop + "/go_Card"));
        Assert.False(game.IsShown(Pop + "/text_rewardMutiple"));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_give_up_button_fades_in_over_the_same_game_time_at_any_frame_rate(int fps)
    {
        // Only the frame length differs between the rows, so a fade stepped per frame and not by
        // time would fail at 30 or 144.
        using var game = PopGame.Start(frameTime: 1f / fps);
        game.Manager.MG_PopDiceReward_Type = R.ExtraGold;
        game.Manager.MG_PopDiceReward_Num = 500;
        game.UI.ShowPopPanelAsync(MG_PopPanelType.ExtraRewardPanel);
        game.Host.Frames(1);
        var image = game.Pop<MG_PopPanel_ExtraReward>(MG_PopPanelType.ExtraRewardPanel).btn_Giveup.GetComponent<Image>()!;
        // The two counts follow each other: the first covers the wait until the image begins to
        // show, the second the fade from there to full white. The limit of 4 * fps frames is four
        // seconds in every row.
        int fading = game.Host.FramesUntil(() => image.Color.A > 0, 4 * fps);
        int done = game.Host.FramesUntil(() => image.Color.A >= 1f, 4 * fps);
        // A second's wait, then eighteen steps of 0.05 a 1/60 s and the final frame at full white: 0.3 s at 60 frames a
        // second, within a frame of that at 30 and 144 (stepped once a frame, the fade took 0.6 s at 30 and 0.125 s at 144).
        Assert.InRange(fading / (double)fps, 0.95, 1.1);
        // At 30 frames a second one frame is 0.033 s, so a fade of 9 frames gives 0.30 s and one
        // of 10 gives 0.333 s, both inside the range.
        Assert.InRange(done / (double)fps, 0.28, 0.34);
    }

    [Fact]
    public void Give_up_is_untouchable_for_a_second_then_fades_in_and_closes_with_nothing_spent()
    {
        using var game = PopGame.Start(() => MG_SaveManager.TodayExtraRewardTimes = 12);
        int gold0 = MG_SaveManager.Gold;
        game.Manager.MG_PopDiceReward_Type = R.ExtraGold;
        game.Manager.MG_PopDiceReward_Num = 500;
        // ShowGift is avoided because its QueueIdle would run through the wait and the fade that
        // this test looks at.
        game.UI.ShowPopPanelAsync(MG_PopPanelType.ExtraRewardPanel);
        game.Host.Seconds(0.5);
        var pop = game.Pop<MG_PopPanel_ExtraReward>(MG_PopPanelType.ExtraRewardPanel);
        var image = pop.btn_Giveup.GetComponent<Image>()!;
        Assert.False(game.IsShown(Pop + "/btn_Giveup"));

        // After a second it is there, still fading in, and a tap on it falls through to the card.
        game.Host.FramesUntil(() => game.IsShown(Pop + "/btn_Giveup"), 120);
        // A low alpha proves that the tap below lands during the fade and not after it.
        Assert.InRange(image.Color.A, 0.05f, 0.6f);
        game.Tap(Pop + "/btn_Giveup");
        Assert.True(game.IsShown(Pop));

        game.Host.FramesUntil(() => image.Color.A >= 1f, 60);
        // Compares the whole colour, so the fade must end at exactly full white and not just at
        // full alpha.
        Assert.Equal(Color.White, image.Color);
        game.Tap(Pop + "/btn_Giveup");
        game.QueueIdle();
        Assert.False(game.IsShown(Pop));
        Assert.Equal((gold0, 12), (MG_SaveManager.Gold, MG_SaveManager.TodayExtraRewardTimes));
        // Giving up leaves the gift count alone but still records the reason, with the type of the
        // reward that was refused.
        Assert.Equal("extra reward giveup , type : ExtraGold", MiniGameHub.Advertising.Ads._instance!.adDes);
    }

    [Fact]
    public void Closing_with_a_gift_due_opens_a_new_gift_right_after()
    {
        using var game = PopGame.Start(() => MG_SaveManager.TodayExtraRewardTimes = 12);
        ShowGift(game, R.ExtraGold, 500);
        game.Tap(Pop + "/btn_Open");
        game.FinishVideo();
        // Set while the opened gift is still on screen, so that the close started by Get finds
        // another gift due.
        game.Manager.hasGift = true;

        game.Tap(Pop + "/btn_Get");
        game.QueueIdle();
        // The flag is cleared by the new showing, so one gift due opens one pop.
        Assert.False(game.Manager.hasGift);
        Assert.Equal((int)MG_PopPanelType.ExtraRewardPanel, game.TopPopKey);
        Assert.True(game.IsShown(Pop + "/go_Gift"));
        Assert.True(game.IsShown(Pop + "/btn_Open"));
        // Collecting the first gift spent one, and the new gift on screen has not been counted
        // yet.
        Assert.Equal("Remaining:11", game.TextOf(Pop + "/text_times"));
        // The type of the follow-up gift is not fixed, so either dice-gift type is accepted, but
        // neither sign-in type is.
        Assert.Contains(game.Manager.MG_PopDiceReward_Type, new[] { R.ExtraGold, R.ExtraCash });
    }
}
