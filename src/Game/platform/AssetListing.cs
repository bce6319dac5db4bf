using System.Text.Json;

namespace MiniGameHub.Platform;

/// <summary>
/// The "assets list" report: reads the shipped files under the assets folder and prints one line
/// per atlas sprite ("&lt;atlas path&gt;\t&lt;sprite name&gt;") and one line per stand-alone sprite
/// (a PNG without an atlas index: backgrounds, strips) and per audio clip (its asset path alone,
/// without extension). Lines are sorted ordinally.
/// </summary>
public static class AssetListing
{
    public const string AtlasSuffix = ".atlas.json";

    public static int Run(string assetsDir, TextWriter output)
    {
        if (!Directory.Exists(assetsDir))
        {
            Console.Error.WriteLine("assets list Error : folder not found : " + assetsDir);
            return 1;
        }
        var lines = new List<string>();
        foreach (var file in Directory.EnumerateFiles(assetsDir, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(assetsDir, file).Replace(Path.DirectorySeparatorChar, '/');
            if (rel.EndsWith(AtlasSuffix, StringComparison.Ordinal))
            {
                string atlas = rel[..^AtlasSuffix.Length];
                foreach (var name in SpriteNames(file))
                    lines.Add(atlas + "\t" + name);
            }
            else if (rel.EndsWith(".png", StringComparison.Ordinal))
            {
                // A PNG with an index beside it is an atlas image, listed through its sprites.
                if (!File.Exists(file[..^4] + AtlasSuffix)) lines.Add(rel[..^4]);
            }
            else if (rel.EndsWith(".wav", StringComparison.Ordinal))
            {
                lines.Add(rel[..^4]);
            }
        }
        lines.Sort(StringComparer.Ordinal);
        foreach (var l in lines) output.WriteLine(l);
        return 0;
    }

    private static List<string> SpriteNames(string indexFile)
    {
        var names = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(indexFile));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("sprites", out var sprites)
                && sprites.ValueKind == JsonValueKind.Array)
            {
                foreach (var s in sprites.EnumerateArray())
                    if (s.ValueKind == JsonValueKind.Object && s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
                        names.Add(n.GetString()!);
            }
            else Console.Error.WriteLine("assets list Error : " + indexFile + " : no sprites array.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("assets list Error : " + indexFile + " : " + e.Message);
        }
        return names;
    }
}
