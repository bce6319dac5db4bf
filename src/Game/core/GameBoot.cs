using MiniGameHub.Advertising;
using MiniGameHub.Engine;
using MiniGameHub.Net;
using MiniGameHub.Platform;
using MiniGameHub.UI;

namespace MiniGameHub.Core;

/// <summary>
/// Builds the game scene on a fresh host: the part of start-up that is the game's own.
/// <code>
/// MG_Canvas                 Canvas, MG_Manager (which adds MG_UIManager and MG_AudioManager)
///   MG_GamePanelRoot        child 0: the game panels
///   MG_MenuPanelRoot        child 1: the hub
///   MG_PopPanelRoot         child 2: the pop-ups
///   MG_AudioRoot            the music and effect sources
///   MG_EffectRoot           the left and right gain effects
/// MG_Pop_FlyReward(Clone)   the fly-reward layer, a canvas of its own
/// MG_LoadingPanel(Clone)    the loading screen, which opens the hub when it ends
/// </code>
/// The ad layer and the event client are scene roots of their own beside it; the prize-draw canvas is created by the
/// game manager on the first frame.
/// </summary>
public static class GameBoot
{
    public const string CanvasName = "MG_Canvas";
    public const string GamePanelRootName = "MG_GamePanelRoot";
    public const string MenuPanelRootName = "MG_MenuPanelRoot";
    public const string PopPanelRootName = "MG_PopPanelRoot";
    public const string EffectRootName = "MG_EffectRoot";
    public const string FlyRewardPath = Templates.FlyRewardTemplate.Path;
    public const string LoadingPanelPath = MG_LoadingPanel.TemplatePath;

    /// <summary>The name of the game's folder inside the user data folder, when no data folder is given.</summary>
    public const string DataFolderName = "MiniGameHub";

    /// <summary>The game's data folder when none is given (see <see cref="PreferenceStore.DefaultDataDir"/>).</summary>
    public static string DefaultDataDir() => PreferenceStore.DefaultDataDir(DataFolderName);

    /// <summary>
    /// The window as the game wants it: its title, its two fonts (under the assets' Fonts folder) and, with a data
    /// folder, the file that keeps its size and place between runs.
    /// </summary>
    public static MiniGameHub.Engine.RaylibBackend.WindowSettings WindowSettings(string? dataDir = null) => new()
    {
        PlacementFile = dataDir == null ? null : Path.Combine(dataDir, MiniGameHub.Engine.RaylibBackend.WindowPlacement.FileName),
        Title = GameVersion.Name,
        BoldFontFile = "Fredoka-Bold.ttf",
        SemiBoldFontFile = "Fredoka-SemiBold.ttf",
    };

    /// <summary>Extra QA commands the game offers (the ad SDK's, for one).</summary>
    public static List<QaExtension> QaExtensions { get; } = new() { GiveCommand() };

    /// <summary>Adds a QA command unless one of that name is already known (each part of the game adds its own when loaded).</summary>
    public static void AddQaExtension(QaExtension extension)
    {
        lock (QaExtensions)
        {
            foreach (var e in QaExtensions)
                if (e.Name == extension.Name) return;
            QaExtensions.Add(extension);
        }
    }

    private static readonly Dictionary<string, Action<MG_Manager, int>> Holdings = new(StringComparer.Ordinal)
    {
        ["gold"] = (m, n) => m.Add_Save_Gold(n),
        ["cash"] = (m, n) => m.Add_Save_Cash(n),
        ["diamond"] = (m, n) => m.Add_Save_Diamond(n),
        ["amazon"] = (m, n) => m.Add_Save_Amazon(n),
        ["777"] = (m, n) => m.Add_Save_777(n),
        ["fruits"] = (m, n) => m.Add_Save_Fruits(n),
        ["scratch"] = (m, n) => m.Add_Save_ScratchTicket(n),
        ["wheel"] = (m, n) => m.Add_Save_WheelTickets(n),
        ["life"] = (m, n) => m.Add_Save_DiceLife(n),
    };

    /// <summary>
    /// "give HOLDING N": changes a holding through the game manager, exactly as a reward or a spend does (N may be
    /// negative). Holdings: gold, cash (hundredths), diamond, amazon, 777, fruits, scratch, wheel, life.
    /// </summary>
    private static QaExtension GiveCommand() => new("give",
        w => w.Length == 3 && Holdings.ContainsKey(w[1])
             && int.TryParse(w[2], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _)
            ? null
            : "give needs a holding (" + string.Join(", ", Holdings.Keys) + ") and a whole number",
        w =>
        {
            var manager = MG_Manager.Instance;
            if (manager == null) return "the game manager is not running";
            Holdings[w[1]](manager, int.Parse(w[2], System.Globalization.CultureInfo.InvariantCulture));
            return null;
        });

    /// <summary>
    /// Builds the game's scene on the host from one list of start-up steps (<see cref="StartUpSteps"/>), the same for
    /// both paths. In a window the loading screen comes first, alone, so that it is the first frame on screen as soon
    /// as the window is open, and the steps run behind it, one a frame from the second frame on, long before the bar
    /// is full. Headless (tests, scripts, benchmarks) they all run at once, then the loading screen is built.
    /// </summary>
    /// <param name="loadSettings">Reads the settings, before the ad layer and the event client need them.</param>
    /// <param name="staged">Build behind the loading screen as the window does (default: in a window); a bug report's
    /// replay asks for it headless, so that its frames run as the window's did.</param>
    public static void BuildScene(GameHost host, Action? loadSettings = null, bool? staged = null)
    {
        Assets.RegisterTemplates(typeof(GameBoot).Assembly);
        var steps = StartUpSteps(host, loadSettings);
        bool loadingScreen = Assets.HasTemplate(LoadingPanelPath);
        startUpPending = false;
        if ((staged ?? host.Backend.IsWindowed) && loadingScreen)
        {
            Assets.Instantiate(LoadingPanelPath, null);
            new SceneObject(BootName).AddComponent<BuildBehindLoadingScreen>().Steps = steps;
            startUpPending = true;
            return;
        }
        foreach (var step in steps) step();
        if (loadingScreen) Assets.Instantiate(LoadingPanelPath, null);
        else new SceneObject("MG_OpenMenu").AddComponent<OpenMenuOnFirstFrame>();
    }

    /// <summary>
    /// Every piece of start-up besides the loading screen, in order: the settings, the ad layer, the event client,
    /// the root canvas with the game manager, the fly-reward layer, the desktop keys and the debug overlay.
    /// </summary>
    private static Action[] StartUpSteps(GameHost host, Action? loadSettings)
    {
        MG_Manager? manager = null;
        return new Action[]
        {
            () => loadSettings?.Invoke(),
            () => AdsBoot.Install(),
            () => NetBoot.Install(host),
            () => manager = BuildCanvas(),
            () =>
            {
                if (Assets.HasTemplate(FlyRewardPath))
                    manager!.MG_Fly = Assets.Instantiate(FlyRewardPath, null)?.GetComponent<MG_Pop_FlyReward>()!;
            },
            () => new SceneObject(DesktopKeys.ObjectName).AddComponent<DesktopKeys>(),
            () => DebugOverlay.Create(() => host.LastFrameCpuMilliseconds),
        };
    }

    private static bool startUpPending;

    /// <summary>
    /// Runs frames until the scene built behind the loading screen is complete (at once headless), so that a QA
    /// script's first command finds the whole game.
    /// </summary>
    public static void FinishStartUp(GameHost host)
    {
        for (int i = 0; i < 1000 && startUpPending && !host.ShouldStop; i++) host.Frame();
    }

    /// <summary>The object that builds the scene behind the loading screen (gone once it has).</summary>
    public const string BootName = "MG_Boot";

    /// <summary>Runs the start-up steps left, one a frame from the second frame on (the first shows the loading screen).</summary>
    private sealed class BuildBehindLoadingScreen : Component
    {
        public Action[] Steps = Array.Empty<Action>();
        private int next;

        protected override void OnUpdate()
        {
            if (Time.FrameCount < 2) return;
            if (next < Steps.Length)
            {
                // Past this step whatever it does: a failing one is logged by the frame and start-up goes on.
                var step = Steps[next++];
                step();
                return;
            }
            Log.Info("Start-up: the scene is built, frame " + Time.FrameCount + ".");
            startUpPending = false;
            ReleaseStartUpGarbage();
            SceneObject.Destroy(Owner);
        }
    }

    /// <summary>
    /// Steady frames allocate nothing, so no collection would ever come to free what start-up left behind (the
    /// fonts' rasterising, the configuration's parsing, the templates' building): one full, compacting collection
    /// behind the loading screen gives those pages back (a few milliseconds, once; "Start-up: memory released in S ms,
    /// N MiB of managed heap kept.").
    /// </summary>
    private static void ReleaseStartUpGarbage()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Log.Info("Start-up: memory released in " + ms.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
            + " ms, " + (GC.GetGCMemoryInfo().HeapSizeBytes >> 20) + " MiB of managed heap kept.");
    }

    /// <summary>The game's root canvas with its panel roots, sound root and gain effects, brought to life whole.</summary>
    public static MG_Manager BuildCanvas()
    {
        var canvas = SceneObject.CreateDetached(CanvasName);
        canvas.AddComponent<Canvas>();
        foreach (var name in new[] { GamePanelRootName, MenuPanelRootName, PopPanelRootName, MG_Manager.AudioRootName })
            new SceneObject(name, canvas).Rect.Stretch();

        var effects = new SceneObject(EffectRootName, canvas);
        effects.Rect.Stretch();
        var manager = canvas.AddComponent<MG_Manager>();
        manager.ps_effectL = GainEffect(effects, "ps_effectL", 0.12f);
        manager.ps_effectR = GainEffect(effects, "ps_effectR", 0.88f);
        manager.ps_BigWin = BigWinEffect(effects);

        canvas.SetParent(null);
        return manager;
    }

    /// <summary>A burst of sparks with a smaller burst of stars below it, at a side of the screen.</summary>
    private static ParticleBurst GainEffect(SceneObject parent, string name, float x)
    {
        var main = Ui.Burst(parent, name, Ui.Common("spark"), 18);
        main.Rect.Place(x, 0.55f, 10, 10);
        main.Palette = new[] { Palette.Gold, Palette.GoldDeep, Palette.Cash, Color.White };
        var stars = Ui.Burst(main.Owner, name + "_Stars", Ui.Common("star"), 8);
        stars.Size = 48;
        stars.Speed = 600;
        stars.StartColor = Palette.Gold;
        return main;
    }

    /// <summary>The big win's confetti and stars, flung from the middle of the screen.</summary>
    private static ParticleBurst BigWinEffect(SceneObject parent)
    {
        var burst = Ui.Burst(parent, "ps_BigWin", Ui.Common("spark"), 64);
        burst.Rect.Place(0.5f, 0.55f, 10, 10);
        burst.Palette = new[] { Palette.Gold, Palette.Cash, Palette.Orange, Color.White, new Color(1f, 0.45f, 0.62f) };
        burst.Speed = 1700;
        burst.Size = 58;
        burst.Lifetime = 1.2f;
        var stars = Ui.Burst(burst.Owner, "ps_BigWin_Stars", Ui.Common("star"), 20);
        stars.Size = 72;
        stars.Speed = 1100;
        stars.Lifetime = 1.1f;
        stars.StartColor = Palette.Gold;
        return burst;
    }

    /// <summary>Without a loading screen, opens the hub on the first frame so that the game still starts.</summary>
    private sealed class OpenMenuOnFirstFrame : Component
    {
        protected override void OnStart()
        {
            MG_Manager.Instance?.ShowMenuPanel();
            SceneObject.Destroy(Owner);
        }
    }
}
