/*
 * Profiles headless frames by playing them by hand instead of through Runtime.Frame, with a
 * timestamp between steps. Run either soaks one ground for GROVE_SOAK seconds and prints nothing,
 * or builds fifteen runs in turn, readies their ground and hands each to Profile. Profile begins
 * the frame through GameRun, walks the level's own update list, then does physics and the closing
 * steps, and prints averages per frame.
 */
using System.Diagnostics;
using Grove.Game.Levels;
using Grove.Platform;

namespace Grove.Bench;

/// <summary>
/// Where a steady headless frame's time goes: each step of the frame timed on its own, and the
/// every-frame calls summed by behaviour type, for a new game, one with a grown tree in every slot and one
/// with every slot growing and every helper at work.
/// A profile to read, not a figure: timing each call adds its own cost.
/// </summary>
internal static class PhaseBench
{

    public static void Run(GameAssets assets, int frames)
    {
        // GROVE_SOAK=seconds: only run the grown grove that long, for an outside sampling profiler.
        if (double.TryParse(Environment.GetEnvironmentVariable("GROVE_SOAK"), out var soak))
        {
            using var grove = new GameRun(assets);
            // GROVE_SOAK_HELPERS=1: every slot growing with every helper at work instead.
            if (Environment.GetEnvironmentVariable("GROVE_SOAK_HELPERS") == "1")
            {
                FrameBench.Prepare(grove, Ground.EverySlotGrowingWithHelpers);
            }
            else
            {
                grove.Frames(FrameBench.WarmupFrames);
                WindowFrameBench.GrowEverySlot(grove);
            }

            var clock = Stopwatch.StartNew();
            // The time is checked only between batches of 1000 frames, so a soak overruns by up to
            // one batch.
            while (clock.Elapsed.TotalSeconds < soak)
            {
                grove.Frames(1000);
            }

            return;
        }

        // Five rounds of the three grounds: i = 0, 3, 6 and so on is a new game, 1, 4, 7 the grown
        // trees, 2, 5, 8 the helpers. Each run prints its own figures; none is dropped or
        // averaged.
        for (var i = 0; i < 15; i++)
        {
            // Disposed at the end of each pass, because GameRun refuses to be built while another
            // is alive.
            using var run = new GameRun(assets);
            var kind = i % 3;
            if (kind == 2)
            {
                FrameBench.Prepare(run, Ground.EverySlotGrowingWithHelpers);
            }
            else
            {
                run.Frames(FrameBench.WarmupFrames);
                if (kind == 1)
                {
                    WindowFrameBench.GrowEverySlot(run);
                }
            }

            run.Frames(frames);
            Profile(run, frames, kind switch { 0 => "new game", 1 => "150 grown trees", _ => "every helper at work" });
        }
    }

    /// <summary>
    /// Comes last in a run: these frames bypass the runtime's own frame and do not pump the
    /// advertising service.
    /// </summary>
    private static void Profile(GameRun run, int frames, string name)
    {
        var level = run.Level;
        var runtime = run.Runtime;
        var list = GameRun.UpdateListOf(level);
        var byType = new Dictionary<Type, (long Ticks, long Calls)>();
        long whole = 0, updates = 0, physics = 0, rest = 0, advance = 0, due = 0;
        for (var f = 0; f < frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            GameRun.BeginFrame(level, runtime);
            var u0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < list.Count; i++)
            {
                var b = list[i];
                // Tested right before each call, since an earlier call in the same frame can
                // change these states.
                if (b.started && !b.DestroyRequested && b.IsActiveAndEnabled)
                {
                    var t0 = Stopwatch.GetTimestamp();
                    level.UpdateSafely(b);
                    var spent = Stopwatch.GetTimestamp() - t0;
                    // A type not met before leaves sum at zero ticks and zero calls, so its first
                    // call needs no special case.
                    byType.TryGetValue(b.GetType(), out var sum);
                    byType[b.GetType()] = (sum.Ticks + spent, sum.Calls + 1);
                }
            }

            var p0 = Stopwatch.GetTimestamp();
            // One fixed step per frame, without an accumulator, so the physics figure is the cost
            // of a single step.
            level.Physics.Step(Clock.FixedStep);
            var r0 = Stopwatch.GetTimestamp();
            // The steps of GameRun.EndFrame, spelled out in the same order so that each can be
            // timed; a change there must be repeated here.
            level.Render.AdvanceTime(GameRun.Step);
            var a0 = Stopwatch.GetTimestamp();
            runtime.Clock.Now += GameRun.Step;
            runtime.Clock.SinceLevelLoad += GameRun.Step;
            level.Scheduler.RunDue(runtime.Clock.Now, level);
            var d0 = Stopwatch.GetTimestamp();
            level.ProcessDestruction();
            var end = Stopwatch.GetTimestamp();
            whole += end - start;
            updates += p0 - u0;
            physics += r0 - p0;
            // Covers everything after physics, so advance and due are parts of it and destruction
            // is what remains: rest 10, advance 4 and due 5 leave 1.
            rest += end - r0;
            advance += a0 - r0;
            due += d0 - a0;
        }

        // Turns summed ticks into microseconds per frame: at 10,000,000 ticks a second, 60,000
        // ticks over 600 frames are 6000 µs, or 10 a frame.
        double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / frames;
        Console.WriteLine($"world texts {level.Render.WorldTexts.Count}, shown {level.Render.WorldTexts.Count(t => t.Visible)}; widgets {level.Render.Ui.Count}, live {level.Render.LiveUi.Count}; sprites {level.Render.Sprites.Count}; objects {level.Objects.Count}");
        Console.WriteLine($"{name}: {Us(whole):F2} µs a frame; every-frame calls {Us(updates):F2} ({byType.Values.Sum(v => v.Calls) / (double)frames:F1} calls of {list.Count} in the loop), physics {Us(physics):F2} ({level.Physics.BodyCount} bodies), the rest {Us(rest):F2} (time for sounds and fades {Us(advance):F2} over {level.Render.AudioSources.Count} sources, delayed calls {Us(due):F2} of {level.Scheduler.PendingCount} pending, destruction {Us(rest - advance - due):F2})");
        foreach (var (type, (ticks, calls)) in byType.OrderByDescending(e => e.Value.Ticks).Take(4))
        {
            Console.WriteLine($"  {type.Name,-24} {Us(ticks),7:F2} µs  {calls / (double)frames,6:F1} calls");
        }
    }
}
