using System.Runtime.InteropServices;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>
/// The C library's allocator as the window uses it (GNU libc on Linux; nothing elsewhere). Decoded images are large
/// and short-lived (freed once uploaded), and the driver's threads allocate too: by default every thread that
/// allocates under contention may get an arena of its own, and a freed image raises the size above which blocks are
/// mapped on their own, so later images stay in an arena's pages after they are freed. <see cref="Configure"/>
/// bounds the arenas and keeps large blocks mapped on their own, returned to the system the moment they are freed.
/// </summary>
public static class NativeHeap
{
    private const int MallocArenaMax = -8, MallocMmapThreshold = -3;
    /// <summary>Arenas the allocator may make (the window thread's, the decoding thread's and the driver's share them).</summary>
    public const int Arenas = 2;
    /// <summary>Blocks from this size on are mapped on their own (any decoded image, most driver textures).</summary>
    public const int MappedFromBytes = 256 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    private static bool configured;

    /// <summary>Sets the allocator up once, before the window's threads start (false where there is no such allocator).</summary>
    public static bool Configure()
    {
        if (configured || !OperatingSystem.IsLinux()) return configured;
        configured = true;
        try { return MallOpt(MallocArenaMax, Arenas) == 1 & MallOpt(MallocMmapThreshold, MappedFromBytes) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
