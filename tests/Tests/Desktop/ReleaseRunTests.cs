using MiniGameHub.Core;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Desktop;

/// <summary>
/// What a player's run of the executable shows: its version, and a console that carries warnings and errors (the
/// event server on this machine that does not answer once) while game.log keeps every line.
/// </summary>
public sealed class ReleaseRunTests
{
    private static (int Code, string Stdout, string Stderr) RunGame(params string[] args)
    {
        using var game = new ChildGame(args);
        if (!game.WaitForExit(120_000)) throw new TimeoutException("the game did not stop: " + string.Join(' ', args));
        return (game.Process.ExitCode, game.Stdout, game.Stderr);
    }

    [Fact]
    public void The_version_set_by_the_build_is_printed_and_carried_by_the_window_title()
    {
        var version = typeof(GameVersion).Assembly.GetName().Version!;
        Assert.Equal(version.ToString(3), GameVersion.Text);
        Assert.NotEqual("0.0.0", GameVersion.Text);

        var stdout = new StringWriter();
        Assert.Equal(0, GameCommandLine.Run(new[] { "--version" }, stdout, new StringWriter(), _ => 99));
        Assert.Equal(GameVersion.Text, stdout.ToString().Trim());
        Assert.Equal("MiniGame Hub " + GameVersion.Text, GameBoot.WindowSettings().Title);
    }

    [Fact]
    public void The_console_shows_warnings_and_one_for_the_silent_local_event_server_while_the_log_keeps_every_line()
    {
        using var dir = new TempDir();
        // Real time (not --fast), so that the six start-up requests to the loopback servers fail before the end.
        var quiet = RunGame("--headless", "--seed", "4", "--duration", "3", "--data-dir", dir.File("quiet"));
        Assert.Equal(0, quiet.Code);
        var lines = quiet.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("[info]", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("[warning] Net_CGame Error : http://127.0.0.1:7070/", StringComparison.Ordinal));

        var log = File.ReadAllLines(Path.Combine(dir.File("quiet"), "game.log"));
        Assert.EndsWith("[info] " + GameVersion.LogHeader, log[0], StringComparison.Ordinal);
        // Up to six start-up requests failed by the end (a slow machine may not have sent all of them), each with its
        // two lines; the console showed the first failure alone.
        int failures = log.Count(l => l.Contains("[warning] Net_CGame Error : http://127.0.0.1:7070", StringComparison.Ordinal));
        Assert.InRange(failures, 2, 6);
        Assert.Equal(failures, log.Count(l => l.Contains("[info] Code: 0    URL: http://127.0.0.1:7070", StringComparison.Ordinal)));
        Assert.Equal(failures, log.Count(l => l.Contains("[info] TEXT: ", StringComparison.Ordinal)));

        var verbose = RunGame("--headless", "--fast", "--seed", "4", "--duration", "1", "--verbose", "--data-dir", dir.File("verbose"));
        Assert.Equal(0, verbose.Code);
        Assert.Contains("[info] " + GameVersion.LogHeader, verbose.Stderr, StringComparison.Ordinal);
    }
}
