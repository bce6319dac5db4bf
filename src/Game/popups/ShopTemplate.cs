using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Popups;

/// <summary>
/// The exchange shop, full screen: a deep purple backdrop (child 0), the top bar with the back arrow and the title,
/// and five cream rows, each with the currency icon, its label, the progress line on a light track, the prize card
/// and a green "GET" button. The top bar's plate reaches above the screen's top edge; on screens at least twice as
/// tall as wide the pop moves it down to the edge.
/// </summary>
public static class ShopTemplate
{
    public const string ShopAtlas = "MG_SpriteAltas/MG_PopPanel_Shop";
    public const float TopBarHeight = 220, TopBarY = 40;
    public const float RowWidth = 1000, RowHeight = 220, RowGap = 18;

    private static Sprite? Art(string name) => Ui.Sprite(ShopAtlas, name);

    [Template("MG_Prefabs/MG_PopPanels/MG_PopPanel_Shop")]
    public static SceneObject Build()
    {
        var root = Ui.Root("MG_PopPanel_Shop");
        root.AddComponent<MG_PopPanel_Shop>();
        var group = root.GetComponent<CanvasGroup>()!;
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        Ui.Dim(root, "img_Backdrop", Color.Hex("#2B1055"));

        var content = Ui.Node(root, "Content");
        content.Rect.Stretch();

        // The rows, centred in the space below the top bar.
        var list = Ui.Node(content, "go_Rows");
        list.Rect.Stretch(0, 0, 0, TopBarHeight - TopBarY);
        float total = 5 * RowHeight + 4 * RowGap;
        for (int i = 1; i <= 5; i++)
            Row(list, i, total / 2 - RowHeight / 2 - (i - 1) * (RowHeight + RowGap));

        var top = Ui.Image(content, "rect_Top", Art("MG_Sprite_Shop_TopBar"), raycast: true);
        top.Type = ImageType.Sliced;
        top.Rect.Place(0.5f, 1f, 1120, TopBarHeight, 0, TopBarY, 0.5f, 1f);
        Ui.Button(top.Owner, "btn_back", Ui.Common("arrow_left")).Place(0f, 0f, 110, 110, 130, 90);
        Ui.Text(top.Owner, "text_Title", "EXCHANGE SHOP", 70, Color.White).Place(0.5f, 0f, 640, 100, 0, 90);
        return root;
    }

    private static void Row(SceneObject list, int i, float y)
    {
        var plate = Ui.Image(list, "img_Row" + i, Art("MG_Sprite_Shop_Row"));
        plate.Type = ImageType.Sliced;
        plate.Place(0.5f, 0.5f, RowWidth, RowHeight, 0, y);
        var row = plate.Owner;

        Ui.Image(row, "img_icon" + i, null).Place(0.5f, 0.5f, 140, 140, -400, 0).Fit();
        Ui.Text(row, "text_des" + i, "", 44, Palette.CardText, outline: false).Place(0.5f, 0.5f, 400, 110, -110, 42);
        var track = Ui.Image(row, "img_Track" + i, Art("MG_Sprite_Shop_Progress"));
        track.Type = ImageType.Sliced;
        track.Place(0.5f, 0.5f, 400, 66, -110, -52);
        Ui.Text(track.Owner, "text_num" + i, "", 38, Palette.CardText, outline: false, weight: FontWeight.SemiBold).Stretch(12, 4, 12, 4);

        Ui.Image(row, "img_rewardIcon" + i, null).Place(0.5f, 0.5f, 170, 170, 190, 0).Fit();
        Ui.Button(row, "btn_get" + i, Ui.Common("btn_green"), "GET", 50).Place(0.5f, 0.5f, 180, 110, 385, 0);
    }
}
