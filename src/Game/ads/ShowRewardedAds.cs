using MiniGameHub.Engine;
using MiniGameHub.Platform;

namespace MiniGameHub.Advertising;

/// <summary>
/// Turns the SDK's rewarded-video events into the facade's steps: the music pauses when a video opens, the reward
/// marks the video as earned, and the close runs the stored completion (if earned) and resumes the music. Events of
/// videos that another gateway started are not the facade's and are ignored.
/// </summary>
public sealed class ShowRewardedAds : Component
{
    public Ads adM;
    private IAdSdk? sdk;

    protected override void OnStart()
    {
        adM = GetComponent<Ads>()!;
        sdk = AdPlatform.Sdk;
        if (sdk == null || adM == null) return;
        sdk.RewardedVideoAdOpenedEvent += RewardedVideoAdOpenedEvent;
        sdk.RewardedVideoAdClosedEvent += RewardedVideoAdClosedEvent;
        sdk.RewardedVideoAvailabilityChangedEvent += RewardedVideoAvailabilityChangedEvent;
        sdk.RewardedVideoAdStartedEvent += RewardedVideoAdStartedEvent;
        sdk.RewardedVideoAdEndedEvent += RewardedVideoAdEndedEvent;
        sdk.RewardedVideoAdRewardedEvent += RewardedVideoAdRewardedEvent;
        sdk.RewardedVideoAdShowFailedEvent += RewardedVideoAdShowFailedEvent;
        sdk.RewardedVideoAdClickedEvent += RewardedVideoAdClickedEvent;
    }

    protected override void OnDestroyed()
    {
        if (sdk == null) return;
        sdk.RewardedVideoAdOpenedEvent -= RewardedVideoAdOpenedEvent;
        sdk.RewardedVideoAdClosedEvent -= RewardedVideoAdClosedEvent;
        sdk.RewardedVideoAvailabilityChangedEvent -= RewardedVideoAvailabilityChangedEvent;
        sdk.RewardedVideoAdStartedEvent -= RewardedVideoAdStartedEvent;
        sdk.RewardedVideoAdEndedEvent -= RewardedVideoAdEndedEvent;
        sdk.RewardedVideoAdRewardedEvent -= RewardedVideoAdRewardedEvent;
        sdk.RewardedVideoAdShowFailedEvent -= RewardedVideoAdShowFailedEvent;
        sdk.RewardedVideoAdClickedEvent -= RewardedVideoAdClickedEvent;
        sdk = null;
    }

    public void RewardedVideoAdOpenedEvent(AdPlacement placement)
    {
        if (!placement.IsFrom(Ads.Gateway)) return;
        AdsMusic.PauseBgm(true);
    }

    public void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        if (!placement.IsFrom(Ads.Gateway)) return;
        adM.GetReward();
    }

    public void RewardedVideoAdClosedEvent(AdPlacement placement)
    {
        if (!placement.IsFrom(Ads.Gateway)) return;
        adM.InvokeGetRewardMethod();
        AdsMusic.PauseBgm(false);
    }

    public void RewardedVideoAvailabilityChangedEvent(bool available) { }
    public void RewardedVideoAdStartedEvent(AdPlacement placement) { }
    public void RewardedVideoAdEndedEvent(AdPlacement placement) { }
    public void RewardedVideoAdShowFailedEvent(AdPlacement placement, AdError error) { }
    public void RewardedVideoAdClickedEvent(AdPlacement placement) { }
}
