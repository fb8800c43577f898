using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// A grown tree shows that it is ready: a sparkle that bobs over its crown, on a child of the tree
/// (level data) that shows only while the tree is fully grown.
/// </summary>
public class ReadyMark : Behaviour
{
    /// <summary>How large the sparkle is drawn, whatever the tree's own size.</summary>
    public const float Size = 2.2f;

    public GameObject? mark;
    private Tree? tree;
    private readonly List<SpriteRenderer> scratch = [];

    // A grown tree no longer changes: its crown's top is worked out again only when the tree is moved or scaled.
    private float top;
    private int topVersion = -1;

    /// <summary>The mark shows.</summary>
    public bool Showing => mark is { ActiveSelf: true };

    protected override void Awake()
    {
        tree = GameObject.GetComponent<Tree>();
        mark?.SetActive(false);
    }

    protected override void Update()
    {
        if (tree == null || mark == null)
        {
            return;
        }

        var ready = tree.GetDone() && tree.IsPlanted;
        if (ready != mark.ActiveSelf)
        {
            mark.SetActive(ready);
        }

        if (!ready)
        {
            return;
        }

        // Over the crown, whatever size the tree grew to; the sparkle bobs and pulses gently.
        if (topVersion != Transform.Version)
        {
            top = WorldMarks.TopOf(GameObject, scratch);
            topVersion = Transform.Version;
        }

        var t = (float)Time.Now;
        mark.Transform.Position = new Vector2(Transform.Position.X, top + 0.4f + 0.12f * MathF.Sin(t * 3f));
        var s = Size * (1f + 0.2f * MathF.Sin(t * 6f));
        mark.Transform.LocalScale = new Vector2(s, s) / Transform.LossyScale.Y;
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
