using System.Globalization;
using System.Text;

namespace Grove.Game.State;

/// <summary>
/// The stored form of the stats: a first line naming the form, then one line a fact, numbers in the
/// invariant culture:
/// <code>
/// played SECONDS
/// away SECONDS
/// hour HOUR TREES
/// best HOUR TREES
/// gold PLAYER HELPERS VIDEOS AWAY
/// bananas PLAYER HELPERS VIDEOS AWAY
/// tree KIND PLAYER HELPERS AWAY
/// </code>
/// </summary>
public static class PlayStatsText
{
    public const string Header = "grove stats 1";

    /// <summary>A line longer than this is not one the game wrote.</summary>
    public const int MaxLineLength = 200;

    /// <summary>The earners of a tree line: nobody collects a tree by watching a video.</summary>
    private static readonly Earner[] TreeEarners = [Earner.Player, Earner.Helpers, Earner.Away];

    private static readonly Earner[] AllEarners = [Earner.Player, Earner.Helpers, Earner.Videos, Earner.Away];

    public static string Write(PlayStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var sb = new StringBuilder(1024);
        sb.Append(Header).Append('\n');
        sb.Append("played ").Append(Number(stats.Played)).Append('\n');
        sb.Append("away ").Append(Number(stats.CreditedAway)).Append('\n');
        sb.Append("hour ").Append(Number(stats.CurrentHour)).Append(' ').Append(Number(stats.CurrentHourTrees)).Append('\n');
        sb.Append("best ").Append(Number(stats.BestHour)).Append(' ').Append(Number(stats.BestHourTrees)).Append('\n');
        foreach (var (word, currency) in new[] { ("gold", Currency.Gold), ("bananas", Currency.Bananas) })
        {
            sb.Append(word);
            foreach (var by in AllEarners)
            {
                sb.Append(' ').Append(Number(stats.Earned(currency, by)));
            }

            sb.Append('\n');
        }

        for (var k = 0; k < PlayerSave.TreeKinds.Count; k++)
        {
            if (stats.TreesOfKind(k) == 0)
            {
                continue;
            }

            sb.Append("tree ").Append(PlayerSave.TreeKinds[k]);
            foreach (var by in TreeEarners)
            {
                sb.Append(' ').Append(Number(stats.Trees(k, by)));
            }

            sb.Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>
    /// The stats the text holds, or none when it is not the game's stats at all (no first line). Lines
    /// that do not read are left out and counted in <paramref name="bad"/> (the first described in
    /// <paramref name="firstBad"/>, which also says why a text is not stats at all).
    /// </summary>
    public static PlayStats? Read(string text, out int bad, out string firstBad)
    {
        ArgumentNullException.ThrowIfNull(text);
        var stats = new PlayStats();
        bad = 0;
        firstBad = "";
        var number = 0;
        var headed = false;
        foreach (var raw in text.AsSpan().EnumerateLines())
        {
            number++;
            var line = raw.Trim();
            if (line.IsEmpty)
            {
                continue;
            }

            var at = $"line {number.ToString(CultureInfo.InvariantCulture)} ";
            if (!headed)
            {
                if (!line.SequenceEqual(Header))
                {
                    firstBad = at + "is not the stats' first line";
                    return null;
                }

                headed = true;
                continue;
            }

            if (TryApply(line, stats) is { } why && bad++ == 0)
            {
                firstBad = at + why;
            }
        }

        if (!headed)
        {
            firstBad = "the text is empty";
            return null;
        }

        return stats;
    }

    /// <summary>Sets what the line says; why it does not read, or none.</summary>
    private static string? TryApply(ReadOnlySpan<char> line, PlayStats stats)
    {
        if (line.Length > MaxLineLength)
        {
            return $"is {line.Length.ToString(CultureInfo.InvariantCulture)} characters long";
        }

        Span<Range> parts = stackalloc Range[7];
        var count = line.Split(parts, ' ', StringSplitOptions.RemoveEmptyEntries);
        var word = line[parts[0]];
        switch (word)
        {
            case "played" or "away":
                if (count != 2 || !TryTime(line[parts[1]], out var seconds))
                {
                    return "has no time";
                }

                if (word.SequenceEqual("played"))
                {
                    stats.SetPlayed(seconds);
                }
                else
                {
                    stats.SetCreditedAway(seconds);
                }

                return null;

            case "hour" or "best":
                if (count != 3 || !TryCount(line[parts[1]], out var hour) || !TryCount(line[parts[2]], out var trees))
                {
                    return "has no hour and count";
                }

                if (word.SequenceEqual("hour"))
                {
                    stats.SetCurrentHour(hour, trees);
                }
                else
                {
                    stats.SetBestHour(hour, trees);
                }

                return null;

            case "gold" or "bananas":
                if (count != 1 + AllEarners.Length)
                {
                    return "is not five words";
                }

                var currency = word.SequenceEqual("gold") ? Currency.Gold : Currency.Bananas;
                Span<long> amounts = stackalloc long[AllEarners.Length];
                for (var i = 0; i < AllEarners.Length; i++)
                {
                    if (!TryCount(line[parts[1 + i]], out amounts[i]))
                    {
                        return "has a count that does not read";
                    }
                }

                for (var i = 0; i < AllEarners.Length; i++)
                {
                    stats.SetEarned(currency, AllEarners[i], amounts[i]);
                }

                return null;

            case "tree":
                if (count != 2 + TreeEarners.Length)
                {
                    return "is not five words";
                }

                var kind = KindOf(line[parts[1]]);
                if (kind < 0)
                {
                    return "names no kind of tree";
                }

                Span<long> counts = stackalloc long[TreeEarners.Length];
                for (var i = 0; i < TreeEarners.Length; i++)
                {
                    if (!TryCount(line[parts[2 + i]], out counts[i]))
                    {
                        return "has a count that does not read";
                    }
                }

                for (var i = 0; i < TreeEarners.Length; i++)
                {
                    stats.SetTrees(kind, TreeEarners[i], counts[i]);
                }

                return null;

            default:
                return "says nothing the game knows";
        }
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Number(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A count is a whole number from 0 to the largest count, written plainly.</summary>
    private static bool TryCount(ReadOnlySpan<char> text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>A time is a finite number of seconds, not below 0.</summary>
    private static bool TryTime(ReadOnlySpan<char> text, out double seconds) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out seconds) &&
        double.IsFinite(seconds) && seconds >= 0;

    private static int KindOf(ReadOnlySpan<char> kind)
    {
        for (var i = 0; i < PlayerSave.TreeKinds.Count; i++)
        {
            if (kind.SequenceEqual(PlayerSave.TreeKinds[i]))
            {
                return i;
            }
        }

        return -1;
    }
}
