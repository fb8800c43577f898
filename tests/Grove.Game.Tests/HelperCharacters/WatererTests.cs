/*
 * Places watering helpers (Fennor, Corvane and Pellam) near trees and checks when watering starts,
 * which tree receives it, what ends it and how the upgrade changes its strength. Most tests set
 * targetX by hand, which skips the random search for work, and then advance single frames. Place
 * follows Spawn so that the distance to the tree is exact. A tree's speed is set to 1 to let it
 * finish soon or to 0 to hold it back.
 */
using Grove.Game.Characters.Helpers;
using Grove.Game.Shops;
using static Grove.Game.Tests.HelperCharacters.HelperFixture;

namespace Grove.Game.Tests.HelperCharacters;

public class WatererTests
{
    /// <summary>
    /// The first two distances, 1.1 on either side, lie just inside the 1.2 at which a waterer
    /// stops walking; the third is 0.3.
    /// </summary>
    [Theory]
    [InlineData(18.9f, 1)] // 1.1 short on the left: one more push right, faces right
    [InlineData(21.1f, -1)] // 1.1 past on the right: faces left
    [InlineData(19.7f, 1)] // close in: still the tree's slot in front
    public void A_waterer_near_its_tree_turns_to_it_and_waters_that_trees_slot(float x, int facing)
    {
        using var h = Start();
        var tree = WorldFixture.Plant(h, 20);
        var fennor = Spawn<Fennor>(h, "Fennor", x);
        Place(fennor, x);
        fennor.targetX = 20;
        h.Frame();

        Assert.True(fennor.watering);
        Assert.True(fennor.d);
        // The sign of the horizontal scale is the direction faced: positive is right, negative is
        // left.
        Assert.Equal(facing, Math.Sign(fennor.Transform.LocalScale.X));
        Assert.Equal(20, fennor.SlotInFront);
        Assert.Same(tree, fennor.currentTree);
        // One waterer adds exactly 1, and only to the tree in the slot it faces.
        Assert.Equal(1, tree.WaterAmount);
    }

    [Fact]
    public void A_waterer_beyond_1_2_walks_on_and_waters_once_within_it()
    {
        using var h = Start();
        var tree = WorldFixture.Plant(h, 20);
        var corvane = Spawn<Fennor>(h, "Fennor", 14);
        // At 14 the tree is 6 units away, far beyond 1.2, so the first frame must produce walking
        // and no watering.
        Place(corvane, 14);
        corvane.targetX = 20;
        h.Frame();
        Assert.False(corvane.watering);
        Assert.True(corvane.walking);

        Assert.True(h.RunUntil(() => corvane.watering, 5));
        // The difference must be positive, so the waterer stopped on the left without passing the
        // tree. The lower bound leaves room for the distance covered in the frame that crosses
        // 1.2.
        Assert.InRange(20 - corvane.Position.X, 0.25f, 1.2f);
        Assert.Same(tree, corvane.currentTree);
    }

    [Fact]
    public void A_tree_grown_under_watering_ends_it_and_only_some_waterers_log_stop()
    {
        using var h = Start(r => { r.secondArea = true; });
        // One tree per area, so that the two waterers can't serve each other's tree.
        var first = WorldFixture.Plant(h, 20);
        var second = WorldFixture.Plant(h, 60);
        var fennor = Spawn<Fennor>(h, "Fennor", 19);
        var corvane = Spawn<Corvane>(h, "Corvane", 59);
        Place(fennor, 19);
        Place(corvane, 59);
        fennor.targetX = 20;
        corvane.targetX = 60;
        h.Frame();
        Assert.True(fennor.watering && corvane.watering);

        first.speed = second.speed = 1;
        Assert.True(h.RunUntil(() => first.GetDone() && second.GetDone(), 3));
        // The trees are done at this point, but the waterers notice only when they run their next
        // frame.
        h.Frame();
        Assert.False(fennor.watering);
        Assert.False(corvane.watering);
        // Zero shows that the waterer took back its share when it stopped, so the tree is not left
        // with watering from nobody.
        Assert.Equal(0, first.WaterAmount);
        Assert.Equal(0, second.WaterAmount);
        // Two waterers stopped but only one line was logged, so the message belongs to one kind of
        // waterer and not to stopping in general.
        Assert.Equal(1, h.Log.Count("stop"));
    }

    [Fact]
    public void A_collected_tree_ends_the_watering_once_its_slot_and_neighbours_are_empty()
    {
        using var h = Start();
        var tree = WorldFixture.PlantGrown(h, 20);
        // The neighbour at 21 is what keeps the watering going after slot 20 has emptied.
        var neighbour = WorldFixture.Plant(h, 21);
        tree.speed = 0;
        var fennor = Spawn<Fennor>(h, "Fennor", 18.9f);
        Place(fennor, 18.9f);
        fennor.targetX = 20;

        // The grid hands its grown tree to the collection and the slot empties from the next frame.
        WorldFixture.Grid.CollectTree(20);
        h.Frame();
        Assert.True(fennor.watering, "a neighbour still stands: the empty slot is watered on");

        h.Level.Destroy(neighbour.GameObject);
        // Two frames give the destroyed neighbour time to leave its slot and the waterer time to
        // see that nothing is left.
        h.Frame();
        h.Frame();
        Assert.False(fennor.watering);
        Assert.False(fennor.d);
        Assert.NotEqual(20, fennor.targetX);
    }

    [Fact]
    public void Fennors_upgrade_reaches_Fennor_at_purchase_and_Pellam_only_when_next_set_up()
    {
        using var h = Start(r => { r.kestin = true; r.gold = 10_000; });
        var fennor = Spawn<Fennor>(h, "Fennor", 30);
        var pellam = Spawn<Pellam>(h, "Pellam", 130);
        // Remembered so that the check after the purchase doesn't depend on Pellam's own starting
        // value.
        var before = pellam.wateringMultiplier;
        Assert.Equal(4, fennor.wateringMultiplier);

        KestinShop.Instance!.BuyUpgrade(KestinShop.FennorUpgradePrice);
        Assert.Equal(Waterer.UpgradedWateringMultiplier, fennor.wateringMultiplier);
        // The purchase changes the running Fennor from 4 to the upgraded value but leaves this
        // Pellam alone. The Pellam spawned next reads the saved upgrade while being set up.
        Assert.Equal(before, pellam.wateringMultiplier);
        Assert.Equal(Waterer.UpgradedWateringMultiplier, Spawn<Pellam>(h, "Pellam", 131).wateringMultiplier);
        Assert.Equal(Waterer.UpgradedWateringMultiplier, Spawn<Fennor>(h, "Fennor", 31).wateringMultiplier);
    }

    [Fact]
    public void A_waterer_whose_tree_has_grown_waters_the_next_tree_it_finds()
    {
        using var h = Start();
        var first = WorldFixture.Plant(h, 20);
        var fennor = Spawn<Fennor>(h, "Fennor", 19);
        Place(fennor, 19);
        fennor.targetX = 20;
        h.Frame();
        Assert.True(fennor.watering);

        first.speed = 1;
        Assert.True(h.RunUntil(() => !fennor.watering, 3));
        Assert.False(fennor.d);
        // The target must be cleared to -1, or the waterer would hold on to the finished tree and
        // never look for the next.
        Assert.Equal(-1, fennor.targetX);

        var next = WorldFixture.Plant(h, 15);
        // Speed 0 keeps this tree growing however long the search and the walk from 19 take, so it
        // can't be done before it is watered.
        next.speed = 0;
        Assert.True(h.RunUntil(() => fennor.watering, 10), "the second tree is watered too");
        Assert.Same(next, fennor.currentTree);
        Assert.Equal(1, next.WaterAmount);
    }
}
