namespace MiniGameHub.Tests.TestSupport;

/// <summary>The QA scripts shipped in tests/qa, found from the test binaries' folder upwards.</summary>
public static class QaFiles
{
    private static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var qa = Path.Combine(dir.FullName, "tests", "qa");
            if (Directory.Exists(qa) && Directory.EnumerateFiles(qa, "*.qa").Any()) return qa;
        }
        throw new DirectoryNotFoundException("tests/qa not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The full path of tests/qa/<paramref name="name"/>; throws when no folder above the binaries has it.</summary>
    public static string PathOf(string name)
    {
        var file = Path.Combine(Folder(), name);
        if (!File.Exists(file)) throw new FileNotFoundException("tests/qa/" + name + " not found");
        return file;
    }

    /// <summary>The text of tests/qa/<paramref name="name"/>.</summary>
    public static string Read(string name) => File.ReadAllText(PathOf(name));

    /// <summary>The file names of every shipped script, in order.</summary>
    public static IReadOnlyList<string> Names() =>
        Directory.EnumerateFiles(Folder(), "*.qa").Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToList()!;

    /// <summary>The seconds a script's <c>wait</c> lines add up to (its length in real time, roughly).</summary>
    public static double WaitedSeconds(string name) =>
        Read(name).Split('\n').Select(l => l.Trim().Split(' '))
            .Where(w => w.Length == 2 && w[0] == "wait")
            .Sum(w => double.TryParse(w[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 0);

    private const string RunPrefix = "dotnet run --project src/Game -- ";

    /// <summary>
    /// The command lines a script's comments document, in order (the arguments after "dotnet run --project src/Game --"):
    /// the commands that prepare its data folder, then the play.
    /// </summary>
    public static IReadOnlyList<string[]> RunLines(string name)
    {
        var lines = new List<string[]>();
        foreach (var raw in Read(name).Replace("\r\n", "\n").Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith('#')) continue;
            int at = line.IndexOf(RunPrefix, StringComparison.Ordinal);
            if (at < 0) continue;
            lines.Add(line[(at + RunPrefix.Length)..].Split(' ', StringSplitOptions.RemoveEmptyEntries));
        }
        return lines;
    }

    /// <summary>
    /// A documented command line as the window tests run it: in the window (without --headless and --fast), on the
    /// given data folder and with the script's full path.
    /// </summary>
    public static List<string> ForWindow(string[] documented, string scriptPath, string dataDir)
    {
        var args = new List<string>();
        for (int i = 0; i < documented.Length; i++)
        {
            var a = documented[i];
            if (a is "--headless" or "--fast") continue;
            args.Add(a);
            if (a == "--data-dir" && i + 1 < documented.Length) { args.Add(dataDir); i++; }
            else if (a == "--script" && i + 1 < documented.Length) { args.Add(scriptPath); i++; }
        }
        if (!args.Contains("--data-dir")) { args.Add("--data-dir"); args.Add(dataDir); }
        return args;
    }
}
