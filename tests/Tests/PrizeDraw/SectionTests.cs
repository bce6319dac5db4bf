/*
 * Plays the sections under the dial in a whole running game and checks the widgets and the saved
 * record side by side. Each test starts its own game, puts the record into the wanted state
 * through the start callback or SetRecord, then opens the panel and taps as a player would. Tests
 * that change the record while the panel is up call Main.OnShow before they look at the rows
 * again. A reward passes through the result pop: the win marks the row or day as spent in the
 * record, PopLine reads the offer, and the amount is added only at Claim.
 */
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.PrizeDraw;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.PrizeDraw;

/// <summary>The sections below the dial: the prize row, the daily and puzzle tasks, the sign board, and the result pop's claims.</summary>
public sealed class SectionTests
{
    /// <summary>
    /// The second counting row: the object suffix 1 matches index 1 in both list_part3Items and
    /// MoreTimesTask, so a change in the row order must be followed in all three.
    /// </summary>
    private const string ScratchRow = "go_singleMoreTimes_1";

    /// <summary>
    /// Loads the record, changes it and writes it back without telling the panel, so callers follow
    /// it with Open or Main.OnShow before reading a row.
    /// </summary>
    private static void SetRecord(Action<LD_Data> change)
    {
        var d = LD_Save.Get_LD_Data();
        change(d);
        LD_Save.Save_LD_Data(d);
    }

    [Fact]
    public void The_scratch_row_opens_at_ten_cards_and_a_counting_row_claimed_twice_pays_once()
    {
        using var game = PrizeDrawGame.Start();
        // Set after the start, because the first start's daily reset zeroes the day's counters and
        // would wipe a count passed in through the start callback.
        SetRecord(d => d.scratchCount = 4);
        game.Open();
        game.Reveal(ScratchRow);
        var row = game.Main.list_part3Items[1];
        Assert.Equal("Scratch 10 times(4/10)", game.TextOf(ScratchRow + "/text_des"));
        Assert.False(row.btn_exchange!.Interactable);
        // Four cards of ten leave the button disabled, so this tap must reach no claim code and
        // open no pop.
        game.Tap(ScratchRow + "/btn_exchange");
        Assert.False(game.Pop.IsPending);

        SetRecord(d => d.scratchCount = 10);
        // The open panel takes up the new count here; with the need met, the row text also loses
        // its "(4/10)" part.
        game.Main.OnShow();
        Assert.Equal("Scratch 10 times", game.TextOf(ScratchRow + "/text_des"));
        Assert.True(row.btn_exchange.Interactable);
        Assert.True(row.needNotice);
        game.Tap(ScratchRow + "/btn_exchange");
        Assert.Equal("Ticket  +1", game.PopLine());
        // The row is already spent at this point, in its sprite and in the saved flag, while the
        // ticket is added only by the claim below.
        Assert.Same(game.Main.sp_taskHasGet, row.img_btn!.Sprite);
        Assert.True(game.Record.MoreTimesTask[1]._TaskHasGetReward);
        game.Claim();
        Assert.Equal(1, game.Record.Ticket);
        Assert.False(row.needNotice);

        // A second tap on the claimed row opens nothing and pays nothing.
        game.Tap(ScratchRow + "/btn_exchange");
        Assert.False(game.Pop.IsPending);
        // Calls the claim directly, past the pop's button, to show that a claim with nothing
        // pending leaves the ticket count at 1.
        game.Pop.OnClaim();
        Assert.Equal(1, game.Record.Ticket);
    }

    /// <summary>
    /// The stored stamp is put 24 or 23 hours back before the scene is built, so the start itself
    /// decides about the reset: 24 hours counts as a passed day, 23 does not.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_daily_reset_reopens_the_five_daily_rows_but_not_the_puzzle_rows(bool dayPassed)
    {
        using var game = PrizeDrawGame.Start(record: d =>
        {
            // All entries are seeded as claimed, with the same type and a need of 1, so that a
            // reopened row and values taken from the tables both show up against the seed.
            for (int k = 0; k < 5; k++) d.MoreTimesTask.Add(new LD_Save_TaskData { _TaskHasGetReward = true, _TaskType = LD_TaskType.PlayDiceTime, _TaskNeedNum = 1 });
            for (int k = 0; k < 2; k++) d.MoreDebrisTask.Add(new LD_Save_TaskData { _TaskHasGetReward = true, _TaskType = LD_TaskType.PlayDiceTime, _TaskNeedNum = 1 });
        }, beforeBoot: () => Prefs.SetString(MG_Manager.Key_ScratchTicketTime, MG_DateText.ToText(Clock.Now.AddHours(dayPassed ? -24 : -23))));

        var saved = game.Record;
        // With 24 hours gone the five daily flags must be false, with 23 they stay true; the two
        // puzzle flags below stay true in both cases.
        Assert.All(game.Main.list_part3Items, r => Assert.Equal(!dayPassed, r.hasGet));
        Assert.All(saved.MoreTimesTask, t => Assert.Equal(!dayPassed, t._TaskHasGetReward));
        Assert.All(game.Main.list_part4Items, r => Assert.True(r.hasGet));
        Assert.All(saved.MoreDebrisTask, t => Assert.True(t._TaskHasGetReward));
        Assert.Equal(0, Prefs.GetInt(MG_Manager.Key_RefreshTask, 0));
        // The tables are applied to the saved entries: types and needs from the tables.
        Assert.Equal(new[] { LD_TaskType.WatchVideo, LD_TaskType.ScratchPlayCount, LD_TaskType.WheelPlayCount, LD_TaskType.SlotsPlayCount, LD_TaskType.PlayDiceTime },
            saved.MoreTimesTask.Select(t => t._TaskType));
        // The seeded need of 1 has been replaced by 5 and 10, although the claimed flags of these
        // entries were kept.
        Assert.Equal(new[] { 5, 10 }, saved.MoreDebrisTask.Select(t => t._TaskNeedNum));
    }

    [Fact]
    public void A_puzzle_row_pays_a_tenth_of_a_piece_once_per_installation()
    {
        // Signed today, so that only the tasks decide the red point.
        using var game = PrizeDrawGame.Start(record: d => d.LastSignDate = Clock.Now);
        // Five circuits meet the first puzzle row's need of 5 and leave the second at 5 of 10.
        SetRecord(d => d.todayPlayDiceCircle = 5);
        game.Open();
        game.Reveal("go_singleMoreDebris");
        Assert.Equal("Finish 5 circuits", game.TextOf("go_singleMoreDebris/text_des"));
        Assert.Equal("Finish 10 circuits(5/10)", game.TextOf("go_singleMoreDebris_1/text_des"));
        // The first row of a list never raises the hub's red point; the rows after it do.
        Assert.True(game.Main.list_part4Items[0].needNotice);
        Assert.False(game.Main.showRed());
        SetRecord(d => d.todayPlayDiceCircle = 10);
        game.Main.OnShow();
        Assert.True(game.Main.showRed());
        // Back to 5, so that only the first row is claimable when it is tapped.
        SetRecord(d => d.todayPlayDiceCircle = 5);
        game.Main.OnShow();

        game.Tap("go_singleMoreDebris/btn_exchange");
        Assert.Equal("Phone Puzzle +0.1", game.PopLine());
        game.Claim();
        // PhoneDebris counts tenths of a piece: the stored 1 is shown as "+0.1" in the pop and as
        // "0.1/10" in the prize row.
        Assert.Equal(1, game.Record.PhoneDebris);
        Assert.False(game.IsShown("go_singleMoreDebris/text_btn"));
        Assert.Equal("0.1/10", game.TextOf("go_singlePrize/text_num"));
    }

    [Fact]
    public void The_seventh_sign_day_pays_two_tickets_and_the_board_then_stays_closed()
    {
        using var game = PrizeDrawGame.Start(record: d =>
        {
            // SignDay is the number of days already signed and so also the index of the next cell:
            // with 6, cells 0 to 5 have lost their icons and cell 6 is open.
            d.SignDay = 6;
            d.LastSignDate = Clock.Now.AddDays(-1);
            d.LastPlayDate = Clock.Now;
        });
        game.Open();
        Assert.True(game.Main.btn_signin!.Interactable);
        Assert.True(game.Main.sigeNotice);
        Assert.True(game.Main.showRed());
        Assert.All(game.Main.list_part5Items.Take(6), r => Assert.False(r.img_icon!.Owner.ActiveSelf));
        Assert.True(game.Main.list_part5Items[6].img_icon!.Owner.ActiveSelf);
        Assert.Same(game.Main.sp_unsign_bg, game.Main.list_part5Items[6].img_bg!.Sprite);

        game.Reveal("btn_signin");
        game.Tap("btn_signin");
        Assert.Equal("Ticket  +2", game.PopLine());
        Assert.Equal(7, game.Record.SignDay);
        game.Claim();
        Assert.Equal(2, game.Record.Ticket);
        Assert.Equal("Ticket: 2", game.TextOf("text_ticketNum"));
        Assert.False(game.Main.btn_signin.Interactable);
        Assert.Same(game.Main.sp_sign_bg, game.Main.list_part5Items[6].img_bg!.Sprite);

        // Days later the board stays closed for good.
        game.Host.Clock.Advance(TimeSpan.FromDays(3));
        // A new day opened the board while SignDay was 6; at 7 a later date no longer does.
        game.Main.OnShow();
        Assert.False(game.Main.btn_signin.Interactable);
        Assert.False(game.Main.sigeNotice);
    }

    [Fact]
    public void The_prize_row_shows_the_progress_and_the_whole_phone_opens_the_exchange_which_explains_the_claim()
    {
        using var game = PrizeDrawGame.Start(record: d => d.PhoneDebris = 25);
        game.Open();
        var prize = game.Main.list_part2Items[0];
        // The whole phone is 100 stored tenths, so 25 reads as 2.5 of 10 and fills the slider to
        // 25/100 = 0.25.
        Assert.Equal("2.5/10", game.TextOf("go_singlePrize/text_num"));
        Assert.Equal(0.25f, prize.slider_progress!.Value);
        Assert.False(prize.btn_exchange!.Interactable);
        Assert.Equal("Exchange", prize.text_exchange!.Value);

        // One tenth short of the phone: the exchange must not open early through rounding.
        SetRecord(d => d.PhoneDebris = 99);
        game.Main.OnShow();
        Assert.False(prize.btn_exchange.Interactable);
        SetRecord(d => d.PhoneDebris = 100);
        game.Main.OnShow();
        Assert.Equal("10/10", game.TextOf("go_singlePrize/text_num"));
        Assert.True(prize.btn_exchange.Interactable);

        game.Tap("go_singlePrize/btn_exchange");
        Assert.True(game.IsShown("go_info"));
        Assert.Equal("Samsung Galaxy S20", game.TextOf("text_infoTitle"));
        Assert.Equal(LD_Main.ExchangeText, game.TextOf("text_infoBody"));
        game.Tap("btn_infoClose");
        Assert.False(game.IsShown("go_info"));
        // The exchange only shows its text: no puzzle is deducted and no reward is queued.
        Assert.Equal(100, game.Record.PhoneDebris);
        Assert.False(game.Pop.IsPending);
    }

    [Fact]
    public void A_reward_that_arrives_while_another_waits_is_shown_after_it_and_both_are_paid()
    {
        // Today's free spin is used, so the spin costs the one ticket.
        using var game = PrizeDrawGame.Start(record: d => { d.PlayTime = 3; d.LastPlayDate = Clock.Now; d.Ticket = 1; });
        int gold = game.Manager.Get_Save_Gold();
        game.Open();
        game.Spin();
        Assert.Equal("Gold +5000", game.PopLine());
        // A task video completes while the dial's result waits for its claim.
        game.Main.list_part3Items[0].OnAdCallback();
        Assert.Equal("Gold +5000", game.PopLine());
        // The pending list holds only the rewards that wait behind the shown one, so two unclaimed
        // rewards make one entry.
        Assert.Single(game.Pop.pending);

        game.Claim();
        Assert.Equal(gold + 5000, game.Manager.Get_Save_Gold());
        Assert.True(game.Pop.IsPending);
        // PopLine returns as soon as the pop is interactable, so the pop gets time to change to
        // the second reward first.
        game.Host.Seconds(0.5);
        Assert.Equal("Ticket  +1", game.PopLine());
        game.Claim();
        // One ticket at the start, minus one for the spin, plus one from the task, gives 1.
        Assert.Equal(1, game.Record.Ticket);
        Assert.False(game.Pop.IsPending);
        Assert.False(game.IsShown("LD_Pop"));
        Assert.False(game.Pop.canvasGroup!.BlocksRaycasts);
    }

    /// <summary>
    /// The amounts are in stored units: cash in hundredths (7 shows as 0.07), puzzle in tenths (1
    /// shows as 0.1), gold and tickets whole. The claim adds the raw number.
    /// </summary>
    [Theory]
    [InlineData(LD_RewardType.Cash, 7, "Cash +0.07")]
    [InlineData(LD_RewardType.Gold, 10000, "Gold +10000")]
    [InlineData(LD_RewardType.PhoneDebris, 1, "Phone Puzzle +0.1")]
    [InlineData(LD_RewardType.Ticekt, 2, "Ticket  +2")]
    public void The_result_pop_pays_each_kind_at_the_claim(LD_RewardType type, int num, string line)
    {
        using var game = PrizeDrawGame.Start();
        int cash = game.Manager.Get_Save_Cash(), gold = game.Manager.Get_Save_Gold();
        game.Open();
        game.Pop.ShowPop(type, num);
        Assert.Equal(line, game.PopLine());
        Assert.Equal(cash, game.Manager.Get_Save_Cash());
        game.Claim();
        var d = game.Record;
        // Each line expects the amount for its own kind and no change for the others, so a payment
        // into the wrong balance fails too.
        Assert.Equal(cash + (type == LD_RewardType.Cash ? num : 0), game.Manager.Get_Save_Cash());
        Assert.Equal(gold + (type == LD_RewardType.Gold ? num : 0), game.Manager.Get_Save_Gold());
        Assert.Equal(type == LD_RewardType.PhoneDebris ? num : 0, d.PhoneDebris);
        Assert.Equal(type == LD_RewardType.Ticekt ? num : 0, d.Ticket);
        if (type == LD_RewardType.Cash) Assert.Equal(game.Manager.Get_CashShowText(cash + num), game.Manager.Get_CashShowText(game.Manager.Get_Save_Cash()));
    }

    [Fact]
    public void The_column_scrolls_by_wheel_and_drag_and_a_drag_from_a_button_is_no_claim()
    {
        using var game = PrizeDrawGame.Start();
        SetRecord(d => d.scratchCount = 10);
        game.Open();
        var view = game.Main.sv_column!;
        Assert.True(view.MaxOffset > 0);
        Assert.Equal(0, view.Offset);

        // Negative notches move down the column: three down, then one up, leave two wheel steps.
        Wheel(game, view.Rect.LocalToWorld(view.Rect.LocalRect.Center), -3);
        Assert.Equal(3 * view.WheelStep, view.Offset);
        Wheel(game, view.Rect.LocalToWorld(view.Rect.LocalRect.Center), 1);
        Assert.Equal(2 * view.WheelStep, view.Offset);
        // The wheel over the dial leaves the column alone; at the ends it stops.
        Wheel(game, new Vector2(game.Main.btn_start!.Rect.Position.X, game.Main.btn_start.Rect.Position.Y), -2);
        Assert.Equal(2 * view.WheelStep, view.Offset);
        Wheel(game, view.Rect.LocalToWorld(view.Rect.LocalRect.Center), 50);
        Assert.Equal(0, view.Offset);

        game.Reveal(ScratchRow);
        float before = view.Offset;
        var button = game.Host.Find(ScratchRow + "/btn_exchange")!.Rect;
        var at = button.LocalToWorld(button.LocalRect.Center);
        // The script counts y from the top of the screen and world y runs upwards, hence the flip;
        // y - 200 below is therefore a drag up, which raises the offset.
        int x = (int)at.X, y = Screen.Height - (int)at.Y;
        game.Script($"drag {x} {y} {x} {y - 200} 10");
        game.Host.Frames(60);
        Assert.True(view.Offset > before + 150, "offset " + view.Offset + " after " + before);
        Assert.False(game.Pop.IsPending);
        Assert.False(game.Record.MoreTimesTask[1]._TaskHasGetReward);
        // A plain tap on it still claims.
        game.Reveal(ScratchRow);
        // The drag moved the row, so it was brought back into view before this tap.
        game.Tap(ScratchRow + "/btn_exchange");
        Assert.True(game.Pop.IsPending);
    }

    [Fact]
    public void A_video_that_ends_after_the_prize_draw_was_closed_opens_it_again_with_its_spin_or_its_ticket()
    {
        // With the day's free spin used and no ticket, the next spin needs a video.
        using var game = PrizeDrawGame.Start(record: d => { d.LastPlayDate = Clock.Now; d.PlayTime = 3; });
        game.Open();
        Assert.True(game.Main.needAd);
        game.Host.Seconds(0.5);
        game.Tap("btn_back");
        Assert.False(game.Manager.PhonePanel!.ActiveSelf);

        // The spin's video is granted now.
        game.Main.OnAdCallback();
        // The video's callback alone reopens the panel and starts the spin, without a tap on the
        // start button.
        Assert.True(game.Manager.PhonePanel.ActiveSelf);
        Assert.True(game.Main.isRotating);
        // The panel's show animation ends during the spin; the panel stays untouchable until the spin has settled.
        game.Host.FramesUntil(() =>
        {
            // The condition runs repeatedly during the wait, so the assertion below covers the
            // whole spin and not just its end.
            if (!game.Main.isRotating) return true;
            Assert.False(game.Main.canvasGroup!.Interactable, "the panel takes taps during the spin");
            return false;
        }, 5000);
        Assert.True(game.Main.canvasGroup!.Interactable);
        game.SpinEnds();
        Assert.Equal("Gold +5000", game.PopLine());
        game.Claim();
        Assert.Equal(4, game.Record.PlayTime);
        Assert.Equal(1, game.Record.todayWatchVideoTime);

        game.Host.Seconds(1.1);
        game.Tap("btn_back");
        game.Main.list_part3Items[0].OnAdCallback();
        Assert.True(game.Manager.PhonePanel.ActiveSelf);
        Assert.Equal("Ticket  +1", game.PopLine());
        game.Claim();
        Assert.Equal(1, game.Record.Ticket);
    }

    /// <summary>
    /// Feeds one frame of wheel input at a world position, then removes the pointer so that the
    /// same notches are not applied again in the next frame.
    /// </summary>
    private static void Wheel(PrizeDrawGame game, Vector2 at, float notches)
    {
        game.Host.Host.ScriptedPointer = new PointerSample { Position = at, Scroll = notches };
        game.Host.Frames(1);
        game.Host.Host.ScriptedPointer = null;
        game.Host.Frames(1);
    }
}
