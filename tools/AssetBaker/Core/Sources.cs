/*
 * Finds the fonts and icon data under node_modules and keeps the loaded results in static state
 * for the drawing code. Sources.Init must run first: it sets the base folder from which the paths
 * derive, checks the inputs, loads the typefaces and passes the icon file to Icons. Icons then
 * builds a picture the first time a name is drawn, caches it and records the name, so
 * Docs.Attribution has to be called after the drawing to list them. The collections are unlocked,
 * so icons should be drawn from one thread at a time.
 */
using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

namespace AssetBaker.Core;

/// <summary>
/// The baker's third-party inputs, fetched by npm at pinned versions into node_modules
/// (see package.json): the Fluent Emoji Flat icon set and the Fredoka and Noto Sans SC fonts.
/// </summary>
public static class Sources
{
    /// <summary>
    /// Empty until Init sets it. The path properties below are computed on each read and so follow
    /// it.
    /// </summary>
    public static string BakerDir { get; private set; } = "";
    public static string NodeModules => Path.Combine(BakerDir, "node_modules");
    public static string IconSetDir => Path.Combine(NodeModules, "@iconify-json", "fluent-emoji-flat");
    public static string FredokaDir => Path.Combine(NodeModules, "@expo-google-fonts", "fredoka");
    public static string NotoScDir => Path.Combine(NodeModules, "@expo-google-fonts", "noto-sans-sc");
    public static string FredokaBoldPath => Path.Combine(FredokaDir, "700Bold", "Fredoka_700Bold.ttf");
    public static string FredokaSemiBoldPath => Path.Combine(FredokaDir, "600SemiBold", "Fredoka_600SemiBold.ttf");
    public static string NotoScBoldPath => Path.Combine(NotoScDir, "700Bold", "NotoSansSC_700Bold.ttf");

    public static SKTypeface Bold { get; private set; } = SKTypeface.Default;
    public static SKTypeface SemiBold { get; private set; } = SKTypeface.Default;
    public static SKTypeface Cjk { get; private set; } = SKTypeface.Default;

    /// <summary>
    /// A missing file or version property throws; "?" appears only when the version is a JSON null.
    /// </summary>
    public static string PackageVersion(string dir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "package.json")));
        return doc.RootElement.GetProperty("version").GetString() ?? "?";
    }

    public static void Init(string bakerDir)
    {
        BakerDir = bakerDir;
        // The list mixes one directory with three files, hence both existence tests. BakerDir must
        // already be set, as these paths are built from it.
        foreach (var p in new[] { IconSetDir, FredokaBoldPath, FredokaSemiBoldPath, NotoScBoldPath })
            if (!File.Exists(p) && !Directory.Exists(p))
                throw new InvalidOperationException($"missing baker input {p}: run 'npm ci' in {bakerDir}");
        // FromFile gives null for a font it cannot load; throwing here prevents sprites from being
        // baked in a fallback typeface.
        Bold = SKTypeface.FromFile(FredokaBoldPath) ?? throw new InvalidOperationException("cannot load Fredoka Bold");
        SemiBold = SKTypeface.FromFile(FredokaSemiBoldPath) ?? throw new InvalidOperationException("cannot load Fredoka SemiBold");
        Cjk = SKTypeface.FromFile(NotoScBoldPath) ?? throw new InvalidOperationException("cannot load Noto Sans SC");
        Icons.Load(Path.Combine(IconSetDir, "icons.json"));
    }
}

/// <summary>Renders icons of the Fluent Emoji Flat set (32×32 SVG bodies) at any size.</summary>
public static class Icons
{
    private static readonly Dictionary<string, string> Bodies = new(StringComparer.Ordinal);
    /// <summary>
    /// Alternative names, each pointing to the icon it borrows its body from and whether to mirror
    /// it.
    /// </summary>
    private static readonly Dictionary<string, (string parent, bool hFlip)> Aliases = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SKPicture> Pictures = new(StringComparer.Ordinal);
    /// <summary>
    /// Ordinal sorting makes the attribution list independent of drawing order and culture.
    /// </summary>
    private static readonly SortedSet<string> used = new(StringComparer.Ordinal);

    /// <summary>Names of every icon drawn so far (for the attribution list).</summary>
    public static IReadOnlyCollection<string> Used => used;

    public static void Load(string iconsJson)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(iconsJson));
        foreach (var p in doc.RootElement.GetProperty("icons").EnumerateObject())
            Bodies[p.Name] = p.Value.GetProperty("body").GetString()!;
        // Aliases are optional in the file, and an absent hFlip means no mirroring. GetString
        // yields ordinary strings, so the stored values outlive doc.
        if (doc.RootElement.TryGetProperty("aliases", out var al))
            foreach (var p in al.EnumerateObject())
            {
                bool flip = p.Value.TryGetProperty("hFlip", out var hf) && hf.GetBoolean();
                Aliases[p.Name] = (p.Value.GetProperty("parent").GetString()!, flip);
            }
    }

    private static SKPicture Picture(string name)
    {
        if (Pictures.TryGetValue(name, out var pic)) return pic;
        string body;
        // A real icon wins over an alias of the same name. Aliases resolve one level only, so the
        // parent must itself have a body. For a mirrored one, scale turns x = 5 into -5 and the
        // translation brings it to 27, back inside the 32-unit box.
        if (Bodies.TryGetValue(name, out var b)) body = b;
        else if (Aliases.TryGetValue(name, out var a) && Bodies.TryGetValue(a.parent, out var pb))
            body = a.hFlip ? $"<g transform=\"translate(32 0) scale(-1 1)\">{pb}</g>" : pb;
        else throw new KeyNotFoundException($"icon '{name}' is not in the icon set");
        string svg = $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"32\" height=\"32\" viewBox=\"0 0 32 32\">{body}</svg>";
        var doc = SKSvg.CreateFromSvg(svg);
        pic = doc.Picture ?? throw new InvalidOperationException($"icon '{name}' did not render");
        Pictures[name] = pic;
        // Reached only on a cache miss, which is enough because a name needs recording once. An
        // alias is recorded under its own name, not its parent's.
        used.Add(name);
        return pic;
    }

    /// <summary>Draws the icon into the square of side <paramref name="size"/> centred at (cx, cy).</summary>
    public static void Draw(SKCanvas c, string name, float cx, float cy, float size, float rotateDeg = 0, SKPaint? layer = null)
    {
        var pic = Picture(name);
        // Transforms act on the picture in reverse order: its centre (16, 16) moves to the origin,
        // then it is scaled, rotated and placed at (cx, cy). Rotation therefore turns the icon
        // about its own centre. At size 64 the scale is 2 and the unrotated top left corner lands
        // at (cx - 32, cy - 32).
        c.Save();
        c.Translate(cx, cy);
        if (rotateDeg != 0) c.RotateDegrees(rotateDeg);
        float s = size / 32f;
        c.Scale(s, s);
        c.Translate(-16, -16);
        if (layer != null) c.DrawPicture(pic, layer);
        else c.DrawPicture(pic);
        c.Restore();
    }
}
