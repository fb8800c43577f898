using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.Characters.Helpers;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Autoplay;

/// <summary>
/// What the bot may look at to decide: the player, the ground, the loose saplings and tools, the
/// record and the shop's panel. It only reads; everything the bot does goes through the controls.
/// </summary>
internal sealed class BotView(Runtime runtime)
{
    private readonly List<GameObject> found = [];

    // The level's objects labelled "Tree", in the level's order, with the tree and whether it is a lost
    // sapling: a label is given when an object is made, and objects and components come and go only
    // with a change of the level's structure version.
    private readonly List<(GameObject Object, Tree? Tree, bool Lost)> treeObjects = [];
    private Level? treeObjectsOf;
    private int treeObjectsAt;

    private float nearTo;
    private Comparison<GameObject>? nearerFirst;

    public Level Level => runtime.Level;
    public InputState Input => runtime.Input;
    public float Now => (float)runtime.Clock.Now;

    /// <summary>Whether the advertising service is there and ready: only then is a rewarded video worth asking for.</summary>
    public bool AdsWork => runtime.Services.Ads is { IsSupported: true, IsInitialized: true };

    public static PlayerMovement? Player => PlayerMovement.Instance is { Exists: true } p ? p : null;
    public static PlayerSave? Record => SaveManager.Instance?.state;
    public static GroundGrid? Grid => GroundGrid.Instance is { Exists: true } g ? g : null;
    public static Shop? Shop => Shop.Instance is { Exists: true } s ? s : null;

    public static float PlayerX => Player?.Transform.Position.X ?? 0;
    public static float PlayerSpeedX => Player?.rb?.Velocity.X ?? 0;

    /// <summary>+1 when the player faces right, -1 when it faces left.</summary>
    public static int Facing => Player is { } p && p.Transform.LocalScale.X < 0 ? -1 : 1;

    public static GameObject? Held => Player?.pickedupTool is { Exists: true } t ? t : null;

    /// <summary>The kind label of what the player holds, or "" for an empty hand.</summary>
    public static string HeldLabel => Held?.Label ?? "";

    public static int Gold => Record?.gold ?? 0;

    public static bool Busy => Player is { } p && (p.digging || p.watering);

    public static GameObject? At(int slot) => Grid?.At(slot);

    public static bool IsHole(int slot) => At(slot) is { Label: "Hole" };

    public static Tree? TreeAt(int slot) => At(slot) is { Label: "Tree" } o ? o.GetComponent<Tree>() : null;

    /// <summary>Whether a grab standing on this slot reaches a keeper (and so opens a shop).</summary>
    public static bool BesideKeeper(int slot) =>
        Near(Shopkeeper.Instance, slot) || Near(ShopKeeper2.Instance, slot) || Near(ShopKeeper3.Instance, slot) ||
        (Record?.kestin == true && Near(Kestin.Instance, slot));

    private static bool Near(Behaviour? keeper, int slot) =>
        keeper is { Exists: true } && MathF.Abs(keeper.Position.X - slot) < PlayerMovement.KeeperReach + 0.3f;

    public static bool IsGrown(int slot) => Grid?.IsTreeGrown(slot) ?? false;

    /// <summary>A planted tree that has not finished growing.</summary>
    public static bool IsGrowing(int slot) => TreeAt(slot) is { IsPlanted: true } t && !t.GetDone();

    /// <summary>How far a growing tree still has to go, as a fraction of its growth (0 done, 1 just planted).</summary>
    public static float Remaining(Tree tree)
    {
        var full = tree.MaxScale.X - 1f;
        return full <= 0 ? 0 : Math.Clamp((tree.MaxScale.X - tree.Transform.LocalScale.X) / full, 0, 1);
    }

    /// <summary>Saplings lying loose on the ground between two places, nearest to the player first.</summary>
    public List<GameObject> LooseSaplings(float minX, float maxX)
    {
        found.Clear();
        var held = Held;
        foreach (var (o, tree, lost) in TreeObjects())
        {
            if (o == held || !o.Exists || o.DestroyRequested || !o.ActiveInHierarchy || o.Transform.Parent != null)
            {
                continue;
            }

            var x = o.Transform.Position.X;
            // A sapling a helper let fall is on its way into a hole (or through the ground), not lying about.
            if (x < Math.Max(minX, Levels.SampleScene.LeftWallX) || x > maxX || tree is not { IsPlanted: false } || lost)
            {
                continue;
            }

            found.Add(o);
        }

        nearTo = PlayerX;
        found.Sort(nearerFirst ??= NearerFirst);
        return found;
    }

    private int NearerFirst(GameObject a, GameObject b) =>
        MathF.Abs(a.Transform.Position.X - nearTo).CompareTo(MathF.Abs(b.Transform.Position.X - nearTo));

    private List<(GameObject Object, Tree? Tree, bool Lost)> TreeObjects()
    {
        var level = Level;
        if (level != treeObjectsOf || level.StructureVersion != treeObjectsAt)
        {
            treeObjects.Clear();
            foreach (var o in level.Objects)
            {
                if (o.Label == "Tree")
                {
                    treeObjects.Add((o, o.GetComponent<Tree>(), o.GetComponent<LostSapling>() != null));
                }
            }

            treeObjectsOf = level;
            treeObjectsAt = level.StructureVersion;
        }

        return treeObjects;
    }

    /// <summary>Where the loose things the player could pick up lie: saplings, the world's shovel and can; the held one aside.</summary>
    public List<float> LooseThings()
    {
        var at = new List<float>();
        foreach (var o in LooseSaplings(float.NegativeInfinity, float.PositiveInfinity))
        {
            at.Add(o.Transform.Position.X);
        }

        foreach (var label in (ReadOnlySpan<string>)["Shovel", "WateringCan"])
        {
            if (Tool(label) is { } tool && tool != Held && tool.Transform.Parent == null)
            {
                at.Add(tool.Transform.Position.X);
            }
        }

        return at;
    }

    /// <summary>Whether a planting helper or the drone is on its way to this slot.</summary>
    public static bool HelperBound(int slot) =>
        Drone.Instance is { Exists: true, TargetX: var d } && d == slot ||
        Ostrel.Instance is { Exists: true, TargetX: var o } && o == slot ||
        TreeMan.Instance is { Exists: true, TargetX: var t } && t == slot;

    /// <summary>
    /// The world's tool with this kind label ("Shovel" or "WateringCan"), wherever it is. Helpers carry
    /// tools with the same labels; only the world's own can be picked up.
    /// </summary>
    public static GameObject? Tool(string label)
    {
        var tool = label switch
        {
            "Shovel" => Shovel.Instance?.GameObject,
            "WateringCan" => Watering.Instance?.GameObject,
            _ => null,
        };
        return tool is { Exists: true, DestroyRequested: false, ActiveInHierarchy: true } ? tool : null;
    }

    /// <summary>Where a widget is on screen, or none while it is hidden.</summary>
    public Vector2? ScreenPoint(UiElement? element)
    {
        if (element == null || !element.Exists || !element.Visible || element.Canvas == null)
        {
            return null;
        }

        return RenderLists.ScreenRect(element, Input).Center;
    }

    /// <summary>The first on-screen button below <paramref name="root"/> whose binding has this name.</summary>
    public static UiButton? Button(GameObject? root, string bindingName)
    {
        if (root == null)
        {
            return null;
        }

        var buttons = new List<UiButton>();
        root.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
        {
            if (b.BindingName == bindingName)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>The button of a shop entry: the entry's picture holds its label, name and button.</summary>
    public static UiButton? EntryButton(GameObject? entry)
    {
        if (entry == null)
        {
            return null;
        }

        var buttons = new List<UiButton>();
        entry.GetComponentsInChildren(buttons);
        return buttons.Count > 0 ? buttons[0] : null;
    }

    /// <summary>A sapling's entry on a shop's strip: the entry named after the kind.</summary>
    public static GameObject? SaplingEntry(ScrollShop? scroll, string kind)
    {
        var strip = scroll?.GameObject;
        if (strip == null)
        {
            return null;
        }

        foreach (var page in strip.Transform.Children)
        {
            foreach (var entry in page.Children)
            {
                if (entry.GameObject.Name == kind)
                {
                    return entry.GameObject;
                }
            }
        }

        return null;
    }

    /// <summary>Which page of the shop's strip holds this entry (its page is a child of the strip), or -1.</summary>
    public static int PageOf(ScrollShop scroll, GameObject entry)
    {
        var strip = scroll.Transform;
        for (var t = entry.Transform; t != null; t = t.Parent)
        {
            if (t.Parent == strip && strip != null)
            {
                for (var i = 0; i < strip.ChildCount; i++)
                {
                    if (strip.GetChild(i) == t)
                    {
                        return i;
                    }
                }
            }
        }

        return -1;
    }
}
