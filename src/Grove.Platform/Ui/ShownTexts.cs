using System.Numerics;

namespace Grove.Platform;

/// <summary>A text as the player sees it: its words without mark-up, its owner's path, its kind and its rectangle in the view.</summary>
public readonly record struct ShownText(string Text, string Path, TextKind Kind, RectF Rect);

/// <summary>
/// Where the level's texts are on screen, in the view's reference pixels (1920 x 1080, y down), laid
/// out and measured as the window draws them. A text counts as shown when it is switched on, has
/// words, is at least a tenth opaque and lies at least partly inside the view.
/// </summary>
public static class ShownTexts
{
    public const float MinAlpha = 0.1f;

    public static readonly RectF View = new(0, 0, GameView.ReferenceWidth, GameView.ReferenceHeight);

    /// <summary>Every text shown now, world texts first, then the screen's, each in its list's order.</summary>
    public static List<ShownText> Of(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var shown = new List<ShownText>();
        foreach (var t in level.Render.WorldTexts)
        {
            if (TryRect(level, t, out var rect))
            {
                shown.Add(new ShownText(RichText.Plain(t.Text), t.GameObject.Path, t.Kind, rect));
            }
        }

        var live = level.Render.LiveUi;
        for (var i = 0; i < live.Count; i++)
        {
            if (live[i] is UiText t && TryRect(level, t, out var rect))
            {
                shown.Add(new ShownText(RichText.Plain(t.Text), t.GameObject.Path, t.Kind, rect));
            }
        }

        return shown;
    }

    /// <summary>How many view pixels one world unit is under this camera.</summary>
    public static float PixelsPerUnit(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var size = camera.OrthographicSize > 0 && float.IsFinite(camera.OrthographicSize) ? camera.OrthographicSize : 5f;
        return GameView.ReferenceHeight / (2 * size);
    }

    /// <summary>A point of the world in the view, as the camera shows it (the world's y points up, the view's down).</summary>
    public static Vector2 WorldToView(Camera camera, Vector2 world)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var ppu = PixelsPerUnit(camera);
        var centre = camera.Transform.Position;
        return new Vector2(
            GameView.ReferenceWidth / 2 + (world.X - centre.X) * ppu,
            GameView.ReferenceHeight / 2 - (world.Y - centre.Y) * ppu);
    }

    /// <summary>
    /// The rectangle a world text would have centred at <paramref name="centre"/> (in the world):
    /// its block at its size, in view pixels. False without a camera that shows the world.
    /// </summary>
    public static bool TryRectAt(Level level, WorldText text, Vector2 centre, out RectF rect)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(text);
        rect = default;
        var camera = level.MainCamera;
        if (camera is not { Exists: true } || !camera.GameObject.ActiveInHierarchy || string.IsNullOrEmpty(text.Text))
        {
            return false;
        }

        var block = text.layout.Get(level.Render.TextBlocks, text.Text, text.Size > 0 ? text.Size : 0.5f, float.PositiveInfinity);
        var ppu = PixelsPerUnit(camera);
        var at = WorldToView(camera, centre);
        var w = block.Width * ppu;
        var h = block.Height * ppu;
        rect = new RectF(at.X - w / 2, at.Y - h / 2, w, h);
        return true;
    }

    /// <summary>
    /// A world text's rectangle in the view, if it is shown now: less what an opaque screen panel in
    /// front hides of it (a panel across its whole height or width cuts that side off; one over all of
    /// it hides it).
    /// </summary>
    public static bool TryRect(Level level, WorldText text, out RectF rect)
    {
        if (!TryRectUncovered(level, text, out rect))
        {
            return false;
        }

        var live = level.Render.LiveUi;
        for (var i = 0; i < live.Count; i++)
        {
            if (live[i] is UiImage { BlocksPointer: true } panel && panel.Color.A >= OpaquePanel && panel.Visible && !panel.DestroyRequested &&
                TryBox(level, panel, out var box, out _) && Overlaps(rect, box))
            {
                rect = Uncovered(rect, box);
            }
        }

        return rect.Width > 0 && rect.Height > 0 && Overlaps(rect, View);
    }

    /// <summary>A world text's whole rectangle in the view, if it is switched on, opaque enough and at least partly in the view, whatever lies in front of it.</summary>
    public static bool TryRectUncovered(Level level, WorldText text, out RectF rect)
    {
        ArgumentNullException.ThrowIfNull(text);
        rect = default;
        return text.Visible && !text.DestroyRequested && text.Color.A >= MinAlpha &&
               TryRectAt(level, text, text.Transform.Position, out rect) && rect.Width > 0 && Overlaps(rect, View);
    }

    /// <summary>A screen panel at least this opaque hides the world behind it.</summary>
    public const float OpaquePanel = 0.8f;

    /// <summary>What stays of <paramref name="r"/> in sight with <paramref name="cover"/> in front, when that is one rectangle; else all of it.</summary>
    private static RectF Uncovered(RectF r, RectF cover)
    {
        var coversHeight = cover.Y <= r.Y && cover.Y + cover.Height >= r.Y + r.Height;
        var coversWidth = cover.X <= r.X && cover.X + cover.Width >= r.X + r.Width;
        if (coversHeight && coversWidth)
        {
            return r with { Width = 0, Height = 0 };
        }

        if (coversHeight)
        {
            // Covered from the left, from the right, or across the middle (then both ends show: keep all).
            if (cover.X <= r.X)
            {
                var right = cover.X + cover.Width;
                return r with { X = right, Width = r.X + r.Width - right };
            }

            if (cover.X + cover.Width >= r.X + r.Width)
            {
                return r with { Width = cover.X - r.X };
            }
        }
        else if (coversWidth)
        {
            if (cover.Y <= r.Y)
            {
                var bottom = cover.Y + cover.Height;
                return r with { Y = bottom, Height = r.Y + r.Height - bottom };
            }

            if (cover.Y + cover.Height >= r.Y + r.Height)
            {
                return r with { Height = cover.Y - r.Y };
            }
        }

        return r;
    }

    /// <summary>A screen text's rectangle in the view, if it is shown now: its words as laid out in its box.</summary>
    public static bool TryRect(Level level, UiText text, out RectF rect)
    {
        ArgumentNullException.ThrowIfNull(text);
        rect = default;
        // Its own live flag, the same as being visible, spares a visit to its object for every closed panel's text.
        if (!text.live || text.DestroyRequested || string.IsNullOrEmpty(text.Text) || text.Color.A * text.FadeAlpha < MinAlpha ||
            !TryBox(level, text, out var box, out var scale))
        {
            return false;
        }

        var block = text.layout.Get(level.Render.TextBlocks, text.Text, text.FontSize, box.Width / scale);
        if (block.Pieces.Count == 0)
        {
            return false;
        }

        rect = block.PlacedIn(box, scale, text.Align);
        return rect.Width > 0 && Overlaps(rect, View);
    }

    /// <summary>A screen widget's box in the view, and its canvas's scale, if its canvas shows.</summary>
    public static bool TryBox(Level level, UiElement element, out RectF box, out float scale)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(element);
        box = default;
        scale = 1;
        var canvas = element.Canvas;
        if (canvas == null || !canvas.GameObject.ActiveInHierarchy || !level.Render.Canvases.Contains(canvas))
        {
            return false;
        }

        var w = (int)GameView.ReferenceWidth;
        var h = (int)GameView.ReferenceHeight;
        canvas.Measure(w, h, out scale, out var canvasRect);
        var r = element.LayoutRect(canvasRect);
        box = new RectF(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
        return true;
    }

    /// <summary>Whether two rectangles share some area (touching edges do not count).</summary>
    public static bool Overlaps(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
