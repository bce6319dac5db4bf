namespace MiniGameHub.Engine;

/// <summary>What a host runs with; the game reads them from its command line.</summary>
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
    /// <summary>Every log line on the console too, not only warnings and errors (<c>--verbose</c>).</summary>
    public bool Verbose { get; set; }
    /// <summary>The first line the run writes to the log file (the game's name and version), or null.</summary>
    public string? LogHeader { get; set; }
    /// <summary>Settings overrides (Section:Key → Value), in order.</summary>
    public List<KeyValuePair<string, string>> Settings { get; } = new();
}
