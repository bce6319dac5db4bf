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

    private static string[]? shippedSections;

    /// <summary>
    /// The top-level sections of the shipped appsettings.json (read once): the only sections a command-line override
    /// may name, so that a misspelt option is never taken for a setting.
    /// </summary>
    public static IReadOnlyCollection<string> ShippedSections()
    {
        if (shippedSections != null) return shippedSections;
        var found = new List<string>();
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "appsettings.json")),
                new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object)
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (p.Value.ValueKind == System.Text.Json.JsonValueKind.Object) found.Add(p.Name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            MiniGameHub.Engine.Log.Error("Settings Error : the shipped appsettings.json cannot be read: " + e.Message);
        }
        return shippedSections = found.ToArray();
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
