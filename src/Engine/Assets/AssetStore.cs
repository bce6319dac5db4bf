using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace MiniGameHub.Engine;

/// <summary>Marks a static method <c>static SceneObject Build()</c> as the template registered under an asset path.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class TemplateAttribute : Attribute
{
    public TemplateAttribute(string path) { Path = path; }
    public string Path { get; }
}

/// <summary>
/// A panel template: a builder that makes a fresh, detached object tree. Instantiating it names the root after
/// the file with "(Clone)" added, fills the components' object fields by name, attaches the tree and only then runs
/// the creation steps.
/// </summary>
public sealed class Template
{
    public Template(string path, Func<SceneObject> build) { Path = path; Build = build; }
    public string Path { get; }
    public string FileName => Path[(Path.LastIndexOf('/') + 1)..];
    public Func<SceneObject> Build { get; }
}

/// <summary>
/// Assets addressed by path (as "MG_SpriteAltas/menuAtlas" or "MG_AudioClips/MG_AC_Button"), loaded from the
/// game's assets folder and cached for the run. A missing asset returns null and logs one error line naming the path.
/// </summary>
public static class Assets
{
    private static readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object?> cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The folder holding the asset files.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Reads the size of a texture file for the headless backend; the window backend decodes it on load.</summary>
    public static Func<string, (int Width, int Height)?> TextureSizeReader { get; set; } = PngInfo.ReadSize;

    /// <summary>
    /// Set by a renderer that decodes images only when first drawn: starts decoding a texture's image ahead of that
    /// frame (callable from any thread). Null where images cost nothing to draw first (headless).
    /// </summary>
    public static Action<Texture>? ImageHint { get; set; }

    private static readonly Dictionary<string, Texture[]> templateImages = new(StringComparer.Ordinal);

    /// <summary>Hints the images every graphic of a tree draws, shown or not (see <see cref="ImageHint"/>).</summary>
    public static void HintImages(SceneObject tree)
    {
        var hint = ImageHint;
        if (hint == null) return;
        var found = new HashSet<Texture>();
        CollectImages(tree, found);
        foreach (var t in found) hint(t);
    }

    /// <summary>
    /// Hints the images a template's panel draws, found by building the template once off the scene (cached for the
    /// run, so a second hint builds nothing).
    /// </summary>
    public static void HintImages(Template template)
    {
        var hint = ImageHint;
        if (hint == null) return;
        if (!templateImages.TryGetValue(template.Path, out var images))
        {
            var found = new HashSet<Texture>();
            try { CollectImages(template.Build(), found); }
            catch (Exception e) { Log.Warning("Template " + template.Path + " cannot be read for its images: " + e.Message); }
            templateImages[template.Path] = images = found.ToArray();
        }
        foreach (var t in images) hint(t);
    }

    private static void CollectImages(SceneObject obj, HashSet<Texture> into)
    {
        foreach (var c in obj.Components)
        {
            var (a, b) = Graphic.TexturesOf(c);
            if (a != null) into.Add(a);
            if (b != null) into.Add(b);
        }
        foreach (var child in obj.Children) CollectImages(child, into);
    }

    /// <summary>Raised when a texture is first known, so the renderer can upload it.</summary>
    public static event Action<Texture>? TextureCreated;

    public static void Reset()
    {
        lock (Gate) cache.Clear();
        templateImages.Clear();
    }

    // ---- templates --------------------------------------------------------------------------

    public static void RegisterTemplate(string path, Func<SceneObject> build) => templates[path] = new Template(path, build);

    /// <summary>Registers every static method marked with <see cref="TemplateAttribute"/> in the assembly.</summary>
    public static void RegisterTemplates(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                foreach (var attr in m.GetCustomAttributes<TemplateAttribute>())
                {
                    if (m.ReturnType != typeof(SceneObject) || m.GetParameters().Length != 0)
                    {
                        Log.Error("Template " + attr.Path + " Error : " + type.Name + "." + m.Name + " must be static SceneObject Build().");
                        continue;
                    }
                    var method = m;
                    RegisterTemplate(attr.Path, () => (SceneObject)method.Invoke(null, null)!);
                }
    }

    public static bool HasTemplate(string path) => templates.ContainsKey(path);
    public static IEnumerable<string> TemplatePaths => templates.Keys;

    public static Template? LoadTemplate(string path)
    {
        if (templates.TryGetValue(path, out var t)) return t;
        Log.Error("Load asset Error : " + path + " not found.");
        return null;
    }

    /// <summary>Builds a fresh tree from the template under <paramref name="parent"/> (null: a scene root).</summary>
    public static SceneObject? Instantiate(Template? template, SceneObject? parent)
    {
        if (template == null) return null;
        SceneObject root;
        try { root = template.Build(); }
        catch (Exception e)
        {
            Log.Error("Instantiate " + template.Path + " Error : " + e);
            return null;
        }
        root.Name = template.FileName + "(Clone)";
        FieldBinder.Bind(root);
        root.SetParent(parent);
        return root;
    }

    public static SceneObject? Instantiate(string path, SceneObject? parent) => Instantiate(LoadTemplate(path), parent);

    // ---- files -----------------------------------------------------------------------------------

    private static string FileFor(string path, string extension) => System.IO.Path.Combine(Root, path.Replace('/', System.IO.Path.DirectorySeparatorChar) + extension);

    private static bool TryCached<T>(string key, out T? value) where T : class
    {
        lock (Gate)
        {
            if (cache.TryGetValue(key, out var v)) { value = v as T; return true; }
        }
        value = null;
        return false;
    }

    private static void Store(string key, object? value)
    {
        lock (Gate) cache[key] = value;
    }

    /// <summary>The asset cached under kind and path, loaded and cached on first ask; a missing one logs its error line every time.</summary>
    private static T? Cached<T>(string kind, string path, Func<string, T?> load) where T : class
    {
        string key = kind + path;
        if (!TryCached<T>(key, out var value))
        {
            value = load(path);
            Store(key, value);
        }
        if (value == null) Missing(path);
        return value;
    }

    private static void Missing(string path) => Log.Error("Load asset Error : " + path + " not found.");

    private static Texture? LoadTextureFile(string assetPath, string file)
    {
        var size = TextureSizeReader(file);
        if (size == null) return null;
        var tex = new Texture(assetPath, file, size.Value.Width, size.Value.Height);
        TextureCreated?.Invoke(tex);
        return tex;
    }

    /// <summary>A sprite atlas: "PATH.png" with its "PATH.atlas.json" index.</summary>
    public static SpriteAtlas? LoadSpriteAtlas(string path)
    {
        string key = "atlas:" + path;
        if (TryCached<SpriteAtlas>(key, out var hit)) { if (hit == null) Missing(path); return hit; }
        SpriteAtlas? atlas = null;
        var index = FileFor(path, ".atlas.json");
        var image = FileFor(path, ".png");
        if (File.Exists(index) && File.Exists(image))
        {
            try
            {
                var tex = LoadTextureFile(path, image);
                if (tex != null)
                {
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(index));
                    var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
                    foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray())
                    {
                        var name = s.GetProperty("name").GetString() ?? "";
                        var border = Vector4.Zero;
                        if (s.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4)
                            border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
                        sprites[name] = new Sprite(name, tex, s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(),
                            s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32(), border);
                    }
                    atlas = new SpriteAtlas(path, tex, sprites);
                }
            }
            catch (Exception e) when (e is JsonException or IOException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                Log.Error("Load asset Error : " + path + " is unreadable: " + e.Message);
                Store(key, null);
                return null;
            }
        }
        Store(key, atlas);
        if (atlas == null) Missing(path);
        return atlas;
    }

    /// <summary>A stand-alone sprite ("PATH.png"), the whole image, named after the file.</summary>
    public static Sprite? LoadSprite(string path) => Cached("sprite:", path, static path =>
    {
        if (!File.Exists(FileFor(path, ".png"))) return null;
        var tex = LoadTexture(path);
        return tex == null ? null : new Sprite(path[(path.LastIndexOf('/') + 1)..], tex, 0, 0, tex.Width, tex.Height);
    });

    /// <summary>A texture used whole (strips scrolled by offset, backgrounds).</summary>
    public static Texture? LoadTexture(string path) => Cached("tex:", path, static path =>
    {
        var file = FileFor(path, ".png");
        return File.Exists(file) ? LoadTextureFile(path, file) : null;
    });

    /// <summary>An audio clip ("PATH.wav").</summary>
    public static AudioClip? LoadAudioClip(string path) => Cached("audio:", path, static path =>
    {
        var file = FileFor(path, ".wav");
        return File.Exists(file) ? AudioClip.FromWavFile(path, file) : null;
    });

    /// <summary>The text of a JSON record ("PATH.json").</summary>
    public static string? LoadText(string path) => Cached("text:", path, static path =>
    {
        var file = FileFor(path, ".json");
        try { if (File.Exists(file)) return File.ReadAllText(file); }
        catch (IOException e) { Log.Error("Load asset Error : " + path + " is unreadable: " + e.Message); }
        return null;
    });

    /// <summary>The path of a file in the assets folder (fonts and the like), or null with an error line.</summary>
    public static string? FilePath(string relative)
    {
        var file = System.IO.Path.Combine(Root, relative);
        if (File.Exists(file)) return file;
        Missing(relative);
        return null;
    }

    /// <summary>Every texture file under the assets folder, for backends that upload them all at start-up.</summary>
    public static IEnumerable<string> AllImageFiles() =>
        Directory.Exists(Root) ? Directory.EnumerateFiles(Root, "*.png", SearchOption.AllDirectories) : Array.Empty<string>();
}

/// <summary>Reads the size of a PNG from its header without decoding it.</summary>
public static class PngInfo
{
    public static (int Width, int Height)? ReadSize(string file)
    {
        try
        {
            Span<byte> h = stackalloc byte[24];
            using var fs = File.OpenRead(file);
            if (fs.Read(h) < 24) return null;
            if (h[0] != 0x89 || h[1] != (byte)'P' || h[2] != (byte)'N' || h[3] != (byte)'G') return null;
            int w = (h[16] << 24) | (h[17] << 16) | (h[18] << 8) | h[19];
            int ht = (h[20] << 24) | (h[21] << 16) | (h[22] << 8) | h[23];
            return w > 0 && ht > 0 ? (w, ht) : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}

/// <summary>
/// Fills a template's component fields from the tree: a field of an object or component type that is still empty
/// gets the descendant object named exactly as the field (or that object's component of the field's type). A public
/// field declared non-nullable (<c>Image img_Icon = null!;</c>) is one the template must fill: when the tree has no
/// object of its name, or that object lacks the component, one warning names it. A nullable field (<c>Image?</c>) is
/// optional and bound only when its object is there. A <c>[NonSerialized]</c> field is the component's own business
/// (set in code) and never bound.
/// </summary>
public static class FieldBinder
{
    private static readonly Dictionary<Type, (FieldInfo Field, bool Required)[]> Fields = new();

    public static void Bind(SceneObject root)
    {
        var byName = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        Index(root, byName);
        BindTree(root, byName);
    }

    private static void Index(SceneObject o, Dictionary<string, SceneObject> byName)
    {
        byName.TryAdd(o.Name, o);
        foreach (var c in o.Children) Index(c, byName);
    }

    private static void BindTree(SceneObject o, Dictionary<string, SceneObject> byName)
    {
        foreach (var c in o.Components) BindComponent(c, o, byName);
        foreach (var ch in o.Children) BindTree(ch, byName);
    }

    private static (FieldInfo Field, bool Required)[] FieldsOf(Type t)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(t, out var f)) return f;
            var nullability = new NullabilityInfoContext();
            var list = new List<(FieldInfo, bool)>();
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.IsInitOnly && !fi.IsDefined(typeof(NonSerializedAttribute), false) && (fi.FieldType == typeof(SceneObject) || fi.FieldType == typeof(RectTransform) || typeof(Component).IsAssignableFrom(fi.FieldType)))
                        list.Add((fi, fi.IsPublic && nullability.Create(fi).ReadState == NullabilityState.NotNull));
            f = list.ToArray();
            Fields[t] = f;
            return f;
        }
    }

    private static void BindComponent(Component c, SceneObject owner, Dictionary<string, SceneObject> byName)
    {
        foreach (var (f, required) in FieldsOf(c.GetType()))
        {
            if (f.GetValue(c) != null) continue;
            // Prefer the nearest object of that name below the component's own object, then anywhere in the template.
            var target = owner.Name == f.Name ? owner : owner.FindDescendant(f.Name);
            if (target == null) byName.TryGetValue(f.Name, out target);
            if (target == null)
            {
                if (required) Log.Warning("Template " + owner.Path + " : no object named " + f.Name + " for " + c.GetType().Name + ".");
                continue;
            }
            object? value = f.FieldType == typeof(SceneObject) ? target
                : f.FieldType == typeof(RectTransform) ? target.Rect
                : target.GetComponent(f.FieldType);
            if (value != null) f.SetValue(c, value);
            else if (required)
                Log.Warning("Template " + owner.Path + " : " + target.Name + " has no " + f.FieldType.Name + " for " + c.GetType().Name + "." + f.Name + ".");
        }
    }
}
