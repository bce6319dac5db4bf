using System.Numerics;

namespace MiniGameHub.Engine;

/// <summary>An image file known to the asset store. The backend attaches its own GPU handle on load.</summary>
public sealed class Texture
{
    public Texture(string assetPath, string filePath, int width, int height)
    {
        AssetPath = assetPath; FilePath = filePath; Width = width; Height = height;
    }

    public string AssetPath { get; }
    public string FilePath { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Set by the rendering backend.</summary>
    public object? Native { get; set; }
    public override string ToString() => AssetPath;
}

/// <summary>A rectangle of a texture, with optional nine-slice borders (left, top, right, bottom, in pixels).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, int x, int y, int width, int height, Vector4 border = default)
    {
        Name = name; Texture = texture; X = x; Y = y; Width = width; Height = height; Border = border;
    }

    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Top-left corner in the texture, y down (image convention).</summary>
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Left, top, right, bottom nine-slice insets.</summary>
    public Vector4 Border { get; }
    public bool HasBorder => Border != Vector4.Zero;
    public Vector2 Size => new(Width, Height);
    public override string ToString() => Name;
}

/// <summary>A packed image with named sprites.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> sprites;

    public SpriteAtlas(string path, Texture texture, Dictionary<string, Sprite> sprites)
    {
        Path = path; Texture = texture; this.sprites = sprites;
    }

    public string Path { get; }
    public Texture Texture { get; }
    public int SpriteCount => sprites.Count;
    public IEnumerable<string> SpriteNames => sprites.Keys;

    /// <summary>The sprite of that exact name, or null.</summary>
    public Sprite? GetSprite(string name) => sprites.TryGetValue(name, out var s) ? s : null;
}

/// <summary>Per-graphic material state: a main-texture offset (wrap-around) and named float properties.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new();

    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    /// <summary>A texture drawn with wrap-around instead of the sprite (strips scrolled by offset).</summary>
    public Texture? MainTexture { get; set; }

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasFloat(string name) => floats.ContainsKey(name);
}

/// <summary>Base of everything drawn in the UI: colour and whether it takes ray-casts.</summary>
public abstract class Graphic : Component
{
    private Material? material;

    public Color Color { get; set; } = Color.White;
    /// <summary>Ray-casts hit this graphic whatever its alpha.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>This graphic's own material, created on first use.</summary>
    public Material Material { get => material ??= new Material(); set => material = value; }
    public bool HasMaterial => material != null;

    /// <summary>The image files a component draws from: an image's material and sprite, a mask's cover, a burst's sprite.</summary>
    public static (Texture? First, Texture? Second) TexturesOf(Component c) => c switch
    {
        Image img => (img.HasMaterial ? img.Material.MainTexture : null, img.Sprite?.Texture),
        EraseMask m => (m.Cover?.Texture, null),
        ParticleBurst p => (p.Sprite?.Texture, null),
        _ => (null, null),
    };
}

public enum ImageType { Simple, Sliced, Filled, Tiled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0..1 of the image shown when filled.</summary>
    public float FillAmount { get => fill; set => fill = Math.Clamp(value, 0f, 1f); }
    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }
    private float fill = 1f;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        Rect.Size = Sprite.Size;
    }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontWeight { Bold, SemiBold }

/// <summary>One run of a text in a single colour.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color, bool HasColor);

/// <summary>
/// A text label. With rich text on, &lt;color=#RRGGBB&gt;…&lt;/color&gt; tags colour parts of it; the tags are not drawn.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";
    private string plain = "";
    private readonly List<TextRun> runs = new();
    private bool parsed;

    /// <summary>The text as set, tags included.</summary>
    public string Value
    {
        get => value;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, this.value) || value == this.value) return;
            this.value = value;
            parsed = false;
            Version++;
        }
    }

    /// <summary>Changes each time <see cref="Value"/> changes (renderers cache layouts by it).</summary>
    public int Version { get; private set; }
    public float FontSize { get; set; } = 48;
    public FontWeight Weight { get; set; } = FontWeight.Bold;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool RichText { get; set; } = true;
    /// <summary>Shrinks the font so the text fits its rectangle's width.</summary>
    public bool BestFit { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>
    /// Outline colour; alpha 0 draws none, any other alpha draws it opaque (the text's own alpha and its canvas
    /// groups' still fade it), so that the overlapping rings of neighbouring glyphs never stack into darker bands.
    /// All of a text's outlines are drawn before any of its fills.
    /// </summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    /// <summary>Outline width as a fraction of the font size.</summary>
    public float OutlineWidth { get; set; } = 0.14f;

    public Text() { RaycastTarget = false; }

    /// <summary>Set by the rendering backend (its laid-out copy of this text); the engine does not read it.</summary>
    public object? Native { get; set; }

    /// <summary>The text with its tags removed.</summary>
    public string PlainText { get { Parse(); return plain; } }

    /// <summary>Colour runs over <see cref="PlainText"/>.</summary>
    public IReadOnlyList<TextRun> Runs { get { Parse(); return runs; } }

    private void Parse()
    {
        if (parsed) return;
        parsed = true;
        runs.Clear();
        if (!RichText || value.IndexOf('<') < 0)
        {
            plain = value;
            runs.Add(new TextRun(0, value.Length, Color.White, false));
            return;
        }
        var sb = new System.Text.StringBuilder(value.Length);
        var stack = new Stack<Color>();
        int runStart = 0;
        int i = 0;
        void Close()
        {
            int len = sb.Length - runStart;
            if (len > 0) runs.Add(new TextRun(runStart, len, stack.Count > 0 ? stack.Peek() : Color.White, stack.Count > 0));
            runStart = sb.Length;
        }
        while (i < value.Length)
        {
            if (value[i] == '<')
            {
                int end = value.IndexOf('>', i);
                if (end > i)
                {
                    var tag = value.AsSpan(i + 1, end - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                    {
                        var arg = tag[6..].Trim('"').Trim('\'');
                        if (Color.TryParseHex(arg, out var c) || TryNamedColor(arg, out c))
                        {
                            Close(); stack.Push(c); i = end + 1; continue;
                        }
                    }
                    else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && stack.Count > 0)
                    {
                        Close(); stack.Pop(); i = end + 1; continue;
                    }
                    else if (tag is "b" or "/b" or "i" or "/i")
                    {
                        i = end + 1; continue;
                    }
                }
            }
            sb.Append(value[i]);
            i++;
        }
        Close();
        plain = sb.ToString();
        if (runs.Count == 0) runs.Add(new TextRun(0, 0, Color.White, false));
    }

    private static bool TryNamedColor(ReadOnlySpan<char> name, out Color c)
    {
        c = name switch
        {
            "red" => Color.FromBytes(255, 0, 0),
            "green" => Color.FromBytes(0, 128, 0),
            "yellow" => Color.FromBytes(255, 255, 0),
            "white" => Color.White,
            "black" => Color.Black,
            _ => Color.Clear,
        };
        return c != Color.Clear;
    }
}

/// <summary>Multiplies the alpha of everything below it and gates input to it.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    private float alpha = 1f;
    /// <summary>Buttons and other controls below respond only while every group above is interactable.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>When false, ray-casts pass through everything below to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>When true, groups above do not affect this one or its children.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            if (ignoreParentGroups == value) return;
            ignoreParentGroups = value;
            ignoringParents += value ? 1 : -1;
        }
    }
    private bool ignoreParentGroups;
    private static int ignoringParents;

    /// <summary>
    /// Whether any group (of any scene, destroyed ones included) ignores its parents: while none does, nothing under a
    /// fully transparent group can show, and drawing skips the whole subtree.
    /// </summary>
    public static bool AnyIgnoresParents => ignoringParents > 0;
}

/// <summary>Marks a scene root as a canvas and orders it: higher sorting orders draw over lower ones.</summary>
public sealed class Canvas : Component
{
    private int sortingOrder;

    /// <summary>Rises whenever a canvas is added or removed or a sorting order changes; the runtime re-checks its drawing order only then.</summary>
    internal static int OrderVersion;

    public int SortingOrder
    {
        get => sortingOrder;
        set { if (sortingOrder == value) return; sortingOrder = value; OrderVersion++; }
    }

    protected internal override void OnAttached() => OrderVersion++;
}

/// <summary>Clips the drawing of everything below to this object's rectangle (axis-aligned, in world space).</summary>
public sealed class RectMask : Component { }

/// <summary>
/// One brush stroke of an <see cref="EraseMask"/>: a round-ended line of the given radius from one local point to
/// another (a dot when both are the same).
/// </summary>
public readonly record struct EraseStroke(Vector2 From, Vector2 To, float Radius);

/// <summary>
/// The brush's edge, one shape for the coverage the renderer rasterises and for the strokes its shader erases: a
/// stroke's radius is where it leaves half the cover; around it a soft band (a share <see cref="Softness"/> of the
/// radius on each side, at least the anti-aliasing rim) fades from nothing left to the whole cover, and the band
/// wanders in and out by up to <see cref="Raggedness"/> of the radius with a fixed pattern over the layer's local
/// units, so the edge looks a little ragged and strokes over each other keep one edge.
/// </summary>
public static class BrushEdge
{
    /// <summary>Half the soft band's width as a share of the radius.</summary>
    public const float Softness = 0.08f;
    /// <summary>How far the edge wanders in and out, as a share of the radius.</summary>
    public const float Raggedness = 0.035f;

    /// <summary>Half the soft band's width for a radius and an anti-aliasing rim (local units).</summary>
    public static float HalfBand(float radius, float rim) => MathF.Max(rim, Softness * radius);

    /// <summary>Closer than this to the stroke nothing of the cover is left.</summary>
    public static float Inner(float radius, float rim) => radius - HalfBand(radius, rim) - Raggedness * radius;

    /// <summary>From this far from the stroke on the cover is whole.</summary>
    public static float Outer(float radius, float rim) => radius + HalfBand(radius, rim) + Raggedness * radius;

    /// <summary>
    /// The fixed wander of the edge at a local point, in [-1, 1]: a part along x and a part along y, each two waves of
    /// unrelated lengths (so a rasteriser works each out once a column and once a row; the shader computes the same).
    /// </summary>
    public static float Wander(Vector2 p) => WanderX(p.X) + WanderY(p.Y);

    public static float WanderX(float x) => 0.3f * MathF.Sin(0.21f * x) + 0.2f * MathF.Sin(0.47f * x + 1.3f);

    public static float WanderY(float y) => 0.3f * MathF.Sin(0.19f * y + 0.7f) + 0.2f * MathF.Sin(0.43f * y + 2.1f);

    /// <summary>The share of the cover a stroke leaves at local point <paramref name="p"/>, <paramref name="distance"/> from its centre line.</summary>
    public static float Keep(Vector2 p, float distance, float radius, float rim) => Keep(distance, radius, rim, Wander(p));

    /// <summary>The same, with the wander at the point already worked out.</summary>
    public static float Keep(float distance, float radius, float rim, float wander)
    {
        float half = HalfBand(radius, rim);
        float edge = radius + Raggedness * radius * wander;
        float t = Math.Clamp((distance - (edge - half)) / (2f * half), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

/// <summary>Distances to line segments.</summary>
public static class SegmentMath
{
    /// <summary>
    /// Squared distance from <paramref name="p"/> to the segment a–b: to the foot of the perpendicular when it lies
    /// between the ends, otherwise to the nearer end (to the point itself when a and b are one point).
    /// </summary>
    public static float DistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= 0f) return Vector2.DistanceSquared(p, a);
        float t = Vector2.Dot(p - a, ab) / len2;
        if (t <= 0f) return Vector2.DistanceSquared(p, a);
        if (t >= 1f) return Vector2.DistanceSquared(p, b);
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}

/// <summary>
/// A cover image that brush strokes erase, accumulating until cleared (a scratch layer). Strokes are round-ended
/// lines in the object's local space, so a fast drag erases a continuous band rather than a row of dots. The
/// renderer keeps what is left of the cover as a coverage texture and rasterises only the strokes added since its last frame;
/// <see cref="Clear"/> starts from a whole cover again. Headless, the strokes are kept and nothing is drawn. The
/// material's "_Alpha", when set, fades the whole layer.
/// </summary>
public sealed class EraseMask : Graphic
{
    public const string AlphaProperty = "_Alpha";

    private readonly List<EraseStroke> strokes = new(256);
    private int version;

    public Sprite? Cover { get; set; }
    /// <summary>Brush radius in local units.</summary>
    public float BrushRadius { get; set; } = 40f;
    public IReadOnlyList<EraseStroke> Strokes => strokes;
    /// <summary>Changes with every stroke and clear; the renderer replays strokes it has not drawn yet.</summary>
    public int Version => version;
    public int ClearCount { get; private set; }

    /// <summary>Erases a disc at a local point.</summary>
    public void Erase(Vector2 localPoint, float? radius = null) => EraseLine(localPoint, localPoint, radius);

    /// <summary>Erases a round-ended band from one local point to another.</summary>
    public void EraseLine(Vector2 localFrom, Vector2 localTo, float? radius = null)
    {
        if (!float.IsFinite(localFrom.X) || !float.IsFinite(localFrom.Y) || !float.IsFinite(localTo.X) || !float.IsFinite(localTo.Y)) return;
        strokes.Add(new EraseStroke(localFrom, localTo, radius ?? BrushRadius));
        version++;
    }

    public void EraseWorld(Vector2 worldPoint, float? radius = null) => Erase(Rect.WorldToLocal(worldPoint), radius);

    public void EraseLineWorld(Vector2 worldFrom, Vector2 worldTo, float? radius = null) =>
        EraseLine(Rect.WorldToLocal(worldFrom), Rect.WorldToLocal(worldTo), radius);

    /// <summary>Forgets every stroke: the whole cover shows again. The stroke list keeps its room.</summary>
    public void Clear()
    {
        strokes.Clear();
        version++;
        ClearCount++;
    }

    /// <summary>Whether a local point lies under some stroke.</summary>
    public bool IsErased(Vector2 localPoint)
    {
        for (int i = 0; i < strokes.Count; i++)
        {
            var s = strokes[i];
            if (SegmentMath.DistanceSquared(localPoint, s.From, s.To) <= s.Radius * s.Radius) return true;
        }
        return false;
    }

    /// <summary>Fraction (0..1) of the rectangle uncovered, sampled on a grid of the given resolution.</summary>
    public float Coverage(int grid = 32)
    {
        var r = Rect.LocalRect;
        int hit = 0;
        for (int gy = 0; gy < grid; gy++)
            for (int gx = 0; gx < grid; gx++)
                if (IsErased(new Vector2(r.X + (gx + 0.5f) * r.Width / grid, r.Y + (gy + 0.5f) * r.Height / grid))) hit++;
        return hit / (float)(grid * grid);
    }
}
