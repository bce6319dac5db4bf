using System.Numerics;
using MiniGameHub.Engine;

namespace MiniGameHub.UI;

/// <summary>
/// The debug overlay that F3 shows and hides (off at start): a graph of the frame times of the last three seconds,
/// frames per second, the CPU milliseconds of the last frame, the time scale, the current game panel, the pop-up
/// stack and queue, and the last log lines. It is a canvas of the engine's UI in front of everything, takes no taps,
/// and allocates nothing per frame: numbers come from cached texts, and the panel, stack, queue and log texts are
/// made again only when they change.
/// </summary>
public sealed class DebugOverlay : Component
{
    public const string ObjectName = "MG_DebugOverlay";
    public const int SortingOrder = 20000;
    /// <summary>Frames kept for the graph: three seconds at 60 frames a second.</summary>
    public const int Samples = 180;
    public const int LogLines = 6;
    private const float GraphHeight = 150, GraphWidth = 900, PanelWidth = 1000, LineHeight = 40;
    /// <summary>Milliseconds that fill the graph's height.</summary>
    private const float GraphFullMs = 50;
    private const int MaxLogLength = 96;

    private static readonly Color Good = Color.FromBytes(80, 220, 120), Slow = Color.FromBytes(255, 214, 80), Bad = Color.FromBytes(255, 90, 80);

    public static DebugOverlay? Instance { get; private set; }

    /// <summary>CPU milliseconds of the last frame (the host's measure); null shows none.</summary>
    public Func<double>? CpuMilliseconds { get; set; }

    private readonly float[] frameMs = new float[Samples];
    private int head, filled;
    private readonly Image[] bars = new Image[Samples];
    private Text fps = null!, cpu = null!, frame = null!, scale = null!, panel = null!, pops = null!, queue = null!;
    private readonly Text[] logTexts = new Text[LogLines];

    // Log lines arrive from any thread; the overlay copies them on its frame when they changed.
    private static readonly object logLock = new();
    private static readonly string[] logRing = new string[LogLines];
    private static int logHead, logVersion;
    private int shownLogVersion = -1;

    // What the stack and queue texts were made from.
    private readonly List<MG_UIBase> shownStack = new();
    private readonly List<PanelTask> shownQueue = new();
    private bool stackKnown, queueKnown;
    private MG_UIBase? shownPanel;
    private bool panelKnown;

    /// <summary>Builds the overlay, hidden, as a scene root of its own.</summary>
    public static DebugOverlay Create(Func<double>? cpuMilliseconds)
    {
        var root = new SceneObject(ObjectName);
        root.Rect.Stretch();
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var overlay = root.AddComponent<DebugOverlay>();
        overlay.CpuMilliseconds = cpuMilliseconds;
        overlay.Build(root);
        root.SetActive(false);
        return overlay;
    }

    /// <summary>Shows the overlay when hidden and hides it when shown.</summary>
    public static void Toggle()
    {
        var o = Instance;
        if (o == null || o.IsDestroyed) return;
        Numbers.Prepare();
        o.Owner.SetActive(!o.Owner.ActiveSelf);
    }

    public static bool Shown => Instance is { IsDestroyed: false } o && o.Owner.ActiveInHierarchy;

    private static int listening;

    protected override void OnCreate()
    {
        Instance = this;
        // One listener for the process (the ring is shared), so that games started again and again add none.
        if (Interlocked.Exchange(ref listening, 1) == 0) Log.Logged += OnLogged;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    private static void OnLogged(LogEntry e)
    {
        var text = e.Message;
        int nl = text.IndexOf('\n');
        if (nl >= 0) text = text[..nl];
        if (text.Length > MaxLogLength) text = text[..(MaxLogLength - 1)] + "…";
        string prefix = e.Level switch { LogLevel.Error => "E ", LogLevel.Warning => "W ", _ => "I " };
        lock (logLock)
        {
            logRing[logHead] = prefix + text;
            logHead = (logHead + 1) % LogLines;
            logVersion++;
        }
    }

    private void Build(SceneObject root)
    {
        var white = Ui.Common("white");
        var plate = Ui.Image(root, "img_Plate", white, new Color(0f, 0f, 0.05f, 0.82f));
        float height = 20 + GraphHeight + 20 + LineHeight * (7 + LogLines) + 20;
        plate.Rect.AnchorMin = plate.Rect.AnchorMax = new Vector2(0, 1);
        plate.Rect.Pivot = new Vector2(0, 1);
        plate.Rect.SizeDelta = new Vector2(PanelWidth, height);
        plate.Rect.AnchoredPosition = new Vector2(40, -40);
        var p = plate.Owner;

        var graph = Ui.Node(p, "go_Graph");
        graph.Rect.AnchorMin = graph.Rect.AnchorMax = new Vector2(0, 1);
        graph.Rect.Pivot = new Vector2(0, 1);
        graph.Rect.SizeDelta = new Vector2(GraphWidth, GraphHeight);
        graph.Rect.AnchoredPosition = new Vector2(50, -20);
        var target = Ui.Image(graph, "img_Target", white, new Color(1f, 1f, 1f, 0.35f));
        target.Rect.AnchorMin = new Vector2(0, 0);
        target.Rect.AnchorMax = new Vector2(1, 0);
        target.Rect.Pivot = new Vector2(0.5f, 0.5f);
        target.Rect.SizeDelta = new Vector2(0, 2);
        target.Rect.AnchoredPosition = new Vector2(0, GraphHeight * (1000f / 60f) / GraphFullMs);
        float w = GraphWidth / Samples;
        for (int i = 0; i < Samples; i++)
        {
            var bar = Ui.Image(graph, "img_Bar", white, Good);
            bar.Rect.AnchorMin = bar.Rect.AnchorMax = new Vector2(0, 0);
            bar.Rect.Pivot = new Vector2(0, 0);
            bar.Rect.SizeDelta = new Vector2(Math.Max(1, w - 1), 0);
            bar.Rect.AnchoredPosition = new Vector2(i * w, 0);
            bars[i] = bar;
        }

        float y = -20 - GraphHeight - 20;
        Text Line(string name, string label, float x, float width)
        {
            var t = Ui.Text(p, name, label, 30, Color.White, TextAnchor.MiddleLeft, outline: false, weight: FontWeight.SemiBold);
            t.RichText = false;
            t.BestFit = false;
            t.Rect.AnchorMin = t.Rect.AnchorMax = new Vector2(0, 1);
            t.Rect.Pivot = new Vector2(0, 1);
            t.Rect.SizeDelta = new Vector2(width, LineHeight);
            t.Rect.AnchoredPosition = new Vector2(x, y);
            return t;
        }
        Line("text_FpsLabel", "fps", 50, 120); fps = Line("text_Fps", "", 170, 120);
        Line("text_CpuLabel", "cpu ms", 330, 140); cpu = Line("text_Cpu", "", 470, 120);
        Line("text_FrameLabel", "frame ms", 620, 160); frame = Line("text_Frame", "", 780, 120);
        y -= LineHeight;
        Line("text_ScaleLabel", "time scale", 50, 180); scale = Line("text_Scale", "", 230, 120);
        y -= LineHeight;
        Line("text_PanelLabel", "game panel", 50, 180); panel = Line("text_Panel", "", 230, 720);
        y -= LineHeight;
        Line("text_PopsLabel", "pop stack", 50, 180); pops = Line("text_Pops", "", 230, 720);
        y -= LineHeight;
        Line("text_QueueLabel", "pop queue", 50, 180); queue = Line("text_Queue", "", 230, 720);
        y -= LineHeight * 1.5f;
        Line("text_LogLabel", "log", 50, 180);
        y -= LineHeight;
        for (int i = 0; i < LogLines; i++)
        {
            logTexts[i] = Line("text_Log" + i, "", 50, PanelWidth - 80);
            logTexts[i].FontSize = 24;
            y -= LineHeight * 0.8f;
        }
    }

    protected override void OnUpdate()
    {
        float ms = Time.UnscaledDeltaTime * 1000f;
        frameMs[head] = ms;
        head = (head + 1) % Samples;
        if (filled < Samples) filled++;

        // Oldest on the left, newest on the right.
        for (int i = 0; i < Samples; i++)
        {
            int k = (head + i) % Samples;
            bool have = i >= Samples - filled;
            float v = have ? frameMs[k] : 0;
            var bar = bars[i];
            bar.Rect.SizeDelta = new Vector2(bar.Rect.SizeDelta.X, Math.Min(GraphHeight, v / GraphFullMs * GraphHeight));
            bar.Color = v <= 1000f / 55f ? Good : v <= 1000f / 28f ? Slow : Bad;
        }

        // Frames per second over the last second of frames.
        float sum = 0;
        int n = 0;
        for (int i = 1; i <= filled && sum < 1000f; i++)
        {
            sum += frameMs[(head - i + Samples) % Samples];
            n++;
        }
        fps.Value = Numbers.Whole(sum > 0 ? (int)MathF.Round(n * 1000f / sum) : 0);
        frame.Value = Numbers.Tenths(ms);
        cpu.Value = CpuMilliseconds != null ? Numbers.Tenths((float)CpuMilliseconds()) : "-";
        scale.Value = Numbers.Hundredths(Time.TimeScale);

        RefreshPanels();
        RefreshLog();
    }

    private void RefreshPanels()
    {
        var ui = MG_UIManager.Instance;
        var current = ui?.Current_GamePanel;
        if (!panelKnown || current != shownPanel)
        {
            panelKnown = true;
            shownPanel = current;
            panel.Value = current == null ? "none" : current.Owner.Name;
        }

        bool same = stackKnown && ui != null && ui.Panel_Stack.Count == shownStack.Count;
        if (same)
        {
            int i = shownStack.Count - 1;
            // The stack enumerates from the top; the list holds it from the bottom.
            foreach (var s in ui!.Panel_Stack)
                if (shownStack[i--] != s) { same = false; break; }
        }
        if (!same)
        {
            stackKnown = true;
            shownStack.Clear();
            if (ui != null) foreach (var s in ui.Panel_Stack) shownStack.Insert(0, s);
            pops.Value = shownStack.Count == 0 ? "empty" : string.Join(" > ", shownStack.Select(s => s.Owner.Name));
        }

        same = queueKnown && ui != null && ui.Queue_PopPanel.Count == shownQueue.Count;
        if (same)
        {
            int i = 0;
            foreach (var t in ui!.Queue_PopPanel)
                if (shownQueue[i++] != t) { same = false; break; }
        }
        if (!same)
        {
            queueKnown = true;
            shownQueue.Clear();
            if (ui != null) foreach (var t in ui.Queue_PopPanel) shownQueue.Add(t);
            queue.Value = shownQueue.Count == 0 ? "empty" : string.Join(", ", shownQueue.Select(t => (t.t_open ? "open " : "close ") + t.t_panelType));
        }
    }

    private void RefreshLog()
    {
        lock (logLock)
        {
            if (logVersion == shownLogVersion) return;
            shownLogVersion = logVersion;
            for (int i = 0; i < LogLines; i++) logTexts[i].Value = logRing[(logHead + i) % LogLines] ?? "";
        }
    }

    /// <summary>
    /// Number texts made once, when the overlay is first shown, and kept, so that showing a changing figure allocates
    /// nothing: whole numbers to 999 (the game's own <see cref="NumberTexts"/>), tenths to 99.9 (milliseconds from 100
    /// on are whole), hundredths to 9.99.
    /// </summary>
    public static class Numbers
    {
        private const int Limit = 1000;
        private static string[]? tenths, hundredths;

        /// <summary>Makes every text at once (the first show of the overlay does this).</summary>
        public static void Prepare()
        {
            if (tenths != null) return;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            var t = new string[Limit];
            var h = new string[Limit];
            for (int i = 0; i < Limit; i++)
            {
                t[i] = (i / 10.0).ToString("0.0", inv);
                h[i] = (i / 100.0).ToString("0.00", inv);
            }
            hundredths = h;
            tenths = t;
        }

        public static string Whole(int v) => v >= Limit ? "999+" : NumberTexts.Of(Math.Max(0, v));

        public static string Tenths(float v)
        {
            Prepare();
            int k = (int)MathF.Round(v * 10);
            if (k < 0) k = 0;
            return k < Limit ? tenths![k] : Whole((int)MathF.Round(v));
        }

        public static string Hundredths(float v)
        {
            Prepare();
            int k = (int)MathF.Round(v * 100);
            if (k < 0) k = 0;
            return k < Limit ? hundredths![k] : "9.99+";
        }
    }
}
