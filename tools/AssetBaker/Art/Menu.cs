/*
 * Describes the sprites of the hub: Items yields game buttons and item icons, and Panel yields the
 * counters, bars, tiles and round buttons around them. Both are lazy iterators whose SpriteDef
 * entries carry drawing delegates, so painting happens only when a delegate is called. GameButton,
 * Counter and RoundIconButton hold the designs that several sprites share, so a change there
 * alters each sprite built on them. The pictures themselves come from Pieces, and coordinates are
 * in pixels of the sprite's own size.
 */
using AssetBaker.Core;
using SkiaSharp;
using static AssetBaker.Art.Pieces;
using static AssetBaker.Core.Gfx;

namespace AssetBaker.Art;

/// <summary>The hub's item atlas ("menuAtlas") and the hub panel's own atlas.</summary>
public static class Menu
{
    public const string ItemsPath = "MG_SpriteAltas/menuAtlas";
    public const string PanelPath = "MG_SpriteAltas/MG_MenuPanel";

    private static void GameIcon(SKCanvas c, string game, float s)
    {
        float m = s / 2;
        switch (game)
        {
            case "dice": Icon(c, "game-die", m, m, s * 0.8f); break;
            case "scratch": Icon(c, "admission-tickets", m, m, s * 0.8f); break;
            case "slots": Icon(c, "slot-machine", m, m, s * 0.8f); break;
            // The "wheel" key has no case of its own and lands here, as would a misspelt key,
            // which therefore shows a ferris wheel instead of failing.
            default: Icon(c, "ferris-wheel", m, m, s * 0.82f); break;
        }
    }

    /// <summary>Game buttons: 0 = not selected (muted, a little smaller), 1 = selected (full colour, sparkles).</summary>
    private static SpriteDef GameButton(string name, string game, bool on) => new(name, 160, 160, c =>
    {
        if (on)
        {
            // The glow goes under the icon and the sparkles over it; at radius 78 around 80 it
            // stops 2 pixels short of the sprite's edge.
            SoftCircle(c, 80, 80, 78, C("#FFF3C0", 0.55f), 0.1f);
            GameIcon(c, game, 160);
            using var sp = Fill(White);
            c.DrawPath(Sparkle(132, 30, 14), sp);
            c.DrawPath(Sparkle(24, 128, 9), sp);
        }
        else
        {
            c.Save();
            // These three calls shrink the icon to 90% about its own centre and drop it by 4
            // pixels: the point (80, 80) lands on (80, 84), and a 128 pixel icon comes out about
            // 115 wide. Without the move back by 80, the scaling would push the icon towards the
            // lower right.
            c.Translate(80, 84);
            c.Scale(0.9f, 0.9f);
            c.Translate(-80, -80);
            WithColorMatrix(c, Desaturate(0.45f, 0.88f), () => GameIcon(c, game, 160));
            // Undoes the move and scaling, so later drawing on the same canvas is not affected.
            c.Restore();
        }
    }, Note: on ? "selected" : "not selected");

    public static IEnumerable<SpriteDef> Items()
    {
        // Each game gives two sprites whose names differ only in the last digit, 0 for not
        // selected and 1 for selected.
        foreach (var (cn, game) in new[] { ("骰子", "dice"), ("刮刮卡", "scratch"), ("老虎机", "slots"), ("转盘", "wheel") })
        {
            yield return GameButton($"功能图标-{cn}0", game, false);
            yield return GameButton($"功能图标-{cn}1", game, true);
        }
        yield return new("资源条-777", 112, 112, c => Token777(c, 56, 55, 106), Note: "counter icon: 777 tokens");
        yield return new("资源条-钻石", 112, 112, c => Diamond(c, 56, 55, 100), Note: "counter icon: diamonds");
        yield return new("资源条-兑换卡", 112, 112, c => Card(c, 56, 55, 104), Note: "counter icon: exchange cards");
        yield return new("资源条-金币", 112, 112, c => Coin(c, 56, 55, 102), Note: "counter icon: gold");
        yield return new("物品图标-钱小", 96, 96, c => Cash(c, 48, 47, 90), Note: "small cash");
        yield return new("物品图标-钱大", 160, 160, c => CashStack(c, 80, 80, 150), Note: "big cash");
        yield return new("物品通用图标2", 160, 160, c =>
        {
            Coin(c, 80, 82, 140);
            using var sp = Fill(White);
            c.DrawPath(Sparkle(136, 28, 14), sp);
        }, Note: "gold");
        yield return new("物品通用图标4", 160, 160, c => Token777(c, 80, 79, 150), Note: "777 token");
        yield return new("物品通用图标11", 160, 160, c => Ticket(c, 80, 80, 148), Note: "scratch tickets");
        yield return new("物品通用图标13", 160, 160, c => Diamond(c, 80, 80, 140), Note: "diamond");
    }

    private static void Counter(SKCanvas c, float w, float h, SKColor rim)
    {
        var r = Inset(Box(w, h), 2);
        // Half the height less the 2 pixel inset gives fully round ends: for h = 96 the plate is
        // 92 high and the radius 46. Each stroke below reduces the radius by its own inset to stay
        // parallel to the edge, so h has to be more than 18 for the innermost line to exist.
        float rad = h / 2 - 2;
        using (var p = Fill(VGrad(r, C("#14062D", 0.95f), C("#14062D", 0.85f)))) c.DrawRoundRect(r, rad, rad, p);
        using (var p = Stroke(rim, 4)) c.DrawRoundRect(Inset(r, 2), rad - 2, rad - 2, p);
        using (var p = Stroke(White.WithAlpha(28), 2)) c.DrawRoundRect(Inset(r, 7), rad - 7, rad - 7, p);
    }

    private static SpriteDef RoundIconButton(string name, string icon) => new(name, 140, 140, c =>
    {
        var disc = Circle(70, 70, 64);
        Shadow(c, disc, 12, 0, 6, C("#1A0533", 0.45f));
        using (var p = Fill(VGrad(Box(140, 140), White.WithAlpha(80), White.WithAlpha(34)))) c.DrawPath(disc, p);
        Gloss(c, disc, Box(140, 140), 0.28f, 0.5f);
        // At radius 63 and width 5 the ring covers 60.5 to 65.5, straddling the disc's edge at 64
        // and hiding it.
        using (var s = Stroke(White.WithAlpha(150), 5)) c.DrawCircle(70, 70, 63, s);
        Icon(c, icon, 70, 68, 84);
    }, Note: "round hub button with icon; put the red point at its upper right");

    public static IEnumerable<SpriteDef> Panel()
    {
        // The rounded ends reach 48 pixels in from each side, matching the 48 given for left and
        // right. The three counters differ only in rim colour.
        yield return new("MG_Sprite_Menu_TopCounter_Gold", 192, 96, c => Counter(c, 192, 96, C("#FFB43C")), [48, 46, 48, 46], "gold counter pill");
        yield return new("MG_Sprite_Menu_TopCounter_Cash", 192, 96, c => Counter(c, 192, 96, C("#3CC878")), [48, 46, 48, 46], "cash counter pill");
        yield return new("MG_Sprite_Menu_TopCounter_Token", 192, 96, c => Counter(c, 192, 96, C("#F08C3C")), [48, 46, 48, 46], "token counter pill");
        yield return new("MG_Sprite_Menu_BottomBar", 256, 200, c =>
        {
            var r = new SKRect(0, 4, 256, 200);
            var path = new SKPath();
            path.AddRoundRect(new SKRoundRect(r, 0, 0));
            var rr = new SKRoundRect();
            // Radii run clockwise from the upper left, so only the two top corners are rounded.
            // They end at y = 64, within the 66 given for the top.
            rr.SetRectRadii(r, [new SKPoint(60, 60), new SKPoint(60, 60), new SKPoint(0, 0), new SKPoint(0, 0)]);
            using (var p = Fill(VGrad(r, C("#1E0A3C", 0.97f), C("#0E0420", 0.97f)))) c.DrawRoundRect(rr, p);
            using (var p = Stroke(C("#B49BFF", 0.35f), 3))
            {
                var top = new SKRoundRect();
                // The outline runs down to y = 260, far below the 200 pixel sprite, so its bottom
                // line is never seen and the bar looks open below.
                top.SetRectRadii(new SKRect(1.5f, 5.5f, 254.5f, 260), [new SKPoint(58, 58), new SKPoint(58, 58), new SKPoint(0, 0), new SKPoint(0, 0)]);
                c.Save();
                // Cuts the outline at the sprite's bounds; Save and Restore keep this clip from
                // reaching later drawing.
                c.ClipRect(new SKRect(0, 0, 256, 200));
                c.DrawRoundRect(top, p);
                c.Restore();
            }
        }, [64, 66, 64, 8], "the hub's bottom bar (rounded top)");
        yield return new("MG_Sprite_Menu_TabSelected", 232, 216, c =>
        {
            // Leaves 10 pixels below the tile but only 4 above, since the shadow is shifted
            // downwards.
            var r = new SKRect(6, 4, 226, 206);
            Shadow(c, RRect(r, 40), 12, 0, 6, C("#1A0533", 0.5f));
            Plate(c, r, 40, C("#FFD86E"), C("#F59A23"), White, 6, true, null, 0, 0.45f);
        }, [52, 52, 52, 52], "orange tile behind the selected game button");
        yield return RoundIconButton("MG_Sprite_Menu_Btn_Setting", "gear");
        yield return RoundIconButton("MG_Sprite_Menu_Btn_Phone", "mobile-phone");
        yield return RoundIconButton("MG_Sprite_Menu_Btn_Sign", "spiral-calendar");
        yield return new("MG_Sprite_Menu_InfoPlate", 128, 80, c =>
        {
            var r = Inset(Box(128, 80), 1);
            using (var p = Fill(C("#14062D", 0.55f))) c.DrawRoundRect(r, 38, 38, p);
        }, [40, 38, 40, 38], "translucent dark pill behind short info lines");
        // The alpha expression works out to 0.27. With a core of 0 the fade starts at the very
        // centre and is down to 60% of that halfway out.
        yield return new("MG_Sprite_Menu_Glow", 512, 512, c => SoftCircle(c, 256, 256, 255, C("#FFD278", 0.27f / 0.6f * 0.6f), 0.0f),
            Note: "warm glow (#FFD278) behind the play area");
    }
}
