using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.UI;
using MiniGameHub.Engine;
using MiniGameHub.Games.Scratch;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Scratch;

/// <summary>
/// The game with the scratch card open (see <see cref="GameFixture"/>), interstitials off unless asked for, and
/// helpers that find the pictures on the canvas and scratch with QA-script drags and presses.
/// </summary>
public sealed class ScratchGame : GameFixture
{
    private ScratchGame(TestHost host) : base(host) { }

    public static ScratchGame Start(Action? beforeBoot = null, int seed = 1, DateTime? clock = null, bool interstitials = false,
        string? dataDir = null, int width = 1080, int height = 1920)
    {
        var host = StartAtHub(beforeBoot, seed, clock, dataDir: dataDir, settle: h => h.Seconds(1), width: width, height: height);
        var game = new ScratchGame(host);
        try
        {
            if (!interstitials) game.Script("ads interstitial off");
            game.Tap("btn_Scratch");
            game.Host.Frames(2);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public MG_GamePanel_Scratch Panel => (MG_GamePanel_Scratch)UI.LoadedPanel_Dic[(int)MG_GamePanelType.ScratchPanel]!;

    /// <summary>The centre of picture <paramref name="i"/> as a canvas point (y up).</summary>
    public Vector2 Centre(int i)
    {
        var p = Panel.img_Cards[i].Rect.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A canvas point (y up) in the QA scripts' pixels (y down from the top left).</summary>
    public static string Px(Vector2 p) => ((int)MathF.Round(p.X)) + " " + ((int)MathF.Round(Screen.Height - p.Y));

    public void Drag(Vector2 from, Vector2 to, int moves = 10) => Script("drag " + Px(from) + " " + Px(to) + " " + moves);

    public void Press(Vector2 p) => Script("press " + Px(p));

    public void Release(Vector2 p) => Script("release " + Px(p));

    /// <summary>Holds the pointer (or lets it go) at an exact canvas point for one frame; then the host polls again.</summary>
    public void Pointer(Vector2 p, bool held)
    {
        Host.Host.ScriptedPointer = new PointerSample { Held = held, Position = p };
        Host.Frames(1);
        if (!held) Host.Host.ScriptedPointer = null;
    }

    public int Covered => Panel.trans_UnShow.Count;

    public string? TextOf(string name) => Host.TextOf(name);

    public bool IsShown(string name) => Host.IsShown(name);

    public void FinishVideo() => Script("ads finish\nwait 0.1");

    public void VideoLoads() => Host.Seconds(2.1);

    /// <summary>Diagonal from the upper-left picture to the lower-right one: uncovers seven pictures.</summary>
    public void ScratchDiagonal(int moves = 10) => Drag(Centre(0), Centre(8), moves);

    /// <summary>Runs until the card's clearing has paid and the next card is dealt.</summary>
    public void Cleared() => Host.FramesUntil(() => !Panel.isClearing, FrameLimit);
}
