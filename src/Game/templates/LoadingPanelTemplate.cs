using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Templates;

/// <summary>
/// The loading screen: the board background with a soft glow, the game's title over a cluster of its prizes, the
/// percentage line over the bar, and the disclaimer along the bottom. It is a canvas of its own, drawn over the game
/// and swallowing taps until it removes itself.
/// </summary>
public static class LoadingPanelTemplate
{
    /// <summary>Over the game's panels and the prize draw, under the widgets and the ad overlays.</summary>
    public const int SortingOrder = 800;
    private const string Icons = Ui.MenuItemAtlas;

    [Template(MG_LoadingPanel.TemplatePath)]
    public static SceneObject Build()
    {
        var root = Ui.Root("MG_LoadingPanel");
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.AddComponent<MG_LoadingPanel>();

        var bg = Ui.Image(root, "img_Bg", Assets.LoadSprite("MG_GamePanel_BG/MG_GamePanel_BG0"), Color.Hex("#5C23A0"), raycast: true);
        if (bg.Sprite != null) bg.Color = Color.White;
        bg.Stretch();

        var hero = Ui.Node(root, "go_Hero");
        hero.Rect.Place(0.5f, 0.5f, 900, 900, 0, 300);
        Ui.Image(hero, "img_Glow", Ui.Common("glow"), Color.Hex("#FFD278").WithAlpha(0.55f)).Place(0.5f, 0.5f, 900, 900);
        Ui.Image(hero, "img_Rays", Ui.Common("rays"), new Color(1, 1, 1, 0.35f)).Place(0.5f, 0.5f, 780, 780);
        Ui.Image(hero, "img_Cash", Ui.Sprite(Icons, "物品图标-钱大")).Place(0.5f, 0.5f, 230, 230, -230, -40).Fit();
        Ui.Image(hero, "img_Token", Ui.Sprite(Icons, "物品通用图标4")).Place(0.5f, 0.5f, 230, 230, 230, -40).Fit();
        Ui.Image(hero, "img_Coin", Ui.Sprite(Icons, "物品通用图标2")).Place(0.5f, 0.5f, 200, 200, 0, 170).Fit();
        Ui.Image(hero, "img_Dice", Ui.Sprite(Icons, "功能图标-骰子1")).Place(0.5f, 0.5f, 330, 330, 0, -70).Fit();

        var title = Ui.Text(root, "text_Title", "MiniGame Hub", 124, Palette.Gold);
        title.Place(0.5f, 0.5f, 980, 160, 0, -210);
        title.OutlineWidth = 0.14f;
        var subtitle = Ui.Text(root, "text_Subtitle", "Roll, scratch, spin and win!", 54, Color.White, weight: FontWeight.SemiBold);
        subtitle.Place(0.5f, 0.5f, 900, 80, 0, -320);

        var text = Ui.Text(root, "text_loading", "Loading...0%", 56, Color.White);
        text.Place(0.5f, 0f, 800, 80, 0, 440);

        var slider = Ui.Slider(root, "slider_loading", 820, 60, sliced: true);
        slider.Place(0.5f, 0f, 820, 60, 0, 350);

        var des = Ui.Text(root, "text_Des", "", 32, new Color(1, 1, 1, 0.8f), weight: FontWeight.SemiBold);
        des.Place(0.5f, 0f, 1000, 60, 0, 120);
        return root;
    }
}
