using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Popups;


/// <summary>
/// The phone-task prompt: a cream card under a "PHONE TASK" ribbon, the phone puzzle over turning rays, a short
/// invitation, a green "GO" button and a round close button at the card's corner.
/// </summary>
public static class PhoneTemplate
{
    [Template("MG_Prefabs/MG_PopPanels/MG_PopPanel_Phone")]
    public static SceneObject Build() =>
        PopLayout.Prompt<MG_PopPanel_Phone>("MG_PopPanel_Phone", "PHONE TASK", "text_Goal", "Daily goal reached!", 50, card =>
        {
            PopLayout.Rays(card, "img_Rays", 520, 0, 90).Owner.AddComponent<PopSpin>();
            Ui.Image(card, "img_Phone", Ui.Sprite(PopLayout.RandomAtlas, "MG_Sprite_Random_PhoneTask")).Place(0.5f, 0.5f, 300, 300, 0, 90);
            PopLayout.CardLine(card, "text_Des", "Spin the prize draw and collect\nphone pieces to win a new phone!", -150, 40, 740)
                .Size(740, 130);
            PopLayout.MainButton(card, "btn_Go", "GO", -320, width: 520);
        });
}
