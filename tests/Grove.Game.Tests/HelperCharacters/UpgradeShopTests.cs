/*
 * Drives Kestin's upgrade shop through its buttons and checks what a purchase does to the gold,
 * the save record, the shop entry, the sounds and the popup. Rows ties an entry's name to its
 * price and to the PlayerSave flag it sets, and the two theories run over it. Press opens the
 * panel if needed and clicks an entry's Buy button, while Flag and Label read the outcome from the
 * record and the screen. One test calls BuyUpgrade directly to reach a price that has no entry.
 */
using System.Numerics;
using Grove.Game.Characters.Helpers;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;
using static Grove.Game.Tests.ShopWorld;

namespace Grove.Game.Tests.HelperCharacters;

public class UpgradeShopTests
{
    /// <summary>
    /// Looked up anew at each use, so it follows the shop of the game that is currently running.
    /// </summary>
    private static KestinShop Upgrades => KestinShop.Instance!;

    /// <summary>
    /// The parent must be Page0, so an image of the same name elsewhere in the shop is not picked
    /// up. Single throws if the entry is missing or doubled.
    /// </summary>
    private static UiImage UpgradeEntry(string name) =>
        Upgrades.GameObject.GetComponentsOf<UiImage>().Single(i => i.GameObject.Name == name && i.Transform.Parent!.GameObject.Name == "Page0");

    private static string Label(string name) => UpgradeEntry(name).Transform.GetChild(0).GameObject.GetComponent<UiText>()!.Text;

    /// <summary>
    /// Names and prices are written out here and not read from the shop, so a changed price or
    /// label fails the tests. The flags use nameof, so renaming a field can't leave a stale string
    /// behind.
    /// </summary>
    public static TheoryData<string, int, string> Rows => new()
    {
        { "Vosker: 1 s digs", 500, nameof(PlayerSave.voskerUpgrade) },
        { "Fennor: x25 water", 5000, nameof(PlayerSave.fennorUpgrade) },
        { "Sabel: 5 kinds", 10000, nameof(PlayerSave.sabelUpgrade) },
        { "Wendrik: faster", 40000, nameof(PlayerSave.wendrikUpgrade) },
        { "Drone: faster", 100000, nameof(PlayerSave.droneUpgrade) },
    };

    private static bool Flag(string field) => (bool)typeof(PlayerSave).GetField(field)!.GetValue(Saved)!;

    private static void Press(Support.GameHarness h, string entry)
    {
        // OpenCloseShop toggles, so calling it on an open shop would close it. A refused purchase
        // leaves the shop open and a successful one closes it, and Press has to work after both.
        if (!Upgrades.IsOpen)
        {
            Upgrades.OpenCloseShop();
            h.Frame();
        }

        h.Click(UpgradeEntry(entry).GameObject.Find("Buy")!.GetComponent<UiButton>()!);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void An_upgrade_is_refused_silently_one_short_and_bought_with_its_price(string entry, int price, string flag)
    {
        // One gold short is the closest refusal: 499 for an entry that costs 500.
        using var h = ShopWorld.Start(r => { r.kestin = true; r.gold = price - 1; });
        Press(h, entry);
        Assert.False(Flag(flag));
        Assert.Equal(price - 1, Saved.gold);
        Assert.Equal(0, h.Plays("CantAfford") + h.Plays("Buy"));
        Assert.True(Upgrades.IsOpen);

        // With exactly the price in hand the purchase goes through and leaves 0, so the limit is
        // inclusive.
        Saved.gold = price;
        Press(h, entry);
        Assert.True(Flag(flag));
        Assert.Equal(0, Saved.gold);
        Assert.Equal("SOLD", Label(entry));
        Assert.Equal(Color.Black, UpgradeEntry(entry).Color);
        Assert.False(Upgrades.IsOpen);
        Assert.Equal(0, h.AdsShown());
        Assert.Equal(1, h.Plays("Buy"));
        var popup = Assert.Single(h.Popups());
        Assert.Equal("Upgrade bought!", popup.Text);
        Assert.Equal(Shop.PopupYellow, popup.Color);
        Assert.Equal(Shopkeeper.Instance!.Position + new Vector2(0, 2), popup.GameObject.Position, new Vector2Comparer(0.5f));
        // The stored text is checked as well as the record in memory, which shows that the
        // purchase itself saves the game.
        Assert.Contains($"<{flag}>true</{flag}>", h.Prefs.GetString("save"), StringComparison.Ordinal);

        // Pressed again with plenty of gold: nothing.
        Saved.gold = price * 2;
        // A second sale would be visible in two ways: the gold would fall from twice the price to
        // the price, and Buy would have played twice.
        Press(h, entry);
        Assert.Equal(price * 2, Saved.gold);
        Assert.True(Upgrades.IsOpen);
        Assert.Equal(1, h.Plays("Buy"));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_bought_upgrade_is_sold_out_when_the_level_starts(string entry, int price, string flag)
    {
        // The flag is set in the save before the level starts, so the entry must turn to SOLD
        // without a purchase.
        using var h = ShopWorld.Start(r => typeof(PlayerSave).GetField(flag)!.SetValue(r, true));
        Assert.Equal("SOLD", Label(entry));
        // The other four entries must stay for sale, which catches a flag wired to the wrong
        // entry.
        Assert.All(Rows.Select(row => (string)row[0]).Where(e => e != entry), e => Assert.NotEqual("SOLD", Label(e)));
        Assert.True(price > 0);
    }

    [Fact]
    public void An_upgrade_bought_before_its_helper_is_only_recorded_and_the_helper_starts_with_it()
    {
        using var h = ShopWorld.Start(r => { r.kestin = true; r.gold = 6000; });
        Assert.Null(Fennor.Instance);
        Press(h, "Fennor: x25 water");
        Assert.True(Saved.fennorUpgrade);
        Assert.False(Upgrades.IsOpen);

        // The upgrade cost 5000 of the 6000. Gold is then set by hand so that the helper's own
        // price plays no part in what was left over.
        Saved.gold = 100;
        h.BuyFromShop("Fennor");
        h.Frames(2);
        Assert.Equal(25, Fennor.Instance!.wateringMultiplier);
    }

    [Fact]
    public void A_price_the_shop_does_not_sell_is_paid_and_acknowledged_but_records_nothing()
    {
        using var h = ShopWorld.Start(r => { r.kestin = true; r.gold = 1000; });
        Upgrades.OpenCloseShop();
        h.Frame();
        // The snapshot is taken after the panel has opened, so only effects of the purchase can
        // differ.
        var before = WithoutLayout(Saved);
        Upgrades.BuyUpgrade(300);
        Assert.Equal(700, Saved.gold);
        Assert.Equal("Upgrade bought!", Assert.Single(h.Popups()).Text);
        Assert.False(Upgrades.IsOpen);
        // Replacing the gold text in the old snapshot must give the new one exactly: 1000 - 300 =
        // 700 and no other field changed.
        Assert.Equal(before.Replace("<gold>1000</gold>", "<gold>700</gold>", StringComparison.Ordinal), WithoutLayout(Saved));
    }

    /// <summary>The record's text without the trees' layout, which storing the record refreshes.</summary>
    private static string WithoutLayout(PlayerSave record)
    {
        // This is the live record, so the layout is put back after serializing; otherwise the game
        // would go on without it.
        var layout = record.treeState;
        record.treeState = null;
        var text = SaveManager.Serialize(record);
        record.treeState = layout;
        return text;
    }

    [Fact]
    public void The_advertisement_label_promises_one_videos_gold_each_time_the_panel_opens()
    {
        using var h = ShopWorld.Start(r => { r.kestin = true; r.maples = 1; });
        Upgrades.OpenCloseShop();
        h.Frame();
        // The expected text comes from the same tier lookup on the current save, and the check on
        // its ending also pins the wording.
        Assert.Equal(Shop.AdLabel(Saved.GetTreeTier()), Upgrades.adText!.Text);
        Assert.EndsWith(" Gold", Upgrades.adText.Text, StringComparison.Ordinal);
    }
}
