/*
 * Checks how tools enter and leave the player's reach, and what grabbing and dropping do to them.
 * The reach list, currentTools, holds the tools' trigger children, while pickedupTool is the tool
 * object itself, so the tests go through TriggerOf to compare the two. Some tests spawn a
 * simulated tool and wait for physics to list it. Others make tools with Still and fill the list
 * by hand, which fixes the order and the distances.
 */
using System.Numerics;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>Tools in reach, picking up, the start tool and throwing, on the game level.</summary>
public sealed class PlayerToolsTests
{
    private static PlayerFixture Ready(float x = 20f)
    {
        var f = new PlayerFixture(playerX: x);
        f.Frames(3);
        return f;
    }

    [Fact]
    public void A_tool_comes_in_reach_by_its_trigger_and_leaves_it_when_moved_away()
    {
        using var f = Ready();
        var tool = f.Spawn("Shovel", "3", 20.3f);
        var trigger = PlayerFixture.TriggerOf(tool);
        Assert.True(f.Harness.RunUntil(() => f.Player.currentTools!.Contains(trigger), 1f));
        // The overlap lasts for thirty more frames, and the exact comparison below fails if the
        // trigger is listed twice.
        f.Frames(30);
        Assert.Equal([trigger], f.Player.currentTools);
        Assert.Same(trigger, f.Player.currentTool);

        tool.Transform.Position = new Vector2(30, 0.4f);
        f.Frames(3);
        Assert.Empty(f.Player.currentTools!);
        Assert.Null(f.Player.currentTool);
    }

    [Fact]
    public void Only_the_players_character_gathers_tools_in_reach()
    {
        using var f = Ready();
        // Cleared before the tool appears, since the spawn point 0.3 away would otherwise bring it
        // in reach.
        f.Player.player = false;
        f.Spawn("Shovel", "3", 20.3f);
        f.Frames(30);
        Assert.Empty(f.Player.currentTools!);
        f.Player.GrabButton();
        Assert.Null(f.Player.pickedupTool);
    }

    [Fact]
    public void Grab_takes_the_closest_tool_ties_to_the_first_in_reach_and_skips_destroyed_ones()
    {
        using var f = Ready();
        // Tools that are not simulated: the reach list is filled in the order they "arrived".
        var a = Still(f, 19.5f);
        // With the player at 20, a and b are both 0.5 away and near is 0.25 away. All three are
        // made before the list is filled, because each call to Still empties it.
        var b = Still(f, 20.5f);
        var near = Still(f, 20.25f);
        var list = f.Player.currentTools!;

        list.AddRange([PlayerFixture.TriggerOf(a), PlayerFixture.TriggerOf(b)]);
        f.Player.GrabButton();
        Assert.Same(a, f.Player.pickedupTool);
        // Only the taken tool's trigger leaves the list; the other stays available for a later
        // grab.
        Assert.Equal([PlayerFixture.TriggerOf(b)], list);

        f.Player.DropButton();
        f.Level.Destroy(a);
        f.Level.Destroy(b);
        // Lets the destruction take effect before the dead tools' triggers go back into the list,
        // ahead of the live one.
        f.Frame();
        list.Clear();
        list.AddRange([PlayerFixture.TriggerOf(a), PlayerFixture.TriggerOf(b), PlayerFixture.TriggerOf(near)]);
        f.Player.GrabButton();
        Assert.Same(near, f.Player.pickedupTool);
    }

    [Fact]
    public void Grab_with_nothing_in_reach_does_nothing()
    {
        using var f = Ready();
        f.Player.GrabButton();
        Assert.Null(f.Player.pickedupTool);
        Assert.False(f.Player.digging || f.Player.watering);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_picked_up_tool_hangs_from_the_hand_at_half_scale_and_mirrors_with_the_player(int facing)
    {
        using var f = Ready();
        f.Input.SetKey(facing < 0 ? Key.A : Key.D, true);
        f.Frame();
        f.Input.SetKey(facing < 0 ? Key.A : Key.D, false);
        // Gives the player time to stop, so the tool spawned at its position stays in reach.
        f.Frames(30);
        var tool = f.Spawn("WateringCan", "4", f.Player.Transform.Position.X);
        Assert.True(f.Harness.RunUntil(() => f.Player.currentTools!.Count > 0, 1f));

        f.Player.GrabButton();
        Assert.Same(tool, f.Player.pickedupTool);
        Assert.Same(f.Player.hand, tool.Transform.Parent);
        // The tool's own scale is half, and the mirrored character above it supplies the sign:
        // facing left gives 0.5 * -1 = -0.5.
        Assert.Equal(0.5f * facing, tool.Transform.LossyScale.X, 4);
        Assert.Equal(0.5f, tool.Transform.LossyScale.Y, 4);
        Assert.False(tool.GetComponent<BoxShape>()!.Enabled);
        Assert.Equal("Shovel", tool.GetComponent<SpriteRenderer>()!.SortingLayer);
        Assert.Null(f.Player.currentTool);
        Assert.Empty(f.Player.currentTools!);

        f.Frame();
        // The box is switched off at the press itself, but the body is only checked as gone after
        // a frame has passed.
        Assert.Null(tool.GetComponent<Body>());
        Assert.Equal(f.Player.hand!.Position.X, tool.Transform.Position.X, 3);

        // Turning round mirrors the tool with the character.
        f.Input.SetKey(facing < 0 ? Key.D : Key.A, true);
        // No second grab is needed: the tool hangs under the hand, so its world scale changes sign
        // when the character turns.
        f.Frames(2);
        Assert.Equal(-0.5f * facing, tool.Transform.LossyScale.X, 4);

        // Walking keeps the held tool out of the reach list.
        f.Frames(30);
        Assert.Empty(f.Player.currentTools!);
    }

    [Fact]
    public void A_second_grab_with_a_full_hand_picks_up_nothing_more()
    {
        using var f = Ready();
        var first = Still(f, 20f);
        var second = Still(f, 20.2f);
        f.Player.currentTools!.AddRange([PlayerFixture.TriggerOf(first), PlayerFixture.TriggerOf(second)]);
        f.Player.GrabButton();
        Assert.Same(first, f.Player.pickedupTool);

        // A shovel that cannot dig here (slot 0 never takes a hole) just stays in the hand.
        f.Player.Transform.Position = new Vector2(0, 0.05f);
        // No frame has run since the move, so the second tool's trigger is still listed; the full
        // hand is what keeps it from being taken.
        f.Player.GrabButton();
        Assert.Same(first, f.Player.pickedupTool);
        Assert.Null(second.Transform.Parent);
    }

    [Fact]
    public void The_start_tool_is_in_the_hand_from_the_first_frame()
    {
        var f = new PlayerFixture();
        using (f)
        {
            f.Player.startTool = PlayerFixture.Tool("Shovel", "2");
            f.Frame();
            var tool = f.Player.pickedupTool;
            Assert.NotNull(tool);
            Assert.Equal("2", tool.Name);
            Assert.Same(f.Player.hand, tool.Transform.Parent);
            Assert.Empty(f.Player.currentTools!);
            // The start tool is made with a body like any other, and these frames let its removal
            // finish.
            f.Frames(2);
            Assert.Null(tool.GetComponent<Body>());
        }
    }

    [Fact]
    public void Drop_throws_the_tool_up_with_a_body_of_its_own_and_it_comes_in_reach_again()
    {
        using var f = Ready();
        var tool = f.Spawn("Shovel", "3", 20.2f);
        Assert.True(f.Harness.RunUntil(() => f.Player.currentTools!.Count > 0, 1f));
        f.Player.GrabButton();
        // Lets the old body's removal finish, so the body found after the drop is a new one.
        f.Frame();

        f.Player.DropButton();
        Assert.Null(f.Player.pickedupTool);
        Assert.Null(tool.Transform.Parent);
        var body = tool.GetComponent<Body>();
        Assert.NotNull(body);
        Assert.True(body.Interpolate);
        Assert.True(tool.GetComponent<BoxShape>()!.Enabled);
        Assert.Equal("Default", tool.GetComponent<SpriteRenderer>()!.SortingLayer);

        var y = tool.Transform.Position.Y;
        f.Frames(3);
        Assert.True(tool.Transform.Position.Y > y, "thrown upwards");
        // The throw carries the tool up first, so it gets up to three seconds to fall back into
        // reach.
        Assert.True(f.Harness.RunUntil(() => f.Player.currentTools!.Contains(PlayerFixture.TriggerOf(tool)), 3f));

        // Drop with an empty hand changes nothing.
        f.Player.DropButton();
        Assert.Null(f.Player.pickedupTool);
    }

    /// <summary>A tool with no body, out of the physics: only the reach list brings it near.</summary>
    private static GameObject Still(PlayerFixture f, float x)
    {
        var tool = f.Spawn("Shovel", "3", x, 0.5f);
        f.Level.Destroy(tool.GetComponent<Body>());
        foreach (var shape in new[] { tool.GetComponent<BoxShape>()!, PlayerFixture.TriggerOf(tool).GetComponent<BoxShape>()! })
        {
            shape.Enabled = false;
        }

        // The body's removal needs a frame, and physics may have listed the trigger before its box
        // was switched off. Clearing the list afterwards drops that entry along with those of
        // earlier tools, so callers fill the list only after their last call here.
        f.Frame();
        f.Player.currentTools!.Clear();
        return tool;
    }
}
