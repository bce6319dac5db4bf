using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Tests.Popups;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.UI;
using T = MiniGameHub.Core.MG_PopDoublePanel_RewardType;

namespace MiniGameHub.Tests.Desktop;

/// <summary>The desktop keys, pressed through the QA script's <c>key</c> command in the headless game.</summary>
public sealed class DesktopKeysTests
{
    private const string Pop = "MG_PopPanel_Double";

    [Fact]
    public void Esc_closes_the_front_pop_through_its_close_button_only_once_that_button_is_shown_and_nothing_is_in_front()
    {
        using var game = PopGame.Start();
        // No pop: Esc does nothing at all.
        game.Script("key Escape");
        Assert.Empty(game.UI.Panel_Stack);

        game.Manager.Show_PopDoublePanel_Reward(T.Gold, 50);
        game.Host.FramesUntil(() => game.TopPop is { } p && p.canvasGroup.Alpha >= 1f && p.canvasGroup.Interactable, GameFixture.FrameLimit);
        int gold = MG_SaveManager.Gold;
        // In, but its close button comes a second later: Esc leaves it open.
        Assert.False(game.IsShown(Pop + "/btn_Close"));
        game.Script("key Escape\nwait 0.2");
        Assert.True(game.IsShown(Pop));
        Assert.Equal(gold, MG_SaveManager.Gold);

        game.Host.Seconds(1);
        Assert.True(game.IsShown(Pop + "/btn_Close"));
        // A video on screen covers the pop: Esc does not reach through it.
        game.Tap(Pop + "/btn_AD");
        game.Host.Seconds(0.1);
        game.Script("key Escape\nwait 0.2");
        Assert.True(game.IsShown(Pop));
        game.Script("ads skip\nwait 0.2");
        Assert.Equal(gold, MG_SaveManager.Gold);

        // Now Esc does what the close button does: "Claim Reward!" pays the plain 50 and the pop goes.
        game.Script("key Escape");
        game.QueueIdle();
        Assert.False(game.IsShown(Pop));
        Assert.Equal(gold + 50, MG_SaveManager.Gold);
        Assert.Empty(game.UI.Panel_Stack);
    }

    /// <summary>
    /// Every pop of the hub, opened as the game opens it: once its own way out shows and is usable, one Esc takes it
    /// and the pop leaves the stack (the sign-in's "No thanks" signs without the video, so the extra reward pop
    /// follows it). The tips pop has no way out of its own, and the dice slots none before a spin has missed ("No
    /// thanks" fades in then): Esc leaves them.
    /// </summary>
    [Theory]
    [InlineData(MG_PopPanelType.DoublePanel, true)]
    [InlineData(MG_PopPanelType.CashoutPanel, true)]
    [InlineData(MG_PopPanelType.DiceRewardPanel, true)]
    [InlineData(MG_PopPanelType.ExtraRewardPanel, true)]
    [InlineData(MG_PopPanelType.DiceSlotsPanel, false)]
    [InlineData(MG_PopPanelType.BuyDiceEnergy, true)]
    [InlineData(MG_PopPanelType.SignPanel, true)]
    [InlineData(MG_PopPanelType.SettingPanel, true)]
    [InlineData(MG_PopPanelType.ShopPanel, true)]
    [InlineData(MG_PopPanelType.PhonePanel, true)]
    [InlineData(MG_PopPanelType.Tips, false)]
    public void Esc_takes_each_pops_own_way_out_once_it_is_usable(MG_PopPanelType type, bool closes)
    {
        using var game = PopGame.Start();
        game.Script("ads interstitial off");
        switch (type)
        {
            case MG_PopPanelType.DoublePanel: game.Manager.Show_PopDoublePanel_Reward(T.Gold, 50); break;
            case MG_PopPanelType.CashoutPanel: game.Manager.Show_PopCashPanel_Reward(150); break;
            case MG_PopPanelType.ExtraRewardPanel: game.Manager.Show_SignRewardPanel_Reward(MG_PopRewardPanel_RewardType.Gold, 2000, 3f); break;
            case MG_PopPanelType.Tips: game.Manager.Show_PopTipsPanel("A tip.", 3f); break;
            case MG_PopPanelType.DiceRewardPanel:
                game.Manager.MG_PopDiceReward_Type = MG_PopRewardPanel_RewardType.Gold;
                game.Manager.MG_PopDiceReward_Num = 300;
                game.Manager.MG_PopDiceReward_Mutiple = 2f;
                game.UI.ShowPopPanelAsync(type);
                break;
            default: game.UI.ShowPopPanelAsync(type); break;
        }
        game.Host.FramesUntil(() => game.TopPopKey == (int)type, GameFixture.FrameLimit);
        var pop = game.TopPop!;
        var closable = Assert.IsAssignableFrom<IClosablePanel>(pop);
        game.QueueIdle();
        // Its way out shows within a few seconds (some fade in or come a second after the entry).
        if (closes) game.Host.FramesUntil(closable.CanClose, 600);
        Assert.Equal(closes, closable.CanClose());

        game.Script("key Escape\nframes 2");
        game.QueueIdle();
        Assert.Equal(!closes, game.UI.Panel_Stack.Contains(pop));
        if (type == MG_PopPanelType.SignPanel) Assert.Equal((int)MG_PopPanelType.ExtraRewardPanel, game.TopPopKey);
    }

    [Theory]
    [InlineData("Space", true)]
    [InlineData("Enter", true)]
    [InlineData("Alt+Enter", false)] // full screen, not a roll
    [InlineData("Ctrl+Space", false)]
    [InlineData("M", false)]
    public void Space_or_Enter_presses_the_current_games_main_button(string key, bool rolls)
    {
        using var game = PopGame.Start();
        Assert.True(game.IsShown("btn_Roll"));
        int life = MG_SaveManager.DiceLife;
        game.Script("key " + key);
        game.Settle();
        Assert.Equal(rolls ? life - 1 : life, MG_SaveManager.DiceLife);
    }

    [Fact]
    public void Space_does_not_roll_under_an_open_pop()
    {
        using var game = PopGame.Start();
        game.Manager.Show_PopDoublePanel_Reward(T.Gold, 50);
        game.QueueIdle();
        int life = MG_SaveManager.DiceLife;
        game.Script("key Space\nwait 1.5\nkey Enter\nwait 0.5");
        Assert.Equal(life, MG_SaveManager.DiceLife);
        Assert.True(game.IsShown(Pop));
    }

    [Fact]
    public void M_switches_sound_and_music_off_together_and_back_on_as_the_settings_switches_do()
    {
        using var game = PopGame.Start();
        var audio = MG_AudioManager.Instance;
        var effect = audio.PlayOneShot(MG_PlayAudioType.Button)!;
        Assert.False(audio.as_bgm.Mute);

        game.Script("key M");
        Assert.False(MG_SaveManager.SoundOn);
        Assert.False(MG_SaveManager.MusicOn);
        Assert.True(audio.as_bgm.Mute);
        Assert.True(effect.Mute);
        game.Script("expect-pref MG_SoundOn 0\nexpect-pref MG_MusicOn 0");

        game.Script("key M");
        Assert.True(MG_SaveManager.SoundOn);
        Assert.True(MG_SaveManager.MusicOn);
        Assert.False(audio.as_bgm.Mute);
        Assert.False(effect.Mute);

        // With one channel already off, M turns the other off too (a mute); the next M brings both back.
        AudioSwitches.FlipSound();
        game.Script("key M");
        Assert.False(MG_SaveManager.SoundOn || MG_SaveManager.MusicOn);
        Assert.True(audio.as_bgm.Mute);
        game.Script("key M");
        Assert.True(MG_SaveManager.SoundOn && MG_SaveManager.MusicOn);
    }

    [Fact]
    public void On_the_settings_pop_M_moves_its_off_markers_and_Esc_closes_it()
    {
        using var game = PopGame.Start();
        game.UI.ShowPopPanelAsync(MG_PopPanelType.SettingPanel);
        game.QueueIdle();
        const string Pop = "MG_PopPanel_Setting";
        game.Script($"expect-active {Pop}/img_SoundSwitch false\nexpect-active {Pop}/img_MusicSwitch false");
        game.Script($"key M\nexpect-active {Pop}/img_SoundSwitch true\nexpect-active {Pop}/img_MusicSwitch true");
        // Its own switch and M agree: a tap on the sound switch turns sound back on and hides its marker.
        game.Tap(Pop + "/btn_Sound");
        Assert.True(MG_SaveManager.SoundOn);
        game.Script($"expect-active {Pop}/img_SoundSwitch false");
        game.Script("key Escape");
        game.QueueIdle();
        Assert.False(game.IsShown(Pop));
        Assert.Empty(game.UI.Panel_Stack);
    }

    [Fact]
    public void Esc_leaves_the_prize_draw_through_its_back_button_once_its_result_pop_is_claimed()
    {
        using var game = PopGame.Start();
        game.Script("tap btn_Phone\nwait 0.5\nexpect-shown LD_Main true\nkey Escape\nwait 0.5\nexpect-shown LD_Main false");
        game.Script("tap btn_Phone\nwait 0.5\ntap btn_start\nwait 6.5\nexpect-shown LD_Pop true");
        // The result pop covers the back button: the first Esc claims the prize (the pop's one way out), the next
        // leaves the prize draw.
        game.Script("key Escape\nwait 0.5\nexpect-shown LD_Pop false\nexpect-shown LD_Main true\nprizedraw expect PhoneDebris 20");
        game.Script("key Escape\nwait 0.5\nexpect-shown LD_Main false");
    }

    [Fact]
    public void Esc_takes_the_way_out_of_the_widgets_cards_in_front_of_the_hub()
    {
        using var game = PopGame.Start();
        // The out-of-stamina panel stops time; Esc closes it as its close button does, and time runs again.
        game.Script("widgets tili -100\nframes 2");
        Assert.True(game.IsShown("rvgettitli"));
        Assert.Equal(0f, Time.TimeScale);
        game.Script("key Escape\nframes 1");
        Assert.False(game.IsShown("rvgettitli"));
        Assert.Equal(1f, Time.TimeScale);

        // The reward popup: "No thanks" hides it before the interstitial's countdown.
        game.Script("widgets tc\nwait 0.5\nkey Escape\nframes 1");
        Assert.False(game.IsShown("tc"));
    }

    [Theory]
    [InlineData("btn_Slots", true)]
    [InlineData("btn_Wheel", true)]
    [InlineData("btn_Scratch", false)]
    public void Space_presses_the_main_button_of_the_other_games_and_nothing_on_the_scratch_card(string tab, bool hasMain)
    {
        using var game = PopGame.Start();
        game.Tap(tab);
        game.Host.Seconds(1.5);
        var panel = game.UI.Current_GamePanel;
        Assert.NotNull(panel);
        Assert.Equal(hasMain, panel is IMainButtonPanel { MainButton: not null });
        if (panel is IMainButtonPanel { MainButton: { } main })
        {
            int clicks = 0;
            main.OnClick.AddListener(() => clicks++);
            game.Script("key Space");
            Assert.Equal(1, clicks);
        }
    }

    [Fact]
    public void Ctrl_Q_ends_the_game_with_the_store_saved()
    {
        var dir = Directory.CreateTempSubdirectory("mgh-ctrlq-").FullName;
        try
        {
            int gold;
            using (var host = GameFixture.StartAtHub(dataDir: dir))
            {
                host.Script("give gold 1234\nkey Q");
                Assert.False(host.Host.ShouldStop);
                host.Script("key Ctrl+Q");
                Assert.True(host.Host.ShouldStop);
                gold = MG_SaveManager.Gold;
            }
            using var reopened = PreferenceStore.Open(Path.Combine(dir, PreferenceStore.FileName));
            Assert.Equal(gold, reopened.GetInt(MG_SaveManager.Key_Gold, -1));
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void A_key_name_a_script_cannot_press_is_a_malformed_line()
    {
        var script = new QaScript();
        Assert.Null(script.Parse("key F3\nkey Esc\nkey ctrl+q\nkey Alt+Enter", windowed: false));
        Assert.NotNull(script.Parse("key F4", windowed: false));
        Assert.NotNull(script.Parse("key Hyper+M", windowed: false));
        Assert.NotNull(script.Parse("key", windowed: false));
    }
}

/// <summary>A key's click on a button (<see cref="Button.ClickAsTap"/>) goes only where a tap would.</summary>
public sealed class ClickAsTapTests
{
    [Fact]
    public void A_button_is_clicked_only_while_drawn_interactable_and_reachable_at_its_centre()
    {
        using var host = new TestHost();
        var canvas = TestScene.Canvas("Canvas");
        int clicks = 0;
        var button = TestScene.Button(canvas, "btn_Close", 500, 500, 200, 100, () => clicks++);
        var image = button.GetComponent<Image>()!;
        host.Frames(1);

        Assert.True(button.ClickAsTap());
        Assert.Equal(1, clicks);

        // Drawn see-through (a close button still to fade in): not shown yet.
        image.Color = image.Color.WithAlpha(0f);
        Assert.False(button.ClickAsTap());
        image.Color = image.Color.WithAlpha(0.01f);
        Assert.True(button.ClickAsTap());

        button.Interactable = false;
        Assert.False(button.ClickAsTap());
        button.Interactable = true;

        // Something in front of its centre takes the press.
        var front = TestScene.Canvas("Front", sortingOrder: 10);
        var cover = TestScene.Image(front, "img_Mask", 575, 525, 50, 50);
        Assert.False(button.ClickAsTap());
        cover.RaycastTarget = false;
        Assert.True(button.ClickAsTap());

        button.Owner.SetActive(false);
        Assert.False(button.ClickAsTap());
        Assert.Equal(3, clicks);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void The_keys_script_passes(int seed)
    {
        using var game = TestHost.StartGame(seed: seed);
        int code = game.Script(QaFiles.Read("keys.qa"), out var output);
        Assert.True(code == 0, output);
    }
}
