using System.Diagnostics.Tracing;

namespace Gravenhold.Bench;

/// <summary>
/// The runtime's allocation samples (one per ~100 KB allocated) summed by type while <see cref="On"/> is set.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    public readonly Dictionary<string, long> Bytes = new();
    public volatile bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
        int nameAt = e.PayloadNames!.IndexOf("TypeName");
        int sizeAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (nameAt < 0 || sizeAt < 0) return;
        var name = e.Payload[nameAt] as string ?? "?";
        long size = Convert.ToInt64(e.Payload[sizeAt]);
        lock (Bytes) Bytes[name] = Bytes.GetValueOrDefault(name) + size;
    }

    /// <summary>Prints the <paramref name="top"/> types that were sampled most, most first.</summary>
    public void Print(int top)
    {
        lock (Bytes)
        {
            foreach (var (name, bytes) in Bytes.OrderByDescending(kv => kv.Value).Take(top))
                Console.Out.WriteLine($"{bytes / 1024,10} KB  {name}");
        }
    }
}
