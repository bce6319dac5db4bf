namespace MiniGameHub.Games.Slots;

/// <summary>
/// How a slot reel comes to rest once its time is up: it runs on past its symbol while its speed falls by 0.0005 a
/// step, then turns and comes back while the speed falls by 0.002 a step, until it is back on the symbol. From the
/// start speed of 0.005 the overshoot takes 10 steps and peaks at 0.0225, the way back 5 steps. The steps are the
/// 1/60 s steps of <see cref="Core.FrameSteps"/>, so the motion is the same at any frame rate. The slot machine and
/// the dice slots pop stop their reels this way.
/// </summary>
public static class ReelMotion
{
    /// <summary>Strip heights a second while a reel spins.</summary>
    public const float ScrollSpeed = 2.6f;
    public const float StartBackSpeed = 0.005f;
    public const float OvershootSlowdown = 0.0005f;
    public const float BackSlowdown = 0.002f;

    /// <summary>
    /// One step of the stop. <paramref name="backTimer"/> is the distance past the symbol, which the reel shows;
    /// returns true when the reel is back on its symbol (it then shows the symbol's offset exactly).
    /// </summary>
    public static bool StopStep(ref float backSpeed, ref float backTimer, ref bool back)
    {
        if (!back)
        {
            backSpeed -= OvershootSlowdown;
            backTimer += backSpeed;
            if (backSpeed <= 0) back = true;
            return false;
        }
        backSpeed -= BackSlowdown;
        backTimer += backSpeed;
        return backTimer <= 0;
    }
}
