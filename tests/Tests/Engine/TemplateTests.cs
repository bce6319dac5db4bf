/*
 * Checks how a template becomes a live object tree. Build makes the tree that the first two tests
 * instantiate, one after a scan of the assembly and the other by registering the method directly
 * under a second path. TestPanel sits on its root and notes, from inside its own creation step,
 * what had been done by then, and adds its creation and start to the shared Trace with the frame
 * number. The tests then compare those notes, the Trace and the log. The last test covers paths
 * for which nothing is found.
 */
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Engine;

/// <summary>Panel templates: a fresh detached tree per instance, fields filled by name before the creation step.</summary>
public class TemplateTests
{
    /// <summary>
    /// xUnit constructs the class anew for every test, so the static Trace starts empty; the tests
    /// compare its whole content.
    /// </summary>
    public TemplateTests() => Trace.Clear();

#pragma warning disable CS0649 // filled by the template's field binder
    /// <summary>
    /// The field names are test data: each is matched against an object name in Build, so renaming
    /// one side alone changes the case it covers.
    /// </summary>
    internal sealed class TestPanel : Component
    {
        public Text text_Title = null!;
        public Button btn_Close = null!;
        public SceneObject go_Lock = null!;
        public RectTransform rect_Content = null!;
        public Image img_Missing = null!;         // no such object in the tree: stays empty, with a warning
        public Text label = null!;                // the same without a widget prefix
        public Image img_Bare = null!;            // its object has no image: stays empty, with a warning
        public Image? img_Optional;               // nullable: optional, no warning
        [NonSerialized] public Image img_Own = null!;   // the component's own business: never bound, no warning
        public Text text_Preset = null!;          // already set by the builder: left alone

        /// <summary>
        /// Noted during creation because a look after Instantiate returns could not tell whether
        /// the fields were filled before or after OnCreate.
        /// </summary>
        public bool FieldsSeenAtCreation;
        public bool InSceneAtCreation;
        public string? NameAtCreation;

        protected override void OnCreate()
        {
            // Only fields with a matching object and component count here; img_Missing, label and
            // img_Bare stay null by design.
            FieldsSeenAtCreation = text_Title != null && btn_Close != null && go_Lock != null && rect_Content != null;
            InSceneAtCreation = Owner.IsInScene && Owner.ActiveInHierarchy;
            NameAtCreation = Owner.Name;
            Trace.Add("panel.create@" + Time.FrameCount);
        }

        protected override void OnStart() => Trace.Add("panel.start@" + Time.FrameCount);
    }
#pragma warning restore CS0649

    internal const string Path = "Test_Prefabs/MG_PopPanel_Test";

    [Template(Path)]
    internal static SceneObject Build()
    {
        // The root is detached, so adding the panel does not yet run OnCreate, which would
        // otherwise see empty fields.
        var root = SceneObject.CreateDetached("MG_PopPanel_Test");
        var panel = root.AddComponent<TestPanel>();
        new SceneObject("text_Preset", root).AddComponent<Text>();   // a decoy found first by name: must not replace the preset
        var content = new SceneObject("rect_Content", root);
        var title = new SceneObject("text_Title", content).AddComponent<Text>();
        title.Value = "Title";
        var preset = new SceneObject("text_Preset", content).AddComponent<Text>();
        // Set by hand to the second text_Preset in the tree, so a lookup by name that overwrote it
        // would land on the decoy and show.
        panel.text_Preset = preset;
        var close = new SceneObject("btn_Close", content);
        close.AddComponent<Image>();
        close.AddComponent<Button>();
        new SceneObject("img_Bare", content);
        // Name and component both match the field, so only the NonSerialized mark can keep img_Own
        // null.
        new SceneObject("img_Own", content).AddComponent<Image>();
        var lockObj = new SceneObject("go_Lock", content);
        // Inactive on purpose: the field must be filled from a hidden object too, and the clone
        // must stay hidden.
        lockObj.SetActive(false);
        return root;
    }

    [Fact]
    public void Instantiation_fills_fields_by_name_names_the_clone_then_runs_the_creation_step_inside_the_call()
    {
        using var t = new TestHost();
        Assets.RegisterTemplates(typeof(TemplateTests).Assembly);
        Assert.True(Assets.HasTemplate(Path));
        var canvas = TestScene.Canvas("MG_Canvas");
        // Moves the frame count to 2, so the number in the Trace shows when creation ran.
        t.Frames(2);

        var first = Assets.Instantiate(Path, canvas)!;
        Assert.Equal(new[] { "panel.create@2" }, Trace.Lines);   // inside the call
        var panel = first.GetComponent<TestPanel>()!;
        Assert.True(panel.FieldsSeenAtCreation);
        Assert.True(panel.InSceneAtCreation);
        Assert.Equal("MG_PopPanel_Test(Clone)", panel.NameAtCreation);
        Assert.Same(first.Find("rect_Content/text_Title")!.GetComponent<Text>(), panel.text_Title);
        Assert.Same(first.Find("rect_Content/text_Preset")!.GetComponent<Text>(), panel.text_Preset);
        Assert.False(panel.go_Lock!.ActiveSelf);
        Assert.Null(panel.img_Missing);
        var warnings = t.LogLines(LogLevel.Warning);
        Assert.Contains(warnings, l => l.Contains("no object named img_Missing for TestPanel", StringComparison.Ordinal));
        Assert.Contains(warnings, l => l.Contains("no object named label for TestPanel", StringComparison.Ordinal));
        Assert.Contains(warnings, l => l.Contains("img_Bare has no Image for TestPanel.img_Bare", StringComparison.Ordinal));
        Assert.DoesNotContain(warnings, l => l.Contains("img_Optional", StringComparison.Ordinal) || l.Contains("img_Own", StringComparison.Ordinal));
        // One each for img_Missing, label and img_Bare; the exact count also catches a stray
        // warning about any other field.
        Assert.Equal(3, warnings.Count(l => l.StartsWith("Template ", StringComparison.Ordinal)));
        Assert.Null(panel.img_Own);

        // Start waits for the next frame, hence 3 where creation had 2.
        t.Frames(1);
        Assert.Equal("panel.start@3", Trace.Lines[^1]);

        // Every instance is a fresh tree whose fields point into itself.
        var second = Assets.Instantiate(Assets.LoadTemplate(Path), canvas)!;
        Assert.NotSame(first, second);
        Assert.True(second.GetComponent<TestPanel>()!.text_Title!.Owner.IsChildOf(second));
        Assert.Same(second, SceneQuery.FindShown("MG_PopPanel_Test"));   // the later sibling is the front-most
    }

    [Fact]
    public void Under_an_inactive_parent_the_creation_step_waits_for_activation_with_the_fields_already_filled()
    {
        using var t = new TestHost();
        Assets.RegisterTemplate("Test_Prefabs/Hidden", Build);
        var root = new SceneObject("Root");
        root.SetActive(false);
        var obj = Assets.Instantiate("Test_Prefabs/Hidden", root)!;
        // The clone is named after the last part of the path, not after the root's name in Build.
        Assert.Equal("Hidden(Clone)", obj.Name);
        Assert.Empty(Trace.Lines);
        Assert.NotNull(obj.GetComponent<TestPanel>()!.text_Title);

        root.SetActive(true);
        // No frame has run, so the count is still 0: SetActive itself runs the creation step, and
        // no start line follows yet.
        Assert.Equal(new[] { "panel.create@0" }, Trace.Lines);
        Assert.True(obj.GetComponent<TestPanel>()!.FieldsSeenAtCreation);
    }

    [Fact]
    public void A_missing_asset_returns_nothing_with_one_error_line_naming_its_path()
    {
        using var t = new TestHost();
        Assert.Null(Assets.Instantiate("MG_Prefabs/NoSuchPanel", null));
        Assert.Null(Assets.LoadSpriteAtlas("MG_SpriteAltas/noSuchAtlas"));
        Assert.Null(Assets.LoadAudioClip("MG_AudioClips/NoSuchClip"));
        Assert.Null(Assets.LoadText("MG_ConfigAssets/NoSuchRecord"));
        // Compared as a whole list, so each failed load must log exactly one error, in call order.
        Assert.Equal(new[]
        {
            "Load asset Error : MG_Prefabs/NoSuchPanel not found.",
            "Load asset Error : MG_SpriteAltas/noSuchAtlas not found.",
            "Load asset Error : MG_AudioClips/NoSuchClip not found.",
            "Load asset Error : MG_ConfigAssets/NoSuchRecord not found.",
        }, t.LogLines(LogLevel.Error));
    }
}
