using System.Globalization;
using System.Text;
using MiniGameHub.Engine;

namespace MiniGameHub.Core;

/// <summary>
/// Everything the hub and the four mini-games keep between runs, over the preference store. No state of its own:
/// every property reads or writes the store, so the value written is the value the next read returns. Each property
/// carries its key, default, bounds and save rule. "Saving" only asks the store to write itself: the write happens
/// off the main thread at the end of the frame, so no property ever waits on the disk.
/// </summary>
public static class MG_SaveManager
{
    public const int RevertDiceLifeTimePer = 60;
    public const int BgMaxIndex = 3;
    public const int DayMaxExtraRewardTimes = 30;
    public const int DiceMaxBrickIndex = 25;
    public const int DiceMaxLife = 30;
    public const int Scratch_DefaultTickets = 20;
    public const int Wheel_DefaultTickets = 15;

    private const int ScratchCardCellCount = 9;

    // ---- keys ---------------------------------------------------------------------------------

    public const string Key_Gold = "MG_Gold";
    public const string Key_Cash = "MG_Cash";
    public const string Key_Diamond = "MG_SlotsToken";
    public const string Key_DiceToken = "MG_DiceToken";
    public const string Key_SpecialToken_777 = "MG_SpecialToken777";
    public const string Key_SpecialToken_Fruits = "MG_SpecialTokenFruits";
    public const string Key_ScratchTickets = "MG_ScratchToken";
    public const string Key_ScratchedTimes = "MG_ScratchTimes";
    public const string Key_DiceNextGiftTime = "MG_DiceNextGiftTime";
    public const string Key_DiceLife = "MG_DiceLife";
    public const string Key_DiceCurrentStep = "MG_DiceStep";
    public const string Key_CurrentBgIndex = "MG_CurrentBgIndex";
    public const string Key_DiceRewardEveryBrick = "MG_DiceRewardEveryBrick";
    public const string Key_LastRevertEnergyDate = "MG_DiceLastRevertEnergyDate";
    public const string Key_ScratchCardIndexs = "MG_ScratchCardIndexs";
    public const string Key_ScratchTargetCardIndex = "MG_ScratchTargetCardIndex";
    public const string Key_ScratchCardRewardNum = "MG_ScratchCardRewardNum";
    public const string Key_ScratchCardRewardType = "MG_ScratchCardRewardIsGold";
    public const string Key_ScratchBigPrizeNum = "MG_ScratchBigPrizeNum";
    public const string Key_ScratchRewardCashAsTimeIndex = "MG_ScratchRewardCashNeedTime";
    public const string Key_ScratchLockPlayTimesIndex = "MG_ScratchUnlockPlayTimes";
    public const string Key_ScratchLockDate = "MG_ScratchLockDate";
    public const string Key_SlotsLockPlayTimeIndex = "MG_SlotsUnlockPlayTimes";
    public const string Key_SlotsLockDate = "MG_SlotsLockDate";
    public const string Key_WheelTickets = "MG_WheelTicket";
    public const string Key_WheelLastUseDate = "MG_WheelLastUseDate";
    public const string Key_WheelLastLockDate = "MG_WheelLockDate";
    public const string Key_WheelLockTimeIndex = "MG_WheelLastLockTimeIndex";
    public const string Key_DiceTotalPlayTimes = "MG_DiceTotalPlayTimes";
    public const string Key_ScratchTotalPlayTimes = "MG_ScratchTotalPlayTimes";
    public const string Key_SlotsTotalPlayTimes = "MG_SlotsTotalPlayTimes";
    public const string Key_WheelTotalPlayTimes = "MG_WheelTotalPlayTimes";
    public const string Key_Get777Times = "MG_Get777Times";
    public const string Key_GetFruitsTimes = "MG_GetFruitsTimes";
    public const string Key_GetAmazonTimes = "MG_GetAmazonTimes";
    public const string Key_TodayExtraRewardTimes = "MG_TodayExtraTimes";
    public const string Key_LastGetExtraDate = "MG_LastGetExtraDate";
    public const string Key_LastSignDay = "MG_CurrentSignDay";
    public const string Key_LastSignDate = "MG_LastSignDate";
    public const string Key_SignState = "MG_SignState";
    public const string Key_MusicOn = "MG_MusicOn";
    public const string Key_SoundOn = "MG_SoundOn";
    public const string Key_Current_GamePanel = "MG_GamePanel";

    // ---- currencies and tokens (negative values store 0; all save) -------------------------------

    public static int Gold { get => Prefs.GetInt(Key_Gold, 10000); set => SetNonNegative(Key_Gold, value); }
    public static int Cash { get => Prefs.GetInt(Key_Cash, 0); set => SetNonNegative(Key_Cash, value); }
    public static int Diamond { get => Prefs.GetInt(Key_Diamond, 0); set => SetNonNegative(Key_Diamond, value); }
    public static int DiceToken { get => Prefs.GetInt(Key_DiceToken, 0); set => SetNonNegative(Key_DiceToken, value); }
    public static int SpecialToken_777 { get => Prefs.GetInt(Key_SpecialToken_777, 0); set => SetNonNegative(Key_SpecialToken_777, value); }
    public static int SpecialToken_Fruits { get => Prefs.GetInt(Key_SpecialToken_Fruits, 0); set => SetNonNegative(Key_SpecialToken_Fruits, value); }
    public static int ScratchTickets { get => Prefs.GetInt(Key_ScratchTickets, Scratch_DefaultTickets); set => SetNonNegative(Key_ScratchTickets, value); }
    public static int ScratchedTimes { get => Prefs.GetInt(Key_ScratchedTimes, 0); set => SetNonNegative(Key_ScratchedTimes, value); }
    public static int DiceNextGiftTime { get => Prefs.GetInt(Key_DiceNextGiftTime, 2); set => SetNonNegative(Key_DiceNextGiftTime, value); }

    // ---- dice board ---------------------------------------------------------------------------------

    public static int DiceLife
    {
        get => Prefs.GetInt(Key_DiceLife, DiceMaxLife);
        set => SetAndSave(Key_DiceLife, Math.Clamp(value, 0, DiceMaxLife));
    }

    public static int DiceCurrentStep
    {
        get
        {
            // A stored step off the board (a damaged or hand-edited save) reads as the start, under the same rule as a write.
            int step = Prefs.GetInt(Key_DiceCurrentStep, 0);
            if (step >= 0 && step <= DiceMaxBrickIndex) return step;
            Log.Error("Set MG_DiceCurrentStep Error : value is out of index.");
            SetAndSave(Key_DiceCurrentStep, 0);
            return 0;
        }
        set
        {
            if (value < 0 || value > DiceMaxBrickIndex)
            {
                Log.Error("Set MG_DiceCurrentStep Error : value is out of index.");
                value = 0;
            }
            SetAndSave(Key_DiceCurrentStep, value);
        }
    }

    public static int CurrentBgIndex
    {
        get => Prefs.GetInt(Key_CurrentBgIndex, 0);
        set => SetAndSave(Key_CurrentBgIndex, value > BgMaxIndex ? 0 : value);
    }

    /// <summary>The highest brick type a stored board may hold (Empty).</summary>
    private const int MaxBrickType = (int)MG_Dice_BrickType.Empty;

    /// <summary>One brick type (0 to 5) per brick of the board, stored as 26 digits; null when absent or unreadable.</summary>
    public static int[]? DiceRewardEveryBrick
    {
        get
        {
            string s = Prefs.GetString(Key_DiceRewardEveryBrick, "");
            if (s.Length == 0) return null;
            if (s.Length != DiceMaxBrickIndex + 1)
            {
                Log.Error("Read MG_SaveDiceBrickReward Error : lose data.");
                return null;
            }
            var result = new int[s.Length];
            for (int i = 0; i < s.Length; i++)
            {
                char c = s[i];
                // A digit that is no brick type is lost data as much as a wrong length: a new board is dealt.
                if (c < '0' || c > '0' + MaxBrickType)
                {
                    Log.Error("Read MG_SaveDiceBrickReward Error : lose data.");
                    return null;
                }
                result[i] = c - '0';
            }
            return result;
        }
        set
        {
            if (value == null || value.Length != DiceMaxBrickIndex + 1)
            {
                Log.Error("Save MG_SaveDiceBrickReward Error : lose data.");
                return;
            }
            var sb = new StringBuilder(value.Length);
            foreach (int v in value) sb.Append(v.ToString(CultureInfo.InvariantCulture));
            Prefs.SetString(Key_DiceRewardEveryBrick, sb.ToString());
            Prefs.Save();
        }
    }

    /// <summary>Reference moment of the dice-life regeneration; an absent value becomes now (stored and saved).</summary>
    public static DateTime LastRevertEnergyDate
    {
        get => GetDateOrStoreNow(Key_LastRevertEnergyDate);
        set => SetDate(Key_LastRevertEnergyDate, value);
    }

    // ---- scratch card --------------------------------------------------------------------------------

    /// <summary>The nine cells of the card in progress; null when absent or unreadable.</summary>
    public static int[]? ScratchCardIndexs
    {
        get
        {
            string s = Prefs.GetString(Key_ScratchCardIndexs, "");
            if (s.Length == 0) return null;
            var parts = s.Split(',');
            if (parts.Length < ScratchCardCellCount) return null;
            var result = new int[ScratchCardCellCount];
            for (int i = 0; i < ScratchCardCellCount; i++)
                if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result[i])) return null;
            return result;
        }
        set
        {
            if (value == null || value.Length < ScratchCardCellCount)
            {
                Log.Error("Save MG_ScratchCardIndex Error : saveValue is null or not enough length.");
                return;
            }
            var sb = new StringBuilder();
            for (int i = 0; i < ScratchCardCellCount; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(value[i].ToString(CultureInfo.InvariantCulture));
            }
            Prefs.SetString(Key_ScratchCardIndexs, sb.ToString());
            Prefs.Save();
        }
    }

    public static int ScratchTargetCardIndex { get => Prefs.GetInt(Key_ScratchTargetCardIndex, 0); set => SetIfNotNegative(Key_ScratchTargetCardIndex, value); }
    public static int ScratchCardRewardNum { get => Prefs.GetInt(Key_ScratchCardRewardNum, 200); set => SetIfNotNegative(Key_ScratchCardRewardNum, value); }
    public static int ScratchCardRewardType { get => Prefs.GetInt(Key_ScratchCardRewardType, -1); set => SetAndSave(Key_ScratchCardRewardType, value); }
    public static int ScratchBigPrizeNum { get => Prefs.GetInt(Key_ScratchBigPrizeNum, 0); set => SetIfNotNegative(Key_ScratchBigPrizeNum, value); }

    /// <summary>Stored without a save of its own (it reaches the disk with the next save).</summary>
    public static int ScratchRewardCashAsTimeIndex
    {
        get => Prefs.GetInt(Key_ScratchRewardCashAsTimeIndex, 2);
        set => Prefs.SetInt(Key_ScratchRewardCashAsTimeIndex, value < 0 ? 2 : value);
    }

    public static int ScratchLockPlayTimesIndex
    {
        get => Prefs.GetInt(Key_ScratchLockPlayTimesIndex, 0);
        set { if (value <= ScratchTotalPlayTimes) SetAndSave(Key_ScratchLockPlayTimesIndex, value); }
    }

    /// <summary>An absent value reads as now, without storing it.</summary>
    public static DateTime ScratchLockDate { get => GetDateOrNow(Key_ScratchLockDate); set => SetDate(Key_ScratchLockDate, value); }

    // ---- slot machine and wheel ------------------------------------------------------------------------

    public static int SlotsLockPlayTimeIndex
    {
        get => Prefs.GetInt(Key_SlotsLockPlayTimeIndex, 0);
        set { if (value <= SlotsTotalPlayTimes) SetAndSave(Key_SlotsLockPlayTimeIndex, value); }
    }

    public static DateTime SlotsLockDate { get => GetDateOrNow(Key_SlotsLockDate); set => SetDate(Key_SlotsLockDate, value); }

    // The last-use date as last parsed, kept with the stored text it came from: the hub reads the tickets every
    // frame, and parses again only when that text changes.
    private static string? wheelLastUseText;
    private static bool wheelLastUseValid;
    private static DateTime wheelLastUse;

    private static bool WheelLastUse(out DateTime lastUse)
    {
        var text = Prefs.GetString(Key_WheelLastUseDate, "");
        if (text != wheelLastUseText)
        {
            wheelLastUseValid = MG_DateText.TryParse(text, out wheelLastUse);
            wheelLastUseText = text;
        }
        lastUse = wheelLastUse;
        return wheelLastUseValid;
    }

    /// <summary>
    /// Wheel tickets, refilled to 15 on the first read of a calendar day other than that of "MG_WheelLastUseDate".
    /// The refill moves that date to now, so tickets won later the same day stay until the next day's refill
    /// instead of being replaced by 15 again at the next read. Spending moves it too. The setter does not save by
    /// itself; the getter it calls does.
    /// </summary>
    public static int WheelTickets
    {
        get
        {
            var now = Clock.Now;
            bool hasDate = WheelLastUse(out var lastUse);
            if (!hasDate)
            {
                lastUse = now;
                Prefs.SetString(Key_WheelLastUseDate, MG_DateText.ToText(now));
            }
            int count = Prefs.GetInt(Key_WheelTickets, Wheel_DefaultTickets);
            if (IsDifferentDay(lastUse, now))
            {
                count = Wheel_DefaultTickets;
                Prefs.SetString(Key_WheelLastUseDate, MG_DateText.ToText(now));
            }
            Prefs.SetInt(Key_WheelTickets, count);
            Prefs.Save();
            return count;
        }
        set
        {
            if (value < 0) value = 0;
            int current = WheelTickets;
            if (value < current) Prefs.SetString(Key_WheelLastUseDate, MG_DateText.ToText(Clock.Now));
            Prefs.SetInt(Key_WheelTickets, value);
        }
    }

    public static DateTime WheelLastLockDate { get => GetDateOrNow(Key_WheelLastLockDate); set => SetDate(Key_WheelLastLockDate, value); }

    public static int WheelLockTimeIndex
    {
        get => Prefs.GetInt(Key_WheelLockTimeIndex, -1);
        set
        {
            if (value % 3 != 0)
            {
                Log.Error("Set MG_WheelLockIndex Error : index is not 3's mutiple.");
                return;
            }
            SetAndSave(Key_WheelLockTimeIndex, value);
        }
    }

    // ---- play counters (never go down) -------------------------------------------------------------

    public static int DiceTotalPlayTimes { get => Prefs.GetInt(Key_DiceTotalPlayTimes, 0); set => SetIfGreater(Key_DiceTotalPlayTimes, value); }
    public static int ScratchTotalPlayTimes { get => Prefs.GetInt(Key_ScratchTotalPlayTimes, 0); set => SetIfGreater(Key_ScratchTotalPlayTimes, value); }
    public static int SlotsTotalPlayTimes { get => Prefs.GetInt(Key_SlotsTotalPlayTimes, 0); set => SetIfGreater(Key_SlotsTotalPlayTimes, value); }
    public static int WheelTotalPlayTimes { get => Prefs.GetInt(Key_WheelTotalPlayTimes, 0); set => SetIfGreater(Key_WheelTotalPlayTimes, value); }

    // ---- special-token win counters (1 or more stored) -------------------------------------------------

    public static int Get777Times { get => Prefs.GetInt(Key_Get777Times, 0); set => SetIfPositive(Key_Get777Times, value); }
    public static int GetFruitsTimes { get => Prefs.GetInt(Key_GetFruitsTimes, 0); set => SetIfPositive(Key_GetFruitsTimes, value); }
    public static int GetAmazonTimes { get => Prefs.GetInt(Key_GetAmazonTimes, 0); set => SetIfPositive(Key_GetAmazonTimes, value); }

    // ---- daily allowance of extra rewards ----------------------------------------------------------------

    /// <summary>Refilled to 30 on a later calendar day; can only be spent within a day, never raised.</summary>
    public static int TodayExtraRewardTimes
    {
        get
        {
            if (Tomorrow)
            {
                Prefs.SetInt(Key_TodayExtraRewardTimes, DayMaxExtraRewardTimes);
                Prefs.Save();
                return DayMaxExtraRewardTimes;
            }
            return Prefs.GetInt(Key_TodayExtraRewardTimes, DayMaxExtraRewardTimes);
        }
        set
        {
            int current = TodayExtraRewardTimes;
            if (value < current)
            {
                Prefs.SetInt(Key_TodayExtraRewardTimes, Math.Clamp(value, 0, DayMaxExtraRewardTimes));
                Prefs.SetString(Key_LastGetExtraDate, MG_DateText.ToText(Clock.Now));
            }
            Prefs.Save();
        }
    }

    /// <summary>True when no extra reward was spent yet, or the last one was spent on an earlier calendar day.</summary>
    public static bool Tomorrow
    {
        get
        {
            if (!MG_DateText.TryParse(Prefs.GetString(Key_LastGetExtraDate, ""), out var last)) return true;
            return IsLaterDay(Clock.Now, last);
        }
    }

    // ---- sign-in ------------------------------------------------------------------------------------------

    /// <summary>Sign-ins made so far: the index of the next sign-in day.</summary>
    public static int LastSignDay => Prefs.GetInt(Key_LastSignDay, 0);

    /// <summary>
    /// Moment of the last sign-in; an absent value becomes yesterday (stored and saved), so a new player can sign in
    /// on the first day. Every write counts one sign-in.
    /// </summary>
    public static DateTime LastSignDate
    {
        get
        {
            if (MG_DateText.TryParse(Prefs.GetString(Key_LastSignDate, ""), out var d)) return d;
            var yesterday = MG_DateText.ToSecond(Clock.Now.AddDays(-1));
            Prefs.SetString(Key_LastSignDate, MG_DateText.ToText(yesterday));
            Prefs.Save();
            return yesterday;
        }
        set
        {
            Prefs.SetString(Key_LastSignDate, MG_DateText.ToText(value));
            Prefs.SetInt(Key_LastSignDay, LastSignDay + 1);
            Prefs.Save();
        }
    }

    public static string SignState
    {
        get => Prefs.GetString(Key_SignState, "0000000");
        set { Prefs.SetString(Key_SignState, value ?? ""); Prefs.Save(); }
    }

    // ---- switches and panel memory -------------------------------------------------------------------------

    public static bool MusicOn { get => Prefs.GetInt(Key_MusicOn, 1) == 1; set => SetAndSave(Key_MusicOn, value ? 1 : 0); }
    public static bool SoundOn { get => Prefs.GetInt(Key_SoundOn, 1) == 1; set => SetAndSave(Key_SoundOn, value ? 1 : 0); }

    /// <summary>The <see cref="MG_GamePanelType"/> of the mini-game panel last shown.</summary>
    public static int Current_GamePanel { get => Prefs.GetInt(Key_Current_GamePanel, 1); set => SetAndSave(Key_Current_GamePanel, value); }

    // ---- day tests -------------------------------------------------------------------------------------------

    /// <summary>True only when <paramref name="today"/>'s calendar date is later than <paramref name="other"/>'s.</summary>
    public static bool IsLaterDay(DateTime today, DateTime other)
    {
        if (today.Year != other.Year) return today.Year > other.Year;
        if (today.Month != other.Month) return today.Month > other.Month;
        return today.Day > other.Day;
    }

    /// <summary>True when the calendar dates differ, in either direction.</summary>
    public static bool IsDifferentDay(DateTime a, DateTime b) => a.Year != b.Year || a.Month != b.Month || a.Day != b.Day;

    // ---- helpers ------------------------------------------------------------------------------------------------

    private static void SetAndSave(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }

    private static void SetNonNegative(string key, int value) => SetAndSave(key, value < 0 ? 0 : value);

    private static void SetIfNotNegative(string key, int value)
    {
        if (value >= 0) SetAndSave(key, value);
    }

    private static void SetIfGreater(string key, int value)
    {
        if (value > Prefs.GetInt(key, 0)) SetAndSave(key, value);
    }

    private static void SetIfPositive(string key, int value)
    {
        if (value >= 1) SetAndSave(key, value);
    }

    private static void SetDate(string key, DateTime value)
    {
        Prefs.SetString(key, MG_DateText.ToText(value));
        Prefs.Save();
    }

    private static DateTime GetDateOrNow(string key) =>
        MG_DateText.TryParse(Prefs.GetString(key, ""), out var d) ? d : Clock.Now;

    private static DateTime GetDateOrStoreNow(string key)
    {
        if (MG_DateText.TryParse(Prefs.GetString(key, ""), out var d)) return d;
        var now = Clock.Now;
        Prefs.SetString(key, MG_DateText.ToText(now));
        Prefs.Save();
        return now;
    }
}
