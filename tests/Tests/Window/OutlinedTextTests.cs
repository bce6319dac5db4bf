using Xunit.Abstractions;

namespace MiniGameHub.Tests.Window;

/// <summary>
/// Outlined texts in a real window: every outline of a text goes down before its fills, so a glyph's outline never
/// covers its neighbour's fill (the decimal point of "$0.50" stays visible, the digits of "616" do not look
/// overlapped), and the overlapping rings of neighbouring glyphs never stack into darker bands. The probe draws
/// each text twice, without and with its outline: the glyphs' interiors of the first must stay fill-coloured in the
/// second.
/// </summary>
public class OutlinedTextTests
{
    private readonly ITestOutputHelper output;
    public OutlinedTextTests(ITestOutputHelper output) { this.output = output; }

    private static readonly string[] Rows = { "$0.50", "616", "RANDOM x1~2", "10000" };
    // The probe's colours (tools/RenderProbe): gold fill, dark purple outline, blue ground.
    private static readonly (int R, int G, int B) Fill = (255, 214, 80), Ground = (60, 120, 200), Outline = (0x28, 0x0A, 0x46);

    private static int Distance((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c) =>
        Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B);

    private static bool IsFill(PngPixels png, int x, int y) => Distance(png.Pixel(x, y), Fill) < 30;

    /// <summary>The glyphs of one row of the plain drawing: 8-connected fill areas, left to right, each as the pixels 2 px inside its edge.</summary>
    private static List<List<(int X, int Y)>> GlyphInteriors(PngPixels plain, int top, int bottom)
    {
        var seen = new bool[plain.Width, bottom - top];
        var glyphs = new List<(int MinX, List<(int X, int Y)> Inner)>();
        for (int y = top; y < bottom; y++)
        for (int x = 0; x < plain.Width; x++)
        {
            if (seen[x, y - top] || !IsFill(plain, x, y)) continue;
            var inner = new List<(int, int)>();
            int minX = x;
            var stack = new Stack<(int X, int Y)>();
            stack.Push((x, y));
            seen[x, y - top] = true;
            while (stack.Count > 0)
            {
                var (px, py) = stack.Pop();
                minX = Math.Min(minX, px);
                if (Inside(plain, px, py, top, bottom)) inner.Add((px, py));
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = px + dx, ny = py + dy;
                    if (nx < 0 || nx >= plain.Width || ny < top || ny >= bottom || seen[nx, ny - top] || !IsFill(plain, nx, ny)) continue;
                    seen[nx, ny - top] = true;
                    stack.Push((nx, ny));
                }
            }
            glyphs.Add((minX, inner));
        }
        return glyphs.OrderBy(g => g.MinX).Select(g => g.Inner).ToList();
    }

    private static bool Inside(PngPixels png, int x, int y, int top, int bottom)
    {
        for (int dy = -2; dy <= 2; dy++)
        for (int dx = -2; dx <= 2; dx++)
        {
            int nx = x + dx, ny = y + dy;
            if (nx < 0 || nx >= png.Width || ny < top || ny >= bottom || !IsFill(png, nx, ny)) return false;
        }
        return true;
    }

    [SkippableFact]
    public void Each_glyphs_interior_stays_fill_coloured_beside_its_neighbours_outline_and_the_decimal_point_shows()
    {
        Skip.IfNot(RenderProbeRun.Available(out var why), why);
        var plain = RenderProbeRun.Draw("text", Rows.Prepend("--no-outline").ToArray());
        var outlined = RenderProbeRun.Draw("text", Rows);
        int rowHeight = plain.Height / Rows.Length;
        // Glyphs as separate pieces: "$0.50" has five ($, 0, the point, 5, 0); "616" three.
        int[] expected = { 5, 3, -1, 5 };
        for (int row = 0; row < Rows.Length; row++)
        {
            var glyphs = GlyphInteriors(plain, row * rowHeight, (row + 1) * rowHeight);
            if (expected[row] > 0) Assert.Equal(expected[row], glyphs.Count);
            for (int g = 0; g < glyphs.Count; g++)
            {
                var inner = glyphs[g];
                if (inner.Count == 0) continue;
                int kept = inner.Count(p => IsFill(outlined, p.X, p.Y));
                output.WriteLine($"\"{Rows[row]}\" piece {g}: {kept} of {inner.Count} interior pixels fill-coloured");
                Assert.True(kept == inner.Count,
                    $"\"{Rows[row]}\": piece {g} keeps only {kept} of its {inner.Count} interior pixels in the fill colour once outlined");
            }
        }
        // The decimal point of "$0.50" is a dot a player can see, not a speck.
        var point = GlyphInteriors(plain, 0, rowHeight)[2];
        Assert.True(point.Count >= 60, "the decimal point has only " + point.Count + " interior pixels");
    }

    [SkippableFact]
    public void Overlapping_outline_rings_of_neighbouring_glyphs_are_no_darker_than_a_single_ring()
    {
        Skip.IfNot(RenderProbeRun.Available(out var why), why);
        // The probe's outline colour is the look's see-through one (78 %); drawn as it is, the rings of neighbouring
        // glyphs would overlap into darker bands between them.
        var png = RenderProbeRun.Draw("text", Rows);
        var ring = new List<int>();
        for (int y = 0; y < png.Height; y++)
        for (int x = 0; x < png.Width; x++)
        {
            var p = png.Pixel(x, y);
            if (Distance(p, Fill) > 60 && Distance(p, Ground) > 60) ring.Add(p.R + p.G + p.B);
        }
        Assert.True(ring.Count > 1000, "hardly any outline pixels: " + ring.Count);
        // The most common outline shade is a single ring's; nothing may be noticeably darker than it.
        int single = ring.GroupBy(v => v).OrderByDescending(g => g.Count()).First().Key;
        int darker = ring.Count(v => v < single - 12);
        output.WriteLine($"outline pixels: {ring.Count}, common shade {single} (opaque outline: {Outline.R + Outline.G + Outline.B}), darker: {darker}");
        Assert.True(darker == 0, darker + " outline pixels are darker than a single ring (" + single + "): rings stack");
    }
}
