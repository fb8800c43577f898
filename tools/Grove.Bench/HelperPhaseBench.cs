using System.Diagnostics;
using Grove.Game.Levels;
using Grove.Platform;

namespace Grove.Bench;

/// <summary>
/// Where the frame of the helpers' ground goes: every slot growing and every helper at work, the
/// every-frame calls summed by behaviour type, each type on its own line, beside physics and the rest of
/// the frame. A profile to read, not a figure: timing each call adds its own cost.
/// </summary>
internal static class HelperPhaseBench
{

    public static void Run(GameAssets assets, int frames, int runs)
    {
        // GROVE_SOAK=seconds: only run the helpers' ground that long, for an outside sampling profiler.
        if (double.TryParse(Environment.GetEnvironmentVariable("GROVE_SOAK"), out var soak))
        {
            using var ground = new GameRun(assets);
            FrameBench.Prepare(ground, Ground.EverySlotGrowingWithHelpers);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < soak)
            {
                ground.Frames(1000);
            }

            return;
        }

        // Played first for a while, so that the code is in its final compiled form.
        FrameBench.WarmUpCode(assets, Ground.EverySlotGrowingWithHelpers, TimeSpan.FromSeconds(5));
        var byType = new Dictionary<string, List<double>>();
        var parts = new Dictionary<string, List<double>>();
        for (var r = 0; r < runs + 2; r++)
        {
            using var run = new GameRun(assets);
            FrameBench.Prepare(run, Ground.EverySlotGrowingWithHelpers);
            run.Frames(frames);
            var (types, phases) = Profile(run, frames);
            // The first two runs bring the code to its steady compiled form.
            if (r < 2)
            {
                continue;
            }

            foreach (var (k, v) in types)
            {
                (byType.TryGetValue(k, out var l) ? l : byType[k] = []).Add(v);
            }

            foreach (var (k, v) in phases)
            {
                (parts.TryGetValue(k, out var l) ? l : parts[k] = []).Add(v);
            }
        }

        static double Median(List<double> l)
        {
            var s = l.Order().ToList();
            return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
        }

        Console.WriteLine($"every slot growing, every helper at work, medians of {runs} runs of {frames} frames (µs a frame):");
        foreach (var (k, v) in parts)
        {
            Console.WriteLine($"  {k,-28} {Median(v),7:F2}");
        }

        foreach (var (k, v) in byType.OrderByDescending(e => Median(e.Value)))
        {
            Console.WriteLine($"    {k,-26} {Median(v),7:F3}");
        }
    }

    private static (Dictionary<string, double> Types, Dictionary<string, double> Phases) Profile(GameRun run, int frames)
    {
        // GROVE_BY_TYPE=0: the frame's steps alone, without a timer around each call.
        var byType = Environment.GetEnvironmentVariable("GROVE_BY_TYPE") != "0";
        var level = run.Level;
        var runtime = run.Runtime;
        var list = GameRun.UpdateListOf(level);
        var ticksByType = new Dictionary<Type, long>();
        long whole = 0, ui = 0, updates = 0, physics = 0, rest = 0;
        var ground = Grove.Game.World.GroundGrid.Instance!;
        var groundSeen = ground.Version;
        var groundMoved = 0;
        var accumulated = 0f;
        for (var f = 0; f < frames; f++)
        {
            if (ground.Version != groundSeen)
            {
                groundSeen = ground.Version;
                groundMoved++;
            }

            var start = Stopwatch.GetTimestamp();
            GameRun.BeginFrame(level, runtime);
            var u0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (!byType && b.started && !b.DestroyRequested && b.IsActiveAndEnabled)
                {
                    level.UpdateSafely(b);
                }
                else if (b.started && !b.DestroyRequested && b.IsActiveAndEnabled)
                {
                    var t0 = Stopwatch.GetTimestamp();
                    level.UpdateSafely(b);
                    var spent = Stopwatch.GetTimestamp() - t0;
                    ticksByType.TryGetValue(b.GetType(), out var sum);
                    ticksByType[b.GetType()] = sum + spent;
                }
            }

            // Physics steps as the runtime steps it: fixed steps out of the time gone by.
            var p0 = Stopwatch.GetTimestamp();
            accumulated += GameRun.Step;
            while (accumulated >= Clock.FixedStep - 1e-6)
            {
                accumulated -= Clock.FixedStep;
                level.Physics.Step(Clock.FixedStep);
            }

            var r0 = Stopwatch.GetTimestamp();
            GameRun.EndFrame(level, runtime);
            var end = Stopwatch.GetTimestamp();
            whole += end - start;
            ui += u0 - start;
            updates += p0 - u0;
            physics += r0 - p0;
            rest += end - r0;
        }

        double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / frames;
        var types = ticksByType.ToDictionary(e => e.Key.Name, e => Us(e.Value));
        var phases = new Dictionary<string, double>
        {
            ["whole frame"] = Us(whole),
            ["input, ui and starts"] = Us(ui),
            ["every-frame calls"] = Us(updates),
            ["physics"] = Us(physics),
            ["fading, calls, destruction"] = Us(rest),
            ["% of frames the ground moved"] = 100.0 * groundMoved / frames,
        };
        return (types, phases);
    }
}
