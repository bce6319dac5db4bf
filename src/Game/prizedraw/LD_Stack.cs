using System.Numerics;
using MiniGameHub.Engine;

namespace MiniGameHub.PrizeDraw;

/// <summary>
/// Lines up an object's active children one after another, top-down (or left to right, centred, with
/// <see cref="Horizontal"/>), and fits the object's height to them. Children stretched over their parent (background
/// plates) are left where they are. The prize-draw panel arranges its column once its rows are built.
/// </summary>
public sealed class LD_Stack : Component
{
    public bool Horizontal;
    public float Spacing;
    public float PadTop;
    public float PadBottom;
    /// <summary>Fit the object's own height to its children.</summary>
    public bool FitHeight = true;

    /// <summary>Arranges every stack at and under <paramref name="root"/>, the innermost first.</summary>
    public static void ArrangeTree(SceneObject root)
    {
        for (int i = 0; i < root.ChildCount; i++) ArrangeTree(root.GetChild(i));
        root.GetComponent<LD_Stack>()?.Arrange();
    }

    private static bool Stretched(RectTransform r) => r.AnchorMin != r.AnchorMax;

    public void Arrange()
    {
        if (Horizontal) ArrangeRow();
        else ArrangeColumn();
    }

    private void ArrangeColumn()
    {
        float y = PadTop;
        bool first = true;
        for (int i = 0; i < Owner.ChildCount; i++)
        {
            var child = Owner.GetChild(i);
            var r = child.Rect;
            if (!child.ActiveSelf || Stretched(r)) continue;
            if (!first) y += Spacing;
            first = false;
            float x = r.AnchoredPosition.X;
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
            r.Pivot = new Vector2(r.Pivot.X, 1f);
            r.AnchoredPosition = new Vector2(x, -y);
            y += r.SizeDelta.Y;
        }
        if (FitHeight) Rect.SizeDelta = new Vector2(Rect.SizeDelta.X, y + PadBottom);
    }

    private void ArrangeRow()
    {
        float total = 0, tallest = 0;
        int count = 0;
        for (int i = 0; i < Owner.ChildCount; i++)
        {
            var child = Owner.GetChild(i);
            if (!child.ActiveSelf || Stretched(child.Rect)) continue;
            total += child.Rect.SizeDelta.X;
            tallest = Math.Max(tallest, child.Rect.SizeDelta.Y);
            count++;
        }
        total += Spacing * Math.Max(0, count - 1);
        float x = -total / 2;
        for (int i = 0; i < Owner.ChildCount; i++)
        {
            var child = Owner.GetChild(i);
            var r = child.Rect;
            if (!child.ActiveSelf || Stretched(r)) continue;
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = new Vector2(x + r.SizeDelta.X / 2, 0);
            x += r.SizeDelta.X + Spacing;
        }
        if (FitHeight) Rect.SizeDelta = new Vector2(Rect.SizeDelta.X, tallest + PadTop + PadBottom);
    }
}
