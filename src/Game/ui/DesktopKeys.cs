using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;

namespace MiniGameHub.UI;

/// <summary>
/// The keyboard on the desktop: Esc leaves the pop or card in front through its own way out (<see cref="IClosablePanel"/>:
/// nothing when it has none or the button is not shown or not usable yet), Space or Enter presses the current game's
/// main button, M flips sound and music as the settings switches do, F3 shows or hides the debug overlay. Each key
/// acts only where a tap would: nothing happens through a pop, an ad or the loading screen in front. (F11 and
/// Alt+Enter belong to the window; Ctrl+Q to the host.)
/// </summary>
public sealed class DesktopKeys : Component
{
    public const string ObjectName = "MG_DesktopKeys";

    protected override void OnUpdate()
    {
        var keys = Input.Keys;
        if (keys.IsEmpty) return;
        if (Input.GetKeyDown(Key.Escape, KeyModifiers.None)) PressClose();
        if (Input.GetKeyDown(Key.Space, KeyModifiers.None) || Input.GetKeyDown(Key.Enter, KeyModifiers.None)) PressMain();
        if (Input.GetKeyDown(Key.M, KeyModifiers.None)) AudioSwitches.ToggleAll();
        if (Input.GetKeyDown(Key.F3, KeyModifiers.None)) DebugOverlay.Toggle();
    }

    private static readonly ShownPanels Panels = new();

    /// <summary>
    /// The way out of the front-most shown pop or card whose way out a tap would reach (the widgets' cards stand in
    /// front of the hub's pops, the prize draw above the hub), pressed as a tap would press it. False when there is
    /// nothing to press.
    /// </summary>
    public static bool PressClose()
    {
        if (!Runtime.HasCurrent) return false;
        Panels.Found.Clear();
        Runtime.Current.Events.Walk(Panels);
        try
        {
            for (int i = Panels.Found.Count - 1; i >= 0; i--)
                if (Panels.Found[i].Close()) return true;
            return false;
        }
        finally { Panels.Found.Clear(); }
    }

    /// <summary>The closable panels on shown objects, in drawing order (the last is the front-most).</summary>
    private sealed class ShownPanels : IUiVisitor
    {
        public readonly List<IClosablePanel> Found = new();

        public bool Visit(SceneObject obj, in Matrix3x2 world, float alpha, in RectF clip, bool hasClip)
        {
            if (alpha <= 0f) return false;
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IClosablePanel p && comps[i].Enabled) Found.Add(p);
            return true;
        }
    }

    /// <summary>The current game panel's main button, pressed as a tap would press it; false when there is nothing to press.</summary>
    public static bool PressMain()
    {
        var ui = MG_UIManager.Instance;
        if (ui?.Current_GamePanel is not IMainButtonPanel panel) return false;
        return panel.MainButton?.ClickAsTap() ?? false;
    }
}
