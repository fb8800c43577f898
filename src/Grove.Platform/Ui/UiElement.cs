using System.Numerics;

namespace Grove.Platform;

/// <summary>
/// A widget's rectangle: anchored at a point of its parent widget's rectangle (or the canvas's),
/// offset by <see cref="Offset"/> reference pixels, placed by its pivot.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 Anchor
    {
        get => anchor;
        set => Change(ref anchor, value);
    }

    private Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 Pivot
    {
        get => pivot;
        set => Change(ref pivot, value);
    }

    private Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 Offset
    {
        get => offset;
        set => Change(ref offset, value);
    }

    private Vector2 offset;
    public Vector2 Size
    {
        get => size;
        set => Change(ref size, value);
    }

    private Vector2 size = new(100, 40);

    /// <summary>
    /// How much of the player's text size the box follows, per axis: 0 keeps <see cref="Size"/> whatever the
    /// text size, 1 grows the box as much as its text grows, more grows it faster (room for lines that wrap).
    /// </summary>
    public Vector2 GrowsWithText
    {
        get => growsWithText;
        set => Change(ref growsWithText, value);
    }

    private Vector2 growsWithText;

    /// <summary>
    /// How far the box moves from its place, in reference pixels, for each whole step of text size above
    /// the text's own (half of it at 150%): room for a neighbour that grows with its text.
    /// </summary>
    public Vector2 MovesWithText
    {
        get => movesWithText;
        set => Change(ref movesWithText, value);
    }

    private Vector2 movesWithText;

    /// <summary>The box's size as laid out: <see cref="Size"/>, grown with the text size as <see cref="GrowsWithText"/> asks.</summary>
    public Vector2 LaidOutSize => Size * (Vector2.One + GrowsWithText * (Grove.Platform.Canvas.TextScale - 1));

    /// <summary>Draw order among siblings on a canvas: creation order, then this.</summary>
    public int Order { get; set; }

    internal int Sequence;

    /// <summary>The rectangle in the canvas's reference pixels.</summary>
    public RectF LayoutRect(RectF canvasRect)
    {
        var parentRect = canvasRect;
        LookUp();
        var parent = parentElement;
        if (parent != null)
        {
            parentRect = parent.LayoutRect(canvasRect);
        }

        var anchorPoint = new Vector2(parentRect.X + Anchor.X * parentRect.Width, parentRect.Y + Anchor.Y * parentRect.Height);
        var size = LaidOutSize;
        var min = anchorPoint + Offset + MovesWithText * (Grove.Platform.Canvas.TextScale - 1) - Pivot * size;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    public Canvas? Canvas
    {
        get
        {
            LookUp();
            return canvas;
        }
    }

    // The canvas and the widget above this one, looked up again only when the level's structure changed.
    private Level? lookedUpIn;
    private int lookedUpAt;
    private Canvas? canvas;
    private UiElement? parentElement;

    private void LookUp()
    {
        var level = Level;
        if (lookedUpIn == level && lookedUpAt == level.StructureVersion)
        {
            return;
        }

        lookedUpIn = level;
        lookedUpAt = level.StructureVersion;
        canvas = GameObject.GetComponentInParent<Canvas>();
        parentElement = Transform.Parent?.GameObject.GetComponentInParent<UiElement>();
    }

    public bool Visible => GameObject.ActiveInHierarchy;

    /// <summary>Sets a field the widget's rectangle is worked out from, telling the level's screen when it changes.</summary>
    private protected void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            ScreenChanged();
        }
    }

    private protected void ScreenChanged()
    {
        if (IsAttached)
        {
            Level.Render.ScreenChanged();
        }
    }

    // Its place in the level's widget list, and whether it is among the live ones (see RenderLists.LiveUi).
    internal long listOrder;
    internal bool live;

    internal override void OnAttached()
    {
        Sequence = Level.Render.NextUiSequence();
        Level.Render.AddUi(this, live: false);
    }

    internal override void OnActiveChanged(bool active)
    {
        if (!removed)
        {
            Level.Render.SetLive(this, active);
        }
    }

    internal override void OnRemoved() => Level.Render.RemoveUi(this);

    internal override void OnAdopted(Level from)
    {
        from.Render.RemoveUi(this);
        Level.Render.AddUi(this, GameObject.ActiveInHierarchy);
    }
}
