namespace MiniGameHub.DevTools;

/// <summary>The balances over the simulated days as a picture (drawn by the chart library, loaded only for it).</summary>
public static class EconomyChart
{
    public static void Write(IReadOnlyList<SimulatedDay> days, PlayerHabits habits, string path)
    {
        throw new IOException("charts are not drawn yet");
    }
}
