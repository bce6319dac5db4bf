/*
 * Runs the event client against one current and five legacy servers and compares what it sent,
 * what arrived and what it logged. Most tests get their scene from Servers, which installs the
 * client; its requests then wait for the device identifier until Ids.Deliver and a frame release
 * them. RunUntilSettled steps frames until nothing is pending and the sinks have seen the given
 * number of requests, counted from the start of the scene, so the numbers grow from call to call.
 * The tests then read Poster.Posts for send order and frames, the sinks' Requests for content, and
 * NetScene.LogLines for messages.
 */
using MiniGameHub.Engine;
using MiniGameHub.Net;
using MiniGameHub.Tools.EventSink;

namespace MiniGameHub.Tests.Net;

/// <summary>The event client end to end: the real HTTP client against loopback event sinks.</summary>
public sealed class EventClientTests
{
    private const string DeviceId = "38400000-8cf0-11bd-b23e-10b96e40000d";
    /// <summary>
    /// What LevelPassEvent("by_step", 0, false, 0) must yield. It is compared as text, so the order
    /// of the keys counts; it differs from the order of the arguments, which is type, level index,
    /// boss flag, score.
    /// </summary>
    private const string DefaultLevelJson = "{\"level_type\":\"by_step\",\"score\":0,\"level_index\":0,\"is_boss\":false}";

    /// <summary>
    /// Pairs are equal by name and value, and arrays of them by position, so the field checks also
    /// fix the order of the form.
    /// </summary>
    private static KeyValuePair<string, string> F(string name, string value) => new(name, value);

    /// <summary>
    /// legacy is asked once for each index from 0 to 4 and may return null for a sink with default
    /// options. The caller owns the scene and must dispose it, which also stops the sinks.
    /// </summary>
    private static (NetScene Scene, SinkServer Current, SinkServer[] Legacy) Servers(
        Action<SinkOptions>? current = null, Func<int, Action<SinkOptions>?>? legacy = null, double timeout = 5)
    {
        var scene = new NetScene(timeout);
        var cur = scene.Sink(current);
        var leg = Enumerable.Range(0, 5).Select(i => scene.Sink(legacy?.Invoke(i))).ToArray();
        // The current URL gets a trailing slash and the legacy ones do not; the exact paths and
        // log lines expected in the tests depend on that difference.
        scene.Install(cur.BaseUrl + "/", leg.Select(s => s.BaseUrl));
        return (scene, cur, leg);
    }

    [Fact]
    public void Game_start_reaches_the_current_and_every_legacy_server_with_exact_forms_and_log_lines()
    {
        var (scene, current, legacy) = Servers(current: o => o.Answer = "welcome");
        using var _ = scene;
        // The six start requests share one identifier request, already made by Install before any
        // frame has run.
        Assert.Equal(1, scene.Ids.Requests);
        Assert.Same(scene.Net, Net_CGame.instance);
        scene.Ids.Deliver(DeviceId);
        // One start for the current server and five for the legacy ones.
        scene.RunUntilSettled(6);

        var start = Assert.Single(current.Requests);
        Assert.Equal("POST", start.Method);
        Assert.Equal("/start_game/", start.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", start.ContentType);
        Assert.Equal(new[] { F("deviceID", DeviceId), F("gameID", "18") }, start.Fields);
        foreach (var sink in legacy)
        {
            var r = Assert.Single(sink.Requests);
            Assert.Equal("POST", r.Method);
            Assert.Equal("/api/event/gamestart", r.Path);
            Assert.Equal(new[] { F("device_id", DeviceId), F("game_id", "18"), F("data", "{}") }, r.Fields);
        }

        // The current server's request and the first legacy one leave in the same frame, each further one a frame later.
        var frames = scene.Poster.Posts.Select(p => p.Frame).ToArray();
        Assert.Equal(new[] { frames[0], frames[0], frames[0] + 1, frames[0] + 2, frames[0] + 3, frames[0] + 4 }, frames);
        Assert.Equal(new[] { current.BaseUrl + "/start_game/" }.Concat(legacy.Select(s => s.BaseUrl + "/api/event/gamestart")),
            scene.Poster.Posts.Select(p => p.Url));

        var lines = NetScene.LogLines();
        Assert.Contains("有deviceId:....." + DeviceId, lines);
        // The code lines give the configured base URL without the event's path, so the current
        // server's ends in its slash.
        Assert.Contains("Code: 200    URL: " + current.BaseUrl + "/", lines);
        foreach (var sink in legacy) Assert.Contains("Code: 200    URL: " + sink.BaseUrl, lines);
        Assert.Equal(1, lines.Count(l => l == "TEXT: welcome"));
        Assert.Equal(5, lines.Count(l => l == "TEXT: {\"code\":0,\"msg\":\"ok\"}"));
        Assert.Empty(NetScene.LogLines(LogLevel.Error));
        Assert.Empty(NetScene.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void A_level_pass_sends_six_requests_and_the_level_json_reaches_only_the_legacy_servers()
    {
        var (scene, current, legacy) = Servers();
        using var _ = scene;
        scene.Ids.Deliver(DeviceId);
        scene.RunUntilSettled(6);
        // Starts do log the answers' texts, so their number is taken here; if it is unchanged
        // after the pass, the pass added none.
        int textLines = NetScene.LogLines().Count(l => l.StartsWith("TEXT: ", StringComparison.Ordinal));

        scene.Net.LevelPassEvent("by_step", 0, false, 0);
        // The 6 starts already seen and 6 level passes.
        scene.RunUntilSettled(12);

        var pass = Assert.Single(current.Requests, r => r.Path != "/start_game/");
        Assert.Equal("/event_coin/", pass.Path);
        Assert.Equal(new[] { F("deviceID", DeviceId), F("gameID", "18") }, pass.Fields);
        foreach (var sink in legacy)
        {
            var r = Assert.Single(sink.Requests, x => x.Path != "/api/event/gamestart");
            Assert.Equal("/api/event/pass", r.Path);
            Assert.Equal(new[] { F("device_id", DeviceId), F("game_id", "18"), F("data", DefaultLevelJson) }, r.Fields);
            // The standard form encoding, byte for byte.
            Assert.Equal("device_id=" + DeviceId + "&game_id=18&data=%7B%22level_type%22%3A%22by_step%22%2C%22score%22%3A0%2C" +
                         "%22level_index%22%3A0%2C%22is_boss%22%3Afalse%7D", r.Body);
        }
        Assert.Equal(12, current.Requests.Count + legacy.Sum(s => s.Requests.Count));
        // All six leave in the frame of the call.
        Assert.Single(scene.Poster.Posts.Skip(6).Select(p => p.Frame).Distinct());
        // A level pass logs its codes but not the answers' texts.
        Assert.Equal(textLines, NetScene.LogLines().Count(l => l.StartsWith("TEXT: ", StringComparison.Ordinal)));
        // One line for the start and one for the pass, equal as text because the event's path is
        // not part of them.
        Assert.Equal(2, NetScene.LogLines().Count(l => l == "Code: 200    URL: " + current.BaseUrl + "/"));
    }

    [Fact]
    public void Level_passes_started_in_one_frame_keep_their_own_level_json()
    {
        var (scene, _, legacy) = Servers();
        using var _s = scene;
        scene.Ids.Deliver(DeviceId);
        scene.RunUntilSettled(6);

        // No frame runs between the two calls. If the JSON were kept in one shared field, the
        // second call would overwrite the first and the set below would hold one string instead of
        // two.
        scene.Net.LevelPassEvent("by_step", 3, true, 250);
        scene.Net.LevelPassEvent("boss \"rush\" & more", 7, false, -5);
        // 6 starts and 2 × 6 level passes.
        scene.RunUntilSettled(18);

        foreach (var sink in legacy)
        {
            var data = sink.Requests.Where(r => r.Path == "/api/event/pass").Select(r => r.Fields.Single(f => f.Key == "data").Value).ToHashSet();
            Assert.Equal(new HashSet<string>
            {
                "{\"level_type\":\"by_step\",\"score\":250,\"level_index\":3,\"is_boss\":true}",
                "{\"level_type\":\"boss \\u0022rush\\u0022 \\u0026 more\",\"score\":-5,\"level_index\":7,\"is_boss\":false}",
            }, data);
        }
    }

    [Fact]
    public void Requests_made_before_the_identifier_arrives_wait_and_then_all_leave_in_one_frame_in_start_order()
    {
        var (scene, current, legacy) = Servers();
        using var _ = scene;
        // The legacy starts begin a frame apart, so 12 frames are enough for all six to be
        // waiting. The level pass then joins behind them, which gives the 12 pending requests.
        scene.Frames(12);
        scene.Net.LevelPassEvent("by_step", 0, false, 0);
        scene.Frames(5);
        Assert.Empty(scene.Poster.Posts);
        Assert.Equal(12, scene.Net.PendingRequests);
        Assert.All(legacy.Append(current), s => Assert.Empty(s.Requests));

        scene.Ids.Deliver(DeviceId);
        // One frame is enough: Deliver only queues the callback for the main thread, and this
        // frame both runs it and sends what was waiting. The usual spacing of the legacy starts is
        // gone, since they had all begun to wait before.
        scene.Frame();
        Assert.Equal(12, scene.Poster.Posts.Count);
        Assert.Single(scene.Poster.Posts.Select(p => p.Frame).Distinct());
        var expected = new List<string> { current.BaseUrl + "/start_game/" };
        expected.AddRange(legacy.Select(s => s.BaseUrl + "/api/event/gamestart"));
        expected.Add(current.BaseUrl + "/event_coin/");
        expected.AddRange(legacy.Select(s => s.BaseUrl + "/api/event/pass"));
        // Order is checked on the posts and not on the sinks, because requests sent together need
        // not arrive in the order they left.
        Assert.Equal(expected, scene.Poster.Posts.Select(p => p.Url));

        scene.RunUntilSettled(12);
        Assert.All(current.Requests, r => Assert.Equal(DeviceId, r.Fields[0].Value));
        Assert.All(legacy, s =>
        {
            Assert.Equal(2, s.Requests.Count);
            Assert.All(s.Requests, r => Assert.Equal(F("device_id", DeviceId), r.Fields[0]));
            Assert.Equal(DefaultLevelJson, s.Requests.Single(r => r.Path == "/api/event/pass").Fields[2].Value);
        });
    }

    [Fact]
    public void Each_403_gets_exactly_one_registration_with_the_server_that_answered_it()
    {
        // The current server refuses everything, its registration included; the third legacy server refuses the
        // first level pass only.
        var (scene, current, legacy) = Servers(
            current: o => o.ForbidAlways.Add("*"),
            legacy: i => i == 2 ? o => o.ForbidOnce.Add("/api/event/pass") : null);
        using var _ = scene;
        scene.Ids.Deliver(DeviceId);
        // 6 starts and the registration that follows the current server's 403.
        scene.RunUntilSettled(7);
        scene.Net.LevelPassEvent("by_step", 0, false, 0);
        // The 7 so far, 6 passes, and one registration each with the current server and legacy
        // server 2 make 15.
        scene.RunUntilSettled(15);
        scene.Net.LevelPassEvent("by_step", 0, false, 0);
        // 15, 6 more passes and the current server's registration make 22. Legacy server 2 has
        // used up its one refusal and adds no registration.
        scene.RunUntilSettled(22);

        // Current server: every event refused, one registration after each, at the base URL followed by "/api/device".
        var paths = current.Requests.Select(r => r.Path).ToList();
        Assert.Equal(6, paths.Count);
        Assert.Equal(1, paths.Count(p => p == "/start_game/"));
        Assert.Equal(2, paths.Count(p => p == "/event_coin/"));
        // The registrations are refused as well, yet there are three and no more: a 403 to a
        // registration starts no further one.
        Assert.Equal(3, paths.Count(p => p == "//api/device"));
        Assert.All(current.Requests.Where(r => r.Path == "//api/device"), r => Assert.Equal(new[] { F("deviceID", DeviceId) }, r.Fields));

        // Legacy server 2: one refusal, one registration, and the event is not sent again.
        var paths2 = legacy[2].Requests.Select(r => r.Path).ToList();
        Assert.Equal(1, paths2.Count(p => p == "/api/device"));
        // Two passes for two LevelPassEvent calls; a resend after the registration would make
        // three.
        Assert.Equal(2, paths2.Count(p => p == "/api/event/pass"));
        var reg = legacy[2].Requests.Single(r => r.Path == "/api/device");
        Assert.Equal(new[] { F("device_id", DeviceId) }, reg.Fields);
        Assert.All(new[] { 0, 1, 3, 4 }, i => Assert.DoesNotContain(legacy[i].Requests, r => r.Path.EndsWith("/api/device", StringComparison.Ordinal)));

        var lines = NetScene.LogLines();
        string base2 = "    URL: " + legacy[2].BaseUrl;
        int refused = lines.IndexOf("Code: 403" + base2);
        Assert.True(refused >= 0, "the refusal is logged");
        Assert.Equal(1, lines.Count(l => l == "Code: 403" + base2));
        Assert.Equal(3, lines.Count(l => l == "Code: 200" + base2)); // start, registration, second pass
        // Searching from the refusal onwards shows that a later request to the same server
        // succeeded; the start's 200 comes before it and cannot satisfy this.
        Assert.Contains(lines.Skip(refused), l => l == "Code: 200" + base2);
        // Current server: three refused events and three refused registrations.
        Assert.Equal(6, lines.Count(l => l == "Code: 403    URL: " + current.BaseUrl + "/"));
        // A refusal is an answer like any other: it is logged with its code and not as an error.
        Assert.Empty(NetScene.LogLines(LogLevel.Error));
    }

    [Fact]
    public void Servers_that_are_down_slow_or_answer_garbage_change_nothing_but_the_log()
    {
        // Built without Servers, because here the current server has to be a port that refuses
        // connections. The timeout of half a second ends requests to the slow sink long before its
        // 30 s delay is over.
        var scene = new NetScene(timeoutSeconds: 0.5);
        using var _ = scene;
        int refused = NetScene.RefusingPort();
        var slow = scene.Sink(o => o.DelaySeconds = 30);
        var garbage = scene.Sink(o => o.Garbage = true);
        // Holds a line break, a control character and 200,000 more letters, so that both the
        // escaping and the cutting of logged text are needed.
        var chatty = scene.Sink(o => o.Answer = "first line\r\nsecond line\u0007" + new string('x', 200_000));
        var fine1 = scene.Sink();
        var fine2 = scene.Sink();
        string down = "http://127.0.0.1:" + refused;
        scene.Install(down + "/", new[] { slow.BaseUrl, garbage.BaseUrl, chatty.BaseUrl, fine1.BaseUrl, fine2.BaseUrl });
        scene.Ids.Deliver(DeviceId);
        scene.Frame();
        // Only one frame after delivery, the later legacy starts have yet to leave, so the pass
        // overlaps with them.
        scene.Net.LevelPassEvent("by_step", 0, false, 0);
        // Waits on the pending count alone: requests to the refusing port reach no sink, so a
        // total of arrivals would not fit here.
        scene.RunUntil(() => scene.Net.PendingRequests == 0, "every request to end");

        var lines = NetScene.LogLines();
        Assert.Empty(NetScene.LogLines(LogLevel.Error));
        // Code 0 marks a request that ended without a usable HTTP answer. Each count is 2, one for
        // the start and one for the pass.
        Assert.Equal(2, lines.Count(l => l == "Code: 0    URL: " + down + "/"));
        Assert.Equal(2, lines.Count(l => l == "Code: 0    URL: " + slow.BaseUrl));
        Assert.Equal(2, lines.Count(l => l == "Code: 0    URL: " + garbage.BaseUrl));
        Assert.Equal(2, lines.Count(l => l == "Code: 200    URL: " + chatty.BaseUrl));
        Assert.Equal(2, lines.Count(l => l == "Code: 200    URL: " + fine1.BaseUrl));

        // One clear warning per failed request, naming the URL and the reason.
        var warnings = NetScene.LogLines(LogLevel.Warning);
        // Three failing servers with two requests each.
        Assert.Equal(6, warnings.Count);
        Assert.Contains("Net_CGame Error : " + slow.BaseUrl + "/api/event/pass : no answer within 0.5 s.", warnings);
        Assert.Contains("Net_CGame Error : " + slow.BaseUrl + "/api/event/gamestart : no answer within 0.5 s.", warnings);
        // Only the beginning is compared, which leaves the wording of the reason open; for the
        // timeouts above it is fixed.
        Assert.Equal(2, warnings.Count(w => w.StartsWith("Net_CGame Error : " + down + "/", StringComparison.Ordinal)));
        Assert.Equal(2, warnings.Count(w => w.StartsWith("Net_CGame Error : " + garbage.BaseUrl + "/", StringComparison.Ordinal)));

        // A long, multi-line answer is logged as one shortened line.
        var text = Assert.Single(lines, l => l.StartsWith("TEXT: first line", StringComparison.Ordinal));
        Assert.StartsWith("TEXT: first line\\r\\nsecond line\\u0007xxx", text);
        Assert.DoesNotContain('\n', text);
        // The 100 leaves room for the prefix and the closing note about the characters left out.
        Assert.True(text.Length < Net_CGame.MaxLoggedText + 100, "the answer is cut");
        Assert.EndsWith("more characters)", text);

        // Play goes on: the client still reports, and the healthy servers still receive.
        scene.Net.LevelPassEvent("by_step", 0, false, 0);
        // fine2 has then seen the start, the first pass and this one. Waiting for the pending
        // count as well lets the failing requests run out before the scene is disposed.
        scene.RunUntil(() => scene.Net.PendingRequests == 0 && fine2.Requests.Count == 3, "a further level pass");
    }
}
