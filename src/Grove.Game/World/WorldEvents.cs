using System.Numerics;

namespace Grove.Game.World;

/// <summary>
/// What happens in the ground and its trees, announced for the screen, the sound and the tutorial to
/// follow. Listeners hear each announcement at once, in the order they were added, and find what they
/// act on through its <c>Instance</c> at that moment, so a listener never outlives its level.
/// </summary>
public static class WorldEvents
{
    /// <summary>Something happened that the tutorial walks a new player through.</summary>
    public static event Action<TutorialStep>? TutorialStepReached;

    /// <summary>A sapling took root at the place given.</summary>
    public static event Action<Tree, Vector2>? TreePlanted;

    /// <summary>A tree became ready to collect, or stopped being so.</summary>
    public static event Action<Tree>? TreeReadyChanged;

    /// <summary>
    /// A grown tree was collected at the place given: counted in the record and stored, its rewards
    /// not yet paid. The tree is going but still readable; its <see cref="Tree.CollectedBy"/> says who
    /// collected it.
    /// </summary>
    public static event Action<Tree, Vector2>? TreeCollected;

    public static void AnnounceTutorialStep(TutorialStep step) => TutorialStepReached?.Invoke(step);

    public static void AnnounceTreePlanted(Tree tree, Vector2 at) => TreePlanted?.Invoke(tree, at);

    public static void AnnounceTreeReadyChanged(Tree tree) => TreeReadyChanged?.Invoke(tree);

    public static void AnnounceTreeCollected(Tree tree, Vector2 at) => TreeCollected?.Invoke(tree, at);

    /// <summary>Forgets every listener.</summary>
    public static void Clear()
    {
        TutorialStepReached = null;
        TreePlanted = null;
        TreeReadyChanged = null;
        TreeCollected = null;
    }
}
