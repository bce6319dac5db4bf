using System.Numerics;

namespace MiniGameHub.Engine;

/// <summary>The primary pointer (mouse or first touch), in logical canvas coordinates with y up.</summary>
public static class Input
{
    /// <summary>The pointer went down this frame.</summary>
    public static bool PointerDown { get; internal set; }
    /// <summary>The pointer went up this frame.</summary>
    public static bool PointerUp { get; internal set; }
    /// <summary>The pointer is held.</summary>
    public static bool PointerHeld { get; internal set; }
    public static Vector2 PointerPosition { get; internal set; }
    public static Vector2 PointerDelta { get; internal set; }
    /// <summary>Mouse-wheel movement this frame, in notches: positive when the wheel turns away from the player (up).</summary>
    public static float ScrollDelta { get; internal set; }

    /// <summary>The keys that went down this frame, with the modifiers held.</summary>
    public static KeySample Keys { get; internal set; }

    /// <summary>The key went down this frame (whatever modifiers were held).</summary>
    public static bool GetKeyDown(Key key) => Keys.Has(key);

    /// <summary>The key went down this frame with exactly these modifiers held (Shift aside).</summary>
    public static bool GetKeyDown(Key key, KeyModifiers modifiers) =>
        Keys.Has(key) && (Keys.Modifiers & ~KeyModifiers.Shift) == (modifiers & ~KeyModifiers.Shift);

    /// <summary>
    /// The shown, interactable button under the pointer that a press there would reach, if any (the window shows a
    /// hand cursor over it). Worked out after the pointer events of each frame.
    /// </summary>
    public static Button? HoveredButton { get; internal set; }

    internal static void Reset()
    {
        PointerDown = PointerUp = PointerHeld = false;
        PointerPosition = PointerDelta = Vector2.Zero;
        Keys = default;
        HoveredButton = null;
        ScrollDelta = 0;
    }
}

/// <summary>What a host reports of the pointer for one frame.</summary>
public struct PointerSample
{
    public bool Held;
    public Vector2 Position;
    /// <summary>Press and release both happened within the frame (a very quick click).</summary>
    public bool Clicked;
    /// <summary>Mouse-wheel notches turned this frame (positive: up, away from the player).</summary>
    public float Scroll;
    /// <summary>
    /// Points the held pointer passed through after the previous sample and before <see cref="Position"/>, in order
    /// (a backend that reads every move fills it; empty when it samples once a frame). Read during the frame only.
    /// </summary>
    public ReadOnlyMemory<Vector2> Path;
}

public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that took the pointer-down, if any.</summary>
    public SceneObject? PressTarget { get; internal set; }
    /// <summary>
    /// For a drag or a release: the points the pointer passed through since the previous event of the press, before
    /// <see cref="Position"/>, in order (a stroke that follows them keeps the corners of a fast zigzag). Often empty.
    /// </summary>
    public ReadOnlySpan<Vector2> Path => path.Span;
    internal ReadOnlyMemory<Vector2> path;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>A list of listeners without arguments.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Error("UI listener failed: " + e); }
        }
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { Log.Error("UI listener failed: " + e); }
        }
    }
}

/// <summary>
/// A clickable control. The click fires on pointer-up over the same button that took the pointer-down, while the
/// button and every canvas group above it are interactable. Its look is drawn by the walk (see
/// <see cref="ISizedUiVisitor"/>): while held it shrinks a little and darkens; while not interactable, or while
/// <see cref="ShowsDisabled"/>, it is greyed.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool pressed;

    public UiEvent OnClick { get; } = new();
    /// <summary>A press began on it while interactable (before any click: the time to get ready for what the click opens).</summary>
    public UiEvent OnPress { get; } = new();
    public bool Interactable { get; set; } = true;
    /// <summary>The button's own graphic, its plate (optional; the walk greys the whole button when it looks unavailable).</summary>
    public Graphic? TargetGraphic { get; set; }
    /// <summary>Scale while held (1: none).</summary>
    public float PressedScale { get; set; } = 0.94f;
    /// <summary>Drawn greyed though it still takes taps (one that answers why it cannot act now, for one).</summary>
    public bool ShowsDisabled { get; set; }
    /// <summary>Drawn greyed: not interactable itself, or <see cref="ShowsDisabled"/>.</summary>
    public bool LooksDisabled => !Interactable || ShowsDisabled;

    /// <summary>Held down: the press began on it and has not ended.</summary>
    public bool IsPressed => pressed;

    /// <summary>Interactable itself and under interactable canvas groups.</summary>
    public bool IsInteractable() => Interactable && EventSystem.GroupsAllowInteraction(Owner);

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pressed = true;
        OnPress.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        pressed = false;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    protected internal override void OnDisabled() { pressed = false; }

    /// <summary>
    /// Clicks the button the way a tap at its centre would, for a key that stands for it: only while it is shown
    /// (active, its canvas groups' alpha above 0, something of it drawn with a colour that is not see-through: a close
    /// button still fading in from nothing is not shown yet), interactable, and a press there would reach it (nothing
    /// in front takes it). False when it does nothing.
    /// </summary>
    public bool ClickAsTap()
    {
        if (!TapWouldClick()) return false;
        OnClick.Invoke();
        return true;
    }

    /// <summary>Whether <see cref="ClickAsTap"/> would click the button now.</summary>
    public bool TapWouldClick()
    {
        if (IsDestroyed || !IsActiveAndEnabled || !IsInteractable() || !Runtime.HasCurrent) return false;
        float alpha = 1f;
        for (var o = Owner; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            alpha *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        if (alpha <= 0f || !DrawsSomething(Owner)) return false;
        var centre = Rect.LocalToWorld(Rect.LocalRect.Center);
        return Runtime.Current.Events.ButtonAt(centre) == this;
    }

    private static bool DrawsSomething(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled && g.Color.A > 0f) return true;
        for (int i = 0; i < o.ChildCount; i++)
            if (DrawsSomething(o.GetChild(i))) return true;
        return false;
    }
}

/// <summary>A value between min and max shown by a fill rectangle whose right anchor follows it.</summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    /// <summary>The fill bar; its anchor max x follows the normalised value.</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>An optional handle whose anchors follow the value.</summary>
    public RectTransform? HandleRect { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue));
            if (v == this.value) { UpdateVisual(); return; }
            this.value = v;
            UpdateVisual();
            OnValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    protected internal override void OnCreate() => UpdateVisual();

    private void UpdateVisual()
    {
        float n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e.Position);
    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 world)
    {
        if (!Interactable || !EventSystem.GroupsAllowInteraction(Owner)) return;
        var local = Rect.WorldToLocal(world);
        var r = Rect.LocalRect;
        if (r.Width <= 0) return;
        Value = MinValue + (MaxValue - MinValue) * Math.Clamp((local.X - r.X) / r.Width, 0f, 1f);
    }
}
