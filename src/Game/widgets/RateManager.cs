using System.Collections;
using MiniGameHub.Engine;
using MiniGameHub.Platform;

namespace MiniGameHub.Widgets;

/// <summary>
/// The review prompt: counts the game's starts under "startTime" (up to 3) and, on the second start, asks the
/// in-app review service for its review flow. The service decides whether a dialog is shown.
/// </summary>
public sealed class RateManager : Component
{
    public const string StartTimeKey = "startTime";
    public const int CountsUpTo = 3;
    public const int ReviewOnStart = 2;

    /// <summary>Shown while the review is being requested.</summary>
    public SceneObject tip = null!;
    private IReviewService? _reviewManager;
    private ReviewFlowInfo? _playReviewInfo;

    public int startTime
    {
        get => Prefs.GetInt(StartTimeKey, 0);
        set
        {
            Prefs.SetInt(StartTimeKey, value);
            Prefs.Save();
        }
    }

    protected override void OnStart()
    {
        _reviewManager = ReviewPlatform.Service;
        if (startTime <= CountsUpTo - 1) startTime += 1;
        if (startTime == ReviewOnStart) StartRoutine(nameof(LocalRate), LocalRate());
    }

    public IEnumerator LocalRate()
    {
        var service = _reviewManager;
        if (service == null) yield break;
        if (tip != null) tip.SetActive(true);
        ReviewFlowResult? request = null;
        service.RequestReviewFlow(r => request = r);
        yield return new WaitUntil(() => request != null);
        if (!request!.Value.IsSuccessful)
        {
            // Nothing more will come of this start's request: the tip goes rather than staying on screen.
            if (tip != null) tip.SetActive(false);
            Log.Warning("Review Error : the review flow could not be requested (code " + request.Value.ErrorCode + ").");
            yield break;
        }
        _playReviewInfo = request.Value.Info;
        if (tip != null) tip.SetActive(false);
        bool launched = false;
        service.LaunchReviewFlow(_playReviewInfo!, () => launched = true);
        yield return new WaitUntil(() => launched);
        _playReviewInfo = null;
    }
}
