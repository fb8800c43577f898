/*
 * Checks when FramePacer starts to hold frames back, using a clock that moves only when the test
 * or the pacer's sleep moves it, so no real time is spent waiting. The test alternates passing a
 * frame's time with FrameShown, then reads the pacer's state and the total sleep.
 */
using System.Diagnostics;
using Grove.Desktop.Window;

namespace Grove.Desktop.Tests;

public class FramePacerTests
{
    /// <summary>A clock the test moves, and a sleep that moves it.</summary>
    private sealed class FakeTime
    {
        public long Now { get; set; }
        public TimeSpan Slept { get; private set; }

        public void Sleep(TimeSpan t)
        {
            Slept += t;
            // Sleeping has to advance the clock as well, or the pacer would see its own waits as
            // no time at all.
            Now += (long)(t.TotalSeconds * Stopwatch.Frequency);
        }

        public void Pass(double seconds) => Now += (long)(seconds * Stopwatch.Frequency);
    }

    [Theory]
    [InlineData(true, 0.001, 60, true)]
    [InlineData(true, 0.001, 0, true)]
    [InlineData(true, 1.0 / 60, 60, false)]
    [InlineData(false, 0.001, 60, false)]
    public void Frames_that_swapping_does_not_pace_are_held_to_the_refresh(bool vsync, double frameSeconds, int refresh, bool caps)
    {
        var time = new FakeTime();
        var pacer = new FramePacer(vsync, refresh, () => time.Now, time.Sleep);
        // The first frames let the pacer notice that nothing paces them. The last 60, at 0.001 s
        // of work each, then sleep about 60 × (1/60 - 0.001) = 0.94 s.
        for (var i = 0; i < FramePacer.UnpacedFramesToCap + 1 + 60; i++)
        {
            time.Pass(frameSeconds);
            pacer.FrameShown();
        }

        Assert.Equal(caps, pacer.Capping);
        Assert.Equal(refresh > 0 ? refresh : 60, pacer.RefreshRate);
        if (caps)
        {
            // Once capping, 60 more frames take about a second, almost all of it asleep.
            Assert.InRange(time.Slept.TotalSeconds, 0.9, 1.05);
        }
        else
        {
            Assert.Equal(TimeSpan.Zero, time.Slept);
        }
    }
}
