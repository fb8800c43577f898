namespace Grove.Platform;

/// <summary>
/// The calendar and a stopwatch, for what the game must know of the world outside it: how long the
/// player was away, and how long a catch-up has taken. Game time never comes from here; it is the
/// level's <see cref="Clock"/>.
/// </summary>
public interface IWallClock
{
    /// <summary>The calendar time now, in UTC.</summary>
    DateTimeOffset UtcNow { get; }

    /// <summary>Seconds since some fixed moment, never going back: only differences mean anything.</summary>
    double Seconds { get; }
}
