/*
 * Plays the first shop in a running level: buying, refusals, sold entries, ad requests, page turns
 * and the free sapling for a stuck player. A test usually fills the save record through
 * ShopWorld.Start, presses buttons as a player would, then reads the outcome from the record, the
 * entry labels, the sound counts and the ad log. The level has to be started first, because
 * TheShop and Saved read static instances. Purchases are checked for their side effects too, since
 * refusals differ in which sounds and ads they bring.
 */
using System.Numerics;
using Grove.Game.Shops;
using Grove.Platform;
using static Grove.Game.Tests.ShopWorld;

namespace Grove.Game.Tests;

/// <summary>
/// Sound and ad counts run from the start of the level and are not reset between presses, so a test
/// that presses twice expects the running total or compares with a count taken in between.
/// </summary>
public class ShopTests
{
    /// <summary>
    /// The place where saplings and popups are expected, built from the tuning; it is compared with
    /// a tolerance, not exactly.
    /// </summary>
    private static readonly Vector2 KeeperAt = new(Levels.ShopTuning.ShopkeeperX, Levels.SampleScene.GroundTop);

    [Fact]
    public void The_panel_starts_hidden_and_opens_and_closes()
    {
        using var h = ShopWorld.Start();
        Assert.Same(TheShop, Shop.Instance);
        Assert.False(TheShop.IsOpen);
        TheShop.OpenCloseShop();
        Assert.True(TheShop.IsOpen);
        // A frame runs between opening and clicking, the same order BuyFromShop keeps.
        h.Frame();
        h.Click(Button("Close"));
        Assert.False(TheShop.IsOpen);
    }

    [Theory]
    [InlineData("Tree", 1, "Tree")]
    [InlineData("Bjork", 10, "Bjork")]
    [InlineData("Willow", 50, "Willow")]
    [InlineData("Pine", 250, "Pine")]
    [InlineData("Maple", 2000, "Maple")]
    public void A_sapling_is_tossed_from_the_keeper_named_after_its_kind(string entry, int price, string kind)
    {
        using var h = ShopWorld.Start(r => r.gold = 5000);
        // Counted beforehand because the level may already hold trees of this kind; only the rise
        // by one is the purchase.
        var before = h.Level.Objects.Count(o => o.Name == kind && o.Label == "Tree");
        h.BuyFromShop(entry);

        Assert.Equal(5000 - price, Saved.gold);
        // A bought sapling enters freeTrees just as a gift does, which is what holds back the free
        // one in the last test.
        var sapling = Assert.Single(TheShop.freeTrees);
        Assert.Equal(kind, sapling.Name);
        Assert.Equal(before + 1, h.Level.Objects.Count(o => o.Name == kind && o.Label == "Tree"));
        Assert.True(Vector2.Distance(KeeperAt, sapling.Position) < 3f, $"the sapling lies at {sapling.Position}");
        Assert.True(TheShop.IsOpen);
        // One sapling purchase starts the "Buy" sound twice, whereas a refused press adds none.
        Assert.Equal(2, h.Plays("Buy"));
    }

    /// <summary>
    /// The last row presses the lower tier after the higher: the golden shovel takes 200 of 1000,
    /// then the iron one finds tier 2 already reached, so the tier stays 2 and the purse 800.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 0, "4")]
    [InlineData(new[] { "Iron Shovel" }, 1, "3")]
    [InlineData(new[] { "Golden Shovel" }, 2, "1")]
    [InlineData(new[] { "Iron Shovel", "Golden Shovel" }, 2, "1")]
    [InlineData(new[] { "Golden Shovel", "Iron Shovel" }, 2, "1")]
    public void Shovel_tiers_only_rise_and_rename_the_world_shovel_at_once(string[] bought, int tier, string name)
    {
        using var h = ShopWorld.Start(r => r.gold = 1000);
        foreach (var entry in bought)
        {
            h.BuyFromShop(entry);
        }

        Assert.Equal(tier, Saved.shovelTier);
        Assert.Equal(name, Shovel.Instance!.GameObject.Name);
        // The lower entry reads SOLD from tier 1 up, so buying the golden shovel alone also closes
        // the iron one.
        Assert.Equal(tier >= 1 ? "SOLD" : "40", EntryLabel("Iron Shovel"));
        Assert.Equal(tier == 2 ? "SOLD" : "200", EntryLabel("Golden Shovel"));
        Assert.Equal(tier >= 1 ? Color.Black : Color.White, Entry("Iron Shovel").Color);
        // Only what was really bought is paid: iron then golden costs 40 + 200 = 240 and leaves
        // 760, while golden first costs 200 whatever follows.
        var paid = bought.Length == 0 ? 0 : bought[0] == "Iron Shovel" ? 40 + (bought.Length > 1 ? 200 : 0) : 200;
        Assert.Equal(1000 - paid, Saved.gold);
        // One ad per tier actually bought; the refused first shovel after the second brings none.
        Assert.Equal(bought.Length == 2 && bought[0] == "Golden Shovel" ? 1 : bought.Length, h.AdsShown());
        // A shovel purchase leaves the panel open, unlike a new character or area. With nothing
        // bought the panel was never opened.
        Assert.Equal(bought.Length > 0, TheShop.IsOpen);
    }

    [Fact]
    public void An_owned_watering_can_still_asks_for_an_ad_but_changes_nothing()
    {
        using var h = ShopWorld.Start(r => r.gold = 1000);
        h.BuyFromShop("Golden Can");
        Assert.Equal(2, Saved.wateringTier);
        Assert.Equal("16", Watering.Instance!.GameObject.Name);
        Assert.Equal("SOLD", EntryLabel("Iron Can"));
        // Taken after the golden can, so the comparison below sees only what the second press
        // adds.
        var buys = h.Plays("Buy");

        h.BuyFromShop("Iron Can");
        Assert.Equal(2, Saved.wateringTier);
        Assert.Equal(500, Saved.gold);
        Assert.Equal(buys, h.Plays("Buy"));
        // One ad came with the purchase and one with the press that changed nothing; a shovel
        // already owned brings no second ad.
        Assert.Equal(2, h.AdsShown());
    }

    [Fact]
    public void Kestin_arrives_and_the_panel_closes()
    {
        using var h = ShopWorld.Start(r => r.gold = 1500);
        // Kestin is in the level from the start but switched off; buying switches the existing
        // object on.
        Assert.False(Kestin.Instance!.GameObject.ActiveSelf);
        h.BuyFromShop("Kestin");

        Assert.True(Saved.kestin);
        Assert.Equal(500, Saved.gold);
        Assert.True(Kestin.Instance.GameObject.ActiveInHierarchy);
        Assert.Equal("SOLD", EntryLabel("Kestin"));
        Assert.False(TheShop.IsOpen);
        Assert.Equal(1, h.AdsShown());
        var popup = Assert.Single(h.Popups());
        Assert.Equal("Kestin is here!", popup.Text);
        Assert.Equal(Shop.PopupYellow, popup.Color);
        // The popup is expected 2 above the keeper, and the tolerance of 0.5 leaves room for it to
        // have moved.
        Assert.Equal(KeeperAt + new Vector2(0, 2), popup.GameObject.Position, new Vector2Comparer(0.5f));
        // The flag went into the stored record with the payment.
        Assert.Contains("<kestin>true</kestin>", h.Prefs.GetString("save"), StringComparison.Ordinal);
    }

    [Fact]
    public void Tarrow_needs_a_thousand_gold_and_announces_himself_at_the_third_keeper()
    {
        // One gold short of the price, to catch a wrong comparison at the limit.
        using var h = ShopWorld.Start(r => r.gold = 999);
        h.BuyFromShop("Tarrow");
        Assert.False(Saved.tarrow);
        Assert.Equal(999, Saved.gold);
        // Tarrow's refusal is silent, unlike the other entries that play "CantAfford" when the
        // purse is short.
        Assert.Equal(0, h.Plays("CantAfford") + h.Plays("Buy"));
        Assert.True(TheShop.IsOpen);

        Saved.gold = 1000;
        // The first press left the panel open on Tarrow's page, so the button can be clicked
        // directly.
        h.Click(Entry("Tarrow").GameObject.Find("Buy")!.GetComponent<UiButton>()!);
        Assert.True(Saved.tarrow);
        Assert.Equal(0, Saved.gold);
        Assert.True(h.Level.Find("Tarrow")!.ActiveInHierarchy);
        Assert.Equal("SOLD", EntryLabel("Tarrow"));
        Assert.False(TheShop.IsOpen);
        Assert.Equal(1, h.AdsShown());
        var popup = Assert.Single(h.Popups());
        Assert.Equal("Tarrow is here! \n(50% faster tree growth!)", popup.Text);
        Assert.Equal(ShopKeeper3.Instance!.Position + new Vector2(0, 2), popup.GameObject.Position, new Vector2Comparer(0.5f));
    }

    [Fact]
    public void The_second_area_opens_when_bought()
    {
        // Exactly the price: a purse that only just covers it must be enough and end at 0.
        using var h = ShopWorld.Start(r => r.gold = Levels.Tuning.SecondAreaPrice);
        h.BuyFromShop("New Area");
        Assert.True(Saved.secondArea);
        Assert.Equal(0, Saved.gold);
        // Buying the area removes the first blocker only; the second must stay in place.
        Assert.False(h.Level.Find("blocker")!.ActiveSelf);
        Assert.True(h.Level.Find("blocker2")!.ActiveSelf);
        Assert.False(TheShop.IsOpen);
        Assert.Equal(1, h.AdsShown());
        Assert.Equal("New area unlocked! \n(All the way to the right)", Assert.Single(h.Popups()).Text);
    }

    [Theory]
    [InlineData("Bjork")]
    [InlineData("Golden Shovel")]
    [InlineData("Iron Can")]
    [InlineData("Kestin")]
    [InlineData("New Area")]
    public void Too_little_gold_is_refused_with_a_sound_and_changes_nothing(string entry)
    {
        // Five gold is below each price listed, the lowest being Bjork at 10.
        using var h = ShopWorld.Start(r => r.gold = 5);
        h.BuyFromShop(entry);
        Assert.Equal(1, h.Plays("CantAfford"));
        Assert.Equal(5, Saved.gold);
        Assert.Equal(0, Saved.shovelTier + Saved.wateringTier);
        Assert.False(Saved.kestin || Saved.secondArea);
        Assert.Empty(TheShop.freeTrees);
        // This holds for the Iron Can too, so a can's ad request comes after the gold test, though
        // before the tier test.
        Assert.Equal(0, h.AdsShown());
        Assert.True(TheShop.IsOpen);
    }

    [Fact]
    public void A_sold_entry_answers_a_short_purse_with_the_refusal_and_a_full_one_with_silence()
    {
        using var h = ShopWorld.Start(r =>
        {
            r.kestin = true;
            r.gold = 10;
        });
        Assert.Equal("SOLD", EntryLabel("Kestin"));
        // Ten gold for a sold entry still brings the refusal sound: the purse is tested before
        // ownership.
        h.BuyFromShop("Kestin");
        Assert.Equal(1, h.Plays("CantAfford"));

        Saved.gold = 5000;
        h.Click(Entry("Kestin").GameObject.Find("Buy")!.GetComponent<UiButton>()!);
        // Still the one refusal from the first press; the second added no sound.
        Assert.Equal(1, h.Plays("CantAfford"));
        Assert.Equal(0, h.Plays("Buy"));
        Assert.Equal(5000, Saved.gold);
        Assert.True(TheShop.IsOpen);
    }

    [Theory]
    [InlineData("Iron Shovel", "shovel 1", false)]
    [InlineData("Iron Shovel", "shovel 2", false)]
    [InlineData("Golden Shovel", "shovel 2", false)]
    [InlineData("Iron Can", "can 1", true)] // the can asks for its ad before its tier test
    [InlineData("Golden Can", "can 2", true)]
    [InlineData("Vosker", "vosker", false)]
    [InlineData("Fennor", "fennor", false)]
    [InlineData("Sabel", "sabel", false)]
    [InlineData("Wendrik", "wendrik", false)]
    [InlineData("Kestin", "kestin", false)]
    [InlineData("Tarrow", "tarrow", false)]
    [InlineData("New Area", "second area", false)]
    public void An_owned_entry_pressed_with_a_full_purse_takes_nothing_and_sounds_nothing(string entry, string owned, bool ad)
    {
        using var h = ShopWorld.Start(r =>
        {
            r.gold = 100_000;
            // Sets just the one flag or tier that the row names. An unknown key throws, so a
            // misspelt row fails instead of testing an entry that is not owned.
            switch (owned)
            {
                case "shovel 1": r.shovelTier = 1; break;
                case "shovel 2": r.shovelTier = 2; break;
                case "can 1": r.wateringTier = 1; break;
                case "can 2": r.wateringTier = 2; break;
                case "vosker": r.vosker = true; break;
                case "fennor": r.fennor = true; break;
                case "sabel": r.sabel = true; break;
                case "wendrik": r.wendrik = true; break;
                case "kestin": r.kestin = true; break;
                case "tarrow": r.tarrow = true; break;
                case "second area": r.secondArea = true; break;
                default: throw new ArgumentException(owned);
            }
        });
        // These baselines are taken once the level has started, so writes and objects from its
        // start are not mistaken for effects of the press.
        var stored = h.Prefs.WriteCount;
        var objects = h.Level.Objects.Count(o => o.Exists);
        var (shovelTier, wateringTier) = (Saved.shovelTier, Saved.wateringTier);
        // Proves that the record reached the panel before the press is judged.
        Assert.Equal("SOLD", EntryLabel(entry));

        h.BuyFromShop(entry);

        Assert.Equal(100_000, Saved.gold);
        Assert.Equal((shovelTier, wateringTier), (Saved.shovelTier, Saved.wateringTier));
        Assert.Equal(stored, h.Prefs.WriteCount);
        Assert.Equal(0, h.Plays("Buy") + h.Plays("CantAfford"));
        Assert.Equal(ad ? 1 : 0, h.AdsShown());
        Assert.Empty(h.Popups());
        Assert.Equal(objects, h.Level.Objects.Count(o => o.Exists));
        Assert.True(TheShop.IsOpen);
    }

    [Fact]
    public void BuyCharacter_with_a_price_it_does_not_sell_does_nothing()
    {
        using var h = ShopWorld.Start(r => r.gold = 5000);
        // BuyCharacter picks the character by its price, so a number that matches none must fall
        // through with no payment and no sound, even with enough gold.
        TheShop.BuyCharacter(777);
        Assert.Equal(5000, Saved.gold);
        Assert.Equal(0, h.Plays("Buy") + h.Plays("CantAfford"));
    }

    [Fact]
    public void What_was_bought_is_greyed_out_when_the_level_starts()
    {
        // The two tiers differ on purpose: shovel tier 1 greys only the first shovel and leaves
        // the second at 200, while can tier 2 greys both cans.
        using var h = ShopWorld.Start(r =>
        {
            r.tarrow = true;
            r.secondArea = true;
            r.shovelTier = 1;
            r.wateringTier = 2;
        });
        Assert.Equal("SOLD", EntryLabel("Tarrow"));
        Assert.Equal("SOLD", EntryLabel("New Area"));
        Assert.Equal("SOLD", EntryLabel("Iron Shovel"));
        Assert.Equal("200", EntryLabel("Golden Shovel"));
        Assert.Equal("SOLD", EntryLabel("Iron Can"));
        Assert.Equal("SOLD", EntryLabel("Golden Can"));
        Assert.Equal("1,000", EntryLabel("Kestin"));
        Assert.Equal("2,000", EntryLabel("Maple"));
    }

    /// <summary>
    /// The size steps down 34, 28, 24, 22 for amounts of 1, 4, 6 and 7 digits, which also carry
    /// thousands separators. The samples do not fix where between them a step falls.
    /// </summary>
    [Theory]
    [InlineData(5, "WATCH AD\n<size=34><color=\"yellow\">+ 5 Gold")]
    [InlineData(2500, "WATCH AD\n<size=28><color=\"yellow\">+ 2,500 Gold")]
    [InlineData(250000, "WATCH AD\n<size=24><color=\"yellow\">+ 250,000 Gold")]
    [InlineData(1000000, "WATCH AD\n<size=22><color=\"yellow\">+ 1,000,000 Gold")]
    public void The_advertisement_label_shrinks_as_the_reward_grows(int amount, string label) =>
        Assert.Equal(label, Shop.AdLabel(amount));

    [Fact]
    public void Opening_the_panel_writes_the_reward_of_the_record_on_the_ad_button()
    {
        using var h = ShopWorld.Start();
        // Emptied first, so the label can only match if opening the panel writes it. The single
        // pine set next is worth a reward of 500.
        TheShop.adText!.Text = "";
        Saved.pines = 1;
        TheShop.OpenCloseShop();
        Assert.Equal(Shop.AdLabel(500), TheShop.adText.Text);
    }

    [Fact]
    public void The_ad_button_asks_for_a_rewarded_video_paying_gold()
    {
        // This service reports nothing back by itself, so the test covers the request and its
        // type, not the payment of gold.
        var ads = new ScriptedAds();
        using var h = ShopWorld.Start(ads: ads);
        TheShop.OpenCloseShop();
        h.Frame();
        h.Click(Button("WatchAd"));
        Assert.Equal(1, ads.Count("show rewardedVideo"));
        Assert.Equal(0, Ads.InitializeAds.Instance!.adType);
    }

    [Fact]
    public void Pages_turn_one_at_a_time_within_their_limits()
    {
        using var h = ShopWorld.Start();
        var scroll = TheShop.scroll!;
        var strip = scroll.GameObject.GetComponent<UiElement>()!;
        TheShop.OpenCloseShop();
        h.Frame();

        // Already on the first page, so the click must neither turn nor sound; "Select" is heard
        // only for a real turn.
        h.Click(Button("Previous"));
        Assert.Equal(0, scroll.current);
        Assert.Equal(0, h.Plays("Select"));
        Assert.True(scroll.more!.ActiveSelf);

        h.Click(Button("Next"));
        Assert.Equal(1, scroll.current);
        // A page is 600 wide and the strip moves left, so page 1 stands at -600.
        Assert.Equal(-600f, strip.Offset.X);
        Assert.False(scroll.more.ActiveSelf);
        Assert.Equal(1, h.Plays("Select"));
        Assert.False(Entry("Tree").Visible);
        Assert.True(Entry("Maple").Visible);

        while (scroll.current < scroll.max)
        {
            h.Click(Button("Next"));
        }

        // Counted on the last page, to show that one more click there adds no sound.
        var selects = h.Plays("Select");
        h.Click(Button("Next"));
        Assert.Equal(scroll.max, scroll.current);
        Assert.Equal(selects, h.Plays("Select"));

        // Closes and opens with no frame between: the return to page 0 must happen in the toggle
        // itself.
        TheShop.OpenCloseShop();
        TheShop.OpenCloseShop();
        Assert.Equal(0, scroll.current);
        Assert.Equal(0f, strip.Offset.X);
        Assert.True(Entry("Tree").Visible);
        // On page 0 again, yet this object stays off: it was shown before the first turn and does
        // not come back on reopening.
        Assert.False(scroll.more.ActiveSelf);
    }

    [Fact]
    public void A_new_game_gets_no_free_sapling_while_it_has_gold()
    {
        using var h = ShopWorld.Start();
        // Just past the time at which a player without gold receives a sapling, so the 1 gold of a
        // new game is what prevents it.
        h.Seconds(5.2f);
        Assert.Empty(TheShop.freeTrees);
        Assert.Equal(1, Saved.gold);
    }

    [Fact]
    public void A_stuck_player_gets_one_free_sapling_at_a_time_even_with_the_panel_hidden()
    {
        using var h = ShopWorld.Start(r => r.gold = 0);
        // The two waits bracket the gift: nothing after 4.8 s, one sapling by 5.2 s. The panel
        // stays closed throughout.
        h.Seconds(4.8f);
        Assert.Empty(TheShop.freeTrees);
        h.Seconds(0.4f);
        var sapling = Assert.Single(TheShop.freeTrees);
        Assert.Equal("Tree", sapling.Name);
        Assert.Equal(0, Saved.gold);

        // Long enough for another gift, but a sapling still in freeTrees holds it back.
        h.Seconds(10f);
        Assert.Same(sapling, Assert.Single(TheShop.freeTrees));

        // Once it has taken root it no longer counts, but a tree in the ground keeps the next one away.
        TheShop.DecrementFreeTrees(sapling);
        Assert.Empty(TheShop.freeTrees);
        // With the list emptied, about five seconds more bring it back to one sapling.
        h.Seconds(5.1f);
        Assert.Single(TheShop.freeTrees);
    }

    [Fact]
    public void Buying_the_last_gold_away_on_a_sapling_brings_no_free_one_while_it_lies_there()
    {
        using var h = ShopWorld.Start();
        h.BuyFromShop("Tree");
        // A new game starts with 1 gold, so the remainder is written against the tuned price.
        Assert.Equal(1 - Levels.Tuning.PlainSaplingPrice, Saved.gold);
        // Spans more than two of the roughly five-second waits; the bought sapling still lying
        // there counts like a free one and keeps the list at one.
        h.Seconds(11f);
        Assert.Single(TheShop.freeTrees);
    }
}

/// <summary>
/// Lets Assert.Equal accept positions that are only near each other. Nearness does not carry over
/// from one pair to the next, so this suits comparing two points, not grouping many.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    /// <summary>
    /// The limit itself counts as equal. With tolerance 0.5, an offset of (0.3, 0.3) is about 0.42
    /// away and passes, while (0.4, 0.4) is about 0.57 away and fails.
    /// </summary>
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

    /// <summary>
    /// Points that compare equal must share a hash code, and near points have different
    /// coordinates, so one constant for all keeps that rule.
    /// </summary>
    public int GetHashCode(Vector2 obj) => 0;
}
