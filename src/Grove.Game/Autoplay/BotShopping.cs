using Grove.Game.Levels;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Autoplay;

/// <summary>The shop a one-time purchase is made in.</summary>
internal enum BotShop { First, Kestin, Second, Third }

/// <summary>One thing bought once, in one of the four shops, for gold or for bananas.</summary>
internal sealed record OneTimeBuy(string Name, int Price, Func<PlayerSave, bool> Owned, Func<UiImage?> Entry, BotShop At = BotShop.First, bool Bananas = false)
{
    public bool Affordable(PlayerSave record) => (Bananas ? record.bananas : record.gold) >= Price;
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
        new("the first shovel", Tuning.FirstShovelPrice, s => s.shovelTier >= 1, () => Shop.Instance?.shovel[0]),
        new("the first can", Tuning.FirstWateringCanPrice, s => s.wateringTier >= 1, () => Shop.Instance?.watering[0]),
        new("the second shovel", Shop.SecondShovelPrice, s => s.shovelTier >= 2, () => Shop.Instance?.shovel[1]),
        new("Sabel", Shop.SabelPrice, s => s.sabel, () => Shop.Instance?.sabelSr),
        new("Vosker", Shop.VoskerPrice, s => s.vosker, () => Shop.Instance?.voskerSr),
        new("Fennor", Shop.FennorPrice, s => s.fennor, () => Shop.Instance?.fennorgSr),
        new("the second can", Shop.SecondWateringCanPrice, s => s.wateringTier >= 2, () => Shop.Instance?.watering[1]),
        new("Tarrow", Shop.TarrowPrice, s => s.tarrow, () => Shop.Instance?.tarrowSr),
        new("Kestin", Shop.KestinPrice, s => s.kestin, () => Shop.Instance?.kestinSr),
        new("Vosker's upgrade", KestinShop.VoskerUpgradePrice, s => s.voskerUpgrade, () => KestinShop.Instance?.voskerSr, BotShop.Kestin),
        new("the second area", Tuning.SecondAreaPrice, s => s.secondArea, () => Shop.Instance?.secondSr),
        new("Fennor's upgrade", KestinShop.FennorUpgradePrice, s => s.fennorUpgrade, () => KestinShop.Instance?.fennorSr, BotShop.Kestin),
        new("Sabel's upgrade", KestinShop.SabelUpgradePrice, s => s.sabelUpgrade, () => KestinShop.Instance?.sabelSr, BotShop.Kestin),
        new("Wendrik", Shop.WendrikPrice, s => s.wendrik, () => Shop.Instance?.wendrikSr),
        new("Rusko", Shop2.RuskoPrice, s => s.rusko, () => Shop2.Instance?.ruskoDr, BotShop.Second),
        new("Wendrik's upgrade", KestinShop.WendrikUpgradePrice, s => s.wendrikUpgrade, () => KestinShop.Instance?.wendrikSr, BotShop.Kestin),
        new("the drone upgrade", KestinShop.DroneUpgradePrice, s => s.droneUpgrade, () => KestinShop.Instance?.droneSr, BotShop.Kestin),
        new("Corvane", Shop2.CorvanePrice, s => s.corvane, () => Shop2.Instance?.corvaneSr, BotShop.Second),
        new("Merrow", Shop2.MerrowPrice, s => s.merrow, () => Shop2.Instance?.merrowSr, BotShop.Second),
        new("the third area", Tuning.ThirdAreaPrice, s => s.thirdArea, () => Shop2.Instance?.thirdSr, BotShop.Second, Bananas: true),
        new("BananaMan", Shop3.BananaManPrice, s => s.bananaMan, () => Shop3.Instance?.ruskoDr, BotShop.Third, Bananas: true),
        new("Pellam", Shop3.PellamPrice, s => s.pellam, () => Shop3.Instance?.corvaneSr, BotShop.Third, Bananas: true),
        new("Quillan", Shop3.QuillanPrice, s => s.quillan, () => Shop3.Instance?.merrowSr, BotShop.Third, Bananas: true),
        new("Golwin", Shop3.GolwinPrice, s => s.golwin, () => Shop3.Instance?.golwinSr, BotShop.Third, Bananas: true),
        new("TreeMan", Shop3.TreeManPrice, s => s.treeman, () => Shop3.Instance?.ostrelSr, BotShop.Third, Bananas: true),
        new("Ostrel", Shop2.OstrelPrice, s => s.ostrel, () => Shop2.Instance?.ostrelSr, BotShop.Second),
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
        BotShop.Kestin => record.kestin,
        BotShop.Second => record.secondArea,
        BotShop.Third => record.thirdArea,
        _ => true,
    };

    private static (IShopPanel? Panel, Behaviour? Keeper, ScrollShop? Strip) Counter(BotShop shop) => shop switch
    {
        BotShop.Kestin => (KestinShop.Instance, Kestin.Instance, null),
        BotShop.Second => (Shop2.Instance, ShopKeeper2.Instance, Shop2.Instance?.scroll),
        BotShop.Third => (Shop3.Instance, ShopKeeper3.Instance, Shop3.Instance?.scroll),
        _ => (Shop.Instance, Shopkeeper.Instance, Shop.Instance?.scroll),
    };

    public IEnumerable<BotIntent> BuyOnce(OneTimeBuy purchase)
    {
        var (panel, keeper, strip) = Counter(purchase.At);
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
