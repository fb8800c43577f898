using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.Levels;
using Grove.Game.Shops;
using Grove.Game.Tests.Support;
using Grove.Platform;
using static Grove.Game.Tests.EndToEndPlay;

namespace Grove.Game.Tests;

/// <summary>
/// Every sapling a keeper tosses, bought or given, comes to rest where the player finds it: on the
/// grass before the keeper, never in a gap behind him or past a wall, drawn in front of the keepers,
/// walls and tools it may land on, and within reach of a player who walks up to it.
/// </summary>
public sealed class SaplingLandingTests
{
    private const int Tosses = 8;

    /// <summary>Every sapling entry of every shop, and the first shop's free sapling (entry "free").</summary>
    public static TheoryData<Counter, string> Saplings()
    {
        var data = new TheoryData<Counter, string>();
        foreach (var row in Catalogue.Items.Where(r => r.Kind == SaleKind.Sapling))
        {
            data.Add(row.Shop, row.Entry);
        }

        data.Add(Counter.First, "free");
        return data;
    }

    [Theory]
    [MemberData(nameof(Saplings))]
    public void A_tossed_sapling_comes_to_rest_in_front_of_its_keeper_in_reach_and_in_sight(Counter shop, string entry)
    {
        var record = Veteran(entry == "free" ? 0 : 100_000_000);
        record.bananas = 100_000_000;
        record.firstBanana = record.secondArea = record.thirdArea = true;
        using var play = new EndToEndPlay(StoredRecord(record));
        var h = play.H;
        var keeper = shop switch { Counter.First => (Behaviour)Shopkeeper.Instance!, Counter.Second => ShopKeeper2.Instance!, _ => ShopKeeper3.Instance! };
        var row = entry == "free" ? null : Catalogue.Items.Single(r => r.Shop == shop && r.Entry == entry);
        // The player waits well away, so that nothing is picked up or planted on the way.
        Player.Transform.Position = new Vector2(40, 0.05f);
        var leftWall = h.Level.Find("WallLeft")!.GetComponent<BoxShape>()!;

        for (var toss = 0; toss < Tosses; toss++)
        {
            var sapling = Toss(h, shop, row);
            var kind = row?.Template ?? "Tree";
            Assert.Equal(kind, sapling.Name);
            h.Seconds(3);
            var at = sapling.Transform.Position;
            var where = $"toss {toss} of {kind} at {keeper.GameObject.Name} ({keeper.Position.X}) rests at {at}";

            // On the grass, not in the air or under it.
            Assert.True(MathF.Abs(at.Y - SampleScene.GroundTop) < 0.1f, where);
            // In front of the keeper: never in a gap between him and the wall at his back.
            if (keeper.Position.X - (leftWall.Bounds.X + leftWall.Bounds.Width) < 1.5f)
            {
                Assert.True(at.X >= keeper.Position.X - 0.05f, where);
            }

            // In sight: drawn in front of every keeper, wall and tool.
            var look = sapling.GetComponentInChildren<SpriteRenderer>()!;
            foreach (var cover in Covers(h.Level))
            {
                Assert.True((look.SortingLayerIndex, look.SortingOrder).CompareTo((cover.SortingLayerIndex, cover.SortingOrder)) > 0,
                    $"{where}: drawn behind {cover.GameObject.Name}");
            }

            // In reach: a player who walks up to it is offered to pick it up.
            Player.Transform.Position = new Vector2(at.X, 0.05f);
            h.Frames(5);
            var plan = Player.PlanGrab();
            Assert.True(plan.Action == GrabAction.PickUp && plan.Target?.Label == "Tree", where);

            Player.Transform.Position = new Vector2(40, 0.05f);
            // Gone as if it took root, so that the next free sapling comes.
            Shop.Instance!.DecrementFreeTrees(sapling);
            h.Level.Destroy(sapling);
            h.Frames(2);
        }
    }

    private static GameObject Toss(GameHarness h, Counter shop, ForSale? row)
    {
        var before = h.Level.Objects.Where(o => o.GetComponent<ShopSapling>() != null).ToHashSet();
        switch (shop)
        {
            case Counter.First when row == null:
                Shop.Instance!.CheckIfPlayerNeedsTree();
                break;
            case Counter.First:
                Shop.Instance!.BuyTree(row.Price);
                break;
            case Counter.Second:
                Shop2.Instance!.BuyTree(row!.Price);
                break;
            default:
                Shop3.Instance!.BuyTree(row!.Price);
                break;
        }

        return h.Level.Objects.Single(o => o.GetComponent<ShopSapling>() != null && !before.Contains(o));
    }

    /// <summary>What a sapling could lie behind: the keepers and visitors, the walls and barriers, the shovel and the can.</summary>
    private static bool InHint(Transform? at)
    {
        for (; at != null; at = at.Parent)
        {
            if (at.GameObject.Name == "Hint")
            {
                return true;
            }
        }

        return false;
    }

    private static List<SpriteRenderer> Covers(Level level)
    {
        var covers = new List<SpriteRenderer>();
        string[] names = ["Shopkeeper", "ShopKeeper2", "ShopKeeper3", "Kestin", "Tarrow", "Golwin", "WallLeft", "WallRight", "blocker", "blocker2"];
        foreach (var go in names.Select(level.Find).Append(Shovel.Instance?.GameObject).Append(Watering.Instance?.GameObject))
        {
            go?.GetComponentsInChildren(covers);
        }

        // A barrier's hint floats high above the ground, over no sapling.
        covers.RemoveAll(r => InHint(r.GameObject.Transform));
        Assert.True(covers.Count > 10, "the covers were not found");
        return covers;
    }
}
