using System.Diagnostics.Tracing;

namespace Nexo.Raylib.Bench;

/// <summary>
/// Names what the measured frames allocate: the runtime reports a sampled allocation (about every
/// 100 KB) with its type, and this counts the types. Run enough frames for a few samples.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _types = new();

    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // GC keyword at verbose level carries the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = index >= 0 ? e.Payload[index]?.ToString() ?? "?" : "?";
        lock (_types) _types[type] = _types.GetValueOrDefault(type) + 1;
    }

    public string Report()
    {
        lock (_types)
        {
            return _types.Count == 0 ? "  no allocation sampled" : string.Join("\n", _types.OrderByDescending(p => p.Value).Select(p => "  " + p.Value + " x " + p.Key));
        }
    }
}
