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

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!enabled || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int nameAt = e.PayloadNames!.IndexOf("TypeName");
        int sizeAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (nameAt < 0) return;
        string type = e.Payload[nameAt] as string ?? "?";
        long size = sizeAt >= 0 && e.Payload[sizeAt] is ulong u ? (long)u : 100_000;
        lock (bytesByType) bytesByType[type] = bytesByType.GetValueOrDefault(type) + size;
    }

    /// <summary>The sampled types, most allocated first, as "type ~KB" lines.</summary>
    public IEnumerable<string> Top(int count)
    {
        lock (bytesByType)
            return bytesByType.OrderByDescending(kv => kv.Value).Take(count).Select(kv => $"{kv.Key} ~{kv.Value / 1024} KB").ToList();
    }
}
