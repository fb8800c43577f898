/*
 * Runs small physics levels and checks how Body and BoxShape components fall, move, sleep, join,
 * leave and return to the simulation. A test places objects in a build callback that assigns its
 * captured locals, advances time in whole frames or fixed steps, then compares transforms and
 * velocities with hand-worked values. The class has no fields, and each test builds its own scene
 * or runtime. Two measures recur in the expected numbers: the ground's top is at y = 0 and a
 * default box is one unit high, so a box at rest has its centre at 0.5. The last two tests count
 * allocated bytes instead, after an unmeasured warm-up.
 */
using System.Numerics;

namespace Grove.Platform.Tests;

public class PhysicsBodyTests
{
    [Fact]
    public void A_box_falls_onto_static_ground_and_rests_on_its_top()
    {
        // Assigned inside the build callback, which has run by the time Build returns. The null!
        // only satisfies the compiler's definite assignment and nullability checks for a captured
        // local.
        GameObject box = null!;
        var scene = PhysicsScene.Build(level =>
        {
            PhysicsScene.Ground(level);
            box = PhysicsScene.Box(level, "Box", new Vector2(0, 4));
        });

        scene.Seconds(0.5f);
        // Checked midway, so that a box placed straight at its resting height could not pass. The
        // later checks then cover the end state: height, no sideways drift, and almost no
        // remaining speed.
        Assert.True(box.Transform.Position.Y < 4, "the box falls");
        scene.Seconds(3);

        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
        Assert.Equal(0, box.Transform.Position.X, 0.01f);
        Assert.True(box.GetComponent<Body>()!.Velocity.Length() < 0.05f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Gravity_scale_sets_how_fast_a_body_falls(float scale)
    {
        GameObject box = null!;
        var scene = PhysicsScene.Build(level =>
        {
            // A round gravity keeps the expected values simple, and there is no ground in this
            // level to stop the fall. With scale 2 the box ends the second at velocity -20 and
            // height 10 - 5 * 2 = 0.
            level.Physics.Gravity = new Vector2(0, -10);
            box = PhysicsScene.Box(level, "Box", new Vector2(0, 10));
            box.GetComponent<Body>()!.GravityScale = scale;
        });

        scene.Run(60);

        // One second of free fall: v = g * scale, drop about g * scale / 2 (the step integrates a little ahead).
        var body = box.GetComponent<Body>()!;
        Assert.Equal(-10 * scale, body.Velocity.Y, 0.05f);
        // The tolerance grows with the scale because the stepping error does. Fifty steps of 0.02
        // that update velocity before position drop 10 * 0.0004 * 1275 = 5.1 rather than 5 at
        // scale 1, an error of 0.1. At scale 0 only 0.001 is allowed, so the body must really stay
        // put.
        Assert.Equal(10 - 5 * scale, box.Transform.Position.Y, 0.15f * scale + 0.001f);
    }

    [Fact]
    public void Velocity_set_reaches_the_simulation_at_once_and_reads_back()
    {
        GameObject box = null!;
        var scene = PhysicsScene.Build(level =>
        {
            box = PhysicsScene.Box(level, "Box", Vector2.Zero);
            box.GetComponent<Body>()!.GravityScale = 0;
        });
        var body = box.GetComponent<Body>()!;

        body.Velocity = new Vector2(3, 1);
        // Read before any frame has run, so the value can't depend on a step having copied it into
        // the simulation. The same exact comparison after a second shows that stepping without
        // gravity or contacts leaves it unchanged.
        Assert.Equal(new Vector2(3, 1), body.Velocity);
        scene.Run(60);

        Assert.Equal(3, box.Transform.Position.X, 0.01f);
        Assert.Equal(1, box.Transform.Position.Y, 0.01f);
        Assert.Equal(new Vector2(3, 1), body.Velocity);
    }

    [Fact]
    public void A_force_acts_over_one_step_against_the_bodys_mass()
    {
        GameObject box = null!;
        var scene = PhysicsScene.Build(level =>
        {
            box = PhysicsScene.Box(level, "Box", Vector2.Zero);
            var b = box.GetComponent<Body>()!;
            b.GravityScale = 0;
            // Mass is set to a value other than 1 so that the division shows in the result: 100 /
            // 2 * 0.02 gives a velocity of 1, where ignoring the mass would give 2.
            b.Mass = 2;
            b.FixedRotation = true;
        });
        var body = box.GetComponent<Body>()!;

        body.AddForce(new Vector2(100, 0));
        // A frame of exactly one fixed step makes the force act once. A frame of another length
        // could hold no step or several, and the expected velocity would no longer follow from a
        // single one.
        scene.Runtime.Frame(Clock.FixedStep);
        Assert.Equal(100 / 2f * Clock.FixedStep, body.Velocity.X, 0.001f);

        // Spent: the next step adds nothing.
        scene.Runtime.Frame(Clock.FixedStep);
        Assert.Equal(1, body.Velocity.X, 0.001f);
    }

    [Fact]
    public void Torque_turns_a_free_body_but_not_one_with_fixed_rotation()
    {
        GameObject free = null!, fixedOne = null!;
        var scene = PhysicsScene.Build(level =>
        {
            free = PhysicsScene.Box(level, "Free", Vector2.Zero);
            // Five units apart, so the two boxes can't touch and turn one another. With gravity
            // off as well, torque is the only thing acting on either.
            fixedOne = PhysicsScene.Box(level, "Fixed", new Vector2(5, 0));
            free.GetComponent<Body>()!.GravityScale = 0;
            fixedOne.GetComponent<Body>()!.GravityScale = 0;
            fixedOne.GetComponent<Body>()!.FixedRotation = true;
        });

        free.GetComponent<Body>()!.AddTorque(10);
        fixedOne.GetComponent<Body>()!.AddTorque(10);
        scene.Run(10);

        Assert.True(free.Transform.Rotation > 1, $"turned {free.Transform.Rotation}");
        // Compared without a tolerance: fixed rotation must leave the angle untouched, not merely
        // small.
        Assert.Equal(0, fixedOne.Transform.Rotation);
    }

    [Fact]
    public void A_childs_shape_joins_the_body_above_it_and_moves_with_it()
    {
        GameObject tool = null!, trigger = null!;
        var scene = PhysicsScene.Build(level =>
        {
            PhysicsScene.Ground(level);
            tool = PhysicsScene.Box(level, "Tool", new Vector2(0, 3));
            trigger = level.CreateObject("Reach", tool.Transform);
            // The trigger's centre is two units above the tool and its box spans one to three
            // units above it. It has no body of its own, so its shape attaches to the nearest one
            // up the hierarchy.
            trigger.Transform.LocalPosition = new Vector2(0, 2);
            trigger.AddComponent(new BoxShape { IsTrigger = true, Size = new Vector2(2, 2) });
        });
        var body = tool.GetComponent<Body>()!;

        Assert.Same(body, trigger.GetComponent<BoxShape>()!.AttachedBody);
        // The tool's own box and the child's trigger. Both are attached already, before the first
        // frame after the build.
        Assert.Equal(2, body.Shapes.Count);
        scene.Seconds(3);

        // The trigger pushes nothing, so the tool rests on its own box, the child two units above.
        Assert.Equal(0.5f, tool.Transform.Position.Y, 0.03f);
        Assert.Equal(2.5f, trigger.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_body_removed_at_run_time_leaves_its_box_as_a_static_shape()
    {
        GameObject sapling = null!;
        var scene = PhysicsScene.Build(level =>
        {
            PhysicsScene.Ground(level);
            sapling = PhysicsScene.Box(level, "Sapling", new Vector2(0, 2));
        });
        scene.Seconds(2);
        var body = sapling.GetComponent<Body>()!;
        var box = sapling.GetComponent<BoxShape>()!;

        // Destroys only the component. The object and its box stay, and the following frame lets
        // the removal take effect before the checks.
        scene.Level.Destroy(body);
        scene.Run(1);

        Assert.False(body.Exists);
        Assert.Null(box.AttachedBody);
        Assert.True(box.IsSimulated);
        // Taken after the body is gone, so the exact comparison further down covers the impact of
        // the falling box and not the earlier settling.
        var rest = sapling.Transform.Position;

        // It now holds up what lands on it, and nothing moves it.
        var falling = scene.Make(level => PhysicsScene.Box(level, "Falling", new Vector2(0, 4)));
        scene.Seconds(3);
        Assert.Equal(rest, sapling.Transform.Position);
        // Two unit boxes stacked: half of the lower one plus half of the upper one puts the
        // centres one unit apart, about 0.5 and 1.5.
        Assert.Equal(rest.Y + 1, falling.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_body_added_at_run_time_takes_over_the_static_shapes_below_it()
    {
        GameObject tool = null!;
        var scene = PhysicsScene.Build(level =>
        {
            PhysicsScene.Ground(level);
            tool = PhysicsScene.Box(level, "Tool", new Vector2(0, 3), withBody: false);
            var reach = level.CreateObject("Reach", tool.Transform);
            reach.AddComponent(new BoxShape { IsTrigger = true });
        });
        scene.Run(10);
        // An exact comparison, since a box without a body is static and gravity must not move it
        // at all. This also sets the height from which the tool falls once it has a body.
        Assert.Equal(3, tool.Transform.Position.Y);

        var body = Body.AddTo(tool);
        Assert.NotNull(body);
        // An object holds one body at most. A second AddTo returns null and leaves the first in
        // place, so callers have to handle null.
        Assert.Null(Body.AddTo(tool));
        Assert.Equal(2, body.Shapes.Count);
        scene.Seconds(3);

        Assert.Equal(0.5f, tool.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_carried_tool_rides_on_the_carriers_body_and_falls_on_its_own_once_dropped()
    {
        GameObject carrier = null!, hand = null!, tool = null!, reach = null!;
        var scene = PhysicsScene.Build(level =>
        {
            PhysicsScene.Ground(level);
            carrier = PhysicsScene.Box(level, "Carrier", new Vector2(0, 3), layer: "Player");
            carrier.GetComponent<Body>()!.FixedRotation = true;
            // Without gravity the carrier hovers at y = 3, which keeps the hand at (1, 4) and
            // makes later movement come from its set velocity alone.
            carrier.GetComponent<Body>()!.GravityScale = 0;
            hand = level.CreateObject("Hand", carrier.Transform);
            hand.Transform.LocalPosition = new Vector2(1, 1);
            tool = PhysicsScene.Box(level, "Tool", new Vector2(3, 0.5f));
            reach = level.CreateObject("Reach", tool.Transform);
            reach.Layer = TestLayers.IndexOf("Equipment");
            reach.AddComponent(new BoxShape { IsTrigger = true, Size = new Vector2(2, 2) });
        });
        scene.Seconds(1);
        var carrierBody = carrier.GetComponent<Body>()!;

        // Picked up: into the hand at half scale, its box off, its body removed.
        tool.Transform.SetParent(hand.Transform);
        // Local values are set after the parent, so they are relative to the hand. Set before it,
        // they would have described a place in the level instead.
        tool.Transform.LocalPosition = Vector2.Zero;
        tool.Transform.LocalScale = new Vector2(0.5f, 0.5f);
        tool.GetComponent<BoxShape>()!.Enabled = false;
        scene.Level.Destroy(tool.GetComponent<Body>());

        // A frame with a physics step: the body on its way out no longer moves the tool.
        scene.Runtime.Frame(Clock.FixedStep);
        Assert.Equal(Vector2.Zero, tool.Transform.LocalPosition);
        // With the tool's own body gone, the search upwards from the reach passes the tool and the
        // hand and ends at the carrier. The reach's width of 2 is halved by the tool's scale,
        // which gives the bounds of 1 checked next.
        Assert.Same(carrierBody, reach.GetComponent<BoxShape>()!.AttachedBody);
        Assert.Equal(1, reach.GetComponent<BoxShape>()!.Bounds.Width, 0.001f);

        carrierBody.Velocity = new Vector2(2, 0);
        scene.Seconds(0.5f);
        // The tool has no body, so its place comes purely from the hierarchy and must match the
        // carrier plus the hand's offset exactly. The carrier itself moves 2 * 0.5 = 1 unit in the
        // half second.
        Assert.Equal(carrier.Transform.Position + new Vector2(1, 1), tool.Transform.Position);
        Assert.Equal(1, carrier.Transform.Position.X, 0.02f);

        // Dropped: a new body, its box on, out of the hand (the carrier stops so as not to push it).
        carrierBody.Velocity = Vector2.Zero;
        // Added while the tool is still under the carrier. The new body is nearer to the reach
        // than the carrier's, so it takes that shape over, and leaving the hand afterwards must
        // not undo this.
        var thrown = Body.AddTo(tool)!;
        tool.GetComponent<BoxShape>()!.Enabled = true;
        tool.Transform.SetParent(null);
        scene.Seconds(3);

        Assert.Same(thrown, reach.GetComponent<BoxShape>()!.AttachedBody);
        // The tool keeps its half scale after the drop, so its box is 0.5 high and rests with its
        // centre at 0.25.
        Assert.Equal(0.25f, tool.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void Moving_a_body_by_hand_teleports_it_and_physics_then_carries_on_from_there()
    {
        GameObject box = null!;
        var scene = PhysicsScene.Build(level =>
        {
            PhysicsScene.Ground(level);
            box = PhysicsScene.Box(level, "Box", new Vector2(0, 0.5f));
        });
        scene.Seconds(1);

        // Written to the transform of a body that has already settled. The simulation has to take
        // the new place over rather than write its old one back, and the body then falls from y =
        // 3 to rest at x = 10.
        box.Transform.Position = new Vector2(10, 3);
        scene.Seconds(3);

        Assert.Equal(10, box.Transform.Position.X, 0.01f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_body_asleep_at_rest_wakes_for_a_push_a_velocity_or_a_shape_switched_off_under_it()
    {
        GameObject pushed = null!, thrown = null!, rider = null!, step = null!;
        var scene = PhysicsScene.Build(level =>
        {
            PhysicsScene.Ground(level);
            pushed = PhysicsScene.Box(level, "Pushed", new Vector2(-10, 0.5f));
            thrown = PhysicsScene.Box(level, "Thrown", new Vector2(0, 0.5f));
            // The step has a shape but no body, so it is static. Its top is at y = 1 and carries
            // the rider at 1.5. The three groups stand ten units apart so that waking one can't
            // wake another through contact.
            step = level.CreateObject("Step");
            step.Transform.Position = new Vector2(10, 0.5f);
            step.AddComponent(new BoxShape());
            rider = PhysicsScene.Box(level, "Rider", new Vector2(10, 1.5f));
        });

        // Long enough at rest for every body to fall asleep.
        scene.Seconds(3);
        foreach (var o in new[] { pushed, thrown, rider })
        {
            // Asleep, each stands exactly where the simulation left it, its last small settling included.
            var native = o.GetComponent<Body>()!.native!;
            Assert.False(native.Awake);
            // Exact on purpose: if the transform were no longer updated once a body sleeps, the
            // movement of its final step would be missing here.
            Assert.Equal(PhysicsWorld.ToNumerics(native.Position), o.Transform.Position);
        }

        pushed.GetComponent<Body>()!.AddForce(new Vector2(0, 3000));
        thrown.GetComponent<Body>()!.Velocity = new Vector2(0, 6);
        step.GetComponent<BoxShape>()!.Enabled = false;
        // Short enough to catch the bodies in motion. The limits lie 0.1 from the starting heights
        // of 0.5 and 1.5, well beyond any settling, so only a body that woke up can pass them.
        scene.Seconds(0.2f);

        Assert.True(pushed.Transform.Position.Y > 0.6f, "a pushed body stayed asleep");
        Assert.True(thrown.Transform.Position.Y > 0.6f, "a body given a velocity stayed asleep");
        Assert.True(rider.Transform.Position.Y < 1.4f, "a body whose support was switched off stayed asleep in the air");
    }

    [Fact]
    public void A_kinematic_body_under_a_moving_object_follows_it()
    {
        GameObject carrier = null!, platform = null!;
        var scene = PhysicsScene.Build(level =>
        {
            carrier = level.CreateObject("Carrier");
            platform = PhysicsScene.Box(level, "Platform", Vector2.Zero, layer: "Scenery");
            platform.Transform.SetParent(carrier.Transform);
            platform.GetComponent<Body>()!.Type = BodyType.Kinematic;
        });
        scene.Run(2);

        // Only the parent moves, and nothing writes to the platform itself. The body has to notice
        // that its world position changed through the hierarchy.
        carrier.Transform.Position = new Vector2(20, 0);
        scene.Run(2);

        // Queries the simulation rather than the transform, which would be right even if the body
        // had stayed behind. The second ray, at the old place, shows that the shape moved and was
        // not left there as well.
        var hit = scene.Physics.RayCastDown(new Vector2(20, 5), 10, TestLayers.Mask("Scenery"));
        Assert.NotNull(hit);
        Assert.Equal("Platform", hit.Value.GameObject.Name);
        Assert.Null(scene.Physics.RayCastDown(new Vector2(0, 5), 10, TestLayers.Mask("Scenery")));
    }

    /// <summary>
    /// The rows cover both directions. Growing to 2 makes the block overlap the rider, which must
    /// be pushed up from 1.5 to 2.5, while shrinking to 0.5 takes the support away and lets it sink
    /// to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 2f)]
    [InlineData(1f, 0.5f, 0.5f)]
    public void A_shape_follows_its_objects_scale(float before, float after, float expectedTop)
    {
        GameObject block = null!, rider = null!;
        var scene = PhysicsScene.Build(level =>
        {
            PhysicsScene.Ground(level);
            // A static block standing on the ground: its box's bottom at y = 0, its top at y = scale.
            block = level.CreateObject("Block");
            block.Transform.LocalScale = new Vector2(before, before);
            // The offset scales along with the size: at scale 2 the box is 2 high and centred at y
            // = 1, so its bottom stays at 0. An offset left unscaled would sink it into the
            // ground.
            block.AddComponent(new BoxShape { Size = new Vector2(4, 1), Offset = new Vector2(0, 0.5f) });
            rider = PhysicsScene.Box(level, "Rider", new Vector2(0, 3));
        });
        scene.Seconds(2);
        Assert.Equal(before + 0.5f, rider.Transform.Position.Y, 0.03f);

        block.Transform.LocalScale = new Vector2(after, after);
        scene.Seconds(2);

        Assert.Equal(expectedTop + 0.5f, rider.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_negative_x_scale_mirrors_the_offset_of_a_shape()
    {
        var scene = PhysicsScene.Build(level =>
        {
            var sign = level.CreateObject("Sign");
            sign.Layer = TestLayers.IndexOf("Scenery");
            // The offset of 3 is multiplied by -1, so the box spans x from -3.5 to -2.5. The
            // negative scale must still yield a usable shape of positive size.
            sign.Transform.LocalScale = new Vector2(-1, 1);
            sign.AddComponent(new BoxShape { Offset = new Vector2(3, 0) });
        });
        var mask = TestLayers.Mask("Scenery");

        Assert.NotNull(scene.Physics.RayCastDown(new Vector2(-3, 5), 10, mask));
        Assert.Null(scene.Physics.RayCastDown(new Vector2(3, 5), 10, mask));
    }

    [Fact]
    public void A_switched_off_object_leaves_physics_and_comes_back_where_its_transform_is()
    {
        GameObject box = null!;
        var scene = PhysicsScene.Build(level =>
        {
            box = PhysicsScene.Box(level, "Box", new Vector2(0, 5), layer: "Scenery");
            box.GetComponent<Body>()!.GravityScale = 0;
        });
        var mask = TestLayers.Mask("Scenery");
        var body = box.GetComponent<Body>()!;

        box.SetActive(false);
        scene.Run(10);
        Assert.False(body.IsSimulated);
        Assert.Null(scene.Physics.RayCastDown(new Vector2(0, 10), 10, mask));
        // The level holds just this one body, so zero means that it was taken out of the world and
        // not merely skipped by the ray.
        Assert.Equal(0, scene.Physics.BodyCount);

        // Moved while out of the simulation. On return the body must start from this place;
        // restoring its former one would put it back at x = 0.
        box.Transform.Position = new Vector2(7, 5);
        box.SetActive(true);
        scene.Run(1);
        Assert.True(body.IsSimulated);
        Assert.NotNull(scene.Physics.RayCastDown(new Vector2(7, 10), 10, mask));
        Assert.Equal(new Vector2(7, 5), box.Transform.Position);
    }

    [Fact]
    public void A_body_kept_across_a_level_load_lives_on_in_the_new_levels_world()
    {
        // Built by hand because the test needs two levels in one runtime, with a load between
        // them.
        var runtime = TestLayers.Register(new Runtime(Services.InMemory(), seed: 3));
        GameObject box = null!;
        runtime.AddLevel(new LevelDefinition("first", level => level.Construct(() =>
        {
            box = PhysicsScene.Box(level, "Kept", new Vector2(0, 3));
            box.GetComponent<Body>()!.GravityScale = 0;
            level.KeepAcrossLoads(box);
        })));
        runtime.AddLevel(new LevelDefinition("second", level => level.Construct(() => PhysicsScene.Ground(level))));
        runtime.LoadLevelNow("first");
        runtime.Frame(PhysicsScene.Dt);
        // Held before the second load, because runtime.Level refers to the new level afterwards
        // and the old world's count could no longer be read.
        var old = runtime.Level;

        runtime.LoadLevelNow("second");
        Assert.Equal(0, old.Physics.BodyCount);
        // The kept box alone: the ground has a shape but adds nothing to the count.
        Assert.Equal(1, runtime.Level.Physics.BodyCount);

        // Gravity was off until now, so the box is still at y = 3. Falling onto the second level's
        // ground shows that it is really simulated there, not just counted.
        box.GetComponent<Body>()!.GravityScale = 1;
        for (var i = 0; i < 180; i++)
        {
            runtime.Frame(PhysicsScene.Dt);
        }

        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
        Assert.Equal(0, runtime.Log.ExceptionCount);
    }

    [Fact]
    public void Values_that_are_not_numbers_leave_the_simulation_unharmed()
    {
        GameObject bad = null!, good = null!;
        var scene = PhysicsScene.Build(level =>
        {
            PhysicsScene.Ground(level);
            bad = PhysicsScene.Box(level, "Bad", new Vector2(-5, 2));
            good = PhysicsScene.Box(level, "Good", new Vector2(5, 2));
        });
        var body = bad.GetComponent<Body>()!;

        // Bad values go in by every route used here: velocity, force, spin and the transform. One
        // of them inside the solver could spread to other bodies, hence the good box that must
        // land as usual.
        body.Velocity = new Vector2(float.NaN, 0);
        body.AddForce(new Vector2(0, float.PositiveInfinity));
        body.AngularVelocity = float.NaN;
        bad.Transform.Position = new Vector2(float.NaN, 1);
        scene.Seconds(2);

        Assert.True(float.IsFinite(body.Velocity.X) && float.IsFinite(body.Velocity.Y));
        Assert.Equal(0.5f, good.Transform.Position.Y, 0.03f);
        // A finite position brings the bad body back. It lands normally, so none of the earlier
        // values can have stayed in its state.
        bad.Transform.Position = new Vector2(-5, 3);
        scene.Seconds(2);
        Assert.Equal(0.5f, bad.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void An_interpolating_body_keeps_its_placement_before_the_last_step()
    {
        GameObject box = null!;
        var scene = PhysicsScene.Build(level =>
        {
            box = PhysicsScene.Box(level, "Box", Vector2.Zero);
            var b = box.GetComponent<Body>()!;
            b.GravityScale = 0;
            b.Interpolate = true;
            b.Velocity = new Vector2(5, 0);
        });
        var body = box.GetComponent<Body>()!;

        // One step at speed 5 moves the body 5 * 0.02 = 0.1. The previous position stays at 0, and
        // halfway between the two is 0.05.
        scene.Runtime.Frame(Clock.FixedStep);
        Assert.Equal(0, body.PreviousPosition.X, 0.0001f);
        Assert.Equal(0.1f, box.Transform.Position.X, 0.0001f);
        Assert.Equal(0.05f, body.InterpolatedPosition(0.5f).X, 0.0001f);

        // A quarter of a step is too short to run another one, so it remains as a fraction of
        // 0.25, the weight a drawing pass would blend with.
        scene.Runtime.Frame(Clock.FixedStep / 4);
        Assert.Equal(0.25f, scene.Runtime.PhysicsStepFraction, 0.001f);
    }

    [Fact]
    public void A_body_walking_on_ground_without_continuous_collision_allocates_nothing_and_still_stands_on_it()
    {
        Body body = null!;
        var scene = PhysicsScene.Build(level =>
        {
            PhysicsScene.Ground(level).AddComponent(new Body { Type = BodyType.Static, ContinuousCollision = false });
            body = PhysicsScene.Box(level, "Walker", new Vector2(0, 0.5f), layer: "Character").GetComponent<Body>()!;
        });
        void Walk(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // Keeps the vertical velocity the simulation has computed. Writing zero there
                // would cancel gravity each frame and the body would not truly press on the
                // ground.
                body.Velocity = new Vector2(1, body.Velocity.Y);
                scene.Runtime.Frame(PhysicsScene.Dt);
            }
        }

        // Each step the physics library would otherwise run a time-of-impact test against the ground,
        // allocating for it.
        Walk(200);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Walk(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0.5f, body.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void Steady_steps_allocate_nothing_in_our_layer()
    {
        // Moving bodies with child triggers, static triggers and many static shapes, none overlapping:
        // Aether's narrow phase allocates small arrays for every overlapping pair it evaluates, which is
        // its own cost and not measured here.
        var bodies = new List<Body>();
        var scene = PhysicsScene.Build(level =>
        {
            for (var i = 0; i < 10; i++)
            {
                var box = PhysicsScene.Box(level, "Box" + i, new Vector2(i * 5, 5), layer: "Character");
                var body = box.GetComponent<Body>()!;
                // Half the bodies float and half fall slowly, so the measurement covers both the
                // case with gravity and the one without.
                body.GravityScale = i % 2 == 0 ? 0 : 0.5f;
                body.Interpolate = true;
                bodies.Add(body);
                var reach = level.CreateObject("Reach", box.Transform);
                reach.Layer = TestLayers.IndexOf("Equipment");
                reach.AddComponent(new BoxShape { IsTrigger = true, Size = new Vector2(3, 3) });
                PhysicsScene.Box(level, "Zone" + i, new Vector2(i * 5, 15), layer: "Player", withBody: false, trigger: true);
            }

            for (var i = 0; i < 100; i++)
            {
                // A row of static boxes far below the moving ones. They give the world many shapes
                // to hold without a moving body coming near them.
                PhysicsScene.Box(level, "Rock" + i, new Vector2(i - 50, -30), layer: "Scenery", withBody: false);
            }
        });
        foreach (var b in bodies)
        {
            b.Velocity = Vector2.Zero;
        }

        scene.Run(10);
        void Steps(int count)
        {
            for (var i = 0; i < count; i++)
            {
                foreach (var b in bodies)
                {
                    // Setting the velocity anew before each step stops the forces and gravity from
                    // building up speed, so the bodies stay near their places and never reach a
                    // zone or a rock.
                    b.Velocity = new Vector2(0, 0.01f);
                    b.AddForce(new Vector2(0.1f, 0));
                }

                // Steps the physics directly instead of running a frame, so exactly one step
                // happens per round and the rest of the runtime's work is not counted.
                scene.Physics.Step(Clock.FixedStep);
            }
        }

        // The same steps first unmeasured, so that the code is in its steady compiled form.
        Steps(200);
        // Counts this thread's allocations only, so work on other threads can't disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(200);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
