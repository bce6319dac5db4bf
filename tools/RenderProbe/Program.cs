using System.Globalization;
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
        if (args.Length < 2) return Usage();
        string scene = args[0], output = args[1];
        float size = 110;
        bool outline = true;
        var texts = new List<string>();
        for (int i = 2; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--assets" when i + 1 < args.Length: Assets.Root = Path.GetFullPath(args[++i]); break;
                case "--size" when i + 1 < args.Length: size = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--no-outline": outline = false; break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal)) return Usage();
                    texts.Add(args[i]);
                    break;
            }
        }
        if (scene != "text" || texts.Count == 0) return Usage();

        var options = new HostOptions { Width = Width, Height = Height };
        var window = RaylibWindow.TryOpen(options, new WindowSettings { VSync = false, PaceFrames = false, OpenAudio = false, Width = Width, Height = Height }, out var error);
        if (window == null)
        {
            Console.Error.WriteLine(error);
            return 3;
        }
        using var host = new GameHost(options, window, openDataFolder: false);
        TextRows(texts, size, outline);
        window.Invoke(window.Textures.UploadAll);
        for (int i = 0; i < 3; i++) host.Frame();
        return window.SaveScreenshot(output) ? 0 : 1;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: RenderProbe text OUT.png [--assets DIR] [--size N] [--no-outline] TEXT...");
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
}
