using System.Collections;
using MiniGameHub.Engine;

namespace MiniGameHub.Core;

/// <summary>
/// Waits of N seconds as the game's panels ask for them: (time scale × N) seconds of scaled time, which is N real
/// seconds at any running time scale. While the game is paused (time scale 0) the wait holds until it runs again,
/// instead of ending at the next frame, so that nothing ticks once a frame during a pause.
/// </summary>
public static class GameWait
{
    public static object Seconds(float seconds) =>
        Time.TimeScale > 0 ? new WaitSeconds(Time.TimeScale * seconds) : Paused(seconds);

    private static IEnumerator Paused(float seconds)
    {
        yield return new WaitWhile(() => Time.TimeScale <= 0);
        yield return new WaitSeconds(Time.TimeScale * seconds);
    }
}
