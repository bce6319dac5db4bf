using System.Collections;
using MiniGameHub.Engine;

namespace MiniGameHub.Tests.Engine;

/// <summary>An ordered record of what happened, shared by the probes of one test (tests run one at a time).</summary>
internal static class Trace
{
    public static readonly List<string> Lines = new();
    public static void Add(string line) => Lines.Add(line);
    public static void Clear() => Lines.Clear();
    /// <summary>The lines recorded during frame <paramref name="frame"/> ("…@frame").</summary>
    public static List<string> Of(long frame) => Lines.Where(l => l.EndsWith("@" + frame, StringComparison.Ordinal)).ToList();
}

/// <summary>
/// Records its steps as "Name.step@frame" in <see cref="Trace"/>, and runs optional hooks inside them.
/// </summary>
internal class Probe : Component
{
    public Action<Probe>? OnStartHook;
    public Action<Probe>? OnUpdateHook;
    public int Updates;
    public int Fixed;
    public int Pings;
    /// <summary>Also record fixed-rate updates (off by default: they would crowd every trace).</summary>
    public bool TraceFixed;

    protected static string At => "@" + Time.FrameCount;

    protected override void OnCreate() => Trace.Add(Name + ".create" + At);
    protected override void OnStart() { Trace.Add(Name + ".start" + At); OnStartHook?.Invoke(this); }
    protected override void OnUpdate() { Updates++; Trace.Add(Name + ".update" + At); OnUpdateHook?.Invoke(this); }
    protected override void OnFixedUpdate() { Fixed++; if (TraceFixed) Trace.Add(Name + ".fixed" + At); }
    protected override void OnDestroyed() => Trace.Add(Name + ".destroyed" + At);

    /// <summary>Called by name (delayed calls).</summary>
    public void Ping() { Pings++; Trace.Add(Name + ".ping" + At); }

    /// <summary>A routine that records each resumption as "Name.label#i@frame", yielding frames forever.</summary>
    public IEnumerator Ticker(string label)
    {
        for (int i = 0; ; i++)
        {
            Trace.Add(Name + "." + label + "#" + i + At);
            yield return null;
        }
    }

    /// <summary>Started by name.</summary>
    public IEnumerator Spin() => Ticker("Spin");

    /// <summary>Records "Name.label.begin", yields the given waits in turn, then records "Name.label.end".</summary>
    public IEnumerator Sequence(string label, params object?[] waits)
    {
        Trace.Add(Name + "." + label + ".begin" + At);
        foreach (var w in waits) yield return w;
        Trace.Add(Name + "." + label + ".end" + At);
    }
}
