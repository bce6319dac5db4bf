/*
 * Builds the colours, shaders, paints, paths and layered effects from which the baker's pictures
 * are composed. The small factories return new SkiaSharp objects for the caller to dispose, while
 * the effects draw straight onto the canvas they are given and undo their own clips, shifts and
 * layers. Larger effects are stacks of smaller ones whose order matters: Plate paints lip, face,
 * gloss and rim, and Text paints shadow, outline and fill. Text without an explicit typeface falls
 * back on Sources.Bold, so Sources.Init must run first for the intended font.
 */
using SkiaSharp;

namespace AssetBaker.Core;

/// <summary>Drawing helpers for the game's casual look: gradient plates, rims, gloss, soft shadows, outlined type.</summary>
public static class Gfx
{
    public static SKColor C(string hex, float alpha = 1f)
    {
        var c = SKColor.Parse(hex);
        // The alpha argument multiplies any alpha already in the hex string: "#80FFFFFF" at 0.5
        // ends with alpha 64. Keep it within 0 to 1, since the byte cast does not clamp.
        return c.WithAlpha((byte)Math.Round(255 * alpha * (c.Alpha / 255f)));
    }

    /// <summary>
    /// Blends each channel linearly, alpha included: t = 0 gives a, t = 1 gives b, and 100 towards
    /// 200 at 0.25 gives 125. t is not clamped.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// The black target carries the colour's own alpha, so the blend darkens without changing
    /// opacity; Lighter does the same with white.
    /// </summary>
    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);
    public static SKColor Lighter(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    public static readonly SKColor White = SKColors.White;
    public static readonly SKColor Outline = C("#280A46", 0.78f);
    public static readonly SKColor OutlineSolid = C("#280A46");
    public static readonly SKColor ShadowPurple = C("#1A0533", 0.55f);

    /// <summary>
    /// The gradient spans exactly r from top to bottom. Clamp continues the end colours outside it,
    /// so a shape larger than r gets flat colour there.
    /// </summary>
    public static SKShader VGrad(SKRect r, SKColor top, SKColor bottom) =>
        SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), [top, bottom], null, SKShaderTileMode.Clamp);

    /// <summary>
    /// pos needs one entry per colour, rising from 0 to 1 as fractions of the height of r.
    /// </summary>
    public static SKShader VGrad(SKRect r, SKColor[] colors, float[] pos) =>
        SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), colors, pos, SKShaderTileMode.Clamp);

    public static SKShader HGrad(SKRect r, SKColor left, SKColor right) =>
        SKShader.CreateLinearGradient(new SKPoint(r.Left, r.MidY), new SKPoint(r.Right, r.MidY), [left, right], null, SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float radius, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), radius, colors, pos, SKShaderTileMode.Clamp);

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };
    public static SKPaint Fill(SKShader s) => new() { IsAntialias = true, Shader = s, Style = SKPaintStyle.Fill };
    /// <summary>
    /// A stroke is centred on its path, so half of w falls on each side; Plate and Text both allow
    /// for this when they size their rims and outlines.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float w) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    public static SKPath RRect(SKRect r, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    /// <summary>Soft blurred shadow of a shape, offset downward.</summary>
    public static void Shadow(SKCanvas c, SKPath shape, float blur, float dx, float dy, SKColor color)
    {
        using var p = Fill(color);
        // The mask filter takes a sigma, and blur is treated as twice that: a blur of 8 gives
        // sigma 4.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur / 2f);
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(shape, p);
        c.Restore();
    }

    /// <summary>The glossy highlight on the upper part of a shape.</summary>
    public static void Gloss(SKCanvas c, SKPath shape, SKRect face, float strength = 0.55f, float extent = 0.5f)
    {
        c.Save();
        // The highlight is a rounded rectangle of its own, so it is clipped to the shape to keep
        // it from spilling past the corners.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        // A 100×50 face at the origin with extent 0.5 gives a highlight from (4, 2.5) to (96, 25)
        // and a corner radius of 11.25. extent is measured from the top of the face, so it must
        // exceed 0.05 to leave any height.
        var g = new SKRect(face.Left + face.Width * 0.04f, face.Top + face.Height * 0.05f, face.Right - face.Width * 0.04f, face.Top + face.Height * extent);
        float rad = Math.Min(g.Height, g.Width) * 0.5f;
        using var p = Fill(VGrad(g, White.WithAlpha((byte)(255 * strength)), White.WithAlpha(0)));
        c.DrawRoundRect(g, rad, rad, p);
        c.Restore();
    }

    /// <summary>
    /// A rounded plate: optional shadow, optional darker bottom lip (the 3D edge of buttons),
    /// a vertical gradient face, a gloss on its upper half and a rim.
    /// </summary>
    public static void Plate(SKCanvas c, SKRect r, float radius, SKColor top, SKColor bottom,
        SKColor? rim = null, float rimW = 0, bool gloss = true, SKColor? lip = null, float lipH = 0,
        float glossStrength = 0.5f)
    {
        var outer = RRect(r, radius);
        var face = r;
        // The whole plate is filled with the lip colour first, and the shortened face is then
        // painted over it, which leaves the lip showing along the bottom. On a plate 100 high with
        // lipH 10 the gradient and gloss span only the upper 90. Both lip and a positive lipH are
        // needed.
        if (lip is SKColor lc && lipH > 0)
        {
            using var lp = Fill(lc);
            c.DrawPath(outer, lp);
            face = new SKRect(r.Left, r.Top, r.Right, r.Bottom - lipH);
        }
        var facePath = RRect(face, radius);
        using (var fp = Fill(VGrad(face, top, bottom))) c.DrawPath(facePath, fp);
        if (gloss) Gloss(c, facePath, face, glossStrength);
        if (rim is SKColor rc && rimW > 0)
        {
            // Moving the path in by half the stroke width puts the rim's outer edge exactly on r,
            // and it follows r rather than face so that it encloses the lip too. The radius drops
            // by the same half to keep the curves parallel: rimW 4 turns radius 20 into 18. Max
            // stops small radii from going negative.
            var inset = new SKRect(r.Left + rimW / 2, r.Top + rimW / 2, r.Right - rimW / 2, r.Bottom - rimW / 2);
            using var sp = Stroke(rc, rimW);
            c.DrawRoundRect(inset, Math.Max(0, radius - rimW / 2), Math.Max(0, radius - rimW / 2), sp);
        }
    }

    public static SKFont Font(float size, SKTypeface? tf = null) => new(tf ?? Sources.Bold, size) { Edging = SKFontEdging.Antialias, Subpixel = true };

    /// <summary>Outline of a text, centred on (cx, cy) by its ink bounds.</summary>
    public static SKPath TextPath(string text, float cx, float cy, float size, SKTypeface? tf = null, float maxWidth = 0)
    {
        using var font = Font(size, tf);
        var path = font.GetTextPath(text, new SKPoint(0, 0));
        // Centring uses the bounds of the glyph shapes instead of the font's line metrics, so
        // digits without descenders still sit in the middle.
        var b = path.Bounds;
        if (maxWidth > 0 && b.Width > maxWidth)
        {
            // Text is only ever shrunk, and by the same factor both ways: a path 300 wide with a
            // limit of 200 also loses a third of its height. The bounds are read again because the
            // centring below depends on them. A maxWidth of 0 means no limit.
            float s = maxWidth / b.Width;
            path.Transform(SKMatrix.CreateScale(s, s));
            b = path.Bounds;
        }
        path.Transform(SKMatrix.CreateTranslation(cx - b.MidX, cy - b.MidY));
        return path;
    }

    /// <summary>Text with the game's dark purple outline (about 14 % of the size) and a fill.</summary>
    public static void Text(SKCanvas c, string text, float cx, float cy, float size, SKShader? fillShader = null,
        SKColor? fill = null, SKColor? outline = null, float outlineFrac = 0.14f, SKTypeface? tf = null,
        float maxWidth = 0, bool shadow = false)
    {
        using var path = TextPath(text, cx, cy, size, tf, maxWidth);
        // Taken from the requested size, so text shrunk by maxWidth keeps the outline width of the
        // full size. The outline also lies outside maxWidth, which limits the glyphs alone.
        float ow = size * outlineFrac;
        if (shadow) Shadow(c, path, size * 0.08f, 0, size * 0.06f, C("#1A0533", 0.5f));
        if (ow > 0)
        {
            // The stroke is twice the wanted width because the fill, drawn afterwards, covers its
            // inner half. Size 50 at 0.14 strokes 14 pixels and leaves 7 visible around the
            // glyphs.
            using var sp = Stroke(outline ?? OutlineSolid, ow * 2);
            c.DrawPath(path, sp);
        }
        // fillShader wins over fill when both are given; white is used when neither is.
        using var fp = fillShader != null ? Fill(fillShader) : Fill(fill ?? White);
        c.DrawPath(path, fp);
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotDeg = -90)
    {
        var p = new SKPath();
        // Vertices alternate between the outer and inner radius at equal angles: 5 points make 10
        // vertices 36 degrees apart. As y grows downward, the default -90 degrees puts the first
        // tip at the top.
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            double a = (rotDeg + i * 180.0 / points) * Math.PI / 180;
            float x = cx + r * (float)Math.Cos(a), y = cy + r * (float)Math.Sin(a);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p;
    }

    /// <summary>A four-pointed sparkle with concave sides.</summary>
    public static SKPath Sparkle(float cx, float cy, float r, float waist = 0.18f)
    {
        var p = new SKPath();
        // Sets how far the curve control points lie from the centre on each axis: r = 10 at 0.18
        // gives 1.8. Smaller values pinch the sides harder, and 0.5 would make them straight.
        float w = r * waist;
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx + w, cy - w, cx + r, cy);
        p.QuadTo(cx + w, cy + w, cx, cy + r);
        p.QuadTo(cx - w, cy + w, cx - r, cy);
        p.QuadTo(cx - w, cy - w, cx, cy - r);
        p.Close();
        return p;
    }

    /// <summary>Runs <paramref name="draw"/> inside a layer that adds a soft drop shadow under everything drawn.</summary>
    public static void WithDropShadow(SKCanvas c, Action draw, float dy = 4, float sigma = 4, SKColor? color = null)
    {
        using var p = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, dy, sigma, sigma, color ?? C("#1A0533", 0.45f)) };
        // The filter runs when Restore closes the layer, so overlapping shapes cast one joint
        // shadow and not one on each other. draw must balance its own Save and Restore calls, or
        // Restore here closes the wrong level.
        c.SaveLayer(p);
        draw();
        c.Restore();
    }

    /// <summary>Runs <paramref name="draw"/> in a layer with a colour matrix (for dimmed, greyed states).</summary>
    public static void WithColorMatrix(SKCanvas c, float[] matrix, Action draw)
    {
        using var p = new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix(matrix) };
        c.SaveLayer(p);
        draw();
        c.Restore();
    }

    /// <summary>Greyscale at <paramref name="amount"/>, then brightness and alpha scaled.</summary>
    public static float[] Desaturate(float amount, float brightness = 1f, float alpha = 1f, float lift = 0f)
    {
        float r = 0.299f, g = 0.587f, b = 0.114f, k = 1 - amount;
        // Gives one matrix entry: the grey weight scaled by amount, plus the untouched share k on
        // the diagonal, all times brightness. Amount 1 makes the three colour rows equal, hence
        // grey; amount 0 leaves the colours alone apart from brightness and lift. At 0.5, red
        // keeps 0.5 × 0.299 + 0.5 = 0.6495 of itself.
        float L(float w, bool self) => (amount * w + (self ? k : 0)) * brightness;
        return
        [
            L(r, true), L(g, false), L(b, false), 0, lift,
            L(r, false), L(g, true), L(b, false), 0, lift,
            L(r, false), L(g, false), L(b, true), 0, lift,
            0, 0, 0, alpha, 0,
        ];
    }
}
