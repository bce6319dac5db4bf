using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Templates;

/// <summary>
/// The fly-reward layer: a canvas of its own over the panels, with a transparent full-screen catcher (taps are held
/// back while icons fly, and pass through when the layer is idle) and the template icon of the pool.
/// </summary>
public static class FlyRewardTemplate
{
    public const string Path = "MG_Prefabs/MG_Pop_FlyReward";
    /// <summary>Over the hub, the pop-ups and the prize draw; under the loading screen and the widgets.</summary>
    public const int SortingOrder = 700;

    [Template(Path)]
    public static SceneObject Build()
    {
        var root = Ui.Root("MG_Pop_FlyReward");
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.AddComponent<MG_Pop_FlyReward>();

        Ui.Image(root, "img_TapCatcher", Ui.Common("white"), Color.Clear, raycast: true).Stretch();
        var icon = Ui.Image(root, "go_FlyOne", null, Color.Clear);
        icon.Place(0.5f, 0.5f, 112, 112).Fit();
        return root;
    }
}
