using System.Diagnostics.Tracing;

namespace Cobble.Bench;

/// <summary>
/// Which types the steady frames allocate: the runtime reports a sample of allocations (one each time about
/// 100 KB more were allocated) with the type; counted while alive. A diagnosis aid for the bytes-per-frame figure.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, int> _types = [];
    public bool Counting { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Counting || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        var i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload?[i]?.ToString() ?? "?";
        lock (_types) _types[name] = _types.GetValueOrDefault(name) + 1;
    }

    public IEnumerable<(string Type, int Samples)> Top(int n)
    {
        lock (_types) return _types.OrderByDescending(p => p.Value).Take(n).Select(p => (p.Key, p.Value)).ToList();
    }
}
