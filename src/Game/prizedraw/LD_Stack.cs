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

    /// <summary>Row mode: at most this many children a row (0: one row); further rows go below, each centred.</summary>
    public int WrapAfter;

    private bool InRow(SceneObject child) => child.ActiveSelf && !Stretched(child.Rect);

    private void ArrangeRow()
    {
        float tallest = 0;
        int count = 0;
        for (int i = 0; i < Owner.ChildCount; i++)
        {
            var child = Owner.GetChild(i);
            if (!InRow(child)) continue;
            tallest = Math.Max(tallest, child.Rect.SizeDelta.Y);
            count++;
        }
        int perRow = WrapAfter > 0 ? WrapAfter : Math.Max(1, count);
        int rows = Math.Max(1, (count + perRow - 1) / perRow);
        float height = rows * tallest + (rows - 1) * Spacing;
        int index = 0, row = 0;
        while (index < count)
        {
            int first = index, last = Math.Min(count, index + perRow);
            float total = Spacing * (last - first - 1);
            for (int i = 0, n = 0; i < Owner.ChildCount; i++)
            {
                var child = Owner.GetChild(i);
                if (!InRow(child)) continue;
                if (n >= first && n < last) total += child.Rect.SizeDelta.X;
                n++;
            }
            float x = -total / 2, y = height / 2 - tallest / 2 - row * (tallest + Spacing);
            for (int i = 0, n = 0; i < Owner.ChildCount; i++)
            {
                var child = Owner.GetChild(i);
                if (!InRow(child)) continue;
                if (n >= first && n < last)
                {
                    var r = child.Rect;
                    r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
                    r.Pivot = new Vector2(0.5f, 0.5f);
                    r.AnchoredPosition = new Vector2(x + r.SizeDelta.X / 2, y);
                    x += r.SizeDelta.X + Spacing;
                }
                n++;
            }
            index = last;
            row++;
        }
        if (FitHeight) Rect.SizeDelta = new Vector2(Rect.SizeDelta.X, height + PadTop + PadBottom);
    }
}

/// <summary>
/// The prize-draw column's edge shadows: the top one shows while the column is scrolled down from its top, the bottom
/// one while more of it lies below, each fading in over its own height of scrolling.
/// </summary>
public sealed class LD_ColumnFades : Component
{
    private ScrollView? view;
    private Image? top, bottom;
    private float topAlpha, bottomAlpha;

    public LD_ColumnFades Set(ScrollView scroll, Image topFade, Image bottomFade)
    {
        view = scroll;
        top = topFade;
        bottom = bottomFade;
        topAlpha = topFade.Color.A;
        bottomAlpha = bottomFade.Color.A;
        return this;
    }

    protected override void OnUpdate()
    {
        if (view == null || top == null || bottom == null) return;
        float reach = LD_CanvasTemplate.FadeHeight;
        Show(top, topAlpha * Math.Clamp(view.Offset / reach, 0f, 1f));
        Show(bottom, bottomAlpha * Math.Clamp((view.MaxOffset - view.Offset) / reach, 0f, 1f));
    }

    private static void Show(Image image, float alpha)
    {
        if (image.Color.A != alpha) image.Color = image.Color.WithAlpha(alpha);
    }
}
