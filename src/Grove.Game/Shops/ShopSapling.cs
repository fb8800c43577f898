using System.Numerics;
using Grove.Game.State;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>The keeper whose shop a sapling came from.</summary>
public enum SaplingKeeper
{
    First,
    Second,
    Third,
}

/// <summary>
/// Rides on a sapling that came from a shop (bought, or the first shop's free one): such a sapling is
/// the player's, so it is kept with every store while it lies about or is carried, and comes back at
/// the next start. A sapling a helper drops carries none.
/// </summary>
public sealed class ShopSapling : Behaviour
{
    public SaplingKeeper keeper;

    /// <summary>The sapling's tree, found once: every store asks whether it has taken root.</summary>
    public Tree? Tree { get; private set; }

    /// <summary>It has taken root (and is kept as planted while its tree stands).</summary>
    public bool IsPlanted => Tree is { IsPlanted: true };

    protected override void Awake()
    {
        Tree = GameObject.GetComponent<Tree>();
        LooseSaplings.Instance?.Track(this);
    }

    /// <summary>A first-shop sapling that has not taken root keeps the free sapling away, wherever it was made.</summary>
    protected override void Start()
    {
        if (keeper == SaplingKeeper.First && Tree is { IsPlanted: false })
        {
            Shop.Instance?.CountAsFree(GameObject);
        }
    }

    protected override void OnDestroy() => LooseSaplings.Instance?.Forget(this);

    /// <summary>Where the keeper stands; the origin if he is missing.</summary>
    public static Vector2 KeeperPosition(SaplingKeeper keeper) => Purchase.KeeperPosition(keeper switch
    {
        SaplingKeeper.First => Shopkeeper.Instance,
        SaplingKeeper.Second => ShopKeeper2.Instance,
        _ => ShopKeeper3.Instance,
    });
}
