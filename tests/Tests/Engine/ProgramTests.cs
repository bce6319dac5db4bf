/*
 * Starts the executable's Main inside the test process and checks its exit code, often with the
 * console text and the files it leaves. Play writes a script into the test's temporary folder and
 * runs it with fixed seed, start clock and data folder, while other tests build their own argument
 * lists. Across these cases 0 is a pass, 1 a run whose expectation or saving failed, and 2 bad
 * usage in the options or the script. Console writers, the preference store and the clock provider
 * are process-wide, so they are put back after use.
 */
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Engine;

/// <summary>The executable's verdicts end to end: options, then a QA script played headless and fast on the real game.</summary>
public class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each data row gets its own empty folder
    /// and no save carries over between rows.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("mgh-program-").FullName;
    private readonly TestPlatform platform = TestPlatform.Install();

    /// <summary>
    /// Replaces the static store and clock before the folder goes, so later tests do not inherit a
    /// store or a shifted clock from a run of Main.
    /// </summary>
    public void Dispose()
    {
        platform.Dispose();
        Prefs.Store = PreferenceStore.InMemory();
        Clock.Provider = TimeProvider.System;
        TempDir.Delete(dir);
    }

    /// <summary>
    /// The script file is overwritten on each call but the data folder stays, so a second call in
    /// the same test starts from what the first one saved.
    /// </summary>
    private int Play(string script, params string[] extra)
    {
        var file = Path.Combine(dir, "test.qa");
        File.WriteAllText(file, script);
        var args = new List<string> { "--headless", "--fast", "--seed", "3", "--clock", "2026-03-14T10:00:00", "--data-dir", Path.Combine(dir, "data"), "--script", file };
        // Extras follow the defaults and may repeat one: a row below passes --fast a second time
        // and still expects 0.
        args.AddRange(extra);
        return MiniGameHub.Program.Main(args.ToArray());
    }

    [Theory]
    [InlineData("frames 3\nclock +1h\nwait 0.5", 0)]
    [InlineData("frames 3\nexpect-shown No_Such_Object_Anywhere true\nframes 5", 1)]
    [InlineData("frames 3\nscreenshot out.png", 2)]
    [InlineData("frames 3\nfly away", 2)]
    public void A_script_played_headless_exits_with_its_verdict(string script, int exit)
    {
        Assert.Equal(exit, Play(script));
    }

    /// <summary>
    /// The script played here is valid, so the 2 can come only from the option.
    /// </summary>
    [Theory]
    [InlineData("--frame-time", "0")]
    [InlineData("--bogus")]
    [InlineData("--screenshot", "hub.png")]           // with --headless
    public void A_bad_option_exits_2(params string[] args)
    {
        Assert.Equal(2, Play("frames 1", args));
    }

    [Theory]
    [InlineData(0, "assets", "list")]
    [InlineData(2, "assets")]
    [InlineData(2, "assets", "dump")]
    public void The_assets_command_lists_the_shipped_sprites_and_clips(int exit, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        try { Assert.Equal(exit, MiniGameHub.Program.Main(args)); }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        // A successful listing goes to standard output; bad usage must leave that empty and put
        // its message on standard error.
        if (exit == 0)
        {
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A sprite line is two fields joined by a tab, a clip line a single path.
            Assert.Contains("MG_SpriteAltas/menuAtlas\t物品通用图标2", lines);
            Assert.Contains("MG_AudioClips/MG_AC_Button", lines);
        }
        else
        {
            Assert.Equal("", output.ToString());
            Assert.StartsWith("error: ", error.ToString());
        }
    }

    [Fact]
    public void A_missing_script_file_exits_2()
    {
        Assert.Equal(2, MiniGameHub.Program.Main(new[] { "--headless", "--fast", "--data-dir", dir, "--script", Path.Combine(dir, "none.qa") }));
    }

    private static (int code, string stdout, string stderr) Capture(Func<int> run)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        // Tuple items are evaluated left to right, so run() has finished before the two writers
        // are read. Reordering them would return empty text.
        try { return (run(), output.ToString(), error.ToString()); }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    [Fact]
    public void The_equals_forms_of_data_dir_and_script_act_like_the_spaced_forms()
    {
        var file = Path.Combine(dir, "fails.qa");
        File.WriteAllText(file, "frames 3\nexpect-shown No_Such_Object_Anywhere true");
        string data = Path.Combine(dir, "joined");
        // Exit code 1 needs the failing expectation to be played, which proves the joined script
        // path was understood; a rejected option would give 2.
        int code = MiniGameHub.Program.Main(new[] { "--headless", "--fast", "--seed=3", "--data-dir=" + data, "--script=" + file });
        Assert.Equal(1, code);                                   // the script ran, and failed as written
        Assert.True(File.Exists(Path.Combine(data, PreferenceStore.FileName)));   // in the folder given
        Assert.Equal(2, Play("frames 1", "--bogus=1"));
    }

    [Fact]
    public void A_start_clock_outside_the_years_every_date_rule_can_reach_is_bad_usage()
    {
        var (code, stdout, stderr) = Capture(() => MiniGameHub.Program.Main(new[]
            { "--headless", "--fast", "--clock", "0001-01-01T00:00:00", "--data-dir", Path.Combine(dir, "data"), "--duration", "1" }));
        Assert.Equal(2, code);
        Assert.StartsWith("error: --clock needs YYYY-MM-DDTHH:MM:SS from 2000-01-01T00:00:00 to 9000-12-31T23:59:59", stderr);
        // The data folder is absent because the option is refused before any store is opened.
        Assert.False(Directory.Exists(Path.Combine(dir, "data")));   // nothing was started
        Assert.Equal("", stdout);
    }

    [Theory]
    [InlineData("frames 1", "--frame-time", "NaN")]
    [InlineData("frames 1", "--frame-time", "1e-30")]
    [InlineData("frames 1", "--duration", "Infinity")]
    [InlineData("frames 1", "--screenshot-after", "NaN")]
    [InlineData("clock +1e30d")]
    [InlineData("clock +99999999d")]
    [InlineData("clock -Infinityd")]
    [InlineData("wait Infinity")]
    [InlineData("wait NaN")]
    [InlineData("wait 1e30")]
    [InlineData("frames 2000000000")]
    [InlineData("press NaN 5")]
    [InlineData("wait 1", "--frame-time", "0.0001", "--fast")]   // fine: 10,000 frames
    public void Numbers_that_are_not_finite_or_too_large_are_bad_usage_in_one_line(string script, params string[] extra)
    {
        // The good row is recognised by its script text alone, so a new bad row must not use
        // exactly "wait 1".
        bool fine = script == "wait 1";
        var (code, stdout, stderr) = Capture(() => Play(script, extra));
        Assert.Equal(fine ? 0 : 2, code);
        if (fine) return;
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("error: ", lines[0]);
        Assert.DoesNotContain("   at ", stderr);            // no stack trace
        Assert.DoesNotContain("QA passed", stdout);          // nothing was played
    }

    [Fact]
    public void Help_exits_0()
    {
        var (code, stdout, _) = Capture(() => MiniGameHub.Program.Main(new[] { "--help" }));
        Assert.Equal(0, code);
        Assert.Contains("--data-dir", stdout);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_fails_a_qa_run_and_says_so()
    {
        // The data path names an existing file, so no folder can be made there. The script itself
        // has nothing to fail on, which leaves the failed saves as the reason for exit code 1.
        string notAFolder = Path.Combine(dir, "a-file");
        File.WriteAllText(notAFolder, "not a folder");
        var file = Path.Combine(dir, "ok.qa");
        File.WriteAllText(file, "frames 3\ngive gold 1000\nframes 2");
        var (code, _, stderr) = Capture(() => MiniGameHub.Program.Main(new[] { "--headless", "--fast", "--data-dir", notAFolder, "--script", file }));
        Assert.Equal(1, code);
        Assert.Contains("Saves do not reach the disk (at start)", stderr);
        Assert.Contains("Saves do not reach the disk (at quit)", stderr);
    }

    [Fact]
    public void A_folder_in_place_of_the_backup_does_not_block_the_save()
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(Path.Combine(data, PreferenceStore.FileName + ".bak"));
        Assert.Equal(0, Play("frames 3\ngive gold 1000\nframes 3"));
        // A second run reads the value back from disk: the 1000 given on top of 10000 already
        // held. It passes only if the first run saved despite the folder.
        Assert.Equal(0, Play("frames 3\nexpect-pref MG_Gold 11000"));
    }

    [Fact]
    public void A_saved_file_with_one_wrong_typed_value_starts_with_every_other_value_kept()
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, PreferenceStore.FileName),
            "{\"version\":1,\"ints\":{\"MG_Gold\":54321,\"MG_DiceLife\":29.5,\"MG_Cash\":1234}}");
        // The value 29.5 sits among the integers and is the one that is dropped. Both neighbours
        // keep their numbers, and the dice label shows 30/30 instead of anything built from 29.
        Assert.Equal(0, Play("frames 5\nexpect-pref MG_Gold 54321\nexpect-pref MG_Cash 1234\nwait 3\nexpect-text text_RollNum 30/30"));
        // Exactly one copy of the damaged file is kept beside the new one.
        Assert.Single(Directory.GetFiles(data, PreferenceStore.FileName + ".corrupt-*"));
    }
}
