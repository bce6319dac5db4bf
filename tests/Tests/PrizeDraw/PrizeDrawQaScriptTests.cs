using MiniGameHub.Core;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.PrizeDraw;

/// <summary>The shipped prize-draw QA script plays to the end on a new player's game, and start-up finds the canvas.</summary>
public sealed class PrizeDrawQaScriptTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void The_script_passes_and_start_up_logs_no_missing_canvas(int seed)
    {
        using var game = TestHost.StartGame(seed: seed);
        int code = game.Script(QaFiles.Read("prize-draw.qa"), out var output);
        Assert.True(code == 0, output);
        Assert.DoesNotContain(game.LogLines(), l => l.Contains(MG_Manager.PhonePanelPath + " not found", StringComparison.Ordinal));
        Assert.NotNull(MG_Manager.Instance.PhonePanel);
    }
}
