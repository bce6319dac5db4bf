/*
 * Checks how the audio manager handles the background music and the pool of effect sources in a
 * running headless scene. Music has one source of its own, while effects take an idle source from
 * as_all or add one. Muting follows the stored switches and leaves playback running, whereas an ad
 * or a move to the background stops the music, and each of these must end before it plays on.
 * Tests step frames when they need sounds to advance or finish.
 */
using MiniGameHub.Core;
using MiniGameHub.Engine;

namespace MiniGameHub.Tests.Core;

public class AudioTests
{
    [Fact]
    public void Music_switched_off_at_start_plays_muted_and_unmutes_without_restarting()
    {
        // The switch is stored before the canvas is built, because the music source takes its mute
        // state from it on creation.
        using var game = CoreScene.Start(beforeBoot: () => MG_SaveManager.MusicOn = false);
        var bgm = game.Audio.as_bgm;
        Assert.True(bgm.IsPlaying);
        Assert.True(bgm.Loop);
        Assert.True(bgm.Mute);
        Assert.Equal("MG_AC_BGM", bgm.Clip!.Name);
        // 30 frames at 1/60 s are about 0.5 s, so the 0.4 s check below leaves some slack.
        game.Frames(30);
        float played = bgm.PlaybackTime;
        Assert.True(played > 0.4f);

        // The settings pop stores the flipped switch and passes the old one.
        MG_SaveManager.MusicOn = true;
        // The argument is the state before the flip, so false here means the music was off and
        // must now be heard.
        game.Audio.SetMusicState(false);
        Assert.False(bgm.Mute);
        Assert.True(bgm.IsPlaying);
        // A restart would have put the playback time back near 0.
        Assert.True(bgm.PlaybackTime >= played);
        Assert.DoesNotContain(bgm, game.Audio.as_all);
    }

    [Fact]
    public void Turning_sound_off_mutes_every_effect_and_later_effects_start_muted()
    {
        using var game = CoreScene.Start();
        var playing = game.Manager.Play_ButtonClick()!;
        var loop = game.Manager.Play_SpinSlots()!;
        Assert.True(loop.Loop);

        // Both steps matter: the call mutes the sources already playing, and the stored value is
        // what later effects start from.
        MG_SaveManager.SoundOn = false;
        game.Audio.SetSoundState(true);
        Assert.True(playing.Mute && playing.IsPlaying);
        Assert.True(loop.Mute);
        Assert.False(game.Audio.as_bgm.Mute);
        var later = game.Manager.Play_SpinDice()!;
        Assert.True(later.Mute);
        // All three effects are still playing, so none of their sources could be reused.
        Assert.Equal(3, game.Audio.as_all.Count);

        loop.Stop();
        // Stopping the loop frees its source, and the next effect must take that one and not
        // create a fourth.
        Assert.Same(loop, game.Manager.Play_FlyOver());
    }

    [Fact]
    public void The_effect_pool_grows_only_for_sounds_that_overlap()
    {
        using var game = CoreScene.Start();
        var first = game.Manager.Play_ButtonClick()!;
        var second = game.Manager.Play_ButtonClick()!;
        Assert.NotSame(first, second);
        // Both sources must be idle before the next play. With two free, the pool hands out the
        // first.
        game.Host.FramesUntil(() => !first.IsPlaying && !second.IsPlaying);
        Assert.Same(first, game.Manager.Play_ButtonClick());
        Assert.Equal(2, game.Audio.as_all.Count);
        Assert.All(game.Audio.as_all, s => Assert.Same(game.Audio.go_root, s.Owner));
        Assert.Equal(MG_Manager.AudioRootName, game.Audio.go_root.Name);
    }

    /// <summary>
    /// Runs with music on and off, because pausing must not touch the mute state: muted music also
    /// stops and resumes, and stays muted.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ad_pauses_the_music_and_its_close_plays_it_again(bool musicOn)
    {
        using var game = CoreScene.Start(beforeBoot: () => MG_SaveManager.MusicOn = musicOn);
        var bgm = game.Audio.as_bgm;
        game.Audio.PauseBgm(true);
        Assert.False(bgm.IsPlaying);
        game.Frames(10);
        game.Audio.PauseBgm(false);
        Assert.True(bgm.IsPlaying);
        Assert.Equal(!musicOn, bgm.Mute);
    }

    [Fact]
    public void The_music_pauses_in_the_background_and_plays_on_in_front_unless_an_ad_still_holds_it()
    {
        using var game = CoreScene.Start();
        var bgm = game.Audio.as_bgm;
        var runtime = MiniGameHub.Engine.Runtime.Current;
        runtime.SetApplicationPaused(true);
        Assert.True(bgm.IsPaused);
        runtime.SetApplicationPaused(false);
        Assert.True(bgm.IsPlaying);

        // An ad on screen when the game goes to the background: back in front, the music waits for the ad's close.
        game.Audio.PauseBgm(true);
        runtime.SetApplicationPaused(true);
        runtime.SetApplicationPaused(false);
        Assert.False(bgm.IsPlaying);
        game.Audio.PauseBgm(false);
        Assert.True(bgm.IsPlaying);

        // And an ad that closes while the game is in the background leaves the music paused until it is in front.
        runtime.SetApplicationPaused(true);
        game.Audio.PauseBgm(true);
        game.Audio.PauseBgm(false);
        // Checks IsPaused and not just that it is silent: the ad's close must not start the music
        // while the game is in the background.
        Assert.True(bgm.IsPaused);
        runtime.SetApplicationPaused(false);
        Assert.True(bgm.IsPlaying);
    }

    [Fact]
    public void A_missing_sound_is_a_logged_error_and_no_source()
    {
        string empty = Directory.CreateTempSubdirectory("mgh-noassets-").FullName;
        string root = Assets.Root;
        try
        {
            Assets.Root = empty;
            // Declared inside the try, so the scene is disposed before the finally block restores
            // the shared asset root and deletes the folder.
            using var game = CoreScene.Start();
            Assert.Null(game.Audio.as_bgm.Clip);
            Assert.Null(game.Manager.Play_ButtonClick());
            Assert.Null(game.Manager.Play_SpinSlots());
            // 9 has no entry in the path table, so it fails earlier than the two known sounds,
            // whose path exists but whose clip doesn't load. The messages counted below differ
            // accordingly.
            Assert.Null(game.Audio.PlayOneShot((MG_PlayAudioType)9));
            Assert.Equal(2, game.CountLines("Play MG_ShotAudio Error : loadedDic has key , but content is null.", LogLevel.Error));
            Assert.Equal(1, game.CountLines("Play MG_ShotAudio Error : audioPathDic not has this audio. type : 9", LogLevel.Error));
            Assert.Equal(1, game.CountLines("MG_AudioClips/MG_AC_Button not found", LogLevel.Error));
            // A failed play must not leave an unused source behind in the pool.
            Assert.Empty(game.Audio.as_all);
        }
        finally
        {
            Assets.Root = root;
            Directory.Delete(empty, true);
        }
    }
}
