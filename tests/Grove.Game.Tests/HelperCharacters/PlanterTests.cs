/*
 * Runs the sapling-dropping helpers (Ostrel, TreeMan and Sabel's drone) in a simulated game and
 * checks when they drop, how long they rest and which tree kinds they use. A test starts a
 * harness, digs holes through the shared WorldFixture.Grid, spawns a helper, advances frames and
 * then reads the helper, the grid and the level's objects. Helpers act only as frames run, so the
 * number of frames between two checks is part of what is tested. Tests that involve the drone
 * first run frames so that Sabel can release it, and only then read Drone.Instance.
 */
using System.Numerics;
using Grove.Game.Characters.Helpers;
using Grove.Game.Shops;
using Grove.Game.World;
using Grove.Platform;
using static Grove.Game.Tests.HelperCharacters.HelperFixture;

namespace Grove.Game.Tests.HelperCharacters;

public class PlanterTests
{
    /// <summary>
    /// A sapling still counts as loose on the frame it takes root, because its LostSapling
    /// component goes only with a later frame. A planted tree without that component is left out
    /// even though it carries the same label.
    /// </summary>
    private static List<GameObject> LooseSaplings(Tests.Support.GameHarness h) =>
        h.Level.Objects.Where(o => o.Label == "Tree" && o.Exists && o.GetComponent<LostSapling>() != null).ToList();

    /// <summary>A walking planter that has just found the only hole of its area, standing at x.</summary>
    private static Ostrel OstrelAt(Tests.Support.GameHarness h, int hole, float x)
    {
        // The hole is dug before the spawn so that the planter's search has something to find.
        // With no other hole in reach, TargetX can only become this one.
        WorldFixture.Grid.DigHole(hole);
        var ostrel = Spawn<Ostrel>(h, "Ostrel", x);
        Assert.True(h.RunUntil(() => ostrel.TargetX == hole, 2));
        // The planter may have walked while it was searching, so it is put back at exactly x. The
        // distance to the hole on the next frame is then the one the test asked for.
        Place(ostrel, x);
        return ostrel;
    }

    [Theory]
    [InlineData(59.9f, true)] // 0.1 short: drops at once, bound included
    [InlineData(60.1f, true)]
    [InlineData(59.8f, false)]
    public void A_planter_drops_within_a_tenth_of_its_hole(float x, bool drops)
    {
        // The hole at 60 lies in the second area, which the save has to open first.
        using var h = Start(r => r.secondArea = true);
        var ostrel = OstrelAt(h, 60, x);
        // A single frame decides. At 59.9 the planter is 0.1 from the hole and drops, while at
        // 59.8 it is 0.2 away and keeps 60 as its target.
        h.Frame();

        Assert.Equal(drops, ostrel.Waiting);
        Assert.Equal(drops ? -1 : 60, ostrel.TargetX);
        Assert.Equal(drops ? 1 : 0, LooseSaplings(h).Count);
        if (drops)
        {
            // Half a unit below a walker's feet is already in the ground: the trigger sapling takes root at once.
            var sapling = LooseSaplings(h)[0];
            Assert.Contains(sapling.Name, Levels.HelperTable.OstrelTrees);
            Assert.Same(sapling, WorldFixture.Grid.At(60));
            Assert.Equal(0, ostrel.rb!.Velocity.X);
        }
    }

    [Fact]
    public void A_dropped_sapling_falls_into_its_hole_and_takes_root_there()
    {
        using var h = Start(r => r.secondArea = true);
        var ostrel = OstrelAt(h, 60, 60);
        h.Frame();
        // The slot holds the hole until the sapling lands, so the label changing to Tree marks the
        // moment of rooting.
        Assert.True(h.RunUntil(() => WorldFixture.Grid.At(60) is { Label: "Tree" }, 2));
        var tree = WorldFixture.Grid.At(60)!.GetComponent<Tree>()!;
        Assert.True(tree.IsPlanted);
        Assert.Equal(new Vector2(60, WorldFixture.Grid.Height), tree.Position);
        // The tree is planted already, but LostSapling is removed only by the next frame, so one
        // more has to run before the check.
        h.Frame();
        Assert.Null(tree.GameObject.GetComponent<LostSapling>());
        Assert.NotNull(ostrel);
    }

    [Fact]
    public void After_a_drop_the_planter_rests_1_5_seconds_then_finds_work_and_moves_on_the_next_frame()
    {
        using var h = Start(r => r.secondArea = true);
        var ostrel = OstrelAt(h, 60, 60);
        h.Frame();
        // This second hole is dug during the rest, so that work is waiting when the rest ends; the
        // hole at 60 is taken by the sapling.
        WorldFixture.Grid.DigHole(90);
        var dropped = h.Runtime.Clock.Now;
        Assert.False(ostrel.InUpdates, "a resting planter has nothing to do each frame");

        Assert.True(h.RunUntil(() => !ostrel.Waiting, 3));
        // The tolerance is 1.5 / 60 = 0.025 seconds, a frame and a half at 60 frames a second, so
        // the rest must last between 1.475 and 1.525 seconds.
        Assert.InRange(h.Runtime.Clock.Now - dropped, 1.5 - 1.5 / 60, 1.5 + 1.5 / 60);
        Assert.True(ostrel.InUpdates);
        // Three steps are told apart here: the rest ends with no target, a later search sets the
        // target, and walking begins one frame after that.
        Assert.Equal(-1, ostrel.TargetX);
        Assert.True(h.RunUntil(() => ostrel.TargetX != -1, 2));
        Assert.False(ostrel.walking);
        h.Frame();
        Assert.True(ostrel.walking);
    }

    [Fact]
    public void A_sapling_whose_hole_was_taken_falls_through_and_is_gone_once_below_the_world()
    {
        using var h = Start(r => r.thirdArea = true);
        var treeMan = Spawn<TreeMan>(h, "TreeMan", 110);
        var count = h.Level.Objects.Count;
        // Drop is called directly and no hole was dug, so the sapling has nothing to root in. The
        // object count is taken before the drop, so that it can be compared once the sapling is
        // gone.
        var sapling = SaplingDrop.Drop(treeMan, treeMan.rb, treeMan.trees, treeMan.trees.Length)!;
        h.Seconds(0.5f);
        Assert.True(sapling.Exists);
        Assert.True(sapling.Position.Y < 0, "it falls through the ground");

        Assert.True(h.RunUntil(() => !sapling.Exists, 5));
        Assert.Equal(count, h.Level.Objects.Count);
        // Losing a sapling below the world must not be mistaken for collecting something, so both
        // counters stay at zero.
        Assert.Equal(0, Grove.Game.State.SaveManager.Instance!.state.bananaFruits + Grove.Game.State.SaveManager.Instance.state.milks);
    }

    [Fact]
    public void TreeMan_with_no_hole_stands_still_asking_every_frame()
    {
        using var h = Start(r => r.thirdArea = true);
        var treeMan = Spawn<TreeMan>(h, "TreeMan", 110);
        h.Seconds(1);
        // A target of -1 means no work was found. TreeMan may drift at most 0.1 from where he was
        // spawned in that second.
        Assert.Equal(-1, treeMan.TargetX);
        Assert.InRange(treeMan.Position.X, 109.9f, 110.1f);
        WorldFixture.Grid.DigHole(130);
        Assert.True(h.RunUntil(() => treeMan.TargetX == 130, 1));
    }

    /// <summary>
    /// Stands in for the drone and keeps the position it had in Awake, so that movement after its
    /// creation can't blur where it was made.
    /// </summary>
    private sealed class WhereMade : Behaviour
    {
        public Vector2 At { get; private set; }

        protected override void Awake() => At = Position;
    }

    [Fact]
    public void Sabel_releases_one_drone_two_units_above_her()
    {
        using var h = Start();
        var sabel = h.Level.Instantiate(Template(h, "Sabel"), new Vector2(28, 0)).GetComponent<Sabel>()!;
        // The template has to be replaced before the first frame runs, because that frame is when
        // Sabel releases her drone.
        sabel.drone = new Template("Drone", go => go.AddComponent(new WhereMade()));
        h.Frame();
        var made = Assert.Single(h.Level.Objects, o => o.Exists && o.GetComponent<WhereMade>() != null);
        var at = made.GetComponent<WhereMade>()!.At;
        Assert.Equal(sabel.Position.X, at.X);
        Assert.Equal(sabel.Position.Y + 2, at.Y, 0.05f);
        // A further second shows that the release happens once and is not repeated while the first
        // drone exists.
        h.Seconds(1);
        Assert.Single(h.Level.Objects, o => o.Exists && o.GetComponent<WhereMade>() != null);
    }

    [Fact]
    public void The_drone_starts_at_its_home_wherever_it_was_made_and_stays_level()
    {
        using var h = Start();
        h.Level.Instantiate(Template(h, "Sabel"), new Vector2(28, 0));
        h.Frame();
        var drone = Assert.Single(h.Level.Objects, o => o.Exists && o.GetComponent<Drone>() != null);
        Assert.Same(Drone.Instance, drone.GetComponent<Drone>());
        // Sabel stands at 28, yet the drone is found at Drone.Home after one frame, so the place
        // it was instantiated at has no lasting effect.
        Assert.Equal(Drone.Home, drone.Position);
        h.Seconds(2);
        Assert.Equal(2, drone.Position.Y, 0.001f);
        Assert.Equal(Drone.Home, drone.Position);
    }

    [Fact]
    public void The_drone_flies_level_to_a_hole_and_plants_from_its_first_three_kinds_until_Sabels_upgrade()
    {
        // The gold covers both purchases made below: 10,000 for Sabel's upgrade and 100,000 for
        // the drone's.
        using var h = Start(r => { r.kestin = true; r.gold = 200_000; });
        h.Level.Instantiate(Template(h, "Sabel"), new Vector2(28, 0));
        h.Frames(2);
        var drone = Drone.Instance!;
        Assert.Equal(3, drone.MaxTree);
        Assert.Equal(Levels.HelperTable.DroneSpeed, drone.speed);

        var kinds = new HashSet<string>();
        // Kinds are drawn at random, so twelve plantings give a fourth or fifth kind a fair chance
        // to show up if the limit of three failed. The holes alternate between 20 and 32, which
        // makes the drone fly both ways.
        for (var i = 0; i < 12; i++)
        {
            WorldFixture.Grid.DigHole(i % 2 == 0 ? 20 : 32);
            Assert.True(h.RunUntil(() => drone.Waiting, 10));
            Assert.False(drone.InUpdates);
            Assert.Equal(2, drone.Position.Y, 0.001f);
            // Names are gathered right after the drop, while the sapling still has its LostSapling
            // component and can be told from other trees.
            kinds.UnionWith(h.Level.Objects.Where(o => o.Exists && o.GetComponent<LostSapling>() != null).Select(o => o.Name));
            // The drone has to be out of its rest before the next round, or the next wait for
            // Waiting would succeed without a new planting.
            h.Seconds(2f);
            foreach (var x in new[] { 20, 32 })
            {
                // The planted tree is removed so that the same slot can be dug again two rounds
                // later.
                if (WorldFixture.Grid.At(x) is { Label: "Tree" } t)
                {
                    h.Level.Destroy(t);
                }
            }

            h.Frame();
        }

        // Subset asks only that no other kind was seen; it doesn't require that the three were
        // each drawn.
        Assert.Subset(new HashSet<string> { "Tree", "Bjork", "Willow" }, kinds);

        KestinShop.Instance!.BuyUpgrade(KestinShop.SabelUpgradePrice);
        Assert.Equal(5, drone.MaxTree);
        KestinShop.Instance.OpenCloseShop();
        KestinShop.Instance.BuyUpgrade(KestinShop.DroneUpgradePrice);
        Assert.Equal(Drone.UpgradedSpeed, drone.speed);
        Assert.Equal(5, drone.MaxTree);

        // The last round ended at 32, so a hole at 45 lies to the right and the expected velocity
        // is positive.
        WorldFixture.Grid.DigHole(45);
        Assert.True(h.RunUntil(() => drone.TargetX == 45, 5));
        h.Frame();
        h.Frame();
        Assert.Equal(Drone.UpgradedSpeed, drone.GameObject.GetComponent<Body>()!.Velocity.X, 0.001f);
    }

    [Fact]
    public void A_drone_made_after_both_upgrades_has_them_from_its_first_frame()
    {
        // The flags are in the save before the level starts, so the drone must read them while
        // being set up, with no purchase to push the values to it.
        using var h = Start(r => { r.sabelUpgrade = true; r.droneUpgrade = true; });
        h.Level.Instantiate(Template(h, "Sabel"), new Vector2(28, 0));
        h.Frames(2);
        Assert.Equal(5, Drone.Instance!.MaxTree);
        Assert.Equal(Drone.UpgradedSpeed, Drone.Instance.speed);
    }

    [Theory]
    [InlineData(10_000, 5, false)] // Sabel's upgrade: five kinds, the same speed
    [InlineData(100_000, 3, true)] // the drone upgrade: faster, the same three kinds
    public void Each_drone_upgrade_changes_only_its_own_value_bought_in_flight_or_at_the_drones_start(int price, int maxTree, bool faster)
    {
        // The upgraded speed is written as a number here, so a changed constant in Drone fails
        // this test instead of passing unnoticed.
        var speed = faster ? 4.5f : Levels.HelperTable.DroneSpeed;
        // Gold equals the price, enough for just one upgrade. The block disposes this game before
        // the next one starts, since both use the static Drone.Instance.
        using (var h = Start(r => { r.kestin = true; r.gold = price; }))
        {
            h.Level.Instantiate(Template(h, "Sabel"), new Vector2(28, 0));
            h.Frames(2);
            KestinShop.Instance!.BuyUpgrade(price);
            Assert.Equal(maxTree, Drone.Instance!.MaxTree);
            Assert.Equal(speed, Drone.Instance.speed);
        }

        // The same price now selects the saved flag: 10,000 sets only sabelUpgrade and 100,000
        // only droneUpgrade. Both routes must end with the same values.
        using (var h = Start(r => { r.sabelUpgrade = price == 10_000; r.droneUpgrade = price == 100_000; }))
        {
            h.Level.Instantiate(Template(h, "Sabel"), new Vector2(28, 0));
            h.Frames(2);
            Assert.Equal(maxTree, Drone.Instance!.MaxTree);
            Assert.Equal(speed, Drone.Instance.speed);
        }
    }
}
