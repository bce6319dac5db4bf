using MiniGameHub.Engine;
using MiniGameHub.PrizeDraw;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.PrizeDraw;

/// <summary>
/// A prize-draw reward is won (and its spin, task or sign-board day spent) before the player claims it in the result
/// pop. A game that ends in between, by quitting or by being killed, must offer it again at the next opening and pay
/// it exactly once.
/// </summary>
public sealed class OwedRewardTests
{
    public enum Won { Spin, Task, SignDay }
    public enum Ending { Quit, Kill }

    private const string ScratchRow = "go_singleMoreTimes_1";

    [Theory]
    [InlineData(Won.Spin, Ending.Quit)]
    [InlineData(Won.Spin, Ending.Kill)]
    [InlineData(Won.Task, Ending.Quit)]
    [InlineData(Won.Task, Ending.Kill)]
    [InlineData(Won.SignDay, Ending.Quit)]
    [InlineData(Won.SignDay, Ending.Kill)]
    public void A_reward_left_unclaimed_is_offered_at_the_next_opening_and_paid_once(Won won, Ending ending)
    {
        using var first = new TempDir("mgh-owed-");
        using var device = new TempDir("mgh-owed-");
        string line;
        // The spin case plays a new player's free first spin; the others have spun today already.
        using (var game = PrizeDrawGame.Start(dataDir: first.Path, record: d => { if (won != Won.Spin) d.LastPlayDate = Clock.Now; }))
        {
            // Ten cards today (the first start's daily reset has zeroed the counters by now).
            var today = game.Record;
            today.scratchCount = 10;
            LD_Save.Save_LD_Data(today);
            game.Open();
            switch (won)
            {
                case Won.Spin: game.Spin(); break;
                case Won.Task:
                    game.Reveal(ScratchRow);
                    game.Tap(ScratchRow + "/btn_exchange");
                    break;
                case Won.SignDay:
                    game.Reveal("btn_signin");
                    game.Tap("btn_signin");
                    break;
            }
            line = game.PopLine()!;
            Assert.Equal(won == Won.Spin ? "Phone Puzzle +2" : "Ticket  +1", line);
            Spent(game.Record, won);
            Assert.Equal(0, game.Record.PhoneDebris + game.Record.Ticket);

            // A kill leaves what the store last wrote: the spend and what it owes reach the disk in one snapshot.
            if (ending == Ending.Kill) game.Host.CopyStoreWhenItHolds(LD_Pop.Key_Owed, device.Prefs);
        }
        string folder = ending == Ending.Kill ? device.Path : first.Path;

        using (var again = PrizeDrawGame.Start(dataDir: folder))
        {
            Assert.False(again.Pop.IsPending);
            again.Open();
            Assert.Equal(line, again.PopLine());
            again.Claim();
            Paid(again.Record, won);
            Spent(again.Record, won);
            Assert.False(again.Pop.IsPending);
        }

        using (var third = PrizeDrawGame.Start(dataDir: folder))
        {
            third.Open();
            Assert.False(third.Pop.IsPending);
            Paid(third.Record, won);
            Spent(third.Record, won);
        }
    }

    [Fact]
    public void Two_rewards_left_unclaimed_come_back_in_order_and_an_unreadable_entry_is_dropped()
    {
        using var dir = new TempDir("mgh-owed-");
        using (var game = PrizeDrawGame.Start(dataDir: dir.Path, record: d => d.LastPlayDate = Clock.Now))
        {
            game.Open();
            game.Pop.ShowPop(LD_RewardType.Gold, 5000);
            game.Pop.ShowPop(LD_RewardType.Ticekt, 2);
            Prefs.SetString(LD_Pop.Key_Owed, Prefs.GetString(LD_Pop.Key_Owed, "") + ";9:x");
        }
        using var again = PrizeDrawGame.Start(dataDir: dir.Path);
        int gold = again.Manager.Get_Save_Gold();
        again.Open();
        Assert.Contains(again.Host.LogLines(LogLevel.Error), l => l == "LD_Pop Error : an owed reward cannot be read and is dropped : 9:x");
        Assert.Equal("Gold +5000", again.PopLine());
        again.Claim();
        again.Host.Seconds(0.5);
        Assert.Equal("Ticket  +2", again.PopLine());
        again.Claim();
        Assert.Equal(gold + 5000, again.Manager.Get_Save_Gold());
        Assert.Equal(2, again.Record.Ticket);
        Assert.False(again.Pop.IsPending);
        Assert.False(Prefs.HasKey(LD_Pop.Key_Owed));
    }

    [Fact]
    public void A_spin_left_unclaimed_by_a_game_killed_with_sigkill_is_offered_again_and_paid_once()
    {
        string game = PrivateDisplay.GameDll;
        Assert.True(File.Exists(game), "the game is not beside the tests: " + game);
        using var dir = new TempDir("mgh-owed-kill-");
        string script = dir.File("spin.qa");
        // A new player's free first spin; the script then idles until it is killed.
        File.WriteAllText(script, "wait 3\ntap btn_Phone\nwait 1\ntap btn_start\nwait 3600\n");
        using (var child = new ChildGame("--headless", "--fast", "--seed", "3", "--data-dir", dir.Path, "--script", script))
        {
            var p = child.Process;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            bool owed = false;
            while (!owed && watch.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited)
            {
                Thread.Sleep(20);
                try { owed = File.ReadAllText(dir.Prefs).Contains(LD_Pop.Key_Owed, StringComparison.Ordinal); }
                catch (IOException) { }
            }
            bool ran = !p.HasExited;
            if (!p.HasExited) p.Kill(entireProcessTree: true);   // SIGKILL: no quit steps
            p.WaitForExit();
            Assert.True(owed && ran, "the spin's reward never reached the disk before the kill");
        }

        using (var again = PrizeDrawGame.Start(dataDir: dir.Path))
        {
            Assert.Equal(1, again.Record.PlayTime);
            again.Open();
            Assert.Equal("Phone Puzzle +2", again.PopLine());
            again.Claim();
            Assert.Equal(20, again.Record.PhoneDebris);
        }
        using var third = PrizeDrawGame.Start(dataDir: dir.Path);
        third.Open();
        Assert.False(third.Pop.IsPending);
        Assert.Equal((20, 1), (third.Record.PhoneDebris, third.Record.PlayTime));
    }

    /// <summary>What winning the reward spent, still spent (never spent twice, never given back).</summary>
    private static void Spent(LD_Data d, Won won)
    {
        switch (won)
        {
            case Won.Spin: Assert.Equal(1, d.PlayTime); break;
            case Won.Task: Assert.True(d.MoreTimesTask[1]._TaskHasGetReward); break;
            case Won.SignDay: Assert.Equal(1, d.SignDay); break;
        }
    }

    private static void Paid(LD_Data d, Won won)
    {
        Assert.Equal(won == Won.Spin ? 20 : 0, d.PhoneDebris);
        Assert.Equal(won == Won.Spin ? 0 : 1, d.Ticket);
    }
}
