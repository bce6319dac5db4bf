/*
 * Tests the sink by itself with a plain HttpClient, and with a raw socket where the request has to
 * be invalid. Each test starts a SinkServer on port 0, which lets the system choose a free port,
 * so BaseUrl and Port are read only after Start. The first test follows one series of requests
 * through the HTTP answers, sink.Requests, the JSON lines file and the printed output. The second
 * shows that a bad request leaves the sink running.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using MiniGameHub.Tools.EventSink;

namespace MiniGameHub.Tests.Net;

/// <summary>The loopback event sink a person runs to watch the game's events.</summary>
public sealed class EventSinkTests
{
    /// <summary>
    /// Shared by the tests, as HttpClient is meant to be reused. With UseProxy off, a proxy set on
    /// the machine cannot come between the client and loopback.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler { UseProxy = false });

    [Fact]
    public async Task It_records_fields_in_order_answers_403_once_per_chosen_path_and_writes_json_lines()
    {
        // The GUID keeps test runs at the same time from writing to one file.
        var file = Path.Combine(Path.GetTempPath(), "mgh-sink-" + Guid.NewGuid().ToString("N") + ".jsonl");
        var output = new StringWriter();
        var options = new SinkOptions { Port = 0, RecordFile = file };
        options.ForbidOnce.Add("/api/event/pass");
        options.ForbidAlways.Add("//api/device");
        try
        {
            // The writer is synchronized because the sink may print from other threads. The inner
            // block disposes the sink before the file and the output are read back.
            await using (var sink = new SinkServer(options, TextWriter.Synchronized(output)))
            {
                sink.Start();
                // The first value holds characters that a form has to encode: a space is sent as
                // +, a real + as %2B. Splitting at & and = after decoding instead of before would
                // break the field apart.
                var form = new[]
                {
                    new KeyValuePair<string, string>("device_id", "a b+c&d=é"),
                    new KeyValuePair<string, string>("game_id", "18"),
                    new KeyValuePair<string, string>("data", "{\"x\":1}"),
                };
                // This post uses up the path's single 403, so the same form gets 200 the second
                // time; the device path is refused both times.
                var first = await Client.PostAsync(sink.BaseUrl + "/api/event/pass", new FormUrlEncodedContent(form));
                var second = await Client.PostAsync(sink.BaseUrl + "/api/event/pass", new FormUrlEncodedContent(form));
                var reg1 = await Client.PostAsync(sink.BaseUrl + "//api/device", new FormUrlEncodedContent(form.Take(1)));
                var reg2 = await Client.PostAsync(sink.BaseUrl + "//api/device", new FormUrlEncodedContent(form.Take(1)));
                // A chunked body is read as well.
                var chunked = new StringContent("deviceID=z&gameID=18", Encoding.ASCII, "application/x-www-form-urlencoded");
                var req = new HttpRequestMessage(HttpMethod.Post, sink.BaseUrl + "/start_game/") { Content = chunked };
                // A chunked request carries no Content-Length, so the sink has to find the end of
                // the body from the chunks.
                req.Headers.TransferEncodingChunked = true;
                var third = await Client.SendAsync(req);

                Assert.Equal(new[] { HttpStatusCode.Forbidden, HttpStatusCode.OK, HttpStatusCode.Forbidden, HttpStatusCode.Forbidden, HttpStatusCode.OK },
                    new[] { first.StatusCode, second.StatusCode, reg1.StatusCode, reg2.StatusCode, third.StatusCode });

                var got = sink.Requests;
                Assert.Equal(new[] { "/api/event/pass", "/api/event/pass", "//api/device", "//api/device", "/start_game/" }, got.Select(r => r.Path));
                Assert.Equal(form, got[0].Fields);
                Assert.Equal(new[] { new KeyValuePair<string, string>("deviceID", "z"), new("gameID", "18") }, got[4].Fields);
                Assert.Equal(new[] { 403, 200, 403, 403, 200 }, got.Select(r => r.Status));
            }

            var lines = File.ReadAllLines(file);
            Assert.Equal(5, lines.Length);
            using var doc = JsonDocument.Parse(lines[0]);
            var root = doc.RootElement;
            Assert.Equal("POST", root.GetProperty("method").GetString());
            Assert.Equal("/api/event/pass", root.GetProperty("path").GetString());
            Assert.Equal(403, root.GetProperty("status").GetInt32());
            // A field is stored as a two-element array of name and value, which keeps the fields
            // in order.
            var fields = root.GetProperty("fields").EnumerateArray().Select(p => p[0].GetString() + "=" + p[1].GetString()).ToArray();
            Assert.Equal(new[] { "device_id=a b+c&d=é", "game_id=18", "data={\"x\":1}" }, fields);

            var printed = output.ToString();
            Assert.Contains("POST /api/event/pass -> 403  device_id=a b+c&d=é  game_id=18  data={\"x\":1}", printed);
            Assert.Contains("POST //api/device -> 403", printed);
        }
        finally
        {
            // Runs after a failed assertion too; File.Delete does not throw when the file is
            // missing.
            File.Delete(file);
        }
    }

    [Fact]
    public async Task Malformed_requests_are_refused_without_stopping_the_sink()
    {
        await using var sink = new SinkServer(new SinkOptions { Port = 0 });
        sink.Start();
        // HttpClient builds well-formed requests only, so the bytes are written to the socket
        // directly.
        using (var tcp = new System.Net.Sockets.TcpClient())
        {
            await tcp.ConnectAsync(IPAddress.Loopback, sink.Port);
            var s = tcp.GetStream();
            await s.WriteAsync(Encoding.ASCII.GetBytes("NONSENSE\r\n\r\n"));
            var buf = new byte[256];
            int n = await s.ReadAsync(buf);
            Assert.StartsWith("HTTP/1.1 400", Encoding.ASCII.GetString(buf, 0, n));
        }
        var ok = await Client.PostAsync(sink.BaseUrl + "/x", new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>("a", "1") }));
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        // The valid post is the only one recorded; the refused request leaves no entry.
        Assert.Single(sink.Requests);
    }
}
