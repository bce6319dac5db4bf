using System.Collections.Concurrent;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Window;

/// <summary>
/// Every shipped QA script in tests/qa, played in the real window on a private X server with the command lines its
/// comments document (the same seed and options; in the window instead of headless), so that the keys, the overlay
/// and start-up behind the loading screen are tested where players meet them. The scripts run side by side, each on
/// a server of its own, from the first test that asks for one; each test waits for its own script's verdict.
/// </summary>
public class WindowedQaScriptTests : IClassFixture<WindowedQaScriptTests.AllScripts>
{
    private readonly AllScripts runs;
    public WindowedQaScriptTests(AllScripts runs) { this.runs = runs; }

    public static IEnumerable<object[]> Scripts() => QaFiles.Names().Select(n => new object[] { n });

    [SkippableTheory]
    [MemberData(nameof(Scripts))]
    public void The_script_passes_in_the_window(string name)
    {
        Skip.IfNot(PrivateDisplay.Available(out var why), why);
        var first = QaFiles.Read(name).Split('\n')[0];
        Skip.If(first.StartsWith("# Window: no", StringComparison.Ordinal), first);
        var (code, output) = runs.Of(name);
        Assert.True(code == 0, name + " exited " + code + " in the window:\n" + output);
        Assert.Contains("QA passed", output);
    }

    /// <summary>
    /// The scripts' runs, all started together when the class's first test starts (the longest first, so that the set
    /// ends soonest); what is still running when its last test ends (a run filtered to a few) is ended then.
    /// </summary>
    public sealed class AllScripts : IDisposable
    {
        private readonly Dictionary<string, Task<(int, string)>> runs = new();

        public AllScripts()
        {
            PlaysEnded = false;
            if (!PrivateDisplay.Available(out _)) return;
            foreach (var name in QaFiles.Names().OrderByDescending(QaFiles.WaitedSeconds))
            {
                if (QaFiles.Read(name).StartsWith("# Window: no", StringComparison.Ordinal)) continue;
                runs[name] = Task.Factory.StartNew(() => Play(name), TaskCreationOptions.LongRunning);
            }
        }

        public (int, string) Of(string name) => runs[name].Result;

        public void Dispose()
        {
            PlaysEnded = true;
            PrivateDisplay.EndAll();
            try { Task.WaitAll(runs.Values.ToArray(), TimeSpan.FromSeconds(60)); }
            catch (AggregateException) { }
        }
    }

    /// <summary>Set when the class's tests have ended: scripts still waiting for their turn are not played.</summary>
    private static volatile bool PlaysEnded;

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
        if (PlaysEnded) { Slots.Release(); return (-1, "not run: the tests ended"); }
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
