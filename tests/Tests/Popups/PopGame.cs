using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Popups;

/// <summary>
/// The game on the dice board (see <see cref="GameFixture"/>) once the first rewarded video has loaded. Pops are
/// opened the way the game opens them and driven with QA-script taps and the simulated ad SDK's commands.
/// </summary>
public sealed class PopGame : GameFixture
{
    private PopGame(TestHost host) : base(host) { }

    /// <param name="beforeBoot">Runs on the open store before the scene is built.</param>
    /// <param name="quietPrompts">Marks the first-roll prompts as shown, so that dice landings open no phone-task pop.</param>
    /// <param name="frameTime">Seconds per frame of the headless host.</param>
    public static PopGame Start(Action? beforeBoot = null, bool quietPrompts = true, int seed = 1, float frameTime = 1f / 60f) =>
        // The first video becomes available two seconds after start-up.
        new(StartAtHub(beforeBoot, seed, quietPrompts: quietPrompts, settle: host => host.Seconds(1), frameTime: frameTime));

    /// <summary>Plays QA script lines; the exit code (0 when every line held).</summary>
    public int TryScript(string text) => Host.Script(text, out _);

    /// <summary>Watches the video on screen to its end and lets its events arrive.</summary>
    public void FinishVideo() => Script("ads finish\nwait 0.1");

    /// <summary>Waits until a new rewarded video has loaded after the last one closed.</summary>
    public void VideoLoads() => Host.Seconds(2.1);

    public string? TextOf(string name) => Host.TextOf(name);

    public bool IsShown(string name) => Host.IsShown(name);

    public MG_Pop_FlyReward Fly => Manager.MG_Fly;

    public List<string> Lines(LogLevel level) => Host.LogLines(level);
}
