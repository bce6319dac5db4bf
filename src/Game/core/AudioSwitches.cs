namespace MiniGameHub.Core;

/// <summary>
/// The music and sound switches as the settings pop flips them: the stored switch is flipped, then the audio manager is
/// given the switch as it was, then <see cref="Changed"/> is raised (the settings pop's off markers follow it). The M key
/// flips both together through here.
/// </summary>
public static class AudioSwitches
{
    /// <summary>Raised after a switch has flipped, whoever flipped it.</summary>
    public static event Action? Changed;

    public static void FlipSound()
    {
        bool old = MG_SaveManager.SoundOn;
        MG_SaveManager.SoundOn = !old;
        MG_AudioManager.Instance?.SetSoundState(old);
        Changed?.Invoke();
    }

    public static void FlipMusic()
    {
        bool old = MG_SaveManager.MusicOn;
        MG_SaveManager.MusicOn = !old;
        MG_AudioManager.Instance?.SetMusicState(old);
        Changed?.Invoke();
    }

    /// <summary>The M key: with either channel on, both go off (a quick mute); with both off, both come back on.</summary>
    public static void ToggleAll()
    {
        bool on = !MG_SaveManager.SoundOn && !MG_SaveManager.MusicOn;
        if (MG_SaveManager.SoundOn != on) FlipSound();
        if (MG_SaveManager.MusicOn != on) FlipMusic();
    }
}
