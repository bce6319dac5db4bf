using System.Collections;
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Popups;
using MiniGameHub.UI;

namespace MiniGameHub.Games.Dice;


/// <summary>
/// The dice reward pop: a gold or cash amount already drawn with a multiple. After a rewarded video the strip of
/// multiples scrolls and stops on the drawn multiple and the product is paid; without the video a gold reward can be
/// taken at its plain amount and a cash reward is lost.
/// </summary>
public sealed class MG_PopPanel_DiceReward : MG_UIBase, IClosablePanel
{
    public const string mat_mainTex_Key = "_MainTex";
    public const string StripPath = "MG_Strips/MG_Strip_DiceMultiple";
    /// <summary>Strip offset at entry: the cell of 2 in the middle.</summary>
    public const float EntryOffset = -0.025f;
    /// <summary>The strip scrolls until its offset has passed this value (and the stop offset), then stops.</summary>
    public const float ScrollLimit = -3f;
    public const int MaxScrollSteps = 300;

    /// <summary>Strip offset at which each multiple stands in the middle, under the frame.</summary>
    public static readonly IReadOnlyDictionary<float, float> StopOffsets = new Dictionary<float, float>
    {
        [2f] = -3.025f,
        [1.5f] = -3.22f,
        [1f] = -3.42f,
        [5f] = -3.625f,
        [3f] = -3.825f,
    };

    public Image img_RewardIcon = null!;
    public Image img_Close = null!;
    public Button btn_Spin = null!;
    public Button btn_Close = null!;
    public Button btn_NormalGiveup = null!;
    /// <summary>Esc takes the close button of a gold reward, or the give-up of a cash one, whichever shows.</summary>
    public Button? CloseButton => btn_Close != null && btn_Close.TapWouldClick() ? btn_Close : btn_NormalGiveup;
    public Text text_RewardNum = null!;
    public Text text_RewardCashNum = null!;
    public SceneObject go_CashAll = null!;
    public SceneObject go_NotCashAll = null!;
    public SceneObject go_des2 = null!;
    public Image img_ManyCashIcon = null!;
    public RectTransform trans_RandomSelect = null!;
    public Image img_RandomSelect = null!;
    public RectTransform[] trans_AllRanomNum = Array.Empty<RectTransform>();
    public RectTransform trans_CashLight = null!;
    public SceneObject Reward = null!;
    public Sprite? sp_gold;
    public Sprite? sp_cash;

    public MG_PopRewardPanel_RewardType _rewardType;
    public int _rewardNum;
    public float _rewardMutiple;

    public float target;
    public float m_offset;
    public float m_speed = 3f;
    public int clickTime;
    public bool isSpining;

    private Image? strip;
    private bool closing;

    private static MG_Manager Manager => MG_Manager.Instance;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (trans_RandomSelect != null) img_RandomSelect ??= trans_RandomSelect.Owner.GetComponent<Image>()!;
        if (img_Close != null) btn_Close ??= img_Close.GetComponent<Button>()!;
        m_offset = 0;
        btn_Spin?.OnClick.AddListener(OnSpinButtonClick);
        btn_Close?.OnClick.AddListener(OnCloseButtonClick);
        btn_NormalGiveup?.OnClick.AddListener(OnCloseButtonClick);

        strip = Reward?.GetComponent<Image>();
        if (strip != null) strip.Material.MainTexture ??= Assets.LoadTexture(StripPath);

        sp_gold = Ui.Sprite(Ui.MenuItemAtlas, "物品通用图标2");
        sp_cash = Ui.Sprite(MG_UIManager.Instance.GetSpriteAtlas((int)MG_PopPanelType.ShopPanel), "MG_Sprite_Shop_CashB");
        var bigCash = Ui.Sprite(MG_UIManager.Instance.GetSpriteAtlas((int)MG_PopPanelType.DiceRewardPanel), "MG_Sprite_CashPop_CashIconB");
        if (img_ManyCashIcon != null && bigCash != null)
        {
            img_ManyCashIcon.Sprite = bigCash;
            img_ManyCashIcon.SetNativeSize();
        }
        go_des2?.SetActive(true);
    }

    public override IEnumerator OnEnter()
    {
        // Hidden until the pop-in starts (a cash reward waits a second first), so nothing shows at full size; it
        // already holds the input, so that nothing beneath it is played meanwhile.
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0;
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = true;
        }
        clickTime = 0;
        closing = false;
        isSpining = false;
        ShowLine(MultiplyLine);
        if (trans_RandomSelect != null && trans_AllRanomNum.Length > 0) trans_RandomSelect.Position = trans_AllRanomNum[0].Position;
        _rewardType = Manager.MG_PopDiceReward_Type;
        _rewardNum = Manager.MG_PopDiceReward_Num;
        _rewardMutiple = Manager.MG_PopDiceReward_Mutiple;
        m_offset = 0;
        SetStripOffset(EntryOffset);
        if (StopOffsets.TryGetValue(_rewardMutiple, out var t)) target = t;

        if (_rewardType == MG_PopRewardPanel_RewardType.Cash)
        {
            go_CashAll?.SetActive(true);
            go_NotCashAll?.SetActive(false);
            if (text_RewardCashNum != null) text_RewardCashNum.Value = "$" + Manager.Get_CashShowText(_rewardNum);
            img_Close?.Owner.SetActive(false);
            btn_NormalGiveup?.Owner.SetActive(false);
            if (img_RewardIcon != null) img_RewardIcon.Sprite = sp_cash;
            StopRoutine("AutoScaleCardLight");
            StartRoutine("AutoScaleCardLight", AutoScaleCardLight());
            yield return PopKit.CloseButtonWait();
            btn_NormalGiveup?.Owner.SetActive(true);
        }
        else
        {
            go_NotCashAll?.SetActive(true);
            go_CashAll?.SetActive(false);
            if (text_RewardNum != null) text_RewardNum.Value = _rewardNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
            img_Close?.Owner.SetActive(true);
            btn_NormalGiveup?.Owner.SetActive(false);
            if (img_RewardIcon != null) img_RewardIcon.Sprite = sp_gold;
            if (img_Close != null)
            {
                StopRoutine("DelayShow");
                StartRoutine("DelayShow", DelayShow(img_Close));
            }
        }

        StopRoutine("AutoShineSelect");
        StartRoutine("AutoShineSelect", AutoShineSelect());
        yield return PopAnimation.PopIn(this);
    }

    public override IEnumerator OnExit()
    {
        yield return PopAnimation.PopOut(this);
        StopRoutine("AutoScaleCardLight");
        StopRoutine("AutoShineSelect");
        MG_GamePanel_Dice.OpenDueGift(Manager);
        Manager.ShowPhonePanel();
    }

    public override void OnPause() { }
    public override void OnResume() { }

    // ---- buttons -----------------------------------------------------------------------------

    public void OnSpinButtonClick()
    {
        Manager.Play_ButtonClick();
        if (isSpining || closing) return;
        clickTime += 1;
        Manager.ShowRV(OnSpinAdCallback, clickTime, "dice reward ad :" + _rewardType);
    }

    public void OnSpinAdCallback()
    {
        if (closing || isSpining) return;
        clickTime = 0;
        StopRoutine("AutoShineSelect");
        if (img_RandomSelect != null) img_RandomSelect.Color = Color.White;
        isSpining = true;
        StopRoutine("SpinStart");
        StartRoutine("SpinStart", SpinStart());
    }

    public void OnCloseButtonClick()
    {
        Manager.Play_ButtonClick();
        OnNormalGiveupButtonClick();
    }

    public void OnNormalGiveupButtonClick()
    {
        if (isSpining || closing) return;
        if (_rewardType is MG_PopRewardPanel_RewardType.Gold or MG_PopRewardPanel_RewardType.ExtraGold)
        {
            Manager.Add_Save_Gold(_rewardNum);
            Fly(MG_MenuFlyTarget.OneGold, _rewardNum);
        }
        Close();
    }

    // ---- spin --------------------------------------------------------------------------------

    /// <summary>Scrolls the strip once per fixed-rate update and stops it on the drawn multiple, then pays.</summary>
    public IEnumerator SpinStart()
    {
        int steps = MaxScrollSteps;
        var sound = MG_AudioManager.Instance?.PlayOneShot(MG_PlayAudioType.SpinSlots);
        // The strip keeps scrolling past the limit until the drawn multiple comes under the frame, so it stops there
        // instead of jumping to it.
        float stopAt = Math.Min(ScrollLimit, target);
        while (steps > 0 && StripOffset > stopAt)
        {
            steps--;
            m_offset -= m_speed * Time.DeltaTime;
            SetStripOffset(Math.Max(m_offset, stopAt));
            yield return WaitFixedUpdate.Instance;
        }
        SetStripOffset(target);
        sound?.Stop();
        int amount = (int)(_rewardNum * _rewardMutiple);
        // The line under the amount says what the landed multiple makes of it, for the moment before it pays.
        ShowLine(_rewardType == MG_PopRewardPanel_RewardType.Cash
            ? TotalPrefix + "$" + Manager.Get_CashShowText(amount)
            : TotalPrefix + amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + TotalGoldSuffix);
        yield return GameWait.Seconds(0.5f);

        if (_rewardType == MG_PopRewardPanel_RewardType.Cash)
        {
            Manager.Add_Save_Cash(amount);
            Fly(MG_MenuFlyTarget.Cash, amount);
        }
        else if (_rewardType == MG_PopRewardPanel_RewardType.Gold)
        {
            Manager.Add_Save_Gold(amount);
            Fly(MG_MenuFlyTarget.OneGold, amount);
        }
        Close();
        isSpining = false;
    }

    public const string MultiplyLine = "Watch a video to multiply it!";
    public const string TotalPrefix = "You win ";
    public const string TotalGoldSuffix = " gold!";

    private void ShowLine(string line)
    {
        var text = go_des2?.GetComponent<Text>();
        if (text != null) text.Value = line;
    }

    private float StripOffset => strip?.Material.MainTextureOffset.X ?? m_offset;

    private void SetStripOffset(float x)
    {
        if (strip != null) strip.Material.MainTextureOffset = new Vector2(x, 0);
    }

    private void Fly(MG_MenuFlyTarget target, int amount) => PopKit.Fly(this, img_RewardIcon, target, amount);

    private void Close()
    {
        closing = true;
        MG_UIManager.Instance.ClosePopPanelAsync(MG_PopPanelType.DiceRewardPanel);
    }

    // ---- decorations -------------------------------------------------------------------------

    /// <summary>The selection frame blinks white and clear every tenth of a second.</summary>
    public IEnumerator AutoShineSelect()
    {
        if (img_RandomSelect == null) yield break;
        img_RandomSelect.Color = Color.White;
        while (true)
        {
            yield return GameWait.Seconds(0.1f);
            img_RandomSelect.Color = img_RandomSelect.Color.A > 0 ? new Color(1, 1, 1, 0) : Color.White;
        }
    }

    /// <summary>The light behind a cash reward swells from 1 to 1.3 and back.</summary>
    public IEnumerator AutoScaleCardLight() => PopKit.Swell(trans_CashLight, 1f, 1.3f);

    /// <summary>The close button appears late and faintly, one second after entry.</summary>
    public IEnumerator DelayShow(Image image)
    {
        image.Color = new Color(1, 1, 1, 0);
        yield return PopKit.CloseButtonWait();
        while (image.Color.A < 0.2f)
        {
            image.Color = image.Color.WithAlpha(image.Color.A + 0.001f);
            yield return null;
        }
        image.Color = new Color(1, 1, 1, 0.5f);
    }
}
