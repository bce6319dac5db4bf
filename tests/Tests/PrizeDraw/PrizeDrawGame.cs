using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.PrizeDraw;
using MiniGameHub.Platform;
using MiniGameHub.UI;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.PrizeDraw;

/// <summary>
/// The whole game at the hub over the dice board, with the prize draw's canvas in the scene, driven as a player
/// would: the hub's phone button, the dial's start button, the result pop's claim, the simulated ad SDK.
/// </summary>
public sealed class PrizeDrawGame : GameFixture
{
    private PrizeDrawGame(TestHost host) : base(host) { }

    /// <param name="record">Changes a new player's prize-draw record before the scene is built.</param>
    /// <param name="beforeBoot">Runs on the open store before the scene is built (after <paramref name="record"/>).</param>
    public static PrizeDrawGame Start(Action<LD_Data>? record = null, Action? beforeBoot = null, int seed = 1, DateTime? clock = null,
        float frameTime = 1f / 60f, int height = 1920, string? dataDir = null)
    {
        var host = TestHost.StartGame(seed: seed, clock: clock, frameTime: frameTime, height: height, dataDir: dataDir, beforeBoot: () =>
        {
            // A second start on the same folder would otherwise hold the hub under the review card's dim.
            Prefs.SetInt(DesktopReviewService.ShownKey, 1);
            if (record != null)
            {
                var d = LD_Save.Get_LD_Data();
                record(d);
                LD_Save.Save_LD_Data(d);
            }
            beforeBoot?.Invoke();
        });
        try
        {
            host.FramesUntil(() => MG_UIManager.Instance?.MenuPanel != null
                && MG_UIManager.Instance.LoadedPanel_Dic.ContainsKey((int)MG_GamePanelType.DicePanel), 1200);
            // Until the first rewarded video has loaded.
            host.Seconds(1);
            Prefs.SetInt(MG_Manager.Key_PhoneTaskSign, 1);
            Prefs.SetInt(MG_Manager.Key_PhoneTaskSign2, 1);
            return new PrizeDrawGame(host);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    public LD_Main Main => LD_Main.Instance!;
    public LD_Pop Pop => LD_Pop.Instance!;
    public LD_Data Record => LD_Save.Get_LD_Data();

    /// <summary>Opens the prize draw from the hub's phone button and lets its show animation end.</summary>
    public void Open()
    {
        Tap("btn_Phone");
        Host.FramesUntil(() => Main.canvasGroup!.Interactable, 600);
        Host.Frames(1);
    }

    /// <summary>Taps the start button and runs until the dial has settled and the result pop is up.</summary>
    public void Spin()
    {
        Tap("btn_start");
        SpinEnds();
    }

    public void SpinEnds()
    {
        Host.FramesUntil(() => !Main.isRotating && Pop.IsPending, 5000);
        Host.Seconds(0.5);
    }

    /// <summary>The result pop's reward line, once its entry has ended.</summary>
    public string? PopLine()
    {
        Host.FramesUntil(() => Pop.canvasGroup!.Interactable, 600);
        return TextOf("LD_Pop/text_num");
    }

    /// <summary>Waits for the result pop's entry to end, then taps its claim button.</summary>
    public void Claim()
    {
        Host.FramesUntil(() => Pop.canvasGroup!.Interactable, 600);
        Tap("LD_Pop/btn_claim");
        Host.Frames(2);
    }

    /// <summary>Scrolls the column so that the named object sits in the middle of its viewport (as far as the ends allow).</summary>
    public void Reveal(string name)
    {
        var target = Host.Find(name)!.Rect;
        var view = Main.sv_column!;
        var viewCentre = view.Rect.LocalToWorld(view.Rect.LocalRect.Center);
        var centre = target.LocalToWorld(target.LocalRect.Center);
        view.ScrollTo(view.Offset + (centre.Y < viewCentre.Y ? viewCentre.Y - centre.Y : -(centre.Y - viewCentre.Y)));
        Host.Frames(1);
    }

    public void FinishVideo() => Script("ads finish\nwait 0.1");

    public string? TextOf(string name) => Host.TextOf(name);

    public bool IsShown(string name) => Host.IsShown(name);
}
