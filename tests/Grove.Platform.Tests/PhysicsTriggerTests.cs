/*
 * Tests how trigger shapes report overlaps, how a trigger turns solid, that walking through
 * triggers allocates nothing, and that a polygon can be reshaped in place. The main test scripts a
 * `Walk` in the game's physics and steps a bare Aether world, copied from the same bodies, beside
 * it. `SharedLog` collects the game's callbacks and the bare world's contact handlers collect the
 * expected ones, both as strings such as `+Zone4/Reach`, and the two lists must match in order.
 * The other tests build their own scenes or shapes.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using NativeBody = nkast.Aether.Physics2D.Dynamics.Body;
using NativeVector = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Grove.Platform.Tests;

public class PhysicsTriggerTests
{
    /// <summary>
    /// A walker with a reach ahead of it goes right through a row of overlapping trigger zones and past
    /// solid ones its reach meets, one zone is switched off while it is inside, then it turns and walks back.
    /// </summary>
    private sealed class Walk
    {
        public const float Speed = 3;
        public const int Steps = 300;
        public const int SwitchOffAt = 70;
        /// <summary>
        /// Later than `SwitchOffAt` and halfway through `Steps`, so the way back lasts as many
        /// steps as the way out but meets the row without `Zone2`.
        /// </summary>
        public const int TurnAt = 150;

        public readonly List<string> Events = [];
        public GameObject Walker = null!;
        public GameObject Reach = null!;
        public readonly List<GameObject> Zones = [];
        public PhysicsScene Scene = null!;

        public static Walk Build()
        {
            var w = new Walk();
            // The delegate runs before `Scene` is assigned, so it can fill the other fields but
            // must not use that one.
            w.Scene = PhysicsScene.Build(level =>
            {
                (float X, float Y, float W, float H, bool Trigger)[] zones =
                [
                    (0, 0, 1, 1, true), (0, 0, 1, 2, true), (0.5f, 0, 2, 1, true), (2, 0, 1, 1, true),
                    (2, 1.5f, 1, 0.5f, false), (3, 0, 3, 1, true), (3.5f, 1.5f, 0.5f, 0.5f, false), (4, 0, 1, 1, true),
                ];
                // Each entry is a centre, a size and whether it is a trigger. The solid ones,
                // `Zone4` and `Zone6`, have their lower edge at y = 1.5 - 0.25 = 1.25: above the
                // walker's top at 0.5 but below the reach's at 1.5. So the reach meets them while
                // the walker passes underneath without being stopped.
                for (var i = 0; i < zones.Length; i++)
                {
                    var (x, y, width, height, trigger) = zones[i];
                    var zone = PhysicsScene.Box(level, "Zone" + i, new Vector2(x, y), withBody: false, trigger: trigger);
                    zone.GetComponent<BoxShape>()!.Size = new Vector2(width, height);
                    zone.AddComponent(new SharedLog(w.Events));
                    w.Zones.Add(zone);
                }

                w.Walker = PhysicsScene.Box(level, "Walker", new Vector2(-4, 0));
                var body = w.Walker.GetComponent<Body>()!;
                body.GravityScale = 0;
                body.Velocity = new Vector2(Speed, 0);
                w.Reach = level.CreateObject("Reach", w.Walker.Transform);
                // The reach has no body of its own, so its shape hangs on the walker's. It covers
                // x from 0 to 2 ahead of the walker's centre and moves with it.
                w.Reach.AddComponent(new BoxShape { IsTrigger = true, Size = new Vector2(2, 3), Offset = new Vector2(1, 0) });
            });
            return w;
        }

        /// <summary>What game code does to the walker before the step.</summary>
        public void Before(int step)
        {
            if (step == SwitchOffAt)
            {
                Zones[2].GetComponent<BoxShape>()!.Enabled = false;
            }

            if (step == TurnAt)
            {
                // Mirroring the walker swings its child's offset round, so the reach covers x from
                // -2 to 0 and lies ahead again. The walker's own box is symmetric and keeps its
                // outline.
                Walker.Transform.LocalScale = new Vector2(-1, 1);
                Walker.GetComponent<Body>()!.Velocity = new Vector2(-Speed, 0);
            }
        }
    }

    /// <summary>Writes every trigger callback of its object into a list shared by several objects.</summary>
    private sealed class SharedLog(List<string> events) : Behaviour
    {
        /// <summary>
        /// Names the object of the shape that was met, so an overlap with the reach is told apart
        /// from one with the walker that carries it.
        /// </summary>
        protected internal override void OnTriggerEnter(Contact contact) => events.Add($"+{GameObject.Name}/{contact.OtherShape!.GameObject.Name}");

        protected internal override void OnTriggerExit(Contact contact) => events.Add($"-{GameObject.Name}/{contact.OtherShape!.GameObject.Name}");
    }

    [Fact]
    public void Trigger_overlaps_begin_and_end_when_and_in_the_order_that_the_simulations_own_sensors_report_them()
    {
        var walk = Walk.Build();
        var ours = walk.Scene.Physics.Native;

        // The same world, made plainly: trigger shapes are the simulation's sensors there.
        var bare = new World(ours.Gravity);
        // Leads from a body of the game's world to its copy, so that the loop can find the
        // walker's and the switched-off zone's counterparts.
        var copies = new Dictionary<NativeBody, NativeBody>();
        foreach (var b in ours.BodyList)
        {
            var copy = bare.CreateBody(b.Position, b.Rotation, b.BodyType);
            copy.SleepingAllowed = b.SleepingAllowed;
            copy.IgnoreGravity = b.IgnoreGravity;
            copy.LinearDamping = b.LinearDamping;
            copy.AngularDamping = b.AngularDamping;
            copy.LinearVelocity = b.LinearVelocity;
            // The copies must be made in list order, because the loop finds the reach's fixture in
            // the copy by its index.
            foreach (var f in b.FixtureList)
            {
                // A shared shape would change in both worlds at once when the reach turns, and the
                // vertex comparison in the loop would then see no difference to act on.
                var fixture = copy.CreateFixture(f.Shape.Clone());
                fixture.IsSensor = f.IsSensor;
                fixture.CollisionCategories = f.CollisionCategories;
                fixture.CollidesWith = f.CollidesWith;
                // The game's tag is the `BoxShape`; the copy carries just the object's name, which
                // `Record` reads back as a string.
                fixture.Tag = ((BoxShape)f.Tag).GameObject.Name;
            }

            if (b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
            {
                // Set after the fixtures, because adding one with a density makes the simulation
                // work out the mass anew.
                copy.Mass = b.Mass;
            }

            copies[b] = copy;
        }

        var expected = new List<string>();
        void Record(nkast.Aether.Physics2D.Dynamics.Contacts.Contact c, char sign)
        {
            var (a, b) = ((string)c.FixtureA.Tag, (string)c.FixtureB.Tag);
            // Which fixture is A is up to the simulation, while the game's log is written by the
            // zones. Putting the zone first makes the two comparable: A = `Walker`, B = `Zone2`
            // with a minus sign still gives `-Zone2/Walker`.
            expected.Add(a.StartsWith("Zone", StringComparison.Ordinal) ? $"{sign}{a}/{b}" : $"{sign}{b}/{a}");
        }

        bare.ContactManager.BeginContact = c =>
        {
            Record(c, '+');
            // True leaves the contact enabled.
            return true;
        };
        bare.ContactManager.EndContact = c => Record(c, '-');

        var walkerNative = walk.Walker.GetComponent<Body>()!.native!;
        var reachFixture = walk.Reach.GetComponent<BoxShape>()!.fixture!;
        // Fetched while the zone is still switched on, since it serves as the key to its copy once
        // the zone is off.
        var switchedOff = walk.Zones[2].GetComponent<BoxShape>()!.staticNative!;
        for (var step = 0; step < Walk.Steps; step++)
        {
            walk.Before(step);
            walk.Scene.Physics.Step(Clock.FixedStep);

            if (step == Walk.SwitchOffAt)
            {
                // Repeats in the copy what `Before` did to `Zone2` in this step. Removing a body
                // ends its touching contacts at once, so their minus entries are recorded ahead of
                // whatever the copy's step reports.
                bare.Remove(copies[switchedOff]);
            }

            var walker = copies[walkerNative];
            var reach = walker.FixtureList[reachFixture.Body.FixtureList.IndexOf(reachFixture)];
            var vertices = ((PolygonShape)reachFixture.Shape).Vertices;
            // The game has already stepped here, so a turned reach shows its new corners and the
            // copy takes them over before its own step.
            if (!vertices.SequenceEqual(((PolygonShape)reach.Shape).Vertices))
            {
                ((PolygonShape)reach.Shape).Vertices = [.. vertices];
                var p = walker.Position;
                // Moves the body to where it already is: this refreshes the fixtures' bounds in
                // the broad phase, which new vertices alone leave as they were.
                walker.SetTransformIgnoreContacts(ref p, walker.Rotation);
            }

            // Carries the turn over to the copy. The positions must then agree exactly after each
            // step, or the overlaps would be compared between different paths.
            walker.LinearVelocity = walkerNative.LinearVelocity;
            bare.Step(Clock.FixedStep);
            Assert.Equal(walker.Position, walkerNative.Position);
        }

        // Two empty lists would be equal as well. These checks make sure that the walk met enough
        // zones, left the one that was switched off, and touched a solid one with its reach.
        Assert.True(expected.Count >= 20, string.Join(", ", expected));
        Assert.Contains("-Zone2/Walker", expected);
        Assert.Contains("+Zone4/Reach", expected);
        Assert.Equal(expected, walk.Events);
    }

    [Fact]
    public void A_trigger_made_solid_ends_its_overlaps_and_then_collides()
    {
        GameObject zone = null!, box = null!;
        var scene = PhysicsScene.Build(level =>
        {
            zone = PhysicsScene.Box(level, "Zone", Vector2.Zero, withBody: false, trigger: true);
            // Unit boxes with centres 0.9 apart overlap by 0.1, and without gravity the box stays
            // there until the zone turns solid.
            box = PhysicsScene.Box(level, "Box", new Vector2(0.9f, 0));
            box.GetComponent<Body>()!.GravityScale = 0;
            box.AddComponent(new ContactLog());
        });
        // The overlap has to begin while the zone is still a trigger, or there would be nothing to
        // end.
        scene.Run(2);
        zone.GetComponent<BoxShape>()!.IsTrigger = false;
        scene.Run(3);

        Assert.Equal(["trigger+ Zone Default", "trigger- Zone Default", "collide+ Zone Default"], box.GetComponent<ContactLog>()!.Events);
    }

    /// <summary>Counts trigger callbacks without allocating.</summary>
    private sealed class Counter : Behaviour
    {
        public int Enters;
        public int Exits;

        protected internal override void OnTriggerEnter(Contact contact) => Enters++;

        protected internal override void OnTriggerExit(Contact contact) => Exits++;
    }

    [Fact]
    public void A_walker_turning_back_and_forth_through_trigger_zones_allocates_nothing()
    {
        GameObject walker = null!;
        Counter counter = null!;
        var scene = PhysicsScene.Build(level =>
        {
            PhysicsScene.Ground(level).AddComponent(new Body { Type = BodyType.Static, ContinuousCollision = false });
            for (var i = 0; i < 6; i++)
            {
                // Centres run from -4 to 3.5 in steps of 1.5, so unit boxes leave gaps of 0.5 and
                // the walker gets separate enters and exits.
                PhysicsScene.Box(level, "Zone" + i, new Vector2(i * 1.5f - 4, 0.5f), layer: "Equipment", withBody: false, trigger: true);
            }

            walker = PhysicsScene.Box(level, "Walker", new Vector2(-5, 0.5f), layer: "Character");
            walker.GetComponent<Body>()!.FixedRotation = true;
            var reach = level.CreateObject("Reach", walker.Transform);
            reach.AddComponent(new BoxShape { IsTrigger = true, Size = new Vector2(1.5f, 1), Offset = new Vector2(0.75f, 0) });
            counter = walker.AddComponent(new Counter());
        });
        var body = walker.GetComponent<Body>()!;
        void Walk(int cycles)
        {
            for (var c = 0; c < cycles; c++)
            {
                // Going over a span of constants keeps the loop itself from allocating an array,
                // which would count against the measurement.
                foreach (var direction in (ReadOnlySpan<float>)[1, -1])
                {
                    walker.Transform.LocalScale = new Vector2(direction, 1);
                    for (var i = 0; i < 240; i++)
                    {
                        // Renews only the horizontal speed, so that friction can't wear it down
                        // while gravity keeps acting on Y.
                        body.Velocity = new Vector2(3 * direction, body.Velocity.Y);
                        scene.Physics.Step(Clock.FixedStep);
                    }
                }
            }
        }

        // Two unmeasured cycles let one-time allocations, such as growing buffers, happen before
        // the count starts.
        Walk(2);
        var (enters, exits) = (counter.Enters, counter.Exits);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Walk(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the measured cycles really crossed zones. The byte count is read before this
        // line because building the message allocates.
        Assert.True(counter.Enters - enters >= 20 && counter.Exits - exits >= 20, $"{counter.Enters - enters} enters, {counter.Exits - exits} exits");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Each row gives four corners, counter-clockwise, and a density, where 0 covers a shape
    /// without mass. The lower right-most corner stands at index 1 in the first row, 2 in the third
    /// and 0 in the fifth, so different starting points are tried.
    /// </summary>
    public static TheoryData<Vector2[], float> Corners => new()
    {
        { [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)], 1 },
        { [new(0.2f, -1), new(1.4f, -1), new(1.4f, 2), new(0.2f, 2)], 0 },
        // Two right-most corners: the lower one leads.
        { [new(-1.4f, 2), new(-1.4f, -1), new(-0.2f, -1), new(-0.2f, 2)], 2.5f },
        // Turned a little, and a quarter turn.
        { [new(0, -1), new(0.866f, -0.5f), new(0.366f, 0.366f), new(-0.5f, -0.134f)], 1 },
        { [new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f), new(-0.5f, -0.5f)], 0.3f },
        // A box scaled to nothing.
        { [new(-0.0005f, -0.0005f), new(0.0005f, -0.0005f), new(0.0005f, 0.0005f), new(-0.0005f, 0.0005f)], 1 },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void Reshaping_in_place_leaves_the_polygon_as_giving_it_new_vertices_does(Vector2[] corners, float density)
    {
        // Both polygons start as the same unit box. One gets its corners through the `Vertices`
        // setter, which works out normals and mass itself, and `SetCorners` must arrive at exactly
        // equal values.
        var given = new PolygonShape(Box(0.5f), density) { Vertices = [.. corners.Select(c => new NativeVector(c.X, c.Y))] };
        var inPlace = new PolygonShape(Box(0.5f), density);
        PhysicsWorld.SetCorners(inPlace, corners);

        Assert.Equal(given.Vertices, inPlace.Vertices);
        Assert.Equal(given.Normals, inPlace.Normals);
        Assert.Equal(given.MassData, inPlace.MassData);
        Assert.Equal(given.MassData.Inertia, inPlace.MassData.Inertia);
    }

    private static Vertices Box(float half) =>
        [new NativeVector(-half, -half), new NativeVector(half, -half), new NativeVector(half, half), new NativeVector(-half, half)];
}
