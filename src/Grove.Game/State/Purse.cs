namespace Grove.Game.State;

/// <summary>
/// The one way gold and bananas change during play: a payment takes a positive amount, a reward
/// pays a negative one. Every change is stored at once, then announced.
/// </summary>
public static class Purse
{
    /// <summary>Gains stop once an amount is above this.</summary>
    public const int Ceiling = 2_000_000_000;

    /// <summary>
    /// The amount after paying <paramref name="price"/>, or none when the gain is refused because the
    /// amount is already above the ceiling. A gain never wraps past the 32-bit range: it stops there.
    /// </summary>
    public static int? Pay(int held, int price)
    {
        if (price < 0 && held > Ceiling)
        {
            return null;
        }

        return (int)Math.Clamp((long)held - price, int.MinValue, int.MaxValue);
    }

    /// <param name="by">who earned a reward (a payment is always the player's)</param>
    public static void BuyItem(int p, Earner by = Earner.Player)
    {
        var store = SaveManager.Instance;
        if (store == null || Pay(store.state.gold, p) is not { } gold)
        {
            return;
        }

        store.state.gold = gold;
        store.Save();
        StateEvents.AnnouncePurseChanged(new PurseChange(Currency.Gold, p, FirstBanana: false, by));
    }

    /// <param name="by">who earned a reward (a payment is always the player's)</param>
    public static void BuyItemBanana(int p, Earner by = Earner.Player)
    {
        var store = SaveManager.Instance;
        if (store == null || Pay(store.state.bananas, p) is not { } bananas)
        {
            return;
        }

        store.Log.Info("buying bananas");
        store.state.bananas = bananas;
        store.Save();
        var first = !store.state.firstBanana;
        if (first)
        {
            store.state.firstBanana = true;
            store.Save();
        }

        StateEvents.AnnouncePurseChanged(new PurseChange(Currency.Bananas, p, first, by));
    }
}
