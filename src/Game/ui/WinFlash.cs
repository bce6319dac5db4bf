using MiniGameHub.Engine;

namespace MiniGameHub.UI;

/// <summary>
/// A win's highlight (the slot machine's winning line, the wheel's winning segment): <see cref="Play"/> shows it
/// pulsing between faint and full for a while on scaled time, then lit until <see cref="Hide"/>. It pulses its object's
/// canvas group when it has one (a highlight of several pieces), else its image. Hidden, its object is inactive and
/// costs nothing a frame.
/// </summary>
public sealed class WinFlash : Component
{
    /// <summary>Seconds of one pulse.</summary>
    public const float Period = 0.18f;

    private Image? image;
    private CanvasGroup? group;
    private float alpha = 1f;
    private float left;

    protected override void OnCreate()
    {
        group = GetComponent<CanvasGroup>();
        image = group == null ? GetComponent<Image>() : null;
        if (image != null) alpha = image.Color.A;
    }

    /// <summary>Shows the highlight pulsing for <paramref name="seconds"/>, then lit.</summary>
    public void Play(float seconds)
    {
        left = seconds;
        Owner.SetActive(true);
        Apply(1f);
    }

    public void Hide()
    {
        left = 0;
        Owner.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (left <= 0f) return;
        left -= Time.DeltaTime;
        if (left <= 0f)
        {
            Apply(1f);
            return;
        }
        float phase = left / Period;
        Apply(0.45f + 0.55f * (0.5f + 0.5f * MathF.Cos(phase * MathF.Tau)));
    }

    private void Apply(float share)
    {
        if (group != null) group.Alpha = share;
        if (image == null) return;
        var c = image.Color;
        image.Color = new Color(c.R, c.G, c.B, alpha * share);
    }
}
