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

    /// <summary>"median (min to max, n runs)" with the given number format.</summary>
    public static string Describe(IReadOnlyList<double> values, string format, string unit) =>
        $"{Median(values).ToString(format)} {unit}  (min {values.Min().ToString(format)}, max {values.Max().ToString(format)}, {values.Count} runs)";
}
