using System.Diagnostics;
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
/// Every image of the assets folder is decoded on worker threads and uploaded once. Start-up asks first for the images
/// the first frame shows (<see cref="Prefetch"/>), so that their decoding does not compete with the rest; the others
/// start decoding once that frame is on screen (<see cref="StartAll"/>) and are uploaded between frames within a
/// small time budget. A texture the game asks for is uploaded at once (waiting for its decode only during start-up).
/// Nothing is decoded twice, and nothing on the frame path except an image that was not in the folder at start-up
/// (one log line).
/// </summary>
public sealed class TextureStore : IDisposable
{
    /// <summary>One image file and its decoding, started at most once, from any thread.</summary>
    private sealed class Decode
    {
        public Decode(string file) { File = file; }
        public readonly string File;
        private Task<RlImage>? task;

        public Task<RlImage> Start()
        {
            lock (this) return task ??= Task.Run(() => Raylib.LoadImage(File));
        }

        public bool Started { get { lock (this) return task != null; } }
        public bool Done { get { lock (this) return task is { IsCompleted: true }; } }
    }

    // The list belongs to the GL thread; the index, made once, may be read from any thread.
    private readonly List<Decode> pending = new();
    private readonly Dictionary<string, Decode> byFile = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GpuTexture?> uploaded = new(StringComparer.Ordinal);
    /// <summary>The thread that owns the GL context (uploads happen there only).</summary>
    public int GlThread { get; set; } = Environment.CurrentManagedThreadId;
    private static readonly object Broken = new();

    public TextureStore(IEnumerable<string> files)
    {
        foreach (var f in files)
        {
            var d = new Decode(Path.GetFullPath(f));
            if (!byFile.TryAdd(d.File, d)) continue;
            pending.Add(d);
        }
    }

    /// <summary>Starts decoding the image of a texture now (any thread); nothing when it is started or unknown.</summary>
    public void Prefetch(Texture texture)
    {
        if (texture.Native != null) return;
        if (byFile.TryGetValue(Path.GetFullPath(texture.FilePath), out var d)) d.Start();
    }

    /// <summary>
    /// A copy of the image of a file, the caller's to unload: from its decode while it waits for upload, read back
    /// from the GPU once uploaded; never decoded a second time (GL thread; width 0 when it is not one of the store's).
    /// </summary>
    public RlImage CopyImage(string file)
    {
        var key = Path.GetFullPath(file);
        if (uploaded.TryGetValue(key, out var tex))
        {
            if (tex == null) return default;
            return Raylib.LoadImageFromTexture(new Texture2D { Id = tex.Id, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        if (!byFile.TryGetValue(key, out var d)) return default;
        var img = d.Start().Result;
        return Raylib.IsImageValid(img) ? Raylib.ImageCopy(img) : default;
    }

    /// <summary>Starts decoding every image not started yet.</summary>
    public void StartAll()
    {
        foreach (var d in byFile.Values) d.Start();
    }

    /// <summary>Textures on the GPU.</summary>
    public int Count => uploaded.Count;
    /// <summary>Decoded (or decoding) images not uploaded yet.</summary>
    public int PendingCount => pending.Count;

    /// <summary>The uploaded texture with that GPU id, if it is one of the store's.</summary>
    public GpuTexture? FindById(uint id)
    {
        foreach (var t in uploaded.Values) if (t != null && t.Id == id) return t;
        return null;
    }

    private static GpuTexture? Upload(RlImage img)
    {
        if (!Raylib.IsImageValid(img)) return null;
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (tex.Id == 0) return null;
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return new GpuTexture(tex.Id, tex.Width, tex.Height);
    }

    private GpuTexture? UploadPending(int index)
    {
        var d = pending[index];
        var file = d.File;
        pending.RemoveAt(index);
        var tex = Upload(d.Start().Result);
        if (tex == null) Log.Error("Texture Error : " + file + " cannot be decoded; it is not drawn.");
        uploaded[file] = tex;
        return tex;
    }

    /// <summary>Uploads decoded images until <paramref name="budgetMilliseconds"/> have passed (main thread, between frames).</summary>
    /// <returns>How many were uploaded (images not decoded yet are skipped).</returns>
    public int UploadSome(double budgetMilliseconds)
    {
        if (pending.Count == 0) return 0;
        long start = Stopwatch.GetTimestamp();
        int n = 0;
        for (int i = 0; i < pending.Count;)
        {
            if (!pending[i].Done) { i++; continue; }
            UploadPending(i);
            n++;
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMilliseconds) break;
        }
        return n;
    }

    /// <summary>Uploads everything left (start-up of tools and benchmarks).</summary>
    public void UploadAll()
    {
        StartAll();
        while (pending.Count > 0) UploadPending(pending.Count - 1);
    }

    /// <summary>The GPU texture of an engine texture, attaching it on first use; null when it cannot be drawn.</summary>
    public GpuTexture? Resolve(Texture texture)
    {
        if (texture.Native is GpuTexture g) return g;
        if (texture.Native != null || Environment.CurrentManagedThreadId != GlThread) return null;
        var key = Path.GetFullPath(texture.FilePath);
        if (!uploaded.TryGetValue(key, out var found))
        {
            int index = -1;
            for (int i = 0; i < pending.Count; i++) if (pending[i].File == key) { index = i; break; }
            if (index >= 0) found = UploadPending(index);
            else
            {
                found = Upload(Raylib.LoadImage(key));
                if (found != null) Log.Warning("Texture " + texture.AssetPath + " was not there at start-up; loaded now.");
                else Log.Error("Texture " + texture.AssetPath + " Error : " + key + " cannot be decoded; it is not drawn.");
                uploaded[key] = found;
            }
        }
        texture.Native = (object?)found ?? Broken;
        return found;
    }

    public void Dispose()
    {
        foreach (var d in pending)
        {
            if (!d.Started) continue;
            try { Raylib.UnloadImage(d.Start().Result); } catch (AggregateException) { }
        }
        pending.Clear();
        foreach (var t in uploaded.Values)
            if (t != null) Raylib.UnloadTexture(new Texture2D { Id = t.Id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        uploaded.Clear();
    }
}
