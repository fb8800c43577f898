using System.Globalization;

namespace Grove.Platform;

/// <summary>One kept backup: its name (what a restore asks for), when it was taken, and the values it holds.</summary>
public sealed record PreferenceBackup(string Name, DateTimeOffset Date, IReadOnlyDictionary<string, PreferenceValue> Values);

/// <summary>
/// Which backups stay: the newest <see cref="Newest"/>, and the first of each of the last
/// <see cref="Days"/> days (UTC, today included). A backup is named after the time it was taken,
/// so names sort as dates do; anything whose name is no such time is not the ring's and stays.
/// </summary>
public static class BackupRing
{
    public const int Newest = 10;
    public const int Days = 7;

    private const string StampFormat = "yyyy-MM-dd_HH-mm-ss";

    /// <summary>The name a backup taken at <paramref name="date"/> starts with.</summary>
    public static string NameFor(DateTimeOffset date) => date.UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture);

    /// <summary>The time a backup's name says it was taken.</summary>
    public static bool TryDateOf(string name, out DateTimeOffset date)
    {
        ArgumentNullException.ThrowIfNull(name);
        date = default;
        if (name.Length < StampFormat.Length ||
            !DateTime.TryParseExact(name.AsSpan(0, StampFormat.Length), StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc))
        {
            return false;
        }

        if (name.Length > StampFormat.Length && name[StampFormat.Length] != '-')
        {
            return false;
        }

        date = new DateTimeOffset(utc, TimeSpan.Zero);
        return true;
    }

    /// <summary>The names among <paramref name="names"/> that fall out of the ring at <paramref name="now"/>.</summary>
    public static IReadOnlyList<string> ToRemove(IEnumerable<string> names, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(names);
        var dated = new List<(string Name, DateTimeOffset Date)>();
        foreach (var name in names)
        {
            if (TryDateOf(name, out var date))
            {
                dated.Add((name, date));
            }
        }

        // Oldest first; within one second, by name.
        dated.Sort((a, b) => a.Date != b.Date ? a.Date.CompareTo(b.Date) : string.CompareOrdinal(a.Name, b.Name));
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, _) in dated.Skip(Math.Max(0, dated.Count - Newest)))
        {
            keep.Add(name);
        }

        var today = DateOnly.FromDateTime(now.UtcDateTime);
        var firstDay = today.AddDays(-(Days - 1));
        var daysSeen = new HashSet<DateOnly>();
        foreach (var (name, date) in dated)
        {
            var day = DateOnly.FromDateTime(date.UtcDateTime);
            if (day >= firstDay && day <= today && daysSeen.Add(day))
            {
                keep.Add(name);
            }
        }

        return dated.Where(b => !keep.Contains(b.Name)).Select(b => b.Name).ToList();
    }
}
