using Grove.Game.Levels;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Autoplay;

/// <summary>One thing bought once: in the first shop, or an upgrade at Kestin's.</summary>
internal sealed record OneTimeBuy(string Name, int Price, Func<PlayerSave, bool> Owned, Func<UiImage?> Entry, bool AtKestin = false);

/// <summary>The bot at the shops: what it buys once and when, saplings by the batch, opening and closing panels.</summary>
internal sealed class BotShopping(BotMoves moves)
{
    /// <summary>
    /// The one-time purchases, in the order the bot makes them; it saves up for each before the next.
    /// The helpers come once the tools are bought, together: Sabel's drone plants free saplings, but
    /// only into holes, which Vosker digs, and Fennor waters what grows. Bought any earlier they cost
    /// more than they earn, since the bot itself is short of gold for saplings, not of hands. Each
    /// upgrade follows once its helper works; the second area comes before the dearer ones.
    /// </summary>
    private static readonly OneTimeBuy[] Purchases =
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
        new("Vosker's upgrade", KestinShop.VoskerUpgradePrice, s => s.voskerUpgrade, () => KestinShop.Instance?.voskerSr, AtKestin: true),
        new("the second area", Tuning.SecondAreaPrice, s => s.secondArea, () => Shop.Instance?.secondSr),
        new("Fennor's upgrade", KestinShop.FennorUpgradePrice, s => s.fennorUpgrade, () => KestinShop.Instance?.fennorSr, AtKestin: true),
        new("Sabel's upgrade", KestinShop.SabelUpgradePrice, s => s.sabelUpgrade, () => KestinShop.Instance?.sabelSr, AtKestin: true),
        new("Wendrik", Shop.WendrikPrice, s => s.wendrik, () => Shop.Instance?.wendrikSr),
        new("Wendrik's upgrade", KestinShop.WendrikUpgradePrice, s => s.wendrikUpgrade, () => KestinShop.Instance?.wendrikSr, AtKestin: true),
        new("the drone upgrade", KestinShop.DroneUpgradePrice, s => s.droneUpgrade, () => KestinShop.Instance?.droneSr, AtKestin: true),
    ];

    /// <summary>The next purchase, once the gold for it is there; none while the bot saves up for it.</summary>
    public static OneTimeBuy? NextPurchase(PlayerSave record)
    {
        foreach (var p in Purchases)
        {
            if (!p.Owned(record))
            {
                return record.gold >= p.Price ? p : null;
            }
        }

        return null;
    }

    public IEnumerable<BotIntent> BuyOnce(OneTimeBuy purchase)
    {
        IShopPanel? panel = purchase.AtKestin ? KestinShop.Instance : Shop.Instance;
        foreach (var i in Open(panel, purchase.AtKestin ? Kestin.Instance : Shopkeeper.Instance))
        {
            yield return i;
        }

        if (panel is { IsOpen: true } && BotView.Record is { } record && !purchase.Owned(record))
        {
            foreach (var i in ClickEntry(purchase.Entry()?.GameObject))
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

    public IEnumerable<BotIntent> BuySaplings(string kind, int count)
    {
        foreach (var i in Open(Shop.Instance, Shopkeeper.Instance))
        {
            yield return i;
        }

        for (var n = 0; n < count && BotView.Shop is { IsOpen: true }; n++)
        {
            foreach (var i in ClickEntry(BotView.SaplingEntry(kind)))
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

    /// <summary>Turns the first shop's pages until the entry shows, then clicks its button.</summary>
    private IEnumerable<BotIntent> ClickEntry(GameObject? entry)
    {
        if (entry == null)
        {
            yield break;
        }

        var shop = BotView.Shop;
        if (shop?.scroll is { } strip && shop.IsOpen)
        {
            var page = BotView.PageOf(entry);
            for (var turns = 0; turns < 8 && page >= 0 && strip.current != page && shop.IsOpen; turns++)
            {
                var button = BotView.Button(shop.GameObject, strip.current < page ? "Next" : "Previous");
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
