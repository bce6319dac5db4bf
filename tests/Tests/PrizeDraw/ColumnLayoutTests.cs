using MiniGameHub.Engine;
using MiniGameHub.PrizeDraw;
using MiniGameHub.Tests.TestSupport;
using static MiniGameHub.Tests.TestSupport.LayoutProbe;

namespace MiniGameHub.Tests.PrizeDraw;

/// <summary>The prize draw's column on canvases of three shapes: its room, its edge shadows, its pinned ribbon, its sign board.</summary>
public sealed class ColumnLayoutTests
{
    private static Box Of(PrizeDrawGame game, string name) =>
        Bounds(game.Host.Find(name) ?? throw new InvalidOperationException(name + " is not in the scene"));

    private static float Alpha(PrizeDrawGame game, string name) => game.Host.Find(name)!.GetComponent<Image>()!.Color.A;

    [Theory]
    [InlineData(1440)]
    [InlineData(1920)]
    [InlineData(2340)]
    public void The_column_has_room_its_edges_shade_where_more_lies_beyond_and_a_cut_ribbon_stays_whole_at_the_top(int height)
    {
        using var game = PrizeDrawGame.Start(height: height);
        game.Open();
        var view = game.Main.sv_column!;
        var column = Bounds(view.Owner);
        // A good part of even a short screen, and the dial above it whole on the canvas.
        Assert.True(column.Top - column.Bottom >= 660, "the column is " + (column.Top - column.Bottom) + " units tall");
        Assert.True(Of(game, "go_dial").Inside(LayoutProbe.Screen));
        Assert.True(Of(game, "go_dial").Bottom >= column.Top - 1, "the dial reaches into the column");

        // At the top only the lower edge is shaded; at the end only the upper one.
        Assert.Equal(0f, Alpha(game, "img_ColumnFadeTop"));
        Assert.True(Alpha(game, "img_ColumnFadeBottom") > 0.5f);
        view.ScrollTo(view.MaxOffset);
        game.Host.Frames(1);
        Assert.True(Alpha(game, "img_ColumnFadeTop") > 0.5f);
        Assert.Equal(0f, Alpha(game, "img_ColumnFadeBottom"));

        // Half a ribbon past the top edge of the "Win Daily Tickets" section: its title stands whole at the edge.
        view.ScrollTo(0);
        game.Host.Frames(1);
        var ribbon = game.Host.Find("go_moretimes")!.GetComponent<LD_SectionRibbon>()!.Ribbon!;
        float ribbonTop = Bounds(ribbon.Owner).Top;
        view.ScrollTo(column.Top - ribbonTop + LD_CanvasTemplate.RibbonSize.Y / 2);
        game.Host.Frames(1);
        Assert.True(game.IsShown("img_StickyRibbon"));
        Assert.Equal("Win Daily Tickets", game.TextOf("text_StickyTitle"));
        var sticky = Of(game, "img_StickyRibbon");
        Assert.True(sticky.Inside(column), "the pinned ribbon " + sticky + " is cut by the column " + column);
        Assert.Equal(column.Top, sticky.Top, 0.5f);
        // Back at the top nothing is pinned: every ribbon is whole where it is.
        view.ScrollTo(0);
        game.Host.Frames(1);
        Assert.False(game.IsShown("img_StickyRibbon"));
    }

    [Fact]
    public void Sign_board_days_stand_four_a_row_with_rewards_at_a_size_the_default_window_reads()
    {
        using var game = PrizeDrawGame.Start(height: 1440);
        game.Open();
        var days = game.Host.Find("go_signDays")!;
        var cells = Enumerable.Range(0, days.ChildCount).Select(days.GetChild).Where(c => c.ActiveSelf).ToList();
        Assert.Equal(7, cells.Count);
        var boxes = cells.Select(Bounds).ToList();
        Assert.Equal(4, boxes.Count(b => Math.Abs(b.CenterY - boxes[0].CenterY) < 1));
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(boxes[i].Overlaps(boxes[j]), "day " + (i + 1) + " overlaps day " + (j + 1));
        // Half the canvas size in the 540 × 960 window: at least 16 pixels.
        foreach (var cell in cells)
        {
            var reward = cell.Find("text_rewardDes")!.GetComponent<Text>()!;
            Assert.True(reward.FontSize >= 32, reward.Value + " at " + reward.FontSize);
            Assert.True(Bounds(reward.Owner).Inside(Bounds(cell)));
        }
    }
}
