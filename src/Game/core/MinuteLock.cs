using MiniGameHub.Engine;

namespace MiniGameHub.Core;

/// <summary>What a check of a <see cref="MinuteLock"/> found.</summary>
/// <param name="Locked">The game is locked.</param>
/// <param name="SecondsLeft">Whole seconds the lock still lasts (rounded up), 0 when not locked.</param>
/// <param name="Redate">The saved lock must be written again as <paramref name="Index"/> and <paramref name="Date"/>.</param>
/// <param name="Index">The play count the lock belongs to.</param>
/// <param name="Date">When the lock began, on the device's clock.</param>
public readonly record struct MinuteLockState(bool Locked, int SecondsLeft, bool Redate, int Index, DateTime Date);

/// <summary>
/// The one-minute lock of the scratch card, the slot machine and the wheel: when the game's play count reaches a
/// multiple of <see cref="Every"/> that has not locked before, the game locks for <see cref="LockSeconds"/>
/// seconds; the saved play index and lock date carry it across restarts.
/// <para>
/// With a sane clock the seconds left are 60 minus the seconds since the saved lock date. The device clock can
/// move back, though (a daylight-saving change is enough), and the lock must still end at most a minute after it
/// began. So within a run the lock also measures the engine's real time since it began and goes by whichever of
/// the two says more time has passed: a clock set back changes nothing, a clock set forward ends the lock early
/// (as the saved date says). Whenever the clock has fallen behind the real time (a lock date in the future, or a
/// clock set back during the countdown) the lock is re-dated to now minus the seconds already past, so that the
/// saved date again tells the truth; after a restart, where the real time of the earlier run is unknown, a lock
/// date in the future is re-dated to now, so the game is playable within a minute of the restart.
/// </para>
/// </summary>
public sealed class MinuteLock
{
    public const int LockSeconds = 60;

    /// <summary>How far the clock may stray from the real time and still count as sane (the store keeps whole seconds).</summary>
    public const double ClockTolerance = 2.0;

    /// <summary>How much less than a whole second still counts as that second (frames do not add up exactly).</summary>
    private const double SecondTolerance = 1e-3;

    /// <summary>Every this many plays lock the game.</summary>
    public int Every { get; }

    private readonly bool newLockOnAnyOtherIndex;
    private readonly Func<int> plays;
    private readonly Func<int> savedIndex;
    private readonly Action<int> saveIndex;
    private readonly Func<DateTime> savedDate;
    private readonly Action<DateTime> saveDate;
    /// <summary>The lock (play index) whose real start this run knows, and that start in real time since start-up.</summary>
    private int knownIndex = int.MinValue;
    private double realStart;

    /// <param name="every">Every this many plays lock the game.</param>
    /// <param name="plays">The game's play count.</param>
    /// <param name="savedIndex">Reads the saved play index of the last lock.</param>
    /// <param name="saveIndex">Writes it.</param>
    /// <param name="savedDate">Reads the saved date the last lock began.</param>
    /// <param name="saveDate">Writes it.</param>
    /// <param name="newLockOnAnyOtherIndex">A play count other than the saved index starts a lock (the wheel's
    /// rule); otherwise only a count above it does (the scratch card's and the slot machine's).</param>
    public MinuteLock(int every, Func<int> plays, Func<int> savedIndex, Action<int> saveIndex, Func<DateTime> savedDate,
        Action<DateTime> saveDate, bool newLockOnAnyOtherIndex = false)
    {
        Every = every;
        this.plays = plays;
        this.savedIndex = savedIndex;
        this.saveIndex = saveIndex;
        this.savedDate = savedDate;
        this.saveDate = saveDate;
        this.newLockOnAnyOtherIndex = newLockOnAnyOtherIndex;
    }

    /// <summary>
    /// Works the lock out from the saved values, now and the engine's real time, and writes the saved lock again
    /// when it starts or must be re-dated. Cheap enough for every second of a countdown.
    /// </summary>
    public MinuteLockState Check()
    {
        int index = savedIndex();
        var state = Check(plays(), index, savedDate(), Clock.Now, Time.RealtimeSinceStartup);
        if (state.Redate)
        {
            if (state.Index != index) saveIndex(state.Index);
            saveDate(state.Date);
        }
        return state;
    }

    /// <summary>
    /// Works the lock out for <paramref name="plays"/> plays, the saved <paramref name="index"/> and
    /// <paramref name="date"/>, the device's <paramref name="now"/> and the engine's real time since start-up.
    /// </summary>
    public MinuteLockState Check(int plays, int index, DateTime date, DateTime now, double realNow)
    {
        if (plays < 1 || plays % Every != 0) return new MinuteLockState(false, 0, false, index, date);
        bool fresh = newLockOnAnyOtherIndex ? plays != index : plays > index;
        if (fresh)
        {
            knownIndex = plays;
            realStart = realNow;
            return new MinuteLockState(true, LockSeconds, true, plays, now);
        }
        if (plays != index) return new MinuteLockState(false, 0, false, index, date);

        double byClock = (now - date).TotalSeconds;
        bool redate = false;
        double elapsed;
        if (knownIndex != index)
        {
            // The lock began in an earlier run (or before this run looked at it): from now on real time counts too.
            knownIndex = index;
            if (byClock < 0)
            {
                elapsed = 0;
                redate = true;
            }
            else elapsed = byClock;
            realStart = realNow - Math.Min(elapsed, LockSeconds);
            if (byClock >= LockSeconds) realStart = double.NegativeInfinity;
        }
        else
        {
            // The saved date keeps whole seconds, so the clock reads up to a second ahead of the real time: within
            // the tolerance the real time counts; a clock further ahead (set forward) ends the lock early; a clock
            // behind (set back) changes nothing, and the lock is re-dated.
            double byRealTime = realNow - realStart;
            double ahead = byClock - byRealTime;
            elapsed = ahead > ClockTolerance ? byClock : byRealTime;
            redate = ahead < -ClockTolerance && byRealTime < LockSeconds;
        }

        double left = LockSeconds - elapsed;
        int seconds = left > SecondTolerance ? (int)Math.Ceiling(left - SecondTolerance) : 0;
        var start = redate ? now.AddSeconds(-Math.Max(0, elapsed)) : date;
        return new MinuteLockState(seconds > 0, seconds, redate, index, start);
    }

    /// <summary>
    /// The unlock video: the lock's date moves an hour back (3601 seconds, so that it counts as long over, across
    /// restarts too), and for this run the lock stays over whatever the clock does next.
    /// </summary>
    public void Lift()
    {
        saveDate(Clock.Now.AddSeconds(-3601));
        knownIndex = savedIndex();
        realStart = double.NegativeInfinity;
    }
}
