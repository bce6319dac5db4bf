/*
 * Plays the engine's audio sources through pooled Raylib voices. Open either returns a silent
 * device or starts decoding the effect files on worker threads; SoundOf later turns each decoded
 * wave into a sound on first use. Play borrows a free voice and links it and the source to each
 * other, and Stop or the end of playback in Update breaks both links, which returns the voice to
 * its pool. Native handles stay loaded until Shutdown, which has to come after the last use of the
 * device.
 */
using System.Collections.Concurrent;
using Raylib_cs;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>
/// Sound over Raylib's audio device. Effects are decoded once into sounds and played through aliases, so one clip
/// can sound several times at once; music is streamed and fed each frame. Sources keep the engine's states and
/// clocks exactly as without a device; the device only follows them.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private sealed class ClipSound
    {
        public Sound Master;
        public readonly List<Voice> Voices = new();
    }

    /// <summary>
    /// IsMusic tells which of the two handles is in use. A null Owner marks the voice as free to be
    /// borrowed again.
    /// </summary>
    private sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public AudioSource? Owner;
        public ClipSound? Clip;
    }

    /// <summary>
    /// Keyed by full path. A null value records a file that failed to load, so it is neither read
    /// nor reported again.
    /// </summary>
    private readonly Dictionary<string, ClipSound?> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Voice>> music = new(StringComparer.Ordinal);
    /// <summary>
    /// Waves decoded ahead and not yet claimed. Whoever takes one out must unload it.
    /// </summary>
    private readonly ConcurrentDictionary<string, Wave> decoded = new(StringComparer.Ordinal);
    private readonly Task decoding;

    private RaylibAudioDevice(IEnumerable<string> files)
    {
        var list = files.Select(Path.GetFullPath).ToArray();
        // Decoding a wave needs no audio device, so it can run on workers; making the sound is
        // left to SoundOf. A file that does not decode is left out of the dictionary, and SoundOf
        // then tries it directly.
        decoding = Task.Run(() => Parallel.ForEach(list, f =>
        {
            var w = Raylib.LoadWave(f);
            if (Raylib.IsWaveValid(w)) decoded[f] = w;
        }));
    }

    public bool IsAvailable => true;

    /// <summary>
    /// Opens the sound device, or says in one line why there is none and returns the silent device, whose sources
    /// keep the same states. The effects under the assets folder are decoded ahead.
    /// </summary>
    public static IAudioDevice Open(IEnumerable<string> effectFiles)
    {
        if (!SoundHardwareLikely(out var why))
        {
            Log.Warning("Audio: no sound device (" + why + "); the game runs silent.");
            return new NullAudioDevice();
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("Audio: the sound device could not be opened; the game runs silent.");
            return new NullAudioDevice();
        }
        return new RaylibAudioDevice(effectFiles);
    }

    /// <summary>On Linux, a device needs a sound card or a sound server; asking for one without either only spams.</summary>
    private static bool SoundHardwareLikely(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) &&
            (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        why = "no sound card and no sound server";
        return false;
    }

    private ClipSound? SoundOf(AudioClip clip)
    {
        if (clip.Native is ClipSound cs) return cs;
        // The constructor keys its waves by full path too, so both spellings of a file meet here.
        var key = Path.GetFullPath(clip.FilePath);
        if (!sounds.TryGetValue(key, out var found))
        {
            // Waits for the whole batch, not just this file, so an early first request can block;
            // once the batch is done this returns at once.
            decoding.Wait();
            // Removing the wave takes over its ownership, so Shutdown will not unload it a second
            // time.
            if (decoded.TryRemove(key, out var wave))
            {
                found = new ClipSound { Master = Raylib.LoadSoundFromWave(wave) };
                Raylib.UnloadWave(wave);
            }
            else
            {
                var s = Raylib.LoadSound(key);
                if (Raylib.IsSoundValid(s)) found = new ClipSound { Master = s };
                else Log.Error("Audio Error : " + clip.AssetPath + " cannot be decoded; it stays silent.");
            }
            sounds[key] = found;
        }
        clip.Native = found;
        return found;
    }

    public void Preload(AudioClip clip) => SoundOf(clip);

    private Voice? VoiceFor(AudioSource src)
    {
        var clip = src.Clip!;
        if (src.IsMusic)
        {
            var key = Path.GetFullPath(clip.FilePath);
            if (!music.TryGetValue(key, out var list)) { list = new List<Voice>(); music[key] = list; }
            // A stream has a single play position, so sources sharing a file need one each; the
            // list grows only when none is free.
            for (int i = 0; i < list.Count; i++) if (list[i].Owner == null) return list[i];
            var m = Raylib.LoadMusicStream(key);
            if (!Raylib.IsMusicValid(m))
            {
                Log.Error("Audio Error : " + clip.AssetPath + " cannot be streamed; it stays silent.");
                return null;
            }
            var v = new Voice { Music = m, IsMusic = true };
            list.Add(v);
            return v;
        }
        var cs = SoundOf(clip);
        if (cs == null) return null;
        for (int i = 0; i < cs.Voices.Count; i++) if (cs.Voices[i].Owner == null) return cs.Voices[i];
        // The first voice plays the master itself and later ones play aliases that share its
        // samples: three overlapping plays use the master and two aliases.
        var voice = new Voice { Sound = cs.Voices.Count == 0 ? cs.Master : Raylib.LoadSoundAlias(cs.Master), Clip = cs };
        cs.Voices.Add(voice);
        return voice;
    }

    /// <summary>
    /// Muting leaves Volume untouched, so a Refresh after unmuting brings the old loudness back.
    /// </summary>
    private static float Loudness(AudioSource s) => s.Mute ? 0f : s.Volume;

    public void Play(AudioSource source)
    {
        Stop(source); // a paused source that plays again starts over on a fresh voice
        if (source.Clip == null) return;
        var v = VoiceFor(source);
        if (v == null) return;
        v.Owner = source;
        source.Voice = v;
        if (v.IsMusic)
        {
            // Music is a struct, so the copy with the new loop flag is stored back for Update to
            // stream with.
            var m = v.Music;
            m.Looping = source.Loop;
            v.Music = m;
            Raylib.SetMusicVolume(m, Loudness(source));
            // Stopping rewinds the stream, so a reused voice starts from the beginning rather than
            // where its last owner left it.
            Raylib.StopMusicStream(m);
            Raylib.PlayMusicStream(m);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, Loudness(source));
            Raylib.PlaySound(v.Sound);
        }
    }

    /// <summary>
    /// Both links must agree. A source without a voice, or with one that now belongs to another
    /// source, gets null, and the callers then leave the device alone.
    /// </summary>
    private static Voice? Own(AudioSource s) => s.Voice is Voice v && v.Owner == s ? v : null;

    public void Stop(AudioSource source)
    {
        var v = Own(source);
        if (v == null) return;
        if (v.IsMusic) Raylib.StopMusicStream(v.Music); else Raylib.StopSound(v.Sound);
        // Frees the voice for the next Play; its sound or stream stays loaded.
        v.Owner = null;
        source.Voice = null;
    }

    public void Pause(AudioSource source)
    {
        var v = Own(source);
        if (v == null) return;
        if (v.IsMusic) Raylib.PauseMusicStream(v.Music); else Raylib.PauseSound(v.Sound);
    }

    public void Resume(AudioSource source)
    {
        var v = Own(source);
        if (v == null) return;
        if (v.IsMusic) Raylib.ResumeMusicStream(v.Music); else Raylib.ResumeSound(v.Sound);
    }

    public void Refresh(AudioSource source)
    {
        var v = Own(source);
        if (v == null) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, Loudness(source)); else Raylib.SetSoundVolume(v.Sound, Loudness(source));
    }

    public void Update(IReadOnlyList<AudioSource> playing)
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < playing.Count; i++)
        {
            var s = playing[i];
            if (!s.IsPlaying) continue;
            var v = Own(s);
            // The clock moves even without a voice, so a source whose file failed to load still
            // goes through its states on time.
            s.AdvancePlayback(dt);
            if (v == null) continue;
            if (!s.IsPlaying)
            {
                // The engine's clock ended the one-shot: the voice follows.
                if (v.IsMusic) Raylib.StopMusicStream(v.Music); else Raylib.StopSound(v.Sound);
                v.Owner = null;
                s.Voice = null;
                continue;
            }
            // A stream runs dry unless it is fed regularly. Raylib sounds have no loop flag, so a
            // looping effect is started again once it has run out.
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (s.Loop && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
        }
    }

    private bool closed;

    public void Shutdown()
    {
        if (closed) return;
        closed = true;
        // No worker may still be adding waves while they are unloaded below; a failed decode must
        // not stop the cleanup.
        try { decoding.Wait(); } catch (AggregateException) { }
        foreach (var w in decoded.Values) Raylib.UnloadWave(w);
        decoded.Clear();
        foreach (var list in music.Values)
            foreach (var v in list) Raylib.UnloadMusicStream(v.Music);
        music.Clear();
        foreach (var cs in sounds.Values)
        {
            if (cs == null) continue;
            // A voice with the master's buffer is the master itself and is skipped here. Aliases
            // go first because they share the master's samples.
            foreach (var v in cs.Voices) if (v.Sound.Stream.Buffer != cs.Master.Stream.Buffer) Raylib.UnloadSoundAlias(v.Sound);
            Raylib.UnloadSound(cs.Master);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
