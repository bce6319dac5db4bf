/*
 * Plays the prize draw's dial in a headless game and checks where a spin lands, what it costs and
 * when it pays. A test edits the saved record before start-up, then goes through Open, Spin and
 * Claim: the result is fixed when the spin starts, the ticket and the play count are booked by its
 * end, and the reward is added only at the claim. The play count decides between fixed results for
 * the first spins and a weighted draw through LD_Main.Random, in which high gold and puzzle
 * balances close some cells. Puzzle pieces are stored in tenths.
 */
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.PrizeDraw;
using MiniGameHub.UI;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.PrizeDraw;

/// <summary>The dial: opening and closing the prize draw, the free, ticket and video spins, the scripted and weighted results.</summary>
public sealed class DialTests
{
    [Fact]
    public void A_new_players_free_first_spin_lands_on_two_pieces_spends_no_ticket_and_pays_at_the_claim()
    {
        using var game = PrizeDrawGame.Start(record: d => d.Ticket = 2);
        Assert.DoesNotContain(game.Host.LogLines(), l => l.Contains(MG_Manager.PhonePanelPath, StringComparison.Ordinal));
        // A root of its own beside the hub's canvas, drawn above it; invisible and letting taps through until shown.
        var canvas = game.Manager.PhonePanel!;
        Assert.Null(canvas.Parent);
        Assert.True(canvas.GetComponent<Canvas>()!.SortingOrder > (SceneObject.FindInScene(GameBoot.CanvasName)!.GetComponent<Canvas>()!.SortingOrder));
        Assert.False(game.IsShown("LD_Main"));
        Assert.False(game.Main.canvasGroup!.BlocksRaycasts);

        game.Open();
        Assert.True(game.IsShown("LD_Main"));
        Assert.Equal("FREE", game.TextOf("text_ticketNum"));
        Assert.Equal("SPIN", game.TextOf("text_startDes"));
        Assert.True(game.Main.tomorrow);
        Assert.Equal("Claim", game.Pop.text_claim!.Value);

        game.Spin();
        Assert.Equal(6, game.Main.dialRewardIndex);
        Assert.Equal("Phone Puzzle +2", game.PopLine());
        Assert.Equal(0, game.Record.PhoneDebris);
        Assert.Equal(2, game.Record.Ticket);
        Assert.Equal(1, game.Record.PlayTime);

        game.Claim();
        Assert.False(game.IsShown("LD_Pop"));
        // Two pieces are 20 tenths in the record, and the prize row shows them in whole pieces as
        // 2/10.
        Assert.Equal(20, game.Record.PhoneDebris);
        Assert.Equal(2, game.Record.Ticket);
        Assert.Equal("2/10", game.TextOf("go_singlePrize/text_num"));
        // The free spin is used: the next one takes a ticket.
        Assert.Equal("Ticket: 2", game.TextOf("text_ticketNum"));
        game.Spin();
        Assert.Equal(1, game.Record.Ticket);
        Assert.Equal(4, game.Main.dialRewardIndex);
    }

    [Fact]
    public void The_highlight_always_ends_on_the_drawn_cell_and_is_cleared_with_the_result()
    {
        // Ten earlier plays put the spins past the fixed results, and a last play dated today
        // means that the free spin is used, so four spins take the five tickets down to one.
        using var game = PrizeDrawGame.Start(record: d => { d.PlayTime = 10; d.Ticket = 5; d.LastPlayDate = Clock.Now; });
        game.Open();
        var cells = game.Main.list_part1Items;
        for (int spin = 0; spin < 4; spin++)
        {
            game.Tap("btn_start");
            int target = game.Main.dialRewardIndex;
            Assert.InRange(target, 0, 7);
            int lastSelected = -1;
            // Remembers the last cell seen highlighted while the spin runs, because the highlight
            // is already cleared once the result stands and could not be read afterwards.
            game.Host.FramesUntil(() =>
            {
                for (int k = 0; k < cells.Count; k++)
                    if (cells[k].img_bg!.Sprite == game.Main.sp_dialItemSelected) lastSelected = k;
                return !game.Main.isRotating;
            }, 5000);
            Assert.Equal(target, lastSelected);
            Assert.All(cells, c => Assert.Same(game.Main.sp_dialItemUnSelected, c.img_bg!.Sprite));
            game.Host.Seconds(1.1);
            game.Claim();
        }
        Assert.Equal(1, game.Record.Ticket);
    }

    [Fact]
    public void The_highlight_steps_slow_down_in_real_time_when_frames_are_long()
    {
        // The spin waits on its own clock, which counts at most 0.02 s a frame once frames take 0.04 s or more.
        static List<int> StepFrames(float frameTime, out int total)
        {
            // With three earlier plays the next spin lands on cell 3 by script, so the runs at
            // both frame times travel the same path and their steps can be compared one by one.
            using var game = PrizeDrawGame.Start(record: d => d.PlayTime = 3, frameTime: frameTime);
            game.Open();
            var steps = new List<int>();
            int last = game.Main.current_dialSelect_posIndex, frames = 0, since = 0;
            game.Tap("btn_start");
            Assert.Equal(3, game.Main.dialRewardIndex);
            total = game.Host.FramesUntil(() =>
            {
                frames++;
                since++;
                if (game.Main.current_dialSelect_posIndex != last)
                {
                    // An entry is the number of frames between two moves of the highlight. The
                    // first one counts from the tap instead, which is why the checks below start
                    // at index 1.
                    steps.Add(since);
                    since = 0;
                    last = game.Main.current_dialSelect_posIndex;
                }
                return !game.Main.isRotating;
            }, 5000);
            return steps;
        }

        var at50 = StepFrames(0.02f, out int framesAt50);
        var at20 = StepFrames(0.05f, out int framesAt20);
        // 0.3, 0.22, 0.14, 0.06 s, then 0.03 s a step: at 50 frames a second 15, 11, 7, 3, then 2 frames (1.5 rounded up).
        Assert.InRange(at50[1], 14, 16);
        Assert.InRange(at50[2], 10, 12);
        Assert.InRange(at50[3], 6, 8);
        Assert.InRange(at50[4], 3, 4);
        Assert.InRange(at50[5], 2, 3);
        // The final lap slows again, to 0.21 s a step.
        Assert.InRange(at50[^1], 10, 12);
        // At 20 frames a second every frame counts 0.02 s: the same frames, so two and a half times as long.
        Assert.Equal(at50.Skip(1), at20.Skip(1));
        Assert.Equal(framesAt50, framesAt20);
    }

    /// <summary>
    /// The balances lie on both sides of the caps that close the cash cells (9000 gold) and the
    /// puzzle cells (79 tenths). They cannot move this spin, because it is scripted to a gold cell
    /// and gold cells stay open.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(50000, 90)]
    [InlineData(8999, 78)]
    public void Spin_four_lands_on_5000_gold_whatever_the_balances(int gold, int debris)
    {
        using var game = PrizeDrawGame.Start(record: d => { d.PlayTime = 3; d.PhoneDebris = debris; d.Ticket = 1; });
        // Adding the difference sets the balance exactly, whatever a new player starts with; for a
        // wanted 0 it takes the whole starting gold away.
        game.Manager.Add_Save_Gold(gold - game.Manager.Get_Save_Gold());
        game.Open();
        game.Spin();
        Assert.Equal(3, game.Main.dialRewardIndex);
        Assert.Equal("Gold +5000", game.PopLine());
        game.Claim();
        Assert.Equal(gold + 5000, game.Manager.Get_Save_Gold());
        // The saved gold is right at once, but the label is read only after the counters have
        // settled on the new number.
        game.CountersSettle();
        Assert.Equal((gold + 5000).ToString(), game.TextOf("text_Gold"));
    }

    /// <summary>
    /// The draw is a number from 0 up to the sum of the open weights, and the cells take their
    /// shares in index order. With the puzzle cells closed, 0 to 999 is cell 1 and 1000 already
    /// falls on cell 3. With the cash cells closed, 0 to 499 is cell 0 and 500 begins cell 2. With
    /// everything open, cell 0 takes 0 to 499 and cell 1 the next 1000, so a draw of 1000 gives
    /// cell 1.
    /// </summary>
    [Theory]
    // Puzzle cells closed at 79 pieces: the scripted first spin is not taken, cash and gold share the draw (4000).
    [InlineData(0, 79, 0, 0, 1)]
    [InlineData(0, 79, 0, 999, 1)]
    [InlineData(0, 79, 0, 1000, 3)]
    [InlineData(0, 79, 0, 2999, 5)]
    [InlineData(0, 79, 0, 3999, 7)]
    // Cash cells closed at 9000 gold: the puzzle cells of weight 500 and the gold cells share 3000.
    [InlineData(9000, 0, 10, 0, 0)]
    [InlineData(9000, 0, 10, 500, 2)]
    [InlineData(9000, 0, 10, 1999, 3)]
    [InlineData(9000, 0, 10, 2999, 7)]
    // Just below both caps everything is open (5000); the weight-0 cells are never drawn.
    [InlineData(8999, 78, 10, 1000, 1)]
    [InlineData(8999, 78, 10, 4999, 7)]
    // Both closed: the gold cells alone (2000), scripted spin 3 (cash) passed over.
    [InlineData(9000, 79, 2, 1999, 7)]
    public void The_caps_close_cells_of_the_weighted_draw(int gold, int debris, int playTime, int draw, int cell)
    {
        using var game = PrizeDrawGame.Start(record: d => { d.PhoneDebris = debris; d.PlayTime = playTime; });
        game.Manager.Add_Save_Gold(gold - game.Manager.Get_Save_Gold());
        // A draw outside [0, total) throws: the script also checks the total of the open weights.
        LD_Main.Random = new ScriptedRandom(new double[] { draw });
        Assert.Equal(cell, game.Main.RandomDialReward());
        // The script held a single draw, so another request throws. This shows that the result
        // above came from exactly one draw and was not decided without one.
        Assert.Throws<InvalidOperationException>(() => LD_Main.Random.Range(0, 1));
    }

    [Fact]
    public void Tickets_then_three_videos_a_day_then_the_start_button_is_disabled()
    {
        using var game = PrizeDrawGame.Start(record: d =>
        {
            d.Ticket = 1;
            d.PlayTime = 20;
            d.LastPlayDate = Clock.Now;
        });
        game.Open();
        Assert.Equal("Ticket: 1", game.TextOf("text_ticketNum"));
        game.Spin();
        game.Claim();
        while (game.Record.Ticket > 0)
        {
            game.Host.Seconds(1);
            game.Spin();
            game.Claim();
        }

        // The task video counts toward the same daily limit as the video spins.
        game.Host.Seconds(1);
        game.Reveal("go_singleMoreTimes");
        game.Tap("go_singleMoreTimes/btn_exchange");
        game.FinishVideo();
        Assert.Equal("Ticket  +1", game.PopLine());
        game.Claim();
        Assert.Equal(1, game.Record.todayWatchVideoTime);
        Assert.Equal("Ticket: 1", game.TextOf("text_ticketNum"));
        game.Spin();
        game.Claim();

        // Starts at 2 because the task's video above was the first of the day's three.
        for (int video = 2; video <= 3; video++)
        {
            Assert.True(game.Main.needAd);
            Assert.Equal("    SPIN", game.TextOf("text_startDes"));
            Assert.Equal("FREE", game.TextOf("text_ticketNum"));
            Assert.True(game.IsShown("go_adicon"));
            Assert.True(game.Main.btn_start!.Interactable);
            // Gives the next video time to load after the last one closed; without the wait the
            // tap would come before one is ready.
            game.Host.Seconds(2.2);
            game.Tap("btn_start");
            // The tap opens the video and not the spin. The dial starts only once the video has
            // been watched to its end, and the spin then costs no ticket.
            Assert.False(game.Main.isRotating);
            game.FinishVideo();
            Assert.True(game.Main.isRotating);
            game.SpinEnds();
            Assert.Equal(video, game.Record.todayWatchVideoTime);
            Assert.Equal(0, game.Record.Ticket);
            game.Claim();
        }
        // The third video reaches the daily limit, which shuts the dial and the task row together
        // because both count in todayWatchVideoTime.
        Assert.False(game.Main.btn_start!.Interactable);
        Assert.False(game.Main.list_part3Items[0].btn_exchange!.Interactable);
        Assert.Equal("Watch a video", game.TextOf("go_singleMoreTimes/text_des"));
    }

    [Fact]
    public void The_start_button_does_nothing_during_a_spin_and_the_back_button_waits_a_second_after_it()
    {
        using var game = PrizeDrawGame.Start(record: d => { d.Ticket = 3; d.PlayTime = 10; d.LastPlayDate = Clock.Now; });
        game.Open();
        game.Tap("btn_start");
        game.Host.Seconds(1);
        Assert.True(game.Main.isRotating);
        // Calls the handler directly, so that its own check during a spin is tested and not only
        // the state of the button. The counts below, 10 to 11 plays and 3 to 2 tickets, show that
        // no second spin began.
        game.Main.OnDialButtonClick();
        game.Host.FramesUntil(() => !game.Main.isRotating, 5000);
        Assert.Equal(11, game.Record.PlayTime);
        Assert.Equal(2, game.Record.Ticket);
        Assert.False(game.Main.btn_back!.Interactable);
        game.Claim();
        game.Host.Seconds(1.1);
        Assert.True(game.Main.btn_back!.Interactable);
    }

    [Fact]
    public void After_closing_the_prize_draw_a_tap_on_roll_reaches_the_board_and_the_red_point_follows_the_tickets()
    {
        // Signed today, so that only the tickets decide the red point.
        using var game = PrizeDrawGame.Start(record: d => { d.Ticket = 1; d.LastSignDate = Clock.Now; });
        // An all-empty board, so that a roll opens no reward pop.
        game.Script("dice board 55555555555555555555555555");
        var menu = game.UI.MenuPanel!;
        game.Open();
        // This is the free spin, so the single ticket survives it and is spent only by the spin
        // after reopening.
        game.Spin();
        game.Claim();
        game.Host.Seconds(1.1);
        // One ticket left: the red point stays.
        game.Tap("btn_back");
        Assert.False(game.Manager.PhonePanel!.ActiveSelf);
        Assert.True(menu.RedPointPhone.ActiveSelf);

        int life = MG_SaveManager.DiceLife;
        game.Tap("btn_Roll");
        game.Settle();
        // A roll costs one dice life, so the drop proves that the tap got through to the board and
        // was not caught by the closed canvas.
        Assert.Equal(life - 1, MG_SaveManager.DiceLife);
        game.QueueIdle();

        // Spending the last ticket hides it; nothing of the hidden canvas takes a tap.
        game.Open();
        Assert.True(game.IsShown("LD_Main"));
        game.Spin();
        game.Claim();
        game.Host.Seconds(1.1);
        game.Tap("btn_back");
        Assert.False(menu.RedPointPhone.ActiveSelf);
        Assert.False(menu.shake is { IsAlive: true });
        game.Tap("btn_Roll");
        game.Settle();
        Assert.Equal(life - 2, MG_SaveManager.DiceLife);
    }

    [Fact]
    public void The_phone_task_pops_go_opens_the_prize_draw()
    {
        using var game = PrizeDrawGame.Start();
        game.UI.ShowPopPanelAsync(MG_PopPanelType.PhonePanel);
        game.QueueIdle();
        game.Tap("MG_PopPanel_Phone/btn_Go");
        game.QueueIdle();
        game.Host.Seconds(0.5);
        Assert.True(game.IsShown("LD_Main"));
        Assert.False(game.IsShown("MG_PopPanel_Phone"));
        Assert.Equal("FREE", game.TextOf("text_ticketNum"));
    }

    [Fact]
    public void Seeded_runs_draw_the_same_cash_cells_and_results()
    {
        static (int, int, int) Draw(int seed)
        {
            // Ten plays skip the fixed results, so the returned cell comes from the seeded random
            // numbers. A fresh game for each call starts their sequence anew.
            using var game = PrizeDrawGame.Start(seed: seed, record: d => d.PlayTime = 10);
            var cfg = game.Main.dial_configs;
            return (cfg[1]._RewardNum, cfg[5]._RewardNum, game.Main.RandomDialReward());
        }
        var a = Draw(5);
        Assert.Equal(a, Draw(5));
        Assert.InRange(a.Item1, 5, 10);
        Assert.InRange(a.Item2, 5, 10);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    public void The_panel_shows_by_its_curves_on_its_own_clock_and_takes_taps_at_the_end(float frameTime)
    {
        using var game = PrizeDrawGame.Start(frameTime: frameTime);
        var main = game.Main;
        var group = main.canvasGroup!;
        game.Manager.SetPhonePanel(true);
        // Taps are held back from the first moment, so none falls through to the hub while the
        // panel is still appearing; its own buttons answer only at the end.
        Assert.True(group.BlocksRaycasts);
        Assert.Equal(main.alphaCurve.Evaluate(0), group.Alpha);
        float total = Math.Max(main.scaleCurve.Keys[^1].Time, main.alphaCurve.Keys[^1].Time);
        int frames = game.Host.FramesUntil(() => group.Interactable, 600);
        // Each frame counts its own time below 0.04 s, else 0.02 s; one more frame sets the end values.
        float step = frameTime < 0.04f ? frameTime : 0.02f;
        // If the longer curve lasted 0.3 s, this would expect about 18 frames at 60 a second, but
        // 15 at 0.1 s a frame, where a frame counts as 0.02 s. The margin of three takes up
        // rounding and the closing frame.
        Assert.InRange(frames, (int)(total / step), (int)(total / step) + 3);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, main.Rect.LocalScale.X);
        Assert.True(game.IsShown("btn_back"));
    }

    [Fact]
    public void A_spin_cut_short_by_quitting_spends_nothing_and_pays_nothing()
    {
        using var folder = new TempDir();
        using (var game = PrizeDrawGame.Start(record: d => { d.Ticket = 2; d.PlayTime = 10; d.LastPlayDate = Clock.Now; }, dataDir: folder.Path))
        {
            game.Open();
            game.Tap("btn_start");
            game.Host.Seconds(1);
            Assert.True(game.Main.isRotating);
        }
        // Starts without editing the record, so it reads what the interrupted run left. The ticket
        // and the play are booked only when a spin ends, hence still 2 tickets and 10 plays.
        using var again = PrizeDrawGame.Start(dataDir: folder.Path);
        var d = again.Record;
        Assert.Equal(2, d.Ticket);
        Assert.Equal(10, d.PlayTime);
        Assert.Equal(0, d.PhoneDebris);
    }

    /// <summary>
    /// The number counts tenths of a piece. Whole pieces lose the decimal, 10 giving 1 and 100
    /// giving 10, while zero keeps it as 0.0.
    /// </summary>
    [Theory]
    [InlineData(0, "0.0")]
    [InlineData(1, "0.1")]
    [InlineData(8, "0.8")]
    [InlineData(9, "0.9")]
    [InlineData(10, "1")]
    [InlineData(25, "2.5")]
    [InlineData(79, "7.9")]
    [InlineData(100, "10")]
    [InlineData(101, "10.1")]
    public void Puzzle_tenths_as_shown(int num, string text) => Assert.Equal(text, LD_Main.Get_LD_PhoneDebris_ShowStr(num));

    /// <summary>
    /// The number counts hundredths and keeps two decimals, so 7 gives 0.07 and 100 gives 1.00. The
    /// sign is dropped: -150 reads 1.50, just like 150.
    /// </summary>
    [Theory]
    [InlineData(0, "0.00")]
    [InlineData(5, "0.05")]
    [InlineData(7, "0.07")]
    [InlineData(10, "0.10")]
    [InlineData(99, "0.99")]
    [InlineData(100, "1.00")]
    [InlineData(150, "1.50")]
    [InlineData(-150, "1.50")]
    [InlineData(123456, "1234.56")]
    public void Cash_hundredths_as_shown(int num, string text) => Assert.Equal(text, LD_Main.Get_LD_Cash_ShowStr(num));
}
