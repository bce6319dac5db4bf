using MiniGameHub.Engine;

namespace MiniGameHub.Bench;

/// <summary>
/// The hub at rest over the dice board, as a player leaves it: the game boots as the executable does and nothing is
/// touched. With <c>--idle</c> both sides run paced, at the game's frame rate, and are compared by the CPU they take.
/// </summary>
public sealed class IdleHubScene : IBenchScene
{
    public const string Name = "hub";
    string IBenchScene.Name => Name;
    public string Description => "the hub at rest over the dice board, nothing touched";

    public bool Start(GameHost host, out string? error)
    {
        if (!BenchScenes.BootToHub(host, out error)) return false;
        // Past the hub's entry motions, so that what is measured is the hub at rest.
        for (int i = 0; i < 180; i++) host.Frame();
        return true;
    }
}
