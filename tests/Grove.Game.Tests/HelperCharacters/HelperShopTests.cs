/*
 * Covers how helpers enter the game through the shop and through the save. The purchase tests
 * share one table of entry, price and save field, and follow a sale from the gold spent to the
 * helper leaving the keeper. The start-up tests set flags in the record and check where helpers
 * appear and which upgrades they carry. The last test opens the upgrade shop with the player's
 * grab button.
 */
using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.Characters.Helpers;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;
using static Grove.Game.Tests.ShopWorld;

namespace Grove.Game.Tests.HelperCharacters;

public class HelperShopTests
{
    private static readonly Vector2 KeeperAt = new(Levels.ShopTuning.ShopkeeperX, Levels.SampleScene.GroundTop);

    /// <summary>
    /// Each row holds the entry's name, its price and the save field it sets. The name also serves
    /// as that of the spawned object and begins the popup text.
    /// </summary>
    public static TheoryData<string, int, string> HelperEntries => new()
    {
        { "Vosker", 25, nameof(PlayerSave.vosker) },
        { "Fennor", 100, nameof(PlayerSave.fennor) },
        { "Sabel", 500, nameof(PlayerSave.sabel) },
        { "Wendrik", 20000, nameof(PlayerSave.wendrik) },
    };

    /// <summary>
    /// Reads the live record by field name; an unknown name throws instead of returning false.
    /// </summary>
    private static bool Flag(string field) => (bool)typeof(PlayerSave).GetField(field)!.GetValue(Saved)!;

    [Theory]
    [MemberData(nameof(HelperEntries))]
    public void A_helper_bought_in_the_first_shop_is_pushed_off_from_the_keeper(string entry, int price, string flag)
    {
        // The spare 7 shows that exactly the price was taken: Vosker at 25 starts from 32 and
        // leaves 7.
        using var h = ShopWorld.Start(r => r.gold = price + 7);
        h.BuyFromShop(entry);

        Assert.True(Flag(flag));
        Assert.Equal(7, Saved.gold);
        Assert.Equal("SOLD", EntryLabel(entry));
        Assert.Equal(Color.Black, Entry(entry).Color);
        Assert.False(TheShop.IsOpen);
        Assert.Equal(1, h.AdsShown());
        var popup = Assert.Single(h.Popups());
        Assert.Equal(entry + " is here!", popup.Text);
        Assert.Equal(Shop.PopupYellow, popup.Color);
        Assert.Equal(KeeperAt + new Vector2(0, 2), popup.GameObject.Position, new Vector2Comparer(0.5f));
        // The field name is also the XML tag, so this proves the purchase was written to the
        // preferences and not only to memory.
        Assert.Contains($"<{flag}>true</{flag}>", h.Prefs.GetString("save"), StringComparison.Ordinal);

        // Requiring a body leaves out other objects with the same name; Single also fails if two
        // helpers were made.
        var helper = Assert.Single(h.Level.Objects, o => o.Exists && o.Name == entry && o.GetComponent<Body>() != null);
        Assert.True(helper.Position.X > KeeperAt.X, "pushed off to the right");
        h.Seconds(1);
        Assert.True(helper.Position.X > KeeperAt.X + 0.5f, $"at {helper.Position}");
    }

    [Theory]
    [MemberData(nameof(HelperEntries))]
    public void An_owned_helper_is_sold_out_at_the_start_and_not_sold_again(string entry, int price, string flag)
    {
        using var h = ShopWorld.Start(r =>
        {
            typeof(PlayerSave).GetField(flag)!.SetValue(r, true);
            // One short of the price, so the first attempt fails for lack of gold; the second,
            // below, has the full price and must still change nothing.
            r.gold = price - 1;
        });
        Assert.Equal("SOLD", EntryLabel(entry));
        h.BuyFromShop(entry);
        Assert.Equal(1, h.Plays("CantAfford"));

        Saved.gold = price;
        // Other objects may carry the same name, so the count is compared before and after rather
        // than with zero.
        var before = h.Level.Objects.Count(o => o.Name == entry);
        // The button is clicked directly, in the shop that the first attempt left open.
        h.Click(Entry(entry).GameObject.Find("Buy")!.GetComponent<UiButton>()!);
        Assert.Equal(price, Saved.gold);
        Assert.Equal(before, h.Level.Objects.Count(o => o.Name == entry));
        Assert.Equal(0, h.AdsShown());
        Assert.True(TheShop.IsOpen);
    }

    /// <summary>
    /// Pairs the flags to set with the expected name and x. Each area numbers its own helpers from
    /// its first place, 27, 78 or 128, and only owned ones take a place: Wendrik alone stands at
    /// 27, but at 30 behind three others.
    /// </summary>
    public static TheoryData<string[], string[]> Owned => new()
    {
        { [], [] },
        { ["wendrik"], ["Wendrik@27"] },
        { ["fennor", "sabel"], ["Fennor@27", "Sabel@28"] },
        { ["fennor", "vosker", "sabel", "wendrik"], ["Fennor@27", "Vosker@28", "Sabel@29", "Wendrik@30"] },
        { ["merrow", "ostrel"], ["Merrow@78", "Ostrel@79"] },
        { ["bananaMan", "pellam", "quillan", "treeman"], ["BananaMan@128", "Pellam@129", "Quillan@130", "TreeMan@131"] },
        { ["vosker", "corvane", "quillan"], ["Vosker@27", "Corvane@78", "Quillan@128"] },
    };

    private static readonly string[] HelperNames =
        ["Vosker", "Rusko", "BananaMan", "Wendrik", "Merrow", "Quillan", "Fennor", "Corvane", "Pellam", "Ostrel", "TreeMan", "Sabel"];

    [Theory]
    [MemberData(nameof(Owned))]
    public void Every_owned_helper_is_placed_in_its_area_in_order_when_the_level_starts(string[] flags, string[] expected)
    {
        var h = new Support.GameHarness();
        using var _ = h;
        foreach (var f in flags)
        {
            // Set after the harness is built but before its first frame, which is when the helpers
            // are placed.
            typeof(PlayerSave).GetField(f)!.SetValue(SaveManager.Instance!.state, true);
        }

        h.Frame();
        var placed = h.Level.Objects.Where(o => o.Exists && HelperNames.Contains(o.Name) && o.GetComponent<Body>() != null)
            .Select(o => o.Name + "@" + o.Position.X.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Arrays are compared in order, so the order of the level's objects matters as well as the
        // positions. The position text is exact: a helper that had moved to 27.01 would fail.
        Assert.Equal(expected, placed);
        Assert.All(h.Level.Objects.Where(o => o.Exists && HelperNames.Contains(o.Name) && o.GetComponent<Body>() != null),
            o => Assert.Equal(1, o.Position.Y, 0.1f));
        // The drone comes with Sabel: it must exist when she is owned and be absent otherwise.
        Assert.Equal(flags.Contains("sabel"), Drone.Instance != null);
    }

    [Fact]
    public void Helpers_placed_at_the_start_take_their_upgrades_at_their_own_set_up()
    {
        using var h = ShopWorld.Start(r =>
        {
            r.vosker = r.fennor = r.wendrik = r.pellam = r.quillan = r.sabel = true;
            r.voskerUpgrade = r.fennorUpgrade = r.wendrikUpgrade = r.sabelUpgrade = r.droneUpgrade = true;
        });
        // The helpers need these frames to run their own set up, where they read the upgrade
        // flags.
        h.Frames(2);
        Assert.Equal(1, Vosker.Instance!.digTime);
        Assert.Equal(25, Fennor.Instance!.wateringMultiplier);
        // fennorUpgrade reaches beyond Fennor: Pellam waters with the same 25, and Quillan below
        // gets his speed from it.
        Assert.Equal(25, Pellam.Instance!.wateringMultiplier);
        Assert.Equal(5, Wendrik.Instance!.maxSpeed);
        Assert.Equal(5, Quillan.Instance!.maxSpeed);
        Assert.Equal(5, Drone.Instance!.MaxTree);
        Assert.Equal(4.5f, Drone.Instance.speed);
    }

    [Fact]
    public void Grab_at_Kestins_place_opens_the_upgrade_shop_only_once_he_is_bought()
    {
        using var h = ShopWorld.Start(r => r.gold = 5000);
        var player = PlayerMovement.Instance!;
        var at = new Vector2(Levels.ShopTuning.KestinX, Levels.SampleScene.GroundTop);
        player.Position = at;
        h.Frame();
        // Placed again because the frame in between may have moved the player away from the spot.
        player.Position = at;
        player.GrabButton();
        Assert.False(KestinShop.Instance!.IsOpen);

        // The flag is changed on the live record and takes effect on the next grab, without a
        // reload. A further grab at the same place closes the shop again.
        Saved.kestin = true;
        player.GrabButton();
        Assert.True(KestinShop.Instance.IsOpen);
        Assert.Same(KestinShop.Instance, ShopPanels.Open());
        player.GrabButton();
        Assert.False(KestinShop.Instance.IsOpen);
    }
}
