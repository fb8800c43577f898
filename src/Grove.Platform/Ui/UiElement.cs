using System.Numerics;

namespace Grove.Platform;

/// <summary>
/// A widget's rectangle: anchored at a point of its parent widget's rectangle (or the canvas's),
/// offset by <see cref="Offset"/> reference pixels, placed by its pivot.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);

    /// <summary>Draw order among siblings on a canvas: creation order, then this.</summary>
    public int Order { get; set; }

    internal int Sequence;

    /// <summary>The rectangle in the canvas's reference pixels.</summary>
    public RectF LayoutRect(RectF canvasRect)
    {
        var parentRect = canvasRect;
        var parent = Transform.Parent?.GameObject.GetComponentInParent<UiElement>();
        if (parent != null)
        {
            parentRect = parent.LayoutRect(canvasRect);
        }

        var anchorPoint = new Vector2(parentRect.X + Anchor.X * parentRect.Width, parentRect.Y + Anchor.Y * parentRect.Height);
        var min = anchorPoint + Offset - Pivot * Size;
        return new RectF(min.X, min.Y, Size.X, Size.Y);
    }

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    public bool Visible => GameObject.ActiveInHierarchy;

    internal override void OnAttached()
    {
        Sequence = Level.Render.NextUiSequence();
        Level.Render.Ui.Add(this);
    }

    internal override void OnRemoved() => Level.Render.Ui.Remove(this);

    internal override void OnAdopted(Level from)
    {
        from.Render.Ui.Remove(this);
        Level.Render.Ui.Add(this);
    }
}
