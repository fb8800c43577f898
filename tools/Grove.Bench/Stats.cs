namespace Grove.Bench;

/// <summary>Medians and spreads of repeated measurements.</summary>
internal static class Stats
{
    public static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>
    /// The median of the ratios of runs taken in turns (game, bare, game, bare...): whatever else the
    /// machine does lands on both runs of a pair alike, where a ratio of two medians would mix moments.
    /// </summary>
    public static IReadOnlyList<double> Ratios(IReadOnlyList<double> game, IReadOnlyList<double> bare)
    {
        if (game.Count != bare.Count || game.Count == 0)
        {
            throw new ArgumentException($"paired runs needed, got {game.Count} and {bare.Count}");
        }

        return game.Select((g, i) => g / bare[i]).ToList();
    }

    public static double PairedRatio(IReadOnlyList<double> game, IReadOnlyList<double> bare) => Median(Ratios(game, bare));

    /// <summary>"median (min to max, n runs)" with the given number format.</summary>
    public static string Describe(IReadOnlyList<double> values, string format, string unit) =>
        $"{Median(values).ToString(format)} {unit}  (min {values.Min().ToString(format)}, max {values.Max().ToString(format)}, {values.Count} runs)";

    /// <summary>The table's line: medians of both sides, the median of the paired ratios and the spread of all three.</summary>
    public static string Figure(string figure, IReadOnlyList<double> game, IReadOnlyList<double> bare, string unit, string format)
    {
        var ratios = Ratios(game, bare);
        static string Spread(IReadOnlyList<double> v, string f) => $"{v.Min().ToString(f)}-{v.Max().ToString(f)}";
        return $"figure: {figure}: game {Median(game).ToString(format)} {unit}, bare {Median(bare).ToString(format)} {unit}, ratio {Median(ratios):F2}"
            + $"  (spread: game {Spread(game, format)}, bare {Spread(bare, format)}, ratio {Spread(ratios, "F2")}; {ratios.Count} pairs)";
    }
}
