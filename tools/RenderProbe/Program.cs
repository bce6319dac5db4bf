using System.Globalization;
using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.Engine.RaylibBackend;

namespace MiniGameHub.Tools.RenderProbe;

/// <summary>
/// Draws one small fixed scene through the real window renderer and writes it as the game writes its screenshots
/// (the canvas at its logical size), then exits. The window tests start it under a virtual display and read the
/// pixels.
///
///   RenderProbe text OUT.png --assets DIR [--size N] [--no-outline] TEXT...
///       each TEXT on a row of its own, left-aligned, in gold with the game's dark outline (#280A46 at 78 %) on a plain blue ground
///
///   RenderProbe batch OUT.png --assets DIR [--no-merge] [--on-demand]
///       atlas sprites and texts side by side (their runs can join across the order) and over each other (they
///       cannot), a clipped panel (rect mask) and two scratched layers of one cover (erase masks); prints "draw calls: N".
///       --no-merge draws the same frame without joining runs across the drawing order; --on-demand uploads no image
///       ahead and writes the very first frame (its images decoded as the game decodes them, when first drawn),
///       printing "images decoded: N of M"
///
///   RenderProbe scratch OUT.png --assets DIR [--one-a-frame] STROKE...
///       the scratch card's cover (a 600x360 layer with its lower left corner at 100,60) over a plain green ground
///       (20,170,60), scratched by each STROKE "x0,y0,x1,y1,radius" in the layer's units (y up from its lower left
///       corner); then the layer is cleared, as for a new card, and the frame after that is written to OUT.clear.png.
///       --one-a-frame: the first stroke is there from the start and each other one comes a frame after the last, as
///       in a drag, and OUT.png is the frame of the last one; the frame after it (no new stroke) goes to OUT.settled.png
///
///   RenderProbe groups OUT.png --assets DIR
///       on the plain blue ground, a fully transparent group holding a red box (100,100 200x200) and, inside it, a
///       group of its own holding a green box (500,100 200x200); then the inner group ignores its parents' alpha and
///       the frame after that is written to OUT.ignoring.png
///
///   RenderProbe bare
///       a bare Raylib window of the game's size (540x960) showing one cleared frame: prints "first frame on screen
///       S s after start-up", the reference for the game's own start-up line
///
/// Exit codes: 0 written, 1 not written, 2 bad usage, 3 no display.
/// </summary>
public static class Program
{
    public const int Width = 800, Height = 480;
    public static readonly Color Ground = Color.FromBytes(60, 120, 200);
    public static readonly Color Fill = Color.FromBytes(255, 214, 80);
    /// <summary>The game's outline as its look describes it: dark purple at 78 % (the renderer draws outlines opaque).</summary>
    public static readonly Color Outline = Color.FromBytes(0x28, 0x0A, 0x46, 199);

    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "bare") return Bare();
        if (args.Length < 2) return Usage();
        string scene = args[0], output = args[1];
        float size = 110;
        bool outline = true, merge = true, oneAFrame = false, onDemand = false;
        var texts = new List<string>();
        for (int i = 2; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--assets" when i + 1 < args.Length: Assets.Root = Path.GetFullPath(args[++i]); break;
                case "--size" when i + 1 < args.Length: size = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--no-outline": outline = false; break;
                case "--no-merge": merge = false; break;
                case "--one-a-frame": oneAFrame = true; break;
                case "--on-demand": onDemand = true; break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal)) return Usage();
                    texts.Add(args[i]);
                    break;
            }
        }
        if (!((scene == "text" || scene == "scratch") && texts.Count > 0) && !((scene == "batch" || scene == "groups") && texts.Count == 0)) return Usage();

        var options = new HostOptions { Width = Width, Height = Height };
        var window = RaylibWindow.TryOpen(options, new WindowSettings { Title = "RenderProbe", BoldFontFile = "Fredoka-Bold.ttf", SemiBoldFontFile = "Fredoka-SemiBold.ttf", VSync = false, PaceFrames = false, OpenAudio = false, Width = Width, Height = Height }, out var error);
        if (window == null)
        {
            Console.Error.WriteLine(error);
            return 3;
        }
        using var host = new GameHost(options, window, openDataFolder: false);
        EraseMask? scratched = null;
        var strokes = new List<EraseStroke>();
        CanvasGroup? inner = null;
        if (scene == "text") TextRows(texts, size, outline);
        else if (scene == "groups") inner = Groups();
        else if (scene == "scratch")
        {
            if (!TryParseStrokes(texts, out strokes)) return Usage();
            scratched = Scratch(oneAFrame ? strokes.Take(1) : strokes);
        }
        else Batch();
        if (!onDemand) window.Invoke(window.Textures.UploadAll);
        window.Invoke(() => window.Renderer.MergeRuns = merge);
        for (int i = 0, n = onDemand ? 1 : 3; i < n; i++) host.Frame();
        if (onDemand)
        {
            int unasked = 0, total = 0;
            window.Invoke(() => { unasked = window.Textures.UnaskedCount; total = window.Textures.ImageCount; });
            Console.WriteLine("images decoded: " + (total - unasked) + " of " + total);
        }
        string shot = output;
        if (oneAFrame && scratched != null)
        {
            foreach (var s in strokes.Skip(1))
            {
                scratched.EraseLine(s.From, s.To, s.Radius);
                host.Frame();
            }
            if (!window.SaveScreenshot(output)) return 1;
            host.Frame();
            shot = Path.ChangeExtension(output, ".settled.png");
        }
        if (scene == "batch") Console.WriteLine("draw calls: " + window.DrawCalls);
        if (!window.SaveScreenshot(shot)) return 1;
        if (inner != null)
        {
            inner.IgnoreParentGroups = true;
            for (int i = 0; i < 2; i++) host.Frame();
            return window.SaveScreenshot(Path.ChangeExtension(output, ".ignoring.png")) ? 0 : 1;
        }
        if (scratched == null) return 0;
        scratched.Clear();
        for (int i = 0; i < 2; i++) host.Frame();
        return window.SaveScreenshot(Path.ChangeExtension(output, ".clear.png")) ? 0 : 1;
    }

    private static int Bare()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        // The flags the game opens its window with.
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.HighDpiWindow | Raylib_cs.ConfigFlags.VSyncHint);
        Raylib_cs.Raylib.InitWindow(540, 960, "bare");
        if (!Raylib_cs.Raylib.IsWindowReady()) return 3;
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(11, 4, 24, 255));
        Raylib_cs.Raylib.EndDrawing();
        double s = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
        Console.WriteLine("first frame on screen " + s.ToString("0.000", CultureInfo.InvariantCulture) + " s after start-up");
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: RenderProbe text OUT.png [--assets DIR] [--size N] [--no-outline] TEXT...");
        Console.Error.WriteLine("       RenderProbe batch OUT.png [--assets DIR] [--no-merge] [--on-demand]");
        Console.Error.WriteLine("       RenderProbe scratch OUT.png [--assets DIR] [--one-a-frame] x0,y0,x1,y1,radius...");
        Console.Error.WriteLine("       RenderProbe groups OUT.png [--assets DIR]");
        return 2;
    }

    private static void TextRows(List<string> texts, float size, bool outline)
    {
        var root = new SceneObject("ProbeCanvas");
        root.AddComponent<Canvas>();
        var ground = new SceneObject("img_Ground", root);
        ground.Rect.Stretch();
        ground.AddComponent<Image>().Color = Ground;
        float row = Height / (float)texts.Count;
        for (int i = 0; i < texts.Count; i++)
        {
            var o = new SceneObject("text_Row" + i, root);
            o.Rect.Place(0, 1, Width - 80, row, 40, -row * (i + 0.5f), 0, 0.5f);
            var t = o.AddComponent<Text>();
            t.Value = texts[i];
            t.FontSize = size;
            t.BestFit = false;
            t.Alignment = TextAnchor.MiddleLeft;
            t.Color = Fill;
            if (outline) t.OutlineColor = Outline;
        }
    }

    private static Text Label(SceneObject parent, string name, string value, float size, float x, float y, float w, bool outline)
    {
        var o = new SceneObject(name, parent);
        o.Rect.Place(0, 0, w, size * 1.3f, x, y, 0, 0);
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.BestFit = false;
        t.Alignment = TextAnchor.MiddleLeft;
        t.Color = Fill;
        if (outline) t.OutlineColor = Outline;
        return t;
    }

    private static Image Picture(SceneObject parent, string name, Sprite? sprite, float x, float y, float w, float h, Color? color = null)
    {
        var o = new SceneObject(name, parent);
        o.Rect.Place(0, 0, w, h, x, y, 0, 0);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        return img;
    }

    public static readonly Color ScratchGround = Color.FromBytes(20, 170, 60);
    /// <summary>The scratched layer's rectangle on the canvas (x, y from the lower left, width, height).</summary>
    public static readonly RectF ScratchLayer = new(100, 60, 600, 360);

    /// <summary>Reads each "x0,y0,x1,y1,radius"; false when one does not read as a stroke.</summary>
    private static bool TryParseStrokes(List<string> texts, out List<EraseStroke> parsed)
    {
        parsed = new List<EraseStroke>();
        foreach (var text in texts)
        {
            var parts = text.Split(',');
            var v = new float[parts.Length];
            if (parts.Length != 5) return false;
            for (int i = 0; i < 5; i++)
                if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i])) return false;
            parsed.Add(new EraseStroke(new Vector2(v[0], v[1]), new Vector2(v[2], v[3]), v[4]));
        }
        return true;
    }

    /// <summary>The scratch card's cover over the ground, with the strokes given.</summary>
    private static EraseMask Scratch(IEnumerable<EraseStroke> parsed)
    {
        var atlas = Assets.LoadSpriteAtlas("MG_SpriteAltas/MG_GamePanel_Scratch");
        var root = new SceneObject("ProbeCanvas");
        root.AddComponent<Canvas>();
        Picture(root, "img_Ground", null, 0, 0, Width, Height, ScratchGround);
        var layer = new SceneObject("img_Mask", root);
        layer.Rect.Place(0, 0, ScratchLayer.Width, ScratchLayer.Height, ScratchLayer.X, ScratchLayer.Y, 0, 0);
        var mask = layer.AddComponent<EraseMask>();
        mask.Cover = atlas?.GetSprite("MG_Sprite_Scratch_Mask");
        foreach (var s in parsed) mask.EraseLine(s.From, s.To, s.Radius);
        return mask;
    }

    /// <summary>
    /// Sprites, glyphs, a clip and an erase mask, laid out so that some runs of one texture lie apart (they may join
    /// across the order) and others lie over each other (they may not).
    /// </summary>
    private static CanvasGroup Groups()
    {
        var root = new SceneObject("ProbeCanvas");
        root.AddComponent<Canvas>();
        Picture(root, "img_Ground", null, 0, 0, Width, Height, Ground);
        var hidden = new SceneObject("go_Hidden", root);
        hidden.Rect.Stretch();
        hidden.AddComponent<CanvasGroup>().Alpha = 0;
        Picture(hidden, "img_Red", null, 100, 100, 200, 200, Color.FromBytes(220, 30, 30));
        var inner = new SceneObject("go_Inner", hidden);
        inner.Rect.Stretch();
        var group = inner.AddComponent<CanvasGroup>();
        Picture(inner, "img_Green", null, 500, 100, 200, 200, Color.FromBytes(30, 200, 60));
        return group;
    }

    private static void Batch()
    {
        var atlas = Assets.LoadSpriteAtlas("MG_SpriteAltas/MG_Common");
        Sprite? S(string name) => atlas?.GetSprite(name);
        var root = new SceneObject("ProbeCanvas");
        root.AddComponent<Canvas>();
        Picture(root, "img_Ground", null, 0, 0, Width, Height, Ground);

        // A row of icon, number, icon, number: apart from each other, so the icons' runs and the numbers' runs join.
        string[] icons = { "coin", "cash", "diamond", "gift", "star" };
        for (int i = 0; i < icons.Length; i++)
        {
            Picture(root, "img_Icon" + i, S(icons[i]), 20 + i * 155, 380, 64, 64);
            Label(root, "text_Count" + i, (i * 37 + 5).ToString(CultureInfo.InvariantCulture), 44, 88 + i * 155, 378, 80, outline: i % 2 == 0);
        }

        // Overlaps: a see-through plate over a text, an icon over that plate, a text over the icon.
        Label(root, "text_Under", "UNDER 616", 60, 20, 280, 330, outline: true);
        Picture(root, "img_Plate", null, 120, 270, 200, 90, new Color(0.9f, 0.2f, 0.4f, 0.6f));
        Picture(root, "img_Over", S("coin"), 230, 260, 96, 96);
        Label(root, "text_Over", "$0.50", 56, 250, 280, 200, outline: true);

        // A clipped panel: its children reach outside the mask.
        var panel = new SceneObject("go_Clip", root);
        panel.Rect.Place(0, 0, 300, 180, 420, 200, 0, 0);
        panel.AddComponent<RectMask>();
        Picture(panel, "img_PanelBack", S("card"), -20, -20, 340, 220);
        Picture(panel, "img_ClipIcon", S("gift"), 240, 100, 120, 120);
        Label(panel, "text_Clipped", "CLIPPED 10000", 52, -40, 60, 420, outline: true);

        // A scratched layer over a prize, with a text beside it.
        Picture(root, "img_Prize", S("diamond"), 40, 40, 160, 160);
        var scratch = new SceneObject("img_Scratch", root);
        scratch.Rect.Place(0, 0, 220, 180, 20, 30, 0, 0);
        var mask = scratch.AddComponent<EraseMask>();
        mask.Cover = S("card");
        mask.BrushRadius = 26;
        for (int i = 0; i < 9; i++) mask.Erase(new Vector2(40 + i * 18, 50 + (i % 3) * 40));
        Label(root, "text_Scratch", "RANDOM x1~2", 40, 250, 60, 300, outline: false);
        // A second layer of the same cover, scratched elsewhere: its run has the cover's texture but a coverage of its
        // own, so it must not join the first layer's run.
        var second = new SceneObject("img_Scratch2", root);
        second.Rect.Place(0, 0, 190, 150, 590, 20, 0, 0);
        var mask2 = second.AddComponent<EraseMask>();
        mask2.Cover = S("card");
        mask2.EraseLine(new Vector2(20, 120), new Vector2(170, 30), 22);
    }
}
