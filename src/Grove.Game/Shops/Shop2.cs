using Grove.Game.Levels;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// The second area's shop: four saplings and four helpers for gold, and the third area for bananas.
/// Its helpers arrive at its keeper while their popup shows above the first area's keeper. It hands
/// out no free saplings.
/// </summary>
public class Shop2 : AreaShop
{
    // The entries' prices, for callers that name one; the catalogue holds them.
    public static int BluePrice => Catalogue.Price(Counter.Second, "Blue");
    public static int OrangePrice => Catalogue.Price(Counter.Second, "Orange");
    public static int BananaPrice => Catalogue.Price(Counter.Second, "Banana");
    public static int RuskoPrice => Catalogue.Price(Counter.Second, "Rusko");
    public static int CorvanePrice => Catalogue.Price(Counter.Second, "Corvane");
    public static int MerrowPrice => Catalogue.Price(Counter.Second, "Merrow");
    public static int OstrelPrice => Catalogue.Price(Counter.Second, "Ostrel");

    public Template? pink;
    public Template? blue;
    public Template? orange;
    public Template? banana;
    public Template? rusko;
    public Template? corvane;
    public Template? merrow;
    public Template? ostrel;
    public UiImage? ruskoDr;
    public UiImage? corvaneSr;
    public UiImage? merrowSr;
    public UiImage? ostrelSr;
    public UiImage? thirdSr;

    public static Shop2? Instance;

    public override Counter Counter => Counter.Second;

    protected override bool Registered => Instance == this;

    protected override void Register() => Instance = this;

    protected override void Unregister() => Instance = null;

    protected override Behaviour? Keeper => ShopKeeper2.Instance;

    protected override void Stocked(ForSale row, UiImage entry, Template? template)
    {
        ArgumentNullException.ThrowIfNull(row);
        switch (row.Entry)
        {
            case "Sakura": pink = template; break;
            case "Blue": blue = template; break;
            case "Orange": orange = template; break;
            case "Banana": banana = template; break;
            case "Rusko": (rusko, ruskoDr) = (template, entry); break;
            case "Corvane": (corvane, corvaneSr) = (template, entry); break;
            case "Merrow": (merrow, merrowSr) = (template, entry); break;
            case "Ostrel": (ostrel, ostrelSr) = (template, entry); break;
            case "Third Area (bananas)": thirdSr = entry; break;
        }
    }

    /// <summary>The third area, paid in bananas, for whatever price its button passes.</summary>
    public void BuyNewArea(int i) => Sell(Find(ShopOperation.BuyNewArea, i)!, i);
}
