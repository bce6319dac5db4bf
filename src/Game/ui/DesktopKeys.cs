using MiniGameHub.Core;
using MiniGameHub.Engine;

namespace MiniGameHub.UI;

/// <summary>
/// The keyboard on the desktop: Esc closes the front pop-up through its own close button (nothing when it has none or
/// the button is not shown or not usable yet; the widgets' cards through their "Not now" or close buttons; the prize
/// draw, open in front, through its back button), Space or Enter presses the current game's main button, M flips sound
/// and music as the settings switches do, F3 shows or hides the debug overlay. Each key acts only where a tap would:
/// nothing happens through a pop, an ad or the loading screen in front. (F11 and Alt+Enter belong to the window;
/// Ctrl+Q to the host.)
/// </summary>
public sealed class DesktopKeys : Component
{
    public const string ObjectName = "MG_DesktopKeys";

    /// <summary>The names a pop's close button goes by (its field, or its object), in the order tried.</summary>
    public static readonly string[] CloseButtonNames = { "btn_Close", "btn_Close2" };

    protected override void OnUpdate()
    {
        var keys = Input.Keys;
        if (keys.IsEmpty) return;
        if (Input.GetKeyDown(Key.Escape, KeyModifiers.None)) PressClose();
        if (Input.GetKeyDown(Key.Space, KeyModifiers.None) || Input.GetKeyDown(Key.Enter, KeyModifiers.None)) PressMain();
        if (Input.GetKeyDown(Key.M, KeyModifiers.None)) AudioSwitches.ToggleAll();
        if (Input.GetKeyDown(Key.F3, KeyModifiers.None)) DebugOverlay.Toggle();
    }

    /// <summary>
    /// The front pop-up's close button, pressed as a tap would press it; else, with the prize draw open in front, its
    /// back button. False when there is nothing to press.
    /// </summary>
    public static bool PressClose()
    {
        // The widgets' cards stand in front of the hub's pops: their own way out first.
        foreach (var path in WidgetCloseButtons)
            if (QaScript.FindShown(path)?.GetComponent<Button>() is { } b && b.ClickAsTap()) return true;
        return PressTopPopClose() || (MiniGameHub.PrizeDraw.LD_Main.Instance?.btn_back?.ClickAsTap() ?? false);
    }

    /// <summary>The close buttons of the widgets' cards: the review card's "Not now", the stamina panel's and the reward popup's.</summary>
    public static readonly string[] WidgetCloseButtons = { "MG_ReviewDialog/btn_NotNow", "rvgettitli/close", "nothank" };

    private static bool PressTopPopClose()
    {
        var ui = MG_UIManager.Instance;
        if (ui == null || ui.Panel_Stack.Count == 0) return false;
        var top = ui.Panel_Stack.Peek();
        if (top == null || top.IsDestroyed) return false;
        foreach (var name in CloseButtonNames)
        {
            // The panel's own field first (the dice reward pop's close button is the image img_Close), else by name.
            var b = top.GetType().GetField(name)?.GetValue(top) as Button
                    ?? top.Owner.FindDescendant(name)?.GetComponent<Button>();
            if (b != null && b.ClickAsTap()) return true;
        }
        return false;
    }

    /// <summary>The current game panel's main button, pressed as a tap would press it; false when there is nothing to press.</summary>
    public static bool PressMain()
    {
        var ui = MG_UIManager.Instance;
        if (ui?.Current_GamePanel is not IMainButtonPanel panel) return false;
        return panel.MainButton?.ClickAsTap() ?? false;
    }
}
