using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Engine;

/// <summary>The log file in the data folder never grows without bound.</summary>
public class LogFileTests : IDisposable
{
    private readonly long limitWas = Log.MaxFileBytes;
    private readonly bool consoleWas = Log.ConsoleEnabled;

    public LogFileTests() { Log.ConsoleEnabled = false; }

    public void Dispose()
    {
        Log.CloseFile();
        Log.MaxFileBytes = limitWas;
        Log.ConsoleEnabled = consoleWas;
    }

    [Fact]
    public void A_full_log_is_kept_as_the_previous_file_and_a_new_one_starts()
    {
        using var dir = new TempDir();
        string path = dir.File("game.log");
        Log.MaxFileBytes = 4096;

        // At opening: a file already at the limit becomes game.log.1.
        File.WriteAllText(path, new string('o', 5000) + "\n");
        Log.OpenFile(path);
        Log.Info("first line of the new run");
        Log.Flush();
        Assert.StartsWith(new string('o', 100), File.ReadAllText(path + ".1"));
        Assert.Contains("first line of the new run", File.ReadAllText(path));

        // While writing: the file never holds much more than the limit, and one previous file is kept. (Lines that
        // other threads log meanwhile land in the same file; the bounds leave room for them.)
        for (int i = 0; i < 400; i++) Log.Info("line " + i + " " + new string('x', 60));
        Log.Flush();
        Log.CloseFile();
        Assert.InRange(new FileInfo(path).Length, 0, 2 * 4096);
        Assert.InRange(new FileInfo(path + ".1").Length, 4096, 2 * 4096);
        // The two files hold the last of the lines, none lost at a rotation: consecutive up to the last one.
        var numbers = (File.ReadAllText(path + ".1") + File.ReadAllText(path)).Split('\n')
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"\[info\] line (\d+) x"))
            .Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value)).ToList();
        Assert.Equal(399, numbers[^1]);
        Assert.True(numbers[0] > 0, "nothing was rotated away");
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        Assert.Equal(["game.log", "game.log.1"], Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
    }
}
