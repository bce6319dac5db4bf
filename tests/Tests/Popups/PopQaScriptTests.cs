using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Popups;

/// <summary>The shipped QA scripts of the reward pops play to the end on a new player's game.</summary>
public sealed class PopQaScriptTests
{
    [Theory]
    [InlineData("double-reward.qa", 1)]
    [InlineData("double-reward.qa", 9)]
    [InlineData("extra-gift.qa", 1)]
    [InlineData("extra-gift.qa", 9)]
    [InlineData("sign-in.qa", 1)]
    [InlineData("settings-shop.qa", 1)]
    public void The_script_passes(string name, int seed)
    {
        using var game = TestHost.StartGame(seed: seed);
        int code = game.Script(QaFiles.Read(name), out var output);
        Assert.True(code == 0, output);
    }
}
