/*
 * Buys from the second and third shops and checks what a purchase changes. ShopWorld starts a
 * level from a record the test prepares, BuyFrom or a click makes the purchase, and the test then
 * compares purses, flags, labels, popups, sounds and the objects in the level. The second shop
 * takes gold except for the third area, which costs bananas; the third shop takes bananas. Where
 * the order of payment, closing and video matters, WitnessAds is passed in: it notes the purses
 * and whether the panel was open at the moment a video was shown.
 */
using System.Globalization;
using System.Numerics;
using Grove.Game.Ads;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;
using static Grove.Game.Tests.ShopWorld;

namespace Grove.Game.Tests;

public class LaterShopTests
{
    /// <summary>
    /// The keepers are looked up at each use, because every test starts its own level. They can be
    /// read only once ShopWorld.Start has run.
    /// </summary>
    private static Vector2 Keeper1 => Shopkeeper.Instance!.Position;
    private static Vector2 Keeper2 => ShopKeeper2.Instance!.Position;
    private static Vector2 Keeper3 => ShopKeeper3.Instance!.Position;

    [Theory]
    [InlineData(2, "Sakura", "Sakura")]
    [InlineData(2, "Blue", "Blue")]
    [InlineData(2, "Orange", "Orange")]
    [InlineData(2, "Banana", "Banana")]
    [InlineData(3, "BananaFruit", "BananaFruit")]
    [InlineData(3, "Milk", "Milk")]
    [InlineData(3, "Broccoli", "Broccoli")]
    [InlineData(3, "Pizza", "Pizza")]
    public void A_sapling_is_tossed_from_its_shops_keeper_and_the_panel_stays_open(int shop, string entry, string kind)
    {
        // Both purses start equal and well filled, so a charge in the wrong currency shows up as a
        // change in the purse that should have stayed full.
        const int purse = 2_000_000;
        using var h = ShopWorld.Start(r => { r.gold = purse; r.bananas = purse; });
        var price = Levels.Tuning.Of(kind).Price;
        // Trees of the same kind may already stand in the level, so the purchase is measured as
        // one more than before, not as an absolute count.
        var before = h.Level.Objects.Count(o => o.Name == kind && o.Label == "Tree");
        h.BuyFrom(shop, entry);

        Assert.Equal(shop == 2 ? purse - price : purse, Saved.gold);
        Assert.Equal(shop == 3 ? purse - price : purse, Saved.bananas);
        var saplings = h.Level.Objects.Where(o => o.Name == kind && o.Label == "Tree").ToList();
        Assert.Equal(before + 1, saplings.Count);
        var keeper = shop == 2 ? Keeper2 : Keeper3;
        // The last match is taken for the new sapling, which relies on Objects listing newer
        // objects after older ones. The distance is a tolerance, since the sapling is tossed and
        // does not land exactly on the keeper.
        Assert.True(Vector2.Distance(keeper, saplings[^1].Position) < 3f, $"the sapling lies at {saplings[^1].Position}");
        Assert.True(LaterShopWorld.IsOpen(shop));
        // Two plays are expected for the one sapling bought, so dropping either of them, or adding
        // a third, fails here.
        Assert.Equal(2, h.Plays("Buy"));
        Assert.Empty(TheShop.freeTrees);
    }

    /// <summary>
    /// The flag column must match a PlayerSave field to the letter, because it is used both for
    /// reflection and as the element name in the stored record. It does not always follow from the
    /// shop's name: TreeMan is stored as treeman, while BananaMan is bananaMan.
    /// </summary>
    [Theory]
    [InlineData(2, "Rusko", "rusko")]
    [InlineData(2, "Corvane", "corvane")]
    [InlineData(2, "Merrow", "merrow")]
    [InlineData(2, "Ostrel", "ostrel")]
    [InlineData(3, "BananaMan", "bananaMan")]
    [InlineData(3, "Pellam", "pellam")]
    [InlineData(3, "Quillan", "quillan")]
    [InlineData(3, "TreeMan", "treeman")]
    public void A_helper_arrives_at_its_shops_keeper_and_the_panel_closes(int shop, string name, string flag)
    {
        var ads = new WitnessAds();
        const int purse = 60_000_000;
        using var h = ShopWorld.Start(r => { r.gold = purse; r.bananas = purse; }, ads);
        h.BuyFrom(shop, name);

        // The last arm of each switch is a catch-all standing for Ostrel and TreeMan. A helper
        // added to the rows without an arm of its own would be compared with one of those two
        // prices.
        var price = shop == 2
            ? name switch { "Rusko" => Shop2.RuskoPrice, "Corvane" => Shop2.CorvanePrice, "Merrow" => Shop2.MerrowPrice, _ => Shop2.OstrelPrice }
            : name switch { "BananaMan" => Shop3.BananaManPrice, "Pellam" => Shop3.PellamPrice, "Quillan" => Shop3.QuillanPrice, _ => Shop3.TreeManPrice };
        Assert.True((bool)typeof(PlayerSave).GetField(flag)!.GetValue(Saved)!);
        Assert.Equal(shop == 2 ? purse - price : purse, Saved.gold);
        Assert.Equal(shop == 3 ? purse - price : purse, Saved.bananas);
        // The test never saves by itself, so finding the flag in the stored text shows that the
        // purchase wrote the record.
        Assert.Contains($"<{flag}>true</{flag}>", h.Prefs.GetString("save"), StringComparison.Ordinal);
        Assert.Equal("SOLD", LaterShopWorld.LaterLabel(shop, name));
        Assert.Equal(Color.Black, LaterShopWorld.LaterEntry(shop, name).Color);
        Assert.False(LaterShopWorld.IsOpen(shop));

        // Only objects without a parent count, so something of the same name nested under another
        // object is not mistaken for the helper.
        var helper = Assert.Single(h.Level.Objects, o => o.Name == name && o.Transform.Parent == null);
        var keeper = shop == 2 ? Keeper2 : Keeper3;
        Assert.True(MathF.Abs(helper.Position.X - keeper.X) < 4f, $"{name} stands at {helper.Position}");

        // The second shop's popup shows above the first area's keeper, the third's above its own.
        var popup = Assert.Single(h.Popups());
        Assert.Equal(name + " is here!", popup.Text);
        Assert.Equal(Purchase.PopupYellow, popup.Color);
        Assert.Equal((shop == 2 ? Keeper1 : Keeper3) + new Vector2(0, 2), popup.GameObject.Position, new Vector2Comparer(0.5f));

        // The second shop asks for its video before the payment, with the panel open; the third after
        // paying, with the panel closed, and logs where the helper arrived.
        var shown = Assert.Single(ads.Shown);
        Assert.Equal("video", shown.Placement);
        Assert.Equal(shop == 2 ? (purse, purse, true) : (purse, purse - price, false), (shown.Gold, shown.Bananas, shown.PanelOpen));
        Assert.Equal(shop == 3 ? 1 : 0, h.Log.Count("S: ShopKeeper3"));
    }

    /// <summary>
    /// The other currency is plentiful in these rows, so a refusal must come from the entry's own.
    /// Milk is refused at 49 bananas with ten million gold in hand, one short of the 50 that
    /// suffice in the next test, and Golwin at 999,999, one short of his million. The last column
    /// tells whether the refusal is heard: Golwin's makes no sound.
    /// </summary>
    [Theory]
    [InlineData(2, "Rusko", 24_999, 10_000_000, true)]
    [InlineData(2, "Third Area (bananas)", 10_000_000, 499, true)]
    [InlineData(3, "Milk", 10_000_000, 49, true)]
    [InlineData(3, "BananaMan", 10_000_000, 99, true)]
    [InlineData(3, "Golwin", 10_000_000, 999_999, false)]
    public void A_short_purse_in_the_entrys_currency_changes_nothing(int shop, string entry, int gold, int bananas, bool heard)
    {
        using var h = ShopWorld.Start(r => { r.gold = gold; r.bananas = bananas; });
        h.BuyFrom(shop, entry);

        Assert.Equal((gold, bananas), (Saved.gold, Saved.bananas));
        Assert.Equal(heard ? 1 : 0, h.Plays("CantAfford"));
        Assert.Equal(0, h.Plays("Buy"));
        Assert.NotEqual("SOLD", LaterShopWorld.LaterLabel(shop, entry));
        Assert.True(LaterShopWorld.IsOpen(shop));
        Assert.Equal(0, h.AdsShown());
    }

    /// <summary>
    /// The exact price is enough: 50 bananas pay for the sapling and leave 0, where the row above
    /// with 49 was refused.
    /// </summary>
    [Fact]
    public void Fifty_bananas_buy_a_milk_sapling_and_leave_none()
    {
        using var h = ShopWorld.Start(r => r.bananas = 50);
        h.BuyFrom(3, "Milk");
        Assert.Equal(0, Saved.bananas);
        Assert.Contains(h.Level.Objects, o => o.Name == "Milk" && o.Label == "Tree" && Vector2.Distance(o.Position, Keeper3) < 3f);
    }

    [Theory]
    [InlineData(2, "Rusko")]
    [InlineData(2, "Third Area (bananas)")]
    [InlineData(3, "Pellam")]
    [InlineData(3, "Golwin")]
    public void An_owned_entry_is_refused_silently(int shop, string entry)
    {
        // Both purses hold two million, twice Golwin's price, so being owned is what turns the
        // purchase away and not a lack of money. The four flags are set together, so one record
        // serves every row.
        using var h = ShopWorld.Start(r =>
        {
            r.gold = r.bananas = 2_000_000;
            r.rusko = r.thirdArea = r.pellam = r.golwin = true;
        });
        Assert.Equal("SOLD", LaterShopWorld.LaterLabel(shop, entry));
        h.BuyFrom(shop, entry);

        Assert.Equal((2_000_000, 2_000_000), (Saved.gold, Saved.bananas));
        Assert.Equal(0, h.Plays("CantAfford") + h.Plays("Buy"));
        Assert.Equal(0, h.AdsShown());
        Assert.True(LaterShopWorld.IsOpen(shop));
        Assert.Empty(h.Popups());
    }

    [Fact]
    public void Golwin_comes_for_a_million_bananas_and_announces_himself_at_the_first_keeper()
    {
        var ads = new WitnessAds();
        using var h = ShopWorld.Start(r => r.bananas = 1_000_000, ads);
        // Golwin already exists in the level, switched off, and the purchase switches him on. The
        // other helpers are instead looked up as objects that are there after buying.
        var golwin = SpawnObjects.Instance!.golwin!;
        Assert.False(golwin.ActiveSelf);
        h.BuyFrom(3, "Golwin");

        Assert.True(Saved.golwin);
        Assert.Equal(0, Saved.bananas);
        Assert.True(golwin.ActiveInHierarchy);
        Assert.Equal("SOLD", LaterShopWorld.LaterLabel(3, "Golwin"));
        Assert.False(LaterShopWorld.IsOpen(3));
        var popup = Assert.Single(h.Popups());
        Assert.Equal("Golwin is here! \n(50% faster tree growth!)", popup.Text);
        Assert.Equal(Keeper1 + new Vector2(0, 2), popup.GameObject.Position, new Vector2Comparer(0.5f));
        // The tuple reads placement, gold, bananas, panel open. At the moment of the video the
        // million bananas are already spent and the panel is shut, so the video comes after both;
        // the 1 gold is not set by this test.
        Assert.Equal([("video", 1, 0, false)], ads.Shown);
    }

    [Fact]
    public void The_third_area_costs_bananas_opens_its_gate_and_shows_the_banana_counter()
    {
        var ads = new WitnessAds();
        // The purse holds exactly the area's price, so it must end at 0, and the million gold must
        // stay whole although the second shop otherwise charges gold.
        using var h = ShopWorld.Start(r => { r.gold = 1_000_000; r.bananas = Levels.Tuning.ThirdAreaPrice; r.secondArea = true; }, ads);
        var gate = SpawnObjects.Instance!.blocker2!;
        Assert.True(gate.ActiveInHierarchy);
        h.BuyFrom(2, "Third Area (bananas)");

        Assert.True(Saved.thirdArea);
        Assert.Equal((1_000_000, 0), (Saved.gold, Saved.bananas));
        // The purchase itself sets the flag that brings up the banana counter, so the counter
        // shows even though the purse is now empty.
        Assert.True(Saved.firstBanana);
        Assert.False(gate.ActiveInHierarchy);
        Assert.True(GameUiBananasShown());
        Assert.False(LaterShopWorld.IsOpen(2));
        var popup = Assert.Single(h.Popups());
        Assert.Equal("New area unlocked! \n(All the way to the right)", popup.Text);
        Assert.Equal(Keeper1 + new Vector2(0, 2), popup.GameObject.Position, new Vector2Comparer(0.5f));
        // The video comes last, after the payment and the closing.
        Assert.Equal([("video", 1_000_000, 0, false)], ads.Shown);
    }

    /// <summary>
    /// Looks at the panel around the banana text, and through the hierarchy, so a panel switched on
    /// under a hidden parent does not count as shown.
    /// </summary>
    private static bool GameUiBananasShown() =>
        Presentation.GameUI.Instance!.bananas!.Transform.Parent!.GameObject.ActiveInHierarchy;

    /// <summary>
    /// The tree counts in the record raise the payout step by step: none gives 5, a milk tree 200,
    /// a broccoli besides 5,000 and a pizza besides 200,000. The size falls from 30 to 20 as the
    /// number grows longer. The whole label is compared, so its tags must match as well.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "WATCH AD\n<size=30><color=\"yellow\">+ 5 Bananas")]
    [InlineData(1, 0, 0, "WATCH AD\n<size=26><color=\"yellow\">+ 200 Bananas")]
    [InlineData(1, 1, 0, "WATCH AD\n<size=24><color=\"yellow\">+ 5,000 Bananas")]
    [InlineData(1, 1, 1, "WATCH AD\n<size=20><color=\"yellow\">+ 200,000 Bananas")]
    public void The_third_shops_ad_label_shrinks_with_the_banana_payout(int milks, int broccolis, int pizza, string label)
    {
        using var h = ShopWorld.Start(r => { r.milks = milks; r.broccolis = broccolis; r.pizza = pizza; });
        h.Open(3);
        Assert.Equal(label, Shop3.Instance!.adText!.Text);
    }

    [Fact]
    public void The_second_shop_promises_gold_and_the_third_bananas_from_their_ad_buttons()
    {
        var ads = new ScriptedAds();
        using var h = ShopWorld.Start(r => { r.blue = 1; r.milks = 1; }, ads);
        h.Open(2);
        Assert.Equal("WATCH AD\n<size=26><color=\"yellow\">+ 50,000 Gold", Shop2.Instance!.adText!.Text);
        h.Click(LaterShopWorld.PanelOf(2).Find("WatchAd")!.GetComponent<UiButton>()!);
        // Both shops ask for the same rewarded video, so adType is what tells them apart here: 0
        // after the second shop's button, 1 after the third's.
        Assert.Equal(0, InitializeAds.Instance!.adType);
        Shop2.Instance.OpenCloseShop();
        h.Open(3);
        h.Click(LaterShopWorld.PanelOf(3).Find("WatchAd")!.GetComponent<UiButton>()!);
        Assert.Equal(1, InitializeAds.Instance.adType);
        Assert.Equal(2, ads.Count("show rewardedVideo"));
    }

    [Fact]
    public void Owned_items_are_sold_out_from_the_first_frame()
    {
        using var h = ShopWorld.Start(r =>
            r.rusko = r.corvane = r.merrow = r.ostrel = r.thirdArea = r.bananaMan = r.pellam = r.quillan = r.treeman = r.golwin = true);
        // No shop is opened and no frame is run by the test before the labels are read, so they
        // must already be right when ShopWorld.Start returns.
        foreach (var (shop, entry) in new[]
                 {
                     (2, "Rusko"), (2, "Corvane"), (2, "Merrow"), (2, "Ostrel"), (2, "Third Area (bananas)"),
                     (3, "BananaMan"), (3, "Pellam"), (3, "Quillan"), (3, "TreeMan"), (3, "Golwin"),
                 })
        {
            Assert.Equal("SOLD", LaterShopWorld.LaterLabel(shop, entry));
        }

        // A sapling is never sold out: with everything else owned its label still shows the price.
        // The invariant culture fixes the comma as separator, whatever the machine's own settings.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0:n0}", Shop2.BluePrice), LaterShopWorld.LaterLabel(2, "Blue"));
    }

    [Theory]
    [InlineData(2, "Sakura", true)]
    [InlineData(3, "Milk", true)]
    [InlineData(3, "Pizza", false)]
    public void Buying_a_sapling_in_a_later_shop_advances_the_tutorial_to_its_second_step(int shop, string entry, bool affordable)
    {
        // The purse covers the Sakura and the Milk but not the Pizza, whose row checks that a
        // refused purchase leaves the tutorial at its first step.
        using var h = ShopWorld.Start(r => { r.gold = 20_000; r.bananas = 60; });
        var text = PresentationFixture.Component<UiText>(h, "HUD/Tutorial/Text");
        Assert.StartsWith("Let's start", text.Text, StringComparison.Ordinal);
        h.BuyFrom(shop, entry);
        Assert.Equal(affordable, text.Text.StartsWith("Nice! Now grab the shovel", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Grab_beside_a_later_keeper_opens_its_shop_and_grab_or_Escape_closes_it(int shop)
    {
        using var h = ShopWorld.Start(r => r.secondArea = r.thirdArea = true);
        var player = Characters.PlayerMovement.Instance!;
        var keeper = shop == 2 ? Keeper2 : Keeper3;
        // The player is set down just beside the keeper and a frame is run before grabbing, so
        // that the game has seen the new position when the button is pressed. The grab's result is
        // likewise read only after another frame.
        player.Transform.Position = keeper + new Vector2(0.8f, 0.05f);
        h.Frame();
        player.GrabButton();
        h.Frame();
        Assert.True(LaterShopWorld.IsOpen(shop));
        Assert.Same(shop == 2 ? Shop2.Instance : Shop3.Instance, ShopPanels.Open());

        // The player stands still while it shows; grab there again closes it.
        Assert.Equal(0f, player.rb!.Velocity.X, 2);
        player.GrabButton();
        h.Frame();
        Assert.False(LaterShopWorld.IsOpen(shop));

        // Escape with the shop open opens the pause menu above it; the next Escape closes both.
        player.GrabButton();
        h.Frame();
        h.Input.Tap(Key.Escape);
        h.Frames(2);
        Assert.True(LaterShopWorld.IsOpen(shop));
        Assert.True(Presentation.PauseManager.Instance!.IsOpen);
        h.Input.Tap(Key.Escape);
        h.Frames(2);
        Assert.False(Presentation.PauseManager.Instance.IsOpen);
        Assert.False(LaterShopWorld.IsOpen(shop));
    }
}
