using System.Globalization;
using Grove.Game.Levels;

namespace Grove.Game.Shops;

/// <summary>
/// What a shop entry says under its name: its catalogue line, with a sapling's pay and growth time
/// read from the tree tuning the trees themselves grow and pay by, so the text cannot drift from them.
/// </summary>
public static class EntryText
{
    public const string PayField = "{pay}";
    public const string TimeField = "{time}";

    /// <summary>The entry's line as the panel shows it.</summary>
    public static string Describe(ForSale row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (row.Kind != SaleKind.Sapling || row.Template == null)
        {
            return row.Description;
        }

        var tree = Tuning.Of(row.Template);
        return row.Description.Replace(PayField, Pay(tree), StringComparison.Ordinal).Replace(TimeField, Time(tree.GrowSeconds), StringComparison.Ordinal);
    }

    /// <summary>About how many letters of an entry's line fit one row of its box.</summary>
    public const int RowLetters = 29;

    /// <summary>
    /// The entry's line laid out for its box: a line too long for one row is broken after the comma
    /// that leaves both rows fitting and is nearest its middle ("Pays 480 gold," / "grows in 75 s."),
    /// rather than wherever the row runs out; a line with no such comma wraps in its box as it comes.
    /// </summary>
    public static string OnPanel(ForSale row) => Rows(Describe(row));

    public static string Rows(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (line.Length <= RowLetters)
        {
            return line;
        }

        var best = -1;
        for (var i = line.IndexOf(", ", StringComparison.Ordinal); i >= 0; i = line.IndexOf(", ", i + 1, StringComparison.Ordinal))
        {
            var fits = i + 1 <= RowLetters && line.Length - (i + 2) <= RowLetters;
            if (fits && (best < 0 || Math.Abs(i - line.Length / 2) < Math.Abs(best - line.Length / 2)))
            {
                best = i;
            }
        }

        return best < 0 ? line : line[..(best + 1)] + "\n" + line[(best + 2)..];
    }

    /// <summary>What one harvest pays: "22 gold", "40 bananas", or both.</summary>
    public static string Pay(TreeTuning tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        var gold = tree.GoldReward > 0 ? Amount(tree.GoldReward) + " gold" : null;
        var bananas = tree.BananaReward > 0 ? Amount(tree.BananaReward) + " bananas" : null;
        return gold != null && bananas != null ? gold + " + " + bananas : gold ?? bananas ?? "nothing";
    }

    /// <summary>A growth time: seconds up to two minutes ("75 s"), then minutes ("2.5 min").</summary>
    public static string Time(float seconds) => seconds < 120
        ? MathF.Round(seconds).ToString(CultureInfo.InvariantCulture) + " s"
        : (MathF.Round(seconds / 6f) / 10f).ToString("0.#", CultureInfo.InvariantCulture) + " min";

    /// <summary>A price or a pay as the panels write it: with thousands separators, large ones shortened ("440k", "1.7M").</summary>
    public static string Amount(int amount) => amount switch
    {
        >= 1_000_000 => (amount / 1_000_000.0).ToString("0.#", CultureInfo.InvariantCulture) + "M",
        >= 100_000 => (amount / 1_000.0).ToString("0.#", CultureInfo.InvariantCulture) + "k",
        _ => amount.ToString("n0", CultureInfo.InvariantCulture),
    };
}
