using System.Diagnostics;
using Grove.Game.Levels;

namespace Grove.Bench;

/// <summary>
/// Each figure of the game against a bare program doing the same work, measured in this one run and
/// printed as "figure: game X, bare Y, ratio Z": the medians of both sides and the median of the ratios
/// of runs taken in turns, with the spread of each.
/// </summary>
internal static class TableBench
{
    /// <summary>Frames before the measured ones whose motion the bare world replays untimed, to build its contacts.</summary>
    private const int LeadInFrames = 60;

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

    private static readonly string[] StartArguments = ["--level", "SampleScene", "--frames", "1", "--seed", "1"];

    /// <summary>
    /// Each build of the game (plain Release, and the published one if it is there) started twice a turn: in a new
    /// data folder (a first start) and in the folder its runs before left (a later start: the record to read, the
    /// record of what the start compiled), each against a bare window started just before it.
    /// </summary>
    public static void StartUp(int runs)
    {
        List<(string Name, string Executable)> builds = [("", ProcessBench.Grove)];
        if (File.Exists(ProcessBench.PublishedGrove))
        {
            builds.Add((", published (ReadyToRun) build", ProcessBench.PublishedGrove));
        }
        else
        {
            Console.WriteLine($"published build not found at {ProcessBench.PublishedGrove}: dotnet publish src/Grove.Desktop -c Release -r linux-x64 --self-contained false");
        }

        var figures = new List<(string Name, List<double> Game, List<double> Bare)>();
        var kept = new List<string>();
        try
        {
            foreach (var (name, executable) in builds)
            {
                var folder = Directory.CreateTempSubdirectory("grove-bench-later-").FullName;
                kept.Add(folder);
                // The run that leaves the folder as a player's second start finds it.
                _ = ProcessBench.FirstFrameIn(folder, executable, StartArguments);
                figures.Add(($"start-up to the first frame, \"SampleScene\"{name}, first start (bare: a window that opens audio)", [], []));
                figures.Add(($"start-up to the first frame, \"SampleScene\"{name}, later start (bare: a window that opens audio)", [], []));
            }

            for (var i = 0; i < runs; i++)
            {
                for (var b = 0; b < builds.Count; b++)
                {
                    for (var later = 0; later < 2; later++)
                    {
                        var (_, game, bare) = figures[2 * b + later];
                        bare.Add(ProcessBench.FirstFrame(ProcessBench.BareWindow) / 1000);
                        game.Add(ProcessBench.FirstFrameIn(later == 1 ? kept[b] : null, builds[b].Executable, StartArguments) / 1000);
                    }
                }
            }
        }
        finally
        {
            foreach (var folder in kept)
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        foreach (var (name, game, bare) in figures)
        {
            Print(name, game, bare, "s", "F3");
        }
    }

    /// <summary>The grounds of the headless frame figures, each built by a fresh run.</summary>
    internal static readonly (string Name, Action<GameRun> Build)[] Grounds =
    [
        ("new game", run => FrameBench.Prepare(run, Ground.NewGame)),
        ("150 grown trees", run =>
        {
            run.Frames(FrameBench.WarmupFrames);
            WindowFrameBench.GrowEverySlot(run);
        }),
        ("every slot growing, every helper at work", run => FrameBench.Prepare(run, Ground.EverySlotGrowingWithHelpers)),
    ];

    /// <summary>
    /// Per pair and per ground, one run at a time (each disposed before the next). A first run of the ground
    /// plays its frames with a recorder in its Aether world; a second, built the same way, plays the same
    /// frames unrecorded: after the lead-in, N frames timed whole, then N more with only their physics steps
    /// timed. The game plays the same for a seed, so a bare Aether world replaying the first run's recording of
    /// those very frames does the work the second run's world did: one replay for the whole frames, one for the
    /// physics. Each ground's frame is also set against the new game of the same pair.
    /// </summary>
    private static void HeadlessFrames(GameAssets assets, int runs, int frames)
    {
        // Wall-clock warm-up first, so the code runs in its final compiled form.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(3))
        {
            foreach (var (_, build) in Grounds)
            {
                _ = Pair(assets, build, Math.Min(frames, 300));
            }
        }

        var results = Grounds.Select(_ => new List<PairResult>()).ToArray();
        for (var i = 0; i < runs; i++)
        {
            for (var s = 0; s < Grounds.Length; s++)
            {
                results[s].Add(Pair(assets, Grounds[s].Build, frames));
            }
        }

        var newGame = results[0].Select(r => r.Frame).ToList();
        for (var s = 0; s < Grounds.Length; s++)
        {
            var r = results[s];
            var frame = r.Select(p => p.Frame).ToList();
            var bare = r.Select(p => p.Bare).ToList();
            var barePhysics = r.Select(p => p.BarePhysics).ToList();
            var replay = $"an Aether world replaying its {r[^1].Bodies} bodies' motion, contacts as the game's in {Stats.Median(r.Select(p => p.ContactsMatched).ToList()):P0} of steps";
            Print($"steady headless frame, {Grounds[s].Name} (bare: {replay})", frame, bare, "µs", "F2");
            Print($"physics of the headless frame, {Grounds[s].Name} (bare: the same replay of the frames whose physics was timed)", r.Select(p => p.Physics).ToList(), barePhysics, "µs", "F2");
            if (s > 0)
            {
                Print($"steady headless frame, {Grounds[s].Name} against a new game (bare: the new game's frame)", frame, newGame, "µs", "F2");
            }
        }
    }

    private sealed record PairResult(double Frame, double Physics, double Bare, double BarePhysics, int Bodies, double ContactsMatched);

    private static PairResult Pair(GameAssets assets, Action<GameRun> build, int frames)
    {
        MotionRecording recording;
        long first;
        using (var run = new GameRun(assets))
        {
            build(run);
            first = run.Runtime.Clock.Frame + 1 + LeadInFrames;
            recording = MotionRecording.Record(run, () =>
            {
                run.Frames(LeadInFrames + frames);
                run.FramesTimingPhysics(frames);
            });
        }

        double frame, physics;
        using (var run = new GameRun(assets))
        {
            build(run);
            if (run.Runtime.Clock.Frame + 1 + LeadInFrames != first)
            {
                throw new InvalidOperationException("the second run of a ground did not start at the frame the first did");
            }

            run.Frames(LeadInFrames);
            GC.Collect();
            var clock = Stopwatch.StartNew();
            run.Frames(frames);
            frame = clock.Elapsed.TotalMicroseconds / frames;
            physics = run.FramesTimingPhysics(frames);
            if (!MotionRecording.Placements(run.Level.Physics.Native).SequenceEqual(recording.Final))
            {
                throw new InvalidOperationException("the two runs of a ground did not play alike: their bodies ended apart");
            }
        }

        var bareFrames = new BarePhysics(recording, first, frames);
        var barePhysics = new BarePhysics(recording, first + frames, frames);
        GC.Collect();
        var bareMicros = bareFrames.Time();
        var barePhysicsMicros = barePhysics.Time();
        return new PairResult(frame, physics, bareMicros, barePhysicsMicros, barePhysics.Bodies, barePhysics.ContactsMatched);
    }

    private static void Resident(int runs)
    {
        var game = new List<double>();
        var bare = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            game.Add(ProcessBench.GameResident());
            bare.Add(ProcessBench.BareResidentMiB());
        }

        Print("resident memory, 60 s headless", game, bare, "MiB", "F1");
    }

    private static void Print(string figure, IReadOnlyList<double> game, IReadOnlyList<double> bare, string unit, string format) =>
        Console.WriteLine(Stats.Figure(figure, game, bare, unit, format));
}
