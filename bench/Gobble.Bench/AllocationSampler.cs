using System.Diagnostics.Tracing;

namespace Gobble.Bench;

/// <summary>
/// Names what the frames allocate: the runtime reports a sample about every 100 KB allocated, with the type of
/// the object that crossed the mark, so types are counted in proportion to the bytes they take.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, int> samples = new();
    bool listening;

    public void Start() => listening = true;

    public void Stop() => listening = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The GC keyword at verbose level carries the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        var i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (i < 0 || e.Payload?[i] is not string type) return;
        lock (samples) samples[type] = samples.GetValueOrDefault(type) + 1;
    }

    public void Print(string heading)
    {
        lock (samples)
        {
            if (samples.Count == 0) return;
            Console.WriteLine($"  allocating types ({heading}, samples of ~100 KB):");
            foreach (var (type, n) in samples.OrderByDescending(p => p.Value).Take(12)) Console.WriteLine($"    {n,5}  {type}");
            samples.Clear();
        }
    }
}
