using System.Numerics;
using System.Reflection;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Templates;

/// <summary>
/// Every name the game asks the shipped assets for is there: the real game is started headless, every layout the
/// game registers is built and brought to life (pop entries included), every kind of flying reward takes its icon,
/// every board background, sound and panel atlas is loaded, and no line reports a missing sprite, atlas, clip or
/// widget. Only a panel without a layout may be missing: today the rate-us pop of the panel table, which nothing opens.
/// </summary>
public sealed class TemplateAssetTests
{
    private static readonly string[] ProblemMarks = { "Sprite Error :", "Load asset Error :", "Template " };

    /// <summary>The layouts the game's code declares, by path.</summary>
    private static List<string> GameTemplatePaths() =>
        typeof(GameBoot).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .SelectMany(m => m.GetCustomAttributes<TemplateAttribute>())
            .Select(a => a.Path)
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>Asset paths the game may ask for and not find: panels without a layout (today only the rate-us pop).</summary>
    private static List<string> NotBuiltYet() =>
        MG_UIManager.PanelPaths.Values.Where(p => !Assets.HasTemplate(p)).ToList();

    [Fact]
    public void Every_layout_sprite_clip_and_widget_the_game_names_is_shipped()
    {
        using var game = TestHost.StartGame(seed: 5);
        game.FramesUntil(() => MG_UIManager.Instance?.MenuPanel != null, 600);

        // Every layout the game declares is registered under the path its code asks for, and builds whole.
        var paths = GameTemplatePaths();
        Assert.Contains(MG_UIManager.MenuPanelPath, paths);
        Assert.Contains(GameBoot.LoadingPanelPath, paths);
        Assert.All(paths, p => Assert.True(Assets.TemplatePaths.Contains(p), p + " is declared but not registered"));
        foreach (var panelPath in MG_UIManager.PanelPaths.Values.Where(Assets.HasTemplate))
            Assert.Contains(panelPath, paths);

        var holder = new SceneObject("TemplateCheck");
        foreach (var path in paths)
        {
            var root = Assets.Instantiate(path, holder);
            Assert.True(root != null, path + " did not build");
            Assert.Equal(path[(path.LastIndexOf('/') + 1)..] + "(Clone)", root!.Name);
            // A pop's entry sets its icons and texts as the game shows them.
            if (root.GetComponent<MG_UIBase>() is { } panel) panel.StartRoutine(panel.OnEnter());
        }
        game.Seconds(2);

        // Every kind of flying reward takes its icon from its atlas.
        foreach (var kind in Enum.GetValues<MG_MenuFlyTarget>())
        {
            MG_UIManager.Instance.FlyEffectTo_MenuTarget(new Vector3(540, 960, 0), kind, 1);
            game.Frames(1);
        }
        game.Seconds(2);

        // Every board background, sound and panel atlas the game's tables name.
        for (int lap = 0; lap < MG_Manager.Instance.MG_GamePanel_BG.Length; lap++)
        {
            MG_SaveManager.CurrentBgIndex = lap;
            Assert.NotNull(MG_Manager.Instance.Get_GamePanelBg());
        }
        foreach (var sound in Enum.GetValues<MG_PlayAudioType>())
            Assert.NotNull(MG_AudioManager.Instance.PlayOneShot(sound));
        foreach (var key in MG_UIManager.AtlasPaths.Keys)
            Assert.NotNull(MG_UIManager.Instance.GetSpriteAtlas(key));
        Assert.NotNull(MG_Manager.Instance.MG_Config);

        var notBuilt = NotBuiltYet();
        var problems = game.LogLines()
            .Where(l => ProblemMarks.Any(m => l.Contains(m, StringComparison.Ordinal)))
            .Where(l => !notBuilt.Any(p => l.Contains(p + " not found.", StringComparison.Ordinal)))
            .ToList();
        Assert.True(problems.Count == 0, "missing from the shipped assets:\n" + string.Join("\n", problems));
    }
}
