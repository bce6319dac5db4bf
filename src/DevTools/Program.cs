using System.CommandLine;

namespace MiniGameHub.DevTools;

/// <summary>
/// The developer tools' executable: <c>soak</c> and <c>simulate</c>, which play the real game headless. Kept out of
/// the player's executable, so that the game's folder carries no chart library. The grammar's rules are the game's.
/// </summary>
public static class Program
{
    public const string ExecutableName = "MiniGameHub.DevTools";

    public const string Usage =
        "usage: " + ExecutableName + " soak [--minutes M] [--seed S] [--data-dir DIR]\n" +
        "       " + ExecutableName + " simulate [--days N] [--player casual|heavy] [--csv FILE] [--chart FILE.png] [--seed S]\n" +
        "         [--rolls N] [--cards N] [--spins N] [--wheel N] [--draws N] [--videos yes|no] [--sign yes|no] [--config FILE]\n" +
        "         [--players N [--spread F] [--watchers P] [--signers P] [--workers N] [--compare FILE | --shard K/N]]\n" +
        "       " + ExecutableName + " simulate merge FILE... [--csv OUT] [--chart OUT.png]";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs one tool's command line; returns its exit code (2 for bad usage, or no command at all).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        int BadUsage(string error) => GameCommandLine.BadUsage(stderr, error, Usage);
        var root = new RootCommand("MiniGame Hub's developer tools: they play the real game headless.");
        root.SetAction(_ => BadUsage("expected a command: soak or simulate"));
        root.Subcommands.Add(Soak.Command(() => stdout, () => stderr, BadUsage));
        root.Subcommands.Add(SimulateCommand.Build(() => stdout, () => stderr, BadUsage));
        root.Subcommands.Add(SimulateCommand.Worker());
        return GameCommandLine.Invoke(root, Usage, args, stdout, stderr);
    }
}
