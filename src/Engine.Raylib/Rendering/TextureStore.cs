using System.Diagnostics;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>A texture on the GPU, hung on <see cref="Texture.Native"/>.</summary>
public sealed class GpuTexture
{
    public GpuTexture(uint id, int width, int height, string? file = null) { Id = id; Width = width; Height = height; File = file; }
    public uint Id { get; }
    /// <summary>The image file it was made from, when it came from one.</summary>
    public string? File { get; }
    public int Width { get; }
    public int Height { get; }
}

/// <summary>
/// The images of the assets folder, each decoded and uploaded once, and only once something draws it: a panel's
/// atlases when the panel first shows, not all at start. The first frame's images start decoding while the window
/// opens (<see cref="Prefetch"/>). A texture the renderer asks for is there the frame it is asked for: one decoded
/// already is uploaded at once; for the others the walk gets an empty texture of the image's size, their decodes run
/// side by side on worker threads (and on the GL thread itself), and <see cref="FillAsked"/> fills them before the
/// frame is drawn, so a panel's first frame waits for its largest image rather than for all of them in turn. Decoded
/// images are freed once uploaded, their memory mapped on its own while they decode (<see cref="NativeHeap"/>), so it
/// goes back to the system.
/// Nothing is decoded twice, and nothing on the frame path except an image that was not in the folder at start-up
/// (one log line).
/// </summary>
public sealed class TextureStore : IDisposable
{
    /// <summary>One image file: its decode, asked for at most once from any thread, and whether it is on the GPU.</summary>
    private sealed class Decode
    {
        public Decode(string file) { File = file; }
        public readonly string File;
        // 0: not asked for; 1: queued for a worker thread; 2: taken by a thread that decodes it.
        private int state;
        private readonly TaskCompletionSource<RlImage> result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>Set on the GL thread once uploaded (or found broken).</summary>
        public bool Uploaded;

        public bool Asked => Volatile.Read(ref state) != 0;
        /// <summary>Whether a thread has begun decoding it.</summary>
        public bool Begun => Volatile.Read(ref state) == 2;
        public bool Done => result.Task.IsCompleted;

        /// <summary>Marks it queued; true when this call asked for it first.</summary>
        public bool Ask() => Interlocked.CompareExchange(ref state, 1, 0) == 0;

        /// <summary>Decodes it on the calling thread unless another thread has taken it.</summary>
        public void RunIfFree()
        {
            if (Interlocked.Exchange(ref state, 2) == 2) return;
            NativeHeap.BeginDecoding();
            try { result.SetResult(Raylib.LoadImage(File)); }
            catch (Exception e) { result.SetException(e); }
            finally { NativeHeap.EndDecoding(); }
        }

        /// <summary>The decoded image, decoding it here when nobody has begun (the caller owns it).</summary>
        public RlImage Take()
        {
            RunIfFree();
            return result.Task.Result;
        }

        /// <summary>As <see cref="Take"/>, with an empty image for one that failed to decode.</summary>
        public RlImage TakeOrNone()
        {
            try { return Take(); }
            catch (AggregateException) { return default; }
        }
    }

    private readonly Decode[] all;
    private readonly Dictionary<string, Decode> byFile = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GpuTexture?> uploaded = new(StringComparer.Ordinal);
    // Textures handed to the walk empty this frame, filled by FillAsked (GL thread).
    private readonly List<(Decode Decode, GpuTexture Texture)> asked = new();
    // Asked for and not uploaded yet (decremented on the GL thread).
    private int outstanding;
    private volatile bool disposing;
    /// <summary>The thread that owns the GL context (uploads happen there only).</summary>
    public int GlThread { get; set; } = Environment.CurrentManagedThreadId;
    private static readonly object Broken = new();

    public TextureStore(IEnumerable<string> files)
    {
        var list = new List<Decode>();
        foreach (var f in files)
        {
            var d = new Decode(Path.GetFullPath(f));
            if (!byFile.TryAdd(d.File, d)) continue;
            list.Add(d);
        }
        all = list.ToArray();
    }

    /// <summary>Starts decoding the image of a texture on a worker thread (any thread); nothing when it is asked for already or unknown.</summary>
    public void Prefetch(Texture texture)
    {
        if (texture.Native != null) return;
        if (byFile.TryGetValue(Path.GetFullPath(texture.FilePath), out var d)) Ask(d);
    }

    private void Ask(Decode d)
    {
        if (!d.Ask()) return;
        Interlocked.Increment(ref outstanding);
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            var (store, d) = state;
            if (!store.disposing) d.RunIfFree();
        }, (this, d), preferLocal: false);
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
        Ask(d);
        var img = d.Take();
        return Raylib.IsImageValid(img) ? Raylib.ImageCopy(img) : default;
    }

    /// <summary>Asks for every image not asked for yet (tools and benchmarks that want them all).</summary>
    public void StartAll()
    {
        foreach (var d in all) Ask(d);
    }

    /// <summary>Textures on the GPU.</summary>
    public int Count => uploaded.Count;
    /// <summary>Images asked for (decoded or decoding) and not uploaded yet.</summary>
    public int PendingCount => Volatile.Read(ref outstanding);
    /// <summary>Images of the assets folder.</summary>
    public int ImageCount => all.Length;
    /// <summary>Images of the folder that nothing has asked for (never decoded, taking no memory).</summary>
    public int UnaskedCount
    {
        get
        {
            int n = 0;
            foreach (var d in all) if (!d.Asked) n++;
            return n;
        }
    }

    /// <summary>The uploaded texture with that GPU id, if it is one of the store's.</summary>
    public GpuTexture? FindById(uint id)
    {
        foreach (var t in uploaded.Values) if (t != null && t.Id == id) return t;
        return null;
    }

    private static GpuTexture? Upload(RlImage img, string file)
    {
        if (!Raylib.IsImageValid(img)) return null;
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (tex.Id == 0) return null;
        Sampled(tex);
        return new GpuTexture(tex.Id, tex.Width, tex.Height, file);
    }

    /// <summary>How every texture of the store is sampled: smoothed, clamped at its edges.</summary>
    private static void Sampled(Texture2D tex)
    {
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
    }

    private GpuTexture? UploadDecoded(Decode d)
    {
        d.Uploaded = true;
        Interlocked.Decrement(ref outstanding);
        var tex = Upload(d.TakeOrNone(), d.File);
        if (tex == null) Log.Error("Texture Error : " + d.File + " cannot be decoded; it is not drawn.");
        uploaded[d.File] = tex;
        return tex;
    }

    /// <summary>Uploads decoded images until <paramref name="budgetMilliseconds"/> have passed (main thread, between frames).</summary>
    /// <returns>How many were uploaded (images not decoded yet are skipped).</returns>
    public int UploadSome(double budgetMilliseconds)
    {
        if (Volatile.Read(ref outstanding) == 0) return 0;
        long start = Stopwatch.GetTimestamp();
        int n = 0;
        foreach (var d in all)
        {
            if (d.Uploaded || !d.Asked || !d.Done) continue;
            UploadDecoded(d);
            n++;
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMilliseconds) break;
        }
        return n;
    }

    /// <summary>Decodes and uploads every image of the folder (start-up of tools and benchmarks).</summary>
    public void UploadAll()
    {
        StartAll();
        foreach (var d in all) if (!d.Uploaded) UploadDecoded(d);
    }

    /// <summary>The GPU texture of an engine texture, attaching it on first use; null when it cannot be drawn.</summary>
    public GpuTexture? Resolve(Texture texture)
    {
        if (texture.Native is GpuTexture g) return g;
        if (texture.Native != null || Environment.CurrentManagedThreadId != GlThread) return null;
        var key = Path.GetFullPath(texture.FilePath);
        if (!uploaded.TryGetValue(key, out var found))
        {
            if (byFile.TryGetValue(key, out var d))
            {
                Ask(d);
                // Decoded already: up at once. Else an empty texture of its size now, filled before the frame is drawn.
                found = d.Done || texture.Width <= 0 || texture.Height <= 0 ? UploadDecoded(d) : Placeholder(d, texture.Width, texture.Height);
            }
            else
            {
                found = Upload(Raylib.LoadImage(key), key);
                if (found != null) Log.Warning("Texture " + texture.AssetPath + " was not there at start-up; loaded now.");
                else Log.Error("Texture " + texture.AssetPath + " Error : " + key + " cannot be decoded; it is not drawn.");
                uploaded[key] = found;
            }
        }
        texture.Native = (object?)found ?? Broken;
        return found;
    }

    /// <summary>An empty texture for an image still decoding, that <see cref="FillAsked"/> fills (GL thread).</summary>
    private unsafe GpuTexture? Placeholder(Decode d, int width, int height)
    {
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return UploadDecoded(d);
        Sampled(new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        var gpu = new GpuTexture(id, width, height, d.File);
        d.Uploaded = true;
        uploaded[d.File] = gpu;
        asked.Add((d, gpu));
        return gpu;
    }

    /// <summary>
    /// Fills the textures handed out empty during this frame's walk with their images, waiting for their decodes
    /// (decoding here any that no worker has begun), before the frame is drawn (GL thread).
    /// </summary>
    public unsafe void FillAsked()
    {
        if (asked.Count == 0) return;
        // The images no worker has taken yet are decoded here meanwhile, the last asked first.
        for (int i = asked.Count - 1; i >= 0; i--) asked[i].Decode.RunIfFree();
        foreach (var (d, gpu) in asked)
        {
            Interlocked.Decrement(ref outstanding);
            var img = d.TakeOrNone();
            if (!Raylib.IsImageValid(img) || img.Width != gpu.Width || img.Height != gpu.Height)
            {
                if (Raylib.IsImageValid(img)) Raylib.UnloadImage(img);
                Log.Error("Texture Error : " + d.File + " cannot be decoded as its header says; it is not drawn.");
                continue;
            }
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
            Rlgl.UpdateTexture(gpu.Id, 0, 0, gpu.Width, gpu.Height, PixelFormat.UncompressedR8G8B8A8, img.Data);
            Raylib.UnloadImage(img);
        }
        asked.Clear();
    }

    public void Dispose()
    {
        disposing = true;
        FillAsked();
        foreach (var d in all)
        {
            // Only what a thread decoded holds memory; what was still queued never will.
            if (d.Uploaded || !d.Begun) continue;
            d.Uploaded = true;
            var img = d.TakeOrNone();
            if (Raylib.IsImageValid(img)) Raylib.UnloadImage(img);
        }
        foreach (var t in uploaded.Values)
            if (t != null) Raylib.UnloadTexture(new Texture2D { Id = t.Id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        uploaded.Clear();
    }
}
