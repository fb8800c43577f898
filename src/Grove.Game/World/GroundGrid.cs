using System.Globalization;
using System.Numerics;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.World;

/// <summary>
/// The ground's strip of slots. Slot x stands at world x = x on the ground's top surface and holds
/// nothing, a hole or a planted tree. A slot whose object was destroyed counts as empty.
/// </summary>
public class GroundGrid : Behaviour
{
    public static GroundGrid? Instance;

    /// <summary>The thirteen tree templates in layout-code order: entry c - 1 is the template of code c.</summary>
    public Template[] allTrees = [];

    /// <summary>What digging makes (label "Hole").</summary>
    public Template? hole;

    private float height;
    private readonly int mapSize = 150;

    public GameObject?[] grid = [];

    /// <summary>
    /// Moves on whenever what a slot shows may have changed: a hole dug, a tree put in, a tree planted,
    /// grown or collected, a slot kept for a restored sapling, or a slot's object gone (a slot whose object
    /// is gone is empty). What draws the slots and the searches for work look at them again only when it
    /// moves on; objects made or destroyed elsewhere in the level leave it where it is.
    /// </summary>
    public int Version
    {
        get
        {
            // Objects stop existing only as the level's structure changes: only then can a slot have emptied.
            var structure = Level.StructureVersion;
            if (structure != structureSeen)
            {
                structureSeen = structure;
                NoteObjectsGone();
            }

            return changes;
        }
    }

    private int changes;
    private int structureSeen = -1;

    // Slots whose object is known to be gone: the change it made is counted once.
    private bool[] gone = [];

    /// <summary>A tree's state changed: what shows its slot may look different now.</summary>
    internal void TreeChanged() => changes++;

    /// <summary>A tree left its object: a slot holding that object shows something else now.</summary>
    internal void TreeRemoved(GameObject o)
    {
        if (Array.IndexOf(grid, o) >= 0)
        {
            changes++;
        }
    }

    private void Put(int x, GameObject? o)
    {
        grid[x] = o;
        if (x < gone.Length)
        {
            gone[x] = false;
        }

        changes++;
    }

    private void NoteObjectsGone()
    {
        if (gone.Length != grid.Length)
        {
            gone = new bool[grid.Length];
        }

        for (var x = 0; x < grid.Length; x++)
        {
            if (grid[x] is { Exists: false } && !gone[x])
            {
                gone[x] = true;
                changes++;
            }
        }
    }

    private Tree? boostedTree;

    // Saplings of the restored layout that are still falling, per slot: until they land they are in no
    // slot, yet they are the player's trees and must be kept if the game closes before they land. The
    // hole below each is kept for it: no other sapling takes root there and no helper is sent there.
    private GameObject?[] restoring = [];

    /// <summary>
    /// A restored sapling that has not taken root by then (it came to rest on something other than the
    /// ground) is planted in its hole by the grid, in seconds after the start. A fall from the restored
    /// height takes under half a second.
    /// </summary>
    public const float RestoredRootBy = 2f;

    private const string RootRestoredCall = "RootRestoredSaplings";

    public int MapSize => mapSize;

    /// <summary>The y of the ground's top surface.</summary>
    public float Height => height;

    /// <summary>Slots that can ever take a hole (inclusive ranges); the rest of the strip never does.</summary>
    private static readonly (int From, int To)[] DiggableRanges = [(1, 21), (30, 48), (53, 71), (79, 98), (103, 121), (129, 149)];

    protected override void Start()
    {
        Instance = this;
        grid = new GameObject?[mapSize];
        gone = new bool[mapSize];
        changes++;
        restoring = new GameObject?[mapSize];
        var shape = GameObject.GetComponent<BoxShape>();
        height = Position.Y + (shape == null ? 0 : shape.Bounds.Height / 2);
        ReadTreeState(SaveManager.Instance?.state.treeState);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private bool InGrid(int x) => x >= 0 && x < grid.Length;

    /// <summary>The object in slot x, or none when the slot is empty, its object is gone or x is off the strip.</summary>
    public GameObject? At(int x) => InGrid(x) && grid[x] is { Exists: true } o ? o : null;

    private bool IsEmpty(int x) => At(x) == null;

    private static bool IsDiggable(int x)
    {
        foreach (var (from, to) in DiggableRanges)
        {
            if (x >= from && x <= to)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A new hole needs its slot and both neighbours empty.</summary>
    public bool CanDigHere(int x) => IsDiggable(x) && InGrid(x + 1) && IsEmpty(x + 1) && IsEmpty(x - 1) && IsEmpty(x);

    /// <summary>
    /// Makes a hole in slot x. A slot that still holds something keeps it: two digs finishing on one
    /// slot, or a dig finishing under a freshly planted tree, must not bury what is there.
    /// </summary>
    public void DigHole(int x)
    {
        if (!InGrid(x) || hole == null || !IsEmpty(x))
        {
            return;
        }

        Put(x, Instantiate(hole, SlotPosition(x)));
        WorldEvents.AnnounceTutorialStep(TutorialStep.HoleDug);
    }

    /// <summary>A hole takes a sapling, unless it is kept for a restored sapling still falling into it.</summary>
    public bool CanPlantHere(int x) => At(x) is { Label: "Hole" } && !IsBeingRestored(x);

    /// <summary>Slot x waits for its restored sapling to land: until it stands, the slot is taken.</summary>
    public bool IsBeingRestored(int x) => InGrid(x) && restoring[x] is { Exists: true, DestroyRequested: false };

    /// <summary>
    /// Where a loose sapling that touches the ground at world x takes root, or -1 for nowhere. A restored
    /// sapling goes into the hole kept for it, even when it was pushed aside on the way down; any other
    /// sapling into a free hole below it.
    /// </summary>
    public int RootSlotOf(GameObject sapling, float x)
    {
        var kept = Array.IndexOf(restoring, sapling);
        if (kept >= 0)
        {
            return At(kept) is { Label: "Hole" } ? kept : -1;
        }

        var slot = SlotOf(x);
        return CanPlantHere(slot) ? slot : -1;
    }

    /// <summary>Puts tree <paramref name="t"/> into slot x in place of its hole.</summary>
    public void PlantTree(int x, GameObject t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (!InGrid(x))
        {
            return;
        }

        if (grid[x] is { } old && old != t)
        {
            Destroy(old);
        }

        Put(x, t);
        if (restoring[x] == t)
        {
            restoring[x] = null;
        }

        t.Transform.Position = SlotPosition(x);
        t.Transform.Rotation = 0;
    }

    public Tree? Watering(int x)
    {
        if (At(x) is not { Label: "Tree" } o)
        {
            return null;
        }

        boostedTree = o.GetComponent<Tree>();
        return boostedTree;
    }

    /// <summary>Ends one watering of the tree <see cref="Watering"/> last handed out.</summary>
    public void StopWatering(float boost)
    {
        if (boostedTree == null)
        {
            return;
        }

        boostedTree.StopBoost(boost);
        boostedTree = null;
    }

    public bool CanCollectHere(int x) => At(x) is { Label: "Tree" };

    /// <summary>Hands the slot's tree over; the tree itself refuses while it grows.</summary>
    public void CollectTree(int x, Earner by = Earner.Player) => At(x)?.GetComponent<Tree>()?.CollectTree(by);

    /// <summary>Slot 0 never counts as grown.</summary>
    public bool IsTreeGrown(int x) => x > 0 && At(x) is { Label: "Tree" } o && o.GetComponent<Tree>() is { } t && t.GetDone();

    public int GetTreesCurrently()
    {
        var n = 0;
        for (var x = 0; x < grid.Length; x++)
        {
            if (At(x) is { Label: "Tree" })
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Rebuilds a saved layout: a hole in each slot with a tree code and, above it, a loose sapling
    /// of that kind that plants itself when it lands.
    /// </summary>
    public void ReadTreeState(int[]? state)
    {
        if (state == null)
        {
            return;
        }

        // An edited record can hold any number of entries: those past the ground get one line, not two each.
        var slots = Math.Min(state.Length, grid.Length);
        var anyRestored = false;
        if (state.Length > slots)
        {
            Log.Info($"the saved layout has {state.Length - slots} entries past the ground's {grid.Length} slots; they are ignored");
        }

        for (var i = 0; i < slots; i++)
        {
            Log.Info("trying...");
            var code = state[i];
            if (code == 0)
            {
                continue;
            }

            Log.Info("!!!!!!!found state at: x: " + i.ToString(CultureInfo.InvariantCulture) + ", val: " + code.ToString(CultureInfo.InvariantCulture));
            if (!InGrid(i) || code < 1 || code > allTrees.Length)
            {
                continue;
            }

            DigHole(i);
            var sapling = Instantiate(allTrees[code - 1], new Vector2(i, 1));
            // Nobody carries a restored sapling off before it stands in its hole.
            if (sapling.Transform.ChildCount > 0)
            {
                sapling.Transform.GetChild(0).GameObject.SetActive(false);
            }

            restoring[i] = sapling;
            changes++;
            anyRestored = true;
        }

        if (anyRestored)
        {
            Schedule(RootRestoredCall, RootRestoredSaplings, RestoredRootBy);
        }

        Log.Info("state loaded");
    }

    /// <summary>Plants every restored sapling still not standing into the hole kept for it.</summary>
    private void RootRestoredSaplings()
    {
        for (var x = 0; x < restoring.Length; x++)
        {
            if (IsBeingRestored(x) && restoring[x] is { } sapling && sapling.GetComponent<Tree>() is { } tree &&
                At(x) is { Label: "Hole" })
            {
                PlantTree(x, sapling);
                tree.PlantTree();
            }
        }
    }

    /// <summary>
    /// The slots as the saved layout should see them: the planted trees, plus the restored saplings
    /// that have not landed yet in the slots they were restored for.
    /// </summary>
    public GameObject?[] LayoutForSaving()
    {
        var layout = new GameObject?[grid.Length];
        for (var x = 0; x < grid.Length; x++)
        {
            layout[x] = At(x);
            if (layout[x] is not { Label: "Tree" } && IsBeingRestored(x))
            {
                layout[x] = restoring[x];
            }
        }

        return layout;
    }

    // The helpers' searches for work (see WorkSites): a slot, or -1 when the draws found none.
    public int FindDigPosition() => WorkSites.Find(this, WorkSites.Dig, Random);
    public int FindRuskoDigPosition() => WorkSites.Find(this, WorkSites.RuskoDig, Random);
    public int FindBananaDigPosition() => WorkSites.Find(this, WorkSites.BananaDig, Random);
    public int FindPlantPosition() => WorkSites.Find(this, WorkSites.Plant, Random);
    public int FindPlantOstrelPosition() => WorkSites.Find(this, WorkSites.PlantOstrel, Random);
    public int FindPlantTreePosition() => WorkSites.Find(this, WorkSites.PlantTree, Random);
    public int FindWateringPosition() => WorkSites.Find(this, WorkSites.Watering, Random);
    public int FindWateringCorvanePosition() => WorkSites.Find(this, WorkSites.WateringCorvane, Random);
    public int FindWateringPellamPosition() => WorkSites.Find(this, WorkSites.WateringPellam, Random);
    public int FindTreePosition() => WorkSites.Find(this, WorkSites.Tree, Random);
    public int FindTreeMerrowPosition() => WorkSites.Find(this, WorkSites.TreeMerrow, Random);
    public int FindTreeQuillanPosition() => WorkSites.Find(this, WorkSites.TreeQuillan, Random);

    /// <summary>The slot under a world x: the nearest integer, halves to the even one.</summary>
    public static int SlotOf(float x) => (int)Math.Round(x, MidpointRounding.ToEven);

    private Vector2 SlotPosition(int x) => new(x, height);
}
