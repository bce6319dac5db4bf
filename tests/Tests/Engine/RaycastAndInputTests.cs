using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Engine;

/// <summary>UI ray-casts, canvas-group gating, button clicks and polled pointer input.</summary>
public class RaycastAndInputTests
{
    private static string Names(IReadOnlyList<RaycastHit> hits) => string.Join(",", hits.Select(h => h.Object.Name));

    [Theory]
    //          group alpha, interactable, blocks, hits front-most first, clicked
    [InlineData(1f, true, true, "btn_Front,btn_Back", "front")]
    [InlineData(0f, true, true, "btn_Front,btn_Back", "front")]      // invisible, still takes ray-casts and clicks
    [InlineData(1f, false, true, "btn_Front,btn_Back", "")]          // takes the press, clicks nothing, hides the back
    [InlineData(1f, true, false, "btn_Back", "back")]                // ray-casts pass through to what lies behind
    [InlineData(0f, false, false, "btn_Back", "back")]
    public void Canvas_groups_gate_ray_casts_and_clicks(float alpha, bool interactable, bool blocks, string hits, string clicked)
    {
        using var t = new TestHost();
        var canvas = TestScene.Canvas("Canvas");
        var log = new List<string>();
        TestScene.Button(canvas, "btn_Back", 0, 0, 400, 400, () => log.Add("back"));
        var outer = TestScene.Group(canvas, "Outer", alpha, interactable, blocks);   // gating comes from any group above
        var inner = TestScene.Group(outer.Owner, "Inner");
        TestScene.Button(inner.Owner, "btn_Front", 100, 100, 200, 200, () => log.Add("front"));
        t.Frames(1);

        Assert.Equal(hits, Names(t.Runtime.Events.RaycastAll(new Vector2(150, 150))));
        t.Script("press 150 1770\nrelease 150 1770");
        Assert.Equal(clicked, string.Join(",", log));
    }

    [Fact]
    public void Only_enabled_active_ray_cast_targets_are_hit_whatever_their_alpha()
    {
        using var t = new TestHost();
        var high = TestScene.Canvas("High", sortingOrder: 5);         // the first root, drawn last by its sorting order
        TestScene.Image(high, "OnTop", 0, 0, 50, 50);
        var canvas = TestScene.Canvas("Canvas");
        TestScene.Image(canvas, "Visible", 0, 0, 400, 400);
        TestScene.Image(canvas, "Clear", 0, 0, 400, 400, alpha: 0f);
        TestScene.Image(canvas, "NotTarget", 0, 0, 400, 400).RaycastTarget = false;
        TestScene.Image(canvas, "Disabled", 0, 0, 400, 400).Enabled = false;
        TestScene.Image(canvas, "Inactive", 0, 0, 400, 400).Owner.SetActive(false);
        TestScene.Label(canvas, "Label", "text", 0, 0, 400, 400);
        var rotated = TestScene.Image(canvas, "Rotated", 600, 0, 400, 100);
        rotated.Rect.Rotation = 90;                                   // about its lower-left pivot: covers x 500..600, y 0..400
        t.Frames(1);

        Assert.Equal("OnTop,Clear,Visible", Names(t.Runtime.Events.RaycastAll(new Vector2(20, 20))));
        Assert.Equal("Clear,Visible", Names(t.Runtime.Events.RaycastAll(new Vector2(200, 20))));
        Assert.Equal("", Names(t.Runtime.Events.RaycastAll(new Vector2(500, 500))));
        Assert.Equal("Rotated", Names(t.Runtime.Events.RaycastAll(new Vector2(550, 300))));
        Assert.Equal("", Names(t.Runtime.Events.RaycastAll(new Vector2(700, 50))));
    }

    [Fact]
    public void A_rect_mask_hides_its_whole_subtree_from_ray_casts_outside_it_and_the_hover_ends_at_the_canvas_edge()
    {
        using var t = new TestHost();
        var canvas = TestScene.Canvas("Canvas");
        var clip = TestScene.Box(canvas, "Clip", 0, 0, 200, 200);
        clip.AddComponent<RectMask>();
        var inner = TestScene.Box(clip, "Inner", 0, 0, 200, 200);
        TestScene.Image(inner, "Wide", 0, 0, 600, 100);                 // reaches past the mask's right edge
        TestScene.Button(canvas, "btn_Corner", 0, 0, 50, 50);
        t.Frames(1);

        Assert.Equal("btn_Corner,Wide", Names(t.Runtime.Events.RaycastAll(new Vector2(20, 20))));
        Assert.Equal("Wide", Names(t.Runtime.Events.RaycastAll(new Vector2(150, 50))));
        Assert.Equal("", Names(t.Runtime.Events.RaycastAll(new Vector2(400, 50))));   // drawn clipped away: not hit

        t.Runtime.TrackHover = true;
        t.Runtime.RunFrame(1 / 60f, new PointerSample { Position = new Vector2(10, 10) });
        Assert.Equal("btn_Corner", Input.HoveredButton?.Owner.Name);
        t.Runtime.RunFrame(1 / 60f, new PointerSample { Position = new Vector2(-10, 10) });   // over the letterbox bar
        Assert.Null(Input.HoveredButton);
    }

    [Fact]
    public void The_hover_follows_a_moving_pointer_at_once_and_what_appears_under_a_still_one_within_a_tenth_of_a_second()
    {
        using var t = new TestHost();
        var canvas = TestScene.Canvas("Canvas");
        var left = TestScene.Button(canvas, "btn_Left", 0, 0, 100, 100);
        var right = TestScene.Button(canvas, "btn_Right", 200, 0, 100, 100);
        right.Owner.SetActive(false);
        t.Runtime.TrackHover = true;
        var at = (float x) => new PointerSample { Position = new Vector2(x, 50) };

        t.Runtime.RunFrame(1 / 60f, at(50));
        Assert.Equal("btn_Left", Input.HoveredButton?.Owner.Name);
        t.Runtime.RunFrame(1 / 60f, at(150));                         // moved off it: the very next frame
        Assert.Null(Input.HoveredButton);

        // A button shown under a pointer that stays put: the cursor catches up within a tenth of a second.
        t.Runtime.RunFrame(1 / 60f, at(250));
        right.Owner.SetActive(true);
        int frames = 0;
        while (Input.HoveredButton == null && frames < 60) { t.Runtime.RunFrame(1 / 60f, at(250)); frames++; }
        Assert.Equal("btn_Right", Input.HoveredButton?.Owner.Name);
        Assert.InRange(frames, 1, (int)Math.Ceiling(Runtime.HoverRefreshSeconds * 60) + 1);

        // A drag keeps the cursor it began with; the release works it out again.
        t.Runtime.RunFrame(1 / 60f, new PointerSample { Held = true, Position = new Vector2(250, 50) });
        t.Runtime.RunFrame(1 / 60f, new PointerSample { Held = true, Position = new Vector2(150, 50) });
        Assert.Equal("btn_Right", Input.HoveredButton?.Owner.Name);
        t.Runtime.RunFrame(1 / 60f, at(150));
        Assert.Null(Input.HoveredButton);
    }

    [Fact]
    public void A_click_fires_on_release_over_the_button_that_took_the_press()
    {
        using var t = new TestHost();
        var canvas = TestScene.Canvas("Canvas");
        int a = 0, b = 0;
        var btnA = TestScene.Button(canvas, "btn_A", 0, 0, 200, 200, () => a++);
        TestScene.Button(canvas, "btn_B", 300, 0, 200, 200, () => b++);
        TestScene.Image(btnA.Owner, "img_Icon", 50, 50, 100, 100);             // an icon on the button
        TestScene.Label(btnA.Owner, "text_Label", "Go", 0, 0, 200, 60);
        t.Frames(1);

        t.Script("press 100 1820\nrelease 400 1820");                         // down on A, up on B
        Assert.Equal((0, 0), (a, b));
        t.Script("press 600 1820\nrelease 100 1820");                         // down on nothing, up on A
        Assert.Equal((0, 0), (a, b));
        t.Script("drag 100 1820 400 1820 4");                                 // dragged off A, lifted over B
        Assert.Equal((0, 0), (a, b));
        t.Script("press 100 1820\npress 400 1820\npress 100 1820\nrelease 100 1820");   // off and back while held
        Assert.Equal((1, 0), (a, b));
        t.Script("press 100 1820\nframes 3\nrelease 100 1820");
        Assert.Equal((2, 0), (a, b));
        t.Script("tap img_Icon");                                             // the nearest button above the icon
        t.Script("tap text_Label");                                           // labels let the press through to the button
        Assert.Equal((4, 0), (a, b));

        btnA.Interactable = false;
        t.Script("tap btn_A");
        Assert.Equal((4, 0), (a, b));
    }

    [Fact]
    public void The_pointer_can_be_polled_and_its_y_points_up()
    {
        using var t = new TestHost();
        var seen = new List<(long Frame, bool Down, bool Up, bool Held, Vector2 Pos)>();
        var p = new SceneObject("Poller").AddComponent<Probe>();
        p.OnUpdateHook = _ => seen.Add((Time.FrameCount, Input.PointerDown, Input.PointerUp, Input.PointerHeld, Input.PointerPosition));
        t.Frames(1);
        t.Script("press 100 20\nframes 1\nrelease 100 20");
        Assert.Equal(new[]
        {
            (2L, true, false, true, new Vector2(100, 1900)),
            (3L, false, false, true, new Vector2(100, 1900)),
            (4L, false, true, false, new Vector2(100, 1900)),
        }, seen.Skip(1));
    }

    /// <summary>Records what the drawing walk hands each object: its world matrix and the button look it is drawn with.</summary>
    private sealed class LookRecorder : ISizedUiVisitor
    {
        public readonly Dictionary<string, (Matrix3x2 World, UiShade Shade)> Seen = new();
        public bool Visit(SceneObject obj, in Matrix3x2 world, float alpha, in RectF clip, bool hasClip) => true;
        public bool Visit(SceneObject obj, in Matrix3x2 world, Vector2 size, float alpha, UiShade shade, in RectF clip, bool hasClip)
        {
            Seen[obj.Name] = (world, shade);
            return true;
        }
    }

    /// <summary>
    /// A held button and everything on it are drawn shrunk about its centre and darker, an unavailable one (not
    /// interactable, or showing itself so) greyed; ray-casts still find the held button where it stands.
    /// </summary>
    [Fact]
    public void The_drawing_walk_shows_a_held_button_pressed_and_an_unavailable_one_greyed()
    {
        using var t = new TestHost();
        var canvas = TestScene.Canvas("Canvas");
        var held = TestScene.Button(canvas, "btn_Held", 100, 100, 200, 100);
        TestScene.Label(held.Owner, "text_Held", "GO", 0, 0, 200, 100);
        var off = TestScene.Button(canvas, "btn_Off", 100, 400, 200, 100);
        TestScene.Label(off.Owner, "text_Off", "NO", 0, 0, 200, 100);
        off.Interactable = false;
        var told = TestScene.Button(canvas, "btn_Told", 100, 700, 200, 100);
        told.ShowsDisabled = true;
        t.Frames(1);

        var rest = new LookRecorder();
        t.Runtime.Events.Walk(rest);
        t.Script("press 200 1770");
        Assert.True(held.IsPressed);
        var pressed = new LookRecorder();
        t.Runtime.Events.Walk(pressed);

        Assert.Equal(UiShade.Normal, rest.Seen["btn_Held"].Shade);
        Assert.Equal(UiShade.Pressed, pressed.Seen["btn_Held"].Shade);
        Assert.Equal(UiShade.Pressed, pressed.Seen["text_Held"].Shade);
        foreach (var name in new[] { "btn_Held", "text_Held" })
        {
            // The centre stays put; a corner moves in by the pressed scale.
            var r = t.Runtime.Find(name)!.Rect.LocalRect;
            var (before, after) = (rest.Seen[name].World, pressed.Seen[name].World);
            Assert.Equal(Vector2.Transform(r.Center, before).X, Vector2.Transform(r.Center, after).X, 3);
            float w0 = Vector2.Transform(r.Max, before).X - Vector2.Transform(r.Min, before).X;
            float w1 = Vector2.Transform(r.Max, after).X - Vector2.Transform(r.Min, after).X;
            Assert.Equal(held.PressedScale, w1 / w0, 3);
        }
        Assert.Equal("btn_Held", t.Runtime.Events.RaycastAll(new Vector2(298, 150))[0].Object.Name);
        foreach (var name in new[] { "btn_Off", "text_Off", "btn_Told" }) Assert.Equal(UiShade.Disabled, pressed.Seen[name].Shade);

        t.Script("release 200 1770");
        var after_ = new LookRecorder();
        t.Runtime.Events.Walk(after_);
        Assert.Equal(UiShade.Normal, after_.Seen["btn_Held"].Shade);
        Assert.Equal(rest.Seen["text_Held"].World, after_.Seen["text_Held"].World);
    }
}
