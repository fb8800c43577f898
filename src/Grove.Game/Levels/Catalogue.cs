using Grove.Game.Levels.Art;
using Grove.Game.Shops;
using Grove.Game.State;
using static Grove.Game.Shops.PurchaseStep;

namespace Grove.Game.Levels;

/// <summary>
/// Everything the four shops sell, one row per entry, in the order the panels show them. The shops,
/// their panels, the tree tuning and the bot read their prices, pictures, flags and steps from here:
/// a new thing for sale is a new row (and, for a helper, its behaviour and art).
/// </summary>
public static class Catalogue
{
    // The purchases' orders of steps. Each one-time purchase records its flag before it pays, so a
    // stored record never holds the payment without the item.

    /// <summary>A sapling, at any shop: it is tossed before the payment stores the record, so the store keeps it too.</summary>
    private static readonly PurchaseStep[] SaplingSteps = [Afford, Tutorial, TossSapling, Pay, BuySound];

    private static readonly PurchaseStep[] ShovelSteps = [Afford, NotOwned, Record, UpdateShovel, Pay, RefreshSold, BuySound, Ad];

    /// <summary>A can asks for its advertisement before the owned test: an owned can still brings one.</summary>
    private static readonly PurchaseStep[] CanSteps = [Afford, Ad, NotOwned, Record, UpdateWatering, Pay, RefreshSold, BuySound];

    /// <summary>A helper of the first or second area: it arrives at its shop, its popup shows above the first keeper.</summary>
    private static readonly PurchaseStep[] HelperSteps = [Afford, NotOwned, Record, GreyOut, Ad, Pay, Arrive, Hide, PopupAtFirstKeeper];

    /// <summary>A helper of the third area: logged with its keeper, its advertisement last.</summary>
    private static readonly PurchaseStep[] ThirdHelperSteps = [Afford, NotOwned, Record, GreyOut, Pay, Arrive, Hide, LogKeeper, PopupAtThirdKeeper, Ad];

    private static readonly PurchaseStep[] KestinSteps = [Afford, NotOwned, Record, Pay, CheckSpawns, GreyOut, PopupAtFirstKeeper, Hide, Ad];

    private static readonly PurchaseStep[] TarrowSteps = [AffordSilently, NotOwned, Record, Ad, Pay, GreyOut, CheckSpawns, BuySound, PopupAtThirdKeeper, Hide];

    private static readonly PurchaseStep[] GolwinSteps = [AffordSilently, NotOwned, Record, Pay, GreyOut, CheckSpawns, BuySound, PopupAtFirstKeeper, Hide, Ad];

    private static readonly PurchaseStep[] SecondAreaSteps = [Afford, NotOwned, Ad, Record, Pay, GreyOut, CheckSpawns, BuySound, PopupAtFirstKeeper, OpenClose];

    private static readonly PurchaseStep[] ThirdAreaSteps = [Afford, NotOwned, Record, Pay, GreyOut, CheckSpawns, BuySound, CheckBananas, PopupAtFirstKeeper, OpenClose, Ad];

    /// <summary>An upgrade is bought in silence: no sound of the shop's own and no advertisement.</summary>
    private static readonly PurchaseStep[] UpgradeSteps = [AffordSilently, NotOwned, Record, GreyOut, CheckUpgrade, Pay, PopupAtFirstKeeper, OpenClose];

    private const string NewArea = "New area unlocked! \n(All the way to the right)";
    private const string UpgradeBought = "Upgrade bought!";

    private static RecordMark Flag(string field, Func<PlayerSave, bool> get, Action<PlayerSave> set) => RecordMark.Flag(field, get, set);

    private static readonly RecordMark ShovelTier1 = RecordMark.Tier("shovelTier", 1, s => s.shovelTier, (s, v) => s.shovelTier = v);
    private static readonly RecordMark ShovelTier2 = RecordMark.Tier("shovelTier", 2, s => s.shovelTier, (s, v) => s.shovelTier = v);
    private static readonly RecordMark CanTier1 = RecordMark.Tier("wateringTier", 1, s => s.wateringTier, (s, v) => s.wateringTier = v);
    private static readonly RecordMark CanTier2 = RecordMark.Tier("wateringTier", 2, s => s.wateringTier, (s, v) => s.wateringTier = v);

    private const Counter First = Counter.First;
    private const Counter Upgrades = Counter.Upgrades;
    private const Counter Second = Counter.Second;
    private const Counter Third = Counter.Third;
    private const Currency Gold = Currency.Gold;
    private const Currency Bananas = Currency.Bananas;

    /// <summary>Every entry of every shop; a helper's <see cref="ForSale.LineUp"/> is its place in its area at level start.</summary>
    public static readonly IReadOnlyList<ForSale> Items =
    [
        // The first shop. A price no sapling, shovel or can has buys the first of its kind. A new game
        // holds 1 gold and the free sapling only comes at 0 gold, so the plain sapling costs no more
        // than that one coin: a new player can always buy the first tree.
        new(First, "Tree", SpriteNames.Tree, 1, Gold, SaleKind.Sapling, null, "Tree", null, ShopOperation.BuyTree, SaplingSteps,
            "Pays {pay}, grows in {time}."),
        new(First, "Bjork", SpriteNames.Bjork, 10, Gold, SaleKind.Sapling, null, "Bjork", null, ShopOperation.BuyTree, SaplingSteps,
            "Pays {pay}, grows in {time}."),
        new(First, "Willow", SpriteNames.Willow, 50, Gold, SaleKind.Sapling, null, "Willow", null, ShopOperation.BuyTree, SaplingSteps,
            "Pays {pay}, grows in {time}."),
        new(First, "Pine", SpriteNames.Pine, 250, Gold, SaleKind.Sapling, null, "Pine", null, ShopOperation.BuyTree, SaplingSteps,
            "Pays {pay}, grows in {time}."),
        new(First, "Maple", SpriteNames.Maple, 2000, Gold, SaleKind.Sapling, null, "Maple", null, ShopOperation.BuyTree, SaplingSteps,
            "Pays {pay}, grows in {time}."),
        new(First, "Iron Shovel", SpriteNames.Shovel1, 40, Gold, SaleKind.ToolTier, ShovelTier1, null, null, ShopOperation.BuyShovel, ShovelSteps,
            "Your shovel digs holes faster."),
        new(First, "Golden Shovel", SpriteNames.Shovel2, 200, Gold, SaleKind.ToolTier, ShovelTier2, null, null, ShopOperation.BuyShovel, ShovelSteps,
            "Your shovel digs a hole in about a second."),
        new(First, "Iron Can", SpriteNames.WateringCan1, 100, Gold, SaleKind.ToolTier, CanTier1, null, null, ShopOperation.BuyWatering, CanSteps,
            "Your can: each watering grows a tree further."),
        new(First, "Golden Can", SpriteNames.WateringCan2, 500, Gold, SaleKind.ToolTier, CanTier2, null, null, ShopOperation.BuyWatering, CanSteps,
            "Your can: a watered tree shoots up."),
        new(First, "Vosker", SpriteNames.Head(SpriteNames.Vosker), 25, Gold, SaleKind.Helper, Flag("vosker", s => s.vosker, s => s.vosker = true),
            "Vosker", "Vosker is here!", ShopOperation.BuyCharacter, HelperSteps,
            "Digs holes in the first area's empty plots.") { LineUp = 2 },
        new(First, "Fennor", SpriteNames.Head(SpriteNames.Fennor), 100, Gold, SaleKind.Helper, Flag("fennor", s => s.fennor, s => s.fennor = true),
            "Fennor", "Fennor is here!", ShopOperation.BuyCharacter, HelperSteps,
            "Waters the first area's growing trees.") { LineUp = 1 },
        new(First, "Sabel", SpriteNames.Head(SpriteNames.Sabel), 500, Gold, SaleKind.Helper, Flag("sabel", s => s.sabel, s => s.sabel = true),
            "Sabel", "Sabel is here!", ShopOperation.BuyCharacter, HelperSteps,
            "Her drone plants saplings in the first area.") { LineUp = 3 },
        new(First, "Kestin", SpriteNames.Head(SpriteNames.Kestin), 1000, Gold, SaleKind.Helper, Flag("kestin", s => s.kestin, s => s.kestin = true),
            null, "Kestin is here!", ShopOperation.BuyCharacter, KestinSteps,
            "Opens an upgrade shop for your helpers."),
        new(First, "Wendrik", SpriteNames.Head(SpriteNames.Wendrik), 20000, Gold, SaleKind.Helper, Flag("wendrik", s => s.wendrik, s => s.wendrik = true),
            "Wendrik", "Wendrik is here!", ShopOperation.BuyCharacter, HelperSteps,
            "Collects the first area's grown trees.") { LineUp = 4 },
        new(First, "Tarrow", SpriteNames.Head(SpriteNames.Tarrow), 1000, Gold, SaleKind.Visitor, Flag("tarrow", s => s.tarrow, s => s.tarrow = true),
            null, "Tarrow is here! \n(50% faster tree growth!)", ShopOperation.BuyTarrow, TarrowSteps,
            "A visitor: every tree grows 50% faster."),
        new(First, "New Area", SpriteNames.IconArea, 5000, Gold, SaleKind.Area, Flag("secondArea", s => s.secondArea, s => s.secondArea = true),
            null, NewArea, ShopOperation.BuyNewArea, SecondAreaSteps,
            "Opens the fence to the second area."),

        // Kestin's upgrades.
        new(Upgrades, "Vosker: 1 s digs", SpriteNames.Head(SpriteNames.Vosker), 500, Gold, SaleKind.Upgrade,
            Flag("voskerUpgrade", s => s.voskerUpgrade, s => s.voskerUpgrade = true), "Vosker", UpgradeBought, ShopOperation.BuyUpgrade, UpgradeSteps,
            "Vosker digs a hole in one second."),
        new(Upgrades, "Fennor: x25 water", SpriteNames.Head(SpriteNames.Fennor), 5000, Gold, SaleKind.Upgrade,
            Flag("fennorUpgrade", s => s.fennorUpgrade, s => s.fennorUpgrade = true), "Fennor", UpgradeBought, ShopOperation.BuyUpgrade, UpgradeSteps,
            "Fennor, and later Pellam, water 25x as hard."),
        new(Upgrades, "Sabel: 5 kinds", SpriteNames.Head(SpriteNames.Sabel), 10000, Gold, SaleKind.Upgrade,
            Flag("sabelUpgrade", s => s.sabelUpgrade, s => s.sabelUpgrade = true), "Drone", UpgradeBought, ShopOperation.BuyUpgrade, UpgradeSteps,
            "The drone plants all five first-area trees."),
        new(Upgrades, "Wendrik: faster", SpriteNames.Head(SpriteNames.Wendrik), 40000, Gold, SaleKind.Upgrade,
            Flag("wendrikUpgrade", s => s.wendrikUpgrade, s => s.wendrikUpgrade = true), "Wendrik", UpgradeBought, ShopOperation.BuyUpgrade, UpgradeSteps,
            "Wendrik walks faster between the trees."),
        new(Upgrades, "Drone: faster", SpriteNames.Torso(SpriteNames.Drone), 100000, Gold, SaleKind.Upgrade,
            Flag("droneUpgrade", s => s.droneUpgrade, s => s.droneUpgrade = true), "Drone", UpgradeBought, ShopOperation.BuyUpgrade, UpgradeSteps,
            "Sabel's drone flies faster."),

        // The second shop. A price no sapling has buys the pink one.
        new(Second, "Sakura", SpriteNames.Sakura, 10_000, Gold, SaleKind.Sapling, null, "Sakura", null, ShopOperation.BuyTree, SaplingSteps,
            "Pays {pay}, grows in {time}."),
        new(Second, "Blue", SpriteNames.Blue, 50_000, Gold, SaleKind.Sapling, null, "Blue", null, ShopOperation.BuyTree, SaplingSteps,
            "Pays {pay}, grows in {time}."),
        new(Second, "Orange", SpriteNames.Orange, 250_000, Gold, SaleKind.Sapling, null, "Orange", null, ShopOperation.BuyTree, SaplingSteps,
            "Pays {pay}, grows in {time}."),
        new(Second, "Banana", SpriteNames.Banana, 1_000_000, Gold, SaleKind.Sapling, null, "Banana", null, ShopOperation.BuyTree, SaplingSteps,
            "Pays {pay}, grows in {time}."),
        new(Second, "Rusko", SpriteNames.Head(SpriteNames.Rusko), 25_000, Gold, SaleKind.Helper, Flag("rusko", s => s.rusko, s => s.rusko = true),
            "Rusko", "Rusko is here!", ShopOperation.BuyCharacter, HelperSteps,
            "Digs the second area's empty plots, quicker.") { LineUp = 1 },
        new(Second, "Corvane", SpriteNames.Head(SpriteNames.Corvane), 150_000, Gold, SaleKind.Helper, Flag("corvane", s => s.corvane, s => s.corvane = true),
            "Corvane", "Corvane is here!", ShopOperation.BuyCharacter, HelperSteps,
            "Waters the second area's trees, harder.") { LineUp = 2 },
        new(Second, "Merrow", SpriteNames.Head(SpriteNames.Merrow), 500_000, Gold, SaleKind.Helper, Flag("merrow", s => s.merrow, s => s.merrow = true),
            "Merrow", "Merrow is here!", ShopOperation.BuyCharacter, HelperSteps,
            "Collects the second area's grown trees.") { LineUp = 3 },
        new(Second, "Ostrel", SpriteNames.Head(SpriteNames.Ostrel), 50_000_000, Gold, SaleKind.Helper, Flag("ostrel", s => s.ostrel, s => s.ostrel = true),
            "Ostrel", "Ostrel is here!", ShopOperation.BuyCharacter, HelperSteps,
            "Plants saplings in the second area's holes.") { LineUp = 4 },
        new(Second, "Third Area (bananas)", SpriteNames.IconArea, 500, Bananas, SaleKind.Area, Flag("thirdArea", s => s.thirdArea, s => s.thirdArea = true),
            null, NewArea, ShopOperation.BuyNewArea, ThirdAreaSteps,
            "Opens the gate to the third area.") { Label = "Third Area" },

        // The third shop, all for bananas. A price no sapling has buys the banana one.
        new(Third, "BananaFruit", SpriteNames.BananaFruit, 10, Bananas, SaleKind.Sapling, null, "BananaFruit", null, ShopOperation.BuyTree, SaplingSteps,
            "Pays {pay}, grows in {time}."),
        new(Third, "Milk", SpriteNames.Milk, 50, Bananas, SaleKind.Sapling, null, "Milk", null, ShopOperation.BuyTree, SaplingSteps,
            "Pays {pay}, grows in {time}."),
        new(Third, "Broccoli", SpriteNames.Broccoli, 2_000, Bananas, SaleKind.Sapling, null, "Broccoli", null, ShopOperation.BuyTree, SaplingSteps,
            "Pays {pay}, grows in {time}."),
        new(Third, "Pizza", SpriteNames.Pizza, 100_000, Bananas, SaleKind.Sapling, null, "Pizza", null, ShopOperation.BuyTree, SaplingSteps,
            "Pays {pay}, grows in {time}."),
        new(Third, "BananaMan", SpriteNames.Head(SpriteNames.BananaMan), 100, Bananas, SaleKind.Helper,
            Flag("bananaMan", s => s.bananaMan, s => s.bananaMan = true), "BananaMan", "BananaMan is here!", ShopOperation.BuyCharacter, ThirdHelperSteps,
            "Digs the third area's empty plots, fastest.") { LineUp = 1 },
        new(Third, "Pellam", SpriteNames.Head(SpriteNames.Pellam), 5_000, Bananas, SaleKind.Helper,
            Flag("pellam", s => s.pellam, s => s.pellam = true), "Pellam", "Pellam is here!", ShopOperation.BuyCharacter, ThirdHelperSteps,
            "Waters the third area's trees, hardest.") { LineUp = 2 },
        new(Third, "Quillan", SpriteNames.Head(SpriteNames.Quillan), 50_000, Bananas, SaleKind.Helper,
            Flag("quillan", s => s.quillan, s => s.quillan = true), "Quillan", "Quillan is here!", ShopOperation.BuyCharacter, ThirdHelperSteps,
            "Collects the third area's grown trees.") { LineUp = 3 },
        new(Third, "TreeMan", SpriteNames.Head(SpriteNames.TreeMan), 5_000_000, Bananas, SaleKind.Helper,
            Flag("treeman", s => s.treeman, s => s.treeman = true), "TreeMan", "TreeMan is here!", ShopOperation.BuyCharacter, ThirdHelperSteps,
            "Plants saplings in the third area's holes.") { LineUp = 4 },
        new(Third, "Golwin", SpriteNames.Head(SpriteNames.Golwin), 1_000_000, Bananas, SaleKind.Visitor,
            Flag("golwin", s => s.golwin, s => s.golwin = true), null, "Golwin is here! \n(50% faster tree growth!)", ShopOperation.BuyTarrow, GolwinSteps,
            "A visitor: every tree grows twice as fast."),
    ];

    /// <summary>What an upgrade price no entry has buys: it is paid and acknowledged, and records nothing.</summary>
    public static readonly ForSale UnlistedUpgrade = new(Upgrades, "", "", 0, Gold, SaleKind.Upgrade, null, null, UpgradeBought,
        ShopOperation.BuyUpgrade, UpgradeSteps, "");

    /// <summary>The shop's entries in panel order.</summary>
    public static IReadOnlyList<ForSale> Of(Counter shop)
    {
        var found = new List<ForSale>();
        foreach (var r in Items)
        {
            if (r.Shop == shop)
            {
                found.Add(r);
            }
        }

        return found.ToArray();
    }

    /// <summary>The shop's entry of that name.</summary>
    public static ForSale Entry(Counter shop, string entry)
    {
        foreach (var r in Items)
        {
            if (r.Shop == shop && r.Entry == entry)
            {
                return r;
            }
        }

        throw new KeyNotFoundException($"No entry \"{entry}\" in the {shop} shop.");
    }

    /// <summary>The entry that sells saplings of the kind.</summary>
    public static ForSale Sapling(string kind)
    {
        foreach (var r in Items)
        {
            if (r.Kind == SaleKind.Sapling && r.Template == kind)
            {
                return r;
            }
        }

        throw new KeyNotFoundException($"No sapling of kind \"{kind}\" for sale.");
    }

    /// <summary>
    /// The entry an operation of a shop sells for the price its button passed. Saplings, tools, areas
    /// and visitors fall back on the operation's first entry (a price the rules do not fix buys the
    /// plain sapling or the first tier); characters and upgrades have none.
    /// </summary>
    public static ForSale? Find(Counter shop, ShopOperation operation, int price)
    {
        ForSale? first = null;
        foreach (var r in Items)
        {
            if (r.Shop != shop || r.Operation != operation)
            {
                continue;
            }

            if (r.Price == price)
            {
                return r;
            }

            first ??= r;
        }

        return operation is ShopOperation.BuyCharacter or ShopOperation.BuyUpgrade ? null : first;
    }

    /// <summary>The price of the shop's entry of that name.</summary>
    public static int Price(Counter shop, string entry) => Entry(shop, entry).Price;
}
