/*
 * Paints the prize wheel's parts and its reward icons with Skia. Sprites yields one definition per
 * image, pairing a name and size with a drawing callback; nothing is painted until a consumer runs
 * that callback on a canvas. Disc, Rim and PointerPath hold the larger shapes, and the rest is
 * drawn inline with helpers from Pieces and Gfx. The callbacks share no state, only repeated
 * numbers, so a definition's size and the size its callback draws with must change together.
 */
using AssetBaker.Core;
using SkiaSharp;
using static AssetBaker.Art.Pieces;
using static AssetBaker.Core.Gfx;

namespace AssetBaker.Art;

/// <summary>The prize wheel: disc, rim, pointer and its highlight, hub, stand, and the six reward icons.</summary>
public static class Wheel
{
    public const string Path = "MG_SpriteAltas/MG_PopPanel_Wheel";
    /// <summary>
    /// The loops follow this count, but the 30° step and 15° half step are literals, so changing it
    /// alone leaves a gap or an overlap: 12 × 30° = 360°.
    /// </summary>
    public const int Segments = 12;

    /// <summary>
    /// The disc has twelve 30° segments. Segment k is centred at 12 o'clock + k·30° clockwise in
    /// the picture (segment 0 straight up), boundaries at ±15° around each centre, so the icons of
    /// the template sit on the centres and any rotation by a multiple of 30° lands a segment centre
    /// under a pointer that sits on a centre line.
    /// </summary>
    private static void Disc(SKCanvas c, float s)
    {
        float cx = s / 2, cy = s / 2, R = s / 2 - 4;
        SKColor[][] cols =
        [
            [C("#FFF3C4"), C("#FFD46A")],
            [C("#C47CFF"), C("#7A34CC")],
            [C("#FFB0C2"), C("#FF5C80")],
            [C("#8ED4FF"), C("#3A8CEB")],
        ];
        for (int k = 0; k < Segments; k++)
        {
            // Skia measures angles clockwise from 3 o'clock, so −90 is straight up and −15 steps
            // back to the segment's leading edge. Segment 0 runs from −105° to −75°, segment 3
            // from −15° to 15°, centred on the right.
            float start = -90 + k * 30 - 15;
            var seg = new SKPath();
            seg.MoveTo(cx, cy);
            seg.ArcTo(new SKRect(cx - R, cy - R, cx + R, cy + R), start, 30, false);
            seg.Close();
            // Twelve segments are three full rounds of the four colour pairs, so segment 11 (pair
            // 3) meets segment 0 (pair 0) and no equal neighbours touch.
            var col = cols[k % 4];
            using var p = Fill(Radial(cx, cy, R, [col[0], col[0], col[1]], [0, 0.35f, 1]));
            c.DrawPath(seg, p);
        }
        // The separators wait until the segments are filled; drawn in the loop above, the first
        // line would lose half its width to segment 11.
        using (var sep = Stroke(White, s * 0.008f))
            for (int k = 0; k < Segments; k++)
            {
                double a = (-90 + k * 30 - 15) * Math.PI / 180;
                c.DrawLine(cx, cy, cx + R * (float)Math.Cos(a), cy + R * (float)Math.Sin(a), sep);
            }
        using (var shade = Fill(Radial(cx, cy, R, [C("#000000", 0), C("#000000", 0), C("#2B1055", 0.28f)], [0, 0.8f, 1]))) c.DrawCircle(cx, cy, R, shade);
        using (var rim = Stroke(White, s * 0.012f)) c.DrawCircle(cx, cy, R - s * 0.006f, rim);
    }

    private static void Rim(SKCanvas c, float s)
    {
        float cx = s / 2, cy = s / 2;
        // At s = 900 the ring spans radii 436 down to 368.5, and the 14 px margin leaves room for
        // the shadow. The disc's radius is 396, so at equal scale the ring covers its outer 27.5
        // px.
        float outer = s / 2 - 14, inner = outer - s * 0.075f;
        var ring = new SKPath();
        ring.AddCircle(cx, cy, outer);
        ring.AddCircle(cx, cy, inner, SKPathDirection.CounterClockwise);
        Shadow(c, Circle(cx, cy, outer), 22, 0, 10, C("#1A0533", 0.6f));
        // The shadow is cast from a full circle and so also darkens the middle. Clear blending
        // wipes that back to transparent, and has to come before the ring is painted or it would
        // eat into the ring's inner edge.
        using (var hole = Fill(C("#000000"))) { hole.BlendMode = SKBlendMode.Clear; c.DrawCircle(cx, cy, inner, hole); }
        using (var p = Fill(SKShader.CreateSweepGradient(new SKPoint(cx, cy), [C("#FFE27A"), C("#E88A12"), C("#FFF0B0"), C("#D87A0A"), C("#FFE27A")], [0, 0.25f, 0.5f, 0.75f, 1])))
            c.DrawPath(ring, p);
        using (var p = Stroke(C("#FFF6D0"), 5)) { c.DrawCircle(cx, cy, outer - 2.5f, p); }
        using (var p = Stroke(C("#A0520A"), 5)) { c.DrawCircle(cx, cy, inner + 2.5f, p); }
        // Bulbs sit on the ring's mid radius, 402.25 at s = 900, every 15° from the top, so even k
        // match the segment centres of an unrotated disc and odd k their boundaries.
        float br = (outer + inner) / 2;
        for (int k = 0; k < 24; k++)
        {
            double a = (-90 + k * 15) * Math.PI / 180;
            float bx = cx + br * (float)Math.Cos(a), by = cy + br * (float)Math.Sin(a);
            using var p = Fill(Radial(bx - 3, by - 3, 14, [C("#FFFFFF"), C("#FFF0A0"), C("#F0A020")], [0, 0.4f, 1]));
            c.DrawCircle(bx, by, 11, p);
        }
    }

    private static SKPath PointerPath(float w, float h)
    {
        var p = new SKPath();
        float cx = w / 2, r = w * 0.36f, cyTop = h * 0.34f;
        p.AddCircle(cx, cyTop, r);
        var tip = new SKPath();
        // The shoulders lie almost on the circle (0.92² + 0.4² ≈ 1.006), so head and tip meet
        // without a step. For 140 × 190 the head is centred at (70, 64.6) and the tip ends at (70,
        // 180).
        tip.MoveTo(cx - r * 0.92f, cyTop + r * 0.4f);
        tip.LineTo(cx, h - 10);
        tip.LineTo(cx + r * 0.92f, cyTop + r * 0.4f);
        tip.Close();
        // Union gives one outline, so strokes draw no lines across the inside. Op returns null
        // when it fails, and then the round head alone is returned.
        return p.Op(tip, SKPathOp.Union) ?? p;
    }

    public static IEnumerable<SpriteDef> Sprites()
    {
        yield return new("MG_Sprite_Wheel_Disc", 800, 800, c => Disc(c, 800), Note: "12 segments; segment k centred at 12 o'clock + k*30deg clockwise");
        yield return new("MG_Sprite_Wheel_Rim", 900, 900, c => Rim(c, 900), Note: "static gold rim with bulbs; inner radius ~368 px");
        yield return new("MG_Sprite_Wheel_Pointer", 140, 190, c =>
        {
            var path = PointerPath(140, 190);
            Shadow(c, path, 10, 0, 6, C("#1A0533", 0.55f));
            using (var p = Stroke(C("#FFE27A"), 12)) c.DrawPath(path, p);
            using (var p = Fill(VGrad(Box(140, 190), C("#FF7C96"), C("#C8183E")))) c.DrawPath(path, p);
            using (var p = Stroke(White, 4)) c.DrawPath(path, p);
            using (var p = Fill(Radial(62, 56, 30, [White, C("#FFE27A"), C("#E88A12")], [0, 0.4f, 1]))) c.DrawCircle(70, 64, 20, p);
        }, Note: "pointer at the top, tip pointing down");
        yield return new("MG_Sprite_Wheel_MidHandle", 220, 270, c =>
        {
            // A warm halo around the pointer's outline, drawn behind the pointer: the pointer itself stays visible.
            c.Translate(40, 40);
            // The path has the pointer's own size, moved in by a 40 px margin on each side (140 +
            // 80 = 220, 190 + 80 = 270), so the glow fits when both images share a centre. A new
            // pointer size has to be entered here too.
            var path = PointerPath(140, 190);
            using (var g = Stroke(C("#FFD23C", 0.85f), 34)) { g.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14); c.DrawPath(path, g); }
            using (var g = Stroke(C("#FFF6C0", 0.9f), 14)) { g.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5); c.DrawPath(path, g); }
        }, Note: "pointer glow (the pointer's outline blurred, 40 px round it), lies behind the pointer and blinks after a spin");
        yield return new("MG_Sprite_Wheel_Hub", 220, 220, c =>
        {
            RoundButton(c, 110, 108, 96, C("#FFE27A"), C("#E88A12"), 8);
            using var st = Star(110, 110, 46, 20);
            using (var p = Fill(VGrad(Box(220, 220), C("#FFFFFF"), C("#FFF0B0")))) c.DrawPath(st, p);
        }, Note: "centre cap");
        yield return new("MG_Sprite_Wheel_Stand", 560, 260, c =>
        {
            // A pedestal: a purple column flaring out of the wheel's back, a gold collar, a stepped base with gold
            // trim and two feet. Its top hides behind the disc.
            var column = new SKPath();
            // The column mirrors about x = 280, half the image width: 222 pairs with 338 and 160
            // with 400, so move both sides together.
            column.MoveTo(222, 0); column.LineTo(338, 0);
            column.CubicTo(340, 110, 372, 150, 400, 176); column.LineTo(160, 176);
            column.CubicTo(188, 150, 220, 110, 222, 0); column.Close();
            Shadow(c, column, 10, 0, 4, C("#1A0533", 0.45f));
            using (var p = Fill(HGrad(new SKRect(160, 0, 400, 0), C("#5C1FA8"), C("#A04CF0")))) c.DrawPath(column, p);
            using (var p = Fill(HGrad(new SKRect(222, 0, 300, 0), C("#FFFFFF", 0.28f), C("#FFFFFF", 0)))) c.DrawRect(238, 0, 26, 150, p);
            Plate(c, new SKRect(176, 148, 384, 176), 12, C("#FFE27A"), C("#E88A12"), C("#FFF6D0"), 3, false, C("#A0520A"), 6);
            var step = RRect(new SKRect(112, 172, 448, 206), 14);
            var foot = new SKPath();
            foot.MoveTo(84, 200); foot.LineTo(476, 200); foot.LineTo(516, 238); foot.LineTo(44, 238); foot.Close();
            Shadow(c, foot, 12, 0, 8, C("#1A0533", 0.55f));
            using (var p = Fill(VGrad(new SKRect(0, 200, 0, 238), C("#8E42E0"), C("#3D1380")))) c.DrawPath(foot, p);
            // The step painted next covers x 112 to 448, so only the two ends of this trim line
            // stay visible.
            using (var p = Stroke(C("#FFE27A"), 5)) c.DrawLine(86, 202, 474, 202, p);
            using (var p = Fill(VGrad(new SKRect(0, 172, 0, 206), C("#B46CFF"), C("#6A28C0")))) c.DrawPath(step, p);
            using (var p = Stroke(C("#FFE27A"), 4)) c.DrawPath(step, p);
            foreach (float fx in new[] { 78f, 482f })
                using (var p = Fill(VGrad(new SKRect(0, 232, 0, 252), C("#FFE27A"), C("#C8700A")))) c.DrawRoundRect(fx - 30, 232, 60, 20, 8, 8, p);
        }, Note: "pedestal under the wheel: column, gold collar, stepped base, two feet");
        yield return new("MG_Sprite_Wheel_Bulb", 40, 40, c =>
        {
            SoftCircle(c, 20, 20, 19, C("#FFF3A0", 0.85f), 0.25f);
            using var p = Fill(Radial(18, 17, 12, [White, C("#FFE45C")], [0.2f, 1]));
            c.DrawCircle(20, 20, 9, p);
        }, Note: "lit bulb for blinking lights");
        // The six reward icons, one per MG_Wheel_RewardType (Gold, Cash, Scratch, Gift, Amazon, WheelTicket).
        yield return new("MG_Sprite_Wheel_Gold", 128, 128, c => Coin(c, 64, 64, 112), Note: "reward type 0 Gold");
        yield return new("MG_Sprite_Wheel_Cash", 128, 128, c => Cash(c, 64, 64, 116), Note: "reward type 1 Cash");
        yield return new("MG_Sprite_Wheel_Scratch", 128, 128, c => Ticket(c, 64, 64, 114), Note: "reward type 2 Scratch tickets");
        yield return new("MG_Sprite_Wheel_Gift", 128, 128, c => Gift(c, 64, 64, 112), Note: "reward type 3 Gift");
        yield return new("MG_Sprite_Wheel_Amazon", 128, 128, c => Card(c, 64, 64, 114), Note: "reward type 4 Amazon card");
        yield return new("MG_Sprite_Wheel_WheelTicket", 128, 128, c => WheelTicket(c, 64, 66, 112), Note: "reward type 5 Wheel ticket");
    }
}
