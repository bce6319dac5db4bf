/*
 * Checks the simulated ad's overlay in two ways: the title text as a pure function of the
 * placement description, and the overlay as a running game shows it.
 */
using MiniGameHub.Advertising;
using MiniGameHub.Engine;
using MiniGameHub.Tests.Popups;

namespace MiniGameHub.Tests.Advertising;

/// <summary>The simulated ad's full-screen overlay: it hides the game wholly and names the placement readably.</summary>
public sealed class AdOverlayTests
{
    /// <summary>
    /// Spaces move from before a colon or comma to after it, capitals inside are split off and
    /// lowered, and runs of spaces shrink: "getDice  cash" gives "Get dice cash".
    /// </summary>
    [Theory]
    [InlineData("dice reward ad :Cash", "Dice reward ad: cash")]
    [InlineData("extra reward giveup , type : ExtraGold", "Extra reward giveup, type: extra gold")]
    [InlineData("getDice  cash", "Get dice cash")]
    [InlineData("open extra reward", "Open extra reward")]
    [InlineData("  ,odd :", ", odd:")]
    [InlineData("", "")]
    public void A_placement_description_becomes_a_readable_title(string description, string title) =>
        Assert.Equal(title, SimulatedAdSdk.PlacementTitle(description));

    [Fact]
    public void The_overlay_is_opaque_and_shows_the_placement_title()
    {
        using var game = PopGame.Start();
        // ShowRV needs a loaded video to open the overlay.
        game.VideoLoads();
        game.Manager.ShowRV(() => { }, 1, "dice reward ad :Gold");
        game.Host.Frames(2);
        Assert.Equal("Dice reward ad: gold", game.TextOf("text_AdPlacement"));
        Assert.Equal(1f, game.Host.Shown("img_AdBackground")!.GetComponent<Image>()!.Color.A);
        game.Script("ads skip");
    }
}
