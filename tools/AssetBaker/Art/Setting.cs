/*
 * Yields the plates, round buttons and markers of a settings drawer as definitions whose callbacks
 * do the painting. The switches and shortcuts go through Disc, which paints a coloured button and
 * then runs the icon callback on top. The off marker has the same 128 by 128 size, so it can be
 * laid over a switch without being moved.
 */
using AssetBaker.Core;
using SkiaSharp;
using static AssetBaker.Art.Pieces;
using static AssetBaker.Core.Gfx;

namespace AssetBaker.Art;

/// <summary>The settings drawer: its plate, rows, sound and music switches and game shortcuts.</summary>
public static class Setting
{
    public const string Path = "MG_SpriteAltas/MG_PopPanel_Setting";

    private static SpriteDef Disc(string name, SKColor top, SKColor bottom, Action<SKCanvas> icon, string note) => new(name, 128, 128, c =>
    {
        // The button must precede the icon, which would otherwise be hidden. The icon callback
        // works in the same 128 by 128 coordinates, and the callers centre it at y = 60, slightly
        // above the button's centre.
        RoundButton(c, 64, 62, 56, top, bottom, 6);
        icon(c);
    }, Note: note);

    public static IEnumerable<SpriteDef> Sprites()
    {
        yield return new("MG_Sprite_Setting_Drawer", 256, 256, c =>
        {
            // The plate touches the left, top and bottom of the sprite, and the 16 left free on
            // the right take the shadow, which is shifted 6 that way.
            var r = new SKRect(0, 0, 240, 256);
            var rr = new SKRoundRect();
            // SetRectRadii takes the corners clockwise from the upper left, so the two middle
            // entries round the right side.
            rr.SetRectRadii(r, [new SKPoint(0, 0), new SKPoint(64, 64), new SKPoint(64, 64), new SKPoint(0, 0)]);
            Shadow(c, new SKPath().Also(p => p.AddRoundRect(rr)), 14, 6, 0, C("#000000", 0.5f));
            using (var p = Fill(VGrad(r, Pal.Purple3, Pal.Purple1))) c.DrawRoundRect(rr, p);
            using (var p = Stroke(C("#C8A0FF", 0.6f), 5))
            {
                c.Save();
                c.ClipRect(new SKRect(0, 0, 256, 256));
                var edge = new SKRoundRect();
                // Starting at -20 puts the left line outside the sprite, so no border shows where
                // the drawer is flush. On the right, 237.5 plus half the stroke of 5 gives 240,
                // the plate's edge.
                edge.SetRectRadii(new SKRect(-20, 2.5f, 237.5f, 253.5f), [new SKPoint(0, 0), new SKPoint(62, 62), new SKPoint(62, 62), new SKPoint(0, 0)]);
                c.DrawRoundRect(edge, p);
                c.Restore();
            }
        }, [16, 72, 88, 72], "side drawer plate, rounded on the right");
        yield return new("MG_Sprite_Setting_Row", 256, 128, c =>
        {
            var r = Inset(Box(256, 128), 3);
            using (var p = Fill(White.WithAlpha(40))) c.DrawRoundRect(r, 36, 36, p);
            using (var p = Stroke(White.WithAlpha(90), 3)) c.DrawRoundRect(Inset(r, 1.5f), 35, 35, p);
        }, [48, 48, 48, 48], "row plate");
        yield return Disc("MG_Sprite_Setting_Music", C("#D08CFF"), C("#823CD2"), c => Icons.Draw(c, "musical-notes", 64, 60, 70), "music switch");
        yield return Disc("MG_Sprite_Setting_Sound", C("#7CCBFF"), C("#2878E6"), c => Icons.Draw(c, "speaker-high-volume", 64, 60, 70), "sound switch");
        yield return new("MG_Sprite_Setting_Off", 128, 128, c =>
        {
            using (var p = Stroke(C("#1A0533", 0.35f), 16)) c.DrawLine(30, 36, 98, 100, p);
            // White at 16 under colour at 9 leaves a 3.5 rim on both sides. The line's midpoint is
            // (64, 62), the centre of the button in Disc.
            using (var p = Stroke(White, 16)) c.DrawLine(30, 30, 98, 94, p);
            using (var p = Stroke(Pal.Alert, 9)) c.DrawLine(30, 30, 98, 94, p);
        }, Note: "off marker laid over a switch");
        yield return Disc("MG_Sprite_Setting_Dice", C("#FFD650"), C("#EB9614"), c => Icons.Draw(c, "game-die", 64, 60, 74), "dice shortcut");
        yield return Disc("MG_Sprite_Setting_Scratch", C("#7CCBFF"), C("#2878E6"), c => Icons.Draw(c, "admission-tickets", 64, 60, 74), "scratch shortcut");
        yield return Disc("MG_Sprite_Setting_Slots", C("#D08CFF"), C("#823CD2"), c => Icons.Draw(c, "slot-machine", 64, 60, 74), "slots shortcut");
        yield return Disc("MG_Sprite_Setting_Wheel", C("#FF7C96"), C("#DC285A"), c => Icons.Draw(c, "ferris-wheel", 64, 60, 74), "wheel shortcut");
        yield return new("MG_Sprite_Setting_Gear", 160, 160, c => Icon(c, "gear", 80, 78, 140), Note: "title icon");
    }
}
