using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// A shop whose object is its panel: showing and hiding the shop is switching the panel on and off.
/// It registers on its first frame, hides and greys out what the record owns; each time the panel
/// shows again its strip goes back to the first page, its advertisement label is rebuilt and its grab
/// line becomes the one the grab highlight writes. Its
/// entries come from the catalogue, and a purchase runs its entry's steps in order.
/// </summary>
public abstract class ShopPanel : Behaviour, IShopPanel
{
    public Template? textFx;
    public UiText? adText;

    private readonly Dictionary<string, UiImage> entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private IReadOnlyList<ForSale>? rows;

    /// <summary>The name of the panel's line that says what grab does while it shows (level data).</summary>
    public const string GrabHintName = "GrabHint";

    /// <summary>Which counter of the catalogue this shop is.</summary>
    public abstract Counter Counter { get; }

    /// <summary>The panel is showing.</summary>
    public bool IsOpen => Exists && GameObject.ActiveSelf;

    /// <summary>This shop's entries in panel order.</summary>
    public IReadOnlyList<ForSale> Rows => rows ??= Catalogue.Of(Counter);

    /// <summary>Whether this shop is the one its class's static instance names.</summary>
    protected abstract bool Registered { get; }

    protected abstract void Register();

    protected abstract void Unregister();

    /// <summary>The keeper this shop's saplings and characters arrive at.</summary>
    protected abstract Behaviour? Keeper { get; }

    /// <summary>The page strip, reset each time the panel shows; none for a one-page panel.</summary>
    protected virtual ScrollShop? Strip => null;

    /// <summary>The advertisement button's label while the panel shows: what one gold video pays.</summary>
    protected virtual string AdLabelFor(PlayerSave record) => Purchase.AdLabel(record.GetTreeTier(), Purchase.GoldWord);

    protected override void Start()
    {
        Register();
        GameObject.SetActive(false);
        CheckAlreadyBought();
    }

    protected override void OnEnable()
    {
        // The panel is switched on once at level load, before the shop has registered: no refresh then.
        if (!Registered)
        {
            return;
        }

        Strip?.Restart();
        if (adText != null && Purchase.Record is { } record)
        {
            adText.Text = AdLabelFor(record);
        }
    }

    protected override void OnDestroy()
    {
        if (Registered)
        {
            Unregister();
        }
    }

    public void OpenCloseShop() => GameObject.SetActive(!GameObject.ActiveSelf);

    /// <summary>Level data: the entry's picture on the panel and the template its purchase brings.</summary>
    public void Stock(ForSale row, UiImage entry, Template? template)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(entry);
        entries[row.Entry] = entry;
        if (template != null)
        {
            templates[row.Entry] = template;
        }

        Stocked(row, entry, template);
    }

    /// <summary>The entry's picture on this panel.</summary>
    public UiImage? EntryOf(ForSale row) => row != null && entries.TryGetValue(row.Entry, out var e) ? e : null;

    /// <summary>The template the entry's purchase brings.</summary>
    public Template? TemplateOf(ForSale row) => row != null && templates.TryGetValue(row.Entry, out var t) ? t : null;

    /// <summary>A shop keeps the entries and templates its own fields name.</summary>
    protected virtual void Stocked(ForSale row, UiImage entry, Template? template)
    {
    }

    /// <summary>A sapling this shop tossed.</summary>
    protected virtual void Tossed(GameObject sapling)
    {
    }

    /// <summary>The character an upgrade acts on takes it now.</summary>
    protected virtual void CheckUpgrade(ForSale row)
    {
    }

    /// <summary>The entry of this shop's operation for the price its button passed (see <see cref="Catalogue.Find"/>).</summary>
    protected ForSale? Find(ShopOperation operation, int price) => Catalogue.Find(Counter, operation, price);

    /// <summary>Greys out every entry whose flag or tier the record holds. A greyed-out entry never returns to its normal look.</summary>
    protected void CheckAlreadyBought()
    {
        if (Purchase.Record is not { } record)
        {
            return;
        }

        // Indexed: a foreach over the list's interface would box its enumerator at every purchase.
        var rows = Rows;
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].Sets is { } mark && mark.Owned(record))
            {
                GreyOutInShop(EntryOf(rows[i]));
            }
        }
    }

    /// <summary>Buys the entry for <paramref name="price"/>: its steps in order, until a test step refuses.</summary>
    protected void Sell(ForSale row, int price)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (Purchase.Record is not { } record)
        {
            return;
        }

        var steps = row.Steps;
        for (var i = 0; i < steps.Count; i++)
        {
            if (!Run(steps[i], row, price, record))
            {
                return;
            }
        }
    }

    private bool Run(PurchaseStep step, ForSale row, int price, PlayerSave record)
    {
        switch (step)
        {
            case PurchaseStep.Afford:
                return Purchase.CanAfford(price, row.InBananas);
            case PurchaseStep.AffordSilently:
                return Purchase.CanAfford(price, row.InBananas, silent: true);
            case PurchaseStep.NotOwned:
                return row.Sets is not { } owned || !owned.Owned(record);
            case PurchaseStep.Record:
                row.Sets?.Take(record);
                break;
            case PurchaseStep.Tutorial:
                Tutorial.Advance(World.TutorialStep.SaplingBought);
                break;
            case PurchaseStep.TossSapling:
                if (SpawnTree(TemplateOf(row)) is { } sapling)
                {
                    Tossed(sapling);
                }

                break;
            case PurchaseStep.Arrive:
                Purchase.PushCharacter(this, TemplateOf(row), Keeper);
                break;
            case PurchaseStep.UpdateShovel:
                Shovel.Instance?.UpdateShovel();
                break;
            case PurchaseStep.UpdateWatering:
                Watering.Instance?.UpdateWatering();
                break;
            case PurchaseStep.CheckUpgrade:
                CheckUpgrade(row);
                break;
            case PurchaseStep.Pay:
                if (row.InBananas)
                {
                    Purchase.PayBananas(price);
                }
                else
                {
                    Purchase.Pay(price);
                }

                break;
            case PurchaseStep.RefreshSold:
                CheckAlreadyBought();
                break;
            case PurchaseStep.GreyOut:
                GreyOutInShop(EntryOf(row));
                break;
            case PurchaseStep.CheckSpawns:
                SpawnObjects.Instance?.CheckSpawns();
                break;
            case PurchaseStep.CheckBananas:
                GameUI.Instance?.CheckBananas();
                break;
            case PurchaseStep.BuySound:
                Purchase.Play("Buy");
                break;
            case PurchaseStep.Ad:
                Purchase.ShowAd();
                break;
            case PurchaseStep.PopupAtFirstKeeper:
                Purchase.ShowPopup(this, textFx, row.Popup ?? "", Shopkeeper.Instance);
                break;
            case PurchaseStep.PopupAtThirdKeeper:
                Purchase.ShowPopup(this, textFx, row.Popup ?? "", ShopKeeper3.Instance);
                break;
            case PurchaseStep.LogKeeper:
                Log.Info("S: " + (Keeper?.GameObject.ToString() ?? "null"));
                break;
            case PurchaseStep.Hide:
                GameObject.SetActive(false);
                break;
            case PurchaseStep.OpenClose:
                OpenCloseShop();
                break;
        }

        return true;
    }

    /// <summary>Greys an entry out: its picture black, its label "SOLD"; the button keeps working.</summary>
    protected static void GreyOutInShop(UiImage? entry) => Purchase.GreyOut(entry);

    /// <summary>A sapling tossed from this shop's keeper, marked as this shop's.</summary>
    protected GameObject? SpawnTree(Template? template) => Purchase.TossSapling(this, template, SaplingKeeperOf(Counter));

    private static SaplingKeeper SaplingKeeperOf(Counter shop) => shop switch
    {
        Counter.Second => SaplingKeeper.Second,
        Counter.Third => SaplingKeeper.Third,
        _ => SaplingKeeper.First,
    };
}

/// <summary>
/// A shop of one of the three areas: paged entries, saplings that can be bought again and again, and
/// characters that arrive at its keeper.
/// </summary>
public abstract class AreaShop : ShopPanel
{
    public ScrollShop? scroll;

    protected override ScrollShop? Strip => scroll;

    /// <summary>A sapling by price: a price no sapling of this shop has buys the shop's first one.</summary>
    public void BuyTree(int i)
    {
        if (Find(ShopOperation.BuyTree, i) is { } row)
        {
            Sell(row, i);
        }
    }

    /// <summary>A character by price. Any other price does nothing but the purse's test, so a short purse still answers.</summary>
    public void BuyCharacter(int price)
    {
        if (Find(ShopOperation.BuyCharacter, price) is { } row)
        {
            Sell(row, price);
        }
        else if (Purchase.Record != null)
        {
            // The third shop asks bananas for everything, the others gold for their characters.
            Purchase.CanAfford(price, bananas: Counter == Counter.Third);
        }
    }
}
