/*
 * Checks the background forest, its floor and the layered sky and hills by running the real level
 * in a GameHarness and reading the objects it leaves behind. BackgroundTrees is the shared probe:
 * tests plant either through the record's counters before the first frame or by calling
 * SpawnOneTree afterwards, then look at the forest's children. Planting by hand needs one frame
 * first, because AddTreesToBG.Instance is read after it. The last two tests leave the trees aside
 * and look at the floor's physics and the camera.
 */
using System.Numerics;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.Tests.Support;
using Grove.Platform;
using static Grove.Game.Tests.PresentationFixture;

namespace Grove.Game.Tests;

public class SceneryTests
{
    /// <summary>
    /// A tree asked to be destroyed may still hang under the forest until the frame removes it, so
    /// it is filtered out here. The children's order is kept, which lets callers take the last
    /// entry as the newest tree.
    /// </summary>
    private static List<GameObject> BackgroundTrees(GameHarness h) =>
        [.. Object(h, "BackgroundForest").Transform.Children.Select(c => c.GameObject).Where(g => g.Exists && !g.DestroyRequested)];

    /// <summary>
    /// The cap holds per counter, not for the sum: 51, 60 and 1 give 51 + 51 + 1 = 103 trees, while
    /// 200 and 3 give 51 + 3. A negative counter plants nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(200, 3, 0, 3 + 51)]
    [InlineData(51, 60, 1, 51 + 51 + 1)]
    [InlineData(-4, 0, 0, 0)]
    public void The_forest_is_planted_from_the_records_counters_with_a_cap_of_51_per_line(int treesGrown, int bjorks, int maples, int expected)
    {
        using var h = new GameHarness();
        var state = Record(h);
        // The counters are set before the first frame, since the trees are expected right after
        // it.
        state.treesGrown = treesGrown;
        state.bjorks = bjorks;
        state.maples = maples;
        h.Frame();

        var trees = BackgroundTrees(h);
        Assert.Equal(expected, trees.Count);
        Assert.Equal(Math.Min(bjorks, 51), trees.Count(t => t.Name == "bgBjork"));
        Assert.Same(AddTreesToBG.Instance, Object(h, "BackgroundForest").GetComponent<AddTreesToBG>());
        Assert.Equal(SampleScene.ForestWidth, AddTreesToBG.Instance!.xMax, 3);
    }

    [Fact]
    public void A_collected_tree_adds_one_small_grey_tree_on_the_forest_floor()
    {
        using var h = new GameHarness();
        Record(h);
        h.Frame();
        var forest = AddTreesToBG.Instance!;

        forest.SpawnOneTree(SampleScene.BackgroundTreeTemplate(Context(h), "Sakura"));
        // No frame runs after the call, so the tree has to be in place when SpawnOneTree returns.
        var tree = Assert.Single(BackgroundTrees(h));
        Assert.Equal("bgSakura", tree.Name);
        Assert.InRange(tree.Position.X, 0, SampleScene.ForestWidth);
        Assert.Equal(SampleScene.ForestFloorY, tree.Position.Y, 3);
        // Equal X and Y scales in this range mean the tree is shrunk without being stretched.
        Assert.InRange(tree.Transform.LossyScale.X, 0.15f, 0.6f);
        Assert.Equal(tree.Transform.LossyScale.X, tree.Transform.LossyScale.Y);

        var sprite = tree.GetComponent<SpriteRenderer>()!;
        Assert.InRange(sprite.Color.R, 0.3f, 0.6f);
        Assert.Equal(sprite.Color.R, sprite.Color.G);
        Assert.Equal(sprite.Color.R, sprite.Color.B);
        Assert.Equal(0.9f, sprite.Color.A);
        Assert.Equal("Background2", sprite.SortingLayer);
        Assert.NotNull(sprite.Sprite);
    }

    [Fact]
    public void Past_its_bound_the_forest_still_plants_a_visible_tree_for_each_collection_and_the_oldest_goes()
    {
        using var h = new GameHarness();
        Record(h);
        h.Frame();
        var forest = AddTreesToBG.Instance!;
        var template = SampleScene.BackgroundTreeTemplate(Context(h), "Tree");
        for (var i = 0; i < AddTreesToBG.MaxTrees; i++)
        {
            forest.SpawnOneTree(template);
        }

        h.Frame();
        var full = BackgroundTrees(h);
        Assert.Equal(AddTreesToBG.MaxTrees, full.Count);

        // After n extra trees the n oldest are gone: at n = 1, full[0] no longer exists and
        // full[1] still does.
        for (var n = 1; n <= 3; n++)
        {
            forest.SpawnOneTree(template);
            h.Frame();
            var now = BackgroundTrees(h);
            Assert.Equal(AddTreesToBG.MaxTrees, now.Count);
            // The newest stands on the floor, drawn in front of every older one; the oldest is gone.
            var newest = now[^1];
            Assert.DoesNotContain(newest, full);
            Assert.Equal(SampleScene.ForestFloorY, newest.Position.Y, 3);
            Assert.False(full[n - 1].Exists);
            Assert.True(full[n].Exists);
            var sprites = h.Level.Render.Sprites;
            // A sprite's place in the render list serves as its drawing order, later being in
            // front.
            Assert.True(now.Take(now.Count - 1).All(t => Order(t) < Order(newest)));
            int Order(GameObject t) => IndexOf(sprites, t.GetComponent<SpriteRenderer>()!);
        }
    }

    /// <summary>
    /// IReadOnlyList has no IndexOf of its own. A missing sprite gives -1, and if that were the
    /// newest tree, no older one could compare lower and the test would fail.
    /// </summary>
    private static int IndexOf(IReadOnlyList<SpriteRenderer> sprites, SpriteRenderer s)
    {
        for (var i = 0; i < sprites.Count; i++)
        {
            if (sprites[i] == s)
            {
                return i;
            }
        }

        return -1;
    }

    [Fact]
    public void A_ray_that_misses_the_forest_floor_plants_nothing()
    {
        using var h = new GameHarness();
        Record(h);
        h.Frame();
        var forest = AddTreesToBG.Instance!;
        // Moves the planting range off the floor, so the ray finds nothing to stand a tree on.
        forest.xMin = 400;
        forest.xMax = 410;

        forest.SpawnOneTree(SampleScene.BackgroundTreeTemplate(Context(h), "Tree"));
        Assert.Empty(BackgroundTrees(h));
    }

    [Fact]
    public void The_forest_floor_pushes_nothing()
    {
        using var h = new GameHarness();
        h.Frame();
        var crate = h.Level.CreateObject("Crate");
        // Starts 0.6 above the floor. After half a second of falling its centre must be lower than
        // the floor's height, which a floor that held it up would prevent.
        crate.Position = new Vector2(20, SampleScene.ForestFloorY + 0.6f);
        crate.Layer = Layers.IndexOf("Sapling");
        crate.AddComponent(new Body());
        crate.AddComponent(new BoxShape { Size = new Vector2(0.5f, 0.5f) });
        h.Seconds(0.5f);
        Assert.True(crate.Position.Y < SampleScene.ForestFloorY);
    }

    [Fact]
    public void The_sky_and_hills_follow_the_camera()
    {
        using var h = new GameHarness();
        h.Frame();
        var target = h.Level.CreateObject("Target");
        target.Position = new Vector2(80, 3);
        CameraMovement.Instance!.SetPlayer(target.Transform);
        // Four seconds let the camera reach the target before the offset is read.
        h.Seconds(4);

        var offset = CameraMovement.Instance.GetOffset();
        // The layers move by 1, 0.9 and 0.75 of the camera's offset: at 60 they stand at 60, 54
        // and 45, so nearer hills slide past faster.
        Assert.Equal(offset.X, Object(h, "Sky").Transform.LocalPosition.X, 1);
        Assert.Equal(offset.X * 0.9f, Object(h, "FarHills").Transform.LocalPosition.X, 1);
        Assert.Equal(offset.X * 0.75f, Object(h, "NearHills").Transform.LocalPosition.X, 1);
    }
}
