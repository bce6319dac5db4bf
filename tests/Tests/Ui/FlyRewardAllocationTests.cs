using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Ui;

/// <summary>Flights started again and again over the hub and the dice board cost no garbage, frame after frame.</summary>
public class FlyRewardAllocationTests
{
    private static readonly Vector3 Start = new(540, 900, 0);

    [Fact]
    public void A_flight_of_eight_and_starting_the_next_one_allocate_nothing_once_warm()
    {
        using var game = MenuTestGame.StartAtHub();
        var fly = MenuTestGame.Fly;
        Func<bool> landed = () => !fly.IsFlying;
        // The first flights fill the icon pool and the sprite lookups.
        for (int i = 0; i < 2; i++)
        {
            MG_UIManager.Instance.FlyEffectTo_MenuTarget(Start, MG_MenuFlyTarget.OneGold, 8);
            game.FramesUntil(landed, 600);
        }
        game.Frames(1);

        // Long enough for the dice board's once-a-second clock to tick too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        MG_UIManager.Instance.FlyEffectTo_MenuTarget(Start, MG_MenuFlyTarget.OneGold, 8);
        int frames = game.FramesUntil(landed, 600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(frames > 60, "the flight lasted " + frames + " frames");
        Assert.Equal(8, fly.ArrivedCount);
        Assert.Equal(0, allocated);
    }
}
