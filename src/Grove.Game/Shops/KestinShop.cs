using Grove.Game.Characters.Helpers;
using Grove.Game.Levels;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// The upgrade shop beside Kestin: five one-time upgrades for the first area's helpers and the drone.
/// It buys like the other shops with these differences: a short purse is met with silence, no
/// advertisement follows, every upgrade floats the same popup, and the panel closes after each one.
/// An upgrade of a helper not bought yet is only recorded: the helper takes it at its own set-up.
/// </summary>
public class KestinShop : ShopPanel
{
    // The entries' prices, for callers that name one; the catalogue holds them.
    public static int VoskerUpgradePrice => Catalogue.Price(Counter.Upgrades, "Vosker: 1 s digs");
    public static int FennorUpgradePrice => Catalogue.Price(Counter.Upgrades, "Fennor: x25 water");
    public static int SabelUpgradePrice => Catalogue.Price(Counter.Upgrades, "Sabel: 5 kinds");
    public static int WendrikUpgradePrice => Catalogue.Price(Counter.Upgrades, "Wendrik: faster");
    public static int DroneUpgradePrice => Catalogue.Price(Counter.Upgrades, "Drone: faster");

    public UiImage? voskerSr;
    public UiImage? fennorSr;
    public UiImage? sabelSr;
    public UiImage? wendrikSr;
    public UiImage? droneSr;

    public static KestinShop? Instance;

    public override Counter Counter => Counter.Upgrades;

    protected override bool Registered => Instance == this;

    protected override void Register() => Instance = this;

    protected override void Unregister() => Instance = null;

    protected override Behaviour? Keeper => Kestin.Instance;

    protected override void Stocked(ForSale row, UiImage entry, Template? template)
    {
        ArgumentNullException.ThrowIfNull(row);
        switch (row.Entry)
        {
            case "Vosker: 1 s digs": voskerSr = entry; break;
            case "Fennor: x25 water": fennorSr = entry; break;
            case "Sabel: 5 kinds": sabelSr = entry; break;
            case "Wendrik: faster": wendrikSr = entry; break;
            case "Drone: faster": droneSr = entry; break;
        }
    }

    /// <summary>An upgrade by its price. Any other price is paid and acknowledged but records nothing.</summary>
    public void BuyUpgrade(int price) => Sell(Find(ShopOperation.BuyUpgrade, price) ?? Catalogue.UnlistedUpgrade, price);

    /// <summary>The upgraded character takes its upgrade now if it is in the level. Pellam and Quillan take Fennor's only when they are next set up.</summary>
    protected override void CheckUpgrade(ForSale row)
    {
        ArgumentNullException.ThrowIfNull(row);
        switch (row.Template)
        {
            case "Vosker":
                Vosker.Instance?.CheckUpgrade();
                break;
            case "Fennor":
                Fennor.Instance?.CheckUpgrade();
                break;
            case "Wendrik":
                Wendrik.Instance?.CheckUpgrade();
                break;
            case "Drone":
                Drone.Instance?.CheckUpgrade();
                break;
        }
    }
}
