using Grove.Game.Presentation;
using Grove.Game.State;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// The first area's shop. Its object is the shop panel: showing and hiding the shop is switching the
/// panel on and off. Each entry's button passes the entry's price, and the price tells the item.
/// Every one-time purchase records its flag before the payment stores the record, so a stored record
/// never holds the payment without the item.
/// </summary>
public class Shop : Behaviour, IShopPanel
{
    /// <summary>The colour of every shop popup.</summary>
    public static readonly Color PopupYellow = Purchase.PopupYellow;

    public const int BjorkPrice = 10;
    public const int WillowPrice = 50;
    public const int PinePrice = 250;
    public const int MaplePrice = 2000;
    public const int SecondShovelPrice = 200;
    public const int SecondWateringCanPrice = 500;
    public const int VoskerPrice = 25;
    public const int FennorPrice = 100;
    public const int SabelPrice = 500;
    public const int KestinPrice = 1000;
    public const int WendrikPrice = 20000;
    public const int TarrowPrice = 1000;

    public Template? tree;
    public Template? bjork;
    public Template? willow;
    public Template? pine;
    public Template? maple;
    public Template? vosker;
    public Template? sabel;
    public Template? fennor;
    public Template? wendrik;
    public Template? textFx;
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
    public UiText? adText;
    public ScrollShop? scroll;

    public static Shop? Instance;

    // The check reschedules itself every 5 seconds for the whole game: one delegate serves them all.
    private Action? checkAgain;

    /// <summary>The panel is showing.</summary>
    public bool IsOpen => Exists && GameObject.ActiveSelf;

    private static PlayerSave? State => SaveManager.Instance?.state;

    protected override void Start()
    {
        freeTrees = [];
        Instance = this;
        GameObject.SetActive(false);
        CheckAlreadyBought();
        Schedule(nameof(CheckIfPlayerNeedsTree), checkAgain ??= CheckIfPlayerNeedsTree, 5f);
    }

    protected override void OnEnable()
    {
        // The panel is switched on once at level load, before the shop has registered: no refresh then.
        if (Instance != this)
        {
            return;
        }

        scroll?.Restart();
        UpdateAdLabel();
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
        if (!CanAfford(i))
        {
            return;
        }

        Tutorial.Advance(TutorialStep.SaplingBought);
        var template = i switch
        {
            BjorkPrice => bjork,
            WillowPrice => willow,
            PinePrice => pine,
            MaplePrice => maple,
            _ => tree,
        };
        var sapling = SpawnTree(template);
        if (sapling != null)
        {
            freeTrees.Add(sapling);
        }

        Pay(i);
        Play("Buy");
    }

    public void BuyShovel(int i)
    {
        var state = State;
        if (state == null || !CanAfford(i))
        {
            return;
        }

        var tier = i == SecondShovelPrice ? 2 : 1;
        if (tier <= state.shovelTier)
        {
            return;
        }

        state.shovelTier = tier;
        Shovel.Instance?.UpdateShovel();
        Pay(i);
        CheckAlreadyBought();
        Play("Buy");
        ShowAd();
    }

    public void BuyWatering(int i)
    {
        var state = State;
        if (state == null || !CanAfford(i))
        {
            return;
        }

        // The ad is asked for before the tier test: an owned can still brings one.
        ShowAd();
        var tier = i == SecondWateringCanPrice ? 2 : 1;
        if (tier <= state.wateringTier)
        {
            return;
        }

        state.wateringTier = tier;
        Watering.Instance?.UpdateWatering();
        Pay(i);
        CheckAlreadyBought();
        Play("Buy");
    }

    /// <summary>Characters by price: four helpers and the upgrade keeper Kestin; any other price does nothing.</summary>
    public void BuyCharacter(int price)
    {
        var state = State;
        if (state == null || !CanAfford(price))
        {
            return;
        }

        switch (price)
        {
            case KestinPrice:
                if (state.kestin)
                {
                    return;
                }

                state.kestin = true;
                Pay(KestinPrice);
                SpawnObjects.Instance?.CheckSpawns();
                GreyOutInShop(kestinSr);
                ShowPopup("Kestin is here!", Shopkeeper.Instance);
                GameObject.SetActive(false);
                ShowAd();
                return;
            case VoskerPrice:
                BuyHelper(ref state.vosker, voskerSr, vosker, price);
                return;
            case FennorPrice:
                BuyHelper(ref state.fennor, fennorgSr, fennor, price);
                return;
            case SabelPrice:
                BuyHelper(ref state.sabel, sabelSr, sabel, price);
                return;
            case WendrikPrice:
                BuyHelper(ref state.wendrik, wendrikSr, wendrik, price);
                return;
            default:
                return;
        }
    }

    /// <summary>A helper arrives at the keeper, pushed off to the right; the panel closes.</summary>
    private void BuyHelper(ref bool owned, UiImage? entry, Template? template, int price)
    {
        if (owned)
        {
            return;
        }

        owned = true;
        GreyOutInShop(entry);
        ShowAd();
        Pay(price);
        Purchase.PushCharacter(this, template, Shopkeeper.Instance);
        GameObject.SetActive(false);
        ShowPopup((template?.Name ?? "") + " is here!", Shopkeeper.Instance);
    }

    public void BuyTarrow()
    {
        var state = State;
        if (state == null || state.gold < TarrowPrice || state.tarrow)
        {
            return;
        }

        state.tarrow = true;
        ShowAd();
        Pay(TarrowPrice);
        GreyOutInShop(tarrowSr);
        SpawnObjects.Instance?.CheckSpawns();
        Play("Buy");
        ShowPopup("Tarrow is here! \n(50% faster tree growth!)", ShopKeeper3.Instance);
        GameObject.SetActive(false);
    }

    public void BuyNewArea(int i)
    {
        var state = State;
        if (state == null || !CanAfford(i) || state.secondArea)
        {
            return;
        }

        ShowAd();
        state.secondArea = true;
        Pay(i);
        GreyOutInShop(secondSr);
        SpawnObjects.Instance?.CheckSpawns();
        Play("Buy");
        ShowPopup("New area unlocked! \n(All the way to the right)", Shopkeeper.Instance);
        OpenCloseShop();
    }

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

    private void UpdateAdLabel()
    {
        var state = State;
        if (adText != null && state != null)
        {
            adText.Text = AdLabel(state.GetTreeTier());
        }
    }

    private void CheckAlreadyBought()
    {
        var state = State;
        if (state == null)
        {
            return;
        }

        if (state.vosker)
        {
            GreyOutInShop(voskerSr);
        }

        if (state.fennor)
        {
            GreyOutInShop(fennorgSr);
        }

        if (state.sabel)
        {
            GreyOutInShop(sabelSr);
        }

        if (state.wendrik)
        {
            GreyOutInShop(wendrikSr);
        }

        if (state.kestin)
        {
            GreyOutInShop(kestinSr);
        }

        if (state.tarrow)
        {
            GreyOutInShop(tarrowSr);
        }

        if (state.secondArea)
        {
            GreyOutInShop(secondSr);
        }

        for (var k = 0; k < state.shovelTier && k < shovel.Length; k++)
        {
            GreyOutInShop(shovel[k]);
        }

        for (var k = 0; k < state.wateringTier && k < watering.Length; k++)
        {
            GreyOutInShop(watering[k]);
        }
    }

    private static void GreyOutInShop(UiImage? entry) => Purchase.GreyOut(entry);

    private GameObject? SpawnTree(Template? template) => Purchase.TossSapling(this, template, SaplingKeeper.First);

    private void ShowPopup(string text, Behaviour? keeper) => Purchase.ShowPopup(this, textFx, text, keeper);

    private static bool CanAfford(int price) => Purchase.CanAfford(price);

    private static void Pay(int price) => Purchase.Pay(price);

    private static void Play(string sound) => Purchase.Play(sound);

    private static void ShowAd() => Purchase.ShowAd();
}
