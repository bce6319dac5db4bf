using MiniGameHub.Engine;
using MiniGameHub.Platform;
using MiniGameHub.Widgets;

namespace MiniGameHub.Net;

/// <summary>
/// Puts the event client and the widget canvas (the notice banner) into the scene. The event client reads the "Net"
/// settings, asks <see cref="DesktopAdvertisingId.Shared"/> for the identifier and posts through one HTTP client that
/// is shut down when the game quits.
/// </summary>
public static class NetBoot
{
    public const string EventClientName = "Net_CGame";

    /// <summary>
    /// Makes the HTTP poster of the games installed from now on (a test host's in-memory one); null, the default,
    /// posts for real.
    /// </summary>
    public static Func<NetSettings, IHttpPoster>? PosterFactory { get; set; }

    /// <summary>
    /// Makes the advertising-identifier source of the games installed from now on, given the data folder (a test host's
    /// one that answers at once); null, the default, keeps the identifier in the data folder.
    /// </summary>
    public static Func<string?, IAdvertisingIdSource>? AdvertisingIdFactory { get; set; }

    public static void Install(GameHost host)
    {
        if (AdvertisingIdFactory != null) DesktopAdvertisingId.Shared = AdvertisingIdFactory(host.DataDir);
        else if (host.DataDir != null) DesktopAdvertisingId.Shared = new DesktopAdvertisingId(host.DataDir);
        var settings = GameSettings.Get<NetSettings>(NetSettings.Section);
        InstallEventClient(settings, DesktopAdvertisingId.Shared, PosterFactory?.Invoke(settings));
        InstallNoticeBanner();
    }

    /// <summary>The event client on a scene root of its own, with a fresh HTTP client.</summary>
    public static Net_CGame InstallEventClient(NetSettings settings, IAdvertisingIdSource advertisingId, IHttpPoster? http = null)
    {
        var s = settings.Normalised();
        if (http == null)
        {
            var poster = new HttpFormPoster(TimeSpan.FromSeconds(s.TimeoutSeconds));
            Runtime.Current.Quitting += poster.Dispose;
            http = poster;
        }
        var o = SceneObject.CreateDetached(EventClientName);
        var net = o.AddComponent<Net_CGame>();
        net.ApplySettings(s);
        net.Http = http;
        net.AdvertisingId = advertisingId;
        o.SetParent(null);
        return net;
    }

    /// <summary>The widget canvas with the notice banner, as a scene root drawn over the game.</summary>
    public static SceneObject? InstallNoticeBanner() => Assets.Instantiate(NotifiTemplate.Path, null);
}
