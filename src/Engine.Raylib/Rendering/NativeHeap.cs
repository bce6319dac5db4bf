using System.Runtime.InteropServices;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>
/// The C library's allocator as the window uses it (GNU libc on Linux; nothing elsewhere). Decoded images are large
/// and short-lived (freed once uploaded): by default every thread that allocates under contention may get an arena
/// of its own, and a freed image stays in its arena's pages. <see cref="Configure"/> bounds the arenas, and while
/// images decode (<see cref="BeginDecoding"/> to <see cref="EndDecoding"/>) large blocks are mapped on their own, so
/// that a freed image goes straight back to the system. Outside those frames large blocks come from the arenas
/// again: the driver allocates and frees large blocks every frame, and mapping each of them on its own (or giving
/// the top of an arena back each time) cost about 3 ms more CPU a frame under the software rasteriser.
/// </summary>
public static class NativeHeap
{
    private const int MallocArenaMax = -8, MallocMmapThreshold = -3, MallocTrimThreshold = -1;
    /// <summary>Arenas the allocator may make (the window thread's, the decoding threads' and the driver's share them).</summary>
    public const int Arenas = 2;
    /// <summary>While images decode, blocks from this size on are mapped on their own (any decoded image).</summary>
    public const int DecodingMappedFromBytes = 256 * 1024;
    /// <summary>Otherwise only blocks from this size on (the most the allocator's own rule would reach).</summary>
    public const int MappedFromBytes = 32 * 1024 * 1024;
    /// <summary>Free memory at the top of an arena kept before it is given back (twice the above, as the allocator's own rule keeps it).</summary>
    public const int KeptAtTopBytes = 2 * MappedFromBytes;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    private static bool configured, available;
    private static int decoding;

    /// <summary>Sets the allocator up once, before the window's threads start (false where there is no such allocator).</summary>
    public static bool Configure()
    {
        if (configured || !OperatingSystem.IsLinux()) return available;
        configured = true;
        try
        {
            // Setting the mapping size fixes the trimming size too (at its small default unless given): the driver's
            // large block of every frame would then be given back and taken again each frame.
            available = MallOpt(MallocArenaMax, Arenas) == 1 & MallOpt(MallocMmapThreshold, MappedFromBytes) == 1
                & MallOpt(MallocTrimThreshold, KeptAtTopBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
        return available;
    }

    private static readonly object Gate = new();

    /// <summary>Images are about to be decoded (any thread; calls nest).</summary>
    public static void BeginDecoding()
    {
        if (!available) return;
        // Under the lock, so that a decode begun as another ends never runs with the larger size.
        lock (Gate) if (++decoding == 1) MallOpt(MallocMmapThreshold, DecodingMappedFromBytes);
    }

    /// <summary>The images begun with <see cref="BeginDecoding"/> are decoded.</summary>
    public static void EndDecoding()
    {
        if (!available) return;
        lock (Gate) if (--decoding == 0) MallOpt(MallocMmapThreshold, MappedFromBytes);
    }
}
