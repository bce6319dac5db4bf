using System.Collections;
using System.Globalization;
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Popups;

/// <summary>
/// The cash-out pop: a cash amount won in a mini-game (hundredths of a dollar, shown as "$1.50"), saved into the
/// wallet only after a rewarded video. The close button, shown a second after the entrance, gives the amount up.
/// Callers go through <c>Show_PopCashPanel_Reward</c> of the game manager, which stores the amount; the pop reads it
/// each time it enters. Each paid claim takes one off today's remaining count.
/// </summary>
public sealed class MG_PopPanel_Cashout : MG_UIBase, IClosablePanel
{
    public const string LightRoutine = "AutoScaleLight";
    public const string CashIconSprite = "MG_Sprite_CashPop_CashIconB";
    public const string RemainingPrefix = "Remaining:";
    /// <summary>The light's pulse: from scale 1 up to this, and back.</summary>
    public const float LightUpper = 1.3f;
    /// <summary>What the light's scale changes by each frame.</summary>
    public const float LightStep = 0.003f;

    public Image img_cashicon = null!;
    public Text text_cashNum = null!;
    public Text text_adtime = null!;
    public Button btn_savewallet = null!;
    public Button btn_close = null!;
    /// <summary>Esc gives the cash up, as the close button does once it shows.</summary>
    public Button? CloseButton => btn_close;
    public RectTransform trans_light = null!;
    public bool isPackB;
    public int cashNum;
    public int clickTime;

    /// <summary>Set once this showing has paid or given up its cash; further taps and late video rewards are ignored.</summary>
    private bool settled;

    private static MG_Manager? Manager => MG_Manager.Instance;
    private static MG_UIManager? UIManager => MG_UIManager.Instance;

    protected override void OnCreate()
    {
        base.OnCreate();
        btn_savewallet?.OnClick.AddListener(OnSaveWalletClick);
        btn_close?.OnClick.AddListener(OnCloseButtonClick);
        isPackB = Manager?.Get_Save_PackB() ?? true;
        if (img_cashicon != null)
        {
            var atlas = UIManager?.GetSpriteAtlas((int)MG_PopPanelType.DiceRewardPanel);
            img_cashicon.Sprite = Ui.Sprite(atlas, CashIconSprite);
            img_cashicon.SetNativeSize();
        }
        btn_close?.Owner.SetActive(false);
    }

    public override IEnumerator OnEnter()
    {
        settled = false;
        clickTime = 0;
        cashNum = Manager?.MG_PopCashPanel_Num ?? 0;
        if (text_cashNum != null) text_cashNum.Value = "$" + (Manager?.Get_CashShowText(cashNum) ?? "0.00");
        if (text_adtime != null)
            text_adtime.Value = RemainingPrefix + MG_SaveManager.TodayExtraRewardTimes.ToString(CultureInfo.InvariantCulture);

        StopRoutine(LightRoutine);
        StartRoutine(LightRoutine, AutoScaleLight());

        yield return PopKit.Enter(this);
        yield return PopKit.CloseButtonWait();
        if (!settled) btn_close?.Owner.SetActive(true);
    }

    public override IEnumerator OnExit()
    {
        settled = true;
        yield return PopKit.Exit(this);
        StopRoutine(LightRoutine);
        Manager?.ShowPhonePanel();
        btn_close?.Owner.SetActive(false);
    }

    public override void OnPause() { }

    public override void OnResume() { }

    /// <summary>The save-to-wallet button: always a rewarded video first; the cash comes with its completion.</summary>
    public void OnSaveWalletClick()
    {
        Manager?.Play_ButtonClick();
        if (settled) return;
        clickTime += 1;
        Manager?.ShowRV(OnAdCallback, clickTime, "get" + GameName() + "  cash");
    }

    /// <summary>"Scratch" while the scratch card is the current game, "Slots" on every other game.</summary>
    public static string GameName() =>
        MG_SaveManager.Current_GamePanel == (int)MG_GamePanelType.ScratchPanel ? "Scratch" : "Slots";

    /// <summary>The video's completion: pays the cash, counts the claim, sends the notes to the cash counter, closes.</summary>
    public void OnAdCallback()
    {
        if (settled) return;
        settled = true;
        clickTime = 0;
        Manager?.Add_Save_Cash(cashNum);
        MG_SaveManager.TodayExtraRewardTimes -= 1;
        PopKit.Fly(this, img_cashicon, MG_MenuFlyTarget.Cash, cashNum);
        UIManager?.ClosePopPanelAsync(MG_PopPanelType.CashoutPanel);
    }

    /// <summary>The close button: the cash is given up.</summary>
    public void OnCloseButtonClick()
    {
        Manager?.Play_ButtonClick();
        OnNormalGiveupButtonClick();
    }

    /// <summary>Closes the pop without paying; the remaining count is unchanged.</summary>
    public void OnNormalGiveupButtonClick()
    {
        if (settled) return;
        settled = true;
        UIManager?.ClosePopPanelAsync(MG_PopPanelType.CashoutPanel);
    }

    /// <summary>
    /// The light behind the icon pulses between scale 1 and 1.3, a fixed step every frame, until stopped.
    /// </summary>
    public IEnumerator AutoScaleLight()
    {
        if (trans_light == null) yield break;
        trans_light.LocalScale = Vector3.One;
        var step = new Vector3(LightStep, LightStep, 0);
        bool growing = true;
        while (true)
        {
            yield return null;
            trans_light.LocalScale = growing ? trans_light.LocalScale + step : trans_light.LocalScale - step;
            float x = trans_light.LocalScale.X;
            if (x >= LightUpper) growing = false;
            else if (x <= 1f) growing = true;
        }
    }
}
