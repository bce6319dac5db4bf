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
        new PlaceholderScene(),
    };

    public static IBenchScene? Find(string name) => All.FirstOrDefault(s => s.Name == name);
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
