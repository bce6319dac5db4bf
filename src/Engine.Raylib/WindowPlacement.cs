using System.Globalization;
using System.Text.Json;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>
/// The window's size and position (in screen units) as it was when the game last closed, kept in the data folder as
/// <c>window.json</c>. A missing file is a first run; a damaged one is reported in one line and the default window
/// opens. Written when the window closes (never on a frame), through a temporary file renamed over the old one.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen = false)
{
    public const string FileName = "window.json";
    /// <summary>The smallest window the game opens (the window's own minimum).</summary>
    public const int MinWidth = 90, MinHeight = 160;
    /// <summary>How much of the window's top must stay on a monitor to be grabbed again.</summary>
    private const int KeepVisible = 64;

    /// <summary>The remembered placement, or null when there is none or the file is unusable (logged).</summary>
    public static WindowPlacement? Load(string? path)
    {
        if (path == null || !File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(DataFiles.ReadRegular(path));
            DataFiles.MakePrivate(path);
            var r = doc.RootElement;
            int Int(string name) => r.GetProperty(name).GetInt32();
            var p = new WindowPlacement(Int("x"), Int("y"), Int("width"), Int("height"),
                r.TryGetProperty("fullScreen", out var fs) && fs.ValueKind == JsonValueKind.True);
            if (p.Width < MinWidth || p.Height < MinHeight || p.Width > 32768 || p.Height > 32768)
            {
                Log.Warning("Window: " + path + " holds a size of " + p.Width + "x" + p.Height + "; the default window opens.");
                return null;
            }
            return p;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException
                                      or InvalidOperationException or FormatException)
        {
            Log.Warning("Window: " + path + " cannot be read (" + e.Message + "); the default window opens.");
            return null;
        }
    }

    /// <summary>Whether a screen or monitor of that size can hold the window; one that cannot gets the default window instead.</summary>
    public bool FitsIn(int width, int height) => Width <= width && Height <= height;

    /// <summary>The one line said when the saved size does not fit (<see cref="FitsIn"/>).</summary>
    public string TooLargeLine(int width, int height) =>
        "Window: the saved size of " + Width + "x" + Height + " is larger than the screen's " + width + "x" + height + "; the default window opens.";

    /// <summary>Writes the placement; false with a log line when it cannot.</summary>
    public bool Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = path + ".tmp";
            DataFiles.WriteText(tmp, string.Create(CultureInfo.InvariantCulture,
                $"{{\"x\":{X},\"y\":{Y},\"width\":{Width},\"height\":{Height},\"fullScreen\":{(FullScreen ? "true" : "false")}}}\n"));
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Window: the window's place could not be kept in " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The placement made to fit the monitors (each given as x, y, width, height in screen units): no larger than the
    /// largest monitor, and moved onto the nearest monitor when too little of its top would be on any (a monitor
    /// unplugged since). With no monitor known it is kept as it is.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        if (monitors.Count == 0) return this;
        int maxW = 0, maxH = 0;
        foreach (var m in monitors) { maxW = Math.Max(maxW, m.Width); maxH = Math.Max(maxH, m.Height); }
        int w = Math.Clamp(Width, MinWidth, Math.Max(MinWidth, maxW));
        int h = Math.Clamp(Height, MinHeight, Math.Max(MinHeight, maxH));
        foreach (var m in monitors)
        {
            // Enough of the top strip (where the title bar is) lies on this monitor.
            int left = Math.Max(X, m.X), right = Math.Min(X + w, m.X + m.Width);
            if (right - left >= Math.Min(KeepVisible, w) && Y >= m.Y && Y < m.Y + m.Height - KeepVisible / 2)
                return this with { Width = w, Height = h };
        }
        var best = monitors[0];
        long bestDistance = long.MaxValue;
        foreach (var m in monitors)
        {
            long dx = (m.X + m.Width / 2) - (X + w / 2), dy = (m.Y + m.Height / 2) - (Y + h / 2);
            long d = dx * dx + dy * dy;
            if (d < bestDistance) { bestDistance = d; best = m; }
        }
        int x = best.X + Math.Max(0, (best.Width - w) / 2), y = best.Y + Math.Max(0, (best.Height - h) / 2);
        return this with { X = x, Y = y, Width = w, Height = h };
    }
}
