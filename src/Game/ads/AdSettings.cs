namespace MiniGameHub.Advertising;

/// <summary>
/// The "Ads" section of the settings: the application key of the ad facade and how the simulated SDK behaves.
/// Times are seconds of real time. A "...FailEvery" of N makes every Nth attempt fail (0: never), so that every
/// failure path can be played and scripted.
/// </summary>
public sealed class AdSettings
{
    /// <summary>The ad facade's application key: 8 hexadecimal characters. Never logged.</summary>
    public string APP_KEY { get; set; } = "";

    /// <summary>The application key of the widgets' ad manager: 8 hexadecimal characters. Never logged.</summary>
    public string ADMgrAppKey { get; set; } = "";

    /// <summary>Rewarded videos fill (they can become available).</summary>
    public bool RewardedAvailable { get; set; } = true;
    /// <summary>Interstitials fill.</summary>
    public bool InterstitialAvailable { get; set; } = true;
    public bool OfferwallAvailable { get; set; }

    /// <summary>Time from initialisation, and from each closed video, until the next video is available.</summary>
    public float RewardedLoadSeconds { get; set; } = 2f;
    /// <summary>Time an interstitial load takes.</summary>
    public float InterstitialLoadSeconds { get; set; } = 1.5f;
    /// <summary>Length of a rewarded video: its reward is earned when this countdown completes.</summary>
    public float RewardedVideoSeconds { get; set; } = 5f;
    /// <summary>Length of an interstitial: its close button appears when this countdown completes.</summary>
    public float InterstitialSeconds { get; set; } = 3f;

    public int RewardedShowFailEvery { get; set; }
    /// <summary>Every Nth closed rewarded video loses its closed event (the reward came, the close never does).</summary>
    public int RewardedCloseLostEvery { get; set; }
    public int InterstitialLoadFailEvery { get; set; }
    public int InterstitialShowFailEvery { get; set; }

    /// <summary>Credits granted when the offerwall closes (0: no credit event).</summary>
    public int OfferwallCredits { get; set; }

    /// <summary>True when <paramref name="key"/> is exactly 8 hexadecimal characters.</summary>
    public static bool IsValidAppKey(string? key)
    {
        if (key == null || key.Length != 8) return false;
        foreach (char c in key)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
