/*
 * Checks that the scratch card's panel is wired and placed correctly, and that a whole QA script
 * can play the card. The layout test opens the card through ScratchGame at three canvas heights,
 * then compares the panel's fields with the scene objects behind them and its outer edges with the
 * play area. The script test starts from a plain TestHost instead, because the script does its own
 * navigating.
 */
using MiniGameHub.Core;
using MiniGameHub.UI;
using MiniGameHub.Engine;
using MiniGameHub.Games.Scratch;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Scratch;

/// <summary>The scratch card's layout on every canvas and the shipped QA script that plays it.</summary>
public sealed class ScratchTemplateAndQaTests
{
    [Theory]
    [InlineData(1440)]
    [InlineData(1920)]
    [InlineData(2340)]
    public void The_layout_is_whole_named_by_its_fields_and_fits_between_the_hubs_bars(int height)
    {
        using var game = ScratchGame.Start(height: height);
        var p = game.Panel;
        Assert.Equal("MG_GamePanel_Scratch(Clone)", p.Owner.Name);
        Assert.Equal(9, p.img_Cards.Length);
        // Pairs each field with its own name, so a field bound to the wrong object fails with the
        // expected and the actual name.
        foreach (var (field, obj) in new (string, Component?)[]
        {
            ("img_TargetCard", p.img_TargetCard), ("img_SpecialRewardIcon", p.img_SpecialRewardIcon), ("text_RewardNum", p.text_RewardNum),
            ("text_BigPrizeNum", p.text_BigPrizeNum), ("img_Mask", p.img_Mask), ("btn_AD", p.btn_AD),
            ("text_btn", p.text_btn), ("text_LockDes", p.text_LockDes), ("text_LockTime", p.text_LockTime),
            ("text_TicketNumber", p.text_TicketNumber),
        })
            Assert.Equal(field, obj!.Owner.Name);
        Assert.Equal("trans_Handle", p.trans_Handle.Owner.Name);
        Assert.Equal("trans_brush", p.trans_brush.Owner.Name);
        Assert.Equal("go_Lock", p.go_Lock.Name);
        Assert.Equal("go_AddToken", p.go_AddToken.Name);
        Assert.Equal("go_BigPrize", p.go_BigPrize.Name);
        Assert.Equal("go_SpecialRewardCard", p.go_SpecialRewardCard.Name);
        Assert.NotNull(p.img_Mask.Owner.GetComponent<MG_GamePanel_Scratch_Mask>());
        Assert.All(p.img_Cards, c => Assert.NotNull(c.Sprite));
        Assert.NotNull(p.img_Mask.Cover);

        // Everything from the banner to the ticket row lies between the hub's top and bottom bars.
        var area = PlayArea.Rect;
        // Y grows upwards, so the upper limit is YMax; the 0.01 allows for float rounding in the
        // world corners.
        float top = area.YMax + 0.01f, bottom = area.Y - 0.01f;
        Assert.InRange(Top(p.go_BigPrize.Rect), bottom, top);
        // Measures the row that holds the ticket text, not the text alone, since the row is the
        // lowest edge checked.
        Assert.InRange(Bottom(p.text_TicketNumber.Owner.Parent!.Rect), bottom, top);
        var problems = game.Host.LogEntries
            .Where(e => e.Level != LogLevel.Info && (e.Message.StartsWith("Template") || e.Message.StartsWith("Sprite Error")))
            .Select(e => e.Message);
        Assert.Empty(problems);
    }

    // World corners in canvas units, y up from the bottom of the canvas.
    private static float Top(RectTransform r) => Corners(r).Max(c => c.Y);
    private static float Bottom(RectTransform r) => Corners(r).Min(c => c.Y);
    /// <summary>
    /// GetWorldCorners fills the array it is given; Top and Bottom take the extreme Y, so the
    /// corner order doesn't matter.
    /// </summary>
    private static System.Numerics.Vector2[] Corners(RectTransform r)
    {
        var c = new System.Numerics.Vector2[4];
        r.GetWorldCorners(c);
        return c;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void The_shipped_scratch_script_passes(int seed)
    {
        using var game = TestHost.StartGame(seed: seed);
        int code = game.Script(QaFiles.Read("scratch-card.qa"), out var output);
        // Passes the script's output as the failure message, which shows where it stopped.
        Assert.True(code == 0, output);
    }
}
