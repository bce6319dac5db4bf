using MiniGameHub.Platform;

namespace MiniGameHub.Advertising;

/// <summary>
/// Turns the SDK's interstitial events into the facade's steps: the music pauses while an interstitial is open,
/// whichever gateway showed it; a close or a failed show of the facade's own reloads an interstitial and runs the
/// stored completion (another gateway's shows are not the facade's to reload or complete); a failed load loads again.
/// </summary>
public sealed class ShowIntersitalAds : AdEventHandlers
{
    protected override void Subscribe(IAdSdk sdk)
    {
        sdk.InterstitialAdReadyEvent += InterstitialAdReadyEvent;
        sdk.InterstitialAdLoadFailedEvent += InterstitialAdLoadFailedEvent;
        sdk.InterstitialAdShowSucceededEvent += InterstitialAdShowSucceededEvent;
        sdk.InterstitialAdShowFailedEvent += InterstitialAdShowFailedEvent;
        sdk.InterstitialAdClickedEvent += InterstitialAdClickedEvent;
        sdk.InterstitialAdOpenedEvent += InterstitialAdOpenedEvent;
        sdk.InterstitialAdClosedEvent += InterstitialAdClosedEvent;
    }

    protected override void Unsubscribe(IAdSdk sdk)
    {
        sdk.InterstitialAdReadyEvent -= InterstitialAdReadyEvent;
        sdk.InterstitialAdLoadFailedEvent -= InterstitialAdLoadFailedEvent;
        sdk.InterstitialAdShowSucceededEvent -= InterstitialAdShowSucceededEvent;
        sdk.InterstitialAdShowFailedEvent -= InterstitialAdShowFailedEvent;
        sdk.InterstitialAdClickedEvent -= InterstitialAdClickedEvent;
        sdk.InterstitialAdOpenedEvent -= InterstitialAdOpenedEvent;
        sdk.InterstitialAdClosedEvent -= InterstitialAdClosedEvent;
    }

    public void InterstitialAdOpenedEvent(AdPlacement placement) => AdsMusic.PauseBgm(true);

    public void InterstitialAdClosedEvent(AdPlacement placement)
    {
        if (!Ours(placement))
        {
            AdsMusic.PauseBgm(false);
            return;
        }
        Sdk?.LoadInterstitial();
        AdsMusic.PauseBgm(false);
        adM.InvokePopAd();
    }

    public void InterstitialAdShowFailedEvent(AdPlacement placement, AdError error)
    {
        if (!Ours(placement)) return;
        Sdk?.LoadInterstitial();
        adM.InvokePopAd();
    }

    public void InterstitialAdLoadFailedEvent(AdError error) => Sdk?.LoadInterstitial();

    public void InterstitialAdReadyEvent() { }
    public void InterstitialAdShowSucceededEvent(AdPlacement placement) { }
    public void InterstitialAdClickedEvent(AdPlacement placement) { }
}
