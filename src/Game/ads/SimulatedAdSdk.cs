/*
 * Plays the part of an ad network inside the game: it keeps small load and countdown states and
 * draws a make-believe ad over the scene. Create builds the object and hands it the settings, and
 * Init has to accept an application key before a load can succeed or an ad can show. OnUpdate
 * advances the two load timers and the countdown of the current show, while the show methods, the
 * overlay's buttons and the QA controls start or end that show through Begin, Complete and Close.
 * The field showing ties these together, since no ad can start while it is set. Outcomes leave
 * through MainThread.Post and Deliver, so callers learn them from events and not from return
 * values.
 */
using System.Globalization;
using MiniGameHub.Engine;
using MiniGameHub.Platform;
using MiniGameHub.UI;

namespace MiniGameHub.Advertising;


/// <summary>
/// The ad mediation SDK of the desktop game: it initialises, loads, reports availability and shows ads as a
/// full-screen overlay above every panel, with a countdown and a close button. A rewarded video raises its rewarded
/// event when its countdown completes and its closed event when the player closes it; closing it earlier skips the
/// reward. Every event is posted to the main thread and so reaches subscribers at the next frame's callback point,
/// at least one frame after its cause. Timers run on unscaled time and stop while the application is paused.
/// </summary>
public sealed class SimulatedAdSdk : Component, IAdSdk
{
    /// <summary>
    /// Higher than AdsBoot.NoticeSortingOrder (9000), so the loading notice and the countdown panel
    /// stay beneath a playing ad.
    /// </summary>
    public const int OverlaySortingOrder = 10000;
    /// <summary>A failed interstitial load never reports sooner than this, so a reload on failure cannot spin every frame.</summary>
    public const float MinimumFailedLoadSeconds = 1f;

    public enum AdKind { Rewarded, Interstitial, Offerwall }

    /// <summary>
    /// A load request moves Idle to Loading; the timer then leads to Ready, or back to Idle on
    /// failure. A show attempt on a ready ad returns it to Idle, and only Idle accepts a new
    /// request.
    /// </summary>
    private enum LoadState { Idle, Loading, Ready }

    /// <summary>
    /// The one ad on screen. It is a reference type, so the local copy OnUpdate holds and the field
    /// showing are the same object, and Complete changes both at once.
    /// </summary>
    private sealed class Showing
    {
        public AdKind Kind;
        public AdPlacement Placement;
        public float Length;
        public float Left;
        /// <summary>
        /// What this unlocks depends on the kind: for a rewarded video the reward event has been
        /// posted, for an interstitial the close button works, and an offerwall starts out
        /// completed because it has no countdown.
        /// </summary>
        public bool Completed;
    }

    private AdSettings settings = new();
    private bool initialised;
    private bool clientSideCallbacks;
    private bool paused;

    /// <summary>
    /// Fill and loaded are kept apart: turning the fill off hides a loaded video without discarding
    /// it, so turning it on again makes the video available with no new load.
    /// </summary>
    private bool rewardedFill = true;
    private bool rewardedLoaded;
    private bool rewardedLoading;
    private float rewardedLoadElapsed;
    /// <summary>
    /// The last availability posted to subscribers; ReportAvailability compares against it so that
    /// only changes raise the event.
    /// </summary>
    private bool reportedAvailable;

    private bool interstitialFill = true;
    private LoadState interstitialState;
    private float interstitialLoadElapsed;
    /// <summary>
    /// Fixed when the load is requested, from the initialised flag and the load count. The fill is
    /// read separately while the load runs, so it can still change the result.
    /// </summary>
    private bool interstitialLoadFails;

    private bool offerwallFill;
    private int offerwallTotalCredits;

    /// <summary>
    /// Running counts that Every tests against the settings to choose which show, close or load
    /// gets a simulated failure.
    /// </summary>
    private int rewardedShows, rewardedCloses, interstitialShows, interstitialLoads;
    /// <summary>
    /// Null means the screen is free. Begin sets it and Close clears it.
    /// </summary>
    private Showing? showing;

    // overlay
    private SceneObject overlay = null!;
    private Text text_AdKind = null!, text_AdPlacement = null!, text_AdCountdown = null!, text_AdStatus = null!;
    private Slider img_AdProgress = null!;
    private Image img_AdDone = null!;
    private Button btn_AdClose = null!, btn_AdLearnMore = null!;

    public bool IsInitialised => initialised;
    public bool ClientSideCallbacks => clientSideCallbacks;
    public bool IsPaused => paused;
    public bool IsShowing => showing != null;
    public AdKind? ShowingKind => showing?.Kind;
    /// <summary>The show on screen (owner and placement), if any.</summary>
    public AdPlacement? ShowingPlacement => showing?.Placement;
    public bool RewardedFill => rewardedFill;
    public bool InterstitialFill => interstitialFill;
    public bool OfferwallFill => offerwallFill;
    public AdSettings Settings => settings;

    /// <summary>Applies the settings (fill, times, failure injection).</summary>
    public void Configure(AdSettings value)
    {
        // Fill set earlier through the QA controls is overwritten here by the values in the new
        // settings.
        settings = value;
        rewardedFill = value.RewardedAvailable;
        interstitialFill = value.InterstitialAvailable;
        offerwallFill = value.OfferwallAvailable;
        // Before Init this posts nothing, because availability is still false and so is the last
        // reported value.
        ReportAvailability();
    }

    /// <summary>Creates the SDK on its own scene root, drawn above every panel.</summary>
    public static SimulatedAdSdk Create(AdSettings settings)
    {
        var root = new SceneObject("MG_AdSdk");
        root.AddComponent<Canvas>().SortingOrder = OverlaySortingOrder;
        var sdk = root.AddComponent<SimulatedAdSdk>();
        sdk.Configure(settings);
        return sdk;
    }

    protected override void OnCreate()
    {
        // Has to run before the first show, because Begin and RefreshOverlay write to these
        // widgets without null checks.
        BuildOverlay();
    }

    // ---- IAdSdk ------------------------------------------------------------------------------

    public void SetClientSideCallbacks(bool on) => clientSideCallbacks = on;

    /// <summary>Answers from the platform's advertising-identifier source, so every part of the game sees one identifier.</summary>
    public void GetAdvertisingId(Action<string> onResult)
    {
        if (onResult == null) return;
        DesktopAdvertisingId.Shared.RequestAdvertisingId((id, _, _) =>
        {
            // An exception in the caller's callback is logged here and does not travel back into
            // the identifier source.
            try { onResult(id); }
            catch (Exception e) { Log.Error("Ad SDK Error : the advertising identifier callback failed: " + e.Message); }
        });
    }

    public void Init(string appKey)
    {
        // A rejected key leaves initialised false, so a later call with a valid key can still
        // succeed.
        if (!AdSettings.IsValidAppKey(appKey))
        {
            Log.Error("Ad SDK Error : the application key is not 8 hexadecimal characters; ads stay off.");
            return;
        }
        if (initialised)
        {
            Log.Warning("Ad SDK Warning : already initialised; the later application key is ignored.");
            return;
        }
        // Set before StartRewardedLoad, which returns at once while the SDK is not initialised.
        initialised = true;
        Log.Info("Ad SDK initialised.");
        StartRewardedLoad();
        // Copied now so the event carries the fill as it was at Init; a later change posts an
        // event of its own through SetOfferwallFill. The event is sent for false as well as true.
        bool offerwall = offerwallFill;
        MainThread.Post(() => Deliver(OfferwallAvailableEvent, offerwall));
    }

    public void ValidateIntegration()
    {
        Log.Info("Ad SDK integration: simulated mediation; rewarded video, interstitial and offerwall adapters present.");
        Log.Info("Ad SDK integration: " + (initialised ? "initialised" : "not initialised yet") +
                 ", client-side callbacks " + (clientSideCallbacks ? "on" : "off") + ".");
    }

    public bool IsRewardedVideoAvailable() => RewardedAvailableNow;

    /// <summary>
    /// Also false while any ad is on screen, even if a video is loaded. Changing one of these four
    /// inputs does not raise an event by itself; that takes a call to ReportAvailability.
    /// </summary>
    private bool RewardedAvailableNow => initialised && rewardedFill && rewardedLoaded && showing == null;

    public void ShowRewardedVideo(AdPlacement placement)
    {
        // CanShow supplies the more specific reason, not initialised or already showing. If it
        // finds none, error stays null and the failure is reported as missing fill.
        if (!CanShow(out var error) || !RewardedAvailableNow)
        {
            var e = error ?? new AdError(AdError.NoFill, "no video is available");
            MainThread.Post(() => Deliver(RewardedVideoAdShowFailedEvent, placement, e));
            return;
        }
        // Counts only attempts that passed the checks above, so refused calls do not shift the
        // simulated failure pattern.
        rewardedShows++;
        // Returns before rewardedLoaded is cleared, so the video stays loaded after a simulated
        // failure and can be shown again without a new load.
        if (Every(settings.RewardedShowFailEvery, rewardedShows))
        {
            var e = new AdError(AdError.ShowFailed, "the video could not be played (simulated failure)");
            MainThread.Post(() => Deliver(RewardedVideoAdShowFailedEvent, placement, e));
            return;
        }
        rewardedLoaded = false;
        // A negative length in the settings counts as 0; such a video completes on the next
        // unpaused update.
        Begin(AdKind.Rewarded, placement, Math.Max(0f, settings.RewardedVideoSeconds));
        // Called after Begin, when showing is set and availability is therefore false. The change
        // is posted ahead of the opened and started events.
        ReportAvailability();
        MainThread.Post(() => Deliver(RewardedVideoAdOpenedEvent, placement));
        MainThread.Post(() => Deliver(RewardedVideoAdStartedEvent, placement));
    }

    public void LoadInterstitial()
    {
        // A request during a load or with an ad already waiting is ignored, so repeated calls
        // neither restart the timer nor raise the load count.
        if (interstitialState != LoadState.Idle) return;
        interstitialLoads++;
        interstitialState = LoadState.Loading;
        interstitialLoadElapsed = 0;
        // A load requested before Init is accepted but bound to fail, even if Init succeeds while
        // it is running. With InterstitialLoadFailEvery at 3, loads 3, 6 and 9 fail.
        interstitialLoadFails = !initialised || Every(settings.InterstitialLoadFailEvery, interstitialLoads);
    }

    /// <summary>
    /// An ad that is Ready stays so while the fill is off or another ad is showing; it merely is
    /// not offered until both conditions clear.
    /// </summary>
    public bool IsInterstitialReady() => initialised && interstitialFill && interstitialState == LoadState.Ready && showing == null;

    public void ShowInterstitial(AdPlacement placement)
    {
        if (!CanShow(out var error) || !IsInterstitialReady())
        {
            var e = error ?? new AdError(AdError.NotReady, "no interstitial is ready");
            MainThread.Post(() => Deliver(InterstitialAdShowFailedEvent, placement, e));
            return;
        }
        interstitialShows++;
        // Nothing here starts the next load; a subscriber has to call LoadInterstitial, as
        // ShowIntersitalAds does for its own placements after a close or a failed show.
        interstitialState = LoadState.Idle; // the loaded ad is used up either way
        if (Every(settings.InterstitialShowFailEvery, interstitialShows))
        {
            var e = new AdError(AdError.ShowFailed, "the interstitial could not be shown (simulated failure)");
            MainThread.Post(() => Deliver(InterstitialAdShowFailedEvent, placement, e));
            return;
        }
        Begin(AdKind.Interstitial, placement, Math.Max(0f, settings.InterstitialSeconds));
        MainThread.Post(() => Deliver(InterstitialAdOpenedEvent, placement));
        MainThread.Post(() => Deliver(InterstitialAdShowSucceededEvent, placement));
    }

    public bool IsOfferwallAvailable() => initialised && offerwallFill && showing == null;

    public void ShowOfferwall(AdPlacement placement)
    {
        if (!CanShow(out var error) || !IsOfferwallAvailable())
        {
            var e = error ?? new AdError(AdError.NoFill, "the offerwall is not available");
            MainThread.Post(() => Deliver(OfferwallShowFailedEvent, e));
            return;
        }
        // Length 0 suits a show without a countdown: Begin marks an offerwall completed, and
        // OnUpdate leaves it alone.
        Begin(AdKind.Offerwall, placement, 0f);
        MainThread.Post(() => Deliver(OfferwallOpenedEvent, placement));
    }

    /// <summary>
    /// While set, OnUpdate returns at once, so loads and the countdown keep the progress they had
    /// and go on from there.
    /// </summary>
    public void OnApplicationPause(bool isPaused) => paused = isPaused;

    public event Action<AdPlacement>? RewardedVideoAdOpenedEvent;
    public event Action<AdPlacement>? RewardedVideoAdClosedEvent;
    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    public event Action<AdPlacement>? RewardedVideoAdStartedEvent;
    public event Action<AdPlacement>? RewardedVideoAdEndedEvent;
    public event Action<AdPlacement>? RewardedVideoAdRewardedEvent;
    public event Action<AdPlacement, AdError>? RewardedVideoAdShowFailedEvent;
    public event Action<AdPlacement>? RewardedVideoAdClickedEvent;
    public event Action? InterstitialAdReadyEvent;
    public event Action<AdError>? InterstitialAdLoadFailedEvent;
    public event Action<AdPlacement>? InterstitialAdShowSucceededEvent;
    public event Action<AdPlacement, AdError>? InterstitialAdShowFailedEvent;
    public event Action<AdPlacement>? InterstitialAdClickedEvent;
    public event Action<AdPlacement>? InterstitialAdOpenedEvent;
    public event Action<AdPlacement>? InterstitialAdClosedEvent;
    public event Action<AdPlacement>? OfferwallClosedEvent;
    public event Action<AdPlacement>? OfferwallOpenedEvent;
    public event Action<AdError>? OfferwallShowFailedEvent;
    public event Action<IReadOnlyDictionary<string, object>>? OfferwallAdCreditedEvent;
    /// <summary>The simulated offerwall never fails to credit.</summary>
    public event Action<AdError>? OfferwallCreditsFailedEvent { add { } remove { } }
    public event Action<bool>? OfferwallAvailableEvent;

    // ---- controls for QA scripts and tests ------------------------------------------------------

    /// <summary>Turns the fill of rewarded videos on or off; availability follows at once.</summary>
    public void SetRewardedFill(bool on)
    {
        rewardedFill = on;
        ReportAvailability();
    }

    /// <summary>Turns the offerwall on or off; the change is reported through the availability event.</summary>
    public void SetOfferwallFill(bool on)
    {
        // Setting the same value again posts nothing. Before Init the new value is only stored,
        // and Init reports it.
        if (offerwallFill == on) return;
        offerwallFill = on;
        if (initialised) MainThread.Post(() => Deliver(OfferwallAvailableEvent, on));
    }

    /// <summary>Turns the fill of interstitials on or off; while off, no interstitial is ready and loads fail.</summary>
    public void SetInterstitialFill(bool on) => interstitialFill = on;

    /// <summary>The ad on screen reaches its end at once and is closed. False when no ad is on screen.</summary>
    public bool Finish()
    {
        if (showing == null) return false;
        // Skipped when the countdown has already run out, since a second Complete would post the
        // reward twice.
        if (!showing.Completed)
        {
            showing.Left = 0;
            Complete(showing);
        }
        // Runs after Complete, so a finished video posts ended, rewarded and then closed, the same
        // order as when a player watches to the end and closes it.
        Close();
        return true;
    }

    /// <summary>The ad on screen is closed as it is, without a reward if its countdown has not completed.</summary>
    public bool Skip()
    {
        if (showing == null) return false;
        // Calls Close directly and so bypasses the rule in OnCloseButton that keeps an unfinished
        // interstitial open.
        Close();
        return true;
    }

    // ---- the frame ---------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        if (paused) return;
        float dt = Time.UnscaledDeltaTime;

        if (rewardedLoading)
        {
            rewardedLoadElapsed += dt;
            // The small tolerance absorbs rounding from adding up frame times, which could
            // otherwise delay the end of the load by a frame.
            if (rewardedLoadElapsed >= settings.RewardedLoadSeconds - 1e-6f)
            {
                rewardedLoading = false;
                rewardedLoaded = true;
                ReportAvailability();
            }
        }

        if (interstitialState == LoadState.Loading)
        {
            interstitialLoadElapsed += dt;
            // The fill is read on each update, so turning it off during a load makes that load
            // fail, and turning it back on in time lets it succeed unless it was bound to fail
            // from the start.
            bool fails = interstitialLoadFails || !interstitialFill;
            // A failing load waits for the longer of the two times: with a load time of 0.2 s it
            // fails after 1 s, with 2 s it fails after 2 s. A successful load uses the plain
            // setting.
            float needed = fails ? Math.Max(settings.InterstitialLoadSeconds, MinimumFailedLoadSeconds) : settings.InterstitialLoadSeconds;
            if (interstitialLoadElapsed >= needed - 1e-6f)
            {
                if (fails)
                {
                    // Back to Idle before the event goes out, so a handler that answers with
                    // LoadInterstitial is not ignored.
                    interstitialState = LoadState.Idle;
                    var e = initialised ? new AdError(AdError.NoFill, "no interstitial to load") : new AdError(AdError.NotInitialised, "the SDK is not initialised");
                    MainThread.Post(() => Deliver(InterstitialAdLoadFailedEvent, e));
                }
                else
                {
                    interstitialState = LoadState.Ready;
                    MainThread.Post(() => Deliver(InterstitialAdReadyEvent));
                }
            }
        }

        var s = showing;
        // Completed guards against a second reward: a finished ad stays in showing until it is
        // closed, and this block would otherwise complete it again on each update.
        if (s != null && !s.Completed && s.Kind != AdKind.Offerwall)
        {
            s.Left -= dt;
            if (s.Left <= 1e-6f) Complete(s);
        }
        RefreshOverlay();
    }

    // ---- inner working -----------------------------------------------------------------------------

    private static bool Every(int n, int count) => n > 0 && count % n == 0;

    /// <summary>
    /// Returns true exactly when error is null. A missing Init is reported ahead of an ad already
    /// on screen.
    /// </summary>
    private bool CanShow(out AdError? error)
    {
        error = null;
        if (!initialised) error = new AdError(AdError.NotInitialised, "the SDK is not initialised");
        else if (showing != null) error = new AdError(AdError.AlreadyShowing, "another ad is on screen");
        return error == null;
    }

    private void StartRewardedLoad()
    {
        // Does nothing if a video is loaded or on its way, so a load in progress keeps its elapsed
        // time.
        if (!initialised || rewardedLoaded || rewardedLoading) return;
        rewardedLoading = true;
        rewardedLoadElapsed = 0;
    }

    private void ReportAvailability()
    {
        // The value is captured for the event, so two quick changes are delivered as two events,
        // each with its own value.
        bool now = RewardedAvailableNow;
        if (now == reportedAvailable) return;
        reportedAvailable = now;
        MainThread.Post(() => Deliver(RewardedVideoAvailabilityChangedEvent, now));
    }

    private void Begin(AdKind kind, AdPlacement placement, float length)
    {
        // The countdown starts full. Completed is true from the start for an offerwall, which
        // stops OnUpdate from counting it down.
        showing = new Showing { Kind = kind, Placement = placement, Length = length, Left = length, Completed = kind == AdKind.Offerwall };
        text_AdKind.Value = kind switch
        {
            AdKind.Rewarded => "REWARDED VIDEO",
            AdKind.Interstitial => "ADVERTISEMENT",
            _ => "OFFERWALL",
        };
        text_AdPlacement.Value = AdTitles.For(kind, placement.Name);
        // No real second count is negative, so this forces RefreshOverlay to redraw the texts and
        // buttons even if the last ad ended on the same number.
        shownSeconds = -1;
        overlay.SetActive(true);
        RefreshOverlay();
    }

    private void Complete(Showing s)
    {
        s.Completed = true;
        s.Left = 0;
        // Interstitials raise no event at the end of their countdown; completion only lets the
        // player close them.
        if (s.Kind != AdKind.Rewarded) return;
        var p = s.Placement;
        MainThread.Post(() => Deliver(RewardedVideoAdEndedEvent, p));
        MainThread.Post(() => Deliver(RewardedVideoAdRewardedEvent, p));
    }

    private void Close()
    {
        var s = showing;
        if (s == null) return;
        // Cleared first, so a repeated Close returns above without a second closed event, and the
        // availability check below no longer sees an ad on screen.
        showing = null;
        overlay.SetActive(false);
        var p = s.Placement;
        switch (s.Kind)
        {
            case AdKind.Rewarded:
                rewardedCloses++;
                // Only the event is dropped. The overlay is already hidden, and the next video
                // starts loading as usual. Videos closed early count towards this pattern too.
                if (Every(settings.RewardedCloseLostEvery, rewardedCloses))
                    Log.Warning("Ad SDK Warning : the closed event of this video was lost (simulated failure).");
                else
                    MainThread.Post(() => Deliver(RewardedVideoAdClosedEvent, p));
                StartRewardedLoad();
                ReportAvailability();
                break;
            case AdKind.Interstitial:
                MainThread.Post(() => Deliver(InterstitialAdClosedEvent, p));
                break;
            case AdKind.Offerwall:
                MainThread.Post(() => Deliver(OfferwallClosedEvent, p));
                int credits = settings.OfferwallCredits;
                // With 0 or a negative amount the offerwall closes without a credited event.
                if (credits > 0)
                {
                    // The sum stops at int.MaxValue instead of wrapping to a negative number. A
                    // total of 2147483600 plus 100 is above the limit, since 2147483647 - 100 is
                    // 2147483547, so the total becomes 2147483647.
                    offerwallTotalCredits = offerwallTotalCredits > int.MaxValue - credits ? int.MaxValue : offerwallTotalCredits + credits;
                    var map = new Dictionary<string, object> { ["credits"] = credits, ["totalCredits"] = offerwallTotalCredits };
                    MainThread.Post(() => Deliver<IReadOnlyDictionary<string, object>>(OfferwallAdCreditedEvent, map));
                }
                break;
        }
    }

    private void OnCloseButton()
    {
        if (showing == null) return;
        // An interstitial cannot be closed before its countdown ends. A rewarded video can, and
        // then closes without its reward event.
        if (showing.Kind == AdKind.Interstitial && !showing.Completed) return;
        Close();
    }

    private void OnLearnMore()
    {
        var s = showing;
        if (s == null) return;
        var p = s.Placement;
        // The click only raises an event; the ad stays open and its countdown goes on. An
        // offerwall has no click event.
        if (s.Kind == AdKind.Rewarded) MainThread.Post(() => Deliver(RewardedVideoAdClickedEvent, p));
        else if (s.Kind == AdKind.Interstitial) MainThread.Post(() => Deliver(InterstitialAdClickedEvent, p));
    }

    // ---- delivery: every subscriber gets the event, one failing handler does not stop the others ----

    private static void Deliver(Action? ev)
    {
        if (ev == null) return;
        // Calling the delegate as a whole would stop at the first exception, so each handler is
        // called in its own try block. The event field is read when the posted action runs, so
        // handlers added or removed before then are taken into account.
        foreach (var d in ev.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Error("Ad SDK Error : an event handler failed: " + e); }
        }
    }

    private static void Deliver<T>(Action<T>? ev, T arg)
    {
        if (ev == null) return;
        foreach (var d in ev.GetInvocationList())
        {
            try { ((Action<T>)d)(arg); }
            catch (Exception e) { Log.Error("Ad SDK Error : an event handler failed: " + e); }
        }
    }

    private static void Deliver<T1, T2>(Action<T1, T2>? ev, T1 a, T2 b)
    {
        if (ev == null) return;
        foreach (var d in ev.GetInvocationList())
        {
            try { ((Action<T1, T2>)d)(a, b); }
            catch (Exception e) { Log.Error("Ad SDK Error : an event handler failed: " + e); }
        }
    }

    // ---- overlay ---------------------------------------------------------------------------------

    private void BuildOverlay()
    {
        overlay = new SceneObject("MG_AdOverlay", Owner);
        overlay.Rect.Stretch();
        overlay.AddComponent<CanvasGroup>();

        // Opaque: nothing of the game shows through a playing ad.
        Ui.Dim(overlay, "img_AdBackground", Color.FromBytes(0x0B, 0x03, 0x20, 255));
        Ui.Image(overlay, "img_AdGlow", Ui.Common("glow"), Color.FromBytes(0x7B, 0x2F, 0xBF, 150)).Place(0.5f, 0.55f, 1100, 1100);

        // The column from the kind to "Learn more", laid out for 1080×1920 and fitted between the close button and
        // the footer line: scaled down (never up) where the canvas is shorter, so no line ever covers another.
        var content = Ui.Node(overlay, "AdContent");
        // The column has to fit between the two reserves. At a height of 1920 there is room for
        // 1550, more than 1340, so the scale stays 1; at 1440 there is room for 1070, and the
        // scale is about 0.8.
        float scale = MathF.Min(1f, (Screen.Height - ContentTopReserve - ContentBottomReserve) / ContentHeight);
        float half = ContentHeight * scale / 2f;
        // The wanted centre is held inside the free strip. At a height of 1920 it would be 960 +
        // 100 = 1060, but the upper limit is 1920 - 200 - 670 = 1050, so 1050 is used.
        float centre = Math.Clamp(Screen.Height / 2f + ContentRaise, ContentBottomReserve + half, Screen.Height - ContentTopReserve - half);
        content.Rect.Place(0.5f, 0f, 1080, ContentHeight, 0, centre);
        content.Rect.LocalScale = new System.Numerics.Vector3(scale, scale, 1);

        text_AdKind = Ui.Text(content, "text_AdKind", "", 64, Palette.Gold).Place(0.5f, 0.5f, 900, 100, 0, 620);
        text_AdPlacement = Ui.Text(content, "text_AdPlacement", "", 44, Color.FromBytes(220, 210, 240), weight: FontWeight.SemiBold)
            .Place(0.5f, 0.5f, 960, 70, 0, 530);

        var screen = Ui.Image(content, "img_AdScreen", Ui.Common("plate_light"), Color.FromBytes(255, 255, 255, 60));
        screen.Place(0.5f, 0.5f, 900, 620, 0, 0);
        Ui.Image(screen.Owner, "img_AdVideo", Ui.Common("video"), Color.FromBytes(255, 255, 255, 90)).Place(0.5f, 0.5f, 240, 190, 0, 120);
        text_AdCountdown = Ui.Text(screen.Owner, "text_AdCountdown", "", 150, Color.White).Place(0.5f, 0.5f, 400, 200, 0, -110);
        // Shares its position with the countdown text. RefreshOverlay empties the text when it
        // shows the check mark, so the two do not overlap.
        img_AdDone = Ui.Image(screen.Owner, "img_AdDone", Ui.Common("check")).Place(0.5f, 0.5f, 160, 160, 0, -110);

        // A pill that grows with the video, as the loading screen's bar does (a filled pill would be cut to a lens).
        img_AdProgress = Ui.Slider(content, "img_AdProgressTrack", 820, 44, "img_AdProgress", sliced: true);
        img_AdProgress.Place(0.5f, 0.5f, 820, 44, 0, -384);
        img_AdProgress.Value = 0;

        text_AdStatus = Ui.Text(content, "text_AdStatus", "", 44, Color.White, weight: FontWeight.SemiBold).Place(0.5f, 0.5f, 960, 80, 0, -474);

        btn_AdLearnMore = Ui.Button(content, "btn_AdLearnMore", Ui.Common("btn_blue"), "Learn more", 48);
        btn_AdLearnMore.Place(0.5f, 0.5f, 460, 130, 0, -605);
        btn_AdLearnMore.OnClick.AddListener(OnLearnMore);

        // A child of the overlay and not of the scaled column, so it keeps its size and its corner
        // on a short canvas.
        btn_AdClose = Ui.Button(overlay, "btn_AdClose", Ui.Common("close"));
        btn_AdClose.Place(1f, 1f, 110, 110, -90, -110);
        btn_AdClose.OnClick.AddListener(OnCloseButton);

        Ui.Text(overlay, "text_AdSimulated", "Simulated ad - no network", 32, Color.FromBytes(180, 170, 200), weight: FontWeight.SemiBold)
            .Place(0.5f, 0f, 900, 60, 0, 120);

        // Stays hidden until Begin activates it for a show.
        overlay.SetActive(false);
    }

    /// <summary>The overlay's column: its height as laid out, how far above the canvas centre it stands when there
    /// is room, and the strips above (the close button) and below (the footer line) that it keeps clear of.</summary>
    public const float ContentHeight = 1340, ContentRaise = 100, ContentTopReserve = 200, ContentBottomReserve = 170;

    /// <summary>
    /// The second count and completion state last drawn, kept so that RefreshOverlay can skip
    /// unchanged frames.
    /// </summary>
    private int shownSeconds = -1;
    private bool shownCompleted;

    private void RefreshOverlay()
    {
        var s = showing;
        if (s == null) return;
        // Updated before the early return below, so the bar moves smoothly between whole seconds.
        // With a length of 15 and 12 left it stands at 0.2; a length of 0 gives a full bar and
        // avoids dividing by zero.
        img_AdProgress.Value = s.Length <= 0 ? 1f : 1f - Math.Clamp(s.Left / s.Length, 0f, 1f);
        // Rounded up, so 2.1 seconds left reads 3 and the number 0 does not appear while time
        // remains.
        int secs = (int)MathF.Ceiling(Math.Max(0f, s.Left));
        // Both values are compared because an ad of length 0 goes from running to completed while
        // its second count stays 0.
        if (secs == shownSeconds && s.Completed == shownCompleted) return;
        shownSeconds = secs;
        shownCompleted = s.Completed;
        text_AdCountdown.Value = s.Completed ? "" : secs.ToString(CultureInfo.InvariantCulture);
        img_AdDone.Owner.SetActive(s.Completed && s.Kind != AdKind.Offerwall);
        text_AdStatus.Value = s.Kind switch
        {
            AdKind.Rewarded => s.Completed ? "Reward earned! Close the video to collect it." : "Watch to the end to earn your reward.",
            AdKind.Interstitial => s.Completed ? "You can close the ad now." : "The ad can be closed in a moment.",
            _ => "Complete offers to earn credits.",
        };
        // Hides the button for as long as OnCloseButton would refuse to close an interstitial.
        btn_AdClose.Owner.SetActive(s.Kind != AdKind.Interstitial || s.Completed);
        btn_AdLearnMore.Owner.SetActive(s.Kind != AdKind.Offerwall);
    }
}
