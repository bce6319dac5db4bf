using MiniGameHub.Engine;

namespace MiniGameHub.Bench;

/// <summary>
/// A scene the frame benchmark measures: it builds (or boots the game and plays up to) a moment on the host, and the
/// benchmark then runs the host's frames as they come. To measure a new moment of the game (scratching a card, reels
/// spinning, the prize draw's dial), write a class like <see cref="GameScene"/> and add it to <see cref="BenchScenes.All"/>;
/// <c>--scene NAME</c> picks it.
/// </summary>
public interface IBenchScene
{
    /// <summary>The name given to <c>--scene</c>.</summary>
    string Name { get; }
    /// <summary>One line on what is on screen.</summary>
    string Description { get; }
    /// <summary>Gets the scene on screen; false with a reason when it cannot.</summary>
    bool Start(GameHost host, out string? error);
}

public static class BenchScenes
{
    /// <summary>Every scene, the default (the game's busiest moment) first.</summary>
    public static readonly IBenchScene[] All =
    {
        new GameScene(),
        new PrizeDrawScene(),
        new SlotsScene(),
        new ScratchScene(),
        new IdleHubScene(),
        new PlaceholderScene(),
    };

    public static IBenchScene? Find(string name) => All.FirstOrDefault(s => s.Name == name);

    /// <summary>Frames allowed to reach a moment (the loading screen and entries run on game time, whatever the frame rate).</summary>
    public const int FrameLimit = 100_000;

    /// <summary>Boots the game on the host as the executable does and plays until the hub is up over a game panel (and <paramref name="also"/> holds).</summary>
    public static bool BootToHub(GameHost host, out string? error, Func<bool>? also = null)
    {
        MiniGameHub.Platform.GameSettings.Load(host.DataDir, Array.Empty<KeyValuePair<string, string>>());
        MiniGameHub.Core.GameBoot.BuildScene(host);
        bool up = RunUntil(host, () => MiniGameHub.UI.MG_UIManager.Instance?.MenuPanel != null
            && MiniGameHub.UI.MG_UIManager.Instance.Current_GamePanel != null && (also == null || also()));
        error = up ? null : "the hub did not open";
        return up;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <see cref="FrameLimit"/>.</summary>
    public static bool RunUntil(GameHost host, Func<bool> condition)
    {
        for (int i = 0; i < FrameLimit; i++)
        {
            if (condition()) return true;
            host.Frame();
        }
        return condition();
    }
}

/// <summary>The synthetic stand-in of before the game existed (<see cref="BusyScene"/>).</summary>
internal sealed class PlaceholderScene : IBenchScene
{
    public string Name => "placeholder";
    public string Description => "synthetic: 300 atlas sprites, 60 outlined counters, a pop card, bars, a masked strip and a scratch layer";

    public bool Start(GameHost host, out string? error)
    {
        BusyScene.Build();
        error = null;
        return true;
    }
}
