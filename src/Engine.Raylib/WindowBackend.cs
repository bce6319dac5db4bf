using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>
/// Settings of the desktop window beyond the command line: what the game names (title, fonts) and what the frame
/// benchmark turns off (pacing).
/// </summary>
public sealed class WindowSettings
{
    /// <summary>The window's title, also the name the window's messages give the program.</summary>
    public string Title { get; set; } = "Game";
    /// <summary>The bold and semi-bold TrueType fonts, file names under the assets' Fonts folder (null: the built-in font).</summary>
    public string? BoldFontFile { get; set; }
    public string? SemiBoldFontFile { get; set; }
    /// <summary>Window size in screen units; 0 picks half the logical canvas, kept on the monitor.</summary>
    public int Width { get; set; }
    public int Height { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>Pace frames to <see cref="Time.TargetFrameRate"/>; off, frames run as fast as they can.</summary>
    public bool PaceFrames { get; set; } = true;
    public bool OpenAudio { get; set; } = true;
    /// <summary>The window icon: a sprite of a shipped atlas (by asset path and sprite name); null keeps the default.</summary>
    public string? IconAtlas { get; set; } = "MG_SpriteAltas/menuAtlas";
    public string? IconSprite { get; set; } = "功能图标-骰子1";
    /// <summary>Where the window's size and position are kept between runs (<see cref="WindowPlacement"/>); null keeps none.</summary>
    public string? PlacementFile { get; set; }
}

/// <summary>
/// Told where a frame's work ends and its buffer swap begins, for measuring tools (the frame benchmark); no frame
/// cost when none is set.
/// </summary>
public interface IFrameObserver
{
    /// <summary>On the window thread, just before the buffer swap.</summary>
    void BeforeSwap();
    /// <summary>On the window thread, just after the swap (and the window events it handles).</summary>
    void AfterSwap();
}

/// <summary>Opens the desktop window backend.</summary>
public static class WindowBackend
{
    /// <summary>The one line given when there is no display.</summary>
    public static string NoDisplayMessage(WindowSettings settings) =>
        settings.Title + " found no display: run it with --headless, or under a virtual display with xvfb-run -a.";

    /// <summary>The window backend, or null with a one-line reason when no display can be opened.</summary>
    public static IHostBackend? TryCreate(HostOptions options, WindowSettings settings, out string? error) => RaylibWindow.TryOpen(options, settings, out error);

    /// <summary>True when a display server is announced (always on systems without X11 or Wayland).</summary>
    public static bool DisplayAnnounced()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}

/// <summary>
/// The game in a desktop window through Raylib: the logical canvas letterboxed into a resizable window, drawn by
/// <see cref="UiRenderer"/> straight at the window's pixel size (texts stay sharp at any size), the mouse as the
/// pointer, Raylib's audio device, and screenshots of the logical canvas. Every Raylib call runs on the
/// <see cref="WindowThread"/>; on X11 and Windows the window opens there while the game builds its scene.
/// </summary>
public sealed class RaylibWindow : IHostBackend, IKeyboardSource
{
    private static readonly Raylib_cs.Color Bars = new(11, 4, 24, 255);
    /// <summary>Time given to texture uploads after each frame while images asked for wait to go on the GPU.</summary>
    private const double UploadBudgetMilliseconds = 4;

    private readonly WindowSettings settings;
    private readonly HostOptions options;
    private readonly TextureStore textures;
    private readonly Action<Texture> imageHint;
    private readonly Task<PendingFace?> boldTask, semiTask;
    private readonly WindowThread thread;
    private QuadRenderer? gpu;
    private UiRenderer? renderer;
    private string? openError;
    private int pacedFps = -1;
    private bool presentedOnce;
    private bool disposed;
    private bool drawing;
    private bool closeRequested;
    private PointerSample pointer;
    private bool havePointer;
    // The mouse from the X server's events where they can be had (every press and release), else sampled per frame.
    private X11Pointer? x11Pointer;
    private readonly PointerQueue pointerQueue = new();
    // The window's flags as of the last processed events (written on the window thread, read on the game's).
    private bool minimised;
    private readonly WindowFocus focus = new();
    // Keys pressed since the game last asked (gathered on the window thread after each frame).
    private KeySample keys;
    private KeyModifiers heldModifiers;
    // The window's place before it went full screen, and the cursor shown.
    private WindowPlacement windowed;
    private bool cursorHand;

    // Work handed to the window thread, kept as delegates so that frames allocate nothing.
    private readonly Action renderWork, presentWork, pollWork;
    private Runtime? renderRuntime;
    private string? screenshotPath;
    private bool screenshotOk;
    private readonly Action screenshotWork;

    private RaylibWindow(HostOptions options, WindowSettings settings, bool separateThread, X11.Connection asked)
    {
        this.options = options;
        this.settings = settings;
        this.asked = asked;
        // Where it has a thread of its own, the window starts opening first (the longest step of start-up); it
        // waits for the rest of this set-up only once it is open.
        thread = separateThread ? new WindowThread(true, Open) : null!;
        // Decode images and rasterise fonts on worker threads while the window opens.
        boldTask = Task.Run(() => FontFile(settings.BoldFontFile) is { } f ? FontLoader.Rasterise(f, Path.GetFileNameWithoutExtension(f)) : null);
        semiTask = Task.Run(() => FontFile(settings.SemiBoldFontFile) is { } f ? FontLoader.Rasterise(f, Path.GetFileNameWithoutExtension(f)) : null);
        textures = new TextureStore(SafeFiles(Assets.AllImageFiles));
        imageHint = textures.Prefetch;
        Assets.ImageHint = imageHint;
        renderWork = RenderOnThread;
        presentWork = PresentOnThread;
        pollWork = PollOnThread;
        screenshotWork = ScreenshotOnThread;
        prepared.Set();
        if (!separateThread) thread = new WindowThread(false, Open);
    }

    /// <summary>Set when the constructor has set up what the window thread uses once the window is open.</summary>
    private readonly ManualResetEventSlim prepared = new(false);
    /// <summary>The connection that asked whether the X server answers, closed once the window has its own.</summary>
    private readonly X11.Connection asked;

    public bool IsWindowed => true;
    public IAudioDevice Audio { get; private set; } = new NullAudioDevice();
    public UiRenderer Renderer => renderer ?? throw new InvalidOperationException("the window is not open");
    public TextureStore Textures => textures;
    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls => renderer?.Batch.SegmentCount ?? 0;
    /// <summary>Seconds from process start to the first frame on screen.</summary>
    public double StartupSeconds { get; private set; }
    /// <summary>
    /// Opens the window; null and a one-line reason when there is no display. On X11 and Windows the window
    /// finishes opening on its own thread while the caller goes on; should it fail there after all, the reason
    /// is printed and the process ends with exit code 3 at the first frame.
    /// </summary>
    public static RaylibWindow? TryOpen(HostOptions options, WindowSettings settings, out string? error)
    {
        error = null;
        if (!WindowBackend.DisplayAnnounced() || !X11.Reachable(out var asked))
        {
            error = WindowBackend.NoDisplayMessage(settings);
            return null;
        }
        try { Raylib.SetTraceLogLevel(TraceLogLevel.Error); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            asked.Close();
            error = settings.Title + " could not load its window library (" + e.GetType().Name + "); run it with --headless.";
            return null;
        }
        // Before the window's, the driver's and the decoding threads allocate anything.
        NativeHeap.Configure();
        bool separate = OperatingSystem.IsWindows() || (OperatingSystem.IsLinux() && X11.Announced);
        // The window starts opening on its thread first; the sound device opens here meanwhile.
        var window = new RaylibWindow(options, settings, separate, asked);
        if (!separate && window.openError != null)
        {
            error = window.openError;
            window.Dispose();
            return null;
        }
        if (settings.OpenAudio) window.Audio = RaylibAudioDevice.Open(SafeFiles(WaveFiles));
        return window;
    }

    /// <summary>The window thread's first work: the window, the shader, the fonts.</summary>
    private void Open()
    {
        try { OpenWindow(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or InvalidOperationException)
        {
            openError = settings.Title + " could not open its window (" + e.Message + "); run it with --headless.";
        }
        finally { asked.Close(); }
    }

    private void OpenWindow()
    {
        // Always run: minimised, Raylib would otherwise hold the whole loop inside its event wait (no quit, no signal,
        // no pause hooks); the loop itself slows down and stops drawing instead (RenderOnThread).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var remembered = WindowPlacement.Load(settings.PlacementFile);
        // The saved size is fitted before the window is made (a window larger than the X server can make aborts it):
        // the server that answered tells its screen's size. Where nothing can be asked before the window exists, the
        // window opens at the default size and takes the saved one once the monitors are known (Restore).
        var screen = asked.ScreenSize();
        if (remembered is { } saved && screen is var (sw, sh) && !saved.FitsIn(sw, sh))
        {
            Log.Warning(saved.TooLargeLine(sw, sh));
            remembered = null;
        }
        var (w, h) = remembered is { } r && screen != null ? (r.Width, r.Height) : InitialSize(options, settings);
        Raylib.InitWindow(w, h, settings.Title);
        asked.Close();
        if (!Raylib.IsWindowReady())
        {
            openError = WindowBackend.NoDisplayMessage(settings);
            return;
        }
        prepared.Wait();
        textures.GlThread = Environment.CurrentManagedThreadId;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(90, 160);
        if (remembered is { } place && Restore(place, options, settings) is { } restored) windowed = restored;
        else
        {
            FitToMonitor(options);
            windowed = CurrentPlacement();
        }
        gpu = QuadRenderer.Create();
        if (gpu == null)
        {
            Raylib.CloseWindow();
            openError = settings.Title + " could not set up drawing on this display (OpenGL 3.3 is needed); try --headless.";
            return;
        }
        var (bold, semi) = Faces(boldTask.Result, semiTask.Result);
        if (bold == null && semi == null)
        {
            Log.Warning("Fonts: " + (settings.BoldFontFile ?? "no font") + " was not found under " + Path.Combine(Assets.Root, "Fonts") + "; texts use the built-in font.");
            bold = semi = FontLoader.BuiltIn("built-in");
        }
        bold ??= semi!;
        semi ??= bold;
        renderer = new UiRenderer(textures, gpu, bold, semi);
        // Images start decoding for the first frame (and the rest after it), and the shader's variants are
        // compiled after it (that frame compiles what it draws itself), so the loading screen shows as soon as the
        // window is open.
    }

    /// <summary>On X11 the mouse comes from the server's own events, so that no quick click is lost between frames.</summary>
    private void AttachPointer()
    {
        if (!OperatingSystem.IsLinux() || !X11.Announced) return;
        x11Pointer = X11Pointer.TryAttach(out var reason);
        if (x11Pointer != null) Log.Info("Pointer: every press and release from the X server's events of window 0x" + x11Pointer.Window.ToString("x") + ".");
        else Log.Warning("Pointer: the mouse is sampled once a frame, so clicks quicker than a frame may be missed (" + reason + ").");
    }


    /// <summary>Waits for the window; when it could not open after all, says why in one line and ends the process.</summary>
    private void EnsureOpen()
    {
        thread.WaitFirst();
        if (openError == null) return;
        Console.Error.WriteLine(openError);
        Environment.Exit(3);
    }

    /// <summary>Runs work on the window thread (tools such as the frame benchmark draw there too).</summary>
    public void Invoke(Action action)
    {
        EnsureOpen();
        thread.Invoke(action);
    }

    /// <summary>Uploads the two faces, in one atlas when both are there.</summary>
    private static (FontFace?, FontFace?) Faces(PendingFace? bold, PendingFace? semi)
    {
        if (bold != null && semi != null)
        {
            FontLoader.Upload(FontLoader.Stack(bold, semi));
            return (bold.Face, semi.Face);
        }
        return (bold == null ? null : FontLoader.Upload(bold), semi == null ? null : FontLoader.Upload(semi));
    }

    private static string? FontFile(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var file = Path.Combine(Assets.Root, "Fonts", name);
        return File.Exists(file) ? file : null;
    }

    private static IEnumerable<string> WaveFiles() =>
        Directory.Exists(Assets.Root) ? Directory.EnumerateFiles(Assets.Root, "*.wav", SearchOption.AllDirectories) : Array.Empty<string>();

    private static string[] SafeFiles(Func<IEnumerable<string>> list)
    {
        try { return list().ToArray(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Assets folder " + Assets.Root + " cannot be listed: " + e.Message);
            return Array.Empty<string>();
        }
    }

    private static (int, int) InitialSize(HostOptions options, WindowSettings settings)
    {
        if (settings.Width > 0 && settings.Height > 0) return (settings.Width, settings.Height);
        return (Math.Max(90, options.Width / 2), Math.Max(160, options.Height / 2));
    }

    /// <summary>Shrinks a default-sized window that would not fit the monitor, keeping the canvas's aspect.</summary>
    private static void FitToMonitor(HostOptions options)
    {
        int mh = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
        int h = Raylib.GetScreenHeight();
        if (mh <= 0 || h <= mh - 40) return;
        int nh = Math.Max(160, mh - 80);
        int nw = Math.Max(90, (int)(nh * (float)options.Width / options.Height));
        Raylib.SetWindowSize(nw, nh);
    }

    /// <summary>
    /// Puts the window where it was last time, kept on the monitors there are now; returns its place as a window, or
    /// null (with one line, the window back at the default size) when no monitor can hold the saved size.
    /// </summary>
    private static WindowPlacement? Restore(WindowPlacement place, HostOptions options, WindowSettings settings)
    {
        var monitors = new List<(int, int, int, int)>();
        int maxW = 0, maxH = 0;
        for (int i = 0, n = Raylib.GetMonitorCount(); i < n; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            if (mw > 0 && mh > 0) monitors.Add(((int)at.X, (int)at.Y, mw, mh));
            (maxW, maxH) = (Math.Max(maxW, mw), Math.Max(maxH, mh));
        }
        if (monitors.Count > 0 && !place.FitsIn(maxW, maxH))
        {
            Log.Warning(place.TooLargeLine(maxW, maxH));
            var (dw, dh) = InitialSize(options, settings);
            if (dw != Raylib.GetScreenWidth() || dh != Raylib.GetScreenHeight()) Raylib.SetWindowSize(dw, dh);
            return null;
        }
        var fit = place.FitTo(monitors);
        if (fit.Width != Raylib.GetScreenWidth() || fit.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(fit.Width, fit.Height);
        Raylib.SetWindowPosition(fit.X, fit.Y);
        if (fit.FullScreen) Raylib.ToggleBorderlessWindowed();
        // As a window (full screen covers the monitor, and F11 goes back to this).
        var now = fit.FullScreen ? new System.Numerics.Vector2(fit.X, fit.Y) : Raylib.GetWindowPosition();
        int w = fit.FullScreen ? fit.Width : Raylib.GetScreenWidth(), h = fit.FullScreen ? fit.Height : Raylib.GetScreenHeight();
        Log.Info("Window: " + w + "x" + h + " at " + (int)now.X + "," + (int)now.Y
            + (fit.FullScreen ? ", full screen" : "") + ", as it was last closed.");
        return fit with { FullScreen = false };
    }

    private static WindowPlacement CurrentPlacement()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static bool FullScreenNow => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>F11 and Alt+Enter: full screen (borderless, over the whole monitor) and back to the window as it was.</summary>
    private void ToggleFullScreen()
    {
        bool wasFull = FullScreenNow;
        if (!wasFull) windowed = CurrentPlacement();
        Raylib.ToggleBorderlessWindowed();
        if (wasFull)
        {
            Raylib.SetWindowSize(windowed.Width, windowed.Height);
            Raylib.SetWindowPosition(windowed.X, windowed.Y);
        }
    }

    /// <summary>
    /// Takes the keys pressed in the events just processed from Raylib's queue of presses, so that a key pressed and
    /// released between two frames still counts. A modifier counts when held or pressed in the same events.
    /// </summary>
    private void ReadKeys()
    {
        bool altDown = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool ctrlDown = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shiftDown = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        // A modifier held at the end of the last events still counts when it was let go in these, together with the key.
        bool alt = altDown || heldModifiers.HasFlag(KeyModifiers.Alt);
        bool ctrl = ctrlDown || heldModifiers.HasFlag(KeyModifiers.Ctrl);
        bool shift = shiftDown || heldModifiers.HasFlag(KeyModifiers.Shift);
        var pressed = default(KeySample);
        bool enter = false;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)code)
            {
                case KeyboardKey.Escape: pressed.Add(Key.Escape); break;
                case KeyboardKey.Enter: case KeyboardKey.KpEnter: pressed.Add(Key.Enter); enter = true; break;
                case KeyboardKey.Space: pressed.Add(Key.Space); break;
                case KeyboardKey.F3: pressed.Add(Key.F3); break;
                case KeyboardKey.F11: pressed.Add(Key.F11); break;
                case KeyboardKey.M: pressed.Add(Key.M); break;
                case KeyboardKey.Q: pressed.Add(Key.Q); break;
                case KeyboardKey.B: pressed.Add(Key.B); break;
                case KeyboardKey.LeftAlt: case KeyboardKey.RightAlt: alt = true; break;
                case KeyboardKey.LeftControl: case KeyboardKey.RightControl: ctrl = true; break;
                case KeyboardKey.LeftShift: case KeyboardKey.RightShift: shift = true; break;
            }
        }
        heldModifiers = (altDown ? KeyModifiers.Alt : 0) | (ctrlDown ? KeyModifiers.Ctrl : 0) | (shiftDown ? KeyModifiers.Shift : 0);
        if (pressed.IsEmpty) return;
        if (alt) pressed.Modifiers |= KeyModifiers.Alt;
        if (ctrl) pressed.Modifiers |= KeyModifiers.Ctrl;
        if (shift) pressed.Modifiers |= KeyModifiers.Shift;
        keys.Pressed |= pressed.Pressed;
        keys.Modifiers |= pressed.Modifiers;
        if (pressed.Has(Key.F11) || (alt && enter)) ToggleFullScreen();
    }

    /// <summary>The keys pressed since the last call.</summary>
    public KeySample PollKeys()
    {
        var k = keys;
        keys = default;
        return k;
    }

    /// <summary>A hand over a button a click would reach, the arrow elsewhere.</summary>
    private void UpdateCursor()
    {
        bool hand = Input.HoveredButton != null;
        if (hand == cursorHand) return;
        cursorHand = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    // ---- frames ---------------------------------------------------------------------------------

    /// <summary>
    /// The pointer as of the last processed window events (taken on the window thread after each frame). On the
    /// game's thread, before its frame: when the window was minimised or lost the focus, or came back, the runtime
    /// is told (<see cref="Runtime.SetApplicationPaused"/>).
    /// </summary>
    public PointerSample Poll()
    {
        if (!havePointer)
        {
            // The first frame does not wait here for the window to open: there is no pointer before a window, and
            // the frame's update (and its look at the images it will show) can run while the window opens.
            if (!polledOnce) { polledOnce = true; return pointer; }
            EnsureOpen();
            thread.Invoke(pollWork);
        }
        int backgroundFrames = focus.BackgroundFrames;
        if (focus.Update(minimised))
        {
            var now = DateTime.UtcNow;
            if (focus.InBackground)
                Log.Info("Window: minimised; the game is paused and drawing stops.");
            else
                Log.Info("Window: restored after " + (now - backgroundSince).TotalSeconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)
                    + " s in the background (" + backgroundFrames + " frames); the game resumes.");
            backgroundSince = now;
            if (Runtime.HasCurrent) Runtime.Current.SetApplicationPaused(focus.InBackground);
        }
        return pointer;
    }

    private DateTime backgroundSince;

    /// <summary>Milliseconds a frame waits, undrawn, while the window is minimised (about five frames a second).</summary>
    public const int BackgroundFrameMilliseconds = 200;

    /// <summary>Whether the window is minimised, as last reported to the game.</summary>
    public bool InBackground => focus.InBackground;

    private int windowWidth, windowHeight;

    /// <summary>The window's size in pixels as of the last poll.</summary>
    public (int Width, int Height)? WindowSize => windowWidth > 0 ? (windowWidth, windowHeight) : null;

    private void PollOnThread()
    {
        windowWidth = Raylib.GetScreenWidth();
        windowHeight = Raylib.GetScreenHeight();
        if (x11Pointer != null)
        {
            x11Pointer.Drain(pointerQueue, Screen.Width, Screen.Height);
            pointer = pointerQueue.Next();
        }
        else
        {
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Screen.Width, Screen.Height);
            pointer = new PointerSample
            {
                Held = Raylib.IsMouseButtonDown(MouseButton.Left),
                Position = box.ToLogical(Raylib.GetMousePosition()),
                Scroll = Raylib.GetMouseWheelMove(),
            };
        }
        havePointer = true;
        ReadKeys();
        closeRequested = Raylib.WindowShouldClose();
        // GLFW's flag where it reports one; the X server's own word where the pointer's connection hears it.
        minimised = Raylib.IsWindowMinimized() || (x11Pointer?.Hidden ?? false);
    }

    public bool CloseRequested => closeRequested;

    /// <summary>
    /// Draws the frame and shows it in one hand-over to the window thread (walk, GL submission, swap, window events),
    /// so the game's thread waits once a frame; <see cref="Present"/> then has nothing left to do.
    /// </summary>
    public void Render(Runtime runtime)
    {
        if (!prefetched)
        {
            // While the window may still be opening: start decoding what the first frame shows, ahead of the rest.
            prefetched = true;
            runtime.Events.Walk(new FirstFrameImages(textures));
        }
        EnsureOpen();
        runtime.TrackHover = true;
        renderRuntime = runtime;
        thread.Invoke(renderWork);
        renderRuntime = null;
        presented = true;
    }

    /// <summary>The frame drawn by <see cref="Render"/> was shown with it.</summary>
    private bool presented;
    private bool prefetched;
    private bool polledOnce;

    /// <summary>Asks the store for the images of every graphic the first frame walks over.</summary>
    private sealed class FirstFrameImages : IUiVisitor
    {
        private readonly TextureStore store;
        public FirstFrameImages(TextureStore store) { this.store = store; }

        private void Ask(Texture? t)
        {
            if (t != null) store.Prefetch(t);
        }

        public bool Visit(SceneObject obj, in Matrix3x2 world, float alpha, in RectF clip, bool hasClip)
        {
            foreach (var c in obj.Components)
            {
                var (a, b) = Graphic.TexturesOf(c);
                Ask(a);
                Ask(b);
            }
            return true;
        }
    }

    private void RenderOnThread()
    {
        if (focus.InBackground)
        {
            // Minimised: nothing is drawn; the frame only waits and takes the window's events (a restore among them).
            Thread.Sleep(BackgroundFrameMilliseconds);
            Raylib.PollInputEvents();
            PollOnThread();
            return;
        }
        int fps = settings.PaceFrames ? Math.Max(0, Time.TargetFrameRate) : 0;
        if (fps != pacedFps) { Raylib.SetTargetFPS(fps); pacedFps = fps; }
        UpdateCursor();
        renderer!.Build(renderRuntime!);
        Raylib.BeginDrawing();
        drawing = true;
        Raylib.ClearBackground(Bars);
        int fw = Raylib.GetRenderWidth(), fh = Raylib.GetRenderHeight();
        var box = Letterbox.Fit(fw, fh, Screen.Width, Screen.Height);
        // GL viewports count from the bottom; the box is centred, so its bottom margin equals its top one.
        var target = new DrawTarget(0, (int)MathF.Round(box.X), (int)MathF.Round(box.Y), (int)MathF.Round(box.Width), (int)MathF.Round(box.Height),
            new RectF(0, 0, Screen.Width, Screen.Height));
        gpu!.Draw(renderer.Batch, target);
        Rlgl.Viewport(0, 0, fw, fh);
        PresentOnThread();
    }

    /// <summary>
    /// Runs the game's loop on the window thread once the window is open: each frame's update, walk, GL submission
    /// and swap then run on one thread, with no hand-over between threads (which cost more CPU than the update itself),
    /// and the walk finds the scene in the same core's caches as the update left it.
    /// </summary>
    public int RunFrames(Func<int> frames)
    {
        EnsureOpen();
        int code = 0;
        thread.Invoke(() => code = frames());
        return code;
    }

    /// <summary>Told where each frame's swap begins and ends (null: nobody).</summary>
    public IFrameObserver? FrameObserver { get; set; }

    public void Present()
    {
        if (presented) { presented = false; return; }
        EnsureOpen();
        thread.Invoke(presentWork);
    }

    private void PresentOnThread()
    {
        if (!drawing) { Raylib.BeginDrawing(); Raylib.ClearBackground(Bars); }
        FrameObserver?.BeforeSwap();
        Raylib.EndDrawing();
        FrameObserver?.AfterSwap();
        drawing = false;
        PollOnThread();
        if (textures.PendingCount > 0)
        {
            textures.UploadSome(UploadBudgetMilliseconds);
            if (textures.PendingCount == 0)
                Log.Info("Textures: " + textures.Count + " on the GPU " + SinceStart().ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s after start-up.");
        }
        if (!presentedOnce)
        {
            presentedOnce = true;
            StartupSeconds = SinceStart();
            Log.Info("Window: first frame on screen " + StartupSeconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s after start-up.");
            // The window takes its icon (from the store's decode of its atlas) and the shader's variants compile;
            // every other image decodes when it is first drawn.
            // The X server's pointer events from the second frame on: the first frame takes no input.
            AttachPointer();
            WindowIcon.Apply(settings.IconAtlas, settings.IconSprite, textures.CopyImage);
            gpu!.WarmUp();
        }
    }

    private static double SinceStart()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds; }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { return -1; }
    }

    // ---- screenshots ----------------------------------------------------------------------------

    /// <summary>Draws the last frame again into a canvas-sized image and writes it as PNG.</summary>
    public bool SaveScreenshot(string path)
    {
        EnsureOpen();
        screenshotPath = path;
        thread.Invoke(screenshotWork);
        return screenshotOk;
    }

    private unsafe void ScreenshotOnThread()
    {
        screenshotOk = false;
        var path = screenshotPath!;
        int w = Screen.Width, h = Screen.Height;
        var rt = Raylib.LoadRenderTexture(w, h);
        if (rt.Id == 0)
        {
            Log.Error("Screenshot Error : no render target of " + w + "x" + h + " could be made.");
            return;
        }
        try
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(rt.Id);
            Rlgl.ClearColor(Bars.R, Bars.G, Bars.B, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableFramebuffer();
            gpu!.Draw(renderer!.Batch, new DrawTarget(rt.Id, 0, 0, w, h, new RectF(0, 0, w, h)));
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var img = Raylib.LoadImageFromTexture(rt.Texture);
            try
            {
                // Render targets keep their first row at the bottom.
                Raylib.ImageFlipVertical(&img);
                if (img.Format == PixelFormat.UncompressedR8G8B8A8)
                {
                    var px = new Span<byte>(img.Data, img.Width * img.Height * 4);
                    for (int i = 3; i < px.Length; i += 4) px[i] = 255;
                }
                var full = Path.GetFullPath(path);
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                // A PNG whatever the file's extension says (the format the QA tools and the README name).
                int size = 0;
                byte* png;
                fixed (byte* type = ".png\0"u8) png = (byte*)Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
                if (png == null || size <= 0) Log.Error("Screenshot Error : " + path + " could not be encoded.");
                else
                {
                    try { File.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size)); }
                    finally { Raylib.MemFree(png); }
                    screenshotOk = true;
                }
            }
            finally { Raylib.UnloadImage(img); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Screenshot Error : " + path + " could not be written: " + e.Message);
        }
        finally { Raylib.UnloadRenderTexture(rt); }
    }

    /// <summary>Keeps the window's size and place (as a window, with whether it was full screen) for the next run.</summary>
    private void KeepPlacement()
    {
        if (settings.PlacementFile == null || gpu == null || openError != null) return;
        bool full = FullScreenNow;
        var place = full ? windowed with { FullScreen = true } : CurrentPlacement();
        if (place.Width >= WindowPlacement.MinWidth && place.Height >= WindowPlacement.MinHeight && !Raylib.IsWindowMinimized())
            place.Save(settings.PlacementFile);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Assets.ImageHint == imageHint) Assets.ImageHint = null;
        try
        {
            thread.WaitFirst();
            thread.Invoke(() =>
            {
                if (drawing) { Raylib.EndDrawing(); drawing = false; }
                KeepPlacement();
                renderer?.Dispose();
                textures.Dispose();
                x11Pointer?.Dispose();
                x11Pointer = null;
                if (gpu != null)
                {
                    gpu.Dispose();
                    Raylib.CloseWindow();
                }
            });
        }
        finally { thread.Dispose(); }
    }
}

/// <summary>Whether an X server answers, asked before the window is opened (so a stale DISPLAY gets the one-line message).</summary>
internal static class X11
{
    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XDisplayWidth(IntPtr display, int screen);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XDisplayHeight(IntPtr display, int screen);

    /// <summary>
    /// The display connection that asked, kept open until the window has its own: an X server with no client left
    /// resets itself (a bare virtual display does), and the window's connection would then wait for that reset.
    /// </summary>
    public sealed class Connection
    {
        private IntPtr display;
        public Connection(IntPtr display) { this.display = display; }
        public static readonly Connection None = new(IntPtr.Zero);

        /// <summary>The default screen's size in pixels (all its monitors together), or null when nothing was asked.</summary>
        public (int Width, int Height)? ScreenSize()
        {
            var d = Volatile.Read(ref display);
            if (d == IntPtr.Zero) return null;
            int screen = XDefaultScreen(d);
            int w = XDisplayWidth(d, screen), h = XDisplayHeight(d, screen);
            return w > 0 && h > 0 ? (w, h) : null;
        }

        /// <summary>Closes it (once; any thread, while nothing else uses it).</summary>
        public void Close()
        {
            var d = Interlocked.Exchange(ref display, IntPtr.Zero);
            if (d != IntPtr.Zero) XCloseDisplay(d);
        }
    }

    public static bool Announced => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// False only when DISPLAY is set and no X server answers there; true when it cannot be asked. When it answers,
    /// <paramref name="asked"/> holds the connection that asked, for the caller to close once its window is open.
    /// </summary>
    public static bool Reachable(out Connection asked)
    {
        asked = Connection.None;
        if (!OperatingSystem.IsLinux() || !Announced) return true;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            asked = new Connection(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return true;
        }
    }
}
