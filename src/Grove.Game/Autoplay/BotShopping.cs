using Grove.Game.Levels;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Autoplay;

/// <summary>One thing bought once, in one of the four shops, for gold or for bananas: a catalogue entry under the bot's name for it.</summary>
internal sealed record OneTimeBuy(string Name, ForSale Row)
{
    public OneTimeBuy(string name, Counter shop, string entry)
        : this(name, Catalogue.Entry(shop, entry))
    {
    }

    public int Price => Row.Price;

    public bool Bananas => Row.InBananas;

    public Counter At => Row.Shop;

    public bool Owned(PlayerSave record) => Row.Sets?.Owned(record) ?? false;

    public bool Affordable(PlayerSave record) => (Bananas ? record.bananas : record.gold) >= Price;

    /// <summary>The entry's picture on its shop's panel, once the shop is in the level.</summary>
    public UiImage? Entry() => BotShopping.PanelOf(At)?.EntryOf(Row);
}

/// <summary>The bot at the shops: what it buys once and when, saplings by the batch, opening and closing panels.</summary>
internal sealed class BotShopping(BotView view, BotMoves moves)
{
    /// <summary>
    /// Where advertising works, the bot watches a rewarded video at a shop at most this often, in game
    /// seconds: a player who takes every video that comes along, but not back to back.
    /// </summary>
    public const float RewardedVideoEvery = 180f;

    private float lastVideo = float.NegativeInfinity;

    /// <summary>
    /// The one-time purchases, in the order the bot makes them; it saves up for each before the next
    /// of the same currency. The helpers come once the tools are bought, together: Sabel's drone plants
    /// free saplings, but only into holes, which Vosker digs, and Fennor waters what grows. Bought any
    /// earlier they cost more than they earn, since the bot itself is short of gold for saplings, not
    /// of hands. Each upgrade follows once its helper works; the second area comes before the dearer
    /// ones. The third area's things cost bananas, which first come from the second area's banana
    /// trees; Ostrel, the dearest of all, comes last.
    /// </summary>
    public static readonly OneTimeBuy[] Purchases =
    [
        new("the first shovel", Counter.First, "Iron Shovel"),
        new("the first can", Counter.First, "Iron Can"),
        new("the second shovel", Counter.First, "Golden Shovel"),
        new("Sabel", Counter.First, "Sabel"),
        new("Vosker", Counter.First, "Vosker"),
        new("Fennor", Counter.First, "Fennor"),
        new("the second can", Counter.First, "Golden Can"),
        new("Tarrow", Counter.First, "Tarrow"),
        new("Kestin", Counter.First, "Kestin"),
        new("Vosker's upgrade", Counter.Upgrades, "Vosker: 1 s digs"),
        new("the second area", Counter.First, "New Area"),
        new("Fennor's upgrade", Counter.Upgrades, "Fennor: x25 water"),
        new("Sabel's upgrade", Counter.Upgrades, "Sabel: 5 kinds"),
        new("Wendrik", Counter.First, "Wendrik"),
        new("Rusko", Counter.Second, "Rusko"),
        new("Wendrik's upgrade", Counter.Upgrades, "Wendrik: faster"),
        new("the drone upgrade", Counter.Upgrades, "Drone: faster"),
        new("Corvane", Counter.Second, "Corvane"),
        new("Merrow", Counter.Second, "Merrow"),
        new("the third area", Counter.Second, "Third Area (bananas)"),
        new("BananaMan", Counter.Third, "BananaMan"),
        new("Pellam", Counter.Third, "Pellam"),
        new("Quillan", Counter.Third, "Quillan"),
        new("Golwin", Counter.Third, "Golwin"),
        new("TreeMan", Counter.Third, "TreeMan"),
        new("Ostrel", Counter.Second, "Ostrel"),
    ];

    /// <summary>The first purchase not made yet: what the bot works towards. None once everything is bought.</summary>
    public static OneTimeBuy? Goal(PlayerSave record)
    {
        foreach (var p in Purchases)
        {
            if (!p.Owned(record))
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>
    /// The next purchase to make now: the first one not made yet in each currency, whichever the purse
    /// can pay, the goal's currency first; none while the bot saves up.
    /// </summary>
    public static OneTimeBuy? NextPurchase(PlayerSave record)
    {
        OneTimeBuy? gold = null, bananas = null;
        foreach (var p in Purchases)
        {
            if (p.Owned(record) || (p.Bananas ? bananas : gold) != null)
            {
                continue;
            }

            if (p.Bananas)
            {
                bananas = p;
            }
            else
            {
                gold = p;
            }
        }

        var goal = Goal(record);
        var other = goal == gold ? bananas : gold;
        return goal != null && goal.Affordable(record) && Reachable(goal, record) ? goal
            : other != null && other.Affordable(record) && Reachable(other, record) ? other
            : null;
    }

    /// <summary>A shop beyond a closed gate cannot be reached; Kestin's only once he is bought.</summary>
    private static bool Reachable(OneTimeBuy p, PlayerSave record) => p.At switch
    {
        Counter.Upgrades => record.kestin,
        Counter.Second => record.secondArea,
        Counter.Third => record.thirdArea,
        _ => true,
    };

    /// <summary>The shop of a counter, once it is in the level.</summary>
    public static ShopPanel? PanelOf(Counter shop) => shop switch
    {
        Counter.Upgrades => KestinShop.Instance,
        Counter.Second => Shop2.Instance,
        Counter.Third => Shop3.Instance,
        _ => Shop.Instance,
    };

    private static Behaviour? KeeperOf(Counter shop) => shop switch
    {
        Counter.Upgrades => Kestin.Instance,
        Counter.Second => ShopKeeper2.Instance,
        Counter.Third => ShopKeeper3.Instance,
        _ => Shopkeeper.Instance,
    };

    public IEnumerable<BotIntent> BuyOnce(OneTimeBuy purchase)
    {
        var panel = PanelOf(purchase.At);
        var keeper = KeeperOf(purchase.At);
        var strip = (panel as AreaShop)?.scroll;
        foreach (var i in Open(panel, keeper))
        {
            yield return i;
        }

        if (panel is { IsOpen: true } && BotView.Record is { } record && !purchase.Owned(record))
        {
            foreach (var i in ClickEntry(panel, strip, purchase.Entry()?.GameObject))
            {
                yield return i;
            }
        }

        if (ShopPanels.Open() is { } still)
        {
            foreach (var i in Close(still))
            {
                yield return i;
            }
        }
    }

    /// <summary>Buys up to <paramref name="count"/> saplings of a kind, one click each, while <paramref name="wanted"/> says a hole still waits.</summary>
    public IEnumerable<BotIntent> BuySaplings(BotArea area, string kind, int count, Func<bool> wanted)
    {
        var panel = area.Panel();
        foreach (var i in Open(panel, area.Keeper()))
        {
            yield return i;
        }

        if (panel is { IsOpen: true } && view.AdsWork && view.Now - lastVideo >= RewardedVideoEvery)
        {
            lastVideo = view.Now;
            foreach (var i in moves.Click(BotView.Button((panel as Behaviour)?.GameObject, "WatchAd")))
            {
                yield return i;
            }
        }

        for (var n = 0; n < count && panel is { IsOpen: true } && wanted(); n++)
        {
            foreach (var i in ClickEntry(panel, area.Strip(), BotView.SaplingEntry(area.Strip(), kind)))
            {
                yield return i;
            }
        }

        if (ShopPanels.Open() is { } shop)
        {
            foreach (var i in Close(shop))
            {
                yield return i;
            }
        }
    }

    /// <summary>
    /// Walks to the keeper and presses grab until the panel is open. With an empty hand a grab there
    /// first picks up a tool lying in reach; the next grab then opens the shop.
    /// </summary>
    private static IEnumerable<BotIntent> Open(IShopPanel? panel, Behaviour? keeper)
    {
        if (keeper == null || panel == null)
        {
            yield break;
        }

        foreach (var i in BotMoves.WalkTo(keeper.Transform.Position.X + 0.8f, 0.4f))
        {
            yield return i;
        }

        for (var attempt = 0; attempt < 4 && !panel.IsOpen; attempt++)
        {
            foreach (var i in BotMoves.Grab())
            {
                yield return i;
            }
        }
    }

    /// <summary>Turns the panel's pages until the entry shows, then clicks its button.</summary>
    private IEnumerable<BotIntent> ClickEntry(IShopPanel panel, ScrollShop? strip, GameObject? entry)
    {
        if (entry == null)
        {
            yield break;
        }

        var root = (panel as Behaviour)?.GameObject;
        if (strip != null && panel.IsOpen)
        {
            var page = BotView.PageOf(strip, entry);
            for (var turns = 0; turns < 8 && page >= 0 && strip.current != page && panel.IsOpen; turns++)
            {
                var button = BotView.Button(root, strip.current < page ? "Next" : "Previous");
                if (button == null)
                {
                    yield break;
                }

                foreach (var i in moves.Click(button))
                {
                    yield return i;
                }
            }
        }

        foreach (var i in moves.Click(BotView.EntryButton(entry)))
        {
            yield return i;
        }
    }

    public IEnumerable<BotIntent> Close(IShopPanel panel)
    {
        var root = (panel as Behaviour)?.GameObject;
        foreach (var i in moves.Click(BotView.Button(root, "Close")))
        {
            yield return i;
        }
    }
}
