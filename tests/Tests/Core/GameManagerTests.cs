/*
 * Checks the manager of the running game: the daily reset, regenerating lives, gains and spends of
 * the holdings, pop-up requests, the phone-task prompts, the board background and the prize-draw
 * canvas. A test starts a scene with CoreScene.Start, calls game.Manager, then reads the outcome
 * back from Prefs, MG_SaveManager, LD_Save, the log or the panel stack. The daily reset runs in
 * the first frame, so state it has to meet is written through beforeFirstFrame or left by an
 * earlier scene in the same data directory. Panels open only while frames run, so pop-up tests
 * make their requests first and call Frames before looking.
 */
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.PrizeDraw;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Core;

/// <summary>
/// The stores are reached through static members, so a test keeps its scene in a using and touches
/// Prefs, MG_SaveManager or LD_Save only while that scene is open.
/// </summary>
public class GameManagerTests
{
    /// <summary>
    /// With no reset time stored, the first frame counts as a new day: it stores the time, raises
    /// the task refresh flag and clears the day's prompts and counts.
    /// </summary>
    [Fact]
    public void The_first_run_resets_the_day()
    {
        using var game = CoreScene.Start();
        // The stored time is one frame of 1/60 s after T0, because the clock has already advanced
        // when the first frame checks the day.
        Assert.Equal(MG_DateText.ToText(CoreScene.T0.AddSeconds(1 / 60.0)), Prefs.GetString(MG_Manager.Key_ScratchTicketTime));
        Assert.Equal(20, MG_SaveManager.ScratchTickets);
        Assert.Equal(1, Prefs.GetInt(MG_Manager.Key_RefreshTask));
        // The default of -1 tells a stored 0 from a key that was never written, so the reset must
        // really write these keys.
        Assert.Equal(0, Prefs.GetInt(MG_Manager.Key_PhoneTaskSign, -1));
        foreach (var key in new[] { "PhoneTaskTip1", "PhoneTaskTip3", "PhoneTaskTip4", "PhoneTaskTip5" })
            Assert.Equal(0, Prefs.GetInt(key, -1));
        var record = LD_Save.Get_LD_Data();
        Assert.Equal(0, record.todayPlayDiceTime + record.todayPlayDiceCircle + record.todayWatchVideoTime
                        + record.scratchCount + record.wheelCount + record.slotsCount);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.NotNull(game.Manager.MG_Config);
    }

    /// <summary>
    /// A first run at 00:30, then a restart some hours later with a day's play recorded in between: 23 hours later is
    /// still the same calendar day and resets nothing; 24 hours later resets everything.
    /// </summary>
    [Theory]
    [InlineData(23, 4, false)]
    [InlineData(24, 4, true)]
    [InlineData(24, 5, true)]
    [InlineData(49, 0, true)]
    public void The_daily_reset_is_tied_to_24_hours_since_the_last_one(int hoursLater, int ticketsBefore, bool resets)
    {
        // Both scenes use this directory, which is how the second one finds what the first one
        // stored.
        using var device = new TempDir();
        // The first scene must be closed before the second starts, hence the inner block. Its own
        // first frame has already done a reset, so the values below stand for play after that
        // reset.
        using (var first = CoreScene.Start(dataDir: device.Path))
        {
            MG_SaveManager.ScratchTickets = ticketsBefore;
            Prefs.SetInt(MG_Manager.Key_RefreshTask, 0);
            Prefs.SetInt(MG_Manager.Key_PhoneTaskSign, 1);
            Prefs.SetInt(MG_Manager.Key_PhoneTaskTip6, 1);
            var d = LD_Save.Get_LD_Data();
            d.todayPlayDiceTime = 7; d.todayPlayDiceCircle = 2; d.todayWatchVideoTime = 1;
            d.scratchCount = 3; d.wheelCount = 4; d.slotsCount = 5; d.Ticket = 9;
            LD_Save.Save_LD_Data(d);
        }

        // The hours count from T0, so 23 lands on 23:30 of the same day, and exactly 24 already
        // counts as elapsed.
        using var second = CoreScene.Start(clock: CoreScene.T0.AddHours(hoursLater), dataDir: device.Path);
        var record = LD_Save.Get_LD_Data();
        // The reset tops up by 5 only when 4 tickets or fewer are left: 4 becomes 9, while 5 stays
        // 5. It does so once however long the absence: 49 hours turn 0 into 5, not 10.
        int expectedTickets = resets && ticketsBefore <= 4 ? ticketsBefore + 5 : ticketsBefore;
        Assert.Equal(expectedTickets, MG_SaveManager.ScratchTickets);
        Assert.Equal(resets ? 1 : 0, Prefs.GetInt(MG_Manager.Key_RefreshTask));
        Assert.Equal(resets ? 0 : 1, Prefs.GetInt(MG_Manager.Key_PhoneTaskSign));
        // PhoneTaskTip6 is not one of the daily prompts, so it stays set through a reset.
        Assert.Equal(1, Prefs.GetInt(MG_Manager.Key_PhoneTaskTip6));
        Assert.Equal(resets ? 0 : 7, record.todayPlayDiceTime);
        // Without a reset the five counts still add up to 15; the values differ so that a lost one
        // shows in the sum.
        Assert.Equal(resets ? 0 : 2 + 1 + 3 + 4 + 5, record.todayPlayDiceCircle + record.todayWatchVideoTime
                                                   + record.scratchCount + record.wheelCount + record.slotsCount);
        // Prize-draw tickets are a holding, not a count of the day, and outlive the reset.
        Assert.Equal(9, record.Ticket);
    }

    [Fact]
    public void An_unreadable_reset_time_counts_as_absent()
    {
        // The bad text must be in place before the first frame, which is when the time is read.
        // The refresh flag is put to 0, so finding 1 afterwards shows that the reset ran and that
        // the text did not stop it.
        using var game = CoreScene.Start(beforeFirstFrame: () =>
        {
            Prefs.SetString(MG_Manager.Key_ScratchTicketTime, "last tuesday");
            Prefs.SetInt(MG_Manager.Key_RefreshTask, 0);
        });
        Assert.Equal(1, Prefs.GetInt(MG_Manager.Key_RefreshTask));
    }

    /// <summary>Lives regenerate one per minute while the game was closed; the partial minute carries over.</summary>
    [Theory]
    [InlineData(28, 150, 30, 30, 30)]     // two lives credited; the reference moves to 30 s before now
    [InlineData(28, 59, 28, 59, 1)]       // nothing credited; the reference stays
    [InlineData(10, 60, 11, 0, 60)]
    [InlineData(30, 600, 30, 0, 60)]      // already full: the surplus is lost
    [InlineData(5, -120, 5, 0, 60)]       // the clock was set back: nothing is taken away
    public void Offline_regeneration(int lives, int secondsAway, int expectedLives, int referenceSecondsBeforeNow, int nextNeeded)
    {
        using var game = CoreScene.Start();
        var now = Clock.Now;
        MG_SaveManager.DiceLife = lives;
        MG_SaveManager.LastRevertEnergyDate = now.AddSeconds(-secondsAway);
        // Read back instead of reusing the assigned value, since the expected references are in
        // whole seconds while the clock carries a fraction from the first frame.
        var storedReference = MG_SaveManager.LastRevertEnergyDate;

        int result = game.Manager.Get_OfflineDiceLifeAndNextRevertTime(out int next);

        Assert.Equal(expectedLives, result);
        Assert.Equal(expectedLives, MG_SaveManager.DiceLife);
        Assert.Equal(nextNeeded, next);
        // Below a minute the reference must stay, or the seconds already waited would be lost: 59
        // s away leaves 1 s to go. After 150 s two lives use up 120 s, so the reference moves to
        // 30 s before now and 30 s remain. At full lives or with a clock set back it moves to now,
        // and a whole minute is needed.
        var expectedReference = secondsAway is >= 0 and < 60 ? storedReference : MG_DateText.ToSecond(now.AddSeconds(-referenceSecondsBeforeNow));
        Assert.Equal(expectedReference, MG_SaveManager.LastRevertEnergyDate);
    }

    /// <summary>
    /// Unlike the offline path, this one carries no remainder over: 61 s pass, yet the reference
    /// ends at now and not one second before it.
    /// </summary>
    [Fact]
    public void A_life_regenerated_in_play_moves_the_reference_to_now()
    {
        using var game = CoreScene.Start();
        MG_SaveManager.DiceLife = 29;
        game.Host.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(30, game.Manager.AddEnergyNatural(1));
        // 30 is the cap, so a second life is not added and the call returns 30 again.
        Assert.Equal(30, game.Manager.AddEnergyNatural(1));
        Assert.Equal(MG_DateText.ToSecond(Clock.Now), MG_SaveManager.LastRevertEnergyDate);
    }

    /// <summary>
    /// Amounts are hundredths, and the sign is dropped: -5 shows as 0.05. The smallest int is the
    /// hard case, because its magnitude 2147483648 does not fit an int and has to be taken in a
    /// wider type.
    /// </summary>
    [Theory]
    [InlineData(-5, "0.05")]
    [InlineData(0, "0.00")]
    [InlineData(7, "0.07")]
    [InlineData(42, "0.42")]
    [InlineData(100, "1.00")]
    [InlineData(250, "2.50")]
    [InlineData(123456, "1234.56")]
    [InlineData(int.MinValue, "21474836.48")]
    public void Cash_shows_two_decimals(int hundredths, string text)
    {
        // Formatting needs no game state, so no frame is run.
        using var game = CoreScene.Start(firstFrame: false);
        Assert.Equal(text, game.Manager.Get_CashShowText(hundredths));
    }

    /// <summary>
    /// Lives stop at 0, but the play count follows the request and not the lives actually taken.
    /// </summary>
    [Fact]
    public void Spending_a_life_at_zero_still_counts_the_play()
    {
        using var game = CoreScene.Start();
        MG_SaveManager.DiceLife = 0;
        game.Manager.Add_Save_DiceLife(-1);
        Assert.Equal(0, MG_SaveManager.DiceLife);
        Assert.Equal(1, MG_SaveManager.DiceTotalPlayTimes);
        // A gain leaves the play count alone; only a negative change counts as a play.
        game.Manager.Add_Save_DiceLife(3);
        Assert.Equal(1, MG_SaveManager.DiceTotalPlayTimes);
    }

    /// <summary>Gains play the two gain effects; spends and zero changes do not.</summary>
    [Theory]
    [InlineData("Gold", 0, false)]
    [InlineData("Gold", 5, true)]
    [InlineData("Gold", -5, false)]
    [InlineData("Cash", 1, true)]
    [InlineData("Diamond", 0, false)]
    [InlineData("Diamond", 2, true)]
    [InlineData("ScratchTicket", 1, true)]
    [InlineData("ScratchTicket", -1, false)]
    [InlineData("WheelTickets", 2, true)]
    [InlineData("Amazon", 1, true)]
    [InlineData("777", 1, true)]
    [InlineData("Fruits", 0, false)]
    public void Gains_play_the_effect(string holding, int value, bool effect)
    {
        using var game = CoreScene.Start();
        // The method is found by name, so the holding texts must match the ends of the Add_Save_
        // methods, which take a single int. After a rename GetMethod returns null and the row
        // fails here, not at compile time.
        typeof(MG_Manager).GetMethod("Add_Save_" + holding)!.Invoke(game.Manager, new object[] { value });
        Assert.Equal(effect, game.Manager.ps_effectL.IsPlaying);
        Assert.Equal(effect, game.Manager.ps_effectR.IsPlaying);
        // The burst on the first child has to follow its parent, so starting only the outer effect
        // is not enough.
        Assert.Equal(effect, game.Manager.ps_effectL.Owner.GetChild(0).GetComponent<ParticleBurst>()!.IsPlaying);
    }

    /// <summary>
    /// Gold stays between 0 and int.MaxValue: an overspend ends at 0, and adding 10 to the maximum
    /// leaves it there instead of wrapping to a negative number.
    /// </summary>
    [Fact]
    public void Gold_changes_are_logged_and_held_in_range()
    {
        using var game = CoreScene.Start();
        game.Manager.Add_Save_Gold(0);
        game.Manager.Add_Save_Gold(-20000);
        Assert.Equal(0, game.Manager.Get_Save_Gold());
        game.Manager.Add_Save_Gold(int.MaxValue);
        game.Manager.Add_Save_Gold(10);
        Assert.Equal(int.MaxValue, game.Manager.Get_Save_Gold());
        // The line carries the requested change behind a fixed plus sign, even when it is 0 or
        // larger than the gold held; hence the odd look of +-20000.
        Assert.Contains("get gold:+0", game.Lines(LogLevel.Info));
        Assert.Contains("get gold:+-20000", game.Lines(LogLevel.Info));
    }

    /// <summary>
    /// The play totals grow by the number of tickets spent, not by the number of calls: one call
    /// with -3 adds 3.
    /// </summary>
    [Fact]
    public void Spending_tickets_counts_the_plays()
    {
        using var game = CoreScene.Start();
        game.Manager.Add_Save_ScratchTicket(-3);
        game.Manager.Add_Save_ScratchTicket(4);
        // From the 20 of a new installation: 20 - 3 + 4 = 21. The gain of 4 leaves the play total
        // at 3.
        Assert.Equal(21, game.Manager.Get_Save_ScratchTicket());
        Assert.Equal(3, MG_SaveManager.ScratchTotalPlayTimes);
        game.Manager.Add_Save_WheelTickets(-2);
        Assert.Equal(13, game.Manager.Get_Save_WheelTickets());
        Assert.Equal(2, game.Manager.Get_Save_WheelTotalTimes());
        Assert.Equal(1, game.CountLines("Get MG_UIPanel Error : panel has not show.", LogLevel.Warning));
    }

    [Fact]
    public void Pop_up_requests_hand_over_their_values_and_open_their_pop()
    {
        using var game = CoreScene.Start();
        // The journal is static and may hold entries from before, so it is emptied before the
        // order of events is compared.
        ProbePanel.Journal.Clear();
        ProbePanel.Use(game.UI, (int)MG_PopPanelType.DoublePanel, "Double");
        ProbePanel.Use(game.UI, (int)MG_PopPanelType.ExtraRewardPanel, "Extra");

        // A request puts its values on the manager at once, while its pop opens in later frames.
        // The requests use separate fields, so several can wait together without overwriting one
        // another.
        game.Manager.Show_PopDoublePanel_Reward(MG_PopDoublePanel_RewardType.WheelTicket, 4);
        game.Manager.Show_SignRewardPanel_Reward(MG_PopRewardPanel_RewardType.SignCash, 300, 2.5f);
        ProbePanel.Use(game.UI, (int)MG_PopPanelType.Tips, "Tips");
        game.Manager.Show_PopTipsPanel("Hello", 1.5f);
        game.Manager.Show_PopCashPanel_Reward(777);

        Assert.Equal((MG_PopDoublePanel_RewardType.WheelTicket, 4), (game.Manager.MG_PopDoublePanel_Type, game.Manager.MG_PopDoublePanel_Num));
        Assert.Equal((MG_PopRewardPanel_RewardType.SignCash, 300, 2.5f),
            (game.Manager.MG_PopDiceReward_Type, game.Manager.MG_SignRewardNum, game.Manager.MG_SignRewardMutiple));
        Assert.Equal(("Hello", 1.5f), (game.Manager.str_Tips, game.Manager.time_Tips));
        Assert.Equal(777, game.Manager.MG_PopCashPanel_Num);

        // Changed after the request but before a frame has run: the path is looked up when the
        // request is served, so the new one is used.
        game.UI.Type_Path_Dic[(int)MG_PopPanelType.CashoutPanel] = "Tests/NoSuchPanel";

        game.Frames(30);
        // Pops open in the order they were asked for, and the one on top is paused before the next
        // enters. Tips has no pause entry, as nothing opened above it.
        Assert.Equal(new[]
        {
            "Double:Enter", "Double:Entered",
            "Double:Pause", "Extra:Enter", "Extra:Entered",
            "Extra:Pause", "Tips:Enter", "Tips:Entered",
        }, ProbePanel.Journal);
        // The cash-out pop has no template here: dropped with one line naming the path, nothing paused for it.
        Assert.Equal(1, game.CountLines("Tests/NoSuchPanel", LogLevel.Error));
        // A paused pop stays on the stack, so the three that opened are all still there.
        Assert.Equal(3, game.UI.Panel_Stack.Count);
    }

    /// <summary>
    /// Two counts reach their prompts in the same call. Both keys are set, but the second request
    /// for the same pop is turned down with a warning.
    /// </summary>
    [Fact]
    public void Two_prompts_at_once_open_the_phone_task_pop_once()
    {
        using var game = CoreScene.Start();
        ProbePanel.Journal.Clear();
        ProbePanel.Use(game.UI, (int)MG_PopPanelType.PhonePanel, "Phone");
        var d = LD_Save.Get_LD_Data();
        d.slotsCount = 15;
        d.scratchCount = 10;
        // Get_LD_Data hands out a copy, so the counts reach the manager only once they are saved.
        LD_Save.Save_LD_Data(d);

        game.Manager.ShowPhonePanel();
        game.Frames(20);

        Assert.Equal(1, Prefs.GetInt(MG_Manager.Key_PhoneTaskTip3));
        Assert.Equal(1, Prefs.GetInt(MG_Manager.Key_PhoneTaskTip1));
        Assert.Equal(0, Prefs.GetInt(MG_Manager.Key_PhoneTaskTip4));
        Assert.Equal(new[] { "Phone:Enter", "Phone:Entered" }, ProbePanel.Journal);
        Assert.Equal(1, game.CountLines("Show MG_PopPanel-17 Error : panel has showed.", LogLevel.Warning));

        // Each prompt comes once: the same counts later ask for nothing.
        game.UI.ClosePopPanelAsync(MG_PopPanelType.PhonePanel);
        // The pop has to be gone before the second call. Were it still open, a wrongly repeated
        // request would be refused and the journal would stay empty anyway.
        game.Frames(20);
        ProbePanel.Journal.Clear();
        game.Manager.ShowPhonePanel();
        game.Frames(20);
        Assert.Empty(ProbePanel.Journal);
    }

    /// <summary>
    /// A count sets its own prompt and not those of lower counts: 10 plays set PhoneTaskSign2 but
    /// leave PhoneTaskSign at 0, and 10 circles leave PhoneTaskTip6 at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "PhoneTaskSign")]
    [InlineData(10, 0, "PhoneTaskSign2")]
    [InlineData(0, 10, "PhoneTaskTip5")]
    [InlineData(0, 5, "PhoneTaskTip6")]
    public void Each_dice_prompt_sets_its_own_key(int dicePlays, int circles, string key)
    {
        using var game = CoreScene.Start();
        ProbePanel.Use(game.UI, (int)MG_PopPanelType.PhonePanel, "Phone");
        var d = LD_Save.Get_LD_Data();
        d.todayPlayDiceTime = dicePlays;
        d.todayPlayDiceCircle = circles;
        LD_Save.Save_LD_Data(d);
        game.Manager.ShowPhonePanel();
        // All seven keys are read, so a prompt set by mistake fails the row as well as a missing
        // one.
        foreach (var k in new[] { "PhoneTaskSign", "PhoneTaskSign2", "PhoneTaskTip1", "PhoneTaskTip3", "PhoneTaskTip4", "PhoneTaskTip5", "PhoneTaskTip6" })
            Assert.Equal(k == key ? 1 : 0, Prefs.GetInt(k));
        Assert.Single(game.UI.Panel_Stack);
    }

    /// <summary>
    /// The index picks the template by its number, and the loaded background is kept in
    /// MG_GamePanel_BG at that index, where later calls find it.
    /// </summary>
    [Fact]
    public void The_board_background_is_loaded_once_per_index()
    {
        using var game = CoreScene.Start();
        MG_SaveManager.CurrentBgIndex = 2;
        var bg = game.Manager.Get_GamePanelBg();
        Assert.NotNull(bg);
        Assert.Equal("MG_GamePanel_BG2", bg!.Name);
        Assert.Same(bg, game.Manager.Get_GamePanelBg());
        Assert.Same(bg, game.Manager.MG_GamePanel_BG[2]);

        MG_SaveManager.CurrentBgIndex = -1;   // stored as given; shows the first background
        Assert.Equal("MG_GamePanel_BG0", game.Manager.Get_GamePanelBg()!.Name);
    }

    /// <summary>
    /// Walks through three states in order: no canvas, a canvas without its main panel, and a
    /// complete one. The log counts are running totals, so the order of the steps matters.
    /// </summary>
    [Fact]
    public void The_prize_draw_canvas_is_shown_with_its_main_panel()
    {
        using var game = CoreScene.Start();
        Assert.Null(game.Manager.PhonePanel);
        Assert.Equal(1, game.CountLines(CoreScene.NoPrizeDraw, LogLevel.Error));
        // Without a canvas the call logs an error and returns instead of throwing.
        game.Manager.SetPhonePanel(true);
        Assert.Equal(1, game.CountLines("SetPhonePanel Error", LogLevel.Error));

        // A canvas without its main panel is shown, and the missing panel is told.
        var canvas = new SceneObject("LD_Canvas(Clone)");
        canvas.SetActive(false);
        game.Manager.PhonePanel = canvas;
        game.Manager.SetPhonePanel(true);
        Assert.True(canvas.ActiveSelf);
        Assert.Equal(1, game.CountLines("the prize-draw canvas has no main panel", LogLevel.Error));

        // With its main panel (below it, inactive as the shipped one is until shown), showing opens the panel: its
        // back button comes back.
        game.Manager.SetPhonePanel(false);
        var main = new SceneObject("LD_Main", canvas).AddComponent<MiniGameHub.PrizeDraw.LD_Main>();
        main.btn_back = TestScene.Button(main.Owner, "btn_back", 100, 100, 100, 100, () => { });
        // Hidden first, so that finding it active later can only come from the panel being opened.
        main.btn_back.Owner.SetActive(false);
        game.Manager.SetPhonePanel(true);
        Assert.True(canvas.ActiveSelf);
        Assert.True(main.btn_back.Owner.ActiveSelf);
        // Still the one line from the earlier step: a complete canvas logs nothing new.
        Assert.Equal(1, game.CountLines("the prize-draw canvas has no main panel", LogLevel.Error));
        game.Manager.SetPhonePanel(false);
        Assert.False(canvas.ActiveSelf);
    }

    [Fact]
    public void Pack_b_is_always_on_and_the_next_sign_day_counts_the_sign_ins()
    {
        using var game = CoreScene.Start(firstFrame: false);
        Assert.True(game.Manager.Get_Save_PackB());
        Assert.Equal(0, game.Manager.Get_Save_NextSignDay());
        // Writing the sign date is what counts a sign-in. The same moment written twice gives 2,
        // as no day is compared, so any extra write of this date moves the sign day on.
        MG_SaveManager.LastSignDate = Clock.Now;
        MG_SaveManager.LastSignDate = Clock.Now;
        Assert.Equal(2, game.Manager.Get_Save_NextSignDay());
    }
}
