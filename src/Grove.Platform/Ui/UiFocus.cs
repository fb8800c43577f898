using System.Numerics;

namespace Grove.Platform;

/// <summary>
/// Marks a panel of on-screen buttons that the keyboard and a gamepad can work: while it shows, the
/// arrow keys move a focus between its buttons and Enter presses the focused one. Of several panels
/// showing at once, the one on the highest canvas (then the one made last) has the focus.
/// </summary>
public sealed class FocusPanel : Component
{
    internal int Sequence;

    internal bool Showing => Exists && !DestroyRequested && GameObject.ActiveInHierarchy && OwnCanvas != null;

    internal int SortOrder => OwnCanvas?.SortOrder ?? int.MinValue;

    // The canvas above the panel, looked up again only when the level's structure changed.
    private Level? lookedUpIn;
    private int lookedUpAt;
    private Canvas? canvas;

    private Canvas? OwnCanvas
    {
        get
        {
            var level = Level;
            if (lookedUpIn != level || lookedUpAt != level.StructureVersion)
            {
                lookedUpIn = level;
                lookedUpAt = level.StructureVersion;
                canvas = GameObject.GetComponentInParent<Canvas>();
            }

            return canvas;
        }
    }

    internal override void OnAttached()
    {
        Sequence = Level.Render.NextUiSequence();
        Level.Render.FocusPanels.Add(this);
    }

    internal override void OnRemoved() => Level.Render.FocusPanels.Remove(this);

    internal override void OnAdopted(Level from)
    {
        from.Render.FocusPanels.Remove(this);
        Level.Render.FocusPanels.Add(this);
    }
}

/// <summary>
/// The keyboard's and gamepad's focus among the buttons of the panel in front. The focus is shown
/// only once a navigation key has been used, and a touch (the mouse) hides it again; the first key
/// press while it is hidden only shows it, so that nothing is pressed unseen.
/// </summary>
public sealed class UiFocus
{
    // Where the focus was in each panel, so that closing the panel in front gives it back where it was.
    private readonly Dictionary<FocusPanel, UiButton> lastIn = [];

    /// <summary>The panel whose buttons take the focus now, if any shows.</summary>
    public FocusPanel? Panel { get; private set; }

    /// <summary>The focused button; null while no panel shows.</summary>
    public UiButton? Current { get; private set; }

    /// <summary>Whether the focus is drawn (keys or a gamepad are in use).</summary>
    public bool Shown { get; private set; }

    /// <summary>The focused button as it is to be drawn: null while the focus is hidden.</summary>
    public UiButton? Highlighted => Shown ? Current : null;

    internal void Update(RenderLists lists, InputState input, Level level)
    {
        if (input.TouchBegan)
        {
            Shown = false;
        }

        var panel = Front(lists.FocusPanels);
        if (panel != Panel)
        {
            if (Panel != null && Current != null)
            {
                lastIn[Panel] = Current;
            }

            Panel = panel;
            Current = panel != null && lastIn.TryGetValue(panel, out var last) ? last : null;
        }

        if (panel == null)
        {
            Current = null;
            return;
        }

        if (Current == null || !IsCandidate(Current, panel))
        {
            Current = First(lists, panel);
        }

        var direction = Direction(input);
        var press = input.GetKeyDown(Key.Enter);
        if (direction == Vector2.Zero && !press)
        {
            return;
        }

        if (!Shown)
        {
            Shown = true;
            return;
        }

        if (direction != Vector2.Zero && Current != null)
        {
            Current = Nearest(lists, panel, input, Current, direction) ?? Current;
        }
        else if (press && Current != null)
        {
            try
            {
                Current.Click();
            }
            catch (Exception ex)
            {
                level.Runtime.Log.Exception(nameof(UiButton) + " " + Current.BindingName, ex);
            }
        }
    }

    /// <summary>Moves the focus to a button of the panel in front (a panel that opens on a chosen button).</summary>
    public void Focus(UiButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Current = button;
    }

    private static Vector2 Direction(InputState input) =>
        input.GetKeyDown(Key.Up) ? new Vector2(0, -1)
        : input.GetKeyDown(Key.Down) ? new Vector2(0, 1)
        : input.GetKeyDown(Key.Left) ? new Vector2(-1, 0)
        : input.GetKeyDown(Key.Right) ? new Vector2(1, 0)
        : Vector2.Zero;

    private static FocusPanel? Front(List<FocusPanel> panels)
    {
        FocusPanel? best = null;
        foreach (var p in panels)
        {
            if (!p.Showing)
            {
                continue;
            }

            if (best == null || (p.SortOrder, p.Sequence).CompareTo((best.SortOrder, best.Sequence)) > 0)
            {
                best = p;
            }
        }

        return best;
    }

    private static bool IsCandidate(UiButton b, FocusPanel panel) =>
        b.Exists && !b.DestroyRequested && b.Interactable && b.Focusable && b.Visible && b.GameObject.GetComponentInParent<FocusPanel>() == panel;

    private static Vector2 Centre(UiButton b, InputState input) => RenderLists.ScreenRect(b, input).Center;

    /// <summary>The panel's first button, in the order its level data made them.</summary>
    private static UiButton? First(RenderLists lists, FocusPanel panel)
    {
        UiButton? best = null;
        var live = lists.LiveUi;
        for (var i = 0; i < live.Count; i++)
        {
            if (live[i] is UiButton b && IsCandidate(b, panel) && (best == null || b.Sequence < best.Sequence))
            {
                best = b;
            }
        }

        return best;
    }

    /// <summary>The nearest button on that side of the current one, favouring those in line with it.</summary>
    private static UiButton? Nearest(RenderLists lists, FocusPanel panel, InputState input, UiButton from, Vector2 direction)
    {
        var origin = Centre(from, input);
        UiButton? best = null;
        var bestScore = float.MaxValue;
        var live = lists.LiveUi;
        for (var i = 0; i < live.Count; i++)
        {
            if (live[i] is not UiButton b || b == from || !IsCandidate(b, panel))
            {
                continue;
            }

            var delta = Centre(b, input) - origin;
            var along = Vector2.Dot(delta, direction);
            if (along <= 1)
            {
                continue;
            }

            var across = MathF.Abs(delta.X * direction.Y - delta.Y * direction.X);
            var score = along + 2 * across;
            if (score < bestScore)
            {
                best = b;
                bestScore = score;
            }
        }

        return best;
    }
}
