using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.Engine.RaylibBackend;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace MiniGameHub.Bench;

/// <summary>
/// Frame benchmark: the game's busiest moment (the hub over the dice board, the double reward pop open, eight reward
/// icons always flying) through the whole engine frame and the window renderer, against a bare Raylib loop drawing as
/// many textured quads and glyphs, in alternating blocks of one run, vsync and pacing off. <c>--placeholder</c> runs
/// the synthetic busy scene instead. Prints the median frame times, then exactly "frame cost ratio: R" and
/// "allocated bytes per frame: B".
/// </summary>
public static unsafe class Program
{
    public static int Main(string[] args)
    {
        int frames = 300, blocks = 6, warmup = 400;
        string? shot = null;
        bool profile = false, placeholder = false, prizeDraw = false;
        AllocationWatch? watch = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--blocks" when i + 1 < args.Length: blocks = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--assets" when i + 1 < args.Length: Assets.Root = Path.GetFullPath(args[++i]); break;
                case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
                case "--profile": profile = true; break;
                case "--placeholder": placeholder = true; break;
                case "--prize-draw": prizeDraw = true; break;
                case "--allocations": watch = new AllocationWatch(); break;
                default:
                    Console.Error.WriteLine("usage: FrameBench [--frames N] [--blocks N] [--assets DIR] [--placeholder] [--prize-draw] [--screenshot FILE] [--profile] [--allocations]");
                    return 2;
            }
        }

        var options = new HostOptions();
        var window = RaylibWindow.TryOpen(options, new WindowSettings { Title = "FrameBench", BoldFontFile = "Fredoka-Bold.ttf", SemiBoldFontFile = "Fredoka-SemiBold.ttf", VSync = false, PaceFrames = false, OpenAudio = false, Width = 540, Height = 960 }, out var error);
        if (window == null)
        {
            Console.Error.WriteLine(error);
            return 3;
        }
        using var host = new GameHost(options, window, openDataFolder: false);
        if (placeholder) BusyScene.Build();
        else if (prizeDraw ? !PrizeDrawScene.Start(host, out var why) : !GameScene.Start(host, out why))
        {
            Console.Error.WriteLine("FrameBench: " + why + ".");
            return 1;
        }
        window.Invoke(window.Textures.UploadAll);
        for (int i = 0; i < warmup; i++) host.Frame();
        if (shot != null) window.SaveScreenshot(shot);
        if (profile) Profile(host, window);

        int imageQuads = window.Renderer.ImageQuads, glyphQuads = window.Renderer.GlyphQuads, drawCalls = window.DrawCalls;
        BareLoop? made = null;
        window.Invoke(() => made = new BareLoop(window, host.Runtime));
        var bare = made!;
        // Raylib calls belong to the window's thread: the bare loop runs there too, handed over like the scene's frames.
        Action bareFrame = bare.Frame;
        for (int i = 0; i < 100; i++) window.Invoke(bareFrame);

        var sceneTimes = new double[frames * blocks];
        var bareTimes = new double[frames * blocks];
        long allocated = 0;
        int allocatingFrames = 0;
        long firstAllocation = 0;
        long ticks0;
        if (watch != null) watch.Enabled = true;
        for (int b = 0; b < blocks; b++)
        {
            for (int f = 0; f < frames; f++)
            {
                // The frame runs on this thread and, for drawing, on the window's: both count.
                long w0 = window.SampleWindowThreadAllocations(), a0 = GC.GetAllocatedBytesForCurrentThread();
                ticks0 = Stopwatch.GetTimestamp();
                host.Frame();
                sceneTimes[b * frames + f] = Stopwatch.GetElapsedTime(ticks0).TotalMilliseconds;
                long delta = GC.GetAllocatedBytesForCurrentThread() - a0 + window.WindowThreadAllocatedBytes - w0;
                if (delta != 0 && allocatingFrames++ == 0) firstAllocation = delta;
                if (delta != 0 && watch != null) Console.WriteLine("allocated " + delta + " bytes in frame " + Time.FrameCount);
                allocated += delta;
            }
            for (int f = 0; f < frames; f++)
            {
                ticks0 = Stopwatch.GetTimestamp();
                window.Invoke(bareFrame);
                bareTimes[b * frames + f] = Stopwatch.GetElapsedTime(ticks0).TotalMilliseconds;
            }
        }
        window.Invoke(bare.Dispose);
        if (watch != null) { watch.Enabled = false; watch.Print(); }

        double sceneMedian = Median(sceneTimes), bareMedian = Median(bareTimes);
        double perFrame = allocated / (double)(frames * blocks);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "scene: {0} image quads, {1} glyph quads, {2} draw calls a frame; bare loop: {3} DrawTexturePro quads, {4} glyphs by DrawTextEx", imageQuads, glyphQuads, drawCalls, bare.QuadCount, bare.GlyphCount));
        Console.WriteLine(string.Format(inv, "scene frame (update + render + present): median {0:0.000} ms, p90 {1:0.000} ms", sceneMedian, Percentile(sceneTimes, 0.9)));
        Console.WriteLine(string.Format(inv, "bare Raylib frame:                       median {0:0.000} ms, p90 {1:0.000} ms", bareMedian, Percentile(bareTimes, 0.9)));
        Console.WriteLine(string.Format(inv, "frames that allocated: {0} of {1} (first: {2} bytes)", allocatingFrames, frames * blocks, firstAllocation));
        Console.WriteLine(string.Format(inv, "start-up to first frame: {0:0.000} s", window.StartupSeconds));
        Console.WriteLine(string.Format(inv, "frame cost ratio: {0:0.00}", sceneMedian / bareMedian));
        Console.WriteLine(string.Format(inv, "allocated bytes per frame: {0}", perFrame == Math.Floor(perFrame) ? perFrame.ToString("0", inv) : perFrame.ToString("0.###", inv)));
        return 0;
    }

    private static void Profile(GameHost host, RaylibWindow window)
    {
        const int n = 300;
        var rt = host.Runtime;
        double upd = 0, build = 0, present = 0;
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rt.RunFrame(1 / 60f, default, null);
            long t1 = Stopwatch.GetTimestamp();
            window.Invoke(() => window.Renderer.Build(rt));
            long t2 = Stopwatch.GetTimestamp();
            window.Present();
            long t3 = Stopwatch.GetTimestamp();
            upd += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            build += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            present += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
        }
        double full = 0;
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            full += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Console.WriteLine($"profile: update {upd / n:0.000} ms, build {build / n:0.000} ms, empty present {present / n:0.000} ms, full frame {full / n:0.000} ms");
    }

    private static double Median(double[] v) => Percentile(v, 0.5);

    private static double Percentile(double[] v, double p)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[Math.Clamp((int)(p * (s.Length - 1) + 0.5), 0, s.Length - 1)];
    }
}

/// <summary>
/// The same picture drawn the plain Raylib way: every image quad of the scene's frame as a DrawTexturePro call with
/// its texture, source, size, rotation and tint, and every text as a DrawTextEx call at its size and place.
/// </summary>
internal sealed unsafe class BareLoop : IDisposable
{
    private struct QuadCall
    {
        public Texture2D Texture;
        public Rectangle Source, Dest;
        public float Rotation;
        public RlColor Tint;
    }

    private struct TextCall
    {
        public byte[] Utf8;
        public Vector2 Position;
        public float Size;
        public RlColor Tint;
    }

    private readonly QuadCall[] quads;
    private readonly TextCall[] texts;
    private readonly Font font;
    private readonly bool ownFont;

    public int QuadCount => quads.Length;
    public int GlyphCount { get; }

    public BareLoop(RaylibWindow window, Runtime runtime)
    {
        float h = Screen.Height;
        var batch = window.Renderer.Batch;
        var verts = batch.Vertices;
        var calls = new List<QuadCall>();
        foreach (var seg in batch.Segments)
        {
            var gpu = window.Textures.FindById(seg.Texture);
            var tex = new Texture2D { Id = seg.Texture, Width = gpu?.Width ?? 1, Height = gpu?.Height ?? 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            for (int q = seg.FirstQuad; q < seg.FirstQuad + seg.QuadCount; q++)
            {
                var v0 = verts[4 * q];
                if (v0.Mode == (float)QuadMode.Sdf) continue;
                var v1 = verts[4 * q + 1];
                var v2 = verts[4 * q + 2];
                var v3 = verts[4 * q + 3];
                var tl = new Vector2(v1.Position.X, h - v1.Position.Y);
                var tr = new Vector2(v2.Position.X, h - v2.Position.Y);
                float w = Vector2.Distance(v0.Position, v3.Position), ht = Vector2.Distance(v0.Position, v1.Position);
                calls.Add(new QuadCall
                {
                    Texture = tex,
                    Source = new Rectangle(v1.Uv.X * tex.Width, v1.Uv.Y * tex.Height, (v3.Uv.X - v1.Uv.X) * tex.Width, (v3.Uv.Y - v1.Uv.Y) * tex.Height),
                    Dest = new Rectangle(tl.X, tl.Y, w, ht),
                    Rotation = MathF.Atan2(tr.Y - tl.Y, tr.X - tl.X) * (180f / MathF.PI),
                    Tint = new RlColor((byte)v0.Color, (byte)(v0.Color >> 8), (byte)(v0.Color >> 16), (byte)(v0.Color >> 24)),
                });
            }
        }
        quads = calls.ToArray();

        var fontFile = Path.Combine(Assets.Root, "Fonts", "Fredoka-Bold.ttf");
        ownFont = File.Exists(fontFile);
        font = ownFont ? Raylib.LoadFontEx(fontFile, 64, null, 0) : Raylib.GetFontDefault();
        var textCalls = new List<TextCall>();
        int glyphs = 0;
        // The texts the renderer drew: shown (on active objects, under a visible alpha), enabled and not empty.
        var shown = new ShownTexts();
        runtime.Events.Walk(shown);
        foreach (var t in shown.Texts)
            {
                var r = t.Rect.LocalRect;
                var topLeft = t.Rect.LocalToWorld(new Vector2(r.X, r.YMax));
                float scale = t.Rect.LossyScale.Y;
                var plain = t.PlainText;
                glyphs += plain.Replace(" ", "").Length;
                textCalls.Add(new TextCall
                {
                    Utf8 = System.Text.Encoding.UTF8.GetBytes(plain + "\0"),
                    Position = new Vector2(topLeft.X, h - topLeft.Y),
                    Size = t.FontSize * scale,
                    Tint = RlColor.White,
                });
            }
        texts = textCalls.ToArray();
        GlyphCount = glyphs;
    }

    public void Frame()
    {
        Raylib.GetMousePosition();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(11, 4, 24, 255));
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Screen.Width, Screen.Height);
        var cam = new Camera2D { Zoom = box.Scale, Offset = new Vector2(box.X, box.Y) };
        Raylib.BeginMode2D(cam);
        for (int i = 0; i < quads.Length; i++)
        {
            ref var c = ref quads[i];
            Raylib.DrawTexturePro(c.Texture, c.Source, c.Dest, Vector2.Zero, c.Rotation, c.Tint);
        }
        for (int i = 0; i < texts.Length; i++)
        {
            ref var t = ref texts[i];
            fixed (byte* s = t.Utf8)
                Raylib.DrawTextEx(font, (sbyte*)s, t.Position, t.Size, 0, t.Tint);
        }
        Raylib.EndMode2D();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (ownFont) Raylib.UnloadFont(font);
    }
}

/// <summary>Collects the enabled texts the UI walk reaches under a visible alpha, in drawing order.</summary>
internal sealed class ShownTexts : IUiVisitor
{
    public readonly List<Text> Texts = new();

    public bool Visit(SceneObject obj, in Matrix3x2 world, float alpha, in RectF clip, bool hasClip)
    {
        if (alpha <= 0f) return true;
        if (hasClip && (clip.Width <= 0 || clip.Height <= 0)) return false;
        foreach (var c in obj.Components)
            if (c is Text { Enabled: true } t && t.Color.A > 0 && t.PlainText.Length > 0) Texts.Add(t);
        return true;
    }
}
