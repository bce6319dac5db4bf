using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Platform;

namespace MiniGameHub;

/// <summary>
/// The one argument grammar of the executable: the play options and the <c>prefs</c>, <c>validate-config</c> and
/// <c>assets</c> subcommands (the developer tools' executable parses its own commands through <see cref="Invoke"/>). <c>--opt value</c> and <c>--opt=value</c> are alike; a negative number is a value, never
/// an option; response files are off (an argument starting with "@" is taken as it stands); <c>--</c> ends the options.
/// Settings overrides come only as <c>--set Section:Key=Value</c> or <c>--Section:Key=Value</c> with a section the
/// shipped settings know. <c>--help</c> prints the usage and exits 0; bad usage prints one error line and the usage
/// and exits 2.
/// </summary>
public static class GameCommandLine
{
    /// <summary>
    /// BadUsage returns this code, and the prefs set action compares the result of PrefsCommand.Set
    /// with it to decide whether to print the usage, so both must keep the same meaning for it.
    /// </summary>
    public const int ExitBadUsage = 2;

    /// <summary>The name of the executable, as the usage text shows it.</summary>
    public const string ExecutableName = "MiniGameHub";

    /// <summary>The longest wait, duration or screenshot delay a command line may ask for, in seconds (a week).</summary>
    public const float MaxSeconds = 7 * 24 * 3600;

    /// <summary>The shortest headless frame time (a tenth of a millisecond): shorter ones would make any wait endless.</summary>
    public const float MinFrameTime = 1e-4f;

    public const string Usage =
        "usage: " + ExecutableName + " [--data-dir DIR] [--resolution WxH] [--headless] [--fast] [--frame-time S] [--seed N]\n" +
        "         [--clock YYYY-MM-DDTHH:MM:SS] [--script FILE] [--screenshot FILE] [--screenshot-after S] [--record FILE] [--duration S]\n" +
        "         [--verbose] [--set Section:Key=Value]... [--Section:Key=Value]... [--help] [--version]\n" +
        "       " + ExecutableName + " prefs dump|get KEY|set KEY int|float|string VALUE [--data-dir DIR]\n" +
        "       " + ExecutableName + " assets list\n" +
        "       " + ExecutableName + " validate-config FILE\n" +
        "       " + ExecutableName + " replay REPORT";

    /// <summary>The settings sections an override may name: the top-level sections of the shipped settings.</summary>
    public static IReadOnlyCollection<string> KnownSections => GameSettings.ShippedSections();

    /// <summary>
    /// Parses the play options alone (no subcommand); returns null and a one-line error on bad usage. Help is not an
    /// option here.
    /// </summary>
    public static HostOptions? ParseHostOptions(IReadOnlyList<string> args, out string? error)
    {
        var grammar = new Grammar(play: null);
        var result = grammar.Root.Parse(Rewrite(args), Parser);
        error = FirstError(result);
        if (error != null) return null;
        if (result.CommandResult.Command != grammar.Root) { error = "expected play options, got the command " + result.CommandResult.Command.Name; return null; }
        return grammar.ToHostOptions(result, out error);
    }

    /// <summary>Runs the command line: plays through <paramref name="play"/> or runs a subcommand; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<HostOptions, int> play)
    {
        // A plain launch plays with the defaults at once: the window starts opening without waiting for the grammar.
        if (args.Count == 0) return play(new HostOptions());
        return Invoke(new Grammar(play, stdout, stderr).Root, Usage, Rewrite(args), stdout, stderr);
    }

    /// <summary>
    /// Parses <paramref name="args"/> against <paramref name="root"/> with this grammar's rules and runs the result:
    /// <c>--help</c> prints the usage and returns 0; bad usage prints one error line and <paramref name="usage"/> and
    /// returns 2; otherwise the command's action's exit code.
    /// </summary>
    public static int Invoke(RootCommand root, string usage, IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        // --version prints the game's version (the library's own option would print the entry assembly's).
        foreach (var option in root.Options)
            if (option is VersionOption version) version.Action = new PrintVersion();
        var result = root.Parse(args, Parser);
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return 0;
        }
        var error = FirstError(result);
        if (error != null) return BadUsage(stderr, error, usage);
        return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
    }

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(GameVersion.Text);
            return 0;
        }
    }

    /// <summary>Prints one error line and the usage; returns the bad-usage exit code.</summary>
    public static int BadUsage(TextWriter stderr, string error, string usage = Usage)
    {
        stderr.WriteLine("error: " + error);
        stderr.WriteLine(usage);
        return ExitBadUsage;
    }

    /// <summary>
    /// <c>--Section:Key=Value</c> with a known section becomes <c>--set Section:Key=Value</c>; nothing after <c>--</c>
    /// is touched.
    /// </summary>
    private static string[] Rewrite(IReadOnlyList<string> args)
    {
        var known = KnownSections;
        // A rewritten override takes two places instead of one; the 4 is spare room for a few of
        // them, not a limit, since the list grows.
        var list = new List<string>(args.Count + 4);
        bool ended = false;
        foreach (var a in args)
        {
            // From the first bare -- onwards arguments are copied as they stand, the -- itself
            // included, because the parser still needs to see it.
            if (!ended && a == "--") ended = true;
            if (!ended && a.StartsWith("--", StringComparison.Ordinal))
            {
                int colon = a.IndexOf(':');
                int eq = a.IndexOf('=');
                // The section and the key must both be non-empty, and the colon must come before
                // the first equals sign. For --Sect:Key=5 the colon is at 6 and the equals sign at
                // 10, so a[2..6] gives Sect, and if that is known the result is --set and
                // Sect:Key=5. In --set=Sect:Key=5 the equals sign at 5 precedes the colon at 10,
                // so the argument is left alone.
                if (colon > 2 && eq > colon + 1 && known.Contains(a[2..colon]))
                {
                    list.Add("--set");
                    list.Add(a[2..]);
                    continue;
                }
            }
            list.Add(a);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Unmatched tokens come before the library's errors so that a stray argument is named in this
    /// program's own words. Only the first problem is reported.
    /// </summary>
    private static string? FirstError(ParseResult result)
    {
        // A leading dash means an unknown option unless it stands alone or starts a number: -x is
        // an unknown option, while -5 and a lone - are unexpected arguments.
        foreach (var token in result.UnmatchedTokens)
            return token.StartsWith('-') && token.Length > 1 && !IsNumber(token) ? "unknown option " + token : "unexpected argument " + token;
        // Line breaks are flattened because callers promise a one-line error.
        if (result.Errors.Count > 0) return result.Errors[0].Message.Replace('\n', ' ').Replace("\r", "");
        return null;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point whatever the system's language;
    /// exponents count too, so -1e3 is a number.
    /// </summary>
    private static bool IsNumber(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// Both bounds are inclusive. Null or unreadable text fails, and IsFinite turns away NaN and
    /// the infinities. After a false result value may hold a number out of range, so use it only on
    /// true.
    /// </summary>
    private static bool TryFiniteSeconds(string? text, float min, float max, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value >= min && value <= max;

    /// <summary>No response files (an argument starting with "@" is taken as it stands) and no bundled short options.</summary>
    private static readonly ParserConfiguration Parser = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    /// <summary>The commands and options, built anew for each parse (the actions write to the run's writers).</summary>
    private sealed class Grammar
    {

        public readonly RootCommand Root = new("MiniGame Hub: a casual reward game. Without a command it plays.");
        private readonly TextWriter Out;
        private readonly TextWriter Err;

        private readonly Option<string> dataDir = new("--data-dir") { HelpName = "DIR", Description = "where saves, the log and settings overrides live" };
        private readonly Option<string> resolution = new("--resolution") { HelpName = "WxH", Description = "logical canvas size, default 1080x1920" };
        private readonly Option<bool> headless = new("--headless") { Description = "no window, no GPU, no sound device" };
        private readonly Option<bool> fast = new("--fast") { Description = "headless: simulated time as fast as the CPU allows" };
        private readonly Option<string> frameTime = new("--frame-time") { HelpName = "S", Description = "headless frame time in seconds, default 1/60" };
        private readonly Option<string> seed = new("--seed") { HelpName = "N", Description = "seed of the game's random source" };
        private readonly Option<string> clock = new("--clock") { HelpName = "YYYY-MM-DDTHH:MM:SS", Description = "the local date-time at start" };
        private readonly Option<string> script = new("--script") { HelpName = "FILE", Description = "play a QA script and exit with its verdict" };
        private readonly Option<string> screenshot = new("--screenshot") { HelpName = "FILE", Description = "window only: write a PNG of the frame and exit" };
        private readonly Option<string> record = new("--record") { HelpName = "FILE", Description = "write what the player does as a QA script" };
        private readonly Option<string> screenshotAfter = new("--screenshot-after") { HelpName = "S", Description = "seconds before the screenshot, default 3" };
        private readonly Option<string> duration = new("--duration") { HelpName = "S", Description = "stop after S seconds" };
        private readonly Option<bool> verbose = new("--verbose") { Description = "every log line on the console, not only warnings and errors" };
        private readonly Option<string[]> set = new("--set") { HelpName = "Section:Key=Value", Description = "a settings override (also --Section:Key=Value)" };

        public Grammar(Func<HostOptions, int>? play, TextWriter? stdout = null, TextWriter? stderr = null)
        {
            Out = stdout ?? Console.Out;
            Err = stderr ?? Console.Error;
            foreach (var o in new Option[] { dataDir, resolution, headless, fast, frameTime, seed, clock, script, screenshot, screenshotAfter, record, duration, verbose, set })
                Root.Options.Add(o);
            Root.SetAction(r =>
            {
                var options = ToHostOptions(r, out var error);
                if (options == null) return BadUsage(Err, error!);
                return play == null ? 0 : play(options);
            });
            if (play == null) return;   // options only

            // prefs dump | get KEY | set KEY TYPE VALUE, with --data-dir anywhere after "prefs".
            var prefsDir = new Option<string>("--data-dir") { HelpName = "DIR", Description = "the data folder (default: the user data folder)", Recursive = true };
            var prefs = new Command("prefs", "inspect and edit the saved values of a data folder (run it while the game is closed)");
            prefs.Options.Add(prefsDir);
            var dump = new Command("dump", "one JSON object of key → value");
            dump.SetAction(r => PrefsCommand.Dump(DataDir(r.GetValue(prefsDir)), Out, Err));
            var key = new Argument<string>("KEY");
            var get = new Command("get", "the value of one key") { key };
            get.SetAction(r => PrefsCommand.Get(DataDir(r.GetValue(prefsDir)), r.GetValue(key)!, Out, Err));
            var setKey = new Argument<string>("KEY");
            var type = new Argument<string>("TYPE") { Description = "int, float or string" };
            type.AcceptOnlyFromAmong("int", "float", "string");
            var value = new Argument<string>("VALUE");
            var setCmd = new Command("set", "writes one value to disk before returning") { setKey, type, value };
            setCmd.SetAction(r =>
            {
                int code = PrefsCommand.Set(DataDir(r.GetValue(prefsDir)), r.GetValue(setKey)!, r.GetValue(type)!, r.GetValue(value)!, Out, Err);
                if (code == ExitBadUsage) Err.WriteLine(Usage);
                return code;
            });
            prefs.Subcommands.Add(dump);
            prefs.Subcommands.Add(get);
            prefs.Subcommands.Add(setCmd);
            Root.Subcommands.Add(prefs);

            var file = new Argument<string>("FILE");
            var validate = new Command("validate-config", "checks a configuration record strictly; exit 1 on any violation") { file };
            validate.SetAction(r => ConfigValidator.RunCommand(r.GetValue(file)!, Out, Err));
            Root.Subcommands.Add(validate);

            var report = new Argument<string>("REPORT") { Description = "a bug report's folder (reports/… in the data folder)" };
            var replay = new Command("replay", "plays a bug report headless; exit 0 when it reaches the live game's saved values, 1 with the first difference") { report };
            replay.SetAction(r => BugReports.RunCommand(r.GetValue(report)!, Out, Err));
            Root.Subcommands.Add(replay);

            var assets = new Command("assets", "the shipped assets");
            var list = new Command("list", "every atlas sprite (ATLAS<tab>NAME), stand-alone image and sound clip");
            list.SetAction(_ => AssetListing.Run(Assets.Root, Out));
            assets.Subcommands.Add(list);
            Root.Subcommands.Add(assets);
        }

        /// <summary>
        /// Serves the prefs actions. The play path does not use it: there an absent --data-dir
        /// leaves HostOptions.DataDir at its default.
        /// </summary>
        private static string DataDir(string? given) => string.IsNullOrEmpty(given) ? GameBoot.DefaultDataDir() : given;

        /// <summary>The play options, with every value checked; null and a one-line error when one is bad.</summary>
        public HostOptions? ToHostOptions(ParseResult r, out string? error)
        {
            var o = new HostOptions();
            error = null;

            if (r.GetResult(dataDir) != null)
            {
                o.DataDir = r.GetValue(dataDir);
                if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
            }
            if (r.GetResult(resolution) != null)
            {
                var parts = r.GetValue(resolution)?.Split('x', 'X');
                if (parts is not { Length: 2 } || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                    || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 64 || h < 64 || w > 8192 || h > 8192)
                { error = "--resolution needs WxH, for example 1080x1920"; return null; }
                o.Width = w; o.Height = h;
            }
            o.Headless = r.GetValue(headless);
            o.Fast = r.GetValue(fast);
            o.Verbose = r.GetValue(verbose);
            if (r.GetResult(frameTime) != null)
            {
                if (!TryFiniteSeconds(r.GetValue(frameTime), MinFrameTime, 1f, out float ft))
                { error = "--frame-time needs seconds from 0.0001 to 1"; return null; }
                o.FrameTime = ft;
            }
            if (r.GetResult(seed) != null)
            {
                if (!int.TryParse(r.GetValue(seed), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s)) { error = "--seed needs an integer"; return null; }
                o.Seed = s;
            }
            if (r.GetResult(clock) != null)
            {
                if (!DateTime.TryParseExact(r.GetValue(clock), "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var c)
                    || !Clock.InRange(c))
                { error = "--clock needs YYYY-MM-DDTHH:MM:SS " + Clock.RangeText; return null; }
                o.Clock = c;
            }
            if (r.GetResult(script) != null)
            {
                o.Script = r.GetValue(script);
                if (string.IsNullOrWhiteSpace(o.Script)) { error = "--script needs a file"; return null; }
            }
            if (r.GetResult(screenshot) != null)
            {
                o.Screenshot = r.GetValue(screenshot);
                if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file"; return null; }
            }
            if (r.GetResult(record) != null)
            {
                o.Record = r.GetValue(record);
                if (string.IsNullOrWhiteSpace(o.Record)) { error = "--record needs a file"; return null; }
            }
            if (r.GetResult(screenshotAfter) != null)
            {
                if (!TryFiniteSeconds(r.GetValue(screenshotAfter), 0, MaxSeconds, out float sa))
                { error = "--screenshot-after needs seconds from 0 to " + MaxSeconds.ToString(CultureInfo.InvariantCulture); return null; }
                o.ScreenshotAfter = sa;
            }
            if (r.GetResult(duration) != null)
            {
                if (!TryFiniteSeconds(r.GetValue(duration), 0, MaxSeconds, out float du))
                { error = "--duration needs seconds from 0 to " + MaxSeconds.ToString(CultureInfo.InvariantCulture); return null; }
                o.Duration = du;
            }
            var known = KnownSections;
            foreach (var kv in r.GetValue(set) ?? Array.Empty<string>())
            {
                int eq = kv.IndexOf('=');
                int colon = eq > 0 ? kv.IndexOf(':', 0, eq) : -1;
                if (colon <= 0 || colon == eq - 1) { error = "--set needs Section:Key=Value, got \"" + kv + "\""; return null; }
                string section = kv[..colon];
                if (!known.Contains(section))
                { error = "--set: unknown settings section \"" + section + "\" (known: " + string.Join(", ", known) + ")"; return null; }
                // The key's first part must be one of the section's shipped keys (letter case aside, as the settings read them).
                string key = kv[(colon + 1)..eq].Split(':')[0];
                var keys = GameSettings.ShippedKeys(section);
                if (!keys.Contains(key, StringComparer.OrdinalIgnoreCase))
                { error = "--set: unknown setting \"" + section + ":" + key + "\" (nearest known: " + section + ":" + GameSettings.Nearest(key, keys) + ")"; return null; }
                o.Settings.Add(new(kv[..eq], kv[(eq + 1)..]));
            }
            if (o.Screenshot != null && o.Headless) { error = "--screenshot needs the window (leave out --headless)"; return null; }
            return o;
        }
    }
}
