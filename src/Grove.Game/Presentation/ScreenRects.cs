using System.Numerics;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// The rectangles of the screen's shown texts and opaque panels, in the level's order of widgets, as
/// <see cref="ShownTexts"/> measures them. Measuring one walks its canvas and its parents' boxes, so each
/// is measured again only when something it is measured from changed: its words, size, alignment,
/// opacity, whether it shows, its own or a parent box's placement, the text size or its canvas.
/// A widget under a switched-off panel is not looked at.
/// </summary>
internal sealed class ScreenRects
{
    /// <summary>A box's placement, as its layout reads it.</summary>
    private readonly record struct Placement(Vector2 Anchor, Vector2 Pivot, Vector2 Offset, Vector2 Size, Vector2 Grows, Vector2 Moves)
    {
        public static Placement Of(UiElement e) => new(e.Anchor, e.Pivot, e.Offset, e.Size, e.GrowsWithText, e.MovesWithText);

        public bool Holds(UiElement e) =>
            e.Offset == Offset && e.Size == Size && e.Anchor == Anchor && e.Pivot == Pivot && e.GrowsWithText == Grows && e.MovesWithText == Moves;
    }

    /// <summary>What a widget's rectangle is worked out from, apart from its boxes' placements.</summary>
    private readonly record struct Look(bool Shown, string? Text, float Alpha, float FontSize, TextAlign Align, float TextScale,
        bool CanvasShown, float CanvasWidth, float CanvasHeight);

    /// <summary>A box that widgets are placed in, looked at once a pass however many widgets it holds.</summary>
    private sealed class Box(UiElement element)
    {
        public readonly UiElement Element = element;
        public Placement Placed = Placement.Of(element);

        /// <summary>How often its placement was seen to change.</summary>
        public int Changes;
        public int CheckedPass = -1;
    }

    private sealed class Entry(UiElement element)
    {
        public readonly UiElement Element = element;

        /// <summary>The widget's box and every box it is placed in, innermost first.</summary>
        public Box[] Boxes = [];

        /// <summary>Each box's change count when the widget was last measured.</summary>
        public int[] Seen = [];

        /// <summary>The widget's parents up to the top, as they were when its boxes were found.</summary>
        public Transform[] Ancestry = [];

        public Canvas? Canvas;
        public GameObject Panel = element.GameObject;
        public bool Measured;
        public Look Look;
        public bool Has;
        public RectF Rect;
    }

    // Every widget of the level as last gathered, and the entries of those that can take room.
    private readonly List<UiElement> widgets = [];
    private readonly List<Canvas> canvases = [];
    private readonly List<UiElement> boxScratch = [];
    private readonly List<Transform> ancestryScratch = [];
    private readonly List<Entry> entries = [];
    private readonly Dictionary<UiElement, Entry> byElement = [];
    private readonly Dictionary<UiElement, Box> boxes = [];
    private readonly List<Box> boxesKept = [];
    private int pass;

    // The widgets in runs that sit in one panel (a child of the top object), in order: while a panel is
    // switched off, nothing in it shows and its run is passed over.
    private readonly List<(GameObject Panel, int From, int To)> runs = [];
    private int structure = -1;

    // What the last pass added, and what it was worked out at: while none of it changed, it is added again as it was.
    private readonly List<RectF> added = [];
    private Level? addedIn;
    private int addedStructure = -1;
    private int addedScreen = -1;
    private float addedTextScale = float.NaN;

    /// <summary>Adds the rectangle of every shown screen text and opaque panel to <paramref name="into"/>.</summary>
    public void AddTo(Level level, List<RectF> into)
    {
        if (level == addedIn && addedStructure == level.StructureVersion && addedScreen == level.Render.ScreenVersion &&
            addedTextScale.Equals(Canvas.TextScale))
        {
            into.AddRange(added);
            return;
        }

        var from = into.Count;
        Measure(level, into);
        added.Clear();
        for (var i = from; i < into.Count; i++)
        {
            added.Add(into[i]);
        }

        addedIn = level;
        addedStructure = level.StructureVersion;
        addedScreen = level.Render.ScreenVersion;
        addedTextScale = Canvas.TextScale;
    }

    private void Measure(Level level, List<RectF> into)
    {
        if (structure != level.StructureVersion)
        {
            structure = level.StructureVersion;
            Gather(level);
        }

        pass++;
        foreach (var (panel, from, to) in runs)
        {
            if (!panel.ActiveInHierarchy)
            {
                continue;
            }

            for (var i = from; i < to; i++)
            {
                var e = entries[i];
                if (e.Element.Visible && Measure(level, e))
                {
                    into.Add(e.Rect);
                }
            }
        }
    }

    /// <summary>
    /// After objects came, went or changed parent: the widgets again if they are not the same, and every
    /// widget's boxes again where its parents are not the same.
    /// </summary>
    private void Gather(Level level)
    {
        var ui = level.Render.Ui;
        var same = SameList(ui, widgets) && SameEntries() && SameList(level.Render.Canvases, canvases);
        var changed = !same;
        if (!same)
        {
            widgets.Clear();
            widgets.AddRange(ui);
            canvases.Clear();
            canvases.AddRange(level.Render.Canvases);
            entries.Clear();
            foreach (var w in ui)
            {
                if (TakesRoom(w))
                {
                    if (!byElement.TryGetValue(w, out var e))
                    {
                        e = new Entry(w);
                        byElement[w] = e;
                    }

                    entries.Add(e);
                }
            }

            if (byElement.Count > entries.Count)
            {
                byElement.Clear();
                foreach (var e in entries)
                {
                    byElement[e.Element] = e;
                }
            }
        }

        // A widget or canvas that came or went may stand between a widget and its parents' boxes, and
        // decides whether its canvas shows: every widget is measured again.
        foreach (var e in entries)
        {
            if (!same || !SameAncestry(e))
            {
                changed |= FindBoxes(e);
                e.Measured &= same;
            }
        }

        if (changed)
        {
            ForgetUnusedBoxes();
            runs.Clear();
            for (var i = 0; i < entries.Count; i++)
            {
                if (runs.Count > 0 && runs[^1].Panel == entries[i].Panel)
                {
                    runs[^1] = runs[^1] with { To = i + 1 };
                }
                else
                {
                    runs.Add((entries[i].Panel, i, i + 1));
                }
            }
        }
    }

    private static bool TakesRoom(UiElement w) => w is UiText or UiImage { BlocksPointer: true };

    /// <summary>The widgets that take room are still those of the entries (a panel may have started or stopped taking the pointer).</summary>
    private bool SameEntries()
    {
        var i = 0;
        foreach (var w in widgets)
        {
            if (TakesRoom(w) && (i >= entries.Count || !ReferenceEquals(entries[i++].Element, w)))
            {
                return false;
            }
        }

        return i == entries.Count;
    }

    /// <summary>Boxes no widget is placed in any more are let go.</summary>
    private void ForgetUnusedBoxes()
    {
        boxesKept.Clear();
        foreach (var e in entries)
        {
            boxesKept.AddRange(e.Boxes);
        }

        if (boxesKept.Count >= boxes.Count)
        {
            boxesKept.Clear();
            return;
        }

        boxes.Clear();
        foreach (var b in boxesKept)
        {
            boxes[b.Element] = b;
        }

        boxesKept.Clear();
    }

    private static bool SameAncestry(Entry e)
    {
        var t = e.Element.Transform.Parent;
        foreach (var a in e.Ancestry)
        {
            if (!ReferenceEquals(t, a))
            {
                return false;
            }

            t = t.Parent;
        }

        return t == null && e.Boxes.Length > 0;
    }

    private static bool SameList<T>(List<T> now, List<T> seen) where T : class
    {
        if (now.Count != seen.Count)
        {
            return false;
        }

        for (var i = 0; i < now.Count; i++)
        {
            if (!ReferenceEquals(now[i], seen[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Finds the widget's boxes, parents, canvas and panel again; true when any of them differs from before.</summary>
    private bool FindBoxes(Entry e)
    {
        boxScratch.Clear();
        for (UiElement? box = e.Element; box != null; box = box.Transform.Parent?.GameObject.GetComponentInParent<UiElement>())
        {
            boxScratch.Add(box);
        }

        ancestryScratch.Clear();
        var panel = e.Element.Transform;
        for (var t = e.Element.Transform.Parent; t != null; t = t.Parent)
        {
            ancestryScratch.Add(t);
            if (t.Parent != null)
            {
                panel = t;
            }
        }

        var canvas = e.Element.Canvas;
        if (SameBoxes(boxScratch, e.Boxes) && SameItems(ancestryScratch, e.Ancestry) && canvas == e.Canvas && e.Boxes.Length > 0)
        {
            return false;
        }

        e.Boxes = new Box[boxScratch.Count];
        for (var i = 0; i < e.Boxes.Length; i++)
        {
            if (!boxes.TryGetValue(boxScratch[i], out var box))
            {
                box = new Box(boxScratch[i]);
                boxes[boxScratch[i]] = box;
            }

            e.Boxes[i] = box;
        }

        e.Seen = new int[e.Boxes.Length];
        e.Ancestry = [.. ancestryScratch];
        e.Canvas = canvas;
        e.Panel = panel.GameObject;
        e.Measured = false;
        return true;
    }

    private static bool SameBoxes(List<UiElement> now, Box[] seen)
    {
        if (now.Count != seen.Length)
        {
            return false;
        }

        for (var i = 0; i < now.Count; i++)
        {
            if (!ReferenceEquals(now[i], seen[i].Element))
            {
                return false;
            }
        }

        return true;
    }

    private static bool SameItems<T>(List<T> now, T[] seen) where T : class
    {
        if (now.Count != seen.Length)
        {
            return false;
        }

        for (var i = 0; i < now.Count; i++)
        {
            if (!ReferenceEquals(now[i], seen[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether a switched-on widget shows now, its rectangle measured again only if anything it is measured from changed.</summary>
    private bool Measure(Level level, Entry e)
    {
        var same = e.Measured && LookHolds(e);
        for (var i = 0; i < e.Boxes.Length; i++)
        {
            var box = e.Boxes[i];
            if (box.CheckedPass != pass)
            {
                box.CheckedPass = pass;
                if (!box.Placed.Holds(box.Element))
                {
                    box.Placed = Placement.Of(box.Element);
                    box.Changes++;
                }
            }

            if (e.Seen[i] != box.Changes)
            {
                e.Seen[i] = box.Changes;
                same = false;
            }
        }

        if (!same)
        {
            e.Measured = true;
            e.Look = LookOf(e);
            e.Has = Rect(level, e.Element, out e.Rect);
        }

        return e.Has;
    }

    /// <summary>The widget looks as when it was last measured (what <see cref="LookOf"/> gives, without building it).</summary>
    private static bool LookHolds(Entry e)
    {
        var ui = e.Element;
        ref readonly var was = ref e.Look;
        var canvas = e.Canvas;
        if (was.Shown != (ui.Visible && !ui.DestroyRequested) || !was.TextScale.Equals(Canvas.TextScale)
            || was.CanvasShown != (canvas is { } c && c.GameObject.ActiveInHierarchy)
            || !was.CanvasWidth.Equals(canvas?.ReferenceWidth ?? 0) || !was.CanvasHeight.Equals(canvas?.ReferenceHeight ?? 0))
        {
            return false;
        }

        return ui is UiText t
            ? string.Equals(was.Text, t.Text, StringComparison.Ordinal) && was.Alpha.Equals(t.Color.A * t.FadeAlpha) && was.FontSize.Equals(t.FontSize) && was.Align == t.Align
            : was.Text == null && was.Alpha.Equals(((UiImage)ui).Color.A) && was.FontSize.Equals(0f) && was.Align == default;
    }

    private static Look LookOf(Entry e)
    {
        var ui = e.Element;
        var shown = ui.Visible && !ui.DestroyRequested;
        var canvasShown = e.Canvas is { } c && c.GameObject.ActiveInHierarchy;
        var width = e.Canvas?.ReferenceWidth ?? 0;
        var height = e.Canvas?.ReferenceHeight ?? 0;
        return ui is UiText t
            ? new Look(shown, t.Text, t.Color.A * t.FadeAlpha, t.FontSize, t.Align, Canvas.TextScale, canvasShown, width, height)
            : new Look(shown, null, ((UiImage)ui).Color.A, 0, default, Canvas.TextScale, canvasShown, width, height);
    }

    private static bool Rect(Level level, UiElement ui, out RectF rect)
    {
        if (ui is UiText text)
        {
            return ShownTexts.TryRect(level, text, out rect);
        }

        var panel = (UiImage)ui;
        rect = default;
        return panel.Visible && !panel.DestroyRequested && panel.Color.A >= ShownTexts.OpaquePanel && ShownTexts.TryBox(level, panel, out rect, out _);
    }
}
