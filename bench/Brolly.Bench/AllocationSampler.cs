using System.Diagnostics.Tracing;

namespace Brolly.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated) by type, to tell what a frame allocates.
/// Turned on with <c>--types</c> in the allocation benches; the samples are taken while <see cref="Recording"/> is set.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> byType = new();
    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        string type = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
        lock (byType) byType[type] = byType.GetValueOrDefault(type) + 1;
    }

    public void Print()
    {
        lock (byType)
            foreach (var kv in byType.OrderByDescending(kv => kv.Value).Take(15))
                Console.WriteLine($"  ~{kv.Value * 100} KB  {kv.Key}");
    }
}
