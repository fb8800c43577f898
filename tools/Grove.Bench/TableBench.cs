using System.Diagnostics;
using Grove.Game.Levels;

namespace Grove.Bench;

/// <summary>
/// Each figure of the game against a bare program doing the same work, measured in this one run and
/// printed as "figure: game X, bare Y, ratio Z" (medians of paired runs).
/// </summary>
internal static class TableBench
{
    public static void Run(GameAssets assets, int runs, int frames, bool window)
    {
        if (window)
        {
            // One window for all of them: raylib does not open a second one reliably in one process.
            using (var w = BenchWindow.Open(assets.Atlas))
            {
                foreach (var scene in WindowFrameBench.Scenes)
                {
                    var (game, bare, quads, objects, heap) = WindowFrameBench.Measure(w, assets, scene, runs, Math.Max(60, frames / 4));
                    Print($"{scene.Name} ({quads} quads drawn, {objects} objects, managed heap {heap:F1} MiB)", game, bare, "ms", "F2");
                }
            }

            StartUp(runs);
        }
        else
        {
            Console.WriteLine("window figures skipped: no display (run under xvfb-run)");
        }

        HeadlessFrames(assets, runs, frames);
        Resident(runs);
    }

    private static void StartUp(int runs)
    {
        var game = new List<double>();
        var bare = new List<double>();
        var published = new List<double>();
        var hasPublished = File.Exists(ProcessBench.PublishedGrove);
        for (var i = 0; i < runs; i++)
        {
            game.Add(ProcessBench.FirstFrame(ProcessBench.Grove, "--level", "SampleScene", "--frames", "1", "--seed", "1"));
            bare.Add(ProcessBench.FirstFrame(ProcessBench.BareWindow));
            if (hasPublished)
            {
                published.Add(ProcessBench.FirstFrame(ProcessBench.PublishedGrove, "--level", "SampleScene", "--frames", "1", "--seed", "1"));
            }
        }

        Print("start-up to the first frame, \"SampleScene\"", Stats.Median(game) / 1000, Stats.Median(bare) / 1000, "s", "F3");
        if (hasPublished)
        {
            Print("start-up to the first frame, \"SampleScene\", published (ReadyToRun) build", Stats.Median(published) / 1000, Stats.Median(bare) / 1000, "s", "F3");
        }
        else
        {
            Console.WriteLine($"published build not found at {ProcessBench.PublishedGrove}: dotnet publish src/Grove.Desktop -c Release -r linux-x64 --self-contained false");
        }
    }

    private static void HeadlessFrames(GameAssets assets, int runs, int frames)
    {
        // Wall-clock warm-up first, so the code runs in its final compiled form.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(3))
        {
            using var w = new GameRun(assets);
            w.Frames(FrameBench.WarmupFrames);
            WindowFrameBench.GrowEverySlot(w);
            w.Frames(frames);
            _ = new BarePhysics(w.Level.Physics).Time(frames);
        }

        var game = new List<double>();
        var bare = new List<double>();
        var empty = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            using (var run = new GameRun(assets))
            {
                run.Frames(FrameBench.WarmupFrames);
                empty.Add(TimeFrames(run, frames));
            }

            using (var run = new GameRun(assets))
            {
                run.Frames(FrameBench.WarmupFrames);
                WindowFrameBench.GrowEverySlot(run);
                game.Add(TimeFrames(run, frames));
                bare.Add(new BarePhysics(run.Level.Physics).Time(frames));
            }
        }

        Console.WriteLine($"headless frame runs, µs: 150 grown trees {string.Join(" ", game.Select(v => v.ToString("F2")))}; new game {string.Join(" ", empty.Select(v => v.ToString("F2")))}");
        Print("steady headless frame, 150 grown trees", Stats.Median(game), Stats.Median(bare), "µs", "F2");
        Print("steady headless frame, 150 grown trees against a new game (bare: the new game)", Stats.Median(game), Stats.Median(empty), "µs", "F2");
    }

    private static double TimeFrames(GameRun run, int frames) => Stats.FastestBlock(frames, run.Frame);

    private static void Resident(int runs)
    {
        var game = new List<double>();
        var bare = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            game.Add(ProcessBench.GameResident());
            bare.Add(ProcessBench.BareResidentMiB());
        }

        Print("resident memory, 60 s headless", Stats.Median(game), Stats.Median(bare), "MiB", "F1");
    }

    private static void Print(string figure, double game, double bare, string unit, string format) =>
        Console.WriteLine($"{figure}: game {game.ToString(format)} {unit}, bare {bare.ToString(format)} {unit}, ratio {game / bare:F2}");
}
