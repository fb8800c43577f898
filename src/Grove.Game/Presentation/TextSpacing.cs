using System.Numerics;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// Keeps the world's movable texts (the grab hint and the bars' labels) clear of every other text.
/// Popups and the screen's texts and panels stay where they are. The movable ones are placed in turn,
/// the grab hint first, then the bars in the order they were made: each at its own place if that is
/// free; else moved up just clear of what it meets, again as often as needed; and if that would take
/// it out of the top of the view, moved down instead, just clear of what it meets below its place.
/// A bar moves with its label. Runs after the marks and the grab hint have taken their places for the frame.
/// </summary>
public class TextSpacing : Behaviour
{
    public static TextSpacing? Instance;

    /// <summary>The room kept between two texts, in view pixels.</summary>
    public const float Gap = 6f;

    /// <summary>How many times one text moves on before it stays at its own place after all.</summary>
    private const int MaxMoves = 12;

    private readonly List<RectF> taken = [];

    // Of those, the ones across the width of the text being placed, in the order they were taken.
    private readonly List<int> across = [];

    // The screen's texts and panels, measured again only when they change.
    private readonly ScreenRects screen = new();

    // The pictures under each mover, gathered again only after objects came, went or changed parent.
    private readonly Dictionary<Transform, List<SpriteRenderer>> picturesOf = [];
    private readonly Stack<List<SpriteRenderer>> spareLists = new();
    private int picturesStructure = -1;
    private readonly Dictionary<Transform, (Vector2 Own, Vector2 Placed)> places = [];

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    // Once a frame, after physics and after the grab hint has taken its place for the frame: the hint's
    // own delayed call is asked for first, since its behaviour updates before this one.
    protected override void Update() => Schedule(PlaceCall, place ??= Place, 0f);

    private const string PlaceCall = "PlaceTexts";
    private Action? place;

    /// <summary>Places the movable texts for this frame (again, when a popup came after they were placed).</summary>
    public void Place()
    {
        var level = Level;
        if (level.MainCamera is not { Exists: true } camera || !AnyMovableShown(level))
        {
            return;
        }

        taken.Clear();
        foreach (var t in level.Render.WorldTexts)
        {
            // A popup partly behind a panel keeps its whole room: the panel's is taken anyway.
            if (!IsMovable(t) && ShownTexts.TryRectUncovered(level, t, out var rect))
            {
                taken.Add(rect);
            }
        }

        screen.AddTo(level, taken);

        var ppu = ShownTexts.PixelsPerUnit(camera);
        foreach (var t in level.Render.WorldTexts)
        {
            if (t.Kind == TextKind.Hint)
            {
                PlaceOne(level, t, ppu);
            }
        }

        foreach (var t in level.Render.WorldTexts)
        {
            if (t.Kind == TextKind.Bar)
            {
                PlaceOne(level, t, ppu);
            }
        }
    }

    private static bool IsMovable(WorldText t) => t.Kind is TextKind.Hint or TextKind.Bar;

    private static bool AnyMovableShown(Level level)
    {
        foreach (var t in level.Render.WorldTexts)
        {
            if (IsMovable(t) && t.Visible)
            {
                return true;
            }
        }

        return false;
    }

    private void PlaceOne(Level level, WorldText text, float ppu)
    {
        // A bar's label moves with its bar; a hint with its backing.
        var mover = text.Kind == TextKind.Bar && text.Transform.Parent is { } bar ? bar : text.Transform;
        var now = mover.Position;
        var own = places.TryGetValue(mover, out var last) && last.Placed == now ? last.Own : now;
        var offset = text.Transform.Position - now;
        if (!text.Visible || text.DestroyRequested || !ShownTexts.TryRectAt(level, text, own + offset, out var rect))
        {
            return;
        }

        var footprint = WithPictures(level, rect, mover, own - now);
        var dy = Clear(footprint);
        var placed = own - new Vector2(0, dy / ppu);
        if (placed != now)
        {
            mover.Position = placed;
        }

        places[mover] = (own, placed);
        taken.Add(footprint with { Y = footprint.Y + dy });
    }

    /// <summary>How far down (in view pixels, up when negative) the footprint moves to meet nothing taken.</summary>
    private float Clear(RectF footprint)
    {
        // A text only moves up or down: what it can meet is what lies across its width.
        FindAcross(footprint);
        if (Blocker(footprint, 0) < 0)
        {
            return 0;
        }

        var dy = 0f;
        for (var i = 0; i < MaxMoves; i++)
        {
            var b = Blocker(footprint, dy);
            if (b < 0)
            {
                return dy;
            }

            dy = taken[b].Y - Gap - (footprint.Y + footprint.Height);
            if (footprint.Y + dy < 0)
            {
                break;
            }
        }

        dy = 0;
        for (var i = 0; i < MaxMoves; i++)
        {
            var b = Blocker(footprint, dy);
            if (b < 0)
            {
                return dy;
            }

            dy = taken[b].Y + taken[b].Height + Gap - footprint.Y;
            if (footprint.Y + footprint.Height + dy > ShownTexts.View.Height)
            {
                break;
            }
        }

        return 0;
    }

    private void FindAcross(RectF footprint)
    {
        across.Clear();
        var moved = Moved(footprint, 0);
        for (var i = 0; i < taken.Count; i++)
        {
            var t = taken[i];
            if (moved.X < t.X + t.Width && t.X < moved.X + moved.Width)
            {
                across.Add(i);
            }
        }
    }

    /// <summary>The index of a taken rectangle the footprint meets when moved by <paramref name="dy"/>, or -1 (of those across it).</summary>
    private int Blocker(RectF footprint, float dy)
    {
        var moved = Moved(footprint, dy);
        foreach (var i in across)
        {
            var t = taken[i];
            if (moved.Y < t.Y + t.Height && t.Y < moved.Y + moved.Height)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The footprint moved by <paramref name="dy"/>, with half the gap kept on every side.</summary>
    private static RectF Moved(RectF footprint, float dy) =>
        new(footprint.X - Gap / 2, footprint.Y + dy - Gap / 2, footprint.Width + Gap, footprint.Height + Gap);

    /// <summary>
    /// The text's rectangle with the pictures that go with it (a bar's back and fill, a hint's
    /// backing), as they stand when the mover is moved by <paramref name="shift"/> (world units).
    /// </summary>
    private RectF WithPictures(Level level, RectF rect, Transform mover, Vector2 shift)
    {
        var camera = level.MainCamera!;
        var ppu = ShownTexts.PixelsPerUnit(camera);
        foreach (var r in PicturesOf(level, mover))
        {
            if (r.Sprite is not { } sprite || !r.Visible || !r.ActiveInHierarchy || r.Color.A <= 0)
            {
                continue;
            }

            var scale = r.Transform.LossyScale;
            var w = sprite.WorldSize.X * MathF.Abs(scale.X);
            var h = sprite.WorldSize.Y * MathF.Abs(scale.Y);
            var at = ShownTexts.WorldToView(camera, r.Transform.Position + shift);
            var left = at.X - (scale.X >= 0 ? sprite.Pivot.X : 1 - sprite.Pivot.X) * w * ppu;
            var top = at.Y - (scale.Y >= 0 ? 1 - sprite.Pivot.Y : sprite.Pivot.Y) * h * ppu;
            rect = Union(rect, new RectF(left, top, w * ppu, h * ppu));
        }

        return rect;
    }

    private List<SpriteRenderer> PicturesOf(Level level, Transform mover)
    {
        if (picturesStructure != level.StructureVersion)
        {
            picturesStructure = level.StructureVersion;
            foreach (var list in picturesOf.Values)
            {
                list.Clear();
                spareLists.Push(list);
            }

            picturesOf.Clear();
        }

        if (!picturesOf.TryGetValue(mover, out var pictures))
        {
            pictures = spareLists.Count > 0 ? spareLists.Pop() : [];
            mover.GameObject.GetComponentsInChildren(pictures);
            picturesOf[mover] = pictures;
        }

        return pictures;
    }

    private static RectF Union(RectF a, RectF b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }
}
