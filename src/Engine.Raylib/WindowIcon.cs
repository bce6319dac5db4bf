using System.Text.Json;
using Raylib_cs;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>
/// The window's icon: one sprite of a shipped atlas ("PATH.png" with its "PATH.atlas.json" index, rectangles in
/// pixels from the image's top-left), cut out and handed to the window. The index is read straight from its file on
/// the window thread, so it does not touch the game's asset cache; the image comes from the texture store (its one
/// decode of the atlas); a missing or unreadable atlas leaves the default icon with a warning.
/// </summary>
internal static class WindowIcon
{
    /// <param name="image">A copy of the decoded image of a file, the caller's to unload (width 0 when it cannot be had).</param>
    public static unsafe void Apply(string? atlasPath, string? spriteName, Func<string, Raylib_cs.Image> image)
    {
        if (string.IsNullOrEmpty(atlasPath) || string.IsNullOrEmpty(spriteName)) return;
        var png = Path.Combine(Assets.Root, atlasPath + ".png");
        var index = Path.Combine(Assets.Root, atlasPath + ".atlas.json");
        try
        {
            if (!File.Exists(png) || !File.Exists(index))
            {
                Log.Warning("Window icon: " + atlasPath + " is not among the assets; the window keeps the default icon.");
                return;
            }
            if (!TryFind(File.ReadAllText(index), spriteName, out var r))
            {
                Log.Warning("Window icon: " + spriteName + " is not in " + atlasPath + "; the window keeps the default icon.");
                return;
            }
            var img = image(png);
            if (img.Width <= 0 || img.Height <= 0)
            {
                Log.Warning("Window icon: " + png + " could not be read; the window keeps the default icon.");
                return;
            }
            try
            {
                Raylib.ImageCrop(&img, r);
                Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
                Raylib.SetWindowIcon(img);
            }
            finally { Raylib.UnloadImage(img); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Warning("Window icon: " + atlasPath + " could not be used (" + e.Message + "); the window keeps the default icon.");
        }
    }

    /// <summary>The rectangle of a sprite named in an atlas index.</summary>
    internal static bool TryFind(string indexJson, string spriteName, out Rectangle rect)
    {
        rect = default;
        using var doc = JsonDocument.Parse(indexJson);
        foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray())
        {
            if (s.GetProperty("name").GetString() != spriteName) continue;
            rect = new Rectangle(s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32());
            return rect.Width > 0 && rect.Height > 0;
        }
        return false;
    }
}
