namespace MiniGameHub.Engine;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on <see cref="FileName"/> in the folder, held for a whole
/// run. The operating system lets go of it when the process ends, however it ends (a kill included), so a lock is
/// never left behind; the empty file itself stays (deleting it would let two copies lock two different files).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    /// <summary>The exit code of a copy (or a <c>prefs set</c>) refused because another copy holds the folder.</summary>
    public const int ExitHeldElsewhere = 4;

    private readonly FileStream file;

    private DataFolderLock(FileStream file) { this.file = file; }

    /// <summary>
    /// Takes the folder's lock, making the folder when it is missing. Null when another process holds it
    /// (<paramref name="heldElsewhere"/> true) or when the folder does not take the lock file (false, with the reason
    /// in <paramref name="problem"/>: a folder that cannot be written is the saves' problem to report, not a reason to
    /// refuse to play).
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDir, out bool heldElsewhere, out string? problem)
    {
        heldElsewhere = false;
        problem = null;
        try
        {
            DataFiles.CreateFolder(dataDir);
            // FileShare.None is an exclusive lock of the open file (flock on Unix, a sharing mode on Windows).
            var options = DataFiles.Writing(FileMode.OpenOrCreate);
            options.Access = FileAccess.ReadWrite;
            var stream = new FileStream(Path.Combine(dataDir, FileName), options);
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The line a refused copy prints on standard error.</summary>
    public static string HeldMessage(string dataDir) =>
        "error: the game is already running on the data folder " + dataDir + "; close that copy first.";

    // How .NET reports a lock held by another process: the errno of the refused flock on Unix (EWOULDBLOCK: 11 on
    // Linux, 35 on macOS), ERROR_SHARING_VIOLATION (32) or ERROR_LOCK_VIOLATION (33) in the HRESULT on Windows.
    private static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose() => file.Dispose();
}
