using System.Numerics;

namespace Grove.Platform;

/// <summary>
/// A screen canvas: its widgets are laid out in reference pixels (origin top left, y down) inside the
/// game's 16:9 view (<see cref="GameView"/>), scaled with it, so they never sit on the window's border.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1920;
    public float ReferenceHeight { get; set; } = 1080;
    public int SortOrder { get; set; }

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

    internal override void OnAttached() => Level.Render.Canvases.Add(this);
    internal override void OnRemoved() => Level.Render.Canvases.Remove(this);

    internal override void OnAdopted(Level from)
    {
        from.Render.Canvases.Remove(this);
        Level.Render.Canvases.Add(this);
    }
}

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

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

/// <summary>A coloured rectangle or a sprite stretched over the widget's rectangle.</summary>
public sealed class UiImage : UiElement
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Corner rounding in reference pixels for plain panels.</summary>
    public float Rounding { get; set; }

    /// <summary>Keep the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;

    /// <summary>A panel: a touch on it goes to no button drawn beneath it, and does not walk.</summary>
    public bool BlocksPointer { get; set; }
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Text with inline mark-up: <c>&lt;size=N&gt;</c>, <c>&lt;color="name"&gt;</c> and <c>&lt;color=#RRGGBB&gt;</c>
/// (closing tags optional). Its colour's transparency can fade over game time.
/// </summary>
public sealed class UiText : UiElement
{
    private float fadeFrom = 1, fadeTo = 1, fadeDuration, fadeElapsed;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 36;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Shadow { get; set; } = true;

    /// <summary>The multiplier of the colour's alpha that the fade has reached.</summary>
    public float FadeAlpha { get; private set; } = 1;

    /// <summary>Fades the transparency to <paramref name="alpha"/> over <paramref name="seconds"/> of game time.</summary>
    public void CrossFadeAlpha(float alpha, float seconds)
    {
        fadeFrom = FadeAlpha;
        fadeTo = alpha;
        fadeDuration = seconds;
        fadeElapsed = 0;
        if (seconds <= 0)
        {
            FadeAlpha = alpha;
        }
    }

    internal void Advance(float dt)
    {
        if (fadeDuration <= 0 || fadeElapsed >= fadeDuration)
        {
            return;
        }

        fadeElapsed += dt;
        FadeAlpha = fadeFrom + (fadeTo - fadeFrom) * Math.Clamp(fadeElapsed / fadeDuration, 0, 1);
    }
}

/// <summary>A clickable widget bound to an operation, optionally with an int argument.</summary>
public sealed class UiButton : UiElement
{
    private Action<int>? onClick;
    private int argument;

    public bool Interactable { get; set; } = true;

    /// <summary>Hovered or pressed this frame, for the window's highlight.</summary>
    public bool Pressed { get; internal set; }

    public string BindingName { get; private set; } = "";

    public void Bind(Action action, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        onClick = _ => action();
        BindingName = name ?? action.Method.Name;
    }

    public void Bind(Action<int> action, int arg, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        onClick = action;
        argument = arg;
        BindingName = name ?? action.Method.Name;
    }

    /// <summary>What a click does (also what tests call directly).</summary>
    public void Click()
    {
        if (Interactable && Visible)
        {
            onClick?.Invoke(argument);
        }
    }
}

/// <summary>Text drawn in the world (popups), centred on its object, <see cref="Size"/> in world units.</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";
    public float Size { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; } = 100;
    public bool Visible => GameObject.ActiveInHierarchy;

    internal override void OnAttached() => Level.Render.WorldTexts.Add(this);
    internal override void OnRemoved() => Level.Render.WorldTexts.Remove(this);
}
