/*
 * Holds the shop catalogue to a fixed price list and to rules between its rows, then proves the
 * rows in play. The first tests read only the tables: order, prices, purchase steps and the lookup
 * by price. The later ones start a shop world for each case, buy an entry through its own button,
 * or load a record with helpers and look where they stand. PanelOf and Click lead from a row to
 * the panel and button that sell it.
 */
using Grove.Game.Levels;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;
using static Grove.Game.Tests.ShopWorld;

namespace Grove.Game.Tests;

public sealed class CatalogueTests
{
    /// <summary>Every entry of every panel, in panel order, with the price its button must pass.</summary>
    private static readonly (Counter Shop, string Entry, int Price, Currency Currency)[] Fixed =
    [
        (Counter.First, "Tree", 1, Currency.Gold),
        (Counter.First, "Bjork", 10, Currency.Gold),
        (Counter.First, "Willow", 50, Currency.Gold),
        (Counter.First, "Pine", 250, Currency.Gold),
        (Counter.First, "Maple", 2000, Currency.Gold),
        (Counter.First, "Iron Shovel", 40, Currency.Gold),
        (Counter.First, "Golden Shovel", 200, Currency.Gold),
        (Counter.First, "Iron Can", 100, Currency.Gold),
        (Counter.First, "Golden Can", 500, Currency.Gold),
        (Counter.First, "Vosker", 25, Currency.Gold),
        (Counter.First, "Fennor", 100, Currency.Gold),
        (Counter.First, "Sabel", 500, Currency.Gold),
        (Counter.First, "Kestin", 1000, Currency.Gold),
        (Counter.First, "Wendrik", 20000, Currency.Gold),
        (Counter.First, "Tarrow", 1000, Currency.Gold),
        (Counter.First, "New Area", 5000, Currency.Gold),
        (Counter.Upgrades, "Vosker: 1 s digs", 500, Currency.Gold),
        (Counter.Upgrades, "Fennor: x25 water", 5000, Currency.Gold),
        (Counter.Upgrades, "Sabel: 5 kinds", 10000, Currency.Gold),
        (Counter.Upgrades, "Wendrik: faster", 40000, Currency.Gold),
        (Counter.Upgrades, "Drone: faster", 100000, Currency.Gold),
        (Counter.Second, "Sakura", 10_000, Currency.Gold),
        (Counter.Second, "Blue", 50_000, Currency.Gold),
        (Counter.Second, "Orange", 250_000, Currency.Gold),
        (Counter.Second, "Banana", 1_000_000, Currency.Gold),
        (Counter.Second, "Rusko", 25_000, Currency.Gold),
        (Counter.Second, "Corvane", 150_000, Currency.Gold),
        (Counter.Second, "Merrow", 500_000, Currency.Gold),
        (Counter.Second, "Ostrel", 50_000_000, Currency.Gold),
        (Counter.Second, "Third Area (bananas)", 500, Currency.Bananas),
        (Counter.Third, "BananaFruit", 10, Currency.Bananas),
        (Counter.Third, "Milk", 50, Currency.Bananas),
        (Counter.Third, "Broccoli", 2_000, Currency.Bananas),
        (Counter.Third, "Pizza", 100_000, Currency.Bananas),
        (Counter.Third, "BananaMan", 100, Currency.Bananas),
        (Counter.Third, "Pellam", 5_000, Currency.Bananas),
        (Counter.Third, "Quillan", 50_000, Currency.Bananas),
        (Counter.Third, "TreeMan", 5_000_000, Currency.Bananas),
        (Counter.Third, "Golwin", 1_000_000, Currency.Bananas),
    ];

    [Fact]
    public void Each_shop_sells_its_entries_in_panel_order_at_the_fixed_prices()
    {
        // Compared as a sequence, so a missing, extra, moved or repriced row fails. A deliberate
        // price change has to be made in the list above as well.
        Assert.Equal(Fixed, Catalogue.Items.Select(r => (r.Shop, r.Entry, r.Price, r.Currency)));
    }

    [Fact]
    public void The_rows_agree_with_each_other_and_with_the_other_tables()
    {
        var oneTime = Catalogue.Items.Where(r => r.Kind != SaleKind.Sapling).ToList();
        // Sets is the mark that a one-time purchase leaves in the record. Saplings can be bought
        // again and again, so they must have none.
        Assert.All(oneTime, r => Assert.NotNull(r.Sets));
        Assert.All(Catalogue.Items.Where(r => r.Kind == SaleKind.Sapling), r => Assert.Null(r.Sets));
        var marks = oneTime.Select(r => r.Sets!.ToString()).ToList();
        // If two rows shared a mark, buying one would also show the other as sold.
        Assert.Equal(marks.Count, marks.Distinct().Count());

        // Every tree kind is sold once, and every helper that arrives has its tuning.
        Assert.Equal(Tuning.Trees.Select(t => t.Kind).Order(), Catalogue.Items.Where(r => r.Kind == SaleKind.Sapling).Select(r => r.Template!).Order());
        foreach (var helper in Catalogue.Items.Where(r => r.Steps.Contains(PurchaseStep.Arrive)))
        {
            // Sabel is the one arriving helper allowed to be absent from HelperTable; any other
            // has to be found there by its template name.
            Assert.True(helper.Template == "Sabel" || HelperTable.Helpers.Any(h => h.Name == helper.Template), helper.Entry);
            Assert.Equal(helper.Template + " is here!", helper.Popup);
            Assert.True(helper.LineUp > 0, helper.Entry);
        }

        foreach (var area in new[] { Counter.First, Counter.Second, Counter.Third })
        {
            // A LineUp above 0 is a helper's place in its area's row. The places must run from 1
            // without gaps or repeats: 1, 2, 4 would be compared with 1, 2, 3 and fail.
            var places = Catalogue.Of(area).Where(r => r.LineUp > 0).Select(r => r.LineUp).Order();
            Assert.Equal(Enumerable.Range(1, places.Count()), places);
        }

        // A purchase tests the purse first, and a one-time one records before it pays.
        foreach (var r in Catalogue.Items)
        {
            Assert.Contains(r.Steps[0], new[] { PurchaseStep.Afford, PurchaseStep.AffordSilently });
            // Exactly one payment step, so a purchase can neither be free nor be charged twice.
            Assert.Single(r.Steps, PurchaseStep.Pay);
            if (r.Sets != null)
            {
                Assert.True(r.Steps.ToList().IndexOf(PurchaseStep.NotOwned) < r.Steps.ToList().IndexOf(PurchaseStep.Record), r.Entry);
                // The order matters as much as the presence of the steps: the mark is recorded
                // before the price is taken.
                Assert.True(r.Steps.ToList().IndexOf(PurchaseStep.Record) < r.Steps.ToList().IndexOf(PurchaseStep.Pay), r.Entry);
            }

            Assert.False(string.IsNullOrWhiteSpace(r.Description), r.Entry);
            Assert.DoesNotContain('\n', r.Description);
        }
    }

    /// <summary>
    /// An exact price wins, as 250 gives Pine; otherwise the first entry of that kind at that
    /// counter is taken, so 7 gives Tree. The kind is matched before the price: 200 is the Golden
    /// Shovel's price, but BuyWatering gives Iron Can. Characters and upgrades need an exact price
    /// at their own counter, so 25,000, Rusko's price at the second shop, finds nobody at the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(Counter.First, ShopOperation.BuyTree, 7, "Tree")]
    [InlineData(Counter.First, ShopOperation.BuyTree, 250, "Pine")]
    [InlineData(Counter.First, ShopOperation.BuyShovel, 41, "Iron Shovel")]
    [InlineData(Counter.First, ShopOperation.BuyWatering, 200, "Iron Can")]
    [InlineData(Counter.First, ShopOperation.BuyNewArea, 1, "New Area")]
    [InlineData(Counter.Second, ShopOperation.BuyTree, 25_000, "Sakura")]
    [InlineData(Counter.Third, ShopOperation.BuyTree, 100, "BananaFruit")]
    [InlineData(Counter.First, ShopOperation.BuyCharacter, 26, null)]
    [InlineData(Counter.First, ShopOperation.BuyCharacter, 25_000, null)]
    [InlineData(Counter.Third, ShopOperation.BuyCharacter, 25, null)]
    [InlineData(Counter.Upgrades, ShopOperation.BuyUpgrade, 499, null)]
    public void A_price_no_entry_has_buys_the_first_of_its_kind_but_never_a_character_or_an_upgrade(Counter shop, ShopOperation operation, int price, string? entry)
    {
        Assert.Equal(entry, Catalogue.Find(shop, operation, price)?.Entry);
    }

    public static TheoryData<string, string> Entries()
    {
        // Rows travel as plain strings, which xUnit can serialize and show as separate cases; the
        // test looks the row up again from them.
        var data = new TheoryData<string, string>();
        foreach (var r in Catalogue.Items)
        {
            data.Add(r.Shop.ToString(), r.Entry);
        }

        return data;
    }

    /// <summary>The entry's button on the built panel reaches the entry's own purchase: one row is all a panel needs.</summary>
    [Theory]
    [MemberData(nameof(Entries))]
    public void Every_entry_on_the_panels_buys_its_own_row(string shop, string entry)
    {
        var row = Catalogue.Entry(Enum.Parse<Counter>(shop), entry);
        // 90,000,000 of each currency covers the dearest entry, Ostrel at 50,000,000 gold, so no
        // case can fail for lack of money.
        using var h = Start(r => { r.gold = 90_000_000; r.bananas = 90_000_000; });
        var panel = PanelOf(row.Shop);
        var image = panel.EntryOf(row);
        Assert.NotNull(image);
        Assert.Equal(entry, image!.GameObject.Name);
        // Counted before the click, because the level may already hold objects with the template's
        // name.
        var saplings = h.Level.Objects.Count(o => o.Name == row.Template);

        Click(h, panel, image);

        // The price paid is what is missing from the purse the row charges, which holds as long as
        // nothing is earned between start and click.
        var paid = 90_000_000 - (row.InBananas ? Saved.bananas : Saved.gold);
        Assert.Equal(row.Price, paid);
        // A one-time row must leave its mark in the record and turn its first child's text to
        // SOLD; a sapling row must instead add exactly one object to the level.
        if (row.Sets is { } mark)
        {
            Assert.True(mark.Owned(Saved));
            Assert.Equal("SOLD", image.Transform.GetChild(0).GameObject.GetComponent<UiText>()!.Text);
        }
        else
        {
            Assert.Equal(saplings + 1, h.Level.Objects.Count(o => o.Name == row.Template));
        }
    }

    /// <summary>
    /// The flags are given in any order, but the helpers must stand in the order of the areas'
    /// places. Helpers not owned leave no gap: without Fennor, Sabel stands directly after Vosker.
    /// </summary>
    [Theory]
    [InlineData("vosker sabel wendrik", "Vosker Sabel Wendrik")]
    [InlineData("fennor vosker sabel wendrik", "Fennor Vosker Sabel Wendrik")]
    [InlineData("wendrik fennor", "Fennor Wendrik")]
    [InlineData("corvane ostrel", "Corvane Ostrel")]
    [InlineData("bananaMan treeman quillan", "BananaMan Quillan TreeMan")]
    public void A_new_level_lines_up_each_areas_owned_helpers_from_its_first_place(string owned, string lineUp)
    {
        var flags = owned.Split(' ');
        using var h = Start(r =>
        {
            foreach (var f in flags)
            {
                // The words in the rows are field names of PlayerSave, set by reflection, so
                // renaming a field breaks the case only when it runs.
                typeof(PlayerSave).GetField(f)!.SetValue(r, true);
            }
        });

        var names = lineUp.Split(' ');
        // Each case names helpers of one area only, so the first name is enough to tell where the
        // row begins.
        var first = names[0] switch
        {
            "Corvane" or "Rusko" => SpawnState.SecondAreaPlace,
            "BananaMan" => SpawnState.ThirdAreaPlace,
            _ => SpawnState.FirstAreaPlace,
        };
        for (var i = 0; i < names.Length; i++)
        {
            var at = first + i;
            // Places are one unit apart, so a tolerance of 0.6 forgives a small move but not a
            // helper standing in its neighbour's place.
            Assert.Contains(h.Level.Objects, o => o.Name == names[i] && MathF.Abs(o.Position.X - at) < 0.6f);
        }
    }

    /// <summary>
    /// The panels are singletons of the running level, so this is called only after Start. The
    /// default arm serves the first shop.
    /// </summary>
    private static ShopPanel PanelOf(Counter shop) => shop switch
    {
        Counter.Upgrades => KestinShop.Instance!,
        Counter.Second => Shop2.Instance!,
        Counter.Third => Shop3.Instance!,
        _ => Shop.Instance!,
    };

    /// <summary>
    /// Buys as a player would, by opening the panel, turning to the entry's page and pressing its
    /// button, so a row that is placed or wired wrongly fails here.
    /// </summary>
    private static void Click(GameHarness h, ShopPanel panel, UiImage entry)
    {
        // The call toggles, so the panel has to be closed beforehand; the frame lets it open
        // before anything is clicked.
        panel.OpenCloseShop();
        h.Frame();
        if (panel is AreaShop { scroll: { } strip })
        {
            // The page number is read from the name of the entry's parent: Page2 gives 2. The
            // panels must keep that naming, or the parse throws.
            var page = int.Parse(entry.Transform.Parent!.GameObject.Name["Page".Length..], System.Globalization.CultureInfo.InvariantCulture);
            // Turns one page per click towards the target and reads the current page again each
            // time; the loop ends only when they are equal.
            while (strip.current != page)
            {
                h.Click(panel.GameObject.Find(strip.current < page ? "Next" : "Previous")!.GetComponent<UiButton>()!);
            }
        }

        h.Click(entry.GameObject.Find("Buy")!.GetComponent<UiButton>()!);
    }
}
