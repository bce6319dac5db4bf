using System.Collections;
using System.Numerics;
using MiniGameHub.Advertising;
using MiniGameHub.Engine;
using MiniGameHub.UI;
using MiniGameHub.Net;

namespace MiniGameHub.Widgets;

/// <summary>
/// The reward popup: a small card that grows into view and offers a reward for a rewarded video ("collect"), or can
/// be dismissed ("nothank", followed by an interstitial). Once the video has paid, collecting shows the notice banner
/// and reports a "by_step" level pass. Nothing in play opens it; the QA command "widgets tc" does.
/// </summary>
public sealed class Tanchuang : Component, IClosablePanel
{
    public static Tanchuang? instance;

    public const string ThanksTitle = "Thanks for watching!";
    public const string ThanksLine = "More bonus rewards come as you play.";

    public static readonly Vector3 HiddenScale = new(0.5f, 0.5f, 0.5f);
    /// <summary>Scale units per second of the growth (about a sixth of a second from half size to full).</summary>
    public const float GrowRate = 6f;

    public Button collect = null!;
    public Button nothank = null!;
    public Button? CloseButton => nothank;
    public SceneObject tc = null!;
    /// <summary>The dimming behind the card, shown and hidden with it (it does not grow).</summary>
    public SceneObject img_TcMask = null!;

    protected override void OnStart()
    {
        instance = this;
        collect?.OnClick.AddListener(OnCollect);
        nothank?.OnClick.AddListener(OnNoThanks);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void ShowTC()
    {
        StopRoutine(nameof(ShowTCRoutine));
        StartRoutine(nameof(ShowTCRoutine), ShowTCRoutine());
    }

    /// <summary>
    /// Shows the card at half size and grows it each frame until its x scale reaches 1. The growth stops at full size:
    /// a long frame (up to a third of a second) would otherwise leave the card half as large again, cut at both sides.
    /// </summary>
    public IEnumerator ShowTCRoutine()
    {
        if (tc == null) yield break;
        tc.Rect.LocalScale = HiddenScale;
        if (img_TcMask != null) img_TcMask.SetActive(true);
        tc.SetActive(true);
        while (tc.Rect.LocalScale.X < 1f)
        {
            tc.Rect.LocalScale = Vector3.Min(tc.Rect.LocalScale + HiddenScale * (Time.DeltaTime * GrowRate), Vector3.One);
            yield return null;
        }
    }

    public void HideTC()
    {
        StopRoutine(nameof(ShowTCRoutine));
        if (img_TcMask != null) img_TcMask.SetActive(false);
        if (tc == null) return;
        tc.SetActive(false);
        tc.Rect.LocalScale = HiddenScale;
    }

    private void OnCollect()
    {
        ADMgr.instance?.ShowRewardedVideo(() =>
        {
            // The popup pays nothing itself: the banner thanks the player rather than pointing at a COLLECT.
            NotifiManager.instance?.ShowNotice(ThanksTitle, ThanksLine);
            Net_CGame.instance?.LevelPassEvent("by_step", 0, false, 0);
            HideTC();
        });
    }

    private void OnNoThanks()
    {
        HideTC();
        ADMgr.instance?.ShowInterstitialAd();
    }
}
