/*
 * Recomputes an erase mask texel by texel, from the distance to the stroke's segment and the share
 * BrushEdge gives there, and compares that with the bytes EraseCoverage stored. Both tests follow
 * the same order: Reset sizes the grid and marks it dirty, TakeDirty empties the dirty box, Stroke
 * erases, and a loop over the texels checks the result. One test runs single strokes from a table
 * of shapes, the other crosses two strokes and then resets. Expected values come from BrushEdge
 * itself, so a change to the brush's shape moves them too.
 */
using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.Engine.RaylibBackend;

namespace MiniGameHub.Tests.Window;

/// <summary>
/// The erase mask's coverage as the CPU rasterises it: each stroke leaves, at every texel centre, the cover times the
/// brush's share there (<see cref="BrushEdge.Keep"/>: nothing well inside, a soft and slightly ragged band around
/// the radius, at least a texel wide); the whole spans the rasteriser fills at once agree with it; nothing changes
/// outside the dirty box.
/// </summary>
public class EraseCoverageTests
{
    /// <summary>
    /// The names are more than labels: the theory searches them for "wholly outside" and "huge" to
    /// choose its closing checks, so renaming a row can change what it asserts.
    /// </summary>
    public static TheoryData<string, float[], float[], float> Strokes => new()
    {
        // name, rectangle (x, y, width, height), stroke (from x, from y, to x, to y), radius
        { "a disc", new[] { 0f, 0f, 64f, 48f }, new[] { 30f, 20f, 30f, 20f }, 10f },
        { "a horizontal band", new[] { 0f, 0f, 100f, 40f }, new[] { 10f, 20f, 90f, 20f }, 8f },
        { "a diagonal band off the origin", new[] { -50f, -30f, 120f, 90f }, new[] { -40f, -20f, 60f, 50f }, 6.5f },
        { "a steep band", new[] { 0f, 0f, 60f, 80f }, new[] { 31f, 4f, 29f, 75f }, 9f },
        { "a stroke partly outside", new[] { 0f, 0f, 50f, 50f }, new[] { -20f, 25f, 30f, 60f }, 12f },
        { "a stroke wholly outside", new[] { 0f, 0f, 50f, 50f }, new[] { -40f, -40f, -30f, 90f }, 12f },
        { "a zero-length stroke between texel centres", new[] { 0f, 0f, 24f, 20f }, new[] { 10.3f, 7.7f, 10.3f, 7.7f }, 3f },
        { "a huge radius", new[] { 0f, 0f, 40f, 30f }, new[] { 20f, 15f, 25f, 15f }, 1000f },
        { "texels smaller than a unit", new[] { 0.5f, 0f, 37.3f, 21.6f }, new[] { 4f, 3f, 33f, 19f }, 5f },
        { "the scratch brush over a card", new[] { -290f, -290f, 580f, 580f }, new[] { -200f, -100f, 180f, 60f }, 150f },
        { "a radius under a texel", new[] { 0f, 0f, 16f, 16f }, new[] { 3f, 3f, 12f, 9f }, 0.6f },
    };

    /// <summary>
    /// Divides by the grid's own size, since rounding the width up to a multiple of 4 can make a
    /// texel narrower than a unit.
    /// </summary>
    private static Vector2 Centre(EraseCoverage c, int i, int j) =>
        new(c.Rect.X + (i + 0.5f) * c.Rect.Width / c.Width, c.Rect.Y + (j + 0.5f) * c.Rect.Height / c.Height);

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_stroke_leaves_the_brush_shape_and_a_dirty_box_around_every_change(string name, float[] rect, float[] stroke, float radius)
    {
        var area = new RectF(rect[0], rect[1], rect[2], rect[3]);
        var c = new EraseCoverage();
        c.Reset(area);
        Assert.Equal(0, c.Width % 4);
        // A width of 37.3 rounds up to 38 and then to 40 columns, the next multiple of 4; a height
        // of 21.6 gives 22 rows.
        Assert.InRange(c.Width, (int)MathF.Ceiling(area.Width), (int)MathF.Ceiling(area.Width) + 3);
        Assert.Equal((int)MathF.Ceiling(area.Height), c.Height);
        // Reset leaves the whole grid dirty, so the box is emptied here; otherwise it would
        // enclose every change and the check below could not fail.
        c.TakeDirty();
        Assert.False(c.IsDirty);

        var from = new Vector2(stroke[0], stroke[1]);
        var to = new Vector2(stroke[2], stroke[3]);
        c.Stroke(from, to, radius);
        var dirty = c.Dirty;
        // The longer side of a texel: for 37.3 by 21.6 on 40 by 22 texels, about 0.98 rather than
        // 0.93.
        float rim = MathF.Max(area.Width / c.Width, area.Height / c.Height);
        int inside = 0, onRim = 0, changed = 0;
        for (int j = 0; j < c.Height; j++)
        for (int i = 0; i < c.Width; i++)
        {
            float d = MathF.Sqrt(SegmentMath.DistanceSquared(Centre(c, i, j), from, to));
            int got = c[i, j];
            if (got != 255)
            {
                changed++;
                Assert.True(i >= dirty.X && i < dirty.X + dirty.Width && j >= dirty.Y && j < dirty.Y + dirty.Height,
                    $"{name}: texel ({i}, {j}) changed outside the dirty box {dirty}");
            }
            // The margin of 0.001 sends texels on the band's very limits to the last branch, where
            // float rounding is tolerated by one level instead of demanding exactly 0 or 255.
            if (d <= BrushEdge.Inner(radius, rim) - 1e-3f)
            {
                inside++;
                Assert.True(got == 0, $"{name}: texel ({i}, {j}) at {d:0.###} inside the band is {got}");
            }
            else if (d >= BrushEdge.Outer(radius, rim) + 1e-3f)
                Assert.True(got == 255, $"{name}: texel ({i}, {j}) at {d:0.###} beyond the band is {got}");
            else
            {
                int want = (int)(255f * BrushEdge.Keep(Centre(c, i, j), d, radius, rim) + 0.5f);
                // Texels in the band whose share rounds to 0 or 255 are not counted, so onRim
                // proves that partly erased ones exist.
                if (want is > 0 and < 255) onRim++;
                Assert.True(Math.Abs(got - want) <= 1, $"{name}: rim texel ({i}, {j}) at {d:0.###} is {got}, not {want}");
            }
        }
        if (name.Contains("wholly outside"))
        {
            Assert.Equal(0, changed);
            return;
        }
        Assert.True(changed > 0, name + ": nothing was erased");
        bool huge = name.Contains("huge");
        // A radius of two texels or less may leave no texel fully inside, and the huge one has its
        // rim beyond the rectangle.
        if (radius > 2 * rim && !huge) Assert.True(inside > 0 && onRim > 0, $"{name}: {inside} texels inside, {onRim} on the rim");
        if (huge) Assert.Equal(c.Width * c.Height, inside);
    }

    [Fact]
    public void Strokes_over_each_other_multiply_and_a_reset_makes_the_whole_cover_again()
    {
        var area = new RectF(0, 0, 80, 40);
        var c = new EraseCoverage();
        c.Reset(area);
        c.TakeDirty();
        var a0 = new Vector2(10, 20); var a1 = new Vector2(70, 20);
        var b0 = new Vector2(40, 5); var b1 = new Vector2(40, 35);
        c.Stroke(a0, a1, 6f);
        // Returns the first stroke's box and empties it, so the next box starts afresh.
        var first = c.TakeDirty();
        c.Stroke(b0, b1, 6f);
        var second = c.Dirty;
        // Only the second stroke's box is dirty after the first was taken.
        Assert.True(second.Y < first.Y && second.Y + second.Height > first.Y + first.Height && second.Width < first.Width,
            $"the second stroke's box {second} against the first's {first}");
        int multiplied = 0;
        for (int j = 0; j < c.Height; j++)
        for (int i = 0; i < c.Width; i++)
        {
            var p = Centre(c, i, j);
            // The rim is 1 because 80 by 40 units give 80 by 40 texels.
            float ka = BrushEdge.Keep(p, MathF.Sqrt(SegmentMath.DistanceSquared(p, a0, a1)), 6f, 1f);
            float kb = BrushEdge.Keep(p, MathF.Sqrt(SegmentMath.DistanceSquared(p, b0, b1)), 6f, 1f);
            // Rounded to a whole level before the second factor, as the mask holds bytes between
            // strokes: two shares of 0.5 give 128, then 64.
            int afterA = (int)(255f * ka + 0.5f);
            int want = (int)(afterA * kb + 0.5f);
            if (afterA is > 0 and < 255 && kb is > 0f and < 1f) multiplied++;
            Assert.True(Math.Abs(c[i, j] - want) <= 1, $"texel ({i}, {j}) is {c[i, j]}, not {want}");
        }
        // Without a texel partly erased by both strokes, the loop would pass without testing the
        // product of two soft edges.
        Assert.True(multiplied > 0, "no texel lies on both rims");

        c.Reset(area);
        Assert.Equal((0, 0, c.Width, c.Height), c.Dirty);
        foreach (var t in c.Texels) Assert.Equal(255, t);
    }
}
