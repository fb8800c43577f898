/*
 * Pins the game's prices, tree rewards and helper figures from two sides. The theories hold
 * literal rows and compare them with a running world, where an entry is bought, a tree is planted
 * or a helper is spawned. The last two facts start no world: they read HelperTable and Tuning
 * directly and check relations between rows, partly through AssertRising and AssertFalling.
 * Changing a balance value therefore means changing its row here and keeping those relations true.
 */
using System.Globalization;
using Grove.Game.Characters;
using Grove.Game.Levels;
using Grove.Game.Tests.HelperCharacters;
using static Grove.Game.Tests.ShopWorld;

namespace Grove.Game.Tests;

/// <summary>
/// The economy as a player meets it: what each entry costs, what each tree pays, how each helper works.
/// Every expected value is written here, never read back from the tables under test; the rules between
/// rows (each tier better than the one before, each kind paying back its sapling) are stated once.
/// </summary>
public class TuningTableTests
{
    /// <summary>
    /// The last column picks the currency. The purse starts with exactly the price in that currency
    /// and nothing in the other, so an entry priced one coin higher could not be paid for and one
    /// priced lower would leave change.
    /// </summary>
    [Theory]
    // The first shop, in gold.
    [InlineData(1, "Tree", 1, false)]
    [InlineData(1, "Bjork", 10, false)]
    [InlineData(1, "Willow", 50, false)]
    [InlineData(1, "Pine", 250, false)]
    [InlineData(1, "Maple", 2000, false)]
    [InlineData(1, "Iron Shovel", 40, false)]
    [InlineData(1, "Golden Shovel", 200, false)]
    [InlineData(1, "Iron Can", 100, false)]
    [InlineData(1, "Golden Can", 500, false)]
    [InlineData(1, "Vosker", 25, false)]
    [InlineData(1, "Fennor", 100, false)]
    [InlineData(1, "Sabel", 500, false)]
    [InlineData(1, "Kestin", 1000, false)]
    [InlineData(1, "Wendrik", 20_000, false)]
    [InlineData(1, "Tarrow", 1000, false)]
    [InlineData(1, "New Area", 5000, false)]
    // The second shop: gold, and the third area in bananas.
    [InlineData(2, "Sakura", 10_000, false)]
    [InlineData(2, "Blue", 50_000, false)]
    [InlineData(2, "Orange", 250_000, false)]
    [InlineData(2, "Banana", 1_000_000, false)]
    [InlineData(2, "Rusko", 25_000, false)]
    [InlineData(2, "Corvane", 150_000, false)]
    [InlineData(2, "Merrow", 500_000, false)]
    [InlineData(2, "Ostrel", 50_000_000, false)]
    [InlineData(2, "Third Area (bananas)", 500, true)]
    // The third shop, all in bananas.
    [InlineData(3, "BananaFruit", 10, true)]
    [InlineData(3, "Milk", 50, true)]
    [InlineData(3, "Broccoli", 2000, true)]
    [InlineData(3, "Pizza", 100_000, true)]
    [InlineData(3, "BananaMan", 100, true)]
    [InlineData(3, "Pellam", 5000, true)]
    [InlineData(3, "Quillan", 50_000, true)]
    [InlineData(3, "TreeMan", 5_000_000, true)]
    [InlineData(3, "Golwin", 1_000_000, true)]
    public void Each_entry_shows_its_price_and_costs_exactly_that(int shop, string entry, int price, bool bananas)
    {
        using var h = ShopWorld.Start(r =>
        {
            r.gold = bananas ? 0 : price;
            r.bananas = bananas ? price : 0;
        });
        var label = shop == 1 ? EntryLabel(entry) : LaterShopWorld.LaterLabel(shop, entry);
        // The n0 format groups thousands and drops decimals, so 20000 must read 20,000 whatever
        // the culture of the machine running the test.
        Assert.Equal(price.ToString("n0", CultureInfo.InvariantCulture), label);

        if (shop == 1)
        {
            h.BuyFromShop(entry);
        }
        else
        {
            h.BuyFrom(shop, entry);
        }

        // Both balances must end at zero, without the refusal sound: for Third Area (bananas), 500
        // bananas and 0 gold go in and 0 of each is left.
        Assert.Equal(0, h.Plays("CantAfford"));
        Assert.Equal(0, Saved.gold);
        Assert.Equal(0, Saved.bananas);
    }

    /// <summary>
    /// Rewards are read from the tree planted in slot 10, so a row covers the way from the kind's
    /// name to the planted tree's own fields. Banana is the row that pays in both currencies.
    /// </summary>
    [Theory]
#pragma warning disable IDE0055 // the columns of the table line up
    //          kind           gold         bananas
    [InlineData("Tree",        10,          0)]
    [InlineData("Bjork",       22,          0)]
    [InlineData("Willow",      100,         0)]
    [InlineData("Pine",        480,         0)]
    [InlineData("Maple",       3600,        0)]
    [InlineData("Sakura",      18_000,      0)]
    [InlineData("Blue",        90_000,      0)]
    [InlineData("Orange",      440_000,     0)]
    [InlineData("Banana",      1_700_000,   250)]
    [InlineData("BananaFruit", 0,           40)]
    [InlineData("Milk",        0,           180)]
    [InlineData("Broccoli",    0,           6500)]
    [InlineData("Pizza",       0,           300_000)]
#pragma warning restore IDE0055
    public void Each_kind_of_tree_in_the_ground_pays_its_reward(string kind, int gold, int bananas)
    {
        using var h = HelperFixture.Start();
        var tree = WorldFixture.Plant(h, 10, kind);

        Assert.Equal(gold, tree.goldReward);
        Assert.Equal(bananas, tree.bananaReward);
    }

    /// <summary>
    /// A saved layout stores a kind as its place in this list plus one, with 0 for an empty slot:
    /// Pine at index 3 is code 4, Pizza at index 12 is code 13. Moving or inserting a kind would
    /// make existing saves come back as other trees.
    /// </summary>
    [Fact]
    public void The_ground_knows_the_thirteen_kinds_in_layout_code_order()
    {
        using var h = HelperFixture.Start();
        Assert.Equal(
            ["Tree", "Bjork", "Willow", "Pine", "Maple", "Sakura", "Blue", "Orange", "Banana", "BananaFruit", "Milk", "Broccoli", "Pizza"],
            WorldFixture.Grid.allTrees.Select(t => t!.Name));
    }

    [Theory]
#pragma warning disable IDE0055 // the columns of the table line up
    //          helper       top speed  dig time  watering
    [InlineData("Vosker",    3.5f,      3f,       4f)]
    [InlineData("Rusko",     4f,        2.5f,     4f)]
    [InlineData("BananaMan", 4.5f,      2f,       4f)]
    [InlineData("Wendrik",   2.5f,      3f,       4f)]
    [InlineData("Merrow",    3f,        3f,       4f)]
    [InlineData("Quillan",   3f,        3f,       4f)]
    [InlineData("Fennor",    3f,        3f,       4f)]
    [InlineData("Corvane",   3.5f,      3f,       9f)]
    [InlineData("Pellam",    4f,        3f,       16f)]
    [InlineData("Ostrel",    4f,        3f,       4f)]
    [InlineData("TreeMan",   4f,        3f,       4f)]
#pragma warning restore IDE0055
    public void Each_helper_arrives_with_its_own_speed_dig_time_and_watering(string name, float maxSpeed, float digTime, float watering)
    {
        using var h = HelperFixture.Start(r => { r.secondArea = true; r.thirdArea = true; });
        // The position follows the shop that sells the helper: 60 for the second shop, 110 for the
        // third and 10 for the first.
        var helper = HelperFixture.Spawn<Actor>(h, name, name switch
        {
            "Rusko" or "Merrow" or "Corvane" or "Ostrel" => 60,
            "BananaMan" or "Quillan" or "Pellam" or "TreeMan" => 110,
            _ => 10,
        });

        Assert.Equal(maxSpeed, helper.maxSpeed);
        Assert.Equal(digTime, helper.digTime);
        Assert.Equal(watering, helper.wateringMultiplier);
    }

    [Fact]
    public void The_drone_flies_at_3_before_its_upgrade()
    {
        using var h = HelperFixture.Start();
        HelperFixture.Spawn<Characters.Helpers.Sabel>(h, "Sabel", 28);
        h.Frame();
        Assert.Equal(3f, Characters.Helpers.Drone.Instance!.speed);
    }

    [Fact]
    public void Each_tier_does_better_than_the_one_before_and_every_upgrade_beats_what_it_replaces()
    {
        static float Of(string helper, Func<HelperTuning, float> value) => value(HelperTable.Of(helper));

        // Diggers of later areas dig faster; Vosker's upgraded dig (1 s) beats them all.
        string[] diggers = ["Vosker", "Rusko", "BananaMan"];
        // Dig time is a duration, so better means lower: 3, 2.5, 2 must fall, and even the last
        // must stay above the upgrade's 1.
        AssertFalling(diggers.Select(d => Of(d, t => t.DigTime)));
        Assert.All(diggers, d => Assert.True(Of(d, t => t.DigTime) > 1f, d));

        // Waterers of later areas water harder; Fennor's upgrade (25) beats them all.
        string[] waterers = ["Fennor", "Corvane", "Pellam"];
        AssertRising(waterers.Select(w => Of(w, t => t.WateringMultiplier)));
        Assert.All(waterers, w => Assert.True(Of(w, t => t.WateringMultiplier) < 25f, w));

        // The collectors' upgrades give the top speed 5, so they start below it.
        Assert.All(["Wendrik", "Quillan"], c => Assert.True(Of(c, t => t.MaxSpeed) < 5f, c));
        Assert.True(HelperTable.DroneSpeed < 4.5f);

        // Each kind of each currency costs more than the kind before and pays more.
        foreach (var inBananas in new[] { false, true })
        {
            // After sorting by price, the price check can fail only when two kinds cost the same.
            // The reward check asks more: in that same order rewards must also rise strictly, as
            // in Tree 1 to 10, Bjork 10 to 22, Willow 50 to 100.
            var kinds = Tuning.Trees.Where(t => t.PaidInBananas == inBananas).OrderBy(t => t.Price).ToList();
            AssertRising(kinds.Select(t => (float)t.Price));
            AssertRising(kinds.Select(t => (float)(inBananas ? t.BananaReward : t.GoldReward)));
        }

        // 200 and 500 are the Golden Shovel and Golden Can prices from the first theory, so
        // changing either row there means changing the bound here.
        Assert.True(Tuning.FirstShovelPrice < 200);
        Assert.True(Tuning.FirstWateringCanPrice < 500);
    }

    [Fact]
    public void Each_kind_pays_back_its_sapling_and_the_banana_tree_opens_the_third_area()
    {
        // Reward and price are compared in the currency the sapling was bought with, and breaking
        // even is not enough. Bjork earns 22 gold for 10; BananaFruit earns 40 bananas for 10.
        Assert.All(Tuning.Trees, t =>
            Assert.True((t.PaidInBananas ? t.BananaReward : t.GoldReward) > t.Price, $"{t.Kind} does not pay back its price"));

        // The one gold kind that pays bananas: two harvests open the third area.
        var payingBananas = Tuning.Trees.Where(t => !t.PaidInBananas && t.BananaReward > 0).ToList();
        Assert.Equal("Banana", Assert.Single(payingBananas).Kind);
        // With a reward of 250 and a price of 500 this holds with nothing to spare, so lowering
        // the reward or raising the price by one breaks it.
        Assert.True(2 * payingBananas[0].BananaReward >= Tuning.ThirdAreaPrice);
    }

    private static void AssertRising(IEnumerable<float> values)
    {
        var list = values.ToList();
        // Starts at the second value, so an empty or one-element list passes. Equal neighbours
        // fail, since the comparison is strict.
        for (var i = 1; i < list.Count; i++)
        {
            Assert.True(list[i] > list[i - 1], $"{list[i]} does not rise above {list[i - 1]} in [{string.Join(", ", list)}]");
        }
    }

    /// <summary>
    /// Negating turns falling into rising: 3, 2.5, 2 becomes -3, -2.5, -2. A failure message
    /// therefore shows the values with their signs flipped.
    /// </summary>
    private static void AssertFalling(IEnumerable<float> values) => AssertRising(values.Select(v => -v));
}
