/*
 * Listens to the runtime's own event source and keeps a running estimate per type name, which
 * grows only while On is set.
 */
using System.Diagnostics.Tracing;
namespace Dremm.Bench;

/// <summary>Sums the runtime's allocation samples (about one per 100 kB allocated) by type while on.</summary>
sealed class AllocSampler : EventListener
{
    public readonly Dictionary<string, long> Bytes = new();
    public bool On;
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        // Each sample adds a flat 100,000, so three samples of one type read 300,000. Events can
        // arrive on several threads, hence the lock.
        lock (Bytes) Bytes[name] = Bytes.GetValueOrDefault(name) + 100_000;
    }
}
