namespace Grove.Game.World;

/// <summary>
/// The steps of the first-run tutorial, each named after what has just happened; the tutorial shows
/// the message that goes with it. The numbers are the order in which a new player meets them.
/// </summary>
public enum TutorialStep
{
    /// <summary>A tutorial run has begun: the player is asked to buy a sapling.</summary>
    Started = 1,

    /// <summary>A sapling the player could afford is being bought: dig a hole next.</summary>
    SaplingBought = 2,

    /// <summary>A hole has been placed in a slot, dug or rebuilt from the saved layout: put the sapling in.</summary>
    HoleDug = 3,

    /// <summary>A sapling has taken root: water it.</summary>
    SaplingPlanted = 4,

    /// <summary>A tree has just become fully grown: collect it.</summary>
    TreeGrown = 5,

    /// <summary>A grown tree has been collected: the tutorial ends a few seconds later.</summary>
    TreeCollected = 6,
}
