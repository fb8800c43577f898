using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;
using static Grove.Game.Tests.EndToEndPlay;

namespace Grove.Game.Tests;

/// <summary>The second and third shops the way a player uses them: walk to the keeper, grab, click.</summary>
public class EndToEndLaterShopTests
{
    private static readonly string[] SecondHelpers = ["Rusko", "Corvane", "Merrow", "Ostrel"];
    private static readonly string[] ThirdHelpers = ["BananaMan", "Pellam", "Quillan", "TreeMan", "Golwin"];
    private static readonly string[] SecondSaplings = ["Sakura", "Blue", "Orange", "Banana"];
    private static readonly string[] ThirdSaplings = ["BananaFruit", "Milk", "Broccoli", "Pizza"];

    [Fact]
    public void Everything_bought_in_the_later_shops_shows_in_the_world_and_in_the_stored_record()
    {
        const int gold = 60_000_000, bananas = 7_000_000;
        var record = Veteran(gold);
        record.bananas = bananas;
        record.firstBanana = true;
        record.secondArea = record.thirdArea = true;
        using var play = new EndToEndPlay(StoredRecord(record));
        var h = play.H;

        void OpenAt(Behaviour keeper, IShopPanel shop)
        {
            play.WalkTo(keeper.Position.X + 0.6f);
            play.Grab();
            Assert.True(shop.IsOpen, $"grab beside {keeper.GameObject.Name} opened nothing");
        }

        // Helpers and Golwin first: each closes the panel, and grab reopens it (saplings lying in
        // reach would be picked up instead).
        foreach (var (keeper, shop, number, names) in new (Behaviour, IShopPanel, int, string[])[]
                 {
                     (ShopKeeper2.Instance!, Shop2.Instance!, 2, SecondHelpers), (ShopKeeper3.Instance!, Shop3.Instance!, 3, ThirdHelpers),
                 })
        {
            foreach (var name in names)
            {
                OpenAt(keeper, shop);
                h.BuyFrom(number, name);
                Assert.False(shop.IsOpen, $"the panel stayed open after {name}");
            }
        }

        OpenAt(ShopKeeper3.Instance!, Shop3.Instance!);
        foreach (var kind in ThirdSaplings)
        {
            h.BuyFrom(3, kind);
        }

        play.H.Click(LaterShopWorld.PanelOf(3).Find("Close")!.GetComponent<UiButton>()!);
        OpenAt(ShopKeeper2.Instance!, Shop2.Instance!);
        foreach (var kind in SecondSaplings)
        {
            h.BuyFrom(2, kind);
        }

        h.Seconds(1);

        // In the world: every helper, Golwin and a sapling of every kind, near the shop that sold it.
        foreach (var name in SecondHelpers.Concat(ThirdHelpers[..4]))
        {
            var keeperX = SecondHelpers.Contains(name) ? ShopKeeper2.Instance!.Position.X : ShopKeeper3.Instance!.Position.X;
            Assert.Contains(h.Level.Objects, o => o.Name == name && o.Exists && MathF.Abs(o.Position.X - keeperX) < 25);
        }

        Assert.True(SpawnObjects.Instance!.golwin!.ActiveInHierarchy);
        foreach (var kind in SecondSaplings.Concat(ThirdSaplings))
        {
            Assert.Contains(h.Level.Objects, o => o.Name == kind && o.Label == "Tree" && o.Exists);
        }

        // In storage: every flag, and both purses less exactly what was paid.
        var stored = play.Stored;
        Assert.True(stored is { rusko: true, corvane: true, merrow: true, ostrel: true, bananaMan: true, pellam: true, quillan: true, treeman: true, golwin: true });
        var goldPaid = Shop2.RuskoPrice + Shop2.CorvanePrice + Shop2.MerrowPrice + Shop2.OstrelPrice +
                       Levels.Tuning.PinkSaplingPrice + Shop2.BluePrice + Shop2.OrangePrice + Shop2.BananaPrice;
        var bananasPaid = Shop3.BananaManPrice + Shop3.PellamPrice + Shop3.QuillanPrice + Shop3.TreeManPrice + Shop3.GolwinPrice +
                          Levels.Tuning.BananaSaplingPrice + Shop3.MilkPrice + Shop3.BroccoliPrice + Shop3.PizzaPrice;
        // Under Golwin and Pellam's can a banana sapling can grow and be collected within the second waited.
        var (goldEarned, bananasEarned) = Earned(stored);
        Assert.Equal(gold - goldPaid + goldEarned, stored.gold);
        Assert.Equal(bananas - bananasPaid + bananasEarned, stored.bananas);

        // The next start from that record puts each helper in his place in his area.
        using var next = new EndToEndPlay(StoredRecord(stored));
        next.H.Frame();
        for (var i = 0; i < 4; i++)
        {
            Assert.Contains(next.H.Level.Objects, o => o.Name == SecondHelpers[i] && MathF.Abs(o.Position.X - (SpawnState.SecondAreaPlace + i)) < 0.6f);
            Assert.Contains(next.H.Level.Objects, o => o.Name == ThirdHelpers[i] && MathF.Abs(o.Position.X - (SpawnState.ThirdAreaPlace + i)) < 0.6f);
        }

        Assert.True(SpawnObjects.Instance!.golwin!.ActiveInHierarchy);
        Assert.Equal("SOLD", LaterShopWorld.LaterLabel(2, "Ostrel"));
        Assert.Equal("SOLD", LaterShopWorld.LaterLabel(3, "Golwin"));
    }

    /// <summary>What the trees collected so far have paid.</summary>
    private static (long Gold, long Bananas) Earned(PlayerSave s)
    {
        var counts = new (string Kind, int Count)[]
        {
            ("Tree", s.trees), ("Bjork", s.bjorks), ("Willow", s.willows), ("Pine", s.pines), ("Maple", s.maples), ("Sakura", s.sakura),
            ("Blue", s.blue), ("Orange", s.orange), ("Banana", s.banana), ("BananaFruit", s.bananaFruits), ("Milk", s.milks),
            ("Broccoli", s.broccolis), ("Pizza", s.pizza),
        };
        return (counts.Sum(c => (long)c.Count * Levels.Tuning.Of(c.Kind).GoldReward), counts.Sum(c => (long)c.Count * Levels.Tuning.Of(c.Kind).BananaReward));
    }
}
