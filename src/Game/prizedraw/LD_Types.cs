namespace MiniGameHub.PrizeDraw;

/// <summary>What a dial cell pays. The values match <see cref="LD_RewardType"/>.</summary>
public enum LD_DialRewardType
{
    PhoneDebris = 0,
    Cash = 1,
    Gold = 2,
    Ticekt = 3,
}

/// <summary>What the result pop pays. <see cref="Phone"/> is the prize itself; nothing shows it.</summary>
public enum LD_RewardType
{
    PhoneDebris = 0,
    Cash = 1,
    Gold = 2,
    Ticekt = 3,
    Phone = 4,
}

/// <summary>The phones the prize draw can offer; the one in play is <see cref="LD_Main.LD_Phone_Target"/>.</summary>
public enum LD_Phone
{
    HUAWEI_P30_Pro = 0,
    SAMSUNG = 1,
    APPALE = 2,
}

public enum LD_PrizeType
{
    Phone = 0,
}

public enum LD_SignRewardType
{
    Ticket = 0,
}

/// <summary>One dial cell: what it pays, its weight in the draw, the spin scripted to land on it and its cap.</summary>
public readonly record struct LD_Main_DialConfig(
    LD_DialRewardType _RewardType,
    int _RewardNum,
    int _RewardWeight,
    int _RewardBlackboxIndex,
    int _MaxValue);

/// <summary>A cell's interval of draw values in the weighted draw (end exclusive).</summary>
public struct Random_DialInfo
{
    public bool hasThis;
    public int startNum;
    public int endNum;
}

public readonly record struct LD_Main_MyPrizeConfig(LD_PrizeType _PrizeType, string _PrizeName, int _PrizeNeedNum);

public readonly record struct LD_Main_MoreTimesConfig(
    LD_TaskType _TaskType, string _TaskDes, string _TaskRewardDes, int _TaskNeedNum, int _TaskRewardTicketNum);

public readonly record struct LD_Main_MoreDebrisConfig(
    LD_TaskType _TaskType, string _TaskDes, string _TaskRewardDes, int _TaskNeedNum, int _TaskRewardPhoneDebrisNum);

public readonly record struct LD_Main_SignConfig(
    LD_SignRewardType _SignRewardType, int _SignRewardNum, string _SignDay, string _SignRewardDes);
