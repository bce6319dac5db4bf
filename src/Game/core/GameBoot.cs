using MiniGameHub.Engine;
using MiniGameHub.Platform;

namespace MiniGameHub.Core;

/// <summary>Builds the game scene on a fresh host: the part of start-up that is the game's own.</summary>
public static class GameBoot
{
    /// <summary>Extra QA commands the game offers (the ad SDK's, for one).</summary>
    public static List<QaExtension> QaExtensions { get; } = new();

    public static void BuildScene(GameHost host)
    {
        Assets.RegisterTemplates(typeof(GameBoot).Assembly);
        var canvas = new SceneObject("MG_Canvas");
        canvas.AddComponent<Canvas>();
        var label = new SceneObject("text_Title", canvas);
        label.Rect.Place(0.5f, 0.5f, 900, 200);
        var t = label.AddComponent<Text>();
        t.Value = "MiniGame Hub";
        t.FontSize = 96;
    }
}
