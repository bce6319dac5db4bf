/*
 * Subscribes to the runtime's event source when it appears, tallies the sampled allocation events
 * by type name while Enabled is set, and prints the tally with the largest count first.
 */
using System.Diagnostics.Tracing;

namespace MiniGameHub.Bench;

/// <summary>Samples the runtime's allocation ticks (about one per 100 KB) and counts them by type, to find allocators.</summary>
internal sealed class AllocationWatch : EventListener
{
    private readonly Dictionary<string, int> byType = new();
    public bool Enabled;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime adds a version suffix to the event's name; ticks
        // that arrive while Enabled is false are dropped, not kept for later.
        if (!Enabled || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (byType) byType[name] = byType.GetValueOrDefault(name) + 1;
    }

    public void Print()
    {
        lock (byType)
            foreach (var (k, v) in byType.OrderByDescending(p => p.Value)) Console.WriteLine("allocation ticks: " + v + " " + k);
    }
}
