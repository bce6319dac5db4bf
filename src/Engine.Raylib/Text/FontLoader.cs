using System.Numerics;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>A face whose atlas pixels (one distance byte each) are ready for upload (built off the main thread).</summary>
public sealed class PendingFace
{
    public PendingFace(FontFace face, byte[] field, int width, int height) { Face = face; Pixels = field; Width = width; Height = height; }
    public FontFace Face { get; }
    /// <summary>The distance field, a byte a pixel, rows top to bottom.</summary>
    public byte[] Pixels { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>A second face whose glyphs share these pixels (<see cref="FontLoader.Stack"/>).</summary>
    public FontFace? Second { get; init; }
}

/// <summary>Rasterises TrueType fonts into distance-field atlases; falls back to the built-in bitmap font.</summary>
public static class FontLoader
{
    public const int BaseSize = 64;
    public const int Padding = 12;

    /// <summary>Whether any pixel of an atlas area has coverage.</summary>
    private static bool Inked(byte[] coverage, int stride, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y < y1; y++)
            if (coverage.AsSpan(y * stride + x0, x1 - x0).IndexOfAnyExcept((byte)0) >= 0) return true;
        return false;
    }

    /// <summary>Reads and rasterises a font file (any thread); null with one log line when it cannot.</summary>
    public static unsafe PendingFace? Rasterise(string file, string name)
    {
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Font " + name + " cannot be read (" + e.Message + "); the built-in font is used.");
            return null;
        }
        var cps = FontFace.StandardCodepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, c, cps.Length, FontType.Default);
        if (glyphs == null)
        {
            Log.Warning("Font " + name + " is not a readable TrueType font; the built-in font is used.");
            return null;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, Padding, 1);
        try
        {
            int w = atlas.Width, h = atlas.Height;
            int bpp = atlas.Format == PixelFormat.UncompressedGrayAlpha ? 2 : atlas.Format == PixelFormat.UncompressedGrayscale ? 1 : 0;
            if (bpp == 0 || atlas.Data == null || recs == null)
            {
                Log.Warning("Font " + name + " could not be packed; the built-in font is used.");
                return null;
            }
            var coverage = new byte[w * h];
            var src = new ReadOnlySpan<byte>(atlas.Data, w * h * bpp);
            for (int i = 0; i < coverage.Length; i++) coverage[i] = src[i * bpp + bpp - 1];
            var field = new byte[w * h];
            var face = new FontFace(name, BaseSize, true, Padding) { Padding = Padding, TexelWidth = 1f / w, TexelHeight = 1f / h };
            for (int i = 0; i < cps.Length; i++)
            {
                var g = glyphs[i];
                var r = recs[i];
                // The glyph's cell with its padding, clipped to the atlas.
                int x0 = Math.Max(0, (int)r.X - Padding), y0 = Math.Max(0, (int)r.Y - Padding);
                int x1 = Math.Min(w, (int)(r.X + r.Width) + Padding), y1 = Math.Min(h, (int)(r.Y + r.Height) + Padding);
                // Blanks (the space comes packed as an empty cell of its advance) only advance: no quad.
                bool visible = r.Width > 0 && r.Height > 0 && Inked(coverage, w, (int)r.X, (int)r.Y, Math.Min(w, (int)(r.X + r.Width)), Math.Min(h, (int)(r.Y + r.Height)));
                if (visible) DistanceField.Build(coverage, w, x0, y0, x1 - x0, y1 - y0, Padding, field, w);
                face.Add(cps[i], new Glyph
                {
                    Advance = g.AdvanceX > 0 ? g.AdvanceX : r.Width,
                    X0 = g.OffsetX - Padding,
                    Y0 = g.OffsetY - Padding,
                    X1 = g.OffsetX + r.Width + Padding,
                    Y1 = g.OffsetY + r.Height + Padding,
                    Uv = UvRect.OfSprite((int)r.X - Padding, (int)r.Y - Padding, (int)r.Width + 2 * Padding, (int)r.Height + 2 * Padding, w, h),
                    Visible = visible,
                });
            }
            face.MeasureFromCapital(Padding);
            return new PendingFace(face, field, w, h);
        }
        finally
        {
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            if (recs != null) Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }

    /// <summary>
    /// Two rasterised faces in one atlas, the second below the first, so that every text of either face draws from
    /// one texture (and never cuts a run of sprites in two). Both faces' glyph areas are moved to their places.
    /// </summary>
    public static PendingFace Stack(PendingFace first, PendingFace second)
    {
        int w = Math.Max(first.Width, second.Width), h = first.Height + second.Height;
        var field = new byte[w * h];
        Copy(first, field, w, 0);
        Copy(second, field, w, first.Height);
        first.Face.MoveInto(first.Width / (float)w, first.Height / (float)h, 0);
        second.Face.MoveInto(second.Width / (float)w, second.Height / (float)h, first.Height / (float)h);
        return new PendingFace(first.Face, field, w, h) { Second = second.Face };
    }

    private static void Copy(PendingFace face, byte[] into, int width, int top)
    {
        int row = face.Width;
        for (int y = 0; y < face.Height; y++)
            Array.Copy(face.Pixels, y * row, into, (top + y) * width, row);
    }

    /// <summary>Uploads a rasterised face (main thread, window open).</summary>
    public static unsafe FontFace Upload(PendingFace pending)
    {
        fixed (byte* p = pending.Pixels)
        {
            var img = new RlImage { Data = p, Width = pending.Width, Height = pending.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            pending.Face.TextureId = tex.Id;
            if (pending.Second != null) pending.Second.TextureId = tex.Id;
        }
        return pending.Face;
    }

    /// <summary>The built-in bitmap font as a plain face (main thread, window open).</summary>
    public static unsafe FontFace BuiltIn(string name)
    {
        var font = Raylib.GetFontDefault();
        var face = new FontFace(name, font.BaseSize, false, 0) { TextureId = font.Texture.Id };
        int tw = font.Texture.Width, th = font.Texture.Height;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            face.Add(g.Value, new Glyph
            {
                Advance = (g.AdvanceX > 0 ? g.AdvanceX : r.Width) + 1,
                X0 = g.OffsetX, Y0 = g.OffsetY, X1 = g.OffsetX + r.Width, Y1 = g.OffsetY + r.Height,
                Uv = UvRect.OfSprite((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, tw, th),
                Visible = r.Width > 0 && g.Value != ' ',
            });
        }
        face.MeasureFromCapital(0);
        return face;
    }
}
