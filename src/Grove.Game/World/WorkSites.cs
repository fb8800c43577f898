using System.Runtime.CompilerServices;
using Grove.Platform;

namespace Grove.Game.World;

/// <summary>
/// Where helpers find work. Each search draws slots at random from a fixed list of its area's
/// candidates and returns the first that passes its test, or -1 when none of its draws did. Draws
/// are independent, so a search can miss a slot that qualifies; it reserves nothing, so two helpers
/// can be sent to the same slot (only a slot waiting for its restored sapling is offered to nobody).
/// Each list is built once: a search allocates nothing. Nothing changes while a search runs, so a
/// slot drawn again answers from its first test, and a search that found nothing tests nothing again
/// until what its slots show changes.
/// </summary>
public static class WorkSites
{
    /// <summary>What a slot must hold for a kind of work.</summary>
    public enum SlotTest { Empty, Hole, GrowingTree, GrownTree }

    /// <summary>
    /// One search: its candidate slots and how many draws it makes. The second area's lists start at
    /// different slots (53 for digging and watering, 50 for planting, 51 for collecting); the
    /// first-area dig makes as many draws as the strip has slots.
    /// </summary>
    public sealed class Search
    {
        private static int made;

        internal Search(int[] candidates, int draws, SlotTest test)
        {
            index = made++;
            slots = candidates;
            Draws = draws;
            Test = test;
        }

        internal readonly int[] slots;

        /// <summary>The search's place among all of them, in the order they were made.</summary>
        internal readonly int index;

        public IReadOnlyList<int> Candidates => slots;
        public int Draws { get; }
        public SlotTest Test { get; }
    }

    /// <summary>Slots from..to inclusive, ascending, leaving out gapFrom..gapTo.</summary>
    private static int[] Range(int from, int to, int gapFrom, int gapTo)
    {
        var slots = new List<int>();
        for (var x = from; x <= to; x++)
        {
            if (x < gapFrom || x > gapTo)
            {
                slots.Add(x);
            }
        }

        return [.. slots];
    }

    private static readonly int[] First = Range(0, 49, 22, 29);
    private static readonly int[] SecondFrom50 = Range(50, 98, 72, 78);
    private static readonly int[] SecondFrom51 = Range(51, 98, 72, 78);
    private static readonly int[] SecondFrom53 = Range(53, 98, 72, 78);
    private static readonly int[] Third = Range(103, 148, 122, 128);

    public static readonly Search Dig = new(First, 150, SlotTest.Empty);
    public static readonly Search RuskoDig = new(SecondFrom53, SecondFrom53.Length, SlotTest.Empty);
    public static readonly Search BananaDig = new(Third, Third.Length, SlotTest.Empty);
    public static readonly Search Plant = new(First, First.Length, SlotTest.Hole);
    public static readonly Search PlantOstrel = new(SecondFrom50, SecondFrom50.Length, SlotTest.Hole);
    public static readonly Search PlantTree = new(Third, Third.Length, SlotTest.Hole);
    public static readonly Search Watering = new(First, First.Length, SlotTest.GrowingTree);
    public static readonly Search WateringCorvane = new(SecondFrom53, SecondFrom53.Length, SlotTest.GrowingTree);
    public static readonly Search WateringPellam = new(Third, Third.Length, SlotTest.GrowingTree);
    public static readonly Search Tree = new(First, First.Length, SlotTest.GrownTree);
    public static readonly Search TreeMerrow = new(SecondFrom51, SecondFrom51.Length, SlotTest.GrownTree);
    public static readonly Search TreeQuillan = new(Third, Third.Length, SlotTest.GrownTree);

    private static readonly Search[] All = [Dig, RuskoDig, BananaDig, Plant, PlantOstrel, PlantTree, Watering, WateringCorvane, WateringPellam, Tree, TreeMerrow, TreeQuillan];

    /// <summary>Runs <paramref name="search"/> on <paramref name="grid"/> with the level's random numbers.</summary>
    public static int Find(GroundGrid grid, Search search, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(search);
        ArgumentNullException.ThrowIfNull(random);
        var candidates = search.slots;
        var memory = MemoryOf(grid);
        var unchanged = memory.NothingFound(search);
        if (unchanged.StillHolds(grid, candidates, search.Test, memory.Trees))
        {
            // Its slots are as they were when this search last found nothing: it makes its draws all
            // the same, for the random numbers that follow, and finds nothing again.
            for (var draw = 0; draw < search.Draws; draw++)
            {
                random.Range(0, candidates.Length);
            }

            return -1;
        }

        Span<bool> failed = stackalloc bool[candidates.Length];
        for (var draw = 0; draw < search.Draws; draw++)
        {
            var i = random.Range(0, candidates.Length);
            if (failed[i])
            {
                continue;
            }

            var x = candidates[i];
            if (Passes(grid, x, search.Test, memory.Trees))
            {
                return x;
            }

            failed[i] = true;
        }

        // The draws may have missed a slot that passes: the search is remembered only if none does.
        for (var i = 0; i < candidates.Length; i++)
        {
            if (!failed[i] && Passes(grid, candidates[i], search.Test, memory.Trees))
            {
                unchanged.Forget();
                return -1;
            }
        }

        unchanged.Remember(grid, candidates, search.Test, memory.Trees);
        return -1;
    }

    // What the searches keep of each grid, and only while that grid lives.
    private static readonly ConditionalWeakTable<GroundGrid, GridMemory> Memories = [];

    // The grid searched last and its memory, so that the searches of a frame, all on the same grid, do
    // not look it up in the table each time. It keeps at most that one grid alive after its level ends.
    private static GroundGrid? lastGrid;
    private static GridMemory? lastMemory;

    private static GridMemory MemoryOf(GroundGrid grid)
    {
        if (grid != lastGrid || lastMemory == null)
        {
            lastMemory = Memories.GetValue(grid, g => new GridMemory(g.MapSize));
            lastGrid = grid;
        }

        return lastMemory;
    }

    private sealed class GridMemory(int size)
    {
        // Made with the memory, so that no search allocates.
        private readonly SlotsAsSeen[] nothingFound = NewSlotsAsSeen();

        public SlotTrees Trees { get; } = new(size);

        private static SlotsAsSeen[] NewSlotsAsSeen()
        {
            var seen = new SlotsAsSeen[All.Length];
            foreach (var search in All)
            {
                seen[search.index] = new SlotsAsSeen(search.slots.Length);
            }

            return seen;
        }

        /// <summary>What the slots showed when this search last found nothing.</summary>
        public SlotsAsSeen NothingFound(Search search) => nothingFound[search.index];
    }

    /// <summary>
    /// What a search's slots showed when it last found nothing: the living object of each (a destroyed
    /// one shows as empty) and, for the searches that ask how far a tree has grown, that object's tree
    /// and the tree's count of changes. An object's label is given when it is made. A slot waiting for
    /// its restored sapling can stop waiting without any of these changing, so a search over such a
    /// slot is never remembered.
    /// </summary>
    private sealed class SlotsAsSeen(int count)
    {
        private readonly GameObject?[] held = new GameObject?[count];
        private readonly Tree?[] trees = new Tree?[count];
        private readonly int[] treeVersions = new int[count];
        private GameObject?[]? strip;
        private bool known;

        // The grid's version when its slots were last seen as remembered: until it moves on, and while
        // the trees tell this grid of their changes, nothing in the slots can have changed.
        private int seenAt;

        private static bool AsksAboutTrees(SlotTest test) => test is SlotTest.GrowingTree or SlotTest.GrownTree;

        public bool StillHolds(GroundGrid grid, int[] slots, SlotTest test, SlotTrees slotTrees)
        {
            if (!known || grid.grid != strip)
            {
                return false;
            }

            var asksAboutTrees = AsksAboutTrees(test);
            var version = grid.Version;
            if (version == seenAt && (!asksAboutTrees || GroundGrid.Instance == grid))
            {
                return true;
            }

            for (var i = 0; i < slots.Length; i++)
            {
                var o = grid.At(slots[i]);
                if (o != held[i])
                {
                    return false;
                }

                if (asksAboutTrees && o is { Label: "Tree" })
                {
                    var t = slotTrees.Of(slots[i], o);
                    if (t != trees[i] || (t != null && t.Version != treeVersions[i]))
                    {
                        return false;
                    }
                }
            }

            seenAt = version;
            return true;
        }

        public void Forget() => known = false;

        /// <summary>Notes the slots of a search none of whose slots passed.</summary>
        public void Remember(GroundGrid grid, int[] slots, SlotTest test, SlotTrees slotTrees)
        {
            known = false;
            var asksAboutTrees = AsksAboutTrees(test);
            for (var i = 0; i < slots.Length; i++)
            {
                if (grid.IsBeingRestored(slots[i]))
                {
                    return;
                }

                var o = grid.At(slots[i]);
                held[i] = o;
                var t = asksAboutTrees && o is { Label: "Tree" } ? slotTrees.Of(slots[i], o) : null;
                trees[i] = t;
                treeVersions[i] = t?.Version ?? 0;
            }

            strip = grid.grid;
            seenAt = grid.Version;
            known = true;
        }
    }

    private static Tree? TreeOf(int x, GameObject o, SlotTrees? trees) => trees != null ? trees.Of(x, o) : o.GetComponent<Tree>();

    /// <summary>
    /// The tree of each slot's object as last looked up, so that the searches of every frame do not look
    /// through the components of the same trees again.
    /// </summary>
    private sealed class SlotTrees(int size)
    {
        private readonly GameObject?[] objects = new GameObject?[size];
        private readonly Tree?[] trees = new Tree?[size];

        /// <summary>The tree of <paramref name="o"/>, which stands in slot x: what GetComponent gives.</summary>
        public Tree? Of(int x, GameObject o)
        {
            if ((uint)x >= (uint)objects.Length)
            {
                return o.GetComponent<Tree>();
            }

            // The first tree an object has stays its first while it is not removed: later ones come after it.
            if (objects[x] == o && trees[x] is { Exists: true } known)
            {
                return known;
            }

            objects[x] = o;
            trees[x] = o.GetComponent<Tree>();
            return trees[x];
        }
    }

    /// <summary>
    /// The tests look at slot x alone: an empty slot may still be one where no hole can be dug (its
    /// neighbours are not looked at), and a slot object without a tree is never a growing tree. A slot
    /// whose restored sapling is still falling into it is taken, whatever the work.
    /// </summary>
    public static bool Passes(GroundGrid grid, int x, SlotTest test)
    {
        ArgumentNullException.ThrowIfNull(grid);
        return Passes(grid, x, test, MemoryOf(grid).Trees);
    }

    private static bool Passes(GroundGrid grid, int x, SlotTest test, SlotTrees? trees)
    {
        if (grid.IsBeingRestored(x))
        {
            return false;
        }

        var o = grid.At(x);
        return test switch
        {
            SlotTest.Empty => o == null,
            SlotTest.Hole => o is { Label: "Hole" },
            SlotTest.GrowingTree => o is { Label: "Tree" } && TreeOf(x, o, trees) is { } t && !t.GetDone(),
            // What the grid calls grown: slot 0 never is.
            SlotTest.GrownTree => x > 0 && o is { Label: "Tree" } && TreeOf(x, o, trees) is { } t && t.GetDone(),
            _ => false,
        };
    }
}
