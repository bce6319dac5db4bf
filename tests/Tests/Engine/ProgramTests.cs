using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Engine;

/// <summary>The executable's verdicts end to end: options, then a QA script played headless and fast on the real game.</summary>
public class ProgramTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("mgh-program-").FullName;

    public void Dispose()
    {
        Prefs.Store = PreferenceStore.InMemory();
        Clock.Provider = TimeProvider.System;
        TempDir.Delete(dir);
    }

    private int Play(string script, params string[] extra)
    {
        var file = Path.Combine(dir, "test.qa");
        File.WriteAllText(file, script);
        var args = new List<string> { "--headless", "--fast", "--seed", "3", "--clock", "2026-03-14T10:00:00", "--data-dir", Path.Combine(dir, "data"), "--script", file };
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
        if (exit == 0)
        {
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains("MG_SpriteAltas/menuAtlas\t物品通用图标2", lines);
            Assert.Contains("MG_AudioClips/MG_AC_Button", lines);
        }
        else
        {
            Assert.Equal("", output.ToString());
            Assert.StartsWith("error: assets needs list", error.ToString());
        }
    }

    [Fact]
    public void A_missing_script_file_exits_2()
    {
        Assert.Equal(2, MiniGameHub.Program.Main(new[] { "--headless", "--fast", "--data-dir", dir, "--script", Path.Combine(dir, "none.qa") }));
    }
}
