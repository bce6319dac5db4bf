using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Popups;

/// <summary>
/// The cash-out pop: a cream card under a "CASH OUT" ribbon, a heap of notes over a pulsing green light, the dollars
/// large in cash green, today's remaining claims, the green "SAVE TO WALLET" button with its video badge, and the
/// give-up action as light text directly under the card.
/// </summary>
public static class CashoutTemplate
{
    public const float Width = 868, Height = 940;

    [Template("MG_Prefabs/MG_PopPanels/MG_PopPanel_Cashout")]
    public static SceneObject Build()
    {
        var (root, _, content) = PopLayout.Pop<MG_PopPanel_Cashout>("MG_PopPanel_Cashout");

        var card = PopLayout.Card(content, Width, Height, footer: true);
        PopLayout.Ribbon(card, "CASH OUT", 455);
        PopLayout.CardLine(card, "text_adtime", MG_PopPanel_Cashout.RemainingPrefix + "30", 360, 42);

        const float iconY = 130;
        Ui.Image(card, "trans_light", Ui.Sprite(PopLayout.RewardAtlas, "MG_Sprite_Reward_CashLight"))
            .Place(0.5f, 0.5f, 440, 440, 0, iconY);
        // The pop sets the icon's native size when it is created.
        Ui.Image(card, "img_cashicon", Ui.Sprite(PopLayout.RewardAtlas, MG_PopPanel_Cashout.CashIconSprite))
            .Place(0.5f, 0.5f, 300, 300, 0, iconY);
        PopLayout.Amount(card, "text_cashNum", "$0.00", -130, Palette.Cash);

        PopLayout.MainButton(card, "btn_savewallet", "SAVE TO WALLET", -320, badgeName: "go_AdIcon", width: 700)
            .Owner.Find("text_Label")!.GetComponent<Text>()!.FontSize = 62;

        PopLayout.SecondaryButton(card, "btn_close", "No, thanks").Owner.SetActive(false);
        return root;
    }
}
