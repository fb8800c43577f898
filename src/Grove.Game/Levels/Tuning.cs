using Grove.Game.Shops;

namespace Grove.Game.Levels;

/// <summary>What one kind of tree costs, how it grows and what it pays.</summary>
/// <param name="Kind">The kind, which is also the template's and the sprite's name.</param>
/// <param name="Price">What its sapling costs, in <see cref="PaidInBananas"/> or gold.</param>
/// <param name="GrowSeconds">About how long a planted sapling takes to grow, unwatered and without visitors.</param>
/// <param name="MaxSize">Final size as a factor of the sapling's scale (each tree draws 1 to 1.3 times this).</param>
public sealed record TreeTuning(
    string Kind,
    int Price,
    bool PaidInBananas,
    float GrowSeconds,
    float MaxSize,
    float ColorVariety,
    int GoldReward,
    int BananaReward)
{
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
        //   kind           price     bananas? seconds size  colour  gold       bananas
        new("Tree",         PlainSaplingPrice, false,  15f,    3.2f, 0.15f,  10,        0),
        new("Bjork",        Shop.BjorkPrice,  false,  25f,    3.3f, 0.12f,  22,        0),
        new("Willow",       Shop.WillowPrice, false,  40f,    3.4f, 0.12f,  100,       0),
        new("Pine",         Shop.PinePrice,   false,  75f,    3.5f, 0.10f,  480,       0),
        new("Maple",        Shop.MaplePrice,  false,  150f,   3.5f, 0.12f,  3_600,     0),
        new("Sakura",       10_000,    false,  70f,    3.6f, 0.10f,  18_000,    0),
        new("Blue",         50_000,    false,  90f,    3.6f, 0.10f,  90_000,    0),
        new("Orange",       250_000,   false,  120f,   3.7f, 0.08f,  440_000,   0),
        new("Banana",       1_000_000, false,  150f,   3.8f, 0.08f,  1_700_000, 250),
        new("BananaFruit",  10,        true,   20f,    3.3f, 0.10f,  0,         40),
        new("Milk",         50,        true,   40f,    3.4f, 0.08f,  0,         180),
        new("Broccoli",     2_000,     true,   90f,    3.6f, 0.10f,  0,         6_500),
        new("Pizza",        100_000,   true,   180f,   3.8f, 0.08f,  0,         300_000),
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

    // Shop prices that the shops' buttons pass and that no rule fixes (the fixed ones sit in the shops).

    /// <summary>
    /// The plain sapling ("Tree") of the first shop. A new game holds 1 gold and the free sapling only
    /// comes at 0 gold, so the plain sapling costs no more than that one coin: a new player can always
    /// buy the first tree.
    /// </summary>
    public const int PlainSaplingPrice = 1;

    /// <summary>The pink sapling ("Sakura") of the second shop.</summary>
    public static int PinkSaplingPrice => Of("Sakura").Price;

    /// <summary>The banana sapling ("BananaFruit") of the third shop, in bananas.</summary>
    public static int BananaSaplingPrice => Of("BananaFruit").Price;

    public const int FirstShovelPrice = 40;
    public const int FirstWateringCanPrice = 100;
    public const int SecondAreaPrice = 5_000;

    /// <summary>In bananas.</summary>
    public const int ThirdAreaPrice = 500;
}
