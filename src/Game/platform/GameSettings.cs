using Microsoft.Extensions.Configuration;

namespace MiniGameHub.Platform;

/// <summary>
/// Settings of the game: the shipped appsettings.json, then appsettings.json in the data folder, then environment
/// variables prefixed MINIGAMEHUB_ (with "__" between section and key), then command-line overrides
/// (--Section:Key=Value or --set Section:Key=Value), later sources winning.
/// </summary>
public static class GameSettings
{
    public const string EnvironmentPrefix = "MINIGAMEHUB_";

    private static Dictionary<string, string[]>? shippedSections;

    /// <summary>
    /// The top-level sections of the shipped appsettings.json (read once): the only sections a command-line override
    /// may name, so that a misspelt option is never taken for a setting.
    /// </summary>
    public static IReadOnlyCollection<string> ShippedSections() => Shipped().Keys;

    /// <summary>The keys of one shipped section (its members' names), or none for a section it does not have.</summary>
    public static IReadOnlyList<string> ShippedKeys(string section) => Shipped().TryGetValue(section, out var keys) ? keys : Array.Empty<string>();

    private static Dictionary<string, string[]> Shipped()
    {
        if (shippedSections != null) return shippedSections;
        var found = new Dictionary<string, string[]>(StringComparer.Ordinal);
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "appsettings.json")),
                new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object)
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (p.Value.ValueKind == System.Text.Json.JsonValueKind.Object) found[p.Name] = p.Value.EnumerateObject().Select(k => k.Name).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            MiniGameHub.Engine.Log.Error("Settings Error : the shipped appsettings.json cannot be read: " + e.Message);
        }
        return shippedSections = found;
    }

    /// <summary>
    /// The known name closest to <paramref name="name"/>: fewest single-letter insertions, deletions, changes or swaps of
    /// two neighbours, letter case aside; the first of equals in list order; null for an empty list.
    /// </summary>
    public static string? Nearest(string name, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            int d = Distance(name.ToLowerInvariant(), k.ToLowerInvariant());
            if (d < bestDistance) { best = k; bestDistance = d; }
        }
        return best;
    }

    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }

    public static IConfiguration Configuration { get; private set; } = new ConfigurationBuilder().Build();

    public static void Load(string? dataDir, IEnumerable<KeyValuePair<string, string>> overrides)
    {
        var b = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false);
        if (dataDir != null)
        {
            var user = Path.Combine(dataDir, "appsettings.json");
            if (MiniGameHub.Engine.DataFiles.IsRegular(user)) b.AddJsonFile(user, optional: true, reloadOnChange: false);
        }
        b.AddEnvironmentVariables(EnvironmentPrefix);
        var dict = new Dictionary<string, string?>();
        foreach (var kv in overrides) dict[kv.Key] = kv.Value;
        b.AddInMemoryCollection(dict);
        try { Configuration = b.Build(); }
        catch (Exception e) when (e is InvalidDataException or FormatException or System.Text.Json.JsonException or IOException)
        {
            MiniGameHub.Engine.Log.Error("Settings Error : " + e.Message + "; using the shipped settings only.");
            Configuration = new ConfigurationBuilder().SetBasePath(AppContext.BaseDirectory)
                .AddJsonFile("appsettings.json", optional: true).AddInMemoryCollection(dict).Build();
        }
    }

    /// <summary>Binds a section to a settings record; a missing or malformed section leaves the record's defaults.</summary>
    public static T Get<T>(string section) where T : new()
    {
        var value = new T();
        try { Configuration.GetSection(section).Bind(value); }
        catch (InvalidOperationException e) { MiniGameHub.Engine.Log.Error("Settings Error : section " + section + ": " + e.Message); }
        return value;
    }

    /// <summary>Replaces the settings (tests).</summary>
    public static void Use(IDictionary<string, string?> values) =>
        Configuration = new ConfigurationBuilder().AddInMemoryCollection(values).Build();
}
