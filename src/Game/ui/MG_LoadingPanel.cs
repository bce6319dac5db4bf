using System.Collections;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Platform;

namespace MiniGameHub.UI;

/// <summary>
/// The first screen of a run: the loading bar fills in 101 frames (faster once five real seconds have passed), the
/// disclaimer shows, the advertising identifier is asked for; then the fly-reward effect is initialised, the menu hub
/// opens over the dice board and this screen removes itself.
/// </summary>
public sealed class MG_LoadingPanel : Component
{
    public const string TemplatePath = "MG_Prefabs/MG_LoadingPanel";
    public const string Disclaimer = "Google is not a sponsor nor is involved in any way  with these contests or sweepstakes.";
    public const string LoadingRoutineName = "Loading";

    /// <summary>"Loading...0%" to "Loading...100%", made once so that the bar does not allocate while it fills.</summary>
    private static readonly string[] LoadingTexts = MakeLoadingTexts();

    public Text text_loading = null!;
    public Slider slider_loading = null!;
    public Text text_Des = null!;
    public string? ifa;

    public int progress;
    public int speed;
    public float maxWaitTime;

    /// <summary>Where the identifier is asked for; the platform's shared source unless a test sets another before the first frame.</summary>
    public IAdvertisingIdSource? AdvertisingId { get; set; }

    private static string[] MakeLoadingTexts()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = "Loading..." + i + "%";
        return texts;
    }

    /// <summary>The label for a progress in thousandths of the bar.</summary>
    public static string LoadingText(int progressThousandths) => LoadingTexts[Math.Clamp(progressThousandths, 0, 1000) / 10];

    protected override void OnStart()
    {
        if (slider_loading != null) slider_loading.Value = 0f;
        var source = AdvertisingId ?? DesktopAdvertisingId.Shared;
        try { source.RequestAdvertisingId(SetAdId); }
        catch (Exception e) { Log.Error("MG_LoadingPanel Error : advertising id request failed: " + e.Message); }
        if (text_Des != null) text_Des.Value = Disclaimer;
        if (text_loading != null) text_loading.Value = LoadingTexts[0];
        StartRoutine(LoadingRoutineName, Loading());
    }

    /// <summary>The platform's answer to the advertising-identifier request.</summary>
    public void SetAdId(string advertisingId, bool trackingEnabled, string errorMsg)
    {
        Log.Info("结果：" + (trackingEnabled ? "True" : "False") + "error:" + errorMsg);
        ifa = advertisingId;
    }

    private IEnumerator Loading()
    {
        progress = 0;
        speed = 1;
        maxWaitTime = 5f;
        yield return null;

        while (slider_loading == null || slider_loading.Value < 1f)
        {
            progress = Math.Clamp(progress + speed, 0, 1000);
            float value = progress * 0.001f;
            if (slider_loading != null) slider_loading.Value = value;
            if (text_loading != null) text_loading.Value = LoadingText(progress);
            speed = 10;
            // Real seconds whatever the game's time scale (a paused game, scale 0, still counts them).
            maxWaitTime -= Time.TimeScale > 0f ? Time.DeltaTime / Time.TimeScale : Time.UnscaledDeltaTime;
            if (maxWaitTime <= 0f) speed = 50;
            if (slider_loading == null && progress >= 1000) break;
            yield return null;
        }

        var manager = MG_Manager.Instance;
        if (manager != null)
        {
            if (manager.MG_Fly != null) manager.MG_Fly.Init();
            else Log.Error("MG_LoadingPanel Error : MG_Manager has no fly-reward effect.");
            manager.ShowMenuPanel();
        }
        else Log.Error("MG_LoadingPanel Error : MG_Manager is missing; the menu cannot open.");
        SceneObject.Destroy(Owner);
    }
}
