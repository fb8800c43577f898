using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// A thin strip on the screen that shows the whole ground at once: one cell per slot, whose colour and
/// height tell what the slot holds (a low grass line for an empty slot, a dark pit for a hole, a
/// half-grown green bar, a full-height gold one for a tree ready to collect), and a marker where the
/// player stands, so a player can find their trees anywhere along the strip. A legend beside it names
/// each look. The strip takes the pointer: a click on it never walks the player.
/// </summary>
public class GroundOverview : Behaviour
{
    public enum SlotState { Empty, Hole, Growing, Ready }

    public static readonly Color EmptyColor = new(0.32f, 0.5f, 0.27f, 0.9f);
    public static readonly Color HoleColor = new(0.66f, 0.42f, 0.2f, 1f);
    public static readonly Color GrowingColor = new(0.55f, 1f, 0.4f, 1f);
    public static readonly Color ReadyColor = new(1f, 0.85f, 0.15f, 1f);

    /// <summary>The tallest cell, in the canvas's reference pixels; cells stand on the strip's floor.</summary>
    public const float CellHeight = 18f;

    /// <summary>The legend's entries in the order it shows them; the player's marker is the last.</summary>
    public static readonly IReadOnlyList<(SlotState State, string Word)> Legend =
    [
        (SlotState.Empty, "empty"), (SlotState.Hole, "hole"), (SlotState.Growing, "growing"), (SlotState.Ready, "ready"),
    ];

    public const string PlayerWord = "you";

    /// <summary>One image per slot, left to right (level data).</summary>
    public UiImage[] cells = [];

    /// <summary>Where the player is (level data); moved along the strip.</summary>
    public UiImage? playerMark;

    /// <summary>The strip's width in the canvas's reference pixels and its left edge (level data).</summary>
    public float left;
    public float width;

    // Each slot's object as last seen and its tree: a tree is looked up only when the slot's object
    // changes, and a cell is repainted only when its state does. The slots are looked at only when
    // the ground says something in them changed.
    private GameObject?[] seen = [];
    private Tree?[] seenTree = [];
    private SlotState?[] shown = [];
    private GroundGrid? seenGrid;
    private int seenVersion;

    /// <summary>A slot's state as the strip shows it.</summary>
    public static SlotState StateOf(GroundGrid grid, int x)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var o = grid.At(x);
        return StateOf(o, TreeOf(o));
    }

    /// <summary>The state of a slot holding <paramref name="o"/>, whose tree is <paramref name="tree"/>.</summary>
    private static SlotState StateOf(GameObject? o, Tree? tree) => o switch
    {
        { Label: "Hole" } => SlotState.Hole,
        { Label: "Tree" } when tree != null => tree.GetDone() ? SlotState.Ready : SlotState.Growing,
        _ => SlotState.Empty,
    };

    private static Tree? TreeOf(GameObject? o) => o is { Label: "Tree" } ? o.GetComponent<Tree>() : null;

    /// <summary>The same as <see cref="StateOf(GroundGrid, int)"/>, with the slot's tree remembered.</summary>
    private SlotState CachedStateOf(GroundGrid grid, int x)
    {
        var o = grid.At(x);
        if (!ReferenceEquals(o, seen[x]))
        {
            seen[x] = o;
            seenTree[x] = TreeOf(o);
        }

        return StateOf(o, seenTree[x]);
    }

    public static Color ColorOf(SlotState state) => state switch
    {
        SlotState.Hole => HoleColor,
        SlotState.Growing => GrowingColor,
        SlotState.Ready => ReadyColor,
        _ => EmptyColor,
    };

    /// <summary>How tall a cell of the state stands: the look tells the state without its colour.</summary>
    public static float HeightOf(SlotState state) => state switch
    {
        SlotState.Hole => 8f,
        SlotState.Growing => 13f,
        SlotState.Ready => CellHeight,
        _ => 3f,
    };

    protected override void Update()
    {
        var grid = GroundGrid.Instance;
        if (grid == null)
        {
            return;
        }

        if (shown.Length != cells.Length || grid != seenGrid || grid.Version != seenVersion)
        {
            Repaint(grid);
        }

        var player = PlayerMovement.Instance;
        if (playerMark != null && player != null && player.Exists && cells.Length > 0)
        {
            var along = Math.Clamp((player.Transform.Position.X + 0.5f) / cells.Length, 0f, 1f);
            playerMark.Offset = new Vector2(left + along * width, playerMark.Offset.Y);
        }
    }

    private void Repaint(GroundGrid grid)
    {
        if (shown.Length != cells.Length)
        {
            seen = new GameObject?[cells.Length];
            seenTree = new Tree?[cells.Length];
            shown = new SlotState?[cells.Length];
        }

        seenGrid = grid;
        seenVersion = grid.Version;
        for (var x = 0; x < cells.Length; x++)
        {
            var state = CachedStateOf(grid, x);
            if (shown[x] != state)
            {
                shown[x] = state;
                cells[x].Color = ColorOf(state);
                cells[x].Size = new Vector2(cells[x].Size.X, HeightOf(state));
            }
        }
    }
}
