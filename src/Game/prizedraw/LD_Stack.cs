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

/// <summary>
/// The prize-draw column's pinned ribbon: while a section runs under the column's top edge with its own ribbon cut
/// or gone above it, a copy of that ribbon (its title read from the section's) stands whole at the edge, until the
/// section's end comes near. Works on the column's sections as they are laid out, whatever their rows.
/// </summary>
public sealed class LD_StickyRibbon : Component
{
    private RectTransform? content, sticky;
    private Text? title;
    private Text? shownTitle;

    /// <summary>How much of the section, in ribbon heights, must lie under the edge for its ribbon to stay pinned.</summary>
    public const float KeepFor = 2.5f;

    public LD_StickyRibbon Set(RectTransform column, RectTransform stickyRibbon, Text stickyTitle)
    {
        content = column;
        sticky = stickyRibbon;
        title = stickyTitle;
        return this;
    }

    protected override void OnUpdate()
    {
        if (content == null || sticky == null || title == null) return;
        float viewTop = Rect.LocalRect.YMax;
        float ribbonHeight = sticky.SizeDelta.Y;
        for (int i = 0; i < content.Owner.ChildCount; i++)
        {
            var section = content.Owner.GetChild(i);
            if (!section.ActiveInHierarchy) continue;
            var marker = section.GetComponent<LD_SectionRibbon>();
            if (marker?.Ribbon == null || marker.Title == null) continue;
            var sectionTitle = marker.Title;
            float ribbonTop = TopIn(marker.Ribbon), sectionBottom = BottomIn(section.Rect);
            // The section crosses the top edge, its own ribbon no longer whole, and a good part of it still shows
            // (near its end the next section's own ribbon takes over).
            if (ribbonTop > viewTop + 0.5f && sectionBottom < viewTop - ribbonHeight * KeepFor)
            {
                if (!sticky.Owner.ActiveSelf) sticky.Owner.SetActive(true);
                sticky.AnchoredPosition = new Vector2(sticky.AnchoredPosition.X, -ribbonHeight / 2);
                if (!ReferenceEquals(shownTitle, sectionTitle) || title.Value != sectionTitle.Value)
                {
                    shownTitle = sectionTitle;
                    title.Value = sectionTitle.Value;
                }
                return;
            }
        }
        if (sticky.Owner.ActiveSelf) sticky.Owner.SetActive(false);
    }

    private float TopIn(RectTransform r) => Rect.WorldToLocal(r.LocalToWorld(new Vector2(0, r.LocalRect.YMax))).Y;

    private float BottomIn(RectTransform r) => Rect.WorldToLocal(r.LocalToWorld(new Vector2(0, r.LocalRect.Y))).Y;
}

/// <summary>A prize-draw section's title ribbon and its text, for <see cref="LD_StickyRibbon"/>.</summary>
public sealed class LD_SectionRibbon : Component
{
    public RectTransform? Ribbon { get; private set; }
    public Text? Title { get; private set; }

    public LD_SectionRibbon Set(RectTransform ribbon, Text title)
    {
        Ribbon = ribbon;
        Title = title;
        return this;
    }
}
