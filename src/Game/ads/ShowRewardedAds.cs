using MiniGameHub.Platform;

namespace MiniGameHub.Advertising;

/// <summary>
/// Turns the SDK's rewarded-video events into the facade's steps: the music pauses when a video opens, the reward
/// marks the video as earned, and the close runs the stored completion (if earned) and resumes the music. Events of
/// videos that another gateway started are not the facade's and are ignored.
/// </summary>
public sealed class ShowRewardedAds : AdEventHandlers
{
    protected override void Subscribe(IAdSdk sdk)
    {
        sdk.RewardedVideoAdOpenedEvent += RewardedVideoAdOpenedEvent;
        sdk.RewardedVideoAdClosedEvent += RewardedVideoAdClosedEvent;
        sdk.RewardedVideoAvailabilityChangedEvent += RewardedVideoAvailabilityChangedEvent;
        sdk.RewardedVideoAdStartedEvent += RewardedVideoAdStartedEvent;
        sdk.RewardedVideoAdEndedEvent += RewardedVideoAdEndedEvent;
        sdk.RewardedVideoAdRewardedEvent += RewardedVideoAdRewardedEvent;
        sdk.RewardedVideoAdShowFailedEvent += RewardedVideoAdShowFailedEvent;
        sdk.RewardedVideoAdClickedEvent += RewardedVideoAdClickedEvent;
    }

    protected override void Unsubscribe(IAdSdk sdk)
    {
        sdk.RewardedVideoAdOpenedEvent -= RewardedVideoAdOpenedEvent;
        sdk.RewardedVideoAdClosedEvent -= RewardedVideoAdClosedEvent;
        sdk.RewardedVideoAvailabilityChangedEvent -= RewardedVideoAvailabilityChangedEvent;
        sdk.RewardedVideoAdStartedEvent -= RewardedVideoAdStartedEvent;
        sdk.RewardedVideoAdEndedEvent -= RewardedVideoAdEndedEvent;
        sdk.RewardedVideoAdRewardedEvent -= RewardedVideoAdRewardedEvent;
        sdk.RewardedVideoAdShowFailedEvent -= RewardedVideoAdShowFailedEvent;
        sdk.RewardedVideoAdClickedEvent -= RewardedVideoAdClickedEvent;
    }

    public void RewardedVideoAdOpenedEvent(AdPlacement placement)
    {
        if (!Ours(placement)) return;
        AdsMusic.PauseBgm(true);
    }

    public void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        if (!Ours(placement)) return;
        adM.GetReward();
    }

    public void RewardedVideoAdClosedEvent(AdPlacement placement)
    {
        if (!Ours(placement)) return;
        adM.InvokeGetRewardMethod();
        AdsMusic.PauseBgm(false);
    }

    public void RewardedVideoAvailabilityChangedEvent(bool available) { }
    public void RewardedVideoAdStartedEvent(AdPlacement placement) { }
    public void RewardedVideoAdEndedEvent(AdPlacement placement) { }
    public void RewardedVideoAdShowFailedEvent(AdPlacement placement, AdError error) { }
    public void RewardedVideoAdClickedEvent(AdPlacement placement) { }
}
