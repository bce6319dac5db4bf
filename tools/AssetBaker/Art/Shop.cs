/*
 * Yields two sets of sprites: shop icons with the plates of the shop list, and the frames and
 * glows of a reward pop. Most shop icons go through the helper I, which fixes the size and the
 * name prefix, while stretchable plates are built directly so that they can carry edge sizes.
 * Painting happens only when a callback is run, and each callback works from back to front. The
 * Ext helper at the end lets a path be filled in the middle of an expression.
 */
using AssetBaker.Core;
using SkiaSharp;
using static AssetBaker.Art.Pieces;
using static AssetBaker.Core.Gfx;

namespace AssetBaker.Art;

/// <summary>The exchange shop atlas (also the reward icons of the double pop) and the reward pop atlas.</summary>
public static class Shop
{
    public const string ShopPath = "MG_SpriteAltas/MG_PopPanel_Shop";
    public const string RewardPath = "MG_SpriteAltas/MG_PopPanel_Reward";

    /// <summary>
    /// The suffix enters the sprite name unchanged, so "Gold" gives MG_Sprite_Shop_Gold, and
    /// editing a suffix renames the sprite. Callbacks must draw within 160 by 160.
    /// </summary>
    private static SpriteDef I(string suffix, Action<SKCanvas> draw, string note) => new("MG_Sprite_Shop_" + suffix, 160, 160, draw, Note: note);

    public static IEnumerable<SpriteDef> ShopSprites()
    {
        yield return I("Amazon", c => Card(c, 80, 80, 146), "exchange card (Amazon token)");
        yield return I("ScratchTicket", c => Ticket(c, 80, 80, 146), "scratch tickets");
        yield return I("SlotsSpecialToken", c =>
        {
            // The token sits a little up and left of the middle to leave the lower right corner to
            // the badge, which is drawn second and overlaps it.
            Token777(c, 74, 84, 132);
            CornerBadge(c, "slot-machine", 126, 126, 56);
        }, "slots special token");
        yield return I("Slots", c => Icon(c, "slot-machine", 80, 80, 142), "slot machine");
        yield return I("Orange", c => Icon(c, "tangerine", 80, 80, 138), "orange");
        yield return I("Cherry", c => Icon(c, "cherries", 80, 80, 138), "cherry");
        yield return I("Watermalen", c => Icon(c, "watermelon", 80, 80, 140), "watermelon");
        yield return I("WheelTicket", c => WheelTicket(c, 80, 82, 146), "wheel tickets");
        yield return I("SignScratchTicket", c =>
        {
            Ticket(c, 74, 76, 136);
            CornerBadge(c, "spiral-calendar", 126, 126, 56);
        }, "sign-in scratch tickets");
        yield return I("CashB", c => CashStack(c, 80, 80, 150), "cash");
        yield return I("Gold", c => CoinPile(c, 80, 82, 150), "gold");
        yield return I("Diamond", c => Diamond(c, 80, 80, 138), "diamonds");
        yield return I("SSS", c => Sevens(c, 80, 80, 150), "lucky 777");
        yield return I("Fruits", c =>
        {
            // The fruits are drawn inside a single action from back to front, so the cherries,
            // placed lowest, overlap the other two.
            WithDropShadow(c, () =>
            {
                Icons.Draw(c, "watermelon", 56, 66, 84, -10);
                Icons.Draw(c, "tangerine", 108, 70, 76);
                Icons.Draw(c, "cherries", 82, 106, 80);
            }, 4, 3.5f);
        }, "fruits");
        // The two cash cards share colours and caption and differ only in the amount; the two gift
        // cards below follow the same pattern.
        yield return I("Paypal50", c => GiftCard(c, 80, 80, 152, "$50", C("#5CB8FF"), C("#1F5FD0"), "CASH"), "$50 cash-out card");
        yield return I("Paypal100", c => GiftCard(c, 80, 80, 152, "$100", C("#5CB8FF"), C("#1F5FD0"), "CASH"), "$100 cash-out card");
        yield return I("AmazonCard500", c => GiftCard(c, 80, 80, 152, "$500", C("#FFB45A"), C("#E2661E"), "GIFT CARD"), "$500 gift card");
        yield return I("AmazonCard1000", c => GiftCard(c, 80, 80, 152, "$1000", C("#FFB45A"), C("#E2661E"), "GIFT CARD"), "$1000 gift card");
        yield return I("Gfit", c =>
        {
            SoftCircle(c, 80, 80, 78, C("#FFE07A", 0.6f), 0.1f);
            Gift(c, 80, 84, 132);
            using var sp = Fill(White);
            c.DrawPath(Sparkle(134, 30, 14), sp);
            c.DrawPath(Sparkle(26, 40, 9), sp);
        }, "grand gift prize");
        yield return new("MG_Sprite_Shop_Row", 256, 160, c =>
        {
            var r = new SKRect(4, 4, 252, 150);
            Shadow(c, RRect(r, 36), 10, 0, 5, C("#1A0533", 0.35f));
            Plate(c, r, 36, Pal.CardTop, Pal.CardBottom, Pal.CardRim, 5, false);
        }, [52, 52, 52, 56], "cream row plate of the shop list");
        yield return new("MG_Sprite_Shop_TopBar", 256, 180, c =>
        {
            var r = new SKRect(0, 0, 256, 172);
            var rr = new SKRoundRect();
            // The corners go clockwise from the upper left: two zeros keep the top square against
            // the sprite's edge, and the last two round the bottom.
            rr.SetRectRadii(r, [new SKPoint(0, 0), new SKPoint(0, 0), new SKPoint(56, 56), new SKPoint(56, 56)]);
            Shadow(c, new SKPath().Also(p => p.AddRoundRect(rr)), 10, 0, 6, C("#1A0533", 0.5f));
            using (var p = Fill(VGrad(r, C("#8E3CE0"), C("#5C23A0")))) c.DrawRoundRect(rr, p);
            // A plain rectangle is enough for this highlight, because it ends at 80 and the
            // rounding starts only at 172 - 56 = 116.
            using (var p = Fill(VGrad(new SKRect(0, 0, 256, 80), White.WithAlpha(60), White.WithAlpha(0)))) c.DrawRect(0, 0, 256, 80, p);
        }, [64, 40, 64, 64], "purple top bar with rounded lower corners");
        yield return new("MG_Sprite_Shop_Progress", 96, 48, c =>
        {
            // The inset of 2 leaves a height of 44, so the radius of 22 makes the ends full half
            // circles.
            var r = Inset(Box(96, 48), 2);
            using (var p = Fill(C("#E8D4B8"))) c.DrawRoundRect(r, 22, 22, p);
            using (var p = Stroke(C("#C9A57A"), 3)) c.DrawRoundRect(Inset(r, 1.5f), 20, 20, p);
        }, [22, 22, 22, 22], "light progress track on cream");
    }

    public static IEnumerable<SpriteDef> RewardSprites()
    {
        yield return new("MG_Sprite_CashPop_CashIconB", 320, 320, c =>
        {
            CashHeap(c, 160, 164, 300);
        }, Note: "big cash heap");
        yield return new("MG_Sprite_Reward_SelectFrame", 200, 200, c =>
        {
            var r = Inset(Box(200, 200), 8);
            // Three strokes follow the same path, from widest to narrowest: a blurred glow of 14,
            // white at 9 and gold at 4, which leaves 2.5 of white on both sides of the gold.
            // Nothing is filled, so the cell underneath stays visible.
            using (var g = Stroke(C("#FFE27A", 0.55f), 14)) { g.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5); c.DrawRoundRect(r, 30, 30, g); }
            using (var p = Stroke(White, 9)) c.DrawRoundRect(r, 30, 30, p);
            using (var p = Stroke(C("#FFC21E"), 4)) c.DrawRoundRect(r, 30, 30, p);
        }, [56, 56, 56, 56], "blinking selection frame over a strip cell");
        yield return new("MG_Sprite_Reward_StripWindow", 256, 200, c =>
        {
            var r = Inset(Box(256, 200), 3);
            using (var p = Fill(VGrad(r, C("#2B1055"), C("#14062D")))) c.DrawRoundRect(r, 40, 40, p);
            // Darkens the upper part from 0.4 alpha at the top to none 40 further down, which
            // makes the window look sunken.
            using (var p = Fill(VGrad(new SKRect(r.Left, r.Top, r.Right, r.Top + 40), C("#000000", 0.4f), C("#000000", 0)))) c.DrawRoundRect(Inset(r, 4), 36, 36, p);
            // Half of the 6-wide stroke equals the inset of 3, so the rim ends at the window's
            // edge, and 40 - 3 = 37 keeps its corners concentric.
            using (var p = Stroke(C("#FFBE5A"), 6)) c.DrawRoundRect(Inset(r, 3), 37, 37, p);
        }, [60, 60, 60, 60], "dark window framing the multiplier strip");
        yield return new("MG_Sprite_Reward_CashLight", 420, 420, c =>
        {
            // The soft glow goes down first so that the rays, slightly longer at 208 against 200,
            // lie over it.
            SoftCircle(c, 210, 210, 200, C("#B4FFB4", 0.5f), 0.05f);
            Rays(c, 210, 210, 208, C("#FFF6B0", 0.8f), 12, 0.45f);
        }, Note: "pulsing light behind a cash reward");
        yield return new("MG_Sprite_Reward_Coin", 200, 200, c => { SoftCircle(c, 100, 100, 98, C("#FFE07A", 0.5f), 0.1f); Coin(c, 100, 100, 150); }, Note: "gold reward with glow");
    }
}

internal static class Ext
{
    /// <summary>
    /// Runs the action on the value and returns that value. With a class such as SKPath the caller
    /// gets the same, now filled object; a struct would be passed to the action as a copy and come
    /// back unchanged.
    /// </summary>
    public static T Also<T>(this T t, Action<T> a) { a(t); return t; }
}
