using System.Diagnostics;
using System.Globalization;
using System.Text;
using MiniGameHub.Core;
using MiniGameHub.Engine;

namespace MiniGameHub.DevTools;

/// <summary>A worker process that could not start, ended early or wrote what a worker does not.</summary>
public sealed class WorkerFailure(string message) : Exception(message);

/// <summary>One player of a population: its number, the seed of its games and its habits.</summary>
public sealed record PlayerSpec(int Index, int Seed, PlayerHabits Habits)
{
    /// <summary>The line a worker process reads: "index seed rolls cards spins wheel draws videos sign".</summary>
    public string ToLine() => string.Join(' ', new[]
    {
        Index, Seed, Habits.Rolls, Habits.Cards, Habits.SlotSpins, Habits.WheelSpins, Habits.DrawSpins,
        Habits.Videos ? 1 : 0, Habits.SignIn ? 1 : 0,
    }.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    public static PlayerSpec? Parse(string line)
    {
        var p = line.Split(' ');
        var v = new int[9];
        if (p.Length != 9) return null;
        for (int i = 0; i < 9; i++)
            if (!int.TryParse(p[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i])) return null;
        return new PlayerSpec(v[0], v[1], new PlayerHabits
        {
            Name = "player " + v[0].ToString(CultureInfo.InvariantCulture), Rolls = v[2], Cards = v[3], SlotSpins = v[4],
            WheelSpins = v[5], DrawSpins = v[6], Videos = v[7] != 0, SignIn = v[8] != 0,
        });
    }
}

/// <summary>One player's day as the population's spreadsheet keeps it: who, their habits, the balances at its end.</summary>
public sealed record PlayerDay(PlayerSpec Player, int Day, DateTime Date, Holdings Balance, string Notes)
{
    public const string Header =
        "player,seed,day,date,rolls,cards,spins,wheel,draws,videos,sign,gold,cash,diamonds,777,fruits,amazon,scratch_tickets,wheel_tickets,draw_tickets,puzzle,notes";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public string ToCsv()
    {
        var h = Player.Habits;
        var cells = new List<string>
        {
            Player.Index.ToString(Inv), Player.Seed.ToString(Inv), Day.ToString(Inv), Date.ToString("yyyy-MM-dd", Inv),
            h.Rolls.ToString(Inv), h.Cards.ToString(Inv), h.SlotSpins.ToString(Inv), h.WheelSpins.ToString(Inv), h.DrawSpins.ToString(Inv),
            h.Videos ? "yes" : "no", h.SignIn ? "yes" : "no",
        };
        cells.AddRange(Balance.Cells());
        cells.Add(Notes.Replace(',', ' ').Replace('"', ' '));
        return string.Join(',', cells);
    }

    /// <summary>Reads a line <see cref="ToCsv"/> wrote; null when it is not one.</summary>
    public static PlayerDay? Parse(string line)
    {
        var c = line.Split(',');
        if (c.Length != 22) return null;
        bool Int(int i, out int v) => int.TryParse(c[i], NumberStyles.AllowLeadingSign, Inv, out v);
        bool Fixed(int i, double scale, out int v)
        {
            v = 0;
            if (!decimal.TryParse(c[i], NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, Inv, out var d)) return false;
            v = (int)Math.Round(d * (decimal)scale);
            return true;
        }
        var n = new int[22];
        foreach (int i in new[] { 0, 1, 2, 4, 5, 6, 7, 8, 11, 13, 14, 15, 16, 17, 18, 19 })
            if (!Int(i, out n[i])) return null;
        if (!Fixed(12, 100, out n[12]) || !Fixed(20, 10, out n[20])) return null;
        if (!DateTime.TryParseExact(c[3], "yyyy-MM-dd", Inv, DateTimeStyles.None, out var date)) return null;
        if (c[9] is not ("yes" or "no") || c[10] is not ("yes" or "no")) return null;
        var habits = new PlayerHabits
        {
            Name = "player " + c[0], Rolls = n[4], Cards = n[5], SlotSpins = n[6], WheelSpins = n[7], DrawSpins = n[8],
            Videos = c[9] == "yes", SignIn = c[10] == "yes",
        };
        var balance = new Holdings(n[11], n[12], n[13], n[14], n[15], n[16], n[17], n[18], n[19], n[20]);
        return new PlayerDay(new PlayerSpec(n[0], n[1], habits), n[2], date, balance, c[21]);
    }
}

/// <summary>
/// A population of scripted players. Player <c>i</c> of seed <c>S</c> plays its days on its own seed (a mix of S and
/// i) with the base player's habits varied once for it: each daily count is the base count times a factor drawn
/// evenly from 1 − spread to 1 + spread, rounded (never below 0); it watches videos with the chance <c>watchers</c>
/// and signs in daily with the chance <c>signers</c>. The same command therefore plays the same players.
/// </summary>
public static class Population
{
    /// <summary>The seed of player <paramref name="index"/>'s games.</summary>
    public static int PlayerSeed(int seed, int index)
    {
        // SplitMix64 over the pair: neighbouring players and seeds get unrelated seeds.
        ulong z = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + (ulong)(uint)index + 0x632BE59BD9B4E019UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return unchecked((int)(z ^ (z >> 31)));
    }

    public static List<PlayerSpec> Players(PlayerHabits baseHabits, int players, int seed, double spread, double watchers, double signers)
    {
        var list = new List<PlayerSpec>(players);
        for (int i = 0; i < players; i++)
        {
            int s = PlayerSeed(seed, i);
            var rng = new SeededRandom(s ^ 0x5EED);
            int Vary(int count) => Math.Max(0, (int)Math.Round(count * (1 + rng.Range((float)-spread, (float)spread)), MidpointRounding.AwayFromZero));
            var h = new PlayerHabits
            {
                Name = "player " + i.ToString(CultureInfo.InvariantCulture),
                Rolls = Vary(baseHabits.Rolls), Cards = Vary(baseHabits.Cards), SlotSpins = Vary(baseHabits.SlotSpins),
                WheelSpins = Vary(baseHabits.WheelSpins), DrawSpins = Vary(baseHabits.DrawSpins),
            };
            h.Videos = rng.Value < watchers;
            h.SignIn = rng.Value < signers;
            list.Add(new PlayerSpec(i, s, h));
        }
        return list;
    }

    /// <summary>The players of the <paramref name="k"/>-th (from 1) of <paramref name="n"/> equal slices.</summary>
    public static (int From, int To) Slice(int players, int k, int n) =>
        ((int)((long)players * (k - 1) / n), (int)((long)players * k / n));

    /// <summary>Plays one player's days in this process.</summary>
    public static List<PlayerDay> PlayOne(PlayerSpec player, int days)
    {
        var played = new EconomySimulator(player.Habits, days, player.Seed).Run();
        return played.Select(d => new PlayerDay(player, d.Day, d.Date, d.Balance, string.Join("; ", d.Notes))).ToList();
    }

    /// <summary>What playing a population cost: its wall-clock time, the workers' CPU time and how many there were.</summary>
    public sealed record Cost(TimeSpan Wall, TimeSpan Cpu, int Workers);

    /// <summary>
    /// Plays the players (<paramref name="workers"/> worker processes, each playing one player at a time as it
    /// becomes free; 0: one after the other in this process) and returns their days in player and day order.
    /// </summary>
    public static List<PlayerDay> Play(IReadOnlyList<PlayerSpec> players, int days, string? configFile, int workers, out Cost cost)
    {
        var watch = Stopwatch.StartNew();
        var result = new List<PlayerDay>[players.Count];
        TimeSpan cpu;
        if (workers <= 0)
        {
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            string? was = MG_ConfigLoader.TextOverride;
            MG_ConfigLoader.TextOverride = configFile != null ? File.ReadAllText(configFile) : null;
            try { for (int i = 0; i < players.Count; i++) result[i] = PlayOne(players[i], days); }
            finally { MG_ConfigLoader.TextOverride = was; }
            cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
            workers = 0;
        }
        else
        {
            workers = Math.Min(workers, Math.Max(1, players.Count));
            int next = -1;
            long cpuTicks = 0;
            var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
            var threads = Enumerable.Range(0, workers).Select(_ => new Thread(() =>
            {
                try { Interlocked.Add(ref cpuTicks, RunWorker(players, days, configFile, result, ref next).Ticks); }
                catch (Exception e) { failures.Enqueue(e.Message); }
            }) { IsBackground = true }).ToList();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            if (!failures.IsEmpty) throw new WorkerFailure("a worker process failed: " + string.Join("; ", failures));
            cpu = TimeSpan.FromTicks(cpuTicks);
        }
        cost = new Cost(watch.Elapsed, cpu, workers);
        return result.SelectMany(r => r).ToList();
    }

    /// <summary>One worker process: hands it the next player whenever it has finished one; returns its CPU time.</summary>
    private static TimeSpan RunWorker(IReadOnlyList<PlayerSpec> players, int days, string? configFile, List<PlayerDay>[] result, ref int next)
    {
        var start = WorkerStart(days, configFile);
        using var process = Process.Start(start) ?? throw new WorkerFailure("no worker process could be started");
        try
        {
            while (true)
            {
                int i = Interlocked.Increment(ref next);
                if (i >= players.Count) break;
                process.StandardInput.WriteLine(players[i].ToLine());
                process.StandardInput.Flush();
                var lines = new List<PlayerDay>(days);
                while (true)
                {
                    var line = process.StandardOutput.ReadLine()
                        ?? throw new WorkerFailure("the worker for player " + i + " ended early (exit " + (process.WaitForExit(5000) ? process.ExitCode.ToString(CultureInfo.InvariantCulture) : "?") + ")");
                    if (line == WorkerEnd) break;
                    lines.Add(PlayerDay.Parse(line) ?? throw new WorkerFailure("the worker wrote a line that is not a player's day: " + line));
                }
                result[i] = lines;
            }
            process.StandardInput.Close();
            // The worker's last line is its own CPU time (a process that has ended cannot be asked for it).
            var last = process.StandardOutput.ReadLine();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new WorkerFailure("a worker process exited " + process.ExitCode.ToString(CultureInfo.InvariantCulture));
            return last != null && last.StartsWith(WorkerCpu, StringComparison.Ordinal)
                && long.TryParse(last.AsSpan(WorkerCpu.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)
                ? TimeSpan.FromTicks(ticks) : TimeSpan.Zero;
        }
        finally
        {
            if (!process.HasExited) process.Kill();
        }
    }

    /// <summary>The line a worker writes after each player's days.</summary>
    public const string WorkerEnd = "end";
    /// <summary>Begins the worker's last line, its CPU time in ticks.</summary>
    public const string WorkerCpu = "cpu ";
    public const string WorkerCommand = "simulate-worker";

    private static ProcessStartInfo WorkerStart(int days, string? configFile)
    {
        // This executable again: its apphost beside the assembly, or the assembly through the dotnet host.
        string dll = typeof(Population).Assembly.Location;
        string dir = Path.GetDirectoryName(dll)!;
        string apphost = Path.Combine(dir, Program.ExecutableName + (OperatingSystem.IsWindows() ? ".exe" : ""));
        var start = File.Exists(apphost) ? new ProcessStartInfo(apphost) : new ProcessStartInfo(Environment.ProcessPath ?? "dotnet");
        if (!File.Exists(apphost)) start.ArgumentList.Add(dll);
        start.ArgumentList.Add(WorkerCommand);
        start.ArgumentList.Add("--days");
        start.ArgumentList.Add(days.ToString(CultureInfo.InvariantCulture));
        if (configFile != null)
        {
            start.ArgumentList.Add("--config");
            start.ArgumentList.Add(Path.GetFullPath(configFile));
        }
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = false;
        start.UseShellExecute = false;
        return start;
    }

    /// <summary>The worker's side: reads players from <paramref name="input"/> until it ends, writes each one's days and then <see cref="WorkerEnd"/>.</summary>
    public static int Worker(TextReader input, TextWriter output, int days, string? configFile)
    {
        if (configFile != null) MG_ConfigLoader.TextOverride = File.ReadAllText(configFile);
        string? line;
        while ((line = input.ReadLine()) != null)
        {
            var spec = PlayerSpec.Parse(line);
            if (spec == null) { Console.Error.WriteLine("error: not a player: " + line); return 2; }
            foreach (var d in PlayOne(spec, days)) output.WriteLine(d.ToCsv());
            output.WriteLine(WorkerEnd);
            output.Flush();
        }
        output.WriteLine(WorkerCpu + Process.GetCurrentProcess().TotalProcessorTime.Ticks.ToString(CultureInfo.InvariantCulture));
        output.Flush();
        return 0;
    }

    // ---- the spreadsheet ----------------------------------------------------------------------------

    public static string Csv(IEnumerable<PlayerDay> lines)
    {
        var sb = new StringBuilder(PlayerDay.Header).Append('\n');
        foreach (var l in lines) sb.Append(l.ToCsv()).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Reads the spreadsheets of shards into one population in player and day order; null and a reason when a file
    /// is not one, or two files hold the same player's day.
    /// </summary>
    public static List<PlayerDay>? ReadCsv(IEnumerable<string> files, out string? error)
    {
        error = null;
        var all = new List<PlayerDay>();
        foreach (var file in files)
        {
            string[] lines;
            try { lines = File.ReadAllLines(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = file + " cannot be read: " + e.Message;
                return null;
            }
            if (lines.Length == 0 || lines[0] != PlayerDay.Header) { error = file + " is not a population's spreadsheet (its first line is not the header)"; return null; }
            for (int i = 1; i < lines.Length; i++)
            {
                if (lines[i].Length == 0) continue;
                var d = PlayerDay.Parse(lines[i]);
                if (d == null) { error = file + " line " + (i + 1) + " is not a player's day: " + lines[i]; return null; }
                all.Add(d);
            }
        }
        all.Sort((a, b) => a.Player.Index != b.Player.Index ? a.Player.Index.CompareTo(b.Player.Index) : a.Day.CompareTo(b.Day));
        for (int i = 1; i < all.Count; i++)
            if (all[i].Player.Index == all[i - 1].Player.Index && all[i].Day == all[i - 1].Day)
            {
                error = "player " + all[i].Player.Index + " day " + all[i].Day + " is in more than one file";
                return null;
            }
        return all;
    }

    // ---- the figures ------------------------------------------------------------------------------

    /// <summary>A day's figures over the players: p10, p50 and p90 of each balance, and the share that has reached each target.</summary>
    public sealed record DayFigures(int Day, int Players, double[][] Percentiles, double[] Shares);

    public static readonly int[] PercentileRanks = { 10, 50, 90 };

    /// <summary>The nearest-rank percentile of sorted values (the smallest value with at least p % of them at or below it).</summary>
    public static double Percentile(double[] sorted, int p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];

    public static List<DayFigures> Figures(IReadOnlyList<PlayerDay> lines)
    {
        var byPlayer = lines.GroupBy(l => l.Player.Index).Select(g => g.OrderBy(l => l.Day).ToList()).ToList();
        int days = lines.Count == 0 ? 0 : lines.Max(l => l.Day);
        var balances = EconomySimulator.Balances;
        var targets = EconomySimulator.Targets;
        var reached = new bool[byPlayer.Count, targets.Length];
        var result = new List<DayFigures>(days);
        for (int day = 1; day <= days; day++)
        {
            var values = balances.Select(_ => new List<double>(byPlayer.Count)).ToArray();
            for (int p = 0; p < byPlayer.Count; p++)
            {
                var d = byPlayer[p].FirstOrDefault(l => l.Day == day);
                if (d == null) continue;
                for (int b = 0; b < balances.Length; b++) values[b].Add(balances[b].Read(d.Balance));
                for (int t = 0; t < targets.Length; t++) reached[p, t] |= targets[t].Reached(d.Balance);
            }
            int n = values[0].Count;
            var pct = values.Select(v =>
            {
                var sorted = v.ToArray();
                Array.Sort(sorted);
                return PercentileRanks.Select(r => Percentile(sorted, r)).ToArray();
            }).ToArray();
            var shares = new double[targets.Length];
            for (int t = 0; t < targets.Length; t++)
            {
                int count = 0;
                for (int p = 0; p < byPlayer.Count; p++) if (reached[p, t]) count++;
                shares[t] = byPlayer.Count == 0 ? 0 : count / (double)byPlayer.Count;
            }
            result.Add(new DayFigures(day, n, pct, shares));
        }
        return result;
    }

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static string Cell(Balance b, double[] p) => string.Join(" / ", p.Select(v => v.ToString(b.Format, Inv)));
    private static string Share(double s) => (s * 100).ToString("0.0", Inv) + "%";

    /// <summary>Rows of cells as a table with columns as wide as their widest cell.</summary>
    private static void Table(StringBuilder sb, List<string[]> rows)
    {
        var widths = new int[rows.Max(r => r.Length)];
        foreach (var r in rows) for (int i = 0; i < r.Length; i++) widths[i] = Math.Max(widths[i], r[i].Length);
        foreach (var r in rows)
        {
            var line = new StringBuilder();
            for (int i = 0; i < r.Length; i++) line.Append(i == 0 ? r[i].PadLeft(widths[i]) : "  " + r[i].PadRight(widths[i]));
            sb.Append(line.ToString().TrimEnd()).Append('\n');
        }
    }

    /// <summary>The report: per day, p10 / p50 / p90 of each balance, then the share of the players who have reached each target.</summary>
    public static string Report(IReadOnlyList<PlayerDay> lines)
    {
        var figures = Figures(lines);
        int players = lines.Select(l => l.Player.Index).Distinct().Count();
        var sb = new StringBuilder();
        sb.Append(players.ToString(Inv)).Append(" players, ").Append(figures.Count.ToString(Inv)).Append(" days\n\n");
        sb.Append("balances at the end of the day: p10 / p50 / p90 of the players\n");
        var rows = new List<string[]> { new[] { "day" }.Concat(EconomySimulator.Balances.Select(b => b.Name)).ToArray() };
        foreach (var f in figures)
            rows.Add(new[] { f.Day.ToString(Inv) }.Concat(EconomySimulator.Balances.Select((b, i) => Cell(b, f.Percentiles[i]))).ToArray());
        Table(sb, rows);
        sb.Append("\nshare of the players who have reached each target by the end of the day\n");
        rows = new List<string[]> { new[] { "day" }.Concat(EconomySimulator.Targets.Select(t => t.Short!)).ToArray() };
        foreach (var f in figures) rows.Add(new[] { f.Day.ToString(Inv) }.Concat(f.Shares.Select(Share)).ToArray());
        Table(sb, rows);
        return sb.ToString();
    }

    /// <summary>
    /// The same players on two configurations, side by side: per balance and day the p10 / p50 / p90 on each and their
    /// change, then per target and day the shares and their change in points.
    /// </summary>
    public static string Compare(IReadOnlyList<PlayerDay> a, IReadOnlyList<PlayerDay> b, string nameA, string nameB)
    {
        var fa = Figures(a);
        var fb = Figures(b);
        int players = a.Select(l => l.Player.Index).Distinct().Count();
        var sb = new StringBuilder();
        sb.Append(players.ToString(Inv)).Append(" players, ").Append(fa.Count.ToString(Inv)).Append(" days, on ").Append(nameA).Append(" and on ").Append(nameB).Append('\n');
        string Signed(double v, string format) => (v > 0 ? "+" : v == 0 ? "±" : "") + v.ToString(format, Inv);
        for (int i = 0; i < EconomySimulator.Balances.Length; i++)
        {
            var bal = EconomySimulator.Balances[i];
            sb.Append('\n').Append(bal.Name).Append(": p10 / p50 / p90\n");
            var rows = new List<string[]> { new[] { "day", nameA, nameB, "change" } };
            for (int d = 0; d < Math.Min(fa.Count, fb.Count); d++)
            {
                var pa = fa[d].Percentiles[i];
                var pb = fb[d].Percentiles[i];
                rows.Add(new[] { (d + 1).ToString(Inv), Cell(bal, pa), Cell(bal, pb), string.Join(" / ", pa.Zip(pb, (x, y) => Signed(y - x, bal.Format))) });
            }
            Table(sb, rows);
        }
        sb.Append("\nshare of the players who have reached each target by the end of the day: ").Append(nameA).Append(" → ").Append(nameB).Append(" (change in points)\n");
        var share = new List<string[]> { new[] { "day" }.Concat(EconomySimulator.Targets.Select(t => t.Short!)).ToArray() };
        for (int d = 0; d < Math.Min(fa.Count, fb.Count); d++)
        {
            var row = new List<string> { (d + 1).ToString(Inv) };
            for (int t = 0; t < EconomySimulator.Targets.Length; t++)
                row.Add(Share(fa[d].Shares[t]) + " → " + Share(fb[d].Shares[t]) + " (" + Signed((fb[d].Shares[t] - fa[d].Shares[t]) * 100, "0.0") + ")");
            share.Add(row.ToArray());
        }
        Table(sb, share);
        return sb.ToString();
    }
}
