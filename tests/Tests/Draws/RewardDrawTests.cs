/*
 * Checks the reward draws of the game manager (dice gifts and brick rewards, scratch cards, wheel
 * and slots) and the configuration lookups they rest on. Each test builds a DrawScene, sets the
 * saved values and configuration entries the draw reads, then scripts the random results in the
 * order the draw consumes them. Because an extra draw fails the test, the scripts pin down the
 * number and order of draws as well as the outcome. Results are read from return values, the
 * manager's hand-over fields, the saved values, the log and the pop-up queue. Random source and
 * saved values are static, so the scene comes first.
 */
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Draws;

/// <summary>
/// Lookups that turn the configuration and the player's cash into a bracket, a step, a brick map or
/// a wheel layout. None of these tests scripts a random result.
/// </summary>
public class BracketAndLookupTests
{
    /// <summary>
    /// Entry i + 1 is the inclusive top of bracket i, and cash above the last entry stays in the
    /// last bracket. With 0, 100, 500, cash 100 is still bracket 0, 101 is bracket 1 and 501 is
    /// bracket 2. A list with one entry or none has no bound to compare, so it gives bracket 0
    /// rather than an index that fails.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 100, 500 }, 0, 0)]
    [InlineData(new[] { 0, 100, 500 }, 100, 0)]
    [InlineData(new[] { 0, 100, 500 }, 101, 1)]
    [InlineData(new[] { 0, 100, 500 }, 500, 1)]
    [InlineData(new[] { 0, 100, 500 }, 501, 2)]
    [InlineData(new[] { 700, 100, 500 }, 50, 0)] // entry 0 is never compared
    [InlineData(new[] { 0 }, 99999, 0)]
    [InlineData(new int[0], 250, 0)]
    public void The_cash_bracket_is_found_by_inclusive_upper_bounds(int[] range, int cash, int bracket)
    {
        using var s = new DrawScene();
        s.Manager.MG_Config!.MG_Dice_CashRange = range.ToList();
        MG_SaveManager.Cash = cash;
        Assert.Equal(bracket, s.Manager.Get_Config_DiceRewardRangeIndex());
    }

    /// <summary>
    /// The step is needTargetStep of the entry for the current cash bracket, which the scene sets
    /// to 3 + bracket. Cash 101 is bracket 1, so 3 + 1 = 4.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(101, 4)]
    [InlineData(9999, 5)]
    public void The_gift_step_is_the_brackets(int cash, int step)
    {
        using var s = new DrawScene();
        MG_SaveManager.Cash = cash;
        Assert.Equal(step, s.Manager.Get_Config_NextGiftStep());
    }

    /// <summary>
    /// The scene already holds one entry per brick type, so the appended Gold entry is a seventh
    /// entry for six types. The lookup must neither throw on the repeated key nor let the later
    /// weight of 99 replace the first one.
    /// </summary>
    [Fact]
    public void A_repeated_brick_type_logs_the_error_and_the_first_entry_wins()
    {
        using var s = new DrawScene();
        var bricks = s.Manager.MG_Config!.MG_Dice_BricksConfigs;
        var later = new MG_Dice_BrickConfig { brickType = MG_Dice_BrickType.Gold, weight = 99 };
        bricks.Add(later);

        var map = s.Manager.Get_Config_DiceBrick();
        Assert.Equal(6, map.Count);
        // Indexing the list by the enum value works because the scene adds the bricks in enum
        // order.
        Assert.Same(bricks[(int)MG_Dice_BrickType.Gold], map[(int)MG_Dice_BrickType.Gold]);
        Assert.Contains("Get MG_DicBrickConfig Error : config repeat bricktype.", s.Host.LogLines(LogLevel.Error));
        // The map is built anew on each call, so a caller that keeps one does not share it with
        // later callers.
        Assert.NotSame(map, s.Manager.Get_Config_DiceBrick());
    }

    /// <summary>
    /// The two lists run in parallel: position i in both describes the same segment, in
    /// configuration order. The wheel draw returns an index in that same order, so sorting or
    /// filtering here would show the wrong prize.
    /// </summary>
    [Fact]
    public void The_wheel_layout_lists_types_and_amounts_in_order()
    {
        using var s = new DrawScene();
        var types = s.Manager.Get_Config_WheelReward(out var nums);
        Assert.Equal(new[] { MG_Wheel_RewardType.Gold, MG_Wheel_RewardType.Gold }, types);
        Assert.Equal(new[] { 500, 1000 }, nums);
    }
}

/// <summary>
/// Draws that start from the dice board. They leave type, amount and multiple in the
/// MG_PopDiceReward fields; gifts and brick rewards also queue the pop-up that shows them.
/// </summary>
public class DiceDrawTests
{
    /// <summary>
    /// The first draw is compared with the gold rate of 40 out of 40 + 60, and the second is the
    /// amount. The comparison is strict: 39.99 is gold, 40.0 is already cash, and the top value
    /// 100.0 must still land on cash. A gift draws no multiple, so the hand-over has to be set to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(39.99, MG_PopRewardPanel_RewardType.ExtraGold, 120)]
    [InlineData(40.0, MG_PopRewardPanel_RewardType.ExtraCash, 12)]
    [InlineData(100.0, MG_PopRewardPanel_RewardType.ExtraCash, 14)]
    public void A_gift_is_gold_below_the_gold_rate_and_cash_from_it_on(double r, MG_PopRewardPanel_RewardType kind, int amount)
    {
        using var s = new DrawScene();
        var script = s.Script(r, amount);
        s.Manager.Random_DiceOrExtraReward(MG_PopRewardPanel_RewardType.Extra);
        Assert.Equal(0, script.Remaining);
        Assert.Equal(kind, s.Manager.MG_PopDiceReward_Type);
        Assert.Equal(amount, s.Manager.MG_PopDiceReward_Num);
        Assert.Equal(1f, s.Manager.MG_PopDiceReward_Mutiple);
        Assert.Equal(new[] { MG_PopPanelType.ExtraRewardPanel }, s.Requested);
    }

    /// <summary>
    /// The first scripted value is the amount and the second is an index into the multiple list of
    /// that kind, not the multiple itself. For Gold at cash 0, amount 1050 lies in bracket 0's 1000
    /// to 1100 and pick 2 of 1, 2, 5 gives 5. Cash 600 moves to bracket 2, whose gold starts at
    /// 3000.
    /// </summary>
    [Theory]
    [InlineData(MG_PopRewardPanel_RewardType.Gold, 0, 1050, 2, 5f)]
    [InlineData(MG_PopRewardPanel_RewardType.Cash, 0, 22, 1, 3f)]
    [InlineData(MG_PopRewardPanel_RewardType.Gold, 600, 3000, 0, 1f)]
    [InlineData(MG_PopRewardPanel_RewardType.Cash, 101, 41, 0, 1.5f)]
    public void A_brick_reward_draws_the_amount_of_the_cash_bracket_then_a_multiple(MG_PopRewardPanel_RewardType kind, int cash, int amount, int pick, float multiple)
    {
        using var s = new DrawScene();
        MG_SaveManager.Cash = cash;
        var script = s.Script(amount, pick);
        s.Manager.Random_DiceOrExtraReward(kind);
        Assert.Equal(0, script.Remaining);
        Assert.Equal(kind, s.Manager.MG_PopDiceReward_Type);
        Assert.Equal(amount, s.Manager.MG_PopDiceReward_Num);
        Assert.Equal(multiple, s.Manager.MG_PopDiceReward_Mutiple);
        Assert.Equal(new[] { MG_PopPanelType.DiceRewardPanel }, s.Requested);
    }

    /// <summary>
    /// Kinds that are themselves the outcome of a draw or belong to another reward must pass
    /// through without effect. The 77 set beforehand shows that the hand-over amount is not
    /// overwritten.
    /// </summary>
    [Theory]
    [InlineData(MG_PopRewardPanel_RewardType.ExtraCash)]
    [InlineData(MG_PopRewardPanel_RewardType.SignGold)]
    public void Other_kinds_draw_nothing_and_open_nothing(MG_PopRewardPanel_RewardType kind)
    {
        using var s = new DrawScene();
        s.Script(); // any draw would fail the test
        s.Manager.MG_PopDiceReward_Num = 77;
        s.Manager.Random_DiceOrExtraReward(kind);
        Assert.Equal(77, s.Manager.MG_PopDiceReward_Num);
        Assert.Empty(s.Requested);
    }

    /// <summary>
    /// The rates 10, 30 and 60 split the total of 100 into no win below 10, gold from 10 up to but
    /// not including 40, and cash from 40 to 100 inclusive. On a win the next two draws are indexes
    /// into the pool and the multiple list: r 10.0 with pick 1 gives 5000 gold. On no win the gold
    /// flag is still true, so only the amount 0 tells a caller that nothing was won.
    /// </summary>
    [Theory]
    [InlineData(9.99, 0, true, 0, MG_PopRewardPanel_RewardType.ExtraGold)] // no win: hand-over untouched
    [InlineData(10.0, 1, true, 5000, MG_PopRewardPanel_RewardType.Gold)]
    [InlineData(39.99, 0, true, 500, MG_PopRewardPanel_RewardType.Gold)]
    [InlineData(40.0, 2, false, 100, MG_PopRewardPanel_RewardType.Cash)]
    [InlineData(100.0, 1, false, 25, MG_PopRewardPanel_RewardType.Cash)] // the inclusive top of the total is cash
    public void Dice_slots_split_the_rate_total_into_no_win_gold_and_cash(double r, int pick, bool isGold, int amount, MG_PopRewardPanel_RewardType handedOver)
    {
        using var s = new DrawScene();
        // Values that no winning row produces, so that the no-win row can prove both fields were
        // left alone.
        s.Manager.MG_PopDiceReward_Type = MG_PopRewardPanel_RewardType.ExtraGold;
        s.Manager.MG_PopDiceReward_Mutiple = 9f;
        // No win consumes one draw, a win three. The final 1 picks the second multiple, 1.5.
        var script = amount == 0 ? s.Script(r) : s.Script(r, pick, 1);
        int result = s.Manager.Random_DiceSlotsReward(out bool gold);
        Assert.Equal(0, script.Remaining);
        Assert.Equal(amount, result);
        Assert.Equal(isGold, gold);
        Assert.Equal(handedOver, s.Manager.MG_PopDiceReward_Type);
        Assert.Equal(amount == 0 ? 9f : 1.5f, s.Manager.MG_PopDiceReward_Mutiple);
        if (amount != 0) Assert.Equal(amount, s.Manager.MG_PopDiceReward_Num);
        // Unlike the brick rewards, this draw only hands the result over and requests no pop-up.
        Assert.Empty(s.Requested);
    }

    /// <summary>
    /// Two fallbacks. Without an entry for the bracket, nothing is drawn and no pop-up opens. With
    /// an empty multiple list, the reward is still paid at a multiple of 1.
    /// </summary>
    [Fact]
    public void A_missing_bracket_entry_or_an_empty_pool_logs_and_falls_back_instead_of_failing()
    {
        using var s = new DrawScene();
        s.Manager.MG_Config!.MG_Dice_SpecialPropsConfigs.RemoveAt(2);
        s.Manager.MG_Config.MG_Dice_JackpotConfigs[0].mutiplePool.Clear();
        // Cash 900 is above the last bound of 500, which selects bracket 2, the entry just
        // removed.
        MG_SaveManager.Cash = 900;
        s.Script();
        s.Manager.Random_DiceOrExtraReward(MG_PopRewardPanel_RewardType.Gold);
        Assert.Empty(s.Requested);
        Assert.Contains("Random MG_DiceReward Error : config has no entry for cash bracket 2.", s.Host.LogLines(LogLevel.Error));

        MG_SaveManager.Cash = 0;
        // 50.0 falls in the cash share and pick 0 takes 5 from the cash pool. A third draw would
        // fail the test, so the empty multiple list must not be drawn from.
        s.Script(50.0, 0);
        Assert.Equal(5, s.Manager.Random_DiceSlotsReward(out _));
        Assert.Equal(1f, s.Manager.MG_PopDiceReward_Mutiple);
        Assert.Contains("Random MG_DiceSlotsReward Error : mutiplePool is empty.", s.Host.LogLines(LogLevel.Error));
    }
}

/// <summary>
/// The scratch card draw keeps state between cards: ScratchedTimes counts cards since the last cash
/// card, and the drawn card is saved as well as returned.
/// </summary>
public class ScratchDrawTests
{
    /// <summary>
    /// Follows three cards in a row on one scene, because each depends on the count left by the one
    /// before. A gold card takes two draws (kind, amount), a cash card two (amount, then the next
    /// ScratchRewardCashAsTimeIndex), and a 777 card only one, as its amount is fixed at 1.
    /// </summary>
    [Fact]
    public void A_new_player_gets_gold_or_777_first_then_a_cash_card_and_the_count_restarts()
    {
        using var s = new DrawScene();
        s.Script(50, 350); // r 50 is past the 777 weight of 10: a gold card
        int first = s.Manager.Random_ScratchCardReward(out int kind1);
        Assert.Equal((MG_Manager.ScratchKindGold, 350), (kind1, first));
        Assert.Equal(1, MG_SaveManager.ScratchedTimes);

        // No kind is drawn for a due cash card. 35 is the amount and 3, from the entry's range of
        // 2 to 4, is stored for the next cash card.
        s.Script(35, 3);
        int second = s.Manager.Random_ScratchCardReward(out int kind2);
        Assert.Equal((MG_Manager.ScratchKindCash, 35), (kind2, second));
        Assert.Equal(0, MG_SaveManager.ScratchedTimes);
        Assert.Equal(3, MG_SaveManager.ScratchRewardCashAsTimeIndex);
        Assert.Equal((35, MG_Manager.ScratchKindCash), (MG_SaveManager.ScratchCardRewardNum, MG_SaveManager.ScratchCardRewardType));

        s.Script(5);
        Assert.Equal(1, s.Manager.Random_ScratchCardReward(out int kind3));
        Assert.Equal(MG_Manager.ScratchKind777, kind3);
        Assert.Equal(MG_Manager.ScratchKind777, MG_SaveManager.ScratchCardRewardType);
    }

    /// <summary>
    /// The entry chosen is the last one whose RnageCashStart is not above the player's cash: 999
    /// stays with the entry starting at 0, and 1000 already takes the next. Setting ScratchedTimes
    /// to 1 makes the card a due cash card, the kind that looks at this range.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 30)]
    [InlineData(999, 0, 30)]
    [InlineData(1000, 1, 3)]
    [InlineData(50000, 1, 3)]
    public void The_cash_card_takes_the_entry_whose_range_holds_the_players_cash(int cash, int entry, int amount)
    {
        using var s = new DrawScene();
        MG_SaveManager.Cash = cash;
        MG_SaveManager.ScratchedTimes = 1;
        var e = s.Manager.MG_Config!.MG_Scratch_Configs[entry];
        s.Script(amount, e.minScratchTimes);
        Assert.Equal(amount, s.Manager.Random_ScratchCardReward(out int kind));
        Assert.Equal(MG_Manager.ScratchKindCash, kind);
    }

    /// <summary>
    /// Gold and 777 cards choose their entry by the number of 777 tokens against RnageSssStart, not
    /// by cash. Here the starts are 10 and 50, so 3 tokens match neither and the lookup falls back
    /// to the last entry. Its 777 weight is 1, so r 50 is gold, and 550 fits only its gold range.
    /// </summary>
    [Fact]
    public void Cash_below_the_first_range_start_takes_the_last_entry()
    {
        using var s = new DrawScene();
        var list = s.Manager.MG_Config!.MG_Scratch_Configs;
        list[0].RnageSssStart = 10;
        MG_SaveManager.SpecialToken_777 = 3; // below the first start: the last entry (gold 500..600)
        s.Script(50, 550);
        Assert.Equal(550, s.Manager.Random_ScratchCardReward(out int kind));
        Assert.Equal(MG_Manager.ScratchKindGold, kind);
    }

    /// <summary>
    /// A due cash card that the allowance blocks is postponed, not lost. Gold cards are given
    /// meanwhile and the count keeps rising from 1 to 4, so being due must hold at or past the
    /// threshold and not just on the exact count.
    /// </summary>
    [Fact]
    public void A_cash_card_due_without_allowance_is_paid_on_the_first_card_after_the_allowance_returns()
    {
        using var s = new DrawScene();
        DrawScene.Allowance(0);
        MG_SaveManager.ScratchedTimes = 1; // the next card is the due cash card
        for (int i = 0; i < 3; i++)
        {
            s.Script(50, 320);
            s.Manager.Random_ScratchCardReward(out int kind);
            Assert.Equal(MG_Manager.ScratchKindGold, kind);
        }
        Assert.Equal(4, MG_SaveManager.ScratchedTimes);

        s.Host.Clock.Advance(TimeSpan.FromDays(1)); // a new day refills the allowance
        s.Script(33, 2);
        Assert.Equal(33, s.Manager.Random_ScratchCardReward(out int cashKind));
        Assert.Equal(MG_Manager.ScratchKindCash, cashKind);
        Assert.Equal(0, MG_SaveManager.ScratchedTimes);
    }

    /// <summary>
    /// With no entries the draw consumes no random value and saves no card, yet the card is still
    /// counted.
    /// </summary>
    [Fact]
    public void No_scratch_entry_logs_the_error_and_gives_kind_0_amount_1()
    {
        using var s = new DrawScene();
        s.Manager.MG_Config!.MG_Scratch_Configs.Clear();
        s.Script();
        Assert.Equal(1, s.Manager.Random_ScratchCardReward(out int kind));
        Assert.Equal(0, kind);
        Assert.Equal(1, MG_SaveManager.ScratchedTimes);
        Assert.Equal(-1, MG_SaveManager.ScratchCardRewardType); // nothing saved
        Assert.Contains("Random ScratchReward Error : cash is out of range.", s.Host.LogLines(LogLevel.Error));
    }
}

/// <summary>
/// The wheel draw returns an index into the configured segments. Its bands include their upper
/// bound, which the exact counts below pin down.
/// </summary>
public class WheelDrawTests
{
    /// <summary>
    /// Running each whole value from 0 to 19 once gives exact counts instead of a sample. The first
    /// segment wins while r is at most 10, which is 11 values (0 to 10), and the second keeps 11 to
    /// 19, which is 9.
    /// </summary>
    [Fact]
    public void With_two_eligible_weights_of_10_the_first_takes_the_shared_boundary_and_wins_11_of_20_values()
    {
        using var s = new DrawScene();
        var wins = new int[2];
        for (int r = 0; r < 20; r++)
        {
            s.Script(r);
            wins[s.Manager.Random_WheelReward()]++;
        }
        Assert.Equal(new[] { 11, 9 }, wins);
        s.Script(10);
        Assert.Equal(0, s.Manager.Random_WheelReward());
        s.Script(11);
        Assert.Equal(1, s.Manager.Random_WheelReward());
    }

    /// <summary>
    /// The cumulative bounds are 10, 20 and 30, each inclusive, but the values stop at 29. That
    /// gives 0 to 10, 11 to 20 and 21 to 29.
    /// </summary>
    [Fact]
    public void Three_segments_give_the_first_weight_plus_1_the_middle_its_weight_and_the_last_weight_minus_1()
    {
        using var s = new DrawScene();
        s.Manager.MG_Config!.MG_Wheel_Configs.Add(new MG_Wheel_Config { rewardType = MG_Wheel_RewardType.Scratch, rewardNum = 2, weight = 10 });
        var wins = new int[3];
        for (int r = 0; r < 30; r++)
        {
            s.Script(r);
            wins[s.Manager.Random_WheelReward()]++;
        }
        Assert.Equal(new[] { 11, 10, 9 }, wins);
    }

    /// <summary>
    /// The eligible weights add up to 0, so the draw is 0, and 0 still passes the inclusive test
    /// against a bound of 0. The result is 1, not 0, because indexes count the ineligible cash
    /// segment too.
    /// </summary>
    [Fact]
    public void When_the_only_eligible_segments_weigh_0_the_first_of_them_wins()
    {
        using var s = new DrawScene();
        var w = s.Manager.MG_Config!.MG_Wheel_Configs;
        w.Insert(0, new MG_Wheel_Config { rewardType = MG_Wheel_RewardType.Cash, rewardNum = 50, weight = 30, maxCanGetValue = 100 });
        w[1].weight = 0;
        w[2].weight = 0;
        MG_SaveManager.Cash = 100; // the cash segment is capped
        s.Script(0);
        Assert.Equal(1, s.Manager.Random_WheelReward());
        Assert.False(s.Manager.list_index_info[0].hasThis);
    }

    /// <summary>
    /// The tested segment sits at index 0, so r 0 picks it if it is eligible and otherwise falls to
    /// the gold segment at index 1. Caps are strict: cash 99 passes a cap of 100, and 100 does not.
    /// Amazon is measured by DiceToken.
    /// </summary>
    [Theory]
    [InlineData(MG_Wheel_RewardType.Cash, 100, 0, 30, false)]
    [InlineData(MG_Wheel_RewardType.Cash, 99, 0, 30, true)]
    [InlineData(MG_Wheel_RewardType.Cash, 99, 0, 0, false)]
    [InlineData(MG_Wheel_RewardType.Amazon, 0, 5, 30, false)]
    [InlineData(MG_Wheel_RewardType.Amazon, 0, 4, 30, true)]
    public void Cash_and_amazon_segments_are_eligible_below_their_cap_and_cash_only_with_allowance(MG_Wheel_RewardType type, int cash, int amazon, int allowance, bool eligible)
    {
        using var s = new DrawScene();
        s.Manager.MG_Config!.MG_Wheel_Configs.Insert(0, new MG_Wheel_Config { rewardType = type, rewardNum = 1, weight = 10, maxCanGetValue = type == MG_Wheel_RewardType.Cash ? 100 : 5 });
        MG_SaveManager.Cash = cash;
        MG_SaveManager.DiceToken = amazon;
        // Rows with 30 keep the allowance of the fresh scene.
        if (allowance < 30) DrawScene.Allowance(allowance);
        s.Script(0);
        Assert.Equal(eligible ? 0 : 1, s.Manager.Random_WheelReward());
        Assert.Equal(eligible, s.Manager.list_index_info[0].hasThis);
    }

    /// <summary>
    /// The forced index counts the coming spin from 1: after 4 spins the next is number 5, so the
    /// segment wins without a draw although cash 5000 is far over its cap of 50. One spin later the
    /// normal draw is back.
    /// </summary>
    [Fact]
    public void A_segment_forced_for_the_coming_spin_wins_even_when_not_eligible()
    {
        using var s = new DrawScene();
        s.Manager.MG_Config!.MG_Wheel_Configs.Add(new MG_Wheel_Config { rewardType = MG_Wheel_RewardType.Cash, rewardNum = 100, weight = 10, maxCanGetValue = 50, rewardThisWhereIndex = 5 });
        MG_SaveManager.Cash = 5000;
        MG_SaveManager.WheelTotalPlayTimes = 4;
        s.Script(); // no draw
        Assert.Equal(2, s.Manager.Random_WheelReward());

        MG_SaveManager.WheelTotalPlayTimes = 5;
        s.Script(3);
        Assert.Equal(0, s.Manager.Random_WheelReward());
    }

    /// <summary>
    /// The draw is spent before the wheel is found to have no winner. A caller has to test for -1
    /// before using the result as an index.
    /// </summary>
    [Fact]
    public void An_empty_wheel_spends_one_discarded_draw_logs_and_gives_minus_1()
    {
        using var s = new DrawScene();
        s.Manager.MG_Config!.MG_Wheel_Configs.Clear();
        var script = s.Script(0);
        Assert.Equal(-1, s.Manager.Random_WheelReward());
        Assert.Equal(0, script.Remaining);
        Assert.Contains("Random MG_Wheel Reward Error : no reward random.", s.Host.LogLines(LogLevel.Error));
    }
}

/// <summary>
/// The slots draw takes the stake and returns a type with its amount. One value selects the band;
/// gold, cash and diamond then draw a second value for the amount.
/// </summary>
public class SlotsDrawTests
{
    /// <summary>
    /// Builds a scene whose slots entries can be adjusted by type. The map holds the same objects
    /// as the configuration list, so a change made in tune reaches the draw. The play count is
    /// fixed at 3, so a test can force the current play by adding 3 to an entry.
    /// </summary>
    private static DrawScene Scene(Action<Dictionary<MG_Slots_RewardType, MG_Slots_Config>>? tune = null)
    {
        var s = new DrawScene();
        var map = s.Manager.MG_Config!.MG_Slots_Configs.ToDictionary(c => c.rewardType);
        tune?.Invoke(map);
        MG_SaveManager.SlotsTotalPlayTimes = 3;
        return s;
    }

    /// <summary>
    /// Forced plays are matched against SlotsTotalPlayTimes as it stands, whereas the wheel matches
    /// the count plus 1. No band is drawn, so the only scripted value is the multiple of the stake:
    /// 2000 x 1.5 = 3000 gold, and 1000 x 2.5 = 2500 diamonds.
    /// </summary>
    [Fact]
    public void A_play_forced_for_both_gold_and_cash_gives_gold_and_ignores_caps()
    {
        using var s = Scene(m =>
        {
            m[MG_Slots_RewardType.Gold].rewardThisWhereIndex.Add(3);
            m[MG_Slots_RewardType.Cash].rewardThisWhereIndex.Add(3);
            m[MG_Slots_RewardType.Diamond].rewardThisWhereIndex.Add(4);
        });
        s.Script(1.5);
        Assert.Equal(MG_Slots_RewardType.Gold, s.Manager.Random_SlotsReward(2000, out int gold));
        Assert.Equal(3000, gold);

        MG_SaveManager.SlotsTotalPlayTimes = 4;
        MG_SaveManager.Diamond = 5000; // above the diamond cap: a forced play still pays
        s.Script(2.5);
        Assert.Equal(MG_Slots_RewardType.Diamond, s.Manager.Random_SlotsReward(1000, out int diamonds));
        Assert.Equal(2500, diamonds);
    }

    /// <summary>
    /// Each band is 10 wide and excludes its upper bound, unlike the wheel: 9 is gold and 10 is
    /// already cash.
    /// </summary>
    [Theory]
    [InlineData(0, MG_Slots_RewardType.Gold)]
    [InlineData(9, MG_Slots_RewardType.Gold)]
    [InlineData(10, MG_Slots_RewardType.Cash)]
    [InlineData(20, MG_Slots_RewardType.Diamond)]
    [InlineData(30, MG_Slots_RewardType.Gift)]
    [InlineData(40, MG_Slots_RewardType.Cherry)]
    [InlineData(50, MG_Slots_RewardType.Orange)]
    [InlineData(60, MG_Slots_RewardType.Watermalen)]
    [InlineData(70, MG_Slots_RewardType.Null)] // the SSS band shows as Null
    [InlineData(80, MG_Slots_RewardType.Null)]
    [InlineData(90, MG_Slots_RewardType.SS_Other)]
    public void The_bands_follow_the_cumulative_weights_in_their_order(int r, MG_Slots_RewardType expected)
    {
        using var s = Scene();
        s.Script(r, expected == MG_Slots_RewardType.Cash ? 7 : 1.0);
        Assert.Equal(expected, s.Manager.Random_SlotsReward(1000, out int num));
        // Gold and diamonds pay the stake of 1000 times the drawn 1.0, cash pays the drawn amount
        // itself, and gift and fruits count as 1.
        int want = expected switch
        {
            MG_Slots_RewardType.Gold => 1000,
            MG_Slots_RewardType.Diamond => 1000,
            MG_Slots_RewardType.Cash => 7,
            MG_Slots_RewardType.Null or MG_Slots_RewardType.SS_Other => 0,
            _ => 1,
        };
        Assert.Equal(want, num);
    }

    /// <summary>
    /// Cash 1000 equals the cap of 1000, which closes both the cash and the gift band. The same r
    /// is then tested against the following bounds with no new draw: 10 is below the diamond bound
    /// of 30, and 30 is below the cherry bound of 50.
    /// </summary>
    [Theory]
    [InlineData(10, MG_Slots_RewardType.Diamond)] // capped cash passes r on
    [InlineData(30, MG_Slots_RewardType.Cherry)] // capped gift (cash) passes r on
    public void A_capped_band_passes_its_draw_to_the_next_band_whose_test_holds(int r, MG_Slots_RewardType expected)
    {
        using var s = Scene();
        MG_SaveManager.Cash = 1000;
        s.Script(r, 2.0);
        Assert.Equal(expected, s.Manager.Random_SlotsReward(1000, out _));
    }

    /// <summary>
    /// 35 lies in the gift band, and cash is under its cap, so only the spent allowance can push
    /// the draw on to Cherry.
    /// </summary>
    [Fact]
    public void Gift_needs_the_allowance_as_well()
    {
        using var s = Scene();
        DrawScene.Allowance(0);
        s.Script(35);
        Assert.Equal(MG_Slots_RewardType.Cherry, s.Manager.Random_SlotsReward(1000, out _));
    }

    /// <summary>
    /// With gold at 0 the other bands move down by 10, so the SSS and Null bands end at 80. Each
    /// capped band passes r on until one of those two takes it, so all values from 0 to 79 show as
    /// Null and pay 0, while 80 is the first value of SS_Other.
    /// </summary>
    [Fact]
    public void With_gold_at_weight_0_and_every_cap_reached_every_draw_below_c8_is_null()
    {
        using var s = Scene(m => m[MG_Slots_RewardType.Gold].weight = 0);
        MG_SaveManager.Cash = 1000;
        MG_SaveManager.Diamond = 1000;
        MG_SaveManager.SpecialToken_Fruits = 1000;
        for (int r = 0; r < 80; r++)
        {
            s.Script(r);
            Assert.Equal(MG_Slots_RewardType.Null, s.Manager.Random_SlotsReward(1000, out int num));
            Assert.Equal(0, num);
        }
        s.Script(80);
        Assert.Equal(MG_Slots_RewardType.SS_Other, s.Manager.Random_SlotsReward(1000, out _));
    }

    /// <summary>
    /// The entry is removed before the first draw because that draw builds the map, which later
    /// draws reuse. With cash gone, r 10 goes to Diamond instead of failing on a missing key.
    /// </summary>
    [Fact]
    public void The_slot_map_is_built_once_and_a_missing_type_is_logged_and_never_drawn()
    {
        using var s = Scene();
        s.Manager.MG_Config!.MG_Slots_Configs.RemoveAll(c => c.rewardType == MG_Slots_RewardType.Cash);
        s.Script(10, 2.0);
        Assert.Equal(MG_Slots_RewardType.Diamond, s.Manager.Random_SlotsReward(1000, out _));
        Assert.Contains("Random MG_SlotsReward Error : config has no entry for Cash; it is never drawn.", s.Host.LogLines(LogLevel.Error));
        var map = s.Manager.dic_type_slotsConfigs;
        s.Script(0, 1.0);
        s.Manager.Random_SlotsReward(1000, out _);
        Assert.Same(map, s.Manager.dic_type_slotsConfigs);
    }
}
