using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.Engine.RaylibBackend;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace MiniGameHub.Bench;

/// <summary>
/// Frame benchmark: the busy scene through the whole engine frame and the window renderer, against a bare Raylib
/// loop drawing as many textured quads and glyphs, in alternating blocks of one run, vsync and pacing off.
/// Prints the median frame times, then exactly "frame cost ratio: R" and "allocated bytes per frame: B".
/// </summary>
public static unsafe class Program
{
    public static int Main(string[] args)
    {
        int frames = 300, blocks = 6, warmup = 400;
        string? shot = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--blocks" when i + 1 < args.Length: blocks = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--assets" when i + 1 < args.Length: Assets.Root = Path.GetFullPath(args[++i]); break;
                case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
                default:
                    Console.Error.WriteLine("usage: FrameBench [--frames N] [--blocks N] [--assets DIR] [--screenshot FILE]");
                    return 2;
            }
        }

        var options = new HostOptions();
        var window = RaylibWindow.TryOpen(options, new WindowSettings { VSync = false, PaceFrames = false, OpenAudio = false, Width = 540, Height = 960 }, out var error);
        if (window == null)
        {
            Console.Error.WriteLine(error);
            return 3;
        }
        using var host = new GameHost(options, window, openDataFolder: false);
        BusyScene.Build();
        for (int i = 0; i < warmup; i++) host.Frame();
        if (shot != null) window.SaveScreenshot(shot);

        int imageQuads = window.Renderer.ImageQuads, glyphQuads = window.Renderer.GlyphQuads, drawCalls = window.DrawCalls;
        var bare = new BareLoop(imageQuads, glyphQuads, BusyScene.Counters);
        for (int i = 0; i < 100; i++) bare.Frame();

        var sceneTimes = new double[frames * blocks];
        var bareTimes = new double[frames * blocks];
        long allocated = 0;
        long ticks0;
        for (int b = 0; b < blocks; b++)
        {
            for (int f = 0; f < frames; f++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                ticks0 = Stopwatch.GetTimestamp();
                host.Frame();
                sceneTimes[b * frames + f] = Stopwatch.GetElapsedTime(ticks0).TotalMilliseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            for (int f = 0; f < frames; f++)
            {
                ticks0 = Stopwatch.GetTimestamp();
                bare.Frame();
                bareTimes[b * frames + f] = Stopwatch.GetElapsedTime(ticks0).TotalMilliseconds;
            }
        }
        bare.Dispose();

        double sceneMedian = Median(sceneTimes), bareMedian = Median(bareTimes);
        double perFrame = allocated / (double)(frames * blocks);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "scene: {0} image quads, {1} glyph quads, {2} draw calls a frame; bare loop: the same quads and glyphs", imageQuads, glyphQuads, drawCalls));
        Console.WriteLine(string.Format(inv, "scene frame (update + render + present): median {0:0.000} ms, p90 {1:0.000} ms", sceneMedian, Percentile(sceneTimes, 0.9)));
        Console.WriteLine(string.Format(inv, "bare Raylib frame:                       median {0:0.000} ms, p90 {1:0.000} ms", bareMedian, Percentile(bareTimes, 0.9)));
        Console.WriteLine(string.Format(inv, "start-up to first frame: {0:0.000} s", window.StartupSeconds));
        Console.WriteLine(string.Format(inv, "frame cost ratio: {0:0.00}", sceneMedian / bareMedian));
        Console.WriteLine(string.Format(inv, "allocated bytes per frame: {0}", perFrame == Math.Floor(perFrame) ? perFrame.ToString("0", inv) : perFrame.ToString("0.###", inv)));
        return 0;
    }

    private static double Median(double[] v) => Percentile(v, 0.5);

    private static double Percentile(double[] v, double p)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[Math.Clamp((int)(p * (s.Length - 1) + 0.5), 0, s.Length - 1)];
    }
}

/// <summary>The same amount of drawing with plain Raylib calls: rotated atlas quads and digit strings.</summary>
internal sealed unsafe class BareLoop : IDisposable
{
    private readonly Texture2D atlas;
    private readonly Rectangle[] sources;
    private readonly Font font;
    private readonly bool ownFont;
    private readonly byte[][] strings;
    private readonly int quads;
    private int frame;

    public BareLoop(int quads, int glyphs, int texts)
    {
        this.quads = quads;
        var a = Assets.LoadSpriteAtlas("MG_SpriteAltas/MG_Common");
        var gpu = a?.Texture.Native as GpuTexture;
        atlas = gpu != null
            ? new Texture2D { Id = gpu.Id, Width = gpu.Width, Height = gpu.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }
            : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var list = new List<Rectangle>();
        if (a != null)
            foreach (var n in a.SpriteNames)
            {
                var s = a.GetSprite(n)!;
                list.Add(new Rectangle(s.X, s.Y, s.Width, s.Height));
            }
        if (list.Count == 0) list.Add(new Rectangle(0, 0, 1, 1));
        sources = list.ToArray();
        var fontFile = Path.Combine(Assets.Root, "Fonts", "Fredoka-Bold.ttf");
        ownFont = File.Exists(fontFile);
        font = ownFont ? Raylib.LoadFontEx(fontFile, 64, null, 0) : Raylib.GetFontDefault();
        strings = new byte[Math.Max(1, texts)][];
        for (int i = 0; i < strings.Length; i++)
        {
            int len = glyphs / strings.Length + (i < glyphs % strings.Length ? 1 : 0);
            var sb = new System.Text.StringBuilder();
            for (int k = 0; k < len; k++) sb.Append((char)('0' + (i + k) % 10));
            strings[i] = System.Text.Encoding.ASCII.GetBytes(sb.ToString() + "\0");
        }
    }

    public void Frame()
    {
        frame++;
        Raylib.GetMousePosition();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(11, 4, 24, 255));
        var cam = new Camera2D { Zoom = Raylib.GetScreenHeight() / 1920f };
        Raylib.BeginMode2D(cam);
        var tint = new RlColor(255, 255, 255, 230);
        for (int i = 0; i < quads; i++)
        {
            var src = sources[i % sources.Length];
            float x = 40 + i % 15 * 70, y = 100 + i / 15 % 24 * 78;
            var dst = new Rectangle(x, y, src.Width * 0.5f, src.Height * 0.5f);
            Raylib.DrawTexturePro(atlas, src, dst, new Vector2(dst.Width / 2, dst.Height / 2), (frame * 2 + i * 13) % 360, tint);
        }
        for (int i = 0; i < strings.Length; i++)
        {
            fixed (byte* s = strings[i])
                Raylib.DrawTextEx(font, (sbyte*)s, new Vector2(60 + i % 6 * 178, 40 + i / 6 * 62), 44, 0, RlColor.White);
        }
        Raylib.EndMode2D();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (ownFont) Raylib.UnloadFont(font);
    }
}
