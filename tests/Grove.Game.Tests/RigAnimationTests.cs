/*
 * Runs the player's rig in a fixture and reads its leg and arm to check that the pose follows
 * movement and animator state. One test repeats walking and standing, since a rig that has settled
 * must also wake again. The other swaps in an animator with the same Version, which a rig
 * comparing only that count would overlook.
 */
using Grove.Game.Characters;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>The player's rig: the walk cycle settles while standing and starts again from there.</summary>
public sealed class RigAnimationTests
{
    [Fact]
    public void A_rig_that_stood_still_for_a_while_walks_again_and_settles_back_to_its_standing_pose()
    {
        using var f = new PlayerFixture();
        var pose = f.Player.GameObject.GetComponent<RigAnimation>()!;
        var leg = pose.legFront!;
        f.Frames(60);
        var rest = leg.LocalPosition;

        for (var walk = 0; walk < 3; walk++)
        {
            f.Hold(Key.D, 20);
            // Either sign of movement is enough, because one of them may be near its resting value
            // in the single frame looked at.
            Assert.True(MathF.Abs(leg.LocalRotation) > 1f || leg.LocalPosition != rest, "the legs swing while walking");
            f.Frames(120);
            Assert.Equal(0f, leg.LocalRotation, 0.001f);
            Assert.Equal(rest, leg.LocalPosition);
            Assert.Equal(0f, pose.arm!.LocalRotation, 0.001f);
        }
    }

    [Fact]
    public void A_rig_given_another_animator_poses_from_it_even_at_the_same_change_count()
    {
        using var f = new PlayerFixture();
        var pose = f.Player.GameObject.GetComponent<RigAnimation>()!;
        var old = pose.animator!;
        var digging = new Animator();
        digging.SetBool("Digging", true);
        // The flag is flipped so that each write is a real change. Whichever animator is behind
        // catches up, in this loop or the next, and both end at the same Version.
        while (old.Version < digging.Version)
        {
            old.SetBool("Unread", !old.GetBool("Unread"));
        }

        while (digging.Version < old.Version)
        {
            digging.SetBool("Unread", !digging.GetBool("Unread"));
        }

        // Lets the rig settle on the old animator first, so that the swap is the only thing left
        // to notice.
        f.Frames(60);
        Assert.Equal(0f, pose.arm!.LocalRotation, 0.001f);

        pose.animator = digging;
        f.Frames(1);
        Assert.True(pose.arm.LocalRotation > 5f, "the front arm pushes the blade forward");

        pose.animator = old;
        f.Frames(1);
        Assert.Equal(0f, pose.arm.LocalRotation, 0.001f);
    }
}
