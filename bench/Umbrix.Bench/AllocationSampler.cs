using System.Diagnostics.Tracing;

namespace Umbrix.Bench;

/// <summary>
/// Which types the frames allocate: the runtime reports a sample about every 100 kB allocated
/// (its AllocationTick event, with the type of the object that crossed the mark), so over a few
/// hundred frames the types that make up most of the garbage show with rough counts.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, long> bytesByType = [];
    bool on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1 /* GC */);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int nameAt = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        int amountAt = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        string type = nameAt >= 0 ? e.Payload[nameAt]?.ToString() ?? "?" : "?";
        long amount = amountAt >= 0 && e.Payload[amountAt] is ulong a ? (long)a : 100_000;
        lock (bytesByType) bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
    }

    public void Start() { lock (bytesByType) bytesByType.Clear(); on = true; }

    public string Stop(int frames)
    {
        on = false;
        lock (bytesByType)
        {
            if (bytesByType.Count == 0) return "no allocation samples (under 100 kB allocated)";
            var top = bytesByType.OrderByDescending(kv => kv.Value).Take(8)
                .Select(kv => $"{kv.Key} ~{kv.Value / Math.Max(1, frames)} B/frame");
            return string.Join("; ", top);
        }
    }
}
