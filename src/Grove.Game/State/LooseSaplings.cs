using System.Globalization;
using System.Numerics;
using Grove.Game.Shops;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.State;

/// <summary>
/// Keeps the saplings that came from the shops and have not taken root, under a preference key of their
/// own beside the record: where each lies (or is carried) and which keeper sold it. They are stored with
/// every store of the record and come back where they lay at the next start.
/// <para>
/// The two keys are written one after the other, this one first, so a crash between them never takes
/// back a bought sapling: at worst a sapling bought just before it comes back with its gold unpaid. A
/// sapling that took root is kept too, as planted, for as long as its tree stands: if the crash came
/// before the record carried the tree, the sapling comes back loose; if the record carries it, it is
/// not doubled.
/// </para>
/// </summary>
public sealed class LooseSaplings : Behaviour
{
    /// <summary>The preference key of the loose saplings.</summary>
    public const string Key = "saplings";

    /// <summary>Where a stored value that could not be read whole is kept.</summary>
    public const string UnreadableKey = "saplings.unreadable";

    /// <summary>
    /// No more than this many come back at a start: a day of play leaves fewer, and each one is a body
    /// that the first frame must make (two thousand take a second or two).
    /// </summary>
    public const int MaxRestored = 2000;

    /// <summary>A sapling whose slot has a tree coming back falls from this much higher, so that tree lands in its hole first.</summary>
    public const float AboveRestoredTree = 2f;

    public static LooseSaplings? Instance;

    /// <summary>The thirteen tree templates in layout-code order (level data).</summary>
    public Template[] allTrees = [];

    /// <summary>The grove's inside: between the walls, above the ground's top less a unit, below the walls' tops (level data).</summary>
    public float groundTop;
    public float leftWall;
    public float rightWall;
    public float ceiling;

    private readonly List<ShopSapling> tracked = [];
    private SaplingEntry[]? lastAsked;
    private SaplingEntry[] looked = [];
    private bool restored;
    private string? failure;

    /// <summary>The shop saplings in the level, in the order they were made.</summary>
    public IReadOnlyList<ShopSapling> Tracked => tracked;

    protected override void Awake() => Instance = this;

    protected override void Start() => Restore();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void Track(ShopSapling sapling) => tracked.Add(sapling);

    public void Forget(ShopSapling sapling) => tracked.Remove(sapling);

    /// <summary>
    /// Asks for the saplings as they are now to be stored; the text is made off the game's thread. An
    /// unchanged value is not written again. Before the stored ones are back nothing is written, so a
    /// store at start cannot wipe them.
    /// </summary>
    public void Store()
    {
        TakeFinishedWrites();
        if (!restored)
        {
            return;
        }

        // The saplings are looked at in a list kept for it; only a change makes the copy handed to the store.
        var now = Look();
        if (lastAsked != null && now.SequenceEqual(lastAsked))
        {
            return;
        }

        var snapshot = now.ToArray();
        Services.Prefs.SetString(Key, snapshot, static made => LooseSaplingText.Write((SaplingEntry[])made));
        lastAsked = snapshot;
    }

    private ReadOnlySpan<SaplingEntry> Look()
    {
        if (looked.Length < tracked.Count)
        {
            looked = new SaplingEntry[Math.Max(tracked.Count, looked.Length * 2)];
        }

        for (var i = 0; i < tracked.Count; i++)
        {
            var sapling = tracked[i];
            var at = sapling.Position;
            var planted = sapling.IsPlanted;
            looked[i] = new SaplingEntry(sapling.GameObject.Name, sapling.keeper, planted, planted ? GroundGrid.SlotOf(at.X) : at.X, at.Y);
        }

        return looked.AsSpan(0, tracked.Count);
    }

    private void Restore()
    {
        restored = true;
        var stored = Services.Prefs.Read(Key);
        if (stored.Status == PreferenceStatus.Absent)
        {
            lastAsked = [];
            return;
        }

        if (stored.Status != PreferenceStatus.Present || stored.Text == null)
        {
            KeepAside($"[ERROR] The loose saplings could not be read ({stored.Problem})");
            return;
        }

        var entries = LooseSaplingText.Read(stored.Text, MaxRestored, out var bad, out var firstBad, out var overLimit);
        var layout = SaveManager.Instance?.state.treeState;
        var back = 0;
        var atKeeper = 0;
        foreach (var entry in entries)
        {
            var code = PlayerSave.CodeOf(entry.Kind);
            if (code < 1 || code > allTrees.Length || allTrees[code - 1] is not { } template)
            {
                bad++;
                continue;
            }

            Vector2 at;
            if (entry.Planted)
            {
                var slot = SlotOf(entry.X);
                if (LayoutCode(layout, slot) == code)
                {
                    // The record's layout brings this tree back.
                    continue;
                }

                // It took root after the record was last stored: it comes back loose above its slot.
                at = new Vector2(slot, groundTop + 1);
            }
            else
            {
                at = new Vector2(entry.X, entry.Y);
            }

            if (!Inside(at))
            {
                at = ShopSapling.KeeperPosition(entry.Keeper);
                atKeeper++;
            }
            else if (LayoutCode(layout, SlotOf(at.X)) != 0)
            {
                at.Y = MathF.Max(at.Y, groundTop + 1) + AboveRestoredTree;
            }

            var copy = Instantiate(template, at);
            copy.Name = template.Name;
            copy.AddComponent(new ShopSapling { keeper = entry.Keeper });
            back++;
        }

        Log.Info($"loose saplings restored: {back.ToString(CultureInfo.InvariantCulture)}");
        if (atKeeper > 0)
        {
            Log.Info($"{atKeeper.ToString(CultureInfo.InvariantCulture)} loose saplings lay outside the grove; they are back at their keepers");
        }

        if (overLimit > 0)
        {
            Log.Info($"[ERROR] {overLimit.ToString(CultureInfo.InvariantCulture)} loose saplings past the first {MaxRestored.ToString(CultureInfo.InvariantCulture)} were not restored");
        }

        if (bad > 0)
        {
            KeepAside($"[ERROR] {bad.ToString(CultureInfo.InvariantCulture)} lines of the loose saplings could not be read ({firstBad}); the rest are restored");
        }
        else if (overLimit > 0)
        {
            KeepAside("[ERROR] The loose saplings are more than the game keeps");
        }
    }

    /// <summary>What was stored could not be taken whole: it is kept as it is, and the next store writes what came back.</summary>
    private void KeepAside(string message)
    {
        var kept = Services.Prefs.KeepAside(Key, UnreadableKey, out var problem)
            ? $"it is kept under \"{UnreadableKey}\""
            : $"it could not be kept aside ({problem})";
        Log.Info($"{message}; {kept}.");
    }

    private bool Inside(Vector2 at) =>
        float.IsFinite(at.X) && float.IsFinite(at.Y) && at.X > leftWall && at.X < rightWall && at.Y >= groundTop - 1 && at.Y <= ceiling;

    private static int SlotOf(float x) => float.IsFinite(x) && MathF.Abs(x) < 1e6f ? GroundGrid.SlotOf(x) : -1;

    private static int LayoutCode(int[]? layout, int slot) => layout != null && slot >= 0 && slot < layout.Length ? layout[slot] : 0;

    private void TakeFinishedWrites()
    {
        while (Services.Prefs.TryTakeWrite(Key, out var write))
        {
            if (write.Error == null)
            {
                failure = null;
                continue;
            }

            // The next store writes again, whether or not anything moved.
            lastAsked = null;
            if (failure == null)
            {
                Log.Info("[ERROR] Could not store the loose saplings: " + write.Error);
            }

            failure = write.Error;
        }
    }
}
