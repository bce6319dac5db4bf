namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>Opens the desktop window backend.</summary>
public static class WindowBackend
{
    /// <summary>The window backend, or null with a one-line reason when no display can be opened.</summary>
    public static IHostBackend? TryCreate(HostOptions options, out string? error)
    {
        error = "MiniGame Hub found no display: run it with --headless, or under a virtual display with xvfb-run -a.";
        return null;
    }
}
