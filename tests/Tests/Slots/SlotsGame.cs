using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Games.Slots;
using MiniGameHub.UI;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Slots;

/// <summary>
/// The game on the slot machine: started at the hub (see <see cref="GameFixture"/>), then switched to Slots with the
/// hub's button. Helpers fix what the slots draw gives and play a spin to its end.
/// </summary>
public sealed class SlotsGame : GameFixture
{
    private SlotsGame(TestHost host) : base(host) { }

    public MG_GamePanel_Slots Panel => (MG_GamePanel_Slots)UI.LoadedPanel_Dic[(int)MG_GamePanelType.SlotsPanel]!;

    /// <param name="gold">Gold at start.</param>
    /// <param name="beforeBoot">Runs on the open store before the scene is built (after the gold is set).</param>
    /// <param name="height">Logical canvas height (the width is 1080).</param>
    /// <param name="enter">Switch to the slot machine once the hub is up (otherwise stay on the dice board).</param>
    public static SlotsGame Start(int gold = 10000, float frameTime = 1f / 60f, int seed = 1, DateTime? clock = null,
        string? dataDir = null, Action? beforeBoot = null, bool enter = true, int height = 1920)
    {
        var host = StartAtHub(() =>
        {
            MG_SaveManager.Gold = gold;
            beforeBoot?.Invoke();
        }, seed, clock, frameTime: frameTime, dataDir: dataDir, height: height);
        var game = new SlotsGame(host);
        try
        {
            if (enter) game.Enter();
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>Switches to the slot machine with the hub's button.</summary>
    public void Enter()
    {
        Tap("btn_Slots");
        Host.Seconds(0.1);
    }

    /// <summary>
    /// Makes every spin draw <paramref name="type"/> (no forced plays, no caps; Gold and Diamond win
    /// <paramref name="factor"/> times the bet). SSS draws as no win, as the draw has it.
    /// </summary>
    public void Only(MG_Slots_RewardType type, float factor = 1f)
    {
        foreach (var c in Manager.MG_Config!.MG_Slots_Configs)
        {
            c.weight = c.rewardType == type ? 1 : 0;
            c.rewardThisWhereIndex.Clear();
            c.maxCanGetValue = int.MaxValue;
            c.rewardPercentRangeMin = c.rewardPercentRangeMax = factor;
        }
        Manager.dic_type_slotsConfigs = null;
    }

    /// <summary>Runs frames until the running spin has ended and the pop-up queue is idle.</summary>
    public void SpinEnds()
    {
        Host.FramesUntil(() => !Panel.isSpining, (int)(600 / 60f / Host.FrameTime));
        QueueIdle();
    }

    /// <summary>Taps the spin button and plays the spin to its end.</summary>
    public void Spin()
    {
        Tap("btn_Spin");
        Assert.True(Panel.isSpining);
        SpinEnds();
    }

    public float[] Offsets() => new[] { Panel.img_L, Panel.img_M, Panel.img_R }.Select(i => i.Material.MainTextureOffset.Y).ToArray();

    public static float Offset(MG_Slots_RewardType symbol) => MG_GamePanel_Slots.OffsetOf(MG_GamePanel_Slots.IndexOf(symbol));
}
