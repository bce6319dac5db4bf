using MiniGameHub.Engine;

namespace MiniGameHub.Platform;

/// <summary>The handle of a review flow that the service granted; launching it shows (or skips) the dialog.</summary>
public sealed class ReviewFlowInfo
{
    internal ReviewFlowInfo() { }
}

/// <summary>How a review-flow request completed: an error code (0 for none) or the granted flow.</summary>
public readonly record struct ReviewFlowResult(int ErrorCode, ReviewFlowInfo? Info)
{
    public bool IsSuccessful => ErrorCode == 0 && Info != null;
}

/// <summary>
/// The in-app review service as the game sees it: request a review flow, then launch it. Both complete later, on the
/// main thread. The service alone decides whether a dialog is actually shown; the launch's outcome tells nothing.
/// </summary>
public interface IReviewService
{
    void RequestReviewFlow(Action<ReviewFlowResult> completed);
    void LaunchReviewFlow(ReviewFlowInfo info, Action completed);
}

/// <summary>The review service of this run: the desktop one unless a test installs its own.</summary>
public static class ReviewPlatform
{
    private static IReviewService? service;

    public static IReviewService Service
    {
        get => service ??= new DesktopReviewService();
        set => service = value;
    }

    /// <summary>Drops an installed service, so the next run starts with the desktop one.</summary>
    public static void Reset() => service = null;
}

/// <summary>
/// The desktop's review service: the first launch ever (per data folder) shows the small review card
/// "MG_Prefabs/MG_ReviewDialog" and completes when the player closes it; every later launch completes at once without
/// it, as store review services limit how often they ask.
/// </summary>
public sealed class DesktopReviewService : IReviewService
{
    public const string DialogPath = "MG_Prefabs/MG_ReviewDialog";
    /// <summary>Set once the card has been shown, so it is never shown again.</summary>
    public const string ShownKey = "ReviewDialogShown";

    public void RequestReviewFlow(Action<ReviewFlowResult> completed)
    {
        if (completed == null) return;
        var info = new ReviewFlowInfo();
        MainThread.Post(() => completed(new ReviewFlowResult(0, info)));
    }

    public void LaunchReviewFlow(ReviewFlowInfo info, Action completed)
    {
        if (info == null || Prefs.GetInt(ShownKey, 0) != 0)
        {
            Post(completed);
            return;
        }
        Prefs.SetInt(ShownKey, 1);
        Prefs.Save();
        var card = Assets.Instantiate(DialogPath, null);
        var closer = card?.GetComponent<IReviewCard>();
        if (closer == null)
        {
            Log.Warning("Review Error : the review card could not be shown.");
            Post(completed);
            return;
        }
        closer.Closed += () => Post(completed);
    }

    private static void Post(Action? completed)
    {
        if (completed != null) MainThread.Post(completed);
    }
}

/// <summary>The review card the desktop service shows: it reports once when the player is done with it.</summary>
public interface IReviewCard
{
    event Action? Closed;
}
