using Grove.Game.Presentation;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// The second area's shop: four saplings and four helpers for gold, and the third area for bananas.
/// It buys as the first shop does, with its own order of steps; its helpers arrive at its keeper
/// while their popup shows above the first area's keeper. It hands out no free saplings.
/// </summary>
public class Shop2 : Behaviour, IShopPanel
{
    public const int BluePrice = 50_000;
    public const int OrangePrice = 250_000;
    public const int BananaPrice = 1_000_000;
    public const int RuskoPrice = 25_000;
    public const int CorvanePrice = 150_000;
    public const int MerrowPrice = 500_000;
    public const int OstrelPrice = 50_000_000;

    public Template? pink;
    public Template? blue;
    public Template? orange;
    public Template? banana;
    public Template? rusko;
    public Template? corvane;
    public Template? merrow;
    public Template? ostrel;
    public Template? textFx;
    public UiImage? ruskoDr;
    public UiImage? corvaneSr;
    public UiImage? merrowSr;
    public UiImage? ostrelSr;
    public UiImage? thirdSr;
    public ScrollShop? scroll;
    public UiText? adText;

    public static Shop2? Instance;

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
            adText.Text = Purchase.AdLabel(record.GetTreeTier(), Purchase.GoldWord);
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

    public void BuyTree(int i)
    {
        if (!Purchase.CanAfford(i))
        {
            return;
        }

        Tutorial.Advance(World.TutorialStep.SaplingBought);
        var template = i switch
        {
            BluePrice => blue,
            OrangePrice => orange,
            BananaPrice => banana,
            _ => pink,
        };
        // The sapling is there before the payment stores the record, so that the store keeps it too.
        Purchase.TossSapling(this, template, SaplingKeeper.Second);
        Purchase.Pay(i);
        Purchase.Play("Buy");
    }

    /// <summary>The second area's helpers by price; any other price does nothing.</summary>
    public void BuyCharacter(int price)
    {
        if (Purchase.Record is not { } s || !Purchase.CanAfford(price))
        {
            return;
        }

        switch (price)
        {
            case RuskoPrice:
                BuyHelper(ref s.rusko, ruskoDr, rusko, price);
                return;
            case CorvanePrice:
                BuyHelper(ref s.corvane, corvaneSr, corvane, price);
                return;
            case MerrowPrice:
                BuyHelper(ref s.merrow, merrowSr, merrow, price);
                return;
            case OstrelPrice:
                BuyHelper(ref s.ostrel, ostrelSr, ostrel, price);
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
        Purchase.ShowAd();
        Purchase.Pay(price);
        Purchase.PushCharacter(this, template, ShopKeeper2.Instance);
        GameObject.SetActive(false);
        Purchase.ShowPopup(this, textFx, (template?.Name ?? "") + " is here!", Shopkeeper.Instance);
    }

    /// <summary>The third area, paid in bananas.</summary>
    public void BuyNewArea(int i)
    {
        if (Purchase.Record is not { } s || !Purchase.CanAfford(i, bananas: true) || s.thirdArea)
        {
            return;
        }

        s.thirdArea = true;
        Purchase.PayBananas(i);
        Purchase.GreyOut(thirdSr);
        SpawnObjects.Instance?.CheckSpawns();
        Purchase.Play("Buy");
        GameUI.Instance?.CheckBananas();
        Purchase.ShowPopup(this, textFx, "New area unlocked! \n(All the way to the right)", Shopkeeper.Instance);
        OpenCloseShop();
        Purchase.ShowAd();
    }

    /// <summary>On the first frame only: every purchase greys out its own entry.</summary>
    private void CheckAlreadyBought()
    {
        if (Purchase.Record is not { } s)
        {
            return;
        }

        Purchase.GreyOutIf(s.rusko, ruskoDr);
        Purchase.GreyOutIf(s.corvane, corvaneSr);
        Purchase.GreyOutIf(s.merrow, merrowSr);
        Purchase.GreyOutIf(s.ostrel, ostrelSr);
        Purchase.GreyOutIf(s.thirdArea, thirdSr);
    }
}
