using System.Diagnostics;

namespace Grove.Desktop.Window;

/// <summary>
/// Keeps the window from drawing faster than the display shows. With vsync on, swapping the buffers
/// waits for the refresh; where nothing waits (a virtual screen, a driver that ignores the request),
/// frames come back far quicker than the refresh, and after a run of those the pacer sleeps out the
/// rest of each refresh itself. With vsync off frames run as fast as they go, for measuring.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Frames in a row quicker than the refresh before the pacer takes over the waiting.</summary>
    public const int UnpacedFramesToCap = 30;

    private readonly bool vsync;
    private readonly Func<long> now;
    private readonly Action<TimeSpan> sleep;
    private readonly long interval;
    private long last = -1;
    private long deadline;
    private int quick;

    public FramePacer(bool vsync, int refreshRate, Func<long>? now = null, Action<TimeSpan>? sleep = null)
    {
        this.vsync = vsync;
        this.now = now ?? Stopwatch.GetTimestamp;
        this.sleep = sleep ?? Thread.Sleep;
        RefreshRate = refreshRate > 0 ? refreshRate : 60;
        interval = Stopwatch.Frequency / RefreshRate;
    }

    /// <summary>The display's refresh rate, 60 when it is not known.</summary>
    public int RefreshRate { get; }

    /// <summary>Set once the pacer found that swapping does not wait for the display.</summary>
    public bool Capping { get; private set; }

    /// <summary>Called right after each frame is shown.</summary>
    public void FrameShown()
    {
        var t = now();
        if (!vsync)
        {
            return;
        }

        if (!Capping && last >= 0)
        {
            // Well under a refresh: the swap did not wait.
            quick = t - last < interval * 3 / 4 ? quick + 1 : 0;
            if (quick >= UnpacedFramesToCap)
            {
                Capping = true;
                deadline = t;
            }
        }

        last = t;
        if (!Capping)
        {
            return;
        }

        // The next frame is due one refresh after the last one was; a late frame starts the count again.
        deadline = Math.Max(deadline + interval, t);
        var wait = deadline - t;
        if (wait > 0)
        {
            sleep(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
            last = now();
        }
    }
}
