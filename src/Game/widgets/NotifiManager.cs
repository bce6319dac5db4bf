using System.Collections;
using MiniGameHub.Engine;

namespace MiniGameHub.Widgets;

/// <summary>
/// The notice banner: a strip resting out of view at the top of the screen that slides 237 units down with a chime,
/// stays for 3 seconds and slides back; a tap on its background sends it back at once. One banner is kept for the
/// whole run; another banner object removes itself on its first frame.
/// </summary>
public sealed class NotifiManager : Component
{
    /// <summary>How far the strip slides down from its resting place.</summary>
    public const float SlideDistance = 237f;
    /// <summary>The name of the strip's background, the object a tap must hit first.</summary>
    public const string BackgroundName = "notifibg_img";

    private static Runtime? keptIn;
    private static NotifiManager? kept;

    public static NotifiManager? instance;

    public RectTransform notifi = null!;
    public AnimationCurve curve = null!;
    public AudioSource audio = null!;
    public Text text_NoticeTitle = null!;
    public Text text_NoticeLine = null!;

    /// <summary>The banner's words for a gift whose cash waits in its pop.</summary>
    public const string GiftTitle = "Gift unlocked!";
    public const string GiftLine = "Tap COLLECT to add it to your balance.";

    /// <summary>A banner has already been kept in this run.</summary>
    public static bool setup
    {
        get => keptIn != null && Runtime.HasCurrent && keptIn == Runtime.Current;
        set => keptIn = value && Runtime.HasCurrent ? Runtime.Current : null;
    }

    public float sPos;
    private bool sPosKnown;
    private bool leaving;

    protected override void OnCreate()
    {
        instance = this;
        curve ??= DefaultCurve();
    }

    protected override void OnStart()
    {
        ReadRestingPosition();
        if (setup && kept != null && !kept.IsDestroyed && kept != this)
        {
            // This object goes; the banner kept earlier stays the one everybody reaches.
            if (instance == this) instance = kept;
            leaving = true;
            SceneObject.Destroy(Owner);
            return;
        }
        setup = true;
        kept = this;
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = kept != this && kept is { IsDestroyed: false } ? kept : null;
        if (kept == this) { kept = null; setup = false; }
    }

    private void ReadRestingPosition()
    {
        if (sPosKnown || notifi == null) return;
        sPos = notifi.LocalPosition.Y;
        sPosKnown = true;
    }

    /// <summary>Slides the banner into view with its chime, saying a gift is unlocked; it goes back by itself 3 seconds later.</summary>
    public void ShowNotice() => ShowNotice(GiftTitle, GiftLine);

    /// <summary>The banner with words of the caller's own, for a showing that is not a gift waiting to be collected.</summary>
    public void ShowNotice(string title, string line)
    {
        if (leaving && kept != null && kept != this && !kept.IsDestroyed) { kept.ShowNotice(title, line); return; }
        if (notifi == null)
        {
            Log.Error("NotifiManager ShowNotice Error : the banner has no strip.");
            return;
        }
        if (text_NoticeTitle != null) text_NoticeTitle.Value = title;
        if (text_NoticeLine != null) text_NoticeLine.Value = line;
        ReadRestingPosition();
        StartRoutine(MoveNotice(1f, sPos - SlideDistance));
        audio?.Play();
        Invoke(nameof(HideNotice), 3f);
    }

    public void HideNotice()
    {
        if (notifi == null) return;
        StartRoutine(MoveNotice(1f, sPos));
    }

    protected override void OnUpdate()
    {
        if (!Input.PointerDown || notifi == null || leaving) return;
        var hits = Runtime.Current.Events.RaycastAll(Input.PointerPosition);
        if (hits.Count > 0 && hits[0].Object.Name == BackgroundName) StartRoutine(MoveNotice(1f, sPos));
    }

    /// <summary>Moves the strip from where it is now to <paramref name="target"/> (local y) over <paramref name="time"/> seconds along the curve.</summary>
    public IEnumerator MoveNotice(float time, float target)
    {
        float start = notifi.LocalPosition.Y;
        float delta = target - start;
        float timer = 0f;
        while (timer <= time)
        {
            timer += Time.DeltaTime;
            float k = time > 0 ? curve.Evaluate(timer / time) : 1f;
            notifi.LocalPosition = new System.Numerics.Vector3(0, start + delta * k, 0);
            yield return null;
        }
    }

    /// <summary>A quick start, a small overshoot and a soft landing.</summary>
    public static AnimationCurve DefaultCurve() => new(
        new Keyframe(0f, 0f, 0f, 2.6f),
        new Keyframe(0.72f, 1.05f, 0f, 0f),
        new Keyframe(1f, 1f, 0f, 0f));
}
