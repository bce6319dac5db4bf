using System.Reflection;
using System.Runtime.InteropServices;

namespace MiniGameHub.Core;

/// <summary>The game's name and version, as the build sets it (the Version property in Directory.Build.props).</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>"MiniGame Hub 1.0.0": the window's title.</summary>
    public static string Name => "MiniGame Hub " + Text;

    /// <summary>A run's first line in game.log: the version, the platform and the runtime.</summary>
    public static string LogHeader => Name + " (" + RuntimeInformation.RuntimeIdentifier + ", .NET " + Environment.Version + ")";
}
