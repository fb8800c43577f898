using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>Marks where the first area's shop stands. Contract stub: the shops subsystem fills it in.</summary>
public class Shopkeeper : Behaviour
{
    public static Shopkeeper? Instance;
}

/// <summary>Marks where the second area's shop stands.</summary>
public class ShopKeeper2 : Behaviour
{
    public static ShopKeeper2? Instance;
}

/// <summary>Marks where the third area's shop stands.</summary>
public class ShopKeeper3 : Behaviour
{
    public static ShopKeeper3? Instance;
}

/// <summary>The upgrade shop's keeper, once bought.</summary>
public class Kestin : Behaviour
{
    public static Kestin? Instance;
}
