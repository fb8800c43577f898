using System.Globalization;
using System.Numerics;
using Grove.Game.Ads;
using Grove.Game.Audio;
using Grove.Game.Characters;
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
    public static readonly Color PopupYellow = Popup.Yellow;

    public const int BjorkPrice = 10;
    public const int WillowPrice = 50;
    public const int PinePrice = 250;
    public const int MaplePrice = 2000;
    public const int SecondShovelPrice = 200;
    public const int SecondWateringCanPrice = 500;
    public const int KestinPrice = 1000;
    public const int TarrowPrice = 1000;

    public Template? tree;
    public Template? bjork;
    public Template? willow;
    public Template? pine;
    public Template? maple;
    public Template? textFx;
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

        Tutorial.Advance(2);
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

    /// <summary>Characters by price. The upgrade keeper Kestin is sold here; any other price does nothing.</summary>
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
            default:
                return;
        }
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

    /// <summary>The gold one rewarded video pays, written on the advertisement button; bigger amounts get a smaller size.</summary>
    public static string AdLabel(int amount)
    {
        var size = 36 - 2 * DecimalDigits(amount);
        return "WATCH AD\n<size=" + size.ToString(CultureInfo.InvariantCulture) + "><color=\"yellow\">+ " +
               string.Format(CultureInfo.InvariantCulture, "{0:n0}", amount) + " Gold";
    }

    private static int DecimalDigits(int amount)
    {
        var digits = 1;
        for (var rest = Math.Abs((long)amount); rest >= 10; rest /= 10)
        {
            digits++;
        }

        return digits;
    }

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

    /// <summary>A sold entry: its picture goes black and its label reads "SOLD". Its button keeps working.</summary>
    private static void GreyOutInShop(UiImage? entry)
    {
        if (entry == null)
        {
            return;
        }

        entry.Color = Color.Black;
        if (entry.Transform.ChildCount > 0)
        {
            var label = entry.Transform.GetChild(0).GameObject.GetComponent<UiText>();
            if (label != null)
            {
                label.Text = "SOLD";
            }
        }
    }

    /// <summary>A sapling tossed from the keeper, named exactly after its kind so that its collection counts.</summary>
    private GameObject? SpawnTree(Template? template)
    {
        if (template == null)
        {
            return null;
        }

        var copy = Instantiate(template, KeeperPosition(Shopkeeper.Instance));
        copy.Name = template.Name;
        var body = copy.GetComponent<Body>();
        if (body != null)
        {
            body.AddForce(new Vector2(Random.Range(-200, 200), Random.Range(200, 350)));
            body.AddTorque(Random.Range(-10, 10));
        }

        return copy;
    }

    private static Vector2 KeeperPosition(Behaviour? keeper) => keeper != null && keeper.Exists ? keeper.Position : Vector2.Zero;

    private void ShowPopup(string text, Behaviour? keeper)
    {
        if (textFx == null)
        {
            return;
        }

        var popup = Instantiate(textFx, KeeperPosition(keeper) + new Vector2(0, 2));
        popup.GetComponent<Popup>()?.SetText(text, PopupYellow);
    }

    /// <summary>The affordability test comes first: even a sold entry answers "CantAfford" to a short purse.</summary>
    private static bool CanAfford(int price)
    {
        var state = State;
        if (state == null)
        {
            return false;
        }

        if (state.gold < price)
        {
            Play("CantAfford");
            return false;
        }

        return true;
    }

    private static void Pay(int price) => PlayerMovement.Instance?.BuyItem(price);

    private static void Play(string sound) => AudioManager.Instance?.Play(sound);

    private static void ShowAd() => InitializeAds.Instance?.ShowAd();
}
