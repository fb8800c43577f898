using Grove.Platform;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Controllers;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using GroveBody = Grove.Platform.Body;
using Vector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Grove.Bench;

/// <summary>
/// The level's own physics, step by step, as each step of its Aether world begins: every body's placement,
/// velocity, sleep and the force the game adds to it, and the bodies and shapes that came, went or changed.
/// A bare world that follows it does the work the game's world did: same bodies, shapes, states and contacts.
/// </summary>
internal sealed class MotionRecording
{
    public sealed record FixtureCopy(Shape Shape, bool IsSensor, float Friction, float Restitution, Category Categories, Category CollidesWith);

    public sealed record BodyCopy(int Id, Vector2 Position, float Rotation, BodyType Type, bool SleepingAllowed, bool FixedRotation, bool IgnoreGravity,
        bool IgnoreCCD, bool IsBullet,
        float LinearDamping, float AngularDamping, float Mass, FixtureCopy[] Fixtures);

    public readonly record struct BodyState(int Id, Vector2 Position, float Rotation, Vector2 Velocity, float AngularVelocity, bool Awake, bool Enabled, Vector2 Force);

    /// <summary>A shape's corners changed in place (the game's reshaping keeps the fixture and its contacts).</summary>
    public readonly record struct Reshape(int Id, int Fixture, Vertices Vertices, float Mass);

    public sealed class Step
    {
        public List<int> Removed { get; } = [];
        public List<BodyCopy> Added { get; } = [];
        public List<Reshape> Reshaped { get; } = [];
        public BodyState[] States { get; set; } = [];

        /// <summary>The game frame the step belongs to.</summary>
        public long Frame { get; init; }

        /// <summary>Contacts in the game's world as the step began.</summary>
        public int Contacts { get; set; }
    }

    public required Vector2 Gravity { get; init; }
    public required float StepTime { get; init; }
    public List<Step> Steps { get; } = [];
    public int Ids { get; set; }

    /// <summary>
    /// Records the run's world while <paramref name="play"/> plays the run; the recorder leaves the world
    /// afterwards, so the game's own frames after it run as they always do. Each step notes the game frame it
    /// belongs to, so that a bare world can replay exactly the frames another run of the same game timed.
    /// </summary>
    public static MotionRecording Record(GameRun run, Action play)
    {
        var physics = run.Level.Physics;
        var world = physics.Native;
        var clock = run.Runtime.Clock;
        var recorder = new Recorder(world, physics, () => clock.Frame, new MotionRecording { Gravity = world.Gravity, StepTime = Clock.FixedStep });
        world.Add(recorder);
        try
        {
            play();
        }
        finally
        {
            world.Remove(recorder);
        }

        recorder.Recording.Final = Placements(world);
        return recorder.Recording;
    }

    /// <summary>Every body's placement and velocity as the recorded play ended.</summary>
    public (Vector2 Position, float Rotation, Vector2 Velocity)[] Final { get; private set; } = [];

    /// <summary>Every body's placement and velocity in the world now: two runs that played alike hold the same.</summary>
    public static (Vector2 Position, float Rotation, Vector2 Velocity)[] Placements(World world) =>
        [.. world.BodyList.Select(b => (b.Position, b.Rotation, b.LinearVelocity))];

    /// <summary>Called by the world at the start of each of its steps, after the game's own changes to it.</summary>
    private sealed class Recorder(World world, PhysicsWorld physics, Func<long> frame, MotionRecording recording) : Controller
    {
        private readonly Dictionary<AetherBody, int> ids = [];
        private readonly Dictionary<int, FixtureCopy[]> shapes = [];
        private readonly HashSet<AetherBody> seen = [];

        public MotionRecording Recording => recording;

        public override void Update(float dt)
        {
            var step = new Step { Frame = frame() };
            var states = new List<BodyState>(world.BodyList.Count);
            seen.Clear();
            foreach (var body in world.BodyList)
            {
                seen.Add(body);
                if (!ids.TryGetValue(body, out var id))
                {
                    id = recording.Ids++;
                    ids[body] = id;
                    Add(step, body, id);
                }
                else if (!SameFixtures(step, body, id))
                {
                    step.Removed.Add(id);
                    Add(step, body, id);
                }

                states.Add(new BodyState(id, body.Position, body.Rotation, body.LinearVelocity, body.AngularVelocity, body.Awake, body.Enabled, ForceOf(body)));
            }

            foreach (var (body, id) in ids.Where(p => !seen.Contains(p.Key)).ToList())
            {
                step.Removed.Add(id);
                ids.Remove(body);
                shapes.Remove(id);
            }

            step.States = [.. states];
            // The game keeps its trigger overlaps itself; the bare world keeps them as sensor contacts.
            step.Contacts = world.ContactCount + physics.TriggerPairCount;
            recording.Steps.Add(step);
        }

        /// <summary>The force the game adds before a step to a dynamic body whose gravity is scaled.</summary>
        private Vector2 ForceOf(AetherBody body)
        {
            if (body.Tag is GroveBody { Type: Grove.Platform.BodyType.Dynamic, GravityScale: var scale } && scale != 1 && scale != 0)
            {
                return world.Gravity * (scale * body.Mass);
            }

            return Vector2.Zero;
        }

        private void Add(Step step, AetherBody body, int id)
        {
            var fixtures = body.FixtureList.Select(Copy).ToArray();
            shapes[id] = fixtures;
            step.Added.Add(new BodyCopy(id, body.Position, body.Rotation, body.BodyType, body.SleepingAllowed, body.FixedRotation, body.IgnoreGravity,
                body.IgnoreCCD, body.IsBullet,
                body.LinearDamping, body.AngularDamping, body.Mass, fixtures));
        }

        private static FixtureCopy Copy(Fixture f) =>
            new(f.Shape.Clone(), f.IsSensor, f.Friction, f.Restitution, f.CollisionCategories, f.CollidesWith);

        /// <summary>False when the body's fixtures are no longer those recorded; corners changed in place are recorded as a reshape.</summary>
        private bool SameFixtures(Step step, AetherBody body, int id)
        {
            var known = shapes[id];
            var now = body.FixtureList;
            if (known.Length != now.Count)
            {
                return false;
            }

            for (var i = 0; i < known.Length; i++)
            {
                var (k, f) = (known[i], now[i]);
                if (k.IsSensor != f.IsSensor || k.Categories != f.CollisionCategories || k.CollidesWith != f.CollidesWith
                    || k.Friction != f.Friction || k.Restitution != f.Restitution || k.Shape.ShapeType != f.Shape.ShapeType)
                {
                    return false;
                }

                if (k.Shape is PolygonShape kp && f.Shape is PolygonShape fp && !Same(kp.Vertices, fp.Vertices))
                {
                    var vertices = new Vertices(fp.Vertices);
                    known[i] = k with { Shape = fp.Clone() };
                    step.Reshaped.Add(new Reshape(id, i, vertices, body.Mass));
                }
            }

            return true;
        }

        private static bool Same(Vertices a, Vertices b)
        {
            if (a.Count != b.Count)
            {
                return false;
            }

            for (var i = 0; i < a.Count; i++)
            {
                if (a[i] != b[i])
                {
                    return false;
                }
            }

            return true;
        }
    }
}

/// <summary>
/// The bare baseline of the game's physics: a plain Aether world that follows a <see cref="MotionRecording"/>,
/// step by step. Before each step it takes on what the game's world had at that moment (bodies and shapes made,
/// removed or reshaped; a placement, velocity or sleep that differs; the added forces), then steps.
/// </summary>
internal sealed class BarePhysics
{
    private readonly MotionRecording recording;
    private readonly World world;
    private readonly AetherBody?[] bodies;

    private readonly int firstStep;
    private readonly int endStep;
    private readonly int frames;

    /// <summary>A bare world brought up to game frame <paramref name="firstFrame"/> of the recording, to replay the <paramref name="frames"/> from there.</summary>
    public BarePhysics(MotionRecording recording, long firstFrame, int frames)
    {
        this.recording = recording;
        this.frames = frames;
        world = new World(recording.Gravity);
        bodies = new AetherBody?[recording.Ids];
        world.Add(new ContactCheck(this));
        var steps = recording.Steps;
        firstStep = steps.FindIndex(s => s.Frame >= firstFrame);
        endStep = steps.FindIndex(s => s.Frame >= firstFrame + frames);
        if (endStep < 0 && steps.Count > 0 && steps[^1].Frame == firstFrame + frames - 1)
        {
            endStep = steps.Count;
        }

        if (firstStep < 0 || endStep < 0 || steps[0].Frame >= firstFrame)
        {
            throw new InvalidOperationException($"the recording does not hold frames {firstFrame} to {firstFrame + frames} with a lead-in before them");
        }

        // The lead-in is not timed: it builds the world and its contacts up to the measured steps.
        for (var i = 0; i < firstStep; i++)
        {
            Replay(steps[i]);
        }
    }

    public int Bodies => world.BodyList.Count;

    public World World => world;

    /// <summary>Of the measured steps, how many began with as many contacts as the game's world had then.</summary>
    public double ContactsMatched { get; private set; }

    /// <summary>Microseconds per game frame of the measured steps, replayed once.</summary>
    public double Time()
    {
        matched = 0;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = firstStep; i < endStep; i++)
        {
            Replay(recording.Steps[i]);
        }

        var micros = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames;
        ContactsMatched = (double)matched / Math.Max(1, endStep - firstStep);
        return micros;
    }

    private int matched;
    private MotionRecording.Step? current;

    private void Replay(MotionRecording.Step step)
    {
        foreach (var id in step.Removed)
        {
            world.Remove(bodies[id]!);
            bodies[id] = null;
        }

        foreach (var copy in step.Added)
        {
            bodies[copy.Id] = Create(copy);
        }

        foreach (var r in step.Reshaped)
        {
            var body = bodies[r.Id]!;
            ((PolygonShape)body.FixtureList[r.Fixture].Shape).Vertices = [.. r.Vertices];
            if (body.BodyType == BodyType.Dynamic)
            {
                body.Mass = r.Mass;
            }

            var p = body.Position;
            body.SetTransformIgnoreContacts(ref p, body.Rotation);
        }

        foreach (ref readonly var s in step.States.AsSpan())
        {
            var body = bodies[s.Id]!;
            if (body.Enabled != s.Enabled)
            {
                body.Enabled = s.Enabled;
            }

            if (body.Position != s.Position || body.Rotation != s.Rotation)
            {
                body.SetTransform(s.Position, s.Rotation);
            }

            if (body.Awake != s.Awake)
            {
                body.Awake = s.Awake;
            }

            if (body.BodyType != BodyType.Static)
            {
                if (body.LinearVelocity != s.Velocity)
                {
                    body.LinearVelocity = s.Velocity;
                }

                if (body.AngularVelocity != s.AngularVelocity)
                {
                    body.AngularVelocity = s.AngularVelocity;
                }
            }

            if (s.Force != Vector2.Zero)
            {
                body.ApplyForce(s.Force);
            }
        }

        current = step;
        world.Step(recording.StepTime);
    }

    /// <summary>Sees the contacts where the recorder saw them in the game's world: as a step begins.</summary>
    private sealed class ContactCheck(BarePhysics bare) : Controller
    {
        public override void Update(float dt)
        {
            if (bare.world.ContactCount == bare.current!.Contacts)
            {
                bare.matched++;
            }
        }
    }

    private AetherBody Create(MotionRecording.BodyCopy copy)
    {
        // Made where it is: a body moved there after its making would keep a broad-phase box stretched all the way.
        var body = world.CreateBody(copy.Position, copy.Rotation, copy.Type);
        body.SleepingAllowed = copy.SleepingAllowed;
        body.FixedRotation = copy.FixedRotation;
        body.IgnoreGravity = copy.IgnoreGravity;
        // A body the game keeps out of continuous collision (the ground) is kept out of it here too.
        body.IgnoreCCD = copy.IgnoreCCD;
        body.IsBullet = copy.IsBullet;
        body.LinearDamping = copy.LinearDamping;
        body.AngularDamping = copy.AngularDamping;
        foreach (var f in copy.Fixtures)
        {
            var fixture = body.CreateFixture(f.Shape.Clone());
            fixture.IsSensor = f.IsSensor;
            fixture.Friction = f.Friction;
            fixture.Restitution = f.Restitution;
            fixture.CollisionCategories = f.Categories;
            fixture.CollidesWith = f.CollidesWith;
        }

        if (copy.Type == BodyType.Dynamic)
        {
            body.Mass = copy.Mass;
        }

        return body;
    }
}
