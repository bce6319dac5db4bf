/*
 * Drives the settings drawer with taps on the hub's gear and on the drawer's own buttons, then
 * reads the result from saved preferences, audio sources, panel state and the log. Tests that
 * don't time the slide go through Open, tap, and call CloseAndSettle before looking at the panel
 * stack or the current game. The slide test skips both helpers, because it has to catch the drawer
 * halfway. Each test starts its own game, while preferences, the audio manager and the time scale
 * are reached through static members.
 */
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Popups;
using MiniGameHub.Tests.Core;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Popups;

/// <summary>The settings drawer through the hub's gear: the two switches, the slide and the game shortcuts.</summary>
public sealed class SettingPopTests
{
    /// <summary>
    /// Root node name, used as the first part of the paths to the drawer's widgets.
    /// </summary>
    private const string Pop = "MG_PopPanel_Setting";

    /// <summary>
    /// Returns only after the pop queue is idle, so callers can tap the drawer's buttons straight
    /// away. It needs the hub in front, since it starts with a tap on the gear.
    /// </summary>
    private static MG_PopPanel_Setting Open(PopGame game)
    {
        game.Tap("btn_Setting");
        game.QueueIdle();
        return game.Pop<MG_PopPanel_Setting>(MG_PopPanelType.SettingPanel);
    }

    /// <summary>
    /// Does not close anything itself: the caller taps first, and this waits for the queue and two
    /// more frames so that the stack and the current game can be read.
    /// </summary>
    private static void CloseAndSettle(PopGame game)
    {
        game.QueueIdle();
        game.Host.Frames(2);
    }

    [Fact]
    public void The_sound_switch_mutes_the_effects_at_once_playing_ones_included_and_a_second_tap_brings_them_back()
    {
        using var game = PopGame.Start();
        var audio = MG_AudioManager.Instance;
        Open(game);
        Assert.False(game.IsShown(Pop + "/img_SoundSwitch"));
        // The loop is started before the switch is tapped, so the test covers a source that is
        // already sounding as well as one started later.
        var playing = audio.PlayLoop(MG_PlayAudioType.SpinSlots)!;
        Assert.True(playing.IsPlaying && !playing.Mute);

        game.Tap(Pop + "/btn_Sound");
        // The default of -1 tells a saved 0 apart from a key that was never written.
        Assert.Equal(0, Prefs.GetInt(MG_SaveManager.Key_SoundOn, -1));
        Assert.True(game.IsShown(Pop + "/img_SoundSwitch"));
        Assert.True(playing.Mute && playing.IsPlaying);
        // An effect started while the switch is off still gets a source, only a muted one; a null
        // here would fail the test.
        Assert.True(audio.PlayOneShot(MG_PlayAudioType.Button)!.Mute);
        // The music is the other switch's.
        Assert.False(audio.as_bgm.Mute);

        game.Tap(Pop + "/btn_Sound");
        Assert.Equal(1, Prefs.GetInt(MG_SaveManager.Key_SoundOn, -1));
        Assert.False(game.IsShown(Pop + "/img_SoundSwitch"));
        Assert.False(playing.Mute);
        Assert.True(playing.IsPlaying);
        // The loop has served its purpose. The next tap turns the sound off once more, so that the
        // drawer is closed and reopened with a saved value of 0.
        playing.Stop();

        // The marker follows the saved switch when the drawer opens again.
        game.Tap(Pop + "/btn_Sound");
        game.Tap(Pop + "/btn_Close");
        CloseAndSettle(game);
        Open(game);
        Assert.True(game.IsShown(Pop + "/img_SoundSwitch"));
        // The music switch was not touched, so its marker has to stay hidden; this catches markers
        // wired to the wrong setting.
        Assert.False(game.IsShown(Pop + "/img_MusicSwitch"));
    }

    [Fact]
    public void The_music_switch_mutes_and_unmutes_the_music_without_restarting_the_track()
    {
        using var game = PopGame.Start();
        var bgm = MG_AudioManager.Instance.as_bgm;
        Open(game);
        Assert.True(bgm.IsPlaying && !bgm.Mute);

        game.Tap(Pop + "/btn_Music");
        Assert.Equal(0, Prefs.GetInt(MG_SaveManager.Key_MusicOn, -1));
        Assert.True(game.IsShown(Pop + "/img_MusicSwitch"));
        Assert.True(bgm.Mute && bgm.IsPlaying);
        // Half a second of muted play moves the track clearly past 0.4, so a restart on unmuting
        // would show up as a smaller playback time.
        game.Host.Seconds(0.5);
        float muted = bgm.PlaybackTime;

        game.Tap(Pop + "/btn_Music");
        Assert.Equal(1, Prefs.GetInt(MG_SaveManager.Key_MusicOn, -1));
        Assert.False(game.IsShown(Pop + "/img_MusicSwitch"));
        Assert.False(bgm.Mute);
        Assert.True(bgm.IsPlaying);
        // Still the same run of the track: it kept going while muted and goes on from there.
        Assert.True(bgm.PlaybackTime >= muted && muted > 0.4f, bgm.PlaybackTime + " after " + muted);
    }

    /// <summary>
    /// The case with scale 0 is the strict one: a slide driven by scaled time would never leave its
    /// start position.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_drawer_slides_in_and_out_in_half_a_second_of_real_time_at_any_time_scale(float scale)
    {
        using var game = PopGame.Start();
        Time.TimeScale = scale;
        game.Tap("btn_Setting");
        // The pop is fetched right after the tap, without waiting for the queue, because the wait
        // would run past the slide being measured.
        var pop = game.Pop<MG_PopPanel_Setting>(MG_PopPanelType.SettingPanel);
        var drawer = pop.Owner.GetChild(1).Rect;
        var background = pop.Owner.GetChild(0).GetComponent<Image>()!;

        // A quarter of a second in, the quartic ease-out has covered fifteen sixteenths of the way.
        game.Host.Seconds(0.25);
        float x = drawer.LocalPosition.X;
        // Ease returns the share of the way still left. At 0.25 of 0.5 seconds progress is 0.5,
        // the share left is 0.5 to the fourth power, or 1/16, and the drawer should stand at 15/16
        // of the way from startPos to endPos. The margin of 25 units allows for frame steps.
        float expected = pop.startPos.X + (pop.endPos.X - pop.startPos.X) * (1 - MG_PopPanel_Setting.Ease(0.5f));
        Assert.InRange(x, expected - 25, expected + 25);
        // Taps are refused while the drawer is still moving.
        Assert.False(pop.canvasGroup.Interactable);

        // Together with the first wait this makes 0.6 seconds, past the half second of the slide,
        // so the end position can be compared exactly.
        game.Host.Seconds(0.35);
        Assert.Equal(pop.endPos, drawer.LocalPosition);
        Assert.Equal(MG_PopPanel_Setting.offsetAlpha, background.Color.A, 3);
        Assert.True(pop.canvasGroup.Interactable);
        Assert.Null(game.UI.Cor_PopPanelTask);

        game.Tap(Pop + "/btn_Close2");
        game.Host.Seconds(0.6);
        Assert.Equal(pop.startPos, drawer.LocalPosition);
        Assert.Equal(0f, background.Color.A, 3);
        Assert.Equal(0f, pop.canvasGroup.Alpha);
        // A closed drawer stays loaded at zero alpha, so it must also stop blocking rays or it
        // would swallow taps meant for the hub.
        Assert.False(pop.canvasGroup.BlocksRaycasts);
        Assert.Empty(game.UI.Panel_Stack);
        // The scale is static and not tied to this game, so it is put back to 1 after the run at
        // 0.
        Time.TimeScale = 1;
    }

    [Fact]
    public void A_shortcut_closes_the_drawer_and_switches_game_through_the_hub()
    {
        using var game = PopGame.Start();
        ProbePanel.Use(game.UI, (int)MG_GamePanelType.ScratchPanel, "ScratchProbe");
        var menu = game.UI.MenuPanel!;

        Open(game);
        game.Tap(Pop + "/btn_Scratch");
        CloseAndSettle(game);
        Assert.Empty(game.UI.Panel_Stack);
        Assert.Equal((int)MG_GamePanelType.ScratchPanel, MG_SaveManager.Current_GamePanel);
        // The hub's marker has to move along with the game, which shows that the switch went
        // through the menu and did not just swap panels.
        Assert.Equal(new Vector3(menu.scratchX, menu.selectGameY, 0), menu.trans_SelectGame.LocalPosition);

        Open(game);
        game.Tap(Pop + "/btn_Dice");
        CloseAndSettle(game);
        Assert.Empty(game.UI.Panel_Stack);
        Assert.Equal((int)MG_GamePanelType.DicePanel, MG_SaveManager.Current_GamePanel);
        Assert.Same(game.UI.LoadedPanel_Dic[(int)MG_GamePanelType.DicePanel], game.UI.Current_GamePanel);
    }

    [Theory]
    [InlineData("btn_Scratch", MG_GamePanelType.ScratchPanel)]
    [InlineData("btn_Slots", MG_GamePanelType.SlotsPanel)]
    [InlineData("btn_Wheel", MG_GamePanelType.WheelPanel)]
    public void Each_shortcut_opens_its_game_and_the_dice_shortcut_brings_the_board_back(string button, MG_GamePanelType type)
    {
        using var game = PopGame.Start();
        var menu = game.UI.MenuPanel!;
        Open(game);
        game.Tap(Pop + "/" + button);
        CloseAndSettle(game);
        Assert.Empty(game.UI.Panel_Stack);
        Assert.Equal((int)type, MG_SaveManager.Current_GamePanel);
        Assert.Same(game.UI.LoadedPanel_Dic[(int)type], game.UI.Current_GamePanel);
        // The expected marker position comes from the menu's own fields. The wheel is the default
        // arm, so a further game in the theory data needs an arm of its own.
        float markerX = type switch
        {
            MG_GamePanelType.ScratchPanel => menu.scratchX,
            MG_GamePanelType.SlotsPanel => menu.slotsX,
            _ => menu.wheelX,
        };
        Assert.Equal(markerX, menu.trans_SelectGame.LocalPosition.X);

        Open(game);
        game.Tap(Pop + "/btn_Dice");
        CloseAndSettle(game);
        Assert.Equal((int)MG_GamePanelType.DicePanel, MG_SaveManager.Current_GamePanel);
        Assert.Same(game.UI.LoadedPanel_Dic[(int)MG_GamePanelType.DicePanel], game.UI.Current_GamePanel);
    }

    [Theory]
    [InlineData("btn_Slots", MG_GamePanelType.SlotsPanel)]
    [InlineData("btn_Wheel", MG_GamePanelType.WheelPanel)]
    public void A_shortcut_to_a_game_this_build_lacks_closes_the_drawer_and_logs_one_line(string button, MG_GamePanelType game_)
    {
        using var game = PopGame.Start();
        // The panel's path is pointed at a template that does not exist before the shortcut is
        // tapped, which makes loading that game fail.
        game.UI.Type_Path_Dic[(int)game_] = "Tests/NoSuchGame/" + game_;
        var menu = game.UI.MenuPanel!;
        var marker = menu.trans_SelectGame.LocalPosition;
        // Start-up may already have logged warnings, so their number is kept and skipped later,
        // leaving only the lines added from here on.
        int warnings = game.Lines(LogLevel.Warning).Count;

        Open(game);
        game.Tap(Pop + "/" + button);
        CloseAndSettle(game);
        Assert.Empty(game.UI.Panel_Stack);
        // The event client's retries may log meanwhile; of the game's own lines there is one.
        var added = game.Lines(LogLevel.Warning).Skip(warnings).Where(l => !l.StartsWith("Net_CGame", StringComparison.Ordinal)).ToList();
        // Single demands exactly one line, made of the constant followed by the enum name of the
        // missing game.
        Assert.Equal(MG_PopPanel_Setting.MissingGameError + game_, Assert.Single(added));
        Assert.DoesNotContain(game.Lines(LogLevel.Error), l => l.Contains("Tests/NoSuchGame"));
        // The hub still marks the dice board, which is still the game on screen.
        Assert.Equal(marker, menu.trans_SelectGame.LocalPosition);
        Assert.Equal((int)MG_GamePanelType.DicePanel, MG_SaveManager.Current_GamePanel);
        Assert.Same(game.UI.LoadedPanel_Dic[(int)MG_GamePanelType.DicePanel], game.UI.Current_GamePanel);
    }

    [Fact]
    public void While_a_roll_runs_the_shortcuts_only_close_the_drawer()
    {
        using var game = PopGame.Start();
        ProbePanel.Use(game.UI, (int)MG_GamePanelType.ScratchPanel, "ScratchProbe");
        foreach (var button in new[] { "btn_Scratch", "btn_Dice" })
        {
            Open(game);
            // The flag is lowered only once the drawer is open, so that it is the shortcut that
            // meets it and not the gear. It is raised again before the next round opens the
            // drawer.
            game.Manager.canChangeGame = false;
            game.Tap(Pop + "/" + button);
            CloseAndSettle(game);
            game.Manager.canChangeGame = true;
            Assert.Empty(game.UI.Panel_Stack);
            // The dice board is current from the start, so btn_Scratch is the round that proves
            // the switch was refused; btn_Dice mainly shows that the drawer still closes.
            Assert.Equal((int)MG_GamePanelType.DicePanel, MG_SaveManager.Current_GamePanel);
        }
    }
}
