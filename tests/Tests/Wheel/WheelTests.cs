/*
 * Plays the prize wheel from the hub and checks the landing angle, the payout, the locks and the
 * close button. A typical test starts a WheelGame, opens the wheel, fixes the next draw with
 * ForceRow, spins, and waits with QueueIdle until the resulting pop is on screen before reading
 * it. Row numbers double as segment numbers. Tickets, gold, cash and play counts sit in the static
 * MG_SaveManager, so tests compare them with values read before the spin, and a game must be
 * disposed before another one starts.
 */
using System.Globalization;
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Games.Wheel;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Wheel;

/// <summary>The prize wheel, played through the headless game from the hub's Wheel button.</summary>
public sealed class WheelTests
{
    /// <summary>
    /// Qualified by its panel, because the pops have a btn_Close of their own.
    /// </summary>
    private const string WheelClose = "MG_GamePanel_Wheel/btn_Close";

    /// <summary>
    /// Passed as beforeBoot, so the ticket count is already zero when the scene is built.
    /// </summary>
    private static void NoTickets() => MG_SaveManager.WheelTickets = 0;

    /// <summary>
    /// Signed distance of an angle from the end angle; a wheel that has swung past its end gives a
    /// negative value.
    /// </summary>
    private static float Off(float angle, float end) => MG_PopPanel_Wheel.SignedDelta(angle, end);

    /// <summary>
    /// Segments are 30 degrees apart and the end angle falls as the row rises: 270 - 30 * row,
    /// wrapped into 0 to 360. Row 1 gives 240, row 9 gives 0, and row 11 gives -60, which is 300.
    /// </summary>
    [Theory]
    // drawn row, frames per second, end angle
    [InlineData(0, 60, 270f)]
    [InlineData(1, 60, 240f)]
    [InlineData(9, 60, 0f)]
    [InlineData(11, 60, 300f)]
    [InlineData(1, 20, 240f)]
    [InlineData(9, 20, 0f)]
    [InlineData(0, 144, 270f)]
    [InlineData(11, 144, 300f)]
    public void A_spin_lands_exactly_on_the_drawn_segments_end_angle_at_any_frame_rate(int row, int fps, float end)
    {
        using var game = WheelGame.Start(frameTime: 1f / fps);
        var wheel = game.Open();
        game.ForceRow(row);
        int tickets = MG_SaveManager.WheelTickets;

        game.Tap("btn_Speedup");
        Assert.True(wheel.isRotating);
        // The ticket is spent and the counter redrawn at the tap, not at the landing.
        Assert.Equal(tickets - 1, MG_SaveManager.WheelTickets);
        Assert.Equal((tickets - 1).ToString(CultureInfo.InvariantCulture), game.TextOf("text_wheelticket"));

        // After the 0.6 s of fast turning, the deepest point of the overshoot past E.
        double spinEnds = Time.Seconds + MG_PopPanel_Wheel.SpinSeconds + 0.5 / fps;
        // Samples count only once the fast turning is over, since until then the wheel passes
        // through all angles. The extra half frame in spinEnds keeps rounding from letting the
        // boundary frame in.
        float deepest = 0;
        // The limit of 10 * fps frames is ten simulated seconds at any rate: 200 frames at 20 a
        // second, 1440 at 144.
        game.Host.FramesUntil(() =>
        {
            if (!wheel.isRotating) return true;
            if (Time.Seconds > spinEnds) deepest = Math.Min(deepest, Off(wheel.CurrentAngle, end));
            return false;
        }, 10 * fps);

        // Reads the rotation of the wheel's transform, which is what the player sees, rather than
        // the CurrentAngle sampled above.
        Assert.InRange(Off(wheel.rect_wheel.Rotation, end), -0.01f, 0.01f);
        // The swing keeps its 60 steps a second: about 16 degrees of overshoot whatever the frame rate (stepping once a
        // frame would overshoot by 49 degrees at 20 frames per second and by under 7 at 144).
        Assert.InRange(deepest, -16.34f, -15.99f);

        // The landing is logged with the wheel's angle (segment 9's is 0.00, not "-0.00").
        string prefix = "Wheel landed : segment " + row + " at ";
        // Single also fails if the landing is logged twice.
        var line = Assert.Single(game.Host.LogLines(LogLevel.Info), l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.Equal(prefix + end.ToString("0.00", CultureInfo.InvariantCulture) + " degrees.", line);
    }

    [Fact]
    public void Segments_show_their_configured_icons_and_amounts_with_a_thousands_comma_from_1000_to_999999()
    {
        using var game = WheelGame.Start();
        // The values sit on both sides of each limit: 999 and 1000, then 999999 and 1000000. They
        // go into rows 0 to 5 before the wheel opens; rows 7 and 10 keep their shipped amounts,
        // which the checks further down rely on.
        int[] amounts = { 999, 1000, 1500, 1000000, 999999, 5 };
        string[] shown = { "x999", "x1,000", "x1,500", "x1000000", "x999,999", "x5" };
        for (int i = 0; i < amounts.Length; i++) game.Rows[i].rewardNum = amounts[i];

        var wheel = game.Open();

        for (int i = 0; i < amounts.Length; i++) Assert.Equal(shown[i], game.TextOf("text_Num" + i));
        // The shipped Scratch segment shows the ticket its pop pays without the video.
        Assert.Equal("x1", game.TextOf("text_Num10"));
        for (int i = 0; i < 12; i++)
        {
            // Needed before the Same check, which would also pass if both sprites were null.
            Assert.NotNull(wheel.img_AllIcons[i].Sprite);
            Assert.Same(wheel.dic_type_sprite[(int)game.Rows[i].rewardType], wheel.img_AllIcons[i].Sprite);
            // Cash is counted in hundredths: a cash segment's tag says its dollars; no other segment has one.
            bool cash = game.Rows[i].rewardType == MG_Wheel_RewardType.Cash;
            Assert.Equal(cash, game.IsShown("img_CashTag" + i));
            // The amount is in hundredths, so 100 reads $1.00.
            if (cash) Assert.Equal("$" + game.Manager.Get_CashShowText(game.Rows[i].rewardNum), game.TextOf("text_CashTag" + i));
        }
        Assert.Equal("$1.00", game.TextOf("text_CashTag7"));
        Assert.DoesNotContain(MG_PopPanel_Wheel.ConfigMismatchError, game.Host.LogLines(LogLevel.Error));
    }

    /// <summary>
    /// The last column is null for pops other than the double pop, and the checks on its type and
    /// amount are then skipped.
    /// </summary>
    [Theory]
    // row of the shipped configuration, the pop it opens, the double pop's type (for the double pop)
    [InlineData(0, MG_PopPanelType.DoublePanel, MG_PopDoublePanel_RewardType.Gold)]
    [InlineData(2, MG_PopPanelType.DoublePanel, MG_PopDoublePanel_RewardType.Scratch)]
    [InlineData(4, MG_PopPanelType.DoublePanel, MG_PopDoublePanel_RewardType.Amazon)]
    [InlineData(5, MG_PopPanelType.DoublePanel, MG_PopDoublePanel_RewardType.WheelTicket)]
    [InlineData(11, MG_PopPanelType.CashoutPanel, null)]
    [InlineData(8, MG_PopPanelType.ExtraRewardPanel, null)]
    public void Each_reward_type_is_paid_through_its_pop_with_the_segments_amount(int row, MG_PopPanelType pop, MG_PopDoublePanel_RewardType? doubleType)
    {
        using var game = WheelGame.Start();
        game.Open();
        game.ForceRow(row);
        game.Spin();
        // The pop opens through a queue, so the end of the spin doesn't yet mean that it is on
        // top.
        game.QueueIdle();

        Assert.Equal((int)pop, game.TopPopKey);
        int amount = game.Rows[row].rewardNum;
        if (doubleType != null)
        {
            Assert.Equal(doubleType, game.Manager.MG_PopDoublePanel_Type);
            Assert.Equal(amount, game.Manager.MG_PopDoublePanel_Num);
        }
        if (pop == MG_PopPanelType.CashoutPanel) Assert.Equal(amount, game.Manager.MG_PopCashPanel_Num);
        // A gift is the dice board's extra reward, drawn afresh.
        if (pop == MG_PopPanelType.ExtraRewardPanel)
            Assert.Contains(game.Manager.MG_PopDiceReward_Type, new[] { MG_PopRewardPanel_RewardType.ExtraGold, MG_PopRewardPanel_RewardType.ExtraCash });
    }

    [Fact]
    public void A_cash_segment_pays_through_the_cash_out_pop_after_its_video()
    {
        using var game = WheelGame.Start();
        var wheel = game.Open();
        // The shipped configuration forces a new player's first spin to the 100-hundredths cash segment.
        int row = game.Rows.FindIndex(r => r.rewardThisWhereIndex == 1);
        // A new save has played no spins, so its coming spin is number 1 and matches the row with
        // that index. That is why this test does without ForceRow.
        Assert.Equal(MG_Wheel_RewardType.Cash, game.Rows[row].rewardType);
        int cash = MG_SaveManager.Cash, claims = MG_SaveManager.TodayExtraRewardTimes;

        game.Spin();
        game.QueueIdle();
        Assert.Equal(row, wheel.rewardIndex);
        Assert.Equal((int)MG_PopPanelType.CashoutPanel, game.TopPopKey);
        // The row's 100 hundredths shown as dollars.
        Assert.Equal("$1.00", game.TextOf("MG_PopPanel_Cashout/text_cashNum"));
        Assert.False(game.IsShown(WheelClose));

        game.Tap("MG_PopPanel_Cashout/btn_savewallet");
        // The waits give the video time to open before it is finished, and the reward time to be
        // handed out afterwards.
        game.Script("wait 0.2\nads finish\nwait 0.1");
        game.QueueIdle();
        // The saved balance is in hundredths as well, so the row's amount is added without
        // conversion.
        Assert.Equal(cash + game.Rows[row].rewardNum, MG_SaveManager.Cash);
        // Claiming the cash uses up one of the day's extra rewards.
        Assert.Equal(claims - 1, MG_SaveManager.TodayExtraRewardTimes);
        Assert.True(game.IsShown(WheelClose));
    }

    /// <summary>
    /// Covers one full cycle: two free spins, the lock on the third, a refused tap, the video, and
    /// a spin that works again.
    /// </summary>
    [Fact]
    public void Every_third_spin_locks_the_wheel_for_a_minute_until_the_unlock_video_lifts_it()
    {
        using var game = WheelGame.Start();
        var wheel = game.Open();
        int gold = MG_SaveManager.Gold;
        for (int spin = 1; spin <= 3; spin++)
        {
            // Repeated on each pass, because the forced index matches just one play count and the
            // next spin has a higher one.
            game.ForceRow(3); // 500 gold
            game.Spin();
            game.QueueIdle();
            Assert.Equal((int)MG_PopPanelType.DoublePanel, game.TopPopKey);
            // The wheel's close button hides while the pop is over the wheel.
            Assert.False(game.IsShown(WheelClose));
            // The lock is already up when the third spin ends, underneath the reward pop.
            Assert.Equal(spin == 3, game.IsShown("go_lock"));
            game.Host.Seconds(1.1);
            game.Tap("MG_PopPanel_Double/btn_Close");
            game.QueueIdle();
            Assert.True(game.IsShown(WheelClose));
            // The flying coins hold the screen's input, so without this wait the next tap on the
            // spin button would be lost.
            game.Landed();
        }
        // Closing the pop without its video pays the plain amount, 500 for each of the three
        // spins.
        Assert.Equal(gold + 3 * 500, MG_SaveManager.Gold);

        Assert.True(game.IsShown("go_lock"));
        Assert.True(wheel.isAdLock);
        Assert.Equal("SPEED UP", game.TextOf("text_speedup"));
        // The label stands 55 to the right while the ad icon is shown, and goes back to zero when
        // the lock lifts.
        Assert.Equal(new Vector3(55, 0, 0), wheel.rect_speedup!.LocalPosition);
        Assert.True(game.IsShown("go_adicon"));
        // The prefix accepts 50 to 59 seconds left. The minute began when the third spin ended, so
        // closing the pop and the coin flight have already used some of it.
        Assert.StartsWith("Unlock after 00:5", game.TextOf("text_locktime"));
        Assert.Equal(3, MG_SaveManager.WheelLockTimeIndex);

        // A tap on the locked wheel asks for the video and spends nothing.
        int tickets = MG_SaveManager.WheelTickets;
        game.Tap("btn_Speedup");
        Assert.False(wheel.isRotating);
        Assert.Equal(tickets, MG_SaveManager.WheelTickets);
        // Only the finished video lifts the lock; the tap by itself changed nothing.
        game.Script("ads finish\nwait 0.1");

        Assert.False(game.IsShown("go_lock"));
        Assert.False(wheel.isAdLock);
        Assert.Equal("SPIN", game.TextOf("text_speedup"));
        Assert.Equal(Vector3.Zero, wheel.rect_speedup.LocalPosition);
        Assert.False(game.IsShown("go_adicon"));
        game.ForceRow(3);
        game.Tap("btn_Speedup");
        Assert.True(wheel.isRotating);
    }

    /// <summary>
    /// Three runs share one save: the first starts the lock, the second reopens it 20 seconds
    /// later, and the third opens with the clock an hour behind. Each game is disposed before the
    /// next one reads the folder.
    /// </summary>
    [Fact]
    public void The_third_spins_lock_holds_across_a_restart_and_never_lasts_more_than_its_minute()
    {
        using var dir = new TempDir("mgh-wheel-");
        DateTime lockedAt;
        // With two spins already on record, the first spin of this run is the third.
        using (var game = WheelGame.Start(beforeBoot: () => MG_SaveManager.WheelTotalPlayTimes = 2, dataDir: dir.Path))
        {
            game.Open();
            game.ForceRow(3);
            game.Spin();
            Assert.True(game.IsShown("go_lock"));
            // The saved start of the lock is the reference from which both later runs set their
            // clocks.
            lockedAt = MG_SaveManager.WheelLastLockDate;
            // The segment's pop is taken (one left open would be offered again at the next start).
            game.QueueIdle();
            game.Host.Seconds(1.1);
            game.Tap("MG_PopPanel_Double/btn_Close");
            game.QueueIdle();
        }
        // 20 seconds after the lock started, in a new run: 40 seconds are left.
        using (var again = WheelGame.Start(dataDir: dir.Path))
        {
            // The clock has to be moved before the wheel opens, so that the countdown is worked
            // out from the new time: 60 - 20 leaves 40 seconds.
            again.Host.Clock.SetLocal(lockedAt.AddSeconds(20));
            again.Open();
            Assert.True(again.IsShown("go_lock"));
            Assert.Equal("SPEED UP", again.TextOf("text_speedup"));
            Assert.Equal("Unlock after 00:40", again.TextOf("text_locktime"));
            again.Host.Seconds(40.1);
            Assert.False(again.IsShown("go_lock"));
            Assert.Equal("SPIN", again.TextOf("text_speedup"));
        }
        // With the clock set back an hour the lock does not last an hour and a minute: it starts again, for a minute.
        using (var back = WheelGame.Start(dataDir: dir.Path))
        {
            // The elapsed time is now -3600 seconds, which a plain subtraction would turn into
            // 3660 left. The saved lock date still counts here, although the second run waited
            // until its lock had lifted.
            back.Host.Clock.SetLocal(lockedAt.AddHours(-1));
            back.Open();
            Assert.Equal("Unlock after 01:00", back.TextOf("text_locktime"));
            back.Host.Seconds(60.1);
            Assert.False(back.IsShown("go_lock"));
        }
    }

    /// <summary>
    /// The countdown shows one second less than the time left. At 10:15:30 there are 44:30 to go
    /// and it reads 44:29. At 10:59:59 it reads 00:00, and at 11:00:00 a new hour starts at 59:59.
    /// </summary>
    [Theory]
    // start time, the countdown then, a second later
    [InlineData(15, 30, "Unlock after 44:29", "Unlock after 44:28")]
    // The hour's last second shows 00:00 and checks again at the full hour instead of at once and without end.
    [InlineData(59, 59, "Unlock after 00:00", "Unlock after 59:59")]
    public void Without_tickets_the_lock_counts_down_to_the_end_of_the_hour(int minute, int second, string first, string oneSecondLater)
    {
        using var game = WheelGame.Start(beforeBoot: NoTickets);
        game.Host.Clock.SetLocal(new DateTime(2026, 3, 14, 10, minute, second));
        var wheel = game.Open();

        Assert.True(game.IsShown("go_lock"));
        Assert.True(wheel.isTicketLock);
        Assert.Equal(first, game.TextOf("text_locktime"));
        // No unlock video for a wheel without tickets: the button stays a plain spin.
        Assert.Equal("SPIN", game.TextOf("text_speedup"));
        Assert.False(game.IsShown("go_adicon"));
        game.Host.Seconds(1);
        Assert.Equal(oneSecondLater, game.TextOf("text_locktime"));
        game.Host.Seconds(2);
        // A full hour brings no tickets, so in the second case the lock is still there at
        // 11:00:02.
        Assert.True(game.IsShown("go_lock"));
    }

    [Fact]
    public void The_no_ticket_lock_lifts_at_midnight_when_the_new_days_tickets_arrive()
    {
        using var game = WheelGame.Start(beforeBoot: NoTickets);
        game.Host.Clock.SetLocal(new DateTime(2026, 3, 14, 23, 59, 58));
        var wheel = game.Open();
        // Two seconds remain until midnight, shown as one less.
        Assert.Equal("Unlock after 00:01", game.TextOf("text_locktime"));
        Assert.Equal("0", game.TextOf("text_wheelticket"));

        game.Host.Seconds(1);
        Assert.Equal("Unlock after 00:00", game.TextOf("text_locktime"));
        game.Host.Seconds(1);

        Assert.False(game.IsShown("go_lock"));
        Assert.False(wheel.isTicketLock);
        // The counter is refreshed while the wheel stays open; the player needn't reopen it to get
        // the new day's 15 tickets.
        Assert.Equal("15", game.TextOf("text_wheelticket"));
        game.Tap("btn_Speedup");
        Assert.True(wheel.isRotating);
    }

    [Fact]
    public void A_tap_without_a_ticket_says_so_spends_nothing_and_still_counts_toward_the_wheel_task()
    {
        using var game = WheelGame.Start(beforeBoot: NoTickets);
        var wheel = game.Open();
        // Two separate counts: WheelCount feeds the task and rises with the tap, while
        // WheelTotalPlayTimes decides forced draws and locks and must stay as it is when nothing
        // turns.
        int count = game.WheelCount;
        int spins = MG_SaveManager.WheelTotalPlayTimes;

        game.Tap("btn_Speedup");
        game.QueueIdle();

        Assert.Equal((int)MG_PopPanelType.Tips, game.TopPopKey);
        Assert.Equal("You have no ticket.", game.TextOf("MG_PopPanel_Tips/text_content"));
        // One message at a time: the lock's countdown steps aside while the tip says why nothing turns.
        Assert.True(game.IsShown("go_lock"));
        Assert.False(game.IsShown("text_locktime"));
        Assert.False(game.IsShown(WheelClose));
        Assert.False(wheel.isRotating);
        Assert.Equal(count + 1, game.WheelCount);
        Assert.Equal(0, MG_SaveManager.WheelTickets);
        Assert.Equal(spins, MG_SaveManager.WheelTotalPlayTimes);
        // Long enough for the tip to close by itself, after which the close button and the
        // countdown return.
        game.Host.Seconds(1.2);
        Assert.True(game.IsShown(WheelClose));
        Assert.True(game.IsShown("text_locktime"));
    }

    /// <summary>
    /// Taps a hub tab and the sign-in button during a spin, then looks for effects both at once and
    /// after the landing, in case a tap was merely put off.
    /// </summary>
    [Theory]
    [InlineData("btn_Dice")]
    [InlineData("btn_Scratch")]
    [InlineData("btn_Slots")]
    public void A_tab_tapped_while_the_wheel_spins_switches_nothing_during_the_spin_or_after_it(string tab)
    {
        using var game = WheelGame.Start();
        var wheel = game.Open();
        game.ForceRow(4);
        game.Tap("btn_Speedup");
        game.Tap(tab);
        game.Tap("btn_Sign");
        Assert.True(wheel.isRotating);
        Assert.Equal((int)MG_GamePanelType.WheelPanel, MG_SaveManager.Current_GamePanel);
        // 600 frames are ten seconds at the default 60 frames a second.
        game.Host.FramesUntil(() => !wheel.isRotating, 600);
        game.QueueIdle();
        // The prize pop opens over the wheel, which is still the game on screen; the sign-in pop never queued.
        Assert.Equal((int)MG_GamePanelType.WheelPanel, MG_SaveManager.Current_GamePanel);
        // The saved panel number and the panel object are checked separately, since one could
        // change without the other.
        Assert.Same(wheel, game.UI.Current_GamePanel);
        Assert.True(game.IsShown("MG_PopPanel_Double"));
        Assert.False(game.IsShown("MG_PopPanel_Sign"));
        // Once the spin has ended the tabs work again.
        game.Tap("MG_PopPanel_Double/btn_AD");
        // Input is held until the payout's icons have landed, so the tab can't be tapped earlier.
        game.Landed();
        game.Tap(tab);
        game.Host.Frames(3);
        Assert.NotEqual((int)MG_GamePanelType.WheelPanel, MG_SaveManager.Current_GamePanel);
    }

    [Fact]
    public void After_a_spin_the_pointer_is_drawn_whole_with_its_glow_behind_it()
    {
        using var game = WheelGame.Start();
        var wheel = game.Open();
        game.ForceRow(4);
        game.Tap("btn_Speedup");
        // While it blinks, and after it, the glow is drawn before the pointer, and the pointer keeps its own colours.
        var pointer = game.Host.Find("img_Pointer")!;
        var glow = wheel.img_midhandle.Owner;
        // Sibling indexes can be compared only under the same parent, so this has to hold for the
        // drawing order check below.
        Assert.Same(pointer.Parent, glow.Parent);
        // The glow's alpha rises above zero when the blinking starts, which is the moment the
        // drawing order matters.
        game.Host.FramesUntil(() => wheel.img_midhandle.Color.A > 0, 600);
        Assert.True(glow.GetSiblingIndex() < pointer.GetSiblingIndex());
        // The glow must reach beyond the pointer on all sides, or it would be hidden behind it.
        Assert.True(LayoutProbe.Bounds(pointer).Inside(LayoutProbe.Bounds(glow)));
        Assert.Equal(Color.White, pointer.GetComponent<Image>()!.Color);
        game.Host.FramesUntil(() => !wheel.isRotating, 600);
        Assert.True(game.IsShown("img_Pointer"));
        Assert.Equal(Color.White, pointer.GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// Removing one row leaves 11 for 12 segments. Opening the wheel then logs an error and leaves
    /// the labels unfilled, but a spin still pays whatever the drawn row says.
    /// </summary>
    [Fact]
    public void A_configuration_with_another_row_count_leaves_the_segments_unlabelled_and_still_pays_by_row()
    {
        using var game = WheelGame.Start();
        game.Rows.RemoveAt(0);
        // Searched after the removal, because each remaining row has moved down by one.
        int row = game.Rows.FindIndex(r => r.rewardType == MG_Wheel_RewardType.WheelTicket);
        game.Rows[row].rewardNum = 3;

        var wheel = game.Open();
        Assert.Contains(MG_PopPanel_Wheel.ConfigMismatchError, game.Host.LogLines(LogLevel.Error));
        // The label's unfilled text; no amount from the shifted rows may appear here.
        Assert.Equal("x0", game.TextOf("text_Num0"));

        game.ForceRow(row);
        game.Spin();
        game.QueueIdle();
        Assert.Equal((int)MG_PopPanelType.DoublePanel, game.TopPopKey);
        Assert.Equal(MG_PopDoublePanel_RewardType.WheelTicket, game.Manager.MG_PopDoublePanel_Type);
        Assert.Equal(3, game.Manager.MG_PopDoublePanel_Num);
        // The landing angle still follows the row's index, even though the segment there has no
        // label.
        Assert.InRange(Off(wheel.CurrentAngle, MG_PopPanel_Wheel.EndAngle(row)), -0.01f, 0.01f);
    }

    [Fact]
    public void A_draw_that_finds_no_segment_ends_the_spin_without_a_payout_and_tells_the_player()
    {
        using var game = WheelGame.Start();
        var wheel = game.Open();
        // Cleared after Open, so the wheel is built from a full configuration and only the draw
        // finds nothing.
        game.Rows.Clear();
        int tickets = MG_SaveManager.WheelTickets;

        game.Spin();
        game.QueueIdle();

        Assert.Contains("Random MG_Wheel Reward Error : no reward random.", game.Host.LogLines(LogLevel.Error));
        // -1 stands for no segment drawn; code that indexes the rows with it has to check first.
        Assert.Equal(-1, wheel.rewardIndex);
        Assert.Equal((int)MG_PopPanelType.Tips, game.TopPopKey);
        Assert.Equal(MG_PopPanel_Wheel.NothingWonTip, game.TextOf("MG_PopPanel_Tips/text_content"));
        // The double pop was never loaded, so nothing was paid. The ticket is still spent, as the
        // next check shows.
        Assert.False(game.UI.LoadedPanel_Dic.ContainsKey((int)MG_PopPanelType.DoublePanel));
        Assert.Equal(tickets - 1, MG_SaveManager.WheelTickets);
        // It stops on the line between two segments, with no prize under the pointer.
        Assert.InRange(Off(wheel.CurrentAngle, 285f), -0.01f, 0.01f);

        // Waits for the tip to go, then shows that a failed draw doesn't leave the wheel stuck in
        // its rotating state.
        game.Host.Seconds(1.2);
        game.Tap("btn_Speedup");
        Assert.True(wheel.isRotating);
    }

    [Fact]
    public void Tickets_won_on_the_last_ticket_land_on_the_wheels_counter_and_lift_the_no_ticket_lock()
    {
        // The single ticket is spent by the spin, so the wheel locks before the prize has been
        // collected.
        using var game = WheelGame.Start(beforeBoot: () => MG_SaveManager.WheelTickets = 1);
        var wheel = game.Open();
        Assert.Equal("1", game.TextOf("text_wheelticket"));
        int row = game.Rows.FindIndex(r => r.rewardType == MG_Wheel_RewardType.WheelTicket);
        int won = game.Rows[row].rewardNum;

        game.ForceRow(row);
        game.Spin();
        game.QueueIdle();
        Assert.Equal("0", game.TextOf("text_wheelticket"));
        Assert.True(game.IsShown("go_lock"));
        // With the wheel open, won tickets fly to its own counter.
        Assert.Equal(wheel.text_wheelticket.Rect.Position, game.UI.MenuPanel!.GetFlyTargetPos(MG_MenuFlyTarget.WheelTicket));

        game.Host.Seconds(1.1);
        game.Tap("MG_PopPanel_Double/btn_Close");
        game.QueueIdle();
        Assert.Equal(won, MG_SaveManager.WheelTickets);
        // The save already holds the tickets when the pop closes, but the counter catches up only
        // as the icons arrive, so the text is awaited and the lock checked after it.
        game.Host.FramesUntil(() => game.TextOf("text_wheelticket") == won.ToString(CultureInfo.InvariantCulture), 600);
        Assert.False(game.IsShown("go_lock"));
        Assert.False(wheel.isTicketLock);
    }

    [Fact]
    public void The_close_button_stays_hidden_until_the_last_of_two_stacked_pops_has_closed()
    {
        using var game = WheelGame.Start();
        game.Open();
        // Records each change of whether any pop is shown. Subscribing after Open keeps earlier
        // changes out of the list.
        var changes = new List<bool>();
        game.UI.PopStackShownChanged += changes.Add;
        game.ForceRow(3);
        game.Spin();
        game.QueueIdle();
        // A tip over the reward pop, then it closes by itself: the reward pop still covers the wheel.
        game.Manager.Show_PopTipsPanel("over the pop", 0.5f);
        game.QueueIdle();
        Assert.Equal(2, game.UI.Panel_Stack.Count);
        // Just past the tip's 0.5 seconds, so only the reward pop is left on the stack.
        game.Host.Seconds(0.6);
        game.QueueIdle();
        Assert.Single(game.UI.Panel_Stack);
        Assert.False(game.IsShown(WheelClose));

        game.Host.Seconds(0.6);
        game.Tap("MG_PopPanel_Double/btn_Close");
        game.QueueIdle();
        Assert.True(game.IsShown(WheelClose));
        // The event fires when the first pop opens and when the last one closes. The tip's coming
        // and going in between must add no entry, or the close button would return too early.
        Assert.Equal(new[] { true, false }, changes);
        Assert.False(game.UI.IsPopShown);
    }

    [Fact]
    public void The_close_button_goes_back_to_the_dice_board_through_the_hub()
    {
        using var game = WheelGame.Start();
        game.Open();
        Assert.Equal((int)MG_GamePanelType.WheelPanel, MG_SaveManager.Current_GamePanel);

        game.Tap(WheelClose);
        game.Host.Frames(3);

        Assert.Equal((int)MG_GamePanelType.DicePanel, MG_SaveManager.Current_GamePanel);
        Assert.IsType<MiniGameHub.Games.Dice.MG_GamePanel_Dice>(game.UI.Current_GamePanel);
        Assert.False(game.IsShown("MG_GamePanel_Wheel"));
        // The hub's selected label must move along with the panel, or the tabs would disagree with
        // the game on screen.
        Assert.Equal(MG_MenuPanel.SelectedLabelColor, game.UI.MenuPanel!.text_Dice.Color);
    }

    [Theory]
    [InlineData(1440)]
    [InlineData(1920)]
    [InlineData(2340)]
    [InlineData(2520)]
    public void The_wheel_and_its_buttons_lie_between_the_hubs_bars_on_any_canvas_from_3_4_to_9_21(int height)
    {
        using var game = WheelGame.Start(height: height);
        var wheel = game.Open();
        // Read after the start, because the area depends on the canvas height.
        var area = PlayArea.Rect;
        RectTransform[] parts =
        {
            wheel.btn_Speedup.Rect, wheel.btn_Close.Rect, wheel.text_wheelticket.Owner.Parent!.Rect,
            wheel.rect_wheel.Owner.Parent!.Find("img_Pointer")!.Rect, wheel.rect_wheel.Owner.Parent!.Find("img_Rim")!.Rect, wheel.go_lock.Rect,
        };
        foreach (var part in parts)
        {
            var c = new Vector2[4];
            // All four corners are tested, so a part that sticks out on just one side is caught.
            // The 0.01 allows for rounding.
            part.GetWorldCorners(c);
            foreach (var corner in c)
            {
                Assert.InRange(corner.X, area.X - 0.01f, area.XMax + 0.01f);
                Assert.InRange(corner.Y, area.Y - 0.01f, area.YMax + 0.01f);
            }
        }
        // The spin button still takes a tap there.
        game.Tap("btn_Speedup");
        Assert.True(wheel.isRotating);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void The_wheel_qa_script_passes(int seed)
    {
        // Uses the plain host instead of WheelGame, since the script does its own steps. It
        // returns 0 when it passes; otherwise its output becomes the failure message. The two
        // seeds give different random draws.
        using var game = TestHost.StartGame(seed: seed);
        int code = game.Script(QaFiles.Read("wheel.qa"), out var output);
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// The wheel lands: the glow turns onto the segment it landed on and flashes; SPIN looks unavailable while it
    /// turns; a cash segment also bursts with a fanfare.
    /// </summary>
    [Fact]
    public void The_winning_segment_glows_as_the_wheel_lands_and_a_cash_segment_bursts()
    {
        using var game = WheelGame.Start();
        var wheel = game.Open();
        int row = game.Rows.FindIndex(r => r.rewardType == MG_Wheel_RewardType.Cash);
        game.ForceRow(row);
        game.Tap("btn_Speedup");
        Assert.True(wheel.btn_Speedup.LooksDisabled);
        Assert.False(game.IsShown("go_SegmentGlow"));
        game.Host.FramesUntil(() => game.IsShown("go_SegmentGlow"), GameFixture.FrameLimit);
        // The glow and the burst start at the landing, while isRotating stays true until the
        // blinking and the payout are over. Waiting for the end of the spin would miss this
        // moment.
        Assert.True(wheel.isRotating);
        Assert.True(game.Manager.ps_BigWin!.IsPlaying);
        // The glow lies on the segment under the pointer, at the top of the wheel.
        var glow = game.Host.Find("img_SegmentGlow")!.Rect;
        var hub = wheel.rect_wheel.Position;
        var at = glow.Position - hub;
        // Measured from the wheel's centre: more than 200 up and less than 20 to either side means
        // the top segment. This fails if the glow is placed without regard to the wheel's
        // rotation.
        Assert.True(at.Y > 200 && MathF.Abs(at.X) < 20, $"the glow is at {at} from the hub");
        game.Host.FramesUntil(() => !wheel.isRotating, GameFixture.FrameLimit);
        Assert.False(wheel.btn_Speedup.LooksDisabled);
    }
}
