/*
 * Checks the rules that the game's economy record must keep, and the ways in which a faulty record
 * is reported. The tests start from the shipped JSON and break it either as an object, through the
 * Breakages table, or as text, through TextBreakages, for faults that a deserialized object can no
 * longer show. The same faults are followed through ConfigValidator, which returns or prints
 * violations, and through MG_ConfigLoader, which logs them and carries on with what could be read.
 * Many expected messages quote numbers from the shipped file, so a change to that file can require
 * a change to the tables. The log is shared, so tests that inspect it clear it first.
 */
using MiniGameHub;
using System.Text.Json;
using MiniGameHub.Core;
using MiniGameHub.Engine;

namespace MiniGameHub.Tests.Config;

public class ConfigValidatorTests
{
    private static string ShippedText => File.ReadAllText(Path.Combine(Assets.Root, "MG_ConfigAssets", "MG_Dice_Config.json"));

    /// <summary>
    /// Deserializes anew on each call, so a test can change its copy without affecting another
    /// test.
    /// </summary>
    private static MG_Config Shipped() => JsonSerializer.Deserialize<MG_Config>(ShippedText, ConfigValidator.JsonOptions)!;

    [Fact]
    public void The_shipped_record_loads_from_its_asset_path_and_has_no_violation()
    {
        // Only the lines this thread logs while loading: a line another test's game logs late on a thread of its own
        // must not count here.
        var lines = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        void Note(LogEntry e) { if (Environment.CurrentManagedThreadId == thread) lock (lines) lines.Add(e.Message); }
        // The handler outlives the test unless it is removed, hence the finally below, which also
        // runs when loading throws.
        Log.Logged += Note;
        MG_Config? config;
        try { config = MG_ConfigLoader.Load(); }
        finally { Log.Logged -= Note; }
        Assert.NotNull(config);
        // Validate is called directly as well as through the loader's log, so a violation is
        // caught even if the loader did not log it.
        Assert.Empty(ConfigValidator.Validate(config!));
        Assert.DoesNotContain(lines, l => l.StartsWith(MG_ConfigLoader.ErrorPrefix, StringComparison.Ordinal));
        // The counts match the rules tested below: brick types 0 to 5, slot reward types 0 to 9
        // and the wheel's 12 segments.
        Assert.Equal(6, config!.MG_Dice_BricksConfigs.Count);
        Assert.Equal(10, config.MG_Slots_Configs.Count);
        Assert.Equal(12, config.MG_Wheel_Configs.Count);
    }

    /// <summary>
    /// Each row holds a label, a change to a fresh shipped record, and a part of the violation it
    /// must cause. The figures follow from the shipped values: one more cash bracket makes 7
    /// against 6 gift entries, and setting entry 2 to 100 puts it below entry 1 at 300. An empty
    /// bracket list still counts as 1 bracket, which is why clearing it along with the jackpot list
    /// expects "0 entries; the 1 cash brackets".
    /// </summary>
    public static TheoryData<string, Action<MG_Config>, string> Breakages => new()
    {
        { "more brackets than gift entries", c => c.MG_Dice_CashRange.Add(20000), "MG_Dice_ExtraBonusConfigs has 6 entries; the 7 cash brackets" },
        { "no bracket entry at all", c => { c.MG_Dice_CashRange.Clear(); c.MG_Dice_JackpotConfigs.Clear(); }, "MG_Dice_JackpotConfigs has 0 entries; the 1 cash brackets" },
        { "brackets out of order", c => c.MG_Dice_CashRange[2] = 100, "entry 2 (100) is not above entry 1 (300)" },
        { "a slot type missing", c => c.MG_Slots_Configs.RemoveAt(9), "no entry for slot reward type SS_Other (9)" },
        { "a slot type twice", c => c.MG_Slots_Configs[9].rewardType = MG_Slots_RewardType.Gold, "repeats slot reward type Gold (0)" },
        { "a brick type twice", c => c.MG_Dice_BricksConfigs[5].brickType = MG_Dice_BrickType.Cash, "repeats brick type Cash (0) of entry 0" },
        { "an unknown brick type", c => c.MG_Dice_BricksConfigs[5].brickType = (MG_Dice_BrickType)7, "brickType 7 is not a brick type" },
        { "more bricks than the board", c => c.MG_Dice_BricksConfigs[1].maxRandomNum = 13, "can add up to 26, more than the 25 bricks" },
        { "an empty brick multiple list", c => c.MG_Dice_SpecialPropsConfigs[5].cashMutiple.Clear(), "MG_Dice_SpecialPropsConfigs[5].cashMutiple is empty" },
        { "a multiple the strip lacks", c => c.MG_Dice_SpecialPropsConfigs[0].goldMutiple.Add(4f), "goldMutiple has 4; the strip" },
        { "a dice slots gold amount the reels lack", c => c.MG_Dice_JackpotConfigs[1].goldPool.Add(2000), "goldPool has 2000" },
        { "a dice slots cash amount the reels lack", c => c.MG_Dice_JackpotConfigs[0].cashPool[0] = 30, "cashPool has 30" },
        { "an empty cash pool with no cash weight", c => { c.MG_Dice_JackpotConfigs[5].cashPool.Clear(); c.MG_Dice_JackpotConfigs[5].cashRewardRate = 0; }, "MG_Dice_JackpotConfigs[5].cashPool is empty" },
        { "an empty jackpot multiple pool", c => c.MG_Dice_JackpotConfigs[2].mutiplePool.Clear(), "MG_Dice_JackpotConfigs[2].mutiplePool is empty" },
        { "amount bounds upside down", c => c.MG_Dice_ExtraBonusConfigs[3].minCashBonus = 50, "minCashBonus (50) is above maxCashBonus (31)" },
        { "a negative weight", c => c.MG_Dice_ExtraBonusConfigs[0].goldBonusRate = -1, "goldBonusRate is -1" },
        { "a gift every roll", c => c.MG_Dice_ExtraBonusConfigs[1].needTargetStep = 0, "needTargetStep is 0" },
        { "no scratch entry", c => c.MG_Scratch_Configs.Clear(), "MG_Scratch_Configs is empty" },
        { "scratch starts out of order", c => c.MG_Scratch_Configs[2].RnageCashStart = 1000, "MG_Scratch_Configs[2].RnageCashStart (1000) is not above" },
        { "scratch first bracket above 0", c => c.MG_Scratch_Configs[0].RnageSssStart = 5, "777 tokens below it would take the last entry" },
        { "a cash card never due", c => c.MG_Scratch_Configs[1].minScratchTimes = 0, "minScratchTimes is 0" },
        { "a wheel segment short", c => c.MG_Wheel_Configs.RemoveAt(0), "MG_Wheel_Configs has 11 entries; the wheel has 12 segments" },
        { "two wheel slots forced at once", c => c.MG_Wheel_Configs[0].rewardThisWhereIndex = 1, "rewardThisWhereIndex 1 is also forced by entry 0" },
        { "a slot play forced twice", c => c.MG_Slots_Configs[2].rewardThisWhereIndex.Add(1), "slot play 1 is forced for both Gold and Cash; Gold wins" },
        { "a missing list", c => c.MG_Slots_Configs = null!, "MG_Slots_Configs is missing" },
        { "every brick weight 0", c => c.MG_Dice_BricksConfigs.ForEach(b => b.weight = 0), "MG_Dice_BricksConfigs: every weight is 0" },
        { "every slot weight 0", c => c.MG_Slots_Configs.ForEach(e => e.weight = 0), "MG_Slots_Configs: every weight is 0" },
        { "every wheel weight 0", c => c.MG_Wheel_Configs.ForEach(e => e.weight = 0), "MG_Wheel_Configs: every weight is 0" },
        { "no scratch kind weight", c => { c.MG_Scratch_Configs[3].sssWeight = 0; c.MG_Scratch_Configs[3].goldWeight = 0; }, "MG_Scratch_Configs[3]: sssWeight and goldWeight are both 0" },
        { "a reward that overflows a holding", c => c.MG_Dice_SpecialPropsConfigs[0].maxGoldReward = 2_000_000_000, "maxGoldReward is 2000000000; a single reward above" },
        { "a wheel Scratch segment showing more than it pays", c => c.MG_Wheel_Configs[10].rewardNum = 5, "MG_Wheel_Configs[10].rewardNum is 5; a Scratch segment pays 1 ticket" },
        { "a wheel prize that overflows a holding", c => c.MG_Wheel_Configs[0].rewardNum = 1_000_000_000, "rewardNum is 1000000000; a single reward above" },
        { "a bet factor that overflows a holding", c => c.MG_Slots_Configs[0].rewardPercentRangeMax = 1e6f, "a bet factor above 1000" },
    };

    /// <summary>
    /// These faults exist only in the text: a renamed, repeated or absent key leaves an object that
    /// looks merely incomplete, or even normal. The row "all brick weights 0" is special: the test
    /// recognises its label, zeroes the remaining weights and supplies the expected message, so its
    /// last column stays empty. Changing that label here means changing it in the test too.
    /// </summary>
    public static TheoryData<string, string, string, string> TextBreakages => new()
    {
        // what, text to replace in the shipped file, its replacement, a violation expected
        { "a renamed list", "\"MG_Dice_CashRange\"", "\"MG_Dice_CashRanges\"", "MG_Dice_CashRange is missing." },
        { "a misspelt list", "\"MG_Dice_CashRange\"", "\"MG_Dice_CashRange \"", "MG_Config has an unknown member \"MG_Dice_CashRange \"" },
        { "a renamed field", "\"brickType\": 0, \"minRandomNum\": 4, \"maxRandomNum\": 7, \"weight\": 30", "\"brickType\": 0, \"minRandomNum\": 4, \"maxRandomNum\": 7, \"Weight\": 30",
          "MG_Dice_BricksConfigs[0] has an unknown member \"Weight\" (did you mean weight?)." },
        { "a key given twice", "\"brickType\": 1, \"minRandomNum\": 4", "\"brickType\": 1, \"minRandomNum\": 4, \"minRandomNum\": 9", "MG_Dice_BricksConfigs[1].minRandomNum is given twice" },
        { "a top-level key given twice", "\"MG_Dice_CashRange\": [0, 300,", "\"MG_Dice_CashRange\": [0], \"MG_Dice_CashRange\": [0, 300,", "MG_Config.MG_Dice_CashRange is given twice" },
        { "a missing maxCanGetValue", ", \"weight\": 30, \"maxCanGetValue\": 9900}", ", \"weight\": 30}", "MG_Dice_BricksConfigs[0].maxCanGetValue is missing." },
        { "all brick weights 0", "\"weight\": 30, \"maxCanGetValue\": 9900", "\"weight\": 0, \"maxCanGetValue\": 9900", "" },
        { "a count too large for an int", "\"maxCanGetValue\": 9900", "\"maxCanGetValue\": 99000000000", "not a readable configuration record" },
        { "not JSON", "{", "[", "not a readable configuration record" },
    };

    [Theory]
    [MemberData(nameof(TextBreakages))]
    public void A_file_the_reader_would_silently_misread_is_refused_by_validate_config_and_still_read_at_start_up(string what, string find, string replace, string expected)
    {
        string text = ShippedText;
        // Without this check, a reformatted shipped file would turn the replacement into a no-op,
        // and the test would go on with an unbroken record.
        Assert.Contains(find, text);
        // Replaces every occurrence, not just the first. For the "not JSON" row, each { in the
        // file becomes [.
        text = text.Replace(find, replace);
        // The replacement above zeroed one weight, and this zeroes the weight of each brick entry.
        // [^}]* keeps a match inside one object. The braces in ${1}0 matter: $10 would be read as
        // a reference to group 10.
        if (what == "all brick weights 0") text = System.Text.RegularExpressions.Regex.Replace(text, "(\"brickType\": \\d, [^}]*\"weight\": )\\d+", "${1}0");
        using var dir = new TestSupport.TempDir();
        string file = dir.File("config.json");
        File.WriteAllText(file, text);

        var output = new StringWriter();
        // The label is passed as the assertion message, so a failure names the row.
        Assert.True(ConfigValidator.RunCommand(file, output, new StringWriter()) == 1, what);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Set only now, but before the checks on both the command output and the start-up log,
        // which share this text.
        if (what == "all brick weights 0") expected = "MG_Dice_BricksConfigs: every weight is 0";
        Assert.Contains(lines, l => l.Contains(expected, StringComparison.Ordinal));

        // Start-up is lenient: it logs what is wrong and goes on with what it read (unless nothing could be read).
        Log.Clear();
        var config = MG_ConfigLoader.FromText(text);
        // The record may be null only for the rows that expect "not a readable configuration
        // record", namely the oversized number and the broken JSON. The check keys on the word
        // "readable", so rewording that message affects it.
        Assert.Equal(expected.Contains("readable"), config == null);
        // Start-up must report the same fault as the command, as an error line with the loader's
        // prefix.
        Assert.Contains(Log.Snapshot(), e => e.Level == LogLevel.Error && e.Message.StartsWith(MG_ConfigLoader.ErrorPrefix, StringComparison.Ordinal)
            && e.Message.Contains(expected, StringComparison.Ordinal));
        // Even with a misnamed or repeated key, all six brick entries must survive the lenient
        // read.
        if (config != null) Assert.Equal(6, config.MG_Dice_BricksConfigs.Count);
    }

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Each_broken_requirement_is_one_violation_naming_the_entry(string what, Action<MG_Config> breakIt, string expected)
    {
        var config = Shipped();
        breakIt(config);
        var violations = ConfigValidator.Validate(config);
        // Looks for at least one matching violation and tolerates others, since one change can
        // break several rules. Clearing the cash ranges, for example, also affects the lists that
        // are sized by bracket.
        Assert.True(violations.Any(v => v.Contains(expected, StringComparison.Ordinal)),
            what + ": expected a violation containing \"" + expected + "\"; saw:\n" + string.Join("\n", violations));
        // A violation must fit on one line, because the command prints one per line and its output
        // is split on newlines.
        Assert.All(violations, v => Assert.DoesNotContain('\n', v));
    }

    /// <summary>
    /// The first three texts fail to deserialize: broken syntax, an array in place of the record,
    /// and 1.5 in a list of whole numbers. The text null is valid JSON that yields no object, so it
    /// has a message of its own.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not a readable configuration record")]
    [InlineData("[1, 2, 3]", "not a readable configuration record")]
    [InlineData("{\"MG_Dice_CashRange\": [0, 1.5]}", "not a readable configuration record")]
    [InlineData("null", "holds no configuration record")]
    public void A_file_that_is_not_a_record_is_one_violation_and_no_record(string text, string expected)
    {
        var violations = ConfigValidator.ValidateText(text, out var config);
        Assert.Null(config);
        // Assert.Single fails on zero or several violations and returns the only one for the text
        // check.
        Assert.Contains(expected, Assert.Single(violations), StringComparison.Ordinal);
    }

    [Fact]
    public void Start_up_logs_every_violation_and_keeps_the_record_with_its_missing_lists_filled()
    {
        Log.Clear();
        // One list is given, one is null and the rest are absent, so this covers both ways a list
        // can be missing.
        var config = MG_ConfigLoader.FromText("{\"MG_Dice_CashRange\": [0, 500], \"MG_Wheel_Configs\": null}");
        Assert.NotNull(config);
        // The null list comes back empty, so callers can enumerate it, yet it must still be logged
        // as missing below.
        Assert.Empty(config!.MG_Wheel_Configs);
        var errors = Log.Snapshot().Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Contains(MG_ConfigLoader.ErrorPrefix + "MG_Wheel_Configs is missing.", errors);
        // The two entries 0 and 500 make 2 brackets, while the absent gift list counts as 0
        // entries.
        Assert.Contains(errors, m => m.Contains("MG_Dice_ExtraBonusConfigs has 0 entries; the 2 cash brackets", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("no entry for brick type Empty (5)", StringComparison.Ordinal));
        Assert.All(errors, m => Assert.StartsWith(MG_ConfigLoader.ErrorPrefix, m, StringComparison.Ordinal));

        // Clears the errors logged above, which would otherwise satisfy the last assertion on
        // their own.
        Log.Clear();
        Assert.Null(MG_ConfigLoader.FromText("{ broken"));
        Assert.Contains(Log.Snapshot(), e => e.Level == LogLevel.Error && e.Message.StartsWith(MG_ConfigLoader.ErrorPrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void The_subcommand_prints_one_violation_a_line_and_exits_1_or_0()
    {
        var dir = Directory.CreateTempSubdirectory("mgh-config-").FullName;
        try
        {
            var good = Path.Combine(dir, "good.json");
            File.WriteAllText(good, ShippedText);
            var broken = Shipped();
            // Two separate lists lose one entry each, which should give exactly two violations.
            broken.MG_Wheel_Configs.RemoveAt(0);
            broken.MG_Slots_Configs.RemoveAt(0);
            var bad = Path.Combine(dir, "bad.json");
            // Written with the validator's own options, so the file reads back as the same record
            // and the command's lines can be compared with Validate on the object in memory.
            File.WriteAllText(bad, JsonSerializer.Serialize(broken, ConfigValidator.JsonOptions));

            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(0, ConfigValidator.RunCommand(good, output, error));
            Assert.Equal("", output.ToString());

            // A StringWriter accumulates, so each run gets a new one to keep its lines apart from
            // earlier output.
            output = new StringWriter();
            Assert.Equal(1, ConfigValidator.RunCommand(bad, output, error));
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
            // Compares text and order, so the command must print the violations just as Validate
            // returns them.
            Assert.Equal(ConfigValidator.Validate(broken), lines);
            Assert.Equal(2, lines.Count);

            output = new StringWriter();
            // An unreadable path is reported on the normal output with exit code 1, like a
            // violation.
            Assert.Equal(1, ConfigValidator.RunCommand(Path.Combine(dir, "absent.json"), output, error));
            Assert.Contains("cannot be read", output.ToString(), StringComparison.Ordinal);
            // Exit code 2 stands for wrong usage, here no path and then two paths. The callback
            // returns 0, so the 2 can't come from it.
            Assert.Equal(2, GameCommandLine.Run(new[] { "validate-config" }, new StringWriter(), error, _ => 0));
            Assert.Equal(2, GameCommandLine.Run(new[] { "validate-config", good, bad }, new StringWriter(), error, _ => 0));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_shipped_economy_pays_less_cash_as_the_bracket_rises()
    {
        var c = Shipped();
        // The three per-bracket lists below are indexed with this count, so each needs an entry
        // for every bracket. A shorter list would throw instead of failing an assertion.
        int brackets = c.MG_Dice_CashRange.Count;
        for (int b = 1; b < brackets; b++)
        {
            var p0 = c.MG_Dice_SpecialPropsConfigs[b - 1];
            var p1 = c.MG_Dice_SpecialPropsConfigs[b];
            // The top brick payout is (maxCashReward - 1) times the largest multiple, which treats
            // maxCashReward as an exclusive bound. A bound of 11 with multiples up to 3 gives 30,
            // and the next bracket must stay below that.
            Assert.True((p1.maxCashReward - 1) * p1.cashMutiple.Max() < (p0.maxCashReward - 1) * p0.cashMutiple.Max(), "brick cash, bracket " + b);
            var e0 = c.MG_Dice_ExtraBonusConfigs[b - 1];
            var e1 = c.MG_Dice_ExtraBonusConfigs[b];
            // Both the largest gift and its weight must fall strictly, so a smaller prize can't be
            // offset by a more frequent one.
            Assert.True(e1.maxCashBonus < e0.maxCashBonus && e1.cashBonusRate < e0.cashBonusRate, "gift cash, bracket " + b);
            var j0 = c.MG_Dice_JackpotConfigs[b - 1];
            var j1 = c.MG_Dice_JackpotConfigs[b];
            // The cash rate must fall strictly, but the top payout, largest pool amount times
            // largest multiple, may stay level between neighbouring brackets.
            Assert.True(j1.cashRewardRate < j0.cashRewardRate && j1.cashPool.Max() * j1.mutiplePool.Max() <= j0.cashPool.Max() * j0.mutiplePool.Max(), "jackpot cash, bracket " + b);
        }
        // Scratch entries have their own list and length, so they are compared in a separate loop.
        for (int i = 1; i < c.MG_Scratch_Configs.Count; i++)
            Assert.True(c.MG_Scratch_Configs[i].maxCash < c.MG_Scratch_Configs[i - 1].maxCash, "scratch cash, entry " + i);
    }
}
