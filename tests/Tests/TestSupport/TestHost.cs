using MiniGameHub.Engine;

namespace MiniGameHub.Tests.TestSupport;

/// <summary>
/// A headless game host for scenario tests: fast simulated time, a temporary data folder, a fixed seed and a chosen
/// local clock. Frames are stepped by hand; taps go through the QA script runner, so they press and release exactly as
/// a script would. The log history is cleared at start (lines logged since this host started are the ones read), and
/// console logging is muted while the host lives. Disposing flushes the store, shuts the runtime down and deletes the
/// data folder.
/// </summary>
/// <example>
/// <code>
/// using var game = TestHost.StartGame(seed: 7);
/// game.Seconds(2);
/// game.Tap("btn_Roll");
/// Assert.Equal("29/30", game.TextOf("text_RollNum"));
/// </code>
/// </example>
public sealed class TestHost : IDisposable
{
    /// <summary>The local date-time the clock starts at unless a test chooses another.</summary>
    public static readonly DateTime DefaultClock = new(2026, 3, 14, 10, 0, 0);

    private readonly bool consoleWas;
    private readonly IEnumerable<QaExtension>? extensions;
    private bool disposed;

    /// <param name="seed">Seed of the engine's random source.</param>
    /// <param name="clock">Local date-time at start (default <see cref="DefaultClock"/>).</param>
    /// <param name="frameTime">Seconds per frame (default 1/60).</param>
    /// <param name="width">Logical canvas width.</param>
    /// <param name="height">Logical canvas height.</param>
    /// <param name="dataDir">An existing data folder to use (kept on dispose); default: a new temporary one (deleted).</param>
    /// <param name="qaExtensions">Extra script commands (the game's, for one) known to <see cref="Script"/> and <see cref="Tap"/>.</param>
    /// <param name="backend">A headless backend of the test's own (default: <see cref="HeadlessBackend"/>).</param>
    public TestHost(int seed = 1, DateTime? clock = null, float frameTime = 1f / 60f, int width = 1080, int height = 1920,
        string? dataDir = null, IEnumerable<QaExtension>? qaExtensions = null, IHostBackend? backend = null)
    {
        consoleWas = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        Log.Clear();
        OwnsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("mgh-test-").FullName;
        extensions = qaExtensions;
        Options = new HostOptions
        {
            Headless = true, Fast = true, FrameTime = frameTime, Seed = seed, Clock = clock ?? DefaultClock,
            DataDir = DataDir, Width = width, Height = height,
        };
        Host = new GameHost(Options, backend ?? new HeadlessBackend());
        Platform = TestPlatform.Install();
    }

    /// <summary>The in-memory HTTP poster and the instant identifier source the game on this host uses.</summary>
    public TestPlatform Platform { get; }

    /// <summary>A host with the game's scene built on it, as the executable builds it (settings from the data folder).</summary>
    /// <param name="beforeBoot">Runs on the open store before the settings are read and the scene is built.</param>
    public static TestHost StartGame(int seed = 1, DateTime? clock = null, float frameTime = 1f / 60f, int width = 1080, int height = 1920,
        string? dataDir = null, IEnumerable<KeyValuePair<string, string>>? settings = null, Action? beforeBoot = null)
    {
        var t = new TestHost(seed, clock, frameTime, width, height, dataDir, MiniGameHub.Core.GameBoot.QaExtensions);
        try
        {
            beforeBoot?.Invoke();
            MiniGameHub.Platform.GameSettings.Load(t.DataDir, settings ?? Array.Empty<KeyValuePair<string, string>>());
            MiniGameHub.Core.GameBoot.BuildScene(t.Host);
        }
        catch
        {
            t.Dispose();
            throw;
        }
        return t;
    }

    public GameHost Host { get; }
    public HostOptions Options { get; }
    public Runtime Runtime => Host.Runtime;
    public string DataDir { get; }
    public bool OwnsDataDir { get; }
    public IAdjustableClock Clock => Host.Clock;
    public float FrameTime => Options.FrameTime;

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) Host.Frame();
    }

    /// <summary>Runs round(seconds / frame time) frames, as the script command <c>wait</c> does.</summary>
    public void Seconds(double seconds) => Frames(QaScript.WaitFrames(seconds, FrameTime));

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>. Returns the frames run.</summary>
    public int FramesUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Host.Frame();
        }
        if (condition()) return maxFrames;
        throw new Xunit.Sdk.XunitException($"the condition did not hold within {maxFrames} frames");
    }

    /// <summary>Plays a QA script on this host. Returns the exit code; <paramref name="output"/> gets what it printed
    /// (for exit 2, the parse error).</summary>
    public int Script(string text, out string output)
    {
        var qa = new QaScript(extensions);
        var w = new StringWriter();
        qa.Output = w;
        var error = qa.Parse(text, windowed: false);
        if (error != null)
        {
            output = error;
            return 2;
        }
        int code = qa.Run(Host);
        output = w.ToString();
        return code;
    }

    /// <summary>Plays a QA script and fails the test unless every line held.</summary>
    public void Script(string text)
    {
        int code = Script(text, out var output);
        if (code != 0) throw new Xunit.Sdk.XunitException($"QA script exited {code}:\n{output}");
    }

    /// <summary>Taps the front-most shown object of that name ("A/B" paths and "(Clone)" allowed): down one frame, up one frame.</summary>
    public void Tap(string name) => Script("tap " + name);

    /// <summary>The front-most shown object of that name, or null.</summary>
    public SceneObject? Shown(string name) => SceneQuery.FindShown(name);

    public bool IsShown(string name) => SceneQuery.FindShown(name) != null;

    /// <summary>Any object of that name, shown or not, or null.</summary>
    public SceneObject? Find(string name) => SceneQuery.FindAny(name);

    /// <summary>The text (tags included) of the front-most shown object of that name, or of the first text below it; null when none.</summary>
    public string? TextOf(string name)
    {
        var o = SceneQuery.FindShown(name);
        return (o?.GetComponent<Text>() ?? o?.GetComponentInChildren<Text>())?.Value;
    }

    /// <summary>Every line logged since this host started.</summary>
    public IReadOnlyList<LogEntry> LogEntries => Log.Snapshot();

    /// <summary>The messages logged since this host started, optionally of one level.</summary>
    public List<string> LogLines(LogLevel? level = null) =>
        Log.Snapshot().Where(e => level == null || e.Level == level).Select(e => e.Message).ToList();

    /// <summary>
    /// Runs frames until the store's file on disk holds <paramref name="marker"/>, then copies that file as it is to
    /// <paramref name="copy"/>: what a kill at that moment would leave (the running game is not flushed on purpose).
    /// </summary>
    public void CopyStoreWhenItHolds(string marker, string copy)
    {
        string file = Path.Combine(DataDir, PreferenceStore.FileName);
        for (int i = 0; i < 2000; i++)
        {
            Frames(1);
            string text;
            try { text = File.ReadAllText(file); }
            catch (IOException) { continue; }
            if (text.Contains(marker, StringComparison.Ordinal))
            {
                File.WriteAllText(copy, text);
                return;
            }
            Thread.Sleep(2);
        }
        throw new Xunit.Sdk.XunitException(marker + " never reached the disk");
    }

    /// <summary>Flushes and closes the host, then deletes the data folder it created.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try { Host.Dispose(); }
        finally
        {
            Platform.Dispose();
            Prefs.Store = PreferenceStore.InMemory();
            MiniGameHub.Engine.Clock.Provider = TimeProvider.System;
            Log.ConsoleEnabled = consoleWas;
            if (OwnsDataDir) TempDir.Delete(DataDir);
        }
    }
}
