using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Engine;

/// <summary>A scroll view moves its content by drag and wheel within its ends; a drag it takes is no click.</summary>
public sealed class ScrollViewTests
{
    private sealed class Scene
    {
        public ScrollView View = null!;
        public int Clicks;
        public Button Button = null!;
    }

    /// <summary>A 1080 × 600 viewport at the bottom of the screen over a 1500-high content holding one button, partly covered.</summary>
    private static Scene Build(TestHost t)
    {
        var s = new Scene();
        var canvas = TestScene.Canvas("Canvas");
        var viewport = TestScene.Image(canvas, "Viewport", 0, 0, 1080, 600);
        viewport.Owner.AddComponent<RectMask>();
        s.View = viewport.Owner.AddComponent<ScrollView>();
        var content = new SceneObject("Content", viewport.Owner);
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = new Vector2(0, 1500);
        s.View.Content = content.Rect;
        // The button fills the content's top 300 pixels: screen y (down) 1320 to 1620.
        s.Button = TestScene.Button(content, "btn_Row", 0, 1200, 1080, 300, () => s.Clicks++);
        // Something drawn over the view's top 100 pixels: screen y (down) 1320 to 1420.
        TestScene.Image(canvas, "Cover", 0, 500, 1080, 100);
        t.Frames(1);
        return s;
    }

    private static void Wheel(TestHost t, float x, float yDown, float notches)
    {
        t.Host.ScriptedPointer = new PointerSample { Position = TestScene.FromScript(x, yDown), Scroll = notches };
        t.Frames(1);
        t.Host.ScriptedPointer = null;
        t.Frames(1);
    }

    [Fact]
    public void The_wheel_scrolls_over_the_view_only_and_stops_at_the_ends()
    {
        using var t = new TestHost();
        var s = Build(t);
        Assert.Equal(900, s.View.MaxOffset);
        Wheel(t, 540, 1700, -2);
        Assert.Equal(240, s.View.Offset);
        Wheel(t, 540, 1700, 1);
        Assert.Equal(120, s.View.Offset);
        Wheel(t, 540, 1370, -2);                       // over the cover, which lies over the view
        Assert.Equal(120, s.View.Offset);
        Wheel(t, 540, 1700, -100);
        Assert.Equal(900, s.View.Offset);
        Wheel(t, 540, 1700, 100);
        Assert.Equal(0, s.View.Offset);
    }

    [Fact]
    public void A_drag_begun_on_a_button_scrolls_and_is_no_click_while_a_tap_still_clicks()
    {
        using var t = new TestHost();
        var s = Build(t);
        t.Script("drag 540 1500 540 1300 10");
        // The pointer's 200 pixels, and the glide's first frame after the release.
        Assert.InRange(s.View.Offset, 190, 260);
        Assert.Equal(0, s.Clicks);
        // The glide after the release slows down and stops within the ends.
        t.Frames(120);
        float settled = s.View.Offset;
        t.Frames(30);
        Assert.Equal(settled, s.View.Offset);
        Assert.InRange(settled, 200, 900);

        s.View.ScrollTo(0);
        t.Script("tap btn_Row");
        Assert.Equal(1, s.Clicks);
        // A wobble under the drag threshold is still a tap.
        t.Script("drag 540 1500 543 1500 3");
        Assert.Equal(2, s.Clicks);
    }
}
