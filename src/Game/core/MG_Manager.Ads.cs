using MiniGameHub.Advertising;
using MiniGameHub.Engine;

namespace MiniGameHub.Core;

/// <summary>The panels' way to ads: both calls forward to the ad facade unchanged.</summary>
public partial class MG_Manager
{
    /// <summary>
    /// A rewarded video whose <paramref name="callback"/> grants the reward. <paramref name="clickTime"/> is the
    /// caller's count of presses on that ad button since its panel opened; <paramref name="des"/> names the placement.
    /// True when a video started at once.
    /// </summary>
    public bool ShowRV(Action callback, int clickTime, string des)
    {
        var ads = Ads._instance;
        if (ads == null)
        {
            Log.Error("ShowRV Error : there is no ad facade; " + des + " gets no video.");
            return false;
        }
        return ads.ShowRewardVideo(callback, clickTime, des);
    }

    /// <summary>An interstitial; <paramref name="callback"/> runs after it, or at once when none is shown.</summary>
    public void ShowIV(Action callback, string des)
    {
        var ads = Ads._instance;
        if (ads == null)
        {
            Log.Warning("ShowIV Error : there is no ad facade; " + des + " goes on without an interstitial.");
            try { callback?.Invoke(); }
            catch (Exception e) { Log.Error("ShowIV Error : the completion failed: " + e); }
            return;
        }
        ads.ShowInterstialAd(callback, des);
    }
}
