using System.Diagnostics.Tracing;

namespace Beatkeeper.Bench.Game;

/// <summary>
/// Listens to the runtime's allocation samples (one about every 100 KB allocated) and counts them by the type of
/// the object that crossed the mark, which shows what the allocated bytes are mostly made of.
/// </summary>
public sealed class AllocProbe : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    public Dictionary<string, long> Types { get; } = new();

    /// <summary>Samples are counted only while this is set.</summary>
    public bool On { get; set; }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == RuntimeSource) EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!On || eventData.EventName is null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int at = eventData.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = at >= 0 ? eventData.Payload?[at]?.ToString() ?? "?" : "?";
        lock (Types) Types[type] = Types.GetValueOrDefault(type) + 1;
    }
}
