using System.Globalization;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>
/// Every entry of the four shops pressed the way a player presses it: with its currency one short,
/// with it exactly, and once owned. A purchase is watched at the moment it stores the record (its
/// payment) and at the moment it asks for a video, so the order of its steps shows from outside.
/// </summary>
public class PurchaseOrderTests
{
    private const int Plenty = 100_000_000;

    // The upgrade shop is shop 0; the area shops are 1, 2 and 3.
    private static ShopPanel PanelOf(int shop) => shop switch
    {
        0 => KestinShop.Instance!,
        1 => Shop.Instance!,
        2 => Shop2.Instance!,
        _ => Shop3.Instance!,
    };

    private static UiImage EntryOf(int shop, string entry) =>
        PanelOf(shop).GameObject.GetComponentsOf<UiImage>()
            .Single(i => i.GameObject.Name == entry && i.Transform.Parent!.GameObject.Name.StartsWith("Page", StringComparison.Ordinal));

    private static string LabelOf(int shop, string entry) => EntryOf(shop, entry).Transform.GetChild(0).GameObject.GetComponent<UiText>()!.Text;

    private static void Press(GameHarness h, int shop, string entry)
    {
        switch (shop)
        {
            case 0:
                if (!KestinShop.Instance!.IsOpen)
                {
                    KestinShop.Instance.OpenCloseShop();
                    h.Frame();
                }

                h.Click(EntryOf(0, entry).GameObject.Find("Buy")!.GetComponent<UiButton>()!);
                break;
            case 1:
                h.BuyFromShop(entry);
                break;
            default:
                h.BuyFrom(shop, entry);
                break;
        }
    }

    /// <summary>A flag ("kestin") or a tier ("shovelTier=2") of the record.</summary>
    private static bool Holds(PlayerSave record, string mark)
    {
        var parts = mark.Split('=');
        var value = typeof(PlayerSave).GetField(parts[0])!.GetValue(record)!;
        return parts.Length == 1 ? (bool)value : (int)value >= int.Parse(parts[1], CultureInfo.InvariantCulture);
    }

    private static void Own(PlayerSave record, string mark)
    {
        var parts = mark.Split('=');
        var field = typeof(PlayerSave).GetField(parts[0])!;
        field.SetValue(record, parts.Length == 1 ? true : int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private static (GameHarness H, PurchaseWitness Witness) Start(Action<PlayerSave> record)
    {
        var witness = new PurchaseWitness();
        var h = new GameHarness(prefs: witness.Inner, ads: witness, store: witness);
        record(SaveManager.Instance!.state);
        h.Frame();
        return (h, witness);
    }

    /// <summary>
    /// What the purchase has visibly done so far, in words, always in this order: tutorial (moved on),
    /// tossed (a sapling of its kind lies at a keeper), flag (the record owns it), shown (the world shows
    /// it: a tool, a keeper, a visitor, an open gate), sold (its entry reads "SOLD"), paid, buy or buy×2
    /// ("Buy" heard), arrived (the helper stands in the world), logged (the keeper line), popup, closed
    /// (the panel), ad (a video asked for).
    /// </summary>
    private sealed class Watch
    {
        private readonly GameHarness h;
        private readonly PurchaseWitness witness;
        private readonly int shop;
        private readonly string entry;
        private readonly string? mark;
        private readonly string world;
        private readonly bool bananas;
        private readonly int purse;
        private readonly string tutorial;
        private readonly string shovelName;
        private readonly string canName;
        private readonly int kindCount;

        public Watch(GameHarness h, PurchaseWitness witness, int shop, string entry, string? mark, string world, bool bananas)
        {
            this.h = h;
            this.witness = witness;
            this.shop = shop;
            this.entry = entry;
            this.mark = mark;
            this.world = world;
            this.bananas = bananas;
            purse = Purse;
            tutorial = Tutorial.Instance!.text!.Text;
            shovelName = Shovel.Instance!.GameObject.Name;
            canName = Watering.Instance!.GameObject.Name;
            kindCount = Kind();
        }

        private static PlayerSave Record => SaveManager.Instance!.state;

        private int Purse => bananas ? Record.bananas : Record.gold;

        private string[] World => world.Split(' ');

        private int Kind() => World[0] switch
        {
            "sapling" => h.Level.Objects.Count(o => o.Exists && o.Name == World[1] && o.Label == "Tree"),
            "helper" => h.Level.Objects.Count(o => o.Exists && o.Name == World[1] && o.Transform.Parent == null),
            _ => 0,
        };

        private bool Shown() => World[0] switch
        {
            "shovel" => Shovel.Instance!.GameObject.Name != shovelName,
            "can" => Watering.Instance!.GameObject.Name != canName,
            "visitor" => h.Level.Find(World[1])!.ActiveInHierarchy,
            "gate" => !h.Level.Find(World[1])!.ActiveSelf,
            _ => false,
        };

        public string Now()
        {
            var seen = new List<string>();
            void Note(bool holds, string word)
            {
                if (holds)
                {
                    seen.Add(word);
                }
            }

            var buys = h.Plays("Buy");
            Note(Tutorial.Instance!.text!.Text != tutorial, "tutorial");
            Note(World[0] == "sapling" && Kind() > kindCount, "tossed");
            Note(mark != null && Holds(Record, mark), "flag");
            Note(Shown(), "shown");
            Note(LabelOf(shop, entry) == "SOLD", "sold");
            Note(Purse < purse, "paid");
            Note(buys == 1, "buy");
            Note(buys >= 2, "buy×" + buys.ToString(CultureInfo.InvariantCulture));
            Note(World[0] == "helper" && Kind() > kindCount, "arrived");
            Note(h.Log.Count("S: ShopKeeper3") > 0, "logged");
            Note(h.Popups().Count > 0, "popup");
            Note(!PanelOf(shop).IsOpen, "closed");
            Note(witness.AtAd.Count > 0, "ad");
            return string.Join(' ', seen);
        }
    }

    // shop, entry, price, currency, record mark, what the world shows, seen at the store of the record,
    // seen when the video is asked for (none: no video), seen once the press is over.
    [Theory]
    // Saplings: tossed before the payment stores the record, so a stored game keeps the sapling it paid for.
    [InlineData(1, "Tree", 1, "gold", null, "sapling Tree", "tutorial tossed paid", null, "tutorial tossed paid buy×2")]
    [InlineData(1, "Bjork", 10, "gold", null, "sapling Bjork", "tutorial tossed paid", null, "tutorial tossed paid buy×2")]
    [InlineData(1, "Maple", 2000, "gold", null, "sapling Maple", "tutorial tossed paid", null, "tutorial tossed paid buy×2")]
    [InlineData(2, "Blue", 50_000, "gold", null, "sapling Blue", "tutorial tossed paid", null, "tutorial tossed paid buy×2")]
    [InlineData(2, "Banana", 1_000_000, "gold", null, "sapling Banana", "tutorial tossed paid", null, "tutorial tossed paid buy×2")]
    [InlineData(3, "Milk", 50, "bananas", null, "sapling Milk", "tutorial tossed paid", null, "tutorial tossed paid buy×2")]
    [InlineData(3, "Pizza", 100_000, "bananas", null, "sapling Pizza", "tutorial tossed paid", null, "tutorial tossed paid buy×2")]
    // Tools: the tier and the world's tool change before paying; the video comes last, after a shovel,
    // and first, before the tier test, for a can.
    [InlineData(1, "Iron Shovel", 40, "gold", "shovelTier=1", "shovel", "flag shown paid", "flag shown sold paid buy×2", "flag shown sold paid buy×2 ad")]
    [InlineData(1, "Golden Shovel", 200, "gold", "shovelTier=2", "shovel", "flag shown paid", "flag shown sold paid buy×2", "flag shown sold paid buy×2 ad")]
    [InlineData(1, "Iron Can", 100, "gold", "wateringTier=1", "can", "flag shown paid ad", "", "flag shown sold paid buy×2 ad")]
    [InlineData(1, "Golden Can", 500, "gold", "wateringTier=2", "can", "flag shown paid ad", "", "flag shown sold paid buy×2 ad")]
    // Helpers of the first two areas: flag and "SOLD", the video, the payment, then the helper, the panel, the popup.
    [InlineData(1, "Vosker", 25, "gold", "vosker", "helper Vosker", "flag sold paid ad", "flag sold", "flag sold paid buy arrived popup closed ad")]
    [InlineData(1, "Fennor", 100, "gold", "fennor", "helper Fennor", "flag sold paid ad", "flag sold", "flag sold paid buy arrived popup closed ad")]
    [InlineData(1, "Sabel", 500, "gold", "sabel", "helper Sabel", "flag sold paid ad", "flag sold", "flag sold paid buy arrived popup closed ad")]
    [InlineData(1, "Wendrik", 20000, "gold", "wendrik", "helper Wendrik", "flag sold paid ad", "flag sold", "flag sold paid buy arrived popup closed ad")]
    [InlineData(2, "Rusko", 25_000, "gold", "rusko", "helper Rusko", "flag sold paid ad", "flag sold", "flag sold paid buy arrived popup closed ad")]
    [InlineData(2, "Corvane", 150_000, "gold", "corvane", "helper Corvane", "flag sold paid ad", "flag sold", "flag sold paid buy arrived popup closed ad")]
    [InlineData(2, "Merrow", 500_000, "gold", "merrow", "helper Merrow", "flag sold paid ad", "flag sold", "flag sold paid buy arrived popup closed ad")]
    [InlineData(2, "Ostrel", 50_000_000, "gold", "ostrel", "helper Ostrel", "flag sold paid ad", "flag sold", "flag sold paid buy arrived popup closed ad")]
    // Helpers of the third area: paid before they arrive, logged, and the video last of all.
    [InlineData(3, "BananaMan", 100, "bananas", "bananaMan", "helper BananaMan", "flag sold paid", "flag sold paid buy arrived logged popup closed", "flag sold paid buy arrived logged popup closed ad")]
    [InlineData(3, "Pellam", 5000, "bananas", "pellam", "helper Pellam", "flag sold paid", "flag sold paid buy arrived logged popup closed", "flag sold paid buy arrived logged popup closed ad")]
    [InlineData(3, "Quillan", 50_000, "bananas", "quillan", "helper Quillan", "flag sold paid", "flag sold paid buy arrived logged popup closed", "flag sold paid buy arrived logged popup closed ad")]
    [InlineData(3, "TreeMan", 5_000_000, "bananas", "treeman", "helper TreeMan", "flag sold paid", "flag sold paid buy arrived logged popup closed", "flag sold paid buy arrived logged popup closed ad")]
    // Kestin: paid, shown, "SOLD", popup, panel hidden, and the video last.
    [InlineData(1, "Kestin", 1000, "gold", "kestin", "visitor Kestin", "flag paid", "flag shown sold paid buy popup closed", "flag shown sold paid buy popup closed ad")]
    // The growth visitors: Tarrow asks for his video before paying, Golwin after everything.
    [InlineData(1, "Tarrow", 1000, "gold", "tarrow", "visitor Tarrow", "flag paid ad", "flag", "flag shown sold paid buy×2 popup closed ad")]
    [InlineData(3, "Golwin", 1_000_000, "bananas", "golwin", "visitor Golwin", "flag paid", "flag shown sold paid buy×2 popup closed", "flag shown sold paid buy×2 popup closed ad")]
    // The gates: the second asks for its video before it records anything, the third after closing.
    [InlineData(1, "New Area", 5000, "gold", "secondArea", "gate blocker", "flag paid ad", "", "flag shown sold paid buy×2 popup closed ad")]
    [InlineData(2, "Third Area (bananas)", 500, "bananas", "thirdArea", "gate blocker2", "flag paid", "flag shown sold paid buy×2 popup closed", "flag shown sold paid buy×2 popup closed ad")]
    // Upgrades: recorded and sold before the payment, no sound of the shop's own, no video.
    [InlineData(0, "Vosker: 1 s digs", 500, "gold", "voskerUpgrade", "upgrade", "flag sold paid", null, "flag sold paid buy popup closed")]
    [InlineData(0, "Fennor: x25 water", 5000, "gold", "fennorUpgrade", "upgrade", "flag sold paid", null, "flag sold paid buy popup closed")]
    [InlineData(0, "Sabel: 5 kinds", 10000, "gold", "sabelUpgrade", "upgrade", "flag sold paid", null, "flag sold paid buy popup closed")]
    [InlineData(0, "Wendrik: faster", 40000, "gold", "wendrikUpgrade", "upgrade", "flag sold paid", null, "flag sold paid buy popup closed")]
    [InlineData(0, "Drone: faster", 100000, "gold", "droneUpgrade", "upgrade", "flag sold paid", null, "flag sold paid buy popup closed")]
    public void Exactly_the_price_buys_the_entry_in_its_order_of_steps(
        int shop, string entry, int price, string currency, string? mark, string world, string atStore, string? atAd, string after)
    {
        var inBananas = currency == "bananas";
        var (h, witness) = Start(r =>
        {
            (r.gold, r.bananas) = inBananas ? (Plenty, price) : (price, Plenty);
            r.kestin = shop == 0;
        });
        using (h)
        {
            var watch = new Watch(h, witness, shop, entry, mark, world, inBananas);
            witness.Seen = watch.Now;
            Press(h, shop, entry);

            // The first banana ever paid stores the record once more, to remember it was seen.
            Assert.NotEmpty(witness.AtStore);
            Assert.Equal(atStore, witness.AtStore[0]);
            Assert.Equal(atAd == null ? [] : [atAd], witness.AtAd);
            Assert.Equal(after, watch.Now());
            Assert.Equal(inBananas ? (Plenty, 0) : (0, Plenty), (SaveManager.Instance!.state.gold, SaveManager.Instance.state.bananas));
            Assert.Equal(0, h.Plays("CantAfford"));
        }
    }

    // shop, entry, price, currency, record mark (none: bought again and again), the sound of a short
    // purse, and whether an owned entry still asks for its video.
    public static TheoryData<int, string, int, string, string?, string, bool> Entries => new()
    {
        { 1, "Tree", 1, "gold", null, "CantAfford", false },
        { 1, "Willow", 50, "gold", null, "CantAfford", false },
        { 1, "Pine", 250, "gold", null, "CantAfford", false },
        { 2, "Orange", 250_000, "gold", null, "CantAfford", false },
        { 3, "Broccoli", 2000, "bananas", null, "CantAfford", false },
        { 1, "Iron Shovel", 40, "gold", "shovelTier=1", "CantAfford", false },
        { 1, "Golden Shovel", 200, "gold", "shovelTier=2", "CantAfford", false },
        { 1, "Iron Can", 100, "gold", "wateringTier=1", "CantAfford", true },
        { 1, "Golden Can", 500, "gold", "wateringTier=2", "CantAfford", true },
        { 1, "Vosker", 25, "gold", "vosker", "CantAfford", false },
        { 1, "Fennor", 100, "gold", "fennor", "CantAfford", false },
        { 1, "Sabel", 500, "gold", "sabel", "CantAfford", false },
        { 1, "Wendrik", 20000, "gold", "wendrik", "CantAfford", false },
        { 1, "Kestin", 1000, "gold", "kestin", "CantAfford", false },
        { 1, "Tarrow", 1000, "gold", "tarrow", "", false },
        { 1, "New Area", 5000, "gold", "secondArea", "CantAfford", false },
        { 2, "Rusko", 25_000, "gold", "rusko", "CantAfford", false },
        { 2, "Corvane", 150_000, "gold", "corvane", "CantAfford", false },
        { 2, "Merrow", 500_000, "gold", "merrow", "CantAfford", false },
        { 2, "Ostrel", 50_000_000, "gold", "ostrel", "CantAfford", false },
        { 2, "Third Area (bananas)", 500, "bananas", "thirdArea", "CantAfford", false },
        { 3, "BananaMan", 100, "bananas", "bananaMan", "CantAfford", false },
        { 3, "Pellam", 5000, "bananas", "pellam", "CantAfford", false },
        { 3, "Quillan", 50_000, "bananas", "quillan", "CantAfford", false },
        { 3, "TreeMan", 5_000_000, "bananas", "treeman", "CantAfford", false },
        { 3, "Golwin", 1_000_000, "bananas", "golwin", "", false },
        { 0, "Vosker: 1 s digs", 500, "gold", "voskerUpgrade", "", false },
        { 0, "Fennor: x25 water", 5000, "gold", "fennorUpgrade", "", false },
        { 0, "Sabel: 5 kinds", 10000, "gold", "sabelUpgrade", "", false },
        { 0, "Wendrik: faster", 40000, "gold", "wendrikUpgrade", "", false },
        { 0, "Drone: faster", 100000, "gold", "droneUpgrade", "", false },
    };

    /// <summary>The entries a record can own: all but the saplings.</summary>
    public static TheoryData<int, string, int, string, string, string, bool> OwnedEntries()
    {
        var owned = new TheoryData<int, string, int, string, string, string, bool>();
        foreach (var row in Entries)
        {
            if (row[4] is string mark)
            {
                owned.Add((int)row[0], (string)row[1], (int)row[2], (string)row[3], mark, (string)row[5], (bool)row[6]);
            }
        }

        return owned;
    }

    /// <summary>Everything a refused press must leave as it was.</summary>
    private static string Untouched(GameHarness h, PurchaseWitness witness, int shop, string entry, string? mark)
    {
        var s = SaveManager.Instance!.state;
        return string.Join(
            ' ',
            s.gold,
            s.bananas,
            s.shovelTier,
            s.wateringTier,
            mark != null && Holds(s, mark),
            LabelOf(shop, entry),
            PanelOf(shop).IsOpen,
            witness.AtStore.Count,
            h.Plays("Buy"),
            h.Popups().Count,
            h.Level.Objects.Count(o => o.Exists));
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void One_short_in_the_entrys_currency_changes_nothing_however_much_of_the_other(
        int shop, string entry, int price, string currency, string? mark, string refusal, bool ownedAd)
    {
        _ = ownedAd;
        var inBananas = currency == "bananas";
        var (h, witness) = Start(r =>
        {
            (r.gold, r.bananas) = inBananas ? (Plenty, price - 1) : (price - 1, Plenty);
            r.kestin = shop == 0;
        });
        using (h)
        {
            PanelOf(shop).OpenCloseShop();
            h.Frame();
            witness.Seen = () => "";
            var before = Untouched(h, witness, shop, entry, mark);

            Press(h, shop, entry);

            Assert.Equal(before, Untouched(h, witness, shop, entry, mark));
            Assert.NotEqual("SOLD", LabelOf(shop, entry));
            Assert.Equal(refusal == "CantAfford" ? 1 : 0, h.Plays("CantAfford"));
            Assert.Empty(witness.AtAd);
        }
    }

    [Theory]
    [MemberData(nameof(OwnedEntries))]
    public void An_owned_entry_answers_a_short_purse_as_any_entry_and_a_full_one_with_silence(
        int shop, string entry, int price, string currency, string mark, string refusal, bool ownedAd)
    {
        var inBananas = currency == "bananas";
        var (h, witness) = Start(r =>
        {
            (r.gold, r.bananas) = inBananas ? (Plenty, price - 1) : (price - 1, Plenty);
            r.kestin = shop == 0;
            Own(r, mark);
        });
        using (h)
        {
            Assert.Equal("SOLD", LabelOf(shop, entry));
            PanelOf(shop).OpenCloseShop();
            h.Frame();
            witness.Seen = () => "";
            var before = Untouched(h, witness, shop, entry, mark);

            Press(h, shop, entry);
            Assert.Equal(before, Untouched(h, witness, shop, entry, mark));
            Assert.Equal(refusal == "CantAfford" ? 1 : 0, h.Plays("CantAfford"));
            Assert.Empty(witness.AtAd);

            // With the price and more, still nothing but a can's video.
            var s = SaveManager.Instance!.state;
            (s.gold, s.bananas) = (Plenty, Plenty);
            before = Untouched(h, witness, shop, entry, mark);
            Press(h, shop, entry);
            Assert.Equal(before, Untouched(h, witness, shop, entry, mark));
            Assert.Equal(refusal == "CantAfford" ? 1 : 0, h.Plays("CantAfford"));
            Assert.Equal(ownedAd ? 1 : 0, witness.AtAd.Count);
        }
    }

    // A price no character has: the shop's currency is tested, and nothing else happens.
    [Theory]
    [InlineData(1, 776, 0, true)]
    [InlineData(1, 777, 0, false)]
    [InlineData(2, 776, Plenty, true)]
    [InlineData(2, 777, 0, false)]
    [InlineData(3, Plenty, 776, true)]
    [InlineData(3, 0, 777, false)]
    public void A_price_no_character_has_only_tests_the_shops_currency(int shop, int gold, int bananas, bool heard)
    {
        var (h, witness) = Start(r => (r.gold, r.bananas) = (gold, bananas));
        using (h)
        {
            witness.Seen = () => "";
            var objects = h.Level.Objects.Count(o => o.Exists);
            var panel = (AreaShop)PanelOf(shop);
            panel.BuyCharacter(777);

            Assert.Equal(heard ? 1 : 0, h.Plays("CantAfford"));
            Assert.Equal((gold, bananas), (SaveManager.Instance!.state.gold, SaveManager.Instance.state.bananas));
            Assert.Empty(witness.AtStore);
            Assert.Empty(witness.AtAd);
            Assert.Equal(0, h.Plays("Buy"));
            Assert.Empty(h.Popups());
            Assert.Equal(objects, h.Level.Objects.Count(o => o.Exists));
        }
    }
}
