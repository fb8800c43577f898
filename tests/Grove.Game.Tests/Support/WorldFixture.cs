/*
 * Sets up trees for tests, either in a running level through its grid or by starting a level from
 * a saved layout. Plant digs, instantiates, registers with the grid and then starts the tree;
 * PlantGrown builds on it and runs frames until the tree is done.
 */
using System.Numerics;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>Puts holes and trees into the real level's grid the way digging and planting do.</summary>
internal static class WorldFixture
{
    public static GroundGrid Grid => GroundGrid.Instance!;

    public static Tree Plant(GameHarness h, int x, string kind = "Tree")
    {
        var template = Grid.allTrees.Single(t => t.Name == kind);
        Grid.DigHole(x);
        var go = h.Level.Instantiate(template, new Vector2(x, 3));
        Grid.PlantTree(x, go);
        var tree = go.GetComponent<Tree>()!;
        tree.PlantTree();
        return tree;
    }

    public static Tree PlantGrown(GameHarness h, int x, string kind = "Tree")
    {
        var tree = Plant(h, x, kind);
        tree.speed = 1;
        // Fails the test if the tree is not done within two seconds of game time, about 120
        // frames.
        Assert.True(h.RunUntil(tree.GetDone, 2));
        return tree;
    }

    /// <summary>A started level whose record holds this layout.</summary>
    public static GameHarness WithLayout(int[] layout)
    {
        var prefs = new MemoryPreferenceStore();
        // The record must be stored before the harness is built, because its constructor loads the
        // level.
        prefs.SetString("save", SaveManager.Serialize(new PlayerSave { treeState = layout, tutorial = false }));
        return new GameHarness(prefs: prefs);
    }
}
