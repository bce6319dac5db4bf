/*
 * Plays the reward-icon flight frame by frame in a headless game and checks its timing, look,
 * landing point and effect on the hub. Each test first calls MenuTestGame.StartAtHub, because Fly
 * and Menu are read through the game's singletons and have nothing to return before that. Tests of
 * the flight alone call FlyToTarget with their own target and arrival callback. Tests of the hub's
 * reaction go through FlyEffectTo_MenuTarget, which finds the landing point from the kind and
 * leads to the pulse and the redrawn counter. Frame counts assume 60 frames per second, so 150
 * frames are 2.5 seconds.
 */
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Ui;

public class FlyRewardTests
{
    /// <summary>
    /// Halfway across the default 1080-wide screen. End positions are measured from this X, so the
    /// spread checks come out symmetric around 0.
    /// </summary>
    private static readonly Vector3 Start = new(540, 900, 0);

    /// <summary>
    /// Looked up again at each use, so it follows the game the current test has started.
    /// </summary>
    private static MG_Pop_FlyReward Fly => MenuTestGame.Fly;
    private static MG_MenuPanel Menu => MenuTestGame.Menu;

    [Fact]
    public void A_burst_of_eight_gold_icons_keeps_the_spot_enlarged_and_redraws_the_counter_at_the_peak()
    {
        using var game = MenuTestGame.StartAtHub();
        // The pulse scales the whole counter button, while the icons aim at the coin inside it.
        var spot = Menu.btn_Gold.Rect;
        // The store changes without a refresh, as when a pop pays before the flight: only the pulse redraws.
        MG_SaveManager.Gold = 12345;
        // Proves that writing the store alone leaves the text stale; without this, the later
        // redraw could not be credited to the landing.
        Assert.Equal("10000", game.TextOf("text_Gold"));

        MG_UIManager.Instance.FlyEffectTo_MenuTarget(Start, MG_MenuFlyTarget.OneGold, 8);
        // The icons land on the counter's coin; the counter itself pulses.
        Assert.Equal(game.Find("img_GoldIcon")!.Rect.Position, Fly.TargetPos);

        // One sample after each frame. The last icon lands about a second and a half in, so 240
        // frames (4 s) leave time for the final pulse and the counting to finish.
        var frames = new List<(int Arrived, float Scale, string Text)>();
        for (int i = 0; i < 240; i++)
        {
            game.Frames(1);
            frames.Add((Fly.ArrivedCount, spot.LocalScale.X, Menu.text_Gold.Value));
        }

        // FindIndex gives -1 when nothing matches, so the check below also fails if no icon lands,
        // if one has landed by the first sample, or if all eight land in one frame.
        int first = frames.FindIndex(f => f.Arrived >= 1);
        int last = frames.FindIndex(f => f.Arrived == 8);
        Assert.True(first > 0 && last > first, "all eight icons land");
        Assert.False(Fly.IsFlying);
        Assert.Equal(0f, Fly.canvasGroup.Alpha);
        Assert.False(Fly.canvasGroup.BlocksRaycasts);

        // Nothing moves before the first landing; from then until after the last the spot stays enlarged.
        Assert.All(frames.Take(first), f => Assert.Equal(1f, f.Scale));
        // Covers samples first + 1 to last + 1. With first = 61 and last = 86 it skips 62 and
        // takes 26, which is 62 to 87. The sample of the first landing itself is left unchecked,
        // since the pulse may not have moved yet.
        Assert.All(frames.Skip(first + 1).Take(last - first + 1), f => Assert.True(f.Scale > 1f, "scale " + f.Scale));

        // The counter is redrawn only once the spot has grown to 1.3: from there it counts up to the new value.
        int redrawn = frames.FindIndex(f => f.Text != "10000");
        Assert.True(redrawn > first);
        Assert.True(frames[redrawn].Scale >= 1.3f, "redrawn at scale " + frames[redrawn].Scale);
        // From the redraw on, each text is compared with the next one by zipping the list with
        // itself shifted by one; equal neighbours are allowed because the number may hold for
        // several frames.
        var counted = frames.Skip(redrawn).Select(f => int.Parse(f.Text)).ToList();
        Assert.True(counted.Zip(counted.Skip(1)).All(p => p.First <= p.Second), "the counter only counts up: " + string.Join(", ", counted.Distinct()));
        Assert.True(counted.Distinct().Count() > 3, "the counter jumps: " + string.Join(", ", counted.Distinct()));

        // After the last landing the pulse peaks once more and the spot settles at exactly 1.
        Assert.Contains(frames.Skip(last + 1), f => f.Scale >= 1.3f);
        // Compared without tolerance: a pulse that stopped at 1.0001 would leave the counter
        // slightly enlarged for good.
        Assert.Equal(Vector3.One, spot.LocalScale);
        Assert.Equal("12345", game.TextOf("text_Gold"));
    }

    /// <summary>
    /// Offsets are counted in parts of f_OffsetX_EachPart and centred on the start: icon i of n
    /// sits at i - (n - 1) / 2, so 4 icons give -1.5, -0.5, 0.5 and 1.5. The row with 20 expects
    /// the same result as 8, which pins the cap on icons.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -0.5f, 0.5f })]
    [InlineData(3, new[] { -1f, 0f, 1f })]
    [InlineData(4, new[] { -1.5f, -0.5f, 0.5f, 1.5f })]
    [InlineData(7, new[] { -3f, -2f, -1f, 0f, 1f, 2f, 3f })]
    [InlineData(8, new[] { -3.5f, -2.5f, -1.5f, -0.5f, 0.5f, 1.5f, 2.5f, 3.5f })]
    [InlineData(20, new[] { -3.5f, -2.5f, -1.5f, -0.5f, 0.5f, 1.5f, 2.5f, 3.5f })]
    public void Icons_spread_once_over_each_offset_and_every_one_lands(int num, float[] offsetsInParts)
    {
        using var game = MenuTestGame.StartAtHub();
        int calls = 0;
        // The callback runs once per landed icon and must get back the kind that was asked for.
        Fly.FlyToTarget(Start, new Vector3(100, 1800, 0), num, MG_MenuFlyTarget.Cash, k => { Assert.Equal(MG_MenuFlyTarget.Cash, k); calls++; });

        float e = Fly.f_OffsetX_EachPart;
        Assert.Equal(108f, e);  // a tenth of the 1080-wide screen
        // Sorted first, so the test fixes which offsets are used but not which icon gets which.
        // With 108 per part, an end X of 702 gives (702 - 540) / 108 = 1.5.
        var spread = Fly.list_allEndPos.Select(p => (p.X - Start.X) / e).Order().ToArray();
        Assert.Equal(offsetsInParts.Length, spread.Length);
        for (int i = 0; i < spread.Length; i++) Assert.Equal(offsetsInParts[i], spread[i], 3);
        Assert.All(Fly.list_allEndPos, p => Assert.Equal(Start.Y, p.Y));

        game.Frames(150);
        Assert.Equal(Math.Min(num, 8), calls);
        // A lower bound only: the pool may hold more icons than this flight needs.
        Assert.True(Fly.list_allFly.Count >= Math.Min(num, 8));
        // Landed icons stay in the pool, so they must end fully transparent or they would remain
        // visible at the target.
        Assert.All(Fly.list_allFlyImage, img => Assert.Equal(0f, img.Color.A));
    }

    [Fact]
    public void Icons_leave_six_hundredths_apart_after_the_hops_and_the_pause()
    {
        using var game = MenuTestGame.StartAtHub();
        var landedAt = new List<int>();
        int frame = 0;
        // The lambda captures the variable, not its value, so each landing records the number of
        // the frame being played at that moment.
        Fly.FlyToTarget(Start, new Vector3(900, 1800, 0), 8, MG_MenuFlyTarget.OneGold, _ => landedAt.Add(frame));
        for (frame = 1; frame <= 150; frame++) game.Frames(1);

        Assert.Equal(8, landedAt.Count);
        // Burst 0.2 s, two one-frame holds, second hop 0.1 s, pause 0.5 s, then 0.2 s of flight for the first icon.
        Assert.InRange(landedAt[0], 60, 65);
        // The last leaves 7 × 0.06 s after the first: 0.62 s after the pause against 0.2 s for the first.
        Assert.InRange(landedAt[7] - landedAt[0], 24, 27);
        // 0.06 s is 3.6 frames, so neighbouring landings are 3 or 4 frames apart, and seven gaps
        // add up to about 25.
        for (int i = 1; i < 8; i++) Assert.InRange(landedAt[i] - landedAt[i - 1], 3, 4);
    }

    [Fact]
    public void A_new_request_stops_the_running_flight_without_its_remaining_arrivals()
    {
        using var game = MenuTestGame.StartAtHub();
        int firstCalls = 0, secondCalls = 0;
        Fly.FlyToTarget(Start, new Vector3(100, 1800, 0), 8, MG_MenuFlyTarget.OneGold, _ => firstCalls++);
        // Stops in the middle of the flight: landings are 3 to 4 frames apart, so exactly three
        // have been reported when the condition first holds.
        game.FramesUntil(() => firstCalls >= 3, 200);

        Fly.FlyToTarget(new Vector3(300, 500, 0), new Vector3(900, 1800, 0), 2, MG_MenuFlyTarget.Diamond, _ => secondCalls++);
        // Read before any frame runs: the new request must restyle the pooled icon at once, and
        // 0.5 on each axis is the diamond scale. The count below likewise shows that the leftover
        // icons of the first flight are hidden immediately.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), Fly.list_allFly[0].LocalScale);
        Assert.Equal(2, Fly.list_allFlyImage.Count(i => i.Color.A > 0));
        game.Frames(150);

        // Still three after 150 more frames, so the five icons cut off never report. A caller
        // cannot rely on getting a callback for each icon it asked for.
        Assert.Equal(3, firstCalls);
        Assert.Equal(2, secondCalls);
        Assert.Equal(8, Fly.list_allFly.Count);   // the pool keeps its size
        Assert.False(Fly.IsFlying);
    }

    /// <summary>
    /// The hops and the pause take 0.8 s and two held frames, about 50 frames. Frame 30 is
    /// therefore still blocked and frame 60 is free again, even though there is no landing to end
    /// the flight.
    /// </summary>
    [Fact]
    public void A_flight_of_no_icons_holds_input_until_the_pause_is_over_and_reports_nothing()
    {
        using var game = MenuTestGame.StartAtHub();
        int calls = 0;
        Fly.FlyToTarget(Start, Start, 0, MG_MenuFlyTarget.OneGold, _ => calls++);
        Assert.True(Fly.canvasGroup.BlocksRaycasts);
        Assert.Equal(1f, Fly.canvasGroup.Alpha);

        game.Frames(30);
        Assert.True(Fly.canvasGroup.BlocksRaycasts);
        game.Frames(30);
        Assert.False(Fly.canvasGroup.BlocksRaycasts);
        Assert.Equal(0f, Fly.canvasGroup.Alpha);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void While_icons_fly_the_layer_swallows_taps_on_the_hub()
    {
        using var game = MenuTestGame.StartAtHub();
        // The callback may be null; the flight still runs and still blocks input.
        Fly.FlyToTarget(Start, Start, 1, MG_MenuFlyTarget.OneGold, null);
        game.Tap("btn_Slots");
        Assert.Equal(1, MG_SaveManager.Current_GamePanel);

        // A single icon lands after about 62 frames, so by 90 the layer lets the same tap through,
        // which shows that the first one was swallowed and not misplaced.
        game.Frames(90);
        game.Tap("btn_Slots");
        Assert.Equal(2, MG_SaveManager.Current_GamePanel);
    }

    /// <summary>
    /// The two numbers are the X scale and the scale shared by Y and Z. Three icons are flown so
    /// that the sprite and the size are checked beyond the first pooled icon.
    /// </summary>
    [Theory]
    [InlineData(MG_MenuFlyTarget.OneGold, "资源条-金币", 0.6f, 0.5f)]
    [InlineData(MG_MenuFlyTarget.Cash, "物品图标-钱小", 0.6f, 0.5f)]
    [InlineData(MG_MenuFlyTarget.Scratch, "物品通用图标11", 1f, 1f)]
    [InlineData(MG_MenuFlyTarget.SSS, "物品通用图标4", 1f, 1f)]
    [InlineData(MG_MenuFlyTarget.Diamond, "资源条-钻石", 0.5f, 0.5f)]
    [InlineData(MG_MenuFlyTarget.Amazon, "MG_Sprite_Shop_Amazon", 1f, 1f)]
    [InlineData(MG_MenuFlyTarget.ScratchTicket, "MG_Sprite_Shop_ScratchTicket", 1f, 1f)]
    [InlineData(MG_MenuFlyTarget.Orange, "MG_Sprite_Shop_Orange", 1f, 1f)]
    [InlineData(MG_MenuFlyTarget.WheelTicket, "MG_Sprite_Shop_WheelTicket", 1f, 1f)]
    public void Each_kind_flies_its_own_icon_at_its_own_scale(MG_MenuFlyTarget kind, string sprite, float scaleX, float scaleY)
    {
        using var game = MenuTestGame.StartAtHub();
        Fly.FlyToTarget(Start, Start, 3, kind, null);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(sprite, Fly.list_allFlyImage[i].Sprite?.Name);
            Assert.Equal(new Vector3(scaleX, scaleY, scaleY), Fly.list_allFly[i].LocalScale);
            // Drawn with the sprite's own proportions (a coin stays round), whatever the kind's scale.
            var s = Fly.list_allFlyImage[i].Sprite!.Size;
            // The size has to make up for an uneven scale: at 0.6 by 0.5, a square sprite needs a
            // width of 0.5 / 0.6 of its height to look square. PreserveAspect must be off, or the
            // image would be fitted a second time.
            var drawn = Fly.list_allFly[i].SizeDelta * new Vector2(scaleX, scaleY);
            Assert.False(Fly.list_allFlyImage[i].PreserveAspect);
            Assert.Equal(s.X / s.Y, drawn.X / drawn.Y, 0.01f);
        }
        Assert.DoesNotContain(game.LogLines(LogLevel.Warning), l => l.Contains("MG_Pop_FlyReward"));
    }

    [Theory]
    [InlineData(MG_MenuFlyTarget.OneGold, "btn_Gold", "img_GoldIcon")]
    [InlineData(MG_MenuFlyTarget.Cash, "btn_Cash", "img_CashIcon")]
    [InlineData(MG_MenuFlyTarget.Amazon, "btn_SpecialToken", "img_SpecialToken")]
    public void Icons_land_on_the_counters_icon_not_over_its_digits(MG_MenuFlyTarget kind, string counter, string icon)
    {
        using var game = MenuTestGame.StartAtHub();
        MG_UIManager.Instance.FlyEffectTo_MenuTarget(Start, kind, 1);
        var target = new Vector2(Fly.TargetPos.X, Fly.TargetPos.Y);
        var iconRect = game.Find(icon)!.Rect;
        Assert.Equal(iconRect.LocalToWorld(iconRect.LocalRect.Center), target);
        // Position is the counter's own reference point; landing more than 60 units left of it
        // keeps the icons off the number.
        Assert.True(target.X < game.Find(counter)!.Rect.Position.X - 60, "the landing point is not left of the digits");
    }

    /// <summary>
    /// The hub has no landing spot for wheel tickets, so the target falls back to zero. The flight
    /// must still run to its end and log the missing panel exactly twice, without scaling a spot
    /// that belongs to another kind.
    /// </summary>
    [Fact]
    public void Wheel_tickets_landing_before_the_wheel_exists_fly_to_the_origin_and_skip_the_pulse()
    {
        using var game = MenuTestGame.StartAtHub();
        MG_UIManager.Instance.FlyEffectTo_MenuTarget(Start, MG_MenuFlyTarget.WheelTicket, 2);
        Assert.Equal(Vector3.Zero, Fly.TargetPos);
        game.Frames(150);

        Assert.Equal(2, game.LogLines(LogLevel.Warning).Count(l => l == "Get MG_UIPanel Error : panel has not show."));
        Assert.All(Menu.dic_flytarget_transform.Values, t => Assert.Equal(Vector3.One, t.LocalScale));
    }

    /// <summary>
    /// Cash is stored in hundredths, so 150 reads "1.50".
    /// </summary>
    [Theory]
    [InlineData(MG_MenuFlyTarget.Cash, "text_Cash", "1.50")]
    [InlineData(MG_MenuFlyTarget.ScratchTicket, "text_ScratchTicketNum", "33")]
    [InlineData(MG_MenuFlyTarget.Diamond, "text_SpecialToken", "6")]
    public void Each_landing_spot_redraws_its_own_counter(MG_MenuFlyTarget kind, string counter, string expected)
    {
        using var game = MenuTestGame.StartAtHub();
        // Diamonds show while the slot machine is the stored game.
        if (kind == MG_MenuFlyTarget.Diamond) game.Tap("btn_Slots");
        MG_SaveManager.Cash = 150;
        MG_SaveManager.ScratchTickets = 33;
        MG_SaveManager.Diamond = 6;
        // The new values are stored but not yet drawn, so the match at the end can only come from
        // the landing.
        Assert.NotEqual(expected, game.TextOf(counter));

        MG_UIManager.Instance.FlyEffectTo_MenuTarget(Start, kind, 1);
        game.Frames(150);
        Assert.Equal(expected, game.TextOf(counter));
    }

    /// <summary>
    /// This kind has no number to redraw; its landing turns on a red point that stays until the
    /// scratch button is tapped.
    /// </summary>
    [Fact]
    public void A_scratch_card_landing_lights_the_scratch_red_point_and_the_scratch_button_puts_it_out()
    {
        using var game = MenuTestGame.StartAtHub();
        Assert.False(game.IsShown("go_scratchRP"));
        MG_UIManager.Instance.FlyEffectTo_MenuTarget(Start, MG_MenuFlyTarget.Scratch, 1);
        game.Frames(150);
        Assert.True(game.IsShown("go_scratchRP"));
        // The button pulses like a counter and must be back at normal size once the flight is
        // over.
        Assert.Equal(Vector3.One, Menu.btn_Scratch.Rect.LocalScale);

        game.Tap("btn_Scratch");
        Assert.False(game.IsShown("go_scratchRP"));
    }
}
