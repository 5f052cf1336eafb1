using System.Diagnostics.Tracing;

namespace Quelvar.Bench;

/// <summary>
/// Which types a stretch of frames allocates, from the runtime's allocation ticks (one event per ~100 KB allocated,
/// naming the type of the object that crossed the mark). Sampled, so only long runs say much. Turned on with
/// QUELVAR_BENCH_ALLOCS=1 by the benchmarks that use it.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _ticks = new();
    private bool _on;

    public static bool Wanted => Environment.GetEnvironmentVariable("QUELVAR_BENCH_ALLOCS") == "1";

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);   // GC keyword
    }

    public void Start() { lock (_ticks) _on = true; }
    public void Stop() { lock (_ticks) _on = false; }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) ?? true) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (i < 0 || e.Payload == null) return;
        string type = e.Payload[i] as string ?? "?";
        lock (_ticks)
        {
            if (!_on) return;
            _ticks[type] = _ticks.TryGetValue(type, out int n) ? n + 1 : 1;
        }
    }

    public string Report(int top = 12)
    {
        lock (_ticks)
        {
            var lines = _ticks.OrderByDescending(p => p.Value).Take(top).Select(p => $"    {p.Value,5} x ~100 KB  {p.Key}");
            return _ticks.Count == 0 ? "    (no allocation ticks)" : string.Join("\n", lines);
        }
    }
}
