namespace Grove.Platform;

/// <summary>The level's drawable, audible and clickable parts, kept as they come and go.</summary>
public sealed class RenderLists
{
    private int uiSequence;
    private UiButton? pressedButton;

    public List<SpriteRenderer> Sprites { get; } = [];
    public List<Canvas> Canvases { get; } = [];
    public List<UiElement> Ui { get; } = [];
    public List<WorldText> WorldTexts { get; } = [];
    public List<AudioSource> AudioSources { get; } = [];
    public List<FocusPanel> FocusPanels { get; } = [];

    /// <summary>The keyboard's and gamepad's focus among the buttons of the panel in front.</summary>
    public UiFocus Focus { get; } = new();

    internal int NextUiSequence() => uiSequence++;

    /// <summary>Game time passes for text fades and playing sounds.</summary>
    internal void AdvanceTime(float dt)
    {
        foreach (var ui in Ui)
        {
            if (ui is UiText t)
            {
                t.Advance(dt);
            }
        }

        foreach (var a in AudioSources)
        {
            a.Advance(dt);
        }
    }

    /// <summary>
    /// On-screen buttons: a button is clicked when the touch ends over the same button it began on.
    /// Of overlapping buttons the one drawn last (on top) takes the touch.
    /// </summary>
    internal void DispatchUiInput(Level level, InputState input)
    {
        if (input.TouchBegan)
        {
            pressedButton = HitTest(input.FirstTouch, input);
        }

        foreach (var ui in Ui)
        {
            if (ui is UiButton b)
            {
                b.Pressed = b == pressedButton && input.TouchCount > 0;
            }
        }

        if (input.TouchEnded && pressedButton != null)
        {
            var b = pressedButton;
            pressedButton = null;
            if (b.Exists && HitTest(input.LastTouch, input) == b)
            {
                try
                {
                    b.Click();
                }
                catch (Exception ex)
                {
                    level.Runtime.Log.Exception(nameof(UiButton) + " " + b.BindingName, ex);
                }
            }
        }

        Focus.Update(this, input, level);
    }

    /// <summary>The topmost visible, interactable button under a screen point.</summary>
    public UiButton? HitTest(System.Numerics.Vector2 screenPoint, InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        UiButton? best = null;
        var bestKey = (int.MinValue, int.MinValue, int.MinValue);
        foreach (var ui in Ui)
        {
            if (ui is not UiButton b || !b.Interactable || !b.Visible || b.DestroyRequested)
            {
                continue;
            }

            var canvas = b.Canvas;
            if (canvas == null || !canvas.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var scale = canvas.ScaleFor(input.ScreenWidth, input.ScreenHeight);
            var rect = b.LayoutRect(canvas.RectFor(input.ScreenWidth, input.ScreenHeight));
            if (!rect.Contains(screenPoint / scale))
            {
                continue;
            }

            var key = (canvas.SortOrder, b.Order, b.Sequence);
            if (key.CompareTo(bestKey) > 0)
            {
                best = b;
                bestKey = key;
            }
        }

        return best;
    }

    /// <summary>Where a widget is on screen, in pixels (for the bot and tests that click it).</summary>
    public static RectF ScreenRect(UiElement element, InputState input)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(input);
        var canvas = element.Canvas ?? throw new InvalidOperationException("The widget is not on a canvas.");
        var s = canvas.ScaleFor(input.ScreenWidth, input.ScreenHeight);
        var r = element.LayoutRect(canvas.RectFor(input.ScreenWidth, input.ScreenHeight));
        return new RectF(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }
}
