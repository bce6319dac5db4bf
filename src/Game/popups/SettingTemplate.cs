using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Popups;

/// <summary>
/// The settings drawer. Child 0 is the full-screen background (black, darkened by the pop as the drawer slides in;
/// a tap on it closes the pop as "btn_Close2"); child 1 is the drawer, as tall as the screen, its pivot on its left
/// edge so that the pop's positions put it off screen to the left or against the left edge. On it, from the top:
/// the gear and "SETTINGS" with the round close button, the music and sound switches (an off stroke over the icon
/// while a channel is off) and the four game shortcuts.
/// </summary>
public static class SettingTemplate
{
    public const string SettingAtlas = "MG_SpriteAltas/MG_PopPanel_Setting";
    public const float DrawerWidth = 855.205f;
    public const float RowWidth = 720, RowHeight = 140, RowStep = 160;
    /// <summary>Height of the block of header, switches and shortcuts (it fits the shortest canvas, 1440).</summary>
    public const float ItemsHeight = 1400;

    private static Sprite? Art(string name) => Ui.Sprite(SettingAtlas, name);

    [Template("MG_Prefabs/MG_PopPanels/MG_PopPanel_Setting")]
    public static SceneObject Build()
    {
        var root = Ui.Root("MG_PopPanel_Setting");
        var panel = root.AddComponent<MG_PopPanel_Setting>();
        var group = root.GetComponent<CanvasGroup>()!;
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        // Taps reach the drawer once it has slid in.
        group.Interactable = false;

        var bg = Ui.Button(root, "btn_Close2", Ui.Common("white"));
        bg.Stretch(-200, -200, -200, -200);
        bg.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0);
        bg.PressedScale = 1f;

        var drawer = Ui.Node(root, "Content");
        drawer.Rect.AnchorMin = new Vector2(0.5f, 0);
        drawer.Rect.AnchorMax = new Vector2(0.5f, 1);
        drawer.Rect.Pivot = new Vector2(0, 0.5f);
        drawer.Rect.SizeDelta = new Vector2(DrawerWidth, 0);
        drawer.Rect.LocalPosition = panel.startPos;
        var plate = Ui.Image(drawer, "img_Drawer", Art("MG_Sprite_Setting_Drawer"), raycast: true);
        plate.Type = ImageType.Sliced;
        plate.Stretch(-40, -40, 0, -40);

        // Everything on the drawer sits in one block, centred on the drawer's height whatever the screen's.
        var items = Ui.Node(drawer, "go_Items");
        items.Rect.Place(0f, 0.5f, DrawerWidth, ItemsHeight, DrawerWidth / 2, 0);

        // Header.
        float x0 = DrawerWidth / 2 - 12;
        drawer = items;
        Ui.Image(drawer, "img_Gear", Art("MG_Sprite_Setting_Gear")).Place(0f, 1f, 112, 112, 120, -140).Fit();
        Ui.Text(drawer, "text_Title", "SETTINGS", 72, Color.White, TextAnchor.MiddleLeft).Place(0f, 1f, 440, 100, 430, -140);
        Ui.Button(drawer, "btn_Close", Ui.Common("close")).Place(0f, 1f, 100, 100, DrawerWidth - 100, -140);

        Section(drawer, "text_SoundTitle", "SOUND", x0, -250);
        Switch(drawer, "btn_Music", "MG_Sprite_Setting_Music", "Music", "img_MusicSwitch", x0, -360);
        Switch(drawer, "btn_Sound", "MG_Sprite_Setting_Sound", "Sound", "img_SoundSwitch", x0, -360 - RowStep);

        Section(drawer, "text_GamesTitle", "GAMES", x0, -650);
        Shortcut(drawer, "btn_Scratch", "MG_Sprite_Setting_Scratch", "Scratch", x0, -760);
        Shortcut(drawer, "btn_Dice", "MG_Sprite_Setting_Dice", "Dice", x0, -760 - RowStep);
        Shortcut(drawer, "btn_Slots", "MG_Sprite_Setting_Slots", "Slots", x0, -760 - 2 * RowStep);
        Shortcut(drawer, "btn_Wheel", "MG_Sprite_Setting_Wheel", "Wheel", x0, -760 - 3 * RowStep);
        return root;
    }

    private static void Section(SceneObject drawer, string name, string title, float x, float y) =>
        Ui.Text(drawer, name, title, 44, new Color(1, 1, 1, 0.7f), TextAnchor.MiddleLeft, weight: FontWeight.SemiBold)
            .Place(0f, 1f, RowWidth - 20, 64, x + 10, y);

    private static Button Row(SceneObject drawer, string name, string icon, string label, float x, float y)
    {
        var b = Ui.Button(drawer, name, Art("MG_Sprite_Setting_Row"));
        b.Place(0f, 1f, RowWidth, RowHeight, x, y);
        Ui.Image(b.Owner, "img_Icon", Art(icon)).Place(0f, 0.5f, 112, 112, 82, 0).Fit();
        Ui.Text(b.Owner, "text_Label", label, 56, Color.White, TextAnchor.MiddleLeft).Place(0f, 0.5f, 380, 80, 350, 0);
        return b;
    }

    private static void Switch(SceneObject drawer, string name, string icon, string label, string offMarker, float x, float y)
    {
        var b = Row(drawer, name, icon, label, x, y);
        Ui.Image(b.Owner, offMarker, Art("MG_Sprite_Setting_Off")).Place(0f, 0.5f, 112, 112, 82, 0).Owner.SetActive(false);
    }

    private static void Shortcut(SceneObject drawer, string name, string icon, string label, float x, float y)
    {
        var b = Row(drawer, name, icon, label, x, y);
        Ui.Image(b.Owner, "img_Go", Ui.Common("arrow_right")).Place(1f, 0.5f, 72, 72, -64, 0).Fit();
    }
}
