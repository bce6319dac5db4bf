/*
 * Drives the dice reward pop through its ways out: a finished video, a skipped one, none to be
 * had, and giving up. A test puts the reward type, amount and multiple into the manager, opens the
 * pop, then taps buttons and scripts the ad. Opening and closing go through the pop queue, so
 * balances are compared once that queue is idle. The strip's position is read from its texture
 * offset, and isSpining tells whether a spin is still unpaid.
 */
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Games.Dice;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Dice;

/// <summary>The dice reward pop: the strip of multiples stopping on the drawn one, what a spin pays, and giving up.</summary>
public sealed class DiceRewardPopTests
{
    /// <summary>
    /// Fills the manager's three reward fields before the pop opens, so that it enters with them.
    /// Open waits for the entry to end, so the pop returned is ready to be tapped.
    /// </summary>
    private static MG_PopPanel_DiceReward Show(DiceGame game, MG_PopRewardPanel_RewardType type, int num, float multiple)
    {
        game.Manager.MG_PopDiceReward_Type = type;
        game.Manager.MG_PopDiceReward_Num = num;
        game.Manager.MG_PopDiceReward_Mutiple = multiple;
        game.Open(MG_PopPanelType.DiceRewardPanel);
        return game.Pop<MG_PopPanel_DiceReward>(MG_PopPanelType.DiceRewardPanel);
    }

    /// <summary>
    /// The offset falls as the strip scrolls, so a further position is a more negative number.
    /// </summary>
    private static float StripOffset(MG_PopPanel_DiceReward pop) => pop.Reward.GetComponent<Image>()!.Material.MainTextureOffset.X;

    /// <summary>
    /// Each row gives the reward type, the amount, the drawn multiple, the offset where the strip
    /// rests and the sum paid. The offset depends on the multiple and not on the type: 1.5 rests at
    /// -3.22 for gold and cash alike. A fraction is dropped: 33 x 1.5 = 49.5 pays 49.
    /// </summary>
    [Theory]
    [InlineData(MG_PopRewardPanel_RewardType.Gold, 200, 1.5f, -3.22f, 300)]
    [InlineData(MG_PopRewardPanel_RewardType.Cash, 25, 3f, -3.825f, 75)]
    [InlineData(MG_PopRewardPanel_RewardType.Gold, 100, 5f, -3.625f, 500)]
    [InlineData(MG_PopRewardPanel_RewardType.Cash, 40, 2f, -3.025f, 80)]
    [InlineData(MG_PopRewardPanel_RewardType.Gold, 333, 1f, -3.42f, 333)]
    [InlineData(MG_PopRewardPanel_RewardType.Cash, 33, 1.5f, -3.22f, 49)]
    public void A_watched_video_spins_the_strip_onto_the_multiple_and_pays_the_product(MG_PopRewardPanel_RewardType type, int num, float multiple, float stop, int paid)
    {
        using var game = DiceGame.Start();
        game.Host.Seconds(2); // the first video loads
        var pop = Show(game, type, num, multiple);
        Assert.Equal(MG_PopPanel_DiceReward.EntryOffset, StripOffset(pop));
        Assert.Equal(type == MG_PopRewardPanel_RewardType.Cash ? "$" + game.Manager.Get_CashShowText(num) : num.ToString(),
            type == MG_PopRewardPanel_RewardType.Cash ? pop.text_RewardCashNum.Value : pop.text_RewardNum.Value);
        int gold = MG_SaveManager.Gold, cash = MG_SaveManager.Cash;

        game.Script("tap MG_PopPanel_DiceReward/btn_Spin\nwait 0.1\nads finish\nwait 0.2");
        Assert.Equal("dice reward ad :" + type, MiniGameHub.Advertising.Ads._instance!.adDes);
        Assert.True(pop.isSpining);
        // A second press while the strip runs asks for no second video.
        game.Tap("MG_PopPanel_DiceReward/btn_Spin");
        // The result 1 shows that the second press left no video to finish.
        Assert.Equal(1, game.Host.Script("ads finish", out _));

        // Landed, the line under the amount says what the multiple makes of it before the pop pays and closes.
        var line = pop.go_des2.GetComponent<Text>()!;
        Assert.Equal(MG_PopPanel_DiceReward.MultiplyLine, line.Value);
        // At the fixture's 60 frames a second, 600 frames give the strip ten seconds to land.
        game.Host.FramesUntil(() => line.Value != MG_PopPanel_DiceReward.MultiplyLine, 600);
        Assert.Equal(type == MG_PopRewardPanel_RewardType.Cash
            ? "You win $" + game.Manager.Get_CashShowText(paid)
            : "You win " + paid.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " gold!", line.Value);
        Assert.True(game.Host.IsShown("MG_PopPanel_DiceReward"));

        game.QueueIdle();
        game.Host.FramesUntil(() => !pop.isSpining, 600);
        game.QueueIdle();
        // Compared exactly, since the strip must rest on the cell's own offset and not merely
        // close to it.
        Assert.Equal(stop, StripOffset(pop));
        // The other balance must stay as it was: 25 cash at 3 adds 75 to cash and nothing to gold.
        Assert.Equal(type == MG_PopRewardPanel_RewardType.Gold ? gold + paid : gold, MG_SaveManager.Gold);
        Assert.Equal(type == MG_PopRewardPanel_RewardType.Cash ? cash + paid : cash, MG_SaveManager.Cash);
        Assert.Equal(-1, game.TopPopKey);
        Assert.False(game.Host.IsShown("MG_PopPanel_DiceReward"));
    }

    [Fact]
    public void The_strip_scrolls_on_its_own_through_the_cells_and_stops_without_a_jump()
    {
        using var game = DiceGame.Start();
        game.Host.Seconds(2);
        var pop = Show(game, MG_PopRewardPanel_RewardType.Gold, 100, 3f);
        game.Script("tap MG_PopPanel_DiceReward/btn_Spin\nwait 0.1\nads finish");
        game.Host.FramesUntil(() => pop.isSpining, 60);
        float last = StripOffset(pop);
        float biggest = 0;
        int frames = 0;
        // -3.825 is where a multiple of 3 rests. The frame cap ends the loop if the strip stalls,
        // and the exact check after it then fails.
        while (StripOffset(pop) > -3.825f && frames++ < 600)
        {
            game.Host.Frames(1);
            float now = StripOffset(pop);
            // A rise in the offset would mean that the strip jumped back.
            Assert.True(now <= last);
            biggest = Math.Max(biggest, last - now);
            last = now;
        }
        Assert.Equal(-3.825f, StripOffset(pop));
        // Three offset units a second: never more than a few fixed steps' worth in one frame.
        Assert.InRange(biggest, 0.01f, 0.2f);
        // The drawn multiple is paid after half a second of rest.
        game.Host.Seconds(0.45);
        // 0.45 seconds is just short of the rest, so the spin must still count as running; it then
        // has 60 frames to end.
        Assert.True(pop.isSpining);
        game.Host.FramesUntil(() => !pop.isSpining, 60);
    }

    [Fact]
    public void Giving_up_gold_pays_the_plain_amount()
    {
        using var game = DiceGame.Start();
        var pop = Show(game, MG_PopRewardPanel_RewardType.Gold, 200, 1.5f);
        int gold = MG_SaveManager.Gold;
        // Gold is given up with img_Close and cash with btn_NormalGiveup, so just one of the two
        // may show.
        Assert.True(game.Host.IsShown("MG_PopPanel_DiceReward/img_Close"));
        Assert.False(game.Host.IsShown("MG_PopPanel_DiceReward/btn_NormalGiveup"));

        game.Tap("MG_PopPanel_DiceReward/img_Close");
        game.QueueIdle();

        // The drawn 1.5 is not applied without a video: the gain is 200, not 300.
        Assert.Equal(gold + 200, MG_SaveManager.Gold);
        Assert.Equal(-1, game.TopPopKey);
        // Its close button fades in faintly a second after entry, on the next entry too.
        game.Open(MG_PopPanelType.DiceRewardPanel);
        // The pop object from the first opening is read again here, so the fade must have been
        // reset for the second.
        Assert.Equal(0, pop.img_Close.Color.A);
        game.Host.Seconds(5);
        Assert.Equal(0.5f, pop.img_Close.Color.A);
    }

    [Fact]
    public void Giving_up_cash_pays_nothing_and_is_offered_after_a_second()
    {
        using var game = DiceGame.Start();
        game.Manager.MG_PopDiceReward_Type = MG_PopRewardPanel_RewardType.Cash;
        game.Manager.MG_PopDiceReward_Num = 25;
        game.Manager.MG_PopDiceReward_Mutiple = 3;
        // Opened directly and not with Show, which would wait until the pop has entered and so
        // miss the first second.
        game.UI.ShowPopPanelAsync(MG_PopPanelType.DiceRewardPanel);
        game.Host.Seconds(0.5);
        // For a second nothing shows yet, and the board beneath does not roll.
        Assert.False(game.Host.IsShown("MG_PopPanel_DiceReward"));
        game.Tap("btn_Roll");
        // A roll costs one life, so a count still at 30 proves that the tap on the board did
        // nothing.
        Assert.Equal(30, MG_SaveManager.DiceLife);
        game.QueueIdle();
        var pop = game.Pop<MG_PopPanel_DiceReward>(MG_PopPanelType.DiceRewardPanel);
        // Cash is counted in hundredths, so 25 reads as $0.25.
        Assert.Equal("$0.25", pop.text_RewardCashNum.Value);
        Assert.False(game.Host.IsShown("MG_PopPanel_DiceReward/img_Close"));
        int gold = MG_SaveManager.Gold, cash = MG_SaveManager.Cash;

        game.Tap("MG_PopPanel_DiceReward/btn_NormalGiveup");
        game.QueueIdle();

        Assert.Equal(gold, MG_SaveManager.Gold);
        Assert.Equal(cash, MG_SaveManager.Cash);
        Assert.Equal(-1, game.TopPopKey);
    }

    [Fact]
    public void A_video_skipped_changes_nothing_and_the_spin_can_be_asked_again()
    {
        using var game = DiceGame.Start();
        game.Host.Seconds(2);
        var pop = Show(game, MG_PopRewardPanel_RewardType.Gold, 200, 2f);
        int gold = MG_SaveManager.Gold;

        game.Script("tap MG_PopPanel_DiceReward/btn_Spin\nwait 0.1\nads skip\nwait 0.5");
        Assert.False(pop.isSpining);
        Assert.Equal(gold, MG_SaveManager.Gold);
        // The pop must still be on top after the skip, or there would be nothing left to press for
        // the second try.
        Assert.Equal((int)MG_PopPanelType.DiceRewardPanel, game.TopPopKey);

        game.Script("wait 2.5\ntap MG_PopPanel_DiceReward/btn_Spin\nwait 0.1\nads finish\nwait 3");
        game.QueueIdle();
        // The second video pays 200 x 2 = 400 once; the skipped one adds nothing to it.
        Assert.Equal(gold + 400, MG_SaveManager.Gold);
    }

    [Fact]
    public void Without_videos_the_second_press_gives_the_pop_up_after_the_loading_wait()
    {
        using var game = DiceGame.Start();
        var pop = Show(game, MG_PopRewardPanel_RewardType.Gold, 200, 2f);
        int gold = MG_SaveManager.Gold;

        game.Script("ads rewarded off\ntap MG_PopPanel_DiceReward/btn_Spin\nwait 7");
        Assert.Equal((int)MG_PopPanelType.DiceRewardPanel, game.TopPopKey);
        // The failed press is counted and the pop stays open; the next failed press is the one
        // that closes it.
        Assert.Equal(1, pop.clickTime);

        game.Script("tap MG_PopPanel_DiceReward/btn_Spin\nwait 6.5");
        game.QueueIdle();
        Assert.Equal(-1, game.TopPopKey);
        // Closing this way pays nothing, unlike img_Close, which pays the plain 200.
        Assert.Equal(gold, MG_SaveManager.Gold);
        Assert.False(pop.isSpining);
    }
}
