using System.Runtime.CompilerServices;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Platform;
using MiniGameHub.Popups;
using MiniGameHub.UI;

namespace MiniGameHub.Advertising;


/// <summary>
/// Puts the advertising layer into a fresh scene: the simulated SDK with its overlay, the facade object carrying
/// <see cref="Ads"/>, its two event handlers and <see cref="PreShowInter"/>, the loading notice and the countdown
/// panel. Also offers the QA commands "ads rewarded|interstitial on|off", "ads finish" and "ads skip".
/// </summary>
public static class AdsBoot
{
    /// <summary>Above every panel and pop-up, below the ad overlay itself.</summary>
    public const int NoticeSortingOrder = 9000;

    /// <summary>Registers the QA commands as soon as the game's code is loaded, before any script is parsed.</summary>
    [ModuleInitializer]
    internal static void RegisterOnLoad() => RegisterQaCommands();

    public static void RegisterQaCommands() => GameBoot.AddQaExtension(new QaExtension("ads", ValidateQa, ExecuteQa));

    /// <summary>Builds the advertising layer with the shipped (or overridden) settings.</summary>
    public static Ads Install() => Install(GameSettings.Get<AdSettings>("Ads"));

    public static Ads Install(AdSettings settings)
    {
        RegisterQaCommands();
        AdPlatform.Sdk = SimulatedAdSdk.Create(settings);

        var notice = BuildNotice();
        var pre = BuildPreShowPanel(out var countText, out var countImage);

        var obj = SceneObject.CreateDetached("MG_Ads");
        var ads = obj.AddComponent<Ads>();
        ads.AppKey = settings.APP_KEY ?? "";
        ads.notice = notice;
        obj.AddComponent<ShowRewardedAds>();
        obj.AddComponent<ShowIntersitalAds>();
        var preShow = obj.AddComponent<PreShowInter>();
        preShow.preShowPanel = pre;
        preShow.countDown_text = countText;
        preShow.countDown_img = countImage;
        obj.SetParent(null); // comes to life with every field in place

        InstallManager(settings);
        return ads;
    }

    /// <summary>The widgets' ad manager on a root of its own, with its loading image (hidden).</summary>
    public static ADMgr InstallManager(AdSettings settings)
    {
        var obj = SceneObject.CreateDetached(ManagerName);
        obj.AddComponent<Canvas>().SortingOrder = NoticeSortingOrder;
        var mgr = obj.AddComponent<ADMgr>();
        mgr.AppKey = settings.ADMgrAppKey ?? "";
        mgr.loadImg = BuildLoadImage(obj);
        obj.SetParent(null);
        return mgr;
    }

    public const string ManagerName = "ADMgr";

    // ---- QA commands -------------------------------------------------------------------------------

    private static string? ValidateQa(string[] w)
    {
        if (w.Length == 3 && (w[1] == "rewarded" || w[1] == "interstitial" || w[1] == "offerwall") && (w[2] == "on" || w[2] == "off")) return null;
        if (w.Length == 2 && (w[1] == "finish" || w[1] == "skip")) return null;
        return "ads needs rewarded on|off, interstitial on|off, offerwall on|off, finish or skip";
    }

    private static string? ExecuteQa(string[] w)
    {
        if (AdPlatform.Sdk is not SimulatedAdSdk sdk) return "the simulated ad SDK is not running";
        switch (w[1])
        {
            case "rewarded": sdk.SetRewardedFill(w[2] == "on"); return null;
            case "interstitial": sdk.SetInterstitialFill(w[2] == "on"); return null;
            case "offerwall": sdk.SetOfferwallFill(w[2] == "on"); return null;
            case "finish": return sdk.Finish() ? null : "expected an ad on screen to finish; saw none";
            case "skip": return sdk.Skip() ? null : "expected an ad on screen to skip; saw none";
        }
        return "unknown ads command " + w[1];
    }

    // ---- runtime UI ------------------------------------------------------------------------------------

    /// <summary>The loading notice: a dimmed screen with a plate whose text element is "noticeText". Hidden.</summary>
    private static SceneObject BuildNotice()
    {
        var root = new SceneObject("notice");
        root.AddComponent<Canvas>().SortingOrder = NoticeSortingOrder;
        root.AddComponent<CanvasGroup>();
        Ui.Dim(root, "img_NoticeMask", Color.FromBytes(0x08, 0x00, 0x14, 110));
        var plate = Ui.Image(root, "img_NoticePlate", Ui.Common("plate_dark"), Color.FromBytes(0x14, 0x06, 0x2D, 235));
        plate.Place(0.5f, 0.5f, 900, 220);
        Ui.Text(plate.Owner, "noticeText", "Loading.", 52, Color.White).Stretch(40, 20, 40, 20);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The manager's loading image: an opaque chip with a turning ring in the middle of the screen over a light dim,
    /// as the facade's loading notice stands, so no button shows through it and none is pressed while the video loads.
    /// Hidden.
    /// </summary>
    private static SceneObject BuildLoadImage(SceneObject parent)
    {
        var root = Ui.Node(parent, "loadImg");
        root.Rect.Stretch();
        Ui.Dim(root, "img_LoadMask", Color.FromBytes(0x08, 0x00, 0x14, 110));
        var chip = Ui.Image(root, "img_LoadPlate", Ui.Common("plate_cover"));
        chip.Type = ImageType.Sliced;
        chip.Place(0.5f, 0.5f, 620, 150);
        var ring = Ui.Image(chip.Owner, "img_LoadRing", Ui.Common("circle"), Palette.Gold);
        ring.Place(0f, 0.5f, 84, 84, 90, 0);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.75f;
        ring.Owner.AddComponent<PopSpin>().DegreesPerSecond = -300f;
        var hole = Ui.Image(ring.Owner, "img_LoadHole", Ui.Common("circle"), Color.FromBytes(0x1F, 0x0A, 0x3D, 255));
        hole.Place(0.5f, 0.5f, 56, 56);
        Ui.Text(chip.Owner, "text_Loading", "Loading video...", 48, Color.White).Place(0f, 0.5f, 420, 100, 360, 0);
        root.SetActive(false);
        return root;
    }

    /// <summary>The countdown panel before an interstitial: a card with a draining ring and the seconds left. Hidden.</summary>
    private static SceneObject BuildPreShowPanel(out Text countDown_text, out Image countDown_img)
    {
        var root = new SceneObject("preShowPanel");
        root.AddComponent<Canvas>().SortingOrder = NoticeSortingOrder;
        root.AddComponent<CanvasGroup>();
        Ui.Dim(root, "img_PreShowMask");
        var card = Ui.Image(root, "img_PreShowCard", Ui.Common("card"));
        card.Place(0.5f, 0.5f, 760, 700);
        Ui.Text(card.Owner, "text_PreShowTitle", "Ad starting in", 60, Palette.CardText, outline: false).Place(0.5f, 1f, 680, 100, 0, -110);
        var track = Ui.Image(card.Owner, "img_CountDownTrack", Ui.Common("circle"), Color.FromBytes(0x14, 0x06, 0x2D, 60));
        track.Place(0.5f, 0.5f, 300, 300, 0, -20);
        countDown_img = Ui.Image(card.Owner, "countDown_img", Ui.Common("circle"), Palette.Gold);
        countDown_img.Place(0.5f, 0.5f, 300, 300, 0, -20);
        countDown_img.Type = ImageType.Filled;
        countDown_img.FillMethod = FillMethod.Radial360;
        countDown_img.FillOrigin = 2;
        countDown_img.FillAmount = 1f;
        var inner = Ui.Image(card.Owner, "img_CountDownInner", Ui.Common("circle"), Color.Hex("#FFF3DC"));
        inner.Place(0.5f, 0.5f, 230, 230, 0, -20);
        countDown_text = Ui.Text(card.Owner, "countDown_text", "3", 130, Palette.GoldDeep, outline: false).Place(0.5f, 0.5f, 220, 180, 0, -20);
        Ui.Text(card.Owner, "text_PreShowHint", "Thanks for playing with ads!", 40, Palette.CardText, outline: false, weight: FontWeight.SemiBold)
            .Place(0.5f, 0f, 680, 80, 0, 90);
        root.SetActive(false);
        return root;
    }
}

/// <summary>The facade's hold on the music: paused while an ad is open.</summary>
internal static class AdsMusic
{
    public static void PauseBgm(bool pause) => MG_AudioManager.Instance?.PauseBgm(pause);
}
