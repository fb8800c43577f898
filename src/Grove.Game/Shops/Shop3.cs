using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// The third area's shop, where everything costs bananas: four saplings, four helpers and the growth
/// visitor Golwin. Its entry fields carry the second shop's names but hold this shop's helpers. A
/// helper's purchase is logged with the keeper it arrives at, and its advertisement comes last.
/// </summary>
public class Shop3 : Behaviour, IShopPanel
{
    public const int MilkPrice = 50;
    public const int BroccoliPrice = 2_000;
    public const int PizzaPrice = 100_000;
    public const int BananaManPrice = 100;
    public const int PellamPrice = 5_000;
    public const int QuillanPrice = 50_000;
    public const int TreeManPrice = 5_000_000;
    public const int GolwinPrice = 1_000_000;

    public Template? banana;
    public Template? milk;
    public Template? broccoli;
    public Template? pizza;
    public Template? bananaMan;
    public Template? pellam;
    public Template? quillan;
    public Template? treeMan;
    public Template? textFx;
    public UiImage? ruskoDr;
    public UiImage? corvaneSr;
    public UiImage? merrowSr;
    public UiImage? ostrelSr;
    public UiImage? golwinSr;
    public ScrollShop? scroll;
    public UiText? adText;

    public static Shop3? Instance;

    public bool IsOpen => Exists && GameObject.ActiveSelf;

    protected override void Start()
    {
        Instance = this;
        GameObject.SetActive(false);
        CheckAlreadyBought();
    }

    protected override void OnEnable()
    {
        // Switched on once at level load, before the shop has registered: no refresh then.
        if (Instance != this)
        {
            return;
        }

        scroll?.Restart();
        if (adText != null && Purchase.Record is { } record)
        {
            adText.Text = AdLabel(record.GetBananaTier());
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void OpenCloseShop() => GameObject.SetActive(!GameObject.ActiveSelf);

    /// <summary>The bananas one rewarded video pays, written on this shop's advertisement button.</summary>
    public static string AdLabel(int amount) => Purchase.AdLabel(amount, Purchase.BananasWord, Purchase.BananaLabelSize);

    public void BuyTree(int i)
    {
        if (!Purchase.CanAfford(i, bananas: true))
        {
            return;
        }

        Presentation.Tutorial.Advance(World.TutorialStep.SaplingBought);
        var template = i switch
        {
            MilkPrice => milk,
            BroccoliPrice => broccoli,
            PizzaPrice => pizza,
            _ => banana,
        };
        // The sapling is there before the payment stores the record, so that the store keeps it too.
        Purchase.TossSapling(this, template, SaplingKeeper.Third);
        Purchase.PayBananas(i);
        Purchase.Play("Buy");
    }

    /// <summary>The third area's helpers by price, in bananas; any other price does nothing.</summary>
    public void BuyCharacter(int price)
    {
        if (Purchase.Record is not { } s || !Purchase.CanAfford(price, bananas: true))
        {
            return;
        }

        switch (price)
        {
            case BananaManPrice:
                BuyHelper(ref s.bananaMan, ruskoDr, bananaMan, price);
                return;
            case PellamPrice:
                BuyHelper(ref s.pellam, corvaneSr, pellam, price);
                return;
            case QuillanPrice:
                BuyHelper(ref s.quillan, merrowSr, quillan, price);
                return;
            case TreeManPrice:
                BuyHelper(ref s.treeman, ostrelSr, treeMan, price);
                return;
            default:
                return;
        }
    }

    private void BuyHelper(ref bool owned, UiImage? entry, Template? template, int price)
    {
        if (owned)
        {
            return;
        }

        owned = true;
        Purchase.GreyOut(entry);
        Purchase.PayBananas(price);
        var keeper = ShopKeeper3.Instance;
        Purchase.PushCharacter(this, template, keeper);
        GameObject.SetActive(false);
        Log.Info("S: " + (keeper?.GameObject.ToString() ?? "null"));
        Purchase.ShowPopup(this, textFx, (template?.Name ?? "") + " is here!", keeper);
        Purchase.ShowAd();
    }

    /// <summary>The growth visitor Golwin: a short purse or an owned Golwin is met with silence.</summary>
    public void BuyTarrow()
    {
        if (Purchase.Record is not { } s || s.bananas < GolwinPrice || s.golwin)
        {
            return;
        }

        s.golwin = true;
        Purchase.PayBananas(GolwinPrice);
        Purchase.GreyOut(golwinSr);
        SpawnObjects.Instance?.CheckSpawns();
        Purchase.Play("Buy");
        Purchase.ShowPopup(this, textFx, "Golwin is here! \n(50% faster tree growth!)", Shopkeeper.Instance);
        GameObject.SetActive(false);
        Purchase.ShowAd();
    }

    /// <summary>On the first frame only: every purchase greys out its own entry.</summary>
    private void CheckAlreadyBought()
    {
        if (Purchase.Record is not { } s)
        {
            return;
        }

        Purchase.GreyOutIf(s.bananaMan, ruskoDr);
        Purchase.GreyOutIf(s.pellam, corvaneSr);
        Purchase.GreyOutIf(s.quillan, merrowSr);
        Purchase.GreyOutIf(s.treeman, ostrelSr);
        Purchase.GreyOutIf(s.golwin, golwinSr);
    }
}
