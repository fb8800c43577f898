using System.Numerics;
using Grove.Game.Characters;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// A bar over every character at work: a dig fills it over the dig time, a watering runs a blue
/// bar back and forth for as long as it lasts. Any character that digs or waters is tracked from
/// the moment it starts, the player and helpers alike; the bar goes when the work ends.
/// </summary>
public class WorkBars : Behaviour
{
    public static WorkBars? Instance;

    public static readonly Color DigColor = new(0.45f, 0.85f, 0.3f);
    public static readonly Color WaterColor = new(0.35f, 0.7f, 1f);

    /// <summary>The plain white sprite the bars are drawn with (level data).</summary>
    public Sprite? white;

    private readonly List<Actor> workers = [];
    private readonly List<WorldMarks.Bar> bars = [];

    // Where each worker's pictures top out, found again only when its rig changes: each goes with its bar.
    private readonly List<WorldMarks.TopFinder> tops = [];

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>A character has begun to dig or water: it gets a bar until it stops.</summary>
    public static void Track(Actor actor) => Instance?.Add(actor);

    private void Add(Actor actor)
    {
        if (white == null || workers.Contains(actor))
        {
            return;
        }

        workers.Add(actor);
        if (bars.Count < workers.Count)
        {
            var bar = new WorldMarks.Bar(Level, white, "WorkBar");
            bar.Root.Transform.SetParent(Transform);
            bars.Add(bar);
            tops.Add(new WorldMarks.TopFinder());
        }
    }

    /// <summary>The bar shown over this character now, or none.</summary>
    public WorldMarks.Bar? BarOf(Actor actor)
    {
        var i = workers.IndexOf(actor);
        return i >= 0 && bars[i].Root.ActiveSelf ? bars[i] : null;
    }

    protected override void Update()
    {
        for (var i = workers.Count - 1; i >= 0; i--)
        {
            var a = workers[i];
            if (!a.Exists || !a.IsWorking || !a.GameObject.ActiveInHierarchy || (!a.digging && !a.WateringGrowingTree))
            {
                workers.RemoveAt(i);
                // Keep the bars lined up with their characters: the freed bar goes to the end.
                var freed = bars[i];
                freed.Hide();
                bars.RemoveAt(i);
                bars.Add(freed);
                var top = tops[i];
                tops.RemoveAt(i);
                tops.Add(top);
            }
        }

        for (var i = 0; i < workers.Count; i++)
        {
            var a = workers[i];
            var above = new Vector2(a.Transform.Position.X, tops[i].TopOf(a.GameObject) + 0.35f);
            if (a.digging)
            {
                bars[i].Show(above, a.DigProgress, DigColor, "Digging...");
            }
            else
            {
                // A watering has no end of its own: the bar sweeps to show that it runs.
                var t = (float)(Time.Now % 1.2) / 1.2f;
                bars[i].Show(above, t < 0.5f ? t * 2 : 2 - t * 2, WaterColor, "Watering...");
            }
        }
    }
}
