using System.Collections;
using System.Globalization;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Net;
using MiniGameHub.Popups;
using MiniGameHub.UI;
using MiniGameHub.Widgets;

namespace MiniGameHub.Games.Dice;


/// <summary>
/// The extra reward pop. For the dice board's daily gifts (gold or cash) it shows a closed gift that a rewarded
/// video opens; collecting it pays and uses up one of the day's gifts. For the daily sign-in (gold or cash with a
/// multiple) it shows the reward at once, ready to collect. Giving up runs an interstitial and closes with nothing
/// paid.
/// </summary>
public sealed class MG_PopPanel_ExtraReward : MG_UIBase, IClosablePanel
{
    public const string GiveupRoutine = "DelayShowGiveup";
    public const string GiftLightRoutine = "AutoRotateGiftLight";
    public const string CashLightRoutine = "AutoScaleLight";
    public const string RemainingPrefix = "Remaining:";
    public const string MenuItemAtlasPath = Ui.MenuItemAtlas;

    public SceneObject go_Gift = null!;
    public RectTransform trans_GiftLight = null!;
    public SceneObject go_Card = null!;
    public SceneObject go_Title = null!;
    public SceneObject go_CashAll = null!;
    public RectTransform trans_CashLight = null!;
    public SceneObject go_notice = null!;
    public SceneObject go_Des2 = null!;
    public SceneObject go_AdIcon = null!;
    public Button btn_Open = null!;
    public Button btn_Get = null!;
    public Button btn_Giveup = null!;
    /// <summary>Esc gives the gift up, as the give-up button does once it shows.</summary>
    public Button? CloseButton => btn_Giveup;
    public Text text_times = null!;
    public Text text_rewardNum = null!;
    public Text text_rewardCashNum = null!;
    public Text text_rewardMutiple = null!;
    public Image img_RewardIcon = null!;
    public Image img_ManyCashIcon = null!;
    public Sprite? sp_gold;
    public Sprite? sp_manyCash;
    public int clickTime;

    public MG_PopRewardPanel_RewardType _rewardType;
    public int _rewardNum;
    public float _rewardMutiple = 1;

    /// <summary>Set once this showing has been collected or given up: further taps and late ad completions are ignored.</summary>
    private bool settled;
    /// <summary>The gift of this showing has been opened by its video.</summary>
    private bool opened;

    private static MG_Manager? Manager => MG_Manager.Instance;
    private static MG_UIManager? UIManager => MG_UIManager.Instance;

    private bool IsSignIn => _rewardType is MG_PopRewardPanel_RewardType.SignGold or MG_PopRewardPanel_RewardType.SignCash;

    // ---- creation ----------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        btn_Open?.OnClick.AddListener(OnOpenButtonClick);
        btn_Get?.OnClick.AddListener(OnGetButtonClick);
        btn_Giveup?.OnClick.AddListener(OnGiveupButtonClick);

        sp_gold = Ui.Sprite(MenuItemAtlasPath, "物品通用图标2");
        sp_manyCash = Ui.Sprite(UIManager?.GetSpriteAtlas((int)MG_PopPanelType.DiceRewardPanel), "MG_Sprite_CashPop_CashIconB");
        if (img_ManyCashIcon != null && sp_manyCash != null)
        {
            img_ManyCashIcon.Sprite = sp_manyCash;
            img_ManyCashIcon.SetNativeSize();
        }
        go_Des2?.SetActive(true);
    }

    // ---- entry and exit ---------------------------------------------------------------------------

    public override IEnumerator OnEnter()
    {
        settled = false;
        opened = false;
        clickTime = 0;
        go_Gift?.SetActive(true);
        go_notice?.SetActive(true);
        btn_Open?.Owner.SetActive(true);
        trans_GiftLight?.Owner.SetActive(true);
        go_Card?.SetActive(false);
        go_CashAll?.SetActive(false);
        btn_Get?.Owner.SetActive(false);
        text_rewardMutiple?.Owner.SetActive(false);
        // A sign-in showing hides these; a gift showing after it must not inherit that.
        text_times?.Owner.SetActive(true);
        go_Title?.SetActive(false);
        btn_Giveup?.Owner.SetActive(false);
        StopRoutine(GiveupRoutine);
        StartRoutine(GiveupRoutine, DelayShowGiveup());
        StopRoutine(GiftLightRoutine);
        StartRoutine(GiftLightRoutine, AutoRotateGiftLight());
        StopRoutine(CashLightRoutine);

        var m = Manager;
        _rewardType = m?.MG_PopDiceReward_Type ?? MG_PopRewardPanel_RewardType.ExtraGold;
        _rewardNum = m?.MG_PopDiceReward_Num ?? 0;
        _rewardMutiple = 1;
        if (text_times != null) text_times.Value = RemainingPrefix + MG_SaveManager.TodayExtraRewardTimes.ToString(CultureInfo.InvariantCulture);

        switch (_rewardType)
        {
            case MG_PopRewardPanel_RewardType.ExtraCash:
                if (text_rewardCashNum != null) text_rewardCashNum.Value = "$" + CashText(_rewardNum);
                break;
            case MG_PopRewardPanel_RewardType.ExtraGold:
                if (text_rewardNum != null) text_rewardNum.Value = _rewardNum.ToString(CultureInfo.InvariantCulture);
                SetGoldIcon();
                break;
            case MG_PopRewardPanel_RewardType.SignGold:
                _rewardNum = m?.MG_SignRewardNum ?? 0;
                _rewardMutiple = m?.MG_SignRewardMutiple ?? 1;
                if (text_rewardNum != null) text_rewardNum.Value = _rewardNum.ToString(CultureInfo.InvariantCulture);
                if (text_rewardMutiple != null) text_rewardMutiple.Value = "x" + _rewardMutiple.ToString(CultureInfo.InvariantCulture);
                SetGoldIcon();
                text_times?.Owner.SetActive(false);
                go_Gift?.SetActive(false);
                go_Title?.SetActive(true);
                go_Card?.SetActive(true);
                text_rewardMutiple?.Owner.SetActive(true);
                ShowCollectOnly();
                break;
            case MG_PopRewardPanel_RewardType.SignCash:
                _rewardNum = m?.MG_SignRewardNum ?? 0;
                _rewardMutiple = m?.MG_SignRewardMutiple ?? 1;
                if (text_rewardCashNum != null) text_rewardCashNum.Value = "$" + CashText(SignProduct());
                text_times?.Owner.SetActive(false);
                go_Gift?.SetActive(false);
                go_Card?.SetActive(false);
                trans_GiftLight?.Owner.SetActive(false);
                go_CashAll?.SetActive(true);
                ShowCollectOnly();
                StartRoutine(CashLightRoutine, AutoScaleLight());
                break;
        }

        ShowHint();
        yield return PopKit.Enter(this);
        yield return PopKit.CloseButtonWait();
        // An opened gift can no longer be given up (its video has been watched); every other showing offers it now.
        if (!settled && !opened) btn_Giveup?.Owner.SetActive(true);
    }

    public override IEnumerator OnExit()
    {
        settled = true;
        yield return PopKit.Exit(this);
        StopRoutine(GiveupRoutine);
        StopRoutine(GiftLightRoutine);
        StopRoutine(CashLightRoutine);
        var m = Manager;
        if (m != null)
        {
            MG_GamePanel_Dice.OpenDueGift(m);
            m.ShowPhonePanel();
        }
        btn_Giveup?.Owner.SetActive(false);
    }

    public override void OnPause() { }

    public override void OnResume() { }

    // ---- buttons -----------------------------------------------------------------------------------

    /// <summary>Opens the gift with a rewarded video.</summary>
    public void OnOpenButtonClick()
    {
        Manager?.Play_ButtonClick();
        if (settled || opened) return;
        clickTime += 1;
        Manager?.ShowRV(OnOpenAdCallback, clickTime, "open extra reward");
    }

    /// <summary>The video was watched: the gift opens on its gold card or its cash, ready to collect.</summary>
    public void OnOpenAdCallback()
    {
        if (settled || opened) return;
        clickTime = 0;
        go_notice?.SetActive(false);
        switch (_rewardType)
        {
            case MG_PopRewardPanel_RewardType.ExtraGold:
                opened = true;
                go_Title?.SetActive(true);
                go_Card?.SetActive(true);
                go_Gift?.SetActive(false);
                btn_Open?.Owner.SetActive(false);
                btn_Get?.Owner.SetActive(true);
                btn_Giveup?.Owner.SetActive(false);
                break;
            case MG_PopRewardPanel_RewardType.ExtraCash:
                opened = true;
                go_Gift?.SetActive(false);
                go_Card?.SetActive(false);
                go_CashAll?.SetActive(true);
                trans_GiftLight?.Owner.SetActive(false);
                btn_Open?.Owner.SetActive(false);
                btn_Get?.Owner.SetActive(true);
                btn_Giveup?.Owner.SetActive(false);
                StopRoutine(CashLightRoutine);
                StartRoutine(CashLightRoutine, AutoScaleLight());
                NotifiManager.instance?.ShowNotice();
                Net_CGame.instance?.LevelPassEvent("by_step", 0, false, 0);
                break;
        }
    }

    /// <summary>Collects the reward: pays it, sends it flying to its counter, and closes.</summary>
    public void OnGetButtonClick()
    {
        Manager?.Play_ButtonClick();
        if (settled) return;
        settled = true;
        var m = Manager;
        switch (_rewardType)
        {
            case MG_PopRewardPanel_RewardType.ExtraCash:
                m?.Add_Save_Cash(_rewardNum);
                Fly(MG_MenuFlyTarget.Cash, _rewardNum);
                MG_SaveManager.TodayExtraRewardTimes -= 1;
                break;
            case MG_PopRewardPanel_RewardType.ExtraGold:
                m?.Add_Save_Gold(_rewardNum);
                Fly(MG_MenuFlyTarget.OneGold, _rewardNum);
                MG_SaveManager.TodayExtraRewardTimes -= 1;
                break;
            case MG_PopRewardPanel_RewardType.SignGold:
            {
                int n = SignProduct();
                m?.Add_Save_Gold(n);
                m?.Clear_PendingSignReward();
                Fly(MG_MenuFlyTarget.OneGold, n);
                break;
            }
            case MG_PopRewardPanel_RewardType.SignCash:
            {
                int n = SignProduct();
                m?.Add_Save_Cash(n);
                m?.Clear_PendingSignReward();
                Fly(MG_MenuFlyTarget.Cash, n);
                break;
            }
        }
        Close();
    }

    /// <summary>Gives the reward up: an interstitial, then the pop closes with nothing paid and no gift used.</summary>
    public void OnGiveupButtonClick()
    {
        Manager?.Play_ButtonClick();
        if (settled) return;
        settled = true;
        if (Manager != null) Manager.ShowIV(OnGiveupPopAdCallback, "extra reward giveup , type : " + _rewardType);
        else OnGiveupPopAdCallback();
    }

    /// <summary>The give-up's interstitial is over: a sign-in reward given up is no longer owed; the pop closes.</summary>
    public void OnGiveupPopAdCallback()
    {
        if (IsSignIn) Manager?.Clear_PendingSignReward();
        Close();
    }

    // ---- decorations --------------------------------------------------------------------------------

    /// <summary>
    /// The give-up button arrives late: clear and untouchable for a second, then it fades in by 0.05 every 1/60 s
    /// and takes touches once nearly opaque.
    /// </summary>
    public IEnumerator DelayShowGiveup()
    {
        var image = btn_Giveup?.GetComponent<Image>();
        if (image == null) yield break;
        var label = btn_Giveup!.GetComponentInChildren<Text>(includeInactive: true);
        SetGiveupLook(image, label, 0f);
        image.RaycastTarget = false;
        yield return PopKit.CloseButtonWait();
        // The fade's steps are 1/60 s of game time, so it takes as long at any frame rate.
        var steps = new FrameSteps();
        float a = 0f;
        int n = 1;
        while (a < 0.9f)
        {
            a += 0.05f * n;
            SetGiveupLook(image, label, a);
            yield return null;
            n = steps.Advance(Time.DeltaTime);
        }
        SetGiveupLook(image, label, 1f);
        image.RaycastTarget = true;
    }

    private static void SetGiveupLook(Image image, Text? label, float alpha)
    {
        image.Color = new Color(1, 1, 1, alpha);
        if (label != null) label.Color = label.Color.WithAlpha(alpha);
    }

    /// <summary>Turns the light behind the closed gift by 4 degrees a second, clockwise.</summary>
    public IEnumerator AutoRotateGiftLight() => PopKit.Spin(trans_GiftLight, -4f);

    /// <summary>The light behind the cash swells from 1.5 to 1.6, shrinks to 1 and swells again, by 0.5 a second.</summary>
    public IEnumerator AutoScaleLight() => PopKit.Swell(trans_CashLight, 1.5f, 1.6f);

    // ---- helpers ------------------------------------------------------------------------------------

    /// <summary>Under the reward, what is true of this showing: a sign-in's gold in all (the amount times its multiple), a
    /// sign-in's cash comes back tomorrow, and a gift comes from the game it was won in.</summary>
    public const string DiceHint = "Gold and cash gifts come every few rolls.";
    public const string SlotsHint = "Gold and cash gifts come with lucky spins.";
    public const string WheelHint = "Gold and cash gifts wait on the wheel.";
    public const string SignCashHint = "Sign in tomorrow for the next day's reward.";
    public const string SignGoldTotalSuffix = " gold in all";

    private void ShowHint()
    {
        var line = go_Des2?.GetComponent<Text>();
        if (line == null) return;
        line.Value = _rewardType switch
        {
            MG_PopRewardPanel_RewardType.SignGold => SignProduct().ToString("N0", CultureInfo.InvariantCulture) + SignGoldTotalSuffix,
            MG_PopRewardPanel_RewardType.SignCash => SignCashHint,
            _ => (MG_GamePanelType)MG_SaveManager.Current_GamePanel switch
            {
                MG_GamePanelType.SlotsPanel => SlotsHint,
                MG_GamePanelType.WheelPanel => WheelHint,
                _ => DiceHint,
            },
        };
    }

    /// <summary>
    /// The sign-in payout, the integer part of multiple × amount. The multiple is taken at the decimal value it was
    /// written with (1.15, not the nearest float below it), so that 1.15 × 100 pays 115 and not 114.
    /// </summary>
    private int SignProduct()
    {
        if (!float.IsFinite(_rewardMutiple)) return 0;
        decimal product;
        try { product = (decimal)_rewardMutiple * _rewardNum; }
        catch (OverflowException) { return (_rewardMutiple >= 0) == (_rewardNum >= 0) ? int.MaxValue : int.MinValue; }
        if (product >= int.MaxValue) return int.MaxValue;
        if (product <= int.MinValue) return int.MinValue;
        return (int)decimal.Truncate(product);
    }

    private static string CashText(int hundredths) => Manager?.Get_CashShowText(hundredths) ?? "0.00";

    private void SetGoldIcon()
    {
        if (img_RewardIcon != null && sp_gold != null) img_RewardIcon.Sprite = sp_gold;
    }

    private void ShowCollectOnly()
    {
        btn_Open?.Owner.SetActive(false);
        btn_Giveup?.Owner.SetActive(false);
        go_notice?.SetActive(false);
        btn_Get?.Owner.SetActive(true);
    }

    private void Fly(MG_MenuFlyTarget target, int amount) => PopKit.Fly(this, img_RewardIcon, target, amount);

    private void Close()
    {
        settled = true;
        UIManager?.ClosePopPanelAsync(MG_PopPanelType.ExtraRewardPanel);
    }
}
