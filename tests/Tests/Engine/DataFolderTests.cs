using System.Diagnostics;
using MiniGameHub.Engine;
using MiniGameHub.Engine.RaylibBackend;
using MiniGameHub.Net;
using MiniGameHub.Platform;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Engine;

/// <summary>The data folder as the game keeps it: only regular files read as saves, and on Unix private to its user.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly TempDir dir = new("mgh-data-");
    private readonly TestPlatform platform = TestPlatform.Install();

    public void Dispose()
    {
        platform.Dispose();
        Prefs.Store = PreferenceStore.InMemory();
        Clock.Provider = TimeProvider.System;
        dir.Dispose();
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs <paramref name="work"/> and fails, instead of hanging, when it does not end within a wide margin.</summary>
    private static T WithinSeconds<T>(Func<T> work)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "blocked on a pipe");
        return task.Result;
    }

    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = MiniGameHub.GameCommandLine.Run(args, o, e, _ => throw new InvalidOperationException("must not play"));
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void A_pipe_in_place_of_a_save_blocks_neither_the_game_nor_prefs_dump()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(dir.Prefs + ".bak", "{\"version\":1,\"ints\":{\"MG_Gold\":777}}");
        MakeFifo(dir.Prefs);
        MakeFifo(dir.File(WindowPlacement.FileName));

        // The read command says what is wrong and leaves the pipe where it is.
        var (code, _, stderr) = WithinSeconds(() => Run("prefs", "dump", "--data-dir", dir.Path));
        Assert.Equal(1, code);
        Assert.Contains("is not a regular file", stderr);
        Assert.True(File.Exists(dir.Prefs));

        // The window opens at its default size, with one line.
        Log.Clear();
        Assert.Null(WithinSeconds(() => WindowPlacement.Load(dir.File(WindowPlacement.FileName))));
        Assert.True(Log.Contains("is not a regular file", LogLevel.Warning));

        // The game starts from the backup; the pipe is moved aside, and the next save is a file again.
        using (var store = WithinSeconds(() => PreferenceStore.Open(dir.Prefs)))
        {
            Assert.Equal(777, store.GetInt("MG_Gold"));
            store.SetInt("MG_Gold", 778);
            store.Flush();
        }
        Assert.Single(dir.Corrupt());
        Assert.Contains("\"MG_Gold\": 778", File.ReadAllText(dir.Prefs));
    }

    [Fact]
    public void A_game_whose_log_save_and_temporaries_are_pipes_plays_and_quits_without_waiting_on_them()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var name in new[] { PreferenceStore.FileName, PreferenceStore.FileName + ".tmp", PreferenceStore.FileName + ".bak.tmp",
                     "game.log", WindowPlacement.FileName + ".tmp", DesktopAdvertisingId.FileName })
            MakeFifo(dir.File(name));
        NetBoot.AdvertisingIdFactory = d => new DesktopAdvertisingId(d);
        var (code, _, _) = WithinSeconds(() => (MiniGameHub.Program.Main(new[] { "--headless", "--fast", "--data-dir", dir.Path, "--duration", "2" }), "", ""));
        Assert.Equal(0, code);
        Assert.True(DataFiles.IsRegular(dir.Prefs), "the save is a file again");
    }

    [Fact]
    public void A_game_started_on_a_save_whose_gold_is_damaged_starts_with_the_backups_gold_and_keeps_it()
    {
        File.WriteAllText(dir.Prefs + ".bak", "{\"version\":1,\"ints\":{\"MG_Gold\":26132}}");
        File.WriteAllText(dir.Prefs, "{\"version\":1,\"ints\":{\"MG_Gold\":\"12x\",\"MG_Cash\":250}}");
        using (var host = GameFixture.StartAtHub(dataDir: dir.Path))
        {
            Assert.Equal(26132, MiniGameHub.Core.MG_Manager.Instance!.Get_Save_Gold());
            Assert.Equal(250, MiniGameHub.Core.MG_Manager.Instance!.Get_Save_Cash());
            Assert.Contains(host.LogLines(LogLevel.Error), l => l.Contains("int \"MG_Gold\" is not a 32-bit integer (\"12x\"); taken from the backup as 26132.", StringComparison.Ordinal));
        }
        Assert.Contains("\"MG_Gold\": 26132", File.ReadAllText(dir.Prefs));
    }

    private static UnixFileMode ModeOf(string path) => OperatingSystem.IsWindows() ? default : File.GetUnixFileMode(path);

    /// <summary>Files an older version of the game left in its folder, readable by everyone.</summary>
    private static readonly string[] OlderFiles =
    {
        "game.log", "game.log.1", DesktopAdvertisingId.FileName, PreferenceStore.FileName + ".corrupt-20250101000000",
    };

    [Theory]
    [InlineData(false, true)]   // a new folder
    [InlineData(true, true)]    // the game's folder from an older version, world-readable
    [InlineData(true, false)]   // a folder of the player's own choosing that holds no save yet
    public void The_data_folder_and_every_file_the_game_writes_there_are_its_users_alone(bool exists, bool holdsSave)
    {
        if (OperatingSystem.IsWindows()) return;
        NetBoot.AdvertisingIdFactory = d => new DesktopAdvertisingId(d);
        string data = dir.File("data");
        const UnixFileMode open = (UnixFileMode)0b111_101_101, shared = (UnixFileMode)0b110_100_100;
        if (exists)
        {
            Directory.CreateDirectory(data);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(data, open);
            foreach (var name in holdsSave ? OlderFiles.Append(PreferenceStore.FileName) : new[] { "notes.txt" })
            {
                var path = Path.Combine(data, name);
                File.WriteAllText(path, name == PreferenceStore.FileName ? "{\"version\":1,\"ints\":{\"MG_Gold\":5}}" : "x");
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, shared);
            }
        }

        int code = MiniGameHub.Program.Main(new[] { "--headless", "--fast", "--seed", "2", "--data-dir", data, "--duration", "3" });
        Assert.Equal(0, code);

        var expectedFolder = exists && !holdsSave ? open : DataFiles.FolderMode;
        Assert.Equal(expectedFolder, ModeOf(data));
        // The backup is the file one write earlier: there is one whenever a save was there before the run.
        var written = new List<string> { PreferenceStore.FileName, "game.log", DesktopAdvertisingId.FileName };
        if (exists && holdsSave) written.Add(PreferenceStore.FileName + ".bak");
        foreach (var name in written)
        {
            var path = Path.Combine(data, name);
            Assert.True(File.Exists(path), name + " was not written");
            Assert.True(ModeOf(path) == DataFiles.FileMode, name + " is " + ModeOf(path));
        }
        if (exists && !holdsSave) Assert.Equal(shared, ModeOf(Path.Combine(data, "notes.txt")));   // not the game's
        if (exists && holdsSave)
            foreach (var name in OlderFiles) Assert.True(ModeOf(Path.Combine(data, name)) == DataFiles.FileMode, name + " is " + ModeOf(Path.Combine(data, name)));
    }
}
