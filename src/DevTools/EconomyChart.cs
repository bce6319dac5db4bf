using MiniGameHub.Engine;

namespace MiniGameHub.DevTools;

/// <summary>The balances over the simulated days as a picture.</summary>
public static class EconomyChart
{
    public static void Write(IReadOnlyList<SimulatedDay> days, PlayerHabits habits, string path)
    {
        double[] Of(Func<Holdings, double> read) => days.Select(d => read(d.Balance)).ToArray();
        var series = new List<ChartSeries>
        {
            new("gold", Of(h => h.Gold)),
            new("cash ($)", Of(h => h.Cash / 100.0), RightAxis: true),
            new("777 tokens", Of(h => h.Tokens777), RightAxis: true),
            new("fruit tokens", Of(h => h.Fruits), RightAxis: true),
            new("Amazon cards", Of(h => h.Amazon), RightAxis: true),
            new("phone puzzle (of 10)", Of(h => h.Puzzle / 10.0), RightAxis: true),
        };
        string font = Path.Combine(Assets.Root, "Fonts", "Fredoka-SemiBold.ttf");
        LineChart.Write(path, "Balances of a " + habits.Name + " player over " + days.Count + " days", "gold", "cash ($), tokens, cards, puzzle",
            series, fontFile: font);
    }
}
