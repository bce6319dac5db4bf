using System.Globalization;
using System.Numerics;
using MiniGameHub.Engine;

namespace MiniGameHub.Tests.Window;

/// <summary>
/// A scratched layer through the real window renderer: the scratch card's cover over a green ground, scratched by a
/// disc, a horizontal band and a diagonal band. Every pixel well inside a stroke shows the ground, every pixel clear
/// of the strokes' soft edges (<see cref="BrushEdge"/>) shows the cover as an unscratched layer does, and a new card
/// (the layer cleared) shows the whole cover again.
/// </summary>
public class ScratchCoverageTests
{
    // The probe's layer: 600x360 with its lower left corner at (100, 60) of an 800x480 canvas, over this ground.
    private const int LayerX = 100, LayerY = 60, LayerW = 600, LayerH = 360, CanvasH = 480;
    private static readonly (int R, int G, int B) Ground = (20, 170, 60);

    private static readonly (Vector2 From, Vector2 To, float Radius)[] Strokes =
    {
        (new Vector2(100, 100), new Vector2(100, 100), 40f),
        (new Vector2(60, 280), new Vector2(540, 280), 30f),
        (new Vector2(200, 60), new Vector2(520, 200), 20f),
    };

    private static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <param name="oneAFrame">
    /// The strokes come a frame apart, as in a drag: the shot is the frame of the last one, whose newest strokes the
    /// coverage texture does not hold yet. The frame after it, with no new stroke, must look the same.
    /// </param>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_scratched_band_has_the_brush_shape_on_screen_and_a_new_card_covers_it_again(bool oneAFrame)
    {
        Skip.IfNot(RenderProbeRun.Available(out var why), why);
        var args = Strokes.Select(s => string.Join(",", new[] { s.From.X, s.From.Y, s.To.X, s.To.Y, s.Radius }
            .Select(v => v.ToString(CultureInfo.InvariantCulture)))).ToList();
        if (oneAFrame) args.Insert(0, "--one-a-frame");
        var shots = RenderProbeRun.Draw("scratch", oneAFrame ? new[] { ".settled.png", ".clear.png" } : new[] { ".clear.png" }, out _, args.ToArray());
        var (scratched, cleared) = (shots[0], shots[^1]);
        Assert.Equal((800, 480), (scratched.Width, scratched.Height));
        if (oneAFrame) AssertAlike(scratched, shots[1]);

        int inside = 0, outside = 0, rim = 0;
        var wrong = new List<string>();
        // Every pixel of the layer but its outermost one (where the cover's own edge is smoothed).
        for (int py = CanvasH - LayerY - LayerH + 1; py < CanvasH - LayerY - 1; py++)
        for (int px = LayerX + 1; px < LayerX + LayerW - 1; px++)
        {
            // The pixel's centre in the layer's units, y up.
            var p = new Vector2(px + 0.5f - LayerX, CanvasH - py - 0.5f - LayerY);
            bool deep = false, clear = true;
            foreach (var (from, to, r) in Strokes)
            {
                float d = MathF.Sqrt(SegmentMath.DistanceSquared(p, from, to));
                if (d < BrushEdge.Inner(r, 1f) - 1.5f) deep = true;
                if (d <= BrushEdge.Outer(r, 1f) + 1.5f) clear = false;
            }
            var got = scratched.At(px, py);
            var cover = cleared.At(px, py);
            // The new card is whole: no ground shows anywhere on it.
            if (Distance(cover, Ground) < 60 && wrong.Count < 8) wrong.Add($"cleared ({px}, {py}) is the ground {cover}");
            if (deep)
            {
                inside++;
                if (Distance(got, Ground) > 6 && wrong.Count < 8) wrong.Add($"({px}, {py}) inside a stroke is {got}, not the ground");
            }
            else if (clear)
            {
                outside++;
                if (Distance(got, cover) > 6 && wrong.Count < 8) wrong.Add($"({px}, {py}) clear of the strokes is {got}, not the cover {cover}");
            }
            else if (Distance(got, Ground) > 6 && Distance(got, cover) > 6) rim++;
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
        Assert.True(inside > 15000 && outside > 150000, $"{inside} pixels inside the strokes, {outside} clear of them");
        // The rims are smooth: between ground and cover there are blended pixels all along them.
        Assert.True(rim > 1000, $"only {rim} pixels on the rims lie between the ground and the cover");
    }

    /// <summary>Two shots of one scratched layer differ at most by a little on the strokes' rims.</summary>
    private static void AssertAlike(PngPixels a, PngPixels b)
    {
        int differing = 0, worst = 0;
        for (int py = 0; py < a.Height; py++)
        for (int px = 0; px < a.Width; px++)
        {
            int d = Distance(a.At(px, py), b.At(px, py));
            worst = Math.Max(worst, d);
            if (d > 6) differing++;
        }
        Assert.True(worst <= 60 && differing < 1500, $"{differing} pixels differ by more than 6, the most by {worst}");
    }
}
