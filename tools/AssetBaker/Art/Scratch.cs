/*
 * Yields the pictures, card plates, foil and brush of a scratch card as definitions that are
 * painted when their callbacks run. The two name arrays are read side by side, and the position of
 * a name decides which numbered sprite shows it. The foil scatters its marks from a fixed seed, so
 * on one runtime it comes out the same each time.
 */
using AssetBaker.Core;
using SkiaSharp;
using static AssetBaker.Art.Pieces;
using static AssetBaker.Core.Gfx;

namespace AssetBaker.Art;

/// <summary>The scratch card: ten target pictures, ten ordinary ones, the card and its scratch layer.</summary>
public static class Scratch
{
    public const string Path = "MG_SpriteAltas/MG_GamePanel_Scratch";

    // Target pictures are the "lucky" ones the player looks for; ordinary pictures are everyday things.
    public static readonly string[] Targets = ["crown", "trophy", "money-bag", "rocket", "four-leaf-clover", "unicorn", "rainbow", "party-popper", "ringed-planet", "fire"];
    /// <summary>
    /// The index is part of the sprite name: "crown" in Targets becomes T0 and "red-apple" here
    /// becomes N0. Reordering either array puts other pictures under the same names.
    /// </summary>
    public static readonly string[] Normals = ["red-apple", "grapes", "banana", "strawberry", "pineapple", "ice-cream", "cupcake", "balloon", "teddy-bear", "soccer-ball"];

    public static IEnumerable<SpriteDef> Sprites()
    {
        // The fixed bound needs at least ten names in both arrays; a shorter one throws during
        // enumeration, and extra names are ignored.
        for (int i = 0; i < 10; i++)
        {
            // Locals made anew on each pass give every callback its own name. A for variable is
            // shared by all passes, so a callback reading Targets[i] after the loop would see i =
            // 10.
            string t = Targets[i], n = Normals[i];
            yield return new($"MG_Sprite_Scratch_T{i}", 160, 160, c => Icon(c, t, 80, 80, 140), Note: "target: " + t);
            yield return new($"MG_Sprite_Scratch_N{i}", 160, 160, c => Icon(c, n, 80, 80, 140), Note: "ordinary: " + n);
        }
        yield return new("MG_Sprite_Scratch_Card", 256, 256, c =>
        {
            var r = new SKRect(6, 4, 250, 248);
            Shadow(c, RRect(r, 48), 14, 0, 8, C("#1A0533", 0.55f));
            Plate(c, r, 48, Pal.BlueTop, Pal.BlueBottom, White, 7, true, C("#1A55A8"), 10, 0.35f);
        }, [72, 72, 72, 80], "blue card body");
        yield return new("MG_Sprite_Scratch_Cell", 160, 160, c =>
        {
            var r = Inset(Box(160, 160), 4);
            using (var p = Fill(VGrad(r, C("#FFFDF6"), C("#FFEBD0")))) c.DrawRoundRect(r, 26, 26, p);
            using (var p = Stroke(C("#FFBE5A"), 4)) c.DrawRoundRect(Inset(r, 2), 24, 24, p);
        }, [40, 40, 40, 40], "cream cell under a picture");
        yield return new("MG_Sprite_Scratch_Mask", 512, 512, c =>
        {
            // Silver scratch-off foil with a fine diagonal sheen and sparkles; opaque.
            var r = Box(512, 512);
            // The solid fill must come first and cover the whole square, because the dots,
            // sparkles and lettering on top are translucent.
            using (var p = Fill(SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(512, 512),
                [C("#E9E9F2"), C("#B9B9CC"), C("#F4F4FA"), C("#A9A9BF"), C("#DCDCE8")], [0, 0.3f, 0.5f, 0.75f, 1], SKShaderTileMode.Clamp))) c.DrawRect(r, p);
            // One sequence places both dots and sparkles, so changing the number of dots also
            // moves the sparkles.
            var rnd = new Random(4242);
            using var dot = Fill(White.WithAlpha(120));
            for (int i = 0; i < 260; i++) c.DrawCircle(rnd.Next(512), rnd.Next(512), 1 + (float)rnd.NextDouble() * 1.6f, dot);
            using var sp = Fill(White.WithAlpha(200));
            for (int i = 0; i < 18; i++) c.DrawPath(Sparkle(rnd.Next(20, 492), rnd.Next(20, 492), 6 + rnd.Next(8)), sp);
            Text(c, "SCRATCH!", 256, 256, 86, fill: C("#FFFFFF", 0.8f), outline: C("#8A8AA6", 0.7f), outlineFrac: 0.08f);
        }, Note: "the scratch-off layer (opaque foil)");
        yield return new("MG_Sprite_Scratch_TargetFrame", 200, 200, c =>
        {
            var r = Inset(Box(200, 200), 6);
            Shadow(c, RRect(r, 34), 10, 0, 5, C("#1A0533", 0.45f));
            Plate(c, r, 34, C("#FFE27A"), C("#F59A23"), White, 6, true);
            // The cream field is inset by 16 from a plate that is itself inset by 6. That leaves a
            // gold border of 16 around a window of 156.
            using (var p = Fill(VGrad(Inset(r, 16), C("#FFFDF6"), C("#FFEBD0")))) c.DrawRoundRect(Inset(r, 16), 22, 22, p);
        }, Note: "gold frame around the target picture");
        yield return new("MG_Sprite_Scratch_BigPrize", 512, 128, c =>
        {
            var r = new SKRect(6, 6, 506, 116);
            Shadow(c, RRect(r, 40), 10, 0, 5, C("#1A0533", 0.5f));
            Plate(c, r, 40, C("#FFB45A"), C("#E1641E"), White, 5, true, C("#A0400E"), 8, 0.45f);
        }, [64, 50, 64, 58], "big-prize banner");
        yield return new("MG_Sprite_Scratch_Brush", 64, 64, c => SoftCircle(c, 32, 32, 31, White, 0.6f), Note: "round soft brush");
        yield return new("MG_Sprite_Scratch_AddToken", 160, 160, c =>
        {
            Ticket(c, 74, 84, 124);
            RoundButton(c, 124, 40, 26, C("#78F06E"), C("#1EAA3C"), 4);
            using var p = Stroke(White, 8);
            // Both strokes reach 12 from (124, 40), the button's centre, and form a plus sign.
            c.DrawLine(124, 28, 124, 52, p);
            c.DrawLine(112, 40, 136, 40, p);
        }, Note: "ticket-adding hint");
    }
}
