/*
 * Measures laid-out scene objects by their bounding boxes and checks that they neither leave the
 * canvas nor cover each other. The dice board tests repeat over several canvas heights, while the
 * tab and red point tests use the hub at its default size. Boxes have Y growing upwards, so Top is
 * the larger value.
 */
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Tests.Dice;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.UI;
using static MiniGameHub.Tests.TestSupport.LayoutProbe;

namespace MiniGameHub.Tests.Ui;

/// <summary>
/// The hub and the dice board on canvases from 3:4 (1080×1440) to 9:21 (1080×2520): the board fits between the hub's
/// bars without touching them.
/// </summary>
public sealed class ScreenShapeTests
{
    /// <summary>
    /// The width stays 1080, so 1440 is 3:4, 1920 is 9:16, 2160 is 1:2 and 2520 is 9:21.
    /// </summary>
    public static readonly TheoryData<int> Heights = new() { 1440, 1920, 2160, 2340, 2520 };

    /// <summary>
    /// Looked up by name in the running scene; a name that no longer exists there makes the tests
    /// throw instead of being skipped.
    /// </summary>
    private static readonly string[] HubControls =
    {
        "btn_Gold", "btn_Cash", "go_SpecialToken", "btn_Setting", "img_TicketChip", "rect_LD", "btn_Sign",
        "btn_Shop", "img_BottomBar", "trans_SelectGame", "badge_Scratch", "badge_Dice", "badge_Slots", "badge_Wheel",
        "btn_Scratch", "btn_Dice", "btn_Slots", "btn_Wheel",
    };

    /// <summary>
    /// Throws with the missing name, so that a renamed object is reported as such and not as a null
    /// reference.
    /// </summary>
    private static Box Of(DiceGame game, string name) =>
        Bounds(game.Host.Find(name) ?? throw new InvalidOperationException(name + " is not in the scene"));

    [Theory]
    [MemberData(nameof(Heights))]
    public void The_dice_board_fits_between_the_hub_bars_and_clear_of_every_hub_control(int height)
    {
        using var game = DiceGame.Start(height: height);
        // ToList measures the hub once; without it the lazy query would search the scene again for
        // each of the 29 board objects.
        var hub = HubControls.Select(n => (Name: n, Box: Of(game, n))).ToList();
        var played = Enumerable.Range(0, 26).Select(i => "img_Brick" + i).Concat(new[] { "btn_Roll", "img_LifePlate", "text_GiftNum" });
        foreach (var name in played)
        {
            var box = Of(game, name);
            Assert.True(box.Inside(LayoutProbe.Screen), name + " " + box + " leaves the canvas");
            foreach (var (hubName, hubBox) in hub)
                Assert.False(box.Overlaps(hubBox), name + " " + box + " overlaps " + hubName + " " + hubBox);
        }
        // The board is as large as the space allows: full size wherever it fits.
        float scale = Of(game, "img_Brick1").Right - Of(game, "img_Brick1").Left;
        // The value is the width of one brick. Only the 1440 canvas takes the second branch, where
        // the brick may shrink from 118 to no less than 70, about 59 percent.
        if (height >= 1920) Assert.Equal(118f, scale, 0.5f);
        else Assert.InRange(scale, 70f, 118f);
    }
    [Theory]
    [MemberData(nameof(Heights))]
    public void The_stamina_meter_shows_in_the_free_row_clear_of_the_board_and_of_every_hub_control(int height)
    {
        using var game = DiceGame.Start(height: height);
        // The script changes the stamina and runs two frames before the meter is measured.
        game.Host.Script("widgets tili -5\nframes 2");
        var meter = Of(game, "tiliSlider");
        // Keeping clear of the other objects would prove nothing about a meter that isn't on
        // screen.
        Assert.True(game.Host.IsShown("tiliSlider"));
        Assert.True(meter.Inside(LayoutProbe.Screen), "the meter " + meter + " leaves the canvas");
        var others = HubControls.Concat(Enumerable.Range(0, 26).Select(i => "img_Brick" + i)).Concat(new[] { "btn_Roll", "img_LifePlate" });
        foreach (var name in others)
            Assert.False(meter.Overlaps(Of(game, name)), "the meter " + meter + " overlaps " + name + " " + Of(game, name));
    }

    [Theory]
    [InlineData("btn_Scratch", "text_Scratch")]
    [InlineData("btn_Dice", "text_Dice")]
    [InlineData("btn_Slots", "text_Slots")]
    [InlineData("btn_Wheel", "text_Wheel")]
    public void The_selected_games_label_sits_inside_its_tab_clear_of_the_rim(string button, string label)
    {
        using var game = MenuTestGame.StartAtHub();
        game.Tap(button);
        var tab = Bounds(game.Find("trans_SelectGame")!);
        var text = Bounds(game.Find(label)!);
        const float rim = 12;
        // The rim counts at the top and bottom only: a tab from 100 to 300 allows text from 112 to
        // 288. Sideways, just the centring is checked, to within one unit.
        Assert.True(text.Bottom >= tab.Bottom + rim && text.Top <= tab.Top - rim, label + " " + text + " is not inside the tab " + tab);
        Assert.InRange(text.CenterX - tab.CenterX, -1f, 1f);
    }

    [Theory]
    [InlineData("btn_Scratch", "go_scratchRP", "badge_Scratch")]
    [InlineData("btn_Wheel", "go_wheelRP", "badge_Wheel")]
    [InlineData("rect_LD", "RedPointPhone", null)]
    [InlineData("btn_Sign", "go_signRP", null)]
    public void Red_points_sit_at_the_upper_right_clear_of_the_badges(string button, string redPoint, string? badge)
    {
        using var game = MenuTestGame.StartAtHub();
        var b = game.Find(button)!.Rect;
        // The rectangle's centre is converted to world space because an object's position is its
        // pivot, which need not be its middle.
        var centre = b.LocalToWorld(b.LocalRect.Center);
        var point = Bounds(game.Find(redPoint)!);
        Assert.True(point.CenterX > centre.X && point.CenterY > centre.Y, redPoint + " " + point + " is not at the upper right of " + button);
        if (badge == null) return;
        // Both are discs: their centres stand further apart than their radii.
        var disc = Bounds(game.Find(badge)!);
        float apart = Vector2.Distance(new Vector2(point.CenterX, point.CenterY), new Vector2(disc.CenterX, disc.CenterY));
        // The box widths serve as diameters, so half their sum is the sum of the radii: discs 40
        // and 60 wide must have centres at least 50 apart.
        Assert.True(apart >= (point.Right - point.Left + disc.Right - disc.Left) / 2, redPoint + " touches " + badge);
    }
}
