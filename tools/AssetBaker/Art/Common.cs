/*
 * Defines the pictures of the shared atlas as a list of sprite definitions, each holding a name, a
 * pixel size, a callback that paints it, and optionally four border numbers and a note. Sprites is
 * an iterator, so a definition comes into being as the caller steps through, and its callback
 * paints only when it is later handed a canvas. Shapes, shadows, gloss and icons come from the
 * helpers imported from Pieces and Gfx; the callbacks mostly set sizes, colours and drawing order.
 * The Buttons table feeds a loop in Sprites, and Button is public so that other atlases, such as
 * the prize draw's, get the same body.
 */
using AssetBaker.Core;
using SkiaSharp;
using static AssetBaker.Art.Pieces;
using static AssetBaker.Core.Gfx;

namespace AssetBaker.Art;

/// <summary>The shared atlas every panel may use: plates, buttons, badges, lights and small icons.</summary>
public static class Common
{
    public const string Path = "MG_SpriteAltas/MG_Common";

    /// <summary>
    /// One row makes one sprite: the loop in Sprites uses the first value as the sprite's name and
    /// hands the three colours to Button. A new row therefore adds a sprite to the atlas, and a
    /// renamed row renames one.
    /// </summary>
    public static readonly (string name, SKColor top, SKColor bottom, SKColor lip)[] Buttons =
    [
        ("btn_green", C("#78F06E"), C("#1EAA3C"), C("#137A2A")),
        ("btn_orange", C("#FFC46B"), C("#F07A1E"), C("#B4520E")),
        ("btn_blue", C("#7CCBFF"), C("#2878E6"), C("#1A55A8")),
        ("btn_purple", C("#D08CFF"), C("#823CD2"), C("#5A2396")),
        ("btn_red", C("#FF7C96"), C("#DC285A"), C("#9E1638")),
        ("btn_gray", C("#CFCADB"), C("#8E879E"), C("#66607A")),
    ];

    /// <summary>A casual button body (used here and by panel atlases): lip, gradient face, gloss, white rim.</summary>
    public static void Button(SKCanvas c, SKRect r, float radius, SKColor top, SKColor bottom, SKColor lip, float rimW = 6)
    {
        // The lip grows with the button, at a tenth of its height: the 124 px high body of the
        // shared buttons passes 12.4, the 86 px body in the prize draw 8.6. The rim does not
        // scale, so a smaller button should pass its own rimW.
        Plate(c, r, radius, top, bottom, White, rimW, true, lip, r.Height * 0.1f, 0.5f);
    }

    /// <summary>
    /// Callbacks paint in pixels from the top left corner, inside the width and height given beside
    /// them. Those two numbers are repeated in the Box calls and centre points of the callback, so
    /// a changed size must be carried through all of them.
    /// </summary>
    public static IEnumerable<SpriteDef> Sprites()
    {
        yield return new("white", 4, 4, c => c.Clear(SKColors.White), Note: "pure white; tint for overlays and bars");

        yield return new("card", 256, 256, c =>
        {
            var r = Inset(Box(256, 256), 2);
            Plate(c, r, 56, Pal.CardTop, Pal.CardBottom, Pal.CardRim, 10, false);
            // Half-transparent white line, 12 px inside the plate, which itself starts 2 px in.
            // Its radius of 44 is the plate's 56 less those 12, so the two curves stay parallel
            // round the corners.
            using var p = Stroke(White.WithAlpha(160), 3);
            c.DrawRoundRect(Inset(r, 12), 44, 44, p);
        }, [72, 72, 72, 72], "cream pop card with an orange rim");

        yield return new("plate_dark", 128, 96, c =>
        {
            var r = Inset(Box(128, 96), 1);
            var path = RRect(r, 44);
            using (var p = Fill(VGrad(r, C("#14062D", 0.92f), C("#14062D", 0.8f)))) c.DrawPath(path, p);
            // A stroke is centred on its outline, so the 3 px line is moved in by 1.5 px to end at
            // the plate's edge instead of spilling over it. The radius drops from 44 to 43 to
            // follow. The other plates place their lines in the same way.
            using (var p = Stroke(C("#B49BFF", 0.35f), 3)) c.DrawRoundRect(Inset(r, 1.5f), 43, 43, p);
        }, [46, 46, 46, 46], "dark pill #14062D");

        yield return new("plate_cover", 128, 128, c =>
        {
            var r = Inset(Box(128, 128), 1);
            var path = RRect(r, 44);
            // Both colours are given without an alpha, unlike those of plate_dark at 0.92 and 0.8.
            // Adding one here would let the covered content show through.
            using (var p = Fill(VGrad(r, C("#2A0E52"), C("#14062D")))) c.DrawPath(path, p);
            using (var p = Stroke(C("#B49BFF", 0.55f), 3)) c.DrawRoundRect(Inset(r, 1.5f), 43, 43, p);
        }, [48, 48, 48, 48], "opaque dark plate for locks and blocked states: nothing shows through it");

        yield return new("fade", 8, 64, c =>
        {
            // The middle stop bends the fade: alpha falls from 255 to 150 in the first 35% (about
            // 22 of 64 px), then to 0 over the rest. A straight fade would still be near 166 at
            // that point, so the dark end looks tighter against the edge when tinted.
            using var p = Fill(VGrad(Box(8, 64), [White, White.WithAlpha(150), White.WithAlpha(0)], [0, 0.35f, 1]));
            c.DrawRect(Box(8, 64), p);
        }, Note: "white fading down to clear; tint for a scroll view's edge shadow");

        yield return new("plate_light", 128, 96, c =>
        {
            var r = Inset(Box(128, 96), 1);
            var path = RRect(r, 36);
            using (var p = Fill(VGrad(r, White.WithAlpha(70), White.WithAlpha(36)))) c.DrawPath(path, p);
            using (var p = Stroke(White.WithAlpha(130), 3)) c.DrawRoundRect(Inset(r, 1.5f), 35, 35, p);
        }, [46, 46, 46, 46], "translucent light plate");

        // The loop variables are new in each round, so each stored callback keeps its own colours
        // even though it runs after the loop has moved on.
        foreach (var (name, top, bottom, lip) in Buttons)
            yield return new(name, 256, 128, c => Button(c, Inset(Box(256, 128), 2), 54, top, bottom, lip),
                [64, 56, 64, 56], name == "btn_gray" ? "disabled look" : "glossy button with white rim");

        yield return new("btn_round", 140, 140, c =>
        {
            var disc = Circle(70, 70, 66);
            using (var p = Fill(VGrad(Box(140, 140), White.WithAlpha(80), White.WithAlpha(30)))) c.DrawPath(disc, p);
            Gloss(c, disc, Box(140, 140), 0.3f, 0.5f);
            // The 5 px line on radius 65 covers 62.5 to 67.5, hiding the disc's edge at 66 and
            // staying within the 70 px half-width of the image.
            using var s = Stroke(White.WithAlpha(150), 5);
            c.DrawCircle(70, 70, 65, s);
        }, Note: "translucent white disc with rim");

        yield return new("ribbon", 512, 128, c =>
        {
            // tails behind the band
            foreach (bool left in new[] { true, false })
            {
                c.Save();
                // The right tail is the left one mirrored: after the shift and the flip, x lands
                // at 512 - x, so the tail's 4 to 70 becomes 508 to 442. Save and Restore around
                // each round keep the flip from reaching the band.
                if (!left) { c.Translate(512, 0); c.Scale(-1, 1); }
                var tail = new SKPath();
                tail.MoveTo(4, 34); tail.LineTo(70, 34); tail.LineTo(70, 112); tail.LineTo(4, 112); tail.LineTo(28, 73); tail.Close();
                using (var p = Fill(VGrad(new SKRect(0, 34, 70, 112), C("#D4204E"), C("#9E1638")))) c.DrawPath(tail, p);
                using (var p = Stroke(White, 4)) c.DrawPath(tail, p);
                // The dark triangle goes over the tail's white outline and reads as the underside
                // of the fold. The band, which ends at y 100, later covers its top, leaving the
                // part down to 112 in view.
                var fold = new SKPath();
                fold.MoveTo(52, 96); fold.LineTo(70, 112); fold.LineTo(70, 96); fold.Close();
                using (var p = Fill(C("#7A0E2A"))) c.DrawPath(fold, p);
                c.Restore();
            }
            // Painted after both tails so that it hides their inner ends: it starts at x 44 while
            // the left tail runs to 70, an overlap of 26 px on each side.
            var band = new SKRect(44, 8, 468, 100);
            Shadow(c, RRect(band, 24), 10, 0, 6, C("#5A0A28", 0.45f));
            Plate(c, band, 24, Pal.RibbonTop, Pal.RibbonBottom, White, 5, true, null, 0, 0.45f);
        }, [120, 40, 120, 40], "pink ribbon title banner with folded tails");

        yield return new("shadow", 128, 128, c =>
        {
            // The 80 px square leaves 24 px on each side for the blur to run out in. The shadow
            // itself has no offset, so whoever places the sprite decides how far it drops.
            Shadow(c, RRect(new SKRect(24, 24, 104, 104), 24), 36, 0, 0, C("#1A0533", 0.6f));
        }, [48, 48, 48, 48], "soft shadow; place behind plates, offset down ~10 px");

        yield return new("badge", 64, 64, c =>
        {
            var disc = Circle(32, 32, 29);
            // Goes first so that the disc covers all but the part that spreads past it. The disc's
            // radius of 29 in a 64 px image leaves 3 px for that.
            Shadow(c, disc, 4, 0, 2, C("#1A0533", 0.35f));
            using (var p = Fill(VGrad(Box(64, 64), C("#FF6680"), C("#E0213F")))) c.DrawPath(disc, p);
            Gloss(c, disc, Box(64, 64), 0.35f, 0.5f);
            using var s = Stroke(White, 4.5f);
            c.DrawCircle(32, 32, 27.5f, s);
        }, Note: "red circle, white rim; draw the number on top");

        yield return new("red_point", 36, 36, c =>
        {
            var disc = Circle(18, 18, 15.5f);
            using (var p = Fill(VGrad(Box(36, 36), C("#FF6680"), C("#E0213F")))) c.DrawPath(disc, p);
            Gloss(c, disc, Box(36, 36), 0.4f, 0.5f);
            using var s = Stroke(White, 3);
            c.DrawCircle(18, 18, 15, s);
        });

        yield return new("rays", 600, 600, c => Rays(c, 300, 300, 298, C("#FFE48A", 0.85f), 16, 0.5f),
            Note: "warm light rays; rotate slowly behind rewards");
        yield return new("rays_white", 600, 600, c => Rays(c, 300, 300, 298, White.WithAlpha(200), 16, 0.5f),
            Note: "white light rays (tint freely)");
        yield return new("glow", 256, 256, c => SoftCircle(c, 128, 128, 127, White, 0.0f), Note: "soft white radial glow, tint it");

        yield return new("close", 96, 96, c =>
        {
            RoundButton(c, 48, 46, 40, C("#FF7C96"), C("#DC285A"), 5);
            Cross(c, 48, 45, 14, White, 9);
        });

        yield return new("video", 96, 76, c => VideoBadge(c, new SKRect(6, 4, 90, 70)));
        yield return new("hand", 128, 128, c => Icon(c, "backhand-index-pointing-up", 64, 64, 116), Note: "guide hand, fingertip at the top centre");
        yield return new("gift", 128, 128, c => Gift(c, 64, 62, 116));
        yield return new("lock", 128, 128, c => Icon(c, "locked", 64, 62, 116));
        yield return new("coin", 128, 128, c => Coin(c, 64, 62, 116));
        yield return new("cash", 128, 128, c => Cash(c, 64, 62, 118));
        yield return new("diamond", 128, 128, c => Diamond(c, 64, 62, 116));
        yield return new("ticket", 128, 128, c => Ticket(c, 64, 62, 116), Note: "scratch ticket");
        yield return new("token777", 128, 128, c => Token777(c, 64, 62, 120));
        yield return new("star", 96, 96, c =>
        {
            using var st = Star(48, 50, 44, 20);
            Shadow(c, st, 4, 0, 3, C("#1A0533", 0.4f));
            // The outline is painted before the fill, which then covers its inner half: of the 6
            // px stroke, 3 px stay visible outside the star, and the points keep their full shape.
            using (var p = Stroke(White, 6)) c.DrawPath(st, p);
            using (var p = Fill(VGrad(Box(96, 96), C("#FFE45C"), C("#FF9F1C")))) c.DrawPath(st, p);
            // The gloss box is the star's own square, 44 px either way from its centre at (48,
            // 50), not the full image.
            Gloss(c, st, new SKRect(4, 6, 92, 94), 0.4f, 0.48f);
        });
        yield return new("check", 96, 96, c => Tick(c, 48, 48, 90));
        yield return new("arrow_left", 96, 96, c => Arrow(c, 48, 48, 90, false));
        yield return new("arrow_right", 96, 96, c => Arrow(c, 48, 48, 90, true));

        yield return new("bar_bg", 96, 48, c =>
        {
            var r = Inset(Box(96, 48), 1);
            using (var p = Fill(C("#14062D", 0.85f))) c.DrawRoundRect(r, 22, 22, p);
            // Dark at the top and clear at the bottom, this second layer makes the track look
            // sunken. It sits 3 px inside, with the radius cut from 22 to 19 to match.
            using (var p = Fill(VGrad(r, C("#000000", 0.35f), C("#000000", 0f)))) c.DrawRoundRect(Inset(r, 3), 19, 19, p);
            using (var p = Stroke(C("#B49BFF", 0.4f), 2.5f)) c.DrawRoundRect(Inset(r, 1.25f), 21, 21, p);
        }, [22, 22, 22, 22], "progress bar track");

        yield return new("bar_fill", 96, 48, c =>
        {
            // Inset by 4 where the track is inset by 1, so a fill laid over a track of the same
            // size leaves 3 px of track showing all round.
            var r = Inset(Box(96, 48), 4);
            Plate(c, r, 19, C("#8CF57A"), C("#1EAA3C"), C("#D8FFD0"), 2.5f, true, null, 0, 0.55f);
        }, [22, 22, 22, 22], "progress bar fill (green)");

        yield return new("spark", 64, 64, c =>
        {
            SoftCircle(c, 32, 32, 22, C("#FFF3B0", 0.6f), 0);
            using var sp = Sparkle(32, 32, 30, 0.14f);
            // White holds for the first fifth of the radius, 6 of 30 px, and then turns yellow
            // towards the tips; the soft circle beneath supplies the halo.
            using var p = Fill(Radial(32, 32, 30, [White, C("#FFE680")], [0.2f, 1]));
            c.DrawPath(sp, p);
        });
        yield return new("circle", 64, 64, c => SoftCircle(c, 32, 32, 31, White, 0.45f), Note: "soft white particle");

        yield return new("frame_square", 128, 128, c =>
        {
            var r = Inset(Box(128, 128), 3);
            using (var p = Fill(White.WithAlpha(34))) c.DrawRoundRect(r, 28, 28, p);
            // Moving the 6 px line in by 3 puts its outer edge on the edge of the faint fill, with
            // the radius reduced from 28 to 25 by the same 3.
            using (var p = Stroke(White.WithAlpha(220), 6)) c.DrawRoundRect(Inset(r, 3), 25, 25, p);
        }, [40, 40, 40, 40], "rounded tile frame");

        yield return new("dice_token", 128, 128, c => Pawn(c, 64, 60, 118), Note: "the player's pawn; base centre at about (64,108)");
        yield return new("clock", 96, 96, c => Icon(c, "alarm-clock", 48, 47, 86));
        yield return new("gear", 128, 128, c => Icon(c, "gear", 64, 62, 112));
        yield return new("calendar", 128, 128, c => Icon(c, "spiral-calendar", 64, 62, 112));
        yield return new("phone", 128, 128, c => Icon(c, "mobile-phone", 64, 62, 116));
        // The square is 116 px, smaller than the brick, and centred at (72, 76), 4 px below the
        // image's middle. With both centred, what shows is the blur round the brick, heavier
        // underneath.
        yield return new("brick_shadow", 144, 144, c => Shadow(c, RRect(new SKRect(14, 18, 130, 134), 26), 18, 0, 0, C("#1A0533", 0.55f)),
            Note: "soft shadow under a 128 px brick");
    }
}
