using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Engine.RaylibBackend;
using MiniGameHub.Tests.Ui;

namespace MiniGameHub.Tests.Window;

/// <summary>
/// The window's pointer path: presses and releases read from the window system go through a
/// <see cref="PointerQueue"/>, which hands the game one sample a frame. A click whose press and release both arrive
/// between two frames must still reach the game as a press at its place and a release at its own.
/// </summary>
public class QuickClickTests
{
    private static readonly Vector2 A = new(100, 200), B = new(110, 190), C = new(500, 900);

    [Fact]
    public void A_press_and_release_inside_one_frame_become_a_press_frame_then_a_release_frame_each_at_its_own_place()
    {
        var q = new PointerQueue();
        q.Move(new Vector2(90, 210));
        q.Button(true, A);
        q.Move(new Vector2(105, 195));
        q.Button(false, B);
        q.Move(C);

        var press = q.Next();
        var release = q.Next();
        var after = q.Next();
        Assert.True(press.Held);
        Assert.Equal(A, press.Position);
        Assert.False(release.Held);
        Assert.Equal(B, release.Position);
        Assert.False(after.Held);
        Assert.Equal(C, after.Position);
    }

    [Fact]
    public void Wheel_notches_between_two_frames_reach_the_next_frame_once()
    {
        var q = new PointerQueue();
        q.Wheel(-1);
        q.Wheel(-1);
        q.Button(true, A);
        var first = q.Next();
        Assert.Equal(-2, first.Scroll);
        Assert.True(first.Held);
        Assert.Equal(0, q.Next().Scroll);
        q.Wheel(1);
        Assert.Equal(1, q.Next().Scroll);
    }

    [Theory]
    // Two quick clicks inside one frame are four frames: down, up, down, up.
    [InlineData(2, 4)]
    // A held button with nothing new keeps being held at the latest position.
    [InlineData(0, 0)]
    public void Every_press_and_release_is_replayed_in_order(int clicks, int edgeFrames)
    {
        var q = new PointerQueue();
        for (int i = 0; i < clicks; i++)
        {
            q.Button(true, new Vector2(i * 10, 0));
            q.Button(false, new Vector2(i * 10 + 1, 0));
        }
        Assert.Equal(edgeFrames, q.Pending);
        for (int f = 0; f < edgeFrames; f++)
        {
            var s = q.Next();
            Assert.Equal(f % 2 == 0, s.Held);
            Assert.Equal(new Vector2(f / 2 * 10 + f % 2, 0), s.Position);
        }
        Assert.False(q.Next().Held);
    }

    [Fact]
    public void A_repeated_press_without_a_release_between_is_one_press()
    {
        var q = new PointerQueue();
        q.Button(true, A);
        q.Button(true, B);
        Assert.Equal(1, q.Pending);
        Assert.Equal(A, q.Next().Position);
        var held = q.Next();
        Assert.True(held.Held);
        Assert.Equal(B, held.Position);
    }

    [Fact]
    public void Five_quick_clicks_on_the_game_buttons_switch_the_game_five_times()
    {
        using var game = MenuTestGame.StartAtHub();
        var q = new PointerQueue();
        int switches = 0;
        for (int i = 0; i < 5; i++)
        {
            foreach (var (button, panel) in new[] { ("btn_Slots", 2), ("btn_Dice", 1) })
            {
                var o = game.Shown(button)!;
                var at = o.Rect.LocalToWorld(o.Rect.LocalRect.Center);
                // Both arrive before the next frame, as a quick click does.
                q.Button(true, at);
                q.Button(false, at);
                for (int f = 0; f < 3; f++)
                {
                    game.Host.ScriptedPointer = q.Next();
                    game.Frames(1);
                }
                if (MG_SaveManager.Current_GamePanel == panel) switches++;
            }
        }
        game.Host.ScriptedPointer = null;
        Assert.Equal(10, switches);
    }

    /// <summary>
    /// A zigzag drawn between two frames keeps its corners: the held pointer's moves come with the next sample as its
    /// path, in order and without its own position; moves made before a release come with the release, those after
    /// a press with the frame after it; a hover's moves are no path.
    /// </summary>
    [Fact]
    public void The_moves_of_a_held_pointer_between_frames_reach_the_next_sample_as_its_path()
    {
        var q = new PointerQueue();
        q.Move(new Vector2(1, 1));
        q.Button(true, A);
        var zig = new[] { new Vector2(150, 260), new Vector2(200, 180), new Vector2(250, 260) };
        foreach (var p in zig) q.Move(p);
        q.Move(C);

        var press = q.Next();
        Assert.True(press.Held);
        Assert.True(press.Path.IsEmpty);
        var drag = q.Next();
        Assert.Equal(C, drag.Position);
        Assert.Equal(zig, drag.Path.ToArray());
        Assert.True(q.Next().Path.IsEmpty);

        q.Move(new Vector2(600, 900));
        q.Button(false, B);
        q.Move(new Vector2(700, 700));
        var release = q.Next();
        Assert.False(release.Held);
        Assert.Equal(new[] { new Vector2(600, 900) }, release.Path.ToArray());
        Assert.True(q.Next().Path.IsEmpty);

        // More moves than a path holds between two frames: the newest are kept.
        q.Button(true, A);
        q.Next();
        for (int i = 0; i < PointerQueue.MaxPath + 10; i++) q.Move(new Vector2(i, 0));
        var path = q.Next().Path.ToArray();
        Assert.Equal(PointerQueue.MaxPath - 1, path.Length);
        Assert.Equal(new Vector2(10, 0), path[0]);
    }
}
