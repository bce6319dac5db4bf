/*
 * Paints the full-screen portrait pictures described by a table of colour themes and saves each
 * one as a PNG. Bake walks the table, has Draw paint each theme on a canvas, writes the file under
 * the assets folder and adds the image to the caller's list. Draw's random numbers start from the
 * theme's own seed, so repeated bakes place the shapes alike.
 */
using AssetBaker.Core;
using SkiaSharp;
using static AssetBaker.Art.Pieces;
using static AssetBaker.Core.Gfx;

namespace AssetBaker.Art;

/// <summary>The four dice-board backgrounds (one per lap), 1080×1920 portrait.</summary>
public static class Backgrounds
{
    public const int W = 1080, H = 1920;

    private sealed record Theme(SKColor Top, SKColor Mid, SKColor Bottom, SKColor Glow, SKColor Speck, int Pattern, int Seed);

    /// <summary>
    /// A row's position becomes the number in the file name, so reordering rows changes which
    /// picture MG_GamePanel_BG0 to 3 hold.
    /// </summary>
    private static readonly Theme[] Themes =
    [
        new(C("#2B1055"), C("#5C23A0"), C("#7B2FBF"), C("#FFD278"), White, 0, 101),   // lap 1: purple night
        new(C("#0C1850"), C("#1E3C9A"), C("#3569D2"), C("#8CE6FF"), White, 1, 202),   // lap 2: deep blue, stars
        new(C("#06303A"), C("#0E6664"), C("#1C9C86"), C("#D2FF8C"), White, 2, 303),   // lap 3: emerald, bubbles
        new(C("#3A0B40"), C("#951E6C"), C("#DA5078"), C("#FFC878"), White, 3, 404),   // lap 4: sunset, sparkles
    ];

    public static void Bake(string assetsDir, List<(string path, Img img)> output)
    {
        for (int i = 0; i < Themes.Length; i++)
        {
            var t = Themes[i];
            var img = Render.Sprite(W, H, c => Draw(c, t));
            string path = $"MG_GamePanel_BG/MG_GamePanel_BG{i}";
            img.WritePng(Path.Combine(assetsDir, path + ".png"));
            output.Add((path, img));
        }
    }

    /// <summary>
    /// Paints from back to front: gradient, pattern, glows, specks, then the vignette over them
    /// all. The vignette stays clear for 0.6 × 1440 = 864 px around its centre, which just reaches
    /// the middle of the top edge, so mainly the corners darken.
    /// </summary>
    private static void Draw(SKCanvas c, Theme t)
    {
        var full = new SKRect(0, 0, W, H);
        using (var p = Fill(VGrad(full, [t.Top, t.Mid, t.Bottom], [0, 0.55f, 1]))) c.DrawRect(full, p);
        // One generator serves the pattern and then the specks, so a pattern that draws more or
        // fewer numbers also moves the specks. The stripes of pattern 0 draw none.
        var rnd = new Random(t.Seed);

        // faint pattern, different per lap
        switch (t.Pattern)
        {
            case 0:
                // Each stripe leans 0.6 × 1920 = 1152 px to the right on its way down, so the
                // stripes must start far left of the canvas to fill its lower left corner.
                using (var p = Stroke(White.WithAlpha(8), 36))
                    for (int x = -H; x < W + H; x += 180) c.DrawLine(x, 0, x + H * 0.6f, H, p);
                break;
            case 1:
                for (int i = 0; i < 40; i++)
                {
                    float x = rnd.Next(W), y = rnd.Next(H), r = 6 + rnd.Next(12);
                    using var p = Fill(White.WithAlpha((byte)(40 + rnd.Next(60))));
                    c.DrawPath(Sparkle(x, y, r, 0.12f), p);
                }
                break;
            case 2:
                for (int i = 0; i < 26; i++)
                {
                    float x = rnd.Next(W), y = rnd.Next(H), r = 30 + rnd.Next(90);
                    using var p = Stroke(White.WithAlpha((byte)(14 + rnd.Next(16))), 4 + rnd.Next(5));
                    c.DrawCircle(x, y, r, p);
                }
                break;
            default:
                for (int i = 0; i < 18; i++)
                {
                    float x = rnd.Next(W), y = rnd.Next(H), r = 40 + rnd.Next(70);
                    using var p = Fill(White.WithAlpha((byte)(8 + rnd.Next(10))));
                    c.DrawPath(Star(x, y, r, r * 0.45f, 5, rnd.Next(360)), p);
                }
                break;
        }

        // warm glow behind the play area (the board's middle)
        SoftCircle(c, W / 2f, 800, 620, t.Glow.WithAlpha((byte)(255 * 0.27f)), 0.05f);
        // The cast drops the fraction: 255 × 0.08 = 20.4 becomes alpha 20.
        SoftCircle(c, W / 2f, 1420, 420, t.Glow.WithAlpha((byte)(255 * 0.08f)), 0.0f);

        // specks
        for (int i = 0; i < 150; i++)
        {
            float x = (float)(rnd.NextDouble() * W), y = (float)(rnd.NextDouble() * H);
            float r = 1.5f + (float)rnd.NextDouble() * 3.5f;
            using var p = Fill(t.Speck.WithAlpha((byte)(30 + rnd.Next(90))));
            c.DrawCircle(x, y, r, p);
        }

        // vignette
        using (var v = Fill(Radial(W / 2f, H * 0.45f, H * 0.75f, [C("#000000", 0), C("#000000", 0), C("#0A0218", 0.45f)], [0, 0.6f, 1])))
            c.DrawRect(full, v);
    }
}
