using System.Diagnostics;
using System.Reflection;

namespace MiniGameHub.Tests.Window;

/// <summary>
/// Starts tools/RenderProbe under xvfb-run (or on the machine's display) to draw a fixed scene through the window
/// renderer, and reads the PNG back. <see cref="Available"/> is false, with the reason, when there is no display.
/// </summary>
internal static class RenderProbeRun
{
    private static string ProbeDll
    {
        get
        {
            var path = typeof(RenderProbeRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "RenderProbeDll")?.Value;
            Assert.False(string.IsNullOrEmpty(path), "the tests assembly does not say where RenderProbe.dll is");
            Assert.True(File.Exists(path), "RenderProbe.dll not built at " + path);
            return path!;
        }
    }

    private static string? Wrapper()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, "xvfb-run");
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public static bool Available(out string why)
    {
        why = "";
        if (Wrapper() != null) return true;
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        why = "there is neither a DISPLAY nor xvfb-run on this machine";
        return false;
    }

    /// <summary>Runs the probe with the scene and arguments, writing into a temporary file; returns its pixels.</summary>
    public static PngPixels Draw(string scene, params string[] args) => Draw(scene, out _, args);

    /// <summary>As <see cref="Draw(string, string[])"/>, also giving what the probe printed.</summary>
    public static PngPixels Draw(string scene, out string printed, params string[] args) => Draw(scene, Array.Empty<string>(), out printed, args)[0];

    /// <summary>
    /// As <see cref="Draw(string, string[])"/> for a scene that writes more than one picture: the first is the output
    /// file, each of the others its name with the extension changed to one of <paramref name="extensions"/>.
    /// </summary>
    public static PngPixels[] Draw(string scene, string[] extensions, out string printed, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("mgh-probe-");
        try
        {
            var png = Path.Combine(dir.FullName, "probe.png");
            var wrapper = Wrapper();
            var psi = new ProcessStartInfo(wrapper ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (wrapper != null) { psi.ArgumentList.Add("-a"); psi.ArgumentList.Add("dotnet"); }
            psi.ArgumentList.Add(ProbeDll);
            psi.ArgumentList.Add(scene);
            psi.ArgumentList.Add(png);
            psi.ArgumentList.Add("--assets");
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "assets"));
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var so = p.StandardOutput.ReadToEndAsync();
            var se = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(90_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("RenderProbe did not exit within 90 s");
            }
            Assert.True(p.ExitCode == 0, "RenderProbe exit " + p.ExitCode + "\n" + so.Result + se.Result);
            printed = so.Result;
            var shots = new PngPixels[1 + extensions.Length];
            shots[0] = PngPixels.Read(png);
            for (int i = 0; i < extensions.Length; i++) shots[i + 1] = PngPixels.Read(Path.ChangeExtension(png, extensions[i]));
            return shots;
        }
        finally { TestSupport.TempDir.Delete(dir.FullName); }
    }
}
