using Grove.Game.Shops;
using Grove.Platform;

namespace Grove.Game.Characters;

/// <summary>What the grab button goes on to do after collecting: one of these, or nothing.</summary>
public enum GrabAction
{
    None,
    OpenShop,
    PickUp,
    Dig,
    Plant,
    Water,
}

/// <summary>
/// What one press of grab would do right now: collect the grown tree underfoot (if there is one),
/// then at most one further action on one object. The grab button carries it out; the highlight shows it.
/// </summary>
/// <param name="Collect">The fully grown tree underfoot that grab collects, or none.</param>
/// <param name="Action">The action after collecting.</param>
/// <param name="Target">
/// What the action works on: the keeper whose shop opens or closes, the tool picked up, the hole a
/// sapling goes into, the tree watered; none for a dig (it works on <paramref name="Slot"/>).
/// </param>
/// <param name="Shop">The shop panel that <see cref="GrabAction.OpenShop"/> toggles.</param>
/// <param name="Slot">The ground slot the action works on (dig, plant, water), else -1.</param>
public readonly record struct GrabPlan(GameObject? Collect, GrabAction Action, GameObject? Target, IShopPanel? Shop, int Slot)
{
    public static readonly GrabPlan Nothing = new(null, GrabAction.None, null, null, -1);

    /// <summary>Grab would do nothing at all.</summary>
    public bool IsNothing => Collect == null && Action == GrabAction.None;

    /// <summary>The object to point the player at: the tree collected, else the action's target.</summary>
    public GameObject? Shown => Collect ?? Target;
}
