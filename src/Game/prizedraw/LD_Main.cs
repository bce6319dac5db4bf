using System.Collections;
using System.Globalization;
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.PrizeDraw;

/// <summary>
/// The prize draw's main panel, on its own canvas over the hub: the eight-cell dial spun with tickets (a free spin a
/// day, then tickets, then up to three videos a day), its scripted first spins and weighted draw, the highlight
/// that runs round and slows onto the drawn cell, the ticket line, the hub's phone red point, and below the dial the
/// prize row, the daily and puzzle tasks and the sign board (in <c>LD_Main.Sections.cs</c>). Results are paid by
/// <see cref="LD_Pop"/> when the player claims them.
/// </summary>
public sealed partial class LD_Main : Component, IClosablePanel
{
    public const string AtlasPath = "LD_SpriteAtlas/LD_Main";
    public const string MenuPanelPath = "MG_Canvas/MG_MenuPanelRoot/MG_MenuPanel(Clone)";
    public const string DialRoutine = "AutoShineDialReward";
    public const string ShowAnimationRoutine = "ShowAnimation";
    public const string LightRoutine = "AutoShineLight";
    public const string RewardVideoDes = "start phone";

    public const bool EN = true;
    public const int MAX_PHONEDEBRIS = 100;
    public const int MAX_WatchAdTimesPerday = 3;
    public const int DialCellCount = 8;

    public static LD_Main? Instance;
    public static LD_Phone LD_Phone_Target = LD_Phone.SAMSUNG;

    /// <summary>
    /// The prize draw's own generator, made afresh with each panel: seeded from the run's seed when one was given (so
    /// runs repeat), from the clock otherwise. Tests may replace it.
    /// </summary>
    public static IRandomSource Random = NewRandom();

    // ---- texts (Chinese until the creation step installs the English set) ----------------------------------

    public static string str_phoneDebrisDes_target = "手机碎片";
    public static string str_goldDes_target = "金币";
    public static string str_cashDes_target = "现金";
    public static string str_ticketDes_target = "抽奖次数";
    public static string str_getDes_target = "领取";
    public static string str_claimDes_target = "确定";
    public static string str_watchDes_target = "观看";
    public string str_drawDes_target = "抽奖";
    public string str_freeDes_target = "免费";
    public string strTicketNumDes_target = "抽奖次数：";
    public string str_myPrizeDes_target = "我的礼物";
    public string str_exchangeDes_target = "兑换";
    public string str_getMoretimesDes_target = "每日奖励";
    public string str_getMoreDebrisDes_target = "获得更多的碎片";
    public string str_signEveryDayDes_target = "每日签到";
    public string str_signButtonDes_target = "签到";
    public string str_signTipsDes_target = "连续签到七天有惊喜";

    // ---- widgets and sprites -----------------------------------------------------------------------------------

    public Image? img_phoneIcon;
    public Image? img_dialNotice;
    public Image? img_dialTitle;
    public Image? img_dialLight;
    /// <summary>The eight dial cells in dial order (set by the layout).</summary>
    public List<LD_Main_DialItem> list_part1Items = new();
    public Button? btn_help;
    public Button? btn_start;
    public Button? btn_back;
    /// <summary>Esc leaves the prize draw through its back button.</summary>
    public Button? CloseButton => btn_back;
    public Text? text_startDes;
    public Text? text_ticketNum;
    public SceneObject? go_adicon;
    public SceneObject? MenuObj;
    public CanvasGroup? canvasGroup;
    public AnimationCurve scaleCurve = new(new Keyframe(0, 0.92f), new Keyframe(0.18f, 1.02f), new Keyframe(0.28f, 1f));
    public AnimationCurve alphaCurve = new(new Keyframe(0, 0f), new Keyframe(0.16f, 1f));
    public Sprite? sp_dialLightA;
    public Sprite? sp_dialLightB;

    public SpriteAtlas? MainAtlas;
    public Sprite? sp_dialNotice_CN, sp_dialNotice_EN, sp_dialTitle_CN, sp_dialTitle_EN;
    public Sprite? sp_phone_HUAWEI, sp_phone_SAMSUNG, sp_phone_Apple;
    public Sprite? sp_phoneDebris_HUAWEI, sp_phoneDebris_SAMSUNG, sp_phoneDebris_Apple;
    public Sprite? sp_cash, sp_gold, sp_ticket;
    public Sprite? sp_dialItemUnSelected, sp_dialItemSelected;
    /// <summary>The target phone, its pieces and the title images in force.</summary>
    public Sprite? sp_targetPhone, sp_targetPhoneDebris, sp_dialNotice, sp_dialTitle;

    // ---- state ------------------------------------------------------------------------------------------------------

    /// <summary>A free spin is due (the last spin was on an earlier day).</summary>
    public bool tomorrow;
    /// <summary>No ticket left: the next spin needs a video.</summary>
    public bool needAd;
    /// <summary>The sign board can be signed today.</summary>
    public bool sigeNotice;
    /// <summary>Highlight position, counting up (the cell is the position mod 8); -1 before the first spin.</summary>
    public int current_dialSelect_posIndex = -1;
    /// <summary>Target cell of the running spin, -1 when none.</summary>
    public int dialRewardIndex = -1;
    public bool isRotating;

    public readonly List<LD_Main_DialConfig> dial_configs;
    private readonly Random_DialInfo[] dialInfos = new Random_DialInfo[DialCellCount];
    private AudioSource? spinSound;

    public LD_Main()
    {
        Random = NewRandom();
        dial_configs = new List<LD_Main_DialConfig>
        {
            new(LD_DialRewardType.PhoneDebris, 1, 500, 5, 79),
            new(LD_DialRewardType.Cash, Random.Range(5, 11), 1000, 3, 9000),
            new(LD_DialRewardType.PhoneDebris, 2, 500, -1, 79),
            new(LD_DialRewardType.Gold, 5000, 1000, 4, -1),
            new(LD_DialRewardType.PhoneDebris, 10, 0, 2, 79),
            new(LD_DialRewardType.Cash, Random.Range(5, 11), 1000, -1, 9000),
            new(LD_DialRewardType.PhoneDebris, 20, 0, 1, 79),
            new(LD_DialRewardType.Gold, 10000, 1000, -1, -1),
        };
        BuildSectionTables();
    }

    private static IRandomSource NewRandom()
    {
        // Derived from the run's seed, so that the draw repeats with it yet does not follow the core draws' stream.
        int? seed = Rng.Seed;
        return new SeededRandom(seed.HasValue ? unchecked(seed.Value * 31 + 0x1D) : Environment.TickCount ^ DateTime.Now.GetHashCode());
    }

    // ---- start-up ---------------------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        Instance = this;
        canvasGroup = Owner.GetComponent<CanvasGroup>();
        LD_Save.Get_LD_Data();
        MainAtlas = Assets.LoadSpriteAtlas(AtlasPath);
        sp_dialNotice_CN = MainSprite("LD_Sprite_Main_Title_CN");
        sp_dialNotice_EN = MainSprite("LD_Sprite_Main_Title_EN");
        sp_dialTitle_CN = MainSprite("LD_Sprite_Main_DialTitle_CN");
        sp_dialTitle_EN = MainSprite("LD_Sprite_Main_DialTitle_EN");
        sp_phone_HUAWEI = MainSprite("LD_Sprite_Main_Phone_HUAWEI");
        sp_phone_SAMSUNG = MainSprite("LD_Sprite_Main_Phone_SAMSUNG");
        sp_phone_Apple = MainSprite("LD_Sprite_Main_Phone_Apple");
        sp_phoneDebris_HUAWEI = MainSprite("LD_Sprite_Main_Phone_HUAWEIDebris");
        sp_phoneDebris_SAMSUNG = MainSprite("LD_Sprite_Main_Phone_SAMSUNGDebris");
        sp_phoneDebris_Apple = MainSprite("LD_Sprite_Main_Phone_AppleDebris");
        sp_cash = MainSprite("LD_Sprite_Main_Cash");
        sp_gold = MainSprite("LD_Sprite_Main_Gold");
        sp_ticket = MainSprite("LD_Sprite_Main_Ticket");
        sp_taskNoGet = MainSprite("LD_Sprite_Main_Exchange");
        sp_taskHasGet = MainSprite("LD_Sprite_Main_TaskOver");
        sp_sign_bg = MainSprite("LD_Sprite_Main_SignDayBG");
        sp_unsign_bg = MainSprite("LD_Sprite_Main_UnSignDayBG");
        sp_dialItemUnSelected = MainSprite("LD_Sprite_Main_DialRewardUnSelected");
        sp_dialItemSelected = MainSprite("LD_Sprite_Main_DialRewardSelected");
        sp_transparent = MainSprite("LD_Sprite_Main_Transparent");

        LD_Phone_Target = LD_Phone.SAMSUNG;
        sp_targetPhone = sp_phone_SAMSUNG;
        sp_targetPhoneDebris = sp_phoneDebris_SAMSUNG;
        if (EN) InstallEnglish();
        btn_back?.OnClick.AddListener(CloseLD);
    }

    private Sprite? MainSprite(string name) => Ui.Sprite(MainAtlas, name);

    private void InstallEnglish()
    {
        sp_dialNotice = sp_dialNotice_EN;
        sp_dialTitle = sp_dialTitle_EN;
        str_phoneDebrisDes_target = "Phone Puzzle";
        str_goldDes_target = "Gold";
        str_cashDes_target = "Cash";
        str_ticketDes_target = "Ticket ";
        str_getDes_target = "Get";
        str_claimDes_target = "Claim";
        str_watchDes_target = "Watch";
        str_drawDes_target = "SPIN";
        str_freeDes_target = "FREE";
        strTicketNumDes_target = "Ticket: ";
        str_myPrizeDes_target = "My Prize";
        str_exchangeDes_target = "Exchange";
        str_getMoretimesDes_target = "Win Daily Tickets";
        str_getMoreDebrisDes_target = "Get More Puzzle";
        str_signEveryDayDes_target = "Sign Board";
        str_signButtonDes_target = "Sign In";
        str_signTipsDes_target = "There are bonus on day7.";
    }

    protected override void OnStart()
    {
        btn_back?.Owner.SetActive(false);
        MenuObj = SceneObject.FindInScene(MenuPanelPath);
        var data = LD_Save.Get_LD_Data();
        if (img_phoneIcon != null) img_phoneIcon.Sprite = sp_targetPhone;
        if (img_dialTitle != null) img_dialTitle.Sprite = sp_dialTitle;
        if (img_dialNotice != null) img_dialNotice.Sprite = sp_dialNotice;
        if (list_part1Items.Count == DialCellCount)
        {
            for (int k = 0; k < DialCellCount; k++)
            {
                var cfg = dial_configs[k];
                var cell = list_part1Items[k];
                switch (cfg._RewardType)
                {
                    case LD_DialRewardType.PhoneDebris:
                        cell.Init(sp_targetPhoneDebris, str_phoneDebrisDes_target + "\n+" + Get_LD_PhoneDebris_ShowStr(cfg._RewardNum));
                        break;
                    case LD_DialRewardType.Cash: cell.Init(sp_cash, str_cashDes_target); break;
                    case LD_DialRewardType.Gold: cell.Init(sp_gold, str_goldDes_target); break;
                    case LD_DialRewardType.Ticekt:
                        cell.Init(sp_ticket, str_ticketDes_target + "\n+" + cfg._RewardNum.ToString(CultureInfo.InvariantCulture));
                        break;
                }
                cell.SetBG(sp_dialItemUnSelected);
            }
        }
        else Log.Error("LD DialItem Config Error : is not match 8.");
        btn_start?.OnClick.AddListener(OnDialButtonClick);
        btn_help?.OnClick.AddListener(OnHelpButtonClick);
        BuildSections(data);
        LD_Save.Save_LD_Data(data);
        if (canvasGroup != null)
        {
            // Present but invisible; like every later showing, the first one takes taps once its animation ends.
            canvasGroup.Alpha = 0;
            canvasGroup.BlocksRaycasts = false;
            canvasGroup.Interactable = false;
        }
        StartRoutine(LightRoutine, AutoShineLight());
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    // ---- showing and closing ------------------------------------------------------------------------------------------

    public void ShowLD()
    {
        StopRoutine(ShowAnimationRoutine);
        StartRoutine(ShowAnimationRoutine, ShowAnimation());
        OnShow();
        btn_back?.Owner.SetActive(true);
        LD_Pop.Instance?.OfferOwed();
    }

    /// <summary>The panel's show animation; a spin under way (a video spin opened the panel) keeps it untouchable.</summary>
    public IEnumerator ShowAnimation()
    {
        if (canvasGroup != null) canvasGroup.BlocksRaycasts = true;
        return CurveShow(Rect, canvasGroup, scaleCurve, alphaCurve, canInteract ??= () => !isRotating);
    }

    private Func<bool>? canInteract;

    /// <summary>
    /// The show animation of the panel and its pop: uniform scale and group alpha follow their curves on the prize
    /// draw's own clock; on the frame after the longer curve ends both take their end values and the group becomes
    /// interactable (unless <paramref name="canInteract"/> says no).
    /// </summary>
    internal static IEnumerator CurveShow(RectTransform rect, CanvasGroup? group, AnimationCurve scaleCurve, AnimationCurve alphaCurve,
        Func<bool>? canInteract = null)
    {
        float scaleEnd = LastKeyTime(scaleCurve), alphaEnd = LastKeyTime(alphaCurve);
        float total = Math.Max(scaleEnd, alphaEnd);
        float progress = 0;
        Apply(rect, group, scaleCurve.Evaluate(0), alphaCurve.Evaluate(0));
        while (progress < total)
        {
            yield return null;
            progress += Step();
            Apply(rect, group, scaleCurve.Evaluate(Math.Min(progress, scaleEnd)), alphaCurve.Evaluate(Math.Min(progress, alphaEnd)));
        }
        yield return null;
        Apply(rect, group, scaleCurve.Evaluate(scaleEnd), alphaCurve.Evaluate(alphaEnd));
        if (group != null) group.Interactable = canInteract?.Invoke() ?? true;
    }

    private static float LastKeyTime(AnimationCurve c) => c.Keys.Count > 0 ? c.Keys[^1].Time : 0f;

    private static void Apply(RectTransform rect, CanvasGroup? group, float scale, float alpha)
    {
        rect.LocalScale = new Vector3(scale, scale, 1);
        if (group != null) group.Alpha = alpha;
    }

    /// <summary>Refreshes the prize row, the tasks, the ticket line and the sign board.</summary>
    public void OnShow()
    {
        RefreshSections();
        UpdateTicketNum();
        UpdateSignState();
        UpdateSignButtonState();
    }

    public void CloseLD()
    {
        PlayButtonClickSound();
        var data = LD_Save.Get_LD_Data();
        HideRedPoint(!(data.Ticket > 0 || showRed()));
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0;
            canvasGroup.BlocksRaycasts = false;
            canvasGroup.Interactable = false;
        }
        OnCloseLD();
    }

    /// <summary>Opens the prize draw if it is hidden; false when it cannot be shown.</summary>
    public bool EnsureShown()
    {
        if (Owner.ActiveInHierarchy) return true;
        MG_Manager.Instance?.SetPhonePanel(true);
        if (Owner.ActiveInHierarchy) return true;
        Log.Error("LD_Main Error : the prize draw cannot be shown.");
        return false;
    }

    /// <summary>Hides the whole prize-draw canvas (the panel's parent).</summary>
    public void OnCloseLD()
    {
        (Owner.Parent ?? Owner).SetActive(false);
    }

    /// <summary>Sets the hub's phone red point by the closing rule, without closing.</summary>
    public void CheckPoint()
    {
        Log.Info("111");
        var data = LD_Save.Get_LD_Data();
        HideRedPoint(!(data.Ticket > 0 || showRed()));
    }

    /// <summary>Whether a task after the first of each list waits for its claim, or else whether the board can be signed.</summary>
    public bool showRed() => WaitsForClaim(list_part3Items) || WaitsForClaim(list_part4Items) || sigeNotice;

    /// <summary>Whether a row after the first waits for its claim; the first such row is logged.</summary>
    private static bool WaitsForClaim(IReadOnlyList<LD_TaskRow> rows)
    {
        for (int i = 1; i < rows.Count; i++)
            if (rows[i].needNotice)
            {
                Log.Info(rows[i].needNotice + "..." + i.ToString(CultureInfo.InvariantCulture));
                return true;
            }
        return false;
    }

    /// <summary>The hub's phone red point and shake: true hides them, false shows them.</summary>
    private void HideRedPoint(bool isHide)
    {
        // The hub comes up after the loading screen, later than this panel's first frame: look again until it is found.
        if (MenuObj == null || MenuObj.IsDestroyed) MenuObj = SceneObject.FindInScene(MenuPanelPath);
        MenuObj?.GetComponent<MG_MenuPanel>()?.HideRedPoint(isHide);
    }

    // ---- ticket line and start button ----------------------------------------------------------------------------------

    public void UpdateTicketNum()
    {
        var data = LD_Save.Get_LD_Data();
        go_adicon?.SetActive(false);
        tomorrow = false;
        needAd = false;
        LD_Buttons.SetInteractable(btn_start, true);
        if (IsEarlierDay(data.LastPlayDate, Clock.Now))
        {
            tomorrow = true;
            SetText(text_startDes, str_drawDes_target);
            SetText(text_ticketNum, str_freeDes_target);
        }
        else if (data.Ticket <= 0)
        {
            needAd = true;
            go_adicon?.SetActive(true);
            SetText(text_startDes, "    " + str_drawDes_target);
            SetText(text_ticketNum, str_freeDes_target);
            LD_Buttons.SetInteractable(btn_start, data.todayWatchVideoTime < MAX_WatchAdTimesPerday);
        }
        else
        {
            SetText(text_startDes, str_drawDes_target);
            SetText(text_ticketNum, strTicketNumDes_target + data.Ticket.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void SetText(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }

    /// <summary>The calendar date of <paramref name="a"/> is earlier than that of <paramref name="b"/>.</summary>
    public static bool IsEarlierDay(DateTime a, DateTime b) => a.Date < b.Date;

    public void OnDialButtonClick()
    {
        PlayButtonClickSound();
        if (isRotating) return;
        if (!needAd) StartDial();
        else ShowRewardVideo(OnAdCallback, RewardVideoDes);
    }

    /// <summary>The video for a spin was watched: spin, and count the video.</summary>
    public void OnAdCallback()
    {
        StartDial();
        var data = LD_Save.Get_LD_Data();
        LD_Data.Count(ref data.todayWatchVideoTime);
        LD_Save.Save_LD_Data(data);
    }

    public void StartDial()
    {
        // A video spin can be granted after the player closed the prize draw: it opens again for the spin, which
        // could not run (nor ever settle) on the hidden canvas.
        if (!EnsureShown()) return;
        int target = RandomDialReward();
        dialRewardIndex = target;
        if (target == -1) return;
        isRotating = true;
        if (canvasGroup != null) canvasGroup.Interactable = false;
        StopRoutine(DialRoutine);
        StartRoutine(DialRoutine, AutoShineDialReward());
    }

    // ---- the draw ------------------------------------------------------------------------------------------------------

    /// <summary>The cell the next spin lands on: the scripted cell of this spin number if eligible, else a weighted draw; -1 when no cell can be drawn.</summary>
    public int RandomDialReward()
    {
        var data = LD_Save.Get_LD_Data();
        int n = data.PlayTime + 1;
        for (int i = 0; i < dial_configs.Count; i++)
            if (dial_configs[i]._RewardBlackboxIndex == n && Eligible(dial_configs[i], data)) return i;

        int t = 0;
        for (int i = 0; i < dial_configs.Count && i < dialInfos.Length; i++)
        {
            var cfg = dial_configs[i];
            ref var info = ref dialInfos[i];
            info.hasThis = Eligible(cfg, data);
            if (!info.hasThis) continue;
            info.startNum = t;
            t += cfg._RewardWeight;
            info.endNum = t;
        }
        int r = t > 0 ? Random.Range(0, t) : 0;
        for (int i = 0; i < dial_configs.Count && i < dialInfos.Length; i++)
        {
            var info = dialInfos[i];
            if (info.hasThis && info.startNum <= r && r < info.endNum) return i;
        }
        return -1;
    }

    /// <summary>A cell can be drawn while the balance of its kind is below its cap (-1: no cap; gold and tickets always).</summary>
    private bool Eligible(LD_Main_DialConfig cfg, LD_Data data) => cfg._MaxValue == -1 || cfg._RewardType switch
    {
        LD_DialRewardType.Cash => Get_CashNum() < cfg._MaxValue,
        LD_DialRewardType.PhoneDebris => data.PhoneDebris < cfg._MaxValue,
        _ => true,
    };

    /// <summary>The balance the cash cells are capped on: the saved gold.</summary>
    public int Get_CashNum() => MG_Manager.Instance?.Get_Save_Gold() ?? MG_SaveManager.Gold;

    // ---- the spin ------------------------------------------------------------------------------------------------------

    /// <summary>
    /// One frame's step of the prize draw's own clock: the unscaled frame time below 0.04 s, else 0.02 s. Its waits
    /// subtract it each frame until nothing is left; they are written out in place in each routine.
    /// </summary>
    public static float Step() => Time.UnscaledDeltaTime < 0.04f ? Time.UnscaledDeltaTime : 0.02f;

    public IEnumerator AutoShineDialReward()
    {
        LD_Buttons.SetInteractable(btn_back, false);
        if (current_dialSelect_posIndex >= 0) Cell(current_dialSelect_posIndex)?.SetBG(sp_dialItemUnSelected);
        current_dialSelect_posIndex = 1;
        Cell(current_dialSelect_posIndex)?.SetBG(sp_dialItemSelected);
        float s = 0.3f;
        bool topSpeed = false;
        spinSound?.Stop();
        spinSound = PlayDrawPhoneLoopMusic();
        // Each wait is written out in place, so that a spin allocates nothing per step.
        float left = s;
        while (left > 0) { yield return null; left -= Step(); }

        while (true)
        {
            MoveHighlight();
            if (!topSpeed)
            {
                s -= 0.08f;
                if (s <= 0.03f) { s = 0.03f; topSpeed = true; }
            }
            else if (current_dialSelect_posIndex % DialCellCount == dialRewardIndex) break;
            left = s;
            while (left > 0) { yield return null; left -= Step(); }
        }

        for (int i = 0; i < DialCellCount; i++)
        {
            MoveHighlight();
            if (i >= DialCellCount / 4) s = Math.Clamp(s + 0.03f, 0.06f, 0.3f);
            left = s;
            while (left > 0) { yield return null; left -= Step(); }
        }
        spinSound?.Stop();
        spinSound = null;
        left = 0.3f;
        while (left > 0) { yield return null; left -= Step(); }

        // Settlement: the ticket is spent now, on a fresh read, so a spin cut short spends nothing and pays nothing.
        var data = LD_Save.Get_LD_Data();
        data.LastPlayDate = Clock.Now;
        LD_Data.Count(ref data.PlayTime);
        if (!tomorrow && data.Ticket >= 1) data.Ticket--;
        LD_Save.Save_LD_Data(data);
        HideRedPoint(!(data.Ticket != 0 && showRed()));
        var cfg = dial_configs[dialRewardIndex];
        LD_Pop.Instance?.ShowPop((LD_RewardType)(int)cfg._RewardType, cfg._RewardNum);
        Cell(current_dialSelect_posIndex)?.SetBG(sp_dialItemUnSelected);
        isRotating = false;
        if (canvasGroup != null) canvasGroup.Interactable = true;
        yield return GameWait.Seconds(1);
        LD_Buttons.SetInteractable(btn_back, true);
    }

    private void MoveHighlight()
    {
        Cell(current_dialSelect_posIndex)?.SetBG(sp_dialItemUnSelected);
        current_dialSelect_posIndex++;
        Cell(current_dialSelect_posIndex)?.SetBG(sp_dialItemSelected);
    }

    private LD_Main_DialItem? Cell(int position) =>
        position >= 0 && list_part1Items.Count > 0 ? list_part1Items[position % list_part1Items.Count] : null;

    /// <summary>Blinks the dial's light every 0.4 s of the prize draw's own clock, until the canvas is first hidden.</summary>
    public IEnumerator AutoShineLight()
    {
        bool b = true;
        while (true)
        {
            if (img_dialLight != null) img_dialLight.Sprite = b ? sp_dialLightB : sp_dialLightA;
            b = !b;
            float left = 0.4f;
            while (left > 0) { yield return null; left -= Step(); }
        }
    }

    public void OnHelpButtonClick()
    {
        PlayButtonClickSound();
        ShowInfo("How to play", HelpText);
    }

    // ---- services -------------------------------------------------------------------------------------------------------

    /// <summary>A rewarded video for the prize draw: always the first press, so a missing video never closes a pop.</summary>
    public void ShowRewardVideo(Action callback, string des) => MG_Manager.Instance?.ShowRV(callback, 1, des);

    /// <summary>Puzzle tenths as shown: 1 → "0.1", 10 → "1", 25 → "2.5", 100 → "10".</summary>
    public static string Get_LD_PhoneDebris_ShowStr(int num)
    {
        if (num <= 8) return "0." + num.ToString(CultureInfo.InvariantCulture);
        int q = num / 10, r = num % 10;
        return r != 0
            ? q.ToString(CultureInfo.InvariantCulture) + "." + r.ToString(CultureInfo.InvariantCulture)
            : q.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Cash hundredths as shown: 5 → "0.05", 10 → "0.10", 150 → "1.50".</summary>
    public static string Get_LD_Cash_ShowStr(int num)
    {
        long a = Math.Abs((long)num);
        if (a >= 100)
        {
            string d = a.ToString(CultureInfo.InvariantCulture);
            return d[..^2] + "." + d[^2..];
        }
        if (a >= 10) return "0." + a.ToString(CultureInfo.InvariantCulture);
        return "0.0" + a.ToString(CultureInfo.InvariantCulture);
    }

    public static void AddCashDontPlayEffect(int n) => MG_Manager.Instance?.Add_Save_Cash(n);
    public static void AddGoldDontPlayEffect(int n) => MG_Manager.Instance?.Add_Save_Gold(n);

    public void PlayButtonClickSound() => MG_Manager.Instance?.Play_ButtonClick();
    public void PlayGetRewardSound() => MG_Manager.Instance?.Play_CaiDaiSound();
    public AudioSource? PlayDrawPhoneLoopMusic() => MG_Manager.Instance?.Play_SpinSlots();
}
