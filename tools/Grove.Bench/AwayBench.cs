using System.Diagnostics;
using System.Globalization;
using Grove.Game.Levels;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Bench;

/// <summary>
/// The catch-up of a time away against the played run it stands for: from a late record (every helper
/// owned, the ground empty), a played run of H game hours with the player idle, and the catch-up of the
/// same time and of longer ones, each with its wall time, game seconds per wall second, cost per game
/// frame and trees collected. The played hour is the bare program here: the same rules, drawn-only
/// behaviours included, one frame after another.
/// </summary>
internal static class AwayBench
{
    private const int FramesPerHour = 216_000;

    public static void Run(GameAssets assets, int runs, TextWriter output)
    {
        // A short warm-up of both, so that neither pays the compiler.
        Measure(assets, 0.05, catchUp: false);
        Measure(assets, 0.05, catchUp: true);
        var rows = new List<(string Name, double Hours, bool CatchUp)> { ("played 1 h", 1, false), ("catch-up 1 h", 1, true), ("catch-up 8 h", 8, true) };
        var results = rows.ToDictionary(r => r.Name, _ => new List<(double Wall, int Trees)>());
        for (var i = 0; i < runs; i++)
        {
            // Interleaved, so that whatever else the machine does lands on all of them alike.
            foreach (var row in rows)
            {
                results[row.Name].Add(Measure(assets, row.Hours, row.CatchUp));
            }
        }

        var played = Stats.Median(results["played 1 h"].Select(r => r.Wall).ToList());
        foreach (var row in rows)
        {
            var walls = results[row.Name].Select(r => r.Wall).ToList();
            var wall = Stats.Median(walls);
            var trees = results[row.Name].Select(r => (double)r.Trees).ToList();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{row.Name}: wall {wall:F2} s (min {walls.Min():F2}, max {walls.Max():F2}), {row.Hours * 3600 / wall:F0} game s per wall s, {wall * 1e6 / (row.Hours * FramesPerHour):F1} µs per game frame, trees {Stats.Median(trees):F0}; per game hour against a played hour: {wall / row.Hours / played:F2}"));
        }
    }

    /// <summary>One run from the late record: its wall seconds and the trees collected.</summary>
    private static (double Wall, int Trees) Measure(GameAssets assets, double hours, bool catchUp)
    {
        var dir = Directory.CreateTempSubdirectory("grove-away-").FullName;
        using (var store = new FilePreferenceStore(dir, new Log()))
        {
            store.SetString(SaveManager.Key, SaveManager.Serialize(DayBench.LateRecord()));
        }

        var settings = catchUp ? new Dictionary<string, string> { [TimeAway.AwaySetting] = (hours * 3600).ToString("R", CultureInfo.InvariantCulture) } : null;
        var watch = Stopwatch.StartNew();
        using var run = new GameRun(assets, seed: 1, dataDir: dir, adMode: AdMode.Off, hostSettings: settings);
        var before = Trees(SaveManager.Instance!.state);
        if (catchUp)
        {
            while (run.Level.FastForward)
            {
                run.Runtime.FrameBatch(600);
            }
        }
        else
        {
            run.Frames((int)(hours * FramesPerHour));
        }

        var wall = watch.Elapsed.TotalSeconds;
        return (wall, Trees(SaveManager.Instance!.state) - before);
    }

    private static int Trees(PlayerSave s) => Enumerable.Range(0, PlayerSave.TreeKinds.Count).Sum(k => AwaySummary.Collected(s, k));


    /// <summary>Where a catch-up frame's time goes, by behaviour type and physics (a profile to read, not a figure).</summary>
    public static void Profile(GameAssets assets, TextWriter output)
    {
        var dir = Directory.CreateTempSubdirectory("grove-away-").FullName;
        using (var store = new FilePreferenceStore(dir, new Log()))
        {
            store.SetString(SaveManager.Key, SaveManager.Serialize(DayBench.LateRecord()));
        }

        using var run = new GameRun(assets, seed: 1, dataDir: dir, adMode: AdMode.Off, hostSettings: new Dictionary<string, string> { [TimeAway.AwaySetting] = "7200" });
        run.Runtime.FrameBatch(36_000);
        var level = run.Level;
        var runtime = run.Runtime;
        var list = GameRun.UpdateListOf(level);
        var byType = new Dictionary<Type, (long Ticks, long Calls)>();
        long whole = 0, updates = 0, physics = 0;
        const int frames = 36_000;
        for (var f = 0; f < frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            runtime.Clock.DeltaTime = GameRun.Step;
            runtime.Clock.Frame++;
            level.RunStarts();
            var u0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b.started && !b.DestroyRequested && b.IsActiveAndEnabled && !level.IsDrawOnly(b.GetType()))
                {
                    var t0 = Stopwatch.GetTimestamp();
                    level.UpdateSafely(b);
                    var spent = Stopwatch.GetTimestamp() - t0;
                    byType.TryGetValue(b.GetType(), out var sum);
                    byType[b.GetType()] = (sum.Ticks + spent, sum.Calls + 1);
                }
            }

            var p0 = Stopwatch.GetTimestamp();
            if (f % 6 != 5)
            {
                level.Physics.Step(Clock.FixedStep);
            }

            var r0 = Stopwatch.GetTimestamp();
            GameRun.EndFrame(level, runtime);
            var end = Stopwatch.GetTimestamp();
            whole += end - start;
            updates += p0 - u0;
            physics += r0 - p0;
        }

        static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / frames;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"catch-up frame: {Us(whole):F2} µs; every-frame calls {Us(updates):F2} ({list.Count} in the loop), physics {Us(physics):F2} ({level.Physics.BodyCount} bodies), the rest {Us(whole - updates - physics):F2}"));
        foreach (var (type, (ticks, calls)) in byType.OrderByDescending(e => e.Value.Ticks).Take(10))
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {type.Name,-24} {Us(ticks),7:F2} µs  {calls / (double)frames,6:F1} calls"));
        }
    }
}
