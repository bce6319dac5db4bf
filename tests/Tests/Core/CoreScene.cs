using System.Collections;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Core;

/// <summary>
/// A headless host with the game's root canvas on it (game manager, panel manager, audio manager, gain effects) and
/// nothing else: no loading screen, no hub, no ads, no prize draw. Panels open only where a test points a key at a
/// template of its own, so the scene does not depend on which game templates earlier tests registered. The preference store is the real one in a data folder, so a test
/// can close the host and start another on the same folder to play a restart.
/// </summary>
public sealed class CoreScene : IDisposable
{
    public static readonly DateTime T0 = new(2026, 3, 14, 0, 30, 0);
    public const string NoPrizeDraw = "Tests/NoPrizeDraw";

    private CoreScene(TestHost host, MG_Manager manager)
    {
        Host = host;
        Manager = manager;
    }

    public TestHost Host { get; }
    public MG_Manager Manager { get; }
    public MG_UIManager UI => MG_UIManager.Instance;
    public MG_AudioManager Audio => MG_AudioManager.Instance;

    /// <param name="clock">Local date-time at start (default <see cref="T0"/>).</param>
    /// <param name="dataDir">A data folder to reuse (kept on dispose); default a fresh temporary one.</param>
    /// <param name="beforeBoot">Runs on the open store before the canvas is built (stored values the creation steps read).</param>
    /// <param name="beforeFirstFrame">Runs after the canvas is built and before the first frame (the daily reset).</param>
    /// <param name="firstFrame">Whether to run the first frame.</param>
    public static CoreScene Start(DateTime? clock = null, string? dataDir = null, Action? beforeBoot = null,
        Action? beforeFirstFrame = null, bool firstFrame = true)
    {
        var host = new TestHost(clock: clock ?? T0, dataDir: dataDir);
        try
        {
            beforeBoot?.Invoke();
            var manager = GameBoot.BuildCanvas();
            // The prize draw is not part of this scene, whatever templates earlier tests registered.
            manager.PhonePanelTemplate = NoPrizeDraw;
            beforeFirstFrame?.Invoke();
            if (firstFrame) host.Frames(1);
            return new CoreScene(host, manager);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    public void Frames(int n = 1) => Host.Frames(n);

    public List<string> Lines(LogLevel? level = null) => Host.LogLines(level);

    public int CountLines(string text, LogLevel? level = null) => Lines(level).Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// A pop-up for the panel manager's tests: its entry and exit are the shared pop-in and pop-out (a few frames each),
/// and everything that happens to it is written to <see cref="Journal"/> as "name:Event".
/// </summary>
public sealed class ProbePanel : MG_UIBase
{
    public static readonly List<string> Journal = new();

    public string Label => Owner.Name.Replace("(Clone)", "");

    public override IEnumerator OnEnter()
    {
        Journal.Add(Label + ":Enter");
        yield return PopAnimation.PopIn(this);
        Journal.Add(Label + ":Entered");
    }

    public override IEnumerator OnExit()
    {
        Journal.Add(Label + ":Exit");
        yield return PopAnimation.PopOut(this);
        Journal.Add(Label + ":Exited");
    }

    public override void OnPause() => Journal.Add(Label + ":Pause");
    public override void OnResume() => Journal.Add(Label + ":Resume");

    /// <summary>Registers a probe template under "Tests/Probe/NAME" and points panel key <paramref name="key"/> at it.</summary>
    public static string Use(MG_UIManager ui, int key, string name) => Use<ProbePanel>(ui, key, name);

    /// <summary>Registers a pop-up template of panel type <typeparamref name="TPanel"/> under "Tests/Probe/NAME" (mask,
    /// content and canvas group as the game's pops have) and points panel key <paramref name="key"/> at it.</summary>
    public static string Use<TPanel>(MG_UIManager ui, int key, string name) where TPanel : MG_UIBase, new()
    {
        string path = "Tests/Probe/" + name;
        Assets.RegisterTemplate(path, () =>
        {
            var root = SceneObject.CreateDetached(name);
            root.Rect.Stretch();
            root.AddComponent<CanvasGroup>();
            root.AddComponent<TPanel>();
            new SceneObject("img_Mask", root).Rect.Stretch();
            new SceneObject("Content", root).Rect.Stretch();
            return root;
        });
        ui.Type_Path_Dic[key] = path;
        return path;
    }
}
