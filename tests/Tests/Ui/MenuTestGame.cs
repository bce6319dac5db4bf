using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Ui;

/// <summary>Starts the whole game headless and plays it until the loading screen has handed over to the hub.</summary>
internal static class MenuTestGame
{
    /// <summary>More than enough frames for the loading bar at 60 frames per second.</summary>
    public const int LoadingFrameLimit = 400;

    /// <param name="beforeFirstFrame">Runs after the scene is built and before any frame (to set saved values).</param>
    public static TestHost StartAtHub(int width = 1080, int height = 1920, Action? beforeFirstFrame = null)
    {
        var game = TestHost.StartGame(width: width, height: height);
        try
        {
            beforeFirstFrame?.Invoke();
            game.FramesUntil(() => MG_UIManager.Instance?.MenuPanel != null, LoadingFrameLimit);
            game.Frames(2);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public static MG_MenuPanel Menu => MG_UIManager.Instance.MenuPanel!;
    public static MG_Pop_FlyReward Fly => MG_Manager.Instance.MG_Fly;

    public static MG_LoadingPanel? Loading =>
        SceneObject.FindInScene("MG_LoadingPanel(Clone)")?.GetComponent<MG_LoadingPanel>();
}
