using System.Globalization;
using Grove.Platform;

namespace Grove.Game.State;

/// <summary>
/// The time the player was away: each store of the record also stores the wall-clock time it was made
/// (UTC, under its own key), and the next start into the game credits the helpers with the time since,
/// up to the player's cap.
/// </summary>
public static class TimeAway
{
    /// <summary>The preference key of the time of the last store.</summary>
    public const string StoredAtKey = "stored-at";

    /// <summary>A host setting: the seconds the player is taken to have been away, whatever the clock says.</summary>
    public const string AwaySetting = "away-seconds";

    /// <summary>Less time away than this is credited as none: a restart is no time away.</summary>
    public const double MinimumSeconds = 60;

    /// <summary>The caps the player can choose, in hours; 0 is off.</summary>
    public const int MaxCapHours = 24;

    public const int DefaultCapHours = 8;

    /// <summary>The stored text of a time: round-trip form, invariant culture, always UTC.</summary>
    public static string Format(DateTimeOffset time) => time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>The time a stored text holds; false for anything that is not one written by <see cref="Format"/>'s form.</summary>
    public static bool TryParse(string? text, out DateTimeOffset time)
    {
        time = default;
        if (text is null || text.Length > 64)
        {
            return false;
        }

        return DateTimeOffset.TryParseExact(text.Trim(), "O", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out time);
    }

    /// <summary>
    /// The game seconds to credit for <paramref name="awaySeconds"/> away: none when the cap is off, no
    /// helper is owned, the time is under a minute or not a time at all (a clock that went back gives a
    /// negative one); else the time away, up to the cap.
    /// </summary>
    public static double Credit(double awaySeconds, int capHours, bool helpersOwned)
    {
        if (capHours <= 0 || !helpersOwned || !double.IsFinite(awaySeconds) || awaySeconds < MinimumSeconds)
        {
            return 0;
        }

        return Math.Min(awaySeconds, Math.Min(capHours, MaxCapHours) * 3600.0);
    }

    /// <summary>The seconds between the last store and now; NaN when there is no clock or no stored time.</summary>
    public static double SecondsSince(DateTimeOffset? storedAt, IWallClock? clock) =>
        storedAt is { } at && clock != null ? (clock.UtcNow - at).TotalSeconds : double.NaN;

    /// <summary>The time away the host was told of (<see cref="AwaySetting"/>), if any and usable.</summary>
    public static double? FromHost(Services services)
    {
        ArgumentNullException.ThrowIfNull(services);
        return services.Settings.TryGetValue(AwaySetting, out var text)
            && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds)
            ? seconds
            : null;
    }
}

/// <summary>
/// The time of the last store, kept beside the record. While a catch-up is under way the time stored is
/// moved back by what is still to be credited, so a game that stops halfway credits the rest next time
/// and never credits the same time twice.
/// </summary>
public sealed class StoredTime(Log log)
{
    private bool failing;

    /// <summary>Whether this run has looked at its time away yet: only the first start into the game does.</summary>
    public bool Checked { get; set; }

    /// <summary>The seconds of time away not yet credited: the stored time lies this far before now.</summary>
    public double Owed { get; set; }

    /// <summary>Reads the stored time; none when there is none or it cannot be read (with a log line).</summary>
    public DateTimeOffset? Read(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var stored = prefs.Read(TimeAway.StoredAtKey);
        if (stored.Status == PreferenceStatus.Absent)
        {
            return null;
        }

        if (stored.Status == PreferenceStatus.Present && TimeAway.TryParse(stored.Text, out var time))
        {
            return time;
        }

        log.Info("time away: the time of the last store could not be read; no time away is credited");
        return null;
    }

    /// <summary>Stores the time now (less what is owed); nothing without a wall clock.</summary>
    public void Store(IPreferenceStore prefs, IWallClock? clock)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        TakeFinishedWrites(prefs);
        if (clock == null)
        {
            return;
        }

        prefs.SetString(TimeAway.StoredAtKey, TimeAway.Format(clock.UtcNow - TimeSpan.FromSeconds(Math.Max(0, Owed))));
    }

    public void TakeFinishedWrites(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        while (prefs.TryTakeWrite(TimeAway.StoredAtKey, out var write))
        {
            if (write.Error != null && !failing)
            {
                log.Info("[ERROR] Could not store the time of the last store: " + write.Error);
            }

            failing = write.Error != null;
        }
    }
}
