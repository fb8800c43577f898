using System.Diagnostics;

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

    /// <summary>How many blocks <see cref="FastestBlock"/> splits its frames into.</summary>
    public const int Blocks = 10;

    /// <summary>
    /// Microseconds per call of <paramref name="step"/>: <paramref name="calls"/> calls in <see cref="Blocks"/>
    /// timed blocks after one untimed one, the fastest block counting. On a shared machine whatever else
    /// runs lands on some blocks; the fastest is the work's own cost.
    /// </summary>
    public static double FastestBlock(int calls, Action step)
    {
        var perBlock = Math.Max(1, calls / Blocks);
        var fastest = double.MaxValue;
        for (var block = -1; block < Blocks; block++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < perBlock; i++)
            {
                step();
            }

            if (block >= 0)
            {
                fastest = Math.Min(fastest, Stopwatch.GetElapsedTime(start).TotalMicroseconds / perBlock);
            }
        }

        return fastest;
    }

    /// <summary>"median (min to max, n runs)" with the given number format.</summary>
    public static string Describe(IReadOnlyList<double> values, string format, string unit) =>
        $"{Median(values).ToString(format)} {unit}  (min {values.Min().ToString(format)}, max {values.Max().ToString(format)}, {values.Count} runs)";
}
