using System.Diagnostics;
using System.Text;

namespace MiniGameHub.Tests.TestSupport;

/// <summary>A copy of the game in its own process, its output collected as it comes (so that it never waits on a pipe).</summary>
public sealed class ChildGame : IDisposable
{
    public readonly Process Process;
    private readonly StringBuilder stdout = new(), stderr = new();

    public ChildGame(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(PrivateDisplay.GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process = Process.Start(psi)!;
        Process.OutputDataReceived += (_, e) => { lock (stdout) stdout.AppendLine(e.Data); };
        Process.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    public string Stdout { get { lock (stdout) return stdout.ToString(); } }
    public string Stderr { get { lock (stderr) return stderr.ToString(); } }

    /// <summary>Waits for the end and for the last of its output.</summary>
    public bool WaitForExit(int milliseconds)
    {
        if (!Process.WaitForExit(milliseconds)) return false;
        Process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.Dispose();
    }
}
