using System.Net;
using System.Text;
using MiniGameHub.Engine;

namespace MiniGameHub.Platform;

/// <summary>
/// <see cref="IHttpPoster"/> over <see cref="HttpClient"/>. Every transfer runs on the thread pool and hands its
/// outcome to the main thread through <see cref="MainThread.Post"/>. Each request has a time-out covering the whole
/// exchange; redirects are not followed (a form carrying the device's identifier goes only where it was addressed);
/// at most <see cref="MaxResponseBytes"/> of an answer's body are read.
/// </summary>
public sealed class HttpFormPoster : IHttpPoster, IDisposable
{
    public const int MaxResponseBytes = 64 * 1024;

    private readonly HttpClient client;
    private readonly CancellationTokenSource shutdown = new();
    private readonly TimeSpan timeout;
    private bool disposed;

    public HttpFormPoster(TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        this.timeout = timeout > TimeSpan.Zero ? timeout : TimeSpan.FromSeconds(15);
        handler ??= new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = this.timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.None,
        };
        client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public TimeSpan RequestTimeout => timeout;

    public HttpPostRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var request = new HttpPostRequest(url);
        if (disposed)
        {
            MainThread.Post(() => request.Complete(0, "", "the HTTP client is shut down"));
            return request;
        }
        var cts = CancellationTokenSource.CreateLinkedTokenSource(shutdown.Token);
        request.OnRelease(cts.Cancel);
        var copy = fields.ToArray();
        _ = Task.Run(() => Send(request, url, copy, cts));
        return request;
    }

    private async Task Send(HttpPostRequest request, string url, KeyValuePair<string, string>[] fields, CancellationTokenSource cts)
    {
        long code = 0;
        string text = "";
        string? error = null;
        try
        {
            cts.CancelAfter(timeout);
            using var content = new FormUrlEncodedContent(fields);
            using var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            code = (long)response.StatusCode;
            text = await ReadBody(response.Content, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            error = request.Released ? "released before it ended"
                : shutdown.IsCancellationRequested ? "the game is quitting"
                : "no answer within " + timeout.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s";
        }
        catch (HttpRequestException e)
        {
            error = e.InnerException is { } inner && !e.Message.Contains(inner.Message, StringComparison.Ordinal)
                ? e.Message + " (" + inner.Message + ")" : e.Message;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UriFormatException or NotSupportedException
                                    or ObjectDisposedException or ArgumentException or DecoderFallbackException)
        {
            error = e.GetType().Name + ": " + e.Message;
        }
        finally
        {
            cts.Dispose();
        }
        MainThread.Post(() => request.Complete(code, text, error));
    }

    /// <summary>Reads at most <see cref="MaxResponseBytes"/> of the body and decodes it as UTF-8 (invalid bytes replaced).</summary>
    private static async Task<string> ReadBody(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[MaxResponseBytes];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(total), token).ConfigureAwait(false);
            if (n == 0) break;
            total += n;
        }
        return Encoding.UTF8.GetString(buffer, 0, total);
    }

    /// <summary>Abandons every transfer in flight; their requests end with an error on the main thread.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        shutdown.Cancel();
        client.Dispose();
    }
}
