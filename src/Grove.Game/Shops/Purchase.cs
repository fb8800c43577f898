using System.Globalization;
using System.Numerics;
using Grove.Game.Ads;
using Grove.Game.Audio;
using Grove.Game.Characters;
using Grove.Game.Presentation;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// The steps every shop's purchases are made of: the affordability test, the payment through the
/// purse, the sold entry, the popup above a keeper, the advertisement button's label, and how a
/// bought sapling or character arrives at its keeper. Each entry of the catalogue strings them
/// together in its own order; a one-time purchase sets its flag before it pays, so the stored record
/// never holds the payment without the item.
/// </summary>
public static class Purchase
{
    /// <summary>The colour of every shop popup.</summary>
    public static readonly Color PopupYellow = Popup.Yellow;

    public const string GoldWord = " Gold";
    public const string BananasWord = " Bananas";

    public static PlayerSave? Record => SaveManager.Instance?.state;

    /// <summary>
    /// Whether the purse holds <paramref name="price"/> gold (or bananas). A short purse plays
    /// "CantAfford" unless the shop buys silently. The test comes first, so even a sold entry answers.
    /// </summary>
    public static bool CanAfford(int price, bool bananas = false, bool silent = false)
    {
        if (Record is not { } record)
        {
            return false;
        }

        if ((bananas ? record.bananas : record.gold) < price)
        {
            if (!silent)
            {
                Play("CantAfford");
            }

            return false;
        }

        return true;
    }

    /// <summary>Pays gold through the purse, which stores the record, plays "Buy" and refreshes the HUD.</summary>
    public static void Pay(int price) => PlayerMovement.Instance?.BuyItem(price);

    /// <summary>Pays bananas through the purse.</summary>
    public static void PayBananas(int price) => PlayerMovement.Instance?.BuyItemBanana(price);

    public static void Play(string sound) => AudioManager.Instance?.Play(sound);

    /// <summary>Asks for an interstitial video; returns at once.</summary>
    public static void ShowAd() => InitializeAds.Instance?.ShowAd();

    /// <summary>A sold entry: its picture goes black and its label reads "SOLD", without the currency mark. Its button keeps working.</summary>
    public static void GreyOut(UiImage? entry)
    {
        if (entry == null)
        {
            return;
        }

        entry.Color = Color.Black;
        if (entry.Transform.ChildCount > 0 && entry.Transform.GetChild(0).GameObject.GetComponent<UiText>() is { } label)
        {
            label.Text = "SOLD";
            label.GameObject.Find(ShopEntries.MarkName)?.SetActive(false);
        }
    }

    /// <summary>Where a keeper stands; the origin if it is missing.</summary>
    public static Vector2 KeeperPosition(Behaviour? keeper) => keeper != null && keeper.Exists ? keeper.Position : Vector2.Zero;

    /// <summary>A copy of the popup template two units above the keeper, in the shops' yellow.</summary>
    public static void ShowPopup(Behaviour shop, Template? textFx, string text, Behaviour? keeper)
    {
        ArgumentNullException.ThrowIfNull(shop);
        if (textFx == null)
        {
            return;
        }

        var popup = shop.Instantiate(textFx, KeeperPosition(keeper) + new Vector2(0, 2));
        popup.GetComponent<Popup>()?.SetText(text, PopupYellow);
    }

    /// <summary>
    /// A sapling tossed from its keeper, named exactly after its kind so that its collection counts, and
    /// marked as the player's so that it is kept until it takes root.
    /// </summary>
    public static GameObject? TossSapling(Behaviour shop, Template? template, SaplingKeeper keeper)
    {
        ArgumentNullException.ThrowIfNull(shop);
        if (template == null)
        {
            return null;
        }

        var copy = shop.Instantiate(template, ShopSapling.KeeperPosition(keeper));
        copy.Name = template.Name;
        copy.AddComponent(new ShopSapling { keeper = keeper });
        if (copy.GetComponent<Body>() is { } body)
        {
            body.AddForce(new Vector2(shop.Random.Range(-200, 200), shop.Random.Range(200, 350)));
            body.AddTorque(shop.Random.Range(-10, 10));
        }

        return copy;
    }

    /// <summary>A bought character arrives: 1.5 above the keeper, pushed off to the right with a hop.</summary>
    public static GameObject? PushCharacter(Behaviour shop, Template? template, Behaviour? keeper)
    {
        ArgumentNullException.ThrowIfNull(shop);
        if (template == null)
        {
            return null;
        }

        var copy = shop.Instantiate(template, KeeperPosition(keeper) + new Vector2(0, 1.5f));
        copy.GetComponent<Body>()?.AddForce(new Vector2(5000, shop.Random.Range(500, 950)));
        return copy;
    }

    /// <summary>The size of a one-digit gold amount on an advertisement button.</summary>
    public const int GoldLabelSize = 36;

    /// <summary>The size of a one-digit banana amount on the third shop's advertisement button.</summary>
    public const int BananaLabelSize = 32;

    /// <summary>
    /// The advertisement button's label: what one rewarded video pays, in <paramref name="word"/>
    /// (" Gold" or " Bananas"); each digit of the amount makes it two sizes smaller than
    /// <paramref name="largest"/>. The tags are never closed.
    /// </summary>
    public static string AdLabel(int amount, string word, int largest = GoldLabelSize)
    {
        var size = largest - 2 * DecimalDigits(amount);
        return "WATCH AD\n<size=" + size.ToString(CultureInfo.InvariantCulture) + "><color=\"yellow\">+ " +
               amount.ToString("n0", CultureInfo.InvariantCulture) + word;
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
}
