using Grove.Game.State;

namespace Grove.Game.Shops;

/// <summary>The four counters things are sold at: the three areas' shops and Kestin's upgrade shop.</summary>
public enum Counter
{
    First,
    Upgrades,
    Second,
    Third,
}

/// <summary>What sort of thing an entry sells.</summary>
public enum SaleKind
{
    Sapling,
    ToolTier,
    Helper,
    Upgrade,
    Area,
    Visitor,
}

/// <summary>The shop operation an entry's button calls, passing the entry's price.</summary>
public enum ShopOperation
{
    BuyTree,
    BuyShovel,
    BuyWatering,
    BuyCharacter,
    BuyTarrow,
    BuyNewArea,
    BuyUpgrade,
}

/// <summary>
/// One step of a purchase. A purchase runs its entry's steps in order; a test step that fails ends it
/// there. The keeper a step speaks of is the shop's own unless it names one.
/// </summary>
public enum PurchaseStep
{
    /// <summary>The purse must hold the price; a short purse plays "CantAfford" and ends the purchase.</summary>
    Afford,

    /// <summary>As <see cref="Afford"/>, but a short purse ends it in silence.</summary>
    AffordSilently,

    /// <summary>An owned entry ends the purchase in silence.</summary>
    NotOwned,

    /// <summary>The record takes the entry's flag or tier.</summary>
    Record,

    /// <summary>The running tutorial moves on to its sapling step.</summary>
    Tutorial,

    /// <summary>A sapling of the entry's template is tossed from the keeper.</summary>
    TossSapling,

    /// <summary>A character of the entry's template arrives at the keeper, pushed off to the right.</summary>
    Arrive,

    /// <summary>The world's shovel takes its tier.</summary>
    UpdateShovel,

    /// <summary>The world's can takes its tier.</summary>
    UpdateWatering,

    /// <summary>The upgraded character, if it is in the level, takes its upgrade now.</summary>
    CheckUpgrade,

    /// <summary>Payment of the price through the purse, which stores the record.</summary>
    Pay,

    /// <summary>Every owned entry of the shop is greyed out again.</summary>
    RefreshSold,

    /// <summary>The entry goes black and reads "SOLD".</summary>
    GreyOut,

    /// <summary>The restored world shows what the record owns (keepers, visitors, gates).</summary>
    CheckSpawns,

    /// <summary>The HUD shows the bananas held.</summary>
    CheckBananas,

    /// <summary>The shop plays "Buy" itself, besides the one the payment plays.</summary>
    BuySound,

    /// <summary>An interstitial advertisement is asked for.</summary>
    Ad,

    /// <summary>The entry's popup floats above the first area's keeper.</summary>
    PopupAtFirstKeeper,

    /// <summary>The entry's popup floats above the third area's keeper.</summary>
    PopupAtThirdKeeper,

    /// <summary>The log gets "S: " and the shop's keeper.</summary>
    LogKeeper,

    /// <summary>The panel is switched off.</summary>
    Hide,

    /// <summary>The panel closes through <see cref="IShopPanel.OpenCloseShop"/>.</summary>
    OpenClose,
}

/// <summary>
/// What an entry marks in the player's record: a flag, or a tier of a counter (the entry is owned
/// once the counter reaches its tier, so a higher tier owns the lower ones too).
/// </summary>
public sealed class RecordMark
{
    private readonly Func<PlayerSave, int> read;
    private readonly Action<PlayerSave, int> write;

    private RecordMark(string field, int level, Func<PlayerSave, int> read, Action<PlayerSave, int> write)
    {
        Field = field;
        Level = level;
        this.read = read;
        this.write = write;
    }

    /// <summary>The record's field.</summary>
    public string Field { get; }

    /// <summary>The value the entry sets: 1 for a flag, the tier for a counter.</summary>
    public int Level { get; }

    public static RecordMark Flag(string field, Func<PlayerSave, bool> get, Action<PlayerSave> set) =>
        new(field, 1, s => get(s) ? 1 : 0, (s, _) => set(s));

    public static RecordMark Tier(string field, int tier, Func<PlayerSave, int> get, Action<PlayerSave, int> set) =>
        new(field, tier, get, set);

    public bool Owned(PlayerSave record) => read(record) >= Level;

    public void Take(PlayerSave record) => write(record, Level);

    public override string ToString() => Level == 1 ? Field : Field + " " + Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>One thing for sale: one entry of one shop's panel and everything its purchase does.</summary>
/// <param name="Shop">The counter that sells it.</param>
/// <param name="Entry">The entry's name on the panel; unique within its shop.</param>
/// <param name="Picture">The entry's sprite.</param>
/// <param name="Price">What the entry's button passes, in <paramref name="Currency"/>.</param>
/// <param name="Sets">The record's flag or tier that owns it; none for saplings, which are bought again and again.</param>
/// <param name="Template">The template the purchase brings into the world (a sapling's kind, a helper's name);
/// for an upgrade, the character that takes it.</param>
/// <param name="Popup">The text that floats above a keeper after the purchase, if any.</param>
/// <param name="Operation">The shop operation the entry's button calls.</param>
/// <param name="Steps">What the purchase does, in order.</param>
/// <param name="Description">One plain line about the thing, for a player who has not met it yet. A
/// sapling's line names its figures as "{pay}" and "{time}", which the panel fills from the tree tuning
/// (see <see cref="EntryText"/>).</param>
public sealed record ForSale(
    Counter Shop,
    string Entry,
    string Picture,
    int Price,
    Currency Currency,
    SaleKind Kind,
    RecordMark? Sets,
    string? Template,
    string? Popup,
    ShopOperation Operation,
    IReadOnlyList<PurchaseStep> Steps,
    string Description)
{
    /// <summary>A helper's place among its area's helpers when a level starts (from 1); 0 for everything else.</summary>
    public int LineUp { get; init; }

    /// <summary>The entry's name as its panel writes it; the entry's name unless the row says otherwise.</summary>
    public string Label { get => label ?? Entry; init => label = value; }

    private readonly string? label;

    public bool InBananas => Currency == Currency.Bananas;
}
