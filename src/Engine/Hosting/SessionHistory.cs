using System.Globalization;
using System.Text;

namespace MiniGameHub.Engine;

/// <summary>One frame as the host ran it: its duration, the local date-time it saw, the pointer and the keys.</summary>
public struct FrameInput
{
    public float Dt;
    /// <summary>The local date-time during the frame (<see cref="Clock.Now"/>), in ticks.</summary>
    public long ClockTicks;
    public PointerSample Pointer;
    public KeySample Keys;
    /// <summary>The application was paused during the frame (the window minimised or out of focus).</summary>
    public bool Paused;
}

/// <summary>
/// The last minutes of a session, kept in memory for a bug report: every frame's input, duration and date-time in a
/// ring allocated once (observing a frame allocates nothing), and the saved values at the session's start and then
/// once a minute (<see cref="CheckpointSeconds"/>), copied into recycled copies. A report covers at least the last <see cref="WindowSeconds"/>,
/// from the newest of those moments that is that old (from the start while the session is younger), so it starts
/// from saved values as they were then. A report that starts at the session's start replays exactly; one that starts
/// later starts a fresh game on the saved values of that moment, so what the scene held then (a pop on screen, a
/// routine under way) is not there.
/// </summary>
public sealed class SessionHistory
{
    public const double WindowSeconds = 600;
    public const double CheckpointSeconds = 60;
    /// <summary>Frames the ring holds: 11 minutes at 144 frames a second. Faster frames shorten the window.</summary>
    public const int DefaultCapacity = 11 * 60 * 144;

    private readonly FrameInput[] ring;
    private readonly string?[] pressNames;
    private bool lastHeld;
    private double seconds;

    /// <summary>A copy of the saved values before a frame, refilled in place when its slot comes round again.</summary>
    private sealed class Copy
    {
        public long Frame;
        public double Seconds;
        public readonly PreferenceStore.EntriesCopy Prefs = new();
    }

    // The copies in a ring, oldest first from `first`: a window's worth and two more, so taking one allocates nothing.
    private readonly Copy[] copies = Enumerable.Range(0, (int)(WindowSeconds / CheckpointSeconds) + 2).Select(_ => new Copy()).ToArray();
    private int first, count;

    private Copy CopyAt(int i) => copies[(first + i) % copies.Length];

    /// <summary>The saved values before a frame, and when that was.</summary>
    public sealed record Checkpoint(long Frame, double Seconds, IReadOnlyList<KeyValuePair<string, object>> Prefs);

    /// <summary>Starts the history: the saved values in force now are its first copy.</summary>
    public SessionHistory(int capacity = DefaultCapacity)
    {
        ring = new FrameInput[Math.Max(2, capacity)];
        pressNames = new string?[ring.Length];
        TakeCopy();
    }

    private void TakeCopy()
    {
        if (count == copies.Length) { first = (first + 1) % copies.Length; count--; }
        var c = CopyAt(count++);
        c.Frame = Frames;
        c.Seconds = seconds;
        Prefs.Store.CopyTo(c.Prefs);
    }

    /// <summary>Frames observed since the start.</summary>
    public long Frames { get; private set; }

    /// <summary>Takes one frame, before it runs.</summary>
    public void Observe(in PointerSample pointer, in KeySample keys, float dt, DateTime clock, bool paused = false)
    {
        // Once a minute, and before the ring would write over the newest copy's first frame.
        var newest = CopyAt(count - 1);
        if (seconds - newest.Seconds >= CheckpointSeconds || Frames - newest.Frame >= ring.Length - 1)
        {
            TakeCopy();
            // Copies older than the newest one a window old, or than the ring's frames, are never a report's start again.
            while (count > 1 && (CopyAt(1).Seconds <= seconds - WindowSeconds || CopyAt(1).Frame < Frames - ring.Length))
            {
                first = (first + 1) % copies.Length;
                count--;
            }
        }
        long slot = Frames % ring.Length;
        // A press is named once, as it starts (the only moment the observation allocates).
        pressNames[slot] = (pointer.Held || pointer.Clicked) && !lastHeld ? SessionRecorder.Target(pointer.Position) : null;
        lastHeld = pointer.Held;
        ref var f = ref ring[slot];
        f.Dt = dt;
        f.ClockTicks = clock.Ticks;
        f.Pointer = pointer;
        f.Keys = keys;
        f.Paused = paused;
        Frames++;
        seconds += dt;
    }

    /// <summary>What a report covers: where it starts, its frames and the names of what each press reached.</summary>
    public sealed record Window(Checkpoint Start, FrameInput[] Frames, string?[] PressNames);

    /// <summary>The window a report covers now, copied.</summary>
    public Window Capture()
    {
        long oldest = Math.Max(0, Frames - ring.Length);
        // The oldest copy whose frames the ring still holds, or the newest one at least a window old.
        Copy? chosen = null;
        for (int i = 0; i < count; i++)
        {
            var c = CopyAt(i);
            if (c.Frame < oldest) continue;
            if (chosen != null && c.Seconds > seconds - WindowSeconds) break;
            chosen = c;
        }
        chosen ??= CopyAt(count - 1);
        var start = new Checkpoint(chosen.Frame, chosen.Seconds, chosen.Prefs.ToList());
        var frames = new FrameInput[Frames - start.Frame];
        var names = new string?[frames.Length];
        for (long i = start.Frame; i < Frames; i++)
        {
            frames[i - start.Frame] = ring[i % ring.Length];
            names[i - start.Frame] = pressNames[i % ring.Length];
        }
        return new Window(start, frames, names);
    }

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The frames as a QA script that plays them frame for frame: <c>frames N</c> for frames without a change, and one
    /// command for each frame that brings one (<c>press</c>, <c>move</c> and <c>release</c> at the exact canvas point,
    /// <c>click</c> for a press and release within a frame, <c>scroll</c>, <c>key</c>), each press preceded by a comment
    /// naming what it reached (by the name a <c>tap</c> would take) when it reached something. A key in a frame that also brings a pointer
    /// change is played one frame later. It opens with <c>clock set</c> for the first frame's date-time, so that it
    /// also replays, close to the session, on a steady frame time without the frames' own times.
    /// </summary>
    public static string Script(IReadOnlyList<FrameInput> frames, IReadOnlyList<string?> pressNames, string header)
    {
        var sb = new StringBuilder();
        foreach (var line in header.Split('\n')) sb.Append("# ").Append(line).Append('\n');
        if (frames.Count > 0)
        {
            // The headless clock moves by a frame's time before the frame, so it starts one frame earlier.
            var first = new DateTime(frames[0].ClockTicks) - TimeSpan.FromSeconds(frames[0].Dt);
            foreach (var line in SessionRecorder.ClockLines(first)) sb.Append(line).Append('\n');
        }
        bool held = false;
        System.Numerics.Vector2 at = default;
        int idle = 0;
        void Flush()
        {
            if (idle > 0) sb.Append("frames ").Append(idle.ToString(Inv)).Append('\n');
            idle = 0;
        }
        void Command(string cmd, System.Numerics.Vector2 p, string? extra = null)
        {
            Flush();
            sb.Append(cmd).Append(' ').Append(X(p)).Append(' ').Append(Y(p));
            if (extra != null) sb.Append(' ').Append(extra);
            sb.Append('\n');
        }
        for (int i = 0; i < frames.Count; i++)
        {
            var p = frames[i].Pointer;
            bool change = true;
            if (!held && p.Held || !held && p.Clicked)
            {
                Flush();
                var name = i < pressNames.Count ? pressNames[i] : null;
                sb.Append(name != null ? "# tap " + name : "# on nothing").Append('\n');
                Command(p.Held ? "press" : "click", p.Position);
            }
            else if (held && p.Held && p.Position != at) Command("move", p.Position);
            else if (held && !p.Held) Command("release", p.Position);
            else if (!held && p.Scroll != 0) Command("scroll", p.Position, p.Scroll.ToString("R", Inv));
            else change = false;
            held = p.Held;
            at = p.Position;

            var keys = frames[i].Keys;
            for (var k = Key.Escape; k <= KeySample.LastKey; k++)
            {
                if (!keys.Has(k)) continue;
                Flush();
                sb.Append("key ").Append(keys.Name(k)).Append('\n');
                if (change) idle--;   // played a frame later, so one frame fewer waits after it
                change = true;
            }
            if (!change) idle++;
        }
        if (idle > 0) Flush();
        return sb.ToString();
    }

    // Canvas points as QA scripts take them (y down from the top), exactly: the runner turns them back in doubles.
    private static string X(System.Numerics.Vector2 p) => ((double)p.X).ToString("R", Inv);
    private static string Y(System.Numerics.Vector2 p) => (Screen.Height - (double)p.Y).ToString("R", Inv);

    /// <summary>The frames' durations, date-times and pauses, one frame a line ("dt ticks paused"), as the replay reads them back.</summary>
    public static string Track(IReadOnlyList<FrameInput> frames)
    {
        var sb = new StringBuilder("# seconds of the frame, the local date-time during it in ticks, 1 while the application was paused\n");
        foreach (var f in frames)
            sb.Append(f.Dt.ToString("R", Inv)).Append(' ').Append(f.ClockTicks.ToString(Inv)).Append(f.Paused ? " 1" : " 0").Append('\n');
        return sb.ToString();
    }

    /// <summary>Reads <see cref="Track"/>'s text; null and a reason when a line is not one.</summary>
    public static FrameInput[]? ReadTrack(string text, out string? error)
    {
        error = null;
        var list = new List<FrameInput>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(' ');
            if (parts.Length != 3 || !float.TryParse(parts[0], NumberStyles.Float, Inv, out float dt) || !float.IsFinite(dt) || dt <= 0 || dt > 60
                || !long.TryParse(parts[1], NumberStyles.None, Inv, out long ticks) || ticks > DateTime.MaxValue.Ticks || parts[2] is not ("0" or "1"))
            {
                error = "line " + (i + 1).ToString(Inv) + " is not \"SECONDS TICKS 0|1\": " + line;
                return null;
            }
            list.Add(new FrameInput { Dt = dt, ClockTicks = ticks, Paused = parts[2] == "1" });
        }
        return list.ToArray();
    }
}
