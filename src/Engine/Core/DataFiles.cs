using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace MiniGameHub.Engine;

/// <summary>
/// The files of a data folder, read and made the one way the game keeps them: only regular files are read (a pipe or a
/// device left where a save should be never blocks a start or a <c>prefs</c> command), and on Unix the folder is private
/// to its user (0700) and so is every file the game writes there (0600), since a save and the advertising identifier are
/// nobody else's business.
/// </summary>
public static class DataFiles
{
    /// <summary>The mode of a data folder on Unix: its user's alone.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    /// <summary>The mode of a file the game writes in its data folder on Unix.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The largest file read whole (a save is a few kilobytes; a hand-edited one a few megabytes).</summary>
    public const long MaxBytes = 256L << 20;

    /// <summary>
    /// The options of a stream that writes a data file: created private to the user on Unix. <paramref name="mode"/> is
    /// <see cref="System.IO.FileMode.Create"/> or <see cref="System.IO.FileMode.Append"/>.
    /// </summary>
    public static FileStreamOptions Writing(System.IO.FileMode mode, FileShare share = FileShare.None, int bufferSize = 1)
    {
        var o = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = share, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows()) o.UnixCreateMode = FileMode;
        return o;
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 to a new private file, in place of whatever was there (a temporary).</summary>
    public static void WriteText(string path, string text)
    {
        File.Delete(path);
        using var fs = new FileStream(path, Writing(System.IO.FileMode.Create));
        fs.Write(System.Text.Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Makes an existing file of the game's private to its user (Unix; nothing elsewhere, or when it is not ours).</summary>
    public static void MakePrivate(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (File.Exists(path) && (File.GetUnixFileMode(path) & ~FileMode) != 0) File.SetUnixFileMode(path, FileMode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* another user's file: left as it is */ }
    }

    /// <summary>
    /// Creates a data folder private to its user. With <paramref name="ownedFile"/> (at opening), an existing folder is
    /// made private too when it is the game's: it holds that file, a file only the game puts there, and it is neither a
    /// shared folder (sticky, as /tmp is) nor the home folder. A folder of the player's own choosing that holds other
    /// things keeps its mode. Throws what <see cref="Directory.CreateDirectory(string)"/> throws.
    /// </summary>
    public static void CreateFolder(string path, string? ownedFile = null)
    {
        if (OperatingSystem.IsWindows()) { Directory.CreateDirectory(path); return; }
        if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path, FolderMode);
            return;
        }
        if (ownedFile == null) return;
        try
        {
            var mode = File.GetUnixFileMode(path);
            string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
            string home = Path.TrimEndingDirectorySeparator(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            if ((mode & ~FolderMode) == 0 || (mode & UnixFileMode.StickyBit) != 0 || full == home || Path.GetPathRoot(full) == full) return;
            if (File.Exists(Path.Combine(path, ownedFile))) File.SetUnixFileMode(path, FolderMode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* not ours to change */ }
    }

    /// <summary>Thrown for a path that holds something other than a regular file (a pipe, a socket, a device).</summary>
    public sealed class NotRegularFileException(string path) : IOException(path + " is not a regular file");

    /// <summary>
    /// Reads a whole regular file. Throws <see cref="FileNotFoundException"/> when there is none,
    /// <see cref="NotRegularFileException"/> (an <see cref="IOException"/>) for a pipe or device, without waiting on it,
    /// and what reading throws otherwise.
    /// </summary>
    public static byte[] ReadRegular(string path)
    {
        using var fs = OpenRegular(path);
        long length = fs.Length;
        if (length > MaxBytes) throw new IOException(path + " is larger than " + (MaxBytes >> 20) + " MB");
        var bytes = new byte[length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Whether <paramref name="path"/> is a regular file (false for none, a folder, a pipe or a device); never waits.</summary>
    public static bool IsRegular(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            using var fs = OpenRegular(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Opens a regular file for reading. On Linux and the BSDs (macOS among them) it is opened without waiting for a
    /// writer, and a stream that cannot seek (a pipe, a socket, a terminal) is refused; a device that can seek reads as
    /// the length it states (none for <c>/dev/zero</c>).
    /// </summary>
    private static FileStream OpenRegular(string path)
    {
        int nonBlock, closeOnExec;
        if (OperatingSystem.IsLinux()) (nonBlock, closeOnExec) = (0x800, 0x80000);
        else if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) (nonBlock, closeOnExec) = (0x4, OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000);
        else return new FileStream(path, System.IO.FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);

        int fd = open(path, nonBlock | closeOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 2) throw new FileNotFoundException(path + " does not exist", path);           // ENOENT
            if (errno == 13 || errno == 1) throw new UnauthorizedAccessException("access to " + path + " is denied"); // EACCES, EPERM
            throw new IOException(path + " cannot be opened (error " + errno + ")");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream fs;
        try { fs = new FileStream(handle, FileAccess.Read, 1); }
        catch
        {
            handle.Dispose();
            throw;
        }
        if (!fs.CanSeek)
        {
            fs.Dispose();
            throw new NotRegularFileException(path);
        }
        return fs;
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
