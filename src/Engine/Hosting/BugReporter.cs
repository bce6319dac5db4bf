using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MiniGameHub.Engine;

/// <summary>
/// Writes bug reports: Ctrl+Shift+B, and once an exception that escapes a frame, put the session's last minutes
/// (<see cref="SessionHistory"/>) in a folder of its own under <c>reports/</c> in the data folder: <c>session.qa</c>
/// (the session as a QA script), <c>frames.txt</c> (each frame's time and date-time), <c>prefs.json</c> (the saved
/// values it starts from), <c>prefs-at-report.json</c> (the saved values when the report was written),
/// <c>log.txt</c> (the last log lines), <c>screenshot.png</c> (window only) and <c>report.json</c> (the version, why,
/// the seed, the canvas and window sizes, the settings in force and the window's frames). <c>replay REPORT</c> plays it.
/// </summary>
public sealed class BugReporter
{
    public const string FolderName = "reports";
    public const string ScriptFile = "session.qa";
    public const string TrackFile = "frames.txt";
    public const string StartPrefsFile = "prefs.json";
    public const string EndPrefsFile = "prefs-at-report.json";
    public const string LogFile = "log.txt";
    public const string ScreenshotFile = "screenshot.png";
    public const string InfoFile = "report.json";
    public const int LogLines = 500;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly GameHost host;
    private bool crashWritten;
    private Task pending = Task.CompletedTask;

    public BugReporter(GameHost host, SessionHistory history)
    {
        this.host = host;
        History = history;
    }

    public SessionHistory History { get; }

    /// <summary>The game's version, as the report states it.</summary>
    public string Version { get; set; } = "unknown";

    /// <summary>The settings in force (Section:Key → value), asked for when a report is written.</summary>
    public Func<IReadOnlyList<KeyValuePair<string, string>>>? Settings { get; set; }

    /// <summary>Told the report's folder once it is written (the game shows it on its notice banner).</summary>
    public Action<string>? Written { get; set; }

    /// <summary>
    /// Writes a report of the session up to the end of the frame just run; returns its folder, or null (with an error
    /// line) when none could be made. The files are written on a worker thread unless <paramref name="wait"/> asks
    /// otherwise; the screenshot is taken at once.
    /// </summary>
    public string? Write(string reason, Exception? exception = null, bool wait = false)
    {
        if (host.DataDir == null) { Log.Error("Bug report Error : there is no data folder to write it in."); return null; }
        string folder;
        try { folder = NewFolder(Path.Combine(host.DataDir, FolderName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Bug report Error : no report folder could be made under " + Path.Combine(host.DataDir, FolderName) + ": " + e.Message);
            return null;
        }

        // What the report holds is taken now, on the frame's thread; only the writing is left for the worker.
        var window = History.Capture();
        var end = Prefs.Store.Entries();
        var log = Log.Recent(LogLines);
        var settings = Settings?.Invoke() ?? Array.Empty<KeyValuePair<string, string>>();
        bool shot = host.Backend.IsWindowed && host.Backend.SaveScreenshot(Path.Combine(folder, ScreenshotFile));
        var info = Info(reason, exception, window, settings, shot);

        void WriteFiles()
        {
            try
            {
                string header = "A bug report's session (" + reason + "), " + window.Frames.Length.ToString(Inv) + " frames from frame "
                    + window.Start.Frame.ToString(Inv) + ". Replay it with:\n  MiniGameHub replay " + folder;
                File.WriteAllText(Path.Combine(folder, ScriptFile), SessionHistory.Script(window.Frames, window.PressNames, header));
                File.WriteAllText(Path.Combine(folder, TrackFile), SessionHistory.Track(window.Frames));
                PreferenceStore.WriteFile(Path.Combine(folder, StartPrefsFile), window.Start.Prefs);
                PreferenceStore.WriteFile(Path.Combine(folder, EndPrefsFile), end);
                File.WriteAllLines(Path.Combine(folder, LogFile), log);
                File.WriteAllBytes(Path.Combine(folder, InfoFile), info);
                Log.Info("Bug report written to " + folder);
                Written?.Invoke(folder);
            }
            catch (Exception e)
            {
                // A report that cannot be written never takes the game down with it.
                Log.Error("Bug report Error : " + folder + " could not be written: " + e.Message);
            }
        }

        if (wait) { pending.Wait(); WriteFiles(); }
        else pending = pending.ContinueWith(_ => WriteFiles(), TaskScheduler.Default);
        return folder;
    }

    /// <summary>Waits for the reports being written.</summary>
    public void WaitWritten() => pending.Wait();

    /// <summary>
    /// Writes the report of an exception escaping a frame, the first time only (an exception filter calls it before
    /// anything unwinds); always false, so the exception goes on.
    /// </summary>
    internal bool Crashed(Exception e)
    {
        if (crashWritten) return false;
        crashWritten = true;
        try { Write("unhandled exception", e, wait: true); }
        catch (Exception again) { Log.Error("Bug report Error : the report of an exception failed: " + again.Message); }
        return false;
    }

    private static string NewFolder(string reports)
    {
        string stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", Inv);
        for (int n = 1; ; n++)
        {
            string dir = Path.Combine(reports, n == 1 ? stamp : stamp + "-" + n.ToString(Inv));
            if (Directory.Exists(dir)) continue;
            DataFiles.CreateFolder(reports);
            DataFiles.CreateFolder(dir);
            return dir;
        }
    }

    private byte[] Info(string reason, Exception? exception, SessionHistory.Window window, IReadOnlyList<KeyValuePair<string, string>> settings, bool shot)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("version", Version);
            w.WriteString("reason", reason);
            if (exception != null) w.WriteString("exception", exception.ToString());
            w.WriteString("written", DateTime.Now.ToString("yyyy-MM-dd'T'HH:mm:ss", Inv));
            w.WriteNumber("seed", host.Seed);
            w.WriteString("canvas", host.Options.Width.ToString(Inv) + "x" + host.Options.Height.ToString(Inv));
            var size = host.Backend.WindowSize;
            if (size is { } s) w.WriteString("window", s.Width.ToString(Inv) + "x" + s.Height.ToString(Inv));
            else w.WriteNull("window");
            w.WriteBoolean("windowed", host.Backend.IsWindowed);
            w.WriteNumber("firstFrame", window.Start.Frame);
            w.WriteNumber("frames", window.Frames.Length);
            double seconds = 0;
            foreach (var f in window.Frames) seconds += f.Dt;
            w.WriteNumber("seconds", Math.Round(seconds, 3));
            w.WriteBoolean("screenshot", shot);
            w.WriteStartObject("settings");
            foreach (var kv in settings) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
