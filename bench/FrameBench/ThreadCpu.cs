using System.Runtime.InteropServices;

namespace MiniGameHub.Bench;

/// <summary>
/// The calling thread's own CPU clock (time it ran, not wall time), in nanoseconds; <see cref="ProcessNow"/> is the
/// whole process's (every thread's, the software rasteriser's included).
/// </summary>
internal static class ThreadCpu
{
    private const int ClockProcessCpuTime = 2, ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec t);

    [DllImport("kernel32.dll")]
    private static extern IntPtr GetCurrentThread();

    [DllImport("kernel32.dll")]
    private static extern IntPtr GetCurrentProcess();

    [DllImport("kernel32.dll")]
    private static extern bool GetProcessTimes(IntPtr process, out long creation, out long exit, out long kernel, out long user);

    [DllImport("kernel32.dll")]
    private static extern bool GetThreadTimes(IntPtr thread, out long creation, out long exit, out long kernel, out long user);

    public static bool Available => OperatingSystem.IsLinux() || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    public static long Now()
    {
        if (!OperatingSystem.IsWindows()) return Clock(ClockThreadCpuTime);
        GetThreadTimes(GetCurrentThread(), out _, out _, out long kernel, out long user);
        return (kernel + user) * 100;
    }

    /// <summary>CPU time of every thread of the process so far, in nanoseconds.</summary>
    public static long ProcessNow()
    {
        if (!OperatingSystem.IsWindows()) return Clock(ClockProcessCpuTime);
        GetProcessTimes(GetCurrentProcess(), out _, out _, out long kernel, out long user);
        return (kernel + user) * 100;
    }

    private static long Clock(int clock)
    {
        ClockGetTime(clock, out var t);
        return t.Seconds * 1_000_000_000L + t.Nanoseconds;
    }
}
