using MiniGameHub.Engine;
using MiniGameHub.Net;
using MiniGameHub.Platform;

namespace MiniGameHub.Tests.TestSupport;

/// <summary>
/// What a game started in a test talks to instead of the machine: an HTTP poster that keeps every post in memory and
/// answers it on the next frame, and an advertising-identifier source that answers on the next frame with a fixed
/// identifier. No test game posts to a port that a program on the machine may be listening on, and no answer arrives
/// at a moment that depends on threads. Only the event client's own tests use a real loopback server, on a port of
/// their own.
/// </summary>
public sealed class TestPlatform : IDisposable
{
    public const string AdvertisingId = "00000000-0000-4000-8000-00000000a11d";

    private TestPlatform()
    {
        NetBoot.PosterFactory = _ => Poster;
        NetBoot.AdvertisingIdFactory = _ => new InstantAdvertisingId();
    }

    /// <summary>Installs the stand-ins for the games started until <see cref="Dispose"/>.</summary>
    public static TestPlatform Install() => new();

    public InMemoryPoster Poster { get; } = new();

    public void Dispose()
    {
        NetBoot.PosterFactory = null;
        NetBoot.AdvertisingIdFactory = null;
        DesktopAdvertisingId.Shared = new DesktopAdvertisingId(null);
    }

    /// <summary>Keeps each form post and answers it 200 "ok" on the next frame (or as <see cref="Answer"/> says).</summary>
    public sealed class InMemoryPoster : IHttpPoster
    {
        private readonly List<(string Url, IReadOnlyList<KeyValuePair<string, string>> Fields)> posts = new();

        /// <summary>The status code and text every post is answered with; 0 stands for a refused connection.</summary>
        public (long Code, string Text) Answer { get; set; } = (200, "ok");

        public IReadOnlyList<(string Url, IReadOnlyList<KeyValuePair<string, string>> Fields)> Posts
        {
            get { lock (posts) return posts.ToList(); }
        }

        public HttpPostRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
        {
            lock (posts) posts.Add((url, fields.ToList()));
            var request = new HttpPostRequest(url);
            var (code, text) = Answer;
            MainThread.Post(() => request.Complete(code, code == 0 ? "" : text, code == 0 ? "Connection refused" : null));
            return request;
        }
    }

    /// <summary>Answers every request on the next frame with the same identifier, tracking enabled.</summary>
    public sealed class InstantAdvertisingId : IAdvertisingIdSource
    {
        public void RequestAdvertisingId(AdvertisingIdCallback callback) =>
            MainThread.Post(() => callback(AdvertisingId, true, ""));
    }
}
