using System.Collections;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Advertising;

/// <summary>
/// The three-second countdown panel shown before an interstitial. It counts on unscaled time, so a time scale of 0
/// does not stop it; the text shows the seconds left rounded to the nearest whole number and the fill runs from full
/// to empty.
/// </summary>
public sealed class PreShowInter : Component
{
    public const float CountdownSeconds = 3f;

    public static PreShowInter? instance;

    public SceneObject preShowPanel = null!;
    public Text countDown_text = null!;
    public Image countDown_img = null!;
    public float CDnum = CountdownSeconds;

    protected override void OnCreate()
    {
        instance = this;
        CDnum = CountdownSeconds;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows the countdown panel; when it reaches 0, runs <paramref name="action"/> and hides the panel.</summary>
    public void PreShow(Action? action)
    {
        CDnum = CountdownSeconds;
        if (countDown_text != null) countDown_text.Value = Format(CDnum);
        if (countDown_img != null) countDown_img.FillAmount = 1f;
        if (preShowPanel != null) preShowPanel.SetActive(true);
        StartRoutine("preShowlogic", preShowlogic(action));
    }

    private IEnumerator preShowlogic(Action? action)
    {
        float timer = CDnum;
        while (CDnum > 0)
        {
            timer -= Time.UnscaledDeltaTime;
            CDnum = timer;
            if (countDown_text != null) countDown_text.Value = Format(CDnum);
            if (countDown_img != null) countDown_img.FillAmount = timer / CountdownSeconds;
            yield return null;
        }
        if (action != null)
        {
            try { action(); }
            catch (Exception e) { Log.Error("PreShowInter Error : the countdown action failed: " + e); }
        }
        if (preShowPanel != null) preShowPanel.SetActive(false);
    }

    /// <summary>The seconds left rounded to the nearest whole number, without decimals.</summary>
    public static string Format(float seconds)
    {
        int n = (int)MathF.Round(seconds, MidpointRounding.AwayFromZero);
        return NumberTexts.Of(n);
    }
}
