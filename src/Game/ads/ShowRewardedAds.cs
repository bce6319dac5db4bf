using MiniGameHub.Platform;

namespace MiniGameHub.Advertising;

/// <summary>
/// Turns the SDK's rewarded-video events into the facade's steps: the music pauses when a video opens, the reward
/// marks the video as earned, and the close runs the stored completion (if earned) and resumes the music. The music
/// pauses for every video, whichever gateway showed it (the widgets' ad manager keeps no music of its own); the reward
/// and the completion belong to the facade's own videos only.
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

    public void RewardedVideoAdOpenedEvent(AdPlacement placement) => AdsMusic.PauseBgm(true);

    public void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        if (!Ours(placement)) return;
        adM.GetReward();
    }

    public void RewardedVideoAdClosedEvent(AdPlacement placement)
    {
        if (Ours(placement)) adM.InvokeGetRewardMethod();
        AdsMusic.PauseBgm(false);
    }

    public void RewardedVideoAvailabilityChangedEvent(bool available) { }
    public void RewardedVideoAdStartedEvent(AdPlacement placement) { }
    public void RewardedVideoAdEndedEvent(AdPlacement placement) { }
    public void RewardedVideoAdShowFailedEvent(AdPlacement placement, AdError error) { }
    public void RewardedVideoAdClickedEvent(AdPlacement placement) { }
}
