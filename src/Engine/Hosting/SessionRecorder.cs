using System.Globalization;
using System.Numerics;
using System.Text;
using System.Threading.Channels;

namespace MiniGameHub.Engine;

/// <summary>
/// Writes what the player does as a QA script (<c>--record FILE</c>), so that a session played by hand replays
/// headless with <c>--script FILE --seed S</c>. The host shows it every frame's pointer and keys before the frame runs:
/// a press and release that stays within the drag threshold becomes <c>tap NAME</c> (the object the press reached, by
/// the shortest name or path that finds it again), a press that moves becomes <c>drag x0 y0 x1 y1 N</c> in canvas
/// points, a press on nothing <c>press</c> and <c>release</c>, a key <c>key NAME</c>; between them <c>wait S</c> keeps
/// each action at its time on the replay's frame clock. The script opens with the seed and <c>clock</c> lines for
/// the local date-time of the first frame. Lines are written on a thread of their own, never on the frame.
/// </summary>
public sealed class SessionRecorder : IDisposable
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly Channel<string> lines = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writer;
    private readonly int seed;
    private readonly float frameTime;
    private readonly string resolution;
    private bool started, disposed;
    // The file, when the recorder made it rather than found it: a run that records nothing removes it again.
    private readonly string? createdFile;

    // Time on the recording's clock at the start of the frame being observed, and on the replay's (whole frames).
    private double now;
    private long replayFrames;

    // The press under way.
    private bool held;
    private double pressAt;
    private Vector2 pressPos, lastPos;
    private float farthest;
    private int heldFrames;
    private string? pressName;
    private readonly List<KeySample> keysWhileHeld = new();

    private SessionRecorder(Stream stream, int seed, float frameTime, int width, int height, string? createdFile = null)
    {
        this.createdFile = createdFile;
        this.seed = seed;
        this.frameTime = frameTime;
        resolution = width.ToString(Inv) + "x" + height.ToString(Inv);
        var w = new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n" };
        writer = Task.Run(async () =>
        {
            await using (w)
            {
                try
                {
                    bool emptied = false;
                    while (await lines.Reader.WaitToReadAsync().ConfigureAwait(false))
                    {
                        // The file is emptied only once there is something to write: a run that never shows a frame
                        // (no display, say) leaves an existing recording as it was.
                        if (!emptied && stream.CanSeek) stream.SetLength(0);
                        emptied = true;
                        while (lines.Reader.TryRead(out var line)) await w.WriteLineAsync(line).ConfigureAwait(false);
                        await w.FlushAsync().ConfigureAwait(false);
                    }
                }
                catch (IOException e) { Log.Error("Record Error : the script could not be written: " + e.Message); }
            }
        });
    }

    /// <summary>
    /// Opens (or creates) the script file now, so that a bad path is reported before play, without emptying it: an
    /// existing file is emptied with the first frame's lines, and one made here is removed when no frame is ever
    /// recorded. Null and a reason when it cannot be opened.
    /// </summary>
    public static SessionRecorder? Create(string path, int seed, float frameTime, int width, int height, out string? error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            var stream = new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
            return new SessionRecorder(stream, seed, frameTime, width, height, existed ? null : full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "--record " + path + " cannot be written: " + e.Message;
            return null;
        }
    }

    /// <summary>A recorder writing to a stream (tests).</summary>
    public static SessionRecorder ToStream(Stream stream, int seed, float frameTime, int width, int height) =>
        new(stream, seed, frameTime, width, height);

    /// <summary>Takes one frame's input, before the frame runs; <paramref name="dt"/> is the frame's duration.</summary>
    public void Observe(in PointerSample pointer, in KeySample keys, float dt)
    {
        if (disposed) return;
        if (!started) Start(dt);

        var pos = ToScript(pointer.Position);
        if (pointer.Clicked && !pointer.Held && !held)
        {
            // Pressed and released within the frame.
            Tap(pos, Target(pointer.Position));
        }
        else if (pointer.Held && !held)
        {
            held = true;
            pressAt = now;
            pressPos = lastPos = pos;
            farthest = 0;
            heldFrames = 0;
            pressName = Target(pointer.Position);
        }
        else if (pointer.Held)
        {
            heldFrames++;
            lastPos = pos;
            farthest = Math.Max(farthest, Vector2.Distance(pos, pressPos));
        }
        else if (held)
        {
            held = false;
            farthest = Math.Max(farthest, Vector2.Distance(pos, pressPos));
            Release(pos);
            foreach (var k in keysWhileHeld) Key(k, now);
            keysWhileHeld.Clear();
        }

        if (!keys.IsEmpty)
        {
            if (held) keysWhileHeld.Add(keys);
            else Key(keys, now);
        }
        now += dt;
    }

    private void Start(float firstFrame)
    {
        started = true;
        // The replay's clock is moved before its first frame and then advances with each frame, so it starts one frame
        // before the first frame's date-time.
        var start = Clock.Now - TimeSpan.FromSeconds(firstFrame);
        Emit("# A session recorded " + DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", Inv) + ". Replay it with:");
        Emit("#   MiniGameHub --headless --fast --seed " + seed.ToString(Inv) + " --resolution " + resolution + " --script FILE --data-dir DIR");
        Emit("# on a data folder holding the saves the session started from (a fresh one if it started fresh).");
        foreach (var line in ClockLines(start)) Emit(line);
    }

    /// <summary>The lines that set a replay's clock to <paramref name="start"/>: the whole second, then its fraction.</summary>
    internal static IEnumerable<string> ClockLines(DateTime start)
    {
        var whole = new DateTime(start.Ticks - start.Ticks % TimeSpan.TicksPerSecond, start.Kind);
        yield return "clock set " + whole.ToString("yyyy-MM-dd'T'HH:mm:ss", Inv);
        double fraction = (start - whole).TotalSeconds;
        if (fraction >= 0.0005) yield return "clock +" + fraction.ToString("0.000", Inv) + "s";
    }

    private void Tap(Vector2 pos, string? name)
    {
        WaitUntil(now);
        if (name != null) { Emit("tap " + name); replayFrames += 2; }
        else
        {
            Emit("press " + Num(pos.X) + " " + Num(pos.Y));
            Emit("release " + Num(pos.X) + " " + Num(pos.Y));
            replayFrames += 2;
        }
    }

    private void Release(Vector2 pos)
    {
        if (farthest < EventSystem.DragThreshold)
        {
            var at = now;
            now = pressAt;
            Tap(pressPos, pressName);
            now = at;
            return;
        }
        WaitUntil(pressAt);
        int moves = Math.Max(1, heldFrames);
        Emit("drag " + Num(pressPos.X) + " " + Num(pressPos.Y) + " " + Num(pos.X) + " " + Num(pos.Y) + " " + moves.ToString(Inv));
        replayFrames += moves + 2;
    }

    private void Key(in KeySample keys, double at)
    {
        WaitUntil(at);
        for (var k = MiniGameHub.Engine.Key.Escape; k <= KeySample.LastKey; k++)
        {
            if (!keys.Has(k)) continue;
            Emit("key " + keys.Name(k));
            replayFrames++;
        }
    }

    /// <summary>Lets the replay's frames catch up with a moment of the recording.</summary>
    private void WaitUntil(double at)
    {
        long frames = (long)Math.Round(at / frameTime) - replayFrames;
        if (frames <= 0) return;
        Emit("wait " + (frames * (double)frameTime).ToString("0.###", Inv));
        replayFrames += QaScript.WaitFrames(Math.Round(frames * (double)frameTime, 3), frameTime);
    }

    private static string Num(float v) => MathF.Round(v).ToString("0", Inv);

    private static Vector2 ToScript(Vector2 world) => new(world.X, Screen.Height - world.Y);

    /// <summary>
    /// The shortest name or path ("Name", "Parent/Name", …) that the script runner finds as the object a press at
    /// the point reaches, and whose centre a tap would also reach; null when none does (the press is kept by its point).
    /// </summary>
    internal static string? Target(Vector2 world)
    {
        if (!Runtime.HasCurrent) return null;
        var events = Runtime.Current.Events;
        var target = events.PressTargetAt(world);
        if (target == null) return null;
        var centre = target.Rect.LocalToWorld(target.Rect.LocalRect.Center);
        if (events.PressTargetAt(centre) != target) return null;
        string path = "";
        int depth = 0;
        for (var o = target; o != null && depth < 6; o = o.Parent, depth++)
        {
            if (o.Name.Length == 0 || o.Name.Contains('/') || o.Name != o.Name.Trim()) return null;
            path = depth == 0 ? o.Name : o.Name + "/" + path;
            if (SceneQuery.FindShown(path) == target) return path;
        }
        return null;
    }

    private void Emit(string line) => lines.Writer.TryWrite(line);

    /// <summary>Writes out the time since the last action (so the replay runs as long) and closes the file.</summary>
    public void Dispose()
    {
        if (disposed) return;
        if (started)
        {
            if (held)
            {
                held = false;
                Release(lastPos);
            }
            WaitUntil(now);
        }
        disposed = true;
        lines.Writer.TryComplete();
        try { writer.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException e) { Log.Error("Record Error : the script could not be written: " + e.InnerException?.Message); }
        if (!started && createdFile != null)
            try { File.Delete(createdFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* an empty file is left */ }
    }
}
