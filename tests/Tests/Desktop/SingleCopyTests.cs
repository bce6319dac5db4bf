using System.Diagnostics;
using System.Text.Json;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Desktop;

/// <summary>
/// One copy of the game per data folder: while a copy plays (a real process), a second copy, <c>prefs set</c> and a
/// soak on that folder are refused with their own exit code and leave the saves as they were; once the first copy is
/// killed outright, the next start plays on the saves it left.
/// </summary>
public sealed class SingleCopyTests
{
    private static int? SavedGold(string dir)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, PreferenceStore.FileName)));
            return doc.RootElement.GetProperty("ints").TryGetProperty(MG_SaveManager.Key_Gold, out var gold) ? gold.GetInt32() : null;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException) { return null; }
    }

    [Fact]
    public void A_second_copy_and_prefs_set_are_refused_while_a_copy_plays_and_a_killed_copy_blocks_no_later_start()
    {
        using var dir = new TempDir();
        string data = dir.File("data");
        File.WriteAllText(dir.File("first.qa"), "give gold 1\nwait 600\n");
        File.WriteAllText(dir.File("second.qa"), "give gold 1\n");
        // With no copy running, prefs set may write.
        Assert.Equal(0, GameCommandLine.Run(new[] { "prefs", "set", MG_SaveManager.Key_Gold, "int", "4321", "--data-dir", data },
            new StringWriter(), new StringWriter(), _ => 0));

        using var first = new ChildGame("--headless", "--seed", "3", "--data-dir", data, "--script", dir.File("first.qa"));
        const int gold = 4322;
        var watch = Stopwatch.StartNew();
        while (SavedGold(data) != gold && !first.Process.HasExited && watch.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
        Assert.False(first.Process.HasExited, "the first copy ended: " + first.Stderr);
        Assert.Equal(gold, SavedGold(data));

        using (var second = new ChildGame("--headless", "--fast", "--data-dir", data, "--script", dir.File("second.qa")))
        {
            Assert.True(second.WaitForExit(60_000), "the second copy did not stop");
            Assert.Equal(MiniGameHub.Program.ExitAlreadyRunning, second.Process.ExitCode);
            Assert.Contains("the game is already running on the data folder " + data, second.Stderr, StringComparison.Ordinal);
            Assert.Equal("", second.Stdout.Trim());
        }

        var soakErr = new StringWriter();
        Assert.Equal(DataFolderLock.ExitHeldElsewhere,
            MiniGameHub.DevTools.Program.Run(new[] { "soak", "--minutes", "1", "--data-dir", data }, new StringWriter(), soakErr));
        Assert.Contains("the game is already running on the data folder " + data, soakErr.ToString(), StringComparison.Ordinal);

        var err = new StringWriter();
        int setCode = GameCommandLine.Run(new[] { "prefs", "set", MG_SaveManager.Key_Gold, "int", "7", "--data-dir", data },
            new StringWriter(), err, _ => 0);
        Assert.Equal(DataFolderLock.ExitHeldElsewhere, setCode);
        Assert.Contains("the game is running on the data folder", err.ToString(), StringComparison.Ordinal);

        // Neither the second copy's gift nor the refused value reached the saves (the first copy leaves its gold alone
        // while it waits), and nothing was moved aside as damaged.
        Assert.Equal(gold, SavedGold(data));
        Assert.Empty(Directory.GetFiles(data, "*corrupt*"));
        // The refused copy did not even open the log: the log holds one run's first line.
        Assert.Single(File.ReadAllLines(Path.Combine(data, "game.log")), l => l.EndsWith("[info] " + GameVersion.LogHeader, StringComparison.Ordinal));

        first.Process.Kill(entireProcessTree: true);   // SIGKILL: no shutdown, no unlock of its own
        first.Process.WaitForExit();

        File.WriteAllText(dir.File("third.qa"), "expect-pref " + MG_SaveManager.Key_Gold + " " + gold + "\n");
        int third = GameCommandLine.Run(new[] { "--headless", "--fast", "--data-dir", data, "--script", dir.File("third.qa") },
            new StringWriter(), new StringWriter(), MiniGameHub.Program.Play);
        Assert.Equal(0, third);
    }
}
