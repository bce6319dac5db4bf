/*
 * Turns balances over simulated days into one PNG of panels laid out in a grid. WritePopulation
 * reshapes per-day figures into one series per balance and one share line per target, then hands
 * them to Write, which sizes the canvas, draws the panels and saves the file. Each panel first
 * calls Frame, which draws the grid and ticks and returns the Axes; the data is then placed
 * through those same Axes, so lines and labels share one scale. Index 0 of a value array is day 1
 * throughout.
 */
using System.Globalization;
using MiniGameHub.Engine;
using SkiaSharp;

namespace MiniGameHub.DevTools;

/// <summary>
/// One balance over the days: its low, middle and high values by day (alike for a single player), and the same of a
/// second configuration when two are compared.
/// </summary>
public sealed record BandSeries(Balance Balance, double[] Low, double[] Middle, double[] High, BandSeries? Other = null);

/// <summary>
/// Draws balances over days into a PNG: a panel per balance with the band from its low to its high values, its middle
/// line and the shop's target for it as a dashed line; both axes start at 0 (days at 1), so a band is seen against its
/// target at its true distance. A population's chart adds a panel of the shares of players who have reached each target.
/// </summary>
public static class BandChart
{
    private const int Columns = 4, PanelWidth = 560, PanelHeight = 430, Header = 110, Gap = 18;
    private static readonly SKColor Ink = new(0x2B, 0x21, 0x3A), Grid = new(0xE4, 0xDF, 0xEA), Band = new(0x7B, 0x4F, 0xD6, 0x48),
        Line = new(0x5B, 0x2F, 0xB6), OtherBand = new(0xF0, 0x9A, 0x2A, 0x50), OtherLine = new(0xD0, 0x70, 0x10),
        Target = new(0xD8, 0x3B, 0x3B), Paper = new(0xFF, 0xFF, 0xFF);
    /// <summary>
    /// Indexed by the target's position and wrapped round by modulo; the six colours give each of
    /// the six targets its own.
    /// </summary>
    private static readonly SKColor[] ShareColors =
    {
        new(0x3C, 0x8D, 0xDB), new(0x2E, 0xA0, 0x5A), new(0xE0, 0x8A, 0x1E), new(0xC2, 0x3B, 0x8E), new(0xD8, 0x3B, 0x3B), new(0x5B, 0x2F, 0xB6),
    };

    /// <param name="shares">Per target (in <see cref="EconomySimulator.Targets"/>' order), the share reaching it by each day; null: no such panel.</param>
    /// <param name="otherShares">The same of a second configuration, drawn dashed.</param>
    public static void Write(string path, string title, string subtitle, IReadOnlyList<BandSeries> series, double[][]? shares = null,
        double[][]? otherShares = null)
    {
        int panels = series.Count + (shares != null ? 1 : 0);
        // Division rounded up: 7 balances and the shares panel make 8, and (8 + 3) / 4 = 2 rows; a
        // ninth panel would start a third.
        int rows = (panels + Columns - 1) / Columns;
        // A gap stands on both sides of each column, hence one gap more than columns: 4 * 560 + 5
        // * 18 = 2330 wide, and with 2 rows 110 + 2 * 448 + 18 = 1024 high.
        int width = Columns * PanelWidth + (Columns + 1) * Gap, height = Header + rows * (PanelHeight + Gap) + Gap;
        string fontFile = Path.Combine(Assets.Root, "Fonts", "Fredoka-SemiBold.ttf");
        // A missing font file, or one that yields no typeface, falls back to the default face, so
        // the chart is still drawn.
        using var typeface = (File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : null) ?? SKTypeface.Default;
        using var titleFont = new SKFont(typeface, 34);
        using var labelFont = new SKFont(typeface, 24);
        using var tickFont = new SKFont(typeface, 17);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new IOException("no surface of " + width + "x" + height + " for the chart");
        var c = surface.Canvas;
        c.Clear(Paper);
        using var ink = new SKPaint { Color = Ink, IsAntialias = true };
        c.DrawText(title, width / 2f, 48, SKTextAlign.Center, titleFont, ink);
        c.DrawText(subtitle, width / 2f, 86, SKTextAlign.Center, tickFont, ink);

        for (int i = 0; i < panels; i++)
        {
            // The remainder picks the column and the quotient the row: panel 5 is column 1, row 1,
            // so its corner is at 18 + 578 = 596 and 110 + 448 = 558.
            var box = SKRect.Create(Gap + i % Columns * (PanelWidth + Gap), Header + i / Columns * (PanelHeight + Gap), PanelWidth, PanelHeight);
            // The extra panel is counted only when shares were given, so an index past the series
            // means that shares is not null.
            if (i < series.Count) DrawBand(c, box, series[i], labelFont, tickFont);
            else DrawShares(c, box, shares!, otherShares, labelFont, tickFont);
        }
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new IOException("the chart could not be encoded as PNG");
        // The file is created only once the encoding has succeeded, so a failure before this
        // leaves an earlier chart in place.
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    /// <summary>
    /// Maps a day and a value to canvas points inside the plot. Top must be above 0, as Y divides
    /// by it; NiceTop and the fixed top of the shares panel see to that.
    /// </summary>
    private readonly record struct Axes(SKRect Plot, int Days, double Top)
    {
        /// <summary>
        /// Day 1 falls on the left edge and the last day on the right. With a single day the
        /// divisor is held at 1 instead of 0, and the day stays at the left edge.
        /// </summary>
        public float X(double day) => Plot.Left + (float)((day - 1) / Math.Max(1, Days - 1)) * Plot.Width;
        /// <summary>
        /// Canvas y grows downwards, so larger values are subtracted from the bottom edge.
        /// </summary>
        public float Y(double v) => Plot.Bottom - (float)(v / Top) * Plot.Height;
    }

    /// <summary>
    /// Draws what lies under the data and returns the scale it used; callers must place their
    /// values through the returned axes to match the grid.
    /// </summary>
    private static Axes Frame(SKCanvas c, SKRect box, string name, int days, double top, Func<double, string> label, SKFont labelFont, SKFont tickFont)
    {
        using var ink = new SKPaint { Color = Ink, IsAntialias = true };
        using var grid = new SKPaint { Color = Grid, StrokeWidth = 1, IsAntialias = true, Style = SKPaintStyle.Stroke };
        using var frame = new SKPaint { Color = Ink, StrokeWidth = 1.5f, IsAntialias = true, Style = SKPaintStyle.Stroke };
        c.DrawText(name, box.MidX, box.Top + 30, SKTextAlign.Center, labelFont, ink);
        // The left margin holds the value labels, the top one the panel's name and the bottom one
        // the day numbers.
        var plot = new SKRect(box.Left + 78, box.Top + 48, box.Right - 16, box.Bottom - 44);
        var axes = new Axes(plot, days, top);
        // About five intervals, widened to a round step: a top of 6000 asks for 1200 and gets
        // 2000, so lines at 0, 2000, 4000 and 6000.
        double step = NiceStep(top / 5);
        // The small tolerance keeps the topmost line when the repeated additions end a hair above
        // top.
        for (double v = 0; v <= top * 1.0001; v += step)
        {
            float y = axes.Y(v);
            c.DrawLine(plot.Left, y, plot.Right, y, grid);
            c.DrawText(label(v), plot.Left - 8, y + tickFont.Size / 3, SKTextAlign.Right, tickFont, ink);
        }
        int dayStep = Math.Max(1, (int)NiceStep(Math.Max(1, days - 1) / 6.0));
        // Only the first advance is one shorter, which moves the ticks from day 1 onto round
        // numbers: over 30 days the step is 5 and the ticks are 1, 5, 10 up to 30.
        for (int d = 1; d <= days; d += d == 1 && dayStep > 1 ? dayStep - 1 : dayStep)
        {
            float x = axes.X(d);
            c.DrawLine(x, plot.Bottom, x, plot.Bottom + 6, frame);
            c.DrawText(d.ToString(CultureInfo.InvariantCulture), x, plot.Bottom + 24, SKTextAlign.Center, tickFont, ink);
        }
        c.DrawText("day", plot.MidX, box.Bottom - 4, SKTextAlign.Center, tickFont, ink);
        c.DrawRect(plot, frame);
        return axes;
    }

    private static void DrawBand(SKCanvas c, SKRect box, BandSeries s, SKFont labelFont, SKFont tickFont)
    {
        int days = s.Middle.Length;
        // Both configurations count towards the scale, as they are drawn on the same axes; without
        // a second one its part is 0.
        double high = Math.Max(s.High.DefaultIfEmpty(0).Max(), s.Other?.High.DefaultIfEmpty(0).Max() ?? 0);
        // Including the target keeps its line inside the plot even when the balance is far below
        // it. Cash peaking at 37 with a target of 100 gives 108, which NiceTop raises to 150.
        double top = NiceTop(Math.Max(high, s.Balance.Target ?? 0) * 1.08);
        var axes = Frame(c, box, s.Balance.Name, days, top, Compact, labelFont, tickFont);
        c.Save();
        // Keeps the data inside the plot; the restore below lifts the clip before the target's
        // line and label are drawn.
        c.ClipRect(axes.Plot);
        Layer(c, axes, s, Band, Line);
        // Drawn second and so on top; the band colours are partly transparent, which leaves the
        // first band visible beneath.
        if (s.Other != null) Layer(c, axes, s.Other, OtherBand, OtherLine);
        c.Restore();
        if (s.Balance.Target is { } target)
        {
            float y = axes.Y(target);
            using var dash = SKPathEffect.CreateDash(new[] { 14f, 9f }, 0);
            using var stroke = new SKPaint { Color = Target, StrokeWidth = 2.5f, IsAntialias = true, Style = SKPaintStyle.Stroke, PathEffect = dash };
            c.DrawLine(axes.Plot.Left, y, axes.Plot.Right, y, stroke);
            using var ink = new SKPaint { Color = Target, IsAntialias = true };
            c.DrawText("target: " + (s.Balance.Short ?? Compact(target)), axes.Plot.Right - 6, y - 8, SKTextAlign.Right, tickFont, ink);
        }
    }

    /// <summary>One configuration's band (where its low and high values differ) and middle line.</summary>
    private static void Layer(SKCanvas c, Axes axes, BandSeries s, SKColor bandColour, SKColor lineColour)
    {
        int days = s.Middle.Length;
        // A single player's three arrays hold equal values, so no area is built for it.
        if (s.Low.Zip(s.High).Any(p => p.First != p.Second))
        {
            using var band = new SKPath();
            // One closed outline: along the high values from the first day to the last, then back
            // along the low values.
            band.MoveTo(axes.X(1), axes.Y(s.High[0]));
            for (int d = 1; d < days; d++) band.LineTo(axes.X(d + 1), axes.Y(s.High[d]));
            for (int d = days - 1; d >= 0; d--) band.LineTo(axes.X(d + 1), axes.Y(s.Low[d]));
            band.Close();
            using var fill = new SKPaint { Color = bandColour, IsAntialias = true, Style = SKPaintStyle.Fill };
            c.DrawPath(band, fill);
        }
        using var stroke = new SKPaint { Color = lineColour, StrokeWidth = 3.5f, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round };
        Polyline(c, axes, s.Middle, stroke);
        // A path with one point has no segment to stroke, so a single day is marked with a dot.
        if (days == 1)
        {
            using var dot = new SKPaint { Color = lineColour, IsAntialias = true };
            c.DrawCircle(axes.X(1), axes.Y(s.Middle[0]), 5, dot);
        }
    }

    private static void DrawShares(SKCanvas c, SKRect box, double[][] shares, double[][]? otherShares, SKFont labelFont, SKFont tickFont)
    {
        int days = shares.Length == 0 ? 1 : shares[0].Length;
        // Shares are fractions, so the top is fixed at 1 and the labels multiply by 100: 0.2 reads
        // 20%.
        var axes = Frame(c, box, "players who have reached each target", days, 1, v => (v * 100).ToString("0", CultureInfo.InvariantCulture) + "%", labelFont, tickFont);
        var targets = EconomySimulator.Targets;
        using var dash = SKPathEffect.CreateDash(new[] { 10f, 7f }, 0);
        for (int t = 0; t < shares.Length; t++)
        {
            using var stroke = new SKPaint { Color = ShareColors[t % ShareColors.Length], StrokeWidth = 3, IsAntialias = true, Style = SKPaintStyle.Stroke };
            Polyline(c, axes, shares[t], stroke);
            if (otherShares != null)
            {
                using var dashed = new SKPaint { Color = stroke.Color, StrokeWidth = 3, IsAntialias = true, Style = SKPaintStyle.Stroke, PathEffect = dash };
                Polyline(c, axes, otherShares[t], dashed);
            }
            // The legend, top left inside the plot.
            float ly = axes.Plot.Top + 20 + t * 22;
            c.DrawLine(axes.Plot.Left + 10, ly - 5, axes.Plot.Left + 38, ly - 5, stroke);
            using var ink = new SKPaint { Color = Ink, IsAntialias = true };
            // The rows of shares follow the order of Targets, so t finds the name too; the
            // balances with a target all carry a short name.
            c.DrawText(targets[t].Short!, axes.Plot.Left + 46, ly, SKTextAlign.Left, tickFont, ink);
        }
    }

    /// <summary>
    /// Needs at least one value, as the first one starts the path.
    /// </summary>
    private static void Polyline(SKCanvas c, Axes axes, double[] values, SKPaint paint)
    {
        using var line = new SKPath();
        line.MoveTo(axes.X(1), axes.Y(values[0]));
        for (int d = 1; d < values.Length; d++) line.LineTo(axes.X(d + 1), axes.Y(values[d]));
        c.DrawPath(line, paint);
    }

    /// <summary>1, 2 or 5 times a power of ten, at least <paramref name="rough"/>.</summary>
    private static double NiceStep(double rough)
    {
        // The logarithm below needs a positive number; returning 1 also gives Frame's loops a step
        // that advances.
        if (rough <= 0) return 1;
        // The largest power of ten not above rough: 21.6 gives 10, and of 10, 20 and 50 the first
        // to reach it is 50.
        double p = Math.Pow(10, Math.Floor(Math.Log10(rough)));
        foreach (double m in new[] { 1.0, 2.0, 5.0, 10.0 })
            if (m * p >= rough) return m * p;
        return 10 * p;
    }

    /// <summary>
    /// Rounds up to a whole number of steps so that the plot ends on a grid line: 108 has a step of
    /// 50, needs 3 of them and becomes 150.
    /// </summary>
    private static double NiceTop(double max) => max <= 0 ? 1 : Math.Ceiling(max / NiceStep(max / 5)) * NiceStep(max / 5);

    /// <summary>
    /// Shortens by size, with invariant decimals: 5000000 is "5M", 12345 is "12.3k", 9999 stays
    /// whole and 0.25 keeps its decimals.
    /// </summary>
    private static string Compact(double v)
    {
        var inv = CultureInfo.InvariantCulture;
        double a = Math.Abs(v);
        if (a >= 1e6) return (v / 1e6).ToString("0.#", inv) + "M";
        if (a >= 1e4) return (v / 1e3).ToString("0.#", inv) + "k";
        return a >= 100 || v == Math.Round(v) ? v.ToString("0", inv) : v.ToString("0.##", inv);
    }

    /// <summary>
    /// A population's chart: the p10–p90 band and the median of each balance, and the shares reaching each target; with
    /// <paramref name="other"/>, the same players on a second configuration over them in another colour (shares dashed).
    /// </summary>
    public static void WritePopulation(string path, IReadOnlyList<PlayerDay> lines, string title, IReadOnlyList<PlayerDay>? other = null,
        string? name = null, string? otherName = null)
    {
        var figures = Population.Figures(lines);
        var otherFigures = other != null ? Population.Figures(other) : null;
        // Picks balance i out of each day's figures, so the percentiles must be in the order of
        // Balances; entries 0, 1 and 2 become low, middle and high.
        BandSeries Of(List<Population.DayFigures> f, int i, BandSeries? also = null) => new(EconomySimulator.Balances[i],
            f.Select(d => d.Percentiles[i][0]).ToArray(), f.Select(d => d.Percentiles[i][1]).ToArray(), f.Select(d => d.Percentiles[i][2]).ToArray(), also);
        var series = EconomySimulator.Balances.Select((_, i) => Of(figures, i, otherFigures != null ? Of(otherFigures, i) : null)).ToList();
        // Turns the figures from day-then-target into target-then-day, the layout DrawShares
        // reads.
        double[][] Shares(List<Population.DayFigures> f) => EconomySimulator.Targets.Select((_, t) => f.Select(d => d.Shares[t]).ToArray()).ToArray();
        // A player can have many lines, one for each day, so distinct indexes are counted rather
        // than lines.
        int players = lines.Select(l => l.Player.Index).Distinct().Count();
        string subtitle = "band: p10 to p90 of " + players.ToString(CultureInfo.InvariantCulture) + " players; line: the median; dashed: the shop's target"
            + (otherFigures != null ? "; purple: " + name + ", orange (shares dashed): " + otherName : "");
        Write(path, title, subtitle, series, Shares(figures), otherFigures != null ? Shares(otherFigures) : null);
    }
}
