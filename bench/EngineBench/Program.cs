using System.Collections;
using System.Diagnostics;
using System.Numerics;
using MiniGameHub.Engine;

namespace MiniGameHub.Bench;

/// <summary>
/// Headless engine figures: the cost of a frame of a 500-object UI scene with 50 routines, and the preference store's
/// main-thread costs. Run in Release: <c>dotnet run -c Release --project bench/EngineBench</c>. Exits 1 when a bar is
/// missed. Options: <c>--frames N</c> (measured frames, default 20000), <c>--walk</c> (also time a frame that walks
/// the UI the way a renderer does and ray-casts once).
/// </summary>
public static class Program
{
    private const double FrameBarMs = 0.2;
    private const double SaveBarUs = 2;
    private const double SnapshotBarUs = 50;

    public static int Main(string[] args)
    {
        int frames = 20_000;
        bool walk = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0) frames = n;
            else if (args[i] == "--walk") walk = true;
            else { Console.Error.WriteLine("usage: EngineBench [--frames N] [--walk]"); return 2; }
        }
        Log.ConsoleEnabled = false;
#if DEBUG
        Console.WriteLine("warning: a Debug build; run with -c Release for figures worth recording");
#endif
        Console.WriteLine($"EngineBench on {Environment.ProcessorCount} cores, .NET {Environment.Version}");
        bool ok = true;
        ok &= FrameBench(frames, walk);
        ok &= PrefsBench();
        Console.WriteLine(ok ? "all bars met" : "a bar was missed");
        return ok ? 0 : 1;
    }

    // ---- frames ---------------------------------------------------------------------------------

    /// <summary>Yields frames forever, touching a counter each time, like a panel's waiting loop.</summary>
    private sealed class Looper : Component
    {
        public long Ticks;

        public IEnumerator Loop()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        protected override void OnCreate() => StartRoutine("Loop", Loop());
    }

    /// <summary>10 canvases of 5 groups, each group holding 5 images and 5 texts: 500 graphics, 560 objects in all.</summary>
    private static List<Looper> BuildScene()
    {
        var loopers = new List<Looper>();
        for (int c = 0; c < 10; c++)
        {
            var canvas = new SceneObject("Canvas" + c);
            canvas.AddComponent<Canvas>().SortingOrder = c;
            for (int g = 0; g < 5; g++)
            {
                var group = new SceneObject("Group" + g, canvas);
                group.Rect.Stretch(10 * g, 10 * g, 10 * g, 10 * g);
                var cg = group.AddComponent<CanvasGroup>();
                cg.Alpha = 0.5f + 0.1f * g;
                for (int k = 0; k < 5; k++)
                {
                    var img = new SceneObject("img_" + k, group);
                    img.Rect.Place(0.1f * k + 0.05f, 0.5f, 80, 80);
                    img.AddComponent<Image>().Color = Color.FromBytes(255, 200, 80);
                    var txt = new SceneObject("text_" + k, group);
                    txt.Rect.Place(0.1f * k + 0.05f, 0.4f, 160, 60);
                    txt.AddComponent<Text>().Value = "<color=#FF780E>" + (k * 1000) + "</color> coins";
                }
                loopers.Add(group.AddComponent<Looper>());
            }
        }
        return loopers;
    }

    private sealed class CountingVisitor : IUiVisitor
    {
        public int Visited;
        public bool Visit(SceneObject obj, in Matrix3x2 world, float alpha, in RectF clip, bool hasClip)
        {
            Visited++;
            return alpha > 0;
        }
    }

    private static bool FrameBench(int frames, bool walk)
    {
        var options = new HostOptions { Headless = true, Fast = true, Seed = 1, Clock = new DateTime(2026, 1, 1, 12, 0, 0) };
        using var host = new GameHost(options, new HeadlessBackend(), openDataFolder: false);
        // The window's bug-report history observes every frame (and copies the saved values once a minute) as a player's would.
        host.Reporter = new BugReporter(host, new SessionHistory());
        var loopers = BuildScene();
        int routines = host.Runtime.Scheduler.ActiveCount;
        int graphics = 0, objects = 0;
        foreach (var r in host.Runtime.Roots) Count(r, ref objects, ref graphics);

        var visitor = new CountingVisitor();
        void Step()
        {
            host.Frame();
            if (walk)
            {
                host.Runtime.Events.Walk(visitor);
                host.Runtime.Events.RaycastAll(new Vector2(540, 960));
            }
        }

        for (int i = 0; i < 5_000; i++) Step();        // warm-up: first-frame steps, tiering
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        int gcBefore = GC.CollectionCount(0);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) Step();
        long t1 = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;
        process.Refresh();
        var cpuAfter = process.TotalProcessorTime;

        double wallMs = (t1 - t0) * 1000.0 / Stopwatch.Frequency / frames;
        double cpuMs = (cpuAfter - cpuBefore).TotalMilliseconds / frames;
        double bytesPerFrame = allocated / (double)frames;
        long ticks = loopers.Sum(l => l.Ticks);

        Console.WriteLine($"frame: {objects} objects, {graphics} graphics, {routines} routines{(walk ? ", with a UI walk and a ray-cast" : "")}");
        Console.WriteLine($"  wall time per frame   {wallMs * 1000:F2} µs");
        Console.WriteLine($"  CPU time per frame    {cpuMs * 1000:F2} µs   (bar < {FrameBarMs * 1000:F0} µs)");
        Console.WriteLine($"  allocated per frame   {bytesPerFrame:F2} B    (bar 0; {allocated} B over {frames} frames, {gcs} gen-0 collections)");
        if (ticks < (long)routines * frames) Console.WriteLine($"  error: the routines ran {ticks} times, fewer than expected");
        return Math.Max(cpuMs, wallMs) < FrameBarMs && allocated == 0 && ticks >= (long)routines * frames;
    }

    private static void Count(SceneObject o, ref int objects, ref int graphics)
    {
        objects++;
        if (o.GetComponent<Graphic>() != null) graphics++;
        foreach (var c in o.Children) Count(c, ref objects, ref graphics);
    }

    // ---- preference store ---------------------------------------------------------------------------

    private static bool PrefsBench()
    {
        var dir = Directory.CreateTempSubdirectory("mgh-bench-").FullName;
        try
        {
            using var store = PreferenceStore.Open(Path.Combine(dir, PreferenceStore.FileName));
            Prefs.Store = store;
            const int keys = 150;
            for (int i = 0; i < keys; i++)
            {
                switch (i % 3)
                {
                    case 0: store.SetInt("MG_Int_" + i, i * 7); break;
                    case 1: store.SetFloat("MG_Float_" + i, i * 0.25f); break;
                    default: store.SetString("MG_String_" + i, "2026-01-01 12:00:" + (i % 60).ToString("00")); break;
                }
            }
            store.Save();
            store.EndFrame();
            store.Flush();

            // Save on the main thread: only marks the store.
            const int saves = 10_000_000;
            for (int i = 0; i < 100_000; i++) Prefs.Save();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long s0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < saves; i++) Prefs.Save();
            long s1 = Stopwatch.GetTimestamp();
            long saveAlloc = GC.GetAllocatedBytesForCurrentThread() - a0;
            double saveUs = (s1 - s0) * 1e6 / Stopwatch.Frequency / saves;
            store.EndFrame();   // nothing changed: no snapshot
            long snapshotsBefore = store.SnapshotsTaken;

            // A changed frame: one value changes, Save, then the end-of-frame snapshot (the writer works meanwhile).
            const int changed = 3_000;
            var samples = new double[changed];
            long allocSnap = 0;
            for (int i = 0; i < changed + 200; i++)
            {
                store.SetInt("MG_Int_0", i);
                store.Save();
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long e0 = Stopwatch.GetTimestamp();
                store.EndFrame();
                long e1 = Stopwatch.GetTimestamp();
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                if (i >= 200)
                {
                    samples[i - 200] = (e1 - e0) * 1e6 / Stopwatch.Frequency;
                    allocSnap += b1 - b0;
                }
                // About a frame's worth of other work, so the writer keeps up as it would in the game.
                SpinFor(200);
            }
            store.Flush();
            long snapshots = store.SnapshotsTaken - snapshotsBefore;
            Array.Sort(samples);
            double mean = samples.Average(), p50 = samples[changed / 2], p99 = samples[(int)(changed * 0.99)], max = samples[^1];

            Console.WriteLine($"preferences: {keys} keys, file {new FileInfo(store.FilePath!).Length} B");
            Console.WriteLine($"  Save()                {saveUs * 1000:F2} ns   (bar < {SaveBarUs} µs; {saveAlloc} B allocated over {saves} calls)");
            Console.WriteLine($"  changed-frame EndFrame mean {mean:F2} µs, median {p50:F2} µs, p99 {p99:F2} µs, max {max:F2} µs   (bar < {SnapshotBarUs} µs)");
            Console.WriteLine($"  snapshots taken       {snapshots} for {changed + 200} changed frames; {allocSnap / (double)changed:F1} B allocated per snapshot");
            Console.WriteLine($"  writes completed      {store.WritesCompleted} (coalesced)");
            Prefs.Store = PreferenceStore.InMemory();
            return saveUs < SaveBarUs && p99 < SnapshotBarUs;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void SpinFor(int microseconds)
    {
        long until = Stopwatch.GetTimestamp() + microseconds * Stopwatch.Frequency / 1_000_000;
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }
}
