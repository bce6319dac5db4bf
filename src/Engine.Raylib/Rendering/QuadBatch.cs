using System.Numerics;
using System.Runtime.InteropServices;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>How the shader treats a quad.</summary>
public enum QuadMode : byte
{
    /// <summary>Texture times vertex colour.</summary>
    Sprite = 0,
    /// <summary>Signed-distance glyph: fill in the vertex colour, optional outline in the second colour.</summary>
    Sdf = 1,
    /// <summary>
    /// A brush stroke: a round-ended band with a smooth rim, the quad's coordinates in brush radii from its centre and
    /// the band's half-length (in radii) as the edge value; 0 makes a disc. The texture is ignored.
    /// </summary>
    Disc = 2,
    /// <summary>
    /// A sprite whose alpha is further multiplied by a second texture's red channel (an erase mask's coverage), read at
    /// a second coordinate carried in the outline colour's red and green bytes (0 or 255 at the corners).
    /// </summary>
    Masked = 3,
    /// <summary>A sprite drawn grey (an unavailable button's): texture times vertex colour, then mostly its luminance, a little darker.</summary>
    GreySprite = 4,
}

/// <summary>One vertex as the GPU sees it (32 bytes, interleaved).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Vertex
{
    public Vector2 Position;
    public Vector2 Uv;
    /// <summary>RGBA8, red in the lowest byte.</summary>
    public uint Color;
    /// <summary>Outline colour of a glyph, RGBA8; for a masked quad, its coverage coordinate (red: u, green: v).</summary>
    public uint Outline;
    public float Mode;
    /// <summary>Glyphs: how far the outline reaches inside the distance field (0: none).</summary>
    public float Edge;

    public const int Size = 32;
}

/// <summary>A run of quads drawn with one texture, one mask texture and one clip rectangle: one draw call (the kind of quad is per vertex).</summary>
public struct DrawSegment
{
    public uint Texture;
    /// <summary>The kinds of quad in the run, a bit each (<c>1 &lt;&lt; (int)QuadMode</c>): the renderer draws a run of one kind with that kind's own program.</summary>
    public byte Kinds;
    /// <summary>The second texture (unit 1) that masked quads read their coverage from; 0 when the run has none.</summary>
    public uint Mask;
    public int FirstQuad;
    public int QuadCount;
    public bool Clip;
    /// <summary>Clip rectangle in the batch's coordinates (y up).</summary>
    public RectF ClipRect;
    /// <summary>Bounding box of the run's quads in the batch's coordinates.</summary>
    public float MinX, MinY, MaxX, MaxY;

    internal readonly bool SameState(in DrawSegment o) => Texture == o.Texture && Mask == o.Mask && Clip == o.Clip && (!Clip || ClipRect == o.ClipRect);

    /// <summary>Whether the two runs' boxes share any area (boxes that only touch do not: no pixel is covered by both).</summary>
    internal readonly bool Overlaps(in DrawSegment o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;

    internal void Grow(in DrawSegment o)
    {
        Kinds |= o.Kinds;
        MinX = MathF.Min(MinX, o.MinX); MinY = MathF.Min(MinY, o.MinY);
        MaxX = MathF.Max(MaxX, o.MaxX); MaxY = MathF.Max(MaxY, o.MaxY);
    }
}

/// <summary>
/// The quads of one frame in drawing order, cut into segments wherever the textures or the clip change (the kind of
/// quad travels with each vertex, and each run notes the kinds it holds, <see cref="DrawSegment.Kinds"/>, so that a run
/// of one kind draws with that kind's own program). <see cref="MergeRuns"/> then
/// joins runs of one state (textures and clip) that are apart in the order wherever nothing drawn between them overlaps the
/// later run, so that what is drawn over what stays as it was. Built on the CPU without allocating once the arrays
/// have grown; the GPU side uploads it in one go and draws a call per segment.
/// </summary>
public sealed class QuadBatch
{
    private Vertex[] vertices = new Vertex[4 * 2048];
    private Vertex[] spare = new Vertex[4 * 2048];
    private DrawSegment[] segments = new DrawSegment[128];
    private DrawSegment[] groups = new DrawSegment[128];
    // For each run, the group it joins; for each group, its first run and the run after which the next one of it follows.
    private int[] groupOf = new int[128];
    private int[] nextInGroup = new int[128];
    private int[] firstOfGroup = new int[128], lastOfGroup = new int[128];
    private int quadCount;
    private int segmentCount;
    private uint texture;
    private uint mask;
    private bool clip;
    private RectF clipRect;
    private bool stateChanged = true;

    public int QuadCount => quadCount;

    /// <summary>Vertices that 16-bit element indices reach: joined runs up to this size get an index order.</summary>
    public const int MaxOrderedVertices = 65536;
    private ushort[] order = new ushort[6 * 2048];
    private bool hasOrder;

    /// <summary>
    /// Whether the segments count in <see cref="Order"/> (joined runs whose quads stay where they were built) rather
    /// than in the vertices themselves.
    /// </summary>
    public bool HasOrder => hasOrder;
    /// <summary>Six element indices a quad (two triangles), in drawing order, when <see cref="HasOrder"/>.</summary>
    public ReadOnlySpan<ushort> Order => hasOrder ? order.AsSpan(0, quadCount * 6) : default;
    /// <summary>The quad drawn at a segment position (<see cref="DrawSegment.FirstQuad"/> onwards).</summary>
    public int QuadAt(int position) => hasOrder ? order[6 * position] / 4 : position;
    internal ushort[] RawOrder => order;
    public int SegmentCount => segmentCount;
    public ReadOnlySpan<Vertex> Vertices => vertices.AsSpan(0, quadCount * 4);
    public ReadOnlySpan<DrawSegment> Segments => segments.AsSpan(0, segmentCount);
    internal Vertex[] RawVertices => vertices;

    public void Clear()
    {
        pendingCount = 0;
        hasOrder = false;
        quadCount = 0;
        segmentCount = 0;
        texture = 0;
        mask = 0;
        clip = false;
        stateChanged = true;
    }

    /// <summary>The texture of the quads that follow and, for masked quads, their coverage texture (0: none).</summary>
    public void SetTexture(uint id, uint maskId = 0)
    {
        if (id == texture && maskId == mask) return;
        texture = id;
        mask = maskId;
        stateChanged = true;
    }

    public void SetClip(bool on, in RectF rect)
    {
        if (on == clip && (!on || rect == clipRect)) return;
        clip = on;
        clipRect = on ? rect : default;
        stateChanged = true;
    }

    /// <summary>Room for one more quad; <see cref="Quad"/> fills the four vertices and grows the run's box.</summary>
    private Span<Vertex> Next()
    {
        if (segmentCount == 0 || stateChanged)
        {
            stateChanged = false;
            ref var last = ref segmentCount > 0 ? ref segments[segmentCount - 1] : ref segments[0];
            if (segmentCount > 0 && last.Texture == texture && last.Mask == mask && last.Clip == clip && (!clip || last.ClipRect == clipRect))
            {
                // Same state as the running segment (a change and its undo): keep going.
            }
            else if (segmentCount > 0 && last.QuadCount == 0)
            {
                last.Texture = texture; last.Mask = mask; last.Clip = clip; last.ClipRect = clipRect; last.Kinds = 0;
            }
            else
            {
                if (segmentCount == segments.Length) Array.Resize(ref segments, segments.Length * 2);
                segments[segmentCount++] = new DrawSegment
                {
                    Texture = texture, Mask = mask, FirstQuad = quadCount, Clip = clip, ClipRect = clipRect,
                    MinX = float.MaxValue, MinY = float.MaxValue, MaxX = float.MinValue, MaxY = float.MinValue,
                };
            }
        }
        if (hasOrder) throw new InvalidOperationException("the batch's runs were joined: clear it before adding quads");
        if ((quadCount + 1) * 4 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        segments[segmentCount - 1].QuadCount++;
        return vertices.AsSpan(4 * quadCount++, 4);
    }

    /// <summary>
    /// Joins runs of one state (textures and clip) across the order where that cannot change the picture: a run moves back to
    /// the last earlier run of its state when no quad drawn between them overlaps any of its quads (quads whose boxes do
    /// not overlap cover no pixel in common, so their order does not matter; runs' boxes are compared first, quads only
    /// where those overlap). Quads keep their order within a run, so a
    /// text's outlines still go down before its fills. Allocates nothing once the arrays have grown.
    /// </summary>
    public void MergeRuns()
    {
        int n = segmentCount;
        if (n < 2) return;
        if (groupOf.Length < n)
        {
            int size = Math.Max(n, groupOf.Length * 2);
            groupOf = new int[size]; nextInGroup = new int[size];
            firstOfGroup = new int[size]; lastOfGroup = new int[size];
            groups = new DrawSegment[size];
        }
        MeasureQuads();
        int groupCount = 0;
        for (int s = 0; s < n; s++)
        {
            ref readonly var seg = ref segments[s];
            int target = -1;
            // Look back over the groups made so far, newest first, until one is of this state (join it) or one
            // overlaps this run (it must stay drawn before this run: stop).
            for (int g = groupCount - 1, looked = 0; g >= 0 && looked < 64; g--, looked++)
            {
                if (groups[g].SameState(seg)) { target = g; break; }
                if (groups[g].Overlaps(seg) && QuadsOverlap(g, seg)) break;
            }
            nextInGroup[s] = -1;
            if (target < 0)
            {
                target = groupCount++;
                groups[target] = seg;
                firstOfGroup[target] = s;
            }
            else
            {
                groups[target].Grow(seg);
                groups[target].QuadCount += seg.QuadCount;
                nextInGroup[lastOfGroup[target]] = s;
            }
            lastOfGroup[target] = s;
            groupOf[s] = target;
        }
        if (groupCount == n) return;

        if (quadCount * 4 <= MaxOrderedVertices)
        {
            // The vertices stay where they are; the draw order is a list of element indices, group after group and
            // each group's runs in their drawing order (a tenth of the bytes that moving the vertices would write).
            if (order.Length < quadCount * 6) order = new ushort[Math.Max(quadCount * 6, order.Length * 2)];
            int at = 0;
            for (int g = 0; g < groupCount; g++)
            {
                groups[g].FirstQuad = at;
                for (int s = firstOfGroup[g]; s >= 0; s = nextInGroup[s])
                {
                    ref readonly var seg = ref segments[s];
                    for (int q = seg.FirstQuad, qe = seg.FirstQuad + seg.QuadCount; q < qe; q++, at++)
                    {
                        int v = 4 * q, i = 6 * at;
                        order[i] = (ushort)v; order[i + 1] = (ushort)(v + 1); order[i + 2] = (ushort)(v + 2);
                        order[i + 3] = (ushort)v; order[i + 4] = (ushort)(v + 2); order[i + 5] = (ushort)(v + 3);
                    }
                }
            }
            hasOrder = true;
        }
        else
        {
            // Beyond 16-bit element indices: lay the quads themselves out group after group.
            if (spare.Length < vertices.Length) spare = new Vertex[vertices.Length];
            int at = 0;
            for (int g = 0; g < groupCount; g++)
            {
                groups[g].FirstQuad = at;
                for (int s = firstOfGroup[g]; s >= 0; s = nextInGroup[s])
                {
                    ref readonly var seg = ref segments[s];
                    Array.Copy(vertices, 4 * seg.FirstQuad, spare, 4 * at, 4 * seg.QuadCount);
                    at += seg.QuadCount;
                }
            }
            (vertices, spare) = (spare, vertices);
        }
        Array.Copy(groups, segments, groupCount);
        segmentCount = groupCount;
        stateChanged = true;
    }

    // Each quad's box (min x, min y, max x, max y), worked out for the runs' finer overlap test.
    private Vector4[] quadBoxes = new Vector4[2048];
    /// <summary>Pairs of quads one overlap test may compare before it takes the runs as overlapping.</summary>
    private const int PairBudget = 512;

    private void MeasureQuads()
    {
        if (quadBoxes.Length < quadCount) quadBoxes = new Vector4[Math.Max(quadCount, quadBoxes.Length * 2)];
        for (int q = 0; q < quadCount; q++)
        {
            ref readonly var a = ref vertices[4 * q];
            ref readonly var b = ref vertices[4 * q + 1];
            ref readonly var c = ref vertices[4 * q + 2];
            ref readonly var d = ref vertices[4 * q + 3];
            quadBoxes[q] = new Vector4(
                MathF.Min(MathF.Min(a.Position.X, b.Position.X), MathF.Min(c.Position.X, d.Position.X)),
                MathF.Min(MathF.Min(a.Position.Y, b.Position.Y), MathF.Min(c.Position.Y, d.Position.Y)),
                MathF.Max(MathF.Max(a.Position.X, b.Position.X), MathF.Max(c.Position.X, d.Position.X)),
                MathF.Max(MathF.Max(a.Position.Y, b.Position.Y), MathF.Max(c.Position.Y, d.Position.Y)));
        }
    }

    /// <summary>
    /// Whether any quad of group <paramref name="g"/>'s runs overlaps any quad of <paramref name="run"/> (their boxes
    /// are known to overlap: a run of scattered quads, a row of labels say, has a box far larger than its quads). Past
    /// a budget of pairs it answers yes, which only keeps the order as it was.
    /// </summary>
    private bool QuadsOverlap(int g, in DrawSegment run)
    {
        int pairs = 0;
        for (int r = firstOfGroup[g]; r >= 0; r = nextInGroup[r])
        {
            ref readonly var member = ref segments[r];
            for (int qa = member.FirstQuad, ea = member.FirstQuad + member.QuadCount; qa < ea; qa++)
            {
                var a = quadBoxes[qa];
                if (!(a.X < run.MaxX && run.MinX < a.Z && a.Y < run.MaxY && run.MinY < a.W)) continue;
                for (int qb = run.FirstQuad, eb = run.FirstQuad + run.QuadCount; qb < eb; qb++)
                {
                    if (++pairs > PairBudget) return true;
                    var b = quadBoxes[qb];
                    if (a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W) return true;
                }
            }
        }
        return false;
    }

    // ---- strokes the masked program erases itself ------------------------------------------------

    /// <summary>
    /// Strokes a mask's coverage texture does not hold yet, which the masked program erases on its own: at most this
    /// many a mask. Uploading a coverage texture costs as much for a few texels as for many, so the renderer gathers
    /// a few strokes before it rasterises and uploads them together.
    /// </summary>
    public const int MaxPendingStrokes = 4;
    /// <summary>Vectors a mask's pending strokes take as the masked program's uniform: its rectangle (x, y, width,
    /// height), their box (x0, y0, x1, y1), their radii, (rim, count, 0, 0), then each stroke's ends (from, to).</summary>
    public const int PendingBlockSize = 4 + MaxPendingStrokes;

    private uint[] pendingMasks = new uint[4];
    private Vector4[] pendingBlocks = new Vector4[4 * PendingBlockSize];
    private int pendingCount;

    /// <summary>
    /// Gives the masked quads that read <paramref name="mask"/> strokes to erase on top of their coverage:
    /// <paramref name="strokes"/> from <paramref name="first"/> on (at most <see cref="MaxPendingStrokes"/>), in the
    /// mask rectangle's local units, with the brush's edge (<see cref="BrushEdge"/>, at least <paramref name="rim"/> soft) as the coverage is.
    /// </summary>
    public void SetPendingStrokes(uint mask, in RectF area, float rim, IReadOnlyList<EraseStroke> strokes, int first)
    {
        int count = Math.Min(strokes.Count - first, MaxPendingStrokes);
        if (mask == 0 || count <= 0) return;
        if (pendingCount == pendingMasks.Length)
        {
            Array.Resize(ref pendingMasks, pendingMasks.Length * 2);
            Array.Resize(ref pendingBlocks, pendingMasks.Length * PendingBlockSize);
        }
        var block = pendingBlocks.AsSpan(pendingCount * PendingBlockSize, PendingBlockSize);
        pendingMasks[pendingCount++] = mask;
        block.Clear();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var radii = Vector4.Zero;
        for (int i = 0; i < count; i++)
        {
            var s = strokes[first + i];
            float r = BrushEdge.Outer(s.Radius, rim);
            x0 = MathF.Min(x0, MathF.Min(s.From.X, s.To.X) - r); y0 = MathF.Min(y0, MathF.Min(s.From.Y, s.To.Y) - r);
            x1 = MathF.Max(x1, MathF.Max(s.From.X, s.To.X) + r); y1 = MathF.Max(y1, MathF.Max(s.From.Y, s.To.Y) + r);
            radii[i] = s.Radius;
            block[4 + i] = new Vector4(s.From.X, s.From.Y, s.To.X, s.To.Y);
        }
        block[0] = new Vector4(area.X, area.Y, area.Width, area.Height);
        block[1] = new Vector4(x0, y0, x1, y1);
        block[2] = radii;
        block[3] = new Vector4(rim, count, 0f, 0f);
    }

    /// <summary>The pending strokes' uniform block for a mask (<see cref="PendingBlockSize"/> vectors), empty when it has none.</summary>
    public ReadOnlySpan<Vector4> PendingFor(uint mask)
    {
        for (int i = 0; i < pendingCount; i++)
            if (pendingMasks[i] == mask) return pendingBlocks.AsSpan(i * PendingBlockSize, PendingBlockSize);
        return default;
    }

    /// <summary>Adds a quad given by its corners (lower-left, upper-left, upper-right, lower-right, or a triangle with the last two equal).</summary>
    public void Quad(in Vector2 p0, in Vector2 p1, in Vector2 p2, in Vector2 p3,
        in Vector2 t0, in Vector2 t1, in Vector2 t2, in Vector2 t3, uint color, QuadMode mode = QuadMode.Sprite, uint outline = 0, float edge = 0)
    {
        var v = Next();
        float m = (float)mode;
        ref var seg = ref segments[segmentCount - 1];
        seg.Kinds |= (byte)(1 << (int)mode);
        seg.MinX = MathF.Min(seg.MinX, MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)));
        seg.MinY = MathF.Min(seg.MinY, MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)));
        seg.MaxX = MathF.Max(seg.MaxX, MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)));
        seg.MaxY = MathF.Max(seg.MaxY, MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)));
        v[0] = new Vertex { Position = p0, Uv = t0, Color = color, Outline = outline, Mode = m, Edge = edge };
        v[1] = new Vertex { Position = p1, Uv = t1, Color = color, Outline = outline, Mode = m, Edge = edge };
        v[2] = new Vertex { Position = p2, Uv = t2, Color = color, Outline = outline, Mode = m, Edge = edge };
        v[3] = new Vertex { Position = p3, Uv = t3, Color = color, Outline = outline, Mode = m, Edge = edge };
    }

    /// <summary>
    /// Adds a masked quad (corners as <see cref="Quad"/>): the texture at <paramref name="t0"/>..<paramref name="t3"/>
    /// times the colour, its alpha times the mask texture's coverage, which spans the quad from its lower-left corner
    /// (0, 0) to its upper-right one (1, 1).
    /// </summary>
    public void MaskedQuad(in Vector2 p0, in Vector2 p1, in Vector2 p2, in Vector2 p3,
        in Vector2 t0, in Vector2 t1, in Vector2 t2, in Vector2 t3, uint color)
    {
        Quad(p0, p1, p2, p3, t0, t1, t2, t3, color, QuadMode.Masked);
        var v = vertices.AsSpan(4 * (quadCount - 1), 4);
        v[0].Outline = 0x00000000u; // u 0, v 0
        v[1].Outline = 0x0000FF00u; // u 0, v 1
        v[2].Outline = 0x0000FFFFu; // u 1, v 1
        v[3].Outline = 0x000000FFu; // u 1, v 0
    }

    /// <summary>
    /// Adds a brush stroke from <paramref name="from"/> to <paramref name="to"/> of radius <paramref name="radius"/>
    /// (a disc when the two are one point), in the batch's coordinates, one pixel wider on every side for its rim.
    /// </summary>
    public void Stroke(Vector2 from, Vector2 to, float radius, uint color)
    {
        if (!(radius > 0f)) return;
        var d = to - from;
        float len = d.Length();
        var dir = len > 1e-4f ? d / len : Vector2.UnitX;
        var n = new Vector2(-dir.Y, dir.X);
        float half = len * 0.5f / radius;
        var c = (from + to) * 0.5f;
        // One pixel of room beyond the rim, so the smoothing is not cut off by the quad's edge.
        float pad = 1f + 1f / radius;
        float ex = (half + pad) * radius, ey = pad * radius;
        var ax = dir * ex;
        var ay = n * ey;
        Quad(c - ax - ay, c - ax + ay, c + ax + ay, c + ax - ay,
            new Vector2(-(half + pad), -pad), new Vector2(-(half + pad), pad), new Vector2(half + pad, pad), new Vector2(half + pad, -pad),
            color, QuadMode.Disc, 0, half);
    }

    /// <summary>Packs a colour with an extra alpha factor into RGBA8.</summary>
    public static uint Pack(in Color c, float alpha)
    {
        uint r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A * alpha);
        return r | (g << 8) | (b << 16) | (a << 24);
    }

    public static byte AlphaOf(uint packed) => (byte)(packed >> 24);

    private static uint ToByte(float v)
    {
        if (!(v > 0f)) return 0;
        if (v >= 1f) return 255;
        return (uint)(v * 255f + 0.5f);
    }
}
