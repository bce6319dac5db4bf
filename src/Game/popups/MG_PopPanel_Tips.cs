using System.Collections;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Popups;

/// <summary>
/// A one-line message that shows for a short time of game time and closes itself. Panels open it through
/// <c>Show_PopTipsPanel(content, time)</c> of the game manager, which stores the text and the duration. While it is
/// up it keeps showing the manager's current text, so a second tip sent meanwhile replaces the words but not the
/// countdown.
/// </summary>
public sealed class MG_PopPanel_Tips : MG_UIBase, IClosablePanel
{
    /// <summary>A tip has no way out of its own: it closes itself when its time is up.</summary>
    public Button? CloseButton => null;

    public const string AutoCloseRoutine = "AutoClose";

    public Text text_content = null!;

    private static MG_Manager? Manager => MG_Manager.Instance;

    public override IEnumerator OnEnter()
    {
        canvasGroup.Alpha = 1;
        canvasGroup.BlocksRaycasts = true;
        if (text_content != null) text_content.Value = Manager?.str_Tips ?? "";
        StopRoutine(AutoCloseRoutine);
        StartRoutine(AutoCloseRoutine, AutoClose());
        yield return null;
    }

    /// <summary>Counts the manager's duration down in game time, then asks the queue to close the tip.</summary>
    private IEnumerator AutoClose()
    {
        float t = Manager?.time_Tips ?? 0f;
        while (t > 0)
        {
            yield return null;
            t -= Time.DeltaTime;
            if (text_content != null) text_content.Value = Manager?.str_Tips ?? "";
        }
        MG_UIManager.Instance?.ClosePopPanelAsync(MG_PopPanelType.Tips);
    }

    public override void OnPause() { }

    public override void OnResume() { }

    public override IEnumerator OnExit()
    {
        // A tip closed by other means (the top pop-up closed by the ad facade) must not close a later tip.
        StopRoutine(AutoCloseRoutine);
        canvasGroup.Alpha = 0;
        canvasGroup.BlocksRaycasts = false;
        yield return null;
    }
}
