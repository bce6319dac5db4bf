/*
 * Checks the hub's menu panel in a headless game: its counters, badges, game buttons, special
 * token, red points, phone shake and landing spots. Each test starts its own game with
 * MenuTestGame.StartAtHub, then changes saved values through MG_SaveManager or taps objects by
 * name, and reads the result from the panel's fields or the scene. Saved values reach the screen
 * by different routes: badges are redrawn each frame, the top counters wait for an update call,
 * and the bottom bar is applied on a game button's tap. Tests therefore run frames or taps between
 * a write and its check. The stored game is a number: 0 scratch, 1 dice, 2 slots, 3 wheel.
 */
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Ui;

public class MenuPanelTests
{
    /// <summary>
    /// Read through the UI manager at each use, so it shows a replaced panel too; the test that
    /// shows the menu twice depends on that.
    /// </summary>
    private static MG_MenuPanel Menu => MenuTestGame.Menu;

    [Fact]
    public void The_hub_opens_with_the_saved_holdings_and_dice_selected()
    {
        // The values are set before the first frame, so the panel has to pick them up while
        // opening, without an update call.
        using var game = MenuTestGame.StartAtHub(beforeFirstFrame: () =>
        {
            MG_SaveManager.Gold = 12345;
            MG_SaveManager.Cash = 345;
            MG_SaveManager.DiceToken = 7;
            MG_SaveManager.ScratchTickets = 150;
        });

        Assert.Equal(1f, Menu.canvasGroup.Alpha);
        Assert.True(Menu.canvasGroup.Interactable);
        Assert.Equal("12345", game.TextOf("text_Gold"));
        // Cash is kept in hundredths: 345 shows as 3.45.
        Assert.Equal("3.45", game.TextOf("text_Cash"));
        // This counter is shared by several currencies. With dice selected it shows the dice
        // tokens and their icon.
        Assert.Equal("7", game.TextOf("text_SpecialToken"));
        Assert.Equal("150", game.TextOf("text_ScratchTicketNum"));
        Assert.Equal("资源条-兑换卡", Menu.img_SpecialToken.Sprite?.Name);

        Assert.Equal(MG_MenuPanel.SelectedLabelColor, Menu.text_Dice.Color);
        foreach (var label in new[] { Menu.text_Scratch, Menu.text_Slots, Menu.text_Wheel })
            Assert.Equal(MG_MenuPanel.UnselectedLabelColor, label.Color);
        Assert.Equal(new[] { "Scratch", "Dice", "Slots" }, new[] { Menu.text_Scratch.Value, Menu.text_Dice.Value, Menu.text_Slots.Value });
        // Button sprites end in 1 for the selected game and in 0 for the others.
        Assert.Equal("功能图标-骰子1", Menu.img_dicebutton?.Sprite?.Name);
        Assert.Equal("功能图标-老虎机0", Menu.img_slotsbutton?.Sprite?.Name);
        Assert.Equal(Menu.diceX, Menu.trans_SelectGame.LocalPosition.X, 3);

        // Dice is current: its badge is hidden; the others show.
        Assert.False(game.IsShown("badge_Dice"));
        Assert.True(game.IsShown("badge_Slots"));
        Assert.True(game.IsShown("badge_Scratch"));
        Assert.True(game.IsShown("go_signRP"));      // a fresh player may sign in today
        Assert.True(game.IsShown("go_wheelRP"));     // 15 wheel tickets
        Assert.False(game.IsShown("go_scratchRP"));
        Assert.True(game.IsShown("RedPointPhone"));
    }

    /// <summary>
    /// The slots badge shows whole thousands of gold up to 99: 54321 gives 54, 999 gives 0, and
    /// 100000 gives 100, cut to 99. Scratch and wheel badges show the count itself with the same
    /// cap, so 150 becomes 99. Dice life is shown as stored in these rows.
    /// </summary>
    [Theory]
    //          gold    tickets wheel life  slots  scratch wheel  dice
    [InlineData(99999,  150,    100,  30,   "99",  "99",   "99",  "30")]
    [InlineData(100000, 100,    99,   0,    "99",  "99",   "99",  "0")]
    [InlineData(999,    99,     15,   12,   "0",   "99",   "15",  "12")]
    [InlineData(1000,   7,      1,    29,   "1",   "7",    "1",   "29")]
    [InlineData(54321,  0,      0,    1,    "54",  "0",    "0",   "1")]
    public void Badges_show_capped_numbers_and_are_redrawn_every_frame(int gold, int tickets, int wheel, int life,
        string slots, string scratch, string wheelText, string dice)
    {
        using var game = MenuTestGame.StartAtHub();
        MG_SaveManager.Gold = gold;
        MG_SaveManager.ScratchTickets = tickets;
        MG_SaveManager.WheelTickets = wheel;
        MG_SaveManager.DiceLife = life;
        // One frame is enough, because the badges are redrawn without being asked.
        game.Frames(1);

        Assert.Equal(slots, Menu.slotNum.Value);
        Assert.Equal(scratch, Menu.scratchNum.Value);
        Assert.Equal(wheelText, Menu.wheelNum.Value);
        Assert.Equal(dice, Menu.diceNum.Value);

        // The top counter is separate from the badge: it needs this call, counts up over
        // CountUp.Duration, and has no cap, so 150 tickets read 150 here and 99 on the badge.
        MG_UIManager.Instance.UpdateMenuPanel_ScratchTicketText();
        game.Seconds(MiniGameHub.UI.CountUp.Duration + 0.1);
        Assert.Equal(tickets.ToString(), Menu.text_ScratchTicketNum.Value);
    }

    /// <summary>
    /// A badge that drops to 0 stays visible with its "0" until the bottom bar is applied again.
    /// Number and visibility are thus updated at different times, and a frame alone does not hide a
    /// badge.
    /// </summary>
    [Fact]
    public void Badges_are_hidden_at_the_next_game_switch_and_only_the_game_badges_come_back()
    {
        using var game = MenuTestGame.StartAtHub();
        MG_SaveManager.Gold = 999;
        MG_SaveManager.ScratchTickets = 0;
        game.Frames(1);
        Assert.True(game.IsShown("badge_Slots"));
        Assert.Equal("0", Menu.slotNum.Value);

        // Tapping the current game changes no panel but applies the bottom bar again.
        game.Tap("btn_Dice");
        Assert.False(game.IsShown("badge_Slots"));
        Assert.False(game.IsShown("badge_Scratch"));
        Assert.Equal(1, MG_SaveManager.Current_GamePanel);

        // 5000 gold makes the slots badge 5, so the next tap on the bar brings it back.
        MG_SaveManager.Gold = 5000;
        MG_SaveManager.ScratchTickets = 5;
        game.Tap("btn_Dice");
        Assert.True(game.IsShown("badge_Slots"));
        Assert.False(game.IsShown("badge_Scratch"));   // the scratch badge is never shown again
    }

    /// <summary>
    /// The width stays at 1080 and the step is sharp: 2160 already moves the bar down by 87, while
    /// 2159 leaves it at 0. A taller screen gets the same shift, not a larger one.
    /// </summary>
    [Theory]
    [InlineData(2160, -87f)]
    [InlineData(2340, -87f)]
    [InlineData(2159, 0f)]
    [InlineData(1920, 0f)]
    public void Tall_screens_move_the_top_bar_down(int height, float expectedY)
    {
        using var game = MenuTestGame.StartAtHub(height: height);
        Assert.Equal(new Vector2(0, expectedY), Menu.rect_Top.AnchoredPosition);
        // The counters stay inside the screen.
        Assert.InRange(Menu.btn_Gold.Rect.Position.Y, 0, height);
    }

    [Fact]
    public void Game_buttons_switch_the_stored_game_marker_labels_and_special_token()
    {
        // Three different amounts, so a counter that shows the wrong currency cannot pass by
        // chance.
        using var game = MenuTestGame.StartAtHub(beforeFirstFrame: () =>
        {
            MG_SaveManager.Diamond = 42;
            MG_SaveManager.SpecialToken_777 = 3;
            MG_SaveManager.DiceToken = 9;
        });

        // Dice is current at the start, so the list begins with slots and ends with dice; that way
        // each tap is a real switch. Wheel and dice share the dice token, hence the same icon and
        // count in both rows.
        var cases = new (string Button, int Panel, float X, Text Label, string TokenIcon, string Count, string OnSprite)[]
        {
            ("btn_Slots", 2, Menu.slotsX, Menu.text_Slots, "资源条-钻石", "42", "功能图标-老虎机1"),
            ("btn_Scratch", 0, Menu.scratchX, Menu.text_Scratch, "资源条-777", "3", "功能图标-刮刮卡1"),
            ("btn_Wheel", 3, Menu.wheelX, Menu.text_Wheel, "资源条-兑换卡", "9", "功能图标-转盘1"),
            ("btn_Dice", 1, Menu.diceX, Menu.text_Dice, "资源条-兑换卡", "9", "功能图标-骰子1"),
        };
        var labels = new[] { Menu.text_Scratch, Menu.text_Dice, Menu.text_Slots, Menu.text_Wheel };
        var images = new[] { Menu.img_scratchbutton, Menu.img_dicebutton, Menu.img_slotsbutton, Menu.img_wheelbutton };
        foreach (var c in cases)
        {
            game.Tap(c.Button);
            Assert.Equal(c.Panel, MG_SaveManager.Current_GamePanel);
            Assert.Equal(new Vector3(c.X, Menu.selectGameY, 0), Menu.trans_SelectGame.LocalPosition);
            // Checking all four labels also proves that the label of the game just left went back
            // to the unselected colour.
            foreach (var label in labels)
                Assert.Equal(label == c.Label ? MG_MenuPanel.SelectedLabelColor : MG_MenuPanel.UnselectedLabelColor, label.Color);
            Assert.Equal(c.TokenIcon, Menu.img_SpecialToken.Sprite?.Name);
            // The icons come from different sprites, but the slot for them must keep one size, or
            // the counter would change shape on a switch.
            Assert.Equal(new Vector2(112, 112), Menu.img_SpecialToken.Rect.Size);
            Assert.Equal(c.Count, Menu.text_SpecialToken.Value);
            // One image carries the selected sprite and the other three end in 0, so no button may
            // stay lit from an earlier switch.
            Assert.Equal(1, images.Count(i => i?.Sprite?.Name == c.OnSprite));
            Assert.Equal(3, images.Count(i => i?.Sprite?.Name.EndsWith('0') == true));
            // The current game's badge is hidden and returns once another game is chosen. The
            // scratch badge follows another rule and is left out here.
            Assert.Equal(c.Panel != 1, game.IsShown("badge_Dice"));
            Assert.Equal(c.Panel != 2, game.IsShown("badge_Slots"));
        }

        // The four marker positions are distinct, left to right.
        Assert.True(Menu.scratchX < Menu.diceX && Menu.diceX < Menu.slotsX && Menu.slotsX < Menu.wheelX);
    }

    /// <summary>
    /// Taps aim at the label, not the button, so the touch area has to reach down over the text or
    /// the label has to pass the tap on.
    /// </summary>
    [Theory]
    [InlineData("text_Slots", 2)]
    [InlineData("text_Scratch", 0)]
    [InlineData("text_Wheel", 3)]
    public void A_tap_on_a_game_button_s_label_below_its_icon_switches_the_game(string label, int panel)
    {
        using var game = MenuTestGame.StartAtHub();
        game.Tap(label);
        Assert.Equal(panel, MG_SaveManager.Current_GamePanel);
    }

    /// <summary>
    /// The stored game changes even if the panel cannot be built, so the tap must not stop halfway.
    /// </summary>
    [Fact]
    public void A_missing_game_panel_costs_one_error_line_and_the_hub_stays_usable()
    {
        using var game = MenuTestGame.StartAtHub();
        const string path = "MG_Prefabs/MG_GamePanels/MG_GamePanel_Wheel";
        // The error is expected only when the template is missing; with the template present, the
        // test checks just the switching. Five frames are played first, so an error repeated on
        // each frame would break the single-line check.
        bool built = Assets.HasTemplate(path);

        game.Tap("btn_Wheel");
        game.Frames(5);
        Assert.Equal(3, MG_SaveManager.Current_GamePanel);
        if (!built) Assert.Single(game.LogLines(LogLevel.Error), l => l.Contains(path));

        game.Tap("btn_Dice");
        Assert.Equal(1, MG_SaveManager.Current_GamePanel);
        Assert.Equal(new Vector3(Menu.diceX, Menu.selectGameY, 0), Menu.trans_SelectGame.LocalPosition);
    }

    /// <summary>
    /// With canChangeGame off, a tap must leave the stored game, the marker and the label colours
    /// alone. Settings and sign-in are included because they would open pops: the queue, the
    /// running pop task and the panel stack must all stay empty, so nothing is waiting to open
    /// later.
    /// </summary>
    [Fact]
    public void While_a_game_is_busy_the_buttons_only_click()
    {
        using var game = MenuTestGame.StartAtHub();
        MG_Manager.Instance.canChangeGame = false;
        var marker = Menu.trans_SelectGame.LocalPosition;

        foreach (var button in new[] { "btn_Scratch", "btn_Slots", "btn_Wheel", "btn_Setting", "btn_Sign" })
            game.Tap(button);

        Assert.Equal(1, MG_SaveManager.Current_GamePanel);
        Assert.Equal(marker, Menu.trans_SelectGame.LocalPosition);
        Assert.Equal(MG_MenuPanel.SelectedLabelColor, Menu.text_Dice.Color);
        Assert.Equal(MG_MenuPanel.UnselectedLabelColor, Menu.text_Scratch.Color);
        Assert.Empty(MG_UIManager.Instance.Queue_PopPanel);
        Assert.Null(MG_UIManager.Instance.Cor_PopPanelTask);
        Assert.Empty(MG_UIManager.Instance.Panel_Stack);
    }

    [Fact]
    public void The_phone_shakes_until_its_red_point_is_hidden_and_shakes_again_when_asked()
    {
        using var game = MenuTestGame.StartAtHub();
        var ld = Menu.rect_LD;
        Assert.True(Menu.shake?.IsAlive);
        // The sequence is lazy: a frame is played each time the check pulls a value, so this both
        // advances the game and looks for a tilt above 1 within half a second.
        Assert.Contains(Enumerable.Range(0, 30).Select(_ => { game.Frames(1); return ld.Rotation; }), r => MathF.Abs(r) > 1f);

        // Counts the tweens of the whole game; a second shake on the same object would raise it.
        int tweens = Tweens.Count;
        Menu.ShakeLD();                       // already shaking: no second tween
        Assert.Equal(tweens, Tweens.Count);

        Menu.HideRedPoint(true);
        Assert.Null(Menu.shake);
        // Ending the shake must also set the rotation back, since a tween stopped midway would
        // leave the phone tilted. The 30 frames that follow show that nothing goes on turning it.
        Assert.Equal(0f, ld.Rotation);
        Assert.False(game.IsShown("RedPointPhone"));
        game.Frames(30);
        Assert.Equal(0f, ld.Rotation);
        var lines = game.LogLines(LogLevel.Info);
        // Both log lines must be there, with "here" after the last "dothis?".
        int dothis = lines.LastIndexOf("dothis?");
        Assert.True(dothis >= 0 && lines.IndexOf("here", dothis) > dothis);

        Menu.HideRedPoint(true);              // nothing to kill a second time
        // Still one line after the second call: hiding what is already hidden does not run the
        // stopping branch again.
        Assert.Single(game.LogLines(LogLevel.Info), l => l == "dothis?");

        Menu.HideRedPoint(false);
        Assert.True(Menu.shake?.IsAlive);
        Assert.True(game.IsShown("RedPointPhone"));
        Assert.Contains(Enumerable.Range(0, 30).Select(_ => { game.Frames(1); return ld.Rotation; }), r => MathF.Abs(r) > 1f);

        // Hide once more, then call ShakeLD directly: it has to bring back the red point along
        // with the shake, just as HideRedPoint(false) does.
        Menu.HideRedPoint(true);
        Menu.ShakeLD();
        Assert.True(Menu.shake?.IsAlive);
        Assert.True(game.IsShown("RedPointPhone"));
    }

    [Fact]
    public void Showing_the_menu_twice_keeps_one_hub_and_warns()
    {
        using var game = MenuTestGame.StartAtHub();
        var first = Menu;

        // The direct call reports the refusal by returning false. The call through MG_Manager
        // meets the same guard, so together they log two warnings.
        Assert.False(MG_UIManager.Instance.ShowMenuPanel());
        MG_Manager.Instance.ShowMenuPanel();
        game.Frames(2);

        Assert.Same(first, Menu);
        Assert.Equal(2, game.LogLines(LogLevel.Warning).Count(l => l == "Show MG_MenuPanel Error : panel has show."));
        var root = MG_UIManager.Instance.MenuPanelRoot;
        // Destroyed clones are left out of the count, so this asks for one living hub, while the
        // identity check above makes sure it is the first one.
        Assert.Equal(1, root.Children.Count(c => c.Name == "MG_MenuPanel(Clone)" && !c.IsDestroyed));
        Assert.True(game.IsShown("MG_MenuPanel"));
    }

    [Fact]
    public void Registering_a_landing_spot_twice_keeps_the_first_and_reports_it()
    {
        using var game = MenuTestGame.StartAtHub();
        var gold = Menu.btn_Gold.Rect;

        // The second registration is refused and its rect ignored. Replacing the entry would make
        // gold landings pulse the cash counter.
        Assert.False(Menu.RegisterFlyTarget(MG_MenuFlyTarget.OneGold, Menu.btn_Cash.Rect));
        Assert.Same(gold, Menu.dic_flytarget_transform[(int)MG_MenuFlyTarget.OneGold]);
        Assert.Contains(game.LogLines(LogLevel.Error), l => l.Contains("already registered"));

        // Spots 0 to 7 and 11 belong to the hub; the fruit and wheel spots are left to their panels.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 11 }, Menu.dic_flytarget_transform.Keys.Order());
        // A kind without a registered spot gives the zero vector, not an exception, so callers
        // cannot tell it from a real spot at the origin.
        Assert.Equal(Vector3.Zero, Menu.GetFlyTargetPos(MG_MenuFlyTarget.Orange));
        // The registered rect is the counter that pulses, but the position returned is that of the
        // coin inside it. The two must not be swapped: one is scaled, the other is aimed at.
        Assert.Equal(game.Find("img_GoldIcon")!.Rect.Position, Menu.GetFlyTargetPos(MG_MenuFlyTarget.OneGold));
    }

    /// <summary>A counter at its landing pulse's peak (1.3) stays on the screen and clear of the other counters' icons.</summary>
    [Theory]
    [InlineData("btn_Gold")]
    [InlineData("btn_Cash")]
    [InlineData("btn_SpecialToken")]
    public void A_counter_at_the_peak_of_its_pulse_stays_on_screen_and_off_its_neighbours_icons(string counter)
    {
        using var game = MenuTestGame.StartAtHub();
        var plate = game.Find(counter)!.Rect;
        // The peak is set by hand, so the layout is tested without running a flight.
        plate.LocalScale = new Vector3(1.3f, 1.3f, 1.3f);
        var (min, max) = (plate.LocalToWorld(plate.LocalRect.Min), plate.LocalToWorld(plate.LocalRect.Max));
        Assert.InRange(min.X, 0f, 1080f);
        Assert.InRange(max.X, 0f, 1080f);
        foreach (var icon in new[] { "img_GoldIcon", "img_CashIcon", "img_SpecialToken" })
        {
            var r = game.Find(icon)!.Rect;
            // The counter's own icon grows with it and would always overlap, so only icons outside
            // this counter are compared.
            if (r.Owner.IsChildOf(plate.Owner)) continue;
            var (a, b) = (r.LocalToWorld(r.LocalRect.Min), r.LocalToWorld(r.LocalRect.Max));
            // Only the X ranges are compared, and touching edges pass: a counter ending at 300 is
            // clear of an icon starting at 300.
            Assert.True(max.X <= a.X || min.X >= b.X, $"{counter} at 1.3 spans {min.X:0}..{max.X:0}, over {icon} at {a.X:0}..{b.X:0}");
        }
    }

    /// <summary>A gain counts up over about half a second through a few growing values, ticking; a spend shows at once.</summary>
    [Fact]
    public void A_gain_counts_the_gold_counter_up_with_ticks_and_a_spend_jumps_down()
    {
        using var game = MenuTestGame.StartAtHub();
        Assert.Equal("10000", game.TextOf("text_Gold"));
        game.Script("give gold 5000");
        var seen = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            // Read before the frame is played, so index 0 is the text right after the script line
            // and an index equals the number of frames passed.
            seen.Add(int.Parse(game.TextOf("text_Gold")!));
            game.Frames(1);
        }
        var steps = seen.Distinct().ToList();
        Assert.True(steps.Count >= 5, "the counter jumps: " + string.Join(", ", steps));
        // Sorting the distinct values must change nothing, so the counter never steps back on its
        // way up.
        Assert.Equal(steps.Order(), steps);
        Assert.Equal(15000, steps[^1]);
        int done = seen.IndexOf(15000);
        // 20 to 40 frames are a third to two thirds of a second around the intended half second.
        Assert.InRange(done, 20, 40);
        // An entry for Tick shows that the sound was requested while counting.
        Assert.NotNull(MG_AudioManager.Instance.dic_type_ac.GetValueOrDefault((int)MG_PlayAudioType.Tick));

        game.Script("give gold -12000");
        // Read with no frames played in between: 15000 - 12000 has to show as 3000 at once,
        // without counting down.
        Assert.Equal("3000", game.TextOf("text_Gold"));
    }
}
