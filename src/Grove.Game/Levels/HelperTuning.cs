namespace Grove.Game.Levels;

/// <summary>What a helper holds from its first frame. It is only carried: helpers work with their own values.</summary>
public enum HelperTool { None, Shovel, IronShovel, GoldenShovel, Can, IronCan, GoldenCan, Coins, Sapling }

/// <summary>One helper's level data.</summary>
/// <param name="Name">The helper's class, template and look.</param>
/// <param name="Scale">The helper's size. A waterer's is what puts the slot in front of it on its tree's
/// slot when it stops up to 1.2 short of it (the front point lies half the scale ahead).</param>
public sealed record HelperTuning(string Name, float MaxSpeed, float DigTime, float WateringMultiplier, float Scale, HelperTool Tool);

/// <summary>
/// The helpers' level data in one table. The collectors start slower than the default top speed of 5,
/// which their upgrades give them; diggers of later areas dig a little faster, waterers water harder.
/// </summary>
public static class HelperTable
{
    /// <summary>A waterer's size: its front point falls 0.75 ahead, so stopping 0.25 to 1.25 short of its tree waters that tree.</summary>
    public const float WatererScale = 1.5f;

    /// <summary>
    /// A walking helper's mass. The shop's push on arrival is a fixed force: at this mass it sends the
    /// helper a little over a unit through the air and lands it below its top speed, so it comes down
    /// beside the keeper and walks on from there. The walking force is fixed too, so a heavier helper
    /// would also be slower to get going. Helpers walk on smooth soles (no friction, which would eat
    /// into that force) and brake by themselves.
    /// </summary>
    public const float HelperMass = 30f;

    public static readonly IReadOnlyList<HelperTuning> Helpers =
    [
        //   name         maxSpeed  digTime  watering  scale         tool
        new("Vosker",     3.5f,     3f,      4f,       1f,           HelperTool.Shovel),
        new("Rusko",      4f,       2.5f,    4f,       1f,           HelperTool.IronShovel),
        new("BananaMan",  4.5f,     2f,      4f,       1f,           HelperTool.GoldenShovel),
        new("Wendrik",    2.5f,     3f,      4f,       1f,           HelperTool.Coins),
        new("Merrow",     3f,       3f,      4f,       1f,           HelperTool.Coins),
        new("Quillan",    3f,       3f,      4f,       1f,           HelperTool.Coins),
        new("Fennor",     3f,       3f,      4f,       WatererScale, HelperTool.Can),
        new("Corvane",    3.5f,     3f,      9f,       WatererScale, HelperTool.IronCan),
        new("Pellam",     4f,       3f,      16f,      WatererScale, HelperTool.GoldenCan),
        new("Ostrel",     4f,       3f,      4f,       1f,           HelperTool.Sapling),
        new("TreeMan",    4f,       3f,      4f,       1f,           HelperTool.Sapling),
    ];

    /// <summary>How fast the drone flies before its upgrade.</summary>
    public const float DroneSpeed = 3f;

    /// <summary>The drone's saplings, of which it uses the first three until Sabel's upgrade.</summary>
    public static readonly IReadOnlyList<string> DroneTrees = ["Tree", "Bjork", "Willow", "Pine", "Maple"];

    /// <summary>The second area's planter plants its area's kinds.</summary>
    public static readonly IReadOnlyList<string> OstrelTrees = ["Sakura", "Blue"];

    /// <summary>The third area's planter plants the banana kinds.</summary>
    public static readonly IReadOnlyList<string> TreeManTrees = ["BananaFruit", "Milk"];

    public static HelperTuning Of(string name)
    {
        foreach (var h in Helpers)
        {
            if (h.Name == name)
            {
                return h;
            }
        }

        throw new KeyNotFoundException($"No helper named \"{name}\".");
    }
}
