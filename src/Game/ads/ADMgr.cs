using System.Collections;
using MiniGameHub.Engine;
using MiniGameHub.Platform;

namespace MiniGameHub.Advertising;

/// <summary>
/// The second, self-contained ad gateway, used by the stand-alone widgets (the stamina meter and the reward popup).
/// A rewarded video runs its action as soon as the SDK reports the reward; an interstitial goes through the same
/// three-second countdown as the facade's, behind a cool-down of 31 whole wall-clock seconds from the last opening;
/// the offerwall shows when the SDK reports one available.
/// <para>Every show the manager starts carries <see cref="Gateway"/>. Its stored action runs only for events of its
/// own shows, so a video or interstitial the facade started never runs the manager's action, and the facade's
/// handlers ignore the manager's shows in the same way. Every event is still logged, as the SDK delivers each one to
/// every subscriber.</para>
/// </summary>
public sealed class ADMgr : Component
{
    public static ADMgr? instance;

    /// <summary>The token the manager's shows carry.</summary>
    public static readonly AdOwner Gateway = new("ADMgr");

    /// <summary>Whole wall-clock seconds an interstitial must be apart from the previous one's opening.</summary>
    public const int InterstitialCooldownSeconds = 31;
    /// <summary>How long the loading image stays when no video is there.</summary>
    public const float LoadingSeconds = 5f;
    public const string PlacementName = "Bonus reward";

    private static readonly DateTime Epoch = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The SDK application key (8 hexadecimal characters), from the settings. Never logged.</summary>
    private string appKey = "";
    private bool appKeyGiven;
    public Action? todoAction;
    public int interCD;
    public int lastInterSecond;
    /// <summary>Shown while the manager waits for a rewarded video; set in the scene.</summary>
    public SceneObject loadImg = null!;
    public bool CanShowOfferwall;
    public bool GetVideo;

    private IAdSdk? sdk;
    private Action? showInterstitialNow;
    private Action? showInterstitialWithAction;
    private Action? pendingInterstitialAction;

    /// <summary>The key used on the first frame; set before the manager comes to life (tests), else read from the settings.</summary>
    internal string AppKey
    {
        set
        {
            appKey = value ?? "";
            appKeyGiven = true;
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        if (!appKeyGiven) appKey = GameSettings.Get<AdSettings>("Ads").ADMgrAppKey ?? "";
        showInterstitialNow = () => AdPlatform.Sdk?.ShowInterstitial(new AdPlacement(Gateway, PlacementName));
        showInterstitialWithAction = () =>
        {
            AdPlatform.Sdk?.ShowInterstitial(new AdPlacement(Gateway, PlacementName));
            todoAction = pendingInterstitialAction;
            pendingInterstitialAction = null;
        };
    }

    protected override void OnStart()
    {
        sdk = AdPlatform.Sdk;
        if (sdk == null)
        {
            Log.Error("ADMgr Error : no ad SDK is installed.");
            return;
        }
        sdk.Init(appKey);
        sdk.ValidateIntegration();
        Subscribe(sdk);
        sdk.LoadInterstitial();
    }

    protected override void OnQuit() => Unsubscribe();

    protected override void OnDestroyed()
    {
        Unsubscribe();
        if (instance == this) instance = null;
    }

    protected override void OnApplicationPaused(bool paused) => AdPlatform.Sdk?.OnApplicationPause(paused);

    // ---- requests ------------------------------------------------------------------------------

    /// <summary>Shows a rewarded video whose reward runs <paramref name="action"/>; without a video nothing happens.</summary>
    public void ShowRewardedVideo(Action action)
    {
        var s = AdPlatform.Sdk;
        if (s == null || !s.IsRewardedVideoAvailable()) return;
        todoAction = action;
        s.ShowRewardedVideo(new AdPlacement(Gateway, PlacementName));
    }

    /// <summary>Shows a rewarded video without an action; without one, the loading image shows for five seconds.</summary>
    public void ShowRewardedVideo()
    {
        var s = AdPlatform.Sdk;
        if (s != null && s.IsRewardedVideoAvailable())
        {
            s.ShowRewardedVideo(new AdPlacement(Gateway, PlacementName));
            return;
        }
        StopRoutine("WaitLoading");
        StartRoutine("WaitLoading", WaitLoading());
    }

    private IEnumerator WaitLoading()
    {
        if (loadImg != null) loadImg.SetActive(true);
        var s = AdPlatform.Sdk;
        // Real seconds: the loading image must go away during a pause too.
        if (s == null || !s.IsRewardedVideoAvailable()) yield return new WaitRealSeconds(LoadingSeconds);
        if (loadImg != null) loadImg.SetActive(false);
    }

    /// <summary>An interstitial without completion.</summary>
    public void ShowInterstitialAd() => RequestInterstitial(null);

    /// <summary>An interstitial whose <paramref name="action"/> runs when it closes.</summary>
    public void ShowInterstitialAd(Action action) => RequestInterstitial(action);

    private void RequestInterstitial(Action? action)
    {
        var s = AdPlatform.Sdk;
        if (s == null || !s.IsInterstitialReady()) return;
        interCD = WallSeconds() - lastInterSecond;
        if (interCD < InterstitialCooldownSeconds) return;
        if (action == null)
        {
            Countdown(showInterstitialNow);
            return;
        }
        pendingInterstitialAction = action;
        Countdown(showInterstitialWithAction);
    }

    private static void Countdown(Action? show)
    {
        if (PreShowInter.instance != null) PreShowInter.instance.PreShow(show);
        else show?.Invoke();
    }

    /// <summary>Shows the offerwall when the SDK reports one available.</summary>
    public void ShowOfferwall()
    {
        var s = AdPlatform.Sdk;
        if (s == null || !s.IsOfferwallAvailable()) return;
        s.ShowOfferwall(new AdPlacement(Gateway, PlacementName));
    }

    /// <summary>Quits the application (the store is saved on the way out).</summary>
    public void ExitApp() => Runtime.Current.Quit();

    /// <summary>Whole seconds from 2020-01-01 00:00 local time to the local clock's now, the fraction dropped.</summary>
    public static int WallSeconds()
    {
        double s = Math.Floor((Clock.Now - Epoch).TotalSeconds);
        return s >= int.MaxValue ? int.MaxValue : s <= int.MinValue ? int.MinValue : (int)s;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="second"/> seconds of scaled game time.</summary>
    public IEnumerator WaitSecondLoadAd(float second, Action action)
    {
        yield return new WaitSeconds(second);
        action();
    }

    private void ReloadInterstitial() => StartRoutine(WaitSecondLoadAd(0f, () => AdPlatform.Sdk?.LoadInterstitial()));

    private void RunTodo()
    {
        var action = todoAction;
        todoAction = null;
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Error("ADMgr Error : the ad action failed: " + e); }
    }

    // ---- events ----------------------------------------------------------------------------------

    private static bool Ours(AdPlacement p) => p.IsFrom(Gateway);

    private void OnVideoOpened(AdPlacement p) => Log.Error("video 打开");
    private void OnVideoClosed(AdPlacement p) => Log.Error("video 关闭");
    private void OnVideoAvailability(bool value)
    {
        GetVideo = value;
        Log.Error("getvide," + (value ? "True" : "False"));
    }
    private void OnVideoStarted(AdPlacement p) => Log.Error("video 开始播放");
    private void OnVideoEnded(AdPlacement p) => Log.Error("video 播放完毕");
    private void OnVideoRewarded(AdPlacement p)
    {
        if (Ours(p)) RunTodo();
        Log.Error("video 给予奖励");
    }
    private void OnVideoShowFailed(AdPlacement p, AdError e) => Log.Error("video 不能播放，" + e);

    private void OnInterReady() => Log.Error("inter 准备显示");
    private void OnInterLoadFailed(AdError e)
    {
        ReloadInterstitial();
        Log.Error("inter 初始化失败");
    }
    private void OnInterShowSucceeded(AdPlacement p) => Log.Error("inter 即将打开");
    private void OnInterShowFailed(AdPlacement p, AdError e)
    {
        ReloadInterstitial();
        Log.Error("inter 无法展示," + e);
    }
    private void OnInterClicked(AdPlacement p) => Log.Error("inter 点击");
    private void OnInterOpened(AdPlacement p)
    {
        lastInterSecond = WallSeconds();
        Log.Error("inter 打开");
    }
    private void OnInterClosed(AdPlacement p)
    {
        ReloadInterstitial();
        if (Ours(p)) RunTodo();
        Log.Error("inter 关闭");
    }

    private void OnOfferwallAvailable(bool value)
    {
        CanShowOfferwall = value;
        Log.Error("canshowofferwall," + (value ? "True" : "False"));
    }
    private void OnOfferwallOpened(AdPlacement p) => Log.Error("offerwall 加载成功");
    private void OnOfferwallShowFailed(AdError e) => Log.Error("offerwall 加载失败," + e);
    private void OnOfferwallCredited(IReadOnlyDictionary<string, object> map)
    {
        map.TryGetValue("credits", out var credits);
        map.TryGetValue("totalCredits", out var total);
        Log.Info("I got OfferwallAdCreditedEvent, current credits = " + credits + "totalCredits = " + total);
    }
    private void OnOfferwallCreditsFailed(AdError e) { }
    private void OnOfferwallClosed(AdPlacement p) => Log.Error("offerwall 关闭");

    private void Subscribe(IAdSdk s)
    {
        s.RewardedVideoAdOpenedEvent += OnVideoOpened;
        s.RewardedVideoAdClosedEvent += OnVideoClosed;
        s.RewardedVideoAvailabilityChangedEvent += OnVideoAvailability;
        s.RewardedVideoAdStartedEvent += OnVideoStarted;
        s.RewardedVideoAdEndedEvent += OnVideoEnded;
        s.RewardedVideoAdRewardedEvent += OnVideoRewarded;
        s.RewardedVideoAdShowFailedEvent += OnVideoShowFailed;
        s.InterstitialAdReadyEvent += OnInterReady;
        s.InterstitialAdLoadFailedEvent += OnInterLoadFailed;
        s.InterstitialAdShowSucceededEvent += OnInterShowSucceeded;
        s.InterstitialAdShowFailedEvent += OnInterShowFailed;
        s.InterstitialAdClickedEvent += OnInterClicked;
        s.InterstitialAdOpenedEvent += OnInterOpened;
        s.InterstitialAdClosedEvent += OnInterClosed;
        s.OfferwallClosedEvent += OnOfferwallClosed;
        s.OfferwallOpenedEvent += OnOfferwallOpened;
        s.OfferwallShowFailedEvent += OnOfferwallShowFailed;
        s.OfferwallAdCreditedEvent += OnOfferwallCredited;
        s.OfferwallCreditsFailedEvent += OnOfferwallCreditsFailed;
        s.OfferwallAvailableEvent += OnOfferwallAvailable;
    }

    private void Unsubscribe()
    {
        var s = sdk;
        if (s == null) return;
        sdk = null;
        s.RewardedVideoAdOpenedEvent -= OnVideoOpened;
        s.RewardedVideoAdClosedEvent -= OnVideoClosed;
        s.RewardedVideoAvailabilityChangedEvent -= OnVideoAvailability;
        s.RewardedVideoAdStartedEvent -= OnVideoStarted;
        s.RewardedVideoAdEndedEvent -= OnVideoEnded;
        s.RewardedVideoAdRewardedEvent -= OnVideoRewarded;
        s.RewardedVideoAdShowFailedEvent -= OnVideoShowFailed;
        s.InterstitialAdReadyEvent -= OnInterReady;
        s.InterstitialAdLoadFailedEvent -= OnInterLoadFailed;
        s.InterstitialAdShowSucceededEvent -= OnInterShowSucceeded;
        s.InterstitialAdShowFailedEvent -= OnInterShowFailed;
        s.InterstitialAdClickedEvent -= OnInterClicked;
        s.InterstitialAdOpenedEvent -= OnInterOpened;
        s.InterstitialAdClosedEvent -= OnInterClosed;
        s.OfferwallClosedEvent -= OnOfferwallClosed;
        s.OfferwallOpenedEvent -= OnOfferwallOpened;
        s.OfferwallShowFailedEvent -= OnOfferwallShowFailed;
        s.OfferwallAdCreditedEvent -= OnOfferwallCredited;
        s.OfferwallCreditsFailedEvent -= OnOfferwallCreditsFailed;
        s.OfferwallAvailableEvent -= OnOfferwallAvailable;
    }
}
