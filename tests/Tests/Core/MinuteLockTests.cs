using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Games.Scratch;
using MiniGameHub.Games.Slots;
using MiniGameHub.Games.Wheel;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Core;

/// <summary>
/// The one-minute lock of the scratch card, the slot machine and the wheel while the device's clock moves: back a
/// minute, ten minutes, an hour or a day, or forward, before the lock is checked again (the player away on the dice
/// board), during its countdown, or across a restart. Every case plays the real game headless: the lock starts the way
/// play starts it (the play count at a multiple that has not locked), and the game must be playable again at most a
/// minute after the lock began (after a restart, a minute after the restart), with the countdown showing the real time
/// left.
/// </summary>
public sealed class MinuteLockTests
{
    public enum Moment { BeforeCheck, DuringCountdown, AcrossRestart }

    /// <summary>One of the three games, as the test drives it.</summary>
    public sealed record LockedGame(string Name, MG_GamePanelType Panel, string Button, string Overlay, string Countdown,
        Action Setup, Func<MG_UIBase, bool> Locked)
    {
        public override string ToString() => Name;
    }

    public static readonly LockedGame Scratch = new("scratch", MG_GamePanelType.ScratchPanel, "btn_Scratch", "go_Lock", "text_LockTime",
        () => Prefs.SetInt(MG_SaveManager.Key_ScratchTotalPlayTimes, MG_GamePanel_Scratch.LockEvery),
        p => ((MG_GamePanel_Scratch)p).isLock);

    public static readonly LockedGame Slots = new("slots", MG_GamePanelType.SlotsPanel, "btn_Slots", "go_lock", "text_Locktime",
        () =>
        {
            MG_SaveManager.Gold = 100000;
            MG_SaveManager.SlotsTotalPlayTimes = MG_GamePanel_Slots.LockEvery;
        },
        p => ((MG_GamePanel_Slots)p).isLocked);

    public static readonly LockedGame Wheel = new("wheel", MG_GamePanelType.WheelPanel, "btn_Wheel", "go_lock", "text_locktime",
        () => MG_SaveManager.WheelTotalPlayTimes = MG_PopPanel_Wheel.LockEvery,
        p => ((MG_PopPanel_Wheel)p).isAdLock);

    /// <summary>Clock moves in minutes (negative: back), at each moment, for each game.</summary>
    public static IEnumerable<object[]> Cases()
    {
        var games = new[] { Scratch, Slots, Wheel };
        double[] back = { -1, -10, -60, -24 * 60 };
        foreach (var game in games)
        {
            foreach (var moment in Enum.GetValues<Moment>())
                foreach (var minutes in back)
                    yield return new object[] { game, moment, minutes };
            yield return new object[] { game, Moment.DuringCountdown, 10.0 };
            yield return new object[] { game, Moment.BeforeCheck, 24 * 60.0 };
            yield return new object[] { game, Moment.AcrossRestart, 60.0 };
        }
    }

    /// <summary>Frames of a twentieth of a second: the lock runs on time, so a minute needs no more.</summary>
    private const float FrameTime = 1f / 20f;

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_lock_ends_at_most_a_minute_after_it_began_whatever_the_clock_does(LockedGame game, Moment moment, double minutes)
    {
        using var dir = new TempDir("mgh-lock-");
        var shift = TimeSpan.FromMinutes(minutes);
        bool back = minutes < 0;
        var host = GameFixture.StartAtHub(game.Setup, dataDir: dir.Path, frameTime: FrameTime);
        try
        {
            double start = Enter(host, game);
            Assert.True(IsLocked(host, game));
            Assert.Equal("Unlock after 01:00", host.TextOf(game.Countdown));

            if (moment == Moment.BeforeCheck) host.Tap("btn_Dice");
            RunTo(host, start, 20);
            if (moment == Moment.AcrossRestart)
            {
                var clock = MiniGameHub.Engine.Clock.Now + shift;
                host.Dispose();
                host = GameFixture.StartAtHub(dataDir: dir.Path, clock: clock, frameTime: FrameTime);
                start = Enter(host, game);
                if (back)
                {
                    // Nothing tells how long the lock had run before the restart: it lasts a minute from here.
                    Assert.Equal("Unlock after 01:00", host.TextOf(game.Countdown));
                    RunTo(host, start, 58);
                    Assert.True(IsLocked(host, game), "unlocked before the minute after the restart was over");
                }
            }
            else
            {
                host.Clock.Advance(shift);
                if (moment == Moment.BeforeCheck) Enter(host, game);
                if (back)
                {
                    // The countdown shows the real time left, and leaving and coming back changes nothing.
                    RunTo(host, start, 30.5);
                    Assert.Equal("Unlock after 00:30", host.TextOf(game.Countdown));
                    host.Tap("btn_Dice");
                    RunTo(host, start, 40.5);
                    Enter(host, game);
                    Assert.Equal("Unlock after 00:20", host.TextOf(game.Countdown));
                    RunTo(host, start, 58);
                    Assert.True(IsLocked(host, game), "unlocked before the minute was over");
                }
            }

            // Playable again within 61 s of the start (a clock set forward ends the lock at once).
            RunTo(host, start, back ? 61 : 21.5);
            Assert.False(game.Locked(Panel(game)), "still locked");
            Assert.False(host.IsShown(game.Overlay));
        }
        finally { host.Dispose(); }
    }

    /// <summary>Switches to the game with the hub's button; the real time the lock was checked then.</summary>
    private static double Enter(TestHost host, LockedGame game)
    {
        host.Tap(game.Button);
        double at = Time.RealtimeSinceStartup;
        host.Frames(2);
        return at;
    }

    private static MG_UIBase Panel(LockedGame game) => MG_UIManager.Instance.LoadedPanel_Dic[(int)game.Panel]!;

    private static bool IsLocked(TestHost host, LockedGame game) => game.Locked(Panel(game)) && host.IsShown(game.Overlay);

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed since <paramref name="start"/>.</summary>
    private static void RunTo(TestHost host, double start, double seconds) =>
        host.FramesUntil(() => Time.RealtimeSinceStartup - start >= seconds - 1e-6, (int)(120 / FrameTime));
}
