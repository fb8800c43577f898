/*
 * Checks the camera rig, the shaken camera below it and the background layers that move with it.
 * Follow swaps the player for a marker, so a test decides where the rig should go and then runs
 * frames until it has settled. Limits, easing, nearness, shake and layer travel are read from
 * transforms and public fields. The rig, the player and the shake are reached through static
 * members, so a harness must have run a frame before they are used.
 */
using System.Numerics;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.Tests.Support;
using Grove.Platform;
using static Grove.Game.Tests.PresentationFixture;

namespace Grove.Game.Tests;

public class CameraTests
{
    /// <summary>The level's camera rig following a marker the test moves, instead of the player.</summary>
    private static (CameraMovement Rig, GameObject Target) Follow(GameHarness h, Vector2 at)
    {
        // The first frame has to run before CameraMovement.Instance is used and its player
        // replaced.
        h.Frame();
        var target = h.Level.CreateObject("Target");
        target.Position = at;
        var rig = CameraMovement.Instance!;
        rig.SetPlayer(target.Transform);
        return (rig, target);
    }

    [Fact]
    public void The_rig_has_the_zoom_and_a_shaken_camera_below_it()
    {
        using var h = new GameHarness();
        h.Frame();
        var rig = Object(h, "CameraRig");
        Assert.Same(CameraMovement.Instance, rig.GetComponent<CameraMovement>());
        Assert.Equal(4, h.Level.MainCamera!.OrthographicSize);
        Assert.Same(rig.Transform, h.Level.MainCamera.Transform.Parent);
        Assert.NotNull(h.Level.MainCamera.GameObject.GetComponent<CameraShake>());
        Assert.Null(rig.GetComponent<CameraShake>());
    }

    [Fact]
    public void The_rig_eases_onto_a_still_player_without_overshooting()
    {
        using var h = new GameHarness();
        var (rig, _) = Follow(h, new Vector2(30, 4));
        var start = rig.Transform.Position;
        var previous = start.X;
        for (var i = 0; i < 120; i++)
        {
            h.Frame();
            var x = rig.Transform.Position.X;
            // The marker lies to the right, so x may neither step back nor pass 30; the 0.0001
            // allows for float rounding.
            Assert.True(x >= previous - 1e-4f && x <= 30 + 1e-4f, $"frame {i}: {x}");
            previous = x;
            if (i == 17)
            {
                // About one smoothing time in: most of the way there.
                Assert.InRange((x - start.X) / (30 - start.X), 0.5f, 0.95f);
            }
        }

        Assert.Equal(30, rig.Transform.Position.X, 1);
        Assert.Equal(4, rig.Transform.Position.Y, 1);
        // GetOffset is the travel from startPos, the value the layer test below relies on.
        Assert.Equal(rig.Transform.Position - rig.startPos, rig.GetOffset());
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(-5f)]
    public void The_rig_aims_ahead_of_a_moving_player_in_the_way_it_moves(float vx)
    {
        using var h = new GameHarness();
        var (rig, _) = Follow(h, new Vector2(60, 4));
        // The marker stands still at 60 while the real player's body gets the speed, so the lead
        // comes from the body's velocity and not from the followed transform.
        var body = Characters.PlayerMovement.Instance!.rb!;
        for (var i = 0; i < 240; i++)
        {
            // Set again before each frame, since the player's own braking would otherwise bring
            // the speed down.
            body.Velocity = new Vector2(vx, 0);
            h.Frame();
        }

        // The aim lies 0.15 s of the player's motion ahead (idle braking may trim the speed a little).
        var ahead = rig.Transform.Position.X - 60;
        // At speed 5 the lead is 0.15 * 5 = 0.75 units; multiplying by the sign lets one range
        // serve both directions.
        Assert.InRange(ahead * Math.Sign(vx), 0.65f, 0.8f);
    }

    /// <summary>
    /// Each row puts the marker beyond one limit only: right, left or below. The other axis must
    /// still reach the marker, so a limit on one axis may not hold back the other.
    /// </summary>
    [Theory]
    [InlineData(500, 4, SampleScene.CameraXMax, 4)]
    [InlineData(-40, 4, SampleScene.CameraXMin, 4)]
    [InlineData(20, -30, 20, SampleScene.CameraMinY)]
    public void The_rig_stays_inside_its_limits(float px, float py, float x, float y)
    {
        using var h = new GameHarness();
        var (rig, _) = Follow(h, new Vector2(px, py));
        h.Seconds(12);
        Assert.Equal(x, rig.Transform.Position.X, 2);
        Assert.Equal(y, rig.Transform.Position.Y, 2);
        // The checks above round to two decimals; this one allows no overshoot at all past the
        // right and lower limits.
        Assert.True(rig.Transform.Position.X <= SampleScene.CameraXMax && rig.Transform.Position.Y >= SampleScene.CameraMinY);
    }

    [Fact]
    public void Unlocking_the_fence_moves_the_right_limit_to_95()
    {
        using var h = new GameHarness();
        var (rig, _) = Follow(h, new Vector2(140, 4));
        rig.UnlockFence();
        h.Seconds(12);
        Assert.Equal(95, rig.xMax);
        // Compared exactly, as the marker at 140 keeps pulling and the rig must rest on the limit
        // itself.
        Assert.Equal(95, rig.Transform.Position.X);
    }

    /// <summary>
    /// The limit is exclusive and measured as a straight distance: 7.99 is near and 8 is not, while
    /// (-5, 5) is about 7.07 away and so near, though its two parts add up to 10.
    /// </summary>
    [Theory]
    [InlineData(7.99f, 0, true)]
    [InlineData(8, 0, false)]
    [InlineData(0, -8, false)]
    [InlineData(-5, 5, true)]
    public void A_point_is_near_the_player_when_less_than_eight_units_away(float dx, float dy, bool near)
    {
        using var h = new GameHarness();
        var (rig, target) = Follow(h, new Vector2(40, 1));
        Assert.Equal(near, rig.IsPlayerInCamera(target.Position + new Vector2(dx, dy)));
    }

    [Fact]
    public void No_player_means_nothing_is_near()
    {
        using var h = new GameHarness();
        h.Frame();
        var rig = CameraMovement.Instance!;
        // Without a player the rig must stay put, and even its own position must not count as
        // near.
        rig.player = null;
        var before = rig.Transform.Position;
        h.Frames(5);
        Assert.Equal(before, rig.Transform.Position);
        Assert.False(rig.IsPlayerInCamera(before));
    }

    [Fact]
    public void A_shake_jitters_the_camera_then_puts_it_back_at_rest()
    {
        using var h = new GameHarness();
        h.Frame();
        var cam = h.Level.MainCamera!.Transform;
        var rest = cam.LocalPosition;

        CameraShake.ShakeOnce(0.2f, 1.5f);
        var moved = false;
        for (var i = 0; i < 12; i++)
        {
            h.Frame();
            // A single frame may happen to leave the camera at rest, so one displaced frame out of
            // twelve is enough.
            moved |= cam.LocalPosition != rest;
        }

        Assert.True(moved);
        // The strength has to fade during the shake, not stay at 1.5 until the end.
        Assert.True(CameraShake.shakeAmount < 1.5f);
        // The end takes two steps: after this frame the duration must have run out, and only after
        // the next must the camera be back at its resting place.
        h.Frame();
        Assert.True(CameraShake.shakeDuration <= 0);
        h.Frame();
        Assert.Equal(rest, cam.LocalPosition);
    }

    /// <summary>
    /// The layer's place is its starting point plus offset times share: with an offset of (10, 2),
    /// a share of 0.5 moves a layer from (3, 2) to (8, 3). A share of 0 leaves it there, and 1
    /// moves it by the full offset.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_layer_follows_its_share_of_the_cameras_travel(float share)
    {
        using var h = new GameHarness();
        var layer = h.Level.CreateObject("Layer");
        layer.Transform.LocalPosition = new Vector2(3, 2);
        // The position is set before the component is added and before a frame runs, because it is
        // the base from which the layer moves.
        layer.AddComponent(new Parallex { parallex = share });
        var (rig, _) = Follow(h, new Vector2(60, 5));
        h.Seconds(3);
        var offset = rig.GetOffset();
        // With a zero offset any share would pass, so the rig must have moved first.
        Assert.NotEqual(Vector2.Zero, offset);
        h.Frame();
        // Read again after the frame, as the rig may still be easing and the layer has to be
        // compared with the offset of the same frame.
        offset = rig.GetOffset();
        var expected = new Vector2(3, 2) + offset * share;
        Assert.Equal(expected.X, layer.Transform.LocalPosition.X, 2);
        Assert.Equal(expected.Y, layer.Transform.LocalPosition.Y, 2);
    }
}
