namespace MiniGameHub.Core;

// The reward economy's tuning record and the enumerations shared by the reward code and the panels.
// Enumeration values are stored as integers in the configuration asset and, for brick types, as single digits in the
// save store: never renumber them.

public enum MG_Dice_BrickType
{
    Cash = 0,
    Gold = 1,
    Slots = 2,
    Scratch = 3,
    Amazon = 4,
    Empty = 5,
}

public enum MG_Slots_RewardType
{
    Gold = 0,
    Diamond = 1,
    Cash = 2,
    Gift = 3,
    Cherry = 4,
    Orange = 5,
    Watermalen = 6,
    SSS = 7,
    Null = 8,
    SS_Other = 9,
}

public enum MG_Wheel_RewardType
{
    Gold = 0,
    Cash = 1,
    Scratch = 2,
    Gift = 3,
    Amazon = 4,
    WheelTicket = 5,
    /// <summary>The number of kinds.</summary>
    TypeNum = 6,
}

public enum MG_SpecialTokenType
{
    /// <summary>The scratch game's 777 tokens.</summary>
    ScratchToken = 0,
    /// <summary>The slot machine's diamonds.</summary>
    SlotsToken = 1,
    /// <summary>The dice game's Amazon tokens.</summary>
    DiceToken = 2,
    Null = 3,
}

public enum MG_PopRewardPanel_RewardType
{
    Cash = 0,
    Gold = 1,
    Extra = 2,
    ExtraCash = 3,
    ExtraGold = 4,
    SignGold = 5,
    SignCash = 6,
}

public enum MG_PopDoublePanel_RewardType
{
    Gold = 0,
    Diamond = 1,
    Cherry = 2,
    Orange = 3,
    Watermalen = 4,
    SSS = 5,
    Scratch = 6,
    ScratchTicket = 7,
    Amazon = 8,
    WheelTicket = 9,
    SignScratchTicket = 10,
    /// <summary>The number of kinds.</summary>
    TypeNum = 11,
}

/// <summary>
/// Every tunable number of the reward economy, loaded once at start-up from "MG_ConfigAssets/MG_Dice_Config" and
/// read-only afterwards. Amounts of cash are in hundredths.
/// </summary>
[Serializable]
public sealed class MG_Config
{
    /// <summary>Ascending cash amounts: entry k (k ≥ 1) is the inclusive upper bound of bracket k − 1; entry 0 is not consulted.</summary>
    public List<int> MG_Dice_CashRange = new();
    public List<MG_Dice_ExtraBonusConfig> MG_Dice_ExtraBonusConfigs = new();
    public List<MG_Dice_SpecialPropsConfig> MG_Dice_SpecialPropsConfigs = new();
    public List<MG_Dice_JackpotConfig> MG_Dice_JackpotConfigs = new();
    public List<MG_Dice_BrickConfig> MG_Dice_BricksConfigs = new();
    public List<MG_Scratch_Config> MG_Scratch_Configs = new();
    public List<MG_Slots_Config> MG_Slots_Configs = new();
    public List<MG_Wheel_Config> MG_Wheel_Configs = new();
}

/// <summary>Dice gifts of one cash bracket (taken by position).</summary>
[Serializable]
public sealed class MG_Dice_ExtraBonusConfig
{
    public int rangeIndex;
    /// <summary>Dice rolls between two dice gifts in this bracket.</summary>
    public int needTargetStep;
    public float goldBonusRate;
    public float cashBonusRate;
    /// <summary>Exclusive upper bound.</summary>
    public int maxGoldBonus;
    /// <summary>Inclusive lower bound.</summary>
    public int minGoldBonus;
    public int maxCashBonus;
    public int minCashBonus;
}

/// <summary>Gold and cash brick rewards of one cash bracket (taken by position).</summary>
[Serializable]
public sealed class MG_Dice_SpecialPropsConfig
{
    public int rangeIndex;
    public int maxGoldReward;
    public int minGoldReward;
    public int maxCashReward;
    public int minCashReward;
    public List<float> goldMutiple = new();
    public List<float> cashMutiple = new();
}

/// <summary>The dice slots of one cash bracket (taken by position).</summary>
[Serializable]
public sealed class MG_Dice_JackpotConfig
{
    public float noRewardRate;
    public float goldRewardRate;
    public float cashRewardRate;
    public List<int> goldPool = new();
    public List<int> cashPool = new();
    public List<float> mutiplePool = new();
}

/// <summary>One brick type of the dice board.</summary>
[Serializable]
public sealed class MG_Dice_BrickConfig
{
    public MG_Dice_BrickType brickType;
    /// <summary>Inclusive lower bound of the number of such bricks on a new board.</summary>
    public int minRandomNum;
    /// <summary>Exclusive upper bound of that number.</summary>
    public int maxRandomNum;
    public int weight;
    /// <summary>Cash and Amazon bricks: the holding at or above which such bricks are no longer chosen.</summary>
    public int maxCanGetValue;
}

/// <summary>One bracket of the scratch card.</summary>
[Serializable]
public sealed class MG_Scratch_Config
{
    public int RnageCashStart;
    public int minScratchTimes;
    public int maxScratchTimes;
    public int minCash;
    public int maxCash;
    public int RnageSssStart;
    public int sssWeight;
    public int goldWeight;
    public int minGold;
    public int maxGold;
}

/// <summary>One reward type of the slot machine.</summary>
[Serializable]
public sealed class MG_Slots_Config
{
    public MG_Slots_RewardType rewardType;
    public int weight;
    /// <summary>Slot play counts (1-based, the current spin included) at which this reward is forced.</summary>
    public List<int> rewardThisWhereIndex = new();
    public float rewardPercentRangeMin;
    public float rewardPercentRangeMax;
    public int maxCanGetValue;
}

/// <summary>One slot of the wheel, in wheel order.</summary>
[Serializable]
public sealed class MG_Wheel_Config
{
    public MG_Wheel_RewardType rewardType;
    public int rewardNum;
    public int weight;
    /// <summary>Wheel play count (1-based) at which this slot is forced; 0 or less never forces.</summary>
    public int rewardThisWhereIndex;
    public int maxCanGetValue;
}

/// <summary>Scratch entry of the wheel draw: the weight range one wheel slot occupies.</summary>
[Serializable]
public sealed class MG_Wheel_RandomInfo
{
    public bool hasThis;
    public int startIndex;
    public int endIndex;
}
