namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>One glyph of a face: its quad (base-size pixels, x right and y down from the line's top) and atlas area.</summary>
public struct Glyph
{
    public float Advance;
    public float X0, Y0, X1, Y1;
    public UvRect Uv;
    /// <summary>False for blanks (spaces), which only advance.</summary>
    public bool Visible;
}

/// <summary>
/// A font rasterised once at a base size into one atlas. A distance-field face scales to any size crisply and draws
/// outlines in the same pass; a plain face (the built-in fallback) is drawn as a coverage bitmap.
/// </summary>
public sealed class FontFace
{
    private readonly Glyph[] ascii = new Glyph[128];
    private readonly bool[] hasAscii = new bool[128];
    private readonly Dictionary<int, Glyph> others = new();
    private Glyph fallback;

    public FontFace(string name, float baseSize, bool isSdf, float spread)
    {
        Name = name; BaseSize = baseSize; IsSdf = isSdf; Spread = spread;
        Baseline = baseSize * 0.8f;
        CapHeight = baseSize * 0.7f;
    }

    public string Name { get; }
    /// <summary>Pixel height the face was rasterised at (ascent to descent).</summary>
    public float BaseSize { get; }
    public bool IsSdf { get; }
    /// <summary>Distance-field reach in atlas pixels at base size (0 for plain faces).</summary>
    public float Spread { get; }
    /// <summary>Baseline below the line's top, base-size pixels.</summary>
    public float Baseline { get; set; }
    /// <summary>Height of capitals and digits, base-size pixels.</summary>
    public float CapHeight { get; set; }
    /// <summary>Padding around each glyph's box in the atlas, base-size pixels; quads can be trimmed into it.</summary>
    public float Padding { get; set; }
    /// <summary>One atlas pixel in texture coordinates.</summary>
    public float TexelWidth { get; set; }
    public float TexelHeight { get; set; }
    /// <summary>The GPU texture of the atlas (set when uploaded).</summary>
    public uint TextureId { get; set; }

    /// <summary>
    /// Moves every glyph's atlas area to where the atlas now lies in a larger texture: u scaled by
    /// <paramref name="scaleU"/>, v scaled by <paramref name="scaleV"/> and shifted by <paramref name="offsetV"/>.
    /// </summary>
    public void MoveInto(float scaleU, float scaleV, float offsetV)
    {
        UvRect Move(UvRect uv) => new(new System.Numerics.Vector2(uv.LowerLeft.X * scaleU, uv.LowerLeft.Y * scaleV + offsetV),
            new System.Numerics.Vector2(uv.UpperRight.X * scaleU, uv.UpperRight.Y * scaleV + offsetV));
        for (int i = 0; i < ascii.Length; i++) ascii[i].Uv = Move(ascii[i].Uv);
        foreach (var key in others.Keys.ToArray())
        {
            var g = others[key];
            g.Uv = Move(g.Uv);
            others[key] = g;
        }
        fallback.Uv = Move(fallback.Uv);
        TexelWidth *= scaleU;
        TexelHeight *= scaleV;
    }

    public void Add(int codepoint, in Glyph g)
    {
        if (codepoint >= 0 && codepoint < 128) { ascii[codepoint] = g; hasAscii[codepoint] = true; }
        else others[codepoint] = g;
        if (codepoint == '?') fallback = g;
    }

    /// <summary>The glyph of a code point; a missing one draws as '?'.</summary>
    public ref readonly Glyph Get(int codepoint)
    {
        if (codepoint >= 0 && codepoint < 128)
        {
            if (hasAscii[codepoint]) return ref ascii[codepoint];
            return ref fallback;
        }
        if (others.TryGetValue(codepoint, out var g)) { scratch = g; return ref scratch; }
        return ref fallback;
    }

    private Glyph scratch;

    public bool Has(int codepoint) => codepoint >= 0 && codepoint < 128 ? hasAscii[codepoint] : others.ContainsKey(codepoint);

    /// <summary>Takes baseline and cap height from the capital H when the face has one.</summary>
    public void MeasureFromCapital(float padding)
    {
        if (!Has('H')) return;
        ref readonly var h = ref Get('H');
        float top = h.Y0 + padding, bottom = h.Y1 - padding;
        if (bottom > top) { Baseline = bottom; CapHeight = bottom - top; }
    }

    /// <summary>The code points every face is built with: printable ASCII and a few signs the game shows.</summary>
    public static int[] StandardCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        list.AddRange(new[] { 0xA9, 0xB0, 0xB7, 0xD7, 0xA3, 0xA5, 0x2022, 0x2026, 0x20AC, 0x2192, 0x2190 });
        return list.ToArray();
    }
}
