namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>
/// Whether the game is in the background, from the window's flags: minimised, or without the input focus it once
/// had. A window that never had the focus (a display without a window manager hands none out) counts as in front,
/// so that such a run is not paused from its first frame.
/// </summary>
public sealed class WindowFocus
{
    private bool hadFocus;

    public bool InBackground { get; private set; }

    /// <summary>Takes the window's flags of this frame; true when <see cref="InBackground"/> changed.</summary>
    public bool Update(bool minimised, bool focused)
    {
        if (focused) hadFocus = true;
        bool background = minimised || (hadFocus && !focused);
        if (background == InBackground) return false;
        InBackground = background;
        return true;
    }
}
