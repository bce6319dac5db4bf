using System.Collections.Concurrent;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>A texture on the GPU, hung on <see cref="Texture.Native"/>.</summary>
public sealed class GpuTexture
{
    public GpuTexture(uint id, int width, int height) { Id = id; Width = width; Height = height; }
    public uint Id { get; }
    public int Width { get; }
    public int Height { get; }
}

/// <summary>
/// Every image of the assets folder decoded on worker threads while the window opens, then uploaded once; the
/// renderer only looks textures up. An image that was not there at start-up is loaded the first time it is asked
/// for (one log line), and a broken one is reported once and drawn as nothing.
/// </summary>
public sealed class TextureStore : IDisposable
{
    private readonly ConcurrentDictionary<string, RlImage> decoded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GpuTexture?> uploaded = new(StringComparer.Ordinal);
    private readonly Task decoding;
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    public TextureStore(IEnumerable<string> files)
    {
        var list = files.Select(Path.GetFullPath).ToArray();
        decoding = Task.Run(() => Parallel.ForEach(list, Decode));
    }

    public int Count => uploaded.Count;

    private void Decode(string file)
    {
        var img = Raylib.LoadImage(file);
        if (Raylib.IsImageValid(img)) decoded[file] = img;
    }

    /// <summary>Waits for the decoding and uploads everything (main thread, window open).</summary>
    public void UploadAll()
    {
        decoding.Wait();
        foreach (var (file, img) in decoded) uploaded[file] = Upload(img);
        decoded.Clear();
    }

    private static GpuTexture Upload(RlImage img)
    {
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return new GpuTexture(tex.Id, tex.Width, tex.Height);
    }

    /// <summary>The GPU texture of an engine texture, attaching it on first use; null when it cannot be drawn.</summary>
    public GpuTexture? Resolve(Texture texture)
    {
        if (texture.Native is GpuTexture g) return g;
        if (texture.Native != null || Environment.CurrentManagedThreadId != mainThread) return null;
        var key = Path.GetFullPath(texture.FilePath);
        if (!uploaded.TryGetValue(key, out var found))
        {
            var img = Raylib.LoadImage(key);
            if (Raylib.IsImageValid(img))
            {
                found = Upload(img);
                Log.Warning("Texture " + texture.AssetPath + " was not there at start-up; loaded now.");
            }
            else Log.Error("Texture " + texture.AssetPath + " Error : " + key + " cannot be decoded; it is not drawn.");
            uploaded[key] = found;
        }
        texture.Native = (object?)found ?? Broken;
        return found;
    }

    private static readonly object Broken = new();

    public void Dispose()
    {
        try { decoding.Wait(); } catch (AggregateException) { }
        foreach (var img in decoded.Values) Raylib.UnloadImage(img);
        decoded.Clear();
        foreach (var t in uploaded.Values)
            if (t != null) Raylib.UnloadTexture(new Texture2D { Id = t.Id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        uploaded.Clear();
    }
}
