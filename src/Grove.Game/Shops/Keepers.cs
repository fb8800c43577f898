using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>Marks where the first area's shop stands; the player opens the shop within reach of it.</summary>
public class Shopkeeper : Behaviour
{
    public static Shopkeeper? Instance;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

/// <summary>Marks where the second area's shop stands.</summary>
public class ShopKeeper2 : Behaviour
{
    public static ShopKeeper2? Instance;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

/// <summary>Marks where the third area's shop stands.</summary>
public class ShopKeeper3 : Behaviour
{
    public static ShopKeeper3? Instance;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

/// <summary>The upgrade shop's keeper. Registers at creation, even though its object hides until he is bought.</summary>
public class Kestin : Behaviour
{
    public static Kestin? Instance;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
