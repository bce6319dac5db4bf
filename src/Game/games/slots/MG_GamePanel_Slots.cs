using System.Collections;
using System.Globalization;
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Games.Dice;
using MiniGameHub.PrizeDraw;
using MiniGameHub.UI;

namespace MiniGameHub.Games.Slots;

/// <summary>
/// The slot machine: three reels, a spin button and a bet button. A spin costs the bet (1, 5, 10, 20, 50 or 100
/// thousand gold); the result is drawn and the bet taken before the reels move, the reels then stop left, middle,
/// right on symbols that show it, and the win is paid through its pop. Under 1000 gold the spin button offers a free
/// spin for a video. Every fifth spin locks the machine for a minute, which a video lifts. The panel also carries the
/// fruit counter, where flying fruits land.
/// </summary>
public sealed class MG_GamePanel_Slots : MG_UIBase, IMainButtonPanel
{
    public const string mat_mainTex_Key = "_MainTex";
    public const string ReelPath = "MG_Strips/MG_Strip_Slots";
    public const string SpinRoutine = "StartSpin";
    public const string UnlockRoutine = "WaitForUnlock";
    public const int BaseBet = 1000;
    public const int LockEvery = 5;
    public const string LockPrefix = NumberTexts.UnlockPrefix;
    /// <summary>Seconds a changed fruit count waits before the counter shows it (the flying fruits land first).</summary>
    public const float FruitDelay = 1.5f;

    /// <summary>The vertical reel offset that centres each symbol, in the order the table is built.</summary>
    public static readonly IReadOnlyList<KeyValuePair<MG_Slots_RewardType, float>> dic_type_offsetY = new KeyValuePair<MG_Slots_RewardType, float>[]
    {
        new(MG_Slots_RewardType.Gift, 0.065f),
        new(MG_Slots_RewardType.Cash, 0.19f),
        new(MG_Slots_RewardType.Orange, 0.31f),
        new(MG_Slots_RewardType.Diamond, 0.44f),
        new(MG_Slots_RewardType.Cherry, 0.56f),
        new(MG_Slots_RewardType.Gold, 0.69f),
        new(MG_Slots_RewardType.Watermalen, 0.82f),
        new(MG_Slots_RewardType.SSS, 0.94f),
    };

    /// <summary>The position of the "777" symbol in the table; the reels rest on it.</summary>
    public const int SssIndex = 7;

    public Button btn_Spin = null!;
    /// <summary>The winning line's highlight, flashed as the reels land on a win.</summary>
    public WinFlash? go_WinLine;

    /// <summary>Space or Enter spins the reels.</summary>
    public Button? MainButton => btn_Spin;

    public Button btn_addMutiple = null!;
    public Image img_L = null!;
    public Image img_M = null!;
    public Image img_R = null!;
    public SceneObject SpinObj = null!;
    public SceneObject go_ad = null!;
    public SceneObject SpeedObj = null!;
    public SceneObject go_use = null!;
    public SceneObject go_lock = null!;
    public Text text_X10 = null!;
    /// <summary>The whole bet in gold, under the bet button's caption.</summary>
    public Text text_BetGold = null!;
    public Text text_Locktime = null!;
    public Text text_FruitNum = null!;
    public MG_Slots_ButtonAnimation _ButtonAnimation = null!;
    /// <summary>The countdown once more, large on the lock pane (may be absent).</summary>
    public Text? text_LockClock;
    /// <summary>The machine's lever, pulled while the spin button is held (decoration; may be absent).</summary>
    public RectTransform? rect_Lever;

    public readonly int[] mutiples = { 1, 5, 10, 20, 50, 100 };
    public int mutiplesIndex;
    public float finalOffsetX;
    public bool isSpining;
    public bool needAd;
    public bool isLocked;
    public MG_Slots_RewardType rewardType = MG_Slots_RewardType.Null;
    public int rewardNum;
    /// <summary>The bet the running spin was started with (the bet button may change the chosen one meanwhile).</summary>
    public int spinBet;
    public int clickTime;
    public float time1;

    /// <summary>The three reels, left, middle, right, with the state of the running spin.</summary>
    public readonly SlotReel[] reels = { new("L", 2), new("M", 3), new("R", 4) };
    public float timer;
    public AudioSource? as_Spin;

    private FrameSteps steps;
    private readonly MinuteLock minuteLock = new(LockEvery,
        () => MG_SaveManager.SlotsTotalPlayTimes,
        () => MG_SaveManager.SlotsLockPlayTimeIndex, v => MG_SaveManager.SlotsLockPlayTimeIndex = v,
        () => MG_SaveManager.SlotsLockDate, v => MG_SaveManager.SlotsLockDate = v);
    private int shownFruits = int.MinValue;
    private string? shownFruitText;
    private static readonly string[] ReelStopLines = BuildStopLines();

    private static MG_Manager Manager => MG_Manager.Instance;

    /// <summary>The bet of the chosen multiple, in gold.</summary>
    public int Bet => mutiples[mutiplesIndex] * BaseBet;

    public static float OffsetOf(int symbolIndex) => dic_type_offsetY[symbolIndex].Value;

    /// <summary>The position in the table of a symbol, or -1 for the two results that are not symbols.</summary>
    public static int IndexOf(MG_Slots_RewardType type)
    {
        for (int i = 0; i < dic_type_offsetY.Count; i++)
            if (dic_type_offsetY[i].Key == type) return i;
        return -1;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        btn_Spin?.OnClick.AddListener(OnSpinButtonClick);
        btn_addMutiple?.OnClick.AddListener(OnX10ButtonClick);
        mutiplesIndex = 0;
        if (text_X10 != null) text_X10.Value = "x1";
        if (text_BetGold != null) text_BetGold.Value = BaseBet.ToString("N0", CultureInfo.InvariantCulture) + BetTotalSuffix;
        finalOffsetX = 0;
        var strip = Assets.LoadTexture(ReelPath);
        reels[0].img = img_L;
        reels[1].img = img_M;
        reels[2].img = img_R;
        foreach (var reel in reels)
        {
            if (reel.img == null) continue;
            reel.img.Material.MainTexture ??= strip;
            reel.blur = reel.img.GetComponent<ReelBlur>();
        }
        UpdateSpinButtonState(Manager.Get_Save_Gold());

        var menu = MG_UIManager.Instance?.MenuPanel;
        var spot = text_FruitNum?.Rect;
        if (menu != null && spot != null)
        {
            menu.RegisterFlyTarget(MG_MenuFlyTarget.Cherry, spot);
            menu.RegisterFlyTarget(MG_MenuFlyTarget.Orange, spot);
            menu.RegisterFlyTarget(MG_MenuFlyTarget.Watermalen, spot);
        }

        float leverY = rect_Lever?.LocalScale.Y ?? 1;
        _ButtonAnimation?.Init(
            () =>
            {
                SetLocal(SpeedObj, -47, 10);
                SetLocal(SpinObj, 9, 10);
                SetLocal(go_ad, -50, 10);
                if (rect_Lever != null) rect_Lever.LocalScale = new Vector3(1, 0.4f * leverY, 1);
            },
            () =>
            {
                SetLocal(SpeedObj, -47, 31);
                SetLocal(SpinObj, 9, 31);
                SetLocal(go_ad, -50, 31);
                if (rect_Lever != null) rect_Lever.LocalScale = new Vector3(1, leverY, 1);
            });
        ShowFruits(Manager.Get_Save_Fruits());
    }

    private static void SetLocal(SceneObject? o, float x, float y)
    {
        if (o != null) o.Rect.LocalPosition = new Vector3(x, y, o.Rect.LocalZ);
    }

    public override IEnumerator OnEnter()
    {
        canvasGroup?.SetShown(true);
        foreach (var reel in reels) SetOffset(reel, OffsetOf(SssIndex));
        CheckIsLock();
        UpdateSpinButtonState(Manager.Get_Save_Gold());
        yield return null;
        clickTime = 0;
    }

    public override IEnumerator OnExit()
    {
        canvasGroup?.SetShown(false);
        yield return null;
    }

    public override void OnPause() { }
    public override void OnResume() { }

    protected override void OnDisabled()
    {
        // A spin cut short (the panel taken away) must not leave its sound looping.
        as_Spin?.Stop();
        as_Spin = null;
    }

    // ---- buttons ----------------------------------------------------------------------------

    /// <summary>Redraws the spin and bet buttons for a gold amount: a bet the gold no longer covers falls back to x1,
    /// and under one base bet the spin button offers a video.</summary>
    public void UpdateSpinButtonState(int gold)
    {
        if (isLocked) return;
        if (gold < Bet) mutiplesIndex = 0;
        ShowBet();
        // Exactly one of the two captions shows: the video offer under one base bet, the spin caption otherwise.
        needAd = gold < BaseBet;
        go_ad?.SetActive(needAd);
        SpinObj?.SetActive(!needAd);
        if (!needAd) go_use?.SetActive(true);
    }

    public void OnX10ButtonClick()
    {
        Manager.Play_ButtonClick();
        int next = mutiplesIndex + 1;
        if (next >= mutiples.Length || Manager.Get_Save_Gold() < mutiples[next] * BaseBet) mutiplesIndex = 0;
        else mutiplesIndex = next;
        ShowBet();
    }

    private void ShowBet()
    {
        if (text_X10 != null) text_X10.Value = "x" + NumberTexts.Of(mutiples[mutiplesIndex]);
        // The caption under "BET" says what a spin costs in all, so "x10" never hides its 10,000.
        if (text_BetGold != null) text_BetGold.Value = Bet.ToString("N0", CultureInfo.InvariantCulture) + BetTotalSuffix;
    }

    /// <summary>Follows the whole bet under the bet button's "BET" caption.</summary>
    public const string BetTotalSuffix = " total";

    public void OnSpinButtonClick()
    {
        var m = Manager;
        m.Play_ButtonClick();
        if (isSpining) return;
        if (isLocked)
        {
            clickTime += 1;
            m.ShowRV(OnUnlockAdCallback, clickTime, "slots unlock");
            return;
        }
        if (needAd)
        {
            clickTime += 1;
            m.ShowRV(OnNoGoldAdCallback, clickTime, "slots adSpin");
            return;
        }
        int gold = m.Get_Save_Gold();
        if (gold < Bet)
        {
            // The gold went below the bet without the button being redrawn: never charge more than the player has.
            UpdateSpinButtonState(gold);
            return;
        }
        isSpining = true;
        spinBet = Bet;
        MG_SaveManager.SlotsTotalPlayTimes = MG_SaveManager.SlotsTotalPlayTimes + 1;
        rewardType = m.Random_SlotsReward(spinBet, out rewardNum);
        m.Add_Save_Gold(-spinBet);
        BeginSpin();
        var record = LD_Save.Get_LD_Data();
        LD_Data.Count(ref record.slotsCount);
        LD_Save.Save_LD_Data(record);
    }

    /// <summary>The free spin after a watched video: drawn with the current bet (x1, since gold is under 1000); no gold
    /// is taken and the prize-draw record is left alone, but the spin counts toward the lock.</summary>
    public void OnNoGoldAdCallback()
    {
        clickTime = 0;
        if (isSpining) return;
        var m = Manager;
        isSpining = true;
        spinBet = Bet;
        MG_SaveManager.SlotsTotalPlayTimes = MG_SaveManager.SlotsTotalPlayTimes + 1;
        rewardType = m.Random_SlotsReward(spinBet, out rewardNum);
        UpdateSpinButtonState(m.Get_Save_Gold());
        BeginSpin();
    }

    public void OnUnlockAdCallback()
    {
        clickTime = 0;
        isLocked = false;
        StopRoutine(UnlockRoutine);
        SpeedObj?.SetActive(false);
        go_ad?.SetActive(true);
        minuteLock.Lift();
        CheckIsLock();
        UpdateSpinButtonState(Manager.Get_Save_Gold());
    }

    /// <summary>Starts the spin; SPIN looks unavailable until it is over (a tap on it meanwhile does nothing).</summary>
    private void BeginSpin()
    {
        if (btn_Spin != null) btn_Spin.ShowsDisabled = true;
        go_WinLine?.Hide();
        StopRoutine(SpinRoutine);
        StartRoutine(SpinRoutine, StartSpin());
    }

    // ---- spin -------------------------------------------------------------------------------

    /// <summary>
    /// One spin. The reels scroll at 2.6 strip heights a second; the left one stops after 1 second, the middle after
    /// 1.5, the right after 2, each running a little past its symbol and settling back on it. The stop times and
    /// the overshoot run on 1/60 s steps of game time, so the reels do the same at any frame rate.
    /// </summary>
    public IEnumerator StartSpin()
    {
        var m = Manager;
        m.canChangeGame = false;
        ChooseEndSymbols(rewardType);
        timer = 0;
        steps.Reset();
        foreach (var reel in reels) reel.Begin();
        as_Spin?.Stop();
        as_Spin = m.Play_SpinSlots();
        yield return null;

        while (true)
        {
            float dt = Time.DeltaTime;
            int n = steps.Advance(dt);
            foreach (var reel in reels) reel.startOffsetY += ReelMotion.ScrollSpeed * dt;
            for (int s = 0; s < n; s++)
            {
                timer += 2 * (float)FrameSteps.Step;
                for (int i = 0; i < reels.Length; i++)
                {
                    var reel = reels[i];
                    if (reel.stop || timer < reel.spinTime) continue;
                    if (ReelMotion.StopStep(ref reel.backSpeed, ref reel.backTimer, ref reel.back))
                    {
                        reel.stop = true;
                        Log.Info(ReelStopLines[i * dic_type_offsetY.Count + reel.endIndex]);
                    }
                }
            }
            foreach (var reel in reels)
            {
                if (reel.stop) SetOffset(reel, reel.endOffsetY);
                else if (timer < reel.spinTime) SetOffset(reel, reel.startOffsetY);
                else SetOffset(reel, reel.endOffsetY + reel.backTimer);
            }
            if (reels[2].stop && reels[0].stop && reels[1].stop) break;
            yield return null;
        }

        as_Spin?.Stop();
        as_Spin = null;
        Celebrate();
        yield return GameWait.Seconds(0.5f);
        Pay();
        yield return null;
        CheckIsLock();
        UpdateSpinButtonState(m.Get_Save_Gold());
        isSpining = false;
        if (btn_Spin != null) btn_Spin.ShowsDisabled = false;
        m.canChangeGame = true;
    }

    /// <summary>
    /// The symbols the reels stop on for a result: three of the won symbol; for no win, symbols never all three the
    /// same; for two sevens and a miss, 777 on the left and in the middle and another symbol on the right.
    /// </summary>
    public void ChooseEndSymbols(MG_Slots_RewardType result)
    {
        int count = dic_type_offsetY.Count;
        int l, mid, r;
        switch (result)
        {
            case MG_Slots_RewardType.Null:
                l = Rng.Range(0, count);
                mid = Rng.Range(0, count);
                if (l == mid)
                {
                    do r = Rng.Range(0, count);
                    while (r == l);
                }
                else r = Rng.Range(0, count);
                break;
            case MG_Slots_RewardType.SS_Other:
                l = mid = SssIndex;
                do r = Rng.Range(0, count);
                while (r == SssIndex);
                break;
            default:
                int k = IndexOf(result);
                if (k < 0)
                {
                    Log.Error("MG_GamePanel_Slots Error : result " + result + " has no symbol; the reels show 777.");
                    k = SssIndex;
                }
                l = mid = r = k;
                break;
        }
        reels[0].SetEnd(l);
        reels[1].SetEnd(mid);
        reels[2].SetEnd(r);
    }

    /// <summary>
    /// The reels have landed: a winning line flashes, and a big win (cash, or the machine's special token, the
    /// diamond) bursts with a fanfare.
    /// </summary>
    private void Celebrate()
    {
        if (rewardType == MG_Slots_RewardType.Null) return;
        go_WinLine?.Play(0.5f);
        if (rewardType is MG_Slots_RewardType.Cash or MG_Slots_RewardType.Diamond) Manager.Play_BigWin();
    }

    /// <summary>Hands the drawn result to the pop that pays it.</summary>
    public void Pay()
    {
        var m = Manager;
        switch (rewardType)
        {
            case MG_Slots_RewardType.Gold:
                m.Show_PopDoublePanel_Reward(MG_PopDoublePanel_RewardType.Gold, rewardNum / 10 * 10);
                break;
            case MG_Slots_RewardType.Diamond:
                m.Show_PopDoublePanel_Reward(MG_PopDoublePanel_RewardType.Diamond, rewardNum / 10 * 10);
                break;
            case MG_Slots_RewardType.Cash:
                m.Show_PopCashPanel_Reward(rewardNum);
                break;
            case MG_Slots_RewardType.Gift:
                m.Random_DiceOrExtraReward(MG_PopRewardPanel_RewardType.Extra);
                break;
            case MG_Slots_RewardType.Cherry:
                m.Show_PopDoublePanel_Reward(MG_PopDoublePanel_RewardType.Cherry, rewardNum);
                break;
            case MG_Slots_RewardType.Orange:
                m.Show_PopDoublePanel_Reward(MG_PopDoublePanel_RewardType.Orange, rewardNum);
                break;
            case MG_Slots_RewardType.Watermalen:
                m.Show_PopDoublePanel_Reward(MG_PopDoublePanel_RewardType.Watermalen, rewardNum);
                break;
        }
    }

    private void SetOffset(SlotReel reel, float y)
    {
        if (reel.img == null) return;
        var offset = new Vector2(finalOffsetX, y);
        reel.img.Material.MainTextureOffset = offset;
        reel.blur?.Follow(offset);
    }

    /// <summary>"Slots reel L stops at offset 0.94 (SSS)", one line per reel and symbol, made once.</summary>
    private static string[] BuildStopLines()
    {
        string[] names = { "L", "M", "R" };
        var lines = new string[names.Length * dic_type_offsetY.Count];
        for (int i = 0; i < names.Length; i++)
            for (int k = 0; k < dic_type_offsetY.Count; k++)
                lines[i * dic_type_offsetY.Count + k] = "Slots reel " + names[i] + " stops at offset "
                    + dic_type_offsetY[k].Value.ToString(CultureInfo.InvariantCulture) + " (" + dic_type_offsetY[k].Key + ")";
        return lines;
    }

    // ---- lock -------------------------------------------------------------------------------

    /// <summary>
    /// Works out the lock after every spin and on entry: a new multiple of five spins locks for a minute from now; the
    /// same multiple keeps the lock for what is left of its minute (restarts included), never for longer than a minute
    /// of real time whatever the device's clock does (<see cref="MinuteLock"/>).
    /// </summary>
    public void CheckIsLock()
    {
        var state = minuteLock.Check();
        bool locked = state.Locked;
        if (locked)
        {
            StopRoutine(UnlockRoutine);
            StartRoutine(UnlockRoutine, WaitForUnlock(state.SecondsLeft));
        }
        isLocked = locked;
        if (locked)
        {
            go_lock?.SetActive(true);
            SpeedObj?.SetActive(true);
            SpinObj?.SetActive(false);
            go_ad?.SetActive(false);
        }
        else
        {
            go_lock?.SetActive(false);
            go_use?.SetActive(true);
            SpeedObj?.SetActive(false);
            go_ad?.SetActive(true);
            UpdateSpinButtonState(Manager.Get_Save_Gold());
        }
    }

    /// <summary>The lock's countdown: "Unlock after MM:SS" of what is left, once a second of game time, then the lock is worked out again.</summary>
    public IEnumerator WaitForUnlock(int seconds)
    {
        while (seconds > 0)
        {
            string countdown = NumberTexts.UnlockAfter(seconds);
            if (text_Locktime != null) text_Locktime.Value = countdown;
            if (text_LockClock != null) text_LockClock.Value = countdown;
            yield return GameWait.Seconds(1);
            seconds = minuteLock.Check().SecondsLeft;
        }
        CheckIsLock();
    }


    // ---- fruit counter ------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        if (text_FruitNum == null) return;
        int fruits = Manager.Get_Save_Fruits();
        // The counter is up to date when it shows the count, compared by value (the template's "0" is a text of its
        // own); the shown count is kept beside it so that a steady frame compares two numbers and makes no text.
        if (fruits == shownFruits && string.Equals(text_FruitNum.Value, shownFruitText, StringComparison.Ordinal))
        {
            time1 = 0;
            return;
        }
        time1 += Time.DeltaTime;
        if (time1 >= FruitDelay)
        {
            time1 = 0;
            ShowFruits(fruits);
        }
    }

    private void ShowFruits(int fruits)
    {
        if (text_FruitNum == null) return;
        shownFruits = fruits;
        shownFruitText = NumberTexts.Of(fruits);
        text_FruitNum.Value = shownFruitText;
    }
}

/// <summary>One reel of the slot machine and the state of its running spin.</summary>
public sealed class SlotReel
{
    public SlotReel(string name, float spinTime)
    {
        this.name = name;
        this.spinTime = spinTime;
        defaultSpinTime = spinTime;
    }

    public readonly string name;
    private readonly float defaultSpinTime;
    public Image? img;
    /// <summary>The reel's motion blur, when its layout has one.</summary>
    public ReelBlur? blur;
    /// <summary>The symbol (its position in the offset table) the reel stops on, and that symbol's offset.</summary>
    public int endIndex = MG_GamePanel_Slots.SssIndex;
    public float endOffsetY = MG_GamePanel_Slots.OffsetOf(MG_GamePanel_Slots.SssIndex);
    /// <summary>The spin's timer value (twice the seconds since the start) at which the reel begins to stop.</summary>
    public float spinTime;
    public float startOffsetY;
    public float backSpeed = ReelMotion.StartBackSpeed;
    public float backTimer;
    public bool back;
    public bool stop;

    public void SetEnd(int index)
    {
        endIndex = index;
        endOffsetY = MG_GamePanel_Slots.OffsetOf(index);
    }

    /// <summary>Ready for a spin from where the reel stands.</summary>
    public void Begin()
    {
        spinTime = defaultSpinTime;
        backSpeed = ReelMotion.StartBackSpeed;
        backTimer = 0;
        back = false;
        stop = false;
        startOffsetY = img?.Material.MainTextureOffset.Y ?? 0;
    }
}
