using System.Collections.Concurrent;
using System.Text;

namespace MiniGameHub.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The debug log. Lines go to the console (standard error, so that subcommands keep standard output clean),
/// to a log file in the data folder once one is opened, and to an in-memory history that tests and QA scripts read.
/// Safe to call from any thread. Console and file output is written by a background thread, so logging never makes a
/// frame wait on a terminal or a disk; <see cref="Flush"/> (called when the file closes and at process exit) waits for it.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogEntry> history = new();
    private static readonly ConcurrentQueue<(LogEntry Entry, DateTime At, bool Console)> pending = new();
    private static readonly SemaphoreSlim wake = new(0);
    private static readonly object WriterGate = new();
    private static StreamWriter? file;
    private static volatile string? filePath;   // set while a log file is open, even while it is being rotated
    private static long fileBytes;
    private static volatile bool console = true;
    private static Thread? writer;
    private const int HistoryLimit = 200_000;
    // The newest lines with their time, for bug reports.
    private const int RecentLimit = 500;
    private static readonly (LogEntry Entry, DateTime At)[] recent = new (LogEntry, DateTime)[RecentLimit];
    private static long recentCount;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Logged;

    public static bool ConsoleEnabled { get => console; set => console = value; }

    /// <summary>
    /// The least level that reaches the console (every line reaches the file and the history): <see cref="LogLevel.Info"/>
    /// by default; the game shows warnings and errors unless asked to be verbose.
    /// </summary>
    public static LogLevel ConsoleLevel { get => consoleLevel; set => consoleLevel = value; }
    private static volatile LogLevel consoleLevel = LogLevel.Info;

    /// <summary>
    /// The size at which the log file is rotated: it becomes <c>&lt;file&gt;.1</c> (replacing the one before) and a new
    /// file starts, so the log never holds more than about twice this. 5 MB by default.
    /// </summary>
    public static long MaxFileBytes { get; set; } = 5L * 1024 * 1024;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message) => Write(level, message, toConsole: true);

    /// <summary>A line that, with <paramref name="toConsole"/> false, reaches the file and the history but not the console.</summary>
    public static void Write(LogLevel level, string message, bool toConsole)
    {
        var entry = new LogEntry(level, message);
        var at = DateTime.Now;
        lock (Gate)
        {
            if (history.Count >= HistoryLimit) history.RemoveRange(0, HistoryLimit / 2);
            history.Add(entry);
            recent[recentCount++ % RecentLimit] = (entry, at);
        }
        if (console || filePath != null)
        {
            EnsureWriter();
            pending.Enqueue((entry, at, toConsole && level >= consoleLevel));
            wake.Release();
        }
        Logged?.Invoke(entry);
    }

    private static void EnsureWriter()
    {
        if (writer != null) return;
        lock (WriterGate)
        {
            if (writer != null) return;
            var t = new Thread(WriterLoop) { IsBackground = true, Name = "log writer" };
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
            writer = t;
            t.Start();
        }
    }

    private static void WriterLoop()
    {
        while (true)
        {
            wake.Wait();
            DrainPending();
        }
    }

    private static void DrainPending()
    {
        lock (WriterGate)
        {
            bool wroteFile = false;
            while (pending.TryDequeue(out var item))
            {
                var (entry, at, toConsole) = item;
                if (console && toConsole)
                {
                    try { Console.Error.WriteLine(Prefix(entry.Level) + entry.Message); } catch (IOException) { }
                }
                if (file != null)
                {
                    string line = FileLine(entry, at);
                    try { file.WriteLine(line); wroteFile = true; fileBytes += Encoding.UTF8.GetByteCount(line) + 1; }
                    catch (IOException) { file = null; }
                    if (file != null && fileBytes >= MaxFileBytes) Rotate();
                }
            }
            if (wroteFile)
            {
                try { file?.Flush(); } catch (IOException) { file = null; }
            }
        }
    }

    /// <summary>Waits until every line logged so far has reached the console and the file.</summary>
    public static void Flush() => DrainPending();

    /// <summary>A line as the log file holds it: its time, its level, its message.</summary>
    private static string FileLine(LogEntry entry, DateTime at) => at.ToString("yyyy-MM-dd HH:mm:ss.fff ") + Prefix(entry.Level) + entry.Message;

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };

    /// <summary>
    /// Opens (appends to) the log file, rotating it first when it has reached <see cref="MaxFileBytes"/>; a file that
    /// cannot be opened leaves console logging alone.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (WriterGate)
        {
            file?.Dispose();
            file = null;
            filePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var info = new FileInfo(path);
                // Only a regular file: a pipe in the log's place would hold the game until something reads it.
                if (info.Exists && !DataFiles.IsRegular(path)) throw new DataFiles.NotRegularFileException(path);
                if (info.Exists && info.Length >= MaxFileBytes) File.Move(path, path + ".1", overwrite: true);
                DataFiles.MakePrivate(path + ".1");
                OpenCurrent();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                filePath = null;
                if (console) Console.Error.WriteLine("[warning] log file " + path + " cannot be opened: " + e.Message);
            }
        }
    }

    private static void OpenCurrent()
    {
        var stream = new FileStream(filePath!, DataFiles.Writing(FileMode.Append, FileShare.ReadWrite, 4096));
        DataFiles.MakePrivate(filePath!);
        fileBytes = stream.Length;
        file = new StreamWriter(stream, new UTF8Encoding(false));
    }

    /// <summary>Keeps the full file as &lt;file&gt;.1 and starts a new one (writer lock held).</summary>
    private static void Rotate()
    {
        try
        {
            file!.Dispose();
            file = null;
            File.Move(filePath!, filePath + ".1", overwrite: true);
            OpenCurrent();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep writing to the file as it is rather than lose lines.
            try { if (file == null) OpenCurrent(); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { file = null; }
            fileBytes = 0;
            if (console) Console.Error.WriteLine("[warning] log file " + filePath + " cannot be rotated: " + e.Message);
        }
    }

    public static void CloseFile()
    {
        DrainPending();
        lock (WriterGate) { file?.Dispose(); file = null; filePath = null; }
    }

    /// <summary>Every line logged since start-up (or the last <see cref="Clear"/>), oldest first.</summary>
    public static List<LogEntry> Snapshot()
    {
        lock (Gate) return new List<LogEntry>(history);
    }

    /// <summary>The last <paramref name="count"/> lines (at most 500), oldest first, as the log file writes them.</summary>
    public static List<string> Recent(int count)
    {
        lock (Gate)
        {
            long n = Math.Min(Math.Min(count, RecentLimit), recentCount);
            var lines = new List<string>((int)n);
            for (long i = recentCount - n; i < recentCount; i++)
            {
                var (entry, at) = recent[i % RecentLimit];
                lines.Add(FileLine(entry, at));
            }
            return lines;
        }
    }

    public static bool Contains(string text, LogLevel? level = null)
    {
        lock (Gate)
        {
            foreach (var e in history)
                if ((level == null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public static int Count(string text, LogLevel? level = null)
    {
        int n = 0;
        lock (Gate)
            foreach (var e in history)
                if ((level == null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    public static void Clear()
    {
        lock (Gate) history.Clear();
    }
}
