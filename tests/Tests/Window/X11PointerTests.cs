using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using MiniGameHub.Engine.RaylibBackend;
using Xunit.Abstractions;

namespace MiniGameHub.Tests.Window;

/// <summary>
/// The window's X11 pointer route against a real X server (a private Xvfb): a window of this process stands in for
/// the game's, the route lays its input-only window over it, and a press and a release sent before one read come
/// out as two samples, in order, each at its own place; other buttons are ignored.
/// </summary>
public sealed unsafe class X11PointerTests
{
    private readonly ITestOutputHelper output;
    public X11PointerTests(ITestOutputHelper output) { this.output = output; }

    private const string Lib = "libX11.so.6";

    private static string? Xvfb()
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "Xvfb"))) return Path.Combine(dir, "Xvfb");
        return null;
    }

    [Fact]
    public void A_press_and_release_sent_between_two_reads_come_out_as_two_samples_in_order()
    {
        var xvfb = Xvfb();
        if (xvfb == null) { output.WriteLine("skipped: no Xvfb on this machine"); return; }
        // Xvfb picks a free display and writes its number to standard output once it takes connections.
        using var server = Process.Start(new ProcessStartInfo(xvfb) { ArgumentList = { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "800x1000x24" },
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
        IntPtr d = IntPtr.Zero;
        try
        {
            var line = server.StandardOutput.ReadLineAsync();
            Assert.True(line.Wait(TimeSpan.FromSeconds(60)) && int.TryParse(line.Result, out _), "Xvfb did not start");
            string name = ":" + line.Result!.Trim();
            d = XOpenDisplay(name);
            Assert.True(d != IntPtr.Zero, "Xvfb " + name + " did not start");

            // The stand-in for the game's window: 540 × 960, carrying this process's id as a window manager expects.
            var root = XDefaultRootWindow(d);
            var w = XCreateSimpleWindow(d, root, 0, 0, 540, 960, 0, 0, 0);
            long pid = Environment.ProcessId;
            XChangeProperty(d, w, XInternAtom(d, "_NET_WM_PID", 0), 6, 32, 0, &pid, 1);
            XMapWindow(d, w);
            XSync(d, 0);

            using var pointer = X11Pointer.TryAttach(out var reason, name);
            Assert.True(pointer != null, reason);
            Assert.Equal(w, pointer!.Window);

            Send(d, pointer.Child, press: true, 3, 300, 300);
            Send(d, pointer.Child, press: true, 1, 100, 200);
            Send(d, pointer.Child, press: false, 1, 110, 190);
            Send(d, pointer.Child, press: false, 3, 300, 300);
            XSync(d, 0);
            pointer.Sync();

            var q = new PointerQueue();
            pointer.Drain(q, 1080, 1920);
            Assert.Equal(2, q.Pending);
            // Window pixels at half the canvas size, y down; canvas units y up.
            var down = q.Next();
            var up = q.Next();
            Assert.True(down.Held);
            Assert.Equal(new Vector2(200, 1920 - 400), down.Position);
            Assert.False(up.Held);
            Assert.Equal(new Vector2(220, 1920 - 380), up.Position);
            Assert.False(q.Next().Held);
        }
        finally
        {
            if (d != IntPtr.Zero) XCloseDisplay(d);
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
    }

    private static void Send(IntPtr d, nuint window, bool press, uint button, int x, int y)
    {
        var ev = stackalloc long[24];
        new Span<long>(ev, 24).Clear();
        var b = (byte*)ev;
        *(int*)b = press ? 4 : 5;
        *(nuint*)(b + 32) = window;
        *(int*)(b + 64) = x;
        *(int*)(b + 68) = y;
        *(uint*)(b + 84) = button;
        *(int*)(b + 88) = 1;
        XSendEvent(d, window, 0, press ? 1 << 2 : 1 << 3, ev);
    }

    [DllImport(Lib)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr d);
    [DllImport(Lib)] private static extern nuint XDefaultRootWindow(IntPtr d);
    [DllImport(Lib)] private static extern nuint XCreateSimpleWindow(IntPtr d, nuint parent, int x, int y, uint w, uint h, uint border, nuint borderPixel, nuint background);
    [DllImport(Lib)] private static extern nuint XInternAtom(IntPtr d, string name, int onlyIfExists);
    [DllImport(Lib)] private static extern int XChangeProperty(IntPtr d, nuint w, nuint property, nuint type, int format, int mode, void* data, int count);
    [DllImport(Lib)] private static extern int XMapWindow(IntPtr d, nuint w);
    [DllImport(Lib)] private static extern int XSync(IntPtr d, int discard);
    [DllImport(Lib)] private static extern int XSendEvent(IntPtr d, nuint w, int propagate, nint mask, long* ev);
}
