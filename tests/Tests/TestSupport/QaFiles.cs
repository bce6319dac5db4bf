namespace MiniGameHub.Tests.TestSupport;

/// <summary>The QA scripts shipped in tests/qa, found from the test binaries' folder upwards.</summary>
public static class QaFiles
{
    /// <summary>The full path of tests/qa/<paramref name="name"/>; throws when no folder above the binaries has it.</summary>
    private static string PathOf(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "tests", "qa", name);
            if (File.Exists(file)) return file;
        }
        throw new FileNotFoundException("tests/qa/" + name + " not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The text of tests/qa/<paramref name="name"/>.</summary>
    public static string Read(string name) => File.ReadAllText(PathOf(name));
}
