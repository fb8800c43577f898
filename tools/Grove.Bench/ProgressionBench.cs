using System.Diagnostics;
using System.Reflection;
using Grove.Game.Autoplay;
using Grove.Game.Levels;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Bench;

/// <summary>
/// The game's curve as the built-in bot plays it from a new game: the game time at which each thing
/// bought first shows in the record (every purchase flag, every tool tier), the first bananas, and
/// when everything was bought.
/// </summary>
internal static class ProgressionBench
{
    /// <summary>Checking the record twice a second is fine enough for a curve measured in minutes.</summary>
    private const int CheckEveryFrames = 30;

    public sealed record Milestone(string Name, Func<PlayerSave, bool> Reached, bool IsPurchase);

    public sealed record Result(int Seed, IReadOnlyDictionary<string, float> Reached, float GameSeconds, double WallSeconds);

    public static readonly IReadOnlyList<Milestone> Milestones = BuildMilestones();

    public const string Everything = "everything bought";

    private static List<Milestone> BuildMilestones()
    {
        var list = new List<Milestone>
        {
            new("tutorial done", s => !s.tutorial, false),
            new("first bananas", s => s.firstBanana, false),
            new("shovel tier 1", s => s.shovelTier >= 1, true),
            new("shovel tier 2", s => s.shovelTier >= 2, true),
            new("can tier 1", s => s.wateringTier >= 1, true),
            new("can tier 2", s => s.wateringTier >= 2, true),
        };

        // Every other flag of the record is a purchase (helpers, visitors, areas, upgrades).
        foreach (var field in typeof(PlayerSave).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.FieldType == typeof(bool) && field.Name is not (nameof(PlayerSave.tutorial) or nameof(PlayerSave.firstBanana)))
            {
                list.Add(new(field.Name, s => (bool)field.GetValue(s)!, true));
            }
        }

        return list;
    }

    public static Result Run(GameAssets assets, int seed, float gameSeconds, AdMode ads)
    {
        var reached = new Dictionary<string, float>(StringComparer.Ordinal);
        var wall = Stopwatch.StartNew();
        using var run = new GameRun(assets, seed: seed, adMode: ads);
        var bot = new AutoplayBot(run.Runtime);
        var frames = (int)MathF.Ceiling(gameSeconds / GameRun.Step);
        var frame = 0;
        for (; frame < frames; frame++)
        {
            bot.BeforeFrame();
            run.Frame();
            if (frame % CheckEveryFrames != 0 || SaveManager.Instance?.state is not { } record)
            {
                continue;
            }

            var time = (float)run.Runtime.Clock.SinceLevelLoad;
            foreach (var m in Milestones)
            {
                if (!reached.ContainsKey(m.Name) && m.Reached(record))
                {
                    reached[m.Name] = time;
                }
            }

            if (Milestones.All(m => !m.IsPurchase || reached.ContainsKey(m.Name)))
            {
                reached[Everything] = time;
                break;
            }
        }

        return new Result(seed, reached, frame * GameRun.Step, wall.Elapsed.TotalSeconds);
    }

    /// <summary>A table with one row per milestone, one column per seed and the slowest; "-" for not reached.</summary>
    public static void Print(IReadOnlyList<Result> results, TextWriter output)
    {
        output.WriteLine($"  {"milestone",-20} {string.Join(" ", results.Select(r => $"{"seed " + r.Seed,9}"))} {"slowest",9}");
        foreach (var name in Milestones.Select(m => m.Name).Append(Everything))
        {
            var cells = results.Select(r => r.Reached.TryGetValue(name, out var t) ? Minutes(t) : "-").ToList();
            var slowest = results.All(r => r.Reached.ContainsKey(name)) ? Minutes(results.Max(r => r.Reached[name])) : "-";
            output.WriteLine($"  {name,-20} {string.Join(" ", cells.Select(c => $"{c,9}"))} {slowest,9}");
        }

        foreach (var r in results)
        {
            output.WriteLine($"  seed {r.Seed}: {r.GameSeconds:F0} game seconds in {r.WallSeconds:F1} s of wall time, {r.GameSeconds / r.WallSeconds:F0} game seconds per second");
        }
    }

    private static string Minutes(float seconds) => $"{seconds / 60:F1} min";
}
