using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Platform;

namespace MiniGameHub;

public static class Program
{
    public const int ExitBadUsage = 2;
    public const int ExitNoDisplay = 3;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal))
            return RunSubcommand(args);

        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(HostOptions.Usage);
            return ExitBadUsage;
        }

        QaScript? script = null;
        if (options.Script != null)
        {
            string text;
            try { text = File.ReadAllText(options.Script); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("error: script " + options.Script + " cannot be read: " + e.Message);
                return ExitBadUsage;
            }
            script = new QaScript(GameBoot.QaExtensions);
            var parseError = script.Parse(text, windowed: !options.Headless);
            if (parseError != null)
            {
                Console.Error.WriteLine("error: " + parseError);
                return ExitBadUsage;
            }
        }

        // The recording's file is made before the window opens, so that a path that cannot be written is told at once.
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

        IHostBackend backend;
        if (options.Headless) backend = new HeadlessBackend();
        else
        {
            var window = MiniGameHub.Engine.RaylibBackend.WindowBackend.TryCreate(options, out var why);
            if (window == null)
            {
                Console.Error.WriteLine(why ?? "MiniGame Hub found no display: run it with --headless, or under a virtual display with xvfb-run -a.");
                return ExitNoDisplay;
            }
            backend = window;
        }

        using var host = new GameHost(options, backend) { Recorder = recorder };
        GameSettings.Load(host.DataDir, options.Settings);
        GameBoot.BuildScene(host);
        return script != null ? script.Run(host) : host.Run();
    }

    private static int RunSubcommand(string[] args)
    {
        switch (args[0])
        {
            case "prefs":
                return PrefsCommand.Run(args[1..], Console.Out, Console.Error);
            case "validate-config":
                return ConfigValidator.RunCommand(args[1..], Console.Out, Console.Error);
            case "assets":
                if (args.Length == 2 && args[1] == "list") return AssetListing.Run(Assets.Root, Console.Out);
                Console.Error.WriteLine("error: assets needs list");
                Console.Error.WriteLine(HostOptions.Usage);
                return ExitBadUsage;
        }
        Console.Error.WriteLine("error: unknown command " + args[0]);
        Console.Error.WriteLine(HostOptions.Usage);
        return ExitBadUsage;
    }
}
