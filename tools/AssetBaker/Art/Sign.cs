/*
 * Describes the sprites of the daily sign-in as two lists, one for each atlas path. Qiandao and
 * Panel yield a name, a pixel size and a drawing lambda per sprite, so walking a list paints
 * nothing until a caller runs the lambdas on a canvas. The day boards in both lists share
 * DayBoard, and their states differ only in colours and in its glow and dim switches. No state is
 * kept between drawings.
 */
using AssetBaker.Core;
using SkiaSharp;
using static AssetBaker.Art.Pieces;
using static AssetBaker.Core.Gfx;

namespace AssetBaker.Art;

/// <summary>The daily sign-in: "qiandaoAtlas" (icons and day boards) and the sign pop's own atlas.</summary>
public static class Sign
{
    public const string QiandaoPath = "MG_SpriteAltas/qiandaoAtlas";
    public const string PanelPath = "MG_SpriteAltas/MG_PopPanel_Sign";

    /// <summary>
    /// Paints back to front: glow, shadow, plate, label band. The w and h given here must repeat
    /// the size declared for the sprite, because every edge is measured from them. A claimed board
    /// is dim, a claimable one glows, and one not yet due is neither.
    /// </summary>
    private static void DayBoard(SKCanvas c, float w, float h, SKColor top, SKColor bottom, SKColor rim, bool glow, bool dim)
    {
        // The margins leave room for effects outside the face: the 12 px glow stroke is centred on
        // this edge, so 6 px of it fall outside even before the blur.
        var r = new SKRect(8, 6, w - 8, h - 10);
        if (glow)
            using (var g = Stroke(C("#FFE27A", 0.8f), 12)) { g.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5); c.DrawRoundRect(r, 34, 34, g); }
        Shadow(c, RRect(r, 34), 10, 0, 5, C("#1A0533", dim ? 0.25f : 0.4f));
        Plate(c, r, 34, top, bottom, rim, 6, !dim, Darker(bottom, 0.2f), 8, 0.45f);
        // a lighter band for the "Day N" label
        var band = new SKRect(r.Left + 14, r.Top + 14, r.Right - 14, r.Top + 58);
        // Alpha is out of 255, so the band is about 35% white normally and 16% when dim. It spans
        // y 20 to 64 at any board size.
        using var p = Fill(White.WithAlpha((byte)(dim ? 40 : 90)));
        c.DrawRoundRect(band, 18, 18, p);
    }

    public static IEnumerable<SpriteDef> Qiandao()
    {
        yield return new("物品图标-金币小", 96, 96, c => Coin(c, 48, 47, 88), Note: "small gold");
        yield return new("物品图标-钱大", 160, 160, c => CashStack(c, 80, 80, 150), Note: "big cash");
        yield return new("物品图标-刮刮卡", 128, 128, c => Ticket(c, 64, 64, 118), Note: "scratch tickets");
        yield return new("1-6领过板子", 220, 260, c => DayBoard(c, 220, 260, C("#B8AED0"), C("#8E84AA"), C("#DCD4EE"), false, true),
            [52, 72, 52, 56], "claimed day board");
        yield return new("1-6可领取板子", 220, 260, c => DayBoard(c, 220, 260, C("#FFD86E"), C("#F59A23"), White, true, false),
            [52, 72, 52, 56], "claimable day board (today)");
        yield return new("1-6未领取板子", 220, 260, c => DayBoard(c, 220, 260, C("#FFFDF6"), C("#FFE4C4"), Pal.CardRim, false, false),
            [52, 72, 52, 56], "day board not yet due");
    }

    public static IEnumerable<SpriteDef> Panel()
    {
        yield return new("MG_Sprite_Sign_Header", 480, 200, c =>
        {
            Rays(c, 240, 110, 200, C("#FFE48A", 0.55f), 14, 0.5f);
            Icon(c, "spiral-calendar", 240, 104, 170);
            // Filled after the icon, so the sparkles lie over the calendar where they meet it.
            using var sp = Fill(White);
            c.DrawPath(Sparkle(340, 50, 20), sp);
            c.DrawPath(Sparkle(140, 150, 14), sp);
            c.DrawPath(Sparkle(366, 150, 10), sp);
        }, Note: "calendar header over the sign card");
        yield return new("MG_Sprite_Sign_Day7", 460, 260, c => DayBoard(c, 460, 260, C("#D08CFF"), C("#823CD2"), White, true, false),
            [60, 72, 60, 56], "wide board for day 7");
        yield return new("MG_Sprite_Sign_Gift", 200, 200, c =>
        {
            SoftCircle(c, 100, 100, 98, C("#FFE07A", 0.55f), 0.1f);
            Gift(c, 100, 104, 160);
        }, Note: "day-7 surprise gift");
        yield return new("MG_Sprite_Sign_Check", 96, 96, c =>
        {
            RoundButton(c, 48, 46, 40, C("#78F06E"), C("#1EAA3C"), 5);
            Tick(c, 48, 46, 56, White);
        }, Note: "claimed stamp");
    }
}
