using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Platform;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.TestSupport;

/// <summary>
/// The whole game, headless, started and left on the dice board once the loading screen has handed over to the hub.
/// The base of the scenario fixtures: the start-up, the pop-up queue and the QA-script helpers they all use.
/// </summary>
public abstract class GameFixture : IDisposable
{
    /// <summary>More than enough frames for the loading screen, a move or a pop's entry and exit.</summary>
    public const int FrameLimit = 2000;

    protected GameFixture(TestHost host) { Host = host; }

    public TestHost Host { get; }
    public MG_Manager Manager => MG_Manager.Instance;
    public MG_UIManager UI => MG_UIManager.Instance;

    /// <summary>
    /// Starts the game and runs it until the hub is up over the dice board.
    /// </summary>
    /// <param name="beforeBoot">Runs on the open store before the scene is built (values the creation steps read).</param>
    /// <param name="quietPrompts">Marks the day's first-roll prompts as shown, so that dice landings open no phone-task pop,
    /// and the desktop review card as answered before boot, so that a second start on the same data folder is not held
    /// under its dim.</param>
    /// <param name="settle">Runs once the hub is up, before the prompts are quietened (default: three frames).</param>
    /// <param name="width">Logical canvas width.</param>
    /// <param name="height">Logical canvas height.</param>
    /// <param name="frameTime">Seconds per frame of the headless host.</param>
    public static TestHost StartAtHub(Action? beforeBoot = null, int seed = 1, DateTime? clock = null, bool quietPrompts = true,
        IEnumerable<KeyValuePair<string, string>>? settings = null, string? dataDir = null, Action<TestHost>? settle = null,
        int width = 1080, int height = 1920, float frameTime = 1f / 60f)
    {
        var boot = quietPrompts
            ? () => { Prefs.SetInt(DesktopReviewService.ShownKey, 1); beforeBoot?.Invoke(); }
            : beforeBoot;
        var host = TestHost.StartGame(seed: seed, clock: clock, frameTime: frameTime, width: width, height: height, dataDir: dataDir,
            settings: settings, beforeBoot: boot);
        try
        {
            host.FramesUntil(() => MG_UIManager.Instance?.MenuPanel != null
                && MG_UIManager.Instance.LoadedPanel_Dic.ContainsKey((int)MG_GamePanelType.DicePanel), (int)(1200 / 60f / frameTime));
            if (settle != null) settle(host);
            else host.Frames(3);
            if (quietPrompts)
            {
                Prefs.SetInt(MG_Manager.Key_PhoneTaskSign, 1);
                Prefs.SetInt(MG_Manager.Key_PhoneTaskSign2, 1);
            }
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>Runs frames until the pop-up queue is idle (every entry and exit has finished).</summary>
    public void QueueIdle() => Host.FramesUntil(() => UI.Cor_PopPanelTask == null && UI.Queue_PopPanel.Count == 0, FrameLimit);

    /// <summary>Runs frames until no dice roll (or slot spin) is in progress.</summary>
    public void Settle() => Host.FramesUntil(() => Manager.canChangeGame, FrameLimit);

    /// <summary>The pop-up in front, or null.</summary>
    public MG_UIBase? TopPop => UI.Panel_Stack.Count > 0 ? UI.Panel_Stack.Peek() : null;

    /// <summary>The key of the pop-up in front, or -1.</summary>
    public int TopPopKey
    {
        get
        {
            var top = TopPop;
            if (top == null) return -1;
            foreach (var pair in UI.LoadedPanel_Dic)
                if (pair.Value == top) return pair.Key;
            return -1;
        }
    }

    public T Pop<T>(MG_PopPanelType type) where T : MG_UIBase => (T)UI.LoadedPanel_Dic[(int)type]!;

    /// <summary>A QA script line (or several) played on this game; fails the test when a line fails.</summary>
    public void Script(string text) => Host.Script(text);

    /// <summary>Runs the game until the hub's counters have counted up to what they show (<see cref="MiniGameHub.UI.CountUp"/>).</summary>
    public void CountersSettle() => Host.Seconds(MiniGameHub.UI.CountUp.Duration + 0.1);

    public void Tap(string name) => Host.Tap(name);

    public void Dispose() => Host.Dispose();
}
