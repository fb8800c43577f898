namespace Grove.Platform;

/// <summary>A coloured rectangle or a sprite stretched over the widget's rectangle.</summary>
public sealed class UiImage : UiElement
{
    public Sprite? Sprite { get; set; }
    public Color Color
    {
        get => color;
        set => Change(ref color, value);
    }

    private Color color = Color.White;

    /// <summary>Corner rounding in reference pixels for plain panels.</summary>
    public float Rounding { get; set; }

    /// <summary>Keep the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;

    /// <summary>A panel: a touch on it goes to no button drawn beneath it, and does not walk.</summary>
    public bool BlocksPointer
    {
        get => blocksPointer;
        set
        {
            if (blocksPointer != value)
            {
                blocksPointer = value;
                if (IsAttached)
                {
                    Level.KindChanged();
                }
            }
        }
    }

    private bool blocksPointer;
}
