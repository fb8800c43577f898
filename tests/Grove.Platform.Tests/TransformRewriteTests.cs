/*
 * Pins down when writing a Transform counts as a change. Version stands for "something at or above
 * this transform was written": the tests read it on a child, write to a parent and compare. Writes
 * that repeat the held value leave it alone, unless a physics body hangs below the written
 * transform. The last test checks the world values themselves, which have to stay current through
 * moves, turns, mirrors and new parents.
 */
using System.Numerics;

namespace Grove.Platform.Tests;

public sealed class TransformRewriteTests
{
    public static TheoryData<string> Writes => ["position", "rotation", "scale", "position and scale"];

    /// <summary>
    /// Both modes go through the same setters: with change false the delta is 0, so the held value
    /// is written back, and with change true x or the angle grows by 1. The default case covers
    /// "position and scale", where only the position changes.
    /// </summary>
    private static void Write(Transform t, string what, bool change)
    {
        var d = change ? 1f : 0f;
        switch (what)
        {
            case "position": t.LocalPosition += new Vector2(d, 0); break;
            case "rotation": t.LocalRotation += d; break;
            case "scale": t.LocalScale += new Vector2(d, 0); break;
            default: t.SetLocalPositionAndScale(t.LocalPosition + new Vector2(d, 0), t.LocalScale); break;
        }
    }

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_write_of_the_held_value_marks_nothing_below_and_a_change_still_moves_the_rig(string what)
    {
        GameObject? root = null, child = null;
        var scene = PhysicsScene.Build(level =>
        {
            root = level.CreateObject("root");
            root.Transform.LocalPosition = new Vector2(2, 3);
            root.Transform.LocalScale = new Vector2(-1, 2);
            child = level.CreateObject("child");
            child.Transform.SetParent(root.Transform, keepWorldPlacement: false);
            child.Transform.LocalPosition = new Vector2(1, 0);
        });
        // Version and Position are read before any write, so the later checks compare against a
        // child whose world placement has already been worked out.
        var before = child!.Transform.Version;
        var at = child.Transform.Position;

        Write(root!.Transform, what, change: false);
        Assert.Equal(before, child.Transform.Version);
        Assert.Equal(at, child.Transform.Position);

        // The root is turned, stretched or moved, and the child sits at local (1, 0) rather than
        // at the origin, so each kind of write shifts its world position.
        Write(root.Transform, what, change: true);
        Assert.NotEqual(before, child.Transform.Version);
        Assert.NotEqual(at, child.Transform.Position);
        scene.Run(1);
    }

    [Fact]
    public void Minus_zero_is_a_new_value()
    {
        var scene = PhysicsScene.Build(_ => { });
        var t = scene.Make(level => level.CreateObject("o")).Transform;
        t.LocalScale = new Vector2(0, 1);
        var before = t.Version;
        // 0f == -0f is true for floats, so a setter that compared with plain equality would drop
        // this write and lose the sign.
        t.LocalScale = new Vector2(-0f, 1);
        Assert.NotEqual(before, t.Version);
    }

    [Fact]
    public void A_rewrite_still_places_the_bodies_below_it_wherever_they_move_in_the_tree()
    {
        GameObject? a = null, d = null, plain = null, box = null;
        var scene = PhysicsScene.Build(level =>
        {
            a = level.CreateObject("a");
            d = level.CreateObject("d");
            var middle = level.CreateObject("middle");
            middle.Transform.SetParent(a.Transform, keepWorldPlacement: false);
            plain = level.CreateObject("plain");
            plain.Transform.SetParent(a.Transform, keepWorldPlacement: false);
            // The box is a grandchild of a, under a middle object without a body, so the effect
            // has to reach through plain levels; plain is the sibling that carries no physics.
            box = PhysicsScene.Box(level, "box", new Vector2(0, 5));
            box.Transform.SetParent(middle.Transform, keepWorldPlacement: false);
        });
        scene.Run(2);

        // Game code writing a body's rig counts as placing the body, even when the value is the same.
        var boxVersion = box!.Transform.Version;
        var plainVersion = plain!.Transform.Version;
        a!.Transform.LocalScale = a.Transform.LocalScale;
        Assert.NotEqual(boxVersion, box.Transform.Version);
        Assert.Equal(plainVersion, plain.Transform.Version);

        // Moving the box moves the special treatment with it: a rewrite of a no longer touches the
        // box, while one of d now does.
        box.Transform.SetParent(d!.Transform);
        boxVersion = box.Transform.Version;
        a.Transform.LocalScale = a.Transform.LocalScale;
        Assert.Equal(boxVersion, box.Transform.Version);
        d.Transform.LocalRotation = d.Transform.LocalRotation;
        Assert.NotEqual(boxVersion, box.Transform.Version);

        // Once the body and its shape are gone, nothing below d carries physics.
        scene.Level.Destroy(box);
        scene.Run(1);
        // The new object joins d only after the box is gone, so its unchanged version shows that d
        // is no longer treated as holding a body.
        var childOfD = scene.Make(level => level.CreateObject("late"));
        childOfD.Transform.SetParent(d.Transform, keepWorldPlacement: false);
        var lateVersion = childOfD.Transform.Version;
        d.Transform.LocalRotation = d.Transform.LocalRotation;
        Assert.Equal(lateVersion, childOfD.Transform.Version);
        scene.Run(1);
    }

    [Fact]
    public void World_placement_read_after_a_move_of_any_parent_or_a_new_parent_is_up_to_date()
    {
        var scene = PhysicsScene.Build(_ => { });
        var a = scene.Make(level => level.CreateObject("a"));
        var b = scene.Make(level => level.CreateObject("b"));
        var mid = scene.Make(level => level.CreateObject("mid"));
        var leaf = scene.Make(level => level.CreateObject("leaf"));
        mid.Transform.SetParent(a.Transform, keepWorldPlacement: false);
        leaf.Transform.SetParent(mid.Transform, keepWorldPlacement: false);
        leaf.Transform.LocalPosition = new Vector2(1, 0);
        for (var i = 0; i < 5; i++)
        {
            // The i = 0 write repeats the origin that a already holds, so this loop changes a four
            // times, not five.
            a.Transform.LocalPosition = new Vector2(i, 0);
        }

        Assert.Equal(new Vector2(4 + 1, 0), leaf.Transform.Position);

        // A grandparent's turn and mirror reach the leaf without anything between being written.
        leaf.Transform.LocalRotation = 10;
        // The leaf's local (1, 0) turns by 90 degrees to (0, 1), which puts it at (4, 1), and its
        // own 10 degrees add up to 100.
        a.Transform.LocalRotation = 90;
        Assert.Equal(100, leaf.Transform.Rotation);
        Assert.Equal(4, leaf.Transform.Position.X, 0.0001f);
        Assert.Equal(1, leaf.Transform.Position.Y, 0.0001f);
        a.Transform.LocalScale = new Vector2(-2, 1);
        Assert.Equal(new Vector2(-2, 1), leaf.Transform.LossyScale);
        // The mirror on x reverses the leaf's own turn, so its world rotation is 90 - 10 = 80.
        Assert.Equal(80, leaf.Transform.Rotation);

        // Under a parent written one time fewer than the old one (the move itself is one more), nothing read before is taken for current.
        for (var i = 1; i <= 5; i++)
        {
            b.Transform.LocalPosition = new Vector2(0, i);
        }

        // By now a has changed six times (four positions, a rotation, a scale) and b five. A cache
        // that compared bare counts could mistake b plus the move for a's state and keep the old
        // placement.
        mid.Transform.SetParent(b.Transform, keepWorldPlacement: false);
        Assert.Equal((new Vector2(1, 5), 10f, Vector2.One), (leaf.Transform.Position, leaf.Transform.Rotation, leaf.Transform.LossyScale));
        b.Transform.LocalPosition = new Vector2(0, 3);
        Assert.Equal(new Vector2(1, 3), leaf.Transform.Position);
    }
}
