namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>
/// Whether the game is in the background, from the window's flags: minimised, as a phone app sent to the background.
/// A window that is visible but has lost the input focus (the player looks at another window beside it) plays on.
/// Counts the frames run in the background, so the time there can be told with its frame rate.
/// </summary>
public sealed class WindowFocus
{
    public bool InBackground { get; private set; }

    /// <summary>Frames run since the window last went to the background.</summary>
    public int BackgroundFrames { get; private set; }

    /// <summary>Takes the window's flag of this frame; true when <see cref="InBackground"/> changed.</summary>
    public bool Update(bool minimised)
    {
        if (minimised == InBackground)
        {
            if (minimised) BackgroundFrames++;
            return false;
        }
        InBackground = minimised;
        BackgroundFrames = 0;
        return true;
    }
}
