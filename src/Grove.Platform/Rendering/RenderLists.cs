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

    /// <summary>
    /// The widgets active in the hierarchy, in the order of <see cref="Ui"/>: what input, focus and the
    /// shown texts walk, since a widget in a closed panel takes no part in them.
    /// </summary>
    public IReadOnlyList<UiElement> LiveUi => liveUi;

    private readonly List<UiElement> liveUi = [];
    private long uiListOrder;
    public List<WorldText> WorldTexts { get; } = [];
    public List<AudioSource> AudioSources { get; } = [];
    public List<FocusPanel> FocusPanels { get; } = [];

    /// <summary>The keyboard's and gamepad's focus among the buttons of the panel in front.</summary>
    public UiFocus Focus { get; } = new();

    /// <summary>The texts' layouts, for measuring what is on screen without a window.</summary>
    public TextBlocks TextBlocks { get; } = new();

    /// <summary>
    /// Raised whenever something the screen's widget rectangles are worked out from may have changed: a
    /// widget's or canvas's place, size, words or look, an object switching on or off, a destruction asked
    /// for. Objects coming, going or changing parent raise the level's structure count instead.
    /// </summary>
    public int ScreenVersion { get; private set; }

    internal void ScreenChanged() => ScreenVersion++;

    internal int NextUiSequence() => uiSequence++;

    // Texts whose fade is under way (shown or not: a fade runs on in a closed panel) and buttons shown
    // pressed: the only widgets a frame has to visit.
    private readonly List<UiText> fading = [];
    private readonly List<UiButton> pressedShown = [];

    internal void StartFading(UiText t)
    {
        if (!t.inFadingList)
        {
            t.inFadingList = true;
            fading.Add(t);
        }
    }

    internal void StopFading(UiText t)
    {
        if (t.inFadingList)
        {
            t.inFadingList = false;
            fading.Remove(t);
        }
    }

    /// <summary>A button leaves this level's widgets as it is, pressed or not.</summary>
    internal void ForgetPressed(UiButton b) => pressedShown.Remove(b);

    /// <summary>A button joins this level's widgets; one shown pressed is released at the next input.</summary>
    internal void AdoptPressed(UiButton b)
    {
        if (b.Pressed && !pressedShown.Contains(b))
        {
            pressedShown.Add(b);
        }
    }

    internal void AddUi(UiElement ui, bool live)
    {
        ui.listOrder = uiListOrder++;
        Ui.Add(ui);
        SetLive(ui, live);
    }

    internal void RemoveUi(UiElement ui)
    {
        SetLive(ui, false);
        Ui.Remove(ui);
    }

    internal void SetLive(UiElement ui, bool live)
    {
        if (ui.live == live)
        {
            return;
        }

        ui.live = live;
        if (live)
        {
            liveUi.Insert(LiveIndex(ui.listOrder), ui);
        }
        else
        {
            var i = LiveIndex(ui.listOrder);
            if (i < liveUi.Count && liveUi[i] == ui)
            {
                liveUi.RemoveAt(i);
            }
        }
    }

    /// <summary>Where a widget of this list order stands among the live ones, or would stand.</summary>
    private int LiveIndex(long order)
    {
        int lo = 0, hi = liveUi.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (liveUi[mid].listOrder < order)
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

    private bool Holds(UiButton b) => !b.removed && b.Level.Render == this;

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
    internal void AdvanceTime(float dt, bool texts = true)
    {
        if (texts)
        {
            // Only texts in the middle of a fade have anything to do; a finished fade leaves the list.
            for (var i = fading.Count - 1; i >= 0; i--)
            {
                var t = fading[i];
                t.Advance(dt);
                if (!t.Fading)
                {
                    StopFading(t);
                }
            }
        }

        foreach (var a in AudioSources)
        {
            a.Advance(dt);
        }
    }

    /// <summary>
    /// The touch under way began on an on-screen button or a panel: it belongs to the screen's
    /// widgets, not to the world beneath them.
    /// </summary>
    public bool TouchOnWidgets { get; private set; }

    /// <summary>
    /// On-screen buttons: a button is clicked when the touch ends over the same button it began on.
    /// Of overlapping buttons the one drawn last (on top) takes the touch, and a panel drawn above a
    /// button keeps the touch from it.
    /// </summary>
    internal void DispatchUiInput(Level level, InputState input)
    {
        if (input.TouchBegan)
        {
            var top = Topmost(input.FirstTouch, input);
            pressedButton = top as UiButton;
            TouchOnWidgets = top != null;
        }
        else if (input.TouchCount == 0)
        {
            TouchOnWidgets = false;
        }

        // Of this level's buttons only the one the touch began on shows pressed, while the touch lasts.
        var held = pressedButton != null && input.TouchCount > 0 && Holds(pressedButton) ? pressedButton : null;
        for (var i = pressedShown.Count - 1; i >= 0; i--)
        {
            if (pressedShown[i] != held)
            {
                pressedShown[i].Pressed = false;
                pressedShown.RemoveAt(i);
            }
        }

        if (held != null && !held.Pressed)
        {
            held.Pressed = true;
            pressedShown.Add(held);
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

    /// <summary>The topmost visible, interactable button under a screen point, unless a panel above it covers the point.</summary>
    public UiButton? HitTest(System.Numerics.Vector2 screenPoint, InputState input) => Topmost(screenPoint, input) as UiButton;

    /// <summary>The topmost button or pointer-blocking panel under a screen point.</summary>
    private UiElement? Topmost(System.Numerics.Vector2 screenPoint, InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        UiElement? best = null;
        var bestKey = (int.MinValue, int.MinValue, int.MinValue);
        var view = Canvas.ViewFor(input.ScreenWidth, input.ScreenHeight);
        foreach (var ui in liveUi)
        {
            var takesPointer = ui is UiButton { Interactable: true } or UiImage { BlocksPointer: true };
            if (!takesPointer || !ui.Visible || ui.DestroyRequested)
            {
                continue;
            }

            var canvas = ui.Canvas;
            if (canvas == null || !canvas.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            canvas.Measure(input.ScreenWidth, input.ScreenHeight, out var scale, out var canvasRect);
            var rect = ui.LayoutRect(canvasRect);
            if (!rect.Contains((screenPoint - new System.Numerics.Vector2(view.X, view.Y)) / scale))
            {
                continue;
            }

            var key = (canvas.SortOrder, ui.Order, ui.Sequence);
            if (key.CompareTo(bestKey) > 0)
            {
                best = ui;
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
        canvas.Measure(input.ScreenWidth, input.ScreenHeight, out var s, out var canvasRect);
        var r = element.LayoutRect(canvasRect);
        var view = Canvas.ViewFor(input.ScreenWidth, input.ScreenHeight);
        return new RectF(view.X + r.X * s, view.Y + r.Y * s, r.Width * s, r.Height * s);
    }
}
