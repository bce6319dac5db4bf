using MiniGameHub.Engine;

namespace MiniGameHub.Tests.Engine;

/// <summary>Command-line options of the hosts.</summary>
public class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = HostOptions.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--resolution", "1080x2340", "--headless", "--fast", "--frame-time", "0.05", "--seed", "-7",
            "--clock", "2026-12-24T23:59:59", "--script", "s.txt", "--duration", "2", "--set", "Ads:Fill=0.5", "--Net:Url=http://x/y=z",
        }, out var error)!;
        Assert.Null(error);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal((1080, 2340), (o.Width, o.Height));
        Assert.True(o.Headless && o.Fast);
        Assert.Equal(0.05f, o.FrameTime);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(new DateTime(2026, 12, 24, 23, 59, 59), o.Clock);
        Assert.Equal("s.txt", o.Script);
        Assert.Equal(2f, o.Duration);
        Assert.Equal(new[] { new KeyValuePair<string, string>("Ads:Fill", "0.5"), new("Net:Url", "http://x/y=z") }, o.Settings);

        var w = HostOptions.Parse(new[] { "--screenshot", "hub.png", "--screenshot-after", "1.5" }, out error)!;
        Assert.Equal(("hub.png", 1.5f), (w.Screenshot, w.ScreenshotAfter));

        var d = HostOptions.Parse(Array.Empty<string>(), out error)!;
        Assert.Equal((1080, 1920, 1f / 60f, false, false), (d.Width, d.Height, d.FrameTime, d.Headless, d.Fast));
        Assert.Null(d.DataDir);
        Assert.Null(d.Seed);
    }

    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("-x", "unknown option -x")]
    [InlineData("stray", "unknown option stray")]
    [InlineData("--data-dir", "--data-dir needs")]
    [InlineData("--resolution 1080", "--resolution needs")]
    [InlineData("--resolution 1080x", "--resolution needs")]
    [InlineData("--resolution 10x20", "--resolution needs")]
    [InlineData("--resolution -1080x1920", "--resolution needs")]
    [InlineData("--frame-time 0", "--frame-time needs")]
    [InlineData("--frame-time 2", "--frame-time needs")]
    [InlineData("--frame-time fast", "--frame-time needs")]
    [InlineData("--seed 1.5", "--seed needs")]
    [InlineData("--seed", "--seed needs")]
    [InlineData("--clock 2026-12-24", "--clock needs")]
    [InlineData("--clock 2026-02-30T00:00:00", "--clock needs")]
    [InlineData("--script", "--script needs")]
    [InlineData("--screenshot-after -1", "--screenshot-after needs")]
    [InlineData("--duration x", "--duration needs")]
    [InlineData("--set novalue", "--set needs")]
    [InlineData("--set =v", "--set needs")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    public void A_bad_option_gives_no_options_and_a_one_line_error(string args, string error)
    {
        var o = HostOptions.Parse(args.Split(' '), out var message);
        Assert.Null(o);
        Assert.NotNull(message);
        Assert.StartsWith(error, message);
        Assert.DoesNotContain('\n', message);
    }
}
