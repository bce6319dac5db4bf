using System.Collections;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Platform;
using MiniGameHub.UI;

namespace MiniGameHub.Advertising;

/// <summary>
/// The ad facade: the one place through which the game's panels ask for ads (through <c>ShowRV</c> and <c>ShowIV</c>
/// of the game manager). A rewarded video runs its completion action only when the SDK reported the reward before
/// the video closed; when no video is ready, a "Loading." notice waits up to six seconds for one. An interstitial
/// runs its completion after it closes, or at once inside the 30-second cool-down or when none is ready, and is
/// preceded by the three-second countdown of <see cref="PreShowInter"/>.
/// <para>Every show the facade starts carries <see cref="Owner"/>; the handlers beside it ignore events of shows
/// started by any other gateway, so another gateway's reward can never run the facade's stored completion.</para>
/// </summary>
public sealed class Ads : Component
{
    /// <summary>The single facade, set when it is created.</summary>
    public static Ads? _instance;

    /// <summary>The token the facade's shows carry.</summary>
    public static readonly AdOwner Gateway = new("Ads");

    public const string text = "No Video is ready , please try again later.";
    public const float InterstitialCooldownSeconds = 30f;
    public const int LoadingChecks = 6;

    /// <summary>The SDK application key, from the settings ("Ads:APP_KEY"). Never logged.</summary>
    private string APP_KEY = "";

    public Action? rewardCallback;
    public bool canGetReward;
    public Action? popCallback;
    /// <summary>Real seconds since start when the last interstitial countdown was started.</summary>
    public float interstialLasttime;
    public string adDes = "";
    /// <summary>The loading notice, hidden when idle; its first text element shows the wait.</summary>
    public SceneObject notice = null!;

    private Text? noticeText;
    private Action? showInterstitialAction;

    /// <summary>The key used by <see cref="OnStart"/>; set before the facade comes to life (tests), else read from the settings.</summary>
    internal string AppKey { set => APP_KEY = value ?? ""; }

    protected override void OnCreate()
    {
        _instance = this;
        if (APP_KEY.Length == 0) APP_KEY = GameSettings.Get<AdSettings>("Ads").APP_KEY ?? "";
        showInterstitialAction = ShowInterstitialNow;
    }

    protected override void OnStart()
    {
        var sdk = AdPlatform.Sdk;
        if (sdk == null)
        {
            Log.Error("Ads Error : no ad SDK is installed.");
            return;
        }
        sdk.SetClientSideCallbacks(true);
        sdk.GetAdvertisingId(_ => { });
        sdk.Init(APP_KEY);
        sdk.LoadInterstitial();
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Forwards the application's pause state to the SDK.</summary>
    public void OnApplicationPause(bool paused) => AdPlatform.Sdk?.OnApplicationPause(paused);

    protected override void OnApplicationPaused(bool paused) => OnApplicationPause(paused);

    // ---- rewarded video ------------------------------------------------------------------------

    /// <summary>
    /// Requests a rewarded video. True when a video was started at once; false when the loading wait began instead.
    /// <paramref name="clickAdTime"/> is the caller's count of presses since its panel opened (1 on the first).
    /// </summary>
    public bool ShowRewardVideo(Action rewardedCallback, int clickAdTime, string des)
    {
        adDes = des ?? "";
        rewardCallback = rewardedCallback;
        var sdk = AdPlatform.Sdk;
        if (sdk != null && sdk.IsRewardedVideoAvailable())
        {
            sdk.ShowRewardedVideo(new AdPlacement(Gateway, adDes));
            return true;
        }
        StopRoutine("WaitLoadAD");
        StartRoutine("WaitLoadAD", WaitLoadAD(true, clickAdTime));
        return false;
    }

    /// <summary>
    /// The loading wait: the SDK is asked once a second, six times, while the notice grows by one dot a second.
    /// Its waits run on real time, whatever the time scale: the notice's mask covers the whole screen, so a pause
    /// under it (the stamina meter's) must not hold it, or nothing could be pressed again.
    /// </summary>
    private static readonly WaitRealSeconds OneSecond = new(1f), TwoSeconds = new(2f);

    private IEnumerator WaitLoadAD(bool isRewardedAd, int clickAdTime)
    {
        string content = "Loading.";
        if (notice != null) notice.SetActive(true);
        noticeText = notice?.GetComponentInChildren<Text>(includeInactive: true);
        if (noticeText != null) noticeText.Value = content;
        int timeOut = LoadingChecks;
        while (timeOut > 0)
        {
            yield return OneSecond;
            timeOut--;
            content += ".";
            if (noticeText != null) noticeText.Value = content;
            var sdk = AdPlatform.Sdk;
            if (isRewardedAd && sdk != null && sdk.IsRewardedVideoAvailable())
            {
                sdk.ShowRewardedVideo(new AdPlacement(Gateway, adDes));
                if (notice != null) notice.SetActive(false);
                yield break;
            }
        }
        if (clickAdTime >= 2)
        {
            MG_UIManager.Instance?.CloseTopPopPanelAsync();
            if (noticeText != null) noticeText.Value = text;
            yield return TwoSeconds;
        }
        if (notice != null) notice.SetActive(false);
    }

    /// <summary>Shows the tips pop with the no-video message for a second.</summary>
    public void ShowNoAdNotice()
    {
        if (MG_Manager.Instance == null) { Log.Warning("ShowNoAdNotice Error : the game manager is missing."); return; }
        MG_Manager.Instance.Show_PopTipsPanel(text, 1f);
    }

    /// <summary>The SDK reported the reward of the current video.</summary>
    public void GetReward() => canGetReward = true;

    /// <summary>Runs the stored completion when the current video was rewarded, then clears the mark.</summary>
    public void InvokeGetRewardMethod()
    {
        if (!canGetReward) return;
        canGetReward = false;
        var action = rewardCallback;
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Error("Ads Error : the reward action failed: " + e); }
    }

    // ---- interstitial ------------------------------------------------------------------------------

    /// <summary>
    /// Requests an interstitial. <paramref name="callback"/> runs at once inside the cool-down or when none is
    /// ready; otherwise after the countdown and the interstitial, when it closes or fails to show.
    /// </summary>
    public void ShowInterstialAd(Action callback, string des)
    {
        adDes = des ?? "";
        float now = (float)Time.RealtimeSinceStartup;
        var sdk = AdPlatform.Sdk;
        if (now - interstialLasttime < InterstitialCooldownSeconds || sdk == null || !sdk.IsInterstitialReady())
        {
            // The pending completion of an interstitial still to come is kept: it runs when that one closes.
            Run(callback);
            return;
        }
        popCallback = callback;
        interstialLasttime = now;
        if (PreShowInter.instance != null) PreShowInter.instance.PreShow(showInterstitialAction);
        else ShowInterstitialNow();
    }

    private void ShowInterstitialNow() => AdPlatform.Sdk?.ShowInterstitial(new AdPlacement(Gateway, adDes));

    /// <summary>Runs the completion of the interstitial that just closed or failed, once.</summary>
    public void InvokePopAd()
    {
        var action = popCallback;
        popCallback = null;
        Run(action);
    }

    private static void Run(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Error("Ads Error : the ad completion failed: " + e); }
    }
}
