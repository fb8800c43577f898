using Grove.Game.Levels;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Autoplay;

/// <summary>
/// One of the three areas as the bot works it: the slots it spans, the plots the bot plants (every
/// other slot, so each new hole has empty neighbours), the keeper and panel of its shop, the saplings
/// sold there, and whether they cost bananas.
/// </summary>
internal sealed record BotArea(
    string Name,
    int From,
    int To,
    int[] Plots,
    Func<Behaviour?> Keeper,
    Func<IShopPanel?> Panel,
    Func<ScrollShop?> Strip,
    (string Kind, int Price)[] Saplings,
    bool Bananas)
{
    public static readonly BotArea First = new(
        "the first area", 1, 71, Every(3, 21).Concat(Every(30, 48)).ToArray(),
        () => Shopkeeper.Instance, () => Shop.Instance, () => Shop.Instance?.scroll,
        SaplingsOf(Counter.First),
        false);

    public static readonly BotArea Second = new(
        "the second area", 73, 121, Every(80, 98).Concat(Every(104, 120)).ToArray(),
        () => ShopKeeper2.Instance, () => Shop2.Instance, () => Shop2.Instance?.scroll,
        SaplingsOf(Counter.Second),
        false);

    public static readonly BotArea Third = new(
        "the third area", 123, 149, Every(130, 148).ToArray(),
        () => ShopKeeper3.Instance, () => Shop3.Instance, () => Shop3.Instance?.scroll,
        SaplingsOf(Counter.Third),
        true);

    public bool Contains(float x) => x >= From - 0.5f && x <= To + 0.5f;

    /// <summary>What the purse holds of this area's currency.</summary>
    public int Purse(PlayerSave record) => Bananas ? record.bananas : record.gold;

    /// <summary>Whether this area's shop sells saplings of the kind.</summary>
    public bool Sells(string kind) => Array.Exists(Saplings, s => s.Kind == kind);

    /// <summary>The cheapest sapling sold here.</summary>
    public int CheapestSapling => Saplings.Min(s => s.Price);

    /// <summary>The kinds of sapling the shop sells and their prices, in panel order.</summary>
    private static (string Kind, int Price)[] SaplingsOf(Counter shop) =>
        Catalogue.Of(shop).Where(r => r.Kind == SaleKind.Sapling).Select(r => (r.Template!, r.Price)).ToArray();

    private static IEnumerable<int> Every(int from, int to)
    {
        for (var x = from; x <= to; x += 2)
        {
            yield return x;
        }
    }
}
