using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Tests.Scratch;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.Tests.Wheel;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Popups;

/// <summary>
/// The scratch card spends its ticket as it asks for the card's pop, the wheel when the spin starts; the pop pays only
/// when the player takes it. A game that ends in between (quit or killed) must offer the reward again at the next
/// start, in the same pop, and pay it exactly once.
/// </summary>
public sealed class OwedPopRewardTests
{
    public enum Left { ScratchCardPopOpen, WheelMidSpin, WheelPopOpen, DiceBrickPopOpen }
    public enum Ending { Quit, Kill }

    [Theory]
    [InlineData(Left.ScratchCardPopOpen, Ending.Quit)]
    [InlineData(Left.ScratchCardPopOpen, Ending.Kill)]
    [InlineData(Left.WheelMidSpin, Ending.Quit)]
    [InlineData(Left.WheelMidSpin, Ending.Kill)]
    [InlineData(Left.WheelPopOpen, Ending.Quit)]
    [InlineData(Left.DiceBrickPopOpen, Ending.Quit)]
    [InlineData(Left.DiceBrickPopOpen, Ending.Kill)]
    public void A_reward_left_in_its_pop_or_mid_spin_is_offered_at_the_next_start_and_paid_once(Left left, Ending ending)
    {
        using var first = new TempDir("mgh-owed-");
        using var device = new TempDir("mgh-owed-");
        int before, amount;
        // What the pop's "Claim Reward!" pays into: gold, or for the dice board's scratch brick, scratch tickets.
        Func<int> holding = () => MG_SaveManager.Gold;
        if (left == Left.DiceBrickPopOpen)
        {
            using var game = Dice.DiceGame.Start(dataDir: first.Path);
            holding = () => MG_SaveManager.ScratchTickets;
            before = holding();
            amount = 1;
            int lives = MG_SaveManager.DiceLife;
            game.SetBoard(new string((char)('0' + (int)MG_Dice_BrickType.Scratch), 5));
            game.Roll(0, 1);
            game.QueueIdle();
            Assert.Equal((int)MG_PopPanelType.DoublePanel, game.TopPopKey);
            Assert.Equal(lives - 1, MG_SaveManager.DiceLife);
            End(game.Host, ending, device);
        }
        else if (left == Left.ScratchCardPopOpen)
        {
            using var game = ScratchGame.Start(dataDir: first.Path);
            before = MG_SaveManager.Gold;
            amount = 10;
            int tickets = MG_SaveManager.ScratchTickets;
            game.Script("scratch reward gold 10");
            game.ScratchDiagonal();
            game.Cleared();
            game.QueueIdle();
            Assert.Equal((int)MG_PopPanelType.DoublePanel, game.TopPopKey);
            Assert.Equal(tickets - 1, MG_SaveManager.ScratchTickets);
            End(game.Host, ending, device);
        }
        else
        {
            using var game = WheelGame.Start(dataDir: first.Path);
            game.Open();
            before = MG_SaveManager.Gold;
            game.ForceRow(3);
            amount = game.Rows[3].rewardNum;
            int tickets = MG_SaveManager.WheelTickets;
            game.Tap("btn_Speedup");
            if (left == Left.WheelMidSpin) game.Host.Seconds(0.3);
            else
            {
                game.Host.FramesUntil(() => !game.Wheel.isRotating, GameFixture.FrameLimit);
                game.QueueIdle();
                Assert.Equal((int)MG_PopPanelType.DoublePanel, game.TopPopKey);
            }
            Assert.Equal(tickets - 1, MG_SaveManager.WheelTickets);
            End(game.Host, ending, device);
        }
        string folder = ending == Ending.Kill ? device.Path : first.Path;

        using (var again = GameFixture.StartAtHub(dataDir: folder))
        {
            again.FramesUntil(() => MG_UIManager.Instance.Panel_Stack.Count > 0 && MG_UIManager.Instance.Cor_PopPanelTask == null, GameFixture.FrameLimit);
            Assert.Contains(again.LogLines(LogLevel.Info), l => l.StartsWith("MG_OwedPopRewards : offering 1 reward", StringComparison.Ordinal));
            Assert.Equal(amount.ToString(), again.TextOf("MG_PopPanel_Double/text_ReawrdNum"));
            Assert.Equal("Claim Reward!", again.TextOf("MG_PopPanel_Double/btn_Close"));
            again.Seconds(1.1);
            again.Tap("MG_PopPanel_Double/btn_Close");
            again.FramesUntil(() => MG_UIManager.Instance.Panel_Stack.Count == 0, GameFixture.FrameLimit);
            Assert.Equal(before + amount, holding());
            Assert.False(Prefs.HasKey(MG_Manager.Key_OwedPopRewards));
        }

        using (var third = GameFixture.StartAtHub(dataDir: folder))
        {
            third.Seconds(1);
            Assert.Empty(MG_UIManager.Instance.Panel_Stack);
            Assert.Equal(before + amount, holding());
        }
    }

    [Fact]
    public void A_reward_paid_in_its_pop_is_owed_no_more()
    {
        using var game = WheelGame.Start();
        game.Open();
        game.ForceRow(3);
        game.Spin();
        game.QueueIdle();
        Assert.True(Prefs.HasKey(MG_Manager.Key_OwedPopRewards));
        game.Host.Seconds(1.1);
        game.Tap("MG_PopPanel_Double/btn_Close");
        // Settled in the frame the pop pays, before its exit has run.
        Assert.False(Prefs.HasKey(MG_Manager.Key_OwedPopRewards));
    }

    /// <summary>Quit: the host flushes the store as it closes. Kill: what the store last wrote, once it owes the reward.</summary>
    private static void End(TestHost host, Ending ending, TempDir device)
    {
        if (ending == Ending.Kill) host.CopyStoreWhenItHolds(MG_Manager.Key_OwedPopRewards, device.Prefs);
    }
}
