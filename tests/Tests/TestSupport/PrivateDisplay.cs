using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace MiniGameHub.Tests.TestSupport;

/// <summary>
/// A virtual X server of the test's own (Xvfb, which picks a free display number itself, so that any number of them
/// start side by side without racing for one), and the real game executable run on it. Disposing ends the server.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process server;

    private PrivateDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
        Track(server);
    }

    // Servers and games still running, so that a test class can end what it started (EndAll).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Process, byte> Live = new();

    /// <summary>Ends every server and game still running.</summary>
    public static void EndAll()
    {
        foreach (var p in Live.Keys)
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }

    internal static void Track(Process p) => Live[p] = 0;
    internal static void Untrack(Process p) => Live.TryRemove(p, out _);

    /// <summary>The display's name, for DISPLAY (":12").</summary>
    public string Name { get; }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "MiniGameHub.dll");

    /// <summary>Whether a private display can be started here; when not, why.</summary>
    public static bool Available(out string why)
    {
        why = "";
        if (OperatingSystem.IsLinux() && FindOnPath("Xvfb") != null) return true;
        why = "there is no Xvfb on this machine";
        return false;
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>Starts a server and waits (up to a minute) until it takes connections.</summary>
    public static PrivateDisplay Start()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd: the server finds a free number and writes it once it listens.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(line.Result, out int number))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
            throw new InvalidOperationException("Xvfb did not start within a minute");
        }
        return new PrivateDisplay(p, ":" + number);
    }

    public void Dispose()
    {
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        Untrack(server);
        server.Dispose();
    }

    /// <summary>
    /// Starts the game on this display with its output gathered (<see cref="GameProcess"/>), every log line on the
    /// console (`--verbose`): the tests wait for the start-up's and the window's info lines.
    /// </summary>
    public GameProcess StartGame(IEnumerable<string> args) => new(this, args.Prepend("--verbose"));

    /// <summary>Runs the game on this display to its end (killed after <paramref name="timeoutSeconds"/>).</summary>
    public (int ExitCode, string Output) RunGame(IEnumerable<string> args, int timeoutSeconds = 240)
    {
        using var game = StartGame(args);
        int code = game.WaitForExit(timeoutSeconds);
        return (code, game.Output);
    }

    /// <summary>A program on the display (xdotool) run to its end; its standard output.</summary>
    public string Tool(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new TimeoutException(program + " did not end"); }
        if (p.ExitCode != 0) throw new InvalidOperationException(program + " " + string.Join(" ", args) + ": exit " + p.ExitCode + " " + se.Result);
        return so.Result;
    }

    // ---- what a window manager does when the player minimises a window and brings it back ------------------------

    private const string X11 = "libX11.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, long[] data, int elements);
    [DllImport(X11)] private static extern int XUnmapWindow(IntPtr display, IntPtr window);
    [DllImport(X11)] private static extern int XMapWindow(IntPtr display, IntPtr window);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);

    /// <summary>
    /// Marks a top-level window minimised (iconic) or normal in its WM_STATE, as a window manager does when the player
    /// minimises it or brings it back (a bare virtual display has no window manager to do it).
    /// </summary>
    public void SetIconic(long window, bool iconic) => WithDisplay(d =>
    {
        var wmState = XInternAtom(d, "WM_STATE", false);
        const int Replace = 0, NormalState = 1, IconicState = 3;
        XChangeProperty(d, (IntPtr)window, wmState, wmState, 32, Replace, new long[] { iconic ? IconicState : NormalState, 0 }, 2);
    });

    /// <summary>Maps or unmaps a window (a window manager unmaps a window it minimises).</summary>
    public void SetMapped(long window, bool mapped) => WithDisplay(d =>
    {
        if (mapped) XMapWindow(d, (IntPtr)window);
        else XUnmapWindow(d, (IntPtr)window);
    });

    private void WithDisplay(Action<IntPtr> work)
    {
        var d = XOpenDisplay(Name);
        if (d == IntPtr.Zero) throw new InvalidOperationException("cannot open display " + Name);
        try
        {
            work(d);
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }
}

/// <summary>The game executable running on a private display; its standard output and error gathered as they come.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    internal GameProcess(PrivateDisplay display, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(PrivateDisplay.GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // The software renderer starts a thread a core; many games side by side share the machine better with few.
        psi.Environment["LP_NUM_THREADS"] = "2";
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        PrivateDisplay.Track(process);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    /// <summary>Standard output and error so far, interleaved as they came.</summary>
    public string Output { get { lock (output) return output.ToString(); } }

    /// <summary>Waits until the output holds <paramref name="text"/>; false when the game ended or the time passed first.</summary>
    public bool WaitForOutput(string text, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Sends a signal (kill -TERM, -INT) to the game.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", new[] { "-" + name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!;
        kill.WaitForExit(10_000);
    }

    /// <summary>The exit code; the game is killed and the test fails when it does not end in time.</summary>
    public int WaitForExit(int timeoutSeconds)
    {
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within " + timeoutSeconds + " s\n" + Output);
        }
        process.WaitForExit(); // the output's last lines
        return process.ExitCode;
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        PrivateDisplay.Untrack(process);
        process.Dispose();
    }
}
