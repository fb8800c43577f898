using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>The first area's shop. Contract stub: the shops subsystem fills it in.</summary>
public class Shop : Behaviour
{
    public static Shop? Instance;

    public void DecrementFreeTrees(GameObject tree) { _ = tree; }
}
