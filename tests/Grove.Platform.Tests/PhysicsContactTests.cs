/*
 * Checks which contact events objects receive and which shapes the layer matrix and the downward
 * ray let through. ContactLog components record what they hear as text: the kind, + for a
 * beginning or - for an end, then the other object's name and layer. A test builds a level, runs
 * enough frames for contacts to be found, changes something and compares the lists. Comparing
 * whole lists makes a repeated or missing event fail as well as a wrong one.
 */
using System.Numerics;

namespace Grove.Platform.Tests;

public class PhysicsContactTests
{
    [Fact]
    public void A_landing_box_and_the_ground_both_hear_the_contact_begin_and_end()
    {
        GameObject box = null!, ground = null!;
        var scene = PhysicsScene.Build(level =>
        {
            ground = PhysicsScene.Ground(level);
            box = PhysicsScene.Box(level, "Box", new Vector2(0, 2), layer: "Character");
            ground.AddComponent(new ContactLog());
            box.AddComponent(new ContactLog());
        });
        var boxLog = box.GetComponent<ContactLog>()!;
        var groundLog = ground.GetComponent<ContactLog>()!;

        scene.Seconds(2);
        // Two seconds include the fall and a long rest, yet one entry is expected: a contact that
        // lasts is reported when it begins, not on every step.
        Assert.Equal(["collide+ Ground Ground"], boxLog.Events);
        Assert.Equal(["collide+ Box Character"], groundLog.Events);
        var contact = boxLog.Contacts[0];
        // The shapes are given from the listener's side. The box sees its own shape as OwnShape
        // and the ground's as OtherShape.
        Assert.Same(box.GetComponent<BoxShape>(), contact.OwnShape);
        Assert.Same(ground.GetComponent<BoxShape>(), contact.OtherShape);
        Assert.False(contact.IsTrigger);

        box.Transform.Position = new Vector2(0, 5);
        // A frame at sixty per second is shorter than the 0.02 step, so one alone might run no
        // step. Two together hold at least one, which is what finds that the boxes have parted.
        scene.Run(2);
        Assert.Equal(["collide+ Ground Ground", "collide- Ground Ground"], boxLog.Events);
        Assert.Equal(["collide+ Box Character", "collide- Box Character"], groundLog.Events);
    }

    [Fact]
    public void A_trigger_on_a_bodys_child_reports_to_the_child_the_body_and_the_static_trigger()
    {
        GameObject tool = null!, reach = null!, zone = null!;
        var scene = PhysicsScene.Build(level =>
        {
            tool = PhysicsScene.Box(level, "Tool", new Vector2(0, 0));
            tool.GetComponent<Body>()!.GravityScale = 0;
            reach = level.CreateObject("Reach", tool.Transform);
            reach.Layer = TestLayers.IndexOf("Equipment");
            reach.AddComponent(new BoxShape { IsTrigger = true, Size = new Vector2(2, 2) });
            // The zone begins at x = 1, just where the reach ends, while the tool's own box ends
            // at 0.5. Only the reach can meet the zone, so whatever the tool hears comes through
            // its child. A smaller reach or a zone further out would break the test.
            zone = PhysicsScene.Box(level, "Zone", new Vector2(1.5f, 0), layer: "Player", withBody: false, trigger: true);
            foreach (var go in new[] { tool, reach, zone })
            {
                go.AddComponent(new ContactLog());
            }
        });

        scene.Run(2);
        Assert.Equal(["trigger+ Zone Player"], reach.GetComponent<ContactLog>()!.Events);
        // The tool hears it too because the reach's shape is attached to its body. OwnShape below
        // names the child's shape, which tells a handler which part was touched.
        Assert.Equal(["trigger+ Zone Player"], tool.GetComponent<ContactLog>()!.Events);
        Assert.Equal(["trigger+ Reach Equipment"], zone.GetComponent<ContactLog>()!.Events);
        var seen = tool.GetComponent<ContactLog>()!.Contacts[0];
        Assert.True(seen.IsTrigger);
        Assert.Same(reach.GetComponent<BoxShape>(), seen.OwnShape);

        tool.Transform.Position = new Vector2(-10, 0);
        scene.Run(2);
        Assert.Equal("trigger- Zone Player", reach.GetComponent<ContactLog>()!.Events[^1]);
        Assert.Equal("trigger- Zone Player", tool.GetComponent<ContactLog>()!.Events[^1]);
        Assert.Equal("trigger- Reach Equipment", zone.GetComponent<ContactLog>()!.Events[^1]);
        // The checks above look at the last entry only. The count shows that the zone heard one
        // beginning and one end, and nothing twice for the child and its body.
        Assert.Equal(2, zone.GetComponent<ContactLog>()!.Events.Count);
    }

    [Fact]
    public void A_loose_tools_trigger_meets_a_static_shape_it_lies_next_to()
    {
        GameObject ground = null!, tool = null!;
        var scene = PhysicsScene.Build(level =>
        {
            ground = PhysicsScene.Ground(level);
            ground.AddComponent(new ContactLog());
            tool = PhysicsScene.Box(level, "Tool", new Vector2(0, 3));
            var reach = level.CreateObject("Reach", tool.Transform);
            reach.Layer = TestLayers.IndexOf("Equipment");
            reach.AddComponent(new BoxShape { IsTrigger = true, Size = new Vector2(2, 2) });
        });

        scene.Seconds(1);

        // The tool's own box rests on the ground (a solid contact) while its reach overlaps it (a trigger contact).
        Assert.Equal(["collide+ Tool Default", "trigger+ Reach Equipment"], ground.GetComponent<ContactLog>()!.Events.Order());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_collision_matrix_decides_whether_a_pair_touches_solid_or_trigger(bool collide)
    {
        GameObject box = null!, zone = null!;
        var scene = PhysicsScene.Build(level =>
        {
            // Sets one solid pair and one trigger pair from the same flag, as both kinds must obey
            // the matrix.
            level.Physics.SetCollision("Character", "Ground", collide);
            level.Physics.SetCollision("Character", "Equipment", collide);
            PhysicsScene.Ground(level);
            box = PhysicsScene.Box(level, "Box", new Vector2(0, 2), layer: "Character");
            box.AddComponent(new ContactLog());
            zone = PhysicsScene.Box(level, "Zone", new Vector2(0, 1), layer: "Equipment", withBody: false, trigger: true);
            zone.AddComponent(new ContactLog());
        });
        // Asked with the layers the other way round from how they were set, so the matrix must be
        // symmetric.
        Assert.Equal(collide, scene.Physics.Collides(TestLayers.IndexOf("Ground"), TestLayers.IndexOf("Character")));

        scene.Seconds(1);

        if (collide)
        {
            Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
            // Contains rather than an exact list, because the box also records its landing on the
            // ground. The zone meets nothing but the box, so its list can be compared whole.
            Assert.Contains("trigger+ Zone Equipment", box.GetComponent<ContactLog>()!.Events);
            Assert.Equal(["trigger+ Box Character"], zone.GetComponent<ContactLog>()!.Events);
        }
        else
        {
            Assert.True(box.Transform.Position.Y < -1, "falls through the ground");
            Assert.Empty(box.GetComponent<ContactLog>()!.Events);
            Assert.Empty(zone.GetComponent<ContactLog>()!.Events);
        }
    }

    [Fact]
    public void Changing_the_matrix_or_a_layer_at_run_time_refilters_existing_shapes()
    {
        GameObject box = null!;
        var scene = PhysicsScene.Build(level =>
        {
            PhysicsScene.Ground(level);
            box = PhysicsScene.Box(level, "Box", new Vector2(0, 0.5f), layer: "Character");
        });
        scene.Seconds(1);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);

        scene.Physics.SetCollision("Scenery", "Ground", false);
        // The matrix still lets Character meet Ground; only Scenery was switched off. The box can
        // fall only if its existing shape takes on the new layer.
        box.Layer = TestLayers.IndexOf("Scenery");
        scene.Seconds(1);

        Assert.True(box.Transform.Position.Y < -1, "falls through once its layer no longer meets the ground");
    }

    [Fact]
    public void Changing_only_the_matrix_applies_to_shapes_that_already_exist()
    {
        GameObject box = null!;
        var scene = PhysicsScene.Build(level =>
        {
            PhysicsScene.Ground(level);
            box = PhysicsScene.Box(level, "Box", new Vector2(0, 0.5f), layer: "Character");
        });
        scene.Seconds(1);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);

        // The box's layer stays as it is and its contact with the ground already exists. The
        // change therefore has to reach both existing shapes and that contact, not just pairs that
        // meet later.
        scene.Physics.SetCollision("Character", "Ground", false);
        scene.Seconds(1);

        Assert.True(box.Transform.Position.Y < -1, "falls through once its layer no longer meets the ground");
    }

    /// <summary>
    /// These names select the cases of the switch below. "shape destroyed" is handled by its
    /// default branch, so a new name needs a case of its own or it will run as that one.
    /// </summary>
    public static TheoryData<string> WaysToLeave => ["shape off", "object off", "parent off", "destroyed", "shape destroyed", "other side kinematic"];

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void Contacts_end_when_a_side_leaves_physics(string how)
    {
        GameObject holder = null!, zone = null!, player = null!;
        var scene = PhysicsScene.Build(level =>
        {
            holder = level.CreateObject("Holder");
            zone = PhysicsScene.Box(level, "Zone", Vector2.Zero, layer: "Equipment", withBody: false, trigger: true);
            // The holder exists for the "parent off" case, where the zone itself is still switched
            // on but becomes inactive through its parent.
            zone.Transform.SetParent(holder.Transform);
            player = PhysicsScene.Box(level, "Player", new Vector2(0.5f, 0), layer: "Player");
            // Without gravity the player stays in the zone, so the end of the contact can come
            // only from the change being tested.
            player.GetComponent<Body>()!.GravityScale = 0;
            player.AddComponent(new ContactLog());
        });
        var log = player.GetComponent<ContactLog>()!;
        scene.Run(2);
        Assert.Equal(["trigger+ Zone Equipment"], log.Events);

        switch (how)
        {
            case "shape off": zone.GetComponent<BoxShape>()!.Enabled = false; break;
            case "object off": zone.SetActive(false); break;
            case "parent off": holder.SetActive(false); break;
            case "destroyed": scene.Level.Destroy(zone); break;
            // A kinematic body and a static shape do not meet.
            case "other side kinematic": player.GetComponent<Body>()!.Type = BodyType.Kinematic; break;
            default: scene.Level.Destroy(zone.GetComponent<BoxShape>()); break;
        }

        scene.Run(3);
        // The player must hear the end even when the other object or its shape has been destroyed,
        // with the name and layer still readable. The three frames would also show an end reported
        // twice.
        Assert.Equal(["trigger+ Zone Equipment", "trigger- Zone Equipment"], log.Events);
    }

    [Fact]
    public void A_switched_off_shape_that_is_switched_on_again_begins_anew()
    {
        GameObject zone = null!, player = null!;
        var scene = PhysicsScene.Build(level =>
        {
            zone = PhysicsScene.Box(level, "Zone", Vector2.Zero, layer: "Equipment", withBody: false, trigger: true);
            player = PhysicsScene.Box(level, "Player", Vector2.Zero, layer: "Player");
            player.GetComponent<Body>()!.GravityScale = 0;
            player.AddComponent(new ContactLog());
        });
        scene.Run(2);
        var shape = zone.GetComponent<BoxShape>()!;

        shape.Enabled = false;
        // The frames between the two switches let the end be reported first. Contact state kept
        // from before would swallow the second beginning.
        scene.Run(2);
        shape.Enabled = true;
        scene.Run(2);

        Assert.Equal(["trigger+ Zone Equipment", "trigger- Zone Equipment", "trigger+ Zone Equipment"], player.GetComponent<ContactLog>()!.Events);
    }

    [Fact]
    public void A_throwing_contact_handler_is_logged_and_the_other_side_still_hears()
    {
        GameObject box = null!, ground = null!;
        var scene = PhysicsScene.Build(level =>
        {
            ground = PhysicsScene.Ground(level);
            ground.AddComponent(new ContactLog());
            box = PhysicsScene.Box(level, "Box", new Vector2(0, 1));
            // Throws from within the box's handler, while the ground's log shows whether delivery
            // went on to the other side.
            box.AddComponent(new ContactLog { ThrowOnEnter = true });
        });

        for (var i = 0; i < 60; i++)
        {
            scene.Runtime.Frame(PhysicsScene.Dt);
        }

        // Exactly one, since the contact begins once during these sixty frames. The box coming to
        // rest at 0.5 shows that the exception didn't upset the simulation either.
        Assert.Equal(1, scene.Runtime.Log.ExceptionCount);
        Assert.Equal(["collide+ Box Default"], ground.GetComponent<ContactLog>()!.Events);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void The_downward_ray_finds_the_nearest_shape_on_a_layer_of_its_mask()
    {
        var scene = PhysicsScene.Build(level =>
        {
            PhysicsScene.Ground(level);
            PhysicsScene.Box(level, "Roof", new Vector2(0, 3), layer: "Scenery", withBody: false);
            // A trigger on the Ground layer, above the ground and in the ray's path. The ray must
            // pass it, or the first query would report a hit near y = 5.5 instead of 0.
            PhysicsScene.Box(level, "Reach", new Vector2(0, 5), layer: "Ground", withBody: false, trigger: true);
        });
        // Off centre, so the hit's x must come from the ray and not from the middle of the shape.
        var origin = new Vector2(0.2f, 10);

        var ground = scene.Physics.RayCastDown(origin, 20, TestLayers.Mask("Ground"));
        Assert.NotNull(ground);
        Assert.Equal("Ground", ground.Value.GameObject.Name);
        Assert.Equal(0, ground.Value.Point.Y, 0.02f);
        Assert.Equal(0.2f, ground.Value.Point.X, 0.001f);
        Assert.Equal(10, ground.Value.Distance, 0.02f);

        var nearest = scene.Physics.RayCastDown(origin, 20, TestLayers.Mask("Ground", "Scenery"));
        // With both layers in the mask the roof wins because it is closer: its centre at 3 plus
        // half a unit puts its top at 3.5.
        Assert.Equal("Roof", nearest!.Value.GameObject.Name);
        Assert.Equal(3.5f, nearest.Value.Point.Y, 0.02f);

        // Three ways to hit nothing: a ray of length 9 from y = 10 ends at y = 1, above the
        // ground; one at x = 30 passes beside it; and a negative length gives null instead of an
        // error or an upward search.
        Assert.Null(scene.Physics.RayCastDown(origin, 9, TestLayers.Mask("Ground")));
        Assert.Null(scene.Physics.RayCastDown(new Vector2(30, 10), 20, TestLayers.Mask("Ground")));
        Assert.Null(scene.Physics.RayCastDown(origin, -1, TestLayers.Mask("Ground")));
    }
}
