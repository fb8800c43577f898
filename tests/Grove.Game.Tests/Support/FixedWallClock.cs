using Grove.Platform;

namespace Grove.Game.Tests.Support;

/// <summary>A wall clock that says what the test sets: the calendar stands still and the stopwatch reads zero unless moved.</summary>
public sealed class FixedWallClock(DateTimeOffset now) : IWallClock
{
    public DateTimeOffset UtcNow { get; set; } = now;

    public double Seconds { get; set; }
}
