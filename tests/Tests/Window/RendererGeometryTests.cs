using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.Engine.RaylibBackend;

namespace MiniGameHub.Tests.Window;

/// <summary>The quads the window renderer makes for each kind of image, checked without a GPU.</summary>
public class RendererGeometryTests
{
    private sealed class Quads : IQuadSink
    {
        public readonly List<(Vector2[] P, Vector2[] T)> All = new();
        public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3) =>
            All.Add((new[] { p0, p1, p2, p3 }, new[] { t0, t1, t2, t3 }));

        /// <summary>Area covered, each quad as the two triangles (0,1,2) and (0,2,3) the GPU draws.</summary>
        public float Area => All.Sum(q => Tri(q.P[0], q.P[1], q.P[2]) + Tri(q.P[0], q.P[2], q.P[3]));
        private static float Tri(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
    }

    // A picture whose texture coordinates equal its own 0..1 coordinates, so uvs read as "where in the picture".
    private static readonly UvRect Unit = new(Vector2.Zero, Vector2.One);

    private static void Near(float expected, float actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Sliced_keeps_corner_pixels_stretches_the_middle_and_shrinks_borders_evenly_when_too_small()
    {
        var q = new Quads();
        var r = new RectF(10, 20, 300, 100);
        ImageGeometry.Sliced(q, r, Unit, 128, 96, new Vector4(46, 30, 40, 20));
        Assert.Equal(9, q.All.Count);
        Near(300 * 100, q.Area);
        // Lower-left corner: left border wide, bottom border high, showing the same share of the picture.
        var ll = q.All[0];
        Near(10, ll.P[0].X); Near(20, ll.P[0].Y); Near(56, ll.P[2].X); Near(40, ll.P[2].Y);
        Near(46f / 128, ll.T[2].X); Near(20f / 96, ll.T[2].Y);
        // Upper-right corner keeps the right and top borders.
        var ur = q.All[8];
        Near(310 - 40, ur.P[0].X); Near(120 - 30, ur.P[0].Y);
        Near(1 - 40f / 128, ur.T[0].X); Near(1 - 30f / 96, ur.T[0].Y);

        // A 60 × 30 rectangle cannot hold 46 + 40 and 30 + 20: both pairs shrink in proportion, nothing inverts.
        var small = new Quads();
        ImageGeometry.Sliced(small, new RectF(0, 0, 60, 30), Unit, 128, 96, new Vector4(46, 30, 40, 20));
        Near(60 * 30, small.Area);
        Assert.All(small.All, s => Assert.True(s.P[2].X >= s.P[0].X && s.P[2].Y >= s.P[0].Y));
        Near(46 * 60f / 86, small.All[0].P[2].X);
        Near(20 * 30f / 50, small.All[0].P[2].Y);
    }

    [Fact]
    public void Bar_fills_from_the_chosen_side()
    {
        var r = new RectF(0, 0, 200, 40);
        var left = new Quads();
        ImageGeometry.Bar(left, r, Unit, horizontal: true, origin: 0, amount: 0.3f);
        Near(0, left.All[0].P[0].X); Near(60, left.All[0].P[2].X); Near(0.3f, left.All[0].T[2].X);
        var right = new Quads();
        ImageGeometry.Bar(right, r, Unit, horizontal: true, origin: 1, amount: 0.3f);
        Near(140, right.All[0].P[0].X); Near(200, right.All[0].P[2].X); Near(0.7f, right.All[0].T[0].X);
        var top = new Quads();
        ImageGeometry.Bar(top, r, Unit, horizontal: false, origin: 1, amount: 0.25f);
        Near(30, top.All[0].P[0].Y); Near(40, top.All[0].P[1].Y);
        var none = new Quads();
        ImageGeometry.Bar(none, r, Unit, true, 0, 0f);
        Assert.Empty(none.All);
    }

    [Theory]
    [InlineData(0, true, 0.25f, 0f, 0.5f, 0f, 0.5f)]     // from the bottom, clockwise: the lower-left quarter
    [InlineData(0, false, 0.25f, 0.5f, 1f, 0f, 0.5f)]    // from the bottom, counter-clockwise: the lower-right quarter
    [InlineData(2, true, 0.25f, 0.5f, 1f, 0.5f, 1f)]     // from the top, clockwise: the upper-right quarter
    [InlineData(1, true, 0.5f, 0f, 1f, 0f, 0.5f)]        // from the right, clockwise half: the lower half
    public void Radial_fill_covers_the_expected_part_of_the_picture(int origin, bool clockwise, float amount, float x0, float x1, float y0, float y1)
    {
        var q = new Quads();
        ImageGeometry.Radial(q, new RectF(0, 0, 1, 1), Unit, origin, clockwise, amount);
        Near((x1 - x0) * (y1 - y0), q.Area);
        foreach (var (p, t) in q.All)
            for (int i = 0; i < 4; i++)
            {
                Assert.InRange(p[i].X, x0 - 1e-4f, x1 + 1e-4f);
                Assert.InRange(p[i].Y, y0 - 1e-4f, y1 + 1e-4f);
                Assert.Equal(p[i], t[i]); // texture follows position on a unit picture
            }
    }

    [Fact]
    public void Radial_fill_grows_with_the_amount_and_is_whole_at_one()
    {
        float last = 0;
        for (int i = 1; i <= 20; i++)
        {
            var q = new Quads();
            ImageGeometry.Radial(q, new RectF(0, 0, 200, 100), Unit, 3, false, i / 20f);
            Assert.True(q.Area > last, $"area did not grow at {i / 20f}");
            last = q.Area;
        }
        Near(200 * 100, last, 0.05f);
        var empty = new Quads();
        ImageGeometry.Radial(empty, new RectF(0, 0, 1, 1), Unit, 0, true, 0);
        Assert.Empty(empty.All);
    }

    [Fact]
    public void Wrapped_offset_splits_where_the_picture_repeats_so_each_piece_samples_inside_it()
    {
        var q = new Quads();
        ImageGeometry.Wrapped(q, new RectF(0, 0, 100, 50), Unit, new Vector2(0.25f, 0), Vector2.One);
        Assert.Equal(2, q.All.Count);
        var a = q.All[0]; var b = q.All[1];
        // First piece: left 75 % of the rectangle shows the picture from 0.25 to 1.
        Near(0, a.P[0].X); Near(75, a.P[2].X); Near(0.25f, a.T[0].X); Near(1f, a.T[2].X);
        // Then the picture starts over.
        Near(75, b.P[0].X); Near(100, b.P[2].X); Near(0f, b.T[0].X); Near(0.25f, b.T[2].X);

        // Offsets past a whole turn, negative ones and a scale of 3 on both axes.
        var many = new Quads();
        ImageGeometry.Wrapped(many, new RectF(0, 0, 90, 90), Unit, new Vector2(-1.5f, 2.25f), new Vector2(3, 1));
        Near(90 * 90, many.Area);
        Assert.All(many.All, s => Assert.All(s.T, t =>
        {
            Assert.InRange(t.X, -1e-4f, 1 + 1e-4f);
            Assert.InRange(t.Y, -1e-4f, 1 + 1e-4f);
        }));
        Assert.Equal(4 * 2, many.All.Count); // x: 3 turns from -1.5 cut at -1, 0, 1 → 4 pieces; y: cut at 3 → 2
    }

    [Fact]
    public void Tiled_repeats_at_picture_size_and_cuts_the_last_tile()
    {
        var q = new Quads();
        ImageGeometry.Tiled(q, new RectF(0, 0, 250, 100), Unit, 100, 100);
        Assert.Equal(3, q.All.Count);
        var last = q.All[2];
        Near(200, last.P[0].X); Near(250, last.P[2].X); Near(0.5f, last.T[2].X);
        Near(250 * 100, q.Area);
    }

    [Fact]
    public void Preserve_aspect_fits_inside_and_follows_the_pivot()
    {
        var r = new RectF(0, 0, 400, 100);
        var centred = ImageGeometry.PreserveAspect(r, 64, 64, new Vector2(0.5f, 0.5f));
        Assert.Equal(new RectF(150, 0, 100, 100), centred);
        var left = ImageGeometry.PreserveAspect(r, 64, 64, new Vector2(0, 0.5f));
        Assert.Equal(new RectF(0, 0, 100, 100), left);
        var tall = ImageGeometry.PreserveAspect(new RectF(0, 0, 100, 400), 200, 100, new Vector2(0.5f, 1f));
        Assert.Equal(new RectF(0, 350, 100, 50), tall);
    }

    [Fact]
    public void Sprite_coordinates_put_the_lower_left_corner_at_the_bottom_row_of_the_atlas_area()
    {
        var uv = UvRect.OfSprite(100, 50, 64, 32, 1000, 500);
        Near(0.1f, uv.LowerLeft.X, 1e-6f); Near(82f / 500, uv.LowerLeft.Y, 1e-6f);
        Near(0.164f, uv.UpperRight.X, 1e-6f); Near(0.1f, uv.UpperRight.Y, 1e-6f);
    }
}
