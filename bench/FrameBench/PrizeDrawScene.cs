using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.PrizeDraw;
using MiniGameHub.UI;

namespace MiniGameHub.Bench;

/// <summary>
/// The prize draw over the hub with its dial spinning: the game boots as the executable does, the hub comes up over
/// the dice board, the hub's phone button opens the prize draw (its show animation played out), and a ticket spin
/// is started whose highlight is then kept running round at top speed (its target moved out of reach), with the
/// dial's light blinking, so that the measured frames are all spinning frames and no settlement (which saves the
/// record) falls among them.
/// </summary>
public sealed class PrizeDrawScene : IBenchScene
{
    string IBenchScene.Name => Name;
    string IBenchScene.Description => Description;
    bool IBenchScene.Start(GameHost host, out string? error) => Start(host, out error);

    public const string Name = "prize-draw";
    public const string Description = "the prize draw over the hub, its dial spinning and its light blinking";

    public static bool Start(GameHost host, out string? error)
    {
        if (!BenchScenes.BootToHub(host, out error, () => LD_Main.Instance != null)) return false;
        var record = LD_Save.Get_LD_Data();
        record.Ticket = 1000;
        record.PlayTime = 100;
        LD_Save.Save_LD_Data(record);

        MG_UIManager.Instance.MenuPanel!.OnPhoneClick();
        var main = LD_Main.Instance!;
        if (!BenchScenes.RunUntil(host, () => main.canvasGroup is { Alpha: >= 1f, Interactable: true }))
        {
            error = "the prize draw did not open";
            return false;
        }
        main.OnDialButtonClick();
        if (!main.isRotating)
        {
            error = "the dial did not start";
            return false;
        }
        // Out of reach: the highlight keeps running at top speed instead of slowing onto a cell.
        main.dialRewardIndex = int.MaxValue;
        if (!BenchScenes.RunUntil(host, () => main.current_dialSelect_posIndex > 16))
        {
            error = "the dial's highlight does not move";
            return false;
        }
        error = null;
        return true;
    }

}
