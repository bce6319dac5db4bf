/*
 * Drives the hub without a window and records which textures reach the Assets.ImageHint callback
 * while a button is held down. A test starts a game at the hub, installs a collecting callback,
 * sends a scripted press and compares what was collected with the textures the panel's scene tree
 * draws. The callback is static state, so whatever sets it must clear it in a finally block, or
 * the next game would still report into this test's collection.
 */
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Ui;

/// <summary>
/// A press on a hub button that opens a panel hints the renderer with that panel's images before the release shows
/// it, so their decode runs while the finger is down rather than in the panel's first frame.
/// </summary>
public class PanelImageHintTests
{
    /// <summary>
    /// Walks the tree recursively without looking at visibility, so images on hidden objects count
    /// too. A component can yield up to two textures; nulls are dropped and a shared atlas is
    /// counted once.
    /// </summary>
    private static HashSet<Texture> Drawn(SceneObject tree)
    {
        var set = new HashSet<Texture>();
        void Walk(SceneObject o)
        {
            foreach (var c in o.Components)
            {
                var (a, b) = Graphic.TexturesOf(c);
                if (a != null) set.Add(a);
                if (b != null) set.Add(b);
            }
            foreach (var child in o.Children) Walk(child);
        }
        Walk(tree);
        return set;
    }

    /// <summary>
    /// Scene positions run up from the bottom and script coordinates run down from the top, so Y is
    /// flipped: at height 1920, a button at y 200 is pressed at 1720.
    /// </summary>
    private static string At(Button b)
    {
        var p = b.Rect.Position;
        return $"{p.X} {Screen.Height - p.Y}";
    }

    [Theory]
    [InlineData("btn_Scratch", (int)MG_GamePanelType.ScratchPanel)]
    [InlineData("btn_Slots", (int)MG_GamePanelType.SlotsPanel)]
    [InlineData("btn_Wheel", (int)MG_GamePanelType.WheelPanel)]
    [InlineData("btn_Shop", (int)MG_PopPanelType.ShopPanel)]
    [InlineData("btn_Sign", (int)MG_PopPanelType.SignPanel)]
    [InlineData("btn_Setting", (int)MG_PopPanelType.SettingPanel)]
    public void A_press_hints_the_images_of_the_panel_it_opens_before_the_release_and_only_once(string button, int key)
    {
        using var game = MenuTestGame.StartAtHub();
        // A list rather than a set, so that a texture hinted a second time would change the count
        // compared at the end.
        var hinted = new List<Texture>();
        Assets.ImageHint = hinted.Add;
        try
        {
            var btn = (Button)typeof(MG_MenuPanel).GetField(button)!.GetValue(MenuTestGame.Menu)!;
            var ui = MG_UIManager.Instance;
            Assert.False(ui.LoadedPanel_Dic.ContainsKey(key));

            game.Script("press " + At(btn));
            // The panel must still be unbuilt here, which shows that the hints came from the press
            // alone.
            Assert.False(ui.LoadedPanel_Dic.ContainsKey(key));
            Assert.NotEmpty(hinted);

            game.Script("release " + At(btn));
            game.FramesUntil(() => ui.LoadedPanel_Dic.ContainsKey(key), 30);
            // What the panel draws once built was hinted, its own atlas included; the only images left to its first
            // frame are ones its code borrows from another panel's atlas.
            var drawn = Drawn(ui.LoadedPanel_Dic[key]!.Owner);
            Assert.NotEmpty(drawn);
            if (ui.Type_SAPath_Dic.ContainsKey(key)) Assert.Contains(ui.GetSpriteAtlas(key)!.Texture, hinted);
            // An atlas that can't be loaded puts null in this set, which excuses nothing because
            // Drawn leaves nulls out.
            var otherAtlases = ui.Type_SAPath_Dic.Keys.Where(k => k != key).Select(k => ui.GetSpriteAtlas(k)?.Texture).ToHashSet();
            Assert.All(drawn.Except(hinted), t => Assert.Contains(t, otherAtlases));

            // Loaded now: a later ask hints nothing more.
            int before = hinted.Count;
            ui.HintPanelImages(key);
            Assert.Equal(before, hinted.Count);
        }
        finally { Assets.ImageHint = null; }
    }

    [Fact]
    public void A_press_on_the_phone_button_hints_the_prize_draw_images_while_it_is_hidden()
    {
        using var game = MenuTestGame.StartAtHub();
        var hinted = new HashSet<Texture>();
        Assets.ImageHint = t => hinted.Add(t);
        try
        {
            var phone = MG_Manager.Instance.PhonePanel!;
            var btn = MenuTestGame.Menu.btn_Phone;
            game.Script("press " + At(btn));
            // Subset takes the allowed superset first: each texture the phone panel draws must be
            // among the hinted ones, while extra hints are accepted.
            Assert.Subset(hinted, Drawn(phone));
            game.Script("release " + At(btn));
        }
        finally { Assets.ImageHint = null; }
    }

    [Fact]
    public void Without_a_renderer_that_wants_hints_a_template_is_never_built_for_them()
    {
        using var game = MenuTestGame.StartAtHub();
        int built = 0;
        // The factory counts its runs. It stays at 0 while no callback is set, and reaches 1 after
        // two hints with one, so the second hint must not build the tree again.
        Assets.RegisterTemplate("Test/HintProbe", () => { built++; return SceneObject.CreateDetached("HintProbe"); });
        Assets.HintImages(Assets.LoadTemplate("Test/HintProbe")!);
        Assert.Equal(0, built);
        Assets.ImageHint = _ => { };
        try
        {
            Assets.HintImages(Assets.LoadTemplate("Test/HintProbe")!);
            Assets.HintImages(Assets.LoadTemplate("Test/HintProbe")!);
            Assert.Equal(1, built);
        }
        finally { Assets.ImageHint = null; }
    }
}
