/*
 * Plays a scripted player through the headless game day by day and reports what was earned.
 * EconomySimulator.Run starts a fresh host for each day on one data folder, so the saved progress
 * carries over; PlayDay then works through the games, and each game's change in Holdings is booked
 * to its part. The game methods act only through taps, drags and waits, which all end in host
 * frames and may be recorded as a script. ResolvePops must clear the pops after each play, as they
 * cover the buttons the next one needs. SimulateCommand checks the options, runs one player here
 * or hands many to Population, and writes the tables, spreadsheets and charts.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using MiniGameHub.Advertising;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Games.Scratch;
using MiniGameHub.Platform;
using MiniGameHub.PrizeDraw;
using MiniGameHub.UI;

namespace MiniGameHub.DevTools;

/// <summary>What a scripted player does each day.</summary>
public sealed class PlayerHabits
{
    public string Name { get; set; } = "custom";
    /// <summary>
    /// The daily counts are upper limits: Repeat ends a game for the day at the first play that
    /// does not go through.
    /// </summary>
    public int Rolls { get; set; }
    public int Cards { get; set; }
    public int SlotSpins { get; set; }
    public int WheelSpins { get; set; }
    public int DrawSpins { get; set; }
    /// <summary>Watches the videos a pop offers (and the unlock and ticket videos) rather than giving up.</summary>
    public bool Videos { get; set; }
    public bool SignIn { get; set; } = true;

    /// <summary>A few plays of each game a day, no videos.</summary>
    public static PlayerHabits Casual() => new() { Name = "casual", Rolls = 10, Cards = 3, SlotSpins = 5, WheelSpins = 2, DrawSpins = 1, Videos = false };

    /// <summary>Every play the day allows, every video watched.</summary>
    public static PlayerHabits Heavy() => new() { Name = "heavy", Rolls = 30, Cards = 10, SlotSpins = 15, WheelSpins = 6, DrawSpins = 4, Videos = true };

    /// <summary>
    /// The match is exact and an unknown name gives null, which Simulate answers with a usage
    /// error.
    /// </summary>
    public static PlayerHabits? Named(string name) => name switch
    {
        "casual" => Casual(),
        "heavy" => Heavy(),
        _ => null,
    };
}

/// <summary>The player's holdings at one moment (cash in hundredths, puzzle pieces in tenths, as saved).</summary>
public readonly record struct Holdings(int Gold, int Cash, int Diamonds, int Tokens777, int Fruits, int Amazon,
    int ScratchTickets, int WheelTickets, int DrawTickets, int Puzzle)
{
    /// <summary>
    /// Reads two saves: most holdings come from MG_SaveManager, while draw tickets and puzzle
    /// pieces come from the prize draw's own data. The Amazon figure is the saved DiceToken.
    /// </summary>
    public static Holdings Read()
    {
        var ld = LD_Save.Get_LD_Data();
        return new Holdings(MG_SaveManager.Gold, MG_SaveManager.Cash, MG_SaveManager.Diamond, MG_SaveManager.SpecialToken_777,
            MG_SaveManager.SpecialToken_Fruits, MG_SaveManager.DiceToken, MG_SaveManager.ScratchTickets, MG_SaveManager.WheelTickets,
            ld.Ticket, ld.PhoneDebris);
    }

    /// <summary>
    /// Member by member and by position, so the order must follow the record's parameters. A
    /// difference is negative where a part of the game took more than it gave.
    /// </summary>
    public static Holdings operator -(Holdings a, Holdings b) => new(a.Gold - b.Gold, a.Cash - b.Cash, a.Diamonds - b.Diamonds,
        a.Tokens777 - b.Tokens777, a.Fruits - b.Fruits, a.Amazon - b.Amazon, a.ScratchTickets - b.ScratchTickets,
        a.WheelTickets - b.WheelTickets, a.DrawTickets - b.DrawTickets, a.Puzzle - b.Puzzle);

    public static Holdings operator +(Holdings a, Holdings b) => new(a.Gold + b.Gold, a.Cash + b.Cash, a.Diamonds + b.Diamonds,
        a.Tokens777 + b.Tokens777, a.Fruits + b.Fruits, a.Amazon + b.Amazon, a.ScratchTickets + b.ScratchTickets,
        a.WheelTickets + b.WheelTickets, a.DrawTickets + b.DrawTickets, a.Puzzle + b.Puzzle);

    /// <summary>
    /// Headings for Cells, in the same order; a change to one needs the same change in the other,
    /// or the reports label the wrong figures.
    /// </summary>
    public static readonly string[] Columns = { "gold", "cash", "diamonds", "777", "fruits", "amazon", "scratch tickets", "wheel tickets", "draw tickets", "puzzle" };

    /// <summary>
    /// Converts the saved units for reading: cash 1234 becomes 12.34 and puzzle 35 becomes 3.5.
    /// Invariant formatting keeps commas out of the spreadsheet's cells.
    /// </summary>
    public string[] Cells() => new[]
    {
        Num(Gold), Dollars(Cash), Num(Diamonds), Num(Tokens777), Num(Fruits), Num(Amazon), Num(ScratchTickets), Num(WheelTickets),
        Num(DrawTickets), (Puzzle / 10.0).ToString("0.0", CultureInfo.InvariantCulture),
    };

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string Dollars(int hundredths) => (hundredths / 100.0).ToString("0.00", CultureInfo.InvariantCulture);
}

/// <summary>A balance as reports and charts read it, with the shop's target for it (its long and short names) when it has one.</summary>
public sealed record Balance(string Name, string Format, Func<Holdings, double> Read, double? Target = null, string? TargetName = null, string? Short = null)
{
    /// <summary>
    /// A balance without a target never counts as reached; one exactly at its target does.
    /// </summary>
    public bool Reached(in Holdings h) => Target is { } t && Read(h) >= t;
}

/// <summary>One simulated day: what each part of the game paid, the balances at its end, what was reached.</summary>
public sealed class SimulatedDay
{
    /// <summary>
    /// Counted from 1, while the simulator's loop counts from 0.
    /// </summary>
    public int Day { get; init; }
    public DateTime Date { get; init; }
    /// <summary>Net change of the holdings per part of the game ("sign", "dice", "scratch", "slots", "wheel", "prize draw").</summary>
    public Dictionary<string, Holdings> Paid { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Same keys as Paid. Sign-in is entered with 0 plays, and has no entry when the habits leave
    /// it out.
    /// </summary>
    public Dictionary<string, int> Plays { get; } = new(StringComparer.Ordinal);
    public Holdings Balance { get; set; }
    /// <summary>The day's cash claims (cash-out allowance) left at its end.</summary>
    public int CashClaimsLeft { get; set; }
    /// <summary>Forced and scripted plays met so far, per game: slots, wheel, prize draw.</summary>
    public Dictionary<string, (int Met, int Of)> Forced { get; } = new(StringComparer.Ordinal);
    /// <summary>Targets first reached on this day.</summary>
    public List<string> Reached { get; } = new();
    /// <summary>Where the scripted player could not go on (a pop it did not know, a game that stayed busy).</summary>
    public List<string> Notes { get; } = new();
}

/// <summary>
/// The economy simulator: plays N days of a scripted player through the real game, headless and fast, by tapping and
/// dragging what a player would (the same buttons QA scripts use), watching or skipping the videos pops offer, and
/// reads what each game paid from the saved holdings. One start of the game a day, on one data folder.
/// </summary>
public sealed class EconomySimulator
{
    /// <summary>
    /// These names are the keys PlayDay books under and the order in which the reports print; a
    /// part booked under another name would be missing from the per-part figures.
    /// </summary>
    public static readonly string[] Parts = { "sign", "dice", "scratch", "slots", "wheel", "prize draw" };

    /// <summary>
    /// The balances the reports and charts follow, in the shop's order, each read in its own unit (cash in dollars, the
    /// puzzle in phones), with the shop's target where it has one (the phone prize is the puzzle's).
    /// </summary>
    public static readonly Balance[] Balances =
    {
        new("gold", "0", h => h.Gold),
        new("diamonds", "0", h => h.Diamonds, 5_000_000, "5M diamonds (shop row 1)", "5M diamonds"),
        new("cash ($)", "0.00", h => h.Cash / 100.0, 100, "$100 cash (shop row 2)", "$100 cash"),
        new("Amazon cards", "0", h => h.Amazon, 100, "100 Amazon cards (shop row 3)", "100 Amazon"),
        new("777 tokens", "0", h => h.Tokens777, 150, "150 lucky 777 tokens (shop row 4)", "150 777s"),
        new("fruits", "0", h => h.Fruits, 200, "200 fruits (shop row 5)", "200 fruits"),
        new("puzzle (phones)", "0.0", h => h.Puzzle / 10.0, 10, "the phone prize (10/10 puzzle)", "phone prize"),
    };

    /// <summary>The shop's five targets and the phone prize.</summary>
    public static readonly Balance[] Targets = Balances.Where(b => b.Target != null).ToArray();

    /// <summary>
    /// Order is preference: the first name here with a shown button is tapped, wherever the button
    /// stands in the pop.
    /// </summary>
    private static readonly string[] WatchButtons = { "btn_AD", "btn_savewallet", "btn_Open", "btn_Buy", "btn_Spin", "btn_claim" };
    private static readonly string[] SkipButtons =
        { "btn_Get", "btn_NormalGiveup", "btn_Giveup", "btn_Nothanks", "text_nothanks", "btn_close", "btn_Close", "img_Close", "close", "btn_claim" };

    /// <summary>
    /// The skip buttons follow as a fallback, so a pop that offers no video is still closed by a
    /// player who watches them.
    /// </summary>
    private static readonly string[] WatchAll = WatchButtons.Concat(SkipButtons).ToArray();
    private static readonly string[] DiceSlotsWithoutVideos = { "btn_Nothanks", "btn_Spin" };

    private readonly PlayerHabits habits;
    private readonly int days;
    private readonly int seed;
    private readonly float frameTime;
    private readonly DateTime start;
    /// <summary>
    /// Set only while a day is being played; the methods that run frames rely on it and must not be
    /// called outside PlayDay.
    /// </summary>
    private GameHost? host;
    /// <summary>
    /// Carried across the days and never cleared, so a target is reported once, on its first day,
    /// even if the balance later drops and climbs again.
    /// </summary>
    private readonly HashSet<string> reached = new(StringComparer.Ordinal);

    public EconomySimulator(PlayerHabits habits, int days, int seed = 1, float frameTime = 1f / 30f, DateTime? start = null)
    {
        this.habits = habits;
        this.days = days;
        this.seed = seed;
        this.frameTime = frameTime;
        // A fixed default instead of today's date lets two runs with the same seed see the same
        // calendar.
        this.start = start ?? new DateTime(2026, 3, 14);
    }

    /// <summary>Where the days are played (kept); null: a temporary folder, deleted at the end.</summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// When set, everything the player does is also written here as a QA script (frames, presses and releases at
    /// canvas points, ads finished or skipped), day by day, so that a day replays with <c>--script</c> on the same
    /// seed, clock and frame time.
    /// </summary>
    public List<string>? Record { get; init; }

    /// <summary>
    /// Null unless Record is set; the helpers below then do nothing. Idle frames are gathered in
    /// the counter and written as one line when something else happens.
    /// </summary>
    private StringBuilder? recording;
    private int idleFrames;

    /// <summary>
    /// Counts only frames without a finger, as a press or release line stands for its own frame in
    /// the script.
    /// </summary>
    private void Frame()
    {
        host!.Frame();
        if (recording != null && host.ScriptedPointer == null) idleFrames++;
    }

    private void FlushIdle()
    {
        if (recording == null || idleFrames == 0) return;
        recording.Append("frames ").Append(idleFrames.ToString(CultureInfo.InvariantCulture)).Append('\n');
        idleFrames = 0;
    }

    /// <summary>
    /// The waiting so far is written first, so that the action keeps its place: 15 idle frames and
    /// a tap become "frames 15", a press and a release.
    /// </summary>
    private void Note(string line)
    {
        if (recording == null) return;
        FlushIdle();
        recording.Append(line).Append('\n');
    }

    /// <summary>Plays every day; returns them in order.</summary>
    public List<SimulatedDay> Run()
    {
        // One folder for the whole run; it is what carries the holdings from one day's host to the
        // next.
        string dir = DataDir ?? Directory.CreateTempSubdirectory("mgh-sim-").FullName;
        bool consoleWas = Log.ConsoleEnabled;
        // A process-wide switch, so the earlier value is put back in the finally block whether or
        // not the days succeed.
        Log.ConsoleEnabled = false;
        var result = new List<SimulatedDay>();
        try
        {
            for (int d = 0; d < days; d++) result.Add(PlayDay(dir, d));
            return result;
        }
        finally
        {
            // A host is left here only when a day threw; it is closed before the folder it plays
            // on is deleted.
            host?.Dispose();
            host = null;
            Log.ConsoleEnabled = consoleWas;
            // Only the temporary folder is deleted, and failing to do so does not lose the result.
            if (DataDir == null) try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private SimulatedDay PlayDay(string dir, int d)
    {
        var day = new SimulatedDay { Day = d + 1, Date = start.AddDays(d) };
        // Each day has its own seed, yet a repeatable one: a run seeded 5 plays its third day on
        // 7. The clock starts at ten on that day's date.
        host = Start(dir, day.Date.AddHours(10), seed + d);
        // Started afresh each day, so that each entry of Record is a script of its own.
        if (Record != null) { recording = new StringBuilder(); idleFrames = 0; }
        // The hub counts as up once the menu and the dice panel are loaded and no pop is waiting.
        // After 30 game seconds the day goes on regardless, with a note.
        if (!WaitUntil(() => MG_UIManager.Instance?.MenuPanel != null
                && MG_UIManager.Instance.LoadedPanel_Dic.ContainsKey((int)MG_GamePanelType.DicePanel) && QueueIdle(), 30))
            day.Notes.Add("the hub did not come up");
        Seconds(0.5);
        // Pops from the start of the game are answered before the first part is measured, so what
        // they give shows in the balance but under no part.
        ResolvePops(day);

        if (habits.SignIn) Part(day, "sign", () => { SignIn(day); return 0; });
        Part(day, "dice", () => Repeat(habits.Rolls, () => Roll(day)));
        Part(day, "scratch", () => Repeat(habits.Cards, () => Scratch(day)));
        Part(day, "slots", () => Repeat(habits.SlotSpins, () => Spin(day)));
        Part(day, "wheel", () => Repeat(habits.WheelSpins, () => Wheel(day)));
        Part(day, "prize draw", () => PrizeDraw(day, habits.DrawSpins));
        ShowGame("btn_Dice", MG_GamePanelType.DicePanel);

        day.Balance = Holdings.Read();
        day.CashClaimsLeft = MG_SaveManager.TodayExtraRewardTimes;
        ReadForced(day);
        // Tested once a day on the closing balance, so a target touched and spent again within the
        // day is not noticed.
        foreach (var t in Targets)
            if (!reached.Contains(t.TargetName!) && t.Reached(day.Balance)) { reached.Add(t.TargetName!); day.Reached.Add(t.TargetName!); }
        // The last idle frames are flushed too, so the script covers the day to its end.
        if (recording != null) { FlushIdle(); Record!.Add(recording.ToString()); recording = null; }
        // The day's host must be closed before the next one starts on the same folder.
        host.Dispose();
        host = null;
        return day;
    }

    /// <summary>
    /// Builds the game with no setting overrides. The frame time given here must be the one Seconds
    /// and WaitUntil convert with, or waits would last a different game time than asked.
    /// </summary>
    private GameHost Start(string dir, DateTime clock, int gameSeed)
    {
        var options = new HostOptions { Headless = true, Fast = true, FrameTime = frameTime, Seed = gameSeed, Clock = clock, DataDir = dir };
        var h = new GameHost(options, new HeadlessBackend());
        GameSettings.Load(h.DataDir, Array.Empty<KeyValuePair<string, string>>());
        GameBoot.BuildScene(h);
        return h;
    }

    /// <summary>
    /// Books to a part the difference between the holdings before and after it. Gold going from
    /// 5000 to 4200 during the slots is booked as -800.
    /// </summary>
    private void Part(SimulatedDay day, string name, Func<int> play)
    {
        var before = Holdings.Read();
        int plays = play();
        // Rewards are also paid by pops, so these are answered before the second reading.
        ResolvePops(day);
        day.Paid[name] = Holdings.Read() - before;
        day.Plays[name] = plays;
    }

    /// <summary>
    /// Returns the plays that went through. A count of 0 never calls the play, and the first false
    /// ends the loop without being counted.
    /// </summary>
    private static int Repeat(int times, Func<bool> once)
    {
        int n = 0;
        while (n < times && once()) n++;
        return n;
    }

    // ---- the games ---------------------------------------------------------------------------

    private void SignIn(SimulatedDay day)
    {
        // With no sign-in button shown there is nothing to take today.
        if (!Tap("btn_Sign")) return;
        // The outcome is not checked: if the panel stays away, the taps below find no button and
        // do nothing.
        WaitUntil(() => IsShown("MG_PopPanel_Sign") && QueueIdle(), 5);
        // Taking the day with its video, or without it.
        if (!Tap(habits.Videos ? "MG_PopPanel_Sign/btn_Sign" : "MG_PopPanel_Sign/btn_Nothanks")) Tap("MG_PopPanel_Sign/btn_Sign");
        // Gives a video time to come up; FinishAd does nothing when none is showing.
        Seconds(0.3);
        FinishAd();
        ResolvePops(day);
    }

    /// <summary>
    /// One dice roll. A tap alone proves nothing, so success means that the saved play counter
    /// rose; the other games are judged by saved figures in a similar way.
    /// </summary>
    private bool Roll(SimulatedDay day)
    {
        ShowGame("btn_Dice", MG_GamePanelType.DicePanel);
        int before = MG_SaveManager.DiceTotalPlayTimes;
        // Out of lives, a player without videos stops here; one who watches them still taps and
        // lets ResolvePops answer what comes up.
        if (MG_SaveManager.DiceLife <= 0 && !habits.Videos) return false;
        if (!Tap("btn_Roll")) return false;
        // A roll is over when the game may be changed again and no pop is queued; up to 30 game
        // seconds are allowed.
        WaitUntil(() => MG_Manager.Instance.canChangeGame && QueueIdle(), 30);
        ResolvePops(day);
        return MG_SaveManager.DiceTotalPlayTimes > before;
    }

    /// <summary>
    /// One scratch card: unlocks the game if needed, gets a ticket by video when none is left, then
    /// strokes over the pictures until the play is counted.
    /// </summary>
    private bool Scratch(SimulatedDay day)
    {
        var panel = ShowGame("btn_Scratch", MG_GamePanelType.ScratchPanel) as MG_GamePanel_Scratch;
        if (panel == null) return false;
        int before = MG_SaveManager.ScratchTotalPlayTimes;
        if (!Unlock(panel.Owner, "btn_AD", day)) return false;
        // The same button offers a video for a ticket. The tickets are read again afterwards, as
        // the video may not have brought one.
        if (MG_SaveManager.ScratchTickets <= 0)
        {
            if (!habits.Videos || !TapWithin(panel.Owner, "btn_AD")) return false;
            Seconds(0.3);
            FinishAd();
            Seconds(0.5);
            if (MG_SaveManager.ScratchTickets <= 0) return false;
        }
        WaitUntil(() => panel.CanScratch, 5);
        // Three strokes along the rows of pictures, wider than the card, as a finger would.
        var cards = panel.img_Cards;
        // The strokes assume nine pictures, stored row by row, three to a row.
        if (cards.Length < 9) return false;
        // At most six strokes; the loop ends early once the card is counted or can no longer be
        // scratched.
        for (int line = 0; line < 6 && MG_SaveManager.ScratchTotalPlayTimes == before && panel.CanScratch; line++)
        {
            // The rows first, then the columns for any picture a row missed.
            int first = line < 3 ? line * 3 : line - 3, step = line < 3 ? 1 : 3;
            // Finds the first and last picture of the stroke: stroke 1 runs from card 3 to card 5
            // along a row, stroke 4 from card 1 to card 7 down a column.
            var a = Centre(cards[first].Owner);
            var b = Centre(cards[first + 2 * step].Owner);
            // Lengthens the stroke by 120 units beyond both end pictures, so that these are
            // crossed in full.
            var dir = Vector2.Normalize(b - a) * 120f;
            Drag(a - dir, b + dir, 10);
        }
        // Either sign will do: the counter rising, or a pop being queued.
        WaitUntil(() => MG_SaveManager.ScratchTotalPlayTimes > before || !QueueIdle(), 3);
        Seconds(1.5);
        ResolvePops(day);
        return MG_SaveManager.ScratchTotalPlayTimes > before;
    }

    /// <summary>
    /// One slot spin, played only if the saved spin counter rises.
    /// </summary>
    private bool Spin(SimulatedDay day)
    {
        var panel = ShowGame("btn_Slots", MG_GamePanelType.SlotsPanel);
        if (panel == null) return false;
        int before = MG_SaveManager.SlotsTotalPlayTimes;
        if (!Unlock(panel.Owner, "btn_Spin", day)) return false;
        // Below 1000 gold a player without videos stops; with videos the button is still tapped,
        // and a video it opens is finished below.
        if (MG_SaveManager.Gold < 1000 && !habits.Videos) return false;
        if (!TapWithin(panel.Owner, "btn_Spin")) return false;
        Seconds(0.3);
        FinishAd();
        WaitUntil(() => MG_Manager.Instance.canChangeGame && QueueIdle(), 20);
        Seconds(0.3);
        ResolvePops(day);
        return MG_SaveManager.SlotsTotalPlayTimes > before;
    }

    /// <summary>
    /// One wheel spin. Tickets are read first, but the lock is tried before they are tested, so the
    /// unlocking video is watched even on a day without tickets.
    /// </summary>
    private bool Wheel(SimulatedDay day)
    {
        var panel = ShowGame("btn_Wheel", MG_GamePanelType.WheelPanel);
        if (panel == null) return false;
        int before = MG_SaveManager.WheelTickets;
        if (!Unlock(panel.Owner, "btn_Speedup", day)) return false;
        if (before <= 0) return false;
        if (!TapWithin(panel.Owner, "btn_Speedup")) return false;
        WaitUntil(() => MG_Manager.Instance.canChangeGame && QueueIdle(), 20);
        Seconds(3);
        ResolvePops(day);
        // Judged by a ticket having been used. ResolvePops normally empties the stack, so the
        // second test holds only when it gave up on a pop.
        return MG_SaveManager.WheelTickets < before || MG_UIManager.Instance.Panel_Stack.Count > 0;
    }

    /// <summary>
    /// Plays all the day's spins in one visit, unlike the other games, because the prize draw opens
    /// over the hub and has to be closed with its own back button. Returns the spins its saved
    /// counter confirms.
    /// </summary>
    private int PrizeDraw(SimulatedDay day, int spins)
    {
        if (spins <= 0 || !Tap("btn_Phone")) return 0;
        WaitUntil(() => IsShown("LD_Main"), 5);
        Seconds(0.6);
        int played = 0;
        for (int i = 0; i < spins; i++)
        {
            int before = LD_Save.Get_LD_Data().PlayTime;
            if (!Tap("LD_Main/btn_start")) break;
            Seconds(0.3);
            if (AdShowing())
            {
                // A spin that asks for a video ends the visit for a player who does not watch
                // them.
                if (!habits.Videos) { SkipAd(); break; }
                FinishAd();
            }
            // Without a result pop the visit ends only if the spin was not counted either; a
            // counted spin goes on, and the claim tap then finds nothing.
            if (!WaitUntil(() => IsShown("LD_Pop"), 15)) { if (LD_Save.Get_LD_Data().PlayTime == before) break; }
            Seconds(0.3);
            Tap("LD_Pop/btn_claim");
            Seconds(0.6);
            if (LD_Save.Get_LD_Data().PlayTime > before) played++;
            else break;
        }
        Tap("LD_Main/btn_back");
        Seconds(0.6);
        // An open prize draw would lie over the hub, so this is noted for the report.
        if (IsShown("LD_Main")) day.Notes.Add("the prize draw did not close");
        return played;
    }

    /// <summary>A game's lock: with videos, its unlock video (behind the game's main button while locked) is watched; without, the game stops for the day.</summary>
    private bool Unlock(SceneObject panel, string mainButton, SimulatedDay day)
    {
        // The lock is looked up under two spellings; a panel without one, or with a hidden one, is
        // open.
        var lockObj = panel.FindDescendant("go_Lock") ?? panel.FindDescendant("go_lock");
        if (lockObj == null || !lockObj.ActiveInHierarchy) return true;
        if (!habits.Videos || !TapWithin(panel, mainButton)) return false;
        Seconds(0.3);
        FinishAd();
        Seconds(0.5);
        ResolvePops(day);
        // The lock itself decides, not the fact that a video was played.
        return !lockObj.ActiveInHierarchy;
    }

    /// <summary>Shows a game through its hub button (when it is not the current one) and returns its panel.</summary>
    private MG_UIBase? ShowGame(string button, MG_GamePanelType type)
    {
        // A panel missing from the dictionary has not been loaded yet, so it is looked up again
        // after the tap. The result is still null if it never came, and callers must test for
        // that.
        var ui = MG_UIManager.Instance;
        ui.LoadedPanel_Dic.TryGetValue((int)type, out var panel);
        if (panel == null || ui.Current_GamePanel != panel)
        {
            // A running play blocks changing games, so it is waited out before the hub button is
            // tapped.
            WaitUntil(() => MG_Manager.Instance.canChangeGame && QueueIdle(), 20);
            Tap(button);
            Seconds(0.8);
            ui.LoadedPanel_Dic.TryGetValue((int)type, out panel);
        }
        return panel;
    }

    // ---- pops and ads ----------------------------------------------------------------------------

    /// <summary>Answers every pop that comes up until none is left: its video when the player watches them, else its give-up.</summary>
    private void ResolvePops(SimulatedDay day)
    {
        // Game seconds spent without finding a button, added up over the whole call rather than
        // for each pop; past 20 the call gives up with a note.
        double stuck = 0;
        // Bounds the rounds, so that pops which keep reopening cannot hold the simulation for
        // ever.
        for (int guard = 0; guard < 200; guard++)
        {
            WaitUntil(QueueIdle, 10);
            // The three-second countdown before an interstitial, or the wait for a video to load.
            if (IsShown("preShowPanel") || IsShown("notice")) { Seconds(0.5); continue; }
            // An ad is dealt with before the pops are looked at; the loop then starts over, since
            // ending it may have changed them.
            if (AdShowing()) { if (habits.Videos) FinishAd(); else SkipAd(); Seconds(0.5); continue; }
            var ui = MG_UIManager.Instance;
            if (ui.Panel_Stack.Count == 0)
            {
                // The review card asks once; this player does not rate.
                if (Tap("MG_ReviewDialog/btn_NotNow")) Seconds(0.3);
                return;
            }
            var top = ui.Panel_Stack.Peek().Owner;
            // These pops are only waited for, not tapped.
            if (top.Name.StartsWith("MG_PopPanel_Tips", StringComparison.Ordinal)) { Seconds(0.5); continue; }
            string[] order = top.Name.StartsWith("MG_PopPanel_Phone", StringComparison.Ordinal) ? new[] { "btn_Close" }
                : habits.Videos ? WatchAll
                // The dice slots' first spin is free; "No, thanks" comes after a spin.
                : top.Name.StartsWith("MG_PopPanel_DiceSlots", StringComparison.Ordinal) ? DiceSlotsWithoutVideos
                : SkipButtons;
            // Only the top pop is searched, as the ones below it are covered.
            var button = ShownButtonIn(top, order);
            if (button == null)
            {
                // A close button that shows a second after the entrance, or a strip still spinning.
                Seconds(0.25);
                stuck += 0.25;
                if (stuck > 20) { day.Notes.Add("stuck on " + top.Name); return; }
                continue;
            }
            TapOn(button.Owner);
            Seconds(0.3);
            // The tapped button may have opened a video; it is ended according to the habits, and
            // the next wait gives the pop time to close.
            if (AdShowing()) { if (habits.Videos) FinishAd(); else SkipAd(); }
            Seconds(0.8);
        }
    }

    /// <summary>
    /// False as well when the platform runs on any other ad SDK, so the helpers below do nothing
    /// there.
    /// </summary>
    private static bool AdShowing() => AdPlatform.Sdk is SimulatedAdSdk { IsShowing: true };

    private void FinishAd()
    {
        if (AdPlatform.Sdk is not SimulatedAdSdk sdk || !sdk.IsShowing) return;
        // Written before the ad ends, so that a replay ends it at the same frame.
        Note("ads finish");
        sdk.Finish();
        Seconds(0.5);
    }

    private void SkipAd()
    {
        if (AdPlatform.Sdk is SimulatedAdSdk sdk && sdk.IsShowing) { Note("ads skip"); sdk.Skip(); }
        // The wait is spent even when no ad was showing.
        Seconds(0.3);
    }

    /// <summary>
    /// True when no pop is being brought up and none is queued. A pop that is already open does not
    /// count, and before the UI manager exists the answer is false.
    /// </summary>
    private static bool QueueIdle()
    {
        var ui = MG_UIManager.Instance;
        return ui != null && ui.Cor_PopPanelTask == null && ui.Queue_PopPanel.Count == 0;
    }

    // ---- fingers ---------------------------------------------------------------------------------

    private static bool IsShown(string name) => SceneQuery.FindShown(name) != null;

    /// <summary>
    /// Takes a name or a path such as "LD_Main/btn_start". True means that the object was shown and
    /// a tap was sent, not that the game reacted.
    /// </summary>
    private bool Tap(string name)
    {
        var o = SceneQuery.FindShown(name);
        if (o == null) return false;
        TapOn(o);
        return true;
    }

    /// <summary>
    /// Searches one panel only, since names such as btn_Spin can also occur in a pop.
    /// </summary>
    private bool TapWithin(SceneObject root, string name)
    {
        var o = ShownButtonIn(root, new[] { name });
        if (o == null) return false;
        TapOn(o.Owner);
        return true;
    }

    /// <summary>Taps the object's centre once nothing lies over it any more (flying coins catch taps while they fly).</summary>
    private void TapOn(SceneObject o)
    {
        // After 5 game seconds the tap is sent even if something still covers the object.
        WaitUntil(() => Hittable(o), 5);
        TapAt(Centre(o));
    }

    private static bool Hittable(SceneObject o)
    {
        // Only the first hit counts: it must belong to the object, or something else would catch
        // the tap.
        var hits = Runtime.Current.Events.RaycastAll(Centre(o));
        return hits.Count > 0 && hits[0].Object.IsChildOf(o);
    }

    /// <summary>The first shown, interactable button below <paramref name="root"/> among <paramref name="names"/> in their order (any button when null).</summary>
    private static Button? ShownButtonIn(SceneObject root, string[]? names)
    {
        var found = new List<Button>();
        Runtime.Current.Events.Walk(new ShownButtons(root, found));
        if (names == null) return found.Count > 0 ? found[0] : null;
        // Names are the outer loop, so their order wins over the order in the scene: asked for
        // btn_AD, then btn_claim, it returns btn_AD even when btn_claim was found first.
        foreach (var n in names)
            foreach (var b in found)
                if (b.Owner.Name == n) return b;
        return null;
    }

    private static Vector2 Centre(SceneObject o) => o.Rect.LocalToWorld(o.Rect.LocalRect.Center);

    /// <summary>
    /// The press and the release each get a frame of their own, so the game sees the button go down
    /// and then up.
    /// </summary>
    private void TapAt(Vector2 at)
    {
        Pointer(true, at);
        Pointer(false, at);
    }

    /// <summary>
    /// Takes steps + 2 frames: the press at the start, one for each point along the way, and the
    /// release at the end; 10 steps take 12 frames.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to, int steps)
    {
        Pointer(true, from);
        for (int i = 1; i <= steps; i++) Pointer(true, Vector2.Lerp(from, to, i / (float)steps));
        Pointer(false, to);
    }

    private void Pointer(bool held, Vector2 at)
    {
        // Whole canvas pixels, so that a recorded day replays at exactly the same points.
        at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        // Scripts measure y from the other edge: on a canvas 1000 high, 300 is written as 700.
        // Note first flushes the waiting that came before.
        if (recording != null)
            Note((held ? "press " : "release ") + at.X.ToString("R", CultureInfo.InvariantCulture) + " "
                 + (Screen.Height - at.Y).ToString("R", CultureInfo.InvariantCulture));
        // The pointer is set for exactly one frame. The host is called directly, so the frame is
        // not added to the idle ones.
        host!.ScriptedPointer = new PointerSample { Held = held, Position = at };
        host.Frame();
        host.ScriptedPointer = null;
    }

    private void Seconds(double s)
    {
        // Waits are in game time and use the scripts' own conversion, so they pass as fast as
        // frames can be run.
        int n = QaScript.WaitFrames(s, frameTime);
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>
    /// Tests before each frame and once more after the last: a condition that already holds costs
    /// no frame, and a timeout returns false instead of throwing.
    /// </summary>
    private bool WaitUntil(Func<bool> condition, double maxSeconds)
    {
        int limit = QaScript.WaitFrames(maxSeconds, frameTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    // ---- figures -------------------------------------------------------------------------------

    private static void ReadForced(SimulatedDay day)
    {
        // Without a configuration Forced stays empty, and the table prints a dash for each game.
        var cfg = MG_Manager.Instance?.MG_Config;
        if (cfg == null) return;
        int slots = MG_SaveManager.SlotsTotalPlayTimes, wheel = MG_SaveManager.WheelTotalPlayTimes;
        // One entry can name several plays, so the lists are flattened. An index is met once that
        // many plays were made: with 3, 10 and 50 after 12 plays, 2 of 3.
        var slotPlays = cfg.MG_Slots_Configs.SelectMany(c => c.rewardThisWhereIndex).ToList();
        day.Forced["slots"] = (slotPlays.Count(p => p <= slots), slotPlays.Count);
        // Here an entry holds one index, and one of 0 or below forces nothing and is left out of
        // both counts.
        var wheelPlays = cfg.MG_Wheel_Configs.Where(c => c.rewardThisWhereIndex > 0).Select(c => c.rewardThisWhereIndex).ToList();
        day.Forced["wheel"] = (wheelPlays.Count(p => p <= wheel), wheelPlays.Count);
        // Null when the prize draw has no instance; its entry is then left out.
        var scripted = LD_Main.Instance?.dial_configs.Where(c => c._RewardBlackboxIndex > 0).Select(c => c._RewardBlackboxIndex).ToList();
        if (scripted != null)
        {
            int draws = LD_Save.Get_LD_Data().PlayTime;
            day.Forced["prize draw"] = (scripted.Count(p => p <= draws), scripted.Count);
        }
    }

    // ---- output ----------------------------------------------------------------------------------

    /// <summary>One row a day: plays, what all the games paid together, balances, claims left, forced plays met, targets reached.</summary>
    public static string Table(IReadOnlyList<SimulatedDay> days, PlayerHabits habits)
    {
        var sb = new StringBuilder();
        sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"{habits.Name} player: {habits.Rolls} rolls, {habits.Cards} cards, {habits.SlotSpins} slot spins, {habits.WheelSpins} wheel spins, {habits.DrawSpins} prize-draw spins a day; videos {(habits.Videos ? "watched" : "skipped")}; sign-in {(habits.SignIn ? "daily" : "never")}"));
        sb.AppendLine("day  date        plays d/s/sl/w/p   +gold  +cash  +diam  +777 +fruit +amaz  +puzzle | gold     cash     777  fruit  amaz  puzzle  claims  forced sl/w/p   reached");
        foreach (var d in days)
        {
            // Adds up the parts only, so it can differ from the change in the balance by what pops
            // outside the parts gave.
            var paid = d.Paid.Values.Aggregate(default(Holdings), (a, b) => a + b);
            // A part without an entry prints 0 here, while a forced count without one prints a
            // dash.
            string plays = string.Join("/", new[] { "dice", "scratch", "slots", "wheel", "prize draw" }.Select(p => d.Plays.GetValueOrDefault(p)));
            string forced = string.Join(" ", new[] { "slots", "wheel", "prize draw" }.Select(p => d.Forced.TryGetValue(p, out var f) ? f.Met + "/" + f.Of : "-"));
            var b = d.Balance;
            // The field widths match the heading above; changing one means changing the other.
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{d.Day,3}  {d.Date:yyyy-MM-dd}  {plays,-16} {paid.Gold,6} {paid.Cash / 100.0,6:0.00} {paid.Diamonds,6} {paid.Tokens777,5} {paid.Fruits,6} {paid.Amazon,5} {paid.Puzzle / 10.0,8:0.0} | {b.Gold,-8} {b.Cash / 100.0,-8:0.00} {b.Tokens777,-4} {b.Fruits,-6} {b.Amazon,-5} {b.Puzzle / 10.0,-7:0.0} {d.CashClaimsLeft,-7} {forced,-14} {string.Join("; ", d.Reached)}"));
            foreach (var n in d.Notes) sb.AppendLine("     note: " + n);
        }
        sb.AppendLine();
        sb.AppendLine("paid over all days, per part of the game:");
        sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,-11} {1}", "part", string.Join("  ", Holdings.Columns)));
        foreach (var part in Parts)
        {
            // A day without this part adds all zeros, so sign-in prints zeros for a player who
            // never signs in.
            var total = days.Aggregate(default(Holdings), (a, d) => a + d.Paid.GetValueOrDefault(part));
            sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,-11} {1}", part, string.Join("  ", total.Cells())));
        }
        sb.AppendLine();
        foreach (var name in Targets.Select(t => t.TargetName!))
        {
            var first = days.FirstOrDefault(d => d.Reached.Contains(name));
            sb.AppendLine((first != null ? "day " + first.Day.ToString(CultureInfo.InvariantCulture) : "not reached") + ": " + name);
        }
        return sb.ToString();
    }

    /// <summary>A spreadsheet: one line per day and part of the game with what it paid, and one with the day's balances.</summary>
    public static string Csv(IReadOnlyList<SimulatedDay> days)
    {
        var sb = new StringBuilder();
        sb.AppendLine("day,date,part,plays," + string.Join(",", Holdings.Columns.Select(c => c.Replace(' ', '_'))) + ",cash_claims_left,reached");
        foreach (var d in days)
        {
            string date = d.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            // A part that was not played that day gets no line. The two empty cells at the end
            // keep the column count equal to that of the balance lines.
            foreach (var part in Parts)
                if (d.Paid.TryGetValue(part, out var p))
                    sb.AppendLine(string.Join(",", new[] { d.Day.ToString(CultureInfo.InvariantCulture), date, part, d.Plays.GetValueOrDefault(part).ToString(CultureInfo.InvariantCulture) }.Concat(p.Cells()).Concat(new[] { "", "" })));
            // The reached targets are joined by semicolons and quoted, so they stay one cell.
            sb.AppendLine(string.Join(",", new[] { d.Day.ToString(CultureInfo.InvariantCulture), date, "balance", "" }.Concat(d.Balance.Cells())
                .Concat(new[] { d.CashClaimsLeft.ToString(CultureInfo.InvariantCulture), "\"" + string.Join("; ", d.Reached) + "\"" })));
        }
        return sb.ToString();
    }
}

/// <summary>
/// The "simulate" subcommand: one scripted player, or with <c>--players</c> a population spread over worker processes
/// (with <c>--compare</c>, on two configurations; with <c>--shard</c>, one slice of it), and <c>simulate merge</c>,
/// which joins the slices' spreadsheets into the report, spreadsheet and chart of one run.
/// </summary>
public static class SimulateCommand
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Builds the command tree. The writers come as functions and are asked for only when the
    /// command runs; badUsage reports a message and supplies the exit code.
    /// </summary>
    public static System.CommandLine.Command Build(Func<TextWriter> stdout, Func<TextWriter> stderr, Func<string, int> badUsage)
    {
        // Options are all taken as text, so that ranges and wording are checked in Simulate with
        // messages that name the option.
        System.CommandLine.Option<string> Opt(string name, string help, string description) =>
            new(name) { HelpName = help, Description = description };
        var daysOpt = Opt("--days", "N", "simulated days, default 30");
        var player = Opt("--player", "casual|heavy", "the player's habits, default casual");
        var csv = Opt("--csv", "FILE", "also write a spreadsheet");
        var chart = Opt("--chart", "FILE.png", "also draw the balances over the days");
        var seed = Opt("--seed", "S", "seed of the game's draws, default 1");
        var rolls = Opt("--rolls", "N", "dice rolls a day");
        var cards = Opt("--cards", "N", "scratch cards a day");
        var spins = Opt("--spins", "N", "slot spins a day");
        var wheel = Opt("--wheel", "N", "wheel spins a day");
        var draws = Opt("--draws", "N", "prize-draw spins a day");
        var videos = Opt("--videos", "yes|no", "watch the videos pops offer");
        var sign = Opt("--sign", "yes|no", "sign in every day");
        var config = Opt("--config", "FILE", "play this configuration record instead of the shipped one");
        var players = Opt("--players", "N", "play a population of N players, each on its own seed and habits");
        var spread = Opt("--spread", "F", "population: each daily count is varied by up to this fraction, default 0.25");
        var watchers = Opt("--watchers", "P", "population: the share of players who watch videos, default the player's (0 casual, 1 heavy)");
        var signers = Opt("--signers", "P", "population: the share of players who sign in daily, default the player's (1)");
        var compare = Opt("--compare", "FILE", "population: play the same players on the shipped configuration and on FILE, side by side");
        var shard = Opt("--shard", "K/N", "population: play the K-th of N equal slices of the players (needs --csv)");
        var workers = Opt("--workers", "N", "population: worker processes, default one a core (0: in this process)");
        var command = new System.CommandLine.Command("simulate", "plays simulated days of scripted players through the real game headless and prints what they earned")
        {
            daysOpt, player, csv, chart, seed, rolls, cards, spins, wheel, draws, videos, sign, config, players, spread, watchers, signers,
            compare, shard, workers,
        };
        command.SetAction(r =>
        {
            try { return Simulate(r); }
            catch (WorkerFailure e)
            {
                // A failed worker ends the command with its message and exit code 1.
                stderr().WriteLine("error: " + e.Message);
                return 1;
            }
        });

        // Checks the options, output files and configurations before playing, since a long run
        // would otherwise fail at its end. Returns the exit code.
        int Simulate(System.CommandLine.ParseResult r)
        {
            var habits = PlayerHabits.Named(r.GetValue(player) ?? "casual");
            if (habits == null) return badUsage("--player needs casual or heavy, got " + r.GetValue(player));
            if (!Count(r.GetValue(daysOpt), 30, 1, 3650, out int days)) return badUsage("--days needs a whole number from 1 to 3650, got " + r.GetValue(daysOpt));
            if (!Count(r.GetValue(seed), 1, int.MinValue, int.MaxValue, out int s)) return badUsage("--seed needs a whole number, got " + r.GetValue(seed));
            (System.CommandLine.Option<string> o, Action<int> set)[] counts =
            {
                (rolls, v => habits.Rolls = v), (cards, v => habits.Cards = v), (spins, v => habits.SlotSpins = v),
                (wheel, v => habits.WheelSpins = v), (draws, v => habits.DrawSpins = v),
            };
            // An option left out keeps the count of the chosen habits, while an explicit 0
            // switches that game off.
            foreach (var (o, set) in counts)
            {
                string? text = r.GetValue(o);
                if (text == null) continue;
                if (!Count(text, 0, 0, 1000, out int v)) return badUsage(o.Name + " needs a whole number from 0 to 1000, got " + text);
                set(v);
            }
            if (!YesNo(r.GetValue(videos), habits.Videos, out bool watch)) return badUsage("--videos needs yes or no");
            if (!YesNo(r.GetValue(sign), habits.SignIn, out bool signs)) return badUsage("--sign needs yes or no");
            habits.Videos = watch;
            habits.SignIn = signs;
            // The output files are checked before the days are played, not after.
            foreach (var o in new[] { csv, chart })
                if (r.GetValue(o) is { } file && OutputProblem(file) is { } problem) return badUsage(o.Name + " " + file + ": " + problem);

            // Both configurations are checked as validate-config checks them before anything is played.
            string? configFile = r.GetValue(config), compareFile = r.GetValue(compare);
            // Refused prints the reasons itself, so only the exit code is left to return.
            foreach (var file in new[] { configFile, compareFile })
                if (file != null && Refused(file, stderr())) return 1;
            // A comparison checks the shipped configuration as well, even when --config replaces
            // it.
            if (compareFile != null && Refused(null, stderr())) return 1;

            var output = stdout();
            if (r.GetValue(players) == null)
            {
                // These options mean nothing for one player and are refused rather than ignored.
                foreach (var o in new System.CommandLine.Option<string>[] { spread, watchers, signers, compare, shard, workers })
                    if (r.GetValue(o) != null) return badUsage(o.Name + " needs --players");
                // The override is shared by the whole process, so the earlier value is restored
                // even when the run throws.
                string? was = MG_ConfigLoader.TextOverride;
                if (configFile != null) MG_ConfigLoader.TextOverride = File.ReadAllText(configFile);
                List<SimulatedDay> result;
                try { result = new EconomySimulator(habits, days, s).Run(); }
                finally { MG_ConfigLoader.TextOverride = was; }
                // Printed before the files are written, so a failed write does not lose the
                // result.
                output.Write(EconomySimulator.Table(result, habits));
                return Write(stderr(), () =>
                {
                    if (r.GetValue(csv) is { } csvFile) File.WriteAllText(csvFile, EconomySimulator.Csv(result));
                    if (r.GetValue(chart) is { } chartFile) EconomyChart.Write(result, habits, chartFile);
                });
            }

            if (!Count(r.GetValue(players), 0, 1, 10_000_000, out int n)) return badUsage("--players needs a whole number from 1 to 10000000, got " + r.GetValue(players));
            if (!Fraction(r.GetValue(spread), 0.25, out double spreadBy)) return badUsage("--spread needs a fraction from 0 to 1");
            // Without the option the share follows the habits: 1 when the player watches videos,
            // so everyone does, otherwise 0.
            if (!Fraction(r.GetValue(watchers), habits.Videos ? 1 : 0, out double watchShare)) return badUsage("--watchers needs a share from 0 to 1");
            if (!Fraction(r.GetValue(signers), habits.SignIn ? 1 : 0, out double signShare)) return badUsage("--signers needs a share from 0 to 1");
            if (!Count(r.GetValue(workers), Environment.ProcessorCount, 0, 1024, out int w)) return badUsage("--workers needs a whole number from 0 to 1024");
            var all = Population.Players(habits, n, s, spreadBy, watchShare, signShare);
            string who = n.ToString(Inv) + " players like the " + habits.Name + " player (daily counts ±" + (spreadBy * 100).ToString("0", Inv)
                + " %, " + (watchShare * 100).ToString("0", Inv) + " % watch videos, " + (signShare * 100).ToString("0", Inv) + " % sign in), seed " + s.ToString(Inv);

            if (compareFile != null)
            {
                foreach (var o in new[] { csv, shard })
                    if (r.GetValue(o) != null) return badUsage("--compare prints its differences; play each configuration alone for " + o.Name);
                // Both runs get the same list of players, so seeds and habits are alike and the
                // configuration is what differs.
                var shipped = Population.Play(all, days, configFile, w, out var c1);
                var other = Population.Play(all, days, compareFile, w, out var c2);
                string nameA = configFile != null ? Path.GetFileName(configFile) : "shipped", nameB = Path.GetFileName(compareFile);
                output.WriteLine("simulate: " + who);
                output.WriteLine();
                output.Write(Population.Compare(shipped, other, nameA, nameB));
                output.WriteLine();
                // Two runs were played, so the players count twice and the times of both are
                // added.
                output.WriteLine(CostLine(n * 2, days, new Population.Cost(c1.Wall + c2.Wall, c1.Cpu + c2.Cpu, c1.Workers)));
                return Write(stderr(), () =>
                {
                    if (r.GetValue(chart) is { } chartFile) BandChart.WritePopulation(chartFile, shipped, PopulationTitle(shipped) + ": " + nameA + " and " + nameB, other, nameA, nameB);
                });
            }

            IReadOnlyList<PlayerSpec> play = all;
            string part = "";
            if (r.GetValue(shard) is { } shardText)
            {
                // Needs exactly two whole numbers with 1 <= K <= N: "2/4" passes, while "5/4",
                // "0/4" and "2" are refused.
                var kn = shardText.Split('/');
                if (kn.Length != 2 || !Count(kn[0], 0, 1, int.MaxValue, out int k) || !Count(kn[1], 0, 1, int.MaxValue, out int of) || k > of)
                    return badUsage("--shard needs K/N with 1 <= K <= N, got " + shardText);
                if (r.GetValue(csv) == null) return badUsage("--shard needs --csv FILE for its players' lines");
                // The slice runs from the first index up to, but not including, the second; hence
                // the length here and the "to - 1" in the heading.
                var (from, to) = Population.Slice(n, k, of);
                play = all.GetRange(from, to - from);
                part = ", slice " + k.ToString(Inv) + " of " + of.ToString(Inv) + ": players " + from.ToString(Inv) + " to " + (to - 1).ToString(Inv);
            }
            // Plays either the whole population or the slice; in both cases the report and files
            // cover only the players played here.
            var lines = Population.Play(play, days, configFile, w, out var cost);
            output.WriteLine("simulate: " + who + (configFile != null ? ", configuration " + configFile : "") + part);
            output.WriteLine();
            output.Write(Population.Report(lines));
            output.WriteLine();
            output.WriteLine(CostLine(play.Count, days, cost));
            return Write(stderr(), () =>
            {
                if (r.GetValue(csv) is { } csvFile) File.WriteAllText(csvFile, Population.Csv(lines));
                if (r.GetValue(chart) is { } chartFile) BandChart.WritePopulation(chartFile, lines, PopulationTitle(lines));
            });
        }

        var files = new System.CommandLine.Argument<string[]>("FILE") { Arity = System.CommandLine.ArgumentArity.OneOrMore, Description = "the slices' spreadsheets (--shard K/N --csv FILE)" };
        var mergedCsv = Opt("--csv", "OUT", "write the joined spreadsheet");
        var mergedChart = Opt("--chart", "OUT.png", "draw the joined population");
        var merge = new System.CommandLine.Command("merge", "joins the spreadsheets of a population's slices into the report, spreadsheet and chart of one run")
        {
            files, mergedCsv, mergedChart,
        };
        merge.SetAction(r =>
        {
            // Null means that the files could not be joined, and error then says why.
            var lines = Population.ReadCsv(r.GetValue(files)!, out var error);
            if (lines == null) { stderr().WriteLine("error: " + error); return 1; }
            var output = stdout();
            output.WriteLine("simulate merge: " + r.GetValue(files)!.Length.ToString(Inv) + " files");
            output.WriteLine();
            output.Write(Population.Report(lines));
            return Write(stderr(), () =>
            {
                if (r.GetValue(mergedCsv) is { } csvFile) File.WriteAllText(csvFile, Population.Csv(lines));
                if (r.GetValue(mergedChart) is { } chartFile) BandChart.WritePopulation(chartFile, lines, PopulationTitle(lines));
            });
        });
        command.Subcommands.Add(merge);
        return command;
    }

    /// <summary>Why a file cannot be written where it is asked for (no folder there, a folder in its place, no leave), or null.</summary>
    private static string? OutputProblem(string file)
    {
        // Tries to open the file, as looking at the folder alone would not reveal a lack of
        // permission. Failures come back as text for the usage message.
        try
        {
            string full = Path.GetFullPath(file);
            if (Directory.Exists(full)) return "is a folder";
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) return "the folder " + dir + " does not exist";
            bool existed = File.Exists(full);
            // OpenOrCreate does not shorten an existing file, so its content survives the test; a
            // file that the test itself created is deleted again.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "cannot be written (" + e.Message + ")";
        }
    }

    /// <summary>The worker processes' command: reads players on standard input, writes their days on standard output.</summary>
    public static System.CommandLine.Command Worker()
    {
        // Standard output carries the players' days back to the parent process, so other text must
        // not be printed there.
        var days = new System.CommandLine.Option<int>("--days") { Required = true };
        var config = new System.CommandLine.Option<string>("--config");
        var command = new System.CommandLine.Command(Population.WorkerCommand, "a population's worker process") { days, config };
        command.Hidden = true;
        command.SetAction(r => Population.Worker(Console.In, Console.Out, r.GetValue(days), r.GetValue(config)));
        return command;
    }

    /// <summary>
    /// Counts distinct players, as each has many lines, and takes the highest day; an empty list
    /// gives 0, because Max would throw.
    /// </summary>
    private static string PopulationTitle(IReadOnlyList<PlayerDay> lines) =>
        "Balances of " + lines.Select(l => l.Player.Index).Distinct().Count().ToString(Inv) + " players over "
        + (lines.Count == 0 ? 0 : lines.Max(l => l.Day)).ToString(Inv) + " days";

    /// <summary>
    /// Rates are per CPU second and print as 0 when no CPU time was measured. For example, 200
    /// players over 30 days in 50 CPU seconds give 4.00 players and 120.0 player-days.
    /// </summary>
    private static string CostLine(int players, int days, Population.Cost cost)
    {
        double cpu = cost.Cpu.TotalSeconds, wall = cost.Wall.TotalSeconds;
        return string.Create(Inv, $"played {players} players x {days} days in {wall:0.0} s on {(cost.Workers == 0 ? "this process" : cost.Workers + " worker processes")}: {cpu:0} CPU seconds, {(cpu > 0 ? players / cpu : 0):0.00} players per CPU second, {(cpu > 0 ? players * days / cpu : 0):0.0} player-days per CPU second");
    }

    /// <summary>Checks a configuration (the shipped one when null) as validate-config does; true, with its lines, when it is refused.</summary>
    private static bool Refused(string? file, TextWriter err)
    {
        string? text;
        // An unreadable file is reported here as a refusal; a shipped asset that is not there
        // comes back as null and is handled below.
        try { text = file == null ? Assets.LoadText(MG_ConfigLoader.AssetPath) : File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            err.WriteLine("error: the configuration " + file + " cannot be read: " + e.Message);
            return true;
        }
        if (text == null) { err.WriteLine("error: the shipped configuration is missing"); return true; }
        var violations = ConfigValidator.ValidateText(text, out _);
        if (violations.Count == 0) return false;
        err.WriteLine("error: the configuration " + (file ?? "shipped") + " is refused:");
        foreach (var v in violations) err.WriteLine(v);
        return true;
    }

    /// <summary>
    /// Runs the writing and turns a file error into a message and exit code 1, which includes the
    /// IOExceptions BandChart throws. Other exceptions pass through.
    /// </summary>
    private static int Write(TextWriter err, Action write)
    {
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            err.WriteLine("error: " + e.Message);
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Returns whether the text is acceptable. Without text the fallback is taken and not tested
    /// against the range; with text, only digits and a leading sign are allowed, so "1,000" is
    /// refused.
    /// </summary>
    private static bool Count(string? text, int fallback, int min, int max, out int value)
    {
        value = fallback;
        if (text == null) return true;
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
    }

    private static bool Fraction(string? text, double fallback, out double value)
    {
        value = fallback;
        if (text == null) return true;
        // Both ends are allowed. "NaN" can be parsed but fails the comparisons, so it is refused
        // too.
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0 && value <= 1;
    }

    private static bool YesNo(string? text, bool fallback, out bool value)
    {
        // Only lower-case "yes" and "no" are accepted. Other text sets false, but the return value
        // tells the caller to reject it.
        value = text == null ? fallback : text == "yes";
        return text == null || text == "yes" || text == "no";
    }
}
