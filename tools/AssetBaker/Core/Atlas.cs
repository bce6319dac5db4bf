/*
 * Turns sprite definitions into a PNG sheet and a JSON index of where each sprite lies.
 * AtlasWriter.Bake has Render draw every sprite, sorts them, tries a range of sheet widths through
 * Pack, then copies the images into the best layout, extrudes their edges and writes both files.
 * Positions are matched to sprites by index, so the sorted list must keep its order from packing
 * to copying.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using SkiaSharp;

namespace AssetBaker.Core;

/// <summary>One sprite to bake: its exact name, pixel size, nine-slice insets [L,T,R,B] and how to draw it.</summary>
public sealed record SpriteDef(string Name, int W, int H, Action<SKCanvas> Draw, int[]? Border = null, string Note = "");

/// <summary>
/// X and Y mark the sprite itself, inside its gutter. Image keeps the pixels as drawn, which the
/// contact sheet uses without cutting up the atlas.
/// </summary>
public sealed record PlacedSprite(string Name, int X, int Y, int W, int H, int[] Border, string Note, Img Image);

/// <summary>
/// Bake lists the sprites in ordinal name order, not in packing order.
/// </summary>
public sealed record BakedAtlas(string Path, int W, int H, IReadOnlyList<PlacedSprite> Sprites);

public static class Render
{
    /// <summary>Draws a sprite into a fresh transparent canvas and returns straight-alpha pixels with bled edges.</summary>
    public static Img Sprite(int w, int h, Action<SKCanvas> draw)
    {
        // Skia draws here in premultiplied form, so the loop below has to convert each pixel to
        // straight alpha.
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bmp = new SKBitmap(info);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
            canvas.Flush();
        }
        var img = new Img(w, h);
        var src = bmp.GetPixelSpan();
        for (int i = 0; i < w * h; i++)
        {
            int o = i * 4;
            byte a = src[o + 3];
            // Zero alpha carries no colour to recover and would divide by zero in Unpremul.
            if (a == 0) continue;
            img.Px[o] = Unpremul(src[o], a);
            img.Px[o + 1] = Unpremul(src[o + 1], a);
            img.Px[o + 2] = Unpremul(src[o + 2], a);
            img.Px[o + 3] = a;
        }
        img.BleedColour();
        return img;
    }

    /// <summary>
    /// Adding half the alpha rounds to nearest: colour 64 at alpha 128 gives 128. The cap stops a
    /// colour larger than its alpha from overflowing the byte.
    /// </summary>
    private static byte Unpremul(byte c, byte a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);

    /// <summary>Loads straight-alpha pixels into a Skia image (for composing baked sprites, e.g. the contact sheet).</summary>
    public static SKImage ToSkImage(Img img)
    {
        // Must say Unpremul, as Img holds straight alpha; declaring it premultiplied would give
        // wrong colours at soft edges.
        var info = new SKImageInfo(img.W, img.H, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var data = SKData.CreateCopy(img.Px);
        return SKImage.FromPixels(info, data, img.W * 4);
    }
}

/// <summary>
/// Packs sprites into one image (shelf packing, tallest first, ties by name, so the layout is
/// stable), with a 2 px gutter around each sprite into which its edge pixels are extruded.
/// </summary>
public static class AtlasWriter
{
    /// <summary>
    /// Sets both the cell size in Pack and the reach of Extrude, so the two always agree.
    /// </summary>
    public const int Gutter = 2;
    public const int MaxSize = 2048;

    public static BakedAtlas Bake(string assetsDir, string atlasPath, IEnumerable<SpriteDef> defs)
    {
        // Enumerates the definitions once, since they may come from a lazy iterator.
        var list = defs.ToList();
        // Names identify sprites in the JSON and in lookups, so a duplicate stops the bake before
        // anything is drawn.
        var dup = list.GroupBy(d => d.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) throw new InvalidOperationException($"{atlasPath}: sprite '{dup.Key}' defined twice");
        var images = list.Select(d => (def: d, img: Render.Sprite(d.W, d.H, d.Draw))).ToList();
        var order = images.OrderByDescending(t => t.def.H).ThenByDescending(t => t.def.W).ThenBy(t => t.def.Name, StringComparer.Ordinal).ToList();

        // Pick the sheet width that gives the smallest area (ties: the narrower sheet).
        int bestW = 0, bestH = 0;
        List<(int x, int y)>? bestPos = null;
        foreach (int width in Enumerable.Range(1, MaxSize / 64).Select(i => i * 64))
        {
            // Pack throws if a sprite cannot fit the width, so widths too narrow for the widest
            // cell are skipped.
            if (order.Any(t => t.def.W + 2 * Gutter > width)) continue;
            var pos = Pack(order.Select(t => (t.def.W, t.def.H)).ToList(), width, out int height);
            // Rounds the height up to a multiple of 4: 101 becomes 104.
            height = (height + 3) / 4 * 4;
            if (height > MaxSize) continue;
            // Widths grow from 64 to 2048 in steps of 64, so the strict comparison keeps the
            // narrower sheet on a tie.
            if (bestPos == null || (long)width * height < (long)bestW * bestH) { bestW = width; bestH = height; bestPos = pos; }
        }
        if (bestPos != null)
        {
            var sheet = new Img(bestW, bestH);
            var placed = new List<PlacedSprite>();
            for (int i = 0; i < order.Count; i++)
            {
                var (def, img) = order[i];
                var (x, y) = bestPos[i];
                // Must come before Extrude, which reads the edge pixels back from the sheet.
                sheet.Blit(img, x, y);
                Extrude(sheet, x, y, def.W, def.H);
                placed.Add(new PlacedSprite(def.Name, x, y, def.W, def.H, def.Border ?? [0, 0, 0, 0], def.Note, img));
            }
            // Sorting by name keeps the JSON order independent of the layout.
            placed.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
            var baked = new BakedAtlas(atlasPath, bestW, bestH, placed);
            sheet.WritePng(System.IO.Path.Combine(assetsDir, atlasPath + ".png"));
            File.WriteAllText(System.IO.Path.Combine(assetsDir, atlasPath + ".atlas.json"), Json(baked), new UTF8Encoding(false));
            return baked;
        }
        throw new InvalidOperationException($"{atlasPath}: sprites do not fit into {MaxSize}x{MaxSize}");
    }

    /// <summary>Skyline bottom-left packing: each cell goes where its top ends lowest (ties: leftmost).</summary>
    private static List<(int x, int y)> Pack(List<(int w, int h)> sizes, int width, out int height)
    {
        var res = new List<(int, int)>();
        // The skyline holds segments from left to right that cover the full width without gaps; y
        // is the first free row below what is already packed. It starts as one segment at row 0.
        var sky = new List<(int x, int y, int w)> { (0, 0, width) };
        height = 0;
        foreach (var (w0, h0) in sizes)
        {
            // The cell includes the gutter on both sides, so a 100x50 sprite takes 104x54.
            int cw = w0 + 2 * Gutter, ch = h0 + 2 * Gutter;
            int bestI = -1, bestY = int.MaxValue, bestX = 0;
            for (int i = 0; i < sky.Count; i++)
            {
                int x = sky[i].x;
                // Segments are sorted by x, so each later start would overrun the sheet as well.
                if (x + cw > width) break;
                int y = 0, need = cw;
                // A cell rests on the deepest segment beneath it: 40 px wide over segments of 30
                // px at row 10 and 50 px at row 20, it starts at row 20.
                for (int j = i; j < sky.Count && need > 0; j++)
                {
                    y = Math.Max(y, sky[j].y);
                    need -= sky[j].w;
                }
                if (need > 0) continue;
                if (y + ch < bestY + 0 || (y + ch == bestY && x < bestX)) { bestY = y + ch; bestI = i; bestX = x; }
            }
            if (bestI < 0) throw new InvalidOperationException("sprite wider than the sheet");
            // Rows grow downwards, so this is the cell's lower edge. Subtracting the cell height
            // and adding the gutter gives the sprite's corner: 54 - 54 + 2 = row 2 for a first 54
            // px cell.
            int top = bestY;
            res.Add((bestX + Gutter, top - ch + Gutter));
            height = Math.Max(height, top);
            // replace the covered skyline span by the new segment
            var next = new List<(int x, int y, int w)>();
            int end = bestX + cw;
            foreach (var seg in sky)
            {
                int sEnd = seg.x + seg.w;
                // Segments clear of the cell stay whole, and the others keep only what sticks out:
                // a cell over 10 to 50 on a segment from 0 to 100 leaves 0 to 10 and 50 to 100.
                if (sEnd <= bestX || seg.x >= end) { next.Add(seg); continue; }
                if (seg.x < bestX) next.Add((seg.x, seg.y, bestX - seg.x));
                if (sEnd > end) next.Add((end, seg.y, sEnd - end));
            }
            next.Add((bestX, top, cw));
            next.Sort((p, q) => p.x.CompareTo(q.x));
            // merge neighbours of equal height
            sky = new List<(int x, int y, int w)>();
            foreach (var seg in next)
                if (sky.Count > 0 && sky[^1].y == seg.y && sky[^1].x + sky[^1].w == seg.x) sky[^1] = (sky[^1].x, seg.y, sky[^1].w + seg.w);
                else sky.Add(seg);
        }
        return res;
    }

    /// <summary>Copies the sprite's outermost pixels into its gutter so filtering never reads a neighbour.</summary>
    private static void Extrude(Img s, int x, int y, int w, int h)
    {
        for (int g = 1; g <= Gutter; g++)
        {
            for (int i = 0; i < w; i++)
            {
                Copy(s, x + i, y, x + i, y - g);
                Copy(s, x + i, y + h - 1, x + i, y + h - 1 + g);
            }
            // Runs over the gutter rows too, with the source row clamped to the sprite, so the
            // corners of the gutter take the sprite's corner pixels.
            for (int j = -Gutter; j < h + Gutter; j++)
            {
                int sy = Math.Clamp(y + j, y, y + h - 1);
                Copy(s, x, sy, x - g, y + j);
                Copy(s, x + w - 1, sy, x + w - 1 + g, y + j);
            }
        }
    }

    private static void Copy(Img s, int sx, int sy, int dx, int dy)
    {
        // Targets outside the sheet are dropped.
        if (dx < 0 || dy < 0 || dx >= s.W || dy >= s.H) return;
        Buffer.BlockCopy(s.Px, s.Index(sx, sy), s.Px, s.Index(dx, dy), 4);
    }

    /// <summary>
    /// Allowing all Unicode ranges keeps Chinese sprite names readable in the JSON instead of
    /// turning them into escapes.
    /// </summary>
    public static readonly JsonWriterOptions JsonOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    /// <summary>
    /// Writes the sheet size and each sprite's name, rectangle and border; notes are left out.
    /// </summary>
    private static string Json(BakedAtlas a)
    {
        using var ms = new MemoryStream();
        // The writer is disposed before the stream is read, which flushes its buffered output.
        using (var w = new Utf8JsonWriter(ms, JsonOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("width", a.W);
            w.WriteNumber("height", a.H);
            w.WriteStartArray("sprites");
            foreach (var s in a.Sprites)
            {
                w.WriteStartObject();
                w.WriteString("name", s.Name);
                w.WriteNumber("x", s.X);
                w.WriteNumber("y", s.Y);
                w.WriteNumber("w", s.W);
                w.WriteNumber("h", s.H);
                w.WriteStartArray("border");
                foreach (var b in s.Border) w.WriteNumberValue(b);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }
}
