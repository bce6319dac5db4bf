using MiniGameHub.Engine;

namespace MiniGameHub.Tests.TestSupport;

/// <summary>
/// A fresh folder under the temp directory, removed afterwards: a data folder that outlives several hosts (a player's
/// device across restarts), or a place for a test's files.
/// </summary>
public sealed class TempDir : IDisposable
{
    public TempDir(string prefix = "mgh-test-") { Path = Directory.CreateTempSubdirectory(prefix).FullName; }

    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);
    /// <summary>The preference store's file in this folder.</summary>
    public string Prefs => File(PreferenceStore.FileName);
    /// <summary>Files moved aside as damaged: the store's own and its backup's.</summary>
    public string[] Corrupt() => Directory.GetFiles(Path, PreferenceStore.FileName + "*.corrupt-*");

    public void Dispose() => Delete(Path);

    /// <summary>Removes a folder and everything in it, as far as the file system lets it (a test's leftovers are not its failure).</summary>
    public static void Delete(string path)
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
