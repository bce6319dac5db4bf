/*
 * Yields the confetti, glows, icons and toast plate used around reward pops, each as a definition
 * whose callback paints it when it is run. The scattered pictures create their random generator
 * inside the callback from a fixed seed, so drawing one again on the same runtime gives the same
 * picture. Backgrounds such as halos and rays are painted before the objects in front of them.
 */
using AssetBaker.Core;
using SkiaSharp;
using static AssetBaker.Art.Pieces;
using static AssetBaker.Core.Gfx;

namespace AssetBaker.Art;

/// <summary>Art shared by the reward pops (extra reward, double, cash-out, tips, energy, phone task).</summary>
public static class RandomPop
{
    public const string Path = "MG_SpriteAltas/MG_PopPanel_Random";

    public static IEnumerable<SpriteDef> Sprites()
    {
        yield return new("MG_Sprite_Random_Confetti", 512, 512, c =>
        {
            // The pieces all draw on this one sequence, so adding, removing or reordering a Next
            // call changes the pieces that follow it, not just one.
            var rnd = new Random(777);
            SKColor[] cols = [C("#FF3B5C"), C("#FFD650"), C("#5AE68C"), C("#64BEFF"), C("#C878FF"), C("#FFA050")];
            for (int i = 0; i < 70; i++)
            {
                // Next leaves out its upper bound, so centres lie between 16 and 495. A strip of
                // 20 by 10 reaches at most about 11.2 from its centre at any angle, so it is not
                // cut off at the sprite's edge.
                float x = rnd.Next(16, 496), y = rnd.Next(16, 496);
                using var p = Fill(cols[rnd.Next(cols.Length)]);
                c.Save();
                c.RotateDegrees(rnd.Next(360), x, y);
                if (rnd.Next(3) == 0) c.DrawCircle(x, y, 5 + rnd.Next(4), p);
                else c.DrawRoundRect(new SKRect(x - 10, y - 5, x + 10, y + 5), 2, 2, p);
                c.Restore();
            }
        }, Note: "confetti burst (spread over a pop)");
        yield return new("MG_Sprite_Random_Stars", 256, 256, c =>
        {
            using var p = Fill(VGrad(Box(256, 256), C("#FFE45C"), C("#FFB21E")));
            c.DrawPath(Sparkle(150, 110, 80, 0.2f), p);
            c.DrawPath(Sparkle(60, 60, 34, 0.2f), p);
            c.DrawPath(Sparkle(70, 190, 28, 0.2f), p);
        }, Note: "golden sparkles beside a reward");
        yield return new("MG_Sprite_Random_Halo", 512, 512, c => SoftCircle(c, 256, 256, 255, C("#FFD278", 0.75f), 0.35f),
            Note: "warm halo behind a reward");
        yield return new("MG_Sprite_Random_Energy", 200, 200, c =>
        {
            SoftCircle(c, 100, 100, 98, C("#FFE07A", 0.5f), 0.1f);
            Icon(c, "game-die", 92, 104, 140);
            Icon(c, "high-voltage", 150, 60, 76);
        }, Note: "dice energy");
        yield return new("MG_Sprite_Random_Gift", 256, 256, c =>
        {
            Rays(c, 128, 128, 126, C("#FFE48A", 0.7f), 14);
            Gift(c, 128, 134, 190);
        }, Note: "extra gift with light");
        yield return new("MG_Sprite_Random_PhoneTask", 256, 256, c =>
        {
            SoftCircle(c, 128, 128, 126, C("#B48CFF", 0.45f), 0.1f);
            Icon(c, "mobile-phone", 112, 128, 180);
            Icon(c, "puzzle-piece", 182, 176, 96, 12);
        }, Note: "phone puzzle task");
        yield return new("MG_Sprite_Random_Tips", 256, 112, c =>
        {
            var r = Inset(Box(256, 112), 3);
            using (var p = Fill(C("#14062D", 0.82f))) c.DrawRoundRect(r, 52, 52, p);
            // The stroke is 3 wide and inset by 1.5, so its outer side meets the edge of the fill
            // and does not stick out.
            using (var p = Stroke(White.WithAlpha(60), 3)) c.DrawRoundRect(Inset(r, 1.5f), 51, 51, p);
        }, [56, 54, 56, 54], "dark toast behind a tip text");
        yield return new("MG_Sprite_Random_RateStars", 400, 96, c =>
        {
            for (int i = 0; i < 5; i++)
            {
                float cx = 40 + i * 80;
                using var st = Star(cx, 50, 36, 16);
                // The fill drawn next covers the inner half of this stroke, leaving a white
                // outline of about 2.5.
                using (var p = Stroke(White, 5)) c.DrawPath(st, p);
                using (var p = Fill(VGrad(Box(96, 96), C("#FFE45C"), C("#FF9F1C")))) c.DrawPath(st, p);
            }
        }, Note: "five stars (rating)");
        yield return new("MG_Sprite_Random_CoinBurst", 256, 256, c =>
        {
            var rnd = new Random(99);
            for (int i = 0; i < 9; i++)
            {
                // Nine coins stand 40 degrees apart, starting to the right of the centre. Each
                // lies 70 to 99 away, and the pile drawn after the loop covers the middle.
                double a = i * Math.PI * 2 / 9;
                float d = 70 + rnd.Next(30);
                Coin(c, 128 + (float)Math.Cos(a) * d, 128 + (float)Math.Sin(a) * d, 44 + rnd.Next(16));
            }
            CoinPile(c, 128, 132, 120);
        }, Note: "coins bursting out");
    }
}
