namespace MiniGameHub.Core;

/// <summary>
/// Motions written as fixed amounts per frame (the reels' overshoot and settle, for one) were tuned at 60 frames a
/// second. This turns the frame time into whole 1/60 s steps of game time, carrying the remainder from frame to frame,
/// so that such a motion runs the same steps in the same game time at 30, 60, 75 or 144 frames a second: two steps a
/// frame at 30, one at 60, now and then none at 144. It follows scaled time, so it holds while the game is paused.
/// </summary>
public struct FrameSteps
{
    /// <summary>The length of one step, in seconds of game time.</summary>
    public const double Step = 1.0 / 60.0;

    /// <summary>A float frame time of 1/60 s is a shade above or below the exact step; this much counts as whole.</summary>
    private const double Allowance = 1e-4;

    private double pending;

    /// <summary>Forgets any part-step carried over (at the start of a motion).</summary>
    public void Reset() => pending = 0;

    /// <summary>Adds a frame's time and returns how many whole steps fall due in this frame.</summary>
    public int Advance(float deltaTime)
    {
        if (deltaTime > 0) pending += deltaTime;
        int n = (int)Math.Floor(pending / Step + Allowance);
        if (n <= 0) return 0;
        pending -= n * Step;
        return n;
    }
}
