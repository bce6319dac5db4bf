using System.Numerics;
using MiniGameHub.Engine;

namespace MiniGameHub.Tests.TestSupport;

/// <summary>Small builders for UI scenes in tests. Coordinates are logical canvas pixels, y up, lower-left corners.</summary>
public static class TestScene
{
    /// <summary>A scene root canvas (it fills the screen).</summary>
    public static SceneObject Canvas(string name, int sortingOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return o;
    }

    /// <summary>A rectangle whose lower-left corner sits at (x, y) of its parent's lower-left corner.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var o = new SceneObject(name, parent);
        o.Rect.Place(0, 0, width, height, x, y, 0, 0);
        return o;
    }

    /// <summary>A box with an image that takes ray-casts.</summary>
    public static Image Image(SceneObject parent, string name, float x, float y, float width, float height, float alpha = 1f)
    {
        var img = Box(parent, name, x, y, width, height).AddComponent<Image>();
        img.Color = new Color(1, 1, 1, alpha);
        return img;
    }

    /// <summary>A box with a canvas group.</summary>
    public static CanvasGroup Group(SceneObject parent, string name, float alpha = 1f, bool interactable = true, bool blocksRaycasts = true)
    {
        var o = new SceneObject(name, parent);
        o.Rect.Stretch();
        var g = o.AddComponent<CanvasGroup>();
        g.Alpha = alpha;
        g.Interactable = interactable;
        g.BlocksRaycasts = blocksRaycasts;
        return g;
    }

    /// <summary>A button on an image; <paramref name="onClick"/> is its click listener.</summary>
    public static Button Button(SceneObject parent, string name, float x, float y, float width, float height, Action? onClick = null)
    {
        var img = Image(parent, name, x, y, width, height);
        var b = img.Owner.AddComponent<Button>();
        b.TargetGraphic = img;
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A label (not a ray-cast target, as texts are by default).</summary>
    public static Text Label(SceneObject parent, string name, string value, float x = 0, float y = 0, float width = 300, float height = 80)
    {
        var t = Box(parent, name, x, y, width, height).AddComponent<Text>();
        t.Value = value;
        return t;
    }

    /// <summary>World point (y up) of a QA-script point (y down from the top-left).</summary>
    public static Vector2 FromScript(float x, float y) => new(x, Screen.Height - y);
}
