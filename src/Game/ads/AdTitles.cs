namespace MiniGameHub.Advertising;

/// <summary>
/// The simulated ad screen's title: a sentence that tells the player what the video or ad is for, looked up from
/// the description the game passed with the show (the descriptions themselves stay as they are: they are logged and
/// reported). A description is matched by its start, since some carry a reward type or a game name after it.
/// </summary>
public static class AdTitles
{
    /// <summary>Description starts and their titles; the first that matches wins, so longer starts come first.</summary>
    private static readonly (string Start, string Title)[] Table =
    [
        ("signin ad", "Watch to collect your sign-in bonus"),
        ("get reward", "Watch to double your reward"),
        ("getScratch", "Watch to save your cash to the wallet"),
        ("getSlots", "Watch to save your cash to the wallet"),
        ("wheel unlock", "Watch to unlock the wheel now"),
        ("slots unlock", "Watch to unlock the slot machine now"),
        ("slots adSpin", "Watch for a free slot spin"),
        ("buy dice energy", "Watch to refill your dice rolls"),
        ("open extra reward", "Watch to open your extra reward"),
        ("extra reward giveup", "A short ad, then back to the game"),
        ("dice reward ad", "Watch to spin for your dice reward"),
        ("dice slots extra spin", "Watch for an extra spin"),
        ("scratch get ticket", "Watch to get more scratch tickets"),
        ("scratch unlock", "Watch to unlock the scratch card now"),
        ("scratch per 2 time iv", "A short ad, then your next card"),
        ("start phone", "Watch for a lucky draw spin"),
        ("Bonus reward", "Watch to collect your bonus"),
    ];

    public const string RewardedFallback = "Watch to the end to earn your reward";
    public const string InterstitialFallback = "A short ad, then back to the game";
    public const string OfferwallTitle = "Complete offers to earn credits";

    /// <summary>The title for a show of <paramref name="kind"/> with the game's <paramref name="description"/>.</summary>
    public static string For(SimulatedAdSdk.AdKind kind, string? description)
    {
        if (kind == SimulatedAdSdk.AdKind.Offerwall) return OfferwallTitle;
        var d = description?.Trim() ?? "";
        foreach (var (start, title) in Table)
            if (d.StartsWith(start, StringComparison.Ordinal)) return title;
        return kind == SimulatedAdSdk.AdKind.Interstitial ? InterstitialFallback : RewardedFallback;
    }
}
