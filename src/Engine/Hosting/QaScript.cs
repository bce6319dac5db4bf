using System.Globalization;
using System.Numerics;

namespace MiniGameHub.Engine;

/// <summary>A command the game adds to QA scripts (for example "ads").</summary>
public sealed class QaExtension
{
    public QaExtension(string name, Func<string[], string?> validate, Func<string[], string?> execute)
    {
        Name = name; Validate = validate; Execute = execute;
    }

    public string Name { get; }
    /// <summary>Returns an error text for a malformed line, or null.</summary>
    public Func<string[], string?> Validate { get; }
    /// <summary>Runs the command between frames; returns the reason it failed, or null.</summary>
    public Func<string[], string?> Execute { get; }
}

/// <summary>
/// Runs a QA script against a host: one command a line, '#' comment lines, words separated by one space.
/// Exit codes: 0 every expectation held; 1 one failed (the line, the expectation and what was seen are printed);
/// 2 the script is malformed (nothing is played).
/// </summary>
public sealed class QaScript
{
    private readonly List<(int Line, string Text, string[] Words, string Raw)> commands = new();
    private readonly Dictionary<string, QaExtension> extensions = new(StringComparer.Ordinal);

    public static readonly string[] Commands =
    {
        "wait", "wait-shown", "wait-tappable", "frames", "tap", "press", "move", "release", "click", "scroll", "drag", "clock", "expect-text", "expect-shown", "expect-active",
        "expect-pref", "expect-log", "screenshot", "key", "dump-scene",
    };

    public QaScript(IEnumerable<QaExtension>? extensions = null)
    {
        if (extensions != null) foreach (var e in extensions) this.extensions[e.Name] = e;
    }

    public TextWriter Output { get; set; } = Console.Out;

    /// <summary>The longest <c>wait</c>, in seconds (a day).</summary>
    public const double MaxWaitSeconds = 24 * 3600;
    /// <summary>The most frames one <c>wait</c>, <c>frames</c> or <c>drag</c> line may ask for.</summary>
    public const int MaxFrames = 10_000_000;
    /// <summary>The farthest one <c>clock</c> line may move the clock, in days (a century).</summary>
    public const double MaxClockShiftDays = 36_500;

    private float frameTime = 1f / 60f;

    /// <summary>
    /// Parses the script text; returns an error line (for exit code 2) or null. <paramref name="frameTime"/> is the
    /// headless frame time the script will run at, which bounds how many frames a wait may take.
    /// </summary>
    public string? Parse(string text, bool windowed, float frameTime = 1f / 60f)
    {
        this.frameTime = frameTime;
        commands.Clear();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            var trimmed = raw.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            var words = raw.TrimEnd().Split(' ');
            // Leading spaces before the command are tolerated; the rest of the line keeps its spaces.
            int first = 0;
            while (first < words.Length && words[first].Length == 0) first++;
            words = words[first..];
            var err = Validate(words, windowed);
            if (err != null) return $"script line {i + 1}: {err}: {trimmed}";
            commands.Add((i + 1, trimmed, words, raw));
        }
        return null;
    }

    /// <summary>A finite number (NaN, the infinities and values beyond a float are not).</summary>
    private static bool IsNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
    private static bool IsInt(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    private string? Validate(string[] w, bool windowed)
    {
        string cmd = w[0];
        int n = w.Length - 1;
        switch (cmd)
        {
            case "wait":
                if (n != 1 || !IsNumber(w[1], out var s) || s < 0 || s > MaxWaitSeconds)
                    return "wait needs seconds from 0 to " + MaxWaitSeconds.ToString(CultureInfo.InvariantCulture);
                if (!windowed && s / (double)frameTime > MaxFrames)
                    return "wait needs more than " + MaxFrames.ToString(CultureInfo.InvariantCulture) + " frames at this frame time";
                return null;
            case "wait-shown":
            case "wait-tappable":
                if (n < 2 || !IsNumber(w[1], out var most) || most < 0 || most > MaxWaitSeconds || w[2].Length == 0)
                    return cmd + " needs seconds from 0 to " + MaxWaitSeconds.ToString(CultureInfo.InvariantCulture) + " and a name";
                if (!windowed && most / (double)frameTime > MaxFrames)
                    return cmd + " needs more than " + MaxFrames.ToString(CultureInfo.InvariantCulture) + " frames at this frame time";
                return null;
            case "frames":
                return n == 1 && IsInt(w[1], out var f) && f >= 0 && f <= MaxFrames
                    ? null : "frames needs a count from 0 to " + MaxFrames.ToString(CultureInfo.InvariantCulture);
            case "tap": return n >= 1 && w[1].Length > 0 ? null : "tap needs a name";
            case "press":
            case "move":
            case "release":
            case "click": return n == 2 && IsNumber(w[1], out _) && IsNumber(w[2], out _) ? null : cmd + " needs x y";
            case "scroll": return n == 3 && IsNumber(w[1], out _) && IsNumber(w[2], out _) && IsNumber(w[3], out _) ? null : "scroll needs x y notches";
            case "drag":
                if (n != 4 && n != 5) return "drag needs x0 y0 x1 y1 [moves]";
                for (int i = 1; i <= 4; i++) if (!IsNumber(w[i], out _)) return "drag needs numbers";
                if (n == 5 && (!IsInt(w[5], out int m) || m < 1 || m > MaxFrames))
                    return "drag moves must be a count from 1 to " + MaxFrames.ToString(CultureInfo.InvariantCulture);
                return null;
            case "clock":
                if (n == 2 && w[1] == "set") return ParseClock(w[2], out _) ? null : "clock set needs YYYY-MM-DDTHH:MM:SS " + Clock.RangeText;
                return n == 1 && ParseShift(w[1], out _) ? null
                    : "clock needs +N(s|m|h|d), -N(s|m|h|d) or set DATE, at most " + MaxClockShiftDays.ToString(CultureInfo.InvariantCulture) + " days";
            case "expect-text": return n >= 1 ? null : "expect-text needs a name";
            case "expect-shown":
            case "expect-active": return n == 2 && (w[2] == "true" || w[2] == "false") ? null : cmd + " needs a name and true or false";
            case "expect-pref": return n >= 2 ? null : "expect-pref needs a key and a value";
            case "expect-log": return n >= 1 ? null : "expect-log needs a text";
            case "key": return n == 1 && KeySample.TryParse(w[1], out _) ? null : "key needs a key name (" + KeySample.Names + ")";
            case "dump-scene": return n == 1 ? null : "dump-scene needs a file";
            case "screenshot":
                if (!windowed) return "screenshot needs the window (not --headless)";
                return n == 1 ? null : "screenshot needs a file";
        }
        if (extensions.TryGetValue(cmd, out var ext)) return ext.Validate(w);
        return "unknown command " + cmd;
    }

    private static bool ParseClock(string s, out DateTime t) =>
        DateTime.TryParseExact(s, "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out t) && Clock.InRange(t);

    private static bool ParseShift(string s, out TimeSpan span)
    {
        span = default;
        if (s.Length < 3 || (s[0] != '+' && s[0] != '-')) return false;
        char unit = s[^1];
        if (!double.TryParse(s.AsSpan(1, s.Length - 2), NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out double v)
            || !double.IsFinite(v)) return false;
        double sign = s[0] == '-' ? -1 : 1;
        double seconds = unit switch { 's' => 1, 'm' => 60, 'h' => 3600, 'd' => 86400, _ => double.NaN } * v;
        if (double.IsNaN(seconds) || seconds > MaxClockShiftDays * 86400) return false;
        span = TimeSpan.FromSeconds(sign * seconds);
        return true;
    }

    /// <summary>Plays the parsed script on the host; returns the exit code.</summary>
    /// <summary>Runs before the first command: the game's start-up steps that follow its first frame, if any.</summary>
    public Action<GameHost>? Prepare { get; set; }

    public int Run(GameHost host)
    {
        Prepare?.Invoke(host);
        for (int i = 0; i < commands.Count; i++)
        {
            var (line, text, w, raw) = commands[i];
            string? failure;
            try { failure = Execute(host, w, raw); }
            catch (Exception e) { failure = "the command failed: " + e.Message; }
            if (failure != null)
            {
                Output.WriteLine($"QA FAILED at line {line}: {text}");
                Output.WriteLine("  " + failure);
                return 1;
            }
            if (host.ShouldStop && i < commands.Count - 1)
            {
                // The window closed, the game quit or the duration ran out with commands left: not a pass.
                Output.WriteLine($"QA STOPPED after line {line}: {text}");
                Output.WriteLine($"  the game ended with {commands.Count - 1 - i} of {commands.Count} commands not played");
                return 1;
            }
        }
        Output.WriteLine($"QA passed: {commands.Count} commands.");
        return 0;
    }

    /// <summary>A script's point (y down) on the canvas (y up), worked out in doubles so that a point written from a canvas point comes back exactly.</summary>
    private static Vector2 ScriptToWorld(string x, string y) =>
        new((float)double.Parse(x, CultureInfo.InvariantCulture), (float)(Screen.Height - double.Parse(y, CultureInfo.InvariantCulture)));

    private static void Frames(GameHost host, int n)
    {
        for (int i = 0; i < n && !host.ShouldStop; i++) host.Frame();
    }

    private static void PointerFrame(GameHost host, bool held, Vector2 world)
    {
        host.ScriptedPointer = new PointerSample { Held = held, Position = world };
        host.Frame();
    }

    private string? Execute(GameHost host, string[] w, string raw)
    {
        string rest = RestOfLine(raw, 1);
        switch (w[0])
        {
            case "wait":
            {
                double s = double.Parse(w[1], CultureInfo.InvariantCulture);
                if (host.Backend.IsWindowed)
                {
                    var until = DateTime.UtcNow.AddSeconds(s);
                    while (DateTime.UtcNow < until && !host.ShouldStop) host.Frame();
                }
                else Frames(host, WaitFrames(s, host.Options.FrameTime));
                return null;
            }
            case "wait-shown":
            case "wait-tappable":
            {
                // Frames until the object shows (or, a button, would take a tap at its centre), at most the seconds
                // given: real time in the window, frames headless.
                double most = double.Parse(w[1], CultureInfo.InvariantCulture);
                string name = RestOfLine(raw, 2);
                bool tappable = w[0] == "wait-tappable";
                var until = DateTime.UtcNow.AddSeconds(most);
                int frames = WaitFrames(most, host.Options.FrameTime);
                for (int i = 0; !(tappable ? SceneQuery.FindShown(name)?.GetComponent<Button>()?.TapWouldClick() ?? false : SceneQuery.FindShown(name) != null); i++)
                {
                    bool over = host.Backend.IsWindowed ? DateTime.UtcNow >= until : i >= frames;
                    if (over || host.ShouldStop) return $"expected {name} {(tappable ? "to take a tap" : "shown")} within {w[1]} s; saw {(tappable ? "it not usable" : "none")}";
                    host.Frame();
                }
                return null;
            }
            case "frames": Frames(host, int.Parse(w[1], CultureInfo.InvariantCulture)); return null;
            case "key":
                // The key goes down in the next frame, as one pressed on the keyboard between two frames would.
                KeySample.TryParse(w[1], out var keys);
                host.PendingKeys = keys;
                host.Frame();
                return null;
            case "tap":
            {
                // The name is the rest of the line, so that names with spaces ("rvgettitli/watch rv") can be tapped.
                var o = SceneQuery.FindShown(rest);
                if (o == null) return "expected a shown object named " + rest + " to tap; saw none";
                var r = o.Rect.LocalRect;
                var c = o.Rect.LocalToWorld(r.Center);
                PointerFrame(host, true, c);
                PointerFrame(host, false, c);
                host.ScriptedPointer = null;
                return null;
            }
            case "press":
            case "move":
                // The pointer stays held there until a release; the frames between keep it held.
                PointerFrame(host, true, ScriptToWorld(w[1], w[2]));
                return null;
            case "release":
                PointerFrame(host, false, ScriptToWorld(w[1], w[2]));
                host.ScriptedPointer = null;
                return null;
            case "click":
                host.ScriptedPointer = new PointerSample { Clicked = true, Position = ScriptToWorld(w[1], w[2]) };
                host.Frame();
                host.ScriptedPointer = null;
                return null;
            case "scroll":
                host.ScriptedPointer = new PointerSample { Position = ScriptToWorld(w[1], w[2]), Scroll = float.Parse(w[3], CultureInfo.InvariantCulture) };
                host.Frame();
                host.ScriptedPointer = null;
                return null;
            case "drag":
            {
                var a = ScriptToWorld(w[1], w[2]);
                var b = ScriptToWorld(w[3], w[4]);
                int moves = w.Length > 5 ? int.Parse(w[5], CultureInfo.InvariantCulture) : 10;
                PointerFrame(host, true, a);
                for (int i = 1; i <= moves; i++) PointerFrame(host, true, Vector2.Lerp(a, b, i / (float)moves));
                PointerFrame(host, false, b);
                host.ScriptedPointer = null;
                return null;
            }
            case "clock":
                if (w[1] == "set") { ParseClock(w[2], out var t); host.Clock.SetLocal(t); }
                else
                {
                    ParseShift(w[1], out var span);
                    // A shift is checked where it lands: the clock stays in the range every date rule can add to.
                    var from = Clock.Now;
                    if (span > TimeSpan.Zero ? from > Clock.Latest - span : from < Clock.Earliest - span)
                        return "clock " + w[1] + " would move the clock out of its range (" + Clock.RangeText + "); it stays at "
                            + from.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);
                    host.Clock.Advance(span);
                }
                return null;
            case "expect-text":
            {
                string expected = RestOfLine(raw, 2);
                var o = SceneQuery.FindShown(w[1]);
                if (o == null) return $"expected a shown object named {w[1]}; saw none";
                var t = o.GetComponent<Text>() ?? o.GetComponentInChildren<Text>();
                if (t == null) return $"expected {w[1]} to carry a text; it has none";
                return t.Value == expected ? null : $"expected text \"{expected}\"; saw \"{t.Value}\"";
            }
            case "expect-shown":
            {
                bool want = w[2] == "true";
                bool seen = SceneQuery.FindShown(w[1]) != null;
                return seen == want ? null : $"expected {w[1]} shown {w[2]}; saw {(seen ? "true" : "false")}";
            }
            case "expect-active":
            {
                bool want = w[2] == "true";
                var o = SceneQuery.FindAny(w[1]);
                if (o == null) return $"expected an object named {w[1]}; saw none";
                bool seen = o.ActiveInHierarchy;
                return seen == want ? null : $"expected {w[1]} active {w[2]}; saw {(seen ? "true" : "false")}";
            }
            case "expect-pref":
            {
                string key = w[1];
                string expected = RestOfLine(raw, 2);
                object? value = null;
                foreach (var kv in Prefs.Store.Entries()) if (kv.Key == key) { value = kv.Value; break; }
                if (value == null) return $"expected preference {key} = {expected}; saw no such key";
                bool ok = value switch
                {
                    int i => double.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d == i,
                    float f => float.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out var e) && e == f,
                    string s => s == expected,
                    _ => false,
                };
                string seen = value is float fv ? fv.ToString("R", CultureInfo.InvariantCulture) : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
                return ok ? null : $"expected preference {key} = {expected}; saw {seen}";
            }
            case "expect-log":
                return Log.Contains(rest) ? null : $"expected a log line containing \"{rest}\"; saw none";
            case "screenshot":
                return host.Backend.SaveScreenshot(w[1]) ? null : "the screenshot could not be written";
            case "dump-scene":
                try
                {
                    var full = Path.GetFullPath(w[1]);
                    var dir = Path.GetDirectoryName(full);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    File.WriteAllLines(full, SceneQuery.AllPaths());
                    return null;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    return "the scene could not be written to " + w[1] + ": " + e.Message;
                }
        }
        if (extensions.TryGetValue(w[0], out var ext)) return ext.Execute(w);
        return "unknown command " + w[0];
    }

    /// <summary>
    /// Frames of a headless <c>wait</c>: seconds over the frame time, rounded half up. The frame time is a float
    /// (0.1 is stored as 0.10000000149), so the quotient gets a relative allowance of 1e-6 before rounding: 0.25 s at
    /// 0.1 s a frame is 3 frames, not 2.
    /// </summary>
    public static int WaitFrames(double seconds, float frameTime)
    {
        double n = seconds / frameTime;
        return (int)Math.Floor(n + 0.5 + 1e-6 * Math.Max(1.0, n));
    }

    /// <summary>The line after its first <paramref name="words"/> words and the one space that follows them, spaces kept.</summary>
    private static string RestOfLine(string raw, int words)
    {
        int i = 0;
        while (i < raw.Length && raw[i] == ' ') i++;
        for (int k = 0; k < words; k++)
        {
            int space = raw.IndexOf(' ', i);
            if (space < 0) return "";
            i = space + 1;
        }
        return raw[i..];
    }
}
