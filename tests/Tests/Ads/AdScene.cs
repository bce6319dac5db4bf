using MiniGameHub.Advertising;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Platform;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Advertising;

/// <summary>
/// A headless host with only the advertising layer on it (the simulated SDK, the facade, its handlers and the
/// countdown panel), stepped frame by frame at 1/60 s.
/// </summary>
public sealed class AdScene : IDisposable
{
    public const string Key = "0a1b2c3d";
    public const string ManagerKey = "4e5f6a7b";

    public AdScene(AdSettings? settings = null)
    {
        Host = new TestHost(qaExtensions: GameBoot.QaExtensions);
        Settings = settings ?? Fast();
        Facade = AdsBoot.Install(Settings);
        Sdk = (SimulatedAdSdk)AdPlatform.Sdk!;
    }

    /// <summary>Settings with everything available at once and short ads.</summary>
    public static AdSettings Fast() => new()
    {
        APP_KEY = Key, ADMgrAppKey = ManagerKey, RewardedAvailable = true, InterstitialAvailable = true, RewardedLoadSeconds = 0,
        InterstitialLoadSeconds = 0, RewardedVideoSeconds = 2, InterstitialSeconds = 1,
    };

    public TestHost Host { get; }
    public AdSettings Settings { get; }
    public MiniGameHub.Advertising.Ads Facade { get; }
    public SimulatedAdSdk Sdk { get; }

    public void Frames(int n = 1) => Host.Frames(n);
    public void Seconds(double s) => Host.Seconds(s);

    /// <summary>Start-up: the facade initialises the SDK on its first frame; loads of 0 s complete the frame after.</summary>
    public AdScene Started()
    {
        Frames(3);
        return this;
    }

    /// <summary>A started scene whose SDK has no rewarded video to show (the loading wait's case).</summary>
    public static AdScene StartedWithoutVideo()
    {
        var settings = Fast();
        settings.RewardedAvailable = false;
        return new AdScene(settings).Started();
    }

    public string? NoticeText => Host.Find("noticeText")?.GetComponent<Text>()?.Value;
    public bool NoticeShown => Host.IsShown("notice");

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts calls of a completion action.</summary>
public sealed class Counter
{
    public int Count { get; private set; }
    public void Run() => Count++;
}
