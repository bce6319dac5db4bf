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
        Time.TimeScale > 0 ? Scaled(Time.TimeScale * seconds) : Paused(seconds);

    private const int SharedLimit = 64;
    private static readonly Dictionary<float, WaitSeconds> Shared = new();

    /// <summary>
    /// A wait of exactly that many scaled seconds. A wait holds nothing but its length, so one is kept per length and
    /// shared: the once-a-second clocks and the effects started again and again allocate none.
    /// </summary>
    public static WaitSeconds Scaled(float seconds)
    {
        if (Shared.TryGetValue(seconds, out var wait)) return wait;
        if (Shared.Count >= SharedLimit) Shared.Clear();
        return Shared[seconds] = new WaitSeconds(seconds);
    }

    private static IEnumerator Paused(float seconds)
    {
        yield return new WaitWhile(() => Time.TimeScale <= 0);
        yield return Scaled(Time.TimeScale * seconds);
    }
}
