/*
 * Accepts loopback connections and serves one request on each, in a task of its own, so a slow
 * answer does not hold up other clients. Start opens the record file, binds the port and launches
 * AcceptLoop, which hands each client to Serve. Serve runs ReadRequest, Decide, ParseForm and Note
 * in that order, then sends the answer and closes the connection. The tasks share the request
 * list, the paths already refused once, the connection list and the record writer, all guarded by
 * one lock. DisposeAsync cancels the shared token, waits for the tasks and closes the record last.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace MiniGameHub.Tools.EventSink;

/// <summary>What the sink does with the requests it receives.</summary>
public sealed class SinkOptions
{
    /// <summary>The loopback port to listen on; 0 picks a free one.</summary>
    public int Port { get; set; } = 7070;
    /// <summary>Paths answered 403 the first time each is requested ("*": every path, once each).</summary>
    public HashSet<string> ForbidOnce { get; } = new(StringComparer.Ordinal);
    /// <summary>Paths always answered 403 ("*": every path).</summary>
    public HashSet<string> ForbidAlways { get; } = new(StringComparer.Ordinal);
    /// <summary>A JSON-lines file every request is appended to.</summary>
    public string? RecordFile { get; set; }
    /// <summary>The body of every answer with code 200.</summary>
    public string Answer { get; set; } = "{\"code\":0,\"msg\":\"ok\"}";
    /// <summary>The body of every answer with code 403.</summary>
    public string ForbiddenAnswer { get; set; } = "{\"code\":403,\"msg\":\"unknown device\"}";
    /// <summary>Seconds to wait before answering (a slow server).</summary>
    public double DelaySeconds { get; set; }
    /// <summary>Answer with bytes that are not HTTP (a broken server).</summary>
    public bool Garbage { get; set; }
}

/// <summary>One request as the sink saw it: the raw request target, the form fields in the order sent.</summary>
public sealed record SinkRequest(
    DateTimeOffset Time, string Remote, string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Fields,
    string ContentType, string Body, int Status);

/// <summary>
/// A small HTTP/1.1 server on the loopback interface only. Every request is parsed (request line, headers, a body by
/// Content-Length or chunked), its URL-encoded form fields decoded in order, answered (200, or 403 when told so) with
/// "Connection: close", printed and recorded. Limits: 32 KiB of request head, 1 MiB of body, 10 s to send a request.
/// </summary>
public sealed class SinkServer : IAsyncDisposable
{
    /// <summary>
    /// Also the size of the buffer each connection allocates. The blank line that ends the head
    /// must fit in it, and the first body bytes may land there too.
    /// </summary>
    public const int MaxHeadBytes = 32 * 1024;
    public const int MaxBodyBytes = 1024 * 1024;
    /// <summary>
    /// Covers reading the request only. The configured delay and the final answer run on the stop
    /// token instead, so a delay above 10 s still works.
    /// </summary>
    private static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(10);

    private readonly SinkOptions options;
    private readonly TextWriter? output;
    /// <summary>
    /// Guards requests, forbiddenOnce, connections and record. It is never held across an await.
    /// </summary>
    private readonly object gate = new();
    private readonly List<SinkRequest> requests = new();
    /// <summary>
    /// Paths that have had their single 403. Kept apart from options.ForbidOnce so the options stay
    /// unchanged and "*" can be tracked path by path.
    /// </summary>
    private readonly HashSet<string> forbiddenOnce = new(StringComparer.Ordinal);
    /// <summary>
    /// Ends the accept loop, reads and delays together, and tells DisposeAsync that it has already
    /// run.
    /// </summary>
    private readonly CancellationTokenSource stop = new();
    private readonly List<Task> connections = new();
    private TcpListener? listener;
    private Task? acceptLoop;
    /// <summary>
    /// Null when no recording was asked for, after a failed write and after disposal.
    /// </summary>
    private StreamWriter? record;

    public SinkServer(SinkOptions options, TextWriter? output = null)
    {
        this.options = options;
        this.output = output;
    }

    /// <summary>The port actually bound (after <see cref="Start"/>).</summary>
    public int Port { get; private set; }
    public string BaseUrl => "http://127.0.0.1:" + Port;

    /// <summary>Raised for every request once it has been read (before it is answered), on a thread-pool thread.</summary>
    public event Action<SinkRequest>? Received;

    /// <summary>Every request read so far, in the order they were read.</summary>
    public IReadOnlyList<SinkRequest> Requests
    {
        // Hands out a copy, so a caller can go through it while new requests arrive. Each read of
        // the property copies the whole list.
        get { lock (gate) return requests.ToArray(); }
    }

    /// <summary>
    /// The record file is opened before the port is bound, so a bad file fails without listening.
    /// File and socket errors go to the caller.
    /// </summary>
    public void Start()
    {
        if (options.RecordFile != null)
        {
            var full = System.IO.Path.GetFullPath(options.RecordFile);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
            // Append keeps the lines of earlier runs, FileShare.Read lets another process read
            // along, and AutoFlush passes each line on as soon as it is written. The encoding
            // writes no byte order mark, which would otherwise sit in front of the first JSON
            // object.
            record = new StreamWriter(new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
        listener = new TcpListener(IPAddress.Loopback, options.Port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptLoop = Task.Run(AcceptLoop);
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancellation or a closed listener ends the loop. A SocketException while not
            // stopping costs only that one accept, and the loop goes on.
            try { client = await listener!.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            catch (ObjectDisposedException) { break; }
            catch (SocketException) { if (stop.IsCancellationRequested) break; continue; }
            var task = Task.Run(() => Serve(client));
            lock (gate)
            {
                // Finished tasks are dropped at each accept, so the list does not grow with the
                // number of requests served.
                connections.RemoveAll(t => t.IsCompleted);
                connections.Add(task);
            }
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Closes the socket on every way out, which is what ends the exchange for the client.
        using var _ = client;
        string remote = client.Client.RemoteEndPoint?.ToString() ?? "?";
        try
        {
            var stream = client.GetStream();
            // Reading stops on shutdown or after the time limit, whichever comes first. A client
            // that connects and sends nothing is dropped without an answer through the
            // OperationCanceledException below.
            using var readTimeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            readTimeout.CancelAfter(ReadTimeout);
            var parsed = await ReadRequest(stream, readTimeout.Token).ConfigureAwait(false);
            // Null means the client left early or ReadRequest has already sent an error answer.
            // Such requests are neither noted nor counted.
            if (parsed == null) return;
            var (method, target, contentType, body) = parsed.Value;

            // Status 0 marks a garbage answer. Decide is not called then, so a forbid-once path is
            // not used up.
            int status = options.Garbage ? 0 : Decide(target);
            // A request without a Content-Type is treated as a form too. For other types the
            // fields stay empty and the raw body is shown instead.
            var fields = contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase) || contentType.Length == 0
                ? ParseForm(body) : Array.Empty<KeyValuePair<string, string>>();
            // Noted before the delay and the answer, so a request still counts when its client
            // hangs up while waiting. The status is the one decided on, not proof that it was
            // delivered.
            Note(new SinkRequest(DateTimeOffset.Now, remote, method, target, fields, contentType, body, status));

            if (options.DelaySeconds > 0) await Task.Delay(TimeSpan.FromSeconds(options.DelaySeconds), stop.Token).ConfigureAwait(false);
            if (options.Garbage)
                await stream.WriteAsync(Encoding.ASCII.GetBytes("THIS IS NOT HTTP \u0001\u0002\u0003\r\n\r\n"), stop.Token).ConfigureAwait(false);
            else
                await WriteResponse(stream, status, status == 403 ? options.ForbiddenAnswer : options.Answer, stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    private int Decide(string path)
    {
        // Checked first, so a path that is always forbidden does not use up its single refusal.
        if (options.ForbidAlways.Contains(path) || options.ForbidAlways.Contains("*")) return 403;
        if (options.ForbidOnce.Contains(path) || options.ForbidOnce.Contains("*"))
        {
            // Add is true only the first time, and the lock makes test and mark one step, so two
            // simultaneous requests cannot both take the single 403. With "*", requests for /a,
            // /a, /b get 403, 200, 403.
            lock (gate)
                if (forbiddenOnce.Add(path)) return 403;
        }
        return 200;
    }

    private void Note(SinkRequest req)
    {
        // One lock around all three outputs keeps the list, the printed lines and the record in
        // the same order.
        lock (gate)
        {
            requests.Add(req);
            if (output != null)
            {
                var sb = new StringBuilder();
                sb.Append(req.Time.ToString("HH:mm:ss.fff")).Append(' ').Append(req.Method).Append(' ').Append(req.Path)
                  .Append(" -> ").Append(req.Status == 0 ? "garbage" : req.Status.ToString(System.Globalization.CultureInfo.InvariantCulture));
                foreach (var f in req.Fields) sb.Append("  ").Append(f.Key).Append('=').Append(f.Value);
                if (req.Fields.Count == 0 && req.Body.Length > 0) sb.Append("  body: ").Append(req.Body);
                try { output.WriteLine(sb.ToString()); } catch (IOException) { }
            }
            if (record != null)
            {
                // After a failed write recording ends for the rest of the run, while serving goes
                // on.
                try { record.WriteLine(ToJsonLine(req)); }
                catch (IOException e) { output?.WriteLine("record file cannot be written: " + e.Message); record = null; }
            }
        }
        // Called outside the lock, so a slow handler does not block other connections, but it does
        // delay this request's answer.
        try { Received?.Invoke(req); } catch (Exception e) when (e is InvalidOperationException or ArgumentException) { }
    }

    /// <summary>One record line: time, remote, method, path, fields as [name, value] pairs in order, status.</summary>
    public static string ToJsonLine(SinkRequest req)
    {
        using var ms = new MemoryStream();
        // Relaxed escaping keeps the record readable ("+", quotes in values, non-ASCII text); it is never put in a page.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            // The writer does not indent and escapes line breaks inside strings, so a request
            // always takes exactly one line.
            w.WriteStartObject();
            w.WriteString("time", req.Time.ToString("O"));
            w.WriteString("remote", req.Remote);
            w.WriteString("method", req.Method);
            w.WriteString("path", req.Path);
            // Pairs, not an object, because form names can repeat: a=1&a=2 becomes
            // [["a","1"],["a","2"]].
            w.WriteStartArray("fields");
            foreach (var f in req.Fields)
            {
                w.WriteStartArray();
                w.WriteStringValue(f.Key);
                w.WriteStringValue(f.Value);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            if (req.Fields.Count == 0 && req.Body.Length > 0) w.WriteString("body", req.Body);
            w.WriteNumber("status", req.Status);
            w.WriteEndObject();
        }
        // Disposing the writer above flushed it into ms. Read any earlier, the text could be cut
        // short.
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Decodes an application/x-www-form-urlencoded body into its fields, in order.</summary>
    public static KeyValuePair<string, string>[] ParseForm(string body)
    {
        if (body.Length == 0) return Array.Empty<KeyValuePair<string, string>>();
        var list = new List<KeyValuePair<string, string>>();
        // Split before decoding, so an escaped "&" or "=" stays inside its value. "a=1&&b=x%3Dy&c"
        // gives a="1", b="x=y" and c="".
        foreach (var part in body.Split('&'))
        {
            if (part.Length == 0) continue;
            // Only the first "=" separates, so "k=a=b" has the value "a=b".
            int eq = part.IndexOf('=');
            string name = eq < 0 ? part : part[..eq];
            string value = eq < 0 ? "" : part[(eq + 1)..];
            list.Add(new(Decode(name), Decode(value)));
        }
        return list.ToArray();
    }

    private static string Decode(string s)
    {
        // Plus signs are replaced before unescaping, or an escaped plus would turn into a space as
        // well: "a+b%2Bc" becomes "a b+c".
        try { return Uri.UnescapeDataString(s.Replace('+', ' ')); }
        catch (UriFormatException) { return s; }
    }

    private static async Task<(string Method, string Target, string ContentType, string Body)?> ReadRequest(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[MaxHeadBytes];
        int filled = 0, headEnd = -1;
        while (headEnd < 0)
        {
            // Must come before the read: reading into a full buffer's empty remainder would return
            // 0 and look like a closed connection.
            if (filled == buffer.Length) { await WriteResponse(stream, 431, "request head too large", token).ConfigureAwait(false); return null; }
            int n = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (n == 0) return null;
            filled += n;
            // Searches from the start again after each read, because the four bytes can arrive
            // split over two reads.
            headEnd = IndexOf(buffer, filled, "\r\n\r\n"u8);
        }
        var head = Encoding.ASCII.GetString(buffer, 0, headEnd);
        var lines = head.Split("\r\n");
        var requestLine = lines[0].Split(' ');
        if (requestLine.Length != 3 || !requestLine[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
        {
            await WriteResponse(stream, 400, "bad request line", token).ConfigureAwait(false);
            return null;
        }
        string contentType = "";
        long contentLength = 0;
        bool chunked = false;
        bool expectContinue = false;
        for (int i = 1; i < lines.Length; i++)
        {
            int colon = lines[i].IndexOf(':');
            if (colon <= 0) continue;
            var name = lines[i][..colon].Trim();
            var value = lines[i][(colon + 1)..].Trim();
            // The number is parsed inside the Content-Length condition: a good value is stored and
            // falls through the remaining tests, and only a bad one enters that branch.
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) contentType = value;
            else if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase) && !long.TryParse(value, out contentLength))
            {
                await WriteResponse(stream, 400, "bad content length", token).ConfigureAwait(false);
                return null;
            }
            else if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase) && value.Contains("chunked", StringComparison.OrdinalIgnoreCase)) chunked = true;
            else if (name.Equals("Expect", StringComparison.OrdinalIgnoreCase) && value.Equals("100-continue", StringComparison.OrdinalIgnoreCase)) expectContinue = true;
        }
        // Parsed as a long, so 5000000000 is answered as too large and not as malformed. The range
        // checked here also lets the cast to int below keep its value. Without the header the
        // length is 0 and the body empty.
        if (contentLength < 0 || contentLength > MaxBodyBytes)
        {
            await WriteResponse(stream, 413, "body too large", token).ConfigureAwait(false);
            return null;
        }
        // A client that sent Expect may hold its body back until it sees this. It comes after the
        // size check, so a body declared too large is refused before it is invited.
        if (expectContinue) await stream.WriteAsync("HTTP/1.1 100 Continue\r\n\r\n"u8.ToArray(), token).ConfigureAwait(false);

        // Skips the four bytes of the blank line. What lies between there and filled is body that
        // came in with the head.
        var reader = new BodyReader(stream, buffer, headEnd + 4, filled);
        byte[]? body = chunked ? await reader.ReadChunked(token).ConfigureAwait(false) : await reader.ReadExactly((int)contentLength, token).ConfigureAwait(false);
        // Null covers an early close, a malformed chunk and a chunked total over the limit alike.
        if (body == null)
        {
            await WriteResponse(stream, 400, "incomplete body", token).ConfigureAwait(false);
            return null;
        }
        return (requestLine[0], requestLine[1], contentType, Encoding.UTF8.GetString(body));
    }

    private static int IndexOf(byte[] data, int length, ReadOnlySpan<byte> pattern) => data.AsSpan(0, length).IndexOf(pattern);

    /// <summary>Reads a body from what is left in the head buffer, then from the stream.</summary>
    private sealed class BodyReader
    {
        private readonly NetworkStream stream;
        private readonly byte[] pending;
        /// <summary>
        /// Next unread byte in pending. It only grows, up to end, after which reads go to the
        /// stream.
        /// </summary>
        private int start;
        private readonly int end;

        public BodyReader(NetworkStream stream, byte[] head, int start, int end)
        {
            this.stream = stream; pending = head; this.start = start; this.end = end;
        }

        /// <summary>
        /// Gives -1 when the client has closed. It takes single bytes from the stream so that
        /// nothing past the line is consumed and ReadExactly can carry on at the right place.
        /// </summary>
        private async Task<int> ReadByte(CancellationToken token)
        {
            if (start < end) return pending[start++];
            var one = new byte[1];
            int n = await stream.ReadAsync(one, token).ConfigureAwait(false);
            return n == 0 ? -1 : one[0];
        }

        public async Task<byte[]?> ReadExactly(int count, CancellationToken token)
        {
            var body = new byte[count];
            // Buffered bytes go first: with count 10 and 4 bytes pending, 4 are copied and 6 read
            // from the stream. Surplus pending bytes stay for the next call.
            int got = Math.Min(count, end - start);
            Array.Copy(pending, start, body, 0, got);
            start += got;
            while (got < count)
            {
                int n = await stream.ReadAsync(body.AsMemory(got), token).ConfigureAwait(false);
                if (n == 0) return null;
                got += n;
            }
            return body;
        }

        /// <summary>
        /// Returns the line without its ending. Null means the client closed or 1024 characters
        /// came without a line feed, while "" is a real empty line, and ReadChunked relies on that
        /// difference.
        /// </summary>
        private async Task<string?> ReadLine(CancellationToken token)
        {
            var sb = new StringBuilder();
            while (sb.Length < 1024)
            {
                int b = await ReadByte(token).ConfigureAwait(false);
                if (b < 0) return null;
                if (b == '\n') return sb.ToString().TrimEnd('\r');
                sb.Append((char)b);
            }
            return null;
        }

        /// <summary>
        /// Joins the chunks up to the one of size zero: "5\r\nhello\r\n0\r\n\r\n" gives "hello".
        /// </summary>
        public async Task<byte[]?> ReadChunked(CancellationToken token)
        {
            using var ms = new MemoryStream();
            while (true)
            {
                var line = await ReadLine(token).ConfigureAwait(false);
                if (line == null) return null;
                // Drops a chunk extension, so "1A;x=y" leaves "1A", which is 26 bytes.
                var sizeText = line.Split(';')[0].Trim();
                // Eight hex digits can set the sign bit: "FFFFFFFF" parses as -1, hence the test
                // for negative sizes.
                if (!int.TryParse(sizeText, System.Globalization.NumberStyles.HexNumber, null, out int size) || size < 0) return null;
                if (size == 0)
                {
                    // Trailers, up to the empty line.
                    while (true)
                    {
                        var t = await ReadLine(token).ConfigureAwait(false);
                        if (t == null) return null;
                        if (t.Length == 0) return ms.ToArray();
                    }
                }
                // Tested before the chunk is allocated. ms.Length is a long, so the sum cannot
                // overflow.
                if (ms.Length + size > MaxBodyBytes) return null;
                var chunk = await ReadExactly(size, token).ConfigureAwait(false);
                if (chunk == null) return null;
                ms.Write(chunk);
                // Chunk data must be followed directly by a line end. Anything else means the
                // stated size did not match the data.
                if (await ReadLine(token).ConfigureAwait(false) is not "") return null;
            }
        }
    }

    private static async Task WriteResponse(NetworkStream stream, int status, string body, CancellationToken token)
    {
        // Encoded first because Content-Length counts bytes, not characters: "é" is one character
        // but two bytes.
        var bytes = Encoding.UTF8.GetBytes(body);
        string reason = status switch
        {
            200 => "OK", 400 => "Bad Request", 403 => "Forbidden", 413 => "Content Too Large", 431 => "Request Header Fields Too Large",
            _ => "Status",
        };
        var head = "HTTP/1.1 " + status + " " + reason + "\r\n" +
                   "Content-Type: application/json; charset=utf-8\r\n" +
                   "Content-Length: " + bytes.Length + "\r\n" +
                   "Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token).ConfigureAwait(false);
        await stream.WriteAsync(bytes, token).ConfigureAwait(false);
        await stream.FlushAsync(token).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        try { listener?.Stop(); } catch (SocketException) { }
        // The accept loop has to finish before the connection list is copied, or it could still
        // add a task that nobody waits for.
        if (acceptLoop != null) { try { await acceptLoop.ConfigureAwait(false); } catch (OperationCanceledException) { } }
        Task[] open;
        lock (gate) open = connections.ToArray();
        // Waits outside the lock, since running connections need it in Note and would otherwise be
        // stuck. After five seconds it gives up on the rest.
        try { await Task.WhenAll(open).WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false); }
        catch (TimeoutException) { }
        // Closed last so that requests finishing during the wait are still recorded. A later one
        // finds null and skips the file.
        lock (gate) { record?.Dispose(); record = null; }
    }
}
