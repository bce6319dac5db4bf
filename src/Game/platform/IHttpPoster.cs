namespace MiniGameHub.Platform;

/// <summary>
/// The game's narrow view of HTTP: a form POST sent in the background. Nothing here blocks the caller; the request's
/// outcome is filled in on the main thread (through <c>MainThread.Post</c>) and can be polled once a frame.
/// </summary>
public interface IHttpPoster
{
    /// <summary>Starts a POST of the fields, in order, as an application/x-www-form-urlencoded body.</summary>
    HttpPostRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields);
}

/// <summary>
/// One form POST in flight. <see cref="IsDone"/> turns true on the main thread once an answer, a transport error or
/// the time-out has ended it. Disposing releases it: a transfer still running is abandoned.
/// </summary>
public sealed class HttpPostRequest : IDisposable
{
    private Action? release;

    public HttpPostRequest(string url) { Url = url; }

    public string Url { get; }
    public bool IsDone { get; private set; }
    /// <summary>The HTTP status code of the answer; 0 when no answer came (refused, unreachable, timed out, not HTTP).</summary>
    public long ResponseCode { get; private set; }
    /// <summary>The answer's body as text (possibly shortened), empty when there was none.</summary>
    public string Text { get; private set; } = "";
    /// <summary>Why no answer came, or null when the server answered.</summary>
    public string? Error { get; private set; }
    public bool Released { get; private set; }

    /// <summary>Called by the poster with the way to abandon the transfer.</summary>
    public void OnRelease(Action action) => release = action;

    /// <summary>Ends the request (main thread). Later calls are ignored.</summary>
    public void Complete(long code, string text, string? error)
    {
        if (IsDone) return;
        ResponseCode = code;
        Text = text;
        Error = error;
        IsDone = true;
    }

    public void Dispose()
    {
        if (Released) return;
        Released = true;
        var r = release;
        release = null;
        try { r?.Invoke(); } catch (ObjectDisposedException) { }
    }
}
