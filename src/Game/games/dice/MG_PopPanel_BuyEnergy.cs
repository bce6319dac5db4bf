using System.Collections;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Popups;
using MiniGameHub.UI;

namespace MiniGameHub.Games.Dice;

/// <summary>
/// The buy energy pop, opened by the dice board when the player rolls with no dice life left: one rewarded video
/// for 10 lives (the store caps the life at 30), as often as the player likes.
/// </summary>
public sealed class MG_PopPanel_BuyEnergy : MG_UIBase, IClosablePanel
{
    public const int LivesPerVideo = 10;

    public Button btn_Close = null!;
    public Button btn_Buy = null!;
    public Button? CloseButton => btn_Close;
    public int clickTime;

    /// <summary>Set once this showing has been closed or paid: further taps and late video rewards are ignored.</summary>
    private bool settled;

    private static MG_Manager? Manager => MG_Manager.Instance;

    protected override void OnCreate()
    {
        base.OnCreate();
        btn_Close?.OnClick.AddListener(OnCloseClick);
        btn_Buy?.OnClick.AddListener(OnBuyClick);
    }

    public override IEnumerator OnEnter()
    {
        settled = false;
        clickTime = 0;
        yield return PopKit.Enter(this);
    }

    public override IEnumerator OnExit()
    {
        settled = true;
        yield return PopKit.Exit(this);
    }

    public override void OnPause() { }

    public override void OnResume() { }

    public void OnCloseClick()
    {
        Manager?.Play_ButtonClick();
        if (settled) return;
        Close();
    }

    public void OnBuyClick()
    {
        Manager?.Play_ButtonClick();
        if (settled) return;
        clickTime += 1;
        Manager?.ShowRV(OnBuyCallback, clickTime, "buy dice energy");
    }

    /// <summary>The video was watched: 10 lives, and the pop closes.</summary>
    public void OnBuyCallback()
    {
        if (settled) return;
        clickTime = 0;
        Manager?.Add_Save_DiceLife(LivesPerVideo);
        Close();
    }

    private void Close()
    {
        settled = true;
        MG_UIManager.Instance?.ClosePopPanelAsync(MG_PopPanelType.BuyDiceEnergy);
    }
}
