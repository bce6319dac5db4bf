using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Popups;

/// <summary>
/// The daily sign-in: a cream card under a "DAILY BONUS" ribbon with the week's seven day cells (three rows: days 1
/// to 3, 4 to 6, and the wide seventh day with its gift), a green "SIGN IN" button with its video badge, and
/// "No, thanks" on its plate in the card's footer. Each cell: its "Day" label (child 0), a soft glow (child 1), the
/// reward icon (child 2), the amount (child 3) and a check mark for days already signed (child 4). The whole pop
/// (ribbon to footer) is centred on the canvas and fits the shortest one, 1440 high.
/// </summary>
public static class SignTemplate
{
    public const string SignAtlas = "MG_SpriteAltas/MG_PopPanel_Sign";
    public const string BoardAtlas = MG_PopPanel_Sign.AtlasPath;
    public const float CardWidth = 960, CardHeight = 1200, CardY = 52;
    public const float CellWidth = 262, CellHeight = 270, CellGap = 24;

    private static Sprite? Board(string name) => Ui.Sprite(BoardAtlas, name);

    [Template("MG_Prefabs/MG_PopPanels/MG_PopPanel_Sign")]
    public static SceneObject Build()
    {
        var (root, panel, content) = PopLayout.Pop<MG_PopPanel_Sign>("MG_PopPanel_Sign");
        var card = PopLayout.Card(content, CardWidth, CardHeight, CardY, footer: true);
        PopLayout.Ribbon(card, "DAILY BONUS", CardHeight / 2 - 34, 700);

        var finish = Board("1-6领过板子");
        var today = Board("1-6可领取板子");
        var tomorrow = Board("1-6未领取板子");
        const float rowStep = CellHeight + CellGap;
        const float topRowY = 350;
        for (int k = 0; k < 6; k++)
        {
            float x = (k % 3 - 1) * (CellWidth + CellGap);
            float y = topRowY - k / 3 * rowStep;
            panel.list_alldays.Add(Cell(card, k, x, y, CellWidth, finish, today, tomorrow, Board("物品图标-金币小")));
        }
        // The seventh day is wide and keeps its gift whatever the week pays.
        var seventh = Cell(card, 6, 0, topRowY - 2 * rowStep, 3 * CellWidth + 2 * CellGap, finish, today,
            Ui.Sprite(SignAtlas, "MG_Sprite_Sign_Day7"), Ui.Sprite(SignAtlas, "MG_Sprite_Sign_Gift"), iconSize: 190);
        panel.list_alldays.Add(seventh);

        PopLayout.MainButton(card, "btn_Sign", "SIGN IN", -CardHeight / 2 + 112, badgeName: "go_AdIcon");
        PopLayout.SecondaryButton(card, "btn_Nothanks", "No, thanks");
        return root;
    }

    private static MG_PopPanel_Sign_Day Cell(SceneObject card, int index, float x, float y, float width,
        Sprite? finish, Sprite? today, Sprite? tomorrow, Sprite? icon, float iconSize = 120)
    {
        var bg = Ui.Image(card, "MG_PopSignPanel_Day (" + index + ")", tomorrow);
        bg.Type = ImageType.Sliced;
        bg.Place(0.5f, 0.5f, width, CellHeight, x, y);
        var o = bg.Owner;
        bool wide = index == 6;

        var dayText = Ui.Text(o, "text_day", "Day" + (index + 1), 46, Color.White);
        dayText.Place(0.5f, 1f, width - 20, 64, 0, -46);
        // The wide cell shows its gift at the left and the amount beside it.
        float iconX = wide ? -150 : 0, iconY = wide ? -22 : 4;
        Ui.Image(o, "img_Glow", Ui.Common("glow"), new Color(1, 0.92f, 0.6f, 0.55f)).Place(0.5f, 0.5f, iconSize * 1.5f, iconSize * 1.5f, iconX, iconY);
        var rewardIcon = Ui.Image(o, "img_rewardIcon", icon).Place(0.5f, 0.5f, iconSize, iconSize, iconX, iconY).Fit();
        var amount = wide
            ? Ui.Text(o, "text_rewardNum", "?", 64, Palette.Gold).Place(0.5f, 0.5f, 320, 90, 130, -22)
            : Ui.Text(o, "text_rewardNum", "?", 50, Palette.Gold).Place(0.5f, 0f, width - 16, 70, 0, 40);
        Ui.Image(o, "img_Check", Ui.Sprite(SignAtlas, "MG_Sprite_Sign_Check")).Place(1f, 1f, 72, 72, -26, -26).Owner.SetActive(false);

        var day = o.AddComponent<MG_PopPanel_Sign_Day>();
        day.SignFinish = finish;
        day.SignToday = today;
        day.SingTomorrow = tomorrow;
        day.img_bg = bg;
        day.img_rewardIcon = rewardIcon;
        day.text_rewardNum = amount;
        day.text_day = dayText;
        return day;
    }
}
