using Grove.Game.Shops;

namespace Grove.Game.Levels;

/// <summary>How one kind of tree grows and what it pays; what its sapling costs is in the catalogue.</summary>
/// <param name="Kind">The kind, which is also the template's and the sprite's name.</param>
/// <param name="GrowSeconds">About how long a planted sapling takes to grow, unwatered and without visitors.</param>
/// <param name="MaxSize">Final size as a factor of the sapling's scale (each tree draws 1 to 1.3 times this).</param>
public sealed record TreeTuning(
    string Kind,
    float GrowSeconds,
    float MaxSize,
    float ColorVariety,
    int GoldReward,
    int BananaReward)
{
    /// <summary>What its sapling costs, in bananas where <see cref="PaidInBananas"/>, else gold.</summary>
    public int Price => Catalogue.Sapling(Kind).Price;

    public bool PaidInBananas => Catalogue.Sapling(Kind).InBananas;

    /// <summary>
    /// The growth speed that reaches the average final size in <see cref="GrowSeconds"/>: a planted
    /// tree grows from scale 1 by 145 x speed per second, up to sapling scale x MaxSize x [1, 1.3].
    /// </summary>
    public float Speed => (Tuning.SaplingScale * MaxSize * 1.15f - 1f) / (World.Tree.GrowthRate * GrowSeconds);
}

/// <summary>
/// The game's economy in one table. It aims at a steady climb: every kind pays back more than its
/// sapling costs (about 1.6 to 2 times in gold, more for the cheapest so a new player gets going,
/// three to four times for the third area's banana kinds), the cheap kinds grow in tens of seconds
/// and the dearest in a few minutes, so that each new kind costs a few dozen harvests of the kind
/// before it. The ads' payouts follow the record's tiers. In the first area a player alone, planting
/// about twenty plots by hand, goes from the one-coin sapling to both tool tiers, Tarrow, Kestin and
/// the second area in about half an hour; the dearer kinds grow longer, so watering them with the
/// better cans is what pays. The second area's banana tree is the only gold tree that pays bananas
/// (250 a harvest): two harvests open the third area. The bot, playing as a tidy player would, buys
/// everything in under two hours of game time (docs/progression.md).
/// </summary>
public static class Tuning
{
    /// <summary>The scale of a loose sapling; planting resets it to 1, from where it grows.</summary>
    public const float SaplingScale = 1f;

    /// <summary>How large a tree's picture is drawn at scale 1: a full-grown tree reaches about four times that.</summary>
    public const float TreePictureScale = 0.25f;

    /// <summary>The thirteen kinds in layout-code order.</summary>
    public static readonly IReadOnlyList<TreeTuning> Trees =
    [
        //   kind           seconds size  colour  gold       bananas
        new("Tree",         15f,    3.2f, 0.15f,  10,        0),
        new("Bjork",        25f,    3.3f, 0.12f,  22,        0),
        new("Willow",       40f,    3.4f, 0.12f,  100,       0),
        new("Pine",         75f,    3.5f, 0.10f,  480,       0),
        new("Maple",        150f,   3.5f, 0.12f,  3_600,     0),
        new("Sakura",       70f,    3.6f, 0.10f,  18_000,    0),
        new("Blue",         90f,    3.6f, 0.10f,  90_000,    0),
        new("Orange",       120f,   3.7f, 0.08f,  440_000,   0),
        new("Banana",       150f,   3.8f, 0.08f,  1_700_000, 250),
        new("BananaFruit",  20f,    3.3f, 0.10f,  0,         40),
        new("Milk",         40f,    3.4f, 0.08f,  0,         180),
        new("Broccoli",     90f,    3.6f, 0.10f,  0,         6_500),
        new("Pizza",        180f,   3.8f, 0.08f,  0,         300_000),
    ];

    public static TreeTuning Of(string kind)
    {
        foreach (var t in Trees)
        {
            if (t.Kind == kind)
            {
                return t;
            }
        }

        throw new KeyNotFoundException($"No tree kind named \"{kind}\".");
    }

    // The prices of entries that callers name; the catalogue holds them.

    /// <summary>The plain sapling ("Tree") of the first shop.</summary>
    public static int PlainSaplingPrice => Catalogue.Price(Counter.First, "Tree");

    /// <summary>The pink sapling ("Sakura") of the second shop.</summary>
    public static int PinkSaplingPrice => Catalogue.Price(Counter.Second, "Sakura");

    /// <summary>The banana sapling ("BananaFruit") of the third shop, in bananas.</summary>
    public static int BananaSaplingPrice => Catalogue.Price(Counter.Third, "BananaFruit");

    public static int FirstShovelPrice => Catalogue.Price(Counter.First, "Iron Shovel");
    public static int FirstWateringCanPrice => Catalogue.Price(Counter.First, "Iron Can");
    public static int SecondAreaPrice => Catalogue.Price(Counter.First, "New Area");

    /// <summary>In bananas.</summary>
    public static int ThirdAreaPrice => Catalogue.Price(Counter.Second, "Third Area (bananas)");
}
