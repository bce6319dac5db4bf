using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Games.Dice;

namespace MiniGameHub.Tests.Dice;

/// <summary>
/// The step draw: which bricks a roll can land on from where the token stands, and how likely each is. Every
/// answer of the draw is walked, so the chances are exact. Weights (see <see cref="DiceGame.TestBricks"/>): Cash 40
/// (cap 500 cash), Gold 10, Slots 30, Scratch 5, Amazon 7 (cap 3 tokens), Empty 20. Type digits: Cash 0, Gold 1,
/// Slots 2, Scratch 3, Amazon 4, Empty 5.
/// </summary>
public sealed class DiceStepDrawTests
{
    [Theory]
    // From brick 19 the five bricks ahead are in reach, the start is not (and brick 25 is passed over).
    [InlineData(19, "102341", 0, 0, "1:10/92 2:40/92 3:30/92 4:5/92 5:7/92")]
    // From brick 20 the start is a candidate (a 6) sharing the Empty weight with brick 22; brick 25 is never landed on.
    [InlineData(20, "15021", 0, 0, "1:10/100 2:10/100 3:40/100 4:30/100 6:10/100")]
    // From brick 23: brick 24 and the start (3 steps); with cash at the cap the start is all that is left.
    [InlineData(23, "01", 0, 0, "1:40/60 3:20/60")]
    [InlineData(23, "01", 500, 0, "3:1/1")]
    // From brick 24 the start is the only candidate: always a 2.
    [InlineData(24, "1", 0, 0, "2:1/1")]
    // Amazon bricks drop out once the tokens reach their cap, and come back below it.
    [InlineData(19, "44154", 0, 3, "3:10/30 4:20/30")]
    [InlineData(19, "44154", 0, 2, "1:7/111 2:7/111 3:30/111 4:60/111 5:7/111")]
    // Two Gold, one Slots and two capped Cash ahead: Gold wins one roll in four, each Gold brick one in eight.
    [InlineData(0, "10210", 500, 0, "1:5/40 3:30/40 4:5/40")]
    public void Reach_and_weights_from_where_the_token_stands(int tokenAt, string ahead, int cash, int amazon, string expected)
    {
        using var game = DiceGame.Start();
        game.UseTestBricks();
        var bricks = Enumerable.Repeat((int)MG_Dice_BrickType.Empty, 26).ToArray();
        for (int i = 0; i < ahead.Length; i++) bricks[tokenAt + 1 + i] = ahead[i] - '0';
        game.SetBoard(bricks, tokenAt);
        MG_SaveManager.Cash = cash;
        MG_SaveManager.DiceToken = amazon;

        var chances = StepDraw.Distribution(game.Board);

        var want = expected.Split(' ').Select(p =>
        {
            var parts = p.Split(':', '/');
            return (Step: int.Parse(parts[0]), Chance: double.Parse(parts[1]) / double.Parse(parts[2]));
        }).ToList();
        Assert.Equal(want.Select(w => w.Step).OrderBy(s => s), chances.Keys.OrderBy(s => s));
        foreach (var (step, chance) in want) Assert.Equal(chance, chances[step], 9);
    }

    [Fact]
    public void The_drawn_type_is_the_one_recorded_for_the_landing()
    {
        using var game = DiceGame.Start();
        game.UseTestBricks();
        game.SetBoard("10234");
        // Ranges in scan order: Gold [0,10), Cash [10,50), Slots [50,80), Scratch [80,85), Amazon [85,92).
        foreach (var (r, step, type) in new[] { (9, 1, MG_Dice_BrickType.Gold), (10, 2, MG_Dice_BrickType.Cash),
                     (79, 3, MG_Dice_BrickType.Slots), (84, 4, MG_Dice_BrickType.Scratch), (91, 5, MG_Dice_BrickType.Amazon) })
        {
            var previous = Rng.Source;
            Rng.Source = new ScriptedRandom(new double[] { r, 0 });
            try { Assert.Equal(step, game.Board.RandomStep()); }
            finally { Rng.Source = previous; }
            Assert.Equal(type, game.Board._moveOverReward);
        }
    }

    [Fact]
    public void Nothing_in_reach_logs_a_zero_step_and_the_board_can_roll_again()
    {
        using var game = DiceGame.Start();
        game.UseTestBricks();
        game.SetBoard("00000");
        MG_SaveManager.Cash = 500;

        game.Roll(0);

        Assert.Contains("Random MG_DiceStep Error : step is zero.", game.Errors());
        Assert.Equal(0, game.Board.nextStep);
        Assert.Equal(MG_Dice_BrickType.Empty, game.Board._moveOverReward);
        Assert.Equal(0, MG_SaveManager.DiceCurrentStep);
        Assert.Equal(29, MG_SaveManager.DiceLife);
        Assert.True(game.Manager.canChangeGame);

        // Once cash drops below the cap the same board moves again.
        MG_SaveManager.Cash = 499;
        game.Roll(0, 2);
        Assert.Equal(3, MG_SaveManager.DiceCurrentStep);
        Assert.Equal(28, MG_SaveManager.DiceLife);
    }
}
