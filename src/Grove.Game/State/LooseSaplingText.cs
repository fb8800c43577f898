using System.Globalization;
using System.Text;
using Grove.Game.Shops;

namespace Grove.Game.State;

/// <summary>
/// One sapling from a shop as it stood at a store: loose (lying about or carried) at a place, or
/// planted in a slot (kept until the tree is gone, in case the record's layout was not stored yet).
/// </summary>
public readonly record struct SaplingEntry(string Kind, SaplingKeeper Keeper, bool Planted, float X, float Y);

/// <summary>
/// The stored form of the loose saplings: a first line naming the form, then one line a sapling,
/// <c>loose|planted KIND first|second|third X Y</c>, numbers in the invariant culture.
/// </summary>
public static class LooseSaplingText
{
    public const string Header = "grove saplings 1";

    /// <summary>A line longer than this is not one the game wrote.</summary>
    public const int MaxLineLength = 200;

    public static string Write(IReadOnlyList<SaplingEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var sb = new StringBuilder(Header.Length + 1 + (entries.Count * 40));
        sb.Append(Header).Append('\n');
        foreach (var e in entries)
        {
            sb.Append(e.Planted ? "planted " : "loose ").Append(e.Kind).Append(' ').Append(KeeperWord(e.Keeper)).Append(' ')
              .Append(e.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
              .Append(e.Y.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>
    /// The entries the text holds, at most <paramref name="limit"/>. Lines that do not read are counted in
    /// <paramref name="bad"/> (the first described in <paramref name="firstBad"/>), lines past the limit in
    /// <paramref name="overLimit"/>. Kinds are checked against the game's kinds; places are not checked here.
    /// </summary>
    public static List<SaplingEntry> Read(string text, int limit, out int bad, out string firstBad, out int overLimit)
    {
        ArgumentNullException.ThrowIfNull(text);
        var entries = new List<SaplingEntry>();
        bad = 0;
        overLimit = 0;
        firstBad = "";
        var first = true;
        var number = 0;
        foreach (var raw in text.AsSpan().EnumerateLines())
        {
            number++;
            var line = raw.Trim();
            if (line.IsEmpty || (first && line.SequenceEqual(Header)))
            {
                first = false;
                continue;
            }

            first = false;
            if (!TryParse(line, out var entry, out var why))
            {
                if (bad++ == 0)
                {
                    firstBad = $"line {number.ToString(CultureInfo.InvariantCulture)} {why}";
                }

                continue;
            }

            if (entries.Count >= limit)
            {
                overLimit++;
                continue;
            }

            entries.Add(entry);
        }

        return entries;
    }

    private static bool TryParse(ReadOnlySpan<char> line, out SaplingEntry entry, out string why)
    {
        entry = default;
        if (line.Length > MaxLineLength)
        {
            why = $"is {line.Length.ToString(CultureInfo.InvariantCulture)} characters long";
            return false;
        }

        Span<Range> parts = stackalloc Range[6];
        if (line.Split(parts, ' ', StringSplitOptions.RemoveEmptyEntries) != 5)
        {
            why = "is not five words";
            return false;
        }

        var state = line[parts[0]];
        var planted = state.SequenceEqual("planted");
        if (!planted && !state.SequenceEqual("loose"))
        {
            why = "is neither loose nor planted";
            return false;
        }

        var code = CodeOf(line[parts[1]]);
        if (code == 0)
        {
            why = "names no kind of tree";
            return false;
        }

        if (!TryKeeper(line[parts[2]], out var keeper))
        {
            why = "names no keeper";
            return false;
        }

        // A number that is not finite still reads: the sapling was bought, and comes back at its keeper.
        if (!float.TryParse(line[parts[3]], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ||
            !float.TryParse(line[parts[4]], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
        {
            why = "has no place";
            return false;
        }

        entry = new SaplingEntry(PlayerSave.TreeKinds[code - 1], keeper, planted, x, y);
        why = "";
        return true;
    }

    private static int CodeOf(ReadOnlySpan<char> kind)
    {
        for (var i = 0; i < PlayerSave.TreeKinds.Count; i++)
        {
            if (kind.SequenceEqual(PlayerSave.TreeKinds[i]))
            {
                return i + 1;
            }
        }

        return 0;
    }

    private static string KeeperWord(SaplingKeeper keeper) => keeper switch
    {
        SaplingKeeper.First => "first",
        SaplingKeeper.Second => "second",
        _ => "third",
    };

    private static bool TryKeeper(ReadOnlySpan<char> word, out SaplingKeeper keeper)
    {
        keeper = word switch
        {
            "first" => SaplingKeeper.First,
            "second" => SaplingKeeper.Second,
            "third" => SaplingKeeper.Third,
            _ => (SaplingKeeper)(-1),
        };
        return keeper >= SaplingKeeper.First;
    }
}
