using MiniGameHub.Core;
using MiniGameHub.PrizeDraw;
namespace MiniGameHub.PrizeDraw;

/// <summary>What a prize-draw task counts. Stored as its integer.</summary>
public enum LD_TaskType
{
    PlayDiceTime = 0,
    DiceCircleTime = 1,
    WatchVideo = 2,
    ScratchPlayCount = 3,
    WheelPlayCount = 4,
    SlotsPlayCount = 5,
}

/// <summary>The saved state of one prize-draw task.</summary>
[Serializable]
public sealed class LD_Save_TaskData
{
    public bool _TaskHasGetReward;
    public LD_TaskType _TaskType;
    public int _TaskNeedNum;
    public bool _TaskHasNotice;

    public LD_Save_TaskData Copy() => (LD_Save_TaskData)MemberwiseClone();
}

/// <summary>
/// The prize draw's whole persistent state, kept as one JSON text by <see cref="LD_Save"/>. Fields are stored in
/// declaration order under their own names; do not reorder or rename them.
/// </summary>
[Serializable]
public sealed class LD_Data
{
    /// <summary>Prize-draw tickets held.</summary>
    public int Ticket;
    /// <summary>Phone-puzzle progress in tenths of a piece (100 = the whole phone).</summary>
    public int PhoneDebris;
    /// <summary>Dial spins ever finished.</summary>
    public int PlayTime;
    public List<LD_Save_TaskData> MoreTimesTask = new();
    public List<LD_Save_TaskData> MoreDebrisTask = new();
    /// <summary>Sign-board days claimed (0 to 7, never reset).</summary>
    public int SignDay;
    public DateTime LastSignDate;
    /// <summary>When the last dial spin finished; a spin is free when this lies on an earlier calendar day.</summary>
    public DateTime LastPlayDate;
    public int todayPlayDiceTime;
    public int todayPlayDiceCircle;
    public int todayWatchVideoTime;
    public int scratchCount;
    public int wheelCount;
    public int slotsCount;
    public bool signHasNotice;
    public DateTime lastOpenAppDate;

    /// <summary>
    /// Raises a counter of the record, held at the 32-bit limits as the holdings are (a counter at 2147483647 stays
    /// there rather than wrapping to a negative count).
    /// </summary>
    public static void Count(ref int counter, int by = 1) => counter = (int)Math.Clamp((long)counter + by, int.MinValue, int.MaxValue);

    /// <summary>An independent copy: the task lists and their entries are copied too.</summary>
    public LD_Data Copy()
    {
        var c = (LD_Data)MemberwiseClone();
        c.MoreTimesTask = CopyTasks(MoreTimesTask);
        c.MoreDebrisTask = CopyTasks(MoreDebrisTask);
        return c;
    }

    private static List<LD_Save_TaskData> CopyTasks(List<LD_Save_TaskData>? tasks)
    {
        var list = new List<LD_Save_TaskData>(tasks?.Count ?? 0);
        if (tasks != null) foreach (var t in tasks) list.Add(t?.Copy()!);
        return list;
    }

    /// <summary>A new player's record, its dates taken from <paramref name="now"/> (to the second).</summary>
    public static LD_Data CreateDefault(DateTime now)
    {
        now = MG_DateText.ToSecond(now);
        return new LD_Data
        {
            LastSignDate = now.AddDays(-1),
            LastPlayDate = now.AddDays(-1),
            lastOpenAppDate = now,
        };
    }
}
