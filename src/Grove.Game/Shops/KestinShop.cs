using Grove.Game.Characters.Helpers;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// The upgrade shop beside Kestin: five one-time upgrades for the first area's helpers and the drone.
/// It buys like the other shops with these differences: a short purse is met with silence, no
/// advertisement follows, every upgrade floats the same popup, and the panel closes after each one.
/// An upgrade of a helper not bought yet is only recorded: the helper takes it at its own set-up.
/// </summary>
public class KestinShop : Behaviour, IShopPanel
{
    public const int VoskerUpgradePrice = 500;
    public const int FennorUpgradePrice = 5000;
    public const int SabelUpgradePrice = 10000;
    public const int WendrikUpgradePrice = 40000;
    public const int DroneUpgradePrice = 100000;

    public UiImage? voskerSr;
    public UiImage? fennorSr;
    public UiImage? sabelSr;
    public UiImage? wendrikSr;
    public UiImage? droneSr;
    public UiText? adText;
    public Template? textFx;

    public static KestinShop? Instance;

    public bool IsOpen => Exists && GameObject.ActiveSelf;

    protected override void Start()
    {
        Instance = this;
        GameObject.SetActive(false);
        CheckAlreadyBought();
    }

    protected override void OnEnable()
    {
        // The panel is switched on once at level load, before the shop has registered: no label then.
        if (Instance != this)
        {
            return;
        }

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

    /// <summary>An upgrade by its price. Any other price is paid and acknowledged but records nothing.</summary>
    public void BuyUpgrade(int price)
    {
        if (Purchase.Record is not { } s || !Purchase.CanAfford(price, silent: true))
        {
            return;
        }

        switch (price)
        {
            case VoskerUpgradePrice:
                if (!Take(ref s.voskerUpgrade, voskerSr))
                {
                    return;
                }

                Vosker.Instance?.CheckUpgrade();
                break;
            case FennorUpgradePrice:
                if (!Take(ref s.fennorUpgrade, fennorSr))
                {
                    return;
                }

                // Pellam and Quillan take this one only when they are next set up.
                Fennor.Instance?.CheckUpgrade();
                break;
            case SabelUpgradePrice:
                if (!Take(ref s.sabelUpgrade, sabelSr))
                {
                    return;
                }

                Drone.Instance?.CheckUpgrade();
                break;
            case WendrikUpgradePrice:
                if (!Take(ref s.wendrikUpgrade, wendrikSr))
                {
                    return;
                }

                Wendrik.Instance?.CheckUpgrade();
                break;
            case DroneUpgradePrice:
                if (!Take(ref s.droneUpgrade, droneSr))
                {
                    return;
                }

                Drone.Instance?.CheckUpgrade();
                break;
        }

        Purchase.Pay(price);
        Purchase.ShowPopup(this, textFx, "Upgrade bought!", Shopkeeper.Instance);
        OpenCloseShop();
    }

    /// <summary>Sets an upgrade's flag and greys its entry out; false if it was owned already.</summary>
    private static bool Take(ref bool flag, UiImage? entry)
    {
        if (flag)
        {
            return false;
        }

        flag = true;
        Purchase.GreyOut(entry);
        return true;
    }

    private void CheckAlreadyBought()
    {
        if (Purchase.Record is not { } s)
        {
            return;
        }

        if (s.voskerUpgrade)
        {
            Purchase.GreyOut(voskerSr);
        }

        if (s.fennorUpgrade)
        {
            Purchase.GreyOut(fennorSr);
        }

        if (s.wendrikUpgrade)
        {
            Purchase.GreyOut(wendrikSr);
        }

        if (s.droneUpgrade)
        {
            Purchase.GreyOut(droneSr);
        }

        if (s.sabelUpgrade)
        {
            Purchase.GreyOut(sabelSr);
        }
    }
}
