/*
 * Lays short strings into rectangles with TextLayout and compares the resulting glyph boxes with
 * hand-worked numbers. Most layout tests go through Lay, which parses the rich text with Text and
 * builds against the synthetic metrics from Face, so expected positions are simple sums; another
 * lays text out with a bundled font. Rectangles have y pointing up, while glyph boxes in a face
 * are measured down from the line top. The last tests leave layout aside: they stack two
 * rasterised faces into one atlas, where glyph coordinates must be read before stacking, and build
 * a distance field from a drawn disc.
 */
using MiniGameHub.Engine;
using MiniGameHub.Engine.RaylibBackend;

namespace MiniGameHub.Tests.Window;

/// <summary>Placing glyphs in a text's rectangle: anchors, best fit, lines, colour runs and the distance field.</summary>
public class TextLayoutTests
{
    // A made-up face at base size 20: every glyph advances 10, its box spans the capitals (2..16 below the line top).
    private static FontFace Face()
    {
        var f = new FontFace("test", 20, true, 4) { Baseline = 16, CapHeight = 14 };
        // The texture rectangle encodes the character code, so a test can tell from a laid-out
        // glyph's Uv which character was picked.
        for (int c = 33; c < 127; c++)
            f.Add(c, new Glyph { Advance = 10, X0 = 1, X1 = 9, Y0 = 2, Y1 = 16, Visible = true, Uv = new UvRect(new(c, 1), new(c + 1, 0)) });
        // Visible keeps its default of false here, so a space moves the pen by 6 but yields no
        // glyph.
        f.Add(' ', new Glyph { Advance = 6 });
        return f;
    }

    /// <summary>
    /// Text strips the tags into PlainText and Runs, and Build takes both. The default size equals
    /// the face's base size, so scale is 1 and the face's numbers apply unchanged.
    /// </summary>
    private static TextLayout Lay(string text, TextAnchor anchor, RectF rect, float size = 20, bool bestFit = false, float spacing = 1)
    {
        var t = new Text { Value = text };
        var layout = new TextLayout();
        layout.Build(Face(), t.PlainText, t.Runs, new TextStyle(size, anchor, bestFit, spacing), rect);
        return layout;
    }

    private static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Middle_centre_centres_the_line_and_its_capitals_in_the_rectangle()
    {
        var rect = new RectF(100, 200, 300, 80);
        var l = Lay("ABC", TextAnchor.MiddleCenter, rect);
        Assert.Equal(3, l.Count);
        // Line 30 wide, centred: starts at 235; glyph boxes start 1 in.
        Near(236, l.Glyphs[0].Rect.X);
        // The third glyph starts at 235 + 20 = 255 and its box ends 9 further on.
        Near(264, l.Glyphs[2].Rect.XMax);
        // Capitals (14 high) centred on y = 240.
        Near(247, l.Glyphs[0].Rect.YMax);
        Near(233, l.Glyphs[0].Rect.Y);
    }

    [Fact]
    public void Corner_anchors_put_the_first_line_at_the_top_and_the_last_at_the_bottom()
    {
        var rect = new RectF(0, 0, 200, 100);
        var ul = Lay("AB", TextAnchor.UpperLeft, rect);
        Near(1, ul.Glyphs[0].Rect.X);
        Near(100 - 2, ul.Glyphs[0].Rect.YMax);   // line top at the rectangle's top, capital 2 below it
        var lr = Lay("AB", TextAnchor.LowerRight, rect);
        // The line ends at x = 200, and a box stops 1 short of its 10 advance.
        Near(200 - 1, lr.Glyphs[1].Rect.XMax);
        Near(20 - 16, lr.Glyphs[1].Rect.Y);      // baseline above the bottom by the descent (20 - 16)
    }

    [Fact]
    public void Lines_split_at_newlines_stack_by_size_and_spacing_and_align_one_by_one()
    {
        var rect = new RectF(0, 0, 200, 200);
        var l = Lay("AB\nCDEF", TextAnchor.UpperRight, rect, size: 40, spacing: 1.5f);
        Assert.Equal(2, l.LineCount);
        // The newline adds no glyph, so indices 0 and 1 are the first line and 2 to 5 the second.
        Assert.Equal(6, l.Count);
        // Scale 2: advances 20. Each line ends at the right edge (last box 2 in).
        Near(200 - 2, l.Glyphs[1].Rect.XMax);
        Near(200 - 2, l.Glyphs[5].Rect.XMax);
        // CDEF is 4 × 20 = 80 wide, so it starts at 120, and its first box begins 2 in.
        Near(200 - 80 + 2, l.Glyphs[2].Rect.X);
        // Second line lower by 40 × 1.5.
        Near(60, l.Glyphs[0].Rect.YMax - l.Glyphs[2].Rect.YMax);
    }

    [Fact]
    public void Best_fit_shrinks_only_text_too_wide_for_the_rectangle()
    {
        var narrow = new RectF(0, 0, 50, 40);
        var fit = Lay("1234567890", TextAnchor.MiddleLeft, narrow, bestFit: true);
        // Ten glyphs are 100 wide at size 20; fitting them into 50 halves the size.
        Near(10, fit.AppliedSize);
        Assert.All(fit.Glyphs.ToArray(), g => Assert.InRange(g.Rect.XMax, 0, 50.001f));
        var overflow = Lay("1234567890", TextAnchor.MiddleLeft, narrow, bestFit: false);
        Near(20, overflow.AppliedSize);
        Assert.True(overflow.Glyphs[9].Rect.XMax > 50);
        var roomy = Lay("12", TextAnchor.MiddleLeft, narrow, bestFit: true);
        // At 20 wide the text already fits in 50, so best fit leaves the size alone instead of
        // enlarging it.
        Near(20, roomy.AppliedSize);
    }

    [Fact]
    public void Spaces_advance_without_a_quad_and_colour_runs_follow_the_rich_text_tags()
    {
        var l = Lay("<color=#FF0000>Win</color> 50", TextAnchor.MiddleLeft, new RectF(0, 0, 500, 50));
        Assert.Equal(5, l.Count);
        Assert.Equal(new[] { 0, 0, 0, 1, 1 }, l.Glyphs.ToArray().Select(g => g.Run));
        // Win takes 30 and the space 6, then the box of 5 starts 1 in.
        Near(30 + 6 + 1, l.Glyphs[3].Rect.X);
    }

    [Fact]
    public void The_shipped_font_lays_spaces_out_as_advances_only()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "Fredoka-Bold.ttf");
        var face = FontLoader.Rasterise(file, "Fredoka Bold")!.Face;
        Assert.False(face.Get(' ').Visible);
        Assert.True(face.Get(' ').Advance > 0);
        Assert.True(face.Get('W').Visible);
        var t = new Text { Value = "Claim  Reward!" };
        var layout = new TextLayout();
        layout.Build(face, t.PlainText, t.Runs, new TextStyle(40, TextAnchor.MiddleLeft, false, 1), new RectF(0, 0, 800, 60));
        // Claim has 5 letters and Reward! has 7; the two spaces between them add no glyph.
        Assert.Equal(12, layout.Count);
    }

    [Fact]
    public void Two_faces_stacked_into_one_atlas_find_each_glyph_at_its_old_pixels()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");
        var bold = FontLoader.Rasterise(Path.Combine(dir, "Fredoka-Bold.ttf"), "bold")!;
        var semi = FontLoader.Rasterise(Path.Combine(dir, "Fredoka-SemiBold.ttf"), "semi")!;
        // Each glyph's distance field, read at its cell's texel centres before stacking.
        static byte[] Cell(byte[] field, int width, int height, UvRect uv)
        {
            // Rounding matters because a coordinate times the width can land just under a whole
            // number, which a plain cast would cut to the pixel before.
            int x0 = (int)MathF.Round(uv.LowerLeft.X * width), x1 = (int)MathF.Round(uv.UpperRight.X * width);
            // Rows run downwards in the field, so the upper corner has the smaller row and starts
            // the loop.
            int y0 = (int)MathF.Round(uv.UpperRight.Y * height), y1 = (int)MathF.Round(uv.LowerLeft.Y * height);
            var cell = new List<byte>();
            for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) cell.Add(field[y * width + x]);
            return cell.ToArray();
        }
        var chars = "Ag9$W?";
        // ToArray reads the cells now; a lazy query would run after Stack has changed the faces'
        // coordinates.
        var before = chars.Select(c => (Cell(bold.Pixels, bold.Width, bold.Height, bold.Face.Get(c).Uv),
            Cell(semi.Pixels, semi.Width, semi.Height, semi.Face.Get(c).Uv))).ToArray();
        float texelBefore = semi.Face.TexelHeight;

        var stacked = FontLoader.Stack(bold, semi);

        Assert.Same(semi.Face, stacked.Second);
        Assert.Equal(bold.Height + semi.Height, stacked.Height);
        // The same texel is a smaller share of the taller atlas, so its height shrinks by
        // semi.Height / stacked.Height.
        Assert.Equal(texelBefore * semi.Height / stacked.Height, semi.Face.TexelHeight, 6);
        for (int i = 0; i < chars.Length; i++)
        {
            Assert.Equal(before[i].Item1, Cell(stacked.Pixels, stacked.Width, stacked.Height, bold.Face.Get(chars[i]).Uv));
            Assert.Equal(before[i].Item2, Cell(stacked.Pixels, stacked.Width, stacked.Height, semi.Face.Get(chars[i]).Uv));
            // Two empty cells would compare equal, so this proves that pixels were compared.
            Assert.NotEmpty(before[i].Item2);
        }
    }

    [Fact]
    public void A_glyph_the_face_lacks_draws_as_a_question_mark()
    {
        var l = Lay("A\u4E2D", TextAnchor.MiddleLeft, new RectF(0, 0, 500, 50));
        Assert.Equal(2, l.Count);
        // The face holds codes 33 to 126 and the space, so U+4E2D falls back to the glyph whose Uv
        // carries the code of the question mark.
        Assert.Equal(new UvRect(new('?', 1), new('?' + 1, 0)), l.Glyphs[1].Uv);
    }

    [Fact]
    public void Distance_field_is_half_on_the_outline_and_falls_off_with_distance()
    {
        const int n = 64;
        var coverage = new byte[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - 32) * (x + 0.5f - 32) + (y + 0.5f - 32) * (y + 0.5f - 32));
                // A disc of radius 16 around (32, 32), with a one-pixel soft edge: coverage is
                // half where the distance is exactly 16.
                coverage[y * n + x] = (byte)(Math.Clamp(16 - d + 0.5f, 0, 1) * 255);
            }
        var field = new byte[n * n];
        DistanceField.Build(coverage, n, 0, 0, n, n, 8, field, n);
        byte At(int x) => field[32 * n + x];
        Assert.Equal(255, At(32));                 // deep inside: 16 px in, past the reach of 8
        // Pixel 48 has its centre about 16.5 from the middle, half a pixel outside, so its value
        // is near 0.47 × 255 = 119.
        Assert.InRange(At(48), 110, 145);          // on the circle (radius 16)
        Assert.Equal(0, At(60));                   // 12 px outside
        // Pixels 40 to 55 lie within 8 of the edge, on the sloping part of the field.
        for (int x = 41; x < 56; x++) Assert.True(At(x) <= At(x - 1), $"field rises at {x}");
        // 4 px outside the edge sits a quarter of the way down: 0.5 - 4 / 16.
        Assert.InRange(At(52), 45, 75);
    }
}
