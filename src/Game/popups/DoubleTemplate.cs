using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Popups;


/// <summary>
/// The double reward pop: a cream card under a "YOU WON!" ribbon, warm rays turning behind the reward icon, the
/// amount large in gold, the green main button with its video badge, and the close action as light text below.
/// </summary>
public static class DoubleTemplate
{
    [Template("MG_Prefabs/MG_PopPanels/MG_PopPanel_Double")]
    public static SceneObject Build()
    {
        var (root, _, content) = PopLayout.Pop<MG_PopPanel_Double>("MG_PopPanel_Double");

        const float width = 868, height = 910;
        var card = PopLayout.Card(content, width, height, footer: true);
        Ui.Image(card, "img_Glow", Ui.Common("glow"), new Color(1f, 0.86f, 0.5f, 0.75f)).Place(0.5f, 0.5f, 560, 560, 0, 130);
        PopLayout.Rays(card, "trans_Light", 520, 0, 130);
        Ui.Image(card, "img_Sparkle", Ui.Common("star"), Palette.Gold).Place(0.5f, 0.5f, 80, 80, 170, 250);
        Ui.Image(card, "img_Sparkle2", Ui.Common("star"), Palette.Gold).Place(0.5f, 0.5f, 44, 44, 128, 296);
        // Drawn a little above native size (the pop sets the icon's native size on entry).
        Ui.Image(card, "img_RewardIcon", Ui.Common("coin")).Place(0.5f, 0.5f, 160, 160, 0, 130).Rect.LocalScale = new System.Numerics.Vector3(1.3f, 1.3f, 1);
        PopLayout.Ribbon(card, "YOU WON!", 430);
        PopLayout.Amount(card, "text_ReawrdNum", "0", -118);

        var ad = PopLayout.MainButton(card, "btn_AD", MG_PopPanel_Double.Label_Double, -300, badgeName: "go_AdIcon", labelName: "text_AdDes");
        ad.Owner.Find("text_AdDes")!.GetComponent<Text>()!.Alignment = TextAnchor.MiddleCenter;

        // The close action: a plate of its own in the card's footer, its label "text_Label". A
        // scratch-ticket pop, whose close pays nothing, shows this label.
        PopLayout.SecondaryButton(card, "btn_Close", MG_PopPanel_Double.Label_GiveUp).Owner.SetActive(false);
        return root;
    }
}
