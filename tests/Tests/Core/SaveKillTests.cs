using System.Diagnostics;
using System.Text;
using System.Text.Json;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Core;

/// <summary>
/// Plays the real game in a child process (headless, fast) through a burst of currency changes, a few every frame,
/// and kills it at random moments, over and over on the same data folders. Between kills the test reads the store's
/// file as the disk holds it: whatever a completed save left there is the lower bound that a kill may never undercut.
/// After every kill the file must read whole and hold no counter below that bound.
/// </summary>
public class SaveKillTests
{
    private const int Trials = 200;
    private const int Iterations = 40_000;
    private static readonly string[] Counters = { MG_SaveManager.Key_Gold, MG_SaveManager.Key_Cash, MG_SaveManager.Key_DiceTotalPlayTimes };

    [Fact]
    public void Killing_the_game_during_a_burst_of_currency_changes_never_loses_a_completed_save()
    {
        string game = Path.Combine(AppContext.BaseDirectory, "MiniGameHub.dll");
        Assert.True(File.Exists(game), "the game is not beside the tests: " + game);
        string script = Path.Combine(Directory.CreateTempSubdirectory("mgh-burst-").FullName, "burst.qa");
        File.WriteAllText(script, BurstScript());

        int lanes = Math.Clamp(Environment.ProcessorCount / 2, 2, 6);
        int perLane = (Trials + lanes - 1) / lanes;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        int killedDuringBurst = 0;
        try
        {
            Parallel.For(0, lanes, lane =>
            {
                using var device = new TempDir();
                var rng = new Random(1000 + lane);
                var floor = new Dictionary<string, int>();
                for (int trial = 0; trial < perLane; trial++)
                {
                    string? problem = KillOnce(game, script, device.Path, rng, floor, ref killedDuringBurst);
                    if (problem != null) failures.Enqueue($"lane {lane}, trial {trial}: {problem}");
                }
            });
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(script)!, true);
        }
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Take(10)));
        Assert.True(killedDuringBurst >= Trials * 3 / 4, $"only {killedDuringBurst} of {lanes * perLane} kills landed in the burst");
    }

    private static string BurstScript()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < Iterations; i++) sb.Append("give gold 7\ngive cash 3\ngive life -1\nframes 1\n");
        return sb.ToString();
    }

    private static string? KillOnce(string game, string script, string dir, Random rng, Dictionary<string, int> floor, ref int killedDuringBurst)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { game, "--headless", "--fast", "--data-dir", dir, "--script", script }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();

        // Wait until the burst shows on disk, then let it run a random while.
        string file = Path.Combine(dir, PreferenceStore.FileName);
        var start = Read(file);
        int startGold = start?.GetValueOrDefault(MG_SaveManager.Key_Gold, 0) ?? 0;
        var watch = Stopwatch.StartNew();
        bool inBurst = false;
        while (watch.Elapsed < TimeSpan.FromSeconds(20) && !p.HasExited)
        {
            var now = Read(file);
            if (now != null && now.GetValueOrDefault(MG_SaveManager.Key_Gold, 0) > startGold) { inBurst = true; break; }
            Thread.Sleep(5);
        }
        if (!inBurst)
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return "the burst never reached the disk (exit " + (p.HasExited ? p.ExitCode.ToString() : "?") + ")";
        }
        Thread.Sleep(rng.Next(0, 60));
        var seen = Read(file);
        if (seen != null)
            foreach (var key in Counters)
                if (seen.TryGetValue(key, out int v) && v > floor.GetValueOrDefault(key)) floor[key] = v;
        if (p.HasExited) return "the game ended before it was killed, exit " + p.ExitCode;
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        Interlocked.Increment(ref killedDuringBurst);

        var after = Read(file);
        if (after == null) return "the store's file does not read whole after the kill";
        foreach (var key in Counters)
        {
            int v = after.GetValueOrDefault(key, 0);
            if (v < floor.GetValueOrDefault(key)) return $"{key} went back from {floor[key]} to {v}";
            floor[key] = v;
        }
        return null;
    }

    /// <summary>The int section of the store's file, or null when the file is missing or not whole.</summary>
    private static Dictionary<string, int>? Read(string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var ints = new Dictionary<string, int>();
            foreach (var m in doc.RootElement.GetProperty("ints").EnumerateObject()) ints[m.Name] = m.Value.GetInt32();
            return ints;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
