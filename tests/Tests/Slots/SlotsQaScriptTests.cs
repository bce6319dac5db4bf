/*
 * Runs slot machine QA scripts and checks the exit code: 0 when a script passes, 1 when a check in
 * it fails, 2 when a line is malformed.
 */
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Slots;

/// <summary>The shipped slot machine QA script plays to the end on a new player's game at 30, 60 and 144 frames a second.</summary>
public sealed class SlotsQaScriptTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_slots_script_passes_at_any_frame_rate(int fps)
    {
        // A fixed seed gives each frame rate the same draws.
        using var game = TestHost.StartGame(seed: 3, frameTime: 1f / fps);
        int code = game.Script(QaFiles.Read("slots.qa"), out var output);
        Assert.True(code == 0, output);
    }

    [Theory]
    [InlineData("slots reels Gold Gold")]
    [InlineData("slots reels Gold Gold Seven")]
    [InlineData("slots spin")]
    public void A_malformed_slots_line_is_refused_before_anything_plays(string line)
    {
        using var game = TestHost.StartGame();
        // Covers too few reels, an unknown symbol and an unknown command.
        Assert.Equal(2, game.Script(line, out _));
    }

    [Fact]
    public void The_reels_command_names_the_offsets_it_saw()
    {
        using var game = SlotsGame.Start();
        Assert.Equal(0, game.Host.Script("slots reels SSS SSS SSS", out _));
        // An untouched machine stands on three SSS, so Gold in the middle fails, and the message
        // lists both sets of offsets.
        Assert.Equal(1, game.Host.Script("slots reels SSS Gold SSS", out var output));
        Assert.Contains("the reels stand at offsets 0.94 0.94 0.94, not at 0.94 0.69 0.94", output);
    }
}
