using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace MiniGameHub.Tests.Window;

/// <summary>
/// The renderer joins runs of one texture and clip across the drawing order where nothing between them overlaps.
/// A frame of atlas sprites and texts side by side and over each other, a clipped panel and two scratched layers of one cover must
/// come out pixel for pixel the same with and without the joining, in fewer draw calls with it.
/// </summary>
public class MergedRunsTests
{
    private readonly ITestOutputHelper output;
    public MergedRunsTests(ITestOutputHelper output) { this.output = output; }

    private static int Calls(string printed)
    {
        var m = Regex.Match(printed, @"draw calls: (\d+)");
        Assert.True(m.Success, "the probe did not say how many draw calls it made: " + printed);
        return int.Parse(m.Groups[1].Value);
    }

    [SkippableFact]
    public void Joined_runs_draw_the_same_pixels_as_the_drawing_order_in_fewer_calls()
    {
        Skip.IfNot(RenderProbeRun.Available(out var why), why);
        var apart = RenderProbeRun.Draw("batch", out var apartPrinted, "--no-merge");
        var joined = RenderProbeRun.Draw("batch", out var joinedPrinted);
        int before = Calls(apartPrinted), after = Calls(joinedPrinted);
        output.WriteLine($"draw calls: {before} in drawing order, {after} joined");
        Assert.True(after < before, $"joining made {after} draw calls of {before}");
        Assert.True(apart.DistinctColours(step: 3) > 50, "the probe's frame is nearly flat");

        Assert.Equal((apart.Width, apart.Height), (joined.Width, joined.Height));
        int differ = 0, firstX = -1, firstY = -1;
        for (int y = 0; y < apart.Height; y++)
        for (int x = 0; x < apart.Width; x++)
        {
            if (apart.Pixel(x, y) == joined.Pixel(x, y)) continue;
            if (differ++ == 0) { firstX = x; firstY = y; }
        }
        Assert.True(differ == 0, $"{differ} pixels differ once runs are joined, the first at ({firstX}, {firstY}): {apart.Pixel(Math.Max(0, firstX), Math.Max(0, firstY))} became {joined.Pixel(Math.Max(0, firstX), Math.Max(0, firstY))}");
    }

    [SkippableFact]
    public void Images_decoded_only_when_first_drawn_are_all_there_in_that_very_frame()
    {
        Skip.IfNot(RenderProbeRun.Available(out var why), why);
        var ahead = RenderProbeRun.Draw("batch", out _);
        var onDemand = RenderProbeRun.Draw("batch", out var printed, "--on-demand");
        var m = Regex.Match(printed, @"images decoded: (\d+) of (\d+)");
        Assert.True(m.Success, "the probe did not say what it decoded: " + printed);
        int decoded = int.Parse(m.Groups[1].Value), total = int.Parse(m.Groups[2].Value);
        output.WriteLine($"images decoded for the first frame: {decoded} of {total}");
        // The frame draws a few atlases: those alone are decoded, the rest of the folder is never touched.
        Assert.InRange(decoded, 1, total - 1);

        Assert.Equal((ahead.Width, ahead.Height), (onDemand.Width, onDemand.Height));
        int differ = 0;
        for (int y = 0; y < ahead.Height; y++)
        for (int x = 0; x < ahead.Width; x++)
            if (ahead.Pixel(x, y) != onDemand.Pixel(x, y)) differ++;
        Assert.True(differ == 0, $"{differ} pixels of the first frame differ from the frame drawn with every image uploaded ahead");
    }
}
