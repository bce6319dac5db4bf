using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.Engine.RaylibBackend;

namespace MiniGameHub.Tests.Window;

/// <summary>The quads that draw erase-mask strokes: one round-ended band per stroke, with room for its smoothed rim.</summary>
public class StrokeQuadTests
{
    [Theory]
    // from, to, radius: a band along x, a slanted one, a dot
    [InlineData(0f, 0f, 100f, 0f, 10f)]
    [InlineData(-40f, 30f, 80f, -60f, 25f)]
    [InlineData(5f, 5f, 5f, 5f, 20f)]
    public void A_stroke_is_one_quad_covering_the_band_and_its_round_ends(float x0, float y0, float x1, float y1, float r)
    {
        var batch = new QuadBatch();
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        batch.Stroke(a, b, r, 0xFFFFFFFFu);
        Assert.Equal(1, batch.QuadCount);
        Assert.Equal((float)QuadMode.Disc, batch.Vertices[0].Mode);
        var v = batch.Vertices;
        float len = Vector2.Distance(a, b);
        float half = len / 2 / r;
        var dir = len > 0 ? Vector2.Normalize(b - a) : Vector2.UnitX;
        var centre = (a + b) / 2;
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(half, v[i].Edge, 4);
            // Each corner's coordinates are its offset from the band's centre in radii, along and across the band.
            var off = v[i].Position - centre;
            Assert.Equal(Vector2.Dot(off, dir) / r, v[i].Uv.X, 3);
            Assert.Equal(Vector2.Dot(off, new Vector2(-dir.Y, dir.X)) / r, v[i].Uv.Y, 3);
            // Beyond the rim by a pixel on every side: the band's ends and sides lie inside the quad.
            Assert.True(MathF.Abs(v[i].Uv.X) > half + 1f);
            Assert.True(MathF.Abs(v[i].Uv.Y) > 1f);
        }
    }

    [Fact]
    public void A_window_point_over_a_letterboxed_canvas_is_the_canvas_point_the_scratch_rules_measure()
    {
        // A wide window: the canvas at half size with bars left and right.
        var box = Letterbox.Fit(1600, 960, 1080, 1920);
        var picture = new Vector2(540, 815);
        var window = box.ToWindow(picture + new Vector2(0, -129));
        var canvas = box.ToLogical(window);
        Assert.Equal(129f, Vector2.Distance(canvas, picture), 3);
        // 129 canvas units are 64.5 window pixels at this size: the rule is in canvas units.
        Assert.Equal(64.5f, Vector2.Distance(window, box.ToWindow(picture)), 3);
    }
}
