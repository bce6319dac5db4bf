/*
 * Checks the network settings as GameSettings binds them and as Normalised mends them.
 * GameSettings and Log are static, so the test with overrides ends by loading empty settings and
 * turning the console back on for the tests after it.
 */
using MiniGameHub.Engine;
using MiniGameHub.Net;
using MiniGameHub.Platform;

namespace MiniGameHub.Tests.Net;

public sealed class NetSettingsTests
{
    [Fact]
    public void The_shipped_settings_point_every_server_at_loopback()
    {
        GameSettings.Load(null, Array.Empty<KeyValuePair<string, string>>());
        var s = GameSettings.Get<NetSettings>(NetSettings.Section);
        Assert.Equal("http://127.0.0.1:7070/", s.NewUrl);
        // Five legacy servers, bound once each (the binder appends to a pre-filled list, so none is pre-filled).
        Assert.Equal(Enumerable.Repeat("http://127.0.0.1:7070", 5), s.Urls);
        Assert.True(s.TimeoutSeconds > 0);
    }

    [Fact]
    public void Overrides_replace_single_servers_and_malformed_values_are_mended_with_a_warning()
    {
        // The number in a key picks the list entry, counted from 0: entry 1 is replaced, and entry
        // 3 is dropped for its ftp scheme, which leaves four of five.
        GameSettings.Load(null, new[]
        {
            new KeyValuePair<string, string>("Net:NewUrl", "https://events.example.test/v2"),
            new KeyValuePair<string, string>("Net:Urls:1", "http://10.0.0.8:7070/"),
            new KeyValuePair<string, string>("Net:Urls:3", "ftp://10.0.0.9:7070"),
            new KeyValuePair<string, string>("Net:TimeoutSeconds", "-3"),
        });
        Log.ConsoleEnabled = false;
        // Cleared after Load, so the warnings counted below come from Get and Normalised.
        Log.Clear();
        var s = GameSettings.Get<NetSettings>(NetSettings.Section).Normalised();
        // The current URL gains a closing slash, while the legacy ones lose theirs.
        Assert.Equal("https://events.example.test/v2/", s.NewUrl);
        Assert.Equal(new[] { "http://127.0.0.1:7070", "http://10.0.0.8:7070", "http://127.0.0.1:7070", "http://127.0.0.1:7070" }, s.Urls);
        Assert.Equal(15, s.TimeoutSeconds);
        var warnings = Log.Snapshot().Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(4, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("ftp://10.0.0.9:7070", StringComparison.Ordinal));
        GameSettings.Use(new Dictionary<string, string?>());
        Log.ConsoleEnabled = true;
    }

    [Fact]
    public void Missing_settings_fall_back_to_loopback()
    {
        var s = new NetSettings().Normalised();
        Assert.Equal(NetSettings.DefaultNewUrl, s.NewUrl);
        // An empty list is filled up with five defaults.
        Assert.Equal(Enumerable.Repeat(NetSettings.DefaultLegacyUrl, 5), s.Urls);
    }
}
