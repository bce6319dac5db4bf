/*
 * Measures the slot machine's parts on five canvas heights and compares their boxes with the
 * canvas and with the hub's controls. Parts are looked up by scene name from the two lists, so a
 * renamed or new object needs its entry changed there.
 */
using MiniGameHub.Tests.TestSupport;
using static MiniGameHub.Tests.TestSupport.LayoutProbe;

namespace MiniGameHub.Tests.Slots;

/// <summary>The slot machine on canvases from 3:4 (1080×1440) to 9:21 (1080×2520): it fits between the hub's bars.</summary>
public sealed class SlotsScreenShapeTests
{
    private static readonly string[] HubControls =
    {
        "btn_Gold", "btn_Cash", "go_SpecialToken", "btn_Setting", "img_TicketChip", "rect_LD", "btn_Sign",
        "img_BottomBar", "trans_SelectGame", "badge_Scratch", "badge_Dice", "badge_Slots", "badge_Wheel",
        "btn_Scratch", "btn_Dice", "btn_Slots", "btn_Wheel",
    };

    private static readonly string[] Machine =
    {
        "img_Marquee", "img_Title", "img_Machine", "rect_Lever", "Reel0", "Reel1", "Reel2", "go_lock",
        "img_FruitPlate", "btn_addMutiple", "btn_Spin",
    };

    [Theory]
    [InlineData(1440)]
    [InlineData(1920)]
    [InlineData(2160)]
    [InlineData(2340)]
    [InlineData(2520)]
    public void The_machine_fits_between_the_hub_bars_and_clear_of_every_hub_control(int height)
    {
        using var game = SlotsGame.Start(height: height);
        // The hub's boxes are measured once, then each machine part is tested against all of them.
        var hub = HubControls.Select(n => (Name: n, Box: Bounds(game.Host.Find(n)!))).ToList();
        foreach (var name in Machine)
        {
            // A missing part stops the test with its name instead of being passed over.
            var box = Bounds(game.Host.Find(name) ?? throw new InvalidOperationException(name + " is not in the scene"));
            Assert.True(box.Inside(LayoutProbe.Screen), name + " " + box + " leaves the canvas");
            foreach (var (hubName, hubBox) in hub)
                Assert.False(box.Overlaps(hubBox), name + " " + box + " overlaps " + hubName + " " + hubBox);
        }
        // Full size wherever it fits; smaller on short canvases, never squashed.
        var spin = Bounds(game.Host.Find("btn_Spin")!);
        float width = spin.Right - spin.Left;
        // At 1920 and above the spin button keeps its full width of 510; on the 1440 canvas it may
        // shrink, but not below 300.
        if (height >= 1920) Assert.Equal(510f, width, 0.5f);
        else Assert.InRange(width, 300f, 510f);
    }
}
