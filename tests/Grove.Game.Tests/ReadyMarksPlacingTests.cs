using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>
/// Sparkles are put in place only when someone looks: whenever that is, each one must stand exactly
/// where moving it every frame would have put it, those left out of view included.
/// </summary>
public sealed class ReadyMarksPlacingTests
{
    [Fact]
    public void A_walk_past_grown_trees_leaves_every_sparkle_where_a_look_every_frame_leaves_it()
    {
        var watched = Walk(lookEveryFrame: true);
        var unwatched = Walk(lookEveryFrame: false);
        Assert.Equal(watched.Length, unwatched.Length);
        for (var i = 0; i < watched.Length; i++)
        {
            Assert.True(watched[i] == unwatched[i], $"look {i}: the sparkles stand elsewhere when nobody looked every frame");
        }
    }

    /// <summary>What the level looks like at a few moments of a walk right past a row of grown trees and back.</summary>
    private static string[] Walk(bool lookEveryFrame)
    {
        using var f = new PlayerFixture(playerX: 20f);
        f.Frames(3);
        for (var x = 12; x <= 70; x += 3)
        {
            WorldFixture.PlantGrown(f.Harness, x);
        }

        var looks = new List<string>();
        void Play(Key? key, int frames)
        {
            if (key is { } held)
            {
                f.Input.SetKey(held, true);
            }

            for (var i = 0; i < frames; i++)
            {
                f.Frame();
                if (lookEveryFrame)
                {
                    DeferredPlacing.Settle(f.Level);
                }
            }

            if (key is { } let)
            {
                f.Input.SetKey(let, false);
            }
        }

        // Far enough right that the first trees leave the view, one tree collected and one grown on the way.
        Play(Key.D, 200);
        looks.Add(WorldDump.ToJson(f.Level));
        WorldFixture.Grid.CollectTree(45);
        Play(Key.D, 2);
        WorldFixture.PlantGrown(f.Harness, 47);
        Play(Key.D, 150);
        looks.Add(WorldDump.ToJson(f.Level));
        // Back, then standing still.
        Play(Key.A, 200);
        Play(null, 30);
        looks.Add(WorldDump.ToJson(f.Level));
        return [.. looks];
    }
}
