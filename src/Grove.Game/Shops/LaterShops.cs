using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>The second area's shop. Not in the level yet: its Instance stays unset.</summary>
public class Shop2 : Behaviour
{
    public static Shop2? Instance;
    public bool IsOpen => Exists && GameObject.ActiveSelf;
    public void OpenCloseShop() { }
}

/// <summary>The third area's shop. Not in the level yet: its Instance stays unset.</summary>
public class Shop3 : Behaviour
{
    public static Shop3? Instance;
    public bool IsOpen => Exists && GameObject.ActiveSelf;
    public void OpenCloseShop() { }
}

/// <summary>The upgrade shop. Not in the level yet: its Instance stays unset.</summary>
public class KestinShop : Behaviour
{
    public static KestinShop? Instance;
    public bool IsOpen => Exists && GameObject.ActiveSelf;
    public void OpenCloseShop() { }
}
