/*
 * Plays the dice slots pop by scripting its draws and stepping the game until the reels stop. A
 * spin from the button draws in a fixed order: first the reward kind, then either the reel symbols
 * of a loss or the pool picks of a win. Jackpot replaces the jackpot config so that this order
 * leads to a known result, and Spin swaps the shared Rng.Source only for the length of the click.
 * A loss leaves the pop open for another spin, while a win closes it and passes amount and
 * multiple to the dice reward pop, which pays.
 */
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Games.Dice;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Dice;

/// <summary>The dice slots pop: a free spin, then video spins; losing reels, a win handed to the dice reward pop.</summary>
public sealed class DiceSlotsPopTests
{
    /// <summary>
    /// Texture offsets of the reel symbols, so a reel draw of 3 is expected to stop at Table[3].
    /// </summary>
    private static readonly float[] Table = MG_PopPanel_DiceSlots.dic_name_offsetY.Select(kv => kv.Value).ToArray();

    private static MG_PopPanel_DiceSlots Open(DiceGame game)
    {
        game.Open(MG_PopPanelType.DiceSlotsPanel);
        return game.Pop<MG_PopPanel_DiceSlots>(MG_PopPanelType.DiceSlotsPanel);
    }

    /// <summary>One jackpot line for every cash bracket, so that the draw depends on the test alone.</summary>
    private static void Jackpot(DiceGame game, int goldAmount, int cashAmount, float multiple, float noRate = 10, float goldRate = 40, float cashRate = 50)
    {
        // The three rates are shares of 100. With the defaults, draws below 10 lose, the next 40
        // are gold and the last 50 are cash, so a draw of 20 wins gold and 90 wins cash. One-entry
        // pools make the pool picks of 0 the only choice.
        var j = new MG_Dice_JackpotConfig
        {
            noRewardRate = noRate, goldRewardRate = goldRate, cashRewardRate = cashRate,
            goldPool = new() { goldAmount }, cashPool = new() { cashAmount }, mutiplePool = new() { multiple },
        };
        var list = game.Manager.MG_Config!.MG_Dice_JackpotConfigs;
        for (int i = 0; i < list.Count; i++) list[i] = j;
    }

    private static float ReelY(Image img) => img.Material.MainTextureOffset.Y;

    private static void Spin(MG_PopPanel_DiceSlots pop, params double[] draws)
    {
        var previous = Rng.Source;
        Rng.Source = new ScriptedRandom(draws, previous);
        // The click makes its draws before it returns, so the source can be put back at once.
        try { pop.OnSpinButtonClick(); }
        finally { Rng.Source = previous; }
    }

    [Fact]
    public void Losing_reels_never_show_three_of_a_kind()
    {
        using var game = DiceGame.Start();
        var pop = Open(game);
        for (int a = 0; a < 10; a++)
            for (int b = 0; b < 10; b++)
            {
                // When the first two match, the third is drawn until it differs: script two more matches first.
                int c = a == b ? (a + 3) % 10 : a;
                // For a = b = 4 the script is 4, 4, 4, 4, 7: two third draws are refused and 7 is
                // taken. For a different pair c equals a, so two equal reels with another between
                // them still count as a loss.
                var draws = a == b ? new double[] { a, b, a, a, c } : new double[] { a, b, c };
                var previous = Rng.Source;
                // Remaining must reach 0 below, which proves that the refused matches were really
                // drawn and not skipped.
                Rng.Source = new ScriptedRandom(draws);
                pop.rewardNum = 0;
                try
                {
                    var spin = pop.StartSpin();
                    // One step runs the routine up to its first pause, by which point the end
                    // offsets are chosen; the reels need not turn.
                    spin.MoveNext();
                    Assert.Equal(0, ((ScriptedRandom)Rng.Source).Remaining);
                }
                finally { Rng.Source = previous; }
                Assert.Equal((Table[a], Table[b], Table[c]), (pop.endOffsetY_L, pop.endOffsetY_M, pop.endOffsetY_R));
                Assert.False(pop.endOffsetY_L == pop.endOffsetY_M && pop.endOffsetY_M == pop.endOffsetY_R);
                // The routine is abandoned after one step, so its sound is stopped by hand before
                // the next pair.
                pop.as_Spin?.Stop();
            }
    }

    [Fact]
    public void The_free_spin_loses_then_the_decline_fades_in_and_spins_need_a_video()
    {
        using var game = DiceGame.Start();
        Jackpot(game, 500, 5, 1f, noRate: 100, goldRate: 0, cashRate: 0);
        var pop = Open(game);
        foreach (var reel in new[] { pop.img_L, pop.img_M, pop.img_R }) Assert.Equal(0.948f, ReelY(reel));
        Assert.False(game.Host.IsShown("go_adicon"));
        Assert.True(game.Host.IsShown("NoAdSpin"));
        // No way out before the first spin has lost.
        game.Tap("MG_PopPanel_DiceSlots/text_nothanks");
        game.QueueIdle();
        Assert.Equal((int)MG_PopPanelType.DiceSlotsPanel, game.TopPopKey);

        // After the losing kind draw, the reels take 3 and 3, the third 3 is refused and 7 ends
        // the row.
        Spin(pop, 0.0, 3, 3, 3, 7);
        Assert.True(pop.isSpining);
        Assert.True(game.Host.IsShown("go_adicon"));
        Assert.Equal(new Vector3(26, 4, 0), pop.rect_spin.LocalPosition);
        // The reels stop one after another, left first, each after running a little past its symbol.
        float peak = 0;
        game.Host.FramesUntil(() =>
        {
            // Between spinTime_M and stop_M the reel runs past its symbol before it lands, so the
            // largest gap in that window is the overshoot.
            if (pop.timer >= pop.spinTime_M && !pop.stop_M) peak = Math.Max(peak, ReelY(pop.img_M) - Table[3]);
            return pop.stop_L && pop.stop_M && pop.stop_R;
        }, 400);
        Assert.InRange(peak, 0.02f, 0.023f);
        Assert.Equal((Table[3], Table[3], Table[7]), (ReelY(pop.img_L), ReelY(pop.img_M), ReelY(pop.img_R)));

        game.Host.FramesUntil(() => !pop.isSpining, 60);
        game.Host.Seconds(0.6);
        Assert.Equal(Color.White, pop.text_nothanks.Color);
        Assert.Equal((int)MG_PopPanelType.DiceSlotsPanel, game.TopPopKey);

        // The next spin is a video: skipped, nothing turns; watched, the reels turn again.
        game.Script("wait 2\ntap MG_PopPanel_DiceSlots/btn_Spin\nwait 0.1\nads skip\nwait 0.2");
        Assert.Equal("dice slots extra spin", MiniGameHub.Advertising.Ads._instance!.adDes);
        Assert.False(pop.isSpining);
        game.Script("wait 2.5\ntap MG_PopPanel_DiceSlots/btn_Spin\nwait 0.1\nads finish\nwait 0.2");
        Assert.True(pop.isSpining);
        game.Host.FramesUntil(() => !pop.isSpining, 400);

        // Set to false first, so the final check shows that declining is what gives the flag back.
        game.Manager.canChangeGame = false;
        game.Tap("MG_PopPanel_DiceSlots/text_nothanks");
        game.QueueIdle();
        Assert.Equal(-1, game.TopPopKey);
        Assert.True(game.Manager.canChangeGame);
    }

    [Theory]
    [InlineData(true, 5000, 1.5f, 0.748f, 7500)]
    [InlineData(false, 25, 2f, 0.048f, 50)]
    public void A_win_stops_all_reels_on_its_symbol_and_the_dice_reward_pop_pays_it(bool gold, int amount, float multiple, float symbol, int paid)
    {
        using var game = DiceGame.Start();
        Jackpot(game, gold ? amount : 10000, gold ? 5 : amount, multiple);
        game.Host.Seconds(2);
        var pop = Open(game);

        Spin(pop, gold ? 20.0 : 90.0, 0, 0);
        Assert.Equal(amount, pop.rewardNum);
        Assert.Equal(gold, pop.rewardIsGold);
        game.Host.FramesUntil(() => pop.stop_R, 400);
        Assert.Equal((symbol, symbol, symbol), (ReelY(pop.img_L), ReelY(pop.img_M), ReelY(pop.img_R)));

        game.Host.Seconds(0.6);
        game.QueueIdle();
        Assert.Equal((int)MG_PopPanelType.DiceRewardPanel, game.TopPopKey);
        Assert.False(game.Host.IsShown("MG_PopPanel_DiceSlots"));
        var reward = game.Pop<MG_PopPanel_DiceReward>(MG_PopPanelType.DiceRewardPanel);
        Assert.Equal(amount, reward._rewardNum);
        Assert.Equal(multiple, reward._rewardMutiple);

        int before = gold ? MG_SaveManager.Gold : MG_SaveManager.Cash;
        game.Script("tap MG_PopPanel_DiceReward/btn_Spin\nwait 0.1\nads finish\nwait 3");
        game.QueueIdle();
        Assert.Equal(before + paid, gold ? MG_SaveManager.Gold : MG_SaveManager.Cash);
        Assert.Equal(-1, game.TopPopKey);
    }

    [Fact]
    public void A_win_missing_from_the_reel_is_logged_and_the_spin_ends_at_once()
    {
        using var game = DiceGame.Start();
        // 1234 has no reel symbol, so the lookup of Gold1234 fails before the reels start, and
        // they keep their entry offset.
        Jackpot(game, 1234, 5, 1f);
        var pop = Open(game);

        Spin(pop, 20.0, 0, 0);

        Assert.Contains("Get MG_DiceSlotsRewardOffsetY Error : key is not exist in dict. key : Gold1234", game.Errors());
        Assert.False(pop.isSpining);
        game.Host.Seconds(3);
        foreach (var reel in new[] { pop.img_L, pop.img_M, pop.img_R }) Assert.Equal(0.948f, ReelY(reel));
        Assert.Equal((int)MG_PopPanelType.DiceSlotsPanel, game.TopPopKey);
    }

    [Fact]
    public void Pressing_the_spin_button_sinks_its_captions_and_releasing_lifts_them()
    {
        using var game = DiceGame.Start();
        var pop = Open(game);
        var world = pop.btn_Spin.Rect.Position;
        // World Y grows upwards while script coordinates count from the top, so Y is flipped.
        var at = $"{world.X} {Screen.Height - world.Y}";

        game.Script("press " + at);
        // Both captions drop from Y 31 to 10 while held and keep their X.
        Assert.Equal(new Vector3(0, 10, 0), pop.NoAdSpin.Rect.LocalPosition);
        Assert.Equal(new Vector3(-47, 10, 0), pop.go_adicon.Rect.LocalPosition);
        game.Script("release " + at);
        Assert.Equal(new Vector3(0, 31, 0), pop.NoAdSpin.Rect.LocalPosition);
        Assert.Equal(new Vector3(-47, 31, 0), pop.go_adicon.Rect.LocalPosition);
        // The press is still a click: the free spin has started.
        Assert.True(pop.needAd);
        Assert.True(pop.isSpining);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_reels_overshoot_alike_and_land_exactly_at_30_and_144_frames_a_second(int fps)
    {
        using var game = DiceGame.Start(frameTime: 1f / fps);
        Jackpot(game, 500, 5, 1f, noRate: 100, goldRate: 0, cashRate: 0);
        var pop = Open(game);
        Spin(pop, 0.0, 1, 6, 2);

        float peak = 0;
        double t = 0, stoppedL = 0;
        game.Host.FramesUntil(() =>
        {
            if (pop.timer >= pop.spinTime_L && !pop.stop_L) peak = Math.Max(peak, ReelY(pop.img_L) - Table[1]);
            // Zero means not yet stopped, so only the first frame with stop_L set is recorded.
            if (pop.stop_L && stoppedL == 0) stoppedL = t;
            t += game.Host.FrameTime;
            return pop.stop_L && pop.stop_M && pop.stop_R;
        }, 1000);
        Assert.InRange(peak, 0.0224f, 0.0226f);
        // The left reel stops after 75 sixtieths, 1.25 seconds. The margin is one and a half
        // frames: at 30 a second that allows 1.2 to 1.3.
        Assert.InRange(stoppedL, 75 / 60.0 - 1.5 / fps, 75 / 60.0 + 1.5 / fps);
        Assert.Equal((Table[1], Table[6], Table[2]), (ReelY(pop.img_L), ReelY(pop.img_M), ReelY(pop.img_R)));
    }
}
