using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Popups;


/// <summary>The tips pop: a dark rounded toast with a light rim in the middle of the screen, no dimming.</summary>
public static class TipsTemplate
{
    [Template("MG_Prefabs/MG_PopPanels/MG_PopPanel_Tips")]
    public static SceneObject Build()
    {
        var root = Ui.Root("MG_PopPanel_Tips");
        root.AddComponent<MG_PopPanel_Tips>();
        root.GetComponent<CanvasGroup>()!.Alpha = 0;

        var content = Ui.Node(root, "Content");
        content.Rect.Place(0.5f, 0.5f, 920, 190);
        Ui.Image(content, "img_TipsShadow", Ui.Common("shadow"), new Color(1, 1, 1, 0.8f)).Stretch(-26, -36, -26, -16);
        // The toast takes taps itself, so a tap on it does not reach a button beneath; the rest of the screen stays live.
        // Opaque, so the one message it says has nothing of the game behind it.
        Ui.Image(content, "img_TipsPlate", Ui.Common("plate_cover"), raycast: true).Stretch().Type = ImageType.Sliced;
        Ui.Text(content, "text_content", "", 50, Color.White).Stretch(48, 24, 48, 24);
        return root;
    }
}
