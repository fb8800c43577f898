using Grove.Game.Levels;
using Grove.Game.State;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// The first area's shop: saplings, the tools' tiers, four helpers, Kestin, Tarrow and the second
/// area, as the catalogue lists them. Each entry's button passes the entry's price, and the price
/// tells the item. It also keeps a player from getting stuck: one with no gold, no tree in the ground
/// and no sapling of ours lying about gets a plain sapling for free.
/// </summary>
public class Shop : AreaShop
{
    /// <summary>The colour of every shop popup.</summary>
    public static readonly Color PopupYellow = Purchase.PopupYellow;

    // The entries' prices, for callers that name one; the catalogue holds them.
    public static int BjorkPrice => Catalogue.Price(Counter.First, "Bjork");
    public static int WillowPrice => Catalogue.Price(Counter.First, "Willow");
    public static int PinePrice => Catalogue.Price(Counter.First, "Pine");
    public static int MaplePrice => Catalogue.Price(Counter.First, "Maple");
    public static int SecondShovelPrice => Catalogue.Price(Counter.First, "Golden Shovel");
    public static int SecondWateringCanPrice => Catalogue.Price(Counter.First, "Golden Can");
    public static int VoskerPrice => Catalogue.Price(Counter.First, "Vosker");
    public static int FennorPrice => Catalogue.Price(Counter.First, "Fennor");
    public static int SabelPrice => Catalogue.Price(Counter.First, "Sabel");
    public static int KestinPrice => Catalogue.Price(Counter.First, "Kestin");
    public static int WendrikPrice => Catalogue.Price(Counter.First, "Wendrik");
    public static int TarrowPrice => Catalogue.Price(Counter.First, "Tarrow");

    public Template? tree;
    public Template? bjork;
    public Template? willow;
    public Template? pine;
    public Template? maple;
    public Template? vosker;
    public Template? sabel;
    public Template? fennor;
    public Template? wendrik;
    public UiImage? voskerSr;
    public UiImage? sabelSr;
    public UiImage? fennorgSr;
    public UiImage? wendrikSr;
    public UiImage? kestinSr;
    public UiImage? tarrowSr;
    public UiImage? secondSr;
    public UiImage?[] shovel = new UiImage?[2];
    public UiImage?[] watering = new UiImage?[2];
    public List<GameObject> freeTrees = [];

    public static Shop? Instance;

    // The check reschedules itself every 5 seconds for the whole game: one delegate serves them all.
    private Action? checkAgain;

    public override Counter Counter => Counter.First;

    protected override bool Registered => Instance == this;

    protected override void Register() => Instance = this;

    protected override void Unregister() => Instance = null;

    protected override Behaviour? Keeper => Shopkeeper.Instance;

    private static PlayerSave? State => SaveManager.Instance?.state;

    protected override void Start()
    {
        freeTrees = [];
        base.Start();
        Schedule(nameof(CheckIfPlayerNeedsTree), checkAgain ??= CheckIfPlayerNeedsTree, 5f);
    }

    protected override void Stocked(ForSale row, UiImage entry, Template? template)
    {
        ArgumentNullException.ThrowIfNull(row);
        switch (row.Entry)
        {
            case "Tree": tree = template; break;
            case "Bjork": bjork = template; break;
            case "Willow": willow = template; break;
            case "Pine": pine = template; break;
            case "Maple": maple = template; break;
            case "Iron Shovel": shovel[0] = entry; break;
            case "Golden Shovel": shovel[1] = entry; break;
            case "Iron Can": watering[0] = entry; break;
            case "Golden Can": watering[1] = entry; break;
            case "Vosker": (vosker, voskerSr) = (template, entry); break;
            case "Fennor": (fennor, fennorgSr) = (template, entry); break;
            case "Sabel": (sabel, sabelSr) = (template, entry); break;
            case "Wendrik": (wendrik, wendrikSr) = (template, entry); break;
            case "Kestin": kestinSr = entry; break;
            case "Tarrow": tarrowSr = entry; break;
            case "New Area": secondSr = entry; break;
        }
    }

    /// <summary>A tool's tier by price: a price other than the second tier's buys the first.</summary>
    public void BuyShovel(int i) => Sell(Find(ShopOperation.BuyShovel, i)!, i);

    public void BuyWatering(int i) => Sell(Find(ShopOperation.BuyWatering, i)!, i);

    /// <summary>The growth visitor Tarrow: a short purse or an owned Tarrow is met with silence.</summary>
    public void BuyTarrow() => Sell(Catalogue.Entry(Counter.First, "Tarrow"), TarrowPrice);

    /// <summary>The second area, for whatever price its button passes.</summary>
    public void BuyNewArea(int i) => Sell(Find(ShopOperation.BuyNewArea, i)!, i);

    /// <summary>A player with no gold, no tree in the ground and no sapling of ours lying about gets one for free.</summary>
    public void CheckIfPlayerNeedsTree()
    {
        var state = State;
        var treesInGround = GroundGrid.Instance?.GetTreesCurrently() ?? 0;
        if (state != null && treesInGround <= 0 && freeTrees.Count == 0 && state.gold <= 0)
        {
            var sapling = SpawnTree(tree);
            if (sapling != null)
            {
                freeTrees.Add(sapling);
            }
        }

        Schedule(nameof(CheckIfPlayerNeedsTree), checkAgain ??= CheckIfPlayerNeedsTree, 5f);
    }

    /// <summary>A bought sapling lies about until it takes root.</summary>
    protected override void Tossed(GameObject sapling) => freeTrees.Add(sapling);

    /// <summary>A sapling took root: it no longer counts as lying about.</summary>
    public void DecrementFreeTrees(GameObject t) => freeTrees.Remove(t);

    /// <summary>A sapling of this shop that lies about (one kept from the last game, too) counts as one.</summary>
    public void CountAsFree(GameObject t)
    {
        if (!freeTrees.Contains(t))
        {
            freeTrees.Add(t);
        }
    }

    /// <summary>The gold one rewarded video pays, written on the advertisement button.</summary>
    public static string AdLabel(int amount) => Purchase.AdLabel(amount, Purchase.GoldWord);
}
