using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using MiniGameHub.Engine;

namespace MiniGameHub.UI;

/// <summary>The game's palette.</summary>
public static class Palette
{
    /// <summary>Dark purple outline of light texts, opaque (outlines are drawn opaque).</summary>
    public static readonly Color Outline = Color.FromBytes(0x28, 0x0A, 0x46);
    public static readonly Color DarkPlate = Color.FromBytes(0x14, 0x06, 0x2D, 200);
    public static readonly Color Gold = Color.Hex("#FFD650");
    public static readonly Color GoldDeep = Color.Hex("#EB9614");
    public static readonly Color Cash = Color.Hex("#50DC78");
    public static readonly Color Orange = Color.Hex("#FFA050");
    public static readonly Color CardText = Color.Hex("#7A3E12");
    public static readonly Color Dim = new(0.03f, 0.0f, 0.08f, 0.7f);
}

/// <summary>
/// Decimal texts of small numbers, made once: counters and badges redrawn every frame take them from here and so
/// allocate nothing.
/// </summary>
public static class NumberTexts
{
    private static readonly string[] Cached = Make(1000);

    private static string[] Make(int count)
    {
        var a = new string[count];
        for (int i = 0; i < count; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>The decimal text of a number (culture-free), from the cache from 0 to 999.</summary>
    public static string Of(int value) =>
        value >= 0 && value < Cached.Length ? Cached[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Two digits at least: "07", "42", "123".</summary>
    public static string TwoDigits(int value) => value >= 0 && value < 10 ? "0" + Of(value) : Of(value);

    /// <summary>The text of the games' one-minute locks, ahead of their countdown.</summary>
    public const string UnlockPrefix = "Unlock after ";

    /// <summary>"Unlock after MM:SS", with MM = (seconds mod 3600) / 60 and SS = seconds mod 60.</summary>
    public static string UnlockAfter(int seconds) =>
        UnlockPrefix + TwoDigits(seconds % 3600 / 60) + ":" + TwoDigits(seconds % 60);
}

/// <summary>
/// Building blocks for panel templates. Every helper creates a named child under a parent and returns its main
/// component, so layouts read top-down:
/// <code>
/// var root = Ui.Root("MG_PopPanel_Tips");
/// Ui.Image(root, "img_Mask", Ui.Common("white"), Palette.Dim).Stretch();
/// var text = Ui.Text(root, "text_Tips", "", 56).Place(0.5f, 0.5f, 800, 200);
/// </code>
/// Sprites are looked up by atlas and exact name, by templates and panels alike; a missing sprite logs one
/// "Sprite Error" line per atlas and name, and draws as a tinted rectangle.
/// </summary>
public static class Ui
{
    public const string CommonAtlas = "MG_SpriteAltas/MG_Common";
    /// <summary>The atlas of item and game icons (coins, notes, tokens, tickets, the game buttons).</summary>
    public const string MenuItemAtlas = "MG_SpriteAltas/menuAtlas";
    /// <summary>Names already reported missing, per loaded atlas (a new run loads its atlases afresh).</summary>
    private static readonly ConditionalWeakTable<SpriteAtlas, HashSet<string>> reportedMissing = new();

    /// <summary>A detached template root that fills its parent and carries a canvas group.</summary>
    public static SceneObject Root(string name, bool canvasGroup = true)
    {
        var root = SceneObject.CreateDetached(name);
        root.Rect.Stretch();
        if (canvasGroup) root.AddComponent<CanvasGroup>();
        return root;
    }

    /// <summary>An empty child (a container), centred, 100×100 until placed.</summary>
    public static SceneObject Node(SceneObject parent, string name) => new(name, parent);

    /// <summary>A sprite of the atlas at <paramref name="atlasPath"/> (loaded once for the run).</summary>
    public static Sprite? Sprite(string atlasPath, string name) => Sprite(Assets.LoadSpriteAtlas(atlasPath), name);

    /// <summary>
    /// A sprite of a loaded atlas, or null. A name the atlas lacks is reported once; a null atlas is not (its load
    /// has said why).
    /// </summary>
    public static Sprite? Sprite(SpriteAtlas? atlas, string name)
    {
        var s = atlas?.GetSprite(name);
        if (s == null && atlas != null && reportedMissing.GetOrCreateValue(atlas).Add(name))
            Log.Error("Sprite Error : " + name + " is not in " + atlas.Path + ".");
        return s;
    }

    /// <summary>A sprite of the shared UI atlas.</summary>
    public static Sprite? Common(string name) => Sprite(CommonAtlas, name);

    public static Image Image(SceneObject parent, string name, Sprite? sprite, Color? color = null, bool raycast = false)
    {
        var o = new SceneObject(name, parent);
        var img = o.AddComponent<Engine.Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = raycast;
        if (sprite != null)
        {
            o.Rect.SizeDelta = sprite.Size;
            if (sprite.HasBorder) img.Type = ImageType.Sliced;
        }
        return img;
    }

    /// <summary>A full-rectangle dimming overlay that swallows taps behind a pop.</summary>
    public static Image Dim(SceneObject parent, string name = "img_Mask", Color? color = null)
    {
        var img = Image(parent, name, Common("white"), color ?? Palette.Dim, raycast: true);
        img.Rect.Stretch(-200, -200, -200, -200);
        return img;
    }

    public static Text Text(SceneObject parent, string name, string value, float size, Color? color = null,
        TextAnchor align = TextAnchor.MiddleCenter, bool outline = true, FontWeight weight = FontWeight.Bold)
    {
        var o = new SceneObject(name, parent);
        var t = o.AddComponent<Engine.Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color ?? Color.White;
        t.Alignment = align;
        t.Weight = weight;
        if (outline) t.OutlineColor = Palette.Outline;
        o.Rect.SizeDelta = new Vector2(Math.Max(200, size * Math.Max(4, value.Length) * 0.6f), size * 1.4f);
        return t;
    }

    /// <summary>A button with a background sprite and an optional label child named "text_Label" (or the given name).</summary>
    public static Button Button(SceneObject parent, string name, Sprite? sprite, string? label = null, float labelSize = 56,
        string labelName = "text_Label", Color? labelColor = null)
    {
        var img = Image(parent, name, sprite, raycast: true);
        var b = img.Owner.AddComponent<Engine.Button>();
        b.TargetGraphic = img;
        if (label != null)
        {
            var t = Text(img.Owner, labelName, label, labelSize, labelColor ?? Color.White);
            t.Stretch(12, 8, 12, 8);
        }
        return b;
    }

    /// <summary>A horizontal bar: a track with a fill image (filled horizontally) named <paramref name="fillName"/>.</summary>
    public static Image Bar(SceneObject parent, string name, string fillName, float width, float height)
    {
        var track = Image(parent, name, Common("bar_bg"));
        track.Rect.SizeDelta = new Vector2(width, height);
        var fill = Image(track.Owner, fillName, Common("bar_fill"));
        fill.Stretch(6, 6, 6, 6);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        return fill;
    }

    /// <summary>
    /// A bar whose fill grows with the slider's value. <paramref name="sliced"/> keeps the track's and the fill's round
    /// ends whole at any length (a clean pill), as the loading bar and the ad screen's progress show it.
    /// </summary>
    public static Slider Slider(SceneObject parent, string name, float width, float height, string fillName = "Fill", bool sliced = false)
    {
        var track = Image(parent, name, Common("bar_bg"));
        if (sliced) track.Type = ImageType.Sliced;
        track.Rect.SizeDelta = new Vector2(width, height);
        var area = new SceneObject("Fill Area", track.Owner);
        area.Rect.Stretch(6, 6, 6, 6);
        var fill = Image(area, fillName, Common("bar_fill"));
        if (sliced) fill.Type = ImageType.Sliced;
        fill.Rect.AnchorMin = Vector2.Zero;
        fill.Rect.AnchorMax = new Vector2(0, 1);
        fill.Rect.Pivot = new Vector2(0, 0.5f);
        fill.Rect.SizeDelta = Vector2.Zero;
        var s = track.Owner.AddComponent<Engine.Slider>();
        s.FillRect = fill.Rect;
        s.Interactable = false;
        return s;
    }

    public static ParticleBurst Burst(SceneObject parent, string name, Sprite? sprite, int count = 24)
    {
        var o = new SceneObject(name, parent);
        o.Rect.SizeDelta = new Vector2(10, 10);
        var p = o.AddComponent<ParticleBurst>();
        p.Sprite = sprite;
        p.Count = count;
        return p;
    }

    // ---- layout extensions -----------------------------------------------------------------

    /// <summary>Anchors the pivot at (ax, ay) of the parent with a size and an offset (y up).</summary>
    public static T Place<T>(this T c, float ax, float ay, float width, float height, float x = 0, float y = 0) where T : Component
    {
        c.Rect.Place(ax, ay, width, height, x, y);
        return c;
    }

    public static SceneObject Place(this SceneObject o, float ax, float ay, float width, float height, float x = 0, float y = 0)
    {
        o.Rect.Place(ax, ay, width, height, x, y);
        return o;
    }

    public static T Stretch<T>(this T c, float left = 0, float bottom = 0, float right = 0, float top = 0) where T : Component
    {
        c.Rect.Stretch(left, bottom, right, top);
        return c;
    }

    public static SceneObject Stretch(this SceneObject o, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        o.Rect.Stretch(left, bottom, right, top);
        return o;
    }

    public static T Size<T>(this T c, float width, float height) where T : Component
    {
        c.Rect.SizeDelta = new Vector2(width, height);
        return c;
    }

    /// <summary>Shows a group fully (alpha 1, interactive, taking taps) or hides it (alpha 0, no input).</summary>
    public static void SetShown(this CanvasGroup group, bool shown)
    {
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }

    /// <summary>Fits the image inside its rectangle, keeping the sprite's aspect.</summary>
    public static Engine.Image Fit(this Engine.Image img)
    {
        img.PreserveAspect = true;
        return img;
    }
}
