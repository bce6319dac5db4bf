using System.Diagnostics;

namespace MiniGameHub.Engine;

/// <summary>What a host needs from the machine: a place to draw, the pointer, and sound.</summary>
public interface IHostBackend : IFrameRenderer, IDisposable
{
    bool IsWindowed { get; }
    /// <summary>Handles window events and returns the pointer in logical canvas coordinates (y up).</summary>
    PointerSample Poll();
    bool CloseRequested { get; }
    /// <summary>Shows the drawn frame (and waits for the display's refresh when vsync is on).</summary>
    void Present();
    /// <summary>Writes the last drawn frame as PNG; false with a log line when it cannot.</summary>
    bool SaveScreenshot(string path);
    IAudioDevice Audio { get; }

    /// <summary>The window's size in pixels (null without a window).</summary>
    (int Width, int Height)? WindowSize => null;

    /// <summary>
    /// Runs the game's loop (<paramref name="frames"/>, which runs frames until it returns an exit code) on the thread
    /// where frames are cheapest: a backend that draws on a thread of its own runs it there, so that a frame hands
    /// nothing over between threads; by default, here.
    /// </summary>
    int RunFrames(Func<int> frames) => frames();
}

/// <summary>No window, no GPU, no sound device: the same loop for tests, scripts and benchmarks.</summary>
public sealed class HeadlessBackend : IHostBackend
{
    public bool IsWindowed => false;
    public PointerSample Poll() => default;
    public bool CloseRequested => false;
    public void Present() { }
    public void Render(Runtime runtime) { }
    public bool SaveScreenshot(string path)
    {
        Log.Error("Screenshot Error : there is no window in headless mode.");
        return false;
    }
    public IAudioDevice Audio { get; } = new NullAudioDevice();
    public void Dispose() { }
}

/// <summary>A clock that QA scripts can move.</summary>
public interface IAdjustableClock
{
    void Advance(TimeSpan span);
    void SetLocal(DateTime local);
}

internal sealed class ManualClockAdapter : IAdjustableClock
{
    private readonly ManualClock c;
    public ManualClockAdapter(ManualClock c) { this.c = c; }
    public void Advance(TimeSpan span) => c.Advance(span);
    public void SetLocal(DateTime local) => c.SetLocal(local);
}

internal sealed class OffsetClockAdapter : IAdjustableClock
{
    private readonly OffsetClock c;
    public OffsetClockAdapter(OffsetClock c) { this.c = c; }
    public void Advance(TimeSpan span) => c.Advance(span);
    public void SetLocal(DateTime local) => c.SetLocal(local);
}

/// <summary>
/// Runs the game loop over a backend. Headless, a frame lasts exactly the chosen frame time: in real time (paced by
/// sleeping) or, with <c>Fast</c>, as fast as the CPU allows, the local clock moving with the simulated frames. In a
/// window, frame times are measured and the clock is the machine's (shifted to <c>--clock</c> when given).
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly ManualClock? manualClock;
    private readonly OffsetClock? offsetClock;
    private double lastFrameAt;
    private bool disposed;

    public GameHost(HostOptions options, IHostBackend backend, bool openDataFolder = true)
    {
        Options = options;
        Backend = backend;
        Screen.SetLogicalSize(options.Width, options.Height);
        Runtime = new Runtime(backend.Audio);
        Seed = options.Seed ?? Environment.TickCount;
        Rng.Source = new SeededRandom(Seed);
        Rng.Seed = options.Seed;

        if (!backend.IsWindowed)
        {
            manualClock = new ManualClock(options.Clock ?? DateTime.Now);
            Clock = new ManualClockAdapter(manualClock);
            MiniGameHub.Engine.Clock.Provider = manualClock;
        }
        else
        {
            offsetClock = new OffsetClock(options.Clock ?? DateTime.Now);
            Clock = new OffsetClockAdapter(offsetClock);
            MiniGameHub.Engine.Clock.Provider = offsetClock;
        }

        if (openDataFolder)
        {
            DataDir = options.DataDir ?? throw new ArgumentException("a host that opens its data folder needs HostOptions.DataDir", nameof(options));
            try { DataFiles.CreateFolder(DataDir, PreferenceStore.FileName); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Data folder " + DataDir + " cannot be created: " + e.Message + "; saves stay in memory.");
            }
            Log.OpenFile(Path.Combine(DataDir, "game.log"));
            if (options.LogHeader != null) Log.Info(options.LogHeader);
            Prefs.Store = PreferenceStore.Open(Path.Combine(DataDir, PreferenceStore.FileName));
        }
        else
        {
            Prefs.Store = PreferenceStore.InMemory();
        }
    }

    public HostOptions Options { get; }
    public IHostBackend Backend { get; }
    public Runtime Runtime { get; }
    public IAdjustableClock Clock { get; }
    public string? DataDir { get; }
    public long Frames { get; private set; }
    /// <summary>The random source's seed: <c>--seed</c>, or the one picked for this run.</summary>
    public int Seed { get; }

    /// <summary>Milliseconds of work in the last frame, from the poll to the end of the frame (the wait for the display aside).</summary>
    public double LastFrameCpuMilliseconds { get; private set; }

    /// <summary>Writes what the player does as a QA script (<c>--record</c>), when set.</summary>
    public SessionRecorder? Recorder { get; set; }

    /// <summary>Keeps the session's last minutes and writes bug reports (Ctrl+Shift+B, an exception escaping a frame), when set.</summary>
    public BugReporter? Reporter { get; set; }

    /// <summary>
    /// Headless: the frames of a recorded session to play again (a bug report's replay). Frame n lasts the recorded
    /// frame's time, the local clock shows the date-time it showed and the application is paused as it was; past the
    /// last one, frames are as usual.
    /// </summary>
    public IReadOnlyList<FrameInput>? FrameTrack { get; set; }

    /// <summary>Keys a QA script or test presses in the next frame (added to what the backend reads).</summary>
    public KeySample PendingKeys;

    /// <summary>Set by a QA script while it holds the pointer; the real pointer is ignored meanwhile.</summary>
    public PointerSample? ScriptedPointer { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        try { RunOneFrame(); }
        catch (Exception e) when (Reporter != null && Reporter.Crashed(e)) { throw; }
    }

    private void RunOneFrame()
    {
        long started = Stopwatch.GetTimestamp();
        var polled = Backend.Poll();
        long polling = Stopwatch.GetTimestamp() - started;
        var sample = ScriptedPointer ?? polled;
        var keys = Backend is IKeyboardSource keyboard ? keyboard.PollKeys() : default;
        keys.Pressed |= PendingKeys.Pressed;
        keys.Modifiers |= PendingKeys.Modifiers;
        PendingKeys = default;
        float dt;
        if (Backend.IsWindowed)
        {
            double now = watch.Elapsed.TotalSeconds;
            dt = Frames == 0 ? 1f / Math.Max(1, Time.TargetFrameRate) : (float)(now - lastFrameAt);
            lastFrameAt = now;
            // The frame sees one date-time, the one a bug report records for it.
            offsetClock!.Latch();
        }
        else if (FrameTrack != null && Frames < FrameTrack.Count)
        {
            var recorded = FrameTrack[(int)Frames];
            dt = recorded.Dt;
            manualClock!.SetLocal(new DateTime(recorded.ClockTicks));
            Runtime.SetApplicationPaused(recorded.Paused);
        }
        else
        {
            dt = Options.FrameTime;
            if (!Options.Fast)
            {
                double due = lastFrameAt + dt;
                double now = watch.Elapsed.TotalSeconds;
                if (due > now) Thread.Sleep(TimeSpan.FromSeconds(due - now));
                lastFrameAt = Math.Max(due, now - dt);
            }
            manualClock!.Advance(TimeSpan.FromSeconds(dt));
        }
        started = Stopwatch.GetTimestamp() - polling;
        LogStop();
        Recorder?.Observe(sample, keys, dt);
        Reporter?.History.Observe(sample, keys, dt, MiniGameHub.Engine.Clock.Now, Runtime.ApplicationPaused);
        Runtime.RunFrame(dt, sample, keys, Backend);
        // Ctrl+Q ends the game as the window's close button does: the quit steps run and the store is saved.
        if (keys.Has(Key.Q) && (keys.Modifiers & KeyModifiers.Ctrl) != 0) Runtime.Quit();
        const KeyModifiers ctrlShift = KeyModifiers.Ctrl | KeyModifiers.Shift;
        if (Reporter != null && keys.Has(Key.B) && (keys.Modifiers & ctrlShift) == ctrlShift) Reporter.Write("Ctrl+Shift+B");
        LastFrameCpuMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Backend.Present();
        Frames++;
    }

    /// <summary>
    /// Runs the game's loop (<see cref="Run"/>, a QA script) where the backend draws (<see cref="IHostBackend.RunFrames"/>).
    /// In a window the first frame runs here first: its update and its look at the images it shows go on while the
    /// window may still be opening.
    /// </summary>
    public int Drive(Func<int> loop)
    {
        if (Backend.IsWindowed && Frames == 0) Frame();
        return Backend.RunFrames(loop);
    }

    public bool ShouldStop => Runtime.QuitRequested || Backend.CloseRequested || Volatile.Read(ref stopAsked) != null;

    private string? stopAsked;

    /// <summary>
    /// Ends the run after the frame in progress, as the window's close button does (the quit steps run and the saves
    /// are written when the host is disposed); safe from any thread, a signal handler's for one. The reason is logged
    /// once, on the game's thread. False when a stop was already asked.
    /// </summary>
    public bool RequestStop(string reason) => Interlocked.CompareExchange(ref stopAsked, reason, null) == null;

    private bool stopLogged;

    private void LogStop()
    {
        var reason = Volatile.Read(ref stopAsked);
        if (stopLogged || reason == null) return;
        stopLogged = true;
        Log.Info("Quit: " + reason + ".");
    }

    /// <summary>Runs until quit, window close, the duration or the screenshot; returns the exit code.</summary>
    public int Run()
    {
        double start = watch.Elapsed.TotalSeconds;
        while (!ShouldStop)
        {
            Frame();
            double elapsed = Backend.IsWindowed || !Options.Fast ? watch.Elapsed.TotalSeconds - start : Time.UnscaledSeconds;
            if (Options.Screenshot != null && elapsed >= Options.ScreenshotAfter)
            {
                bool ok = Backend.SaveScreenshot(Options.Screenshot);
                if (ok) Log.Info("Screenshot written to " + Options.Screenshot);
                return ok ? 0 : 1;
            }
            if (Options.Duration > 0 && elapsed >= Options.Duration) break;
        }
        return 0;
    }

    private bool shutDown;

    /// <summary>
    /// Runs the quit steps and writes the preferences to disk, once; afterwards <see cref="PreferenceStore.WriteProblem"/>
    /// tells whether the last values landed. <see cref="Dispose"/> does it too.
    /// </summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        LogStop();
        try { Runtime.Shutdown(); }
        catch (Exception e) { Log.Error("Shutdown failed: " + e); }
        Prefs.Store.Flush();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Shutdown();
        Recorder?.Dispose();
        Reporter?.WaitWritten();
        Backend.Dispose();
        Prefs.Store.Dispose();
        Log.CloseFile();
    }
}
