/*
 * Describes the dice game's sprites as SpriteDef entries, each made from a name, a pixel size and
 * a delegate that paints it. Bricks, Board and SlotsMachine are iterators, so their bodies run
 * only while a caller enumerates them, and painting waits until a stored delegate is called with a
 * canvas. Bricks sends its tiles through Brick, Board sends the die faces through Face, and
 * SlotsMachine paints its parts inline. Layers go down back to front, so swapping two draw calls
 * changes what stays visible.
 */
using AssetBaker.Core;
using SkiaSharp;
using static AssetBaker.Art.Pieces;
using static AssetBaker.Core.Gfx;

namespace AssetBaker.Art;

/// <summary>The dice board's bricks ("shaiziAtlas"), die faces and the dice-slots machine.</summary>
public static class Dice
{
    public const string BricksPath = "MG_SpriteAltas/shaiziAtlas";
    public const string BoardPath = "MG_SpriteAltas/MG_GamePanel_Dice";
    public const string SlotsPath = "MG_SpriteAltas/MG_PopPanel_DiceSlots";

    /// <summary>A board brick: rounded tile with a 3D lip, light rim and gloss, and its icon.</summary>
    public static void Brick(SKCanvas c, float s, SKColor top, SKColor bottom, Action<SKCanvas>? icon, bool dim = false)
    {
        // The tile keeps 4% free at the sides, 3% above and 5% below, the extra room below being
        // for the shadow. At s = 128 it spans about 5 to 123 across and 4 to 122 down.
        var r = new SKRect(s * 0.04f, s * 0.03f, s * 0.96f, s * 0.95f);
        float rad = s * 0.2f;
        Shadow(c, RRect(r, rad), s * 0.05f, 0, s * 0.025f, C("#1A0533", 0.45f));
        // A dim brick gets a rim closer to its own top colour and a lower final Plate value, 0.25
        // against 0.45, so a visited tile looks flat beside a fresh one.
        SKColor rim = dim ? Lighter(top, 0.25f) : Lighter(top, 0.55f);
        Plate(c, r, rad, top, bottom, rim, s * 0.035f, true, Darker(bottom, 0.28f), s * 0.06f, dim ? 0.25f : 0.45f);
        // The icon comes last so that it lies over the finished tile; null leaves the tile blank,
        // as the empty and visited bricks do.
        icon?.Invoke(c);
    }

    public static IEnumerable<SpriteDef> Bricks()
    {
        const int S = 128;
        // Shared icon centre and size. The tile's own middle is near y = 62.7, so 58 lifts the
        // icon a little above it and leaves the lower lip clear.
        const float ic = 63, iy = 58, isz = 84;
        yield return new("奖励跳板-钱", S, S, c => Brick(c, S, Pal.CashTop, Pal.CashBottom, k => Cash(k, ic, iy, isz + 4)), Note: "cash brick");
        yield return new("奖励跳板-金币", S, S, c => Brick(c, S, Pal.GoldTop, Pal.GoldBottom, k => Coin(k, ic, iy, isz)), Note: "gold brick");
        yield return new("奖励跳板-老虎机", S, S, c => Brick(c, S, Pal.SlotsTop, Pal.SlotsBottom, k => Icon(k, "slot-machine", ic, iy, isz)), Note: "slots brick");
        yield return new("奖励跳板-刮刮卡", S, S, c => Brick(c, S, Pal.BlueTop, Pal.BlueBottom, k => Ticket(k, ic, iy, isz)), Note: "scratch brick");
        yield return new("奖励跳板-兑换卡", S, S, c => Brick(c, S, Pal.TokenTop, Pal.TokenBottom, k => Card(k, ic, iy, isz)), Note: "exchange-card brick");
        yield return new("跳板-未踩过", S, S, c => Brick(c, S, Pal.EmptyTop, Pal.EmptyBottom, null), Note: "empty brick");
        yield return new("跳板-踩过", S, S, c => Brick(c, S, Pal.VisitedTop, Pal.VisitedBottom, null, true), Note: "visited brick");
    }

    /// <summary>
    /// Pip positions in units of Face's step, measured from the face centre, with y growing
    /// downwards. Row n holds the layout for value n + 1, so row 1 puts a two at the upper left and
    /// lower right.
    /// </summary>
    private static readonly (float x, float y)[][] Pips =
    [
        [(0, 0)],
        [(-1, -1), (1, 1)],
        [(-1, -1), (0, 0), (1, 1)],
        [(-1, -1), (1, -1), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
    ];

    /// <summary>A die face showing <paramref name="value"/> (1..6): white rounded cube face with soft shading.</summary>
    public static void Face(SKCanvas c, float s, int value)
    {
        var r = new SKRect(s * 0.06f, s * 0.05f, s * 0.94f, s * 0.93f);
        float rad = s * 0.2f;
        Shadow(c, RRect(r, rad), s * 0.06f, 0, s * 0.035f, C("#1A0533", 0.45f));
        using (var p = Fill(C("#C9C3DC"))) c.DrawRoundRect(r, rad, rad, p);
        // The front face ends 5% of s above the grey body drawn just before it, and the strip left
        // showing becomes the cube's lower edge. At s = 240 the body ends at 223.2 and the face at
        // 211.2.
        var face = new SKRect(r.Left, r.Top, r.Right, r.Bottom - s * 0.05f);
        using (var p = Fill(Radial(face.Left + face.Width * 0.35f, face.Top + face.Height * 0.3f, face.Width * 0.9f, [White, C("#F4F1FA"), C("#DCD6EA")], [0, 0.55f, 1])))
            c.DrawRoundRect(face, rad, rad, p);
        using (var p = Stroke(White, s * 0.012f)) c.DrawRoundRect(Inset(face, s * 0.01f), rad, rad, p);
        // At s = 240 the step is about 55 and a normal pip's radius about 17, so neighbouring pips
        // stay apart. The lone pip of a one is larger, with radius 24, and red.
        float step = face.Width * 0.26f;
        float pr = value == 1 ? s * 0.1f : s * 0.072f;
        // A value outside 1 to 6 throws an index error here, after the cube body has already been
        // painted.
        foreach (var (px, py) in Pips[value - 1])
        {
            float cx = face.MidX + px * step, cy = face.MidY + py * step;
            SKColor top = value == 1 ? C("#FF5A6E") : C("#4A4570");
            SKColor bot = value == 1 ? C("#D0142E") : C("#25213F");
            using var hole = Fill(C("#B8B0CC"));
            // The pale disc is slightly larger than the pip and sits lower, so it shows only as a
            // crescent beneath it, 0.2 of the pip radius deep. That makes the pip look sunk into
            // the face.
            c.DrawCircle(cx, cy + pr * 0.12f, pr * 1.08f, hole);
            using var p = Fill(VGrad(new SKRect(cx - pr, cy - pr, cx + pr, cy + pr), top, bot));
            c.DrawCircle(cx, cy, pr, p);
        }
        Gloss(c, RRect(face, rad), face, 0.35f, 0.42f);
    }

    public static IEnumerable<SpriteDef> Board()
    {
        for (int i = 0; i < 6; i++)
        {
            // The delegate runs later and must capture a variable of its own per pass. Capturing i
            // instead would share one counter that ends at 6, and i + 1 would then ask Face for a
            // seven. Sprite names count from 0, so Dice0 shows a one.
            int v = i + 1;
            yield return new($"MG_Sprites_Dice{i}", 240, 240, c => Face(c, 240, v), Note: $"die face {v}");
        }
        yield return new("MG_Sprite_Dice_Go", 128, 128, c =>
            Text(c, "GO", 64, 64, 62, fillShader: VGrad(new SKRect(0, 40, 0, 90), C("#FF7C96"), C("#DC285A")), outline: White, outlineFrac: 0.16f, shadow: true),
            Note: "label for the start brick");
        yield return new("MG_Sprite_Dice_CenterPlate", 256, 256, c =>
        {
            var r = Inset(Box(256, 256), 2);
            using (var p = Fill(White.WithAlpha(30))) c.DrawRoundRect(r, 56, 56, p);
            // The 3 pixel stroke is inset by half its width, which puts its outer edge exactly on
            // the plate's edge. The corners end 58 pixels in, inside the 72 given for each side.
            using (var p = Stroke(White.WithAlpha(40), 3)) c.DrawRoundRect(Inset(r, 1.5f), 55, 55, p);
        }, [72, 72, 72, 72], "translucent plate in the middle of the board");
        // Full strength holds to 0.55 of the radius, about 140 pixels, then fades to nothing at
        // 255, just short of the sprite's edge.
        yield return new("MG_Sprite_Dice_Halo", 512, 512, c => SoftCircle(c, 256, 256, 255, C("#FFB4C8", 0.32f), 0.55f),
            Note: "soft pink halo behind the die");
        yield return new("MG_Sprite_Dice_LifeIcon", 96, 96, c => Icon(c, "game-die", 48, 48, 84), Note: "dice life icon");
        yield return new("MG_Sprite_Dice_Crown", 128, 128, c => Icon(c, "crown", 64, 62, 112), Note: "lap prize marker");
    }

    public static IEnumerable<SpriteDef> SlotsMachine()
    {
        yield return new("MG_Sprite_DiceSlots_Machine", 320, 320, c =>
        {
            var r = new SKRect(10, 8, 310, 306);
            Shadow(c, RRect(r, 70), 18, 0, 10, C("#1A0533", 0.6f));
            Plate(c, r, 70, C("#FFD650"), C("#E88A12"), C("#FFF3C4"), 6, false);
            var inner = Inset(r, 22);
            using (var p = Fill(VGrad(inner, C("#A04CF0"), C("#5C1FA8")))) c.DrawRoundRect(inner, 50, 50, p);
            Gloss(c, RRect(inner, 50), inner, 0.3f, 0.35f);
            // Drawn after the gloss so the dark line stays unlightened. Inset 2 with radius 48
            // makes the 4 pixel stroke follow the inside of the purple body's radius of 50.
            using (var p = Stroke(C("#3A1070", 0.6f), 4)) c.DrawRoundRect(Inset(inner, 2), 48, 48, p);
        }, [110, 110, 110, 110], "slot machine cabinet (gold frame, purple body)");
        yield return new("MG_Sprite_DiceSlots_ReelWindow", 192, 192, c =>
        {
            var r = Inset(Box(192, 192), 3);
            using (var p = Fill(C("#2A0E52"))) c.DrawRoundRect(r, 34, 34, p);
            var inner = Inset(r, 10);
            using (var p = Fill(VGrad(inner, C("#E6DEF5"), C("#FFFFFF")))) c.DrawRoundRect(inner, 26, 26, p);
            // The gold stroke covers the outer 5 pixels of the 10 pixel dark band, so a dark line
            // of 5 pixels remains between gold and reel.
            using (var p = Stroke(C("#FFD650"), 5)) c.DrawRoundRect(Inset(r, 2.5f), 32, 32, p);
        }, [48, 48, 48, 48], "frame of one reel");
        yield return new("MG_Sprite_DiceSlots_ReelShade", 192, 512, c =>
        {
            var r = Box(192, 512);
            // The dark ends fade out by 30% of the height, about 154 pixels, which fits inside the
            // 160 given for top and bottom. The middle stays fully clear, and keeping the same
            // colour at alpha 0 means only the opacity changes along the fade.
            using var p = Fill(VGrad(r, [C("#1A0533", 0.75f), C("#1A0533", 0f), C("#1A0533", 0f), C("#1A0533", 0.75f)], [0, 0.3f, 0.7f, 1]));
            c.DrawRect(r, p);
        }, [0, 160, 0, 160], "overlay darkening the top and bottom of a reel (curvature)");
        yield return new("MG_Sprite_DiceSlots_Payline", 256, 32, c =>
        {
            // The blur is set on the glow's own paint, so the bar drawn over it with another paint
            // keeps crisp edges.
            using (var g = Fill(C("#FF3B5C", 0.5f))) { g.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4); c.DrawRoundRect(new SKRect(6, 8, 250, 24), 8, 8, g); }
            using (var p = Fill(VGrad(new SKRect(0, 11, 0, 21), C("#FF7C96"), C("#DC285A")))) c.DrawRoundRect(new SKRect(8, 11, 248, 21), 5, 5, p);
        }, [16, 0, 16, 0], "pay line across the reels");
        yield return new("MG_Sprite_DiceSlots_BulbOn", 48, 48, c =>
        {
            SoftCircle(c, 24, 24, 23, C("#FFF3A0", 0.8f), 0.2f);
            // The gradient's centre lies up and left of the bulb's centre at (24, 24), which
            // places the highlight off-centre. The dark bulb uses the same point, so the light
            // seems to come from one side in both states.
            using var p = Fill(Radial(21, 20, 14, [White, C("#FFE45C"), C("#FFB21E")], [0, 0.5f, 1]));
            c.DrawCircle(24, 24, 12, p);
        }, Note: "marquee bulb, lit");
        yield return new("MG_Sprite_DiceSlots_BulbOff", 48, 48, c =>
        {
            using var p = Fill(Radial(21, 20, 14, [C("#FFE9B0"), C("#C8903C"), C("#8A5A1E")], [0, 0.5f, 1]));
            c.DrawCircle(24, 24, 11, p);
        }, Note: "marquee bulb, dark");
        yield return new("MG_Sprite_DiceSlots_Lever", 96, 320, c =>
        {
            using (var p = Fill(HGrad(new SKRect(38, 60, 58, 300), C("#9A9AB0"), C("#F4F4FA")))) c.DrawRoundRect(new SKRect(38, 60, 58, 300), 10, 10, p);
            using (var p = Fill(VGrad(new SKRect(22, 270, 74, 316), C("#C8C8D8"), C("#6E6E88")))) c.DrawRoundRect(new SKRect(22, 270, 74, 316), 14, 14, p);
            // The ball spans y 8 to 84 and so hides the rod's top at 60, just as the base plate
            // from 270 hides its lower end at 300. Both must be drawn after the rod.
            var ball = Circle(48, 46, 38);
            Shadow(c, ball, 8, 0, 5, C("#1A0533", 0.5f));
            using (var p = Fill(Radial(38, 32, 48, [C("#FF9AAE"), C("#E8213F"), C("#A00E28")], [0, 0.5f, 1]))) c.DrawPath(ball, p);
            using (var p = Fill(White.WithAlpha(170))) c.DrawOval(34, 28, 10, 7, p);
        }, Note: "machine lever");
        yield return new("MG_Sprite_DiceSlots_Title", 512, 140, c =>
        {
            Text(c, "LUCKY SLOTS", 256, 70, 84, fillShader: VGrad(new SKRect(0, 30, 0, 110), C("#FFF3A0"), C("#FFB21E")), outline: C("#5A0A28"), outlineFrac: 0.14f, shadow: true, maxWidth: 490);
        }, Note: "title over the machine");
    }
}
