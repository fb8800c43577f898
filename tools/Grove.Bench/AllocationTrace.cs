using System.Diagnostics.Tracing;

namespace Grove.Bench;

/// <summary>
/// Samples what the runtime allocates: the garbage collector reports the type of roughly every 100 KB
/// allocated on this process's heap. Enough frames turn the samples into a picture of what a frame allocates.
/// The samples reach the listener a moment late, on another thread: each is kept by the time it was taken,
/// if that falls between a start and its stop, and (on Linux) only if the thread that started took it.
/// </summary>
internal sealed partial class AllocationTrace : EventListener
{
    private const int AllocationTickEvent = 10;
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    // How long the last samples may take to arrive.
    private static readonly TimeSpan Lag = TimeSpan.FromMilliseconds(300);

    private readonly Dictionary<string, (int Samples, long Bytes)> byType = new(StringComparer.Ordinal);
    private readonly List<(DateTime From, DateTime To)> spans = [];
    private DateTime? startedAt;
    private long thread = -1;

    public void Start()
    {
        lock (byType)
        {
            startedAt = DateTime.UtcNow;
            thread = OperatingSystem.IsLinux() ? ThreadId() : -1;
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int ThreadId();

    public void Stop()
    {
        lock (byType)
        {
            if (startedAt is { } from)
            {
                spans.Add((from, DateTime.UtcNow));
            }

            startedAt = null;
        }
    }

    /// <summary>Forgets every sample and every span so far: the samples still on their way from them are dropped too.</summary>
    public void Clear()
    {
        lock (byType)
        {
            byType.Clear();
            spans.Clear();
            startedAt = null;
        }
    }

    public IEnumerable<(string Type, int Samples, long Bytes)> Top(int count)
    {
        Thread.Sleep(Lag);
        lock (byType)
        {
            return byType.OrderByDescending(p => p.Value.Bytes).Take(count).Select(p => (p.Key, p.Value.Samples, p.Value.Bytes)).ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.EventId != AllocationTickEvent || eventData.Payload == null || eventData.PayloadNames == null)
        {
            return;
        }

        var at = eventData.TimeStamp.ToUniversalTime();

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
            if (!(startedAt <= at || spans.Exists(s => s.From <= at && at <= s.To)) || (thread >= 0 && eventData.OSThreadId != thread))
            {
                return;
            }

            var (samples, bytes) = byType.GetValueOrDefault(type);
            byType[type] = (samples + 1, bytes + amount);
        }
    }
}
