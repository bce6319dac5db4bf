/*
 * Plays the slot machine headless through its real buttons and checks what the player would see
 * together with what is saved. A test opens its own game with SlotsGame.Start, usually fixes the
 * outcome with Only, then taps, runs QA scripts or advances frames before asserting. Spin, or a
 * tap followed by SpinEnds, carries a spin through the reels' stops until the pop-up queue is
 * idle, and only then are pops and payouts read. The save store, the running ad and Rng.Source are
 * reached through statics, so a test that swaps the random source must put the previous one back
 * in a finally block.
 */
using System.Numerics;
using MiniGameHub.Advertising;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Games.Slots;
using MiniGameHub.Popups;
using MiniGameHub.PrizeDraw;
using MiniGameHub.UI;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Slots;

/// <summary>The slot machine: bets, paid and free spins, the reels' stops, the payouts, the lock and the fruit counter.</summary>
public sealed class SlotMachineTests
{
    private static readonly MG_Slots_RewardType SSS = MG_Slots_RewardType.SSS;

    /// <summary>
    /// The rows sit on the edges of the rule. 4999 gold is one short of the 5000 that x5 costs, so
    /// the tap leaves x1, while 5000 covers it exactly. With 9999 the first tap reaches x5 and the
    /// second wraps, because the following bet costs more. With 100000 five taps climb to x100,
    /// which costs all of it, and the sixth wraps.
    /// </summary>
    [Theory]
    [InlineData(4999, 1, "x1")]
    [InlineData(5000, 1, "x5")]
    [InlineData(9999, 2, "x1")]
    [InlineData(100000, 5, "x100")]
    [InlineData(100000, 6, "x1")]
    public void The_bet_button_steps_while_the_gold_covers_the_next_bet_and_wraps_after_x100(int gold, int taps, string shown)
    {
        using var game = SlotsGame.Start(gold);
        Assert.Equal("x1", game.Host.TextOf("text_X10"));
        for (int i = 0; i < taps; i++) game.Tap("btn_addMutiple");
        Assert.Equal(shown, game.Host.TextOf("text_X10"));
        // Dropping the leading "x" gives the multiple, and one multiple is worth 1000 gold, so
        // "x5" must mean a bet of 5000.
        Assert.Equal(int.Parse(shown[1..]) * 1000, game.Panel.Bet);
    }

    [Fact]
    public void A_paid_spin_takes_its_bet_at_once_and_a_spend_below_the_bet_falls_back_to_x1()
    {
        using var game = SlotsGame.Start(10000);
        // With no win possible, the gold moves only by the bet and by the script's gifts, so the
        // balances below can be exact.
        game.Only(MG_Slots_RewardType.Null);
        game.Tap("btn_addMutiple");
        Assert.Equal("x5", game.Host.TextOf("text_X10"));

        game.Tap("btn_Spin");
        Assert.Equal(5000, MG_SaveManager.Gold);
        Assert.Equal("5000", game.Host.TextOf("text_Gold"));
        Assert.Equal(1, MG_SaveManager.SlotsTotalPlayTimes);
        Assert.Equal(1, LD_Save.Get_LD_Data().slotsCount);
        Assert.False(game.Manager.canChangeGame);
        // The bet button works during a spin; the running spin keeps its bet.
        game.Tap("btn_addMutiple");
        // The spend left 5000 gold. From x5 the next bet is not covered, so this tap wraps to x1;
        // from x1 the 5000 still covers x5, so the second tap climbs back.
        Assert.Equal("x1", game.Host.TextOf("text_X10"));
        game.Tap("btn_addMutiple");
        Assert.Equal("x5", game.Host.TextOf("text_X10"));
        // The spin's own stake is kept in spinBet, apart from the selectable Bet, so changing the
        // button in mid-spin cannot alter what the running spin was played for.
        Assert.Equal(5000, game.Panel.spinBet);
        game.SpinEnds();
        Assert.True(game.Manager.canChangeGame);
        Assert.Equal("x5", game.Host.TextOf("text_X10"));

        // One gold short of the bet: the next redraw of the spin button (any gold change here) falls back to x1.
        game.Script("give gold -1");
        Assert.Equal("x1", game.Host.TextOf("text_X10"));
        Assert.Equal(1000, game.Panel.Bet);
        Assert.True(game.Host.IsShown("SpinObj"));
        Assert.False(game.Host.IsShown("go_ad"));

        // Under one base bet the spin button offers a video instead.
        game.Script("give gold -4000");
        // The balance is now 10000 - 5000 - 1 - 4000 = 999, one gold under the smallest bet.
        Assert.True(game.Host.IsShown("go_ad"));
        Assert.False(game.Host.IsShown("SpinObj"));
        Assert.True(game.Panel.needAd);
    }

    [Fact]
    public void Gold_changes_redraw_the_spin_button_only_while_the_slot_machine_is_the_current_game()
    {
        using var game = SlotsGame.Start(10000);
        game.Tap("btn_addMutiple");
        game.Tap("btn_Dice");
        game.Script("give gold -6000");
        // The balance is 4000, too little for x5, yet the label is stale because the dice board is
        // the current game. The widget's value is read straight from the panel here, and going
        // back to the slot machine is what redraws it.
        Assert.Equal("x5", game.Panel.text_X10.Value);
        Assert.False(game.Panel.needAd);
        game.Tap("btn_Slots");
        Assert.Equal("x1", game.Panel.text_X10.Value);

        // Gold taken behind the button's back (no redraw) is never overdrawn: the tap redraws the bet instead.
        game.Tap("btn_addMutiple");
        Assert.Equal("x1", game.Panel.text_X10.Value);
        MG_SaveManager.Gold = 3000;
        // Index 1 is the step after x1, a bet of 5000. Setting the two values directly, gold 3000
        // and this index, triggers no redraw and so builds a state that the buttons alone would
        // have corrected.
        game.Panel.mutiplesIndex = 1;
        game.Tap("btn_Spin");
        Assert.False(game.Panel.isSpining);
        Assert.Equal(3000, MG_SaveManager.Gold);
        Assert.Equal("x1", game.Panel.text_X10.Value);
        game.Script("give gold 1000");
        // 3000 + 1000 - 3500 leaves 500 gold, which is under one base bet, so the redraw turns the
        // button into the video offer.
        game.Script("give gold -3500");
        Assert.True(game.Panel.needAd);
        Assert.True(game.Host.IsShown("go_ad"));
    }

    [Fact]
    public void With_999_gold_a_watched_video_spins_free_with_a_bet_of_1000_for_the_draw()
    {
        using var game = SlotsGame.Start(999);
        game.Only(MG_Slots_RewardType.Gold, factor: 1f);
        Assert.True(game.Host.IsShown("go_ad"));

        game.Script("wait 2\ntap btn_Spin\nwait 0.1\nads skip\nwait 0.3");
        Assert.Equal("slots adSpin", Ads._instance!.adDes);
        // A skipped video must leave no trace: no spin runs and no play is counted. The same
        // button then has to offer a video again for the second attempt.
        Assert.False(game.Panel.isSpining);
        Assert.Equal(0, MG_SaveManager.SlotsTotalPlayTimes);

        game.Script("wait 2\ntap btn_Spin\nwait 0.1\nads finish\nwait 0.1");
        Assert.True(game.Panel.isSpining);
        Assert.Equal(0, game.Panel.clickTime);
        // The draw multiplies its factor by the bet. Factor 1 gives 1000 only if the free spin
        // counts as a 1000 bet, since the 999 gold held would give less.
        Assert.Equal(1000, game.Panel.rewardNum);
        Assert.Equal(999, MG_SaveManager.Gold);
        Assert.Equal(1, MG_SaveManager.SlotsTotalPlayTimes);
        game.SpinEnds();
        // The gold is still 999 after the reels stop because the win is only offered in the double
        // pop; nothing is credited until the player takes it there.
        Assert.Equal(999, MG_SaveManager.Gold);
        // A free spin adds to SlotsTotalPlayTimes but not to slotsCount, whereas a paid spin
        // raises both.
        Assert.Equal(0, LD_Save.Get_LD_Data().slotsCount);
        Assert.Equal((int)MG_PopPanelType.DoublePanel, game.TopPopKey);
        Assert.Equal(1000, game.Manager.MG_PopDoublePanel_Num);
    }

    /// <summary>
    /// Gold and diamonds are the factor times the 1000 bet: 1.234 draws 1234 and offers 1230. The
    /// 1239 row tells rounding down from rounding to nearest, which would give 1240. Fruits must
    /// skip this step, or a single cherry would round down to 0.
    /// </summary>
    [Theory]
    [InlineData(MG_Slots_RewardType.Gold, 1.234f, 1234, MG_PopDoublePanel_RewardType.Gold, 1230)]
    [InlineData(MG_Slots_RewardType.Diamond, 1.239f, 1239, MG_PopDoublePanel_RewardType.Diamond, 1230)]
    [InlineData(MG_Slots_RewardType.Cherry, 1f, 1, MG_PopDoublePanel_RewardType.Cherry, 1)]
    [InlineData(MG_Slots_RewardType.Orange, 1f, 1, MG_PopDoublePanel_RewardType.Orange, 1)]
    [InlineData(MG_Slots_RewardType.Watermalen, 1f, 1, MG_PopDoublePanel_RewardType.Watermalen, 1)]
    public void Gold_and_diamonds_are_paid_rounded_down_to_tens_and_fruits_as_drawn_through_the_double_pop(
        MG_Slots_RewardType type, float factor, int drawn, MG_PopDoublePanel_RewardType popType, int offered)
    {
        using var game = SlotsGame.Start(10000);
        game.Only(type, factor);
        game.Tap("btn_Spin");
        Assert.Equal(type, game.Panel.rewardType);
        // rewardNum keeps the raw draw, known as soon as the button is tapped; the rounded amount
        // appears only in what the pop offers.
        Assert.Equal(drawn, game.Panel.rewardNum);
        // Nothing is offered before the reels have stopped.
        game.Host.Seconds(1.5);
        // A key of -1 means no pop is open. After 1.5 seconds the left reel has landed, but the
        // middle one needs about 1.75 and the right one about 2.25.
        Assert.Equal(-1, game.TopPopKey);
        game.SpinEnds();

        var sym = SlotsGame.Offset(type);
        Assert.Equal(new[] { sym, sym, sym }, game.Offsets());
        Assert.Equal((int)MG_PopPanelType.DoublePanel, game.TopPopKey);
        var pop = game.Pop<MG_PopPanel_Double>(MG_PopPanelType.DoublePanel);
        Assert.Equal(popType, pop.rewardType);
        Assert.Equal(offered, game.Manager.MG_PopDoublePanel_Num);
    }

    [Fact]
    public void A_cash_win_is_handed_unrounded_to_the_cash_out_pop_and_a_gift_to_the_extra_reward_pop()
    {
        using var game = SlotsGame.Start(10000);
        game.Only(MG_Slots_RewardType.Cash);
        int cash0 = MG_SaveManager.Cash;
        // Amounts of 5 to 10 hundredths: the draw's 7 is paid as 7, not rounded to tens.
        var previous = Rng.Source;
        Rng.Source = new ScriptedRandom(new double[] { 0, 7 }, previous);
        try { game.Tap("btn_Spin"); }
        finally { Rng.Source = previous; }
        Assert.Equal(7, game.Panel.rewardNum);
        game.SpinEnds();
        var cash = SlotsGame.Offset(MG_Slots_RewardType.Cash);
        Assert.Equal(new[] { cash, cash, cash }, game.Offsets());
        Assert.Equal((int)MG_PopPanelType.CashoutPanel, game.TopPopKey);
        // Cash is stored in hundredths, so 7 reads as $0.07. The wallet is credited only after the
        // pop's video has finished, which is why the balance is compared after the script below.
        Assert.Equal("$0.07", game.Host.TextOf("MG_PopPanel_Cashout/text_cashNum"));
        game.Script("wait 1\ntap MG_PopPanel_Cashout/btn_savewallet\nwait 0.1\nads finish\nwait 2");
        Assert.Equal("getSlots  cash", Ads._instance!.adDes);
        Assert.Equal(cash0 + 7, MG_SaveManager.Cash);
        Assert.Equal(-1, game.TopPopKey);

        // The outcome can be changed within one game because Only also sets dic_type_slotsConfigs
        // to null, so the next spin does not go on using the table built for cash.
        game.Only(MG_Slots_RewardType.Gift);
        game.Spin();
        Assert.Equal((int)MG_PopPanelType.ExtraRewardPanel, game.TopPopKey);
        Assert.True(game.Host.IsShown("MG_PopPanel_ExtraReward"));
    }

    [Theory]
    [InlineData(MG_Slots_RewardType.Null)]
    [InlineData(MG_Slots_RewardType.SS_Other)]
    [InlineData(MG_Slots_RewardType.SSS)]
    public void No_win_pays_nothing_and_gives_the_machine_back(MG_Slots_RewardType type)
    {
        using var game = SlotsGame.Start(10000);
        game.Only(type);
        game.Spin();
        // SSS carries all the weight in its row but still has to come out as Null, while the other
        // two types are reported as drawn.
        Assert.Equal(type == SSS ? MG_Slots_RewardType.Null : type, game.Panel.rewardType);
        Assert.Equal(-1, game.TopPopKey);
        Assert.Equal(9000, MG_SaveManager.Gold);
        Assert.True(game.Manager.canChangeGame);
        game.Tap("btn_Dice");
        Assert.Equal((int)MG_GamePanelType.DicePanel, MG_SaveManager.Current_GamePanel);
    }

    [Fact]
    public void No_win_never_shows_three_equal_symbols_and_two_sevens_show_a_miss_on_the_right()
    {
        using var game = SlotsGame.Start();
        var panel = game.Panel;
        var previous = Rng.Source;
        var seen = new HashSet<(int, int)>();
        try
        {
            // ChooseEndSymbols is called directly, with no spin, so thousands of draws cost no
            // frames. Each seed is repeatable, and the first assertion names the one that failed.
            for (int seed = 1; seed <= 3000; seed++)
            {
                Rng.Source = new SeededRandom(seed);
                panel.ChooseEndSymbols(MG_Slots_RewardType.Null);
                var (l, m, r) = (panel.reels[0].endIndex, panel.reels[1].endIndex, panel.reels[2].endIndex);
                Assert.False(l == m && m == r, $"seed {seed}: three of symbol {l}");
                seen.Add((0, l));
                seen.Add((1, m));
                seen.Add((2, r));

                panel.ChooseEndSymbols(MG_Slots_RewardType.SS_Other);
                Assert.Equal(MG_GamePanel_Slots.SssIndex, panel.reels[0].endIndex);
                Assert.Equal(MG_GamePanel_Slots.SssIndex, panel.reels[1].endIndex);
                Assert.NotEqual(MG_GamePanel_Slots.SssIndex, panel.reels[2].endIndex);
                Assert.InRange(panel.reels[2].endIndex, 0, 7);
            }
            // Every reel can show every symbol when nothing is won.
            Assert.Equal(24, seen.Count);

            // Two equal draws on the left: the right reel is drawn again until it differs.
            Rng.Source = new ScriptedRandom(new double[] { 3, 3, 3, 3, 5 });
            panel.ChooseEndSymbols(MG_Slots_RewardType.Null);
            // The five values are used up as left 3, middle 3, then right 3 and 3 refused and 5
            // accepted. Zero remaining shows that both refusals really drew again.
            Assert.Equal(0, ((ScriptedRandom)Rng.Source).Remaining);
            Assert.Equal((3, 3, 5), (panel.reels[0].endIndex, panel.reels[1].endIndex, panel.reels[2].endIndex));
        }
        finally { Rng.Source = previous; }
    }

    [Fact]
    public void The_fifth_spin_locks_for_a_minute_a_video_lifts_it_and_reentry_does_not_lock_again()
    {
        using var game = SlotsGame.Start(100000);
        game.Only(MG_Slots_RewardType.Null);
        for (int i = 1; i <= 4; i++)
        {
            game.Spin();
            Assert.False(game.Panel.isLocked, "locked after spin " + i);
        }
        game.Spin();
        Assert.True(game.Panel.isLocked);
        Assert.True(game.Host.IsShown("go_lock"));
        Assert.True(game.Host.IsShown("SpeedObj"));
        Assert.False(game.Host.IsShown("SpinObj"));
        Assert.Equal("Unlock after 01:00", game.Host.TextOf("text_Locktime"));
        // The play total at which the lock was set is saved with it. It stays at 5 after the
        // video, and coming back with the same total must not start a second lock.
        Assert.Equal(5, MG_SaveManager.SlotsLockPlayTimeIndex);
        game.Host.Seconds(1);
        Assert.Equal("Unlock after 00:59", game.Host.TextOf("text_Locktime"));
        Assert.Equal("Unlock after 00:59", game.Host.TextOf("text_LockClock"));

        // Locked, the spin button asks for the unlock video and spins nothing.
        game.Script("tap btn_Spin\nwait 0.1");
        Assert.Equal("slots unlock", Ads._instance!.adDes);
        Assert.Equal(5, MG_SaveManager.SlotsTotalPlayTimes);
        game.Script("ads finish\nwait 0.2");
        Assert.False(game.Panel.isLocked);
        Assert.False(game.Host.IsShown("go_lock"));
        Assert.True(game.Host.IsShown("SpinObj"));

        // Leaving and coming back within the minute does not lock again, and the machine spins.
        game.Tap("btn_Dice");
        game.Host.Seconds(0.5);
        game.Tap("btn_Slots");
        game.Host.Seconds(0.5);
        Assert.False(game.Panel.isLocked);
        // The sixth play checks that passing the fifth does not make every later spin lock.
        game.Spin();
        Assert.Equal(6, MG_SaveManager.SlotsTotalPlayTimes);
        Assert.False(game.Panel.isLocked);
    }

    [Fact]
    public void A_lock_survives_a_restart_for_what_is_left_of_its_minute_and_ends_by_itself()
    {
        using var dir = new TempDir("mgh-slots-");
        DateTime lockedAt;
        // Four plays are put on record before the game boots, so one spin is the fifth and locks.
        // This game must be disposed before the next one opens the same data folder.
        using (var game = SlotsGame.Start(100000, dataDir: dir.Path, beforeBoot: () => MG_SaveManager.SlotsTotalPlayTimes = 4))
        {
            game.Only(MG_Slots_RewardType.Null);
            game.Spin();
            Assert.True(game.Panel.isLocked);
            lockedAt = MG_SaveManager.SlotsLockDate;
        }
        using (var again = SlotsGame.Start(100000, dataDir: dir.Path, enter: false))
        {
            // The clock is moved before the slot machine is entered, so the time left is worked
            // out from the saved lock date: 60 - 20 = 40 seconds. Starting with enter off leaves
            // room for this step.
            again.Host.Clock.SetLocal(lockedAt.AddSeconds(20));
            again.Enter();
            Assert.True(again.Panel.isLocked);
            Assert.Equal("Unlock after 00:40", again.Host.TextOf("text_Locktime"));
            again.Host.Seconds(40.2);
            Assert.False(again.Panel.isLocked);
            Assert.False(again.Host.IsShown("go_lock"));
            Assert.True(again.Host.IsShown("SpinObj"));
        }
        // A clock set back: Core/MinuteLockTests.
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_reels_overshoot_alike_and_land_exactly_on_their_symbols_at_any_frame_rate(int fps)
    {
        using var game = SlotsGame.Start(10000, frameTime: 1f / fps);
        game.Only(MG_Slots_RewardType.Null);
        var previous = Rng.Source;
        Rng.Source = new ScriptedRandom(new double[] { 0, 5, 0, 4, 7 }, previous);
        try { game.Tap("btn_Spin"); }
        finally { Rng.Source = previous; }
        var panel = game.Panel;
        // The scripted values leave symbols 5, 0 and 4 on the reels, all different, so each reel's
        // landing can be told apart in the offsets and log lines below.
        Assert.Equal(new[] { 5, 0, 4 }, panel.reels.Select(r => r.endIndex));

        var peak = new float[3];
        var stoppedAt = new double[3];
        double t = 0;
        var reels = new[] { panel.img_L, panel.img_M, panel.img_R };
        var source = panel.as_Spin;
        Assert.True(source is { IsPlaying: true, Loop: true });
        var blur = game.Host.Find("img_L_Blur0")!;
        bool blurred = false;
        // The condition doubles as a probe: each time it is checked it samples the blur, the
        // overshoot and the stop times, and it ends the run once all three reels have stopped.
        game.Host.FramesUntil(() =>
        {
            if (panel.timer > 0.5f && panel.timer < 1.5f) blurred |= blur.ActiveInHierarchy;
            for (int i = 0; i < 3; i++)
            {
                var reel = panel.reels[i];
                // A zero in stoppedAt means the stop has not been seen yet, so only the first
                // sighting is stamped.
                if (reel.stop) { if (stoppedAt[i] == 0) stoppedAt[i] = t; continue; }
                // Before spinTime the reel is still scrolling and its distance from the end offset
                // says nothing about overshoot, so the peak is taken only from then until the
                // stop.
                if (panel.timer >= reel.spinTime) peak[i] = Math.Max(peak[i], reels[i].Material.MainTextureOffset.Y - reel.endOffsetY);
            }
            t += game.Host.FrameTime;
            return panel.reels.All(r => r.stop);
        }, 1000);

        Assert.Equal(new[] { SlotsGame.Offset(MG_Slots_RewardType.Gold), SlotsGame.Offset(MG_Slots_RewardType.Gift), SlotsGame.Offset(MG_Slots_RewardType.Cherry) }, game.Offsets());
        foreach (var p in peak) Assert.InRange(p, 0.0224f, 0.0226f);
        // 60 steps of scrolling plus 15 of overshoot and settle for the left reel, 30 steps more for each next one.
        double[] expected = { 75 / 60.0, 105 / 60.0, 135 / 60.0 };
        // The left reel is due at 1.25 seconds, the middle at 1.75 and the right at 2.25. The
        // margin is one and a half frames, 0.05 seconds at 30 fps, since a stop can only be seen
        // on a frame.
        for (int i = 0; i < 3; i++) Assert.InRange(stoppedAt[i], expected[i] - 1.5 / fps, expected[i] + 1.5 / fps);
        // The reels blur past while they scroll, and stand sharp.
        Assert.True(blurred);
        Assert.False(blur.ActiveInHierarchy);
        // The spin sound loops until the last reel settles.
        Assert.False(source!.IsPlaying);
        Assert.Contains("Slots reel L stops at offset 0.69 (Gold)", game.Host.LogLines(LogLevel.Info));
        Assert.Contains("Slots reel M stops at offset 0.065 (Gift)", game.Host.LogLines(LogLevel.Info));
        Assert.Contains("Slots reel R stops at offset 0.56 (Cherry)", game.Host.LogLines(LogLevel.Info));
    }

    [Fact]
    public void During_a_spin_the_hub_refuses_game_switches_and_the_spin_button_only_clicks()
    {
        using var game = SlotsGame.Start(10000);
        game.Only(MG_Slots_RewardType.Null);
        game.Tap("btn_Spin");
        game.Tap("btn_Spin");
        // The second tap fell within the running spin: one play and one bet of 1000 show that it
        // started and charged nothing.
        Assert.Equal(1, MG_SaveManager.SlotsTotalPlayTimes);
        Assert.Equal(9000, MG_SaveManager.Gold);
        // SPIN looks unavailable while the reels turn, and available again once they stand.
        Assert.True(game.Panel.btn_Spin.LooksDisabled);
        game.Tap("btn_Dice");
        Assert.Equal((int)MG_GamePanelType.SlotsPanel, MG_SaveManager.Current_GamePanel);
        game.SpinEnds();
        Assert.False(game.Panel.btn_Spin.LooksDisabled);
        game.Tap("btn_Dice");
        Assert.Equal((int)MG_GamePanelType.DicePanel, MG_SaveManager.Current_GamePanel);
    }

    [Theory]
    // Seconds between entering the slot machine on a fresh start and the change: the delay must not depend on it.
    [InlineData(0.0)]
    [InlineData(0.35)]
    [InlineData(0.8)]
    [InlineData(1.25)]
    [InlineData(2.9)]
    public void The_fruit_counter_is_a_landing_spot_and_shows_a_change_one_and_a_half_seconds_late(double after)
    {
        using var game = SlotsGame.Start(10000);
        game.Host.Seconds(after);
        var spot = game.Panel.text_FruitNum.Rect;
        var menu = game.UI.MenuPanel!;
        foreach (var kind in new[] { MG_MenuFlyTarget.Cherry, MG_MenuFlyTarget.Orange, MG_MenuFlyTarget.Watermalen })
            Assert.Same(spot, menu.dic_flytarget_transform[(int)kind]);

        game.Script("give fruits 3");
        // The two waits bracket the delay: nothing after 1.4 seconds, the new count by 1.6. The
        // same bounds hold for each start offset, so the delay has to run from the change itself
        // and not from a timer begun on entry.
        game.Host.Seconds(1.4);
        Assert.Equal("0", game.Host.TextOf("text_FruitNum"));
        game.Host.Seconds(0.2);
        Assert.Equal("3", game.Host.TextOf("text_FruitNum"));

        // A first fruit win pays three without a video; the fruits fly to the counter, which then shows them.
        game.Only(MG_Slots_RewardType.Cherry);
        game.Spin();
        game.Script("wait 0.6\ntap MG_PopPanel_Double/btn_AD\nwait 0.1");
        // Three fruits from the script and three from the win. They are saved at once, while the
        // label waits for the flight and its delay.
        Assert.Equal(6, MG_SaveManager.SpecialToken_Fruits);
        Assert.Equal(spot.Position, game.Manager.MG_Fly.TargetPos);
        game.Host.Seconds(3);
        Assert.Equal("6", game.Host.TextOf("text_FruitNum"));
    }

    [Fact]
    public void Pressing_the_spin_button_sinks_its_captions_and_pulls_the_lever()
    {
        using var game = SlotsGame.Start(10000);
        game.Only(MG_Slots_RewardType.Null);
        var panel = game.Panel;
        var world = panel.btn_Spin.Rect.Position;
        // Canvas positions count y upwards and QA scripts count it down from the top, hence the
        // subtraction from the screen height.
        var at = $"{world.X} {Screen.Height - world.Y}";

        game.Script("press " + at);
        // The three captions drop from y 31 to y 10 while held and keep their x. The spin itself
        // waits for the release, so isSpining must still be false here.
        Assert.Equal(new Vector3(-47, 10, 0), panel.SpeedObj.Rect.LocalPosition);
        Assert.Equal(new Vector3(9, 10, 0), panel.SpinObj.Rect.LocalPosition);
        Assert.Equal(new Vector3(-50, 10, 0), panel.go_ad.Rect.LocalPosition);
        Assert.True(panel.rect_Lever!.LocalScale.Y < 1);
        Assert.False(panel.isSpining);
        game.Script("release " + at);
        Assert.Equal(new Vector3(-47, 31, 0), panel.SpeedObj.Rect.LocalPosition);
        Assert.Equal(new Vector3(9, 31, 0), panel.SpinObj.Rect.LocalPosition);
        Assert.Equal(new Vector3(-50, 31, 0), panel.go_ad.Rect.LocalPosition);
        Assert.Equal(1f, panel.rect_Lever.LocalScale.Y);
        Assert.True(panel.isSpining);
    }

    /// <summary>
    /// The reels land: a winning line flashes (and stays lit until the next spin); a cash line or the machine's special token (the
    /// diamond) also bursts with a fanfare; a miss shows neither.
    /// </summary>
    [Theory]
    [InlineData(MG_Slots_RewardType.Gold, true, false)]
    [InlineData(MG_Slots_RewardType.Cash, true, true)]
    [InlineData(MG_Slots_RewardType.Diamond, true, true)]
    [InlineData(MG_Slots_RewardType.Null, false, false)]
    public void A_winning_line_flashes_as_the_reels_land_and_a_big_win_bursts(MG_Slots_RewardType type, bool line, bool big)
    {
        using var game = SlotsGame.Start(10000);
        game.Only(type);
        var burst = game.Manager.ps_BigWin!;
        game.Tap("btn_Spin");
        bool flashed = false, burst_ = false;
        // Both signs are collected over the whole spin, because a flash may be dark or a burst
        // over on the last frame. It also makes the false rows strict: one lit frame on a miss
        // fails the test.
        game.Host.FramesUntil(() =>
        {
            flashed |= game.Host.IsShown("go_WinLine");
            burst_ |= burst.IsPlaying;
            return !game.Panel.isSpining;
        }, 2000);
        Assert.Equal(line, flashed);
        Assert.Equal(big, burst_);
    }
}
