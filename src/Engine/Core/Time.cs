namespace MiniGameHub.Engine;

/// <summary>
/// Frame clock of the running game. Scaled time drives animations and waits; unscaled and real time ignore the scale.
/// Values are set by the runtime at the start of each frame and read by everyone else.
/// </summary>
public static class Time
{
    /// <summary>Longest scaled frame time, so that a stall does not fling every animation to its end.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static float timeScale = 1f;

    /// <summary>Scaled seconds of this frame (the fixed step inside a fixed-rate update).</summary>
    public static float DeltaTime { get; internal set; }
    /// <summary>Real seconds of this frame, not scaled, not clamped.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since start, at the start of this frame.</summary>
    public static double Seconds { get; internal set; }
    /// <summary>Unscaled seconds since start, at the start of this frame.</summary>
    public static double UnscaledSeconds { get; internal set; }
    /// <summary>Real seconds since start; moves with simulated time in fast headless runs.</summary>
    public static double RealtimeSinceStartup { get; internal set; }
    public static float FixedDeltaTime { get; set; } = 0.02f;
    public static double FixedSeconds { get; internal set; }
    public static long FrameCount { get; internal set; }
    public static bool InFixedTimeStep { get; internal set; }

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Requested frames per second; the window host honours it, the headless host steps at its own frame time.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    internal static void Reset()
    {
        DeltaTime = 0; UnscaledDeltaTime = 0; Seconds = 0; UnscaledSeconds = 0; RealtimeSinceStartup = 0;
        FixedDeltaTime = 0.02f; FixedSeconds = 0; FrameCount = 0; timeScale = 1; TargetFrameRate = 60; InFixedTimeStep = false;
    }
}

/// <summary>The local date-time of the device, from a replaceable <see cref="TimeProvider"/>.</summary>
public static class Clock
{
    private static TimeProvider provider = TimeProvider.System;

    public static TimeProvider Provider { get => provider; set => provider = value ?? TimeProvider.System; }

    /// <summary>The device's local date-time (kind Local).</summary>
    public static DateTime Now => DateTime.SpecifyKind(provider.GetLocalNow().DateTime, DateTimeKind.Local);

    /// <summary>
    /// The earliest and latest date-times a clock may be given (<c>--clock</c>, the QA <c>clock</c> command): every
    /// date rule of the game (a day back, a century of QA shifts, the frames of a long run) can add to any of them.
    /// </summary>
    public static readonly DateTime Earliest = new(2000, 1, 1, 0, 0, 0), Latest = new(9000, 12, 31, 23, 59, 59);

    /// <summary>The accepted range as the usage texts give it.</summary>
    public const string RangeText = "from 2000-01-01T00:00:00 to 9000-12-31T23:59:59";

    /// <summary>Whether <paramref name="local"/> lies in the accepted range (<see cref="Earliest"/> to <see cref="Latest"/>).</summary>
    public static bool InRange(DateTime local) => local >= Earliest && local <= Latest;
}

/// <summary>
/// A clock the host moves by hand: it starts at a chosen local date-time and advances with simulated frames,
/// and QA scripts can shift or set it. The local time zone of the machine is used for offsets.
/// </summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset now;

    public ManualClock(DateTime localStart)
    {
        now = new DateTimeOffset(DateTime.SpecifyKind(localStart, DateTimeKind.Unspecified), TimeZoneInfo.Local.GetUtcOffset(localStart));
    }

    public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Local;

    public void Advance(TimeSpan span) => now = now.Add(span);

    public void SetLocal(DateTime local)
    {
        now = new DateTimeOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), TimeZoneInfo.Local.GetUtcOffset(local));
    }
}

/// <summary>
/// A clock that runs with the machine's wall clock from a chosen starting local date-time. Once <see cref="Latch"/> is
/// called it stands still at the moment of the last call (the host latches it at each frame's start, so that a frame
/// sees one date-time, which a bug report records and its replay sets again).
/// </summary>
public sealed class OffsetClock : TimeProvider
{
    private TimeSpan offset;
    private DateTimeOffset latched;
    private bool isLatched;

    public OffsetClock(DateTime localStart)
    {
        offset = localStart - DateTime.Now;
    }

    public override DateTimeOffset GetUtcNow() => isLatched ? latched : DateTimeOffset.UtcNow + offset;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Local;

    /// <summary>Stops the clock at the machine's time now (shifted), until the next call.</summary>
    public void Latch()
    {
        latched = DateTimeOffset.UtcNow + offset;
        isLatched = true;
    }

    public void Advance(TimeSpan span)
    {
        offset += span;
        latched += span;
    }

    public void SetLocal(DateTime local)
    {
        offset = local - DateTime.Now;
        latched = DateTimeOffset.UtcNow + offset;
    }
}
