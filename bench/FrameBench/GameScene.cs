using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Platform;
using MiniGameHub.Popups;
using MiniGameHub.UI;

namespace MiniGameHub.Bench;

/// <summary>
/// The game's busiest moment, reached through its own operations: the game boots as the executable boots it, the
/// loading screen hands over to the hub over the dice board, the double reward pop opens, and a flight of eight
/// reward icons to the hub's gold counter is started again each time one ends, so that icons are always flying.
/// </summary>
public sealed class GameScene : IBenchScene
{
    public string Name => "dice-pop";
    public string Description => "the hub over the dice board, the double reward pop open, eight gold icons always flying";

    bool IBenchScene.Start(GameHost host, out string? error) => Start(host, out error);

    public const int FlightIcons = MG_Pop_FlyReward.maxFlyNum;

    /// <summary>Boots the game on the host and plays it up to the pop with a flight under way; false with a reason when it cannot get there.</summary>
    public static bool Start(GameHost host, out string? error)
    {
        if (!BenchScenes.BootToHub(host, out error)) return false;

        MG_Manager.Instance.Show_PopDoublePanel_Reward(MG_PopDoublePanel_RewardType.Gold, 500);
        if (!BenchScenes.RunUntil(host, () => Pop() is { } p && p.canvasGroup.Alpha >= 1f && p.btn_Close.Owner.ActiveSelf))
        {
            error = "the double reward pop did not open";
            return false;
        }

        var icon = Pop()!.img_RewardIcon;
        FlightStart = icon != null ? icon.Rect.Position : new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0);
        new SceneObject("BenchFlights").AddComponent<KeepFlying>();
        host.Frame();
        if (MG_Manager.Instance.MG_Fly is not { IsFlying: true })
        {
            error = "the reward flight did not start";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>Where the flights start: the pop's reward icon.</summary>
    private static Vector3 FlightStart;

    /// <summary>The open double reward pop, if any.</summary>
    public static MG_PopPanel_Double? Pop() =>
        SceneObject.FindInScene("MG_PopPanel_Double(Clone)")?.GetComponent<MG_PopPanel_Double>();

    /// <summary>Starts a flight of eight gold icons from the pop's reward icon whenever none is flying.</summary>
    private sealed class KeepFlying : Component
    {
        protected override void OnUpdate()
        {
            var fly = MG_Manager.Instance?.MG_Fly;
            if (fly == null || fly.IsFlying) return;
            MG_UIManager.Instance.FlyEffectTo_MenuTarget(FlightStart, MG_MenuFlyTarget.OneGold, FlightIcons);
        }
    }
}
