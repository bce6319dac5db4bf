using System.Collections.Concurrent;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Window;

/// <summary>
/// Every shipped QA script in tests/qa, played in the real window on a private X server with the command lines its
/// comments document (the same seed and options; in the window instead of headless), so that the keys, the overlay
/// and start-up behind the loading screen are tested where players meet them. The scripts run side by side, each on
/// a server of its own, from the first test that asks for one; each test waits for its own script's verdict.
/// </summary>
public class WindowedQaScriptTests
{
    public static IEnumerable<object[]> Scripts() => QaFiles.Names().Select(n => new object[] { n });

    [SkippableTheory]
    [MemberData(nameof(Scripts))]
    public void The_script_passes_in_the_window(string name)
    {
        Skip.IfNot(PrivateDisplay.Available(out var why), why);
        var first = QaFiles.Read(name).Split('\n')[0];
        Skip.If(first.StartsWith("# Window: no", StringComparison.Ordinal), first);
        var (code, output) = Runs.GetOrAdd(name, n => new Lazy<Task<(int, string)>>(() => Task.Run(() => Play(n)))).Value.Result;
        Assert.True(code == 0, name + " exited " + code + " in the window:\n" + output);
        Assert.Contains("QA passed", output);
    }

    /// <summary>The scripts' runs, all started together on the first call.</summary>
    private static readonly ConcurrentDictionary<string, Lazy<Task<(int, string)>>> Runs = StartAll();

    private static ConcurrentDictionary<string, Lazy<Task<(int, string)>>> StartAll()
    {
        var runs = new ConcurrentDictionary<string, Lazy<Task<(int, string)>>>();
        if (!PrivateDisplay.Available(out _)) return runs;
        // The longest scripts (by the seconds they wait) first, so that the set ends soonest.
        foreach (var name in QaFiles.Names().OrderByDescending(QaFiles.WaitedSeconds))
        {
            if (QaFiles.Read(name).StartsWith("# Window: no", StringComparison.Ordinal)) continue;
            var run = new Lazy<Task<(int, string)>>(() => Task.Factory.StartNew(() => Play(name), TaskCreationOptions.LongRunning));
            runs[name] = run;
            _ = run.Value;
        }
        return runs;
    }

    /// <summary>
    /// How many scripts play at once: enough to keep the whole set within a minute or two, few enough that each game
    /// keeps a frame rate near its target on a machine that runs other tests and builds beside them.
    /// </summary>
    private static readonly SemaphoreSlim Slots = new(Math.Clamp(Environment.ProcessorCount / 3, 1, 4));

    /// <summary>
    /// Runs the script's documented command lines on a fresh data folder, the play itself in a window (a small one, as
    /// a player may keep it: the scripts give canvas points, whatever the window's size, and it costs less to draw).
    /// </summary>
    private static (int, string) Play(string name)
    {
        Slots.Wait();
        var dir = Directory.CreateTempSubdirectory("mgh-qa-window-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            Directory.CreateDirectory(data);
            new MiniGameHub.Engine.RaylibBackend.WindowPlacement(0, 0, 270, 480).Save(Path.Combine(data, MiniGameHub.Engine.RaylibBackend.WindowPlacement.FileName));
            var lines = QaFiles.RunLines(name);
            if (lines.Count == 0) return (-1, name + " documents no command line (\"dotnet run --project src/Game -- ...\")");
            var log = new System.Text.StringBuilder();
            using var display = PrivateDisplay.Start();
            foreach (var documented in lines)
            {
                var args = QaFiles.ForWindow(documented, QaFiles.PathOf(name), data);
                var (code, output) = display.RunGame(args, timeoutSeconds: 300);
                log.Append("$ ").AppendLine(string.Join(" ", args)).Append(output);
                if (code != 0) return (code, log.ToString());
            }
            return (0, log.ToString());
        }
        finally
        {
            TempDir.Delete(dir.FullName);
            Slots.Release();
        }
    }
}
