/*
 * Checks how GameCommandLine turns the arguments of a play launch into HostOptions. Accepted
 * command lines go through Parse, which demands that no error came back, and their values are then
 * compared property by property. Refused ones call ParseHostOptions directly, because there the
 * options must be null and a message must be set. One check goes through GameCommandLine.Run
 * instead, to tie the launch without arguments to the same defaults.
 */
using MiniGameHub.Engine;

namespace MiniGameHub.Tests.Engine;

/// <summary>The play options of the game's command line.</summary>
public class HostOptionsTests
{
    /// <summary>
    /// The null check on the error comes first, so a refused argument fails the test with its
    /// message, and the result can then be returned as non-null.
    /// </summary>
    private static HostOptions Parse(params string[] args)
    {
        var o = GameCommandLine.ParseHostOptions(args, out var error);
        Assert.Null(error);
        return o!;
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The seed is negative on purpose: "-7" after an option that takes a value must be read as
        // that value and not as another option.
        var o = Parse(
            "--data-dir", "/tmp/d", "--resolution", "1080x2340", "--headless", "--fast", "--frame-time", "0.05", "--seed", "-7",
            "--clock", "2026-12-24T23:59:59", "--script", "s.txt", "--duration", "2", "--verbose",
            "--set", "Ads:RewardedVideoSeconds=0.5", "--Net:NewUrl=http://x/y=z", "--Net:urls:0=http://a", "--Ads:rewardedavailable=false");
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal((1080, 2340), (o.Width, o.Height));
        Assert.True(o.Headless && o.Fast && o.Verbose);
        Assert.Equal(0.05f, o.FrameTime);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(new DateTime(2026, 12, 24, 23, 59, 59), o.Clock);
        Assert.Equal("s.txt", o.Script);
        Assert.Equal(2f, o.Duration);
        Assert.Equal(new[]
        {
            new KeyValuePair<string, string>("Ads:RewardedVideoSeconds", "0.5"), new("Net:NewUrl", "http://x/y=z"), new("Net:urls:0", "http://a"),
            new("Ads:rewardedavailable", "false"),
        }, o.Settings);

        // These options need a parse of their own, because --screenshot is refused together with
        // the --headless used above.
        var w = Parse("--screenshot", "hub.png", "--screenshot-after", "1.5", "--record", "session.qa");
        Assert.Equal(("hub.png", 1.5f, "session.qa"), (w.Screenshot, w.ScreenshotAfter, w.Record));

        var d = Parse();
        Assert.Equal((1080, 1920, 1f / 60f, false, false), (d.Width, d.Height, d.FrameTime, d.Headless, d.Fast));
        Assert.Null(d.DataDir);
        Assert.Null(d.Seed);

        // A plain launch skips the grammar: it must play with the very options the grammar gives for no arguments.
        HostOptions? plain = null;
        // The callback stands where the game would start and captures the options it is handed.
        Assert.Equal(0, GameCommandLine.Run(Array.Empty<string>(), new StringWriter(), new StringWriter(), o => { plain = o; return 0; }));
        // Comparing the JSON text compares the two objects by content, without relying on
        // HostOptions to define equality.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(d), System.Text.Json.JsonSerializer.Serialize(plain));
    }

    [Fact]
    public void The_equals_form_means_what_the_spaced_form_means()
    {
        var spaced = Parse("--data-dir", "/tmp/x", "--script", "ok.qa", "--seed", "-5", "--frame-time", "0.1", "--resolution", "1080x2340");
        var joined = Parse("--data-dir=/tmp/x", "--script=ok.qa", "--seed=-5", "--frame-time=0.1", "--resolution=1080x2340");
        Assert.Equal((spaced.DataDir, spaced.Script, spaced.Seed, spaced.FrameTime, spaced.Height), (joined.DataDir, joined.Script, joined.Seed, joined.FrameTime, joined.Height));
        // Two parses that were wrong in the same way would still be equal, so the joined form is
        // also held to literal values.
        Assert.Equal(("/tmp/x", "ok.qa", -5), (joined.DataDir, joined.Script, joined.Seed));
        // The short settings form has an "=" as well, so "--seed=-5" must not end up as a setting.
        Assert.Empty(joined.Settings);
        // An argument that starts with "@" is a value, not a response file.
        Assert.Equal("@ok.qa", Parse("--script", "@ok.qa").Script);
    }

    /// <summary>
    /// The second value is only the start of the expected message; an empty one asks for no more
    /// than that a one-line message exists. The numeric cases show that parsing is not enough: NaN,
    /// Infinity, 1e-30 and 2 are valid floats, yet no valid frame time. A repeated option is an
    /// error too, not a case of the last one winning.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--bogus=1", "unknown option --bogus=1")]
    [InlineData("--Bogus:Key=1", "unknown option --Bogus:Key=1")]
    [InlineData("-x", "unknown option -x")]
    [InlineData("stray", "unexpected argument stray")]
    [InlineData("--data-dir", "")]
    [InlineData("--resolution 1080", "--resolution needs")]
    [InlineData("--resolution 1080x", "--resolution needs")]
    [InlineData("--resolution 10x20", "--resolution needs")]
    [InlineData("--resolution -1080x1920", "--resolution needs")]
    [InlineData("--frame-time 0", "--frame-time needs")]
    [InlineData("--frame-time 2", "--frame-time needs")]
    [InlineData("--frame-time fast", "--frame-time needs")]
    [InlineData("--frame-time NaN", "--frame-time needs")]
    [InlineData("--frame-time Infinity", "--frame-time needs")]
    [InlineData("--frame-time 1e-30", "--frame-time needs")]
    [InlineData("--seed 1.5", "--seed needs")]
    [InlineData("--seed", "")]
    [InlineData("--clock 2026-12-24", "--clock needs")]
    [InlineData("--clock 2026-02-30T00:00:00", "--clock needs")]
    [InlineData("--clock 0001-01-01T00:00:00", "--clock needs YYYY-MM-DDTHH:MM:SS from 2000-01-01T00:00:00 to 9000-12-31T23:59:59")]
    [InlineData("--clock 1999-12-31T23:59:59", "--clock needs")]
    [InlineData("--clock 9999-12-31T23:59:59", "--clock needs")]
    [InlineData("--script", "")]
    [InlineData("--screenshot-after -1", "--screenshot-after needs")]
    [InlineData("--screenshot-after NaN", "--screenshot-after needs")]
    [InlineData("--screenshot-after Infinity", "--screenshot-after needs")]
    [InlineData("--duration x", "--duration needs")]
    [InlineData("--duration NaN", "--duration needs")]
    [InlineData("--duration Infinity", "--duration needs")]
    [InlineData("--duration 1e30", "--duration needs")]
    [InlineData("--record", "")]
    [InlineData("--set novalue", "--set needs")]
    [InlineData("--set =v", "--set needs")]
    [InlineData("--set Ads=v", "--set needs")]
    [InlineData("--set Nope:Key=v", "--set: unknown settings section \"Nope\"")]
    [InlineData("--Ads:RewardedAvailble=false", "--set: unknown setting \"Ads:RewardedAvailble\" (nearest known: Ads:RewardedAvailable)")]
    [InlineData("--set Net:NewURI=http://a/", "--set: unknown setting \"Net:NewURI\" (nearest known: Net:NewUrl)")]
    [InlineData("--Net:Url:0=http://a", "--set: unknown setting \"Net:Url\" (nearest known: Net:Urls)")]
    [InlineData("--data-dir a --data-dir b", "")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    public void A_bad_option_gives_no_options_and_a_one_line_error(string args, string error)
    {
        // Splitting at spaces makes "--seed 1.5" two arguments, so no case here can hold a value
        // with a space in it.
        var o = GameCommandLine.ParseHostOptions(args.Split(' '), out var message);
        Assert.Null(o);
        Assert.NotNull(message);
        Assert.StartsWith(error, message);
        Assert.DoesNotContain('\n', message);
    }
}
