/*
 * Checks the rules behind MG_SaveManager's static properties: starting values, limits on what may
 * be written, daily refills, and the text forms of lists and dates. Apart from the date-parsing
 * theory, the tests start a CoreScene and then write through a property or manager call, or plant
 * a raw value in Prefs to bypass the setter. Some getters also write, for example by refilling a
 * count or storing a date, so the order of reads is part of several tests. Time comes from the
 * game's clock, which tests move to reach another day. Log lines tell a reported rejection from a
 * silent one.
 */
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Core;

public class SaveStoreTests
{
    /// <summary>
    /// Values are typed as object so that numbers, switches and text can share one table. The names
    /// come from nameof, so renaming a property is caught when compiling.
    /// </summary>
    public static TheoryData<string, object> FreshValues() => new()
    {
        { nameof(MG_SaveManager.Gold), 10000 },
        { nameof(MG_SaveManager.Cash), 0 },
        { nameof(MG_SaveManager.DiceLife), 30 },
        { nameof(MG_SaveManager.ScratchTickets), 20 },
        { nameof(MG_SaveManager.WheelTickets), 15 },
        { nameof(MG_SaveManager.TodayExtraRewardTimes), 30 },
        { nameof(MG_SaveManager.DiceNextGiftTime), 2 },
        { nameof(MG_SaveManager.ScratchCardRewardNum), 200 },
        { nameof(MG_SaveManager.ScratchCardRewardType), -1 },
        { nameof(MG_SaveManager.ScratchRewardCashAsTimeIndex), 2 },
        { nameof(MG_SaveManager.WheelLockTimeIndex), -1 },
        { nameof(MG_SaveManager.Current_GamePanel), 1 },
        { nameof(MG_SaveManager.MusicOn), true },
        { nameof(MG_SaveManager.SoundOn), true },
        { nameof(MG_SaveManager.SignState), "0000000" },
    };

    [Theory]
    [MemberData(nameof(FreshValues))]
    public void A_fresh_store_reads_the_defaults(string property, object expected)
    {
        using var game = CoreScene.Start(firstFrame: false);
        // The properties are static, hence the null instance; a name that does not match would
        // fail here at GetProperty.
        var value = typeof(MG_SaveManager).GetProperty(property)!.GetValue(null);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void A_new_player_signs_in_from_yesterday_and_keeps_that_date()
    {
        using var game = CoreScene.Start(firstFrame: false);
        var first = MG_SaveManager.LastSignDate;
        Assert.Equal(CoreScene.T0.AddDays(-1), first);
        // A default worked out anew on each read would now be five hours later, so equality shows
        // that the first read fixed the date.
        game.Host.Clock.Advance(TimeSpan.FromHours(5));
        Assert.Equal(first, MG_SaveManager.LastSignDate);
        Assert.True(game.Manager.Get_Save_WetherSign());

        // Storing today's date leaves LastSignDay at 1 and closes signing in for the day, as the
        // next two checks show.
        MG_SaveManager.LastSignDate = Clock.Now;
        Assert.Equal(1, MG_SaveManager.LastSignDay);
        Assert.False(game.Manager.Get_Save_WetherSign());
    }

    /// <summary>
    /// Columns are the property, the value written, the value read back and the expected error, or
    /// null for none. Gold below zero becomes 0, while a rejected write leaves the earlier value,
    /// such as 200 for ScratchCardRewardNum. The dice step accepts 25 but not 26 or -1. The wheel
    /// lock index takes 0 and 6 but refuses 4, which is no multiple of 3. CurrentBgIndex ignores 4
    /// yet stores -2.
    /// </summary>
    public static TheoryData<string, int, int, string?> Writes() => new()
    {
        { nameof(MG_SaveManager.Gold), -5, 0, null },
        { nameof(MG_SaveManager.DiceLife), 31, 30, null },
        { nameof(MG_SaveManager.DiceLife), -2, 0, null },
        { nameof(MG_SaveManager.DiceCurrentStep), 26, 0, "Set MG_DiceCurrentStep Error : value is out of index." },
        { nameof(MG_SaveManager.DiceCurrentStep), -1, 0, "Set MG_DiceCurrentStep Error : value is out of index." },
        { nameof(MG_SaveManager.DiceCurrentStep), 25, 25, null },
        { nameof(MG_SaveManager.CurrentBgIndex), 4, 0, null },
        { nameof(MG_SaveManager.CurrentBgIndex), 3, 3, null },
        { nameof(MG_SaveManager.CurrentBgIndex), -2, -2, null },
        { nameof(MG_SaveManager.WheelLockTimeIndex), 4, -1, "Set MG_WheelLockIndex Error : index is not 3's mutiple." },
        { nameof(MG_SaveManager.WheelLockTimeIndex), 0, 0, null },
        { nameof(MG_SaveManager.WheelLockTimeIndex), 6, 6, null },
        { nameof(MG_SaveManager.ScratchCardRewardNum), -1, 200, null },
        { nameof(MG_SaveManager.ScratchRewardCashAsTimeIndex), -7, 2, null },
        { nameof(MG_SaveManager.Get777Times), 0, 0, null },
        { nameof(MG_SaveManager.Get777Times), 3, 3, null },
        { nameof(MG_SaveManager.ScratchLockPlayTimesIndex), 1, 0, null },   // above the scratch plays (0): ignored
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Setters_clamp_reject_or_store(string property, int written, int read, string? error)
    {
        using var game = CoreScene.Start(firstFrame: false);
        var p = typeof(MG_SaveManager).GetProperty(property)!;
        p.SetValue(null, written);
        Assert.Equal(read, p.GetValue(null));
        // A reported rejection must be logged exactly once; the other rows must leave no error
        // line starting with "Set ".
        if (error != null) Assert.Equal(1, game.CountLines(error, LogLevel.Error));
        else Assert.DoesNotContain(game.Lines(LogLevel.Error), l => l.StartsWith("Set ", StringComparison.Ordinal));
    }

    [Fact]
    public void Play_counters_only_go_up()
    {
        using var game = CoreScene.Start(firstFrame: false);
        MG_SaveManager.DiceTotalPlayTimes = 7;
        MG_SaveManager.DiceTotalPlayTimes = 7;
        // Writing 3 after 7 is ignored, so a late or repeated write cannot take plays away.
        MG_SaveManager.DiceTotalPlayTimes = 3;
        Assert.Equal(7, MG_SaveManager.DiceTotalPlayTimes);
        MG_SaveManager.DiceTotalPlayTimes = 8;
        Assert.Equal(8, MG_SaveManager.DiceTotalPlayTimes);
    }

    [Fact]
    public void The_extra_reward_allowance_is_only_spent_within_a_day_and_refills_the_next()
    {
        using var game = CoreScene.Start(firstFrame: false);
        // The allowance starts at 30, so neither 31 nor 30 spends anything, and no spending date
        // is stored.
        MG_SaveManager.TodayExtraRewardTimes = 31;
        MG_SaveManager.TodayExtraRewardTimes = 30;
        Assert.False(Prefs.HasKey(MG_SaveManager.Key_LastGetExtraDate));
        Assert.True(MG_SaveManager.Tomorrow);

        // Going from 30 to 29 is the first real spend, and it stores the current date along with
        // the new count.
        MG_SaveManager.TodayExtraRewardTimes = 29;
        Assert.Equal(29, MG_SaveManager.TodayExtraRewardTimes);
        Assert.Equal(MG_DateText.ToText(Clock.Now), Prefs.GetString(MG_SaveManager.Key_LastGetExtraDate));
        MG_SaveManager.TodayExtraRewardTimes = 29;
        // A write below zero ends at 0 rather than being refused.
        MG_SaveManager.TodayExtraRewardTimes = -4;
        Assert.Equal(0, MG_SaveManager.TodayExtraRewardTimes);

        // The last second of the day keeps the allowance at 0, and two seconds later it is 30
        // again: the calendar day decides, not 24 hours gone by. The dates are fixed, so the
        // scene's starting time must fall on 14 March 2026.
        game.Host.Clock.SetLocal(new DateTime(2026, 3, 14, 23, 59, 59));
        Assert.Equal(0, MG_SaveManager.TodayExtraRewardTimes);
        game.Host.Clock.SetLocal(new DateTime(2026, 3, 15, 0, 0, 1));
        Assert.Equal(30, MG_SaveManager.TodayExtraRewardTimes);
    }

    [Fact]
    public void Wheel_tickets_refill_to_fifteen_on_another_day()
    {
        using var game = CoreScene.Start(firstFrame: false);
        // Forty is more than the daily fifteen, which shows that the refill sets the count to 15
        // and does not merely top it up.
        Prefs.SetInt(MG_SaveManager.Key_WheelTickets, 40);
        Prefs.SetString(MG_SaveManager.Key_WheelLastUseDate, MG_DateText.ToText(Clock.Now.AddDays(-1)));
        Assert.Equal(15, MG_SaveManager.WheelTickets);

        // A date in the future is another day too (the clock was set back).
        Prefs.SetInt(MG_SaveManager.Key_WheelTickets, 2);
        Prefs.SetString(MG_SaveManager.Key_WheelLastUseDate, MG_DateText.ToText(Clock.Now.AddDays(3)));
        Assert.Equal(15, MG_SaveManager.WheelTickets);

        // The date is read again whenever its stored text changes: an unreadable one counts as absent (today is
        // written), and yesterday's after it refills again.
        Prefs.SetInt(MG_SaveManager.Key_WheelTickets, 7);
        Prefs.SetString(MG_SaveManager.Key_WheelLastUseDate, "not a date");
        Assert.Equal(7, MG_SaveManager.WheelTickets);
        Assert.Equal(MG_DateText.ToText(Clock.Now), Prefs.GetString(MG_SaveManager.Key_WheelLastUseDate));
        Prefs.SetString(MG_SaveManager.Key_WheelLastUseDate, MG_DateText.ToText(Clock.Now.AddDays(-1)));
        Assert.Equal(15, MG_SaveManager.WheelTickets);
    }

    [Fact]
    public void Wheel_tickets_won_on_a_day_without_a_spend_are_kept()
    {
        using var game = CoreScene.Start(firstFrame: false);
        // Yesterday's date with 3 tickets left makes the refill and the win meet in a single call.
        Prefs.SetString(MG_SaveManager.Key_WheelLastUseDate, MG_DateText.ToText(Clock.Now.AddDays(-1)));
        Prefs.SetInt(MG_SaveManager.Key_WheelTickets, 3);

        game.Manager.Add_Save_WheelTickets(5);   // refilled to 15 by the read inside, then 20
        Assert.Equal(20, MG_SaveManager.WheelTickets);
        // The repeated read guards against a second refill: if yesterday's date were still stored,
        // the count would drop back to 15.
        Assert.Equal(20, MG_SaveManager.WheelTickets);

        // A negative amount is a spend and counts as a play. The total of 1 below shows that the
        // five tickets won earlier did not count.
        game.Manager.Add_Save_WheelTickets(-1);
        Assert.Equal(19, MG_SaveManager.WheelTickets);
        Assert.Equal(1, MG_SaveManager.WheelTotalPlayTimes);

        game.Host.Clock.Advance(TimeSpan.FromDays(1));
        // Unspent tickets do not carry over; the 19 left become 15 on the next day.
        Assert.Equal(15, MG_SaveManager.WheelTickets);
    }

    [Fact]
    public void Reading_the_wheel_tickets_every_frame_writes_nothing_while_they_do_not_change()
    {
        using var game = CoreScene.Start();
        // The first read may store today's date, so it is made here and given two frames to settle
        // before the snapshots are counted.
        _ = MG_SaveManager.WheelTickets;
        game.Frames(2);
        long snapshots = Prefs.Store.SnapshotsTaken;
        for (int i = 0; i < 120; i++)
        {
            _ = MG_SaveManager.WheelTickets;
            game.Frames(1);
        }
        Assert.Equal(snapshots, Prefs.Store.SnapshotsTaken);

        // A spend changes both the tickets and the play total, yet the frame takes one snapshot.
        // It also proves that the counter moves, so the equality above means something.
        game.Manager.Add_Save_WheelTickets(-1);
        game.Frames(1);
        Assert.Equal(snapshots + 1, Prefs.Store.SnapshotsTaken);
    }

    [Fact]
    public void Brick_rewards_are_26_digits_and_anything_else_reads_as_none()
    {
        using var game = CoreScene.Start(firstFrame: false);
        // The remainder gives 0 to 5 over and over, one digit for each brick; index 25 gives 1, so
        // the text ends in 01.
        var bricks = Enumerable.Range(0, 26).Select(i => i % 6).ToArray();
        MG_SaveManager.DiceRewardEveryBrick = bricks;
        Assert.Equal("01234501234501234501234501", Prefs.GetString(MG_SaveManager.Key_DiceRewardEveryBrick));
        Assert.Equal(bricks, MG_SaveManager.DiceRewardEveryBrick);

        // An array of 25 is refused with one error, and the 26 values stored before stay in place.
        MG_SaveManager.DiceRewardEveryBrick = new int[25];
        Assert.Equal(1, game.CountLines("Save MG_SaveDiceBrickReward Error : lose data.", LogLevel.Error));
        Assert.Equal(bricks, MG_SaveManager.DiceRewardEveryBrick);

        // Written straight to Prefs, because the setter would not let a short text through. The
        // getter answers null and logs the loss.
        Prefs.SetString(MG_SaveManager.Key_DiceRewardEveryBrick, new string('1', 25));
        Assert.Null(MG_SaveManager.DiceRewardEveryBrick);
        Assert.Equal(1, game.CountLines("Read MG_SaveDiceBrickReward Error : lose data.", LogLevel.Error));

        // This text has the right length of 26, so only its last character, which is no digit,
        // makes it unreadable.
        Prefs.SetString(MG_SaveManager.Key_DiceRewardEveryBrick, "0123450123450123450123450x");
        Assert.Null(MG_SaveManager.DiceRewardEveryBrick);
    }

    [Fact]
    public void The_scratch_card_keeps_nine_cells()
    {
        using var game = CoreScene.Start(firstFrame: false);
        // A list that is too long is cut to its first nine numbers, whereas the list of eight
        // below is refused with an error.
        MG_SaveManager.ScratchCardIndexs = new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };
        Assert.Equal("1,2,3,4,5,6,7,8,9", Prefs.GetString(MG_SaveManager.Key_ScratchCardIndexs));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, MG_SaveManager.ScratchCardIndexs);

        MG_SaveManager.ScratchCardIndexs = new int[8];
        Assert.Equal(1, game.CountLines("Save MG_ScratchCardIndex Error : saveValue is null or not enough length.", LogLevel.Error));
        // Nine zeros are a valid card and are stored as such, not taken for an empty one.
        MG_SaveManager.ScratchCardIndexs = new int[9];
        Assert.Equal("0,0,0,0,0,0,0,0,0", Prefs.GetString(MG_SaveManager.Key_ScratchCardIndexs));

        // Three cells are too few to make a card, so the getter returns null instead of a partial
        // array.
        Prefs.SetString(MG_SaveManager.Key_ScratchCardIndexs, "1,2,3");
        Assert.Null(MG_SaveManager.ScratchCardIndexs);
    }

    /// <summary>
    /// The accepted forms are a date alone, which means midnight, and a date and time parted by a
    /// space or by the letter T. Parsing needs no running scene.
    /// </summary>
    [Theory]
    [InlineData("2019-01-01", 2019, 1, 1, 0, 0, 0)]
    [InlineData("2026-12-24 23:59:59", 2026, 12, 24, 23, 59, 59)]
    [InlineData("2026-12-24T08:05:09", 2026, 12, 24, 8, 5, 9)]
    public void Dates_are_read_from_a_culture_free_text(string text, int y, int mo, int d, int h, int mi, int s)
    {
        Assert.True(MG_DateText.TryParse(text, out var value));
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), value);
    }

    [Fact]
    public void Dates_round_trip_to_the_second_and_unreadable_ones_count_as_absent()
    {
        // The clock carries 654 milliseconds, which the stored text drops, so the date read back
        // is equal only to the whole second.
        using var game = CoreScene.Start(clock: new DateTime(2026, 7, 4, 9, 8, 7, 654), firstFrame: false);
        MG_SaveManager.SlotsLockDate = Clock.Now;
        Assert.Equal("2026-07-04 09:08:07", Prefs.GetString(MG_SaveManager.Key_SlotsLockDate));
        Assert.Equal(new DateTime(2026, 7, 4, 9, 8, 7), MG_SaveManager.SlotsLockDate);

        // For ScratchLockDate an unreadable text reads as the current time, fraction included, and
        // the stored text is left alone.
        Prefs.SetString(MG_SaveManager.Key_ScratchLockDate, "07/04/2026 09:08:07 PM+soon");
        Assert.Equal(Clock.Now, MG_SaveManager.ScratchLockDate);
        Assert.Equal("07/04/2026 09:08:07 PM+soon", Prefs.GetString(MG_SaveManager.Key_ScratchLockDate));

        Prefs.SetString(MG_SaveManager.Key_LastRevertEnergyDate, "yesterday");
        // The value is thrown away because the read is made for its effect: unlike
        // ScratchLockDate, this getter replaces the unreadable text with the current time.
        _ = MG_SaveManager.LastRevertEnergyDate;
        Assert.Equal("2026-07-04 09:08:07", Prefs.GetString(MG_SaveManager.Key_LastRevertEnergyDate));
    }

    [Fact]
    public void Holdings_survive_a_restart()
    {
        using var device = new TempDir();
        using (var first = CoreScene.Start(dataDir: device.Path))
        {
            // From the starting values, gold goes from 10000 to 10250, dice lives from 30 to 27
            // and scratch tickets from 20 to 18. Spending lives and tickets also adds 3 and 2 to
            // their play totals, which are checked after the restart.
            first.Manager.Add_Save_Gold(250);
            first.Manager.Add_Save_Cash(1234);
            first.Manager.Add_Save_DiceLife(-3);
            first.Manager.Add_Save_ScratchTicket(-2);
            MG_SaveManager.SignState = "1100000";
            MG_SaveManager.ScratchRewardCashAsTimeIndex = 5;   // not saved by itself: reaches the disk on quit
            first.Frames(1);
        }
        // The second scene opens the same folder only one minute later, so the amounts are
        // compared without a change of day between them.
        using var second = CoreScene.Start(clock: CoreScene.T0.AddMinutes(1), dataDir: device.Path, firstFrame: false);
        Assert.Equal(10250, MG_SaveManager.Gold);
        Assert.Equal(1234, MG_SaveManager.Cash);
        Assert.Equal(27, MG_SaveManager.DiceLife);
        Assert.Equal(3, MG_SaveManager.DiceTotalPlayTimes);
        Assert.Equal(18, MG_SaveManager.ScratchTickets);
        Assert.Equal(2, MG_SaveManager.ScratchTotalPlayTimes);
        Assert.Equal("1100000", MG_SaveManager.SignState);
        Assert.Equal(5, MG_SaveManager.ScratchRewardCashAsTimeIndex);
    }
}
