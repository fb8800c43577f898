using System.Diagnostics.Tracing;

namespace Grove.Bench;

/// <summary>
/// Samples what the runtime allocates: the garbage collector reports the type of roughly every 100 KB
/// allocated on this process's heap. Enough frames turn the samples into a picture of what a frame allocates.
/// </summary>
internal sealed class AllocationTrace : EventListener
{
    private const int AllocationTickEvent = 10;
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly Dictionary<string, (int Samples, long Bytes)> byType = new(StringComparer.Ordinal);
    private bool recording;

    public void Start() => recording = true;

    public void Stop() => recording = false;

    public IEnumerable<(string Type, int Samples, long Bytes)> Top(int count) =>
        byType.OrderByDescending(p => p.Value.Bytes).Take(count).Select(p => (p.Key, p.Value.Samples, p.Value.Bytes));

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!recording || eventData.EventId != AllocationTickEvent || eventData.Payload == null || eventData.PayloadNames == null)
        {
            return;
        }

        var type = "?";
        long amount = 0;
        for (var i = 0; i < eventData.PayloadNames.Count; i++)
        {
            switch (eventData.PayloadNames[i])
            {
                case "TypeName":
                    type = eventData.Payload[i] as string ?? "?";
                    break;
                case "AllocationAmount64":
                    amount = Convert.ToInt64(eventData.Payload[i], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                default:
                    break;
            }
        }

        lock (byType)
        {
            var (samples, bytes) = byType.GetValueOrDefault(type);
            byType[type] = (samples + 1, bytes + amount);
        }
    }
}
