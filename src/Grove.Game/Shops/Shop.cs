using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>The first area's shop; its object is the shop panel. Contract stub: the shops subsystem fills it in.</summary>
public class Shop : Behaviour
{
    public static Shop? Instance;

    /// <summary>The panel is showing.</summary>
    public bool IsOpen => Exists && GameObject.ActiveSelf;

    public void OpenCloseShop() { }
    public void DecrementFreeTrees(GameObject tree) { _ = tree; }
}
