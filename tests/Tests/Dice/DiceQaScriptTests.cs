/*
 * Runs the dice QA script through the game's script runner and checks its exit code, then feeds it
 * malformed lines that must be refused.
 */
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Dice;

/// <summary>The shipped dice QA script plays to the end on a new player's game.</summary>
public sealed class DiceQaScriptTests
{
    [Fact]
    public void The_dice_roll_script_passes()
    {
        using var game = TestHost.StartGame(seed: 5);
        int code = game.Script(QaFiles.Read("dice-roll.qa"), out var output);
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// Type digits stop at 5 and bricks at 25, so 6 and 26 are just out of range.
    /// </summary>
    [Theory]
    [InlineData("dice board 6")]
    [InlineData("dice board 111 26")]
    [InlineData("dice lay 111")]
    [InlineData("dice board 111111111111111111111111111")]
    public void A_malformed_dice_line_is_refused_before_anything_plays(string line)
    {
        using var game = TestHost.StartGame();
        Assert.Equal(2, game.Script(line, out _));
    }
}
