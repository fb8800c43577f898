using Grove.Game.Levels;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// The third area's shop, where everything costs bananas: four saplings, four helpers and the growth
/// visitor Golwin. Its entry fields carry the second shop's names but hold this shop's helpers. A
/// helper's purchase is logged with the keeper it arrives at, and its advertisement comes last.
/// </summary>
public class Shop3 : AreaShop
{
    // The entries' prices, for callers that name one; the catalogue holds them.
    public static int MilkPrice => Catalogue.Price(Counter.Third, "Milk");
    public static int BroccoliPrice => Catalogue.Price(Counter.Third, "Broccoli");
    public static int PizzaPrice => Catalogue.Price(Counter.Third, "Pizza");
    public static int BananaManPrice => Catalogue.Price(Counter.Third, "BananaMan");
    public static int PellamPrice => Catalogue.Price(Counter.Third, "Pellam");
    public static int QuillanPrice => Catalogue.Price(Counter.Third, "Quillan");
    public static int TreeManPrice => Catalogue.Price(Counter.Third, "TreeMan");
    public static int GolwinPrice => Catalogue.Price(Counter.Third, "Golwin");

    public Template? banana;
    public Template? milk;
    public Template? broccoli;
    public Template? pizza;
    public Template? bananaMan;
    public Template? pellam;
    public Template? quillan;
    public Template? treeMan;
    public UiImage? ruskoDr;
    public UiImage? corvaneSr;
    public UiImage? merrowSr;
    public UiImage? ostrelSr;
    public UiImage? golwinSr;

    public static Shop3? Instance;

    public override Counter Counter => Counter.Third;

    protected override bool Registered => Instance == this;

    protected override void Register() => Instance = this;

    protected override void Unregister() => Instance = null;

    protected override Behaviour? Keeper => ShopKeeper3.Instance;

    /// <summary>The bananas one rewarded video pays, written on this shop's advertisement button.</summary>
    public static string AdLabel(int amount) => Purchase.AdLabel(amount, Purchase.BananasWord, Purchase.BananaLabelSize);

    protected override string AdLabelFor(PlayerSave record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return AdLabel(record.GetBananaTier());
    }

    protected override void Stocked(ForSale row, UiImage entry, Template? template)
    {
        ArgumentNullException.ThrowIfNull(row);
        switch (row.Entry)
        {
            case "BananaFruit": banana = template; break;
            case "Milk": milk = template; break;
            case "Broccoli": broccoli = template; break;
            case "Pizza": pizza = template; break;
            case "BananaMan": (bananaMan, ruskoDr) = (template, entry); break;
            case "Pellam": (pellam, corvaneSr) = (template, entry); break;
            case "Quillan": (quillan, merrowSr) = (template, entry); break;
            case "TreeMan": (treeMan, ostrelSr) = (template, entry); break;
            case "Golwin": golwinSr = entry; break;
        }
    }

    /// <summary>The growth visitor Golwin: a short purse or an owned Golwin is met with silence.</summary>
    public void BuyTarrow() => Sell(Catalogue.Entry(Counter.Third, "Golwin"), GolwinPrice);
}
