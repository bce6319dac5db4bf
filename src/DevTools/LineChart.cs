/*
 * Renders one chart per call: Write draws everything on an in-memory SkiaSharp surface, then
 * encodes it as PNG and saves it. NiceRange turns the series' values into round axis limits first,
 * because the width of the tick labels, measured by MaxWidth, decides where the plot rectangle can
 * lie. The local functions X and Y then map days and values into that rectangle for ticks and
 * lines alike. Drawing order matters, since later shapes cover earlier ones: grid, frame, labels,
 * series lines and finally the legend.
 */
using System.Globalization;
using SkiaSharp;

namespace MiniGameHub.DevTools;

/// <summary>One line of a chart: its name, its values by day and whether it reads on the right-hand axis.</summary>
public sealed record ChartSeries(string Name, double[] Values, bool RightAxis = false);

/// <summary>
/// Draws line charts of values over days into PNG files: a title, days along the bottom, a value axis on the left and
/// one on the right (each with round tick values and its own label), grid lines, a legend and one line with round
/// markers per series.
/// </summary>
public static class LineChart
{
    /// <summary>
    /// Indexed by a series' position modulo the array length, so the ninth series reuses the first
    /// colour. The line loop and the legend loop must use the same index to agree.
    /// </summary>
    private static readonly SKColor[] Colors =
    {
        new(31, 119, 180), new(255, 127, 14), new(44, 160, 44), new(214, 39, 40), new(148, 103, 189), new(140, 86, 75),
        new(227, 119, 194), new(127, 127, 127),
    };

    private const float Margin = 24, TickLength = 8;

    /// <summary>Writes a chart of <paramref name="series"/> over days 1..N to <paramref name="path"/>.</summary>
    public static void Write(string path, string title, string leftLabel, string rightLabel, IReadOnlyList<ChartSeries> series,
        int width = 1400, int height = 800, string? fontFile = null)
    {
        // Falls back to the default typeface when no file is named, the file is missing, or Skia
        // cannot load it and returns null.
        using var typeface = (fontFile != null && File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : null) ?? SKTypeface.Default;
        using var titleFont = new SKFont(typeface, 30);
        using var labelFont = new SKFont(typeface, 22);
        using var tickFont = new SKFont(typeface, 18);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new IOException("no drawing surface of " + width + "x" + height);
        var c = surface.Canvas;
        c.Clear(SKColors.White);
        using var ink = new SKPaint { Color = new SKColor(40, 40, 40), IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(225, 225, 225), StrokeWidth = 1, IsAntialias = true };
        using var frame = new SKPaint { Color = new SKColor(40, 40, 40), StrokeWidth = 1.5f, IsAntialias = true, Style = SKPaintStyle.Stroke };

        // The longest series sets the day count; a shorter one simply stops early. Max throws on
        // an empty sequence, hence the separate case for no series.
        int days = series.Count == 0 ? 1 : series.Max(s => s.Values.Length);
        // Each axis is scaled from its own series only. An axis without series still gets the
        // range 0 to 1, so its ticks are drawn anyway.
        var (leftMin, leftMax, leftStep) = NiceRange(series.Where(s => !s.RightAxis).SelectMany(s => s.Values));
        var (rightMin, rightMax, rightStep) = NiceRange(series.Where(s => s.RightAxis).SelectMany(s => s.Values));
        // The upper end is at least 2, so a single day still leaves a span to divide by; its point
        // then sits on the left edge.
        double dayMin = 1, dayMax = Math.Max(2, days);
        // Steps never fall below one whole day. For 30 days the raw step 6 rounds up to 10, giving
        // ticks at 1, 10, 20 and 30.
        double dayStep = Math.Max(1, NiceRange(new[] { 0, dayMax }).Step);

        // One width serves both sides, which keeps the plot horizontally centred under the title.
        float tickWidth = MaxWidth(tickFont, leftMin, leftMax, leftStep, rightMin, rightMax, rightStep);
        // The arguments run left, top, right, bottom. At the default height of 800 the top is 24 +
        // 30 + 20 = 74 and the bottom 800 - 90 = 710.
        var plot = new SKRect(
            Margin + labelFont.Size + 12 + tickWidth + TickLength + 6,
            Margin + titleFont.Size + 20,
            width - (Margin + labelFont.Size + 12 + tickWidth + TickLength + 6),
            height - (Margin + labelFont.Size + 12 + tickFont.Size + TickLength + 6));

        float X(double day) => plot.Left + (float)((day - dayMin) / Math.Max(1e-9, dayMax - dayMin)) * plot.Width;
        // Subtracts from the bottom because canvas y grows downwards: the axis minimum lands on
        // plot.Bottom and the maximum on plot.Top.
        float Y(double v, bool right)
        {
            var (min, max) = right ? (rightMin, rightMax) : (leftMin, leftMax);
            return plot.Bottom - (float)((v - min) / Math.Max(1e-9, max - min)) * plot.Height;
        }

        // Grid lines and ticks of the left axis, the right axis's ticks, the days.
        for (double v = leftMin; v <= leftMax + leftStep / 2; v += leftStep)
        {
            float y = Y(v, false);
            c.DrawLine(plot.Left, y, plot.Right, y, grid);
            c.DrawLine(plot.Left - TickLength, y, plot.Left, y, frame);
            // Text is placed by its baseline, so a third of the font size moves it down to look
            // centred on the tick.
            c.DrawText(Number(v), plot.Left - TickLength - 6, y + tickFont.Size / 3, SKTextAlign.Right, tickFont, ink);
        }
        for (double v = rightMin; v <= rightMax + rightStep / 2; v += rightStep)
        {
            float y = Y(v, true);
            c.DrawLine(plot.Right, y, plot.Right + TickLength, y, frame);
            c.DrawText(Number(v), plot.Right + TickLength + 6, y + tickFont.Size / 3, SKTextAlign.Left, tickFont, ink);
        }
        // Day 1, then every round day.
        for (double d = 0; d <= dayMax; d += dayStep)
        {
            // The loop starts at 0 to stay on round multiples, and the clamp turns that first tick
            // into day 1.
            float x = X(Math.Max(d, dayMin));
            c.DrawLine(x, plot.Top, x, plot.Bottom, grid);
            c.DrawLine(x, plot.Bottom, x, plot.Bottom + TickLength, frame);
            c.DrawText(Number(Math.Max(d, dayMin)), x, plot.Bottom + TickLength + 4 + tickFont.Size, SKTextAlign.Center, tickFont, ink);
        }
        c.DrawRect(plot, frame);

        // The title, the days' label and the two value labels (turned to read along their axes).
        c.DrawText(title, width / 2f, Margin + titleFont.Size, SKTextAlign.Center, titleFont, ink);
        c.DrawText("day", plot.MidX, height - Margin, SKTextAlign.Center, labelFont, ink);
        c.Save();
        // The pivot is the very point the text is drawn at, so the label turns in place. Save and
        // Restore keep the rotation from affecting later drawing.
        c.RotateDegrees(-90, Margin + labelFont.Size, plot.MidY);
        c.DrawText(leftLabel, Margin + labelFont.Size, plot.MidY, SKTextAlign.Center, labelFont, ink);
        c.Restore();
        c.Save();
        c.RotateDegrees(90, width - Margin - labelFont.Size, plot.MidY);
        c.DrawText(rightLabel, width - Margin - labelFont.Size, plot.MidY, SKTextAlign.Center, labelFont, ink);
        c.Restore();

        // The lines, clipped to the plot.
        c.Save();
        // The ranges already enclose the finite values, so this mainly trims markers and stroke
        // widths at the border, such as half of each day 1 marker.
        c.ClipRect(plot);
        for (int i = 0; i < series.Count; i++)
        {
            var s = series[i];
            using var pen = new SKPaint { Color = Colors[i % Colors.Length], StrokeWidth = 3, IsAntialias = true, StrokeCap = SKStrokeCap.Round };
            for (int d = 0; d < s.Values.Length; d++)
            {
                float x = X(d + 1), y = Y(s.Values[d], s.RightAxis);
                // Values[d] belongs to day d + 1, so the previous point, Values[d - 1], lies at
                // X(d). The first point has no predecessor and gets only its marker.
                if (d > 0) c.DrawLine(X(d), Y(s.Values[d - 1], s.RightAxis), x, y, pen);
                c.DrawCircle(x, y, 4, pen);
            }
        }
        c.Restore();

        // The legend, in the upper left corner of the plot.
        float rowHeight = tickFont.Size + 8;
        // The 52 is the text's offset of 46 from the legend's left edge plus 6 of padding on the
        // right.
        float legendWidth = series.Count == 0 ? 0 : series.Max(s => tickFont.MeasureText(s.Name)) + 52;
        var legend = new SKRect(plot.Left + 12, plot.Top + 12, plot.Left + 12 + legendWidth, plot.Top + 12 + rowHeight * series.Count + 8);
        using (var back = new SKPaint { Color = new SKColor(255, 255, 255, 230) }) c.DrawRect(legend, back);
        c.DrawRect(legend, frame);
        for (int i = 0; i < series.Count; i++)
        {
            // Centres each row below 4 pixels of padding. With two series the rows are 26 high,
            // their centres lie 17 and 43 below the top, and the box is 60 high.
            float y = legend.Top + 4 + rowHeight * (i + 0.5f);
            using var pen = new SKPaint { Color = Colors[i % Colors.Length], StrokeWidth = 3, IsAntialias = true };
            c.DrawLine(legend.Left + 10, y, legend.Left + 38, y, pen);
            c.DrawText(series[i].Name, legend.Left + 46, y + tickFont.Size / 3, SKTextAlign.Left, tickFont, ink);
        }

        using var image = surface.Snapshot();
        // Encoding comes before File.Create, which truncates, so a failed encoding leaves an
        // existing file at the path untouched.
        using var png = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new IOException("the chart could not be encoded as PNG");
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    /// <summary>A range from a round value at or below the smallest to one at or above the largest, in 3 to 10 round steps.</summary>
    private static (double Min, double Max, double Step) NiceRange(IEnumerable<double> values)
    {
        double min = double.PositiveInfinity, max = double.NegativeInfinity;
        foreach (var v in values)
        {
            // A NaN would spread through Min and Max, and an infinity would leave no finite step.
            if (!double.IsFinite(v)) continue;
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }
        // Still inverted only when no finite value was seen.
        if (min > max) (min, max) = (0, 1);
        if (min > 0 && min < max / 2) min = 0;   // counts read best from zero
        // Equal values would make raw zero and its logarithm useless. All values 5 become 4 to 6,
        // with step 0.5.
        if (max - min < 1e-9) (min, max) = (min - 1, max + 1);
        double raw = (max - min) / 5;
        double magnitude = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        // Rounds the raw step up to 1, 2, 5 or 10 times a power of ten. For values 130 to 870 the
        // minimum drops to 0, raw is 174, the step 200 and the range 0 to 1000.
        double step = magnitude * (raw / magnitude <= 1 ? 1 : raw / magnitude <= 2 ? 2 : raw / magnitude <= 5 ? 5 : 10);
        return (Math.Floor(min / step) * step, Math.Ceiling(max / step) * step, step);
    }

    /// <summary>
    /// Takes ranges as flat triples of minimum, maximum and step. Its loop must visit the same
    /// values as the tick loops in Write, or a label could outgrow the space reserved for it.
    /// </summary>
    private static float MaxWidth(SKFont font, params double[] ranges)
    {
        float widest = 0;
        for (int i = 0; i + 2 < ranges.Length; i += 3)
            for (double v = ranges[i]; v <= ranges[i + 1] + ranges[i + 2] / 2; v += ranges[i + 2])
                widest = Math.Max(widest, font.MeasureText(Number(v)));
        return widest;
    }

    /// <summary>
    /// Shortens large labels: 1250000 gives "1.25M", 12500 gives "12.5k", while 9999 stays whole.
    /// The 1e-9 tolerance prints a sum that drifted to 2.9999999999999996 as "3".
    /// </summary>
    private static string Number(double v) =>
        Math.Abs(v) >= 1_000_000 ? (v / 1_000_000).ToString("0.##", CultureInfo.InvariantCulture) + "M"
        : Math.Abs(v) >= 10000 ? (v / 1000).ToString("0.#", CultureInfo.InvariantCulture) + "k"
        : Math.Abs(v - Math.Round(v)) < 1e-9 ? Math.Round(v).ToString(CultureInfo.InvariantCulture)
        : v.ToString("0.##", CultureInfo.InvariantCulture);
}
