using Grove.Platform;

namespace Grove.Game.World;

/// <summary>
/// Rides on a sapling let fall through the ground: once it takes root it leaves; if it falls below
/// the world (its hole was taken before it arrived) it is destroyed, so lost saplings never pile up.
/// </summary>
public sealed class LostSapling : Behaviour
{
    /// <summary>Below this height a falling sapling is lost for good.</summary>
    public const float Floor = -10f;

    private Tree? tree;

    protected override void Start() => tree = GameObject.GetComponent<Tree>();

    protected override void Update()
    {
        if (tree is { IsPlanted: true })
        {
            Destroy(this);
        }
        else if (Position.Y < Floor)
        {
            Destroy(GameObject);
        }
    }
}
