using MiniGameHub.Engine;

namespace MiniGameHub.Core;

/// <summary>The game's sounds; the values key the sound table and never change.</summary>
public enum MG_PlayAudioType
{
    BGM = 0,
    Button = 1,
    SpinDice = 2,
    SpinSlots = 3,
    Fly = 4,
    CaiDai = 5,
    /// <summary>The scratching of the card's silver layer, a loop while the pointer moves on it.</summary>
    Scratch = 6,
    /// <summary>One tick of a counter counting up.</summary>
    Tick = 7,
    /// <summary>The short fanfare of a big win.</summary>
    BigWin = 8,
}

/// <summary>
/// The background music on one looping source and the short effects on a pool of sources that only grows: a source
/// is reused as soon as it has stopped, so the pool is as large as the most effects that ever played at once. Clips
/// load on first use and stay loaded. A switched-off channel keeps playing, muted.
/// </summary>
public sealed class MG_AudioManager : Component
{
    public static MG_AudioManager Instance = null!;

    public static readonly Dictionary<int, string> dic_type_Path = new()
    {
        [(int)MG_PlayAudioType.BGM] = "MG_AudioClips/MG_AC_BGM",
        [(int)MG_PlayAudioType.Button] = "MG_AudioClips/MG_AC_Button",
        [(int)MG_PlayAudioType.SpinDice] = "MG_AudioClips/MG_AC_SpinDice",
        [(int)MG_PlayAudioType.SpinSlots] = "MG_AudioClips/MG_AC_SpinSlots",
        [(int)MG_PlayAudioType.Fly] = "MG_AudioClips/MG_AC_Fly",
        [(int)MG_PlayAudioType.CaiDai] = "MG_AudioClips/MG_AC_CAIDAI",
        [(int)MG_PlayAudioType.Scratch] = "MG_AudioClips/MG_AC_Scratch",
        [(int)MG_PlayAudioType.Tick] = "MG_AudioClips/MG_AC_Tick",
        [(int)MG_PlayAudioType.BigWin] = "MG_AudioClips/MG_AC_BigWin",
    };

    /// <summary>Clips loaded so far by type; a failed load is recorded as null.</summary>
    public readonly Dictionary<int, AudioClip?> dic_type_ac = new();
    public readonly List<AudioSource> as_all = new();
    public AudioSource as_bgm = null!;
    public SceneObject go_root = null!;

    /// <summary>Creates the music source on <paramref name="asRoot"/> and starts the music (muted when music is off).</summary>
    public void Init(SceneObject asRoot)
    {
        Instance = this;
        go_root = asRoot ?? Owner;
        as_bgm = go_root.AddComponent<AudioSource>();
        var clip = LoadClip(MG_PlayAudioType.BGM);
        as_bgm.Clip = clip;
        as_bgm.IsMusic = true;
        as_bgm.Loop = true;
        as_bgm.PlayOnCreate = false;
        as_bgm.Mute = !MG_SaveManager.MusicOn;
        as_bgm.Play();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null!;
    }

    /// <summary>Plays a sound once; returns the source that plays it, or null when the sound is missing.</summary>
    public AudioSource? PlayOneShot(MG_PlayAudioType audioType)
    {
        int t = (int)audioType;
        if (!dic_type_ac.TryGetValue(t, out var clip))
        {
            if (!dic_type_Path.TryGetValue(t, out var path))
            {
                Log.Error("Play MG_ShotAudio Error : audioPathDic not has this audio. type : " + audioType);
                return null;
            }
            if (string.IsNullOrEmpty(path))
            {
                Log.Error("Play MG_ShotAudio Error : audioPathDic has key , but content is null.");
                return null;
            }
            clip = LoadClip(audioType);
        }
        if (clip == null)
        {
            Log.Error("Play MG_ShotAudio Error : loadedDic has key , but content is null.");
            return null;
        }
        AudioSource? source = null;
        foreach (var s in as_all)
            if (!s.IsPlaying && !s.IsDestroyed) { source = s; break; }
        if (source == null)
        {
            source = go_root.AddComponent<AudioSource>();
            as_all.Add(source);
        }
        source.Clip = clip;
        source.Loop = false;
        source.PlayOnCreate = false;
        source.Mute = !MG_SaveManager.SoundOn;
        source.Play();
        return source;
    }

    /// <summary>Plays a sound in a loop; the caller stops the returned source, which then returns to the pool.</summary>
    public AudioSource? PlayLoop(MG_PlayAudioType audioType)
    {
        var source = PlayOneShot(audioType);
        if (source != null) source.Loop = true;
        return source;
    }

    /// <summary>Mutes the music when given the switch as it was before the tap (true: music was on, now off).</summary>
    public void SetMusicState(bool oldState)
    {
        if (as_bgm != null) as_bgm.Mute = oldState;
    }

    /// <summary>Mutes or unmutes every effect source, playing ones included; the music is left alone.</summary>
    public void SetSoundState(bool oldState)
    {
        foreach (var s in as_all) s.Mute = oldState;
    }

    /// <summary>Pauses the music while an ad is on screen; false plays it again (muted if music is off).</summary>
    public void PauseBgm(bool pause)
    {
        adHoldsMusic = pause;
        ApplyMusicPause();
    }

    /// <summary>In the background (the window minimised) the music pauses; back in front it plays on, unless an ad holds it.</summary>
    protected override void OnApplicationPaused(bool paused)
    {
        backgroundHoldsMusic = paused;
        ApplyMusicPause();
    }

    private bool adHoldsMusic, backgroundHoldsMusic;

    private void ApplyMusicPause()
    {
        if (as_bgm == null) return;
        if (adHoldsMusic || backgroundHoldsMusic) as_bgm.Pause();
        else if (as_bgm.IsPaused) as_bgm.UnPause();
        else if (!as_bgm.IsPlaying) as_bgm.Play();
    }

    private AudioClip? LoadClip(MG_PlayAudioType type)
    {
        int t = (int)type;
        var clip = dic_type_Path.TryGetValue(t, out var path) && !string.IsNullOrEmpty(path) ? Assets.LoadAudioClip(path) : null;
        dic_type_ac[t] = clip;
        return clip;
    }
}
