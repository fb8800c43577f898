using Grove.Game.Levels;
using nkast.Aether.Physics2D.Controllers;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Grove.Bench;

/// <summary>What one Aether world holds as each of its steps begins (after its new pairs are found), summed over the steps.</summary>
internal sealed class PhysicsCounts(World world) : Controller
{
    private readonly Dictionary<string, int> awakeByName = [];
    private readonly Dictionary<(Fixture, int), nkast.Aether.Physics2D.Collision.AABB> fatBoxes = [];
    private long proxiesMoved, impactTests;
    private long steps, bodies, awake, contacts, activeContacts, touching, activeTouching, sensors, proxies;

    public override void Update(float dt)
    {
        steps++;
        var broadPhase = world.ContactManager.BroadPhase;
        foreach (var b in world.BodyList)
        {
            // A proxy whose broad-phase box changed since the last step was moved in the tree.
            foreach (var f in b.FixtureList)
            {
                for (var i = 0; i < f.ProxyCount; i++)
                {
                    broadPhase.GetFatAABB(f.Proxies[i].ProxyId, out var box);
                    if (fatBoxes.TryGetValue((f, i), out var was) && (was.LowerBound != box.LowerBound || was.UpperBound != box.UpperBound))
                    {
                        proxiesMoved++;
                    }

                    fatBoxes[(f, i)] = box;
                }
            }

            bodies++;
            if (Active(b))
            {
                awake++;
                var key = (b.Tag is Grove.Platform.Component c ? c.GameObject.Name : "?") + (b.LinearVelocity == nkast.Aether.Physics2D.Common.Vector2.Zero ? " still" : " moving");
                awakeByName[key] = awakeByName.GetValueOrDefault(key) + 1;
            }
        }

        foreach (var c in world.ContactList)
        {
            // The contacts the simulation updates are those with an awake body; its islands hold those touching.
            var active = Active(c.FixtureA.Body) || Active(c.FixtureB.Body);
            contacts++;
            activeContacts += active ? 1 : 0;
            touching += c.IsTouching ? 1 : 0;
            activeTouching += c.IsTouching && active ? 1 : 0;
            sensors += c.FixtureA.IsSensor || c.FixtureB.IsSensor ? 1 : 0;
            impactTests += c.Enabled && ImpactTested(c.FixtureA, c.FixtureB) ? 1 : 0;
        }

        proxies += world.ProxyCount;
    }

    /// <summary>Whether the search for impacts after the solve tests the pair: a moving body against a static one that keeps it from passing.</summary>
    private static bool ImpactTested(Fixture a, Fixture b)
    {
        if (a.IsSensor || b.IsSensor)
        {
            return false;
        }

        var (moving, still) = a.Body.BodyType == AetherBodyType.Static ? (b.Body, a.Body) : (a.Body, b.Body);
        return still.BodyType == AetherBodyType.Static && moving.BodyType == AetherBodyType.Dynamic && moving.Awake && !moving.IsBullet && !still.IgnoreCCD;
    }

    private static bool Active(nkast.Aether.Physics2D.Dynamics.Body b) => b.Awake && b.BodyType != AetherBodyType.Static;

    /// <summary>The awake bodies by their objects' names, moving or still, with the steps each was awake in.</summary>
    public string AwakeByName() => string.Join(", ", awakeByName.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}"));

    public string Describe(string name)
    {
        double n = Math.Max(1, steps);
        return $"{name}: {steps} steps; per step: bodies {bodies / n:F1}, awake {awake / n:F2}, contacts {contacts / n:F1} (with an awake body {activeContacts / n:F2}, "
            + $"touching {touching / n:F1}, touching with an awake body {activeTouching / n:F2}, with a trigger {sensors / n:F1}, tested for impacts {impactTests / n:F2}), proxies {proxies / n:F1} (moved since the step before {proxiesMoved / n:F2})";
    }
}

/// <summary>
/// Per-step counts of the game's world and of the bare world replaying it, for each ground of the table, over
/// the frames whose physics the table times (a first run records them, a second plays them with the counts).
/// With GROVE_SOAK_PHYSICS=game or bare it then runs that side of the last ground for 20 s, for an outside
/// sampling profiler.
/// </summary>
internal static class PhysicsCountBench
{
    private const int LeadInFrames = 60;

    public static void Run(GameAssets assets, int frames)
    {
        var soak = Environment.GetEnvironmentVariable("GROVE_SOAK_PHYSICS");
        foreach (var (name, build) in TableBench.Grounds)
        {
            if (soak != null && !name.Contains("helper"))
            {
                continue;
            }

            MotionRecording recording;
            long first;
            using (var run = new GameRun(assets))
            {
                build(run);
                first = run.Runtime.Clock.Frame + 1 + LeadInFrames + frames;
                recording = MotionRecording.Record(run, () =>
                {
                    run.Frames(LeadInFrames + frames);
                    run.FramesTimingPhysics(frames);
                });
            }

            PhysicsCounts game;
            MotionRecording twin;
            using (var run = new GameRun(assets))
            {
                build(run);
                var world = run.Level.Physics.Native;
                game = new PhysicsCounts(world);
                twin = MotionRecording.Record(run, () =>
                {
                    run.Frames(LeadInFrames + frames);
                    world.Add(game);
                    run.FramesTimingPhysics(frames);
                    world.Remove(game);
                });
                if (soak == "game")
                {
                    var clock = System.Diagnostics.Stopwatch.StartNew();
                    while (clock.Elapsed.TotalSeconds < 20)
                    {
                        run.FramesTimingPhysics(frames);
                    }
                }
            }

            var bare = new BarePhysics(recording, first, frames);
            var counts = new PhysicsCounts(bare.World);
            bare.World.Add(counts);
            bare.Time();
            if (soak == "bare")
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (clock.Elapsed.TotalSeconds < 20)
                {
                    new BarePhysics(recording, first, frames).Time();
                }
            }

            Console.WriteLine($"{name}, {frames} frames (two runs of it moved their bodies {(SameMotion(recording, twin) ? "the same" : "DIFFERENTLY")}):");
            Console.WriteLine("  " + game.Describe("game"));
            Console.WriteLine("    awake in the game: " + game.AwakeByName());
            Console.WriteLine("  " + counts.Describe("bare") + $"; began with the game's contacts in {bare.ContactsMatched:P0} of steps");
        }
    }

    /// <summary>Whether two recordings hold the same steps: the same frames, bodies, placements, velocities and sleep.</summary>
    private static bool SameMotion(MotionRecording a, MotionRecording b) =>
        a.Steps.Count == b.Steps.Count
        && a.Steps.Zip(b.Steps).All(p => p.First.Frame == p.Second.Frame && p.First.States.SequenceEqual(p.Second.States)
            && p.First.Added.Count == p.Second.Added.Count && p.First.Removed.SequenceEqual(p.Second.Removed));
}
