using System.Numerics;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>
/// The mouse as a stream of presses, releases and moves, replayed to the game one frame at a time. Every press and
/// every release becomes a pointer sample of its own at the position where it happened, so a click whose press and
/// release arrive between two frames (a touchpad tap, <c>xdotool click</c>, a slow frame) reaches the game as a
/// press frame followed by a release frame. Without a pending press or release a frame sees the latest position and
/// the held state. The moves of a held button reach the game too: each sample carries, as its
/// <see cref="PointerSample.Path"/>, the points the pointer passed through after the previous sample and before its
/// own position (a fast zigzag keeps its corners), at most <see cref="MaxPath"/> of them (beyond that the oldest
/// go). Positions are logical canvas points (y up). Used on one thread; steady frames allocate nothing.
/// </summary>
public sealed class PointerQueue
{
    /// <summary>Most points a sample's path holds.</summary>
    public const int MaxPath = 64;

    private readonly Queue<Edge> edges = new(16);
    // Moves of the held button not handed out yet, each with the count of edges queued before it.
    private readonly Queue<(Vector2 Position, long Edges)> moves = new(MaxPath);
    // The path handed with the latest sample; the frame reads it before the next sample is taken.
    private readonly Vector2[] path = new Vector2[MaxPath];
    private long edgesQueued, edgesTaken;
    private bool held;
    private Vector2 latest;
    private float scroll;

    private readonly record struct Edge(bool Down, Vector2 Position);

    /// <summary>The button state once every queued press and release has been replayed.</summary>
    public bool Held => held;
    /// <summary>Presses and releases not yet handed to a frame.</summary>
    public int Pending => edges.Count;

    public void Move(Vector2 position)
    {
        if (held && position != latest)
        {
            if (moves.Count == MaxPath) moves.Dequeue();
            moves.Enqueue((position, edgesQueued));
        }
        latest = position;
    }

    /// <summary>The button went down (true) or up (false) at <paramref name="position"/>; a repeat of the current state is ignored.</summary>
    public void Button(bool down, Vector2 position)
    {
        latest = position;
        if (down == held) return;
        held = down;
        edges.Enqueue(new Edge(down, position));
        edgesQueued++;
    }

    /// <summary>Mouse-wheel notches (positive: up), added up until the next frame takes them.</summary>
    public void Wheel(float notches) => scroll += notches;

    /// <summary>
    /// The sample for the next frame: the oldest pending press or release, else the current state, with the wheel
    /// turned since the last one and the moves made before it.
    /// </summary>
    public PointerSample Next()
    {
        float turned = scroll;
        scroll = 0;
        if (edges.TryDequeue(out var e))
        {
            // The moves made before this press or release (those after it come with a later sample).
            int n = TakeMoves(edgesTaken, e.Position);
            edgesTaken++;
            return new PointerSample { Held = e.Down, Position = e.Position, Scroll = turned, Path = new ReadOnlyMemory<Vector2>(path, 0, n) };
        }
        int m = TakeMoves(long.MaxValue, latest);
        return new PointerSample { Held = held, Position = latest, Scroll = turned, Path = new ReadOnlyMemory<Vector2>(path, 0, m) };
    }

    /// <summary>Copies into the path the queued moves made after at most <paramref name="edgesBefore"/> edges, but the one at the sample's own position.</summary>
    private int TakeMoves(long edgesBefore, Vector2 end)
    {
        int n = 0;
        while (moves.TryPeek(out var mv) && mv.Edges <= edgesBefore)
        {
            moves.Dequeue();
            path[n++] = mv.Position;
        }
        if (n > 0 && path[n - 1] == end) n--;
        return n;
    }

    /// <summary>Forgets pending presses, releases and moves (the window lost its pointer source).</summary>
    public void Clear()
    {
        edges.Clear();
        moves.Clear();
        edgesTaken = edgesQueued;
        held = false;
        scroll = 0;
    }
}
