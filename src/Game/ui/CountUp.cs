using MiniGameHub.Core;
using MiniGameHub.Engine;

namespace MiniGameHub.UI;

/// <summary>
/// A counter's text that counts up to a new, larger value over <see cref="Duration"/> seconds (easing out) with a
/// tick on each of its few steps, instead of jumping; a smaller value, the first one, or a value given while the text
/// is not on screen is shown at once. It counts on unscaled time, so it ends while the game is paused too. The text
/// changes only on the steps (at most <see cref="MaxSteps"/> a count), and a counter at rest costs nothing a frame.
/// </summary>
public sealed class CountUp : Component
{
    /// <summary>How the value is written: a whole number, or cash in hundredths with two decimals.</summary>
    public enum Format { Number, Cash }

    public const float Duration = 0.5f;
    public const int MaxSteps = 10;

    public Format Kind { get; set; }
    /// <summary>The value the text shows now (while counting, the step reached).</summary>
    public int Shown { get; private set; }
    /// <summary>The value the text ends on.</summary>
    public int Target { get; private set; }
    public bool IsCounting => counting;

    private Text? text;
    private bool hasValue, counting;
    private int from, steps, step;
    private float elapsed;

    protected override void OnCreate() => text = GetComponent<Text>();

    /// <summary>Shows <paramref name="value"/>: counted up to from the value shown when it is larger and the text is on screen, else at once.</summary>
    public void Set(int value)
    {
        if (hasValue && value == Target && (counting || text?.Value.Length > 0)) return;
        if (!hasValue || value <= Shown || !Owner.ActiveInHierarchy || !Enabled)
        {
            hasValue = true;
            counting = false;
            Target = value;
            Write(value);
            return;
        }
        from = Shown;
        Target = value;
        steps = (int)Math.Min(MaxSteps, (long)value - from);
        step = 0;
        elapsed = 0f;
        counting = true;
    }

    protected override void OnUpdate()
    {
        if (!counting) return;
        elapsed += Time.UnscaledDeltaTime;
        float p = Math.Min(1f, elapsed / Duration);
        int reached = p >= 1f ? steps : (int)(p * steps);
        if (reached == step) return;
        step = reached;
        if (step >= steps)
        {
            counting = false;
            Write(Target);
        }
        else
        {
            float eased = 1f - (1f - (float)step / steps) * (1f - (float)step / steps) * (1f - (float)step / steps);
            Write(from + (int)((long)(Target - from) * eased));
        }
        MG_Manager.Instance?.Play_Tick();
    }

    /// <summary>A counter hidden mid-count shows its end value when it comes back.</summary>
    protected override void OnDisabled()
    {
        if (!counting) return;
        counting = false;
        Write(Target);
    }

    private void Write(int value)
    {
        Shown = value;
        if (text == null) return;
        text.Value = TextOf(Kind, value);
    }

    /// <summary><paramref name="value"/> written as <paramref name="kind"/> says.</summary>
    public static string TextOf(Format kind, int value) =>
        kind == Format.Cash && MG_Manager.Instance is { } m ? m.Get_CashShowText(value) : NumberTexts.Of(value);
}
