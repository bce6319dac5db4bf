using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Games.Wheel;
using MiniGameHub.PrizeDraw;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Wheel;

/// <summary>
/// The game on the hub (see <see cref="GameFixture"/>), with helpers to open the wheel, force the segment the next
/// spin draws, spin it to the end and read what it shows.
/// </summary>
public sealed class WheelGame : GameFixture
{
    private WheelGame(TestHost host) : base(host) { }

    /// <param name="beforeBoot">Runs on the open store before the scene is built.</param>
    /// <param name="frameTime">Seconds per frame.</param>
    /// <param name="dataDir">An existing data folder (kept), for a second run on the same save.</param>
    /// <param name="height">Logical canvas height (the width is 1080).</param>
    public static WheelGame Start(Action? beforeBoot = null, int seed = 1, DateTime? clock = null, float frameTime = 1f / 60f,
        string? dataDir = null, int height = 1920) =>
        new(StartAtHub(beforeBoot, seed, clock, dataDir: dataDir, frameTime: frameTime, height: height,
            // The first rewarded video becomes available two seconds after start-up.
            settle: host => host.Seconds(1)));

    public MG_PopPanel_Wheel Wheel => (MG_PopPanel_Wheel)UI.LoadedPanel_Dic[(int)MG_GamePanelType.WheelPanel]!;

    public List<MG_Wheel_Config> Rows => Manager.MG_Config!.MG_Wheel_Configs;

    /// <summary>Taps the hub's Wheel button and lets the wheel's entry finish.</summary>
    public MG_PopPanel_Wheel Open()
    {
        Tap("btn_Wheel");
        Host.Frames(3);
        return Wheel;
    }

    /// <summary>Makes the next spin draw row <paramref name="row"/> (its forced play count becomes the coming spin).</summary>
    public void ForceRow(int row)
    {
        foreach (var r in Rows) r.rewardThisWhereIndex = 0;
        Rows[row].rewardThisWhereIndex = MG_SaveManager.WheelTotalPlayTimes + 1;
    }

    /// <summary>Taps the spin button and runs frames until the spin has ended (landed, blinked and paid).</summary>
    public void Spin()
    {
        Tap("btn_Speedup");
        Host.FramesUntil(() => !Wheel.isRotating, FrameLimit);
    }

    /// <summary>Runs frames until the icons of the last payout have landed (the flight holds the screen's input).</summary>
    public void Landed() => Host.FramesUntil(() => !Manager.MG_Fly.IsFlying, FrameLimit);

    public string? TextOf(string name) => Host.TextOf(name);

    public bool IsShown(string name) => Host.IsShown(name);

    public int WheelCount => LD_Save.Get_LD_Data().wheelCount;
}
