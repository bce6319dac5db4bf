namespace MiniGameHub.Platform;

/// <summary>
/// Identifies the gateway of the game that asked for an ad. Every show call carries one, and every event of that
/// show carries it back, so a gateway can tell its own ads from those another gateway started. Compared by reference.
/// </summary>
public sealed class AdOwner
{
    public AdOwner(string name) { Name = name; }
    public string Name { get; }
    public override string ToString() => Name;
}

/// <summary>The show an event belongs to: the gateway that asked for it and the placement it named.</summary>
public readonly record struct AdPlacement(AdOwner? Owner, string Name)
{
    /// <summary>True when this show was started by <paramref name="owner"/>.</summary>
    public bool IsFrom(AdOwner owner) => ReferenceEquals(Owner, owner);
}

/// <summary>An error reported by the ad SDK.</summary>
public readonly record struct AdError(int Code, string Description)
{
    public const int NotInitialised = 508;
    public const int NoFill = 509;
    public const int ShowFailed = 520;
    public const int AlreadyShowing = 521;
    public const int NotReady = 522;

    public override string ToString() => "code " + Code + ", " + Description;
}

/// <summary>
/// The ad mediation SDK as the game sees it: rewarded videos, interstitials and an offerwall, with their events.
/// Every event is delivered on the main thread, at the frame's callback point, at least one frame after its cause,
/// to every subscriber. Events about a show carry the <see cref="AdPlacement"/> given to the show call.
/// No operation throws; misuse is answered by a failure event or a log line.
/// </summary>
public interface IAdSdk
{
    /// <summary>Switches the client-side (in-game) reward callbacks on or off.</summary>
    void SetClientSideCallbacks(bool on);

    /// <summary>Asks the platform for the advertising identifier; the answer comes later on the main thread.</summary>
    void GetAdvertisingId(Action<string> onResult);

    /// <summary>Initialises the SDK with an application key (8 hexadecimal characters). Ads load only afterwards.</summary>
    void Init(string appKey);

    /// <summary>A diagnostic of the integration, written to the log.</summary>
    void ValidateIntegration();

    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo(AdPlacement placement);

    /// <summary>Starts loading an interstitial; a no-op while one is loading or ready.</summary>
    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial(AdPlacement placement);

    bool IsOfferwallAvailable();
    void ShowOfferwall(AdPlacement placement);

    /// <summary>The application was paused (true) or resumed (false).</summary>
    void OnApplicationPause(bool paused);

    // ---- rewarded video ----
    event Action<AdPlacement>? RewardedVideoAdOpenedEvent;
    event Action<AdPlacement>? RewardedVideoAdClosedEvent;
    event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    event Action<AdPlacement>? RewardedVideoAdStartedEvent;
    event Action<AdPlacement>? RewardedVideoAdEndedEvent;
    event Action<AdPlacement>? RewardedVideoAdRewardedEvent;
    event Action<AdPlacement, AdError>? RewardedVideoAdShowFailedEvent;
    event Action<AdPlacement>? RewardedVideoAdClickedEvent;

    // ---- interstitial ----
    event Action? InterstitialAdReadyEvent;
    event Action<AdError>? InterstitialAdLoadFailedEvent;
    event Action<AdPlacement>? InterstitialAdShowSucceededEvent;
    event Action<AdPlacement, AdError>? InterstitialAdShowFailedEvent;
    event Action<AdPlacement>? InterstitialAdClickedEvent;
    event Action<AdPlacement>? InterstitialAdOpenedEvent;
    event Action<AdPlacement>? InterstitialAdClosedEvent;

    // ---- offerwall ----
    event Action<AdPlacement>? OfferwallClosedEvent;
    event Action<AdPlacement>? OfferwallOpenedEvent;
    event Action<AdError>? OfferwallShowFailedEvent;
    event Action<IReadOnlyDictionary<string, object>>? OfferwallAdCreditedEvent;
    event Action<AdError>? OfferwallCreditsFailedEvent;
    event Action<bool>? OfferwallAvailableEvent;
}

/// <summary>The ad SDK of this run. The game's ad boot installs the simulated one; tests install their own.</summary>
public static class AdPlatform
{
    private static IAdSdk? sdk;

    /// <summary>The installed SDK, or null before start-up.</summary>
    public static IAdSdk? Sdk { get => sdk; set => sdk = value; }
}
