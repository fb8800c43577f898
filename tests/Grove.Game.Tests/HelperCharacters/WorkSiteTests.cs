/*
 * Checks how the helpers' searches for work pick a slot: a search has candidate slots, a number of
 * random draws and a test, and gives the first drawn slot that passes, or -1. Expected replays
 * that rule on a second GameRandom with the same seed, and Holds judges a slot by reading the
 * grid. Comparing the next number of both generators afterwards reveals a draw too many or too
 * few. Other tests call the GroundGrid operations themselves, measure hit rates and allocations,
 * or change slot 10 between searches.
 */
using Grove.Game.Tests.Support;
using Grove.Game.World;
using Grove.Platform;
using static Grove.Game.World.WorkSites;

namespace Grove.Game.Tests.HelperCharacters;

public class WorkSiteTests
{
    /// <summary>
    /// Both ranges include their ends. Slots(0, 49, 22, 29) gives 0 to 21 and 30 to 49, which is 50
    /// - 8 = 42 slots.
    /// </summary>
    private static int[] Slots(int from, int to, int gapFrom, int gapTo) =>
        Enumerable.Range(from, to - from + 1).Where(x => x < gapFrom || x > gapTo).ToArray();

    /// <summary>
    /// The order matters as well as the content, because a drawn number is an index into this
    /// array.
    /// </summary>
    private static readonly int[] First = Slots(0, 49, 22, 29);
    private static readonly int[] Third = Slots(103, 148, 122, 128);

    /// <summary>
    /// Apart from FindDigPosition with its 150 draws, a search draws as often as it has candidates:
    /// Slots(53, 98, 72, 78) has 46 - 7 = 39. Draws may repeat a slot, so even that many can miss
    /// the only one that qualifies.
    /// </summary>
    public static TheoryData<string, int[], int, SlotTest> Table => new()
    {
        { nameof(GroundGrid.FindDigPosition), First, 150, SlotTest.Empty },
        { nameof(GroundGrid.FindRuskoDigPosition), Slots(53, 98, 72, 78), 39, SlotTest.Empty },
        { nameof(GroundGrid.FindBananaDigPosition), Third, 39, SlotTest.Empty },
        { nameof(GroundGrid.FindPlantPosition), First, 42, SlotTest.Hole },
        { nameof(GroundGrid.FindPlantOstrelPosition), Slots(50, 98, 72, 78), 42, SlotTest.Hole },
        { nameof(GroundGrid.FindPlantTreePosition), Third, 39, SlotTest.Hole },
        { nameof(GroundGrid.FindWateringPosition), First, 42, SlotTest.GrowingTree },
        { nameof(GroundGrid.FindWateringCorvanePosition), Slots(53, 98, 72, 78), 39, SlotTest.GrowingTree },
        { nameof(GroundGrid.FindWateringPellamPosition), Third, 39, SlotTest.GrowingTree },
        { nameof(GroundGrid.FindTreePosition), First, 42, SlotTest.GrownTree },
        { nameof(GroundGrid.FindTreeMerrowPosition), Slots(51, 98, 72, 78), 41, SlotTest.GrownTree },
        { nameof(GroundGrid.FindTreeQuillanPosition), Third, 39, SlotTest.GrownTree },
    };

    /// <summary>The search that a grid operation runs, found by running both on the same seed.</summary>
    private static Search SearchOf(string operation) => operation switch
    {
        nameof(GroundGrid.FindDigPosition) => Dig,
        nameof(GroundGrid.FindRuskoDigPosition) => RuskoDig,
        nameof(GroundGrid.FindBananaDigPosition) => BananaDig,
        nameof(GroundGrid.FindPlantPosition) => Plant,
        nameof(GroundGrid.FindPlantOstrelPosition) => PlantOstrel,
        nameof(GroundGrid.FindPlantTreePosition) => PlantTree,
        nameof(GroundGrid.FindWateringPosition) => Watering,
        nameof(GroundGrid.FindWateringCorvanePosition) => WateringCorvane,
        nameof(GroundGrid.FindWateringPellamPosition) => WateringPellam,
        nameof(GroundGrid.FindTreePosition) => WorkSites.Tree,
        nameof(GroundGrid.FindTreeMerrowPosition) => TreeMerrow,
        nameof(GroundGrid.FindTreeQuillanPosition) => TreeQuillan,
        _ => throw new ArgumentException(operation),
    };

    /// <summary>The grids of the table: what each slot holds is put there the way digging and planting do.</summary>
    private static readonly string[] Grids = ["empty", "hole at 60", "one empty slot in each area", "holes and trees at 50 to 52"];

    /// <summary>
    /// The name "empty" matches no case and leaves the ground untouched. A harness must have run a
    /// frame before this is called, as the tests do.
    /// </summary>
    private static void Fill(GameHarness h, string grid)
    {
        var g = WorldFixture.Grid;
        switch (grid)
        {
            case "hole at 60":
                g.DigHole(60);
                break;
            case "one empty slot in each area":
                // Everything but 10, 60 and 110 becomes a hole, which leaves one free slot in each
                // of the three areas.
                foreach (var x in Enumerable.Range(0, 150).Where(x => x is not 10 and not 60 and not 110))
                {
                    g.DigHole(x);
                }

                // These go into holes dug just above, so the only growing tree is at 11 and the
                // only grown one at 12, both in the first area.
                WorldFixture.Plant(h, 11);
                WorldFixture.PlantGrown(h, 12);
                break;
            case "holes and trees at 50 to 52":
                // The grid itself never puts anything here; a loaded layout could.
                g.DigHole(50);
                WorldFixture.Plant(h, 51);
                WorldFixture.PlantGrown(h, 52);
                break;
        }
    }

    /// <summary>What the search must give with these random numbers, worked out from its table row alone.</summary>
    private static (int Result, int Draws) Expected(int[] candidates, int draws, Func<int, bool> passes, GameRandom random)
    {
        // The loop stops at the first slot that passes, so the count is i + 1: a hit on the third
        // draw has used 3. A search without a hit has used them all.
        for (var i = 0; i < draws; i++)
        {
            // A number is drawn before the slot is tested, so a failing slot costs a draw as well.
            var x = candidates[random.Range(0, candidates.Length)];
            if (passes(x))
            {
                return (x, i + 1);
            }
        }

        return (-1, draws);
    }

    /// <summary>
    /// A slot whose saved tree is still being restored counts as taken for every test. The
    /// grown-tree case also rules out slot 0, although 0 is among the first area's candidates.
    /// </summary>
    private static bool Holds(GroundGrid g, int x, SlotTest test) => !g.IsBeingRestored(x) && test switch
    {
        SlotTest.Empty => g.At(x) == null,
        SlotTest.Hole => g.At(x)?.Label == "Hole",
        SlotTest.GrowingTree => g.At(x)?.Label == "Tree" && g.At(x)!.GetComponent<World.Tree>() is { } t && !t.GetDone(),
        _ => x > 0 && g.At(x)?.Label == "Tree" && g.At(x)!.GetComponent<World.Tree>()!.GetDone(),
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_search_has_its_candidates_test_and_draws(string operation, int[] candidates, int draws, SlotTest test)
    {
        var search = SearchOf(operation);
        // The candidates are compared in order, since a different order would turn the same random
        // number into another slot.
        Assert.Equal(candidates, search.Candidates);
        Assert.Equal(draws, search.Draws);
        Assert.Equal(test, search.Test);

        foreach (var grid in Grids)
        {
            using var h = new GameHarness();
            h.Frame();
            Fill(h, grid);
            var g = WorldFixture.Grid;
            for (var seed = 0; seed < 20; seed++)
            {
                // One generator feeds the real search and the other the replay. Sharing a single
                // one would give the two different numbers.
                var random = new GameRandom(seed);
                var replica = new GameRandom(seed);
                var (result, used) = Expected(candidates, draws, x => Holds(g, x, test), replica);
                Assert.Equal(result, WorkSites.Find(g, search, random));
                // Both streams must stand at the same place: the search drew exactly as often.
                Assert.Equal(replica.Range(0, 1000), random.Range(0, 1000));
                Assert.InRange(used, 1, draws);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void The_grids_operation_of_that_name_runs_that_search(string operation, int[] candidates, int draws, SlotTest test)
    {
        _ = draws;
        using var h = new GameHarness();
        h.Frame();
        Fill(h, "one empty slot in each area");
        var g = WorldFixture.Grid;
        // The operation is called by its name through reflection, so it draws from the grid's own
        // random source and the result can't be predicted. Only what a result must satisfy is
        // checked.
        var method = typeof(GroundGrid).GetMethod(operation)!;
        var results = Enumerable.Range(0, 40).Select(_ => (int)method.Invoke(g, null)!).ToList();
        Assert.All(results, x => Assert.True(x == -1 || (candidates.Contains(x) && Holds(g, x, test)), $"{operation} gave {x}"));
        // Growing and grown trees stand only in the first area of this layout, so tree searches of
        // the other areas may give -1 forty times. For a single fitting slot among 39 the chance
        // of a hit is about 0.64 a call, so forty misses are practically impossible.
        if (test != SlotTest.GrowingTree && test != SlotTest.GrownTree || candidates == First)
        {
            Assert.Contains(results, x => x != -1);
        }
    }

    [Fact]
    public void On_an_empty_ground_only_the_digs_find_work_and_the_first_draw_is_taken()
    {
        using var h = new GameHarness();
        h.Frame();
        var g = WorldFixture.Grid;
        for (var seed = 0; seed < 50; seed++)
        {
            var random = new GameRandom(seed);
            // On empty ground any candidate passes the dig test, so the answer is simply what the
            // first number of that seed selects.
            var first = First[new GameRandom(seed).Range(0, First.Length)];
            Assert.Equal(first, WorkSites.Find(g, Dig, random));
            // Slots 22 to 29 are the gap in the first area and must never be dug.
            Assert.True(first is <= 21 or >= 30);
        }

        // The ground has neither holes nor trees, so these three use up their draws and give -1.
        Assert.Equal(-1, g.FindPlantPosition());
        Assert.Equal(-1, g.FindWateringPosition());
        Assert.Equal(-1, g.FindTreePosition());
    }

    [Theory]
    [InlineData("hole at 60", nameof(GroundGrid.FindPlantOstrelPosition), 60, 0.64)] // 1 - (41/42)^42
    [InlineData("one empty slot in each area", nameof(GroundGrid.FindDigPosition), 10, 0.97)] // 1 - (41/42)^150
    public void A_single_qualifying_slot_is_found_as_often_as_independent_draws_allow(string grid, string operation, int slot, double p)
    {
        using var h = new GameHarness();
        h.Frame();
        Fill(h, grid);
        var g = WorldFixture.Grid;
        // A fixed seed makes the measured share the same on each run, so the test can't fail by
        // chance.
        var random = new GameRandom(5);
        const int calls = 3000;
        var found = 0;
        for (var i = 0; i < calls; i++)
        {
            var result = WorkSites.Find(g, SearchOf(operation), random);
            Assert.True(result == slot || result == -1, $"gave {result}");
            found += result == slot ? 1 : 0;
        }

        // For the first row, 1 - (41/42)^42 is about 0.636, so between 0.61 and 0.67 of the 3000
        // calls must find the slot.
        Assert.InRange(found / (double)calls, p - 0.03, p + 0.03);
    }

    [Fact]
    public void A_done_tree_is_offered_to_collectors_only_and_a_growing_one_to_waterers_only()
    {
        using var h = new GameHarness();
        h.Frame();
        WorldFixture.Plant(h, 10);
        WorldFixture.PlantGrown(h, 40);
        var g = WorldFixture.Grid;
        // Thirty calls are made because one call finds a single slot among 42 only about 64 times
        // in 100.
        var found = Enumerable.Range(0, 30).Select(_ => (Water: g.FindWateringPosition(), Collect: g.FindTreePosition())).ToList();
        Assert.All(found, f => Assert.True(f.Water is 10 or -1 && f.Collect is 40 or -1, $"{f}"));
        Assert.Contains(found, f => f.Water == 10);
        Assert.Contains(found, f => f.Collect == 40);
    }

    [Fact]
    public void A_search_allocates_nothing()
    {
        using var h = new GameHarness();
        h.Frame();
        var g = WorldFixture.Grid;
        // One search runs before the measuring starts, so that one-time setup is not counted
        // against the searches below.
        g.FindTreePosition();
        // The counter covers only this thread, so work on other threads doesn't disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            g.FindDigPosition();
            g.FindPlantOstrelPosition();
            g.FindWateringPellamPosition();
            g.FindTreeMerrowPosition();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>The first area full of planted trees, but for slot 10.</summary>
    private static void FillFirstAreaBut10(GameHarness h)
    {
        // Occupied slots are skipped, so trees and holes that a test has already placed stay as
        // they are.
        foreach (var x in First.Where(x => x != 10 && WorldFixture.Grid.At(x) == null))
        {
            WorldFixture.Plant(h, x);
        }
    }

    /// <summary>The search gives what its table row says, draw for draw, over several seeds; true if one found work.</summary>
    private static bool SearchesAgree(GroundGrid g, Search search)
    {
        var found = false;
        for (var seed = 0; seed < 10; seed++)
        {
            var random = new GameRandom(seed);
            var replica = new GameRandom(seed);
            // Slots are judged against the grid as it is now, so the same method serves before and
            // after a change.
            var (result, _) = Expected(search.Candidates.ToArray(), search.Draws, x => Holds(g, x, search.Test), replica);
            Assert.Equal(result, WorkSites.Find(g, search, random));
            // Equal next numbers prove equal draw counts. This matters most when nothing was
            // found, since a search that gave up early would still return -1 correctly.
            Assert.Equal(replica.Range(0, 1000), random.Range(0, 1000));
            found |= result != -1;
        }

        return found;
    }

    /// <summary>
    /// These texts are also the keys of the switches below, so a changed wording must be changed
    /// there too.
    /// </summary>
    public static TheoryData<string> Changes => ["slot 10's tree is destroyed", "a hole is dug at 10", "slot 10's restored sapling is taken away as it falls",
        "slot 10's tree grows up", "slot 10's grown tree is collected"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_search_that_found_nothing_finds_what_a_change_to_its_slots_brings(string change)
    {
        var restoring = change.Contains("restored", StringComparison.Ordinal);
        var layout = new int[150];
        // A 1 in the layout makes slot 10 start with a tree being restored; 0 leaves it empty.
        layout[10] = restoring ? 1 : 0;
        using var h = WorldFixture.WithLayout(layout);
        h.Frame();
        var g = WorldFixture.Grid;
        Tree? ten = change switch
        {
            "slot 10's tree is destroyed" or "slot 10's tree grows up" => WorldFixture.Plant(h, 10),
            "slot 10's grown tree is collected" => WorldFixture.PlantGrown(h, 10),
            _ => null,
        };

        if (change == "slot 10's grown tree is collected")
        {
            // The other slots become holes here, so no growing tree exists and the watering search
            // has nothing to find until slot 10 changes.
            foreach (var x in First.Where(x => x != 10))
            {
                g.DigHole(x);
            }
        }

        FillFirstAreaBut10(h);
        // The search is chosen so that only the coming change can satisfy it: a destroyed tree
        // frees a slot to dig, a grown one is work for a collector, and a collected one counts as
        // growing again.
        var search = change switch
        {
            "slot 10's tree is destroyed" => Dig,
            "slot 10's tree grows up" => WorkSites.Tree,
            "slot 10's grown tree is collected" => Watering,
            _ => Plant,
        };
        Assert.False(SearchesAgree(g, search));
        // The repeat runs the same search after it has already come up empty. Anything kept from a
        // failed search must not alter its draws, nor hide the change made below.
        Assert.False(SearchesAgree(g, search));

        switch (change)
        {
            case "slot 10's tree is destroyed":
                h.Level.Destroy(g.At(10));
                // The slot is given up only once the frame has run, so the dig search could not
                // see it as empty before that.
                h.Frame();
                break;
            case "a hole is dug at 10":
                g.DigHole(10);
                break;
            case "slot 10's tree grows up":
                ten!.speed = 1;
                Assert.True(h.RunUntil(ten.GetDone, 2));
                break;
            case "slot 10's grown tree is collected":
                // No frame runs after this: the tree is still in its slot but no longer done, and
                // the search must see that at once.
                ten!.CollectTree();
                break;
            default:
                // The sapling is going at the end of the frame; its hole is free at once.
                Assert.True(g.IsBeingRestored(10));
                // The falling sapling is not yet the slot's own object, so it is found by its
                // position. Trees at 9 and 11 are a whole unit away and fall outside the 0.5.
                h.Level.Destroy(h.Level.Objects.Single(o => o.Label == "Tree" && g.At(10) != o && MathF.Abs(o.Transform.Position.X - 10) < 0.5f && g.IsBeingRestored(10)));
                Assert.False(g.IsBeingRestored(10));
                break;
        }

        // Ten seeds with 42 or 150 draws each leave little chance of missing slot 10, so a false
        // result means that the search overlooked the change.
        Assert.True(SearchesAgree(g, search), "the search never found slot 10");
    }
}

