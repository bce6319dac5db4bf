using System.Collections;
using System.Globalization;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Popups;


/// <summary>
/// The double reward pop: one reward a mini-game or the sign-in has just won, with a boosted payout behind a
/// rewarded video. Callers go through <c>Show_PopDoublePanel_Reward</c> of the game manager, which stores the type
/// and amount; the pop reads them each time it enters. Fruit, 777 and Amazon rewards follow the special-count rule:
/// the first two are free and larger, later ones need a video and pay less.
/// </summary>
public sealed class MG_PopPanel_Double : MG_UIBase, IClosablePanel
{
    public const string LightRoutine = "AutoRotateLight";
    public const string MenuItemAtlasPath = Ui.MenuItemAtlas;
    public const string ShopSpritePrefix = "MG_Sprite_Shop_";
    /// <summary>Degrees per second the rays behind the icon turn (clockwise).</summary>
    public const float LightSpeed = -4f;

    public const string Label_Double = "GET  x2";
    public const string Label_Get = "GET";
    public const string Label_Random = "    RANDOM x1~2";
    public const string Label_Claim = "Claim Reward!";
    public const string Label_GiveUp = "Give Up!";

    public Button btn_Close = null!;
    public Button btn_AD = null!;
    public Button? CloseButton => btn_Close;
    public Image img_RewardIcon = null!;
    public Text text_ReawrdNum = null!;
    public Text text_AdDes = null!;
    public RectTransform trans_Light = null!;
    public SceneObject go_AdIcon = null!;
    public SpriteAtlas? shopAtlas;
    public SpriteAtlas? newMnAtlas;
    public Dictionary<int, Sprite?> dic_type_sp = new();

    public int clickTime;
    public int rewardNum;
    public MG_PopDoublePanel_RewardType rewardType;
    public bool needAd;

    private Text? closeLabel;
    /// <summary>The close button's label as the layout has it; a scratch-ticket pop shows it.</summary>
    private string templateCloseLabel = Label_GiveUp;
    /// <summary>Set once this showing has paid or given up its reward; further taps and late video rewards are ignored.</summary>
    private bool settled;

    private static MG_Manager? Manager => MG_Manager.Instance;
    private static MG_UIManager? UIManager => MG_UIManager.Instance;

    // ---- creation ----------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        btn_Close?.OnClick.AddListener(OnCloseButtonClick);
        btn_AD?.OnClick.AddListener(OnAdButtonClick);
        closeLabel = btn_Close?.GetComponent<Text>() ?? btn_Close?.GetComponentInChildren<Text>(includeInactive: true);
        if (closeLabel != null) templateCloseLabel = closeLabel.Value;

        newMnAtlas = Assets.LoadSpriteAtlas(MenuItemAtlasPath);
        shopAtlas = UIManager?.GetSpriteAtlas((int)MG_PopPanelType.ShopPanel);
        for (int i = 0; i < (int)MG_PopDoublePanel_RewardType.TypeNum; i++)
            dic_type_sp[i] = IconOf((MG_PopDoublePanel_RewardType)i);

        btn_Close?.Owner.SetActive(false);
    }

    /// <summary>The icon of a reward type, from the menu item atlas or the shop atlas.</summary>
    private Sprite? IconOf(MG_PopDoublePanel_RewardType type) => type switch
    {
        MG_PopDoublePanel_RewardType.Gold => Ui.Sprite(newMnAtlas, "物品通用图标2"),
        MG_PopDoublePanel_RewardType.Diamond => Ui.Sprite(newMnAtlas, "物品通用图标13"),
        MG_PopDoublePanel_RewardType.SSS => Ui.Sprite(newMnAtlas, "物品通用图标4"),
        MG_PopDoublePanel_RewardType.Scratch => Ui.Sprite(newMnAtlas, "物品通用图标11"),
        _ => Ui.Sprite(shopAtlas, ShopSpritePrefix + type),
    };

    // ---- entry and exit ---------------------------------------------------------------------------

    public override IEnumerator OnEnter()
    {
        settled = false;
        clickTime = 0;
        rewardNum = Manager?.MG_PopDoublePanel_Num ?? 0;
        rewardType = Manager?.MG_PopDoublePanel_Type ?? MG_PopDoublePanel_RewardType.Gold;

        if (img_RewardIcon != null)
        {
            dic_type_sp.TryGetValue((int)rewardType, out var icon);
            img_RewardIcon.Sprite = icon;
            img_RewardIcon.SetNativeSize();
        }

        switch (rewardType)
        {
            case MG_PopDoublePanel_RewardType.Gold:
            case MG_PopDoublePanel_RewardType.Diamond:
            case MG_PopDoublePanel_RewardType.Scratch:
            case MG_PopDoublePanel_RewardType.WheelTicket:
                SetMainButton(badge: true, Label_Double);
                SetCloseLabel(Label_Claim);
                break;
            case MG_PopDoublePanel_RewardType.Cherry:
            case MG_PopDoublePanel_RewardType.Orange:
            case MG_PopDoublePanel_RewardType.Watermalen:
                SetSpecialShowTextButton(MG_SaveManager.GetFruitsTimes);
                SetCloseLabel(Label_GiveUp);
                break;
            case MG_PopDoublePanel_RewardType.SSS:
                SetSpecialShowTextButton(MG_SaveManager.Get777Times);
                SetCloseLabel(Label_GiveUp);
                break;
            case MG_PopDoublePanel_RewardType.Amazon:
                SetSpecialShowTextButton(MG_SaveManager.GetAmazonTimes);
                SetCloseLabel(Label_GiveUp);
                break;
            case MG_PopDoublePanel_RewardType.ScratchTicket:
                SetMainButton(badge: true, Label_Get);
                // The close button pays nothing here: it keeps the layout's own label, whatever an earlier pop set.
                SetCloseLabel(templateCloseLabel);
                break;
            case MG_PopDoublePanel_RewardType.SignScratchTicket:
                SetMainButton(badge: false, Label_Get);
                SetCloseLabel(Label_Claim);
                break;
        }

        if (text_ReawrdNum != null) text_ReawrdNum.Value = rewardNum.ToString(CultureInfo.InvariantCulture);

        StopRoutine(LightRoutine);
        StartRoutine(LightRoutine, AutoRotateLight());

        yield return PopKit.Enter(this);
        yield return PopKit.CloseButtonWait();
        // Shown for every type, also when the special-count rule hid it: the player can always leave.
        if (!settled) btn_Close?.Owner.SetActive(true);
    }

    public override IEnumerator OnExit()
    {
        settled = true;
        yield return PopKit.Exit(this);
        StopRoutine(LightRoutine);
        btn_Close?.Owner.SetActive(false);
        Manager?.ShowPhonePanel();
    }

    public override void OnPause() { }

    public override void OnResume() { }

    // ---- buttons -----------------------------------------------------------------------------------

    /// <summary>The main button: pays at once when no video is needed, otherwise asks for a rewarded video.</summary>
    public void OnAdButtonClick()
    {
        Manager?.Play_ButtonClick();
        if (settled) return;
        if (!needAd)
        {
            OnAdCallback();
            return;
        }
        clickTime += 1;
        Manager?.ShowRV(OnAdCallback, clickTime, "get reward" + rewardType);
    }

    /// <summary>
    /// The boosted payout (the video's completion action), then the pop closes. A special reward pays by the count of
    /// earlier payouts of its kind, and counts this one.
    /// </summary>
    public void OnAdCallback()
    {
        if (settled) return;
        settled = true;
        clickTime = 0;
        var m = Manager;
        if (m == null)
        {
            Close();
            return;
        }
        switch (rewardType)
        {
            case MG_PopDoublePanel_RewardType.Gold:
                m.Add_Save_Gold(2 * rewardNum);
                SetCloseLabel(Label_Claim);
                Fly(MG_MenuFlyTarget.OneGold, 2 * rewardNum);
                break;
            case MG_PopDoublePanel_RewardType.Diamond:
                m.Add_Save_Diamond(2 * rewardNum);
                Fly(MG_MenuFlyTarget.Diamond, 2 * rewardNum);
                break;
            case MG_PopDoublePanel_RewardType.Cherry:
            case MG_PopDoublePanel_RewardType.Orange:
            case MG_PopDoublePanel_RewardType.Watermalen:
            {
                int n = GetSpecialRewardByTimes(MG_SaveManager.GetFruitsTimes++);
                m.Add_Save_Fruits(n);
                Fly(FruitTarget(rewardType), n);
                break;
            }
            case MG_PopDoublePanel_RewardType.SSS:
            {
                int n = GetSpecialRewardByTimes(MG_SaveManager.Get777Times++);
                m.Add_Save_777(n);
                Fly(MG_MenuFlyTarget.SSS, n);
                break;
            }
            case MG_PopDoublePanel_RewardType.Scratch:
                m.Add_Save_ScratchTicket(2);
                Fly(MG_MenuFlyTarget.Scratch, 2);
                break;
            case MG_PopDoublePanel_RewardType.ScratchTicket:
                m.Add_Save_ScratchTicket(2);
                Fly(MG_MenuFlyTarget.ScratchTicket, 2);
                break;
            case MG_PopDoublePanel_RewardType.Amazon:
            {
                int n = GetSpecialRewardByTimes(MG_SaveManager.GetAmazonTimes++);
                m.Add_Save_Amazon(n);
                Fly(MG_MenuFlyTarget.Amazon, n);
                break;
            }
            case MG_PopDoublePanel_RewardType.WheelTicket:
                m.Add_Save_WheelTickets(2 * rewardNum);
                Fly(MG_MenuFlyTarget.WheelTicket, 2 * rewardNum);
                break;
            case MG_PopDoublePanel_RewardType.SignScratchTicket:
                m.Add_Save_ScratchTicket(rewardNum);
                m.Clear_PendingSignReward();
                Fly(MG_MenuFlyTarget.Scratch, rewardNum);
                break;
        }
        Close();
    }

    /// <summary>The close button: the sign-in tickets are paid in full; other types take the plain payout or nothing.</summary>
    public void OnCloseButtonClick()
    {
        Manager?.Play_ButtonClick();
        if (settled) return;
        if (rewardType == MG_PopDoublePanel_RewardType.SignScratchTicket)
        {
            settled = true;
            Manager?.Add_Save_ScratchTicket(rewardNum);
            Manager?.Clear_PendingSignReward();
            Fly(MG_MenuFlyTarget.Scratch, rewardNum);
            Close();
            return;
        }
        OnPopAdCallback();
    }

    /// <summary>The plain payout (gold, diamonds, the dice board's scratch ticket, wheel tickets) or nothing, then the pop closes.</summary>
    public void OnPopAdCallback()
    {
        if (settled) return;
        settled = true;
        var m = Manager;
        switch (rewardType)
        {
            case MG_PopDoublePanel_RewardType.Gold:
                m?.Add_Save_Gold(rewardNum);
                Fly(MG_MenuFlyTarget.OneGold, rewardNum);
                break;
            case MG_PopDoublePanel_RewardType.Diamond:
                m?.Add_Save_Diamond(rewardNum);
                Fly(MG_MenuFlyTarget.Diamond, rewardNum);
                break;
            case MG_PopDoublePanel_RewardType.Scratch:
                m?.Add_Save_ScratchTicket(1);
                Fly(MG_MenuFlyTarget.Scratch, 1);
                break;
            case MG_PopDoublePanel_RewardType.WheelTicket:
                m?.Add_Save_WheelTickets(rewardNum);
                Fly(MG_MenuFlyTarget.WheelTicket, rewardNum);
                break;
            // Fruit, 777, Amazon and scratch-ticket rewards are given up; no counter moves.
        }
        Close();
    }

    // ---- the special-count rule ---------------------------------------------------------------------

    /// <summary>What the main button pays for a special reward after <paramref name="times"/> earlier payouts: 3, 2, 2, then 1.</summary>
    public int GetSpecialRewardByTimes(int times) => times switch
    {
        0 => 3,
        1 or 2 => 2,
        _ => 1,
    };

    /// <summary>
    /// Sets up the main button of a special reward: the first two are free (3, then 2), the third needs a video
    /// and pays 2, and later ones need a video, keep the caller's amount on show and pay 1.
    /// </summary>
    public void SetSpecialShowTextButton(int times)
    {
        switch (times)
        {
            case 0:
                rewardNum = 3;
                SetMainButton(badge: false, Label_Get);
                btn_Close?.Owner.SetActive(false);
                break;
            case 1:
                rewardNum = 2;
                SetMainButton(badge: false, Label_Get);
                btn_Close?.Owner.SetActive(false);
                break;
            case 2:
                rewardNum = 2;
                SetMainButton(badge: true, Label_Get);
                btn_Close?.Owner.SetActive(true);
                break;
            default:
                SetMainButton(badge: true, Label_Random);
                btn_Close?.Owner.SetActive(true);
                break;
        }
    }

    // ---- light --------------------------------------------------------------------------------------

    /// <summary>Turns the rays behind the icon by 4 degrees a second, clockwise, from the frame after it starts.</summary>
    public IEnumerator AutoRotateLight() => PopKit.Spin(trans_Light, LightSpeed);

    // ---- helpers ------------------------------------------------------------------------------------

    private void SetMainButton(bool badge, string label)
    {
        PopLayout.SetBadge(go_AdIcon, text_AdDes, badge);
        needAd = badge;
        if (text_AdDes != null) text_AdDes.Value = label;
    }

    private void SetCloseLabel(string label)
    {
        if (closeLabel != null) closeLabel.Value = label;
    }

    private static MG_MenuFlyTarget FruitTarget(MG_PopDoublePanel_RewardType type) => type switch
    {
        MG_PopDoublePanel_RewardType.Orange => MG_MenuFlyTarget.Orange,
        MG_PopDoublePanel_RewardType.Watermalen => MG_MenuFlyTarget.Watermalen,
        _ => MG_MenuFlyTarget.Cherry,
    };

    private void Fly(MG_MenuFlyTarget target, int amount) => PopKit.Fly(this, img_RewardIcon, target, amount);

    private void Close()
    {
        settled = true;
        UIManager?.ClosePopPanelAsync(MG_PopPanelType.DoublePanel);
    }
}
