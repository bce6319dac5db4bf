using System.Numerics;

namespace MiniGameHub.Engine;

/// <summary>A graphic under a point.</summary>
public readonly record struct RaycastHit(Graphic Graphic, int DrawIndex)
{
    public SceneObject Object => Graphic.Owner;
}

/// <summary>Visits what is drawn, in drawing order, with the world matrix, the inherited alpha and the clip rectangle.</summary>
public interface IUiVisitor
{
    /// <summary>Return false to skip the object's children.</summary>
    bool Visit(SceneObject obj, in Matrix3x2 world, float alpha, in RectF clip, bool hasClip);
}

/// <summary>How a button's subtree is drawn: as it is, held down (a little darker) or unavailable (greyed).</summary>
public enum UiShade : byte
{
    Normal = 0,
    Pressed = 1,
    Disabled = 2,
}

/// <summary>
/// The drawing visitor: it also takes each object's rectangle size, worked out once by the walk from its parent's
/// (the renderer's, which would otherwise work it out again up the chain of parents for each graphic), and the
/// buttons' look. For it alone the walk shows a button's state: a held button's subtree is drawn shrunk by its
/// <see cref="Button.PressedScale"/> about its centre and shaded <see cref="UiShade.Pressed"/>, one that looks
/// unavailable (<see cref="Button.LooksDisabled"/>) is shaded <see cref="UiShade.Disabled"/>; ray-casts and name
/// look-ups see the button where it is.
/// </summary>
public interface ISizedUiVisitor : IUiVisitor
{
    /// <summary>Return false to skip the object's children.</summary>
    bool Visit(SceneObject obj, in Matrix3x2 world, Vector2 size, float alpha, UiShade shade, in RectF clip, bool hasClip);
}

/// <summary>
/// Walks the UI in drawing order, turns the pointer into pointer-down, pointer-up, click and drag events, and
/// answers ray-casts front-most first.
/// </summary>
public sealed class EventSystem
{
    private readonly Runtime runtime;
    private readonly List<RaycastHit> hits = new();
    private readonly PointerEventData data = new();
    private readonly RaycastCollector collector;
    private SceneObject? pressObject;
    private SceneObject? clickObject;
    private SceneObject? dragObject;
    private bool dragging;
    private bool wasHeld;
    /// <summary>Pixels of movement after which a press becomes a drag.</summary>
    public const float DragThreshold = 8f;

    internal EventSystem(Runtime runtime)
    {
        this.runtime = runtime;
        collector = new RaycastCollector(hits);
    }

    // ---- traversal -----------------------------------------------------------------------

    /// <summary>Walks every active object in drawing order: canvases by sorting order, then children in sibling order.</summary>
    public void Walk(IUiVisitor visitor)
    {
        var roots = runtime.RootsInDrawOrder();
        var screen = new RectF(0, 0, Screen.Width, Screen.Height);
        var sized = visitor as ISizedUiVisitor;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveSelf) continue;
            var rect = root.Rect;
            var size = rect.SizeWithin(Screen.Size);
            WalkNode(root, rect.LocalMatrixWithin(Screen.Size, Vector2.Zero), size, 1f, UiShade.Normal, visitor, sized, screen, false);
        }
    }

    private static void WalkNode(SceneObject o, Matrix3x2 world, Vector2 size, float parentAlpha, UiShade shade, IUiVisitor visitor,
        ISizedUiVisitor? sized, RectF clip, bool hasClip)
    {
        float alpha = parentAlpha;
        var comps = o.ComponentSpan;
        bool masks = false;
        for (int i = 0; i < comps.Length; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.Enabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (c is RectMask m && m.Enabled) masks = true;
            else if (sized != null && c is Button b && b.Enabled) ButtonLook(b, o.Rect.Pivot, size, ref world, ref shade);
        }
        if (!(sized != null ? sized.Visit(o, world, size, alpha, shade, clip, hasClip) : visitor.Visit(o, world, alpha, clip, hasClip))) return;
        var children = o.ChildSpan;
        if (children.Length == 0) return;
        var pivot = o.Rect.Pivot;
        if (masks)
        {
            var r = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            var a = Vector2.Transform(r.Min, world);
            var b = Vector2.Transform(r.Max, world);
            var own = new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            clip = hasClip ? Intersect(clip, own) : own;
            hasClip = true;
        }
        // The children's anchors refer to this rectangle: its size and lower-left corner, worked out once here.
        var lowerLeft = -pivot * size;
        for (int i = 0; i < children.Length; i++)
        {
            var ch = children[i];
            if (!ch.ActiveSelf || ch.IsDestroyed) continue;
            var rect = ch.Rect;
            var m = rect.LocalMatrixWithin(size, lowerLeft) * world;
            WalkNode(ch, m, rect.SizeWithin(size), alpha, shade, visitor, sized, clip, hasClip);
        }
    }

    /// <summary>A button's look for the drawing walk: greyed when it looks unavailable, else shrunk and darker while held.</summary>
    private static void ButtonLook(Button b, Vector2 pivot, Vector2 size, ref Matrix3x2 world, ref UiShade shade)
    {
        if (b.LooksDisabled)
        {
            shade = UiShade.Disabled;
            return;
        }
        if (!b.IsPressed) return;
        if (shade == UiShade.Normal) shade = UiShade.Pressed;
        float s = b.PressedScale;
        if (s == 1f) return;
        var centre = (new Vector2(0.5f) - pivot) * size;
        world = Matrix3x2.CreateScale(s, centre) * world;
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // ---- ray-casts -----------------------------------------------------------------------

    private sealed class RaycastCollector : IUiVisitor
    {
        private readonly List<RaycastHit> hits;
        public Vector2 Point;
        public int Index;

        public RaycastCollector(List<RaycastHit> hits) { this.hits = hits; }

        public bool Visit(SceneObject obj, in Matrix3x2 world, float alpha, in RectF clip, bool hasClip)
        {
            Index++;
            if (!BlocksRaycasts(obj)) return false;
            // Everything below lies inside this clip too: a point outside it reaches none of them.
            if (hasClip && !clip.Contains(Point)) return false;
            var comps = obj.ComponentSpan;
            bool inside = false, tested = false;
            for (int i = 0; i < comps.Length; i++)
            {
                if (comps[i] is not Graphic g || !g.Enabled || !g.RaycastTarget) continue;
                if (!tested)
                {
                    // Every graphic of the object shares its rectangle: invert the matrix once per object.
                    tested = true;
                    inside = Matrix3x2.Invert(world, out var inv) && obj.Rect.LocalRect.Contains(Vector2.Transform(Point, inv));
                }
                if (inside) hits.Add(new RaycastHit(g, Index));
            }
            return true;
        }
    }

    /// <summary>Whether the object's own canvas group lets ray-casts reach it and its children.</summary>
    private static bool BlocksRaycasts(SceneObject obj)
    {
        var comps = obj.ComponentSpan;
        for (int i = 0; i < comps.Length; i++)
            if (comps[i] is CanvasGroup g && g.Enabled && !g.BlocksRaycasts) return false;
        return true;
    }

    /// <summary>Every ray-cast target under a world point, front-most first. The list is reused by the next call.</summary>
    public IReadOnlyList<RaycastHit> RaycastAll(Vector2 worldPoint)
    {
        hits.Clear();
        collector.Point = worldPoint;
        collector.Index = 0;
        Walk(collector);
        hits.Reverse();
        return hits;
    }

    /// <summary>True while every canvas group at and above the object is interactable.</summary>
    public static bool GroupsAllowInteraction(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.Enabled)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        }
        return true;
    }

    // ---- pointer events ------------------------------------------------------------------------

    private static T? FindHandler<T>(SceneObject? start, out SceneObject? holder) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i].IsActiveAndEnabled) { holder = o; return t; }
        }
        holder = null;
        return null;
    }

    // Pointer-down and pointer-up reach every handler on the object that takes them (a button and its press
    // feedback, for one), the first found first.
    private void SendDown(SceneObject? holder, IPointerDownHandler first)
    {
        first.OnPointerDown(data);
        if (holder == null) return;
        var comps = holder.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerDownHandler h && !ReferenceEquals(h, first) && comps[i].IsActiveAndEnabled) h.OnPointerDown(data);
    }

    private void SendUp(SceneObject? holder, IPointerUpHandler first)
    {
        first.OnPointerUp(data);
        if (holder == null) return;
        var comps = holder.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerUpHandler h && !ReferenceEquals(h, first) && comps[i].IsActiveAndEnabled) h.OnPointerUp(data);
    }

    private SceneObject? TopHit(Vector2 p)
    {
        var h = RaycastAll(p);
        return h.Count > 0 ? h[0].Object : null;
    }

    /// <summary>The shown, interactable button a press at the point would click, if any.</summary>
    public Button? ButtonAt(Vector2 point)
    {
        var top = TopHit(point);
        if (FindHandler<IPointerClickHandler>(top, out _) is Button b && b.IsInteractable()) return b;
        return null;
    }

    /// <summary>The object a press at the point would reach: the one holding the click handler, else the press or drag handler.</summary>
    public SceneObject? PressTargetAt(Vector2 point)
    {
        var top = TopHit(point);
        FindHandler<IPointerClickHandler>(top, out var click);
        if (click != null) return click;
        FindHandler<IPointerDownHandler>(top, out var down);
        if (down != null) return down;
        FindHandler<IDragHandler>(top, out var drag);
        return drag;
    }

    internal void Process(in PointerSample sample)
    {
        var pos = sample.Position;
        bool held = sample.Held;
        bool down = held && !wasHeld;
        bool up = !held && wasHeld;
        if (sample.Clicked && !held && !wasHeld) { down = true; up = true; }

        Input.PointerDelta = pos - Input.PointerPosition;
        Input.PointerPosition = pos;
        Input.PointerDown = down;
        Input.PointerUp = up;
        Input.PointerHeld = held;
        Input.ScrollDelta = sample.Scroll;
        wasHeld = held;

        data.Position = pos;
        data.Delta = Input.PointerDelta;
        data.path = down ? default : sample.Path;

        if (down)
        {
            data.PressPosition = pos;
            var top = TopHit(pos);
            var downHandler = FindHandler<IPointerDownHandler>(top, out pressObject);
            FindHandler<IPointerClickHandler>(top, out clickObject);
            FindHandler<IDragHandler>(top, out dragObject);
            pressObject ??= clickObject;
            data.PressTarget = pressObject;
            dragging = false;
            if (downHandler != null) SendDown(pressObject, downHandler);
        }

        if (held && !down && dragObject != null && (Input.PointerDelta != Vector2.Zero || !sample.Path.IsEmpty))
        {
            if (!dragging && Vector2.Distance(pos, data.PressPosition) >= DragThreshold)
            {
                dragging = true;
                FindHandler<IBeginDragHandler>(dragObject, out _)?.OnBeginDrag(data);
            }
            if (dragging && !dragObject.IsDestroyed) FindHandler<IDragHandler>(dragObject, out _)?.OnDrag(data);
        }

        if (up)
        {
            if (pressObject != null && !pressObject.IsDestroyed)
            {
                var upHandler = FindHandler<IPointerUpHandler>(pressObject, out var upObject);
                if (upHandler != null) SendUp(upObject, upHandler);
            }
            if (dragging && dragObject != null && !dragObject.IsDestroyed)
                FindHandler<IEndDragHandler>(dragObject, out _)?.OnEndDrag(data);
            // A press that became a drag (a list scrolled by it, for one) is not a click.
            if (!dragging && clickObject != null && !clickObject.IsDestroyed && clickObject.ActiveInHierarchy)
            {
                var top = TopHit(pos);
                var handler = FindHandler<IPointerClickHandler>(top, out var releasedOn);
                if (handler != null && releasedOn == clickObject) handler.OnPointerClick(data);
            }
            pressObject = clickObject = dragObject = null;
            dragging = false;
        }
    }
}
