using System.Numerics;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>Receives quads in an object's local space (y up) with their texture coordinates.</summary>
public interface IQuadSink
{
    /// <summary>Corners lower-left, upper-left, upper-right, lower-right (a triangle repeats the last corner).</summary>
    void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3);
}

/// <summary>
/// Texture coordinates of a picture: where its lower-left and upper-right corners sit in the texture. Textures
/// loaded from images have v growing downwards, render textures upwards; the geometry only interpolates.
/// </summary>
public readonly record struct UvRect(Vector2 LowerLeft, Vector2 UpperRight)
{
    public Vector2 At(float fx, float fy) =>
        new(LowerLeft.X + (UpperRight.X - LowerLeft.X) * fx, LowerLeft.Y + (UpperRight.Y - LowerLeft.Y) * fy);

    /// <summary>The coordinates of a sprite (x, y top-left, y down) in a texture of the given size.</summary>
    public static UvRect OfSprite(int x, int y, int w, int h, int texWidth, int texHeight)
    {
        float iw = 1f / Math.Max(1, texWidth), ih = 1f / Math.Max(1, texHeight);
        return new UvRect(new Vector2(x * iw, (y + h) * ih), new Vector2((x + w) * iw, y * ih));
    }

    public static readonly UvRect Whole = new(new Vector2(0, 1), new Vector2(1, 0));
}

/// <summary>The quads of the image kinds: simple, nine-sliced, filled (bars and radial), tiled and scrolled.</summary>
public static class ImageGeometry
{
    /// <summary>The part <paramref name="fx0"/>..<paramref name="fx1"/>, <paramref name="fy0"/>..<paramref name="fy1"/> of a picture stretched over a rectangle.</summary>
    public static void Part(IQuadSink sink, in RectF r, in UvRect uv, float fx0, float fy0, float fx1, float fy1)
    {
        if (fx1 <= fx0 || fy1 <= fy0) return;
        float x0 = r.X + r.Width * fx0, x1 = r.X + r.Width * fx1;
        float y0 = r.Y + r.Height * fy0, y1 = r.Y + r.Height * fy1;
        sink.Quad(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0),
            uv.At(fx0, fy0), uv.At(fx0, fy1), uv.At(fx1, fy1), uv.At(fx1, fy0));
    }

    public static void Simple(IQuadSink sink, in RectF r, in UvRect uv) => Part(sink, r, uv, 0, 0, 1, 1);

    /// <summary>The rectangle that keeps the picture's aspect inside <paramref name="r"/>, placed by the pivot.</summary>
    public static RectF PreserveAspect(in RectF r, float pictureWidth, float pictureHeight, Vector2 pivot)
    {
        if (pictureWidth <= 0 || pictureHeight <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = pictureWidth / pictureHeight;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        float x = r.X + (r.Width - w) * pivot.X;
        float y = r.Y + (r.Height - h) * pivot.Y;
        return new RectF(x, y, w, h);
    }

    /// <summary>
    /// Nine-slice: corners keep their pixel size, edges stretch one way, the centre both. Borders are left, top,
    /// right, bottom in sprite pixels (one pixel per local unit); when the rectangle is too small they shrink evenly.
    /// </summary>
    public static void Sliced(IQuadSink sink, in RectF r, in UvRect uv, float spriteWidth, float spriteHeight, Vector4 border)
    {
        float l = border.X, t = border.Y, rt = border.Z, b = border.W;
        float sx = l + rt > r.Width && l + rt > 0 ? r.Width / (l + rt) : 1f;
        float sy = t + b > r.Height && t + b > 0 ? r.Height / (t + b) : 1f;
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        xs[0] = r.X; xs[1] = r.X + l * sx; xs[2] = r.XMax - rt * sx; xs[3] = r.XMax;
        ys[0] = r.Y; ys[1] = r.Y + b * sy; ys[2] = r.YMax - t * sy; ys[3] = r.YMax;
        float iw = spriteWidth > 0 ? 1f / spriteWidth : 0, ih = spriteHeight > 0 ? 1f / spriteHeight : 0;
        us[0] = 0; us[1] = l * iw; us[2] = 1 - rt * iw; us[3] = 1;
        vs[0] = 0; vs[1] = b * ih; vs[2] = 1 - t * ih; vs[3] = 1;
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 0) continue;
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0) continue;
                var p0 = new Vector2(xs[i], ys[j]);
                var p2 = new Vector2(xs[i + 1], ys[j + 1]);
                sink.Quad(p0, new Vector2(p0.X, p2.Y), p2, new Vector2(p2.X, p0.Y),
                    uv.At(us[i], vs[j]), uv.At(us[i], vs[j + 1]), uv.At(us[i + 1], vs[j + 1]), uv.At(us[i + 1], vs[j]));
            }
        }
    }

    /// <summary>A bar fill: horizontal from the left (origin 0) or right (1), vertical from the bottom (0) or top (1).</summary>
    public static void Bar(IQuadSink sink, in RectF r, in UvRect uv, bool horizontal, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return;
        if (horizontal)
        {
            if (origin == 1) Part(sink, r, uv, 1 - amount, 0, 1, 1);
            else Part(sink, r, uv, 0, 0, amount, 1);
        }
        else
        {
            if (origin == 1) Part(sink, r, uv, 0, 1 - amount, 1, 1);
            else Part(sink, r, uv, 0, 0, 1, amount);
        }
    }

    /// <summary>
    /// A radial fill: a pie of <paramref name="amount"/> × 360° from the origin side (0 bottom, 1 right, 2 top, 3 left)
    /// around the centre, clockwise or not, as triangles.
    /// </summary>
    public static void Radial(IQuadSink sink, in RectF r, in UvRect uv, int origin, bool clockwise, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return;
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * amount * (clockwise ? -1f : 1f);
        float end = start + sweep;
        var c = new Vector2(0.5f, 0.5f);
        var prev = SquarePoint(start);
        float a = start;
        // Walk the corners (at 45° + k·90°) that lie strictly inside the sweep.
        while (true)
        {
            float next = clockwise ? NextCornerBelow(a) : NextCornerAbove(a);
            bool last = clockwise ? next <= end + 1e-4f : next >= end - 1e-4f;
            float to = last ? end : next;
            var p = SquarePoint(to);
            Tri(sink, r, uv, c, prev, p);
            if (last) break;
            prev = p;
            a = to;
        }
    }

    private static float NextCornerAbove(float a) => MathF.Floor((a - 45f) / 90f + 1e-5f) * 90f + 135f;
    private static float NextCornerBelow(float a) => MathF.Ceiling((a - 45f) / 90f - 1e-5f) * 90f - 45f;

    /// <summary>Where a ray from the centre of the unit square at angle <paramref name="degrees"/> leaves it.</summary>
    public static Vector2 SquarePoint(float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        float cx = MathF.Cos(rad), cy = MathF.Sin(rad);
        float m = MathF.Max(MathF.Abs(cx), MathF.Abs(cy));
        return new Vector2(0.5f + 0.5f * cx / m, 0.5f + 0.5f * cy / m);
    }

    private static void Tri(IQuadSink sink, in RectF r, in UvRect uv, Vector2 a, Vector2 b, Vector2 c)
    {
        var pa = new Vector2(r.X + r.Width * a.X, r.Y + r.Height * a.Y);
        var pb = new Vector2(r.X + r.Width * b.X, r.Y + r.Height * b.Y);
        var pc = new Vector2(r.X + r.Width * c.X, r.Y + r.Height * c.Y);
        var tc = uv.At(c.X, c.Y);
        sink.Quad(pa, pb, pc, pc, uv.At(a.X, a.Y), uv.At(b.X, b.Y), tc, tc);
    }

    /// <summary>
    /// The picture repeated at <paramref name="tileWidth"/> × <paramref name="tileHeight"/> local units from the
    /// lower-left corner, the last row and column cut. Past <paramref name="maxTiles"/> tiles it is stretched instead.
    /// </summary>
    public static void Tiled(IQuadSink sink, in RectF r, in UvRect uv, float tileWidth, float tileHeight, int maxTiles = 4096)
    {
        if (tileWidth <= 0 || tileHeight <= 0 || r.Width <= 0 || r.Height <= 0) return;
        float nx = MathF.Ceiling(r.Width / tileWidth), ny = MathF.Ceiling(r.Height / tileHeight);
        if (nx * ny > maxTiles) { Simple(sink, r, uv); return; }
        for (float y = r.Y; y < r.YMax - 1e-4f; y += tileHeight)
        {
            float h = MathF.Min(tileHeight, r.YMax - y);
            for (float x = r.X; x < r.XMax - 1e-4f; x += tileWidth)
            {
                float w = MathF.Min(tileWidth, r.XMax - x);
                var tile = new RectF(x, y, tileWidth, tileHeight);
                Part(sink, tile, uv, 0, 0, w / tileWidth, h / tileHeight);
            }
        }
    }

    /// <summary>
    /// The picture scrolled with wrap-around: the rectangle shows picture coordinates offset + scale × (0..1) on each
    /// axis (origin lower-left), cut where they cross a whole number so each piece maps into the picture once.
    /// </summary>
    public static void Wrapped(IQuadSink sink, in RectF r, in UvRect uv, Vector2 offset, Vector2 scale, int maxPieces = 32)
    {
        if (scale.X == 0 || scale.Y == 0) return;
        Span<float> xs = stackalloc float[maxPieces + 1];
        Span<float> ys = stackalloc float[maxPieces + 1];
        int nx = Cuts(offset.X, scale.X, xs, maxPieces);
        int ny = Cuts(offset.Y, scale.Y, ys, maxPieces);
        for (int j = 0; j < ny; j++)
        {
            float ta = ys[j], tb = ys[j + 1];
            float va = offset.Y + scale.Y * ta, vb = offset.Y + scale.Y * tb;
            float cellY = MathF.Floor((MathF.Min(va, vb) + MathF.Max(va, vb)) * 0.5f);
            float fy0 = va - cellY, fy1 = vb - cellY;
            for (int i = 0; i < nx; i++)
            {
                float sa = xs[i], sb = xs[i + 1];
                float ua = offset.X + scale.X * sa, ub = offset.X + scale.X * sb;
                float cellX = MathF.Floor((MathF.Min(ua, ub) + MathF.Max(ua, ub)) * 0.5f);
                float fx0 = ua - cellX, fx1 = ub - cellX;
                float x0 = r.X + r.Width * sa, x1 = r.X + r.Width * sb;
                float y0 = r.Y + r.Height * ta, y1 = r.Y + r.Height * tb;
                sink.Quad(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0),
                    uv.At(fx0, fy0), uv.At(fx0, fy1), uv.At(fx1, fy1), uv.At(fx1, fy0));
            }
        }
    }

    /// <summary>Positions 0..1 along an axis where offset + scale × t crosses a whole number, ends included.</summary>
    private static int Cuts(float offset, float scale, Span<float> ts, int maxPieces)
    {
        int n = 0;
        ts[n++] = 0f;
        float lo = MathF.Min(offset, offset + scale), hi = MathF.Max(offset, offset + scale);
        float k = MathF.Floor(lo) + 1f;
        while (k < hi - 1e-5f && n < maxPieces)
        {
            float t = (k - offset) / scale;
            if (t > 1e-5f && t < 1f - 1e-5f) ts[n++] = t;
            k += 1f;
        }
        if (scale < 0) ts[1..n].Sort();
        ts[n] = 1f;
        return n;
    }
}
