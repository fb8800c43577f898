namespace Grove.Platform;

/// <summary>
/// A screen canvas: its widgets are laid out in reference pixels (origin top left, y down) inside the
/// game's 16:9 view (<see cref="GameView"/>), scaled with it, so they never sit on the window's border.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth
    {
        get => referenceWidth;
        set => Change(ref referenceWidth, value);
    }

    private float referenceWidth = 1920;
    public float ReferenceHeight
    {
        get => referenceHeight;
        set => Change(ref referenceHeight, value);
    }

    private float referenceHeight = 1080;

    private void Change(ref float field, float value)
    {
        if (!field.Equals(value))
        {
            field = value;
            if (IsAttached)
            {
                Level.Render.ScreenChanged();
            }
        }
    }
    public int SortOrder { get; set; }

    /// <summary>
    /// How large every text is drawn, as a share of its own size (the player's text size): screen texts
    /// and world texts alike, in the window's drawing and in every measure of a text.
    /// </summary>
    public static float TextScale
    {
        get => textScale;
        set => textScale = float.IsFinite(value) && value > 0 ? value : 1;
    }

    private static float textScale = 1;

    /// <summary>The game's view in the window, in screen pixels: the canvas's widgets are drawn inside it.</summary>
    public static RectF ViewFor(int screenWidth, int screenHeight) => GameView.For(screenWidth, screenHeight);

    /// <summary>Reference pixels to screen pixels.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        var view = ViewFor(screenWidth, screenHeight);
        return Math.Min(view.Width / ReferenceWidth, view.Height / ReferenceHeight);
    }

    /// <summary>The canvas's own rectangle in reference pixels: the view, as wide and high as it allows.</summary>
    public RectF RectFor(int screenWidth, int screenHeight)
    {
        var view = ViewFor(screenWidth, screenHeight);
        var s = ScaleFor(screenWidth, screenHeight);
        return new RectF(0, 0, view.Width / s, view.Height / s);
    }

    /// <summary><see cref="ScaleFor"/> and <see cref="RectFor"/> at once, the view worked out once.</summary>
    internal void Measure(int screenWidth, int screenHeight, out float scale, out RectF rect)
    {
        var view = ViewFor(screenWidth, screenHeight);
        scale = Math.Min(view.Width / ReferenceWidth, view.Height / ReferenceHeight);
        rect = new RectF(0, 0, view.Width / scale, view.Height / scale);
    }

    internal override void OnAttached() => Level.Render.Canvases.Add(this);
    internal override void OnRemoved() => Level.Render.Canvases.Remove(this);

    internal override void OnAdopted(Level from)
    {
        from.Render.Canvases.Remove(this);
        Level.Render.Canvases.Add(this);
    }
}
