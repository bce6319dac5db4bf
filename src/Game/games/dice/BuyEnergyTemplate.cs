using MiniGameHub.Engine;
using MiniGameHub.Popups;
using MiniGameHub.UI;

namespace MiniGameHub.Games.Dice;


/// <summary>
/// The buy energy pop: a cream card under a "MORE DICE" ribbon, the dice energy over turning rays, "+10" in gold,
/// a green "GET" button with its video badge, and a round close button at the card's corner.
/// </summary>
public static class BuyEnergyTemplate
{
    [Template("MG_Prefabs/MG_PopPanels/MG_PopPanel_DiceBuyEnergy")]
    public static SceneObject Build() =>
        PopLayout.Prompt<MG_PopPanel_BuyEnergy>("MG_PopPanel_DiceBuyEnergy", "MORE DICE", "text_Empty", "You are out of dice!", 46, card =>
        {
            PopLayout.Rays(card, "img_Rays", 500, 0, 110).Owner.AddComponent<PopSpin>();
            Ui.Image(card, "img_Energy", Ui.Sprite(PopLayout.RandomAtlas, "MG_Sprite_Random_Energy")).Place(0.5f, 0.5f, 250, 250, 0, 110);
            PopLayout.Amount(card, "text_Lives", "+" + MG_PopPanel_BuyEnergy.LivesPerVideo, -100);
            PopLayout.CardLine(card, "text_Des", "Watch a video to get 10 more dice.", -190, 42);
            PopLayout.MainButton(card, "btn_Buy", "GET", -320, badgeName: "img_AdIcon", width: 560);
        });
}
