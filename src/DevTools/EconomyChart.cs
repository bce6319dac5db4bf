namespace MiniGameHub.DevTools;

/// <summary>The balances over the simulated days as a picture, each against the shop's target for it.</summary>
public static class EconomyChart
{
    public static void Write(IReadOnlyList<SimulatedDay> days, PlayerHabits habits, string path)
    {
        var series = EconomySimulator.Balances.Select(b =>
        {
            var values = days.Select(d => b.Read(d.Balance)).ToArray();
            return new BandSeries(b, values, values, values);
        }).ToList();
        BandChart.Write(path, "Balances of a " + habits.Name + " player over " + days.Count + " days", "dashed: the shop's target", series);
    }
}
