using System.Numerics;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>
/// What is left of an erase mask's cover, one byte a texel (255: the cover is whole, 0: scratched away), over the
/// mask's rectangle in its local units with the first row at the bottom (y up, as the canvas). Strokes are rasterised
/// here on the CPU with the brush's shape (<see cref="BrushEdge"/>): a round-ended band whose soft, slightly ragged
/// edge multiplies what is left (so strokes over each other erase further), smoothed over at least one texel. Each
/// row of a stroke's box fills the span inside the edge's reach whole at once and works the shape out only on the
/// texels of the soft band at its two ends. Every texel that changes lies in <see cref="Dirty"/> until
/// <see cref="TakeDirty"/>. Nothing allocates once made.
/// </summary>
public sealed class EraseCoverage
{
    /// <summary>Largest side in texels.</summary>
    public const int MaxSize = 2048;

    private byte[] texels = Array.Empty<byte>();
    // The brush edge's wander at each column's and each row's texel centres (BrushEdge.WanderX, WanderY).
    private float[] wanderX = Array.Empty<float>(), wanderY = Array.Empty<float>();
    private RectF rect;
    private float texelW = 1f, texelH = 1f, rim = 1f;
    private int dirtyX0, dirtyY0, dirtyX1, dirtyY1;

    /// <summary>Texels a row: the rectangle's width in units rounded up to a multiple of 4, so that any run of whole
    /// 4-texel groups is a row of whole words (uploads then read the same rows under every unpack alignment).</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    public RectF Rect => rect;
    /// <summary>The least half-width of a stroke's soft edge, in local units: one texel (the anti-aliasing).</summary>
    public float RimWidth => rim;
    /// <summary>The texels, row after row from the bottom one; <see cref="Width"/> bytes a row.</summary>
    public ReadOnlySpan<byte> Texels => texels.AsSpan(0, Width * Height);
    public byte this[int x, int y] => texels[y * Width + x];

    /// <summary>Texel columns for a rectangle of that width (1..<see cref="MaxSize"/>, a multiple of 4).</summary>
    public static int ColumnsFor(float width) => (Math.Clamp(SideFor(width), 1, MaxSize) + 3) & ~3;
    /// <summary>Texel rows for a rectangle of that height (1..<see cref="MaxSize"/>).</summary>
    public static int RowsFor(float height) => Math.Clamp(SideFor(height), 1, MaxSize);

    private static int SideFor(float units) => units is > 0f and < MaxSize ? (int)MathF.Ceiling(units) : units >= MaxSize ? MaxSize : 1;

    /// <summary>Makes the whole cover over <paramref name="area"/> again (its size in texels from the area's); all of it is dirty.</summary>
    public void Reset(in RectF area)
    {
        int w = ColumnsFor(area.Width), h = RowsFor(area.Height);
        if (texels.Length < w * h) texels = new byte[w * h];
        Width = w; Height = h;
        rect = area;
        texelW = area.Width > 0 ? area.Width / w : 1f;
        texelH = area.Height > 0 ? area.Height / h : 1f;
        rim = MathF.Max(texelW, texelH);
        texels.AsSpan(0, w * h).Fill(255);
        if (wanderX.Length < w) wanderX = new float[w];
        if (wanderY.Length < h) wanderY = new float[h];
        for (int i = 0; i < w; i++) wanderX[i] = BrushEdge.WanderX(area.X + (i + 0.5f) * texelW);
        for (int j = 0; j < h; j++) wanderY[j] = BrushEdge.WanderY(area.Y + (j + 0.5f) * texelH);
        dirtyX0 = 0; dirtyY0 = 0; dirtyX1 = w; dirtyY1 = h;
    }

    /// <summary>Whether some texel changed since the last <see cref="TakeDirty"/>.</summary>
    public bool IsDirty => dirtyX1 > dirtyX0 && dirtyY1 > dirtyY0;

    /// <summary>The box of texels changed since the last <see cref="TakeDirty"/> (x, y, width, height; empty when none).</summary>
    public (int X, int Y, int Width, int Height) Dirty => IsDirty ? (dirtyX0, dirtyY0, dirtyX1 - dirtyX0, dirtyY1 - dirtyY0) : (0, 0, 0, 0);

    /// <summary>The dirty box, and forgets it.</summary>
    public (int X, int Y, int Width, int Height) TakeDirty()
    {
        var d = Dirty;
        dirtyX0 = dirtyY0 = int.MaxValue;
        dirtyX1 = dirtyY1 = int.MinValue;
        return d;
    }

    private void Touch(int x0, int x1, int y)
    {
        if (x0 < dirtyX0) dirtyX0 = x0;
        if (x1 > dirtyX1) dirtyX1 = x1;
        if (y < dirtyY0) dirtyY0 = y;
        if (y + 1 > dirtyY1) dirtyY1 = y + 1;
    }

    /// <summary>Erases a round-ended band from <paramref name="from"/> to <paramref name="to"/> (local units; a disc when they are one point).</summary>
    public void Stroke(Vector2 from, Vector2 to, float radius)
    {
        if (Width == 0 || !(radius > 0f) || !float.IsFinite(radius)) return;
        if (!float.IsFinite(from.X) || !float.IsFinite(from.Y) || !float.IsFinite(to.X) || !float.IsFinite(to.Y)) return;
        // In texel space the centre of texel (i, j) lies at (i + 0.5, j + 0.5): map the stroke's ends there.
        var a = new Vector2((from.X - rect.X) / texelW - 0.5f, (from.Y - rect.Y) / texelH - 0.5f);
        var b = new Vector2((to.X - rect.X) / texelW - 0.5f, (to.Y - rect.Y) / texelH - 0.5f);
        // The distances are measured in local units; texel steps in x and y scale them.
        float inner = BrushEdge.Inner(radius, rim), outer = BrushEdge.Outer(radius, rim);
        float yMin = MathF.Min(a.Y, b.Y) - outer / texelH, yMax = MathF.Max(a.Y, b.Y) + outer / texelH;
        int j0 = Math.Max(0, (int)MathF.Ceiling(yMin)), j1 = Math.Min(Height - 1, (int)MathF.Floor(yMax));
        var ab = b - a;
        for (int j = j0; j <= j1; j++)
        {
            if (!Span(a, b, ab, j, outer, out float outLo, out float outHi)) continue;
            int i0 = Math.Max(0, (int)MathF.Ceiling(outLo) - 1), i1 = Math.Min(Width - 1, (int)MathF.Floor(outHi) + 1);
            if (i0 > i1) continue;
            var row = texels.AsSpan(j * Width, Width);
            int f0 = i1 + 1, f1 = i1;
            if (inner > 0f && Span(a, b, ab, j, inner, out float inLo, out float inHi))
            {
                // Texel centres inside the inner span lie at least a rim's width inside the band: nothing is left.
                f0 = Math.Max(i0, (int)MathF.Ceiling(inLo));
                f1 = Math.Min(i1, (int)MathF.Floor(inHi));
                if (f0 <= f1) row.Slice(f0, f1 - f0 + 1).Fill(0);
                else { f0 = i1 + 1; f1 = i1; }
            }
            int left = Math.Min(f0 - 1, i1);
            for (int i = i0; i <= left; i++) Rim(row, i, j, from, to, radius, outer);
            for (int i = Math.Max(f1 + 1, left + 1); i <= i1; i++) Rim(row, i, j, from, to, radius, outer);
            Touch(i0, i1 + 1, j);
        }
    }

    /// <summary>A texel on the soft edge: what is left times the brush's share there.</summary>
    private void Rim(Span<byte> row, int i, int j, Vector2 from, Vector2 to, float radius, float outer)
    {
        byte v = row[i];
        if (v == 0) return;
        var p = new Vector2(rect.X + (i + 0.5f) * texelW, rect.Y + (j + 0.5f) * texelH);
        float d = MathF.Sqrt(SegmentMath.DistanceSquared(p, from, to));
        if (d >= outer) return;
        row[i] = (byte)(v * BrushEdge.Keep(d, radius, rim, wanderX[i] + wanderY[j]) + 0.5f);
    }

    /// <summary>
    /// Where texel row <paramref name="j"/> crosses the band of radius <paramref name="r"/> (local units) around a–b
    /// (texel space): the union of the two end discs and the side-swept rectangle, one span since the band is convex.
    /// </summary>
    private bool Span(Vector2 a, Vector2 b, Vector2 ab, int j, float r, out float lo, out float hi)
    {
        lo = float.MaxValue; hi = float.MinValue;
        // Work in local units along y and x so the radius is round, then back to texel columns.
        float sx = texelW, sy = texelH;
        float y = j;
        Disc(a, y, r, sx, sy, ref lo, ref hi);
        Disc(b, y, r, sx, sy, ref lo, ref hi);
        float dx = ab.X * sx, dy = ab.Y * sy;
        float len2 = dx * dx + dy * dy;
        if (len2 > 0f)
        {
            // A point (x, y) in local units relative to a: along = (x dx + y' dy) / len2 in [0, 1], across = (-x dy + y' dx) / len in [-r, r].
            float yy = (y - a.Y) * sy, len = MathF.Sqrt(len2);
            float xLo = float.MinValue, xHi = float.MaxValue;
            if (Clamp(dx / len2, yy * dy / len2, 0f, 1f, ref xLo, ref xHi) && Clamp(-dy / len, yy * dx / len, -r, r, ref xLo, ref xHi))
            {
                lo = MathF.Min(lo, a.X + xLo / sx);
                hi = MathF.Max(hi, a.X + xHi / sx);
            }
        }
        return lo <= hi;
    }

    /// <summary>Narrows [xLo, xHi] to where k x + c lies in [min, max]; false when nowhere.</summary>
    private static bool Clamp(float k, float c, float min, float max, ref float xLo, ref float xHi)
    {
        if (k == 0f) return c >= min && c <= max;
        float x0 = (min - c) / k, x1 = (max - c) / k;
        if (x0 > x1) (x0, x1) = (x1, x0);
        if (x0 > xLo) xLo = x0;
        if (x1 < xHi) xHi = x1;
        return xLo <= xHi;
    }

    private static void Disc(Vector2 c, float y, float r, float sx, float sy, ref float lo, ref float hi)
    {
        float dy = (y - c.Y) * sy;
        float h2 = r * r - dy * dy;
        if (h2 < 0f) return;
        float h = MathF.Sqrt(h2) / sx;
        lo = MathF.Min(lo, c.X - h);
        hi = MathF.Max(hi, c.X + h);
    }
}
