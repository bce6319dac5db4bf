/*
 * Paints the sprites of the phone prize draw and lists them for two atlases, MainSprites for the
 * screens and PopSprites for the rewards. Both are iterators of definitions whose callbacks paint
 * later, on a canvas they are given. Phone is the base drawing: it is used whole for the prizes,
 * and Debris clips it to the outline from Puzzle to make the pieces. TitleBanner, Cell and
 * DialLights each serve a family of sprites that differ in text, state or phase. No state is kept
 * between calls, but clips and rotations change the canvas, so each Save needs its Restore before
 * the next drawing.
 */
using AssetBaker.Core;
using SkiaSharp;
using static AssetBaker.Art.Pieces;
using static AssetBaker.Core.Gfx;

namespace AssetBaker.Art;

/// <summary>The phone-puzzle prize draw: its main atlas (titles, phones, pieces, cells) and its result pop atlas.</summary>
public static class PrizeDraw
{
    public const string MainPath = "LD_SpriteAtlas/LD_Main";
    public const string PopPath = "LD_SpriteAtlas/LD_Pop";

    /// <summary>
    /// Phone matches the first two by name and lets its default branches draw Apple, so a value
    /// added here gets Apple's colours and camera, without an error, until it has cases in both
    /// switches.
    /// </summary>
    public enum Model { Huawei, Samsung, Apple }

    /// <summary>A generic smartphone seen from the back; each model has its own colour and camera layout.</summary>
    public static void Phone(SKCanvas c, SKRect r, Model m, bool shadow = true)
    {
        // Nearly all measures are fractions of the width, so the phone keeps its look at any size;
        // at the 200 px used for the prizes the corner radius is 34. The height only stretches the
        // back and its sheen.
        float rad = r.Width * 0.17f;
        var (top, bottom) = m switch
        {
            Model.Huawei => (C("#2FA39A"), C("#0E4A50")),
            Model.Samsung => (C("#C6B2FF"), C("#6C4BD8")),
            _ => (C("#F5E9DA"), C("#C2AE98")),
        };
        var body = RRect(r, rad);
        if (shadow) Shadow(c, body, r.Width * 0.08f, 0, r.Width * 0.04f, C("#1A0533", 0.55f));
        // The whole body is filled with the dark edge colour first and the lighter face is laid on
        // top, inset by 2.5% of the width. At 200 px that leaves a 5 px dark frame without a
        // separate stroke.
        using (var p = Fill(Darker(bottom, 0.25f))) c.DrawPath(body, p);
        var face = Inset(r, r.Width * 0.025f);
        // Runs from the top left corner to the bottom right, with the model's top colour reached
        // at 40%, so the light seems to fall from the upper left, as it does on the lenses.
        using (var p = Fill(SKShader.CreateLinearGradient(new SKPoint(face.Left, face.Top), new SKPoint(face.Right, face.Bottom), [Lighter(top, 0.2f), top, bottom], [0, 0.4f, 1], SKShaderTileMode.Clamp)))
            c.DrawRoundRect(face, rad * 0.9f, rad * 0.9f, p);
        // diagonal sheen
        c.Save();
        // The sheen is a plain four-sided shape reaching both sides of the face, so the rounded
        // clip keeps it off the frame. The clip is dropped before the cameras are drawn.
        c.ClipRoundRect(new SKRoundRect(face, rad * 0.9f), SKClipOperation.Intersect, true);
        var sheen = new SKPath();
        // The band rises to the right: it covers 55% to 68% of the face's height on the left and
        // 25% to 38% on the right, so it is 13% of the height thick throughout.
        sheen.MoveTo(face.Left, face.Top + face.Height * 0.55f);
        sheen.LineTo(face.Right, face.Top + face.Height * 0.25f);
        sheen.LineTo(face.Right, face.Top + face.Height * 0.38f);
        sheen.LineTo(face.Left, face.Top + face.Height * 0.68f);
        sheen.Close();
        using (var p = Fill(White.WithAlpha(40))) c.DrawPath(sheen, p);
        c.Restore();
        float w = r.Width;
        // Layers from back to front: black disc, grey ring, blue glass, white glint. The ring is
        // centred at 0.92 of lr and 0.22 wide, so it reaches 1.03 lr, slightly past the disc;
        // lenses set side by side need room for that.
        void Lens(float x, float y, float lr)
        {
            using (var p = Fill(C("#1B1B24"))) c.DrawCircle(x, y, lr, p);
            using (var p = Stroke(C("#8C8CA0"), lr * 0.22f)) c.DrawCircle(x, y, lr * 0.92f, p);
            using (var p = Fill(Radial(x - lr * 0.3f, y - lr * 0.3f, lr, [C("#6A7AFF"), C("#1B1B40")], [0, 1]))) c.DrawCircle(x, y, lr * 0.55f, p);
            using (var p = Fill(White.WithAlpha(180))) c.DrawCircle(x - lr * 0.25f, y - lr * 0.3f, lr * 0.14f, p);
        }
        switch (m)
        {
            case Model.Huawei:
            {
                // A round camera plate, 52 px in radius on a 200 px phone, with two lenses above
                // and one below. The upper ones, the furthest out, reach about 0.82 of the plate's
                // radius, ring included, so they stay inside its bright edge.
                float mx = face.MidX, my = face.Top + w * 0.36f, mr = w * 0.26f;
                using (var p = Fill(Darker(bottom, 0.35f))) c.DrawCircle(mx, my, mr, p);
                using (var p = Stroke(C("#D8E8E8"), w * 0.02f)) c.DrawCircle(mx, my, mr, p);
                Lens(mx - mr * 0.42f, my - mr * 0.3f, mr * 0.3f);
                Lens(mx + mr * 0.42f, my - mr * 0.3f, mr * 0.3f);
                Lens(mx, my + mr * 0.42f, mr * 0.3f);
                break;
            }
            case Model.Samsung:
            {
                float lx = face.Left + w * 0.2f, lr = w * 0.09f;
                // Centres are 2.5 radii apart, which leaves half a radius between discs: on a 200
                // px phone the lenses are 18 px in radius, 45 px apart, with 9 px between them.
                for (int i = 0; i < 3; i++) Lens(lx, face.Top + w * 0.2f + i * lr * 2.5f, lr);
                // The small pale flash sits level with the first lens, to the right of the column.
                using (var p = Fill(C("#FFF6D0"))) c.DrawCircle(lx + w * 0.17f, face.Top + w * 0.2f, w * 0.03f, p);
                break;
            }
            default:
            {
                // The camera square spans 7% to 50% of the width, 86 px on a 200 px phone. Its two
                // left lenses are 0.42 of that apart, about 36 px, while each is about 35 px
                // across with its ring, so a larger lr would make them overlap.
                var mod = new SKRect(face.Left + w * 0.07f, face.Top + w * 0.07f, face.Left + w * 0.5f, face.Top + w * 0.5f);
                using (var p = Fill(Lighter(top, 0.35f).WithAlpha(230))) c.DrawRoundRect(mod, w * 0.1f, w * 0.1f, p);
                using (var p = Stroke(Darker(bottom, 0.1f), w * 0.012f)) c.DrawRoundRect(mod, w * 0.1f, w * 0.1f, p);
                float lr = w * 0.085f;
                Lens(mod.Left + mod.Width * 0.3f, mod.Top + mod.Height * 0.3f, lr);
                Lens(mod.Left + mod.Width * 0.3f, mod.Top + mod.Height * 0.72f, lr);
                Lens(mod.Left + mod.Width * 0.72f, mod.Top + mod.Height * 0.5f, lr);
                break;
            }
        }
        // Painted last so that the light edge lies over both the frame and the face.
        using (var p = Stroke(White.WithAlpha(90), w * 0.012f)) c.DrawRoundRect(Inset(r, w * 0.01f), rad, rad, p);
    }

    /// <summary>A jigsaw piece outline of size <paramref name="s"/> centred at (cx, cy).</summary>
    public static SKPath Puzzle(float cx, float cy, float s)
    {
        // The body's side a and the knob radius k both follow s: for s = 112 they are about 62.7
        // and 15.7. The body is shifted down by 0.4 k to make up for the knob on top, and the
        // knobs and the hole carry the same shift.
        float a = s * 0.56f, k = s * 0.14f;
        var sq = new SKPath();
        sq.AddRoundRect(new SKRect(cx - a / 2, cy - a / 2 + k * 0.4f, cx + a / 2, cy + a / 2 + k * 0.4f), s * 0.06f, s * 0.06f);
        var knobs = new SKPath();
        // The knob's centre lies 0.7 k outside the edge, so 0.3 k of it overlaps the body and the
        // union gives one connected outline. The knob on the right is placed the same way.
        knobs.AddCircle(cx, cy - a / 2 + k * 0.4f - k * 0.7f, k);
        knobs.AddCircle(cx + a / 2 + k * 0.7f, cy + k * 0.4f, k);
        // The hole's centre is half a k inside the left edge and its radius is 0.95 k, so it
        // breaks through that edge and makes an open notch, not a closed hole.
        var hole = Circle(cx - a / 2 + k * 0.5f, cy + k * 0.4f, k * 0.95f);
        // Op returns null when the path operation fails. The fallback here is the body without
        // knobs, and on the next line the shape without its notch, so the caller still gets a
        // usable path.
        var u = sq.Op(knobs, SKPathOp.Union) ?? sq;
        return u.Op(hole, SKPathOp.Difference) ?? u;
    }

    /// <summary>A piece of a phone: the phone's back clipped to a jigsaw piece, white outline.</summary>
    public static void Debris(SKCanvas c, float cx, float cy, float s, Model m, float rot = -10)
    {
        c.Save();
        // Turns everything that follows about the piece's centre, the phone picture included, so
        // the image stays fixed to the piece. The outer Restore at the end undoes it.
        c.RotateDegrees(rot, cx, cy);
        var piece = Puzzle(cx, cy, s);
        Shadow(c, piece, s * 0.06f, 0, s * 0.04f, C("#1A0533", 0.5f));
        // Goes beneath the phone, which then hides the inner half: for s = 112 the stroke is 6.7
        // px wide and about 3.4 px of white remain round the piece.
        using (var o = Stroke(White, s * 0.06f)) c.DrawPath(piece, o);
        c.Save();
        // The inner Save and Restore hold only this clip; the rotation has to last until the gloss
        // is drawn.
        c.ClipPath(piece, SKClipOperation.Intersect, true);
        // The phone is larger than the piece on every side, 1.1 s wide against a right knob
        // reaching 0.52 s from the centre, so no gap opens within the outline. Its top lies just
        // above the upper knob, which brings the camera into view. The phone's own shadow is
        // turned off, as the piece already has one.
        Phone(c, new SKRect(cx - s * 0.55f, cy - s * 0.5f, cx + s * 0.55f, cy + s * 1.6f), m, false);
        c.Restore();
        Gloss(c, piece, piece.Bounds, 0.3f, 0.45f);
        c.Restore();
    }

    private static void TitleBanner(SKCanvas c, float w, float h, string text, SKTypeface tf, SKColor top, SKColor bottom)
    {
        // Position and text size follow the height: at 180 the band runs from about 22 to 155 and
        // the text size is about 76. A radius of half the band's height gives the round ends.
        var band = new SKRect(10, h * 0.12f, w - 10, h * 0.86f);
        Shadow(c, RRect(band, band.Height / 2), 12, 0, 7, C("#1A0533", 0.5f));
        Plate(c, band, band.Height / 2, top, bottom, White, 6, true, Darker(bottom, 0.3f), 8, 0.45f);
        // The text may take the band's width less 60, which is 640 px on the 720 px title, to keep
        // clear of the round ends. Its gradient spans the band, not the letters, so they show
        // mainly the middle of the yellow range. The typeface must contain the text's characters,
        // hence a different one for the Chinese titles.
        Text(c, text, w / 2, band.MidY - 4, h * 0.42f, fillShader: VGrad(new SKRect(0, band.Top, 0, band.Bottom), C("#FFF7C0"), C("#FFC21E")),
            outline: C("#3A0A2A"), outlineFrac: 0.12f, tf: tf, maxWidth: band.Width - 60);
        using var sp = Fill(White);
        c.DrawPath(Sparkle(w - 44, h * 0.16f, h * 0.12f), sp);
        c.DrawPath(Sparkle(40, h * 0.82f, h * 0.08f), sp);
    }

    private static void Cell(SKCanvas c, float s, bool selected)
    {
        // Both states share this box and radius, so swapping the sprites changes the look without
        // moving the cell.
        var r = Inset(Box(s, s), 8);
        // The blurred stroke is centred on the cell's edge and painted before the plate, so only
        // its outer 8 px and the blur show, as a glow. Those 8 px match the inset left round the
        // box.
        if (selected)
            using (var g = Stroke(C("#FFE27A", 0.9f), 16)) { g.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6); c.DrawRoundRect(r, 36, 36, g); }
        Shadow(c, RRect(r, 36), 10, 0, 5, C("#1A0533", 0.4f));
        if (selected) Plate(c, r, 36, C("#FFE98A"), C("#FFB21E"), White, 7, true, C("#C8780A"), 8);
        else Plate(c, r, 36, C("#FFFDF6"), C("#F0E0FF"), C("#B48CFF"), 6, true, C("#B4A0D8"), 8, 0.35f);
    }

    public static IEnumerable<SpriteDef> MainSprites()
    {
        // Each English title has a Chinese partner of the same size and colours, so one can
        // replace the other in a layout.
        yield return new("LD_Sprite_Main_Title_EN", 720, 180, c => TitleBanner(c, 720, 180, "WIN A NEW PHONE!", Sources.Bold, C("#FF7C96"), C("#DC285A")), Note: "prize-draw notice title (English)");
        yield return new("LD_Sprite_Main_Title_CN", 720, 180, c => TitleBanner(c, 720, 180, "集碎片 赢手机", Sources.Cjk, C("#FF7C96"), C("#DC285A")), Note: "prize-draw notice title (Chinese)");
        yield return new("LD_Sprite_Main_DialTitle_EN", 560, 150, c => TitleBanner(c, 560, 150, "LUCKY DRAW", Sources.Bold, C("#D08CFF"), C("#823CD2")), Note: "dial title (English)");
        yield return new("LD_Sprite_Main_DialTitle_CN", 560, 150, c => TitleBanner(c, 560, 150, "幸运抽奖", Sources.Cjk, C("#D08CFF"), C("#823CD2")), Note: "dial title (Chinese)");
        // The phone takes 200 by 386 px of the image; the 20 px at the sides and bottom hold its
        // shadow, which drops by 8 px.
        yield return new("LD_Sprite_Main_Phone_HUAWEI", 240, 420, c => Phone(c, new SKRect(20, 14, 220, 400), Model.Huawei), Note: "prize phone (green, round camera)");
        yield return new("LD_Sprite_Main_Phone_SAMSUNG", 240, 420, c => Phone(c, new SKRect(20, 14, 220, 400), Model.Samsung), Note: "prize phone (lavender, vertical cameras)");
        yield return new("LD_Sprite_Main_Phone_Apple", 240, 420, c => Phone(c, new SKRect(20, 14, 220, 400), Model.Apple), Note: "prize phone (champagne, square camera)");
        yield return new("LD_Sprite_Main_Phone_HUAWEIDebris", 128, 128, c => Debris(c, 64, 64, 112, Model.Huawei), Note: "phone piece");
        yield return new("LD_Sprite_Main_Phone_SAMSUNGDebris", 128, 128, c => Debris(c, 64, 64, 112, Model.Samsung), Note: "phone piece");
        yield return new("LD_Sprite_Main_Phone_AppleDebris", 128, 128, c => Debris(c, 64, 64, 112, Model.Apple), Note: "phone piece");
        yield return new("LD_Sprite_Main_Cash", 128, 128, c => Cash(c, 64, 64, 116), Note: "cash");
        yield return new("LD_Sprite_Main_Gold", 128, 128, c => Coin(c, 64, 64, 110), Note: "gold");
        yield return new("LD_Sprite_Main_Ticket", 128, 128, c => Icon(c, "ticket", 64, 64, 114, -8), Note: "draw ticket");
        // The colours are those of btn_green written out again, and the done button below repeats
        // btn_gray, so a change to the table in Common does not reach these two.
        yield return new("LD_Sprite_Main_Exchange", 220, 96, c => Common.Button(c, new SKRect(4, 4, 216, 90), 40, C("#78F06E"), C("#1EAA3C"), C("#137A2A"), 5),
            [48, 40, 48, 44], "task button, not claimed yet (caption on top)");
        yield return new("LD_Sprite_Main_TaskOver", 220, 96, c =>
        {
            Common.Button(c, new SKRect(4, 4, 216, 90), 40, C("#CFCADB"), C("#8E879E"), C("#66607A"), 5);
            Tick(c, 110, 44, 60, C("#FFFFFF"));
        }, [48, 40, 48, 44], "task done");
        // Has the same box as the unsigned day, so a day keeps its place when it is signed; the
        // tick and the gold colours mark the difference.
        yield return new("LD_Sprite_Main_SignDayBG", 220, 160, c =>
        {
            var r = new SKRect(6, 6, 214, 152);
            Shadow(c, RRect(r, 26), 8, 0, 4, C("#1A0533", 0.35f));
            Plate(c, r, 26, C("#FFE98A"), C("#FFB21E"), White, 5, true, C("#C8780A"), 7);
            Tick(c, 110, 76, 56, C("#2DC84B"));
        }, Note: "sign board day, signed (four days a row)");
        yield return new("LD_Sprite_Main_UnSignDayBG", 220, 160, c =>
        {
            var r = new SKRect(6, 6, 214, 152);
            Shadow(c, RRect(r, 24), 8, 0, 4, C("#1A0533", 0.35f));
            Plate(c, r, 26, C("#F4EEFF"), C("#D2C4F0"), C("#B48CFF"), 5, true, C("#A08CC8"), 7, 0.35f);
        }, Note: "sign board day, not signed (four days a row)");
        yield return new("LD_Sprite_Main_DialRewardUnSelected", 200, 200, c => Cell(c, 200, false), Note: "dial cell");
        yield return new("LD_Sprite_Main_DialRewardSelected", 200, 200, c => Cell(c, 200, true), Note: "dial cell, highlighted");
        // The callback paints nothing, so the sprite is as clear as the canvas it is given.
        yield return new("LD_Sprite_Main_Transparent", 8, 8, _ => { }, Note: "fully transparent");
        yield return new("LD_Sprite_Main_DialLightA", 640, 640, c => DialLights(c, 640, 0), Note: "dial frame lights, phase A");
        yield return new("LD_Sprite_Main_DialLightB", 640, 640, c => DialLights(c, 640, 1), Note: "dial frame lights, phase B");
        yield return new("LD_Sprite_Main_Panel", 256, 256, c =>
        {
            var r = Inset(Box(256, 256), 4);
            Shadow(c, RRect(r, 50), 14, 0, 8, C("#1A0533", 0.55f));
            Plate(c, r, 50, C("#8E3CE0"), C("#4A1890"), C("#FFBE5A"), 8, false);
        }, [72, 72, 72, 72], "purple panel behind the dial and task lists");
    }

    private static void DialLights(SKCanvas c, float s, int phase)
    {
        // bulbs along a rounded square frame; every other bulb lit, the two phases alternate
        var r = Inset(Box(s, s), 24);
        int perSide = 8;
        int n = 0;
        // Walks the frame clockwise from the top left, with n counting on across the corners. Four
        // sides always make an even total, here 32, so the last bulb and the first also differ and
        // the pattern closes without two equal neighbours.
        for (int side = 0; side < 4; side++)
            for (int i = 0; i < perSide; i++, n++)
            {
                // The half step keeps bulbs off the corners: on the 640 px frame the first is at x
                // 61, the next 74 px further, and the bulbs on either side of a corner are each 37
                // px from it.
                float t = (i + 0.5f) / perSide;
                // The bottom runs right to left and the left side upwards; with either reversed, n
                // would no longer follow the frame and equal bulbs could meet at a corner.
                float x = side switch { 0 => r.Left + t * r.Width, 1 => r.Right, 2 => r.Right - t * r.Width, _ => r.Left };
                float y = side switch { 0 => r.Top, 1 => r.Top + t * r.Height, 2 => r.Bottom, _ => r.Bottom - t * r.Height };
                bool lit = n % 2 == phase;
                // The halo lies under the bulb. Its radius of 20 is within the 24 px inset of the
                // frame, so the image's edge does not cut it.
                if (lit) SoftCircle(c, x, y, 20, C("#FFF3A0", 0.85f), 0.25f);
                using var p = Fill(lit ? Radial(x - 3, y - 3, 12, [White, C("#FFE45C")], [0.2f, 1]) : Radial(x - 3, y - 3, 12, [C("#FFE9B0"), C("#B07A30")], [0.2f, 1]));
                c.DrawCircle(x, y, 9, p);
            }
    }

    public static IEnumerable<SpriteDef> PopSprites()
    {
        yield return new("LD_Sprite_Pop_Phone_SAMSUNG", 300, 300, c =>
        {
            SoftCircle(c, 150, 150, 148, C("#C6B2FF", 0.5f), 0.1f);
            // The large piece comes first, so the smaller one, tilted the other way, lies over its
            // lower right part.
            Debris(c, 112, 132, 170, Model.Samsung, -12);
            Debris(c, 200, 190, 120, Model.Samsung, 16);
        }, Note: "phone pieces reward");
        yield return new("LD_Sprite_Pop_Cash", 300, 300, c => CashHeap(c, 150, 156, 280), Note: "cash reward");
        yield return new("LD_Sprite_Pop_Gold", 300, 300, c => CoinPile(c, 150, 156, 270), Note: "gold reward");
        yield return new("LD_Sprite_Pop_Ticket", 300, 300, c =>
        {
            Icon(c, "ticket", 130, 170, 200, -14);
            Icon(c, "ticket", 170, 130, 200, 8);
        }, Note: "draw tickets reward");
    }
}
