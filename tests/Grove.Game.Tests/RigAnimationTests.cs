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
            Assert.True(MathF.Abs(leg.LocalRotation) > 1f || leg.LocalPosition != rest, "the legs swing while walking");
            f.Frames(120);
            Assert.Equal(0f, leg.LocalRotation, 0.001f);
            Assert.Equal(rest, leg.LocalPosition);
            Assert.Equal(0f, pose.arm!.LocalRotation, 0.001f);
        }
    }
}
