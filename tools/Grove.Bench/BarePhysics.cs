using Grove.Platform;
using nkast.Aether.Physics2D.Dynamics;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Grove.Bench;

/// <summary>
/// The bare baseline of a headless frame: an Aether world holding copies of the level's own bodies and
/// shapes (placement, type, sleep, sensors, filters), stepped alone in 0.02 s steps as 1/60 s frames pass.
/// </summary>
internal sealed class BarePhysics
{
    private const float Step = 0.02f;
    private readonly World world;
    private double accumulator;

    public BarePhysics(PhysicsWorld from)
    {
        var source = from.Native;
        world = new World(source.Gravity);
        foreach (var body in source.BodyList)
        {
            var copy = world.CreateBody(body.Position, body.Rotation, body.BodyType);
            copy.SleepingAllowed = body.SleepingAllowed;
            copy.FixedRotation = body.FixedRotation;
            copy.LinearVelocity = body.LinearVelocity;
            copy.AngularVelocity = body.AngularVelocity;
            copy.LinearDamping = body.LinearDamping;
            copy.AngularDamping = body.AngularDamping;
            foreach (var fixture in body.FixtureList)
            {
                var f = copy.CreateFixture(fixture.Shape.Clone());
                f.IsSensor = fixture.IsSensor;
                f.Friction = fixture.Friction;
                f.Restitution = fixture.Restitution;
                f.CollisionCategories = fixture.CollisionCategories;
                f.CollidesWith = fixture.CollidesWith;
            }

            if (body.BodyType == BodyType.Dynamic)
            {
                copy.Mass = body.Mass;
            }

            copy.Awake = body.Awake;
        }
    }

    public int Bodies => world.BodyList.Count;

    public void Frame(float dt)
    {
        accumulator += dt;
        while (accumulator >= Step - 1e-6)
        {
            accumulator -= Step;
            world.Step(Step);
        }
    }

    /// <summary>Microseconds per 1/60 s frame: the fastest of <see cref="Stats.Blocks"/> blocks of <paramref name="frames"/> frames.</summary>
    public double Time(int frames) => Stats.FastestBlock(frames, () => Frame(GameRun.Step));
}
