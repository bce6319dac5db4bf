/*
 * Runs the developer tools' entry point in this process, with string writers for its output, and
 * checks the exit code, the text and the files it leaves. One test takes a tiny simulation through
 * to its spreadsheet and chart, and another feeds it bad arguments. The last two look from the
 * game's side: its command line must refuse the tools' commands, and its dependency manifest must
 * not list their chart libraries.
 */
using System.Text.Json;
using MiniGameHub.Tests.TestSupport;
using DevToolsProgram = MiniGameHub.DevTools.Program;

namespace MiniGameHub.Tests.DevTools;

/// <summary>The developer tools are their own executable: the game knows none of their commands or libraries.</summary>
public sealed class DevToolsCommandLineTests
{
    [Fact]
    public void Simulate_writes_the_table_the_spreadsheet_and_a_PNG_chart()
    {
        using var dir = new TempDir();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Both spellings of an option are used, --days=1 and --rolls 2. With the other counts at
        // zero, the day's plays read 2/0/0/0/0 in the table.
        int code = DevToolsProgram.Run(new[]
        {
            "simulate", "--days=1", "--rolls", "2", "--cards", "0", "--spins", "0", "--wheel", "0", "--draws", "0",
            "--csv", dir.File("days.csv"), "--chart", dir.File("days.png"),
        }, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        Assert.Contains("  1  2026-03-14  2/0/0/0/0", stdout.ToString(), StringComparison.Ordinal);
        Assert.StartsWith("day,date,part,", File.ReadAllText(dir.File("days.csv")), StringComparison.Ordinal);
        var png = File.ReadAllBytes(dir.File("days.png"));
        Assert.True(png.Length > 1000, "the chart has " + png.Length + " bytes");
        // These are the first four of the eight signature bytes that open a PNG, so another format
        // saved under this name fails.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
    }

    [Theory]
    [InlineData(new string[0], "expected a command: soak or simulate")]
    [InlineData(new[] { "soak", "--minutes", "0" }, "--minutes needs a number of minutes above 0")]
    [InlineData(new[] { "simulate", "--player", "idle" }, "--player needs casual or heavy, got idle")]
    [InlineData(new[] { "play" }, "unexpected argument play")]
    public void Bad_usage_of_the_tools_prints_one_error_and_their_usage_and_exits_2(string[] args, string error)
    {
        var stderr = new StringWriter();
        Assert.Equal(2, DevToolsProgram.Run(args, new StringWriter(), stderr));
        var lines = stderr.ToString().Split('\n');
        Assert.StartsWith("error: " + error, lines[0], StringComparison.Ordinal);
        Assert.StartsWith("usage: MiniGameHub.DevTools soak", lines[1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("soak")]
    [InlineData("simulate")]
    public void The_game_itself_has_no_developer_tool_commands(string command)
    {
        var stderr = new StringWriter();
        // The play callback returns 0, so a command taken for a normal start would end with 0 and
        // leave no error text.
        int code = GameCommandLine.Run(new[] { command }, new StringWriter(), stderr, _ => 0);
        Assert.Equal(GameCommandLine.ExitBadUsage, code);
        Assert.StartsWith("error: unexpected argument " + command, stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_games_dependency_manifest_names_no_chart_or_Skia_library()
    {
        string manifest = Path.Combine(AppContext.BaseDirectory, "MiniGameHub.deps.json");
        using var deps = JsonDocument.Parse(File.ReadAllText(manifest));
        var libraries = deps.RootElement.GetProperty("libraries").EnumerateObject().Select(l => l.Name).ToList();
        // Finding a library the game does use shows that the list was really read; an empty list
        // would pass the next check by itself. Entries are named as name/version, hence the slash.
        Assert.Contains(libraries, l => l.StartsWith("Raylib-cs/", StringComparison.Ordinal));
        Assert.DoesNotContain(libraries, l => l.Contains("Skia", StringComparison.OrdinalIgnoreCase)
            || l.Contains("ScottPlot", StringComparison.OrdinalIgnoreCase) || l.Contains("HarfBuzz", StringComparison.OrdinalIgnoreCase));
    }
}
