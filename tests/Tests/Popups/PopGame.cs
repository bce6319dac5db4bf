using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Platform;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.Ui;

namespace MiniGameHub.Tests.Popups;

/// <summary>
/// The whole game, headless, left on the dice board once the loading screen has handed over to the hub and the
/// first rewarded video has loaded. Pops are opened the way the game opens them and driven with QA-script taps and
/// the simulated ad SDK's commands.
/// </summary>
public sealed class PopGame : IDisposable
{
    private PopGame(TestHost host) { Host = host; }

    public TestHost Host { get; }
    public MG_Manager Manager => MG_Manager.Instance;
    public MG_UIManager UI => MG_UIManager.Instance;

    /// <param name="beforeBoot">Runs on the open store before the scene is built.</param>
    /// <param name="quietPrompts">Marks the first-roll prompts as shown, so that dice landings open no phone-task pop.</param>
    public static PopGame Start(Action? beforeBoot = null, bool quietPrompts = true, int seed = 1)
    {
        var host = new TestHost(seed: seed, qaExtensions: GameBoot.QaExtensions);
        try
        {
            beforeBoot?.Invoke();
            GameSettings.Load(host.DataDir, Array.Empty<KeyValuePair<string, string>>());
            GameBoot.BuildScene(host.Host);
            host.FramesUntil(() => MG_UIManager.Instance?.MenuPanel != null
                && MG_UIManager.Instance.LoadedPanel_Dic.ContainsKey((int)MG_GamePanelType.DicePanel), 1200);
            // The first video becomes available two seconds after start-up.
            host.Seconds(1);
            if (quietPrompts)
            {
                Prefs.SetInt(MG_Manager.Key_PhoneTaskSign, 1);
                Prefs.SetInt(MG_Manager.Key_PhoneTaskSign2, 1);
            }
            return new PopGame(host);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>Runs frames until the pop-up queue is idle (every entry and exit has finished).</summary>
    public void QueueIdle() => Host.FramesUntil(() => UI.Cor_PopPanelTask == null && UI.Queue_PopPanel.Count == 0, 2000);

    /// <summary>Runs frames until no dice roll is in progress.</summary>
    public void Settle() => Host.FramesUntil(() => Manager.canChangeGame, 2000);

    public T Pop<T>(MG_PopPanelType type) where T : MG_UIBase => (T)UI.LoadedPanel_Dic[(int)type]!;

    /// <summary>The key of the pop-up in front, or -1.</summary>
    public int TopPopKey
    {
        get
        {
            if (UI.Panel_Stack.Count == 0) return -1;
            var top = UI.Panel_Stack.Peek();
            foreach (var pair in UI.LoadedPanel_Dic)
                if (pair.Value == top) return pair.Key;
            return -1;
        }
    }

    /// <summary>Plays QA script lines on the game; fails the test when one fails.</summary>
    public void Script(string text) => Host.Script(text);

    /// <summary>Plays QA script lines; the exit code (0 when every line held).</summary>
    public int TryScript(string text) => Host.Script(text, out _);

    public void Tap(string name) => Host.Tap(name);

    /// <summary>Watches the video on screen to its end and lets its events arrive.</summary>
    public void FinishVideo() => Script("ads finish\nwait 0.1");

    /// <summary>Waits until a new rewarded video has loaded after the last one closed.</summary>
    public void VideoLoads() => Host.Seconds(2.1);

    public string? TextOf(string name) => Host.TextOf(name);

    public bool IsShown(string name) => Host.IsShown(name);

    public MG_Pop_FlyReward Fly => Manager.MG_Fly;

    public List<string> Lines(LogLevel level) => Host.LogLines(level);

    public void Dispose() => Host.Dispose();
}
