/*
 * Checks that the ground strip can be read by cell height and legend words alone, and that touches
 * on it do not move the player. The first test sets up one slot per state and compares the cells;
 * the second holds a touch on a widget and then on the world above it.
 */
using System.Numerics;
using Grove.Game.Presentation;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>The ground's strip along the bottom edge: read without its colours, explained by its legend, and no walking pad.</summary>
public sealed class GroundOverviewTests
{
    [Fact]
    public void Each_state_of_a_slot_has_its_own_height_on_the_strip_and_its_word_in_the_legend()
    {
        using var f = new PlayerFixture(playerX: 40f);
        var overview = f.Level.FindBehaviour<GroundOverview>()!;
        f.Frames(2);
        var grid = WorldFixture.Grid;
        grid.DigHole(30);
        WorldFixture.Plant(f.Harness, 33);
        WorldFixture.PlantGrown(f.Harness, 36);
        f.Frames(3);
        var heights = new Dictionary<GroundOverview.SlotState, float>();
        // Slot 20 is left untouched and stands for the empty state; the other three were prepared
        // above.
        foreach (var (x, state) in new[] { (20, GroundOverview.SlotState.Empty), (30, GroundOverview.SlotState.Hole), (33, GroundOverview.SlotState.Growing), (36, GroundOverview.SlotState.Ready) })
        {
            Assert.Equal(state, GroundOverview.StateOf(grid, x));
            heights[state] = overview.cells[x].Size.Y;
        }

        Assert.Equal(4, heights.Values.Distinct().Count());
        Assert.True(heights[GroundOverview.SlotState.Empty] < heights[GroundOverview.SlotState.Hole], "an empty slot stands as tall as a hole");
        Assert.True(heights[GroundOverview.SlotState.Growing] < heights[GroundOverview.SlotState.Ready], "a growing tree stands as tall as a ready one");

        // The order counts as well as the words: the four states first, then the player's own
        // mark, which is no state of a slot.
        var words = f.Level.Find("OverviewLegend")!.GetComponentsOf<UiText>().Select(t => t.Text).ToList();
        Assert.Equal(["empty", "hole", "growing", "ready", "you"], words);
    }

    [Theory]
    [InlineData("GroundOverview", 0.1f)]
    [InlineData("GroundOverview", 0.4f)]
    [InlineData("OverviewLegend", 0.5f)]
    public void A_touch_on_the_strip_or_its_legend_leaves_the_player_standing(string widget, float along)
    {
        using var f = new PlayerFixture(playerX: 40f);
        f.Frames(10);
        var rect = RenderLists.ScreenRect(f.Level.Find(widget)!.GetComponent<UiImage>()!, f.Input);
        // The share runs along the widget's width, so the touch lands on it at any screen size.
        var on = new Vector2(rect.X + rect.Width * along, rect.Center.Y);
        var start = f.Player.Transform.Position.X;
        f.Input.SetTouch(on);
        f.Frames(30);
        f.Input.SetTouch(null);
        f.Frames(2);
        Assert.Equal(start, f.Player.Transform.Position.X, 2);

        // The same touch higher up, on the world, walks.
        f.Input.SetTouch(new Vector2(on.X, f.Input.ScreenHeight / 2f));
        f.Frames(30);
        f.Input.SetTouch(null);
        // Proves that touches do move the player; without it the first half would pass even if
        // touch input did nothing.
        Assert.NotEqual(start, f.Player.Transform.Position.X, 1);
    }
}
