using System.Numerics;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>
/// The mouse as a stream of presses, releases and moves, replayed to the game one frame at a time. Every press and
/// every release becomes a pointer sample of its own at the position where it happened, so a click whose press and
/// release arrive between two frames (a touchpad tap, <c>xdotool click</c>, a slow frame) reaches the game as a
/// press frame followed by a release frame. Without a pending press or release a frame sees the latest position and
/// the held state. Positions are logical canvas points (y up). Used on one thread; steady frames allocate nothing.
/// </summary>
public sealed class PointerQueue
{
    private readonly Queue<Edge> edges = new(16);
    private bool held;
    private Vector2 latest;
    private float scroll;

    private readonly record struct Edge(bool Down, Vector2 Position);

    /// <summary>The button state once every queued press and release has been replayed.</summary>
    public bool Held => held;
    /// <summary>Presses and releases not yet handed to a frame.</summary>
    public int Pending => edges.Count;

    public void Move(Vector2 position) => latest = position;

    /// <summary>The button went down (true) or up (false) at <paramref name="position"/>; a repeat of the current state is ignored.</summary>
    public void Button(bool down, Vector2 position)
    {
        latest = position;
        if (down == held) return;
        held = down;
        edges.Enqueue(new Edge(down, position));
    }

    /// <summary>Mouse-wheel notches (positive: up), added up until the next frame takes them.</summary>
    public void Wheel(float notches) => scroll += notches;

    /// <summary>The sample for the next frame: the oldest pending press or release, else the current state, with the wheel turned since the last one.</summary>
    public PointerSample Next()
    {
        float turned = scroll;
        scroll = 0;
        if (edges.TryDequeue(out var e)) return new PointerSample { Held = e.Down, Position = e.Position, Scroll = turned };
        return new PointerSample { Held = held, Position = latest, Scroll = turned };
    }

    /// <summary>Forgets pending presses and releases (the window lost its pointer source).</summary>
    public void Clear()
    {
        edges.Clear();
        held = false;
        scroll = 0;
    }
}
