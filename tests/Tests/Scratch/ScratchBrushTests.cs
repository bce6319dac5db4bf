using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.UI;
using MiniGameHub.Engine;
using MiniGameHub.Games.Scratch;

namespace MiniGameHub.Tests.Scratch;

/// <summary>
/// The finger on the scratch card: the uncover test in canvas units, continuous strokes, the hand-over once two or
/// fewer pictures are covered, and strokes that must not reach a card they did not begin on.
/// </summary>
public sealed class ScratchBrushTests
{
    private static bool IsCovered(ScratchGame game, int i) => game.Panel.trans_UnShow.Contains(game.Panel.trans_Cards[i]);

    [Theory]
    // canvas height, offset from the middle picture, still covered after a tap there
    [InlineData(1920, 129, false)]
    [InlineData(1920, 130, true)]
    [InlineData(1440, 129, false)]
    [InlineData(1440, 130, true)]
    [InlineData(2340, 129, false)]
    [InlineData(2340, 130, true)]
    public void A_tap_uncovers_the_pictures_closer_than_130_canvas_units_whatever_the_canvas(int height, int offset, bool covered)
    {
        using var game = ScratchGame.Start(height: height);
        Assert.Equal(height, Screen.Height);
        var c = game.Centre(4);
        // Straight down from the middle picture, away from the others: only the middle one is in reach.
        var p = c - new Vector2(0, offset);
        game.Pointer(p, held: true);
        Assert.Equal(covered, IsCovered(game, 4));
        game.Pointer(p, held: false);
        Assert.Equal(covered, IsCovered(game, 4));
        Assert.False(game.Panel.isClearing);
    }

    [Theory]
    // the stroke's start and end as offsets from the left middle picture; covered afterwards
    [InlineData(-300, -129, false)]
    [InlineData(-300, -130, true)]
    [InlineData(-129, -300, false)]
    [InlineData(-130, -300, true)]
    public void Beyond_a_strokes_ends_the_distance_is_to_the_nearer_end_in_either_direction(int from, int to, bool covered)
    {
        using var game = ScratchGame.Start();
        var p = game.Panel;
        var c = game.Centre(3);
        // The line runs through the picture's centre; only its end decides.
        p.lastPos = new Vector3(c.X + from, c.Y, 0);
        p.CheckAllCardShow(new Vector3(c.X + to, c.Y, 0));
        Assert.Equal(covered, IsCovered(game, 3));
        Assert.Equal(8 + (covered ? 1 : 0), game.Covered);
    }

    [Theory]
    [InlineData(129, false)]
    [InlineData(130, true)]
    public void A_stroke_passing_beside_a_picture_measures_the_perpendicular(int distance, bool covered)
    {
        using var game = ScratchGame.Start();
        var p = game.Panel;
        var c = game.Centre(4);
        // A slanted stroke whose foot of the perpendicular from the middle picture lies between its ends.
        var dir = Vector2.Normalize(new Vector2(3, 1));
        var n = new Vector2(-dir.Y, dir.X);
        var foot = c + n * distance;
        var a = foot - dir * 60;
        var b = foot + dir * 60;
        p.lastPos = new Vector3(a, 0);
        p.CheckAllCardShow(new Vector3(b, 0));
        Assert.Equal(covered, IsCovered(game, 4));
    }

    [Fact]
    public void One_fast_drag_event_across_the_card_uncovers_seven_pictures_and_hands_the_card_over_at_once()
    {
        using var game = ScratchGame.Start();
        game.Script("scratch reward gold 10");
        var mask = game.Panel.img_Mask;
        // Down on the first picture, one move to the last, up there.
        game.ScratchDiagonal(moves: 1);
        Assert.True(game.Panel.isClearing);
        Assert.Equal(2, game.Covered);
        Assert.False(IsCovered(game, 0));
        Assert.False(IsCovered(game, 8));
        Assert.True(IsCovered(game, 2));
        Assert.True(IsCovered(game, 6));
        // The press's dot and one band from the first picture to the last; the pointer-up added nothing.
        Assert.Equal(2, mask.Strokes.Count);
        var band = mask.Strokes[1];
        Assert.Equal(mask.Rect.WorldToLocal(game.Centre(0)), band.From);
        Assert.Equal(mask.Rect.WorldToLocal(game.Centre(8)), band.To);
        game.Cleared();
        game.QueueIdle();
        Assert.True(game.IsShown("MG_PopPanel_Double"));
        Assert.Equal(1, MG_SaveManager.ScratchTotalPlayTimes);
    }

    /// <summary>
    /// A zigzag faster than a frame: the frame's drag carries the corner the pointer passed, and the stroke goes
    /// through it (the picture at the corner is uncovered, the one on the straight line from start to end is not).
    /// </summary>
    [Fact]
    public void A_zigzag_within_one_frame_keeps_its_corner()
    {
        using var game = ScratchGame.Start();
        var mask = game.Panel.img_Mask;
        Vector2 start = game.Centre(6), corner = game.Centre(1), end = game.Centre(8);
        game.Pointer(start, held: true);
        game.Host.Host.ScriptedPointer = new PointerSample { Held = true, Position = end, Path = new[] { corner } };
        game.Host.Frames(1);
        game.Pointer(end, held: false);
        Assert.False(IsCovered(game, 1));
        Assert.True(IsCovered(game, 7));
        Assert.Contains(mask.Strokes, st => Vector2.Distance(st.To, mask.Rect.WorldToLocal(corner)) < 1e-3f);
    }

    /// <summary>The brush reaches 150 canvas units, to the middle of its soft edge, whatever the canvas scales the card to.</summary>
    [Theory]
    [InlineData(1440)]
    [InlineData(1920)]
    [InlineData(2340)]
    public void The_brush_is_150_canvas_units_wide_on_every_canvas(int height)
    {
        using var game = ScratchGame.Start(height: height);
        var mask = game.Panel.img_Mask;
        game.Pointer(game.Centre(4), held: true);
        var st = mask.Strokes[^1];
        var edge = mask.Rect.LocalToWorld(st.From + new Vector2(st.Radius, 0));
        Assert.Equal(MG_GamePanel_Scratch.BrushReach, Vector2.Distance(edge, game.Centre(4)), 0.05f);
    }

    [Fact]
    public void Each_drag_event_erases_a_band_joined_to_the_last_one()
    {
        using var game = ScratchGame.Start();
        var mask = game.Panel.img_Mask;
        var a = game.Centre(0) + new Vector2(-60, 40);
        var b = game.Centre(2) + new Vector2(60, 40);
        game.Drag(a, b, moves: 4);
        var s = mask.Strokes;
        Assert.True(s.Count >= 4);
        for (int i = 1; i < s.Count; i++) Assert.Equal(s[i - 1].To, s[i].From);
        Assert.Equal(mask.Rect.WorldToLocal(a), s[0].From);
        Assert.Equal(mask.Rect.WorldToLocal(b), s[^1].To);
        // Every point along the way is erased: no gaps between the events.
        for (int k = 0; k <= 40; k++)
            Assert.True(mask.IsErased(mask.Rect.WorldToLocal(Vector2.Lerp(a, b, k / 40f))));
        Assert.False(mask.IsErased(mask.Rect.WorldToLocal(game.Centre(7))));
    }

    [Fact]
    public void The_pointer_down_never_finishes_a_card_the_pointer_up_can()
    {
        using var game = ScratchGame.Start();
        game.Script("scratch reward gold 10");
        // Two rows: three pictures left.
        game.Drag(game.Centre(0), game.Centre(2));
        game.Drag(game.Centre(3), game.Centre(5));
        Assert.Equal(3, game.Covered);
        game.Press(game.Centre(7));
        Assert.Equal(2, game.Covered);
        Assert.False(game.Panel.isClearing);
        game.Release(game.Centre(7));
        Assert.True(game.Panel.isClearing);
    }

    [Fact]
    public void A_stroke_begun_beside_the_card_scratches_from_where_it_slides_onto_the_layer()
    {
        using var game = ScratchGame.Start();
        var mask = game.Panel.img_Mask;
        var r = mask.Rect;
        var start = game.Centre(3) - new Vector2(260, 0);
        Assert.False(r.ContainsWorldPoint(start));
        game.Drag(start, game.Centre(5), moves: 6);
        Assert.Equal(6, game.Covered);
        var first = mask.Strokes[0];
        // The first stroke starts on the layer's left edge, level with the drag.
        Assert.Equal(r.LocalRect.X, first.From.X, 0.01f);
        Assert.Equal(r.WorldToLocal(game.Centre(3)).Y, first.From.Y, 0.01f);
        Assert.False(game.Panel.notTouch);
    }

    [Fact]
    public void A_drag_still_held_when_the_next_card_is_dealt_does_not_scratch_it_a_new_press_does()
    {
        using var game = ScratchGame.Start();
        game.Script("scratch reward gold 10");
        var host = game.Host.Host;
        var c = game.Centre(0);
        // Hold the pointer down and sweep the card without letting go.
        host.ScriptedPointer = new PointerSample { Held = true, Position = c };
        game.Host.Frames(1);
        for (int k = 1; k <= 10; k++)
        {
            host.ScriptedPointer = new PointerSample { Held = true, Position = Vector2.Lerp(c, game.Centre(8), k / 10f) };
            game.Host.Frames(1);
        }
        Assert.True(game.Panel.isClearing);
        game.Cleared();
        Assert.Equal(9, game.Covered);
        // Still held, the finger keeps moving over the new card (under the pop's overlay too).
        for (int k = 0; k <= 20; k++)
        {
            host.ScriptedPointer = new PointerSample { Held = true, Position = Vector2.Lerp(game.Centre(8), game.Centre(0), k / 20f) };
            game.Host.Frames(1);
        }
        host.ScriptedPointer = new PointerSample { Held = false, Position = game.Centre(0) };
        game.Host.Frames(1);
        host.ScriptedPointer = null;
        Assert.Equal(9, game.Covered);
        Assert.Empty(game.Panel.img_Mask.Strokes);
        Assert.Equal(1, MG_SaveManager.ScratchTotalPlayTimes);

        game.QueueIdle();
        game.Tap("MG_PopPanel_Double/btn_Close");
        game.QueueIdle();
        game.Host.Seconds(2);
        game.Drag(game.Centre(0), game.Centre(2));
        Assert.Equal(6, game.Covered);
    }

    [Fact]
    public void A_drag_held_into_a_lock_cannot_lift_it_by_finishing_the_card()
    {
        using var game = ScratchGame.Start(beforeBoot: () => Prefs.SetInt(MG_SaveManager.Key_ScratchTotalPlayTimes, 4));
        game.Script("scratch reward gold 10");
        var host = game.Host.Host;
        host.ScriptedPointer = new PointerSample { Held = true, Position = game.Centre(0) };
        game.Host.Frames(1);
        for (int k = 1; k <= 10; k++)
        {
            host.ScriptedPointer = new PointerSample { Held = true, Position = Vector2.Lerp(game.Centre(0), game.Centre(8), k / 10f) };
            game.Host.Frames(1);
        }
        game.Cleared();
        Assert.True(game.Panel.isLock);
        for (int round = 0; round < 3; round++)
            for (int k = 0; k <= 10; k++)
            {
                var (a, b) = round % 2 == 0 ? (game.Centre(8), game.Centre(0)) : (game.Centre(0), game.Centre(8));
                host.ScriptedPointer = new PointerSample { Held = true, Position = Vector2.Lerp(a, b, k / 10f) };
                game.Host.Frames(1);
            }
        host.ScriptedPointer = new PointerSample { Held = false, Position = game.Centre(8) };
        game.Host.Frames(1);
        host.ScriptedPointer = null;
        Assert.True(game.Panel.isLock);
        Assert.Equal(9, game.Covered);
        Assert.Equal(5, MG_SaveManager.ScratchTotalPlayTimes);
    }

    /// <summary>A cash card, or the card's special token, bursts with a fanfare as its layer fades; a gold card does not.</summary>
    [Theory]
    [InlineData("cash", true)]
    [InlineData("777", true)]
    [InlineData("gold", false)]
    public void A_cash_or_777_card_bursts_as_it_clears(string kind, bool big)
    {
        using var game = ScratchGame.Start();
        game.Script("scratch reward " + kind + " 100");
        var burst = game.Manager.ps_BigWin!;
        game.ScratchDiagonal();
        bool burst_ = false;
        game.Host.FramesUntil(() => { burst_ |= burst.IsPlaying; return !game.Panel.isClearing; }, 2000);
        Assert.Equal(big, burst_);
    }

    /// <summary>The scratching loop plays while the pointer moves on the layer, stops once it rests and when it lets go.</summary>
    [Fact]
    public void The_scratching_sound_plays_while_the_pointer_moves_on_the_layer()
    {
        using var game = ScratchGame.Start();
        var audio = MG_AudioManager.Instance;
        bool Scratching() => audio.dic_type_ac.GetValueOrDefault((int)MG_PlayAudioType.Scratch) is { } clip
            && audio.as_all.Any(a => a.IsPlaying && a.Clip == clip);
        var c = game.Centre(4);
        game.Pointer(c, held: true);
        Assert.False(Scratching());
        game.Pointer(c + new Vector2(20, 0), held: true);
        game.Pointer(c + new Vector2(40, 0), held: true);
        Assert.True(Scratching());
        // Held still, it stops within a moment; moving again brings it back; letting go ends it.
        for (int i = 0; i < 12; i++) game.Pointer(c + new Vector2(40, 0), held: true);
        Assert.False(Scratching());
        game.Pointer(c + new Vector2(60, 0), held: true);
        Assert.True(Scratching());
        game.Pointer(c + new Vector2(60, 0), held: false);
        game.Host.Frames(1);
        Assert.False(Scratching());
    }
}
