using ScottPlot;

namespace MiniGameHub.DevTools;

/// <summary>One line of a chart: its name, its values by day and whether it reads on the right-hand axis.</summary>
public sealed record ChartSeries(string Name, double[] Values, bool RightAxis = false);

/// <summary>Draws line charts of values over days into PNG files.</summary>
public static class LineChart
{
    /// <summary>Writes a chart of <paramref name="series"/> over days 1..N to <paramref name="path"/>.</summary>
    public static void Write(string path, string title, string leftLabel, string rightLabel, IReadOnlyList<ChartSeries> series,
        int width = 1400, int height = 800, string? fontFile = null)
    {
        var plot = new Plot();
        if (fontFile != null && File.Exists(fontFile))
        {
            Fonts.AddFontFile("Chart", fontFile);
            plot.Font.Set("Chart");
        }
        plot.Title(title);
        plot.XLabel("day");
        plot.Axes.Left.Label.Text = leftLabel;
        plot.Axes.Right.Label.Text = rightLabel;
        foreach (var s in series)
        {
            var days = Enumerable.Range(1, s.Values.Length).Select(d => (double)d).ToArray();
            var line = plot.Add.Scatter(days, s.Values);
            line.LegendText = s.Name;
            line.LineWidth = 3;
            line.MarkerSize = 6;
            if (s.RightAxis) line.Axes.YAxis = plot.Axes.Right;
        }
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, width, height);
    }
}
