using System.Globalization;

namespace MiniGameHub.Engine;

/// <summary>The command-line options every host understands.</summary>
public sealed class HostOptions
{
    public string? DataDir { get; set; }
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
    public bool Headless { get; set; }
    public bool Fast { get; set; }
    public float FrameTime { get; set; } = 1f / 60f;
    public int? Seed { get; set; }
    public DateTime? Clock { get; set; }
    public string? Script { get; set; }
    public string? Screenshot { get; set; }
    /// <summary>Write what the player does as a QA script to this file (<c>--record</c>).</summary>
    public string? Record { get; set; }
    public float ScreenshotAfter { get; set; } = 3f;
    /// <summary>Stop after this many seconds of game time (0: run until quit).</summary>
    public float Duration { get; set; }
    /// <summary>"--Key=Value" or "--set Key=Value" settings overrides, in order.</summary>
    public List<KeyValuePair<string, string>> Settings { get; } = new();

    public const string Usage =
        "usage: MiniGameHub [--data-dir DIR] [--resolution WxH] [--headless] [--fast] [--frame-time S] [--seed N] " +
        "[--clock YYYY-MM-DDTHH:MM:SS] [--script FILE] [--screenshot FILE] [--screenshot-after S] [--record FILE] [--duration S] [--set Key=Value]...\n" +
        "       MiniGameHub prefs dump|get KEY|set KEY int|float|string VALUE [--data-dir DIR]\n" +
        "       MiniGameHub assets list\n" +
        "       MiniGameHub validate-config FILE";

    /// <summary>Parses the options; on a bad option returns null and a one-line error.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--resolution":
                {
                    var v = Next();
                    var parts = v?.Split('x', 'X');
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 64 || h < 64 || w > 8192 || h > 8192)
                    { error = "--resolution needs WxH, for example 1080x1920"; return null; }
                    o.Width = w; o.Height = h;
                    break;
                }
                case "--headless": o.Headless = true; break;
                case "--fast": o.Fast = true; break;
                case "--frame-time":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float ft) || ft <= 0 || ft > 1)
                    { error = "--frame-time needs seconds between 0 and 1"; return null; }
                    o.FrameTime = ft;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) { error = "--seed needs an integer"; return null; }
                    o.Seed = seed;
                    break;
                case "--clock":
                    if (!DateTime.TryParseExact(Next(), "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var clock))
                    { error = "--clock needs YYYY-MM-DDTHH:MM:SS"; return null; }
                    o.Clock = clock;
                    break;
                case "--script":
                    o.Script = Next();
                    if (string.IsNullOrWhiteSpace(o.Script)) { error = "--script needs a file"; return null; }
                    break;
                case "--screenshot":
                    o.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file"; return null; }
                    break;
                case "--record":
                    o.Record = Next();
                    if (string.IsNullOrWhiteSpace(o.Record)) { error = "--record needs a file"; return null; }
                    break;
                case "--screenshot-after":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float sa) || sa < 0)
                    { error = "--screenshot-after needs seconds"; return null; }
                    o.ScreenshotAfter = sa;
                    break;
                case "--duration":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float du) || du < 0)
                    { error = "--duration needs seconds"; return null; }
                    o.Duration = du;
                    break;
                case "--set":
                {
                    var kv = Next();
                    int eq = kv?.IndexOf('=') ?? -1;
                    if (kv == null || eq <= 0) { error = "--set needs Key=Value"; return null; }
                    o.Settings.Add(new(kv[..eq], kv[(eq + 1)..]));
                    break;
                }
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal) && a.IndexOf('=') > 2)
                    {
                        int eq = a.IndexOf('=');
                        o.Settings.Add(new(a[2..eq], a[(eq + 1)..]));
                        break;
                    }
                    error = "unknown option " + a;
                    return null;
            }
        }
        if (o.Screenshot != null && o.Headless) { error = "--screenshot needs the window (leave out --headless)"; return null; }
        return o;
    }
}
