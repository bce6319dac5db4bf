namespace MiniGameHub.Engine;

/// <summary>A sound file known to the asset store; the audio device attaches its own handle.</summary>
public sealed class AudioClip
{
    public AudioClip(string assetPath, string filePath, float length)
    {
        AssetPath = assetPath; FilePath = filePath; Length = length;
    }

    public string AssetPath { get; }
    public string Name => AssetPath[(AssetPath.LastIndexOf('/') + 1)..];
    public string FilePath { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    public object? Native { get; set; }

    /// <summary>Reads the length from a RIFF/WAVE header; null when the file is not a readable WAVE file.</summary>
    public static AudioClip? FromWavFile(string assetPath, string file)
    {
        try
        {
            using var fs = File.OpenRead(file);
            using var br = new BinaryReader(fs);
            if (new string(br.ReadChars(4)) != "RIFF") return Bad(assetPath);
            br.ReadInt32();
            if (new string(br.ReadChars(4)) != "WAVE") return Bad(assetPath);
            int byteRate = 0;
            while (fs.Position + 8 <= fs.Length)
            {
                var id = new string(br.ReadChars(4));
                int size = br.ReadInt32();
                if (id == "fmt ")
                {
                    var start = fs.Position;
                    br.ReadInt16(); br.ReadInt16(); br.ReadInt32();
                    byteRate = br.ReadInt32();
                    fs.Position = start + size;
                }
                else if (id == "data")
                {
                    if (byteRate <= 0) return Bad(assetPath);
                    long available = Math.Min(size, fs.Length - fs.Position);
                    return new AudioClip(assetPath, file, available / (float)byteRate);
                }
                else fs.Position += size + (size & 1);
            }
            return Bad(assetPath);
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or UnauthorizedAccessException)
        {
            return Bad(assetPath);
        }
    }

    private static AudioClip? Bad(string path)
    {
        Log.Error("Load asset Error : " + path + " is not a readable WAVE file.");
        return null;
    }
}

/// <summary>Plays clips. Every backend keeps the same source states, with or without a sound device.</summary>
public interface IAudioDevice
{
    /// <summary>False when no sound device could be opened (the game runs silent).</summary>
    bool IsAvailable { get; }
    /// <summary>Loads a clip ahead of use (start-up), so that playing never decodes on the frame path.</summary>
    void Preload(AudioClip clip);
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    /// <summary>Volume and mute changes of a playing source.</summary>
    void Refresh(AudioSource source);
    /// <summary>Once a frame: streams music, and ends finished one-shots.</summary>
    void Update(IReadOnlyList<AudioSource> playing);
    void Shutdown();
}

/// <summary>
/// A source of sound on an object: a clip, loop, mute, volume, play, stop, pause. Without a device it still keeps its
/// state: a one-shot stops being "playing" once its clip's length has passed in unscaled time.
/// </summary>
public sealed class AudioSource : Component
{
    private bool mute;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Music streams; the backend may treat it differently from short effects.</summary>
    public bool IsMusic { get; set; }
    public bool PlayOnCreate { get; set; }
    public bool IsPlaying { get; internal set; }
    public bool IsPaused { get; internal set; }
    /// <summary>Seconds played of the current clip (unscaled).</summary>
    public float PlaybackTime { get; internal set; }
    public object? Voice { get; set; }

    public bool Mute
    {
        get => mute;
        set { if (mute == value) return; mute = value; if (IsPlaying) Runtime.Current.Audio.Refresh(this); }
    }

    public float Volume
    {
        get => volume;
        set { float v = Math.Clamp(value, 0f, 1f); if (v == volume) return; volume = v; if (IsPlaying) Runtime.Current.Audio.Refresh(this); }
    }

    protected internal override void OnCreate()
    {
        if (PlayOnCreate) Play();
    }

    public void Play()
    {
        if (Clip == null) return;
        if (IsPlaying) Runtime.Current.Audio.Stop(this);
        IsPlaying = true;
        IsPaused = false;
        PlaybackTime = 0;
        Runtime.Current.RegisterPlaying(this);
        Runtime.Current.Audio.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying && !IsPaused) return;
        IsPlaying = false;
        IsPaused = false;
        Runtime.Current.Audio.Stop(this);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        Runtime.Current.Audio.Pause(this);
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
        Runtime.Current.RegisterPlaying(this);
        Runtime.Current.Audio.Resume(this);
    }

    protected internal override void OnDisabled()
    {
        if (IsPlaying || IsPaused) Stop();
    }

    /// <summary>Called by devices each frame to advance the clock of a playing source.</summary>
    public void AdvancePlayback(float dt)
    {
        if (!IsPlaying || Clip == null) return;
        PlaybackTime += dt;
        if (PlaybackTime >= Clip.Length)
        {
            if (Loop && Clip.Length > 0) PlaybackTime %= Clip.Length;
            else { IsPlaying = false; PlaybackTime = 0; }
        }
    }
}

/// <summary>No sound device: sources keep their states and clocks, nothing is heard.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
    public void Preload(AudioClip clip) { }
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void Refresh(AudioSource source) { }

    public void Update(IReadOnlyList<AudioSource> playing)
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < playing.Count; i++) playing[i].AdvancePlayback(dt);
    }

    public void Shutdown() { }
}
