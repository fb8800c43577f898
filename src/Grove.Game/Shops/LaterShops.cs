namespace Grove.Game.Shops;

/// <summary>A shop's panel, which the player's grab or Escape opens and closes.</summary>
public interface IShopPanel
{
    bool IsOpen { get; }
    void OpenCloseShop();
}

/// <summary>The game's shop panels, in the order the player's controls look at them.</summary>
public static class ShopPanels
{
    /// <summary>The first open panel of: the first shop, the upgrade shop, the second shop, the third shop.</summary>
    public static IShopPanel? Open() =>
        Shop.Instance is { IsOpen: true } first ? first
        : KestinShop.Instance is { IsOpen: true } upgrades ? upgrades
        : Shop2.Instance is { IsOpen: true } second ? second
        : Shop3.Instance is { IsOpen: true } third ? third
        : null;
}
