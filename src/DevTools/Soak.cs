using System.Globalization;
using System.Numerics;
using MiniGameHub.Advertising;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Platform;
using MiniGameHub.UI;

namespace MiniGameHub.DevTools;

/// <summary>What a soak run plays: how long, which seed, on which data folder.</summary>
public sealed class SoakOptions
{
    public double Minutes { get; set; } = 10;
    public int Seed { get; set; } = 1;
    /// <summary>The data folder played on (kept); null: a new temporary one, deleted afterwards.</summary>
    public string? DataDir { get; set; }
    public DateTime Clock { get; set; } = new(2026, 3, 14, 10, 0, 0);
    /// <summary>Shortest and longest simulated minutes between two restarts of the game.</summary>
    public double MinSessionMinutes { get; set; } = 0.5;
    public double MaxSessionMinutes { get; set; } = 3;
}

/// <summary>What a soak run saw.</summary>
public sealed class SoakReport
{
    public bool Passed => Failure == null;
    /// <summary>The first broken rule, with the seed and frame, or null.</summary>
    public string? Failure { get; set; }
    public long Frames { get; set; }
    public int Restarts { get; set; }
    public int Taps { get; set; }
    public int Drags { get; set; }
    public int ClockJumps { get; set; }
    public int MidnightsCrossed { get; set; }
    public int AdsFinished { get; set; }
    public int AdsSkipped { get; set; }
    /// <summary>Frames on which one of the games showed its lock.</summary>
    public int LockedFrames { get; set; }
    /// <summary>Times the 24-hour reset ran (its saved date changed during play).</summary>
    public int Resets { get; set; }
    public HashSet<string> ObjectsTapped { get; } = new(StringComparer.Ordinal);

    public override string ToString() =>
        (Passed ? "soak passed" : "soak FAILED: " + Failure) + string.Create(CultureInfo.InvariantCulture,
            $" ({Frames} frames, {Restarts} restarts, {Taps} taps, {Drags} drags, {ClockJumps} clock jumps, {MidnightsCrossed} midnights, {Resets} resets, {AdsFinished} ads finished, {AdsSkipped} skipped, {LockedFrames} locked frames, {ObjectsTapped.Count} objects tapped)");
}

/// <summary>
/// The soak test: plays simulated minutes of random taps and drags on whatever is shown, random clock jumps across
/// midnights and 24-hour marks, ads randomly available, finished or skipped, and restarts of the game on the same
/// data folder, all through the real game headless and fast. After every frame it checks that nothing threw, no
/// balance is negative, no lifetime play counter went down, the pop-up stack and what is shown agree; after each
/// restart, that every saved value reads back as it was written. It stops at the first broken rule.
/// </summary>
public sealed class Soak
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Lifetime counters that may only grow.</summary>
    public static readonly string[] GrowingCounters =
    {
        MG_SaveManager.Key_DiceTotalPlayTimes, MG_SaveManager.Key_ScratchTotalPlayTimes, MG_SaveManager.Key_SlotsTotalPlayTimes,
        MG_SaveManager.Key_WheelTotalPlayTimes, MG_SaveManager.Key_Get777Times, MG_SaveManager.Key_GetFruitsTimes,
        MG_SaveManager.Key_GetAmazonTimes,
    };

    /// <summary>The holdings, by name, that may never be negative.</summary>
    public static readonly (string Name, Func<int> Read)[] Holdings =
    {
        ("gold", () => MG_SaveManager.Gold), ("cash", () => MG_SaveManager.Cash), ("diamonds", () => MG_SaveManager.Diamond),
        ("Amazon tokens", () => MG_SaveManager.DiceToken), ("777 tokens", () => MG_SaveManager.SpecialToken_777),
        ("fruit tokens", () => MG_SaveManager.SpecialToken_Fruits), ("scratch tickets", () => MG_SaveManager.ScratchTickets),
        ("dice life", () => MG_SaveManager.DiceLife),
    };

    /// <summary>The buttons that play a game: roll, spin, the wheel's spin, the prize draw's start.</summary>
    public static readonly string[] PlayButtons = { "btn_Roll", "btn_Spin", "btn_start", "btn_AD" };

    private readonly SoakOptions options;
    private readonly SeededRandom random;
    private readonly SoakReport report = new();
    private readonly Dictionary<string, int> counters = new(StringComparer.Ordinal);
    private readonly List<Button> buttons = new();
    private GameHost? host;
    private string? broken;
    private long frame;

    /// <summary>Runs after each frame, before its rules are checked, with the frame's number (tests plant faults here).</summary>
    public Action<long>? AfterFrame { get; set; }

    public Soak(SoakOptions options)
    {
        this.options = options;
        // The soak's own choices come from a source of their own, so the game's draws stay its own.
        random = new SeededRandom(unchecked(options.Seed * 7919 + 104729));
    }

    /// <summary>Runs the whole soak; the report says whether every rule held.</summary>
    public SoakReport Run()
    {
        string dataDir = options.DataDir ?? Directory.CreateTempSubdirectory("mgh-soak-").FullName;
        bool ownsDir = options.DataDir == null;
        bool consoleWas = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        Log.Logged += OnLogged;
        try
        {
            long totalFrames = (long)Math.Round(options.Minutes * 60 / FrameTime);
            DateTime clock = options.Clock;
            Dictionary<string, object>? written = null;
            int session = 0;
            while (frame < totalFrames && broken == null)
            {
                host = Start(dataDir, clock, options.Seed + session);
                if (written != null) CheckReadBack(written);
                long sessionFrames = (long)(Between(options.MinSessionMinutes, options.MaxSessionMinutes) * 60 / FrameTime);
                long end = Math.Min(totalFrames, frame + sessionFrames);
                string lastReset = Prefs.GetString(MG_Manager.Key_ScratchTicketTime, "");
                while (frame < end && broken == null)
                {
                    Act();
                    host.Frame();
                    Checked();
                    string reset = Prefs.GetString(MG_Manager.Key_ScratchTicketTime, "");
                    if (reset != lastReset) report.Resets++;
                    lastReset = reset;
                    if (host.ShouldStop) break;
                }
                if (broken == null && !host.ShouldStop) WalkHome();
                clock = Clock.Now;
                written = Snapshot();
                host.Dispose();
                host = null;
                session++;
                if (frame < totalFrames && broken == null) report.Restarts++;
            }
            report.Frames = frame;
            report.Failure = broken;
            return report;
        }
        finally
        {
            host?.Dispose();
            host = null;
            Log.Logged -= OnLogged;
            Log.ConsoleEnabled = consoleWas;
            if (ownsDir) try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private GameHost Start(string dataDir, DateTime clock, int seed)
    {
        var hostOptions = new HostOptions
        {
            Headless = true, Fast = true, FrameTime = FrameTime, Seed = seed, Clock = clock, DataDir = dataDir,
        };
        var h = new GameHost(hostOptions, new HeadlessBackend());
        GameSettings.Load(h.DataDir, Array.Empty<KeyValuePair<string, string>>());
        GameBoot.BuildScene(h);
        counters.Clear();
        foreach (var key in GrowingCounters) counters[key] = Prefs.GetInt(key, 0);
        return h;
    }

    private float Between(double a, double b) => (float)(a + (b - a) * random.Value);
    private bool Chance(double p) => random.Value < p;

    // ---- the player ------------------------------------------------------------------------------

    private void Act()
    {
        var h = host!;
        h.ScriptedPointer = null;
        var sdk = AdPlatform.Sdk as SimulatedAdSdk;
        if (sdk != null && sdk.IsShowing)
        {
            // Someone watching an ad: let it run a while, then finish or skip it.
            if (Chance(0.02))
            {
                if (Chance(0.75)) { sdk.Finish(); report.AdsFinished++; }
                else { sdk.Skip(); report.AdsSkipped++; }
            }
            return;
        }
        if (sdk != null && Chance(0.002)) sdk.SetRewardedFill(Chance(0.8));
        if (sdk != null && Chance(0.002)) sdk.SetInterstitialFill(Chance(0.8));
        if (Chance(0.0015)) JumpClock();
        if (Chance(0.04)) TapSomething();
        else if (Chance(MG_UIManager.Instance?.Current_GamePanel?.Owner.Name.Contains("Scratch", StringComparison.Ordinal) == true ? 0.03 : 0.004))
            DragSomewhere();
    }

    private void JumpClock()
    {
        var before = Clock.Now;
        TimeSpan jump = random.Range(0, 4) switch
        {
            0 => TimeSpan.FromMinutes(Between(0.5, 5)),
            1 => TimeSpan.FromHours(Between(1, 12)),
            2 => TimeSpan.FromHours(24) + TimeSpan.FromSeconds(Between(-30, 30)),
            _ => before.Date.AddDays(1) - before + TimeSpan.FromSeconds(Between(-2, 2)), // just across midnight
        };
        if (jump < TimeSpan.FromSeconds(1)) jump = TimeSpan.FromSeconds(1);
        host!.Clock.Advance(jump);
        report.ClockJumps++;
        if (Clock.Now.Date != before.Date) report.MidnightsCrossed++;
    }

    private void TapSomething()
    {
        buttons.Clear();
        Runtime.Current.Events.Walk(new ShownButtons(null, buttons));
        Vector2 at;
        if (buttons.Count > 0 && Chance(0.9))
        {
            // A player mostly plays: the games' own buttons are pressed far more often than the rest.
            var b = buttons[random.Range(0, buttons.Count)];
            if (Chance(0.5))
                foreach (var candidate in buttons)
                    if (Array.IndexOf(PlayButtons, candidate.Owner.Name) >= 0) { b = candidate; break; }
            var r = b.Owner.Rect;
            at = r.LocalToWorld(r.LocalRect.Center);
            report.ObjectsTapped.Add(b.Owner.Name);
        }
        else at = new Vector2(Between(0, Screen.Width), Between(0, Screen.Height));
        Pointer(true, at);
        Pointer(false, at);
        report.Taps++;
    }

    private void DragSomewhere()
    {
        var from = new Vector2(Between(0, Screen.Width), Between(0, Screen.Height));
        var to = new Vector2(Between(0, Screen.Width), Between(0, Screen.Height));
        int steps = random.Range(4, 20);
        Pointer(true, from);
        for (int i = 1; i <= steps && broken == null; i++) Pointer(true, Vector2.Lerp(from, to, i / (float)steps));
        Pointer(false, to);
        report.Drags++;
    }

    /// <summary>One frame with the pointer held (or not) at a canvas point, checked like every other frame.</summary>
    private void Pointer(bool held, Vector2 at)
    {
        if (broken != null) return;
        var h = host!;
        h.ScriptedPointer = new PointerSample { Held = held, Position = at };
        h.Frame();
        h.ScriptedPointer = null;
        Checked();
    }

    // ---- the rules -----------------------------------------------------------------------------

    private void Break(string rule)
    {
        broken ??= string.Create(CultureInfo.InvariantCulture, $"seed {options.Seed}, frame {frame}: {rule}");
    }

    private void OnLogged(LogEntry e)
    {
        if (e.Message.Contains("Exception", StringComparison.Ordinal) || e.Message.Contains("   at ", StringComparison.Ordinal))
            Break("an exception was logged: " + FirstLine(e.Message));
        else if (e.Level == LogLevel.Error && (e.Message.StartsWith("Load asset Error", StringComparison.Ordinal)
                 || e.Message.StartsWith("Sprite Error", StringComparison.Ordinal)))
            Break("an asset is missing: " + e.Message);
    }

    private static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl];
    }

    /// <summary>Counts the frame just played, lets <see cref="AfterFrame"/> plant its change, then checks the rules.</summary>
    private void Checked()
    {
        frame++;
        AfterFrame?.Invoke(frame);
        Check();
    }

    private void Check()
    {
        if (broken != null) return;
        foreach (var (name, read) in Holdings)
        {
            int v = read();
            if (v < 0) { Break("negative " + name + ": " + v); return; }
        }
        foreach (var key in GrowingCounters)
        {
            int now = Prefs.GetInt(key, 0);
            if (now < counters[key]) { Break(key + " went down from " + counters[key] + " to " + now); return; }
            counters[key] = now;
        }
        CheckPopStack();
        if (MG_UIManager.Instance?.Current_GamePanel is { } panel && IsLocked(panel.Owner)) report.LockedFrames++;
    }

    private static bool IsLocked(SceneObject panel)
    {
        var lockObj = panel.FindDescendant("go_Lock") ?? panel.FindDescendant("go_lock");
        return lockObj != null && lockObj.ActiveInHierarchy;
    }

    /// <summary>Every pop on the stack is shown and in front of the ones beneath; a pop off the stack is hidden once the queue is idle.</summary>
    private void CheckPopStack()
    {
        var ui = MG_UIManager.Instance;
        if (ui == null) return;
        bool idle = ui.Cor_PopPanelTask == null && ui.Queue_PopPanel.Count == 0;
        if (!idle) return;
        int previousIndex = int.MaxValue;
        foreach (var pop in ui.Panel_Stack)
        {
            // The stack enumerates from the top down: each lies in front of (after) the next.
            if (!pop.Owner.ActiveInHierarchy) { Break("the pop " + pop.Owner.Name + " is on the stack but not active"); return; }
            int index = pop.Owner.GetSiblingIndex();
            if (index > previousIndex) { Break("the pop " + pop.Owner.Name + " is on the stack above one drawn in front of it"); return; }
            previousIndex = index;
        }
        if (ui.PopPanelRoot == null) return;
        foreach (var child in ui.PopPanelRoot.Children)
        {
            var panel = child.GetComponent<MG_UIBase>();
            if (panel == null || ui.Panel_Stack.Contains(panel)) continue;
            var group = child.GetComponent<CanvasGroup>();
            bool shown = child.ActiveInHierarchy && (group == null || group.Alpha > 0f);
            if (shown) { Break("the pop " + child.Name + " is shown but not on the stack"); return; }
        }
    }

    /// <summary>
    /// The way home: whatever a session left in front, the bare hub (no pop, no ad, the hub's buttons reachable) is
    /// reached by Esc and taps on the shown ways out (close, back, "No, thanks", "Give up", OK and Claim, the ad's
    /// close) within twenty steps, each followed by two seconds of play. Broken otherwise, naming what is in front.
    /// </summary>
    private void WalkHome()
    {
        const int maxSteps = 20;
        string[] waysOut = { "btn_AdClose", "btn_Close", "btn_Close2", "btn_close", "close", "btn_back", "btn_Nothanks",
            "text_nothanks", "nothank", "btn_NotNow", "btn_Giveup", "btn_NormalGiveup", "btn_infoClose", "btn_claim" };
        var h = host!;
        var ui = MG_UIManager.Instance;
        bool Reachable(Button? b) => b != null && b.IsActiveAndEnabled && b.IsInteractable()
            && Runtime.Current.Events.ButtonAt(b.Owner.Rect.LocalToWorld(b.Owner.Rect.LocalRect.Center)) == b;
        bool AtBareHub() => ui != null && ui.Panel_Stack.Count == 0 && ui.Cor_PopPanelTask == null && ui.Queue_PopPanel.Count == 0
            && (AdPlatform.Sdk as SimulatedAdSdk)?.IsShowing != true && ui.MenuPanel is { } menu && Reachable(menu.btn_Dice) && Reachable(menu.btn_Setting);
        for (int step = 0; broken == null; step++)
        {
            if (AtBareHub()) return;
            if (step == maxSteps)
            {
                var dice = ui?.MenuPanel?.btn_Dice.Owner.Rect;
                var hits = dice == null ? null : Runtime.Current.Events.RaycastAll(dice.LocalToWorld(dice.LocalRect.Center));
                Break("the bare hub is not reached by Esc and the shown ways out in " + maxSteps + " steps (pops " + (ui?.Panel_Stack.Count ?? 0)
                    + ", ad showing " + ((AdPlatform.Sdk as SimulatedAdSdk)?.IsShowing == true) + ", a press on btn_Dice reaches "
                    + (hits is { Count: > 0 } ? hits[0].Object.Name : "nothing") + ")");
                return;
            }
            h.PendingKeys = KeySample.Of(Key.Escape);
            h.Frame();
            Checked();
            buttons.Clear();
            Runtime.Current.Events.Walk(new ShownButtons(null, buttons));
            foreach (var name in waysOut)
            {
                var way = buttons.Find(b => b.Owner.Name == name && Reachable(b));
                if (way == null) continue;
                var at = way.Owner.Rect.LocalToWorld(way.Owner.Rect.LocalRect.Center);
                Pointer(true, at);
                Pointer(false, at);
                break;
            }
            for (int i = 0; i < 120 && broken == null; i++) { h.Frame(); Checked(); }
        }
    }

    private static Dictionary<string, object> Snapshot()
    {
        var d = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in Prefs.Store.Entries()) d[k] = v;
        return d;
    }

    private void CheckReadBack(Dictionary<string, object> written)
    {
        var now = Snapshot();
        foreach (var (key, value) in written)
        {
            if (!now.TryGetValue(key, out var read)) { Break("after a restart the saved value " + key + " is missing"); return; }
            if (!Equals(read, value)) { Break("after a restart " + key + " reads " + read + ", not " + value + " as written"); return; }
        }
    }

    /// <summary>Runs a soak and prints its report; exit 0 when every rule held, 1 with the seed and frame otherwise.</summary>
    public static int RunCommand(SoakOptions options, TextWriter stdout)
    {
        var report = new Soak(options).Run();
        stdout.WriteLine(report.ToString());
        return report.Passed ? 0 : 1;
    }

    /// <summary>The "soak" subcommand: <c>soak [--minutes M] [--seed S] [--data-dir DIR]</c>.</summary>
    public static System.CommandLine.Command Command(Func<TextWriter> stdout, Func<TextWriter> stderr, Func<string, int> badUsage)
    {
        var minutes = new System.CommandLine.Option<string>("--minutes") { HelpName = "M", Description = "simulated minutes of play, default 10" };
        var seed = new System.CommandLine.Option<string>("--seed") { HelpName = "S", Description = "seed of the random player and the game, default 1" };
        var dir = new System.CommandLine.Option<string>("--data-dir") { HelpName = "DIR", Description = "play on this data folder (kept); default a new temporary one" };
        var command = new System.CommandLine.Command("soak", "plays random taps, drags, clock jumps, ads and restarts headless, checking the game's rules every frame; exit 1 with the seed and frame of the first broken rule")
        {
            minutes, seed, dir,
        };
        command.SetAction(r =>
        {
            var o = new SoakOptions();
            string? m = r.GetValue(minutes), s = r.GetValue(seed);
            if (m != null && (!double.TryParse(m, NumberStyles.Float, CultureInfo.InvariantCulture, out var mv) || !double.IsFinite(mv) || mv <= 0 || mv > 7 * 24 * 60))
                return badUsage("--minutes needs a number of minutes above 0 and at most a week, got " + m);
            if (m != null) o.Minutes = double.Parse(m, CultureInfo.InvariantCulture);
            if (s != null && !int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                return badUsage("--seed needs a whole number, got " + s);
            if (s != null) o.Seed = int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            o.DataDir = r.GetValue(dir);
            if (o.DataDir == null) return RunCommand(o, stdout());
            // A player's folder is the game's while it runs there, as for a second copy of the game.
            using var folderLock = DataFolderLock.TryAcquire(o.DataDir, out bool heldElsewhere, out _);
            if (heldElsewhere)
            {
                stderr().WriteLine(DataFolderLock.HeldMessage(o.DataDir));
                return DataFolderLock.ExitHeldElsewhere;
            }
            return RunCommand(o, stdout());
        });
        return command;
    }
}
