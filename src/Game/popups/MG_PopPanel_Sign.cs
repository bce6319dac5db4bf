using System.Collections;
using System.Globalization;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Popups;

/// <summary>
/// The daily sign-in: seven day cells and two ways to sign, with a rewarded video (the bigger payout) or without.
/// One sign-in per calendar day; the cycle moves on by one day per sign-in, however many days were missed. The first
/// week pays gold and cash through the extra reward pop, every later day scratch tickets through the double pop.
/// </summary>
public sealed class MG_PopPanel_Sign : MG_UIBase, IClosablePanel
{
    public const string AtlasPath = "MG_SpriteAltas/qiandaoAtlas";
    public const string SignedTodayTip = "You have signed today.";
    public const string CellCountError = "Set MG_Sign Reward Error : exist is not match config.";
    public const int Days = 7;
    /// <summary>Scratch tickets a later-week day pays with the video and without it.</summary>
    public const int TicketsWithVideo = 5, TicketsPlain = 1;

    public List<MG_PopPanel_Sign_Day> list_alldays = new();
    public int[] rewards = { 2000, 100, 2000, 2000, 100, 100, 100 };
    public bool[] isGold = { true, false, true, true, false, false, false };
    public float[] rewardmutiples = { 3.0f, 1.5f, 1.5f, 5.0f, 1.5f, 1.5f, 5.0f };
    public Sprite? sp_gold, sp_cash, sp_scratchTicket;
    public Sprite? sp_lastBg, sp_thisBg, sp_nextBg;
    public SpriteAtlas? qiandaoAtlas;
    public Button btn_Sign = null!;
    public Button btn_Nothanks = null!;
    /// <summary>Esc takes "No thanks", the way out without the video (the pop has no close button).</summary>
    public Button? CloseButton => btn_Nothanks;
    public int clickTime;

    /// <summary>Set once this showing has signed (or closed): a second tap or a late video reward signs nothing more.</summary>
    private bool settled;

    private static MG_Manager? Manager => MG_Manager.Instance;
    private static MG_UIManager? UIManager => MG_UIManager.Instance;

    /// <summary>The index of today's cell for the number of sign-ins made so far.</summary>
    public static int CycleDay(int next) => next < Days ? next : next % Days;

    // ---- creation ----------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        qiandaoAtlas = Assets.LoadSpriteAtlas(AtlasPath);
        sp_gold = Ui.Sprite(qiandaoAtlas, "物品图标-金币小");
        sp_cash = Ui.Sprite(qiandaoAtlas, "物品图标-钱大");
        sp_scratchTicket = Ui.Sprite(qiandaoAtlas, "物品图标-刮刮卡");
        sp_lastBg = Ui.Sprite(qiandaoAtlas, "1-6领过板子");
        sp_thisBg = Ui.Sprite(qiandaoAtlas, "1-6可领取板子");
        sp_nextBg = Ui.Sprite(qiandaoAtlas, "1-6未领取板子");
        btn_Sign?.OnClick.AddListener(OnSignButtonClick);
        btn_Nothanks?.OnClick.AddListener(OnNothanksClick);
    }

    // ---- entry and exit ---------------------------------------------------------------------------

    public override IEnumerator OnEnter()
    {
        settled = false;
        clickTime = 0;
        bool canSign = Manager?.Get_Save_WetherSign() ?? false;
        FillDays(canSign);
        // Signed today: the sign button looks unavailable (a tap on it still says why).
        if (btn_Sign != null) btn_Sign.ShowsDisabled = !canSign;
        yield return PopKit.Enter(this);
    }

    /// <summary>Fills the seven cells for the sign-ins made so far and today's state.</summary>
    private void FillDays(bool canSign)
    {
        if (list_alldays == null || list_alldays.Count != rewards.Length)
        {
            Log.Error(CellCountError);
            return;
        }
        int next = Manager?.Get_Save_NextSignDay() ?? 0;
        int today = CycleDay(next);
        string state = NormalState(MG_SaveManager.SignState);
        bool firstWeek = next <= Days - 1;
        for (int k = 0; k < Days; k++)
        {
            var cell = list_alldays[k];
            if (cell == null) continue;
            var board = k == today && canSign ? sp_thisBg : k < today ? sp_lastBg : sp_nextBg;
            bool withVideo = state[k] == '1';
            Sprite? icon;
            string text;
            if (!firstWeek)
            {
                icon = sp_scratchTicket;
                text = k < today ? (withVideo ? NumberTexts.Of(TicketsWithVideo) : NumberTexts.Of(TicketsPlain)) : "?";
            }
            else if (isGold[k])
            {
                icon = sp_gold;
                text = k < today && withVideo
                    ? (rewardmutiples[k] * rewards[k]).ToString(CultureInfo.InvariantCulture)
                    : NumberTexts.Of(rewards[k]);
            }
            else
            {
                icon = sp_cash;
                text = k >= today ? "?" : CashText(withVideo ? (int)(rewardmutiples[k] * rewards[k]) : rewards[k]);
            }
            cell.SetDay(k + 1, today, board, icon, text, canSign);
        }
    }

    public override IEnumerator OnExit()
    {
        settled = true;
        yield return PopKit.Exit(this);
        UIManager?.UpdateWheelRP();
    }

    public override void OnPause() { }

    public override void OnResume() { }

    // ---- buttons -----------------------------------------------------------------------------------

    /// <summary>Signs with a rewarded video; when today is already signed, closes with a tip instead.</summary>
    public void OnSignButtonClick()
    {
        Manager?.Play_ButtonClick();
        if (settled) return;
        var m = Manager;
        if (m != null && m.Get_Save_WetherSign())
        {
            clickTime += 1;
            m.ShowRV(OnAdCallback, clickTime, "signin ad");
            return;
        }
        settled = true;
        UIManager?.ClosePopPanelAsync(MG_PopPanelType.SignPanel);
        m?.Show_PopTipsPanel(SignedTodayTip, 1);
    }

    /// <summary>The video was watched: signs today with the bigger payout.</summary>
    public void OnAdCallback()
    {
        clickTime = 0;
        Sign(withVideo: true);
    }

    /// <summary>Signs today without the video (the plain payout); when today is already signed, just closes.</summary>
    public void OnNothanksClick()
    {
        Manager?.Play_ButtonClick();
        if (settled) return;
        if (Manager == null || !Manager.Get_Save_WetherSign())
        {
            settled = true;
            UIManager?.ClosePopPanelAsync(MG_PopPanelType.SignPanel);
            return;
        }
        Sign(withVideo: false);
    }

    /// <summary>
    /// One sign-in: the pop closes, the sign date is written (counting the sign-in), the reward's pop is queued, the
    /// hub's red point is redrawn and today's character of the sign state records how it was signed. What is owed is
    /// recorded first, in the same frame, so that a game ended before the reward is collected offers it again.
    /// </summary>
    private void Sign(bool withVideo)
    {
        var m = Manager;
        // A late video reward after this showing has already signed (or today is signed) must not sign twice.
        if (settled || m == null || !m.Get_Save_WetherSign()) return;
        settled = true;
        int n = m.Get_Save_NextSignDay();
        UIManager?.ClosePopPanelAsync(MG_PopPanelType.SignPanel);
        if (n <= Days - 1 && n >= 0)
        {
            float multiple = withVideo ? rewardmutiples[n] : 1f;
            m.Save_PendingSignReward(isGold[n] ? MG_Manager.SignRewardKind.Gold : MG_Manager.SignRewardKind.Cash, rewards[n], multiple);
            MG_SaveManager.LastSignDate = Clock.Now;
            m.Show_SignRewardPanel_Reward(isGold[n] ? MG_PopRewardPanel_RewardType.SignGold : MG_PopRewardPanel_RewardType.SignCash,
                rewards[n], multiple);
        }
        else
        {
            int tickets = withVideo ? TicketsWithVideo : TicketsPlain;
            m.Save_PendingSignReward(MG_Manager.SignRewardKind.ScratchTicket, tickets, 1f);
            MG_SaveManager.LastSignDate = Clock.Now;
            m.Show_PopDoublePanel_Reward(MG_PopDoublePanel_RewardType.SignScratchTicket, tickets);
        }
        UIManager?.UpdateSignRP();
        var state = NormalState(MG_SaveManager.SignState).ToCharArray();
        state[CycleDay(Math.Max(0, n))] = withVideo ? '1' : '0';
        MG_SaveManager.SignState = new string(state);
    }

    // ---- helpers ------------------------------------------------------------------------------------

    /// <summary>
    /// The sign state as seven characters: a stored text that is shorter is padded with "0" (a longer one cut), so a
    /// damaged value can neither crash the pop nor be read past its end.
    /// </summary>
    public static string NormalState(string? state)
    {
        state ??= "";
        return state.Length == Days ? state : state.Length > Days ? state[..Days] : state.PadRight(Days, '0');
    }

    private static string CashText(int hundredths) => Manager?.Get_CashShowText(hundredths) ?? "0.00";
}

/// <summary>
/// One day cell of the sign-in: the "Day" label (child 0), the reward icon (child 2), the amount (child 3) and the
/// board on the cell itself, which shows the day's state (signed, to sign today, not yet). The seventh cell keeps
/// its own reward icon. A check mark (child 4, when the layout has one) marks the days already signed.
/// </summary>
public sealed class MG_PopPanel_Sign_Day : Component
{
    public const string SeventhCellName = "MG_PopSignPanel_Day (6)";

    public Sprite? SignFinish;
    public Sprite? SignToday;
    public Sprite? SingTomorrow;
    public Image? img_rewardIcon;
    public Image? img_bg;
    public Text? text_rewardNum;
    public Text? text_day;

    private SceneObject? check;

    protected override void OnCreate()
    {
        img_bg = GetComponent<Image>();
        img_rewardIcon = Owner.ChildCount > 2 ? Owner.GetChild(2).GetComponent<Image>() : null;
        text_rewardNum = Owner.ChildCount > 3 ? Owner.GetChild(3).GetComponent<Text>() : null;
        text_day = Owner.ChildCount > 0 ? Owner.GetChild(0).GetComponent<Text>() : null;
        check = Owner.ChildCount > 4 ? Owner.GetChild(4) : null;
    }

    /// <param name="day">The cell's number, 1 to 7.</param>
    /// <param name="today">The index of today's cell, 0 to 6.</param>
    public void SetDay(int day, int today, Sprite? bgSp, Sprite? rewardSp, string rewardNum, bool canSign)
    {
        if (text_day != null) text_day.Value = "Day" + NumberTexts.Of(day);
        if (img_bg != null) img_bg.Sprite = bgSp;
        if (Owner.Name != SeventhCellName && img_rewardIcon != null) img_rewardIcon.Sprite = rewardSp;
        if (text_rewardNum != null) text_rewardNum.Value = rewardNum;
        bool signed = day - 1 < today;
        if (img_bg != null) img_bg.Sprite = signed ? SignFinish : day - 1 == today && canSign ? SignToday : SingTomorrow;
        check?.SetActive(signed);
    }
}
