using System.Diagnostics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Games.Dice;
using MiniGameHub.Platform;
using MiniGameHub.UI;

namespace MiniGameHub.Bench;

/// <summary>
/// Plays the dice game headless and fast, as a player would: rolls, and on each pop that opens takes the reward
/// (with a video every other time) or declines it; other pops are closed. Lives are topped up when they run out, so
/// that the run is rolls, not waiting. Prints the wall time, the simulated time and every error line logged.
/// Run in Release: <c>dotnet run -c Release --project bench/DiceBench -- [--rolls N] [--seed N]</c>. Exits 1 when
/// the run takes 10 s or more of wall time, or does not finish.
/// </summary>
public static class Program
{
    private const double WallBarSeconds = 10;

    public static int Main(string[] args)
    {
        int rolls = 500, seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rolls" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0) rolls = n;
            else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], out var s)) seed = s;
            else { Console.Error.WriteLine("usage: DiceBench [--rolls N] [--seed N]"); return 2; }
        }
#if DEBUG
        Console.WriteLine("warning: a Debug build; run with -c Release for figures worth recording");
#endif
        Log.ConsoleEnabled = false;
        var errors = new Dictionary<string, int>();
        var warnings = new Dictionary<string, int>();
        Log.Logged += e =>
        {
            var d = e.Level == LogLevel.Error ? errors : e.Level == LogLevel.Warning ? warnings : null;
            if (d == null) return;
            lock (d) d[e.Message] = d.GetValueOrDefault(e.Message) + 1;
        };

        var dir = Directory.CreateTempSubdirectory("dice-bench-").FullName;
        var wall = Stopwatch.StartNew();
        var options = new HostOptions { Headless = true, Fast = true, Seed = seed, DataDir = dir, Clock = new DateTime(2026, 3, 14, 10, 0, 0) };
        int played, frames;
        double simulated;
        long flightBytes, drawBytes;
        using (var host = new GameHost(options, new HeadlessBackend()))
        {
            GameSettings.Load(dir, Array.Empty<KeyValuePair<string, string>>());
            GameBoot.BuildScene(host);
            var player = new Player(host);
            played = player.Play(rolls);
            frames = (int)host.Frames;
            simulated = Time.UnscaledSeconds;
            flightBytes = FlightAllocations(host);
            drawBytes = DrawAllocations();
        }
        wall.Stop();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }

        Console.WriteLine($"{played} rolls in {wall.Elapsed.TotalSeconds:0.00} s of wall time ({frames} frames, {simulated:0} s simulated)");
        Console.WriteLine($"pops: {string.Join(", ", Player.Seen.OrderBy(p => p.Key).Select(p => p.Key + "×" + p.Value))}");
        Console.WriteLine(errors.Count == 0 ? "no error lines" : "error lines:");
        foreach (var (line, count) in errors.OrderByDescending(p => p.Value)) Console.WriteLine($"  {count,5} × {line}");
        Console.WriteLine($"warning lines: {warnings.Values.Sum()} ({warnings.Count} distinct)");
        foreach (var (line, count) in warnings.OrderByDescending(p => p.Value).Take(8)) Console.WriteLine($"  {count,5} × {line}");
        Console.WriteLine(flightBytes < 0 ? "fly-reward flight: did not land"
            : $"fly-reward flight of eight icons, warm: {flightBytes} B allocated on the game thread (0 expected)");
        Console.WriteLine($"reward draws, warm: {drawBytes} B allocated over 1000 rounds of the dice, slots and wheel draws (0 expected)");
        bool ok = played >= rolls && wall.Elapsed.TotalSeconds < WallBarSeconds;
        Console.WriteLine(ok ? "bar met" : "bar missed");
        return ok ? 0 : 1;
    }

    /// <summary>Bytes the game thread allocates over 1000 rounds of the reward draws, after 20 rounds of warming up.</summary>
    private static long DrawAllocations()
    {
        var m = MG_Manager.Instance;
        if (m == null) return -1;
        static void Round(MG_Manager m)
        {
            m.Get_Config_DiceRewardRangeIndex();
            m.Get_Config_NextGiftStep();
            m.Random_DiceSlotsReward(out _);
            m.Random_WheelReward();
            m.Random_SlotsReward(5000, out _);
        }
        for (int i = 0; i < 20; i++) Round(m);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Round(m);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Bytes the game thread allocates over one warm flight of eight fly-reward icons to the hub's gold counter (with
    /// the dice board's clock ticking beneath), or -1 when a flight does not land. Late completions of the start-up
    /// (the advertising identifier, event posts) have long settled after the rolls.
    /// </summary>
    private static long FlightAllocations(GameHost host)
    {
        var fly = MG_Manager.Instance?.MG_Fly;
        if (fly == null || MG_UIManager.Instance == null) return -1;
        var from = new System.Numerics.Vector3(540, 900, 0);
        bool Flight()
        {
            MG_UIManager.Instance.FlyEffectTo_MenuTarget(from, MG_MenuFlyTarget.OneGold, 8);
            for (int i = 0; i < 600; i++)
            {
                host.Frame();
                if (!fly.IsFlying) return true;
            }
            return false;
        }
        // The first flights fill the icon pool and the sprite lookups.
        for (int i = 0; i < 2; i++) if (!Flight()) return -1;
        host.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool landed = Flight();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return landed ? allocated : -1;
    }

    private sealed class Player
    {
        public static readonly Dictionary<string, int> Seen = new();
        private readonly GameHost host;
        private int decisions;
        private MG_UIBase? lastTop;

        public Player(GameHost host) { this.host = host; }

        private static MG_UIManager UI => MG_UIManager.Instance;
        private static MG_Manager Manager => MG_Manager.Instance;

        /// <summary>Plays until the given number of rolls; returns the rolls made.</summary>
        public int Play(int rolls)
        {
            Until(() => UI?.MenuPanel != null && UI.LoadedPanel_Dic.ContainsKey((int)MG_GamePanelType.DicePanel), 1200);
            int start = MG_SaveManager.DiceTotalPlayTimes;
            long limit = host.Frames + (long)rolls * 60 * 60;
            while (MG_SaveManager.DiceTotalPlayTimes - start < rolls && host.Frames < limit)
            {
                if (UI.Cor_PopPanelTask != null || UI.Queue_PopPanel.Count > 0) { host.Frame(); continue; }
                var top = UI.Panel_Stack.Count > 0 ? UI.Panel_Stack.Peek() : null;
                if (top != lastTop && top != null) Seen[top.GetType().Name] = Seen.GetValueOrDefault(top.GetType().Name) + 1;
                lastTop = top;
                switch (top)
                {
                    case null:
                        if (!Manager.canChangeGame) { host.Frame(); break; }
                        if (MG_SaveManager.DiceLife <= 0) MG_SaveManager.DiceLife = MG_SaveManager.DiceMaxLife;
                        if (!Tap("btn_Roll")) host.Frame();
                        break;
                    case MG_PopPanel_DiceReward reward:
                        if (reward.isSpining) { host.Frame(); break; }
                        if (decisions++ % 2 == 0) Watch("MG_PopPanel_DiceReward/btn_Spin");
                        else if (!Tap("MG_PopPanel_DiceReward/img_Close") && !Tap("MG_PopPanel_DiceReward/btn_NormalGiveup")) host.Frame();
                        break;
                    case MG_PopPanel_DiceSlots slots:
                        if (slots.isSpining) { host.Frame(); break; }
                        if (!slots.needAd) { if (!Tap("MG_PopPanel_DiceSlots/btn_Spin")) host.Frame(); }
                        else if (slots.text_nothanks.Color.A >= 1) { if (!Tap("MG_PopPanel_DiceSlots/text_nothanks")) host.Frame(); }
                        else host.Frame();
                        break;
                    default:
                        UI.CloseTopPopPanelAsync();
                        host.Frame();
                        break;
                }
            }
            return MG_SaveManager.DiceTotalPlayTimes - start;
        }

        private bool Tap(string name) => Run("tap " + name);

        /// <summary>Asks for a video and watches it to its end (the facade waits a little while none is loaded).</summary>
        private void Watch(string button)
        {
            if (!Tap(button)) { host.Frame(); return; }
            for (int i = 0; i < 8 * 60; i++)
            {
                if (Run("ads finish")) break;
                host.Frame();
            }
            Run("frames 3");
        }

        private bool Run(string line)
        {
            var qa = new QaScript(GameBoot.QaExtensions) { Output = TextWriter.Null };
            return qa.Parse(line, windowed: false) == null && qa.Run(host) == 0;
        }

        private void Until(Func<bool> condition, int max)
        {
            for (int i = 0; i < max && !condition(); i++) host.Frame();
        }
    }
}
