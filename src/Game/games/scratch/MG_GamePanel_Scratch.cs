using System.Collections;
using System.Globalization;
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.PrizeDraw;

namespace MiniGameHub.Games.Scratch;

using MiniGameHub.UI;

/// <summary>
/// The scratch card: nine small pictures under a silver layer, a target picture above them and a big-prize banner.
/// The player scratches the layer away (see the brush half of this class below); once no more than two pictures are
/// still covered the layer fades and the card's reward (gold, cash or one 777 token, drawn when the card was dealt)
/// is paid through the double reward pop or the cash-out pop. Each finished card costs a ticket; every fifth locks
/// the game for a minute, which a video lifts; with no ticket left, a video grants one. The card is saved when dealt
/// and dealt again from the save at the next start.
/// </summary>
public sealed partial class MG_GamePanel_Scratch : MG_UIBase
{
    public const string ScratchAtlasPath = "MG_SpriteAltas/MG_GamePanel_Scratch";
    public const string UnlockRoutine = "WaitForUnlock";
    public const int CardCount = 9;
    /// <summary>Every this many finished cards lock the game.</summary>
    public const int LockEvery = 5;
    public const float FadeSpeed = 5f;

    public const string Label_SpeedUp = "SPEED UP";
    public const string Label_Free = "FREE";
    public const string UnlockPrefix = NumberTexts.UnlockPrefix;
    public const string NoTicketText = "Play more and collect more tickets.";

    // ---- widgets (filled by the template) -----------------------------------------------------------

    public Image[] img_Cards = Array.Empty<Image>();
    public Image img_TargetCard = null!;
    public SceneObject go_SpecialRewardCard = null!;
    public Image img_SpecialRewardIcon = null!;
    public Text text_RewardNum = null!;
    /// <summary>The cash tile's amount in dollars, on a tag over its icon.</summary>
    public Text text_CashTag = null!;
    public SceneObject go_BigPrize = null!;
    public Text text_BigPrizeNum = null!;
    /// <summary>The silver layer: an erase mask whose material's "_Alpha" fades it; it takes the pointer.</summary>
    public EraseMask img_Mask = null!;
    public RectTransform trans_Handle = null!;
    public Button btn_AD = null!;
    public Text text_btn = null!;
    public SceneObject go_Lock = null!;
    public SceneObject go_AddToken = null!;
    public Text text_LockDes = null!;
    public Text text_LockTime = null!;
    public Text text_TicketNumber = null!;

    // ---- state --------------------------------------------------------------------------------------

    public RectTransform[] trans_Cards = Array.Empty<RectTransform>();
    /// <summary>The pictures of the current card still counted as covered.</summary>
    public readonly List<RectTransform> trans_UnShow = new(CardCount);
    public int[] cardsIndex = new int[CardCount];
    public int rewardNum;
    public int rewardType;
    public readonly Dictionary<int, Sprite?> dic_index_TargetCard = new();
    public readonly Dictionary<int, Sprite?> dic_index_NormalCard = new();
    public SpriteAtlas? scratchAtlas;
    public SpriteAtlas? shopAtlas;
    public SpriteAtlas? newMnAtlas;
    public Sprite? sp_sss;
    public Sprite? sp_gold;
    public Sprite? sp_cash;
    public int clickTime;
    public bool isLock;
    public bool isNoTicket;
    public bool isClearing;
    public bool notTouch = true;
    public Routine? cor_guidHandle;

    private int shownTickets = int.MinValue;
    private readonly List<int> usedPositions = new(CardCount);
    private readonly MinuteLock minuteLock = new(LockEvery,
        () => MG_SaveManager.ScratchTotalPlayTimes,
        () => MG_SaveManager.ScratchLockPlayTimesIndex, v => MG_SaveManager.ScratchLockPlayTimesIndex = v,
        () => MG_SaveManager.ScratchLockDate, v => MG_SaveManager.ScratchLockDate = v);

    private static MG_Manager? Manager => MG_Manager.Instance;
    private static MG_UIManager? UIManager => MG_UIManager.Instance;

    // ---- creation -----------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        btn_AD?.OnClick.AddListener(OnAdButtonClick);

        var ui = UIManager;
        scratchAtlas = ui?.GetSpriteAtlas((int)MG_GamePanelType.ScratchPanel) ?? Assets.LoadSpriteAtlas(ScratchAtlasPath);
        shopAtlas = ui?.GetSpriteAtlas((int)MG_PopPanelType.ShopPanel);
        newMnAtlas = Assets.LoadSpriteAtlas(Ui.MenuItemAtlas);
        sp_sss = Ui.Sprite(newMnAtlas, "资源条-777");
        sp_gold = Ui.Sprite(shopAtlas, "MG_Sprite_Shop_Gold");
        sp_cash = Ui.Sprite(newMnAtlas, "物品图标-钱大");

        StartAwake();
        SetUpBrush();
    }

    /// <summary>Deals the card at creation: the saved one when there is one, otherwise a new one.</summary>
    public void StartAwake()
    {
        trans_Cards = new RectTransform[img_Cards.Length];
        for (int i = 0; i < img_Cards.Length; i++) trans_Cards[i] = img_Cards[i].Rect;
        RefillUnShown();

        CheckWehtherLock();
        CheckWetherNoTickets();

        rewardNum = MG_SaveManager.ScratchCardRewardNum;
        rewardType = MG_SaveManager.ScratchCardRewardType;

        var saved = MG_SaveManager.ScratchCardIndexs;
        if (saved != null && saved.Length >= CardCount && img_Cards.Length >= CardCount && IsValidCard(saved))
        {
            int target = Math.Clamp(MG_SaveManager.ScratchTargetCardIndex, 0, 9);
            if (img_TargetCard != null) img_TargetCard.Sprite = GetTargetSprite(target);
            go_SpecialRewardCard?.SetActive(false);
            for (int i = 0; i < CardCount; i++)
            {
                cardsIndex[i] = saved[i];
                ShowPosition(i, saved[i]);
            }
            if (text_BigPrizeNum != null) text_BigPrizeNum.Value = BigPrizeText(MG_SaveManager.ScratchBigPrizeNum, restoring: true);
            go_BigPrize?.SetActive(true);
            return;
        }
        if (saved != null && !IsValidCard(saved))
            Log.Warning("Load MG_ScratchCardIndex Error : the saved card holds an unknown picture; a new card is dealt.");
        RandomCards();
    }

    /// <summary>Every saved value is one the card knows: a reward (-3 to -1) or a picture (0 to 19).</summary>
    private static bool IsValidCard(int[] values)
    {
        for (int i = 0; i < CardCount; i++)
            if (values[i] < -3 || values[i] > 19) return false;
        return true;
    }

    /// <summary>Shows one position of the card as its value says (a reward kind, a target or a plain picture).</summary>
    private void ShowPosition(int i, int value)
    {
        var img = img_Cards[i];
        switch (value)
        {
            case MG_Manager.ScratchKindGold:
            case MG_Manager.ScratchKindCash:
                img.Owner.SetActive(false);
                PlaceRewardTile(i, value == MG_Manager.ScratchKindCash ? sp_cash : sp_gold, value == MG_Manager.ScratchKindCash);
                break;
            case MG_Manager.ScratchKind777:
                img.Sprite = sp_sss;
                img.Owner.SetActive(true);
                break;
            default:
                img.Sprite = value < 10 ? GetTargetSprite(value) : GetNormalSprite(value - 10);
                img.Owner.SetActive(true);
                break;
        }
    }

    private void PlaceRewardTile(int position, Sprite? icon, bool cash)
    {
        if (go_SpecialRewardCard == null) return;
        go_SpecialRewardCard.Rect.LocalPosition = trans_Cards[position].LocalPosition;
        if (img_SpecialRewardIcon != null) img_SpecialRewardIcon.Sprite = icon;
        if (text_RewardNum != null) text_RewardNum.Value = rewardNum.ToString(CultureInfo.InvariantCulture);
        // Cash is counted in hundredths: the tag on the icon says what the tile pays in dollars.
        if (text_CashTag != null)
        {
            text_CashTag.Owner.Parent!.SetActive(cash);
            if (cash && Manager != null) text_CashTag.Value = "$" + Manager.Get_CashShowText(rewardNum);
        }
        go_SpecialRewardCard.SetActive(true);
    }

    private void RefillUnShown()
    {
        trans_UnShow.Clear();
        for (int i = 0; i < trans_Cards.Length; i++) trans_UnShow.Add(trans_Cards[i]);
    }

    // ---- dealing a card -----------------------------------------------------------------------------

    /// <summary>Deals a new card: draws its reward, places it, the target and one or two matches, fills the rest, saves it.</summary>
    public void RandomCards()
    {
        RefillUnShown();
        if (img_Cards.Length < CardCount) return;
        var m = Manager;
        int kind = 0;
        rewardNum = m != null ? m.Random_ScratchCardReward(out kind) : 0;
        rewardType = kind;

        usedPositions.Clear();
        int rewardAt = Rng.Range(0, CardCount);
        usedPositions.Add(rewardAt);
        go_SpecialRewardCard?.SetActive(false);
        switch (rewardType)
        {
            case MG_Manager.ScratchKind777:
            case MG_Manager.ScratchKindCash:
            case MG_Manager.ScratchKindGold:
                cardsIndex[rewardAt] = rewardType;
                ShowPosition(rewardAt, rewardType);
                break;
            // No reward kind: the position keeps what it showed; it is filled below like any other.
            default:
                usedPositions.Clear();
                break;
        }

        int target = Rng.Range(0, 10);
        MG_SaveManager.ScratchTargetCardIndex = target;
        if (img_TargetCard != null) img_TargetCard.Sprite = GetTargetSprite(target);

        int matches = Rng.Range(1, 3);
        for (int n = 0; n < matches; n++)
        {
            int at;
            do at = Rng.Range(0, CardCount);
            while (usedPositions.Contains(at));
            usedPositions.Add(at);
            cardsIndex[at] = target;
            ShowPosition(at, target);
        }

        for (int i = 0; i < CardCount; i++)
        {
            if (usedPositions.Contains(i)) continue;
            cardsIndex[i] = Rng.Range(0, 10) + 10;
            ShowPosition(i, cardsIndex[i]);
        }

        int row = Rng.Range(0, BigPrizes.Length);
        MG_SaveManager.ScratchBigPrizeNum = BigPrizes[row];
        if (text_BigPrizeNum != null) text_BigPrizeNum.Value = BigPrizeText(BigPrizes[row], restoring: false);

        MG_SaveManager.ScratchCardIndexs = cardsIndex;
    }

    /// <summary>
    /// Gives the card on show another reward of kind -1, -2 or -3 with its amount, in place of the drawn one (or of
    /// the first picture when there is none), and saves it as a drawn reward is saved. For QA scripts and tests.
    /// </summary>
    public void SetReward(int kind, int amount)
    {
        if (img_Cards.Length < CardCount) return;
        int at = Array.FindIndex(cardsIndex, v => v < 0);
        if (at < 0) at = 0;
        rewardType = kind;
        rewardNum = amount;
        MG_SaveManager.ScratchCardRewardType = kind;
        MG_SaveManager.ScratchCardRewardNum = amount;
        go_SpecialRewardCard?.SetActive(false);
        cardsIndex[at] = kind;
        ShowPosition(at, kind);
        MG_SaveManager.ScratchCardIndexs = cardsIndex;
    }

    /// <summary>The big prizes a new card can show.</summary>
    public static readonly int[] BigPrizes = { 500, 1000, 100000, 200000 };

    /// <summary>The banner text of a big prize; a rebuilt card also knows the two largest amounts. Unknown amounts show "500".</summary>
    public static string BigPrizeText(int amount, bool restoring) => amount switch
    {
        500 => "500",
        1000 => "1,000",
        100000 => "100,000",
        200000 => "200,000",
        1000000 when restoring => "1,000,000",
        2000000 when restoring => "2,000,000",
        _ => "500",
    };

    public Sprite? GetTargetSprite(int index) => Cached(dic_index_TargetCard, index, "MG_Sprite_Scratch_T");

    public Sprite? GetNormalSprite(int index) => Cached(dic_index_NormalCard, index, "MG_Sprite_Scratch_N");

    private Sprite? Cached(Dictionary<int, Sprite?> cache, int index, string prefix)
    {
        if (cache.TryGetValue(index, out var s)) return s;
        s = Ui.Sprite(scratchAtlas, prefix + index.ToString(CultureInfo.InvariantCulture));
        cache[index] = s;
        return s;
    }

    // ---- lock and tickets ---------------------------------------------------------------------------

    /// <summary>
    /// Works out the lock from the finished cards and the saved lock: a fifth card just finished starts a minute's lock;
    /// a lock started earlier goes on for what is left of its minute, across restarts, and never for longer than a
    /// minute of real time whatever the device's clock does (<see cref="MinuteLock"/>).
    /// </summary>
    public void CheckWehtherLock()
    {
        var state = minuteLock.Check();
        isLock = state.Locked;
        if (isLock)
        {
            ShowLockState();
            StopRoutine(UnlockRoutine);
            StartRoutine(UnlockRoutine, WaitForUnlock(state.SecondsLeft));
        }
        go_Lock?.SetActive(isLock);
        btn_AD?.Owner.SetActive(isLock);
        go_AddToken?.SetActive(!isLock);
    }

    private void ShowLockState()
    {
        if (text_LockDes != null) text_LockDes.Value = "";
        if (text_btn != null) text_btn.Value = Label_SpeedUp;
        text_LockTime?.Owner.SetActive(true);
    }

    /// <summary>Shows what is left of the lock once a second; at zero the lock is worked out again.</summary>
    public IEnumerator WaitForUnlock(int seconds)
    {
        while (seconds > 0)
        {
            if (text_LockTime != null) text_LockTime.Value = NumberTexts.UnlockAfter(seconds);
            yield return GameWait.Seconds(1);
            seconds = minuteLock.Check().SecondsLeft;
        }
        CheckWehtherLock();
        // The lock's end must not lift the no-ticket cover as well.
        CheckWetherNoTickets();
        if (!isLock && !isNoTicket && notTouch) StartGuide();
    }

    /// <summary>With no ticket left the card is covered and the video button offers one for free.</summary>
    public void CheckWetherNoTickets()
    {
        if (MG_SaveManager.ScratchTickets <= 0)
        {
            isNoTicket = true;
            text_LockTime?.Owner.SetActive(false);
            if (!isLock)
            {
                go_Lock?.SetActive(true);
                btn_AD?.Owner.SetActive(true);
            }
            go_AddToken?.SetActive(true);
            if (text_LockDes != null) text_LockDes.Value = NoTicketText;
            if (text_btn != null) text_btn.Value = Label_Free;
        }
        else isNoTicket = false;
    }

    /// <summary>The video button: a free ticket when there is none, otherwise the end of the lock.</summary>
    public void OnAdButtonClick()
    {
        Manager?.Play_ButtonClick();
        Action action;
        string des;
        if (isNoTicket)
        {
            des = "scratch get ticket";
            action = OnTicketAdCallback;
        }
        else if (isLock)
        {
            des = "scratch unlock";
            action = OnLockAdCallback;
        }
        else return;
        clickTime++;
        Manager?.ShowRV(action, clickTime, des);
    }

    /// <summary>The ticket video's reward: one ticket, flown to the hub; a running lock shows again.</summary>
    public void OnTicketAdCallback()
    {
        clickTime = 0;
        Manager?.Add_Save_ScratchTicket(1);
        var from = btn_AD != null ? btn_AD.Rect.Position : Rect.Position;
        UIManager?.FlyEffectTo_MenuTarget(from, MG_MenuFlyTarget.ScratchTicket, 1);
        if (isLock)
        {
            ShowLockState();
            go_AddToken?.SetActive(false);
        }
        else
        {
            btn_AD?.Owner.SetActive(false);
            go_Lock?.SetActive(false);
            StartGuide();
            if (text_btn != null) text_btn.Value = Label_Free;
        }
        isNoTicket = false;
    }

    /// <summary>The unlock video's reward: the lock counts as long over; the countdown runs out on its own.</summary>
    public void OnLockAdCallback()
    {
        clickTime = 0;
        minuteLock.Lift();
        btn_AD?.Owner.SetActive(false);
        go_Lock?.SetActive(false);
        isLock = false;
        StartGuide();
    }

    // ---- clearing and paying ------------------------------------------------------------------------

    /// <summary>
    /// Fades the layer, opens the reward's pop, spends the ticket, counts the card for the prize draw and deals the
    /// next card. Runs with <see cref="isClearing"/> set.
    /// </summary>
    public IEnumerator WaitForClearScratchCard()
    {
        float alpha = 1f;
        SetMaskAlpha(alpha);
        yield return null;

        bool hasReward = false;
        for (int i = 0; i < CardCount; i++) if (cardsIndex[i] < 0) hasReward = true;
        // A cash card, or the card's special token (777), is a big win: it bursts as the layer fades.
        if (hasReward && rewardType is MG_Manager.ScratchKindCash or MG_Manager.ScratchKind777) Manager?.Play_BigWin();

        while (alpha > 0f)
        {
            alpha = Math.Max(0f, alpha - Time.DeltaTime * FadeSpeed);
            SetMaskAlpha(alpha);
            if (alpha > 0f) yield return null;
        }
        yield return GameWait.Seconds(0.5f);

        var m = Manager;
        if (hasReward && m != null)
        {
            // Owed from this frame, the one that spends the ticket, until its pop pays it (or it is given up).
            switch (rewardType)
            {
                case MG_Manager.ScratchKind777: m.Show_OwedPopReward(MG_Manager.OwedReward.Double(MG_PopDoublePanel_RewardType.SSS, rewardNum)); break;
                case MG_Manager.ScratchKindCash: m.Show_OwedPopReward(MG_Manager.OwedReward.Cash(rewardNum)); break;
                case MG_Manager.ScratchKindGold: m.Show_OwedPopReward(MG_Manager.OwedReward.Double(MG_PopDoublePanel_RewardType.Gold, rewardNum)); break;
            }
        }
        SetMaskAlpha(1f);
        if (hasReward)
        {
            m?.Add_Save_ScratchTicket(-1);
            var record = LD_Save.Get_LD_Data();
            LD_Data.Count(ref record.scratchCount);
            LD_Save.Save_LD_Data(record);
        }
        else Log.Warning("Scratch card Error : the card holds no reward; it is dealt again without spending a ticket.");
        OnRefresh();
        isClearing = false;
    }

    private void SetMaskAlpha(float alpha)
    {
        if (img_Mask != null) img_Mask.Material.SetFloat(EraseMask.AlphaProperty, alpha);
    }

    /// <summary>Deals the next card under a whole layer, and works out the lock and the tickets again.</summary>
    public void OnRefresh()
    {
        RandomCards();
        ClearBrush();
        CheckWehtherLock();
        CheckWetherNoTickets();
        go_BigPrize?.SetActive(true);
        notTouch = true;
        if (!isNoTicket && !isLock) StartGuide();
    }

    // ---- guide hand ---------------------------------------------------------------------------------

    private void StartGuide()
    {
        StopGuide();
        cor_guidHandle = StartRoutine(AutoMoveHandle());
    }

    private void StopGuide()
    {
        if (cor_guidHandle != null) StopRoutine(cor_guidHandle);
        cor_guidHandle = null;
    }

    /// <summary>Sweeps the hand over the card along a sine from left to right, rests a second hidden, and again.</summary>
    public IEnumerator AutoMoveHandle()
    {
        if (trans_Handle == null) yield break;
        const float r = 300f, start = -3.8f, end = 3.8f;
        trans_Handle.Owner.SetActive(true);
        float angle = start;
        while (true)
        {
            yield return null;
            angle += Time.DeltaTime * 4f;
            trans_Handle.LocalPosition = new Vector3(angle * 100f, MathF.Sin(angle) * r, 0);
            if (angle > end)
            {
                trans_Handle.Owner.SetActive(false);
                yield return GameWait.Seconds(1);
                trans_Handle.Owner.SetActive(true);
                angle = start;
            }
        }
    }

    // ---- every frame --------------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        StepScratchSound();
        int tickets = MG_SaveManager.ScratchTickets;
        if (tickets == shownTickets) return;
        shownTickets = tickets;
        if (text_TicketNumber != null) text_TicketNumber.Value = tickets.ToString(CultureInfo.InvariantCulture);
        // Tickets won elsewhere (the sign-in, say) lift the no-ticket cover at once.
        if (isNoTicket && tickets > 0 && !isClearing)
        {
            isNoTicket = false;
            if (!isLock)
            {
                go_Lock?.SetActive(false);
                btn_AD?.Owner.SetActive(false);
                if (text_btn != null) text_btn.Value = Label_Free;
                if (notTouch) StartGuide();
            }
            else ShowLockState();
        }
    }

    // ---- entry and exit -----------------------------------------------------------------------------

    public override IEnumerator OnEnter()
    {
        CheckWehtherLock();
        CheckWetherNoTickets();
        canvasGroup?.SetShown(true);
        if (notTouch && !isNoTicket && !isLock) StartGuide();
        yield return null;
        clickTime = 0;
    }

    public override IEnumerator OnExit()
    {
        canvasGroup?.SetShown(false);
        StopGuide();
        CancelStroke();
        yield return null;
    }

    public override void OnPause() { }

    public override void OnResume() { }
}
