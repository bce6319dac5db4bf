/*
 * Build turns a string into positioned glyph rectangles in two passes over the text. The first
 * sums advances into one unscaled width per line; the second needs those widths to fix the scale
 * and each line's start before it places a glyph. Both passes read characters through CodepointAt
 * and treat tabs and carriage returns alike, so the measured and placed widths agree. Results stay
 * in buffers that the next Build overwrites.
 */
namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>One placed glyph: its rectangle in the text's local space (y up), atlas area and colour run.</summary>
public struct PlacedGlyph
{
    public RectF Rect;
    public UvRect Uv;
    public int Run;
}

/// <summary>What a layout depends on besides the text itself.</summary>
public readonly record struct TextStyle(float FontSize, TextAnchor Alignment, bool BestFit, float LineSpacing);

/// <summary>
/// Lays a text out in its rectangle: lines split at '\n', each line aligned by the anchor, capitals centred
/// vertically for middle anchors; best fit shrinks the size until the widest line fits the width.
/// </summary>
public sealed class TextLayout
{
    private PlacedGlyph[] glyphs = new PlacedGlyph[16];
    private float[] lineWidths = new float[4];

    public int Count { get; private set; }
    /// <summary>
    /// A view of the reused buffer, not a copy: read it before the next Build, which refills or
    /// replaces the array.
    /// </summary>
    public ReadOnlySpan<PlacedGlyph> Glyphs => glyphs.AsSpan(0, Count);
    /// <summary>The size the text was laid out at (smaller than asked under best fit).</summary>
    public float AppliedSize { get; private set; }
    public int LineCount { get; private set; }

    public void Build(FontFace face, string text, IReadOnlyList<TextRun> runs, in TextStyle style, in RectF rect)
    {
        Count = 0;
        AppliedSize = style.FontSize;
        // Pass 1: line widths in base-size pixels.
        int lines = 1;
        float w = 0, widest = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            if (cp == '\n') { Line(lines - 1, w); widest = MathF.Max(widest, w); w = 0; lines++; continue; }
            if (cp == '\r') continue;
            w += face.Get(cp == '\t' ? ' ' : cp).Advance;
        }
        Line(lines - 1, w);
        widest = MathF.Max(widest, w);
        LineCount = lines;

        float scale = style.FontSize / face.BaseSize;
        // Only ever shrinks. With base size 40, font size 40, widest 200 and a rectangle 100 wide,
        // scale drops from 1 to 0.5 and AppliedSize becomes 20.
        if (style.BestFit && rect.Width > 0 && widest * scale > rect.Width) scale = rect.Width / widest;
        AppliedSize = face.BaseSize * scale;
        float advance = face.BaseSize * scale * style.LineSpacing;
        float baseline = face.Baseline * scale;
        float cap = face.CapHeight * scale;

        // The anchor's number is read as row * 3 + column, so 5 gives row 1 and column 2: middle,
        // right-aligned. Reordering the enum would break this.
        int row = (int)style.Alignment / 3, col = (int)style.Alignment % 3;
        // Y grows upwards, so later lines subtract the advance. Middle example: Y 0, height 100,
        // cap 20, advance 30, two lines give baselines 55 and 25; the block spans 25 to 75,
        // centred on 50.
        float firstBaseline = row switch
        {
            0 => rect.YMax - baseline,
            1 => rect.Y + rect.Height * 0.5f + (cap + (lines - 1) * advance) * 0.5f - cap,
            _ => rect.Y + (face.BaseSize - face.Baseline) * scale + (lines - 1) * advance,
        };

        int runIndex = 0, runEnd = runs.Count > 0 ? runs[0].Start + runs[0].Length : int.MaxValue;
        int line = 0;
        float pen = LineStart(col, rect, lineWidths[0] * scale);
        float top = firstBaseline + baseline;
        for (int i = 0; i < text.Length; i++)
        {
            int start = i;
            int cp = CodepointAt(text, ref i);
            // Runs must be in text order, with starts counted in UTF-16 units. The loop steps over
            // empty runs, and text past the last run keeps that run's index.
            while (start >= runEnd && runIndex < runs.Count - 1)
            {
                runIndex++;
                runEnd = runs[runIndex].Start + runs[runIndex].Length;
            }
            if (cp == '\n')
            {
                line++;
                pen = LineStart(col, rect, lineWidths[line] * scale);
                top = firstBaseline - line * advance + baseline;
                continue;
            }
            if (cp == '\r') continue;
            ref readonly var g = ref face.Get(cp == '\t' ? ' ' : cp);
            if (g.Visible)
            {
                if (Count == glyphs.Length) Array.Resize(ref glyphs, glyphs.Length * 2);
                float x0 = pen + g.X0 * scale, x1 = pen + g.X1 * scale;
                // Glyph offsets count down from the line's top, hence the subtraction and the swap
                // of Y0 and Y1.
                float y1 = top - g.Y0 * scale, y0 = top - g.Y1 * scale;
                glyphs[Count++] = new PlacedGlyph { Rect = new RectF(x0, y0, x1 - x0, y1 - y0), Uv = g.Uv, Run = runIndex };
            }
            pen += g.Advance * scale;
        }
    }

    private void Line(int index, float width)
    {
        if (index >= lineWidths.Length) Array.Resize(ref lineWidths, Math.Max(index + 1, lineWidths.Length * 2));
        lineWidths[index] = width;
    }

    private static float LineStart(int col, in RectF rect, float width) => col switch
    {
        0 => rect.X,
        1 => rect.X + (rect.Width - width) * 0.5f,
        _ => rect.XMax - width,
    };

    /// <summary>
    /// Leaves i on the pair's low surrogate so the caller's i++ moves past it; an unpaired
    /// surrogate is returned as it is.
    /// </summary>
    private static int CodepointAt(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }
}
