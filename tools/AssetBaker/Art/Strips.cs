using System.Globalization;
using System.Text;
using AssetBaker.Core;
using SkiaSharp;
using static AssetBaker.Art.Pieces;
using static AssetBaker.Core.Gfx;

namespace AssetBaker.Art;

/// <summary>
/// The reel and multiplier strips, which the game scrolls by the texture offset of their material.
///
/// Convention of the engine: an image whose material has texture offset o shows texture
/// coordinates [o, o + 1) along each axis (tiling 1, wrap repeat), with uv (0,0) at the
/// image's BOTTOM-left. So the point at the middle of the image shows coordinate o + 0.5.
/// A cell "centred by offset o" is therefore the cell whose centre sits at texture
/// coordinate frac(o + 0.5). In the picture (y pointing down) the vertical coordinate v lies
/// at pixel row y = (1 − v)·H, and the horizontal coordinate u at pixel column x = u·W.
///
/// Every cell below is drawn centred exactly where its offset puts it (with wrap-around
/// copies one strip length above/below or left/right, so cells crossing the edge are whole
/// when the texture repeats).
/// </summary>
public static class Strips
{
    public const string DiceSlotsPath = "MG_Strips/MG_Strip_DiceSlots";
    public const string SlotsPath = "MG_Strips/MG_Strip_Slots";
    public const string MultiplePath = "MG_Strips/MG_Strip_DiceMultiple";

    /// <summary>The dice-slots reel: vertical, ten cells of 0.1, in the order of the symbol table.</summary>
    public static readonly (string key, double offset)[] DiceSlotsCells =
    [
        ("Cash5", 0.848), ("Gold5000", 0.748), ("Cash100", 0.648), ("Gold10000", 0.548), ("Cash50", 0.448),
        ("Gold1000", 0.348), ("Cash10", 0.248), ("Gold500", 0.148), ("Cash25", 0.048), ("7", 0.948),
    ];

    /// <summary>The slot reel: vertical, eight symbols at their fixed offsets.</summary>
    public static readonly (string key, double offset)[] SlotsCells =
    [
        ("Gift", 0.065), ("Cash", 0.19), ("Orange", 0.31), ("Diamond", 0.44),
        ("Cherry", 0.56), ("Gold", 0.69), ("Watermalen", 0.82), ("SSS", 0.94),
    ];

    /// <summary>The dice-reward multiplier strip: horizontal, five cells of 0.2, at the stop offsets.</summary>
    public static readonly (string key, double offset)[] MultipleCells =
    [
        ("2", -3.025), ("1.5", -3.22), ("1", -3.42), ("5", -3.625), ("3", -3.825),
    ];

    /// <summary>Texture coordinate of the centre of the cell that offset <paramref name="o"/> centres.</summary>
    public static double CentreOf(double o)
    {
        double c = (o + 0.5) % 1.0;
        return c < 0 ? c + 1 : c;
    }

    public const int ReelW = 256, DiceReelH = 2000, SlotsReelH = 2048, MultW = 1000, MultH = 200;

    public static void Bake(string assetsDir, List<(string path, Img img)> output)
    {
        var dice = Render.Sprite(ReelW, DiceReelH, c => DrawVertical(c, ReelW, DiceReelH, DiceSlotsCells, 0.1, DiceSlotsSymbol));
        var slots = Render.Sprite(ReelW, SlotsReelH, c => DrawVertical(c, ReelW, SlotsReelH, SlotsCells, 0.125, SlotsSymbol));
        var mult = Render.Sprite(MultW, MultH, DrawMultiples);
        foreach (var (p, img) in new[] { (DiceSlotsPath, dice), (SlotsPath, slots), (MultiplePath, mult) })
        {
            img.WritePng(Path.Combine(assetsDir, p + ".png"));
            output.Add((p, img));
        }
    }

    /// <summary>
    /// Vertical reel: cell with offset o is centred at v = frac(o + 0.5), i.e. pixel row
    /// (1 − v)·H. Example, the dice-slots "7" (0.948): v = 0.448, row 0.552·H.
    /// </summary>
    private static void DrawVertical(SKCanvas c, int w, int h, (string key, double offset)[] cells, double cellSize, Action<SKCanvas, string, float, float, float> symbol)
    {
        using (var bg = Fill(HGrad(new SKRect(0, 0, w, h), C("#E4DCF2"), C("#FFFFFF"))))
            c.DrawRect(0, 0, w, h, bg);
        using (var bg2 = Fill(HGrad(new SKRect(w / 2f, 0, w, h), C("#FFFFFF", 0f), C("#D8CEEA"))))
            c.DrawRect(w / 2f, 0, w / 2f, h, bg2);
        // separators halfway between neighbouring cell centres
        var centres = cells.Select(t => CentreOf(t.offset)).OrderBy(v => v).ToArray();
        using (var line = Stroke(C("#B4A0D8", 0.7f), 3))
            for (int i = 0; i < centres.Length; i++)
            {
                double a = centres[i], b = i + 1 < centres.Length ? centres[i + 1] : centres[0] + 1;
                double mid = (a + b) / 2 % 1.0;
                float y = (float)((1 - mid) * h);
                foreach (float yy in new[] { y - h, y, y + h }) c.DrawLine(16, yy, w - 16, yy, line);
            }
        float cellPx = (float)(cellSize * h);
        foreach (var (key, offset) in cells)
        {
            float y = (float)((1 - CentreOf(offset)) * h);
            foreach (float yy in new[] { y - h, y, y + h })
                if (yy > -cellPx && yy < h + cellPx) symbol(c, key, w / 2f, yy, cellPx);
        }
    }

    private static void DiceSlotsSymbol(SKCanvas c, string key, float cx, float cy, float cell)
    {
        if (key == "7")
        {
            Text(c, "7", cx, cy, cell * 0.82f, fillShader: VGrad(new SKRect(0, cy - cell * 0.35f, 0, cy + cell * 0.35f), C("#FF6E8C"), C("#C8102E")),
                outline: White, outlineFrac: 0.1f, shadow: true);
            return;
        }
        bool gold = key.StartsWith("Gold", StringComparison.Ordinal);
        int amount = int.Parse(key[4..], CultureInfo.InvariantCulture);
        string label = gold ? amount.ToString(CultureInfo.InvariantCulture) : "$" + (amount / 100.0).ToString("0.00", CultureInfo.InvariantCulture);
        if (gold) Coin(c, cx, cy - cell * 0.14f, cell * 0.52f);
        else Cash(c, cx, cy - cell * 0.14f, cell * 0.56f);
        Text(c, label, cx, cy + cell * 0.26f, cell * 0.2f,
            fillShader: gold ? VGrad(new SKRect(0, cy + cell * 0.16f, 0, cy + cell * 0.36f), C("#FFE066"), C("#F59A23"))
                             : VGrad(new SKRect(0, cy + cell * 0.16f, 0, cy + cell * 0.36f), C("#7CF0A0"), C("#1EA05A")),
            outline: OutlineSolid, outlineFrac: 0.14f, maxWidth: ReelW * 0.84f);
    }

    private static void SlotsSymbol(SKCanvas c, string key, float cx, float cy, float cell)
    {
        float s = cell * 0.74f;
        switch (key)
        {
            case "Gift": Gift(c, cx, cy, s); break;
            case "Cash": CashStack(c, cx, cy, s * 1.05f); break;
            case "Orange": Icon(c, "tangerine", cx, cy, s); break;
            case "Diamond": Diamond(c, cx, cy, s); break;
            case "Cherry": Icon(c, "cherries", cx, cy, s); break;
            case "Gold": CoinPile(c, cx, cy, s * 1.05f); break;
            case "Watermalen": Icon(c, "watermelon", cx, cy, s); break;
            default: Sevens(c, cx, cy, s * 1.12f); break;
        }
    }

    /// <summary>
    /// Horizontal strip: the multiple with stop offset o is centred at u = frac(o + 0.5),
    /// pixel column u·W. For example 5 (−3.625): u = frac(−3.125) = 0.875, column 875.
    /// The result is read at the middle of the strip image.
    /// </summary>
    private static void DrawMultiples(SKCanvas c)
    {
        float w = MultW, h = MultH, cell = w * 0.2f;
        using (var bg = Fill(VGrad(new SKRect(0, 0, w, h), C("#3A1670"), C("#1E0A3C")))) c.DrawRect(0, 0, w, h, bg);
        var colours = new Dictionary<string, (SKColor, SKColor)>
        {
            ["1"] = (C("#7CCBFF"), C("#2878E6")),
            ["1.5"] = (C("#8CF57A"), C("#1EAA3C")),
            ["2"] = (C("#FFC46B"), C("#F07A1E")),
            ["3"] = (C("#D08CFF"), C("#823CD2")),
            ["5"] = (C("#FF7C96"), C("#DC285A")),
        };
        foreach (var (key, offset) in MultipleCells)
        {
            float x = (float)(CentreOf(offset) * w);
            foreach (float xx in new[] { x - w, x, x + w })
            {
                if (xx < -cell || xx > w + cell) continue;
                var r = new SKRect(xx - cell / 2 + 10, 14, xx + cell / 2 - 10, h - 14);
                var (top, bottom) = colours[key];
                Plate(c, r, 30, top, bottom, White, 5, true, Darker(bottom, 0.3f), 10, 0.45f);
                Text(c, "x" + key, xx, h / 2 - 6, 70, fillShader: VGrad(new SKRect(0, 60, 0, 130), C("#FFFFFF"), C("#FFF0B0")),
                    outline: OutlineSolid, outlineFrac: 0.13f, maxWidth: cell - 44);
            }
        }
    }

    /// <summary>The note for panel engineers: axis, cell order and the offset that centres each cell.</summary>
    public static string Doc()
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Scrolling strips");
        sb.AppendLine();
        sb.AppendLine("Written by tools/AssetBaker (Art/Strips.cs); do not edit by hand.");
        sb.AppendLine();
        sb.AppendLine("Each strip is a stand-alone texture moved by its material's texture offset (wrap repeat).");
        sb.AppendLine("Convention: with offset `o` the image shows texture coordinates `[o, o+1)` on each axis, uv (0,0)");
        sb.AppendLine("at the image's bottom-left, tiling 1 (the image shows the whole strip once). The cell that offset `o`");
        sb.AppendLine("\"centres\" is the one whose centre is at coordinate `frac(o + 0.5)`: it sits in the **middle of the");
        sb.AppendLine("image**. So lay the reel image out with the visible window (or the selection frame) over its middle.");
        sb.AppendLine("Pixel positions below are in the PNG (y down): vertical coordinate v is row `(1 − v)·H`, horizontal");
        sb.AppendLine("coordinate u is column `u·W`.");
        void Table(string title, string path, string axis, int w, int h, (string key, double offset)[] cells, double size, bool vertical, string order)
        {
            sb.AppendLine();
            sb.AppendLine($"## {title}: `{path}` ({w}×{h})");
            sb.AppendLine();
            sb.AppendLine($"Axis: {axis}. Cell size: {size.ToString(CultureInfo.InvariantCulture)} of the strip ({(vertical ? size * h : size * w).ToString("0.#", CultureInfo.InvariantCulture)} px). {order}");
            sb.AppendLine();
            sb.AppendLine("| cell | offset that centres it | centre coordinate | centre pixel |");
            sb.AppendLine("|---|---|---|---|");
            foreach (var (key, offset) in cells)
            {
                double cc = CentreOf(offset);
                string px = vertical ? $"row {((1 - cc) * h).ToString("0.#", CultureInfo.InvariantCulture)}" : $"column {(cc * w).ToString("0.#", CultureInfo.InvariantCulture)}";
                sb.AppendLine($"| {key} | {offset.ToString(CultureInfo.InvariantCulture)} | {(vertical ? "v" : "u")} = {cc.ToString("0.###", CultureInfo.InvariantCulture)} | {px} |");
            }
        }
        Table("Dice-slots reel", DiceSlotsPath, "vertical (offset.y; offset.x stays 0)", ReelW, DiceReelH, DiceSlotsCells, 0.1, true,
            "Order from the top of the image: the table order 0..9 (Cash5 … Cash25, then \"7\") continues downwards and wraps, starting with Cash50 at the top. Gold cells show a coin and the amount, cash cells a note and the dollars.");
        Table("Slot reel", SlotsPath, "vertical (offset.y; offset.x stays 0)", ReelW, SlotsReelH, SlotsCells, 0.125, true,
            "Order from the top of the image: Diamond, Orange, Cash, Gift, SSS, Watermalen, Gold, Cherry (the table order going upward, wrapping).");
        Table("Dice-reward multiplier strip", MultiplePath, "horizontal (offset.x; offset.y stays 0)", MultW, MultH, MultipleCells, 0.2, false,
            "Order from the left of the image: x1, x1.5, x2, x3, x5. The entry offset −0.025 shows x2 in the middle. Put the selection frame (the first of the five cell positions) over the middle cell of the strip image; the other four cell positions are 0.2 of the image width apart on either side.");
        sb.AppendLine();
        sb.AppendLine("While a reel scrolls its offset grows (or, for the multiplier strip, falls) continuously; any offset is fine,");
        sb.AppendLine("the texture repeats. Cells crossing the texture's edge are drawn whole on both sides, so the seam is invisible.");
        return sb.ToString();
    }
}
