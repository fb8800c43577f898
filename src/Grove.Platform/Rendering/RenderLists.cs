namespace Grove.Platform;

/// <summary>The level's drawable, audible and clickable parts, kept as they come and go.</summary>
public sealed class RenderLists
{
    private int uiSequence;
    private UiButton? pressedButton;

    private readonly List<SpriteRenderer> sprites = [];
    private long spriteSequence;

    /// <summary>
    /// Every sprite in drawing order, back to front: sorting layer, then order in the layer, then creation.
    /// Kept in order as sprites come, go and change layer or order, so drawing never sorts.
    /// </summary>
    public IReadOnlyList<SpriteRenderer> Sprites => sprites;
    public List<Canvas> Canvases { get; } = [];
    public List<UiElement> Ui { get; } = [];
    public List<WorldText> WorldTexts { get; } = [];
    public List<AudioSource> AudioSources { get; } = [];

    internal int NextUiSequence() => uiSequence++;

    internal void AddSprite(SpriteRenderer s)
    {
        s.sequence = spriteSequence++;
        sprites.Insert(SpriteIndex(s.SortingLayerIndex, s.SortingOrder, s.sequence), s);
    }

    internal void RemoveSprite(SpriteRenderer s)
    {
        var i = SpriteIndex(s.SortingLayerIndex, s.SortingOrder, s.sequence);
        if (i < sprites.Count && sprites[i] == s)
        {
            sprites.RemoveAt(i);
        }
    }

    /// <summary>Moves a sprite to its new place when its layer or order changes; only that sprite moves.</summary>
    internal void Resort(SpriteRenderer s, int layerIndex, int order, Action<SpriteRenderer, int, int> assign)
    {
        RemoveSprite(s);
        assign(s, layerIndex, order);
        sprites.Insert(SpriteIndex(layerIndex, order, s.sequence), s);
    }

    /// <summary>The first place whose sprite draws at or after the given key.</summary>
    private int SpriteIndex(int layerIndex, int order, long sequence)
    {
        int lo = 0, hi = sprites.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            var m = sprites[mid];
            var before = m.SortingLayerIndex != layerIndex ? m.SortingLayerIndex < layerIndex
                : m.SortingOrder != order ? m.SortingOrder < order
                : m.sequence < sequence;
            if (before)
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
