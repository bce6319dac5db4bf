using MiniGameHub.Engine;
using MiniGameHub.Platform;

namespace MiniGameHub.Advertising;

/// <summary>
/// What the facade's two event handlers share: on their first frame they look up the facade on their own object and
/// the installed SDK, and subscribe their handlers; when destroyed they take them off again. Events of shows that
/// another gateway started are not the facade's; <see cref="Ours"/> tells them apart.
/// </summary>
public abstract class AdEventHandlers : Component
{
    /// <summary>The facade on the same object, looked up on the first frame.</summary>
    public Ads adM = null!;
    private IAdSdk? sdk;

    /// <summary>The SDK the handlers are subscribed to (null before the first frame and after destruction).</summary>
    protected IAdSdk? Sdk => sdk;

    protected override void OnStart()
    {
        adM = GetComponent<Ads>()!;
        sdk = AdPlatform.Sdk;
        if (sdk == null || adM == null) return;
        Subscribe(sdk);
    }

    protected override void OnDestroyed()
    {
        if (sdk == null) return;
        Unsubscribe(sdk);
        sdk = null;
    }

    /// <summary>Subscribes every handler, in the order the SDK's events are listed.</summary>
    protected abstract void Subscribe(IAdSdk sdk);

    /// <summary>Takes off every handler <see cref="Subscribe"/> put on.</summary>
    protected abstract void Unsubscribe(IAdSdk sdk);

    /// <summary>True for a show the facade started.</summary>
    protected static bool Ours(AdPlacement placement) => placement.IsFrom(Ads.Gateway);
}
