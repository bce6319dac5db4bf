using MiniGameHub.Engine;

namespace MiniGameHub.Platform;

/// <summary>The answer to an advertising-identifier request: the identifier, whether tracking is enabled, an error text.</summary>
public delegate void AdvertisingIdCallback(string advertisingId, bool trackingEnabled, string errorMsg);

/// <summary>The platform's advertising-identifier request. The answer always comes later, on the main thread.</summary>
public interface IAdvertisingIdSource
{
    void RequestAdvertisingId(AdvertisingIdCallback callback);
}

/// <summary>
/// The desktop stand-in for the phone's advertising identifier: a random UUID made once per data folder and kept in
/// the file "advertising-id" there (delete the file to reset it, as a player resets the phone's identifier). Without
/// a data folder, or when the file cannot be read or written, the identifier lasts for the run only. The file is
/// read and written off the main thread; the answer reaches the game through <see cref="MainThread.Post"/>.
/// </summary>
public sealed class DesktopAdvertisingId : IAdvertisingIdSource
{
    public const string FileName = "advertising-id";

    private readonly string? dataDir;
    private readonly object gate = new();
    private Task<(string Id, string Error)>? lookup;

    public DesktopAdvertisingId(string? dataDir) { this.dataDir = dataDir; }

    /// <summary>The source every part of the game asks (the loading screen, the ad facade, the event client).</summary>
    public static IAdvertisingIdSource Shared { get; set; } = new DesktopAdvertisingId(null);

    public void RequestAdvertisingId(AdvertisingIdCallback callback)
    {
        Task<(string Id, string Error)> task;
        lock (gate) task = lookup ??= Task.Run(Lookup);
        task.ContinueWith(t =>
        {
            var (id, error) = t.IsCompletedSuccessfully ? t.Result : (Guid.NewGuid().ToString(), "lookup failed");
            MainThread.Post(() => callback(id, true, error));
        }, TaskScheduler.Default);
    }

    private (string Id, string Error) Lookup()
    {
        if (dataDir == null) return (Guid.NewGuid().ToString(), "");
        var file = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(file))
            {
                var text = System.Text.Encoding.UTF8.GetString(DataFiles.ReadRegular(file)).Trim();
                DataFiles.MakePrivate(file);
                if (Guid.TryParse(text, out var known)) return (known.ToString(), "");
            }
            var id = Guid.NewGuid().ToString();
            DataFiles.CreateFolder(dataDir);
            var tmp = file + ".tmp";
            DataFiles.WriteText(tmp, id + "\n");
            File.Move(tmp, file, overwrite: true);
            return (id, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Advertising id Error : " + file + " cannot be used (" + e.Message + "); this run uses a temporary identifier.");
            return (Guid.NewGuid().ToString(), e.Message);
        }
    }
}
