namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>Turns a coverage bitmap into a signed distance field (exact Euclidean distances, two passes per axis).</summary>
public static class DistanceField
{
    private const float Far = 1e20f;

    /// <summary>
    /// Writes, for each pixel of the region, 0.5 + d / (2 × spread) clamped to 0..1 as a byte, where d is the signed
    /// distance in pixels to the outline (positive inside). Coverage is 0..255, inside from 128 on.
    /// </summary>
    public static void Build(ReadOnlySpan<byte> coverage, int stride, int x0, int y0, int w, int h, float spread, Span<byte> output, int outStride)
    {
        if (w <= 0 || h <= 0) return;
        int n = w * h;
        var toInside = new float[n];
        var toOutside = new float[n];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool inside = coverage[(y0 + y) * stride + x0 + x] >= 128;
                toInside[y * w + x] = inside ? 0 : Far;
                toOutside[y * w + x] = inside ? Far : 0;
            }
        Transform(toInside, w, h);
        Transform(toOutside, w, h);
        float inv = 1f / (2f * Math.Max(0.5f, spread));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                byte cov = coverage[(y0 + y) * stride + x0 + x];
                float d;
                if (cov > 0 && cov < 255) d = cov / 255f - 0.5f;          // edge pixel: its coverage says where the edge is
                else if (cov >= 128) d = MathF.Sqrt(toOutside[i]) - 0.5f;
                else d = 0.5f - MathF.Sqrt(toInside[i]);
                float v = Math.Clamp(0.5f + d * inv, 0f, 1f);
                output[(y0 + y) * outStride + x0 + x] = (byte)(v * 255f + 0.5f);
            }
    }

    /// <summary>Squared distance transform in place: columns, then rows.</summary>
    private static void Transform(float[] grid, int w, int h)
    {
        int m = Math.Max(w, h);
        var f = new float[m];
        var d = new float[m];
        var v = new int[m];
        var z = new float[m + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = grid[y * w + x];
            OneDim(f, d, v, z, h);
            for (int y = 0; y < h; y++) grid[y * w + x] = d[y];
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) f[x] = grid[y * w + x];
            OneDim(f, d, v, z, w);
            for (int x = 0; x < w; x++) grid[y * w + x] = d[x];
        }
    }

    private static void OneDim(float[] f, float[] d, int[] v, float[] z, int n)
    {
        int k = 0;
        v[0] = 0;
        z[0] = -Far;
        z[1] = Far;
        for (int q = 1; q < n; q++)
        {
            float s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2f * q - 2f * v[k]);
            while (s <= z[k])
            {
                k--;
                s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2f * q - 2f * v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = Far;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            float dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }
}
