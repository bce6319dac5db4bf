using System.Text.Json.Nodes;
using MiniGameHub.Core;
using MiniGameHub.DevTools;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.DevTools;

/// <summary>
/// The population simulator: players derived from the seed, played through the real game by worker processes or in
/// this process alike, its figures, its slices merged back into one run, and the comparison of two configurations.
/// </summary>
public sealed class PopulationTests
{
    private static (int Code, string Out, string Err) Tools(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = MiniGameHub.DevTools.Program.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>The report without the lines that say how the run was made and what it cost.</summary>
    private static string Report(string output) =>
        string.Join('\n', output.Split('\n').Where(l => !l.StartsWith("simulate", StringComparison.Ordinal) && !l.StartsWith("played ", StringComparison.Ordinal))).Trim();

    [Fact]
    public void Two_slices_merged_give_the_report_spreadsheet_and_chart_of_one_run_by_worker_processes()
    {
        using var dir = new TempDir();
        string[] common = { "simulate", "--players", "3", "--days", "2", "--seed", "9", "--rolls", "4", "--cards", "1", "--spins", "2", "--wheel", "1", "--draws", "1" };
        var whole = Tools([.. common, "--workers", "2", "--csv", dir.File("whole.csv")]);
        Assert.True(whole.Code == 0, whole.Err);
        // One slice in this process, the other by one worker: the way a player is played does not change its days.
        var first = Tools([.. common, "--workers", "0", "--shard", "1/2", "--csv", dir.File("a.csv")]);
        var second = Tools([.. common, "--workers", "1", "--shard", "2/2", "--csv", dir.File("b.csv")]);
        Assert.True(first.Code == 0 && second.Code == 0, first.Err + second.Err);
        var merged = Tools("simulate", "merge", dir.File("b.csv"), dir.File("a.csv"), "--csv", dir.File("merged.csv"), "--chart", dir.File("merged.png"));
        Assert.True(merged.Code == 0, merged.Err);

        var lines = File.ReadAllLines(dir.File("whole.csv"));
        Assert.Equal(PlayerDay.Header, lines[0]);
        Assert.Equal(1 + 3 * 2, lines.Length);
        Assert.Equal(lines, File.ReadAllLines(dir.File("merged.csv")));
        Assert.Equal(Report(whole.Out), Report(merged.Out));
        Assert.Contains("3 players, 2 days", merged.Out);
        Assert.True(new FileInfo(dir.File("merged.png")).Length > 10_000);
        // The slices hold one and two players, as equal slices of three do.
        Assert.Equal(1 + 2, File.ReadAllLines(dir.File("a.csv")).Length);
        Assert.Equal(1 + 4, File.ReadAllLines(dir.File("b.csv")).Length);

        // A player's day given twice is refused rather than counted twice.
        var twice = Tools("simulate", "merge", dir.File("a.csv"), dir.File("whole.csv"));
        Assert.Equal(1, twice.Code);
        Assert.Contains("in more than one file", twice.Err);
    }

    [Fact]
    public void Players_are_derived_from_the_seed_with_habits_within_the_spread()
    {
        var a = Population.Players(PlayerHabits.Casual(), 200, seed: 4, spread: 0.2, watchers: 0.5, signers: 1);
        var b = Population.Players(PlayerHabits.Casual(), 200, seed: 4, spread: 0.2, watchers: 0.5, signers: 1);
        var other = Population.Players(PlayerHabits.Casual(), 200, seed: 5, spread: 0.2, watchers: 0.5, signers: 1);
        Assert.Equal(a.Select(p => p.ToLine()), b.Select(p => p.ToLine()));
        Assert.NotEqual(a.Select(p => p.Seed), other.Select(p => p.Seed));
        Assert.Equal(200, a.Select(p => p.Seed).Distinct().Count());
        // Ten rolls a day varied by up to 20 %: from 8 to 12, and not all alike.
        Assert.All(a, p => Assert.InRange(p.Habits.Rolls, 8, 12));
        Assert.True(a.Select(p => p.Habits.Rolls).Distinct().Count() >= 3);
        Assert.InRange(a.Count(p => p.Habits.Videos), 70, 130);
        Assert.All(a, p => Assert.True(p.Habits.SignIn));
        Assert.All(a, p => Assert.Equal(p.ToLine(), PlayerSpec.Parse(p.ToLine())!.ToLine()));
    }

    private static PlayerDay Day(int player, int day, int gold, int diamonds, int puzzleTenths) =>
        new(new PlayerSpec(player, player, PlayerHabits.Casual()), day, new DateTime(2026, 3, 13).AddDays(day),
            new Holdings(gold, 0, diamonds, 0, 0, 0, 0, 0, 0, puzzleTenths), "");

    [Fact]
    public void Percentiles_are_nearest_rank_and_a_target_once_reached_stays_counted()
    {
        // Ten players: gold 100..1000 on day 1. Player 0 completes the phone on day 1 and spends it on day 2.
        var lines = new List<PlayerDay>();
        for (int p = 0; p < 10; p++)
        {
            lines.Add(Day(p, 1, (p + 1) * 100, p == 9 ? 5_000_000 : 0, p == 0 ? 100 : 20));
            lines.Add(Day(p, 2, (p + 1) * 100 + 7, 0, p == 0 ? 0 : 20));
        }
        var f = Population.Figures(lines);
        int gold = Array.FindIndex(EconomySimulator.Balances, b => b.Name == "gold");
        int phone = Array.FindIndex(EconomySimulator.Targets, t => t.Short == "phone prize");
        int diamonds = Array.FindIndex(EconomySimulator.Targets, t => t.Short == "5M diamonds");
        Assert.Equal(new double[] { 100, 500, 900 }, f[0].Percentiles[gold]);
        Assert.Equal(new double[] { 107, 507, 907 }, f[1].Percentiles[gold]);
        Assert.Equal(0.1, f[0].Shares[phone]);
        Assert.Equal(0.1, f[1].Shares[phone]);
        Assert.Equal(0.1, f[1].Shares[diamonds]);
        var report = Population.Report(lines);
        Assert.Contains("10 players, 2 days", report);
        Assert.Contains("100 / 500 / 900", report);
        // A file a slice did not write is told, not guessed at.
        using var dir = new TempDir();
        File.WriteAllText(dir.File("bad.csv"), PlayerDay.Header + "\n0,1,1,2026-03-14,not a line\n");
        Assert.Null(Population.ReadCsv(new[] { dir.File("bad.csv") }, out var error));
        Assert.Contains("line 2", error);
    }

    [Fact]
    public void Compare_refuses_a_broken_configuration_with_validate_configs_lines_and_shows_what_a_change_does()
    {
        using var dir = new TempDir();
        var shipped = File.ReadAllText(Path.Combine(MiniGameHub.Engine.Assets.Root, MG_ConfigLoader.AssetPath + ".json"));
        var broken = JsonNode.Parse(shipped)!;
        broken["MG_Dice_CashRange"] = null;
        broken["Surplus"] = 1;
        File.WriteAllText(dir.File("broken.json"), broken.ToJsonString());
        var expected = new StringWriter();
        Assert.Equal(1, ConfigValidator.RunCommand(dir.File("broken.json"), expected, TextWriter.Null));
        var refused = Tools("simulate", "--players", "2", "--days", "1", "--compare", dir.File("broken.json"));
        Assert.Equal(1, refused.Code);
        Assert.Contains(expected.ToString().Trim(), refused.Err);
        Assert.Equal("", refused.Out);

        // The dice board's gold rewards ten times larger: the same players' rolls pay more on the other configuration.
        var richer = JsonNode.Parse(shipped)!;
        foreach (var p in richer["MG_Dice_SpecialPropsConfigs"]!.AsArray())
            foreach (var key in new[] { "minGoldReward", "maxGoldReward" }) p![key] = p[key]!.GetValue<int>() * 10;
        File.WriteAllText(dir.File("richer.json"), richer.ToJsonString());
        var compared = Tools("simulate", "--players", "2", "--days", "1", "--rolls", "8", "--cards", "0", "--spins", "0", "--draws", "0",
            "--wheel", "0", "--workers", "0", "--compare", dir.File("richer.json"), "--chart", dir.File("compare.png"));
        Assert.True(compared.Code == 0, compared.Err);
        Assert.Contains("on shipped and on richer.json", compared.Out);
        var goldRow = compared.Out.Split('\n').SkipWhile(l => !l.StartsWith("gold:", StringComparison.Ordinal)).Skip(2).First();
        Assert.Matches(@"\+\d+ / \+\d+ / \+\d+$", goldRow.TrimEnd());
        Assert.True(new FileInfo(dir.File("compare.png")).Length > 10_000);
    }
}
