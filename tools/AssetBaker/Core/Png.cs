/*
 * Holds pixels as rows of RGBA bytes from the top down and encodes them as a PNG in memory. Px is
 * open to callers, who fill it directly or through Blit. BleedColour changes the colour of
 * invisible pixels, so it has to run before encoding to reach the file. EncodePng only reads Px:
 * it filters each row, compresses all rows as one zlib stream and wraps the result in checksummed
 * chunks, and WritePng stores those bytes.
 */
using System.IO.Compression;

namespace AssetBaker.Core;

/// <summary>
/// A straight-alpha RGBA8 image (the form every baked PNG is written in) and a small,
/// deterministic PNG writer: no timestamps, no text chunks, fixed filter choice and
/// compression level, so the same pixels always give the same bytes.
/// </summary>
public sealed class Img
{
    public Img(int w, int h)
    {
        W = w;
        H = h;
        Px = new byte[w * h * 4];
    }

    public int W { get; }
    public int H { get; }
    public byte[] Px { get; }

    /// <summary>
    /// Byte offset of a pixel's red value; green, blue and alpha follow. With W = 10, (3, 2) gives
    /// 23 × 4 = 92. There is no range check, so an x beyond W addresses the next row.
    /// </summary>
    public int Index(int x, int y) => (y * W + x) * 4;

    /// <summary>Copies a whole image to (dx, dy) of this one.</summary>
    public void Blit(Img src, int dx, int dy)
    {
        // Rows are copied as raw bytes, alpha included, with no blending and no clipping, so src
        // must fit wholly inside this image at (dx, dy).
        for (int y = 0; y < src.H; y++)
            Buffer.BlockCopy(src.Px, y * src.W * 4, Px, Index(dx, dy + y), src.W * 4);
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of a neighbour that has alpha, a few rings
    /// deep, so bilinear filtering at the edge of a shape fades to the shape's own colour
    /// instead of to black.
    /// </summary>
    public void BleedColour(int rings = 4)
    {
        var done = new bool[W * H];
        for (int i = 0; i < W * H; i++) done[i] = Px[i * 4 + 3] != 0;
        // New colours wait here until the scan ends. Writing them at once would let later pixels
        // of the same pass pick them up and smear colour along the scan direction.
        var next = new List<(int idx, byte r, byte g, byte b)>();
        for (int ring = 0; ring < rings; ring++)
        {
            next.Clear();
            for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int i = y * W + x;
                if (done[i]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int oy = -1; oy <= 1; oy++)
                for (int ox = -1; ox <= 1; ox++)
                {
                    int nx = x + ox, ny = y + oy;
                    if ((ox == 0 && oy == 0) || nx < 0 || ny < 0 || nx >= W || ny >= H) continue;
                    int j = ny * W + nx;
                    if (!done[j]) continue;
                    r += Px[j * 4]; g += Px[j * 4 + 1]; b += Px[j * 4 + 2]; n++;
                }
                if (n > 0) next.Add((i, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
            }
            // Nothing could be filled, so further rings would find nothing either; this ends early
            // for fully opaque and fully transparent images.
            if (next.Count == 0) break;
            foreach (var (idx, r, g, b) in next)
            {
                // Alpha stays 0, so the pixel remains invisible, but marking it done makes it a
                // colour source for the next ring.
                Px[idx * 4] = r; Px[idx * 4 + 1] = g; Px[idx * 4 + 2] = b;
                done[idx] = true;
            }
        }
    }

    public void WritePng(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, EncodePng());
    }

    public byte[] EncodePng()
    {
        int stride = W * 4;
        // Each row is preceded by one byte naming its filter.
        var raw = new byte[(stride + 1) * H];
        var line = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < H; y++)
        {
            int row = y * stride;
            int prev = (y - 1) * stride;
            long bestScore = long.MaxValue;
            byte bestFilter = 0;
            for (byte f = 0; f <= 4; f++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // a, b and c are the same channel in the pixels to the left, above and above
                    // left, taken from unfiltered data; outside the image they count as 0.
                    int a = i >= 4 ? Px[row + i - 4] : 0;
                    int b = y > 0 ? Px[prev + i] : 0;
                    int c = i >= 4 && y > 0 ? Px[prev + i - 4] : 0;
                    int x = Px[row + i];
                    int v = f switch
                    {
                        0 => x,
                        1 => x - a,
                        2 => x - b,
                        3 => x - ((a + b) >> 1),
                        _ => x - Paeth(a, b, c),
                    };
                    // Differences wrap modulo 256, which a decoder reverses: 2 - 5 is stored as
                    // 253, and 253 + 5 wraps back to 2. Read as signed, 253 scores 3, so the score
                    // favours rows of small differences, which tend to compress well.
                    line[i] = (byte)v;
                    int s = (sbyte)(byte)v;
                    score += s < 0 ? -s : s;
                }
                // The strict comparison lets the lowest filter number win a tie, so an all-zero
                // row gets filter 0.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = f;
                    Buffer.BlockCopy(line, 0, best, 0, stride);
                }
            }
            raw[y * (stride + 1)] = bestFilter;
            Buffer.BlockCopy(best, 0, raw, y * (stride + 1) + 1, stride);
        }

        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)W);
        WriteBE(ihdr, 4, (uint)H);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        WriteChunk(ms, "IHDR", ihdr);
        using (var zs = new MemoryStream())
        {
            // The stream must be disposed before zs is read, because that writes the last
            // compressed block and the checksum.
            using (var z = new ZLibStream(zs, CompressionLevel.SmallestSize, leaveOpen: true))
                z.Write(raw);
            WriteChunk(ms, "IDAT", zs.ToArray());
        }
        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. Ties must go to a, then b, as PNG decoders make
    /// the same choice. For a = 10, b = 20, c = 12 the estimate is 18 and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteBE(byte[] buf, int at, uint v)
    {
        buf[at] = (byte)(v >> 24); buf[at + 1] = (byte)(v >> 16); buf[at + 2] = (byte)(v >> 8); buf[at + 3] = (byte)v;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBE(len, 0, (uint)data.Length);
        s.Write(len);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        // The checksum covers type and data but not the length. The running value passes from one
        // call to the next and is inverted once, at the end.
        uint crc = Crc32(t, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        var c = new byte[4];
        WriteBE(c, 0, crc);
        s.Write(c);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Precomputes eight bitwise CRC steps for each byte value, so Crc32 needs one lookup per byte.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc32(byte[] data, uint crc)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
