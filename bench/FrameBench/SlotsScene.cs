using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Games.Slots;
using MiniGameHub.Platform;
using MiniGameHub.UI;

namespace MiniGameHub.Bench;

/// <summary>
/// The slot machine mid-spin: the game boots as the executable does, the hub's Slots button opens the slot machine
/// and its spin button starts a paid spin. The spin's timer is then held at its start every frame (per-frame steps
/// run before the routines), so the three reels scroll, blurred, for as long as the benchmark runs, with the marquee
/// bulbs blinking, the rays turning and the spin sound looping; no reel stops, no pop opens, nothing is saved.
/// </summary>
public sealed class SlotsScene : IBenchScene
{
    string IBenchScene.Name => Name;
    string IBenchScene.Description => Description;
    bool IBenchScene.Start(GameHost host, out string? error) => Start(host, out error);

    public const string Name = "slots-spin";
    public const string Description = "the hub over the slot machine, its three reels always spinning with their blur";

    public static bool Start(GameHost host, out string? error)
    {
        if (!BenchScenes.BootToHub(host, out error)) return false;
        MG_UIManager.Instance.MenuPanel!.OnSlotsButtonClick();
        if (!BenchScenes.RunUntil(host, () => MG_UIManager.Instance.Current_GamePanel is MG_GamePanel_Slots { canvasGroup.Alpha: >= 1f }))
        {
            error = "the slot machine did not open";
            return false;
        }
        var panel = (MG_GamePanel_Slots)MG_UIManager.Instance.Current_GamePanel!;
        panel.OnSpinButtonClick();
        new SceneObject("BenchReels").AddComponent<KeepSpinning>().Panel = panel;
        for (int i = 0; i < 30; i++) host.Frame();
        if (!panel.isSpining || panel.reels.Any(r => r.stop) || panel.reels.Any(r => r.blur == null))
        {
            error = "the reels did not keep spinning";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>Holds the running spin's timer at its start, so that no reel reaches its stop time.</summary>
    private sealed class KeepSpinning : Component
    {
        public MG_GamePanel_Slots? Panel;

        protected override void OnUpdate()
        {
            if (Panel is { isSpining: true }) Panel.timer = 0;
        }
    }
}
