using MiniGameHub.Engine;
using MiniGameHub.Net;
using MiniGameHub.Platform;
using MiniGameHub.Tools.EventSink;

namespace MiniGameHub.Tests.Net;

/// <summary>An advertising-identifier source that answers only when the test says so (through the main thread).</summary>
public sealed class ManualAdvertisingId : IAdvertisingIdSource
{
    private readonly List<AdvertisingIdCallback> waiting = new();

    public int Requests { get; private set; }

    public void RequestAdvertisingId(AdvertisingIdCallback callback)
    {
        Requests++;
        waiting.Add(callback);
    }

    public void Deliver(string id)
    {
        var callbacks = waiting.ToArray();
        waiting.Clear();
        foreach (var cb in callbacks) MainThread.Post(() => cb(id, true, ""));
    }
}

/// <summary>Passes posts on to the real HTTP client, noting the frame, URL and fields of each.</summary>
public sealed class RecordingPoster : IHttpPoster
{
    private readonly IHttpPoster inner;

    public RecordingPoster(IHttpPoster inner) { this.inner = inner; }

    public List<(long Frame, string Url, KeyValuePair<string, string>[] Fields)> Posts { get; } = new();

    public HttpPostRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        Posts.Add((Time.FrameCount, url, fields.ToArray()));
        return inner.PostForm(url, fields);
    }
}

/// <summary>
/// A fresh runtime with the event client on it, talking through the real HTTP client to loopback event sinks started
/// by the test. Frames are stepped by hand; waits for the network poll with a real-time deadline.
/// </summary>
public sealed class NetScene : IDisposable
{
    private readonly bool consoleWas;
    private readonly HttpFormPoster http;
    private readonly List<SinkServer> sinks = new();

    public NetScene(double timeoutSeconds = 5)
    {
        consoleWas = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        Log.Clear();
        Runtime = new Runtime();
        http = new HttpFormPoster(TimeSpan.FromSeconds(timeoutSeconds));
        Poster = new RecordingPoster(http);
    }

    public Runtime Runtime { get; }
    public RecordingPoster Poster { get; }
    public ManualAdvertisingId Ids { get; } = new();
    public Net_CGame Net { get; private set; } = null!;

    /// <summary>A loopback sink on a free port, stopped with the scene.</summary>
    public SinkServer Sink(Action<SinkOptions>? configure = null)
    {
        var o = new SinkOptions { Port = 0 };
        configure?.Invoke(o);
        var s = new SinkServer(o);
        s.Start();
        sinks.Add(s);
        return s;
    }

    /// <summary>A loopback port nothing listens on.</summary>
    public static int RefusingPort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Puts the event client into the scene, the current server at <paramref name="newUrl"/> and the legacy ones at <paramref name="legacy"/>.</summary>
    public Net_CGame Install(string newUrl, IEnumerable<string> legacy)
    {
        var settings = new NetSettings { NewUrl = newUrl };
        settings.Urls.AddRange(legacy);
        Net = NetBoot.InstallEventClient(settings, Ids, Poster);
        return Net;
    }

    public void Frame() => Runtime.RunFrame(1f / 60f, default);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds, letting the network work between frames; fails after the deadline.</summary>
    public void RunUntil(Func<bool> condition, string what, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException("timed out waiting for " + what);
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until every request has ended and the sinks have seen <paramref name="requests"/> requests in all.</summary>
    public void RunUntilSettled(int requests, double seconds = 10) =>
        RunUntil(() => Net.PendingRequests == 0 && sinks.Sum(s => s.Requests.Count) >= requests, requests + " requests", seconds);

    public static List<string> LogLines(LogLevel? level = null) =>
        Log.Snapshot().Where(e => level == null || e.Level == level).Select(e => e.Message).ToList();

    public void Dispose()
    {
        http.Dispose();
        foreach (var s in sinks) s.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        Log.ConsoleEnabled = consoleWas;
    }
}
