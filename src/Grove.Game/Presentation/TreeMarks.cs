using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// A grown tree shows that it is ready: a sparkle that bobs over its crown, on a child of the tree
/// (level data) that shows only while the tree is fully grown. The tree says when that changes; the
/// level's <see cref="ReadyMarks"/> moves the sparkles in view, so a grove of grown trees costs a frame
/// nothing for the trees nobody sees.
/// </summary>
public class ReadyMark : Behaviour
{
    /// <summary>How large the sparkle is drawn, whatever the tree's own size.</summary>
    public const float Size = 2.2f;

    /// <summary>Beyond this distance from the camera a sparkle is out of sight and keeps still.</summary>
    public const float OffViewDistance = 14f;

    public GameObject? mark;
    private Tree? tree;
    internal bool listed;

    // A grown tree no longer changes: where its sparkle goes is worked out again only when the tree is moved or scaled.
    private Vector2 restLocal;
    private Vector2 upLocal;
    private float perTreeScale;
    private int topVersion = -1;

    /// <summary>The mark shows.</summary>
    public bool Showing => mark is { ActiveSelf: true };

    protected override void Awake()
    {
        tree = GameObject.GetComponent<Tree>();
        mark?.SetActive(false);
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => ReadyMarks.Instance?.Unlist(this);

    protected override void OnDestroy() => ReadyMarks.Instance?.Unlist(this);

    /// <summary>A tree's readiness changed: its own sparkle, if it has one, follows.</summary>
    public static void OnTreeReadyChanged(Tree tree) => tree.GameObject.GetComponent<ReadyMark>()?.Refresh();

    /// <summary>The tree became ready or stopped being ready: the sparkle shows or goes.</summary>
    public void Refresh()
    {
        if (tree == null || mark == null || !IsActiveAndEnabled)
        {
            return;
        }

        var ready = tree.GetDone() && tree.IsPlanted;
        if (ready != mark.ActiveSelf)
        {
            mark.SetActive(ready);
        }

        if (ready)
        {
            ReadyMarks.Instance?.List(this);
        }
        else
        {
            ReadyMarks.Instance?.Unlist(this);
        }
    }

    /// <summary>
    /// Over the crown, whatever size the tree grew to, <paramref name="bob"/> above it and <paramref name="size"/> wide;
    /// <paramref name="scratch"/> is the keeper's, lent for finding the crown.
    /// </summary>
    internal void Animate(float bob, float size, List<SpriteRenderer> scratch)
    {
        if (mark == null)
        {
            return;
        }

        if (topVersion != Transform.Version)
        {
            // Where the sparkle rests and which way is up, in the tree's own terms (the sparkle is its child).
            var top = WorldMarks.TopOf(GameObject, scratch);
            var rest = new Vector2(Transform.Position.X, top + 0.4f);
            restLocal = mark.Transform.Parent?.InverseTransformPoint(rest) ?? rest;
            upLocal = (mark.Transform.Parent?.InverseTransformPoint(rest + Vector2.UnitY) ?? rest + Vector2.UnitY) - restLocal;
            perTreeScale = 1f / Transform.LossyScale.Y;
            topVersion = Transform.Version;
        }

        mark.Transform.SetLocalPositionAndScale(restLocal + bob * upLocal, new Vector2(size * perTreeScale, size * perTreeScale));
    }
}

/// <summary>
/// Moves the sparkles of the ready trees near the camera (one per level, level data); a sparkle out of
/// sight keeps still where it was. Nobody needs a sparkle's place until someone looks, so a frame only
/// notes which sparkles are in view and when: they are put in place when the level is looked at
/// (<see cref="DeferredPlacing"/>), when one leaves the view, or when the list of ready trees changes.
/// Nothing in a frame asks where a sparkle stands: marks are left out of every measure of a tree
/// (<see cref="WorldMarks.TopOf"/>).
/// </summary>
public class ReadyMarks : Behaviour
{
    public static ReadyMarks? Instance;

    private readonly List<ReadyMark> showing = [];
    private readonly List<SpriteRenderer> scratch = [];
    private readonly Action settle;

    // The sparkles in view at the last frame, showing[inViewFrom..inViewTo), are due where the time
    // shownAt puts them; every other sparkle already stands where it belongs.
    private int inViewFrom;
    private int inViewTo;
    private float shownAt;

    // Where the camera stood when the sparkles in view were last found: while it stands still they stay the same.
    private float? viewAt;

    public ReadyMarks() => settle = Settle;

    /// <summary>Ready trees whose sparkle shows now.</summary>
    public int Count => showing.Count;

    protected override void Awake()
    {
        Instance = this;
        DeferredPlacing.Add(Level, settle);
    }

    protected override void OnDestroy()
    {
        Settle();
        DeferredPlacing.Remove(Level, settle);
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Start()
    {
        // Trees grown before this level's marks keeper woke.
        foreach (var b in Level.Behaviours)
        {
            if (b is ReadyMark { Showing: true } m && m.IsActiveAndEnabled)
            {
                List(m);
            }
        }
    }

    internal void List(ReadyMark m)
    {
        if (!m.listed)
        {
            ForgetView();
            m.listed = true;
            showing.Insert(FirstAtOrRightOf(m.Transform.Position.X), m);
        }
    }

    internal void Unlist(ReadyMark m)
    {
        if (m.listed)
        {
            ForgetView();
            m.listed = false;
            showing.Remove(m);
        }
    }

    /// <summary>Puts the sparkles in view where the last frame left them.</summary>
    public void Settle() => Place(inViewFrom, inViewTo);

    protected override void Update()
    {
        if (showing.Count == 0)
        {
            return;
        }

        // With less motion asked for every sparkle rests over its tree.
        var now = Motion.Reduced ? 0 : (float)Time.Now;

        // Only a sparkle someone can see needs to move: the view is about 16 units wide. Planted trees
        // stay where they are, so the list, kept left to right, gives the ones in view at once.
        var camera = CameraMovement.Instance;
        var cameraX = camera?.Transform.Position.X;
        if (cameraX == viewAt && viewAt != null)
        {
            shownAt = now;
            return;
        }

        viewAt = cameraX;
        var (from, to) = (0, showing.Count);
        if (cameraX is { } x)
        {
            (from, to) = (FirstAtOrRightOf(x - ReadyMark.OffViewDistance), FirstRightOf(x + ReadyMark.OffViewDistance));
        }

        // Those that left the view stay where the last frame put them.
        Place(inViewFrom, Math.Min(inViewTo, from));
        Place(Math.Max(inViewFrom, to), inViewTo);
        (inViewFrom, inViewTo, shownAt) = (from, to, now);
    }

    /// <summary>The list is about to change: the sparkles in view are put in place, and the next frame finds the view anew.</summary>
    private void ForgetView()
    {
        Settle();
        inViewFrom = inViewTo = 0;
        viewAt = null;
    }

    private void Place(int from, int to)
    {
        if (from >= to)
        {
            return;
        }

        // Every sparkle bobs and pulses gently, all in step.
        var bob = 0.12f * MathF.Sin(shownAt * 3f);
        var size = ReadyMark.Size * (1f + 0.2f * MathF.Sin(shownAt * 6f));
        for (var i = from; i < to; i++)
        {
            showing[i].Animate(bob, size, scratch);
        }
    }

    private int FirstAtOrRightOf(float x)
    {
        int lo = 0, hi = showing.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (showing[mid].Transform.Position.X < x)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private int FirstRightOf(float x)
    {
        int lo = 0, hi = showing.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (showing[mid].Transform.Position.X <= x)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}

/// <summary>
/// A growing tree beside the player shows how far it has grown: one bar, in the soil under the
/// nearest such tree in the player's slot or either neighbour.
/// </summary>
public class GrowthBar : Behaviour
{
    public static readonly Color GrowColor = new(0.95f, 0.8f, 0.25f);

    /// <summary>The plain white sprite the bar is drawn with (level data).</summary>
    public Sprite? white;

    /// <summary>The open ring at the bar's left end (level data): growing, told by its shape from a ready tree's filled star.</summary>
    public Sprite? ring;

    private WorldMarks.Bar? bar;

    /// <summary>The tree whose growth shows now, or none.</summary>
    public Tree? Showing { get; private set; }

    /// <summary>The bar's fill as last shown.</summary>
    public float Fill => bar?.Fill ?? 0;

    protected override void Start()
    {
        if (white != null)
        {
            bar = new WorldMarks.Bar(Level, white, "GrowthBar", labelBelow: true);
            bar.Root.Transform.SetParent(Transform);
            if (ring != null)
            {
                var mark = Level.CreateObject("GrowingMark", bar.Root.Transform);
                mark.Transform.LocalPosition = new Vector2(-WorldMarks.Bar.Width / 2 - 0.25f, 0);
                mark.AddComponent(new SpriteRenderer { Sprite = ring, SortingLayer = WorldMarks.Layer, SortingOrder = 12 });
            }
        }
    }

    protected override void Update()
    {
        var player = PlayerMovement.Instance;
        var grid = GroundGrid.Instance;
        Showing = null;
        if (bar == null || player == null || grid == null || !player.Exists)
        {
            bar?.Hide();
            return;
        }

        var slot = player.Slot;
        Showing = GrowingAt(grid, slot) ?? GrowingAt(grid, player.SlotInFront) ?? GrowingAt(grid, slot - 1) ?? GrowingAt(grid, slot + 1);
        if (Showing == null)
        {
            bar.Hide();
            return;
        }

        // In the soil under the tree: above it sit the bars over the characters working beside it.
        bar.Show(new Vector2(Showing.Transform.Position.X, grid.Height - 0.35f), Showing.Growth, GrowColor, "Growing");
    }

    private static Tree? GrowingAt(GroundGrid grid, int x) =>
        grid.At(x) is { Label: "Tree" } o && o.GetComponent<Tree>() is { IsPlanted: true } t && !t.GetDone() ? t : null;
}
