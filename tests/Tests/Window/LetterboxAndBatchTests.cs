using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.Engine.RaylibBackend;

namespace MiniGameHub.Tests.Window;

/// <summary>The canvas-to-window mapping the pointer relies on, and how the quad batch cuts draw calls.</summary>
public class LetterboxAndBatchTests
{
    [Fact]
    public void The_default_window_shows_the_canvas_at_half_size_with_no_bars()
    {
        var box = Letterbox.Fit(540, 960, 1080, 1920);
        Assert.Equal(new Letterbox(0, 0, 540, 960, 1080, 1920), box);
        Assert.Equal(0.5f, box.Scale);
        // The window's top-left is the canvas's upper-left corner; y turns upwards.
        Assert.Equal(new Vector2(0, 1920), box.ToLogical(Vector2.Zero));
        Assert.Equal(new Vector2(1080, 0), box.ToLogical(new Vector2(540, 960)));
        Assert.Equal(new Vector2(540, 960), box.ToLogical(new Vector2(270, 480)));
    }

    [Fact]
    public void A_wide_window_gets_bars_left_and_right_and_the_pointer_maps_through_them()
    {
        var box = Letterbox.Fit(1600, 960, 1080, 1920);
        Assert.Equal(530, box.X);
        Assert.Equal(0, box.Y);
        Assert.Equal(new Vector2(0, 0), box.ToLogical(new Vector2(530, 960)));
        // A click on the left bar is outside the canvas, so it hits nothing.
        Assert.True(box.ToLogical(new Vector2(100, 500)).X < 0);
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(1080, 1920), new Vector2(321.5f, 1777) })
        {
            var back = box.ToLogical(box.ToWindow(p));
            Assert.True(Vector2.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
        var tall = Letterbox.Fit(540, 1400, 1080, 2340);
        Assert.Equal(540f / 1080, tall.Scale);
        Assert.Equal((1400 - 2340 * 0.5f) / 2, tall.Y);
    }

    private static void AddQuad(QuadBatch b) =>
        b.Quad(Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, 0xFFFFFFFF);

    [Fact]
    public void Batch_opens_a_draw_call_only_when_texture_or_clip_changes()
    {
        var b = new QuadBatch();
        b.SetTexture(1); AddQuad(b); AddQuad(b);
        b.SetTexture(2); b.SetTexture(1); AddQuad(b);           // changed and changed back: same call
        b.SetTexture(2); AddQuad(b);
        var clip = new RectF(0, 0, 10, 10);
        b.SetClip(true, clip); AddQuad(b);
        b.SetClip(true, clip); AddQuad(b);                       // same clip: same call
        b.SetClip(false, default); b.SetTexture(3); b.SetTexture(2); AddQuad(b);
        var segs = b.Segments.ToArray();
        Assert.Equal(4, segs.Length);
        Assert.Equal((1u, 0, 3, false), (segs[0].Texture, segs[0].FirstQuad, segs[0].QuadCount, segs[0].Clip));
        Assert.Equal((2u, 3, 1, false), (segs[1].Texture, segs[1].FirstQuad, segs[1].QuadCount, segs[1].Clip));
        Assert.Equal((2u, 4, 2, true), (segs[2].Texture, segs[2].FirstQuad, segs[2].QuadCount, segs[2].Clip));
        Assert.Equal(clip, segs[2].ClipRect);
        Assert.Equal((2u, 6, 1, false), (segs[3].Texture, segs[3].FirstQuad, segs[3].QuadCount, segs[3].Clip));
        Assert.Equal(7 * 4, b.Vertices.Length);

        b.Clear();
        Assert.Equal(0, b.QuadCount);
        Assert.Equal(0, b.SegmentCount);
        for (int i = 0; i < 5000; i++) AddQuad(b);               // grows past its first arrays
        Assert.Equal(1, b.SegmentCount);
        Assert.Equal(5000, b.Segments[0].QuadCount);
    }

    [Fact]
    public void Sprites_glyphs_and_discs_share_a_draw_call_with_the_kind_kept_per_vertex()
    {
        var b = new QuadBatch();
        b.SetTexture(7);
        AddQuad(b);
        b.Quad(Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, 0xFFFFFFFF, QuadMode.Sdf, 0xFF000000, 0.1f);
        b.Quad(Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, 0xFFFFFFFF, QuadMode.Disc);
        AddQuad(b);
        var segs = b.Segments.ToArray();
        Assert.Single(segs);
        Assert.Equal((7u, 4), (segs[0].Texture, segs[0].QuadCount));
        var v = b.Vertices.ToArray();
        Assert.Equal(new[] { QuadMode.Sprite, QuadMode.Sdf, QuadMode.Disc, QuadMode.Sprite }, Enumerable.Range(0, 4).Select(q => (QuadMode)v[4 * q].Mode));
        Assert.Equal(0.1f, v[4].Edge);
        Assert.Equal(0xFF000000u, v[7].Outline);
    }

    [Fact]
    public void A_run_of_one_kind_draws_with_that_kind_s_program_and_a_run_joined_across_kinds_with_the_mixed_one()
    {
        var b = new QuadBatch();
        b.SetTexture(1); Box(b, 0, 0, 1, 1);                            // sprites alone
        b.SetTexture(2);                                                 // glyphs alone, apart from the rest
        b.Quad(new(20, 0), new(20, 1), new(21, 1), new(21, 0), Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, 2, QuadMode.Sdf);
        b.SetTexture(1);                                                 // a brush stroke on the sprites' texture
        b.Stroke(new Vector2(40, 0), new Vector2(44, 0), 1f, 3);
        b.SetTexture(3); Box(b, 60, 0, 1, 4); Box(b, 62, 0, 1, 5);      // a run of two sprites
        var before = b.Segments.ToArray().Select(s => QuadRenderer.ProgramFor(s)).ToArray();
        Assert.Equal(new[] { (int)QuadMode.Sprite, (int)QuadMode.Sdf, (int)QuadMode.Disc, (int)QuadMode.Sprite }, before);
        b.MergeRuns();
        // The stroke joined the first sprite's run: that run now holds two kinds and needs the program that chooses per vertex.
        var joined = b.Segments.ToArray();
        Assert.Equal(new[] { 1u, 2u, 3u }, joined.Select(s => s.Texture));
        Assert.Equal((1 << (int)QuadMode.Sprite) | (1 << (int)QuadMode.Disc), joined[0].Kinds);
        Assert.Equal(QuadRenderer.MixedProgram, QuadRenderer.ProgramFor(joined[0]));
        Assert.Equal(new[] { (int)QuadMode.Sdf, (int)QuadMode.Sprite }, joined[1..].Select(s => QuadRenderer.ProgramFor(s)));
        // A run that opens and is given another texture before any quad forgets the kinds it never drew.
        b.Clear();
        b.SetTexture(5); b.SetTexture(6);
        b.Quad(Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, 1, QuadMode.Sdf);
        Assert.Equal(1 << (int)QuadMode.Sdf, b.Segments[0].Kinds);
    }

    /// <summary>A unit-high quad from x to x + w at height y, its colour marking it.</summary>
    private static void Box(QuadBatch b, float x, float y, float w, uint mark) =>
        b.Quad(new Vector2(x, y), new Vector2(x, y + 1), new Vector2(x + w, y + 1), new Vector2(x + w, y), Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, mark);

    private static (uint Texture, uint[] Marks)[] Calls(QuadBatch b)
    {
        var v = b.Vertices.ToArray();
        return b.Segments.ToArray().Select(s => (s.Texture, Enumerable.Range(s.FirstQuad, s.QuadCount).Select(p => v[4 * b.QuadAt(p)].Color).ToArray())).ToArray();
    }

    public static TheoryData<string, (uint, uint[])[]> MergeCases => new()
    {
        // Texture 1 at x 0, texture 2 elsewhere, texture 1 again at x 10: nothing between overlaps, so the third run joins the first.
        { "apart", new[] { (1u, new uint[] { 1, 3 }), (2u, new uint[] { 2 }) } },
        // The run between lies under the later run: it must stay drawn first, so no run moves.
        { "overlapping", new[] { (1u, new uint[] { 1 }), (2u, new uint[] { 2 }), (1u, new uint[] { 3 }) } },
        // Boxes that only touch share no pixel: they may be reordered.
        { "touching", new[] { (1u, new uint[] { 1, 3 }), (2u, new uint[] { 2 }) } },
        // Another clip is another state: it never joins, whatever the boxes.
        { "clipped", new[] { (1u, new uint[] { 1 }), (2u, new uint[] { 2 }), (1u, new uint[] { 3 }) } },
    };

    [Theory]
    [MemberData(nameof(MergeCases))]
    public void Runs_of_one_texture_and_clip_join_across_the_order_only_where_nothing_between_them_overlaps(string layout, (uint, uint[])[] expected)
    {
        var b = new QuadBatch();
        b.SetTexture(1); Box(b, 0, 0, 4, 1);
        b.SetTexture(2); Box(b, layout switch { "overlapping" => 9, "touching" => 6, _ => 20 }, 0, 4, 2);
        b.SetTexture(1);
        if (layout == "clipped") b.SetClip(true, new RectF(0, 0, 100, 100));
        Box(b, 10, 0, 4, 3);
        b.MergeRuns();
        var calls = Calls(b);
        Assert.Equal(expected.Length, calls.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Item1, calls[i].Texture);
            Assert.Equal(expected[i].Item2, calls[i].Marks);
        }
        // Nothing is lost or doubled, and the first quads of the calls follow each other.
        Assert.Equal(3, b.QuadCount);
        Assert.Equal(Enumerable.Range(0, calls.Length).Sum(i => b.Segments[i].QuadCount), b.QuadCount);
        Assert.Equal(Enumerable.Range(0, b.QuadCount), Enumerable.Range(0, b.QuadCount).Select(b.QuadAt).OrderBy(q => q));
        // Joined runs keep their vertices where they were built: the drawing order is element indices, six a quad.
        if (layout is "apart" or "touching")
        {
            Assert.True(b.HasOrder);
            Assert.Equal(new ushort[] { 0, 1, 2, 0, 2, 3 }, b.Order[..6].ToArray());
            Assert.Equal(8, b.Order[6]);
        }
    }

    [Fact]
    public void A_run_joins_across_several_others_but_never_past_one_that_lies_under_it()
    {
        var b = new QuadBatch();
        b.SetTexture(1); Box(b, 0, 0, 1, 1);      // a
        b.SetTexture(2); Box(b, 0, 5, 1, 2);      // b, under d only
        b.SetTexture(3); Box(b, 20, 0, 1, 3);     // c, apart from everything
        b.SetTexture(1); Box(b, 0, 5, 1, 4);      // d over b: cannot move before b, so it joins nothing
        b.SetTexture(3); Box(b, 30, 0, 1, 5);     // e joins c (d and b lie elsewhere)
        b.SetTexture(1); Box(b, 40, 0, 1, 6);     // f joins d, the newest run of texture 1
        b.MergeRuns();
        var calls = Calls(b);
        Assert.Equal(new[] { 1u, 2u, 3u, 1u }, calls.Select(c => c.Texture));
        Assert.Equal(new uint[] { 1 }, calls[0].Marks);
        Assert.Equal(new uint[] { 2 }, calls[1].Marks);
        Assert.Equal(new uint[] { 3, 5 }, calls[2].Marks);
        Assert.Equal(new uint[] { 4, 6 }, calls[3].Marks);
    }

    [Theory]
    [InlineData(10f, true)]    // inside the box of the run between, clear of its quads: joins
    [InlineData(20.5f, false)] // over one of its quads: stays after it
    public void A_run_joins_across_one_whose_box_but_none_of_whose_quads_it_overlaps(float x, bool joins)
    {
        var b = new QuadBatch();
        b.SetTexture(1); Box(b, 0, 0, 1, 1);
        // A row of two far-apart quads, as a row of labels makes: its run's box spans the gap between them.
        b.SetTexture(2); Box(b, 0, 5, 1, 2); Box(b, 20, 5, 1, 3);
        b.SetTexture(1); Box(b, x, 5, 1, 4);
        b.MergeRuns();
        var calls = Calls(b);
        if (joins)
        {
            Assert.Equal(new[] { 1u, 2u }, calls.Select(c => c.Texture));
            Assert.Equal(new uint[] { 1, 4 }, calls[0].Marks);
        }
        else Assert.Equal(new[] { 1u, 2u, 1u }, calls.Select(c => c.Texture));
    }

    [Fact]
    public void Colours_pack_red_first_and_clamp_with_the_inherited_alpha()
    {
        Assert.Equal(0x800000FFu, QuadBatch.Pack(new Color(1, 0, 0, 1), 0.5f));
        uint packed = QuadBatch.Pack(new Color(0.2f, 2f, -1f, 0.5f), 0.5f);
        Assert.Equal((byte)51, (byte)packed);
        Assert.Equal((byte)255, (byte)(packed >> 8));
        Assert.Equal((byte)0, (byte)(packed >> 16));
        Assert.Equal((byte)64, QuadBatch.AlphaOf(packed));
        Assert.Equal(0, QuadBatch.AlphaOf(QuadBatch.Pack(Color.White, 0f)));
    }
}
