using MiniGameHub.Engine;

namespace MiniGameHub.Core;

/// <summary>
/// The music and sound switches as the settings pop flips them: the stored switch is flipped, then the audio manager is
/// given the switch as it was. The M key flips both together through here.
/// </summary>
public static class AudioSwitches
{
    public static void FlipSound()
    {
        bool old = MG_SaveManager.SoundOn;
        MG_SaveManager.SoundOn = !old;
        MG_AudioManager.Instance?.SetSoundState(old);
    }

    public static void FlipMusic()
    {
        bool old = MG_SaveManager.MusicOn;
        MG_SaveManager.MusicOn = !old;
        MG_AudioManager.Instance?.SetMusicState(old);
    }

    /// <summary>
    /// The M key: with either channel on, both go off (a quick mute); with both off, both come back on. The settings
    /// pop's off markers follow when it is open.
    /// </summary>
    public static void ToggleAll()
    {
        bool on = !MG_SaveManager.SoundOn && !MG_SaveManager.MusicOn;
        if (MG_SaveManager.SoundOn != on) FlipSound();
        if (MG_SaveManager.MusicOn != on) FlipMusic();
        SetMarker("img_SoundSwitch", !MG_SaveManager.SoundOn);
        SetMarker("img_MusicSwitch", !MG_SaveManager.MusicOn);
    }

    private static void SetMarker(string name, bool shown)
    {
        var marker = QaScript.FindAny("MG_PopPanel_Setting/" + name);
        marker?.SetActive(shown);
    }
}
