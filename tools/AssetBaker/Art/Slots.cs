/*
 * Describes the sprites of the slot machine as a lazy list of names, sizes and drawing lambdas.
 * Each lambda layers its piece from back to front, usually shadow, body, then rim, so the order of
 * its calls decides what stays visible. Sizes are fixed pixels that must agree with the width and
 * height declared beside them. The pieces share no state and can be drawn in any order.
 */
using AssetBaker.Core;
using SkiaSharp;
using static AssetBaker.Art.Pieces;
using static AssetBaker.Core.Gfx;

namespace AssetBaker.Art;

/// <summary>
/// The slot machine's own pieces ("MG_GamePanel_Slots"): a crimson cabinet in a gold frame, the chrome bezel round the
/// reels, the marquee plate under the title, the lock pane with its stripes, the bet and fruit plates. The bulbs,
/// the lever, the reel windows and the pay line come from the dice-slots machine, so both machines read as one family.
/// </summary>
public static class Slots
{
    /// <summary>
    /// Inside this class the simple name Path means this constant, so file path helpers would need
    /// the full name System.IO.Path.
    /// </summary>
    public const string Path = "MG_SpriteAltas/MG_GamePanel_Slots";

    public static IEnumerable<SpriteDef> Sprites()
    {
        yield return new("MG_Sprite_Slots_Cabinet", 360, 360, c =>
        {
            var r = new SKRect(12, 10, 348, 344);
            Shadow(c, RRect(r, 78), 22, 0, 12, C("#1A0533", 0.65f));
            Plate(c, r, 78, C("#FFE27A"), C("#E88A12"), C("#FFF6D0"), 7, false, C("#A8560A"), 10);
            // The bottom is raised by 10 before the inset, so the gold frame shows 24 px at the
            // left, top and right but 34 px below, where the plate has its thicker lower edge.
            var body = Inset(new SKRect(r.Left, r.Top, r.Right, r.Bottom - 10), 24);
            using (var p = Fill(VGrad(body, C("#FF5A7A"), C("#9E0E3C")))) c.DrawRoundRect(body, 56, 56, p);
            Gloss(c, RRect(body, 56), body, 0.32f, 0.4f);
            // A stroke is centred on its path, so a 4 px line inset by 2 ends exactly on the
            // body's edge; the radius drops by the same 2, from 56 to 54.
            using (var p = Stroke(C("#5A0A28", 0.55f), 4)) c.DrawRoundRect(Inset(body, 2), 54, 54, p);
        }, [124, 124, 124, 124], "slot machine cabinet (gold frame, crimson body)");
        yield return new("MG_Sprite_Slots_Bezel", 256, 256, c =>
        {
            var r = Inset(Box(256, 256), 6);
            Shadow(c, RRect(r, 46), 10, 0, 4, C("#3A0618", 0.55f));
            using (var p = Fill(VGrad(r, C("#FFFFFF"), C("#8E8EA8")))) c.DrawRoundRect(r, 46, 46, p);
            var inner = Inset(r, 12);
            // Painted over the light plate, leaving a 12 px chrome ring visible around this dark
            // well.
            using (var p = Fill(VGrad(inner, C("#2A0E52"), C("#14062D")))) c.DrawRoundRect(inner, 36, 36, p);
            using (var p = Stroke(C("#FFFFFF", 0.5f), 3)) c.DrawRoundRect(Inset(r, 2), 44, 44, p);
        }, [64, 64, 64, 64], "chrome bezel round the three reels");
        yield return new("MG_Sprite_Slots_Marquee", 320, 140, c =>
        {
            var r = new SKRect(8, 8, 312, 126);
            Shadow(c, RRect(r, 56), 14, 0, 8, C("#1A0533", 0.55f));
            Plate(c, r, 56, C("#C878FF"), C("#6A2AB8"), C("#FFD650"), 7, true, C("#3E1378"), 8, 0.4f);
        }, [64, 60, 64, 60], "marquee plate under the title");
        yield return new("MG_Sprite_Slots_LockPane", 256, 256, c =>
        {
            var r = Inset(Box(256, 256), 4);
            var shape = RRect(r, 40);
            using (var p = Fill(C("#14062D", 0.9f))) c.DrawPath(shape, p);
            c.Save();
            // Keeps the stripes inside the rounded pane. The Save and Restore pair ends the clip
            // before the rim is stroked.
            c.ClipPath(shape, SKClipOperation.Intersect, true);
            // Each stripe climbs 256 px to the right over the full height, at 45 degrees. Starting
            // x one width to the left lets stripes reach the top-left corner, which a start at 0
            // would leave bare.
            using (var p = Stroke(C("#FFFFFF", 0.05f), 18))
                for (float x = -256; x < 512; x += 56) c.DrawLine(x, 256, x + 256, 0, p);
            c.Restore();
            using (var p = Stroke(C("#FFD650", 0.85f), 5)) c.DrawRoundRect(Inset(r, 2.5f), 38, 38, p);
        }, [64, 64, 64, 64], "lock pane over the reels (dark glass, faint stripes, gold rim)");
        yield return new("MG_Sprite_Slots_BetPlate", 256, 128, c =>
        {
            var r = new SKRect(6, 6, 250, 118);
            Shadow(c, RRect(r, 50), 10, 0, 6, C("#1A0533", 0.5f));
            Plate(c, r, 50, C("#FFC46B"), C("#F07A1E"), C("#FFF3C4"), 5, true, C("#A8480A"), 9, 0.45f);
        }, [56, 56, 56, 56], "bet button");
        yield return new("MG_Sprite_Slots_FruitPlate", 256, 128, c =>
        {
            var r = new SKRect(6, 6, 250, 118);
            Shadow(c, RRect(r, 50), 10, 0, 6, C("#1A0533", 0.45f));
            using (var p = Fill(VGrad(r, C("#14062D", 0.92f), C("#2A0E52", 0.92f)))) c.DrawRoundRect(r, 50, 50, p);
            // Inset by half the stroke width, so the rim's outer edge meets the pill's edge and
            // none of it spills outside.
            using (var p = Stroke(C("#FF6E8C"), 5)) c.DrawRoundRect(Inset(r, 2.5f), 48, 48, p);
        }, [56, 56, 56, 56], "fruit counter pill (dark, cherry-red rim)");
    }
}
