using System.Numerics;
using Raylib_cs;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>
/// Turns the UI tree into one quad batch per frame: images (simple, sliced, filled, tiled, scrolled), texts, erase
/// masks and particle bursts, in drawing order, clipped by rect masks. Steady state allocates nothing: text layouts
/// are kept per text and rebuilt only when the text or its style changes; erase masks rasterise only their new strokes
/// on the CPU and upload only the texels those changed.
/// </summary>
public sealed class UiRenderer : ISizedUiVisitor, IQuadSink, IDisposable
{
    private readonly TextureStore textures;
    private readonly QuadRenderer gpu;
    private readonly FontFace bold;
    private readonly FontFace semiBold;
    private readonly Dictionary<Text, TextCache> texts = new();
    private readonly List<MaskState> masks = new();
    private readonly List<Text> deadTexts = new();

    // The quad sink's current state.
    private Matrix3x2 world;
    private uint color;
    private QuadMode imageMode;
    // The look of the button subtree being drawn (see ISizedUiVisitor).
    private UiShade shade;

    public UiRenderer(TextureStore textures, QuadRenderer gpu, FontFace bold, FontFace semiBold)
    {
        this.textures = textures; this.gpu = gpu; this.bold = bold; this.semiBold = semiBold;
    }

    /// <summary>The last frame's quads, kept so that a screenshot can draw the same frame again.</summary>
    public QuadBatch Batch { get; } = new();
    public int GlyphQuads { get; private set; }
    public int ImageQuads { get; private set; }
    public int Frames { get; private set; }
    /// <summary>Joins runs of one texture and clip across the drawing order where the picture cannot change (<see cref="QuadBatch.MergeRuns"/>); off only to compare.</summary>
    public bool MergeRuns { get; set; } = true;

    /// <summary>Walks the scene into <see cref="Batch"/>, bringing erase masks up to date on the way.</summary>
    public void Build(Runtime runtime)
    {
        Batch.Clear();
        GlyphQuads = 0;
        ImageQuads = 0;
        runtime.Events.Walk(this);
        // Images first drawn this frame were handed out as empty textures while they decode: filled before any draw.
        textures.FillAsked();
        if (MergeRuns) Batch.MergeRuns();
        Frames++;
        if (Frames % 600 == 0) PruneTexts();
        for (int i = masks.Count - 1; i >= 0; i--)
            if (masks[i].Mask.IsDestroyed) { masks[i].Dispose(); masks.RemoveAt(i); }
    }

    public bool Visit(SceneObject obj, in Matrix3x2 world, float alpha, in RectF clip, bool hasClip) =>
        Visit(obj, world, obj.Rect.Size, alpha, UiShade.Normal, clip, hasClip);

    public bool Visit(SceneObject obj, in Matrix3x2 world, Vector2 size, float alpha, UiShade shade, in RectF clip, bool hasClip)
    {
        this.shade = shade;
        // Under a fully transparent group nothing shows (panels faded out stay in the scene): skip the whole subtree,
        // unless a group somewhere could bring its own alpha back.
        if (alpha <= 0f) return CanvasGroup.AnyIgnoresParents;
        var comps = obj.ComponentSpan;
        if (comps.Length == 0) return true;
        if (hasClip && (clip.Width <= 0 || clip.Height <= 0)) return false;
        Batch.SetClip(hasClip, clip);
        // The object's rectangle in its own space, from the size the walk worked out.
        var pivot = obj.Rect.Pivot;
        var rect = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        for (int i = 0; i < comps.Length; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case Image img: DrawImage(img, world, alpha, rect); break;
                case Text t: DrawText(t, world, alpha, rect); break;
                case EraseMask m: DrawMask(m, world, alpha, rect); break;
                case ParticleBurst p: DrawParticles(p, world, alpha); break;
            }
        }
        return true;
    }

    void IQuadSink.Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        Batch.Quad(Vector2.Transform(p0, world), Vector2.Transform(p1, world), Vector2.Transform(p2, world), Vector2.Transform(p3, world),
            t0, t1, t2, t3, color, imageMode);
        ImageQuads++;
    }

    /// <summary>
    /// A colour as the current button look shows it: a held button's a little darker, an unavailable one's grey
    /// (images are greyed by the shader from their texture, <see cref="QuadMode.GreySprite"/>; texts here).
    /// </summary>
    private Color Shaded(in Color c) => shade switch
    {
        UiShade.Pressed => new Color(c.R * PressedDarken, c.G * PressedDarken, c.B * PressedDarken, c.A),
        UiShade.Disabled => Grey(c),
        _ => c,
    };

    /// <summary>How much darker a held button is drawn.</summary>
    public const float PressedDarken = 0.84f;

    /// <summary>The grey of an unavailable button's colour: mostly its luminance, a trace of its hue, a little darker (the shader's greying does the same).</summary>
    public static Color Grey(in Color c)
    {
        float l = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        const float hue = 0.15f, dim = 0.8f;
        return new Color((l + (c.R - l) * hue) * dim, (l + (c.G - l) * hue) * dim, (l + (c.B - l) * hue) * dim, c.A);
    }

    // ---- images -------------------------------------------------------------------------------

    private void DrawImage(Image img, in Matrix3x2 m, float alpha, in RectF r)
    {
        if (r.Width == 0 || r.Height == 0) return;
        float a = alpha;
        Material? mat = img.HasMaterial ? img.Material : null;
        if (mat != null && mat.HasFloat("_Alpha")) a *= mat.GetFloat("_Alpha");
        // A greyed image keeps its vertex colour: the shader greys the texture and the colour together.
        color = QuadBatch.Pack(shade == UiShade.Pressed ? Shaded(img.Color) : img.Color, a);
        if (QuadBatch.AlphaOf(color) == 0) return;
        world = m;
        imageMode = shade == UiShade.Disabled ? QuadMode.GreySprite : QuadMode.Sprite;

        if (mat?.MainTexture is { } main)
        {
            var tex = textures.Resolve(main);
            if (tex == null) return;
            Batch.SetTexture(tex.Id);
            ImageGeometry.Wrapped(this, r, UvRect.Whole, mat.MainTextureOffset, mat.MainTextureScale);
            return;
        }

        var s = img.Sprite;
        UvRect uv;
        if (s == null)
        {
            Batch.SetTexture(gpu.WhiteTexture);
            uv = UvRect.Whole;
        }
        else
        {
            var tex = textures.Resolve(s.Texture);
            if (tex == null) return;
            Batch.SetTexture(tex.Id);
            uv = UvRect.OfSprite(s.X, s.Y, s.Width, s.Height, tex.Width, tex.Height);
        }

        switch (img.Type)
        {
            case ImageType.Sliced when s != null && s.HasBorder:
                ImageGeometry.Sliced(this, r, uv, s.Width, s.Height, s.Border);
                break;
            case ImageType.Tiled when s != null:
                ImageGeometry.Tiled(this, r, uv, s.Width, s.Height);
                break;
            case ImageType.Filled:
            {
                var fr = img.PreserveAspect && s != null ? ImageGeometry.PreserveAspect(r, s.Width, s.Height, img.Rect.Pivot) : r;
                if (img.FillMethod == FillMethod.Radial360) ImageGeometry.Radial(this, fr, uv, img.FillOrigin, img.FillClockwise, img.FillAmount);
                else ImageGeometry.Bar(this, fr, uv, img.FillMethod == FillMethod.Horizontal, img.FillOrigin, img.FillAmount);
                break;
            }
            default:
            {
                var sr = img.PreserveAspect && s != null ? ImageGeometry.PreserveAspect(r, s.Width, s.Height, img.Rect.Pivot) : r;
                if (mat != null && (mat.MainTextureOffset != Vector2.Zero || mat.MainTextureScale != Vector2.One))
                    ImageGeometry.Wrapped(this, sr, uv, mat.MainTextureOffset, mat.MainTextureScale);
                else ImageGeometry.Simple(this, sr, uv);
                break;
            }
        }
    }

    // ---- texts --------------------------------------------------------------------------------

    private sealed class TextCache
    {
        public TextCache(UiRenderer owner) { Owner = owner; }
        public readonly UiRenderer Owner;
        public readonly TextLayout Layout = new();
        public int Version = -1;
        public bool Rich;
        public TextStyle Style;
        public RectF Rect;
        public FontFace? Face;
    }

    private void DrawText(Text t, in Matrix3x2 m, float alpha, in RectF rect)
    {
        var face = t.Weight == FontWeight.SemiBold ? semiBold : bold;
        var style = new TextStyle(t.FontSize, t.Alignment, t.BestFit, t.LineSpacing);
        // The layout rides on the text itself (no look-up a frame); a second renderer keeps its own in a table.
        var cache = t.Native as TextCache;
        if (cache == null || cache.Owner != this)
        {
            if (t.Native == null) t.Native = cache = new TextCache(this);
            else if (!texts.TryGetValue(t, out cache)) { cache = new TextCache(this); texts[t] = cache; }
        }
        if (cache.Version != t.Version || cache.Rich != t.RichText || cache.Style != style || cache.Rect != rect || cache.Face != face)
        {
            cache.Version = t.Version; cache.Rich = t.RichText; cache.Style = style; cache.Rect = rect; cache.Face = face;
            cache.Layout.Build(face, t.PlainText, t.Runs, style, rect);
        }
        var layout = cache.Layout;
        if (layout.Count == 0) return;
        float baseAlpha = alpha * t.Color.A;
        var mode = face.IsSdf ? QuadMode.Sdf : QuadMode.Sprite;
        Batch.SetTexture(face.TextureId);
        if (face.IsSdf && t.OutlineColor.A > 0 && t.OutlineWidth > 0)
        {
            // Every outline of the text goes down before any of its fills, so that a glyph's outline never covers
            // its neighbour's fill. Outlines are drawn opaque (the text's and its groups' alpha still fade them):
            // the rings of neighbouring glyphs overlap, and a see-through colour would stack into darker bands there.
            var oc = t.OutlineColor;
            uint outline = QuadBatch.Pack(Shaded(new Color(oc.R, oc.G, oc.B, 1f)), baseAlpha);
            float edge = MathF.Min(t.OutlineWidth * face.BaseSize, face.Spread * 0.9f) / (2f * face.Spread);
            if (QuadBatch.AlphaOf(outline) > 0) GlyphPass(t, layout, face, m, alpha, outline, edge, mode);
        }
        GlyphPass(t, layout, face, m, alpha, 0, 0, mode);
    }

    /// <summary>
    /// One quad per glyph: with an outline colour, the outlines alone (no fill); without, the fills alone.
    /// </summary>
    private void GlyphPass(Text t, TextLayout layout, FontFace face, in Matrix3x2 m, float alpha, uint outline, float edge, QuadMode mode)
    {
        bool outlines = outline != 0;
        float baseAlpha = alpha * t.Color.A;
        // Glyph boxes carry the whole distance-field padding; trim them to what the outline and the edge's
        // smoothing reach, so no pixel is shaded for nothing.
        float inset = 0;
        if (face.IsSdf)
        {
            float reach = (outlines ? edge * 2f * face.Spread : 0f) + 2f;
            inset = MathF.Max(0f, face.Padding - reach);
        }
        float scale = layout.AppliedSize / face.BaseSize;
        float dx = inset * scale, du = inset * face.TexelWidth, dv = inset * face.TexelHeight;
        var runs = t.Runs;
        int run = -1;
        uint col = 0;
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (outlines) col = 0;
            else
            {
                if (g.Run != run)
                {
                    run = g.Run;
                    var tr = run < runs.Count ? runs[run] : default;
                    col = tr.HasColor ? QuadBatch.Pack(Shaded(tr.Color), baseAlpha) : QuadBatch.Pack(Shaded(t.Color), alpha);
                }
                if (QuadBatch.AlphaOf(col) == 0) continue;
            }
            var r = g.Rect;
            float x0 = r.X + dx, x1 = r.XMax - dx, y0 = r.Y + dx, y1 = r.YMax - dx;
            // Atlas v grows downwards: the lower-left corner has the larger v.
            float u0 = g.Uv.LowerLeft.X + du, u1 = g.Uv.UpperRight.X - du;
            float vBottom = g.Uv.LowerLeft.Y - dv, vTop = g.Uv.UpperRight.Y + dv;
            Batch.Quad(Vector2.Transform(new Vector2(x0, y0), m), Vector2.Transform(new Vector2(x0, y1), m),
                Vector2.Transform(new Vector2(x1, y1), m), Vector2.Transform(new Vector2(x1, y0), m),
                new Vector2(u0, vBottom), new Vector2(u0, vTop), new Vector2(u1, vTop), new Vector2(u1, vBottom),
                col, mode, outline, edge);
            GlyphQuads++;
        }
    }

    private void PruneTexts()
    {
        deadTexts.Clear();
        foreach (var kv in texts) if (kv.Key.IsDestroyed) deadTexts.Add(kv.Key);
        for (int i = 0; i < deadTexts.Count; i++) texts.Remove(deadTexts[i]);
        deadTexts.Clear();
    }

    // ---- erase masks --------------------------------------------------------------------------

    /// <summary>
    /// A mask's coverage on the CPU (<see cref="EraseCoverage"/>) and its copy on the GPU, one byte a texel, of which
    /// each frame uploads only the box that the new strokes changed. The cover itself is drawn from its atlas.
    /// </summary>
    private sealed unsafe class MaskState : IDisposable
    {
        public MaskState(EraseMask mask) { Mask = mask; }
        public readonly EraseMask Mask;
        public readonly EraseCoverage Coverage = new();
        public uint Texture;
        public int TextureWidth, TextureHeight;
        public int ClearCount = -1;
        /// <summary>Strokes the coverage holds; those after them are erased by the masked program until they are gathered.</summary>
        public int Drawn;
        /// <summary>How many strokes the mask had at the last frame.</summary>
        public int Seen;
        public Sprite? Cover;
        public RectF Rect;
        private byte[] staging = Array.Empty<byte>();
        private bool failed;

        /// <summary>Brings the GPU copy up to the coverage: the whole texture after a reset, else the dirty box.</summary>
        public bool Upload()
        {
            var c = Coverage;
            if (Texture == 0 || TextureWidth != c.Width || TextureHeight != c.Height)
            {
                Dispose();
                fixed (byte* p = c.Texels) Texture = Rlgl.LoadTexture(p, c.Width, c.Height, PixelFormat.UncompressedGrayscale, 1);
                if (Texture == 0)
                {
                    if (!failed) Log.Error("Renderer Error : no " + c.Width + "x" + c.Height + " texture could be made for the erase mask of " + Mask.Name + "; it is not drawn.");
                    failed = true;
                    return false;
                }
                TextureWidth = c.Width; TextureHeight = c.Height;
                var t = new Texture2D { Id = Texture, Width = c.Width, Height = c.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
                c.TakeDirty();
                return true;
            }
            if (!c.IsDirty) return true;
            var (x, y, w, h) = c.TakeDirty();
            // Whole 4-texel groups: the rows sent are whole words, read alike under any unpack alignment (the
            // coverage's rows are a multiple of 4 long, so the widened box stays inside them).
            int x1 = Math.Min(c.Width, (x + w + 3) & ~3);
            x &= ~3;
            w = x1 - x;
            var texels = c.Texels;
            if (w == c.Width)
            {
                fixed (byte* p = texels) Rlgl.UpdateTexture(Texture, 0, y, w, h, PixelFormat.UncompressedGrayscale, p + y * c.Width);
                return true;
            }
            if (staging.Length < w * h) staging = new byte[Math.Max(w * h, staging.Length * 2)];
            for (int row = 0; row < h; row++)
                texels.Slice((y + row) * c.Width + x, w).CopyTo(staging.AsSpan(row * w, w));
            fixed (byte* p = staging) Rlgl.UpdateTexture(Texture, x, y, w, h, PixelFormat.UncompressedGrayscale, p);
            return true;
        }

        public void Dispose()
        {
            if (Texture != 0) Rlgl.UnloadTexture(Texture);
            Texture = 0;
        }
    }

    private MaskState StateOf(EraseMask mask)
    {
        for (int i = 0; i < masks.Count; i++) if (ReferenceEquals(masks[i].Mask, mask)) return masks[i];
        var s = new MaskState(mask);
        masks.Add(s);
        return s;
    }

    private void DrawMask(EraseMask mask, in Matrix3x2 m, float alpha, in RectF r)
    {
        var cover = mask.Cover;
        if (cover == null || r.Width <= 0 || r.Height <= 0) return;
        var coverTex = textures.Resolve(cover.Texture);
        if (coverTex == null) return;
        var st = StateOf(mask);
        var strokes = mask.Strokes;
        var coverage = st.Coverage;
        bool reset = st.ClearCount != mask.ClearCount || !ReferenceEquals(st.Cover, cover) || st.Rect != r || strokes.Count < st.Drawn;
        if (reset)
        {
            coverage.Reset(r);
            st.ClearCount = mask.ClearCount; st.Cover = cover; st.Rect = r; st.Drawn = 0;
        }
        // An upload costs as much for a few texels as for many: while a drag goes on, its newest strokes (a few) are
        // left to the masked program, and they are rasterised and uploaded together once there are more of them, or
        // once a frame brings none.
        int fresh = strokes.Count - st.Drawn;
        bool pending = !reset && fresh > 0 && fresh <= QuadBatch.MaxPendingStrokes && strokes.Count != st.Seen
            && gpu.ErasesPendingStrokes && st.Texture != 0;
        st.Seen = strokes.Count;
        if (!pending)
        {
            for (int i = st.Drawn; i < strokes.Count; i++)
            {
                var s = strokes[i];
                coverage.Stroke(s.From, s.To, s.Radius);
            }
            st.Drawn = strokes.Count;
        }
        if (!st.Upload()) return;
        float a = alpha;
        if (mask.HasMaterial && mask.Material.HasFloat(EraseMask.AlphaProperty)) a *= mask.Material.GetFloat(EraseMask.AlphaProperty);
        uint col = QuadBatch.Pack(mask.Color, a);
        if (QuadBatch.AlphaOf(col) == 0) return;
        Batch.SetTexture(coverTex.Id, st.Texture);
        if (pending) Batch.SetPendingStrokes(st.Texture, r, coverage.RimWidth, strokes, st.Drawn);
        // The coverage's first row is the rectangle's bottom one, as the quad's lower-left corner: it spans (0, 0) to (1, 1).
        var uv = UvRect.OfSprite(cover.X, cover.Y, cover.Width, cover.Height, coverTex.Width, coverTex.Height);
        Batch.MaskedQuad(Vector2.Transform(new Vector2(r.X, r.Y), m), Vector2.Transform(new Vector2(r.X, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m), Vector2.Transform(new Vector2(r.XMax, r.Y), m),
            uv.LowerLeft, new Vector2(uv.LowerLeft.X, uv.UpperRight.Y), uv.UpperRight, new Vector2(uv.UpperRight.X, uv.LowerLeft.Y), col);
        ImageQuads++;
    }

    // ---- particles ----------------------------------------------------------------------------

    private void DrawParticles(ParticleBurst burst, in Matrix3x2 m, float alpha)
    {
        var live = burst.Live;
        if (live.Length == 0) return;
        var s = burst.Sprite;
        UvRect uv = UvRect.Whole;
        if (s != null)
        {
            var tex = textures.Resolve(s.Texture);
            if (tex == null) return;
            Batch.SetTexture(tex.Id);
            uv = UvRect.OfSprite(s.X, s.Y, s.Width, s.Height, tex.Width, tex.Height);
        }
        else Batch.SetTexture(gpu.WhiteTexture);
        var t1 = new Vector2(uv.LowerLeft.X, uv.UpperRight.Y);
        var t3 = new Vector2(uv.UpperRight.X, uv.LowerLeft.Y);
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            float fade = p.Life > 0 ? 1f - p.Age / p.Life : 0f;
            uint col = QuadBatch.Pack(p.Tint, alpha * fade);
            if (QuadBatch.AlphaOf(col) == 0) continue;
            float half = p.Size * 0.5f;
            float rad = p.Rotation * (MathF.PI / 180f);
            var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * half;
            var ay = new Vector2(-ax.Y, ax.X);
            var c = p.Position;
            Batch.Quad(Vector2.Transform(c - ax - ay, m), Vector2.Transform(c - ax + ay, m), Vector2.Transform(c + ax + ay, m), Vector2.Transform(c + ax - ay, m),
                uv.LowerLeft, t1, uv.UpperRight, t3, col);
            ImageQuads++;
        }
    }

    public void Dispose()
    {
        foreach (var s in masks) s.Dispose();
        masks.Clear();
        texts.Clear();
    }
}
