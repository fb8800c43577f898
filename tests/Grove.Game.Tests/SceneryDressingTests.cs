/*
 * Runs the real levels in a harness and checks the scenery they spawn and the sounds that movement
 * and digging cause. Most tests run a frame or more first, then look up a component or object and
 * compare its state before and after further frames. The camera tests take the player away from
 * the camera rig and place it by hand. Sounds are judged by the running totals from
 * EndToEndPlay.Plays, usually as the difference between two readings.
 */
using System.Numerics;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.Tests.Support;
using Grove.Platform;
using static Grove.Game.Tests.PresentationFixture;

namespace Grove.Game.Tests;

/// <summary>The clouds, the rocks, the garbage catcher, footsteps and the dig's sound, in the real levels.</summary>
public class SceneryDressingTests
{
    private static SpawnSkies Skies(GameHarness h) => Component<SpawnSkies>(h, "Sky/Skies");

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_sky_layer_fills_with_20_to_79_clouds_placed_and_sized_at_random(int seed)
    {
        using var h = new GameHarness(seed: seed);
        h.Frame();
        var skies = Skies(h);
        var clouds = skies.Transform.Children;

        Assert.InRange(skies.amount, 20, 79);
        // Every child of the layer counts as a cloud, so placing anything else under it would
        // break this check.
        Assert.Equal(skies.amount, clouds.Count);
        Assert.All(clouds, c =>
        {
            var p = c.LocalPosition;
            // Comparing with the rounded value demands whole units, and the upper bounds are
            // exclusive: the largest x is 49 and the largest y is 14.
            Assert.True(p.X == MathF.Round(p.X) && p.X >= -50 && p.X < 50, $"x {p.X}");
            Assert.True(p.Y == MathF.Round(p.Y) && p.Y >= 0 && p.Y < 15, $"y {p.Y}");
            Assert.InRange(c.LocalScale.X, 0.75f, 1.5f);
            Assert.Equal(c.LocalScale.X, c.LocalScale.Y);
            Assert.Equal("Sky", c.GameObject.GetComponent<SpriteRenderer>()!.SortingLayer);
        });
        // With at least 20 clouds, a single name among them would mean that the picture is not
        // being varied.
        Assert.True(clouds.Select(c => c.GameObject.Name).Distinct().Count() > 1, "every cloud is the same picture");
    }

    [Fact]
    public void In_the_game_the_sky_layer_moves_against_the_camera_by_a_fifth_of_its_travel()
    {
        using var h = new GameHarness();
        h.Frame();
        var skies = Skies(h);
        Assert.False(skies.constantSpeed);
        var start = skies.startPos;
        var rig = CameraMovement.Instance!;
        // With no player to follow, the rig stays where the test puts it, so its travel is known
        // exactly.
        rig.player = null;

        rig.Transform.Position = rig.startPos + new Vector2(10, 0);
        h.Frame();
        Assert.Equal(start.X - 2, skies.Transform.LocalPosition.X, 4);
        Assert.Equal(start.Y, skies.Transform.LocalPosition.Y, 4);

        // Travel is measured from the rig's start and not from the last frame: (-5, 5) gives (1,
        // -1) from the layer's start, with nothing left of the earlier shift by -2.
        rig.Transform.Position = rig.startPos + new Vector2(-5, 5);
        h.Frame();
        Assert.Equal(start + new Vector2(1, -1), skies.Transform.LocalPosition);
    }

    [Fact]
    public void On_the_title_screen_the_sky_layer_drifts_right_a_unit_every_ten_seconds()
    {
        using var h = new GameHarness(GameLevels.Title);
        h.Frame();
        var skies = Skies(h);
        Assert.True(skies.constantSpeed);
        var x = skies.Transform.LocalPosition.X;

        // Frames run at 60 a second, so 600 are ten seconds, and one unit in that time is a speed
        // of 0.1.
        h.Frames(600);
        Assert.Equal(x + 1, skies.Transform.LocalPosition.X, 3);
        Assert.Equal(0, skies.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_drifting_sky_layer_ignores_the_camera()
    {
        using var h = new GameHarness();
        h.Frame();
        var skies = Skies(h);
        // Turned on by hand, because the layer in the game level follows the camera by default.
        skies.constantSpeed = true;
        var rig = CameraMovement.Instance!;
        rig.player = null;
        var x = skies.Transform.LocalPosition.X;

        // A layer that still followed the camera would shift by -6 and -0.8 here; the drift alone
        // gives 1 and 0.
        rig.Transform.Position = rig.startPos + new Vector2(30, 4);
        h.Frames(600);
        Assert.Equal(x + 1, skies.Transform.LocalPosition.X, 3);
        Assert.Equal(0, skies.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Five_hundred_rocks_lie_in_the_soil_band_turned_sized_and_faded_at_random()
    {
        using var h = new GameHarness();
        h.Frame();
        var spawner = Component<SpawnRocks>(h, "Rocks");
        // A fresh copy shows the scale before any random factor is applied. It sits at height 50,
        // outside the soil, and is left out of the list below. Its scale is the divisor for all
        // the rocks, so the templates must share one scale.
        var template = h.Level.Instantiate(spawner.rocks[0], new Vector2(0, 50));
        var baseScale = template.Transform.LocalScale.X;
        // Only objects without a parent are taken, so a part of something else that happens to
        // bear a rock's name is not counted.
        var rocks = h.Level.Objects.Where(o => Grove.Game.Levels.Art.SpriteNames.Rocks.Contains(o.Name) && o.Transform.Parent == null && o != template).ToList();

        Assert.Equal(SpawnRocks.Count, rocks.Count);
        Assert.All(rocks, r =>
        {
            var p = r.Position;
            Assert.True(p.X == MathF.Round(p.X) && p.X >= spawner.minX && p.X < spawner.maxX, $"x {p.X}");
            Assert.InRange(p.Y, -6f, -1.8f);
            var angle = r.Transform.Rotation;
            Assert.True(angle == MathF.Round(angle) && angle >= 0 && angle < 360, $"angle {angle}");
            // The small margin absorbs the rounding error of dividing two floats at the ends of
            // the range.
            Assert.InRange(r.Transform.LocalScale.X / baseScale, 0.2f - 1e-4f, 1.5f + 1e-4f);
            Assert.Equal(r.Transform.LocalScale.X, r.Transform.LocalScale.Y);
            var colour = r.GetComponent<SpriteRenderer>()!.Color;
            // The range reaches past 1, so an alpha above full opacity is accepted.
            Assert.InRange(colour.A, 0.3f, 1.2f);
            Assert.Equal((1f, 1f, 1f), (colour.R, colour.G, colour.B));
        });
        Assert.True(rocks.Select(r => r.Name).Distinct().Count() == 3, "not every rock picture is used");
        // Checks the spread as well as the bounds: rocks bunched in one place would pass every
        // check above.
        Assert.True(rocks.Min(r => r.Position.X) < 10 && rocks.Max(r => r.Position.X) > 140, "the rocks do not span the ground");
    }

    [Fact]
    public void A_body_falling_into_the_garbage_catcher_loses_its_collider_and_falls_on()
    {
        using var h = new GameHarness();
        h.Frame();
        var catcher = Object(h, "GC");
        var crate = h.Level.CreateObject("Crate");
        // Placed straight above the catcher, so that it falls in under gravity alone.
        crate.Transform.Position = catcher.Position + new Vector2(0, 5);
        var body = crate.AddComponent(new Body { Type = BodyType.Dynamic });
        crate.AddComponent(new BoxShape { Size = new Vector2(0.5f, 0.5f) });

        Assert.True(h.RunUntil(() => crate.GetComponent<BoxShape>() == null, 3f), "the crate kept its collider");
        Assert.True(crate.Exists);
        // Only the shape may go. The same body must remain, since it is what keeps the crate
        // falling.
        Assert.Same(body, crate.GetComponent<Body>());
        var y = crate.Position.Y;
        h.Frames(30);
        Assert.True(crate.Position.Y < y - 1, "the crate stopped falling");
    }

    [Fact]
    public void Walking_sets_the_feet_down_with_footsteps_and_standing_still_makes_none()
    {
        using var play = new EndToEndPlay(EndToEndPlay.StoredRecord(EndToEndPlay.Veteran()));
        var h = play.H;
        // Gives the feet time to land, so that the landing sound falls before the first reading.
        h.Frames(30);
        var before = EndToEndPlay.Plays("Walk");
        h.Frames(60);
        Assert.Equal(before, EndToEndPlay.Plays("Walk"));

        h.Input.SetKey(Key.D, true);
        h.Frames(120);
        h.Input.SetKey(Key.D, false);
        // Two seconds at 2.2 strides are 4.4 strides, and with two feet about 9 steps, which the
        // range below allows for on both sides.
        var steps = EndToEndPlay.Plays("Walk") - before;

        // Two seconds of walking at 2.2 strides a second: each foot sets down about once a stride.
        Assert.InRange(steps, 6, 12);
        // Read after the walk, when the source holds the pitch of a footstep played with its
        // random spread.
        var pitch = AudioManagerSound("Walk").source!.Pitch;
        Assert.InRange(pitch, 1 - Walk.PitchSpread, 1 + Walk.PitchSpread);
    }

    [Fact]
    public void A_footstep_needs_the_ground_layer_whether_a_trigger_lands_or_a_foot_sets_down()
    {
        using var h = new GameHarness();

        // The player's own feet land once at the start.
        h.Frames(30);
        var before = EndToEndPlay.Plays("Walk");
        var foot = h.Level.CreateObject("Foot");
        foot.Layer = Layers.IndexOf("Character");
        foot.Transform.Position = new Vector2(40, 10);
        foot.AddComponent(new Body { Type = BodyType.Dynamic });
        // Being a trigger, the foot falls through the shelf and still touches it, so one fall
        // tests both surfaces.
        foot.AddComponent(new BoxShape { IsTrigger = true, Size = new Vector2(0.2f, 0.2f) });
        foot.AddComponent(new Walk());
        // The shelf is given no layer, and that alone is what should keep it silent.
        var shelf = h.Level.CreateObject("Shelf");
        shelf.Transform.Position = new Vector2(40, 5);
        shelf.AddComponent(new BoxShape { Size = new Vector2(2, 0.5f) });

        // The shelf's top is at 5.25, so below 5 the foot has already met it, and the next check
        // would see any sound that caused.
        Assert.True(h.RunUntil(() => foot.Position.Y < 5, 3f), "the foot did not pass the shelf");
        Assert.Equal(before, EndToEndPlay.Plays("Walk"));
        Assert.True(h.RunUntil(() => EndToEndPlay.Plays("Walk") > before, 3f), "landing on the ground made no footstep");

        // A character's foot set down by its walk: on the shelf it is silent, on the ground a footstep.
        var sole = h.Level.CreateObject("Sole");
        // This object has no body or shape, so only the direct calls to SetDown can make it sound.
        var walk = sole.AddComponent(new Walk());
        // Exactly on the shelf's top, 5 plus half of 0.5, and within its width from 39 to 41.
        sole.Transform.Position = new Vector2(40.5f, 5.25f);
        // Read again because the falling foot has sounded since the first reading.
        before = EndToEndPlay.Plays("Walk");
        walk.SetDown();
        Assert.Equal(before, EndToEndPlay.Plays("Walk"));
        // Far enough along to be clear of the shelf, with the ground directly underneath.
        sole.Transform.Position = new Vector2(44, SampleScene.GroundTop);
        walk.SetDown();
        Assert.Equal(before + 1, EndToEndPlay.Plays("Walk"));
    }

    [Fact]
    public void The_dig_is_heard_as_the_dig_starts_and_with_each_stroke()
    {
        using var play = new EndToEndPlay(EndToEndPlay.StoredRecord(EndToEndPlay.Veteran()));
        play.H.Frames(30);
        // The shovel must be in hand before the slot is reached, because the grab there is what
        // starts the dig.
        play.PickUp(Grove.Game.Shops.Shovel.Instance!.GameObject);
        play.WalkToSlot(14);
        Assert.Equal(0, EndToEndPlay.Plays("Dig"));

        play.Grab();
        Assert.True(EndToEndPlay.Player.digging);
        Assert.Equal(1, EndToEndPlay.Plays("Dig"));
        play.H.Seconds(1.5f);
        // The total includes the sound of the start, so 2 to 4 means one to three strokes in a
        // second and a half.
        Assert.InRange(EndToEndPlay.Plays("Dig"), 2, 4);
    }

    /// <summary>
    /// Single throws when the name is missing or appears twice, so a renamed sound fails here and
    /// not in a later check.
    /// </summary>
    private static Grove.Game.Audio.Sound AudioManagerSound(string name) =>
        Grove.Game.Audio.AudioManager.Instance!.sounds.Single(s => s.name == name);
}
