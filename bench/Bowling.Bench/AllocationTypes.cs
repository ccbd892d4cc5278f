using System.Diagnostics.Tracing;

namespace Bowling.Bench;

/// <summary>
/// Which types the runtime's allocation samples (one per ~100 KB allocated) name while it listens: where
/// the bytes of a run go, without a profiler.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    private bool _on;

    public void Begin() => _on = true;

    public void End() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime's GC keyword (1) at verbose level carries the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        var name = e.PayloadNames!.IndexOf("TypeName") is var i and >= 0 ? e.Payload[i] as string ?? "?" : "?";
        var size = e.PayloadNames.IndexOf("AllocationAmount64") is var j and >= 0 ? Convert.ToInt64(e.Payload[j]) : 100_000;
        lock (_bytes) _bytes[name] = _bytes.GetValueOrDefault(name) + size;
    }

    public void Print(int top = 15)
    {
        lock (_bytes)
            foreach (var (name, bytes) in _bytes.OrderByDescending(p => p.Value).Take(top))
                Console.WriteLine($"    {bytes / 1024,8} KB  {name}");
    }
}
