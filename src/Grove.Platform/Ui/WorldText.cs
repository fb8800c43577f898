namespace Grove.Platform;

/// <summary>Text drawn in the world (popups), centred on its object, <see cref="Size"/> in world units.</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";
    public float Size { get; set; } = 0.5f;

    /// <summary>The size the text is drawn and measured at: its own (0.5 if unset), times the player's text size.</summary>
    public float EffectiveSize => (Size > 0 ? Size : 0.5f) * Canvas.TextScale;
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; } = 100;

    /// <summary>What the text is on screen (a plain text of the world, unless the level data says otherwise).</summary>
    public TextKind Kind { get; set; } = TextKind.World;
    public bool Visible => GameObject.ActiveInHierarchy;

    internal LastLayout layout;

    internal override void OnAttached() => Level.Render.WorldTexts.Add(this);
    internal override void OnRemoved()
    {
        Level.Render.WorldTexts.Remove(this);
        layout.Release(Level.Render.TextBlocks);
    }
}
