using System.Globalization;
using MiniGameHub.Engine;
using MiniGameHub.PrizeDraw;
using MiniGameHub.UI;

namespace MiniGameHub.Core;

/// <summary>
/// The root of the game scene and the one service every panel reaches through <see cref="Instance"/>. It builds the
/// core at start-up (panel manager, configuration, audio, prize-draw canvas), applies the 24-hour reset, owns every
/// change of a currency or ticket count (each one writes the store, refreshes the counters and plays the gain
/// effect), regenerates dice life for the time the game was closed, formats cash, hands rewards to the pop-ups that
/// show them and decides when the prize-draw prompts appear. The reward draws and the ad wrappers are parts of this
/// class kept in files of their own.
/// </summary>
public partial class MG_Manager : Component
{
    public const string ConfigPath = "MG_ConfigAssets/MG_Dice_Config";
    public const string PhonePanelPath = "LD_Prefabs/LD_Canvas";
    public const string GamePanelBgPath = "MG_GamePanel_BG/MG_GamePanel_BG";
    public const string AudioRootName = "MG_AudioRoot";

    // Keys written straight into the store by the daily reset and the prize-draw prompts.
    public const string Key_ScratchTicketTime = "ScratchTicketTime";
    public const string FirstResetTime = "2019-01-01";
    public const string Key_RefreshTask = "RefreshTask";
    public const string Key_PhoneTaskSign = "PhoneTaskSign";
    public const string Key_PhoneTaskSign2 = "PhoneTaskSign2";
    public const string Key_PhoneTaskTip1 = "PhoneTaskTip1";
    public const string Key_PhoneTaskTip3 = "PhoneTaskTip3";
    public const string Key_PhoneTaskTip4 = "PhoneTaskTip4";
    public const string Key_PhoneTaskTip5 = "PhoneTaskTip5";
    public const string Key_PhoneTaskTip6 = "PhoneTaskTip6";

    public static MG_Manager Instance = null!;

    /// <summary>The configuration record; null when the asset could not be read.</summary>
    public MG_Config? MG_Config;

    /// <summary>False while a dice roll and its move, or a slot spin, runs: game switches and the roll do nothing.</summary>
    public bool canChangeGame = true;
    /// <summary>A dice gift is due.</summary>
    public bool hasGift;

    // Hand-over of rewards to the pop-ups.
    public MG_PopRewardPanel_RewardType MG_PopDiceReward_Type;
    public int MG_PopDiceReward_Num;
    public float MG_PopDiceReward_Mutiple;
    public MG_PopDoublePanel_RewardType MG_PopDoublePanel_Type;
    public int MG_PopDoublePanel_Num;
    public int MG_PopCashPanel_Num;
    public int MG_SignRewardNum;
    public float MG_SignRewardMutiple = 1;
    public string str_Tips = "";
    public float time_Tips = 2;

    /// <summary>Cache of the four dice board backgrounds.</summary>
    public readonly Sprite?[] MG_GamePanel_BG = new Sprite?[4];

    /// <summary>The fly-reward effect (set with the scene).</summary>
    public MG_Pop_FlyReward MG_Fly = null!;
    /// <summary>The left and right gain effects (set with the scene).</summary>
    public ParticleBurst ps_effectL = null!;
    public ParticleBurst ps_effectR = null!;
    /// <summary>The big win's burst, in the middle of the screen over the pops.</summary>
    public ParticleBurst? ps_BigWin;
    /// <summary>While true the pop-up queue holds its next step. Nothing in the game sets it.</summary>
    public bool isGuid;

    /// <summary>The prize-draw canvas, created on the first frame from <see cref="PhonePanelTemplate"/>.</summary>
    public SceneObject? PhonePanel;
    public string PhonePanelTemplate = PhonePanelPath;

    /// <summary>Scratch list of the wheel draw.</summary>
    public List<MG_Wheel_RandomInfo> list_index_info = new();
    /// <summary>Slot configuration by reward type, built on first use by the slot draw.</summary>
    public Dictionary<int, MG_Slots_Config>? dic_type_slotsConfigs;

    private MG_UIManager UI => MG_UIManager.Instance;

    // ---- start-up ------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        Instance = this;
        Time.TargetFrameRate = 60;

        var ui = AddComponent<MG_UIManager>();
        if (Owner.ChildCount >= 3)
            ui.Init(Owner.GetChild(0), Owner.GetChild(1), Owner.GetChild(2));
        else
        {
            Log.Error("MG_Manager Error : " + Owner.Name + " needs the game, menu and pop-up panel roots as its first three children.");
            ui.Init(Owner, Owner, Owner);
        }

        MG_Config = LoadConfig();

        var audio = AddComponent<MG_AudioManager>();
        var audioRoot = Owner.Find(AudioRootName);
        if (audioRoot == null) Log.Error("MG_Manager Error : no child named " + AudioRootName + "; sounds play from " + Owner.Name + ".");
        audio.Init(audioRoot ?? Owner);
    }

    protected override void OnStart()
    {
        DailyReset();
        PhonePanel = Assets.Instantiate(PhonePanelTemplate, null);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null!;
    }

    /// <summary>Reads the configuration record; the loader logs what is missing or wrong and gives none then.</summary>
    private static MG_Config? LoadConfig() => MG_ConfigLoader.Load();

    /// <summary>
    /// Creates the hub over the dice board, then offers a sign-in reward an earlier run left unpaid, or else the
    /// mini-games' rewards it left owed (both at once could ask for the same pop twice; what waits is offered at the
    /// next start).
    /// </summary>
    public void ShowMenuPanel()
    {
        if (UI != null && UI.ShowMenuPanel() && !OfferPendingSignReward()) OfferOwedPopRewards();
    }

    /// <summary>
    /// Once per run, on the first frame: when 24 hours or more have passed since the last reset, tops the scratch
    /// tickets up (4 or fewer gain 5), asks the prize draw to refresh its tasks, re-arms the day's first-dice prompt
    /// and zeroes the prize draw's daily counters. The first run always resets.
    /// </summary>
    public void DailyReset()
    {
        if (!Prefs.HasKey(Key_ScratchTicketTime))
        {
            Prefs.SetString(Key_ScratchTicketTime, FirstResetTime);
            Prefs.SetInt(Key_PhoneTaskTip1, 0);
            Prefs.SetInt(Key_PhoneTaskTip3, 0);
            Prefs.SetInt(Key_PhoneTaskTip4, 0);
            Prefs.SetInt(Key_PhoneTaskTip5, 0);
        }
        var now = Clock.Now;
        bool due = !MG_DateText.TryParse(Prefs.GetString(Key_ScratchTicketTime, ""), out var last)
                   || (now - last).TotalDays >= 1.0;
        if (due)
        {
            Prefs.SetString(Key_ScratchTicketTime, MG_DateText.ToText(now));
            if (Get_Save_ScratchTicket() <= 4) Add_Save_ScratchTicket(5);
            Prefs.SetInt(Key_RefreshTask, 1);
            Prefs.SetInt(Key_PhoneTaskSign, 0);
            var record = LD_Save.Get_LD_Data();
            record.todayPlayDiceTime = 0;
            record.todayPlayDiceCircle = 0;
            record.todayWatchVideoTime = 0;
            record.scratchCount = 0;
            record.wheelCount = 0;
            record.slotsCount = 0;
            LD_Save.Save_LD_Data(record);
        }
        Prefs.Save();
    }

    // ---- currencies and counters ---------------------------------------------------------------------------

    public int Get_Save_Gold() => MG_SaveManager.Gold;

    public void Add_Save_Gold(int value)
    {
        Log.Info("get gold:+" + value.ToString(CultureInfo.InvariantCulture));
        MG_SaveManager.Gold = Sum(MG_SaveManager.Gold, value);
        UI?.UpdateMenuPanel_GoldText();
        UI?.UpdateSlotsSpinButton(MG_SaveManager.Gold);
        if (value >= 1) Play_Effect();
    }

    public int Get_Save_Cash() => MG_SaveManager.Cash;

    public void Add_Save_Cash(int value)
    {
        MG_SaveManager.Cash = Sum(MG_SaveManager.Cash, value);
        UI?.UpdateMenuPanel_CashText();
        if (value >= 1) Play_Effect();
    }

    public int Get_Save_DiceLife() => MG_SaveManager.DiceLife;

    /// <summary>Spending a life (a negative value) also counts the dice plays.</summary>
    public void Add_Save_DiceLife(int value)
    {
        MG_SaveManager.DiceLife = Sum(MG_SaveManager.DiceLife, value);
        if (value < 0) Add_Save_DiceTotalTimes(-value);
        UI?.UpdateDicePanel_DiceLifeText();
    }

    public int Get_Save_ScratchTicket() => MG_SaveManager.ScratchTickets;

    public void Add_Save_ScratchTicket(int value)
    {
        MG_SaveManager.ScratchTickets = Sum(MG_SaveManager.ScratchTickets, value);
        if (value < 0)
        {
            UI?.UpdateMenuPanel_ScratchTicketText();
            Add_Save_ScratchTotalTimes(-value);
        }
        else if (value > 0) Play_Effect();
    }

    public int Get_Save_WheelTickets() => MG_SaveManager.WheelTickets;

    public void Add_Save_WheelTickets(int value)
    {
        MG_SaveManager.WheelTickets = Sum(MG_SaveManager.WheelTickets, value);
        if (value < 0)
        {
            Add_Save_WheelTotalTimes(-value);
            UI?.UpdateWheelTicketText();
        }
        else if (value > 0) Play_Effect();
    }

    public int Get_Save_Amazon() => MG_SaveManager.DiceToken;

    public void Add_Save_Amazon(int value)
    {
        MG_SaveManager.DiceToken = Sum(MG_SaveManager.DiceToken, value);
        if (value >= 1) Play_Effect();
    }

    public int Get_Save_777() => MG_SaveManager.SpecialToken_777;

    public void Add_Save_777(int value)
    {
        MG_SaveManager.SpecialToken_777 = Sum(MG_SaveManager.SpecialToken_777, value);
        if (value >= 1) Play_Effect();
    }

    public int Get_Save_Fruits() => MG_SaveManager.SpecialToken_Fruits;

    public void Add_Save_Fruits(int value)
    {
        MG_SaveManager.SpecialToken_Fruits = Sum(MG_SaveManager.SpecialToken_Fruits, value);
        if (value >= 1) Play_Effect();
    }

    public int Get_Save_Diamond() => MG_SaveManager.Diamond;

    public void Add_Save_Diamond(int value)
    {
        MG_SaveManager.Diamond = Sum(MG_SaveManager.Diamond, value);
        if (value >= 1) Play_Effect();
        else UI?.UpdateMenuPanel_SpecialTokenText();
    }

    public void Add_Save_DiceTotalTimes(int value) => MG_SaveManager.DiceTotalPlayTimes = Sum(MG_SaveManager.DiceTotalPlayTimes, value);

    public void Add_Save_ScratchTotalTimes(int value) => MG_SaveManager.ScratchTotalPlayTimes = Sum(MG_SaveManager.ScratchTotalPlayTimes, value);

    public int Get_Save_WheelTotalTimes() => MG_SaveManager.WheelTotalPlayTimes;

    public void Add_Save_WheelTotalTimes(int value) => MG_SaveManager.WheelTotalPlayTimes = Sum(MG_SaveManager.WheelTotalPlayTimes, value);

    /// <summary>A + b held within the 32-bit range, so that a huge gain cannot wrap a balance to a negative (and then 0).</summary>
    private static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    // ---- other queries -----------------------------------------------------------------------------------------

    /// <summary>Always true: every behaviour gated on it is on.</summary>
    public bool Get_Save_PackB() => true;

    /// <summary>The zero-based index of the next sign-in day.</summary>
    public int Get_Save_NextSignDay() => MG_SaveManager.LastSignDay;

    /// <summary>True when today's calendar date is later than that of the last sign-in.</summary>
    public bool Get_Save_WetherSign() => MG_SaveManager.IsLaterDay(Clock.Now, MG_SaveManager.LastSignDate);

    /// <summary>The dice board background of <see cref="MG_SaveManager.CurrentBgIndex"/>, loaded once and cached.</summary>
    public Sprite? Get_GamePanelBg()
    {
        int index = MG_SaveManager.CurrentBgIndex;
        // The store keeps negative indices as given; they show the first background.
        if (index < 0 || index >= MG_GamePanel_BG.Length) index = 0;
        return MG_GamePanel_BG[index] ??= Assets.LoadSprite(GamePanelBgPath + index.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Hundredths as a text with two decimals, without sign or separators: 7 → "0.07", 345 → "3.45".</summary>
    public string Get_CashShowText(int cashValue)
    {
        long a = Math.Abs((long)cashValue);
        if (a <= 9) return "0.0" + a.ToString(CultureInfo.InvariantCulture);
        if (a <= 99) return "0." + a.ToString(CultureInfo.InvariantCulture);
        string digits = a.ToString(CultureInfo.InvariantCulture);
        return digits[..^2] + "." + digits[^2..];
    }

    // ---- dice energy ------------------------------------------------------------------------------------------

    /// <summary>
    /// Credits one life per whole minute since the regeneration reference (the surplus above 30 is lost), carries
    /// the partial minute over, and gives the seconds until the next life. A reference in the future (the clock was
    /// set back) takes nothing away: it is moved to now and the next life is a full minute off.
    /// </summary>
    public int Get_OfflineDiceLifeAndNextRevertTime(out int nextNeedseconds)
    {
        var now = Clock.Now;
        var elapsed = now - MG_SaveManager.LastRevertEnergyDate;
        long s = (long)elapsed.TotalSeconds;
        if (s < 0)
        {
            MG_SaveManager.LastRevertEnergyDate = now;
            nextNeedseconds = MG_SaveManager.RevertDiceLifeTimePer;
            return MG_SaveManager.DiceLife;
        }
        const int per = MG_SaveManager.RevertDiceLifeTimePer;
        long lives = s / per;
        int r = (int)(s % per);
        MG_SaveManager.DiceLife = (int)Math.Min((long)MG_SaveManager.DiceLife + lives, MG_SaveManager.DiceMaxLife);
        if (s >= per) MG_SaveManager.LastRevertEnergyDate = now.AddSeconds(-r);
        nextNeedseconds = per - r;
        return MG_SaveManager.DiceLife;
    }

    /// <summary>A life regenerated while playing: adds it and moves the reference to now.</summary>
    public int AddEnergyNatural(int value)
    {
        MG_SaveManager.DiceLife = Sum(MG_SaveManager.DiceLife, value);
        MG_SaveManager.LastRevertEnergyDate = Clock.Now;
        return MG_SaveManager.DiceLife;
    }

    // ---- pop-up requests --------------------------------------------------------------------------------------

    public void Show_PopDoublePanel_Reward(MG_PopDoublePanel_RewardType rewardType, int rewardNum)
    {
        MG_PopDoublePanel_Num = rewardNum;
        MG_PopDoublePanel_Type = rewardType;
        UI?.ShowPopPanelAsync(MG_PopPanelType.DoublePanel);
    }

    public void Show_PopCashPanel_Reward(int rewardNum)
    {
        MG_PopCashPanel_Num = rewardNum;
        UI?.ShowPopPanelAsync(MG_PopPanelType.CashoutPanel);
    }

    public void Show_SignRewardPanel_Reward(MG_PopRewardPanel_RewardType _rewardType, int _rewardNum, float _rewardMutiple)
    {
        MG_SignRewardNum = _rewardNum;
        MG_PopDiceReward_Type = _rewardType;
        MG_SignRewardMutiple = _rewardMutiple;
        UI?.ShowPopPanelAsync(MG_PopPanelType.ExtraRewardPanel);
    }

    public void Show_PopTipsPanel(string content, float time)
    {
        str_Tips = content ?? "";
        time_Tips = time;
        UI?.ShowPopPanelAsync(MG_PopPanelType.Tips);
    }

    // ---- prize draw -----------------------------------------------------------------------------------------------

    /// <summary>Shows or hides the prize-draw canvas; showing also opens its main panel.</summary>
    public void SetPhonePanel(bool isShow)
    {
        if (PhonePanel == null || PhonePanel.IsDestroyed)
        {
            Log.Error("SetPhonePanel Error : the prize-draw canvas " + PhonePanelTemplate + " is missing.");
            return;
        }
        PhonePanel.SetActive(isShow);
        if (!isShow) return;
        var main = PhonePanel.GetComponentInChildren<LD_Main>(includeInactive: true);
        if (main != null) main.ShowLD();
        else Log.Error("SetPhonePanel Error : the prize-draw canvas has no main panel.");
    }

    /// <summary>
    /// The prompts toward the prize draw: each rule whose key is still 0 and whose count of today is reached sets
    /// its key and asks for the phone-task pop. Several can fire at once; the queue opens the pop only once.
    /// </summary>
    public void ShowPhonePanel()
    {
        var d = LD_Save.Get_LD_Data();
        Prompt(Key_PhoneTaskSign, d.todayPlayDiceTime == 1);
        Prompt(Key_PhoneTaskSign2, d.todayPlayDiceTime == 10);
        Prompt(Key_PhoneTaskTip3, d.slotsCount == 15);
        Prompt(Key_PhoneTaskTip1, d.scratchCount == 10);
        Prompt(Key_PhoneTaskTip5, d.todayPlayDiceCircle == 10);
        Prompt(Key_PhoneTaskTip6, d.todayPlayDiceCircle == 5);
        Prompt(Key_PhoneTaskTip4, d.wheelCount == 10);
    }

    private void Prompt(string key, bool condition)
    {
        if (!condition || Prefs.GetInt(key, 0) != 0) return;
        Prefs.SetInt(key, 1);
        Prefs.Save();
        UI?.ShowPopPanelAsync(MG_PopPanelType.PhonePanel);
    }

    // ---- sound and effect -----------------------------------------------------------------------------------------

    public AudioSource? Play_ButtonClick() => MG_AudioManager.Instance?.PlayOneShot(MG_PlayAudioType.Button);
    public AudioSource? Play_SpinDice() => MG_AudioManager.Instance?.PlayOneShot(MG_PlayAudioType.SpinDice);
    /// <summary>A loop: the caller stops the returned source.</summary>
    public AudioSource? Play_SpinSlots() => MG_AudioManager.Instance?.PlayLoop(MG_PlayAudioType.SpinSlots);
    public AudioSource? Play_FlyOver() => MG_AudioManager.Instance?.PlayOneShot(MG_PlayAudioType.Fly);
    public AudioSource? Play_CaiDaiSound() => MG_AudioManager.Instance?.PlayOneShot(MG_PlayAudioType.CaiDai);
    /// <summary>A loop while the scratch card's layer is scratched: the caller stops the returned source.</summary>
    public AudioSource? Play_Scratch() => MG_AudioManager.Instance?.PlayLoop(MG_PlayAudioType.Scratch);
    public AudioSource? Play_Tick() => MG_AudioManager.Instance?.PlayOneShot(MG_PlayAudioType.Tick);
    /// <summary>A big win (cash, a game's special token): a burst of confetti over the screen and a short fanfare.</summary>
    public AudioSource? Play_BigWin()
    {
        bigWinBursts ??= CollectBursts(ps_BigWin).ToArray();
        foreach (var burst in bigWinBursts)
            if (!burst.IsDestroyed) burst.Play();
        return MG_AudioManager.Instance?.PlayOneShot(MG_PlayAudioType.BigWin);
    }

    private ParticleBurst[]? bigWinBursts;

    /// <summary>The gain effect: the left burst, then the right one, each with the bursts below it.</summary>
    public void Play_Effect()
    {
        effectBursts ??= CollectBursts(ps_effectL).Concat(CollectBursts(ps_effectR)).ToArray();
        foreach (var burst in effectBursts)
            if (!burst.IsDestroyed) burst.Play();
    }

    private ParticleBurst[]? effectBursts;

    /// <summary>An effect and the bursts below it, in order; found once, as the effects never change.</summary>
    private static IEnumerable<ParticleBurst> CollectBursts(ParticleBurst? effect) =>
        effect == null ? Array.Empty<ParticleBurst>() : effect.Owner.GetComponentsInChildren<ParticleBurst>(includeInactive: true);
}
