using MiniGameHub.Engine;
using MiniGameHub.Popups;
using MiniGameHub.UI;

namespace MiniGameHub.Games.Dice;


/// <summary>
/// The extra reward pop: a cream card under a "LUCKY GIFT" ribbon. Closed, it shows a wrapped gift over turning
/// rays with the day's remaining gifts and a green "OPEN" button with its video badge; opened, the gold card (coin,
/// amount and sign-in multiple) or the cash heap with its pulsing light, and a green "COLLECT" button. The give-up
/// action is a plate of its own in the card's footer that fades in late.
/// </summary>
public static class ExtraRewardTemplate
{
    public const string RandomAtlas = PopLayout.RandomAtlas;
    public const string RewardAtlas = PopLayout.RewardAtlas;

    [Template("MG_Prefabs/MG_PopPanels/MG_PopPanel_ExtraReward")]
    public static SceneObject Build()
    {
        var (root, _, content) = PopLayout.Pop<MG_PopPanel_ExtraReward>("MG_PopPanel_ExtraReward");

        const float width = 868, height = 1000;
        const float rewardY = 130;
        var card = PopLayout.Card(content, width, height, footer: true);
        PopLayout.Ribbon(card, "LUCKY GIFT", 470);
        PopLayout.CardLine(card, "text_times", MG_PopPanel_ExtraReward.RemainingPrefix + "30", 378, 42);

        PopLayout.Rays(card, "trans_GiftLight", 600, 0, rewardY);
        var gift = Ui.Node(card, "go_Gift");
        gift.Rect.Stretch();
        Ui.Image(gift, "img_Gift", Ui.Sprite(RandomAtlas, "MG_Sprite_Random_Gift")).Place(0.5f, 0.5f, 320, 320, 0, rewardY);

        // The gold reward: coin, amount and (for the sign-in) its multiple.
        Ui.Text(card, "go_Title", "YOU WON!", 64, Palette.Orange).Place(0.5f, 0.5f, 600, 90, 0, 300).Owner.SetActive(false);
        var gold = Ui.Node(card, "go_Card");
        gold.Rect.Stretch();
        Ui.Image(gold, "img_RewardIcon", Ui.Sprite(Ui.MenuItemAtlas, "物品通用图标2")).Place(0.5f, 0.5f, 160, 160, 0, rewardY);
        PopLayout.Amount(gold, "text_rewardNum", "0", -60);
        Ui.Text(gold, "text_rewardMutiple", "x1", 78, Palette.Orange).Place(0.5f, 0.5f, 220, 110, 300, -50).Owner.SetActive(false);
        gold.SetActive(false);

        // The cash reward: a heap of notes over a pulsing light, and the dollars.
        var cash = Ui.Node(card, "go_CashAll");
        cash.Rect.Stretch();
        Ui.Image(cash, "trans_CashLight", Ui.Sprite(RewardAtlas, "MG_Sprite_Reward_CashLight")).Place(0.5f, 0.5f, 420, 420, 0, rewardY + 20);
        Ui.Image(cash, "img_ManyCashIcon", Ui.Sprite(RewardAtlas, "MG_Sprite_CashPop_CashIconB")).Place(0.5f, 0.5f, 320, 320, 0, rewardY + 20);
        PopLayout.Amount(cash, "text_rewardCashNum", "$0.00", -110, Palette.Cash);
        cash.SetActive(false);

        PopLayout.CardLine(card, "go_notice", "Watch a video to open your gift!", -150, 46);
        PopLayout.CardLine(card, "go_Des2", MG_PopPanel_ExtraReward.DiceHint, -212, 36);

        PopLayout.MainButton(card, "btn_Open", "OPEN", -340, badgeName: "go_AdIcon");
        PopLayout.MainButton(card, "btn_Get", "COLLECT", -340).Owner.SetActive(false);

        // Give up: a plate of its own in the card's footer, faded in by the pop.
        PopLayout.SecondaryButton(card, "btn_Giveup", "No, thanks").Owner.SetActive(false);
        return root;
    }
}
