/*
 * Runs the economy simulator with small, fixed play counts and checks its figures against a
 * headless replay of the script it recorded, the preferences saved on disk and the sums of its own
 * daily results. The replay comparison needs both runs to share seed, clock and frame time, and
 * each to have its own data folder. The last test goes through the tools' command line, where a
 * bad output path must end the run before any play.
 */
using System.Globalization;
using MiniGameHub.DevTools;
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.DevTools;

/// <summary>The economy simulator plays the real game: what it reports is what a QA script of the same actions sees.</summary>
public sealed class EconomySimulatorTests
{
    /// <summary>
    /// ToDictionary copies the entries before the using closes the store, so the result can be read
    /// afterwards.
    /// </summary>
    private static Dictionary<string, object> Saved(string dir)
    {
        using var store = PreferenceStore.Open(Path.Combine(dir, PreferenceStore.FileName));
        return store.Entries().ToDictionary(e => e.Key, e => e.Value);
    }

    [Fact]
    public void A_simulated_day_replayed_as_a_QA_script_leaves_the_same_saved_values()
    {
        using var simDir = new TempDir();
        using var qaDir = new TempDir();
        var record = new List<string>();
        var habits = PlayerHabits.Heavy();
        habits.Rolls = 8; habits.Cards = 3; habits.SlotSpins = 6; habits.WheelSpins = 4; habits.DrawSpins = 2;
        // Record receives one script per simulated day, so a single day leaves a single entry to
        // replay.
        var days = new EconomySimulator(habits, days: 1, seed: 5) { DataDir = simDir.Path, Record = record }.Run();
        var day = Assert.Single(days);
        Assert.Equal(8, day.Plays["dice"]);
        Assert.Equal(3, day.Plays["scratch"]);
        Assert.Equal(6, day.Plays["slots"]);
        Assert.Empty(day.Notes);

        string script = qaDir.File("day1.qa");
        File.WriteAllText(script, Assert.Single(record));
        // The R format writes 1/30 with enough digits to parse back to the same float, and the
        // invariant culture keeps the decimal point whatever the machine's locale. A different
        // frame time could shift the replay's steps away from the simulated ones.
        int code = Program.Main(new[]
        {
            "--headless", "--fast", "--seed", "5", "--clock", "2026-03-14T10:00:00",
            "--frame-time", (1f / 30f).ToString("R", CultureInfo.InvariantCulture),
            "--data-dir", qaDir.File("data"), "--script", script,
        });
        Assert.Equal(0, code);

        var simulated = Saved(simDir.Path);
        var replayed = Saved(qaDir.File("data"));
        foreach (var (key, value) in simulated)
        {
            Assert.True(replayed.TryGetValue(key, out var other), key + " is missing after the replay");
            // Both values are boxed, so Equals compares type as well as value: an int 1 and a
            // float 1 would differ.
            Assert.True(Equals(value, other), key + ": simulated " + value + ", replayed " + other);
        }
        // What the day's row reports is what was saved.
        Assert.Equal(day.Balance.Gold, (int)simulated["MG_Gold"]);
    }

    [Fact]
    public void The_table_has_one_row_a_day_and_the_spreadsheet_one_line_per_part_and_day_with_the_balance()
    {
        var habits = PlayerHabits.Casual();
        habits.Rolls = 3; habits.Cards = 1; habits.SlotSpins = 1; habits.WheelSpins = 1; habits.DrawSpins = 1;
        var days = new EconomySimulator(habits, days: 2).Run();
        Assert.Equal(new[] { 1, 2 }, days.Select(d => d.Day));
        string table = EconomySimulator.Table(days, habits);
        Assert.Contains("  1  2026-03-14  3/1/1/1/1", table, StringComparison.Ordinal);
        Assert.Contains("  2  2026-03-15  3/1/1/1/1", table, StringComparison.Ordinal);

        var csv = EconomySimulator.Csv(days).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("day,date,part,plays,gold,cash,", csv[0], StringComparison.Ordinal);
        // The header, then for each of the two days one line per part and one for the balance.
        Assert.Equal(1 + 2 * (EconomySimulator.Parts.Length + 1), csv.Length);
        // Each day's balance line equals the day before's balance plus what every part paid that day.
        var gold = days[1].Balance.Gold - days[0].Balance.Gold;
        Assert.Equal(gold, days[1].Paid.Values.Sum(p => p.Gold));
    }

    [Theory]
    [InlineData("--csv", "missing/dir/x.csv", "the folder")]
    [InlineData("--chart", "missing/x.png", "the folder")]
    [InlineData("--csv", ".", "is a folder")]
    public void An_output_file_that_cannot_be_written_is_bad_usage_before_any_day_is_played(string option, string file, string problem)
    {
        using var dir = new TempDir();
        // The dot stands for the temporary folder itself, which exists, so the option gets a
        // folder where it needs a file.
        var path = file == "." ? dir.Path : Path.Combine(dir.Path, file);
        var o = new StringWriter();
        var e = new StringWriter();
        // With 3650 days asked for, a check made only when the file is written would come after a
        // very long run.
        int code = MiniGameHub.DevTools.Program.Run(new[] { "simulate", "--days", "3650", option, path }, o, e);
        Assert.Equal(2, code);
        Assert.Contains(option + " " + path + ": " + problem, e.ToString());
        Assert.Equal("", o.ToString());   // no table: nothing was simulated
    }
}
