using System.Runtime.InteropServices;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Platform;

namespace MiniGameHub;

public static class Program
{
    public const int ExitQaFailed = 1;
    public const int ExitBadUsage = GameCommandLine.ExitBadUsage;
    public const int ExitNoDisplay = 3;
    public const int ExitAlreadyRunning = DataFolderLock.ExitHeldElsewhere;

    public static int Main(string[] args)
    {
        // The console shows warnings and errors; game.log keeps every line (--verbose shows them all).
        Log.ConsoleLevel = LogLevel.Warning;
        return GameCommandLine.Run(args, Console.Out, Console.Error, Play);
    }

    /// <summary>Plays the game with the parsed options (a QA script, a screenshot or a plain run); returns the exit code.</summary>
    public static int Play(HostOptions options)
    {
        options.DataDir ??= GameBoot.DefaultDataDir();

        // One copy per data folder, held until this run ends: a second copy leaves the folder as it found it.
        using var folderLock = DataFolderLock.TryAcquire(options.DataDir, out bool heldElsewhere, out _);
        if (heldElsewhere)
        {
            Console.Error.WriteLine(DataFolderLock.HeldMessage(options.DataDir));
            return ExitAlreadyRunning;
        }
        if (options.Verbose) Log.ConsoleLevel = LogLevel.Info;
        options.LogHeader ??= GameVersion.LogHeader;

        QaScript? script = null;
        if (options.Script != null)
        {
            string text;
            try { text = File.ReadAllText(options.Script); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine("error: script " + options.Script + " cannot be read: " + e.Message);
                return ExitBadUsage;
            }
            script = new QaScript(GameBoot.QaExtensions) { Prepare = GameBoot.FinishStartUp };
            var parseError = script.Parse(text, windowed: !options.Headless, frameTime: options.FrameTime);
            if (parseError != null)
            {
                Console.Error.WriteLine("error: " + parseError);
                return ExitBadUsage;
            }
        }

        // The recording's file is opened before the window opens, so that a path that cannot be written is told at once;
        // it is emptied only by the first frame's lines.
        SessionRecorder? recorder = null;
        if (options.Record != null)
        {
            recorder = SessionRecorder.Create(options.Record, options.Seed ??= Environment.TickCount, options.FrameTime, options.Width, options.Height, out var recordError);
            if (recorder == null)
            {
                Console.Error.WriteLine("error: " + recordError);
                return ExitBadUsage;
            }
        }

        // A window run keeps its last minutes for a bug report, whose replay needs the seed.
        if (!options.Headless) options.Seed ??= Environment.TickCount;

        IHostBackend backend;
        if (options.Headless) backend = new HeadlessBackend();
        else
        {
            var settings = GameBoot.WindowSettings(options.DataDir);
            var window = MiniGameHub.Engine.RaylibBackend.WindowBackend.TryCreate(options, settings, out var why);
            if (window == null)
            {
                Console.Error.WriteLine(why ?? MiniGameHub.Engine.RaylibBackend.WindowBackend.NoDisplayMessage(settings));
                recorder?.Dispose();
                return ExitNoDisplay;
            }
            backend = window;
        }

        int code;
        string? saveProblem;
        using (var host = new GameHost(options, backend) { Recorder = recorder })
        using (QuitOnSignals(host))
        {
            ReportSaveProblem(host, "at start");
            if (!options.Headless) BugReports.Attach(host);
            GameBoot.BuildScene(host, () => GameSettings.Load(host.DataDir, options.Settings));
            code = host.Drive(script != null ? () => script.Run(host) : host.Run);
            host.Shutdown();
            saveProblem = ReportSaveProblem(host, "at quit");
        }
        // A QA run cannot pass on saves that never reached the disk.
        if (script != null && code == 0 && saveProblem != null)
        {
            Console.Out.WriteLine("QA FAILED: the game's saves did not reach the disk (" + saveProblem + ").");
            code = ExitQaFailed;
        }
        return code;
    }

    /// <summary>
    /// SIGINT (Ctrl+C in the terminal) and SIGTERM end the game as the window's close button does: the loop stops after
    /// its frame, the quit steps run, the saves and the window's place are written. Disposing gives the signals back.
    /// </summary>
    private static IDisposable QuitOnSignals(GameHost host)
    {
        var handlers = new List<IDisposable>();
        foreach (var (signal, name) in new[] { (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGTERM, "SIGTERM") })
        {
            try
            {
                handlers.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // The first one stops the game in order; a second, while it is still stopping, ends it at once.
                    context.Cancel = host.RequestStop(name + " received");
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return new Handlers(handlers);
    }

    private sealed class Handlers : IDisposable
    {
        private readonly List<IDisposable> list;
        public Handlers(List<IDisposable> list) { this.list = list; }
        public void Dispose() { foreach (var h in list) h.Dispose(); }
    }

    /// <summary>Says on standard error and in the log when the data folder does not take the game's saves.</summary>
    private static string? ReportSaveProblem(GameHost host, string when)
    {
        var problem = Prefs.Store.WriteProblem;
        if (problem == null) return null;
        string line = "Saves do not reach the disk (" + when + "): " + problem + ".";
        Log.Error(line);
        Log.Flush();
        if (!Log.ConsoleEnabled) Console.Error.WriteLine("[error] " + line);
        return problem;
    }
}
