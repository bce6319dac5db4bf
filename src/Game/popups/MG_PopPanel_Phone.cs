using System.Collections;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Popups;

/// <summary>
/// The phone-task prompt, opened when a daily play goal of the prize draw is reached: "GO" shows the prize draw,
/// the close button leaves it and makes the hub's prize-draw button shake. Neither button clicks.
/// </summary>
public sealed class MG_PopPanel_Phone : MG_UIBase, IClosablePanel
{
    public Button btn_Go = null!;
    public Button btn_Close = null!;
    public Button? CloseButton => btn_Close;

    /// <summary>Set once this showing has been answered: a second tap before the pop is gone does nothing.</summary>
    private bool settled;

    private static MG_UIManager? UIManager => MG_UIManager.Instance;

    /// <summary>The buttons are wired on the panel's first frame.</summary>
    protected override void OnStart()
    {
        btn_Go?.OnClick.AddListener(OnGoButtonClick);
        btn_Close?.OnClick.AddListener(OnCloseButtonClick);
    }

    public override IEnumerator OnEnter()
    {
        settled = false;
        yield return PopKit.Enter(this);
        yield return null;
    }

    public override IEnumerator OnExit()
    {
        settled = true;
        yield return PopKit.Exit(this);
    }

    public override void OnPause() { }

    public override void OnResume() { }

    /// <summary>Shows the prize draw, then closes the prompt.</summary>
    public void OnGoButtonClick()
    {
        if (settled) return;
        settled = true;
        MG_Manager.Instance?.SetPhonePanel(true);
        UIManager?.ClosePopPanelAsync(MG_PopPanelType.PhonePanel);
    }

    /// <summary>Closes the prompt and draws the player's eye to the hub's prize-draw button.</summary>
    public void OnCloseButtonClick()
    {
        if (settled) return;
        settled = true;
        UIManager?.ClosePopPanelAsync(MG_PopPanelType.PhonePanel);
        UIManager?.MenuPanel?.ShakeLD();
    }
}
