using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Templates;

/// <summary>
/// Layout of the menu hub on the 1080×1920 canvas, y up. The top bar (anchored to the top edge; tall screens move it
/// down) holds the gold, cash and special-token counters (dark pills with their icons overlapping the left ends), the
/// settings button with the scratch-ticket chip, and the phone and sign-in buttons. The bottom bar holds the four
/// game buttons with their labels, badges and red points, over the raised tab that marks the current game, and
/// above its left end the shop button. The middle is left empty so that the game panel below takes the taps.
/// </summary>
public static class MenuPanelTemplate
{
    public const string MenuPanelAtlas = MG_UIManager.MenuAtlasPath;
    public const string MenuIconAtlas = Ui.MenuItemAtlas;

    public const float TopBarHeight = 330f;
    public const float CounterY = -100f;
    public const float CounterWidth = 264f;
    public const float CounterHeight = 96f;
    public const float CounterSpacing = 360f;
    public const float RoundButtonY = -250f;
    /// <summary>Canvas units at either end of the round-button row that its buttons (and the ticket chip) take.</summary>
    public const float RoundButtonRowInset = 310f;
    /// <summary>The shop button's centre above the bottom bar's upper left corner.</summary>
    public const float ShopButtonX = 92f, ShopButtonY = 104f;
    public const string ShopAtlas = MG_Pop_FlyReward.ShopAtlasPath;
    public const float BottomBarHeight = 240f;
    public const float GameButtonSpacing = 270f;
    public const float GameButtonSize = 150f;

    private static Sprite? Panel(string name) => Ui.Sprite(MenuPanelAtlas, name);
    private static Sprite? Icon(string name) => Ui.Sprite(MenuIconAtlas, name);

    [Template(MG_UIManager.MenuPanelPath)]
    public static SceneObject Build()
    {
        var root = Ui.Root("MG_MenuPanel");
        root.AddComponent<MG_MenuPanel>();
        BuildTopBar(root);
        BuildBottomBar(root);
        return root;
    }

    private static void BuildTopBar(SceneObject root)
    {
        var top = Ui.Node(root, "rect_Top");
        top.Rect.Place(0.5f, 1f, 1080, TopBarHeight, 0, 0, 0.5f, 1f);

        Counter(top, "btn_Gold", "MG_Sprite_Menu_TopCounter_Gold", "img_GoldIcon", Icon("资源条-金币"), "text_Gold", "10000", Palette.Gold, -CounterSpacing);
        Counter(top, "btn_Cash", "MG_Sprite_Menu_TopCounter_Cash", "img_CashIcon", Icon("物品图标-钱小"), "text_Cash", "0.00", Palette.Cash, 0);

        var token = Ui.Node(top, "go_SpecialToken");
        token.Rect.Place(0.5f, 1f, CounterWidth, CounterHeight, CounterSpacing, CounterY);
        var tokenButton = Counter(token, "btn_SpecialToken", "MG_Sprite_Menu_TopCounter_Token", "img_SpecialToken", Icon("资源条-兑换卡"), "text_SpecialToken", "0", Palette.Orange, 0);
        tokenButton.Rect.Stretch();

        // Settings, with the scratch-ticket count beside it.
        var setting = Ui.Button(top, "btn_Setting", Panel("MG_Sprite_Menu_Btn_Setting"));
        setting.Place(0f, 1f, 124, 124, 80, RoundButtonY);

        var chip = Ui.Image(top, "img_TicketChip", Ui.Common("plate_dark"), new Color(1, 1, 1, 0.85f));
        chip.Type = ImageType.Sliced;
        chip.Place(0f, 1f, 128, 60, 222, RoundButtonY);
        Ui.Image(chip.Owner, "img_TicketIcon", Icon("物品通用图标11")).Place(0f, 0.5f, 68, 68, 6, 0).Fit();
        Ui.Text(chip.Owner, "text_ScratchTicketNum", "20", 40, Color.White).Place(0.5f, 0.5f, 76, 56, 22, 0).Owner.AddComponent<CountUp>();

        // The phone button shakes inside its rectangle; its red point shakes with it.
        var ld = Ui.Node(top, "rect_LD");
        ld.Rect.Place(1f, 1f, 124, 124, -222, RoundButtonY);
        Ui.Button(ld, "btn_Phone", Panel("MG_Sprite_Menu_Btn_Phone")).Stretch();
        RedPoint(ld, "RedPointPhone", 44, 44);

        var sign = Ui.Button(top, "btn_Sign", Panel("MG_Sprite_Menu_Btn_Sign"));
        sign.Place(1f, 1f, 124, 124, -92, RoundButtonY);
        RedPoint(sign.Owner, "go_signRP", 44, 44);
    }

    private static Button Counter(SceneObject parent, string name, string plate, string iconName, Sprite? icon, string textName, string value,
        Color rim, float x)
    {
        var b = Ui.Button(parent, name, Panel(plate));
        b.Place(0.5f, 1f, CounterWidth, CounterHeight, x, CounterY);
        b.PressedScale = 1f;
        var glow = Ui.Image(b.Owner, iconName + "Glow", Ui.Common("glow"), rim.WithAlpha(0.35f));
        glow.Place(0f, 0.5f, 170, 170, 22, 0);
        Ui.Image(b.Owner, iconName, icon).Place(0f, 0.5f, 112, 112, 22, 0).Fit();
        var text = Ui.Text(b.Owner, textName, value, 56, Color.White).Place(0.5f, 0.5f, 184, 84, 34, 0);
        if (textName != "text_SpecialToken") text.Owner.AddComponent<CountUp>();
        return b;
    }

    private static void RedPoint(SceneObject button, string name, float x, float y)
    {
        Ui.Image(button, name, Ui.Common("red_point")).Place(0.5f, 0.5f, 40, 40, x, y);
    }

    private static void BuildBottomBar(SceneObject root)
    {
        var bottom = Ui.Node(root, "go_Bottom");
        bottom.Rect.Place(0.5f, 0f, 1080, BottomBarHeight, 0, 0, 0.5f, 0f);

        var shadow = Ui.Image(bottom, "img_BottomShadow", Ui.Common("shadow"), new Color(1, 1, 1, 0.7f));
        shadow.Type = ImageType.Sliced;
        shadow.Stretch(-30, -40, -30, -6);
        var bar = Ui.Image(bottom, "img_BottomBar", Panel("MG_Sprite_Menu_BottomBar"), raycast: true);
        bar.Type = ImageType.Sliced;
        bar.Stretch(-6, -24, -6, 6);

        // The raised tab behind the current game's button; the hub moves it along x.
        var tab = Ui.Image(bottom, "trans_SelectGame", Panel("MG_Sprite_Menu_TabSelected"));
        tab.Type = ImageType.Sliced;
        // Tall enough that the current game's label sits inside it, clear of its lower rim.
        tab.Place(0.5f, 0f, 236, 240, -GameButtonSpacing / 2, 141);

        // The exchange shop: a round button with a gift card and its "SHOP" tag, over the bar's left end, where the
        // game panels keep clear of the corner between their main button and the bar on every canvas.
        var shop = Ui.Button(bottom, "btn_Shop", Ui.Common("btn_round"));
        shop.Place(0f, 1f, 124, 124, ShopButtonX, ShopButtonY);
        Ui.Image(shop.Owner, "img_ShopIcon", Ui.Sprite(ShopAtlas, "MG_Sprite_Shop_Gfit")).Place(0.5f, 0.5f, 92, 92, 0, 10).Fit();
        Ui.Text(shop.Owner, "text_Shop", "SHOP", 32, Color.White).Place(0.5f, 0f, 124, 40, 0, 10);

        GameButton(bottom, "btn_Scratch", "功能图标-刮刮卡0", "text_Scratch", "Scratch", "badge_Scratch", "scratchNum", "20", "go_scratchRP", -1.5f);
        GameButton(bottom, "btn_Dice", "功能图标-骰子1", "text_Dice", "Dice", "badge_Dice", "diceNum", "30", null, -0.5f, selected: true);
        GameButton(bottom, "btn_Slots", "功能图标-老虎机0", "text_Slots", "Slots", "badge_Slots", "slotNum", "10", null, 0.5f);
        GameButton(bottom, "btn_Wheel", "功能图标-转盘0", "text_Wheel", "Wheel", "badge_Wheel", "wheelNum", "15", "go_wheelRP", 1.5f);
    }

    private static void GameButton(SceneObject bar, string name, string icon, string labelName, string label, string badgeName, string numberName,
        string number, string? redPoint, float slot, bool selected = false)
    {
        var b = Ui.Button(bar, name, Icon(icon));
        b.Place(0.5f, 0f, GameButtonSize, GameButtonSize, slot * GameButtonSpacing, 162);

        var text = Ui.Text(b.Owner, labelName, label, 50, selected ? MG_MenuPanel.SelectedLabelColor : MG_MenuPanel.UnselectedLabelColor);
        text.Place(0.5f, 0.5f, 250, 66, 0, -88);
        // The label lies below the icon's square: a tap on it is a tap on the tab.
        text.RaycastTarget = true;

        // The red point at the upper right, beyond the badge's corner so that the two never touch.
        if (redPoint != null) RedPoint(b.Owner, redPoint, 104, 108);

        var badge = Ui.Image(b.Owner, badgeName, Ui.Common("badge"));
        badge.Place(0.5f, 0.5f, 76, 76, 64, 62);
        Ui.Text(badge.Owner, numberName, number, 38, Color.White, outline: false).Stretch(4, 4, 4, 6);
    }
}
