/*
 * Drives the daily sign-in through a headless game: a test picks the clock and the saved state,
 * signs from the hub's board with or without the video, and checks the board, the reward pop and
 * the save. The helper class at the top holds the shared steps. SignToday must come before
 * Collect, because a sign-in is counted at once while its reward is paid only when the reward pop
 * is collected. In between, the owed reward sits in Prefs, which the restart tests rely on.
 * Balances are read through static members, so those tests copy them into locals before the next
 * game starts.
 */
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Popups;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Popups;

/// <summary>The game at the hub, on a chosen day and data folder, once the first rewarded video has loaded.</summary>
public sealed class SignGame : GameFixture
{
    private SignGame(TestHost host) : base(host) { }

    /// <summary>
    /// The arguments go straight on to StartAtHub. Giving the folder of an earlier game continues
    /// from that game's save.
    /// </summary>
    public static SignGame Start(DateTime? clock = null, string? dataDir = null, Action? beforeBoot = null) =>
        new(StartAtHub(beforeBoot, clock: clock, dataDir: dataDir, settle: host => host.Seconds(1)));

    public MG_PopPanel_Sign Sign => Pop<MG_PopPanel_Sign>(MG_PopPanelType.SignPanel);

    /// <summary>
    /// The index counts from zero, so Cell(0) is the cell titled Day1. It also matches the position
    /// of that day's character in the saved sign state.
    /// </summary>
    public MG_PopPanel_Sign_Day Cell(int k) => Sign.list_alldays[k];

    /// <summary>Opens the sign-in from the hub's calendar button and waits for its entry.</summary>
    public void OpenSign()
    {
        // This is the hub's button. The board has one of the same name, so the tests reach that
        // one through the path MG_PopPanel_Sign/btn_Sign.
        Tap("btn_Sign");
        QueueIdle();
    }

    /// <summary>Signs today with the video (watched to its end) or without it, and waits for the reward's pop.</summary>
    public void SignToday(bool withVideo)
    {
        OpenSign();
        if (withVideo)
        {
            Tap("MG_PopPanel_Sign/btn_Sign");
            Script("ads finish\nwait 0.1");
        }
        else Tap("MG_PopPanel_Sign/btn_Nothanks");
        QueueIdle();
    }

    /// <summary>
    /// Collects the reward pop in front (the extra reward pop or the double pop) and waits for it to close and for the
    /// icons to land (the flight's layer takes the taps while it runs).
    /// </summary>
    public void Collect()
    {
        // Chooses the button by the pop in front and treats a pop of another kind as the extra
        // reward pop. No video is finished after btn_AD, and the ticket tests expect exactly the
        // amount shown on the double pop.
        if (TopPopKey == (int)MG_PopPanelType.DoublePanel) Tap("MG_PopPanel_Double/btn_AD");
        else Tap("MG_PopPanel_ExtraReward/btn_Get");
        QueueIdle();
        Host.FramesUntil(() => !Manager.MG_Fly.IsFlying, FrameLimit);
    }

    public bool RedPoint => UI.MenuPanel!.go_signRP.ActiveSelf;
}

/// <summary>The daily sign-in through the hub: the cycle, the cells, the payouts and the reward owed across a restart.</summary>
public sealed class SignPopTests
{
    private static readonly DateTime Morning = new(2026, 3, 14, 10, 0, 0);

    /// <summary>
    /// With the video the first day pays three times its gold, 2000 x 3 = 6000, and without it
    /// 2000. The state string has one character per cycle day: it becomes 1 after a video and stays
    /// 0 without one, so it records how a day was signed and not whether it was.
    /// </summary>
    [Theory]
    [InlineData(true, 6000, "1000000")]
    [InlineData(false, 2000, "0000000")]
    public void A_new_players_first_sign_in_pays_the_first_days_gold_and_closes_signing_for_the_day(bool withVideo, int paid, string state)
    {
        using var game = SignGame.Start(Morning);
        int gold0 = MG_SaveManager.Gold;
        Assert.True(game.RedPoint);

        game.OpenSign();
        Assert.Equal("Day1", game.Cell(0).text_day!.Value);
        Assert.Equal("2000", game.Cell(0).text_rewardNum!.Value);
        Assert.Same(game.Cell(0).SignToday, game.Cell(0).img_bg!.Sprite);
        Assert.Equal("?", game.Cell(1).text_rewardNum!.Value);
        Assert.Same(game.Cell(1).SingTomorrow, game.Cell(1).img_bg!.Sprite);
        Assert.Equal("2000", game.Cell(2).text_rewardNum!.Value);

        if (withVideo)
        {
            game.Tap("MG_PopPanel_Sign/btn_Sign");
            game.Script("ads finish\nwait 0.1");
        }
        else game.Tap("MG_PopPanel_Sign/btn_Nothanks");
        game.QueueIdle();

        // The sign-in is counted at once; the gold comes with the extra reward pop's collect.
        Assert.Equal((int)MG_PopPanelType.ExtraRewardPanel, game.TopPopKey);
        // LastSignDay is a running count of sign-ins, not a date or a position in the cycle; the
        // ticket test below takes it to 8.
        Assert.Equal((1, state), (MG_SaveManager.LastSignDay, MG_SaveManager.SignState));
        Assert.False(game.RedPoint);
        Assert.Equal("2000", game.Host.TextOf("MG_PopPanel_ExtraReward/text_rewardNum"));
        Assert.Equal(withVideo ? "x3" : "x1", game.Host.TextOf("MG_PopPanel_ExtraReward/text_rewardMutiple"));
        Assert.Equal(gold0, MG_SaveManager.Gold);
        // This key marks the reward as owed from the sign-in until the collect. It lets a game
        // that ended in between offer the reward again, so it must go when the reward is paid, or
        // the next start would pay twice.
        Assert.True(Prefs.HasKey(MG_Manager.Key_PendingSignReward));

        game.Collect();
        Assert.Equal(gold0 + paid, MG_SaveManager.Gold);
        Assert.False(Prefs.HasKey(MG_Manager.Key_PendingSignReward));
        Assert.Equal(1, Prefs.GetInt(MG_SaveManager.Key_LastSignDay, -1));
    }

    [Fact]
    public void Reopened_the_same_day_the_board_shows_the_signed_day_and_the_button_only_tells_so()
    {
        using var game = SignGame.Start(Morning);
        game.SignToday(withVideo: true);
        game.Collect();
        int gold = MG_SaveManager.Gold;

        game.OpenSign();
        // Signed today, the sign button looks unavailable, though a tap on it still says why.
        Assert.True(game.Sign.btn_Sign.LooksDisabled);
        Assert.Equal("6000", game.Cell(0).text_rewardNum!.Value);
        Assert.Same(game.Cell(0).SignFinish, game.Cell(0).img_bg!.Sprite);
        Assert.Same(game.Cell(1).SingTomorrow, game.Cell(1).img_bg!.Sprite);
        Assert.Equal("?", game.Cell(1).text_rewardNum!.Value);

        game.Tap("MG_PopPanel_Sign/btn_Sign");
        // The tip is read after a short wait, before the queue is left to run on, because it
        // closes itself and its text would then be gone.
        game.Host.Frames(40);
        Assert.Equal(MG_PopPanel_Sign.SignedTodayTip, game.Host.TextOf("MG_PopPanel_Tips/text_content"));
        game.QueueIdle();
        Assert.False(game.Host.IsShown("MG_PopPanel_Sign"));
        // The tip closes itself after a second; nothing more was signed or paid, and no reward pop followed.
        game.Host.FramesUntil(() => game.UI.Panel_Stack.Count == 0, 90);
        Assert.Empty(game.UI.Panel_Stack);
        Assert.Equal((1, "1000000", gold), (MG_SaveManager.LastSignDay, MG_SaveManager.SignState, MG_SaveManager.Gold));

        // Without the video the pop just closes.
        game.OpenSign();
        game.Tap("MG_PopPanel_Sign/btn_Nothanks");
        game.QueueIdle();
        Assert.Empty(game.UI.Panel_Stack);
        Assert.Equal(1, MG_SaveManager.LastSignDay);
    }

    [Fact]
    public void Skipped_calendar_days_do_not_skip_cycle_days()
    {
        using var game = SignGame.Start(Morning);
        game.SignToday(withVideo: false);
        game.Collect();
        int cash0 = MG_SaveManager.Cash;

        // Four days pass after the first sign-in, yet the cell to sign next is the second and not
        // the fifth: the cycle moves on by sign-ins, not by the calendar.
        game.Host.Clock.Advance(TimeSpan.FromDays(4));
        game.UI.UpdateSignRP();
        Assert.True(game.RedPoint);
        game.OpenSign();
        Assert.Same(game.Cell(0).SignFinish, game.Cell(0).img_bg!.Sprite);
        Assert.Equal("2000", game.Cell(0).text_rewardNum!.Value);
        Assert.Same(game.Cell(1).SignToday, game.Cell(1).img_bg!.Sprite);
        Assert.Equal("?", game.Cell(1).text_rewardNum!.Value);

        // The second cycle day: 1.00 of cash without the video.
        game.Tap("MG_PopPanel_Sign/btn_Nothanks");
        game.QueueIdle();
        Assert.Equal("$1.00", game.Host.TextOf("MG_PopPanel_ExtraReward/text_rewardCashNum"));
        game.Collect();
        // Cash is kept in hundredths, so the $1.00 on the pop adds 100.
        Assert.Equal(cash0 + 100, MG_SaveManager.Cash);
        Assert.Equal((2, "0000000"), (MG_SaveManager.LastSignDay, MG_SaveManager.SignState));

        game.Host.Clock.Advance(TimeSpan.FromDays(1));
        game.OpenSign();
        Assert.Equal("1.00", game.Cell(1).text_rewardNum!.Value);
    }

    /// <summary>
    /// Seven days are already signed, so the eighth sign-in starts again at the first cell and
    /// overwrites the character left there by the last cycle: 1011011 stays as it is with the video
    /// and becomes 0011011 without it. The video pays 5 tickets instead of 1.
    /// </summary>
    [Theory]
    [InlineData(true, 5, "1011011")]
    [InlineData(false, 1, "0011011")]
    public void From_the_eighth_sign_in_every_day_pays_scratch_tickets_through_the_double_pop(bool withVideo, int tickets, string state)
    {
        using var game = SignGame.Start(Morning, beforeBoot: () =>
        {
            Prefs.SetInt(MG_SaveManager.Key_LastSignDay, 7);
            Prefs.SetString(MG_SaveManager.Key_SignState, "1011011");
            Prefs.SetString(MG_SaveManager.Key_LastSignDate, "2026-03-13 09:00:00");
        });
        int tickets0 = MG_SaveManager.ScratchTickets;
        game.OpenSign();
        var ticketIcon = game.Sign.sp_scratchTicket;
        // The state still holds ones from the cycle before, but they must not show: a new cycle
        // begins with the amounts of the whole board hidden.
        for (int k = 0; k < 7; k++)
        {
            Assert.Equal("?", game.Cell(k).text_rewardNum!.Value);
            if (k < 6) Assert.Same(ticketIcon, game.Cell(k).img_rewardIcon!.Sprite);
        }
        // The seventh cell keeps its own gift.
        Assert.Equal(MG_PopPanel_Sign_Day.SeventhCellName, game.Cell(6).Owner.Name);
        Assert.NotSame(ticketIcon, game.Cell(6).img_rewardIcon!.Sprite);
        Assert.NotNull(game.Cell(6).img_rewardIcon!.Sprite);
        Assert.Same(game.Cell(0).SignToday, game.Cell(0).img_bg!.Sprite);

        if (withVideo)
        {
            game.Tap("MG_PopPanel_Sign/btn_Sign");
            game.Script("ads finish\nwait 0.1");
        }
        else game.Tap("MG_PopPanel_Sign/btn_Nothanks");
        game.QueueIdle();
        Assert.Equal((int)MG_PopPanelType.DoublePanel, game.TopPopKey);
        Assert.Equal(tickets.ToString(), game.Host.TextOf("MG_PopPanel_Double/text_ReawrdNum"));
        game.Collect();
        Assert.Equal(tickets0 + tickets, MG_SaveManager.ScratchTickets);
        Assert.Equal((8, state), (MG_SaveManager.LastSignDay, MG_SaveManager.SignState));

        // The next day the first cell shows how it was signed.
        game.Host.Clock.Advance(TimeSpan.FromDays(1));
        game.OpenSign();
        Assert.Equal(tickets.ToString(), game.Cell(0).text_rewardNum!.Value);
        Assert.Same(game.Cell(1).SignToday, game.Cell(1).img_bg!.Sprite);
    }

    /// <summary>
    /// A new day is decided by the calendar date and not by 24 hours having passed: two minutes
    /// carry the clock over midnight, and signing opens again.
    /// </summary>
    [Fact]
    public void Signing_at_23_59_leaves_signing_open_again_at_00_01()
    {
        using var game = SignGame.Start(new DateTime(2026, 12, 24, 23, 59, 0));
        game.SignToday(withVideo: false);
        game.Collect();
        // Get_Save_WetherSign tells whether signing is open, so false means that today is already
        // signed.
        Assert.False(game.Manager.Get_Save_WetherSign());

        game.Host.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.True(game.Manager.Get_Save_WetherSign());
        game.SignToday(withVideo: false);
        Assert.Equal("$1.00", game.Host.TextOf("MG_PopPanel_ExtraReward/text_rewardCashNum"));
        game.Collect();
        Assert.Equal(2, MG_SaveManager.LastSignDay);
    }

    /// <summary>
    /// The first number is the count of sign-ins before the run, and the rows pay into three
    /// balances: 0 gives gold, 2000 x 3 = 6000; 1 gives cash, where 100 hundredths become 150 with
    /// the video; 9 gives 5 tickets through the double pop.
    /// </summary>
    [Theory]
    [InlineData(0, "1000000", "2000", "6000", "6000")]
    [InlineData(1, "0000000", "100", "$1.50", "1.50")]
    [InlineData(9, "1111111", "5", "5", "5")]
    public void A_reward_left_unpaid_when_the_game_ended_is_offered_again_at_the_next_start(int signed, string state, string shownAmount,
        string paidText, string cellText)
    {
        using var dir = new TempDir();
        int gold, cash, tickets;
        // The block ends the first game before the next one opens the same folder. The saved
        // values are planted only here, so the later runs read what this one left behind.
        using (var game = SignGame.Start(Morning, dir.Path, () =>
               {
                   Prefs.SetInt(MG_SaveManager.Key_LastSignDay, signed);
                   Prefs.SetString(MG_SaveManager.Key_SignState, state);
                   Prefs.SetString(MG_SaveManager.Key_LastSignDate, "2026-03-13 09:00:00");
               }))
        {
            (gold, cash, tickets) = (MG_SaveManager.Gold, MG_SaveManager.Cash, MG_SaveManager.ScratchTickets);
            game.SignToday(withVideo: true);
            // The game ends with the reward on screen, not collected.
            Assert.NotEmpty(game.UI.Panel_Stack);
        }

        using (var again = SignGame.Start(Morning.AddHours(1), dir.Path))
        {
            again.QueueIdle();
            Assert.Contains(again.Host.LogLines(LogLevel.Info), l => l.StartsWith("Sign MG_PendingReward : offering", StringComparison.Ordinal));
            int key = signed <= 6 ? (int)MG_PopPanelType.ExtraRewardPanel : (int)MG_PopPanelType.DoublePanel;
            Assert.Equal(key, again.TopPopKey);
            string amount = signed == 0 ? "MG_PopPanel_ExtraReward/text_rewardNum"
                : signed == 1 ? "MG_PopPanel_ExtraReward/text_rewardCashNum" : "MG_PopPanel_Double/text_ReawrdNum";
            // The gold row reads the base amount, since the extra reward pop shows its multiplier
            // apart, while the cash row reads the final $1.50.
            Assert.Equal(signed == 1 ? paidText : shownAmount, again.Host.TextOf(amount));
            // The day stays signed: the sign-in is not counted twice.
            Assert.False(again.Manager.Get_Save_WetherSign());
            Assert.Equal(signed + 1, MG_SaveManager.LastSignDay);

            again.Collect();
            Assert.Equal(signed == 0 ? gold + 6000 : gold, MG_SaveManager.Gold);
            Assert.Equal(signed == 1 ? cash + 150 : cash, MG_SaveManager.Cash);
            Assert.Equal(signed == 9 ? tickets + 5 : tickets, MG_SaveManager.ScratchTickets);
            Assert.False(Prefs.HasKey(MG_Manager.Key_PendingSignReward));

            again.OpenSign();
            // The count before the sign-in is also the zero-based place of the day just signed,
            // which CycleDay turns into a cell index.
            Assert.Equal(cellText, again.Cell(MG_PopPanel_Sign.CycleDay(signed)).text_rewardNum!.Value);
        }

        // Paid once: the run after that offers nothing.
        using (var third = SignGame.Start(Morning.AddHours(2), dir.Path))
        {
            third.QueueIdle();
            Assert.Empty(third.UI.Panel_Stack);
            Assert.Equal(signed == 0 ? gold + 6000 : gold, MG_SaveManager.Gold);
        }
    }

    [Fact]
    public void Giving_the_sign_in_reward_up_still_counts_the_day_and_owes_nothing()
    {
        using var dir = new TempDir();
        int gold;
        using (var game = SignGame.Start(Morning, dir.Path))
        {
            gold = MG_SaveManager.Gold;
            game.SignToday(withVideo: false);
            game.Host.Seconds(2.5);
            // The result of the skip command that follows is ignored, so the step holds whether or
            // not an interstitial came up.
            game.Tap("MG_PopPanel_ExtraReward/btn_Giveup");
            // An interstitial may run first; closing it ends the give-up.
            game.Host.Script("ads skip", out _);
            game.Host.Seconds(0.5);
            game.QueueIdle();
            Assert.Empty(game.UI.Panel_Stack);
            Assert.False(Prefs.HasKey(MG_Manager.Key_PendingSignReward));
            Assert.Equal((gold, 1), (MG_SaveManager.Gold, MG_SaveManager.LastSignDay));
        }
        using var again = SignGame.Start(Morning.AddHours(1), dir.Path);
        again.QueueIdle();
        Assert.Empty(again.UI.Panel_Stack);
        Assert.Equal(gold, MG_SaveManager.Gold);
    }

    /// <summary>
    /// A readable record has three fields parted by bars. The rows break it in turn: an amount that
    /// is no number, an unknown kind, a negative amount and a missing third field.
    /// </summary>
    [Theory]
    [InlineData("Gold|abc|1")]
    [InlineData("Gems|100|1")]
    [InlineData("Gold|-5|1")]
    [InlineData("Gold|100")]
    public void An_unreadable_owed_reward_is_dropped_with_an_error_line(string record)
    {
        // The record is planted before the boot because owed rewards are looked up at start-up.
        // Removing the key there keeps the same error from coming back at the next start.
        using var game = SignGame.Start(Morning, beforeBoot: () => Prefs.SetString(MG_Manager.Key_PendingSignReward, record));
        game.QueueIdle();
        Assert.Empty(game.UI.Panel_Stack);
        Assert.False(Prefs.HasKey(MG_Manager.Key_PendingSignReward));
        Assert.Contains(game.Host.LogLines(LogLevel.Error), l => l.Contains("Sign MG_PendingReward Error : the record cannot be read"));
    }

    /// <summary>
    /// The stored string is brought to seven characters: a lone 1 still counts for the first cell,
    /// which gives 6000, and eleven ones end up as seven.
    /// </summary>
    [Theory]
    [InlineData("1", "6000")]
    [InlineData("", "2000")]
    [InlineData("11111111111", "6000")]
    public void A_damaged_sign_state_is_read_as_seven_days(string stored, string firstCell)
    {
        using var game = SignGame.Start(Morning, beforeBoot: () =>
        {
            Prefs.SetInt(MG_SaveManager.Key_LastSignDay, 1);
            Prefs.SetString(MG_SaveManager.Key_SignState, stored);
            Prefs.SetString(MG_SaveManager.Key_LastSignDate, "2026-03-13 09:00:00");
        });
        game.OpenSign();
        Assert.Equal(firstCell, game.Cell(0).text_rewardNum!.Value);
        game.Tap("MG_PopPanel_Sign/btn_Nothanks");
        game.QueueIdle();
        Assert.Equal(7, MG_SaveManager.SignState.Length);
        // The second day was signed without the video, so its character is 0 even where the stored
        // string had a 1 in that place.
        Assert.Equal('0', MG_SaveManager.SignState[1]);
    }

    [Fact]
    public void A_layout_without_seven_cells_logs_and_the_buttons_still_sign()
    {
        using var game = SignGame.Start(Morning);
        game.OpenSign();
        game.Tap("MG_PopPanel_Sign/btn_Nothanks");
        game.QueueIdle();
        game.Collect();
        // The panel stays loaded after it closes, so a cell taken out of its list now is still
        // missing when the board opens again.
        game.Sign.list_alldays.RemoveAt(6);
        game.Host.Clock.Advance(TimeSpan.FromDays(1));

        game.OpenSign();
        Assert.Contains(MG_PopPanel_Sign.CellCountError, game.Host.LogLines(LogLevel.Error));
        game.Tap("MG_PopPanel_Sign/btn_Nothanks");
        game.QueueIdle();
        Assert.Equal(2, MG_SaveManager.LastSignDay);
    }
}
