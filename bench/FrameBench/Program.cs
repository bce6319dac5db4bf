using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.Engine.RaylibBackend;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace MiniGameHub.Bench;

/// <summary>
/// Frame benchmark: a scene of the game (by default its busiest moment: the hub over the dice board, the double reward
/// pop open, eight reward icons always flying) through the whole engine frame and the window renderer, against a bare
/// Raylib floor that replays the scene's current frame with plain Raylib calls, in alternating blocks of one run,
/// vsync and pacing off. Measures the CPU time before the buffer swap on the window thread, where the game's frames run
/// as they do in the game (its thread CPU clock), and the wall time of whole frames. <c>--overlay</c> shows the debug overlay (F3) over the scene. Prints medians and p95, then "before-swap cpu ratio: R",
/// "frame cost ratio: R" and "allocated bytes per frame: B".
/// </summary>
public static unsafe class Program
{
    public static int Main(string[] args)
    {
        int frames = 300, blocks = 6, warmup = 400;
        string? shot = null;
        bool profile = false, overlay = false, idle = false, sceneGiven = false, firstFrames = false, noHint = false;
        double seconds = 5;
        IBenchScene scene = BenchScenes.All[0];
        AllocationWatch? watch = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--blocks" when i + 1 < args.Length: blocks = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--assets" when i + 1 < args.Length: Assets.Root = Path.GetFullPath(args[++i]); break;
                case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
                case "--scene" when i + 1 < args.Length:
                {
                    var name = args[++i];
                    var found = BenchScenes.Find(name);
                    if (found == null)
                    {
                        Console.Error.WriteLine("FrameBench: no scene named " + name + "; the scenes are:");
                        foreach (var s in BenchScenes.All) Console.Error.WriteLine("  " + s.Name + ": " + s.Description);
                        return 2;
                    }
                    scene = found;
                    sceneGiven = true;
                    break;
                }
                case "--placeholder": scene = BenchScenes.Find("placeholder")!; break;
                case "--prize-draw": scene = BenchScenes.Find(PrizeDrawScene.Name)!; break;
                case "--slots": scene = BenchScenes.Find(SlotsScene.Name)!; break;
                case "--profile": profile = true; break;
                case "--idle": idle = true; break;
                case "--first-frames": firstFrames = true; break;
                case "--no-hint": noHint = true; break;
                case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--overlay": overlay = true; break;
                case "--allocations": watch = new AllocationWatch(); break;
                default:
                    Console.Error.WriteLine("usage: FrameBench [--scene NAME] [--frames N] [--blocks N] [--assets DIR] [--placeholder] [--prize-draw] [--slots] [--overlay] [--idle [--seconds S]] [--first-frames [--no-hint]] [--screenshot FILE] [--profile] [--allocations]");
                    return 2;
            }
        }
        if (!ThreadCpu.Available)
        {
            Console.Error.WriteLine("FrameBench: this system has no thread CPU clock that the benchmark can read.");
            return 2;
        }

        // At rest the game paces itself as it does for a player (vsync asked for, frames capped at its frame rate), and so does the floor.
        if (idle && !sceneGiven) scene = BenchScenes.Find(IdleHubScene.Name)!;
        var options = new HostOptions();
        var window = RaylibWindow.TryOpen(options, new WindowSettings { Title = "FrameBench", BoldFontFile = "Fredoka-Bold.ttf", SemiBoldFontFile = "Fredoka-SemiBold.ttf", VSync = idle, PaceFrames = idle, OpenAudio = false, Width = 540, Height = 960 }, out var error);
        if (window == null)
        {
            Console.Error.WriteLine(error);
            return 3;
        }
        using var host = new GameHost(options, window, openDataFolder: false);
        if (firstFrames) return window.RunFrames(() => FirstFrames.Measure(host, window, hint: !noHint));
        if (!scene.Start(host, out var why))
        {
            Console.Error.WriteLine("FrameBench: " + scene.Name + ": " + why + ".");
            return 1;
        }
        // The debug overlay (F3) over the scene: its graph, figures and texts change every frame.
        if (overlay) host.PendingKeys = KeySample.Of(Key.F3);
        // The game runs its frames on the window thread (as the game itself does): so does the benchmark.
        if (idle) return window.RunFrames(() => MeasureIdle(host, window, scene, blocks, seconds));
        return window.RunFrames(() => Measure(host, window, scene, frames, blocks, warmup, shot, profile, watch));
    }

    private static int Measure(GameHost host, RaylibWindow window, IBenchScene scene, int frames, int blocks, int warmup, string? shot, bool profile, AllocationWatch? watch)
    {
        window.Invoke(window.Textures.UploadAll);
        for (int i = 0; i < warmup; i++) host.Frame();
        if (shot != null) window.SaveScreenshot(shot);
        if (profile)
        {
            Profile(host, window);
            var count = new Counter();
            host.Runtime.Events.Walk(count);
            Console.WriteLine($"walk: {count.Objects} objects ({count.Empty} without components), {count.Components} components, {count.Images} images, {count.Texts} texts");
        }

        var floor = new BareFloor(window, host.Runtime);
        var cpu = new FrameCpu();
        window.FrameObserver = cpu;
        // Warm both sides up under measurement, so that the first block is like the others.
        for (int i = 0; i < 100; i++) host.Frame();
        floor.RunBlock(100);

        int n = frames * blocks;
        var sceneCpu = new List<double>(n);
        var sceneWall = new List<double>(n);
        var bareCpu = new List<double>(n);
        var bareWall = new List<double>(n);
        // Whole frames, every thread of the process (the software rasteriser's threads fill the pixels): CPU per frame of each block.
        var sceneAll = new List<double>(blocks);
        var bareAll = new List<double>(blocks);
        long allocated = 0;
        int allocatingFrames = 0, measured = 0, sceneCalls = 0, sceneImageQuads = 0, sceneGlyphQuads = 0;
        long firstAllocation = 0;
        if (watch != null) watch.Enabled = true;
        for (int b = 0; b < blocks; b++)
        {
            long all0 = ThreadCpu.ProcessNow();
            for (int f = 0; f < frames; f++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long ticks0 = Stopwatch.GetTimestamp();
                host.Frame();
                double wall = Stopwatch.GetElapsedTime(ticks0).TotalMilliseconds;
                long delta = GC.GetAllocatedBytesForCurrentThread() - a0;
                if (delta != 0 && allocatingFrames++ == 0) firstAllocation = delta;
                if (delta != 0 && watch != null) Console.WriteLine("allocated " + delta + " bytes in frame " + Time.FrameCount);
                allocated += delta;
                measured++;
                // The first frame of a block follows the floor's frames: its share before the swap is not all the scene's.
                if (f == 0) continue;
                sceneCpu.Add(cpu.FrameMs);
                sceneWall.Add(wall);
            }
            sceneAll.Add((ThreadCpu.ProcessNow() - all0) / 1e6 / frames);
            sceneCalls = window.DrawCalls;
            sceneImageQuads = window.Renderer.ImageQuads;
            sceneGlyphQuads = window.Renderer.GlyphQuads;
            // The floor replays the scene's frame as it stands now, the whole block on the window thread.
            floor.RunBlock(frames);
            bareAll.Add(floor.ProcessCpuMs / frames);
            for (int f = 1; f < frames; f++) { bareCpu.Add(floor.CpuMs[f]); bareWall.Add(floor.WallMs[f]); }
        }
        window.FrameObserver = null;
        if (watch != null) { watch.Enabled = false; watch.Print(); }
        window.Invoke(floor.Dispose);

        var inv = CultureInfo.InvariantCulture;
        double perFrame = allocated / (double)measured;
        double cpuScene = Median(sceneCpu), cpuBare = Median(bareCpu);
        Console.WriteLine(string.Format(inv, "scene {0}: {1}", scene.Name, scene.Description));
        Console.WriteLine(string.Format(inv, "scene: {0} image quads, {1} glyph quads, {2} draw calls a frame; floor: {3} quads and {4} glyphs by plain Raylib calls, {5} textures",
            sceneImageQuads, sceneGlyphQuads, sceneCalls, floor.QuadCount, floor.GlyphCount, floor.TextureCount));
        Console.WriteLine(string.Format(inv, "before-swap cpu, scene (update, walk, GL submission): median {0:0.000} ms, p95 {1:0.000} ms",
            cpuScene, Percentile(sceneCpu, 0.95)));
        Console.WriteLine(string.Format(inv, "before-swap cpu, bare Raylib floor:            median {0:0.000} ms, p95 {1:0.000} ms", cpuBare, Percentile(bareCpu, 0.95)));
        Console.WriteLine(string.Format(inv, "scene frame wall time (update + render + present): median {0:0.000} ms, p95 {1:0.000} ms", Median(sceneWall), Percentile(sceneWall, 0.95)));
        Console.WriteLine(string.Format(inv, "bare Raylib frame wall time:                       median {0:0.000} ms, p95 {1:0.000} ms", Median(bareWall), Percentile(bareWall, 0.95)));
        double allScene = Median(sceneAll), allBare = Median(bareAll);
        Console.WriteLine(string.Format(inv, "whole-frame cpu, all threads, scene: median {0:0.000} ms a frame (blocks {1:0.000}-{2:0.000})", allScene, sceneAll.Min(), sceneAll.Max()));
        Console.WriteLine(string.Format(inv, "whole-frame cpu, all threads, floor: median {0:0.000} ms a frame (blocks {1:0.000}-{2:0.000})", allBare, bareAll.Min(), bareAll.Max()));
        Console.WriteLine(string.Format(inv, "frames that allocated: {0} of {1} (first: {2} bytes)", allocatingFrames, measured, firstAllocation));
        Console.WriteLine(string.Format(inv, "start-up to first frame: {0:0.000} s", window.StartupSeconds));
        Console.WriteLine(string.Format(inv, "before-swap cpu ratio: {0:0.00}", cpuScene / cpuBare));
        Console.WriteLine(string.Format(inv, "all-thread cpu ratio: {0:0.00}", allScene / allBare));
        Console.WriteLine(string.Format(inv, "frame cost ratio: {0:0.00}", Median(sceneWall) / Median(bareWall)));
        Console.WriteLine(string.Format(inv, "allocated bytes per frame: {0}", perFrame == Math.Floor(perFrame) ? perFrame.ToString("0", inv) : perFrame.ToString("0.###", inv)));
        return 0;
    }

    /// <summary>
    /// The scene at rest against the floor drawing its very frame, both paced at the game's frame rate: blocks of
    /// <paramref name="seconds"/> in turn, each side's CPU of every thread per second of wall time (percent of a core).
    /// </summary>
    private static int MeasureIdle(GameHost host, RaylibWindow window, IBenchScene scene, int blocks, double seconds)
    {
        int fps = Math.Max(1, Time.TargetFrameRate);
        for (int i = 0; i < fps; i++) host.Frame();
        var floor = new BareFloor(window, host.Runtime) { PacedFps = fps };
        int frames = Math.Max(2, (int)Math.Round(seconds * fps));
        floor.RunBlock(fps);
        var sceneCpu = new List<double>(blocks);
        var bareCpu = new List<double>(blocks);
        var sceneRate = new List<double>(blocks);
        var bareRate = new List<double>(blocks);
        for (int b = 0; b < blocks; b++)
        {
            long c0 = ThreadCpu.ProcessNow();
            long t0 = Stopwatch.GetTimestamp();
            for (int f = 0; f < frames; f++) host.Frame();
            double wall = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            sceneCpu.Add((ThreadCpu.ProcessNow() - c0) / 1e6 / wall * 100);
            sceneRate.Add(frames / wall * 1000);
            floor.RunBlock(frames);
            bareCpu.Add(floor.ProcessCpuMs / floor.BlockWallMs * 100);
            bareRate.Add(frames / floor.BlockWallMs * 1000);
        }
        window.Invoke(floor.Dispose);
        var inv = CultureInfo.InvariantCulture;
        var files = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var seg in window.Renderer.Batch.Segments)
            if (window.Textures.FindById(seg.Texture)?.File is { } file) files.Add(Path.GetRelativePath(Assets.Root, file));
        Console.WriteLine(string.Format(inv, "scene {0}: {1}", scene.Name, scene.Description));
        Console.WriteLine("textures drawn: " + string.Join(" ", files) + " (and the glyph atlas)");
        Console.WriteLine(string.Format(inv, "at rest, all threads, scene: median {0:0} % of a core (blocks {1:0}-{2:0}) at {3:0.0} frames a second, {4:0.00} ms a frame",
            Median(sceneCpu), sceneCpu.Min(), sceneCpu.Max(), Median(sceneRate), Median(sceneCpu) * 10 / Median(sceneRate)));
        Console.WriteLine(string.Format(inv, "at rest, all threads, floor: median {0:0} % of a core (blocks {1:0}-{2:0}) at {3:0.0} frames a second, {4:0.00} ms a frame",
            Median(bareCpu), bareCpu.Min(), bareCpu.Max(), Median(bareRate), Median(bareCpu) * 10 / Median(bareRate)));
        // Held against the floor per second; per frame too, since a loaded machine may keep one side below the rate.
        Console.WriteLine(string.Format(inv, "idle cpu ratio: {0:0.00} (a frame: {1:0.00})", Median(sceneCpu) / Median(bareCpu),
            Median(sceneCpu) / Median(sceneRate) / (Median(bareCpu) / Median(bareRate))));
        return 0;
    }

    private static void Profile(GameHost host, RaylibWindow window)
    {
        const int n = 300;
        var rt = host.Runtime;
        double upd = 0, build = 0, present = 0, buildCpu = 0;
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rt.RunFrame(1 / 60f, default, null);
            long t1 = Stopwatch.GetTimestamp();
            window.Invoke(() =>
            {
                long c0 = ThreadCpu.Now();
                window.Renderer.Build(rt);
                buildCpu += (ThreadCpu.Now() - c0) / 1e6;
            });
            long t2 = Stopwatch.GetTimestamp();
            window.Present();
            long t3 = Stopwatch.GetTimestamp();
            upd += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            build += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            present += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
        }
        long u0 = ThreadCpu.Now();
        for (int i = 0; i < n; i++) rt.RunFrame(1 / 60f, default, null);
        double updCpu = (ThreadCpu.Now() - u0) / 1e6 / n;
        rt.TrackHover = false;
        u0 = ThreadCpu.Now();
        for (int i = 0; i < n; i++) rt.RunFrame(1 / 60f, default, null);
        double updNoHover = (ThreadCpu.Now() - u0) / 1e6 / n;
        rt.TrackHover = true;
        // The walk alone, many times over in one go on the window thread (steadier than frame by frame).
        double walkCpu = 0;
        window.Invoke(() =>
        {
            long c0 = ThreadCpu.Now();
            for (int i = 0; i < 2000; i++) window.Renderer.Build(rt);
            walkCpu = (ThreadCpu.Now() - c0) / 1e6 / 2000;
        });
        double full = 0;
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            full += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Console.WriteLine($"walk alone {walkCpu * 1000:0.0} us, update game cpu {updCpu * 1000:0.0} us ({updNoHover * 1000:0.0} us without the hover)");
        Console.WriteLine($"profile: update {upd / n:0.000} ms, build {build / n:0.000} ms (cpu {buildCpu / n:0.000} ms), empty present {present / n:0.000} ms, full frame {full / n:0.000} ms");
    }

    /// <summary>Counts what the walk visits.</summary>
    private sealed class Counter : IUiVisitor
    {
        public int Objects, Components, Images, Texts, Empty;
        public bool Visit(SceneObject obj, in System.Numerics.Matrix3x2 world, float alpha, in RectF clip, bool hasClip)
        {
            Objects++;
            var c = obj.ComponentSpan;
            Components += c.Length;
            if (c.Length == 0) Empty++;
            foreach (var x in c) { if (x is MiniGameHub.Engine.Image) Images++; if (x is MiniGameHub.Engine.Text) Texts++; }
            return true;
        }
    }

    private static double Median(List<double> v) => Percentile(v, 0.5);

    private static double Percentile(List<double> v, double p)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.ToArray();
        Array.Sort(s);
        return s[Math.Clamp((int)(p * (s.Length - 1) + 0.5), 0, s.Length - 1)];
    }
}

/// <summary>
/// The thread CPU clock at the edges of each buffer swap: a frame's CPU before its swap is the time from the end of
/// the last swap (and the window events handled with it) to the start of this one, on the window thread, where the
/// game's frames run whole (update, walk, GL submission) with nothing handed to another thread.
/// </summary>
internal sealed class FrameCpu : IFrameObserver
{
    private long before, after, lastAfter;

    public double FrameMs => (before - lastAfter) / 1e6;

    public void BeforeSwap() => before = ThreadCpu.Now();

    public void AfterSwap()
    {
        lastAfter = after;
        after = ThreadCpu.Now();
    }
}

/// <summary>
/// The floor: the scene's current frame (the renderer's batch of the scene as it stands, built afresh for every block
/// in drawing order) drawn the plain Raylib way on the window thread alone: every sprite quad through rlgl's immediate quads with its texture, corners,
/// texture coordinates and tint (what DrawTexturePro does), every glyph as a DrawTextCodepoint of a Raylib font at its
/// place and size (outline passes are the game's own work and are not replayed), clips as scissor modes. A masked quad
/// (an erase mask's cover) is drawn as a plain Raylib app draws a scratch layer: in a shader mode whose shader
/// multiplies the cover's alpha by the game's coverage texture, given as a shader texture with the cover's texture
/// rectangle as a uniform. Keeping the coverage up to date is the game's own work and is not replayed.
/// </summary>
internal sealed unsafe class BareFloor : IDisposable
{
    private readonly RaylibWindow window;
    private readonly Runtime runtime;
    private readonly Font font;
    private readonly bool ownFont;
    private readonly Action block;
    private int blockFrames;
    private Shader maskShader;
    private int maskLocation = -1, rectLocation = -1;

    private const string MaskFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D texture1;
uniform vec4 colDiffuse;
uniform vec4 coverRect;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec2 across = (fragTexCoord - coverRect.xy) / (coverRect.zw - coverRect.xy);
    finalColor = vec4(c.rgb, c.a * texture(texture1, across).r);
}";

    public double[] CpuMs = Array.Empty<double>();
    public double[] WallMs = Array.Empty<double>();
    /// <summary>CPU time of every thread of the process over the last block's frames, and the block's wall time.</summary>
    public double ProcessCpuMs { get; private set; }
    public double BlockWallMs { get; private set; }
    /// <summary>Frames a second the floor is paced to (Raylib's own cap); 0 runs it unpaced.</summary>
    public int PacedFps { get; init; }
    public int QuadCount { get; private set; }
    public int GlyphCount { get; private set; }
    public int TextureCount { get; private set; }

    public BareFloor(RaylibWindow window, Runtime runtime)
    {
        this.window = window;
        this.runtime = runtime;
        block = Block;
        var fontFile = Path.Combine(Assets.Root, "Fonts", "Fredoka-Bold.ttf");
        ownFont = File.Exists(fontFile);
        Font f = default;
        window.Invoke(() =>
        {
            f = ownFont ? Raylib.LoadFontEx(fontFile, 64, null, 0) : Raylib.GetFontDefault();
            maskShader = Raylib.LoadShaderFromMemory(null, MaskFragment);
            maskLocation = Raylib.GetShaderLocation(maskShader, "texture1");
            rectLocation = Raylib.GetShaderLocation(maskShader, "coverRect");
        });
        font = f;
    }

    public void RunBlock(int frames)
    {
        blockFrames = frames;
        if (CpuMs.Length < frames) { CpuMs = new double[frames]; WallMs = new double[frames]; }
        window.Invoke(block);
        var distinct = new HashSet<uint>();
        foreach (var seg in window.Renderer.Batch.Segments) if (seg.QuadCount > 0) distinct.Add(seg.Texture);
        TextureCount = distinct.Count;
    }

    private void Block()
    {
        // The scene's frame as it stands, in its drawing order: a plain Raylib app draws its picture in that order
        // (Raylib's own batch joins neighbours of one texture); joining runs across the order is the game's doing.
        var renderer = window.Renderer;
        renderer.MergeRuns = false;
        renderer.Build(runtime);
        renderer.MergeRuns = true;
        // The game's window asks Raylib for its own rate each frame it changes; at rest both ask for the game's.
        if (PacedFps > 0) Raylib.SetTargetFPS(PacedFps);
        long all0 = ThreadCpu.ProcessNow();
        long lastAfter = ThreadCpu.Now();
        long lastTicks = Stopwatch.GetTimestamp();
        long blockStart = lastTicks;
        for (int f = 0; f < blockFrames; f++)
        {
            Frame();
            // Raylib submits its batched quads to GL when the frame ends: that submission is before-swap work too.
            Rlgl.DrawRenderBatchActive();
            long before = ThreadCpu.Now();
            Raylib.EndDrawing();
            long after = ThreadCpu.Now();
            long ticks = Stopwatch.GetTimestamp();
            CpuMs[f] = (before - lastAfter) / 1e6;
            WallMs[f] = Stopwatch.GetElapsedTime(lastTicks, ticks).TotalMilliseconds;
            lastAfter = after;
            lastTicks = ticks;
        }
        ProcessCpuMs = (ThreadCpu.ProcessNow() - all0) / 1e6;
        BlockWallMs = Stopwatch.GetElapsedTime(blockStart).TotalMilliseconds;
    }

    private void Frame()
    {
        Raylib.GetMousePosition();
        Raylib.WindowShouldClose();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(11, 4, 24, 255));
        float h = Screen.Height;
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Screen.Width, Screen.Height);
        float scale = box.Scale, ox = box.X, oy = box.Y;
        var batch = window.Renderer.Batch;
        var verts = batch.Vertices;
        var segments = batch.Segments;
        int quads = 0, glyphs = 0;
        bool scissor = false;
        for (int s = 0; s < segments.Length; s++)
        {
            ref readonly var seg = ref segments[s];
            if (seg.QuadCount == 0) continue;
            if (seg.Clip)
            {
                var c = seg.ClipRect;
                if (scissor) Raylib.EndScissorMode();
                Raylib.BeginScissorMode((int)(ox + c.X * scale), (int)(oy + (h - c.YMax) * scale), (int)MathF.Ceiling(c.Width * scale), (int)MathF.Ceiling(c.Height * scale));
                scissor = true;
            }
            else if (scissor) { Raylib.EndScissorMode(); scissor = false; }
            for (int at = seg.FirstQuad; at < seg.FirstQuad + seg.QuadCount; at++)
            {
                int q = batch.QuadAt(at);
                ref readonly var v0 = ref verts[4 * q];
                if (v0.Mode == (float)QuadMode.Sdf)
                {
                    if (v0.Edge > 0) continue;
                    ref readonly var top = ref verts[4 * q + 1];
                    float size = (top.Position.Y - v0.Position.Y) * scale;
                    Raylib.DrawTextCodepoint(font, '0' + glyphs % 10, new Vector2(ox + v0.Position.X * scale, oy + (h - top.Position.Y) * scale), size, Tint(v0.Color));
                    glyphs++;
                    continue;
                }
                ref readonly var v1 = ref verts[4 * q + 1];
                ref readonly var v2 = ref verts[4 * q + 2];
                ref readonly var v3 = ref verts[4 * q + 3];
                bool masked = seg.Mask != 0 && v0.Mode == (float)QuadMode.Masked && maskLocation >= 0;
                if (masked)
                {
                    // The cover's texture rectangle, its lower-left corner first (where the coverage starts).
                    var rect = new Vector4(v0.Uv.X, v0.Uv.Y, v2.Uv.X, v2.Uv.Y);
                    Raylib.BeginShaderMode(maskShader);
                    Raylib.SetShaderValue(maskShader, rectLocation, rect, ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValueTexture(maskShader, maskLocation, new Texture2D { Id = seg.Mask, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale });
                }
                Rlgl.SetTexture(seg.Texture);
                Rlgl.Begin(DrawMode.Quads);
                uint col = v0.Color;
                Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
                Rlgl.Normal3f(0, 0, 1);
                // Raylib's quads go top-left, bottom-left, bottom-right, top-right on a y-down screen.
                Rlgl.TexCoord2f(v1.Uv.X, v1.Uv.Y); Rlgl.Vertex2f(ox + v1.Position.X * scale, oy + (h - v1.Position.Y) * scale);
                Rlgl.TexCoord2f(v0.Uv.X, v0.Uv.Y); Rlgl.Vertex2f(ox + v0.Position.X * scale, oy + (h - v0.Position.Y) * scale);
                Rlgl.TexCoord2f(v3.Uv.X, v3.Uv.Y); Rlgl.Vertex2f(ox + v3.Position.X * scale, oy + (h - v3.Position.Y) * scale);
                Rlgl.TexCoord2f(v2.Uv.X, v2.Uv.Y); Rlgl.Vertex2f(ox + v2.Position.X * scale, oy + (h - v2.Position.Y) * scale);
                Rlgl.End();
                Rlgl.SetTexture(0);
                if (masked) Raylib.EndShaderMode();
                quads++;
            }
        }
        if (scissor) Raylib.EndScissorMode();
        QuadCount = quads;
        GlyphCount = glyphs;
    }

    private static RlColor Tint(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    public void Dispose()
    {
        if (ownFont) Raylib.UnloadFont(font);
        if (maskShader.Id != 0) Raylib.UnloadShader(maskShader);
    }
}
