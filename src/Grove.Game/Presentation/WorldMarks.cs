using System.Numerics;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>Small shared helpers of the marks drawn in the world over characters, trees and tools.</summary>
public static class WorldMarks
{
    /// <summary>The sorting layer of every mark: above the world's own pictures.</summary>
    public const string Layer = "Foreground";

    /// <summary>
    /// The highest point of an object's pictures (its own and its children's, marks left out), or its
    /// position when it has none. <paramref name="scratch"/> is reused, so asking every frame allocates nothing.
    /// </summary>
    public static float TopOf(GameObject target, List<SpriteRenderer> scratch)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(scratch);
        scratch.Clear();
        target.GetComponentsInChildren(scratch);
        var top = TopOver(target, scratch);
        scratch.Clear();
        return top;
    }

    private static float TopOver(GameObject target, List<SpriteRenderer> renderers)
    {
        var top = target.Transform.Position.Y;
        foreach (var r in renderers)
        {
            // Marks themselves (drawn in front of everything) do not count.
            if (r.Sprite is not { } sprite || !r.ActiveInHierarchy || !r.Visible || r.Color.A <= 0 || r.SortingLayer == Layer)
            {
                continue;
            }

            var scale = r.Transform.LossyScale;
            var height = sprite.WorldSize.Y * MathF.Abs(scale.Y);
            var above = scale.Y >= 0 ? 1 - sprite.Pivot.Y : sprite.Pivot.Y;
            top = MathF.Max(top, r.Transform.Position.Y + above * height);
        }

        return top;
    }

    /// <summary>
    /// <see cref="TopOf"/> for an object asked about every frame: its pictures are gathered again only
    /// when it is another object or a component came, went or changed parent in the level.
    /// </summary>
    public sealed class TopFinder
    {
        // Room for a character's whole rig: a bar moving on to a bigger one finds the list long enough.
        private readonly List<SpriteRenderer> renderers = new(32);
        private GameObject? target;
        private int structure = -1;

        public float TopOf(GameObject of)
        {
            ArgumentNullException.ThrowIfNull(of);
            if (!ReferenceEquals(of, target) || of.Level.StructureVersion != structure)
            {
                target = of;
                structure = of.Level.StructureVersion;
                renderers.Clear();
                of.GetComponentsInChildren(renderers);
            }

            return TopOver(of, renderers);
        }
    }

    /// <summary>A bar in the world: a dark back and a coloured fill that grows from the left.</summary>
    public sealed class Bar
    {
        public const float Width = 1.1f;
        public const float Height = 0.16f;

        /// <summary>From the bar's middle to its label's nearest edge.</summary>
        private const float LabelGap = 0.16f;

        private readonly SpriteRenderer back;
        private readonly SpriteRenderer fill;

        public Bar(Level level, Sprite white, string name, bool labelBelow = false)
        {
            ArgumentNullException.ThrowIfNull(level);
            ArgumentNullException.ThrowIfNull(white);
            Root = level.CreateObject(name);
            var b = level.CreateObject("Back", Root.Transform);
            back = b.AddComponent(new SpriteRenderer { Sprite = white, Color = new Color(0.1f, 0.1f, 0.1f, 0.8f), SortingLayer = Layer, SortingOrder = 10 });
            b.Transform.LocalScale = new Vector2((Width + 0.08f) / white.WorldSize.X, (Height + 0.08f) / white.WorldSize.Y);
            var f = level.CreateObject("Fill", Root.Transform);
            fill = f.AddComponent(new SpriteRenderer { Sprite = white, SortingLayer = Layer, SortingOrder = 11 });
            var l = level.CreateObject("Label", Root.Transform);
            labelSide = labelBelow ? -1 : 1;
            Label = l.AddComponent(new WorldText { Size = 0.24f, Color = new Color(1f, 0.97f, 0.85f), SortingOrder = 110, Kind = TextKind.Bar });
            White = white;
            Root.SetActive(false);
        }

        public GameObject Root { get; }

        /// <summary>Above the bar (1) or below it (-1).</summary>
        private readonly float labelSide;

        /// <summary>A word over the bar that says what it measures ("Digging...").</summary>
        public WorldText Label { get; }
        private Sprite White { get; }

        /// <summary>How full the bar is, 0 to 1, as last shown.</summary>
        public float Fill { get; private set; }

        /// <summary>Shows the bar centred at <paramref name="centre"/>, filled to <paramref name="amount"/>.</summary>
        public void Show(Vector2 centre, float amount, Color color, string label)
        {
            Label.Text = label;
            // Clear of the bar at any text size: the label's near edge a fixed gap from the bar's middle.
            var labelAt = new Vector2(0, labelSide * (LabelGap + Label.EffectiveSize / 2));
            if (Label.Transform.LocalPosition != labelAt)
            {
                Label.Transform.LocalPosition = labelAt;
            }

            Fill = Math.Clamp(amount, 0f, 1f);
            Root.Transform.Position = centre;
            var w = Width * Fill;
            fill.Color = color;
            fill.Visible = w > 0;
            fill.Transform.LocalScale = new Vector2(Math.Max(w, 1e-4f) / White.WorldSize.X, Height / White.WorldSize.Y);
            fill.Transform.LocalPosition = new Vector2(-Width / 2 + w * White.Pivot.X, 0);
            back.Visible = true;
            if (!Root.ActiveSelf)
            {
                Root.SetActive(true);
            }
        }

        public void Hide()
        {
            if (Root.ActiveSelf)
            {
                Root.SetActive(false);
            }
        }
    }
}
