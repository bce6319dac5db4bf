/*
 * Packs sections of labelled images into one tall review image. Build works out the full height
 * first, because the drawing surface needs its size up front, then walks the sections again with a
 * running y that must advance by the same amounts. Each cell gets a dark plate, a checker pattern
 * that shows through transparent pixels, the image and its label. The helpers draw on the canvas
 * they are handed and keep no state. Labels and titles use typefaces from Sources, so Sources.Init
 * has to run before Build.
 */
using SkiaSharp;
using static AssetBaker.Core.Gfx;

namespace AssetBaker.Core;

/// <summary>Lays every baked sprite out on one labelled review sheet.</summary>
public static class ContactSheet
{
    public sealed record Item(string Label, Img Image);
    public sealed record Section(string Title, IReadOnlyList<Item> Items);

    private const int Cell = 180, LabelH = 44, Cols = 11, Margin = 24, HeaderH = 56;

    public static Img Build(IReadOnlyList<Section> sections, int cols = Cols)
    {
        int width = Margin * 2 + cols * Cell;
        int height = Margin;
        // Integer division rounded up gives the row count: with 11 columns, 11 items take 21 / 11
        // = 1 row and 12 take 2, while an empty section adds only its header and margin. cols must
        // be above zero.
        foreach (var s in sections) height += HeaderH + (s.Items.Count + cols - 1) / cols * (Cell + LabelH) + Margin;
        return Render.Sprite(width, height, c =>
        {
            using (var bg = Fill(VGrad(new SKRect(0, 0, width, height), C("#2B1055"), C("#5C23A0")))) c.DrawRect(0, 0, width, height, bg);
            float y = Margin;
            using var titleFont = Font(34, Sources.Bold);
            using var labelFont = Font(15, Sources.Cjk);
            using var white = Fill(White);
            using var dim = Fill(White.WithAlpha(200));
            foreach (var s in sections)
            {
                c.DrawText(s.Title, Margin, y + 40, SKTextAlign.Left, titleFont, white);
                y += HeaderH;
                for (int i = 0; i < s.Items.Count; i++)
                {
                    var it = s.Items[i];
                    // With 11 columns, item 12 falls in column 1 of row 1, so x = 24 + 180 = 204
                    // and cy = y + 224.
                    float x = Margin + i % cols * Cell;
                    float cy = y + i / cols * (Cell + LabelH);
                    var cellR = new SKRect(x + 6, cy + 6, x + Cell - 6, cy + Cell - 6);
                    using (var cp = Fill(C("#14062D", 0.45f))) c.DrawRoundRect(cellR, 14, 14, cp);
                    Checker(c, Pieces_Inset(cellR, 6));
                    // The cap of 1 keeps small images at native size; larger ones shrink by their
                    // tighter side. The usable square is 168 - 16 = 152, so a 304×100 image gets
                    // scale 0.5.
                    float scale = Math.Min(1f, Math.Min((cellR.Width - 16) / it.Image.W, (cellR.Height - 16) / it.Image.H));
                    float w = it.Image.W * scale, h = it.Image.H * scale;
                    using var img = Render.ToSkImage(it.Image);
                    var dst = new SKRect(cellR.MidX - w / 2, cellR.MidY - h / 2, cellR.MidX + w / 2, cellR.MidY + h / 2);
                    c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                    DrawLabel(c, it.Label, x + Cell / 2f, cy + Cell + 2, Cell - 8, labelFont, dim);
                }
                y += (s.Items.Count + cols - 1) / cols * (Cell + LabelH) + Margin;
            }
        });
    }

    private static SKRect Pieces_Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);

    private static void Checker(SKCanvas c, SKRect r)
    {
        using var a = Fill(C("#3A2466", 0.5f));
        c.Save();
        c.ClipRoundRect(new SKRoundRect(r, 10), SKClipOperation.Intersect, true);
        // Odd rows start 12 pixels further right to form the checker. Squares may overrun the
        // right and bottom edges, where the rounded clip cuts them.
        for (float y = r.Top; y < r.Bottom; y += 12)
        for (float x = r.Left + ((int)((y - r.Top) / 12) % 2) * 12; x < r.Right; x += 24)
            c.DrawRect(x, y, 12, 12, a);
        c.Restore();
    }

    private static void DrawLabel(SKCanvas c, string text, float cx, float top, float maxW, SKFont font, SKPaint paint)
    {
        // up to two lines, broken at '_' or '/' when too wide
        var lines = new List<string>();
        string rest = text;
        while (rest.Length > 0 && lines.Count < 2)
        {
            if (font.MeasureText(rest) <= maxW || lines.Count == 1) { lines.Add(rest); break; }
            int cut = rest.Length;
            while (cut > 1 && font.MeasureText(rest[..cut]) > maxW) cut--;
            // Prefers to break just after the last separator inside the part that fits, so the
            // separator stays on the first line. A separator at index 0 is ignored, and with none
            // found the cut falls mid-word.
            int brk = rest.LastIndexOfAny(['_', '/', '-'], Math.Max(0, cut - 1));
            if (brk > 0 && brk < cut) cut = brk + 1;
            lines.Add(rest[..cut]);
            rest = rest[cut..];
        }
        for (int i = 0; i < lines.Count; i++)
        {
            // The second line took all the remaining text unmeasured, so it is trimmed from the
            // end here until it fits or one character is left.
            string l = lines[i];
            while (l.Length > 1 && font.MeasureText(l) > maxW) l = l[..^1];
            c.DrawText(l, cx, top + 16 + i * 19, SKTextAlign.Center, font, paint);
        }
    }
}
