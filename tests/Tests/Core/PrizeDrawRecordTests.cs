/*
 * Checks how LD_Save keeps the prize-draw record as JSON text under one Prefs key. Get_LD_Data
 * creates and stores a default record when there is none, and otherwise gives a copy that changes
 * nothing until Save_LD_Data is called. Text that cannot be read as a record is moved to a dated
 * key and replaced by a new record; when only a member is bad, the others are kept and the
 * repaired record is stored. The tests mostly write the text straight into Prefs, read it through
 * LD_Save, then compare the record, the stored text and the error log.
 */
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.PrizeDraw;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Core;

/// <summary>
/// Scenes here start without a first frame: the clock then stays exactly at Now, and the daily
/// reset does not touch the record before the test does.
/// </summary>
public class PrizeDrawRecordTests
{
    /// <summary>
    /// Fixed, because default dates and the names of set-aside keys come from the clock. Day and
    /// month differ, so swapping them would show.
    /// </summary>
    private static readonly DateTime Now = new(2024, 3, 9, 14, 5, 7);

    /// <summary>
    /// The whole stored text, so member order and the month-first, 24-hour date form are part of
    /// the check. The sign and play dates start one day before Now, the last opening at Now. A
    /// member added to the record must be added here too.
    /// </summary>
    private const string Fresh =
        "{\"Ticket\":0,\"PhoneDebris\":0,\"PlayTime\":0,\"MoreTimesTask\":[],\"MoreDebrisTask\":[],\"SignDay\":0," +
        "\"LastSignDate\":\"03/08/2024 14:05:07\",\"LastPlayDate\":\"03/08/2024 14:05:07\",\"todayPlayDiceTime\":0," +
        "\"todayPlayDiceCircle\":0,\"todayWatchVideoTime\":0,\"scratchCount\":0,\"wheelCount\":0,\"slotsCount\":0," +
        "\"signHasNotice\":false,\"lastOpenAppDate\":\"03/09/2024 14:05:07\"}";

    [Fact]
    public void A_new_installation_stores_the_default_record_in_its_exact_form()
    {
        using var game = CoreScene.Start(clock: Now, firstFrame: false);
        // Nothing is stored until the first read, which itself writes the default record.
        Assert.False(Prefs.HasKey(LD_Save.Key));
        var first = LD_Save.Get_LD_Data();
        Assert.Equal(Fresh, Prefs.GetString(LD_Save.Key));
        Assert.Equal(LD_Save.ToJson(first), LD_Save.ToJson(LD_Save.Get_LD_Data()));
    }

    [Fact]
    public void A_record_reads_back_equal_after_a_restart_dates_included()
    {
        using var device = new TempDir();
        string saved;
        using (var game = CoreScene.Start(clock: Now, dataDir: device.Path, firstFrame: false))
        {
            var d = LD_Save.Get_LD_Data();
            d.Ticket = 3;
            // The task type is stored as its number, so renumbering LD_TaskType would change the
            // meaning of records already saved.
            d.MoreTimesTask.Add(new LD_Save_TaskData { _TaskHasGetReward = true, _TaskType = LD_TaskType.WheelPlayCount, _TaskNeedNum = 10 });
            d.LastPlayDate = new DateTime(2025, 12, 31, 23, 59, 58);
            LD_Save.Save_LD_Data(d);
            saved = LD_Save.ToJson(d);
            Assert.Contains("\"MoreTimesTask\":[{\"_TaskHasGetReward\":true,\"_TaskType\":4,\"_TaskNeedNum\":10,\"_TaskHasNotice\":false}]", saved);
            Assert.Contains("\"LastPlayDate\":\"12/31/2025 23:59:58\"", saved);
        }
        // Two days later, so a date filled in from the clock instead of the stored text would not
        // match.
        using var again = CoreScene.Start(clock: Now.AddDays(2), dataDir: device.Path, firstFrame: false);
        var back = LD_Save.Get_LD_Data();
        Assert.Equal(saved, LD_Save.ToJson(back));
        Assert.Equal(new DateTime(2025, 12, 31, 23, 59, 58), back.LastPlayDate);
        Assert.Equal(LD_TaskType.WheelPlayCount, Assert.Single(back.MoreTimesTask)._TaskType);
    }

    /// <summary>
    /// Two reads in a row share neither plain members nor lists, and a change that is not saved
    /// does not reach the store.
    /// </summary>
    [Fact]
    public void Every_read_is_an_independent_copy()
    {
        using var game = CoreScene.Start(clock: Now, firstFrame: false);
        var a = LD_Save.Get_LD_Data();
        var b = LD_Save.Get_LD_Data();
        a.Ticket = 99;
        a.MoreDebrisTask.Add(new LD_Save_TaskData());
        Assert.Equal(0, b.Ticket);
        Assert.Empty(b.MoreDebrisTask);
        Assert.Equal(0, LD_Save.Get_LD_Data().Ticket);
    }

    [Fact]
    public void A_read_of_the_same_text_is_a_deep_copy_and_a_changed_text_is_read_afresh()
    {
        using var game = CoreScene.Start(clock: Now, firstFrame: false);
        var d = LD_Save.Get_LD_Data();
        d.MoreTimesTask.Add(new LD_Save_TaskData { _TaskNeedNum = 5 });
        LD_Save.Save_LD_Data(d);

        // A task entry changed on one copy, unsaved, is not seen by the next read.
        var a = LD_Save.Get_LD_Data();
        // The change is made inside a list entry: copying the list alone would still share the
        // entry and let the change through to the next read.
        a.MoreTimesTask[0]._TaskHasGetReward = true;
        a.MoreTimesTask[0]._TaskNeedNum = 9;
        var b = LD_Save.Get_LD_Data();
        Assert.False(b.MoreTimesTask[0]._TaskHasGetReward);
        Assert.Equal(5, b.MoreTimesTask[0]._TaskNeedNum);
        Assert.NotSame(a.MoreTimesTask, b.MoreTimesTask);

        // The stored text changed behind the record's back (prefs set, a QA command) is what the next read gives.
        Prefs.SetString(LD_Save.Key, LD_Save.ToJson(a).Replace("\"Ticket\":0", "\"Ticket\":7", StringComparison.Ordinal));
        // The text was made from copy a, so its unsaved changes, 9 and true, now count as stored
        // and come back together with the 7 tickets.
        var c = LD_Save.Get_LD_Data();
        Assert.Equal(7, c.Ticket);
        Assert.Equal(9, c.MoreTimesTask[0]._TaskNeedNum);
        Assert.True(c.MoreTimesTask[0]._TaskHasGetReward);
    }

    /// <summary>
    /// The first text is cut off; the other two are valid JSON but not an object, and are treated
    /// the same way.
    /// </summary>
    [Theory]
    [InlineData("{\"Ticket\":3,\"PhoneDebris\":")]
    [InlineData("[1,2,3]")]
    [InlineData("\"a text\"")]
    public void An_unreadable_record_is_kept_aside_and_play_goes_on_from_a_new_one(string bad)
    {
        using var game = CoreScene.Start(clock: Now, firstFrame: false);
        Prefs.SetString(LD_Save.Key, bad);

        var d = LD_Save.Get_LD_Data();

        Assert.Equal(0, d.Ticket);
        Assert.Equal(Fresh, Prefs.GetString(LD_Save.Key));
        // The key ends in the clock's time as year, month, day, hour, minute and second, here
        // 2024-03-09 14:05:07.
        Assert.Equal(bad, Prefs.GetString(LD_Save.BadKeyPrefix + "20240309140507"));
        var error = Assert.Single(game.Lines(LogLevel.Error));
        Assert.Contains(LD_Save.BadKeyPrefix + "20240309140507", error);

        // A second bad text in the same second gets a key of its own; nothing is overwritten.
        Prefs.SetString(LD_Save.Key, bad + " ");
        // No frame has run, so the clock still gives the same second and the key needs the suffix
        // -1. The added space tells the second text from the first.
        LD_Save.Get_LD_Data();
        Assert.Equal(bad, Prefs.GetString(LD_Save.BadKeyPrefix + "20240309140507"));
        Assert.Equal(bad + " ", Prefs.GetString(LD_Save.BadKeyPrefix + "20240309140507-1"));
    }

    /// <summary>
    /// A null entry is valid content: it keeps its place in the list, the stored text is not
    /// rewritten and nothing is logged. Code that walks the task lists can therefore meet a null.
    /// </summary>
    [Fact]
    public void A_record_with_an_empty_task_entry_reads_back_whole_instead_of_being_set_aside()
    {
        using var game = CoreScene.Start(clock: Now, firstFrame: false);
        var d = LD_Save.Get_LD_Data();
        d.Ticket = 7;
        d.PhoneDebris = 40;
        d.MoreDebrisTask.Add(new LD_Save_TaskData { _TaskType = LD_TaskType.SlotsPlayCount, _TaskNeedNum = 5 });
        d.MoreDebrisTask.Add(null!);
        LD_Save.Save_LD_Data(d);
        string saved = Prefs.GetString(LD_Save.Key);

        var back = LD_Save.Get_LD_Data();

        Assert.Equal((7, 40), (back.Ticket, back.PhoneDebris));
        Assert.Equal(2, back.MoreDebrisTask.Count);
        Assert.Equal(LD_TaskType.SlotsPlayCount, back.MoreDebrisTask[0]._TaskType);
        Assert.Null(back.MoreDebrisTask[1]);
        Assert.Equal(saved, Prefs.GetString(LD_Save.Key));
        Assert.Empty(game.Lines(LogLevel.Error));
    }

    [Fact]
    public void Members_missing_from_an_older_record_take_a_new_record_s_values()
    {
        using var game = CoreScene.Start(clock: Now, firstFrame: false);
        // Only two known members are present, and one unknown. The unknown one is ignored, missing
        // ones get the defaults as of the current clock, and neither counts as damage.
        Prefs.SetString(LD_Save.Key, "{\"Ticket\":4,\"SignDay\":2,\"futureMember\":[1]}");
        var d = LD_Save.Get_LD_Data();
        Assert.Equal((4, 2), (d.Ticket, d.SignDay));
        Assert.Equal(Now.AddDays(-1), d.LastPlayDate);
        Assert.Empty(d.MoreTimesTask);
        Assert.Empty(game.Lines(LogLevel.Error));
    }

    /// <summary>A record holding 7 tickets and 35 tenths of the phone, with one member given as <paramref name="member"/>.</summary>
    private static string WithOneMember(string member) =>
        "{\"Ticket\":7,\"PhoneDebris\":35,\"PlayTime\":4,\"MoreTimesTask\":[],\"MoreDebrisTask\":[],\"SignDay\":2," + member + "}";

    /// <summary>
    /// Values that can still be understood are kept: fractions of a second are dropped, a UTC time
    /// becomes local time, and a quoted 7 is read as 7. Others fall back to the default, such as
    /// 1.5 or 4294967296, which is beyond an int. In a list only the bad part of an entry is lost,
    /// so the last row still has one task.
    /// </summary>
    public static TheoryData<string, string, string> OneBadMember => new()
    {
        // the member as stored, the member a log line names, what the record then holds for it
        { "\"LastSignDate\":\"03/08/2024 14:05:07.250\"", "LastSignDate", "LastSignDate=03/08/2024 14:05:07" },
        { "\"LastSignDate\":\"2024-03-08T14:05:07.123\"", "LastSignDate", "LastSignDate=03/08/2024 14:05:07" },
        { "\"LastSignDate\":\"2024-03-08T14:05:07Z\"", "LastSignDate", "LastSignDate=" + LD_Save.FormatDate(new DateTime(2024, 3, 8, 14, 5, 7, DateTimeKind.Utc).ToLocalTime()) },
        { "\"LastSignDate\":\"25/12/2023 10:00:00\"", "LastSignDate", "LastSignDate=03/08/2024 14:05:07" },      // day-first: the default
        { "\"LastSignDate\":\"03/08/2024 02:05:07 PM\"", "LastSignDate", "LastSignDate=03/08/2024 14:05:07" },   // 12-hour: the default
        { "\"LastPlayDate\":\"\"", "LastPlayDate", "LastPlayDate=03/08/2024 14:05:07" },
        { "\"lastOpenAppDate\":20240309", "lastOpenAppDate", "lastOpenAppDate=03/09/2024 14:05:07" },
        { "\"Ticket\":\"7\"", "Ticket", "Ticket=7" },
        { "\"scratchCount\":1.5", "scratchCount", "scratchCount=0" },
        { "\"wheelCount\":4294967296", "wheelCount", "wheelCount=0" },
        { "\"signHasNotice\":1", "signHasNotice", "signHasNotice=False" },
        { "\"MoreTimesTask\":{}", "MoreTimesTask", "MoreTimesTask=0" },
        { "\"MoreDebrisTask\":[{\"_TaskHasGetReward\":\"yes\",\"_TaskType\":5,\"_TaskNeedNum\":3}]", "MoreDebrisTask[0]._TaskHasGetReward", "MoreDebrisTask=1" },
    };

    /// <summary>
    /// Even a value that could be rescued counts as damage: it is logged, and the original text is
    /// set aside.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneBadMember))]
    public void One_bad_member_keeps_every_other_member_and_the_damaged_text(string member, string named, string expected)
    {
        using var game = CoreScene.Start(clock: Now, firstFrame: false);
        // Ticket appears twice in the quoted case; the later, quoted one is the member under test.
        string stored = WithOneMember(member);
        Prefs.SetString(LD_Save.Key, stored);

        var d = LD_Save.Get_LD_Data();

        Assert.Equal((7, 35, 4, 2), (d.Ticket, d.PhoneDebris, d.PlayTime, d.SignDay));
        // The part before the equals sign names the member to look at; the log may name a deeper
        // path, such as MoreDebrisTask[0]._TaskHasGetReward.
        string field = expected[..expected.IndexOf('=')];
        // Lists are compared by their length. Names without an arm fall through to MoreDebrisTask,
        // so a row for a further member needs its own arm.
        string seen = field switch
        {
            "LastSignDate" => LD_Save.FormatDate(d.LastSignDate),
            "LastPlayDate" => LD_Save.FormatDate(d.LastPlayDate),
            "lastOpenAppDate" => LD_Save.FormatDate(d.lastOpenAppDate),
            "Ticket" => d.Ticket.ToString(),
            "scratchCount" => d.scratchCount.ToString(),
            "wheelCount" => d.wheelCount.ToString(),
            "signHasNotice" => d.signHasNotice.ToString(),
            "MoreTimesTask" => d.MoreTimesTask.Count.ToString(),
            _ => d.MoreDebrisTask.Count.ToString(),
        };
        Assert.Equal(expected, field + "=" + seen);
        // The space after the name makes the match exact: a line naming only the start of a longer
        // path does not pass.
        Assert.Contains(game.Lines(LogLevel.Error), l => l.StartsWith("Get LD_Data Error : " + named + " ", StringComparison.Ordinal));
        // The damaged text is kept as it was, and the record is stored again in its sound form.
        Assert.Equal(stored, Prefs.GetString(LD_Save.BadKeyPrefix + "20240309140507"));
        // A null problem means the text was read without complaint, so the repaired record will
        // not be repaired again at the next read.
        Assert.NotNull(LD_Save.Parse(Prefs.GetString(LD_Save.Key), out var problem));
        Assert.Null(problem);
        int errors = game.Lines(LogLevel.Error).Count;
        LD_Save.Get_LD_Data();
        Assert.Equal(errors, game.Lines(LogLevel.Error).Count);   // read once more: nothing is damaged any longer
    }
}
