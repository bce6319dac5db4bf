using System.Numerics;
using Raylib_cs;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>Where a batch lands: a framebuffer (0: the window) and the viewport that shows the batch's rectangle.</summary>
public readonly record struct DrawTarget(uint Framebuffer, int ViewX, int ViewY, int ViewWidth, int ViewHeight, RectF Source);

/// <summary>
/// Draws quad batches through one vertex array: the whole batch is uploaded at once, then each segment is one indexed
/// draw call. The kind of quad travels with each vertex, and each run draws with the cheapest program for the kinds it
/// holds (<see cref="DrawSegment.Kinds"/>): plain sprites (texture times colour), grey sprites (an unavailable
/// button's), distance-field glyphs (fill or
/// outline) and brush discs each have a program of their own, and a run that mixes kinds draws with the program that
/// chooses per vertex, so runs still join across kinds where their textures and clip agree. Under a software
/// rasteriser every pixel pays for every branch of its program, which is why plain sprites are kept out of the glyph
/// and brush arithmetic. Masked sprites (an erase mask's cover, its coverage bound on unit 1) draw with a program of
/// their own too, which keeps a second texture read out of every other pixel, and take their mask's pending strokes
/// as a uniform. Each program is given the projection once a draw, when it is first used.
/// </summary>
public sealed unsafe class QuadRenderer : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    /// <summary>Quads per upload: 16-bit indices reach 65536 vertices.</summary>
    public const int ChunkQuads = 16384;

    private const string VertexShader = @"#version 330
in vec2 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in vec4 vertexTangent;
in vec2 vertexTexCoord2;
uniform mat4 mvp;
out vec2 fragUv;
out vec4 fragColor;
out vec4 fragOutline;
flat out float fragMode;
flat out float fragEdge;
void main()
{
    fragUv = vertexTexCoord;
    fragColor = vertexColor;
    fragOutline = vertexTangent;
    fragMode = vertexTexCoord2.x;
    fragEdge = vertexTexCoord2.y;
    gl_Position = mvp * vec4(vertexPosition, 0.0, 1.0);
}";

    /// <summary>What the vertex stage hands every fragment program.</summary>
    private const string FragmentInputs = @"#version 330
in vec2 fragUv;
in vec4 fragColor;
in vec4 fragOutline;
flat in float fragMode;
flat in float fragEdge;
uniform sampler2D texture0;
";

    /// <summary>Runs of plain sprites: texture times colour and nothing else.</summary>
    private const string SpriteFragmentShader = FragmentInputs + @"out vec4 finalColor;
void main()
{
    finalColor = texture(texture0, fragUv) * fragColor;
}";

    /// <summary>Runs of unavailable buttons' sprites: mostly their luminance, a trace of their hue, a little darker (as UiRenderer.Grey).</summary>
    private const string GreySpriteFragmentShader = FragmentInputs + @"out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragUv) * fragColor;
" + GreyBody + @"
}";

    /// <summary>The glyph kind below, alone: runs of text.</summary>
    private const string GlyphFragmentShader = FragmentInputs + @"out vec4 finalColor;
void main()
{
    float d = texture(texture0, fragUv).r;
" + GlyphBody + @"
}";

    /// <summary>The brush kind below, alone.</summary>
    private const string DiscFragmentShader = FragmentInputs + @"out vec4 finalColor;
void main()
{
" + DiscBody + @"
}";

    // A distance-field glyph, its fill in the colour and, where an edge is given, its outline in the second colour
    // (that varying is smooth for the masked program's sake: over a glyph quad it is the same at every corner, so
    // glyphs see their outline colour unchanged). Glyph atlases hold the distance in their first channel, d.
    private const string GlyphBody = @"    float w = max(fwidth(d) * 0.7, 0.002);
    float fill = smoothstep(0.5 - w, 0.5 + w, d) * fragColor.a;
    float line = fragEdge > 0.0 ? smoothstep(0.5 - fragEdge - w, 0.5 - fragEdge + w, d) * fragOutline.a : 0.0;
    float a = fill + line * (1.0 - fill);
    vec3 rgb = a > 0.0 ? (fragColor.rgb * fill + fragOutline.rgb * line * (1.0 - fill)) / a : fragColor.rgb;
    finalColor = vec4(rgb, a);";

    // Kind 4, a grey sprite, from its colour c.
    private const string GreyBody = @"    float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(mix(vec3(l), c.rgb, 0.15) * 0.8, c.a);";

    // A brush stroke: a round-ended band (a disc when its half-length is 0), smoothed over one pixel at its rim. The
    // coordinates run in brush radii from the band's centre, x along it, the half-length in radii carried as the
    // edge value. The texture is not read.
    private const string DiscBody = @"    float r = length(vec2(max(abs(fragUv.x) - fragEdge, 0.0), fragUv.y));
    float wr = max(fwidth(r), 0.001);
    finalColor = vec4(fragColor.rgb, fragColor.a * (1.0 - smoothstep(1.0 - wr, 1.0, r)));";

    // Runs that mix kinds (a sprite and a brush stroke on the white texture, say): the kind is flat, the same over a
    // whole quad, so each branch (and the derivatives taken inside it) runs for whole quads. One read of the texture
    // for every kind: a software rasteriser runs every branch for every pixel, and would otherwise read the texture
    // once per branch.
    private const string MixedFragmentShader = FragmentInputs + @"out vec4 finalColor;
void main()
{
    bool grey = fragMode > 3.5;
    bool sprite = fragMode < 0.5 || grey;
    bool glyph = !sprite && fragMode < 1.5;
    vec4 texel = texture(texture0, fragUv);
    float d = texel.r;
    if (sprite)
    {
        vec4 c = texel * fragColor;
        finalColor = c;
        if (grey)
        {
" + GreyBody + @"
        }
    }
    else if (glyph)
    {
" + GlyphBody + @"
    }
    else
    {
" + DiscBody + @"
    }
}";

    // Kind 3, a program of its own: a sprite whose alpha the coverage texture on unit 1 further multiplies, at the
    // coordinate the second colour carries (interpolated across the quad). Apart, so that the other kinds read one
    // texture a pixel (a software rasteriser would run a second read for every pixel of every kind). The strokes
    // that the coverage does not hold yet (a few, see QuadBatch.SetPendingStrokes) are erased here with the shape the
    // coverage gives them: the loop runs only inside their box, so the rest of the cover pays nothing for them.
    private static readonly string MaskedFragmentShader = FragmentInputs + @"uniform sampler2D texture1;
uniform vec4 strokes[" + QuadBatch.PendingBlockSize.ToString(System.Globalization.CultureInfo.InvariantCulture) + @"];
out vec4 finalColor;
// BrushEdge.Wander: the fixed in-and-out of the brush's edge over the layer.
float wander(vec2 p)
{
    return 0.3 * sin(0.21 * p.x) + 0.2 * sin(0.47 * p.x + 1.3) + 0.3 * sin(0.19 * p.y + 0.7) + 0.2 * sin(0.43 * p.y + 2.1);
}
void main()
{
    vec4 c = texture(texture0, fragUv) * fragColor;
    float keep = texture(texture1, fragOutline.xy).r;
    vec2 p = strokes[0].xy + fragOutline.xy * strokes[0].zw;
    vec4 box = strokes[1];
    int n = p.x >= box.x && p.y >= box.y && p.x <= box.z && p.y <= box.w ? int(strokes[3].y) : 0;
    float rim = strokes[3].x;
    // The edge's wander depends on the point alone: worked out once, not once a stroke.
    float w = n > 0 ? wander(p) : 0.0;
    for (int i = 0; i < n; i++)
    {
        vec4 e = strokes[4 + i];
        vec2 ab = e.zw - e.xy, ap = p - e.xy;
        float t = clamp(dot(ap, ab) / max(dot(ab, ab), 1e-12), 0.0, 1.0);
        // BrushEdge.Keep: the soft band around the radius, wandering with the layer's pattern.
        float r = strokes[2][i];
        float band = max(rim, " + F(BrushEdge.Softness) + @" * r);
        float edge = r + " + F(BrushEdge.Raggedness) + @" * r * w;
        keep *= smoothstep(edge - band, edge + band, length(ap - ab * t));
    }
    finalColor = vec4(c.rgb, c.a * keep);
}";

    private static string F(float v) => v.ToString("0.0######", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The programs by what a run holds: one kind of quad each (numbered as <see cref="QuadMode"/>), then this one for runs of several kinds.</summary>
    public const int MixedProgram = (int)QuadMode.GreySprite + 1;
    private const int ProgramCount = MixedProgram + 1;
    private readonly uint[] programs;
    private readonly int[] mvpLocations;
    // Whether each program has this draw's projection yet.
    private readonly bool[] projected = new bool[ProgramCount];
    private readonly int strokesLocation;
    // Whether the masked program's strokes uniform holds no stroke (so that a frame without any sets nothing).
    private bool strokesEmpty;
    private readonly uint vao, vbo, ebo, orderEbo;
    private bool disposed;

    private QuadRenderer(uint[] programs, int[] mvps, int strokes, uint vao, uint vbo, uint ebo, uint orderEbo)
    {
        this.programs = programs; mvpLocations = mvps;
        strokesLocation = strokes;
        this.vao = vao; this.vbo = vbo; this.ebo = ebo; this.orderEbo = orderEbo;
    }

    public uint WhiteTexture => Rlgl.GetTextureIdDefault();
    /// <summary>Whether masked quads erase a batch's pending strokes themselves (<see cref="QuadBatch.SetPendingStrokes"/>); when not, every stroke must be in the coverage.</summary>
    public bool ErasesPendingStrokes => strokesLocation >= 0;
    /// <summary>Draw calls issued by the last <see cref="Draw"/>.</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>Program switches made by the last <see cref="Draw"/> (the first program counts).</summary>
    public int LastProgramSwitches { get; private set; }

    /// <summary>The program a run draws with: its one kind's, else (several kinds) the one that chooses per vertex.</summary>
    public static int ProgramFor(in DrawSegment seg)
    {
        if (seg.Mask != 0) return (int)QuadMode.Masked;
        int kinds = seg.Kinds;
        if (kinds != 0 && (kinds & (kinds - 1)) == 0) return System.Numerics.BitOperations.TrailingZeroCount(kinds);
        return MixedProgram;
    }

    private static uint Compile(string vertex, string fragment)
    {
        var vs = System.Text.Encoding.UTF8.GetBytes(vertex + "\0");
        var fs = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* v = vs)
        fixed (byte* f = fs)
            return Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
    }

    /// <summary>Compiles the programs and makes the buffers; null with one log line when the GPU refuses.</summary>
    public static QuadRenderer? Create()
    {
        var sources = new string[ProgramCount];
        sources[(int)QuadMode.Sprite] = SpriteFragmentShader;
        sources[(int)QuadMode.Sdf] = GlyphFragmentShader;
        sources[(int)QuadMode.Disc] = DiscFragmentShader;
        sources[(int)QuadMode.Masked] = MaskedFragmentShader;
        sources[(int)QuadMode.GreySprite] = GreySpriteFragmentShader;
        sources[MixedProgram] = MixedFragmentShader;
        var progs = new uint[ProgramCount];
        uint fallback = Rlgl.GetShaderIdDefault();
        bool ok = true;
        for (int i = 0; i < ProgramCount; i++)
        {
            progs[i] = Compile(VertexShader, sources[i]);
            if (progs[i] == 0 || progs[i] == fallback) ok = false;
        }
        if (!ok)
        {
            Log.Error("Renderer Error : the quad shader did not compile.");
            foreach (var p in progs) if (p != 0 && p != fallback) Rlgl.UnloadShaderProgram(p);
            return null;
        }
        var mvps = new int[ProgramCount];
        for (int i = 0; i < ProgramCount; i++)
        {
            mvps[i] = Location(progs[i], "mvp", uniform: true);
            Samplers(progs[i]);
        }
        int strokes = Location(progs[(int)QuadMode.Masked], "strokes", uniform: true);
        // Raylib binds every program's attributes to the same locations before linking, so one vertex array serves all.
        uint prog = progs[MixedProgram];

        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo = Rlgl.LoadVertexBuffer(null, ChunkQuads * 4 * Vertex.Size, true);
        Attribute(prog, "vertexPosition", 2, GlFloat, false, 0);
        Attribute(prog, "vertexTexCoord", 2, GlFloat, false, 8);
        Attribute(prog, "vertexColor", 4, GlUnsignedByte, true, 16);
        Attribute(prog, "vertexTangent", 4, GlUnsignedByte, true, 20);
        Attribute(prog, "vertexTexCoord2", 2, GlFloat, false, 24);
        var indices = new ushort[ChunkQuads * 6];
        for (int q = 0; q < ChunkQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        // A second element buffer takes each frame's drawing order of joined runs; the first one stays bound.
        uint orderEbo = Rlgl.LoadVertexBufferElement(null, QuadBatch.MaxOrderedVertices / 4 * 6 * sizeof(ushort), true);
        uint ebo;
        fixed (ushort* ip = indices) ebo = Rlgl.LoadVertexBufferElement(ip, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return new QuadRenderer(progs, mvps, strokes, vao, vbo, ebo, orderEbo);
    }

    /// <summary>Points the program's samplers at their units: texture0 at 0, texture1 (coverage) at 1.</summary>
    private static void Samplers(uint prog)
    {
        int sampler = Location(prog, "texture0", uniform: true);
        int maskSampler = Location(prog, "texture1", uniform: true);
        Rlgl.EnableShader(prog);
        int unit = 0, maskUnit = 1;
        if (sampler >= 0) Rlgl.SetUniform(sampler, &unit, (int)ShaderUniformDataType.Int, 1);
        if (maskSampler >= 0) Rlgl.SetUniform(maskSampler, &maskUnit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DisableShader();
    }

    private static int Location(uint prog, string name, bool uniform)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* b = bytes) return uniform ? Rlgl.GetLocationUniform(prog, (sbyte*)b) : Rlgl.GetLocationAttrib(prog, (sbyte*)b);
    }

    private static void Attribute(uint prog, string name, int components, int type, bool normalized, int offset)
    {
        int loc = Location(prog, name, uniform: false);
        if (loc < 0) return;
        Rlgl.SetVertexAttribute((uint)loc, components, type, normalized, Vertex.Size, offset);
        Rlgl.EnableVertexAttribute((uint)loc);
    }

    /// <summary>Draws the batch into the target. The batch's coordinates are y up, <see cref="DrawTarget.Source"/> mapping onto the viewport.</summary>
    public void Draw(QuadBatch batch, in DrawTarget target)
    {
        if (batch.QuadCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        if (target.Framebuffer != 0) Rlgl.EnableFramebuffer(target.Framebuffer);
        Rlgl.Viewport(target.ViewX, target.ViewY, target.ViewWidth, target.ViewHeight);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // Straight alpha for colour; the target's alpha accumulates coverage (opaque stays opaque).
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        var src = target.Source;
        var ortho = Raymath.MatrixOrtho(src.X, src.XMax, src.Y, src.YMax, -1, 1);
        Array.Clear(projected);
        int bound = -1, switches = 0;
        Rlgl.EnableVertexArray(vao);
        Rlgl.ActiveTextureSlot(0);
        float sx = target.ViewWidth / Math.Max(1e-6f, src.Width), sy = target.ViewHeight / Math.Max(1e-6f, src.Height);
        var segments = batch.Segments;
        var verts = batch.RawVertices;
        bool scissor = false;
        int uploadedFrom = -1, uploadedTo = -1;
        uint boundTexture = uint.MaxValue, boundMask = 0;
        int calls = 0;
        bool ordered = batch.HasOrder;
        fixed (Vertex* vp = verts)
        fixed (ushort* op = batch.RawOrder)
        {
            if (ordered)
            {
                // Joined runs: the vertices as built, in one upload, and the drawing order as element indices.
                Rlgl.UpdateVertexBuffer(vbo, vp, batch.QuadCount * 4 * Vertex.Size, 0);
                Rlgl.EnableVertexBufferElement(orderEbo);
                Rlgl.UpdateVertexBufferElements(orderEbo, op, batch.QuadCount * 6 * sizeof(ushort), 0);
            }
            for (int s = 0; s < segments.Length; s++)
            {
                ref readonly var seg = ref segments[s];
                if (seg.QuadCount == 0) continue;
                if (seg.Clip)
                {
                    var c = seg.ClipRect;
                    int x0 = (int)MathF.Floor(target.ViewX + (c.X - src.X) * sx), y0 = (int)MathF.Floor(target.ViewY + (c.Y - src.Y) * sy);
                    int x1 = (int)MathF.Ceiling(target.ViewX + (c.XMax - src.X) * sx), y1 = (int)MathF.Ceiling(target.ViewY + (c.YMax - src.Y) * sy);
                    if (x1 <= x0 || y1 <= y0) continue;
                    if (!scissor) { Rlgl.EnableScissorTest(); scissor = true; }
                    Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
                }
                else if (scissor) { Rlgl.DisableScissorTest(); scissor = false; }
                int use = ProgramFor(seg);
                if (use != bound)
                {
                    bound = use;
                    switches++;
                    Rlgl.EnableShader(programs[use]);
                    if (!projected[use]) { Rlgl.SetUniformMatrix(mvpLocations[use], ortho); projected[use] = true; }
                }
                if (seg.Mask != 0 && seg.Mask != boundMask)
                {
                    SetPendingStrokes(batch.PendingFor(seg.Mask));
                    Rlgl.ActiveTextureSlot(1);
                    Rlgl.EnableTexture(seg.Mask);
                    Rlgl.ActiveTextureSlot(0);
                    boundMask = seg.Mask;
                }
                if (seg.Texture != boundTexture) { Rlgl.EnableTexture(seg.Texture); boundTexture = seg.Texture; }
                if (ordered)
                {
                    Rlgl.DrawVertexArrayElements(seg.FirstQuad * 6, seg.QuadCount * 6, null);
                    calls++;
                    continue;
                }
                int first = seg.FirstQuad, end = seg.FirstQuad + seg.QuadCount;
                while (first < end)
                {
                    if (first < uploadedFrom || first >= uploadedTo)
                    {
                        uploadedFrom = first;
                        uploadedTo = Math.Min(batch.QuadCount, first + ChunkQuads);
                        Rlgl.UpdateVertexBuffer(vbo, vp + 4 * uploadedFrom, (uploadedTo - uploadedFrom) * 4 * Vertex.Size, 0);
                    }
                    int n = Math.Min(end, uploadedTo) - first;
                    Rlgl.DrawVertexArrayElements((first - uploadedFrom) * 6, n * 6, null);
                    calls++;
                    first += n;
                }
            }
        }
        LastDrawCalls = calls;
        LastProgramSwitches = switches;
        if (ordered) Rlgl.EnableVertexBufferElement(ebo);
        if (scissor) Rlgl.DisableScissorTest();
        Rlgl.DisableVertexArray();
        if (boundMask != 0)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        if (target.Framebuffer != 0) Rlgl.DisableFramebuffer();
    }

    private static readonly Vector4[] NoStrokes = new Vector4[QuadBatch.PendingBlockSize];

    /// <summary>Hands the bound masked program a mask's pending strokes (none when the block is empty).</summary>
    private void SetPendingStrokes(ReadOnlySpan<Vector4> block)
    {
        if (strokesLocation < 0) return;
        if (block.IsEmpty)
        {
            if (strokesEmpty) return;
            block = NoStrokes;
        }
        strokesEmpty = block[3].Y <= 0f;
        fixed (Vector4* p = block) Rlgl.SetUniform(strokesLocation, p, (int)ShaderUniformDataType.Vec4, QuadBatch.PendingBlockSize);
    }

    /// <summary>
    /// Draws one quad of each kind into a scratch target and into the window, so that the driver compiles its shader
    /// variants for both now (once the first frame is on screen) rather than in a later frame.
    /// </summary>
    public void WarmUp()
    {
        var rt = Raylib.LoadRenderTexture(8, 8);
        if (rt.Id == 0) return;
        var target = new DrawTarget(rt.Id, 0, 0, 8, 8, new RectF(0, 0, 8, 8));
        var batch = new QuadBatch();
        // A run of each kind alone (its own program), then one of every unmasked kind (the mixed program); the masked
        // run's quad reads the white texture as both of its textures (a whole cover).
        for (int run = 0; run <= MixedProgram; run++)
        {
            batch.Clear();
            if (run == (int)QuadMode.Masked) batch.SetTexture(WhiteTexture, WhiteTexture);
            else batch.SetTexture(WhiteTexture);
            for (int m = 0; m <= (int)QuadMode.GreySprite; m++)
            {
                if (run == MixedProgram ? m == (int)QuadMode.Masked : m != run) continue;
                batch.Quad(new Vector2(0, 0), new Vector2(0, 8), new Vector2(8, 8), new Vector2(8, 0),
                    new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), 0x80FFFFFFu, (QuadMode)m, 0xFF000000u, 0.1f);
            }
            Draw(batch, target);
            Draw(batch, target with { Framebuffer = 0 });
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadRenderTexture(rt);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexBuffer(orderEbo);
        foreach (var p in programs) Rlgl.UnloadShaderProgram(p);
    }
}
