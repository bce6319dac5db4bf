using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>
/// The mouse read from the X server's own events rather than sampled once a frame. The packaged Raylib keeps its
/// GLFW private and only records the button's state per frame, so a press and release that arrive between two frames
/// are lost there. Over the game's window (found by its process id) this lays a transparent input-only child window
/// on a connection of its own; the child takes every button press, release and motion with its position, in the order
/// the server sent them, and <see cref="Drain"/> feeds them to a <see cref="PointerQueue"/>. Only the left button
/// counts, and the wheel (buttons 4 and 5). All calls come from the window thread.
/// </summary>
internal sealed unsafe class X11Pointer : IDisposable
{
    private const string Lib = "libX11.so.6";
    private const int ButtonPress = 4, ButtonRelease = 5, MotionNotify = 6, EnterNotify = 7, DestroyNotify = 17, UnmapNotify = 18,
        MapNotify = 19, ConfigureNotify = 22, PropertyNotify = 28;
    private const int IconicState = 3;
    private const long ButtonPressMask = 1 << 2, ButtonReleaseMask = 1 << 3, EnterWindowMask = 1 << 4, PointerMotionMask = 1 << 6,
        StructureNotifyMask = 1 << 17, PropertyChangeMask = 1 << 22;
    private const uint InputOnly = 2;
    private const nuint XaCardinal = 6;
    /// <summary>The child covers any window size; the parent clips it to its own.</summary>
    private const uint ChildSize = 16384;

    private IntPtr display;
    private readonly nuint parent, child;
    private int width, height;
    private readonly long* ev;
    private readonly nuint wmState;
    private bool iconic, unmapped;

    private X11Pointer(IntPtr display, nuint parent, nuint child, int width, int height)
    {
        this.display = display;
        wmState = XInternAtom(display, "WM_STATE", 0);
        this.parent = parent;
        this.child = child;
        this.width = width;
        this.height = height;
        ev = (long*)NativeMemory.AllocZeroed(32, sizeof(long));
    }

    /// <summary>The game's window as the X server knows it (0 when gone).</summary>
    public nuint Window => display == IntPtr.Zero ? 0 : parent;

    /// <summary>The input-only window laid over the game's.</summary>
    internal nuint Child => child;

    /// <summary>Waits until the server has handled every request so far, so that events it sent are here to read.</summary>
    internal void Sync()
    {
        if (display != IntPtr.Zero) XSync(display, 0);
    }

    /// <summary>
    /// Attaches to this process's top-level window on <paramref name="displayName"/> (null: the DISPLAY variable);
    /// null with a reason when X11 cannot serve the pointer.
    /// </summary>
    public static X11Pointer? TryAttach(out string reason, string? displayName = null)
    {
        reason = "";
        try { return Attach(out reason, displayName); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = "libX11 cannot be used (" + e.GetType().Name + ")";
            return null;
        }
    }

    private static X11Pointer? Attach(out string reason, string? displayName)
    {
        InstallErrorHandler();
        var d = XOpenDisplay(displayName);
        if (d == IntPtr.Zero) { reason = "no X display answers"; return null; }
        var pidAtom = XInternAtom(d, "_NET_WM_PID", 1);
        var window = pidAtom == 0 ? 0 : FindByPid(d, XDefaultRootWindow(d), pidAtom, (ulong)Environment.ProcessId, 0);
        if (window == 0)
        {
            XCloseDisplay(d);
            reason = "the game's window was not found among the X server's windows";
            return null;
        }
        errors = 0;
        XGetGeometry(d, window, out _, out _, out _, out uint w, out uint h, out _, out _);
        var c = XCreateWindow(d, window, 0, 0, ChildSize, ChildSize, 0, 0, InputOnly, IntPtr.Zero, 0, IntPtr.Zero);
        XSelectInput(d, c, (nint)(ButtonPressMask | ButtonReleaseMask | PointerMotionMask | EnterWindowMask));
        XSelectInput(d, window, (nint)(StructureNotifyMask | PropertyChangeMask));
        XMapRaised(d, c);
        XSync(d, 0);
        if (c == 0 || errors > 0)
        {
            if (c != 0) XDestroyWindow(d, c);
            XCloseDisplay(d);
            reason = "the X server refused the input window";
            return null;
        }
        reason = "";
        return new X11Pointer(d, window, c, (int)w, (int)h);
    }

    /// <summary>Depth-first search below <paramref name="w"/> for a window whose _NET_WM_PID is ours (window managers add a frame or two).</summary>
    private static nuint FindByPid(IntPtr d, nuint w, nuint pidAtom, ulong pid, int depth)
    {
        if (depth > 0 && PidOf(d, w, pidAtom) == pid) return w;
        if (depth >= 4) return 0;
        if (XQueryTree(d, w, out _, out _, out var kids, out uint n) == 0 || kids == IntPtr.Zero) return 0;
        try
        {
            var list = (nuint*)kids;
            // Front-most children come last.
            for (int i = (int)n - 1; i >= 0; i--)
            {
                var found = FindByPid(d, list[i], pidAtom, pid, depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally { XFree(kids); }
    }

    private static ulong PidOf(IntPtr d, nuint w, nuint pidAtom)
    {
        if (XGetWindowProperty(d, w, pidAtom, 0, 1, 0, XaCardinal, out _, out int format, out ulong items, out _, out var data) != 0) return 0;
        if (data == IntPtr.Zero) return 0;
        try { return format == 32 && items >= 1 ? (ulong)*(long*)data : 0; }
        finally { XFree(data); }
    }

    /// <summary>Reads every event the server has sent so far into <paramref name="queue"/>, in order, as logical canvas points.</summary>
    public void Drain(PointerQueue queue, int logicalWidth, int logicalHeight)
    {
        if (display == IntPtr.Zero) return;
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            int type = (int)(ev[0] & 0xffffffff);
            switch (type)
            {
                case ButtonPress or ButtonRelease:
                    {
                        // XButtonEvent: window at 32, x and y at 64 and 68, button at 84.
                        if (*(nuint*)((byte*)ev + 32) != child) break;
                        uint button = *(uint*)((byte*)ev + 84);
                        // The wheel comes as presses of buttons 4 (up) and 5 (down), one a notch.
                        if (button is 4 or 5)
                        {
                            if (type == ButtonPress) queue.Wheel(button == 4 ? 1f : -1f);
                            break;
                        }
                        if (button != 1) break;
                        queue.Button(type == ButtonPress, Logical(ev, logicalWidth, logicalHeight));
                        break;
                    }
                case MotionNotify or EnterNotify:
                    if (*(nuint*)((byte*)ev + 32) == child) queue.Move(Logical(ev, logicalWidth, logicalHeight));
                    break;
                case ConfigureNotify:
                    // XConfigureEvent: window at 40, width and height at 56 and 60.
                    if (*(nuint*)((byte*)ev + 40) == parent)
                    {
                        width = *(int*)((byte*)ev + 56);
                        height = *(int*)((byte*)ev + 60);
                    }
                    break;
                case UnmapNotify or MapNotify:
                    // XUnmapEvent and XMapEvent: window at 40.
                    if (*(nuint*)((byte*)ev + 40) == parent) unmapped = type == UnmapNotify;
                    break;
                case PropertyNotify:
                    // XPropertyEvent: window at 32, atom at 40.
                    if (*(nuint*)((byte*)ev + 32) == parent && *(nuint*)((byte*)ev + 40) == wmState) iconic = ReadWmState() == IconicState;
                    break;
                case DestroyNotify:
                    if (*(nuint*)((byte*)ev + 40) == parent) { Close(destroyChild: false); queue.Clear(); return; }
                    break;
            }
        }
    }

    /// <summary>
    /// Whether the window is out of sight as the window manager last told it: minimised (its WM_STATE iconic) or
    /// unmapped. Read from this connection's own events, after each frame's <see cref="Drain"/>.
    /// </summary>
    public bool Hidden => iconic || unmapped;

    private long ReadWmState()
    {
        if (XGetWindowProperty(display, parent, wmState, 0, 2, 0, wmState, out _, out int format, out ulong items, out _, out var data) != 0) return 0;
        if (data == IntPtr.Zero) return 0;
        try { return format == 32 && items >= 1 ? *(long*)data : 0; }
        finally { XFree(data); }
    }

    private Vector2 Logical(long* e, int logicalWidth, int logicalHeight)
    {
        int x = *(int*)((byte*)e + 64), y = *(int*)((byte*)e + 68);
        return Letterbox.Fit(width, height, logicalWidth, logicalHeight).ToLogical(new Vector2(x, y));
    }

    private void Close(bool destroyChild)
    {
        if (display == IntPtr.Zero) return;
        if (destroyChild) { XDestroyWindow(display, child); XSync(display, 0); }
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    public void Dispose()
    {
        Close(destroyChild: true);
        NativeMemory.Free(ev);
    }

    // ---- X errors -------------------------------------------------------------------------------

    // Xlib's default handler ends the process; a window that vanishes while the tree is searched must not.
    private static int errors;
    private static bool handlerInstalled;

    private static void InstallErrorHandler()
    {
        if (handlerInstalled) return;
        handlerInstalled = true;
        XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnError);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnError(IntPtr display, IntPtr error)
    {
        errors++;
        return 0;
    }

    // ---- libX11 ---------------------------------------------------------------------------------

    [DllImport(Lib)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(Lib)] private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(Lib)] private static extern int XQueryTree(IntPtr display, nuint w, out nuint root, out nuint parent, out IntPtr children, out uint count);
    [DllImport(Lib)] private static extern int XFree(IntPtr data);
    [DllImport(Lib)]
    private static extern int XGetWindowProperty(IntPtr display, nuint w, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(Lib)]
    private static extern int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height,
        out uint border, out uint depth);
    [DllImport(Lib)]
    private static extern nuint XCreateWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint border, int depth,
        uint windowClass, IntPtr visual, nuint valueMask, IntPtr attributes);
    [DllImport(Lib)] private static extern int XSelectInput(IntPtr display, nuint w, nint mask);
    [DllImport(Lib)] private static extern int XMapRaised(IntPtr display, nuint w);
    [DllImport(Lib)] private static extern int XDestroyWindow(IntPtr display, nuint w);
    [DllImport(Lib)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(Lib)] private static extern int XPending(IntPtr display);
    [DllImport(Lib)] private static extern int XNextEvent(IntPtr display, long* ev);
    [DllImport(Lib)] private static extern IntPtr XSetErrorHandler(IntPtr handler);
}
