/*
 * Checks how the UI manager opens, stacks and closes pops, switches game panels, caches sprite
 * atlases and opens the menu. Most tests register probe panels under the manager's keys; these
 * write their entry, exit, pause and resume steps to the static ProbePanel.Journal, and the tests
 * compare that list with the expected order. Pop requests go through one queue served by a single
 * task, so frames must run between a request and its final state. The journal is shared, so Scene
 * empties it, and tests clear it again before the part they want to compare.
 */
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Tests.Core;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Ui;

public class PanelManagerTests
{
    /// <summary>
    /// The manager's path and panel dictionaries are keyed by int, so the enum values are cast once
    /// here.
    /// </summary>
    private const int Sign = (int)MG_PopPanelType.SignPanel;
    private const int Setting = (int)MG_PopPanelType.SettingPanel;
    private const int Double = (int)MG_PopPanelType.DoublePanel;
    private const int Cashout = (int)MG_PopPanelType.CashoutPanel;

    /// <summary>
    /// Starts a core scene and points the given keys at probe panels. The scene comes first because
    /// the probes are registered on its UI manager. The journal is static and would otherwise still
    /// hold the steps of an earlier test.
    /// </summary>
    private static CoreScene Scene(params (int Key, string Name)[] probes)
    {
        var game = CoreScene.Start();
        ProbePanel.Journal.Clear();
        foreach (var (key, name) in probes) ProbePanel.Use(game.UI, key, name);
        return game;
    }

    [Fact]
    public void Two_requests_for_one_pop_in_a_frame_open_it_once()
    {
        using var game = Scene((Double, "Double"));
        game.UI.ShowPopPanelAsync(MG_PopPanelType.DoublePanel);
        game.UI.ShowPopPanelAsync(MG_PopPanelType.DoublePanel);
        game.Frames(20);
        Assert.Equal(new[] { "Double:Enter", "Double:Entered" }, ProbePanel.Journal);
        // The second request is not merged silently: when it is refused, it leaves one warning.
        Assert.Equal(1, game.CountLines("Show MG_PopPanel-13 Error : panel has showed.", LogLevel.Warning));
        Assert.Single(game.UI.Panel_Stack);
        Assert.Null(game.UI.Cor_PopPanelTask);
    }

    [Fact]
    public void A_request_made_during_an_entry_waits_for_it_and_pauses_the_pop_beneath()
    {
        using var game = Scene((Double, "Double"), (Cashout, "Cashout"));
        game.UI.ShowPopPanelAsync(MG_PopPanelType.DoublePanel);
        // Two frames leave the entry unfinished, since a pop-in takes about six. The next request
        // therefore arrives in the middle of it.
        game.Frames(2);
        game.UI.ShowPopPanelAsync(MG_PopPanelType.CashoutPanel);
        Assert.Equal(new[] { "Double:Enter" }, ProbePanel.Journal);
        game.Frames(20);
        // The lower pop is paused only after its own entry has ended, and before the upper one
        // enters.
        Assert.Equal(new[] { "Double:Enter", "Double:Entered", "Double:Pause", "Cashout:Enter", "Cashout:Entered" }, ProbePanel.Journal);

        var top = game.UI.Panel_Stack.Peek();
        Assert.Equal("Cashout(Clone)", top.Name);
        // The newest pop must be the last child of its root, that is, in front of its siblings.
        Assert.Equal(top.Owner, game.UI.PopPanelRoot.GetChild(game.UI.PopPanelRoot.ChildCount - 1));
        Assert.Equal((1f, true, true), (top.canvasGroup.Alpha, top.canvasGroup.Interactable, top.canvasGroup.BlocksRaycasts));
    }

    [Fact]
    public void A_request_made_at_once_by_an_entry_joins_the_queue_and_waits_for_that_entry()
    {
        using var game = Scene((Double, "Double"));
        ProbePanel.Use<ChainingPanel>(game.UI, Cashout, "Chaining");

        // The queue is idle, so this request is served inside the call, and the entry asks for the next pop
        // before its first frame.
        game.UI.ShowPopPanelAsync(MG_PopPanelType.CashoutPanel);
        // The nested request ran inside the entry. Had it started a run of its own instead of
        // joining the queue, Double:Enter would already be in the journal.
        Assert.Equal(new[] { "Chaining:Enter" }, ProbePanel.Journal);
        Assert.Single(game.UI.Panel_Stack);
        Assert.NotNull(game.UI.Cor_PopPanelTask);

        game.Frames(30);
        Assert.Equal(new[] { "Chaining:Enter", "Chaining:Entered", "Chaining:Pause", "Double:Enter", "Double:Entered" }, ProbePanel.Journal);
        // A stack enumerates from the top, so the pop opened last is listed first.
        Assert.Equal(new[] { "Double(Clone)", "Chaining(Clone)" }, game.UI.Panel_Stack.Select(p => p.Name));
        Assert.Null(game.UI.Cor_PopPanelTask);
    }

    /// <summary>A pop whose entry asks for the double-reward pop straight away, before it yields.</summary>
    private sealed class ChainingPanel : MG_UIBase
    {
        public override System.Collections.IEnumerator OnEnter()
        {
            ProbePanel.Journal.Add("Chaining:Enter");
            // Runs in the first step of the enumerator, while the manager is still inside the call
            // that started this entry.
            MG_UIManager.Instance.ShowPopPanelAsync(MG_PopPanelType.DoublePanel);
            yield return PopAnimation.PopIn(this);
            ProbePanel.Journal.Add("Chaining:Entered");
        }

        public override System.Collections.IEnumerator OnExit()
        {
            yield return PopAnimation.PopOut(this);
        }

        public override void OnPause() => ProbePanel.Journal.Add("Chaining:Pause");
        public override void OnResume() => ProbePanel.Journal.Add("Chaining:Resume");
    }

    [Fact]
    public void Closing_a_pop_beneath_another_closes_the_upper_one_first()
    {
        using var game = Scene((Sign, "Sign"), (Setting, "Setting"), (Double, "Double"));
        game.UI.ShowPopPanelAsync(MG_PopPanelType.SignPanel);
        game.UI.ShowPopPanelAsync(MG_PopPanelType.SettingPanel);
        game.UI.ShowPopPanelAsync(MG_PopPanelType.DoublePanel);
        game.Frames(30);
        // Drops the opening steps so that the comparison below holds only what the close causes.
        ProbePanel.Journal.Clear();

        game.UI.ClosePopPanelAsync(MG_PopPanelType.SettingPanel);
        game.Frames(30);
        // The request names the middle pop, but the stack is unwound from the top: Double leaves,
        // Setting is resumed for a moment and then leaves itself, and Sign is resumed as the new
        // top.
        Assert.Equal(new[]
        {
            "Double:Exit", "Double:Exited", "Setting:Resume",
            "Setting:Exit", "Setting:Exited", "Sign:Resume",
        }, ProbePanel.Journal);
        Assert.Equal("Sign(Clone)", Assert.Single(game.UI.Panel_Stack).Name);

        // Reopening reuses the loaded panel, brought to the front again.
        ProbePanel.Journal.Clear();
        game.UI.ShowPopPanelAsync(MG_PopPanelType.SettingPanel);
        game.Frames(20);
        Assert.Equal(new[] { "Sign:Pause", "Setting:Enter", "Setting:Entered" }, ProbePanel.Journal);
        // Still three children, so the reopened pop was not built a second time; index 2 is the
        // front position.
        Assert.Equal(3, game.UI.PopPanelRoot.ChildCount);
        Assert.Equal("Setting(Clone)", game.UI.PopPanelRoot.GetChild(2).Name);

        // With nothing left open (and no hub in this scene) the last close resumes nobody.
        ProbePanel.Journal.Clear();
        game.UI.ClosePopPanelAsync(MG_PopPanelType.SignPanel);
        game.Frames(30);
        Assert.Equal(new[] { "Setting:Exit", "Setting:Exited", "Sign:Resume", "Sign:Exit", "Sign:Exited" }, ProbePanel.Journal);
        Assert.Empty(game.UI.Panel_Stack);
        // A closed pop stays in the dictionary of loaded panels. It is hidden through its canvas
        // group, with alpha 0 and no input.
        var sign = (ProbePanel)game.UI.LoadedPanel_Dic[Sign]!;
        Assert.Equal((0f, false, false), (sign.canvasGroup.Alpha, sign.canvasGroup.Interactable, sign.canvasGroup.BlocksRaycasts));
    }

    /// <summary>
    /// Two closes and two opens. Key 9 was never loaded, while key 13 was loaded and closed again,
    /// which gives a different message. Keys 6 and 11 have no usable path, so opening them stops at
    /// the path lookup.
    /// </summary>
    [Theory]
    [InlineData(false, 9, false, "Close MG_PopPanel-9 Error : panel has not loaded or show.")]
    [InlineData(false, 13, true, "Close MG_PopPanel-13 Error : panel has not show.")]
    [InlineData(true, 6, false, "Show MG_PopPanel-6 Error : panelPathDic content is null or empty.")]
    [InlineData(true, 11, false, "Show MG_PopPanel-11 Error : panelPathDic content is null or empty.")]
    public void Misuse_of_the_queue_is_a_warning_and_changes_nothing(bool open, int key, bool loadFirst, string warning)
    {
        using var game = Scene((Double, "Double"), (Sign, "Sign"));
        // Opening and closing leaves the panel loaded but off the stack, the state the second case
        // needs.
        if (loadFirst)
        {
            game.UI.ShowPopPanelAsync((MG_PopPanelType)key);
            game.UI.ClosePopPanelAsync((MG_PopPanelType)key);
        }
        // An open pop serves as a witness: the misuse must neither pause nor close it.
        game.UI.ShowPopPanelAsync(MG_PopPanelType.SignPanel);
        game.Frames(30);
        ProbePanel.Journal.Clear();

        if (open) game.UI.ShowPopPanelAsync((MG_PopPanelType)key);
        else game.UI.ClosePopPanelAsync((MG_PopPanelType)key);
        game.Frames(5);

        Assert.Equal(1, game.CountLines(warning, LogLevel.Warning));
        Assert.Empty(ProbePanel.Journal);
        Assert.Equal("Sign(Clone)", Assert.Single(game.UI.Panel_Stack).Name);
    }

    [Fact]
    public void A_pop_without_a_template_is_dropped_before_anything_is_paused()
    {
        using var game = Scene((Sign, "Sign"));
        // Overwrites the path the scene registered, so the key is known but its template cannot be
        // found.
        game.UI.Type_Path_Dic[Double] = "Tests/NoSuchPanel";
        game.UI.ShowPopPanelAsync(MG_PopPanelType.SignPanel);
        game.UI.ShowPopPanelAsync(MG_PopPanelType.DoublePanel);
        game.UI.ShowPopPanelAsync(MG_PopPanelType.DoublePanel);
        game.Frames(30);

        // Sign:Pause is missing from the list because the template is looked up before the open
        // pop is touched.
        Assert.Equal(new[] { "Sign:Enter", "Sign:Entered" }, ProbePanel.Journal);
        // Both requests try to load and both report it. A failed load leaves no entry behind, as
        // the key check below confirms.
        Assert.Equal(2, game.CountLines("Tests/NoSuchPanel", LogLevel.Error));
        Assert.All(game.Lines(LogLevel.Error), l => Assert.True(l.Contains("Tests/NoSuchPanel") || l.Contains(CoreScene.NoPrizeDraw), l));
        Assert.False(game.UI.LoadedPanel_Dic.ContainsKey(Double));
        Assert.Single(game.UI.Panel_Stack);
    }

    [Fact]
    public void A_pop_waits_while_the_guide_holds_the_queue()
    {
        using var game = Scene((Double, "Double"));
        game.Manager.isGuid = true;
        game.UI.ShowPopPanelAsync(MG_PopPanelType.DoublePanel);
        // Ten frames would be enough for a whole entry, so an empty journal shows that the request
        // is being held.
        game.Frames(10);
        Assert.Empty(ProbePanel.Journal);
        // No new request follows: the one made earlier stayed in the queue and goes on once the
        // flag is cleared.
        game.Manager.isGuid = false;
        game.Frames(10);
        Assert.Equal(new[] { "Double:Enter", "Double:Entered" }, ProbePanel.Journal);
    }

    [Fact]
    public void Closing_the_top_pop()
    {
        using var game = Scene((Double, "Double"), (Sign, "Sign"));
        // With an empty stack there is nothing to close, and the result says so.
        Assert.False(game.UI.CloseTopPopPanelAsync());
        game.UI.ShowPopPanelAsync(MG_PopPanelType.SignPanel);
        game.UI.ShowPopPanelAsync(MG_PopPanelType.DoublePanel);
        game.Frames(20);
        Assert.True(game.UI.CloseTopPopPanelAsync());
        game.Frames(20);
        Assert.Equal("Sign(Clone)", Assert.Single(game.UI.Panel_Stack).Name);
    }

    [Fact]
    public void The_pop_in_and_pop_out_take_six_frames_at_sixty_frames_a_second()
    {
        using var game = Scene((Double, "Double"));
        game.UI.ShowPopPanelAsync(MG_PopPanelType.DoublePanel);
        // The queue is idle, so the request is served inside the call and the panel can be read
        // before any frame has run.
        var panel = (ProbePanel)game.UI.LoadedPanel_Dic[Double]!;
        var content = panel.Owner.GetChild(1).Rect;
        // The scale starts at 0.8 and grows by 2 per second. The first step of 1/60 s is taken
        // inside the call, giving about 0.8333; the full 0.2 takes 0.1 s, or six frames.
        Assert.Equal(0.8f + 2f / 60f, content.LocalScale.X, 4);
        Assert.False(panel.canvasGroup.Interactable);
        // During the entry the pop takes no input itself but still catches taps, so they do not
        // reach what lies beneath.
        Assert.True(panel.canvasGroup.BlocksRaycasts);
        int frames = game.Host.FramesUntil(() => ProbePanel.Journal.Contains("Double:Entered"));
        // One frame of slack on each side of six allows for the step already taken and for
        // rounding in the summed frame times.
        Assert.InRange(frames, 5, 7);
        Assert.Equal(System.Numerics.Vector3.One, content.LocalScale);
        Assert.Equal(1f, panel.canvasGroup.Alpha);

        game.UI.ClosePopPanelAsync(MG_PopPanelType.DoublePanel);
        Assert.False(panel.canvasGroup.Interactable);
        frames = game.Host.FramesUntil(() => ProbePanel.Journal.Contains("Double:Exited"));
        Assert.InRange(frames, 5, 7);
        Assert.Equal(new System.Numerics.Vector3(0.8f, 0.8f, 1), content.LocalScale);
    }

    [Fact]
    public void Game_panel_switches_remember_the_panel_and_run_exit_and_entry_side_by_side()
    {
        using var game = Scene((0, "Scratch"), (1, "Dice"));
        // The slots panel gets a path without a template, for the failed switch further down.
        game.UI.Type_Path_Dic[2] = "Tests/NoSuchPanel";

        Assert.True(game.UI.ShowGamePanel(MG_GamePanelType.DicePanel));
        game.Frames(20);
        Assert.True(game.UI.ShowGamePanel(MG_GamePanelType.ScratchPanel));
        Assert.Equal(0, MG_SaveManager.Current_GamePanel);
        // No frame has run since the switch, yet Dice:Exit and Scratch:Enter are both there and
        // Dice:Exited is not. Unlike pops, the new game panel does not wait for the old one to
        // leave.
        Assert.Equal(new[] { "Dice:Enter", "Dice:Entered", "Dice:Exit", "Scratch:Enter" }, ProbePanel.Journal);
        game.Frames(20);

        ProbePanel.Journal.Clear();
        Assert.False(game.UI.ShowGamePanel(MG_GamePanelType.ScratchPanel));
        Assert.Empty(ProbePanel.Journal);

        // The template is missing, so the switch fails, but the marker is already saved as 2 while
        // the scratch panel stays current.
        Assert.False(game.UI.ShowGamePanel(MG_GamePanelType.SlotsPanel));
        Assert.Equal(2, MG_SaveManager.Current_GamePanel);
        Assert.Equal(1, game.CountLines("Tests/NoSuchPanel", LogLevel.Error));
        Assert.Equal("Scratch(Clone)", game.UI.Current_GamePanel!.Name);

        // Without any path the failure is a warning, not the error logged for a missing template.
        game.UI.Type_Path_Dic.Remove(3);
        Assert.False(game.UI.ShowGamePanel(MG_GamePanelType.WheelPanel));
        Assert.Equal(1, game.CountLines("Show MG_GamePanel-WheelPanel Error : panelPathDic content is null or empty.", LogLevel.Warning));

        Assert.True(game.UI.ShowGamePanel(MG_GamePanelType.DicePanel));
        // Scratch is the panel that exits here, so the two failed switches before did not disturb
        // it.
        Assert.Equal(new[] { "Scratch:Exit", "Dice:Enter" }, ProbePanel.Journal);
        // Only two panels exist although Dice was opened twice: its first instance was used again.
        Assert.Equal(2, game.UI.GamePanelRoot.ChildCount);
    }

    [Fact]
    public void Sprite_atlases_are_cached_and_their_errors_logged()
    {
        using var game = Scene();
        var dice = game.UI.GetSpriteAtlas(1);
        Assert.NotNull(dice);
        Assert.Same(dice, game.UI.GetSpriteAtlas(1));
        Assert.NotNull(game.UI.GetMenuSpriteAtlas());
        Assert.Same(game.UI.GetMenuSpriteAtlas(), game.UI.MenuAtlas);

        Assert.Null(game.UI.GetSpriteAtlas(2));
        Assert.Equal(1, game.CountLines("Get MG_SpriteAtlas-2 Error : SAPathDic content is null or empty.", LogLevel.Warning));

        // The path exists but leads nowhere. After two calls the warning has been logged once and
        // key 12 is gone, so the failed result does not stay in the cache.
        game.UI.Type_SAPath_Dic[12] = "Tests/NoSuchAtlas";
        Assert.Null(game.UI.GetSpriteAtlas(12));
        Assert.Null(game.UI.GetSpriteAtlas(12));
        Assert.Equal(1, game.CountLines("Get MG_SpriteAtlas-12 Error : loadedDic has key , but content is null.", LogLevel.Warning));
        Assert.False(game.UI.LoadedSpriteAtlas_Dic.ContainsKey(12));

        Assert.Null(game.UI.Get_UIPanel(4));
        Assert.Equal(1, game.CountLines("Get MG_UIPanel Error : panel has not show.", LogLevel.Warning));
    }

    [Fact]
    public void The_menu_opens_once_over_the_dice_board()
    {
        using var game = Scene();
        // No probes here: the real menu and dice board are needed, so the templates of the game's
        // own assembly are registered.
        Assets.RegisterTemplates(typeof(GameBoot).Assembly);
        // Set to another game beforehand, so the value 1 below can only come from opening the
        // menu.
        MG_SaveManager.Current_GamePanel = 3;
        Assert.True(game.UI.ShowMenuPanel());
        Assert.Equal(1, MG_SaveManager.Current_GamePanel);
        Assert.NotNull(SceneObject.FindInScene("MG_Canvas/MG_MenuPanelRoot/MG_MenuPanel(Clone)"));
        Assert.IsType<MiniGameHub.Games.Dice.MG_GamePanel_Dice>(game.UI.Current_GamePanel);
        game.Frames(10);
        Assert.False(game.UI.ShowMenuPanel());
        Assert.Equal(1, game.CountLines("Show MG_MenuPanel Error : panel has show.", LogLevel.Warning));
    }
}
