using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>
/// A sapling in the hand near a hole, with the world's shovel lying about: the hint follows what grab
/// does, and a player one slot off is pointed at the hole, never told to drop the sapling.
/// </summary>
public sealed class GrabBesideHoleTests
{
    private const int Hole = 30;

    private static GroundGrid Grid => GroundGrid.Instance!;
    private static GrabHighlight Highlight => GrabHighlight.Instance!;

    /// <summary>The player holds a real sapling; a hole is dug at <see cref="Hole"/> and the world's shovel lies at <paramref name="shovelX"/>.</summary>
    private static PlayerFixture HoldingASaplingBy(float shovelX)
    {
        var f = PlayerFixture.Prepared(p => p.Player.startTool = p.Level.FindBehaviour<GroundGrid>()!.allTrees[0], playerX: Hole);
        f.Frames(3);
        Grid.DigHole(Hole);
        // Flat on the ground, as a dropped shovel comes to rest.
        var shovel = Shovel.Instance!.GameObject;
        shovel.Transform.Position = new Vector2(shovelX, 0.25f);
        shovel.Transform.Rotation = 90f;
        return f;
    }

    private static string HintShown() => Highlight.hint!.GameObject.ActiveSelf ? Highlight.hint.Text : "";

    [Theory]
    // Anywhere in the hole's slot, the rims included, grab plants.
    [InlineData(30f, 31f, GrabAction.Plant, "Space: Plant it here")]
    [InlineData(29.55f, 31f, GrabAction.Plant, "Space: Plant it here")]
    [InlineData(30.45f, 29f, GrabAction.Plant, "Space: Plant it here")]
    // The shovel lying right across the hole takes nothing away from it.
    [InlineData(30f, 30f, GrabAction.Plant, "Space: Plant it here")]
    [InlineData(29.6f, 30f, GrabAction.Plant, "Space: Plant it here")]
    // A slot off on either side, the shovel in reach: step onto the hole, never "drop first".
    [InlineData(29.45f, 29.8f, GrabAction.None, GrabHighlight.StepOntoHole)]
    [InlineData(30.55f, 30.2f, GrabAction.None, GrabHighlight.StepOntoHole)]
    [InlineData(29f, 30f, GrabAction.None, GrabHighlight.StepOntoHole)]
    [InlineData(31f, 31.2f, GrabAction.None, GrabHighlight.StepOntoHole)]
    // Two slots off, nothing points at the hole; the shovel in reach asks for a free hand.
    [InlineData(28f, 28.2f, GrabAction.None, GrabHighlight.DropFirst)]
    public void A_sapling_by_a_hole_is_told_what_grab_does_there(float playerX, float shovelX, GrabAction action, string hint)
    {
        using var f = HoldingASaplingBy(shovelX);
        var sapling = f.Player.pickedupTool!;
        var hole = Grid.At(Hole)!;
        f.Player.Transform.Position = new Vector2(playerX, 0.05f);
        f.Frames(20);

        var plan = f.Player.PlanGrab();
        Assert.Equal(action, plan.Action);
        Assert.Equal(hint, HintShown());
        // "Plant it here" shows exactly when grab plants.
        Assert.Equal(plan.Action == GrabAction.Plant, HintShown() == "Space: Plant it here");
        Assert.Equal(hint == GrabHighlight.StepOntoHole ? hole : null, Highlight.HoleShown);
        if (hint == GrabHighlight.StepOntoHole)
        {
            Assert.True(Highlight.Showing, "no arrow to the hole");
            Assert.Equal(Hole, Highlight.marker!.Transform.Position.X, 2);
        }

        f.Input.Tap(Key.Space);
        f.Frame();
        if (action == GrabAction.Plant)
        {
            Assert.Same(sapling, Grid.At(Hole));
            Assert.Null(f.Player.pickedupTool);
        }
        else
        {
            Assert.Same(sapling, f.Player.pickedupTool);
        }
    }

    [Fact]
    public void A_sapling_dropped_over_a_hole_falls_past_a_shovel_lying_across_it_and_takes_root()
    {
        using var f = HoldingASaplingBy(Hole);
        var sapling = f.Player.pickedupTool!;
        f.Player.Transform.Position = new Vector2(Hole, 0.05f);
        f.Frames(5);
        // Thrown straight up from the hole's slot, it comes down through the shovel into the hole.
        f.Player.rb!.Velocity = Vector2.Zero;
        f.Player.DropButton();
        Assert.True(f.Harness.RunUntil(() => sapling.GetComponent<Tree>()!.IsPlanted, 4f), $"the sapling lies at {sapling.Transform.Position}");
        Assert.Same(sapling, Grid.At(Hole));
    }
}
