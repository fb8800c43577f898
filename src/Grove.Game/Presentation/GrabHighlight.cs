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

    /// <summary>The player's settings, whose bound keys the hints name (level data).</summary>
    public SettingsStore? settings;

    private readonly WorldMarks.TopFinder targetTop = new();
    private readonly WorldMarks.TopFinder playerTop = new();
    private KeyHints? keyHints;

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

    /// <summary>The hint for a plan: the key, then what the press does and to what.</summary>
    public static string HintFor(GrabPlan plan) => plan.Collect != null ? "Space: Collect the tree" : plan.Action switch
    {
        GrabAction.OpenShop => plan.Shop is { IsOpen: true } ? "Space: Close the shop" : "Space: Open the shop",
        GrabAction.PickUp => plan.Target?.Label switch
        {
            "Shovel" => "Space: Pick up the shovel",
            "WateringCan" => "Space: Pick up the can",
            "Tree" => "Space: Pick up the sapling",
            _ => "Space: Pick up",
        },
        GrabAction.Dig => "Space: Dig here",
        GrabAction.Plant => "Space: Plant it here",
        GrabAction.Water => plan.Target != null ? "Space: Water the tree" : "Space: Water",
        _ => "",
    };

    /// <summary>A bright line on the ground under the slot a dig or planting works on (level data).</summary>
    public SpriteRenderer? slotMark;

    /// <summary>The dark backing of the hint (level data), sized to its text.</summary>
    public SpriteRenderer? backing;

    private string lastHint = "";
    private float lastHintSize;

    /// <summary>A line on the shop panels that says what grab does while one is open (level data).</summary>
    public UiText? panelHint;

    /// <summary>Shown when the hand is full, grab would do nothing and another tool lies in reach.</summary>
    public const string DropFirst = "Q: Drop what you hold first";

    private const string RefreshCall = "ShowGrab";
    private Action? refresh;

    /// <summary>
    /// The highlight is worked out after the frame's physics, just before the frame is drawn: a tool
    /// that comes in reach or a step across a slot boundary during the physics step changes what the
    /// next press does, and the hint shown must be that, not what grab would have done a moment before.
    /// </summary>
    protected override void Update() => Schedule(RefreshCall, refresh ??= Refresh, 0f);

    private void Refresh()
    {
        HoleShown = null;
        var player = PlayerMovement.Instance;
        var live = player != null && player.Exists && PauseManager.Instance is not { IsOpen: true };
        var plan = live ? player!.PlanGrab() : GrabPlan.Nothing;
        var open = Shops.ShopPanels.Open();
        var panelOpen = open != null;
        ShowOnPanel(open, plan);

        // Over an open panel the marks in the world would only hide behind it.
        Shown = panelOpen ? GrabPlan.Nothing : plan;
        // A player at work is shown the work's own bar, not advice.
        var advise = live && !player!.IsWorking;
        // Grab would do nothing, but a held sapling has a hole in the next slot: the arrow points at
        // the hole instead. This comes before the drop hint: a tool lying by the hole does not stand
        // between the sapling and its hole.
        var pointed = plan;
        var text = "";
        if (!panelOpen && plan.IsNothing && advise && HoleBeside(player!) is { } hole)
        {
            HoleShown = hole;
            pointed = new GrabPlan(null, GrabAction.None, hole, null, GroundGrid.SlotOf(hole.Transform.Position.X));
            text = StepOntoHole;
        }
        else if (!plan.IsNothing)
        {
            text = Keyed(HintFor(plan));
        }

        if (panelOpen || marker == null || (HoleShown == null && plan.IsNothing && !(advise && (ShowDropHint(player!) || ShowStepHint(player!)))))
        {
            marker?.SetActive(false);
            hint?.GameObject.SetActive(false);
            slotMark?.GameObject.SetActive(false);
            return;
        }

        if (HoleShown == null && plan.IsNothing)
        {
            return;
        }

        MarkSlot(pointed);
        var at = PointAt(pointed, player!);
        var bob = Motion.Reduced ? 0 : 0.08f * MathF.Sin((float)Time.Now * 5f);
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

            hint.Text = text;
            hint.Transform.Position = at + new Vector2(0, 1.1f + bob);
            SizeBacking(text);
        }
    }

    /// <summary>Shown when the player holds a sapling one slot beside a hole: planting needs the hole underfoot.</summary>
    public const string StepOntoHole = "Step onto the hole";

    /// <summary>The hole a held sapling could go into one slot away, or none (nearer one first).</summary>
    public static GameObject? HoleBeside(PlayerMovement player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var grid = GroundGrid.Instance;
        if (grid == null || player.pickedupTool is not { Label: "Tree" })
        {
            return null;
        }

        var slot = player.Slot;
        var nearer = player.Transform.Position.X < slot ? slot - 1 : slot + 1;
        var farther = nearer == slot - 1 ? slot + 1 : slot - 1;
        return grid.CanPlantHere(nearer) ? grid.At(nearer) : grid.CanPlantHere(farther) ? grid.At(farther) : null;
    }

    /// <summary>The hole the arrow points at to be stepped onto, or none.</summary>
    public GameObject? HoleShown { get; private set; }

    /// <summary>
    /// Grab would do nothing with the hand full while another tool lies in reach: a newcomer wants
    /// that tool, so the hint over the player says how to free the hand. No arrow: grab acts on nothing.
    /// </summary>
    private bool ShowDropHint(PlayerMovement player)
    {
        if (hint == null || player.pickedupTool == null || !player.HasOtherToolInReach)
        {
            return false;
        }

        ShowTextOnly(player, Keyed(DropFirst));
        return true;
    }

    /// <summary>Shown when a grown tree stands beside the player: grab collects only the tree underfoot.</summary>
    public const string StepOnto = "Step onto the tree to collect it";

    /// <summary>A grown tree in a slot beside the player's, and grab would do nothing: say where to stand.</summary>
    private bool ShowStepHint(PlayerMovement player)
    {
        var grid = GroundGrid.Instance;
        var slot = player.Slot;
        if (hint == null || grid == null || !(grid.IsTreeGrown(slot - 1) || grid.IsTreeGrown(slot + 1)))
        {
            return false;
        }

        ShowTextOnly(player, StepOnto);
        return true;
    }

    /// <summary>
    /// While a shop panel is open, its grab line says what a press of grab does now: the plan's own
    /// hint (a tool lying in reach is taken before the shop closes). Each panel shows it on its child
    /// "GrabHint" where it has one; the line given in the level data stands in for the first shop's.
    /// </summary>
    private void ShowOnPanel(Shops.IShopPanel? open, GrabPlan plan)
    {
        var line = open is Behaviour panel ? PanelLine(panel) : null;
        var text = open != null ? Keyed(HintFor(plan)) : "";
        if (line != shownLine && shownLine != null)
        {
            shownLine.Text = "";
        }

        shownLine = line;
        line?.Text = text;
        if (panelHint != null && panelHint != line)
        {
            panelHint.Text = "";
        }
    }

    private UiText? shownLine;

    private UiText? PanelLine(Behaviour panel)
    {
        if (panelHint != null && panelHint.GameObject.Transform.Parent == panel.Transform)
        {
            return panelHint;
        }

        // Looked up again only for another panel or after objects came or went.
        if (panel != linePanel || Level.StructureVersion != lineStructure)
        {
            linePanel = panel;
            lineStructure = Level.StructureVersion;
            panelLine = panel.GameObject.Find(Shops.ShopPanel.GrabHintName)?.GetComponent<UiText>();
        }

        return panelLine;
    }

    private Behaviour? linePanel;
    private int lineStructure;
    private UiText? panelLine;

    /// <summary>The grab line of the open panel now, or none.</summary>
    public UiText? PanelGrabLine => shownLine;

    /// <summary>A hint as the player's keys have it.</summary>
    private string Keyed(string text) => (keyHints ??= new KeyHints(settings)).For(text);

    private void ShowTextOnly(PlayerMovement player, string text)
    {
        marker?.SetActive(false);
        slotMark?.GameObject.SetActive(false);
        if (!hint!.GameObject.ActiveSelf)
        {
            hint.GameObject.SetActive(true);
        }

        hint.Text = text;
        hint.Transform.Position = new Vector2(player.Transform.Position.X, playerTop.TopOf(player.GameObject) + 0.6f);
        SizeBacking(text);
    }

    private void SizeBacking(string text)
    {
        if (backing is { Sprite: { } panel } && hint != null && (!ReferenceEquals(text, lastHint) || hint.EffectiveSize != lastHintSize))
        {
            // The built-in font's letters are about three fifths of the text's size wide.
            var size = hint.EffectiveSize;
            var width = text.Length * size * 0.6f + 0.3f;
            backing.Transform.LocalScale = new Vector2(width / panel.WorldSize.X, (size + 0.25f) / panel.WorldSize.Y);
            lastHint = text;
            lastHintSize = size;
        }
    }

    /// <summary>
    /// Just above the object acted on, or above the slot for a dig; never inside the player: what the
    /// player stands in front of or on is pointed at from above the player's head.
    /// </summary>
    private Vector2 PointAt(GrabPlan plan, PlayerMovement player)
    {
        var ground = GroundGrid.Instance?.Height ?? 0f;
        var at = plan.Shown is { } target
            ? new Vector2(target.Transform.Position.X, targetTop.TopOf(target) + 0.1f)
            : new Vector2(plan.Slot, ground + 0.4f);
        if (MathF.Abs(at.X - player.Transform.Position.X) < 0.7f)
        {
            at.Y = MathF.Max(at.Y, playerTop.TopOf(player.GameObject) + 0.1f);
        }

        return at;
    }

    /// <summary>The slot a dig, a planting or a watering works on is marked on the ground.</summary>
    private void MarkSlot(GrabPlan plan)
    {
        if (slotMark == null)
        {
            return;
        }

        var show = plan.Collect == null && plan.Slot >= 0;
        if (show)
        {
            slotMark.Transform.Position = new Vector2(plan.Slot, (GroundGrid.Instance?.Height ?? 0f) + 0.02f);
        }

        if (slotMark.GameObject.ActiveSelf != show)
        {
            slotMark.GameObject.SetActive(show);
        }
    }

}
