using System.Globalization;
using System.Reflection;
using System.Text.Json;
using MiniGameHub.Engine;
using MiniGameHub.Platform;
using MiniGameHub.Widgets;
using Microsoft.Extensions.Configuration;

namespace MiniGameHub.Core;

/// <summary>
/// The game's bug reports: the reporter a window run keeps (<see cref="Attach"/>; Ctrl+Shift+B, and an exception that
/// escapes a frame, write a report folder, <see cref="BugReporter"/>) and the <c>replay REPORT</c> subcommand, which
/// plays a report headless from the saved values it starts from, each frame with its recorded time and date-time, and
/// compares the saved values it reaches with those of the live game when the report was written.
/// </summary>
public static class BugReports
{
    public const int ExitMatch = 0;
    public const int ExitDiffers = 1;
    public const int ExitBadReport = 2;

    /// <summary>The game's version as the reports give it.</summary>
    public static string Version =>
        typeof(BugReports).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>Starts keeping the session for reports on this host (right after it opens, before the scene is built).</summary>
    public static BugReporter Attach(GameHost host, int capacity = SessionHistory.DefaultCapacity)
    {
        var reporter = new BugReporter(host, new SessionHistory(capacity))
        {
            Version = Version,
            Settings = SettingsInForce,
            // Written on a worker thread; the banner is the frame's business.
            Written = folder => MainThread.Post(() =>
                NotifiManager.instance?.ShowNotice("Bug report saved", BugReporter.FolderName + "/" + Path.GetFileName(folder))),
        };
        host.Reporter = reporter;
        return reporter;
    }

    /// <summary>Every setting of the shipped sections as the game reads it now (Section:Key → value), in key order.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> SettingsInForce()
    {
        var sections = GameSettings.ShippedSections();
        var list = new List<KeyValuePair<string, string>>();
        foreach (var kv in GameSettings.Configuration.AsEnumerable())
        {
            if (kv.Value == null) continue;
            int colon = kv.Key.IndexOf(':');
            if (colon > 0 && sections.Contains(kv.Key[..colon])) list.Add(new(kv.Key, kv.Value));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>The subcommand: prints the verdict and returns the exit code.</summary>
    public static int RunCommand(string folder, TextWriter stdout, TextWriter stderr)
    {
        var (code, message) = Replay(folder);
        (code == ExitBadReport ? stderr : stdout).WriteLine(code == ExitBadReport ? "error: " + message : message);
        return code;
    }

    /// <summary>Plays the report in <paramref name="folder"/>; the exit code and the line that says how it went.</summary>
    public static (int Code, string Message) Replay(string folder)
    {
        string Path(string file) => System.IO.Path.Combine(folder, file);
        ReportInfo info;
        string script;
        FrameInput[]? track;
        Dictionary<string, object> live;
        try
        {
            if (!Directory.Exists(folder)) return (ExitBadReport, "there is no report folder " + folder);
            info = ReportInfo.Read(File.ReadAllBytes(Path(BugReporter.InfoFile)));
            script = File.ReadAllText(Path(BugReporter.ScriptFile));
            track = SessionHistory.ReadTrack(File.ReadAllText(Path(BugReporter.TrackFile)), out var trackError);
            if (track == null) return (ExitBadReport, BugReporter.TrackFile + ": " + trackError);
            live = ReadPrefs(Path(BugReporter.EndPrefsFile));
            ReadPrefs(Path(BugReporter.StartPrefsFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidDataException
            or KeyNotFoundException or InvalidOperationException)
        {
            return (ExitBadReport, "the report in " + folder + " cannot be read: " + e.Message);
        }

        var qa = new QaScript(GameBoot.QaExtensions) { Output = TextWriter.Null };
        var parseError = qa.Parse(script, windowed: false, frameTime: track.Length > 0 ? track.Min(f => f.Dt) : 1f / 60f);
        if (parseError != null) return (ExitBadReport, BugReporter.ScriptFile + ": " + parseError);

        var dataDir = Directory.CreateTempSubdirectory("mgh-replay-").FullName;
        bool console = Log.ConsoleEnabled;
        try
        {
            File.Copy(Path(BugReporter.StartPrefsFile), System.IO.Path.Combine(dataDir, PreferenceStore.FileName));
            var options = new HostOptions
            {
                Headless = true, Fast = true, Seed = info.Seed, Width = info.Width, Height = info.Height, DataDir = dataDir,
                FrameTime = track.Length > 0 ? track[^1].Dt : 1f / 60f,
            };
            options.Settings.AddRange(info.Settings);
            Log.ConsoleEnabled = false;
            string? met = null;
            Dictionary<string, object> replayed;
            long frames;
            using (var host = new GameHost(options, new HeadlessBackend()) { FrameTrack = track })
            {
                try
                {
                    GameBoot.BuildScene(host, () => GameSettings.Load(null, options.Settings), staged: info.Windowed);
                    int code = qa.Run(host);
                    if (code != 0) met = "its script stopped";
                }
                catch (Exception e) { met = "it met " + e.GetType().Name + ": " + e.Message + " at frame " + host.Frames.ToString(CultureInfo.InvariantCulture); }
                frames = host.Frames;
                replayed = Prefs.Store.Entries().ToDictionary(kv => kv.Key, kv => kv.Value);
            }
            string played = "after " + frames.ToString(CultureInfo.InvariantCulture) + " of " + track.Length.ToString(CultureInfo.InvariantCulture) + " frames"
                + (met != null ? " (" + met + ")" : "");
            var difference = FirstDifference(live, replayed);
            return difference == null
                ? (ExitMatch, "Replay matches the live game: " + live.Count.ToString(CultureInfo.InvariantCulture) + " saved values alike " + played + ".")
                : (ExitDiffers, "Replay differs " + played + ": " + difference + ".");
        }
        finally
        {
            Log.ConsoleEnabled = console;
            Prefs.Store = PreferenceStore.InMemory();
            try { Directory.Delete(dataDir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a temporary folder left behind */ }
        }
    }

    private static Dictionary<string, object> ReadPrefs(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException(System.IO.Path.GetFileName(path) + " is missing", path);
        using var store = PreferenceStore.OpenReadOnly(path, out var problem);
        if (problem != null) throw new InvalidDataException(System.IO.Path.GetFileName(path) + ": " + problem);
        return store.Entries().ToDictionary(kv => kv.Key, kv => kv.Value);
    }

    /// <summary>The first saved value (in key order) that differs, or null when all are alike.</summary>
    public static string? FirstDifference(IReadOnlyDictionary<string, object> live, IReadOnlyDictionary<string, object> replayed)
    {
        foreach (var key in live.Keys.Concat(replayed.Keys).Distinct().OrderBy(k => k, StringComparer.Ordinal))
        {
            bool inLive = live.TryGetValue(key, out var a), inReplay = replayed.TryGetValue(key, out var b);
            if (inLive && inReplay && Equals(a, b)) continue;
            return key + " was " + Show(inLive ? a : null) + " in the live game and " + Show(inReplay ? b : null) + " in the replay";
        }
        return null;
    }

    private static string Show(object? v) => v switch
    {
        null => "absent",
        string s => "\"" + s + "\"",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>What the replay needs of <c>report.json</c>.</summary>
    private sealed record ReportInfo(int Seed, int Width, int Height, bool Windowed, List<KeyValuePair<string, string>> Settings)
    {
        public static ReportInfo Read(byte[] json)
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var canvas = root.GetProperty("canvas").GetString()?.Split('x') ?? Array.Empty<string>();
            if (canvas.Length != 2 || !int.TryParse(canvas[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                || !int.TryParse(canvas[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 64 || h < 64 || w > 8192 || h > 8192)
                throw new FormatException("report.json: the canvas is not WxH");
            var settings = new List<KeyValuePair<string, string>>();
            if (root.TryGetProperty("settings", out var s) && s.ValueKind == JsonValueKind.Object)
                foreach (var p in s.EnumerateObject()) settings.Add(new(p.Name, p.Value.GetString() ?? ""));
            return new ReportInfo(root.GetProperty("seed").GetInt32(), w, h, root.GetProperty("windowed").GetBoolean(), settings);
        }
    }
}
