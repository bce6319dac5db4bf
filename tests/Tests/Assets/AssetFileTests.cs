/*
 * Checks the shipped asset files by reading their bytes and indexes directly, without starting the
 * game. Atlas tests run once per index file found under the assets folder and compare the index
 * with the PNG beside it. Sound clips and game backgrounds are checked by their headers alone, so
 * no pixel or sample is decoded.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace MiniGameHub.Tests.AssetFiles;

/// <summary>The shipped asset files are in the forms the asset store loads.</summary>
public class AssetFileTests
{
    private static string ShippedAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// A PNG opens with an 8-byte signature, then the IHDR chunk's length and type (4 bytes each),
    /// so width lies at offset 16 and height at 20, both big-endian. A file shorter than 24 bytes
    /// makes ReadExactly throw.
    /// </summary>
    private static (int w, int h) PngSize(string file)
    {
        var head = new byte[24];
        using (var f = File.OpenRead(file)) f.ReadExactly(head);
        Assert.Equal(0x89, head[0]);
        Assert.Equal("PNG", System.Text.Encoding.ASCII.GetString(head, 1, 3));
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(16)), (int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(20)));
    }

    public static TheoryData<string> AtlasIndexes()
    {
        var data = new TheoryData<string>();
        // Sorted by ordinal so that the cases come in the same order on every file system.
        foreach (var f in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "assets"), "*.atlas.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "assets"), f));
        return data;
    }

    [Theory]
    [MemberData(nameof(AtlasIndexes))]
    public void Atlas_index_matches_its_image_and_sprites_do_not_overlap(string index)
    {
        string file = Path.Combine(ShippedAssets, index);
        // The image shares the index's name: "x.atlas.json" is cut to "x" and becomes "x.png".
        var (pw, ph) = PngSize(file[..^".atlas.json".Length] + ".png");
        Assert.True(pw <= 2048 && ph <= 2048, $"{index}: {pw}x{ph} is larger than 2048x2048");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal(pw, doc.RootElement.GetProperty("width").GetInt32());
        Assert.Equal(ph, doc.RootElement.GetProperty("height").GetInt32());
        var rects = new List<(string n, int x, int y, int w, int h)>();
        foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray())
        {
            var r = (s.GetProperty("name").GetString()!, s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32());
            // A sprite may end exactly on the image's edge, hence <= and not <.
            Assert.True(r.Item2 >= 0 && r.Item3 >= 0 && r.Item2 + r.Item4 <= pw && r.Item3 + r.Item5 <= ph, $"{index}: {r.Item1} lies outside the image");
            if (s.TryGetProperty("border", out var b))
            {
                Assert.Equal(4, b.GetArrayLength());
                // Insets 0 and 2 share the width, 1 and 3 the height. They may use it up but not
                // cross: 10 and 10 fit a sprite 20 wide.
                Assert.True(b[0].GetInt32() + b[2].GetInt32() <= r.Item4 && b[1].GetInt32() + b[3].GetInt32() <= r.Item5, $"{index}: {r.Item1} has insets larger than the sprite");
            }
            rects.Add(r);
        }
        Assert.Equal(rects.Count, rects.Select(r => r.n).Distinct(StringComparer.Ordinal).Count());
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, c) = (rects[i], rects[j]);
                // The strict comparisons let sprites touch: one at x 0 with width 10 and one at x
                // 10 do not overlap, since 10 < 10 is false.
                bool overlap = a.x < c.x + c.w && c.x < a.x + a.w && a.y < c.y + c.h && c.y < a.y + a.h;
                Assert.False(overlap, $"{index}: {a.n} overlaps {c.n}");
            }
    }

    [Fact]
    public void Clips_are_16_bit_pcm_at_44100_hz_and_backgrounds_are_portrait()
    {
        foreach (var f in Directory.EnumerateFiles(ShippedAssets, "*.wav", SearchOption.AllDirectories))
        {
            // These offsets hold for a WAV header whose fmt chunk comes directly after the RIFF
            // header, so clips must be stored in that plain layout.
            var h = new byte[44];
            using (var s = File.OpenRead(f)) s.ReadExactly(h);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(h, 0, 4));
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(h.AsSpan(20)));      // PCM
            Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(h.AsSpan(24)));
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(h.AsSpan(34)));
        }
        for (int i = 0; i < 4; i++)
            Assert.Equal((1080, 1920), PngSize(Path.Combine(ShippedAssets, "MG_GamePanel_BG", $"MG_GamePanel_BG{i}.png")));
    }
}
