using System.Numerics;

namespace MiniGameHub.Engine;

/// <summary>
/// A vertical scrolling viewport: its <see cref="Content"/> (anchored at the top) moves up and down inside the
/// viewport's rectangle, dragged by the pointer (a drag begun on a button inside scrolls too, and is then no click) or
/// turned by the mouse wheel while the pointer is over it. The content keeps within its ends; a released drag
/// glides on and slows down, frame-rate independent. Put a <see cref="RectMask"/> on the viewport to clip the content
/// and a ray-cast target image on it so that drags on empty space reach it.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    /// <summary>Pixels moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;
    /// <summary>The glide's speed falls by this factor every second.</summary>
    public float Deceleration { get; set; } = 0.02f;

    public RectTransform? Content { get; set; }
    private float velocity;
    private bool dragging;

    /// <summary>How far the content is scrolled down from the top, in pixels (0 at the top).</summary>
    public float Offset => Content?.AnchoredPosition.Y ?? 0f;

    /// <summary>The furthest the content can scroll: its height beyond the viewport's.</summary>
    public float MaxOffset => Content == null ? 0f : Math.Max(0f, Content.Size.Y - Rect.Size.Y);

    /// <summary>Scrolls to an offset from the top, kept within the ends; stops a glide.</summary>
    public void ScrollTo(float offset)
    {
        velocity = 0;
        SetOffset(offset);
    }

    private void SetOffset(float offset)
    {
        if (Content == null) return;
        float clamped = Math.Clamp(offset, 0f, MaxOffset);
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, clamped);
        if (clamped != offset) velocity = 0;
    }

    public void OnPointerDown(PointerEventData e) => velocity = 0;

    public void OnBeginDrag(PointerEventData e)
    {
        dragging = true;
        velocity = 0;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!EventSystem.GroupsAllowInteraction(Owner)) return;
        // y is up: dragging up moves the content up, which shows what lies below.
        SetOffset(Offset + e.Delta.Y);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0) velocity = e.Delta.Y / dt;
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    protected internal override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (Input.ScrollDelta != 0 && EventSystem.GroupsAllowInteraction(Owner) && UnderPointer())
        {
            velocity = 0;
            SetOffset(Offset - Input.ScrollDelta * WheelStep);
        }
        if (!dragging && velocity != 0 && dt > 0)
        {
            SetOffset(Offset + velocity * dt);
            velocity *= MathF.Pow(Deceleration, dt);
            if (Math.Abs(velocity) < 5f) velocity = 0;
        }
    }

    /// <summary>The front-most thing under the pointer is this viewport or lies inside it (nothing covers it).</summary>
    private bool UnderPointer()
    {
        var hits = Runtime.Current.Events.RaycastAll(Input.PointerPosition);
        if (hits.Count == 0) return false;
        var top = hits[0].Object;
        return top == Owner || top.IsChildOf(Owner);
    }

    protected internal override void OnDisabled()
    {
        dragging = false;
        velocity = 0;
    }
}
