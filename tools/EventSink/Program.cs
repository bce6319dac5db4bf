/*
 * Turns the command line into a SinkOptions, starts one SinkServer with it and keeps the process
 * alive until it is stopped. Options are read left to right, and the first bad one ends the run
 * through Fail before a socket or file is opened. Exit codes are 2 for bad usage, 1 for a failed
 * start and 0 for help or a normal stop. Once started, the server works on its own tasks, so the
 * main flow only waits for cancellation.
 */
using System.Globalization;
using MiniGameHub.Tools.EventSink;

// EventSink: a loopback event server to watch the game's event posts arrive.
//
//   dotnet run --project tools/EventSink -- [--port N] [--record FILE] [--forbid-once PATH]... [--forbid-always PATH]...
//                                           [--answer TEXT] [--delay SECONDS] [--garbage]
//
// Every request is printed to standard output (time, method, path, status, form fields in order) and, with --record,
// appended to FILE as one JSON object a line. PATH is a request path exactly as sent ("/api/event/pass",
// "//api/device") or "*" for every path. Stop with Ctrl+C.

const string Usage =
    "usage: EventSink [--port N] [--record FILE] [--forbid-once PATH]... [--forbid-always PATH]... [--answer TEXT] [--delay SECONDS] [--garbage]\n" +
    "  --port N             loopback port to listen on (default 7070, 0: any free port)\n" +
    "  --record FILE        append every request to FILE as JSON lines\n" +
    "  --forbid-once PATH   answer 403 to the first request for PATH (\"*\": each path once)\n" +
    "  --forbid-always PATH answer 403 to every request for PATH (\"*\": every request)\n" +
    "  --answer TEXT        body of the 200 answers\n" +
    "  --delay SECONDS      wait before answering (a slow server)\n" +
    "  --garbage            answer with bytes that are not HTTP (a broken server)";

var options = new SinkOptions();
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    // Moves i onto the value it returns, so the loop does not read that value again as an option.
    // With "--port 80 --garbage" and i at 0 it gives "80" and leaves i at 1. Null means nothing
    // follows.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (a)
    {
        case "--port":
            // NumberStyles.None takes digits only, so "-1" and a missing value already fail to
            // parse and only the upper bound is left to test.
            if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535) return Fail("--port needs a number from 0 to 65535");
            options.Port = port;
            break;
        case "--record":
            options.RecordFile = Next();
            if (string.IsNullOrWhiteSpace(options.RecordFile)) return Fail("--record needs a file");
            break;
        case "--forbid-once":
        case "--forbid-always":
        {
            var path = Next();
            if (string.IsNullOrEmpty(path) || (path != "*" && !path.StartsWith('/'))) return Fail(a + " needs a path starting with \"/\", or \"*\"");
            (a == "--forbid-once" ? options.ForbidOnce : options.ForbidAlways).Add(path);
            break;
        }
        case "--answer":
            // A missing value means an empty body here, not an error.
            options.Answer = Next() ?? "";
            break;
        case "--delay":
            if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out double delay) || delay < 0 || delay > 3600) return Fail("--delay needs seconds from 0 to 3600");
            options.DelaySeconds = delay;
            break;
        case "--garbage":
            options.Garbage = true;
            break;
        case "--help":
        case "-h":
            Console.WriteLine(Usage);
            return 0;
        default:
            return Fail("unknown option " + a);
    }
}

await using var server = new SinkServer(options, Console.Out);
try { server.Start(); }
catch (System.Net.Sockets.SocketException e)
{
    Console.Error.WriteLine("error: cannot listen on 127.0.0.1:" + options.Port + ": " + e.Message);
    return 1;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("error: cannot open the record file: " + e.Message);
    return 1;
}

// BaseUrl is read after Start because with port 0 the real port is known only then.
Console.WriteLine("EventSink listening on " + server.BaseUrl + "/" +
    (options.RecordFile != null ? ", recording to " + Path.GetFullPath(options.RecordFile) : "") + " (Ctrl+C stops)");
using var done = new CancellationTokenSource();
// Setting e.Cancel keeps the runtime from ending the process at once, so the count is printed and
// the server disposed.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Cancel(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => done.Cancel();
try { await Task.Delay(Timeout.Infinite, done.Token); }
catch (OperationCanceledException) { }
Console.WriteLine("EventSink stopped after " + server.Requests.Count + " requests.");
return 0;

static int Fail(string message)
{
    Console.Error.WriteLine("error: " + message);
    Console.Error.WriteLine(Usage);
    return 2;
}
