using System.Diagnostics.Tracing;

namespace Fireline.Bench;

/// <summary>
/// Names what the frames allocate: the runtime reports a sampled allocation about every 100 KB, with the type
/// of the object that crossed the mark, so over enough frames the types that make the garbage show up.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    const EventKeywords GcKeyword = (EventKeywords)0x1;
    readonly Dictionary<string, long> bytesByType = new();
    bool enabled;

    public void Start() => enabled = true;

    public void Stop() => enabled = false;

    public void Clear()
    {
        lock (bytesByType) bytesByType.Clear();
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!enabled || eventData.EventName == null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.Payload == null) return;
        int nameAt = eventData.PayloadNames!.IndexOf("TypeName");
        int sizeAt = eventData.PayloadNames.IndexOf("AllocationAmount64");
        if (nameAt < 0) return;
        string type = eventData.Payload[nameAt] as string ?? "?";
        long size = sizeAt >= 0 && eventData.Payload[sizeAt] is ulong u ? (long)u : 100_000;
        lock (bytesByType) bytesByType[type] = bytesByType.GetValueOrDefault(type) + size;
    }

    /// <summary>The sampled types, most allocated first, as "type ~KB" lines.</summary>
    public IEnumerable<string> Top(int count)
    {
        lock (bytesByType)
            return bytesByType.OrderByDescending(kv => kv.Value).Take(count).Select(kv => $"{kv.Key} ~{kv.Value / 1024} KB").ToList();
    }
}
