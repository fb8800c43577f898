using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// Points at what the grab button would act on right now, with a small hint of the key and what it
/// does ("Space: Dig"); shows nothing when grab would do nothing. It asks the player's own grab
/// order, so it can never point at one thing while grab does another.
/// </summary>
public class GrabHighlight : Behaviour
{
    public static GrabHighlight? Instance;

    /// <summary>The bobbing arrow (level data).</summary>
    public GameObject? marker;

    /// <summary>The key hint under the arrow (level data).</summary>
    public WorldText? hint;

    private readonly List<SpriteRenderer> scratch = [];

    /// <summary>What is pointed at now: the plan shown (nothing while hidden).</summary>
    public GrabPlan Shown { get; private set; } = GrabPlan.Nothing;

    /// <summary>The arrow shows.</summary>
    public bool Showing => marker is { ActiveSelf: true };

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The hint for a plan: the key, then what the press does.</summary>
    public static string HintFor(GrabPlan plan) => plan.Collect != null ? "Space: Collect" : plan.Action switch
    {
        GrabAction.OpenShop => plan.Shop is { IsOpen: true } ? "Space: Close shop" : "Space: Shop",
        GrabAction.PickUp => "Space: Pick up",
        GrabAction.Dig => "Space: Dig",
        GrabAction.Plant => "Space: Plant",
        GrabAction.Water => "Space: Water",
        _ => "",
    };

    protected override void Update()
    {
        var player = PlayerMovement.Instance;
        var plan = player != null && player.Exists && !Paused ? player.PlanGrab() : GrabPlan.Nothing;
        Shown = plan;
        if (plan.IsNothing || marker == null)
        {
            marker?.SetActive(false);
            hint?.GameObject.SetActive(false);
            return;
        }

        var at = PointAt(plan);
        var bob = 0.08f * MathF.Sin((float)Time.Now * 5f);
        if (!marker.ActiveSelf)
        {
            marker.SetActive(true);
        }

        marker.Transform.Position = at + new Vector2(0, 0.3f + bob);
        if (hint != null)
        {
            if (!hint.GameObject.ActiveSelf)
            {
                hint.GameObject.SetActive(true);
            }

            hint.Text = HintFor(plan);
            hint.Transform.Position = at + new Vector2(0, 0.85f + bob);
        }
    }

    /// <summary>Just above the object acted on, or above the slot for a dig.</summary>
    private Vector2 PointAt(GrabPlan plan)
    {
        if (plan.Shown is { } target)
        {
            return new Vector2(target.Transform.Position.X, WorldMarks.TopOf(target, scratch) + 0.1f);
        }

        var ground = GroundGrid.Instance?.Height ?? 0f;
        return new Vector2(plan.Slot, ground + 0.4f);
    }

    private static bool Paused => PauseManager.Instance is { IsOpen: true };
}
