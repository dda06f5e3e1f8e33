using System.Diagnostics.Tracing;

namespace Sugarworks.Benchmarks;

/// <summary>
/// Listens to the runtime's allocation samples (one about every 100 KB allocated) and counts them by
/// type, so a scenario that allocates shows what it allocates.
/// The benchmarks run on one thread, so every sample is theirs.
/// </summary>
sealed class AllocationTypes : EventListener
{
    const EventKeywords GcKeyword = (EventKeywords)0x1;
    readonly Dictionary<string, int> samples = new(StringComparer.Ordinal);
    volatile bool counting;

    public void Start() { lock (samples) samples.Clear(); counting = true; }
    public void Stop() => counting = false;

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!counting || eventData.EventName == null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int at = eventData.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = at >= 0 ? eventData.Payload?[at] as string ?? "?" : "?";
        lock (samples) samples[type] = samples.GetValueOrDefault(type) + 1;
    }

    public IEnumerable<(string type, int samples)> Top(int n)
    {
        lock (samples) return samples.OrderByDescending(p => p.Value).Take(n).Select(p => (p.Key, p.Value)).ToList();
    }
}
