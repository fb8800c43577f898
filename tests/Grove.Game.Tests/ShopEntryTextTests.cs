/*
 * Checks what the shop panels tell the player: the words, price and currency mark of each entry,
 * the page arrows and the line that says how to close. Tests that need a running level start one
 * and look up entries on its panels by catalogue row and child name, so those names must match on
 * both sides. The wording tests need no level and call EntryText directly. Some expect fixed
 * sentences, another derives its expectation from the tuning, so a changed price or growth time
 * may call for new literals in the first kind only.
 */
using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.Levels;
using Grove.Game.Levels.Art;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>What the shops' panels tell a newcomer: what each entry does, what its price is paid in, and how to leave.</summary>
public sealed class ShopEntryTextTests
{
    /// <summary>
    /// The flags are set before the level's first frame, because ShopWorld.Start runs this callback
    /// ahead of it. The caller owns the harness and disposes it with using.
    /// </summary>
    private static GameHarness AllShops() => ShopWorld.Start(s =>
    {
        s.kestin = true;
        s.secondArea = true;
        s.thirdArea = true;
        s.tutorial = false;
    });

    /// <summary>
    /// Panels are held as functions because the array is filled once for the class, while each test
    /// starts its own level; an Instance read here would not follow the level under test. KeeperX
    /// serves only the closing-hint test.
    /// </summary>
    private static readonly (Counter Counter, Func<ShopPanel> Panel, float KeeperX)[] Shops =
    [
        (Counter.First, () => Shop.Instance!, ShopTuning.ShopkeeperX),
        (Counter.Upgrades, () => KestinShop.Instance!, ShopTuning.KestinX),
        (Counter.Second, () => Shop2.Instance!, ShopTuning.ShopKeeper2X),
        (Counter.Third, () => Shop3.Instance!, ShopTuning.ShopKeeper3X),
    ];

    /// <summary>
    /// Throws with the entry's name instead of returning null, so a row missing from its panel is
    /// named in the failure.
    /// </summary>
    private static UiImage EntryOn(ShopPanel shop, ForSale row) => shop.EntryOf(row) ?? throw new InvalidOperationException(row.Entry + " is not on its panel");

    private static UiText Child(UiImage entry, string name) => entry.GameObject.Find(name)!.GetComponent<UiText>()!;

    [Fact]
    public void Every_entry_shows_its_name_its_line_and_its_price_beside_the_mark_of_its_currency()
    {
        using var h = AllShops();
        var atlas = GameHarness.Assets.Atlas;
        foreach (var (counter, panel, _) in Shops)
        {
            var shop = panel();
            foreach (var row in Catalogue.Of(counter))
            {
                var entry = EntryOn(shop, row);
                Assert.Equal(row.Label, Child(entry, "Name").Text);
                var line = Child(entry, "Description").Text;
                // The panel may show the description on two rows, so the line break is turned back
                // into a space before it is compared with the unbroken sentence.
                Assert.Equal(EntryText.Describe(row), line.Replace("\n", " ", StringComparison.Ordinal));
                Assert.False(string.IsNullOrWhiteSpace(line), row.Entry);
                Assert.DoesNotContain('{', line);
                var price = Child(entry, "Price");
                // The mark hangs under the price text. The position check below counts a quarter
                // of the font size per character as half the text's width: five characters at size
                // 20 give 25, so the mark's right edge must lie left of -25.
                var mark = price.GameObject.Find(ShopEntries.MarkName)!.GetComponent<UiImage>()!;
                var expected = row.Currency == Currency.Bananas ? SpriteNames.IconBanana : SpriteNames.IconCoin;
                Assert.True(ReferenceEquals(atlas.Get(expected), mark.Sprite), $"{counter} {row.Entry}: the mark is not the {row.Currency} picture");
                // Left of the figures, never over them.
                Assert.True(mark.Offset.X + mark.Size.X / 2 < -price.Text.Length * price.FontSize * 0.25f, row.Entry);
            }
        }
    }

    [Fact]
    public void The_third_area_reads_as_an_area_for_bananas_in_the_second_shop_of_gold()
    {
        using var h = AllShops();
        // The catalogue key carries "(bananas)", while the label shown to the player leaves it
        // out.
        var entry = EntryOn(Shop2.Instance!, Catalogue.Entry(Counter.Second, "Third Area (bananas)"));
        Assert.Equal("Third Area", Child(entry, "Name").Text);
        Assert.Same(GameHarness.Assets.Atlas.Get(SpriteNames.IconBanana), Child(entry, "Price").GameObject.Find(ShopEntries.MarkName)!.GetComponent<UiImage>()!.Sprite);
        // Sakura is the counterpart on the same panel: it carries the coin, so the mark must
        // follow the row's currency and not the shop.
        Assert.Same(GameHarness.Assets.Atlas.Get(SpriteNames.IconCoin),
            Child(EntryOn(Shop2.Instance!, Catalogue.Entry(Counter.Second, "Sakura")), "Price").GameObject.Find(ShopEntries.MarkName)!.GetComponent<UiImage>()!.Sprite);
    }

    /// <summary>
    /// The samples pin the number formats: 3,600 keeps its digits while 440k and 1.7M are
    /// shortened, and 75 s stays in seconds while longer times read in minutes. A tree that pays
    /// only bananas has no gold part.
    /// </summary>
    [Theory]
    [InlineData("Tree", "Pays 10 gold, grows in 15 s.")]
    [InlineData("Pine", "Pays 480 gold, grows in 75 s.")]
    [InlineData("Maple", "Pays 3,600 gold, grows in 2.5 min.")]
    [InlineData("Orange", "Pays 440k gold, grows in 2 min.")]
    [InlineData("Banana", "Pays 1.7M gold + 250 bananas, grows in 2.5 min.")]
    [InlineData("BananaFruit", "Pays 40 bananas, grows in 20 s.")]
    [InlineData("Pizza", "Pays 300k bananas, grows in 3 min.")]
    public void A_tree_entry_names_the_pay_and_the_growth_time_its_tree_has(string kind, string line) =>
        Assert.Equal(line, EntryText.Describe(Catalogue.Sapling(kind)));

    /// <summary>
    /// A comma inside a number is no place to break. Breaking the Fennor line at its first comma
    /// would leave a second row of 36 characters, so the second comma is used. The line about the
    /// plots stays whole at 44 characters, its only comma leaving a first row of 35; the longest
    /// first row accepted here has 29.
    /// </summary>
    [Theory]
    [InlineData("Pays 3,600 gold, grows in 2.5 min.", "Pays 3,600 gold,\ngrows in 2.5 min.")]
    [InlineData("Pays 1.7M gold + 250 bananas, grows in 2.5 min.", "Pays 1.7M gold + 250 bananas,\ngrows in 2.5 min.")]
    [InlineData("Fennor, and later Pellam, water 25x as hard.", "Fennor, and later Pellam,\nwater 25x as hard.")]
    [InlineData("Digs the second area's empty plots, quicker.", "Digs the second area's empty plots, quicker.")]
    [InlineData("Opens the fence to the second area.", "Opens the fence to the second area.")]
    [InlineData("Short, and sweet.", "Short, and sweet.")]
    public void A_long_line_breaks_after_the_comma_that_leaves_both_rows_fitting(string line, string rows) =>
        Assert.Equal(rows, EntryText.Rows(line));

    [Fact]
    public void Every_tree_entry_follows_the_tuning_the_trees_grow_and_pay_by()
    {
        foreach (var tree in Tuning.Trees)
        {
            var line = EntryText.Describe(Catalogue.Sapling(tree.Kind));
            Assert.Contains("grows in " + EntryText.Time(tree.GrowSeconds), line, StringComparison.Ordinal);
            // Both sides must agree, so a reward of 0 requires that its part is absent from the
            // line, not merely that paid rewards are present.
            Assert.Equal(tree.GoldReward > 0, line.Contains(EntryText.Amount(tree.GoldReward) + " gold", StringComparison.Ordinal));
            Assert.Equal(tree.BananaReward > 0, line.Contains(EntryText.Amount(tree.BananaReward) + " bananas", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_sold_entry_reads_sold_without_a_currency_mark()
    {
        using var h = ShopWorld.Start(s => s.gold = 100);
        // The entry and its mark are fetched before the purchase, so the checks afterwards look at
        // the same objects: the mark is switched off, not taken away.
        var vosker = EntryOn(Shop.Instance!, Catalogue.Entry(Counter.First, "Vosker"));
        var mark = Child(vosker, "Price").GameObject.Find(ShopEntries.MarkName)!;
        h.BuyFromShop("Vosker");
        h.Frame();
        Assert.Equal("SOLD", Child(vosker, "Price").Text);
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void The_page_arrows_show_only_where_there_is_a_page_to_turn_to()
    {
        using var h = AllShops();
        foreach (var (counter, panel, _) in Shops)
        {
            var shop = panel();
            shop.OpenCloseShop();
            h.Frame();
            var previous = shop.GameObject.Find("Previous");
            var next = shop.GameObject.Find("Next");
            // Only an AreaShop with a scroll strip has pages. Any other panel is closed again
            // before moving on, since OpenCloseShop is a toggle.
            if (shop is not AreaShop { scroll: { } strip })
            {
                // The upgrades fit on one page: no arrows at all.
                Assert.Null(previous);
                Assert.Null(next);
                shop.OpenCloseShop();
                continue;
            }

            // Rounds up at four entries a page: 8 entries give 11 / 4 = 2 pages, 9 give 12 / 4 =
            // 3.
            var pages = (Catalogue.Of(counter).Count + 3) / 4;
            Assert.True(pages > 1, counter + " has one page");
            for (var page = 0; page < pages; page++)
            {
                Assert.Equal(page, strip.current);
                Assert.Equal(page > 0, previous!.ActiveSelf);
                Assert.Equal(page < pages - 1, next!.ActiveSelf);
                if (page < pages - 1)
                {
                    h.Click(next.GetComponent<UiButton>()!);
                }
            }

            // A page turn asked for past the last page changes nothing.
            strip.Move(1);
            Assert.Equal(pages - 1, strip.current);
            // Closed on the last page and opened again, the panel must be back on page 0 with its
            // arrows to match. The last toggle closes it before the next shop's turn.
            shop.OpenCloseShop();
            h.Frame();
            shop.OpenCloseShop();
            h.Frame();
            Assert.Equal(0, strip.current);
            Assert.False(previous!.ActiveSelf);
            Assert.True(next!.ActiveSelf);
            shop.OpenCloseShop();
            h.Frame();
        }
    }

    [Theory]
    [InlineData("Space", "Space: Close the shop")]
    [InlineData("G", "G: Close the shop")]
    public void Every_shop_says_how_to_close_it_with_the_key_bound_for_grab(string grabKey, string line)
    {
        using var h = AllShops();
        var store = GrabHighlight.Instance!.settings!;
        var settings = store.Current;
        // A null result is taken as the binding being accepted; the settings go back to the store
        // before any panel opens.
        Assert.Null(settings.Bind(GameAction.Grab, grabKey));
        store.Change(settings);
        foreach (var (counter, panel, keeperX) in Shops)
        {
            var shop = panel();
            // The player is placed 0.8 to the right of the keeper for three frames first, and the
            // panel must still be open two frames after it was opened.
            PlayerMovement.Instance!.Transform.Position = new Vector2(keeperX + 0.8f, 0.05f);
            h.Frames(3);
            shop.OpenCloseShop();
            h.Frames(2);
            Assert.True(shop.IsOpen);
            Assert.Equal(line, shop.GameObject.Find(ShopPanel.GrabHintName)!.GetComponent<UiText>()!.Text);
            shop.OpenCloseShop();
            h.Frame();
        }
    }
}
