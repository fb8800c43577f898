using System.Globalization;
using System.Numerics;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.World;

/// <summary>
/// A sapling or tree; its object's name is its kind. Born loose, it takes root in a hole, grows
/// every frame until it reaches its final size, and pays out when it is collected.
/// </summary>
public class Tree : Behaviour
{
    /// <summary>Growth in scale units per second per unit of <see cref="speed"/>.</summary>
    public const float GrowthRate = 145f;

    public static readonly Color Yellow = Popup.Yellow;
    public static readonly Color Green = Popup.Green;

    private SpriteRenderer? sr;
    public float speed;
    public float maxSize;
    public float colorVariety;
    public int goldReward;
    public int bananaReward;
    public Template? bgTree;
    private int waterAmount;
    public Template? collectFx;
    public Template? textFx;
    public Template? plantedFx;
    private bool done;
    private bool started;
    private Vector2 maxScale;
    private float baseSpeed;
    private float before;

    /// <summary>The tree has taken root and grows.</summary>
    public bool IsPlanted => started;

    public Vector2 MaxScale => maxScale;
    public float BaseSpeed => baseSpeed;
    public int WaterAmount => waterAmount;

    protected override void Awake()
    {
        sr = GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (sr != null)
        {
            var c = sr.Color;
            var r = c.R - Random.Range(0f, colorVariety);
            var g = c.G - Random.Range(0f, colorVariety);
            var b = c.B - Random.Range(0f, colorVariety);
            sr.Color = new Color(r, g, b, 1f);
        }

        var m = Random.Range(maxSize, 1.3f * maxSize);
        var scale = Transform.LocalScale;
        maxScale = new Vector2(scale.X * m, scale.Y * m);
        speed *= Random.Range(0.8f, 1.2f);
        if (Random.Value < 0.5f && sr != null)
        {
            sr.FlipX = true;
        }

        baseSpeed = speed;
    }

    /// <summary>Growth visitors speed up every planted tree: Golwin doubles it, otherwise Tarrow adds half.</summary>
    public static float VisitorFactor(PlayerSave? save) => save switch
    {
        { golwin: true } => 2f,
        { tarrow: true } => 1.5f,
        _ => 1f,
    };

    /// <summary>
    /// Growth, then the done test. A loose sapling and a grown tree have nothing to do each frame: they
    /// leave the every-frame calls, and planting brings a sapling back.
    /// </summary>
    protected override void Update()
    {
        if (!started)
        {
            LeaveUpdates();
            return;
        }

        var t = Transform;
        var s = t.LocalScale;
        if (s.X <= maxScale.X)
        {
            var grow = VisitorFactor(SaveManager.Instance?.state) * speed * Time.DeltaTime * GrowthRate;
            t.LocalScale = new Vector2(s.X + grow, s.Y + grow);
        }
        else if (!done)
        {
            done = true;
            Changed();
            WorldEvents.AnnounceTutorialStep(TutorialStep.TreeGrown);
            WorldEvents.AnnounceTreeReadyChanged(this);
            LeaveUpdates();
        }
    }

    /// <summary>Takes root where the grid has just put it: no more body, no pick-up, growth from scale 1.</summary>
    public void PlantTree()
    {
        if (started)
        {
            return;
        }

        if (GameObject.GetComponent<Body>() is { } body)
        {
            Destroy(body);
        }

        if (Transform.ChildCount > 0)
        {
            Destroy(Transform.GetChild(0).GameObject);
        }

        WorldEvents.AnnounceTutorialStep(TutorialStep.SaplingPlanted);
        Shop.Instance?.DecrementFreeTrees(GameObject);
        WorldEvents.AnnounceTreePlanted(this, Position);

        Transform.SetParent(null, keepWorldPlacement: true);
        Transform.LocalScale = Vector2.One;
        sr?.SortingLayer = "Background1";

        started = true;
        Changed();
        ReturnToUpdates();
        if (GameObject.GetComponent<BoxShape>() is { } box)
        {
            Destroy(box);
        }

        if (plantedFx != null)
        {
            Instantiate(plantedFx, Position);
        }
    }

    /// <summary>A watering of strength <paramref name="f"/> begins. Two at once run the tree at 50 times its base speed.</summary>
    public void Boost(float f)
    {
        Log.Info(BoostLines.With(f));
        waterAmount++;
        var n = waterAmount;
        if (n > 2)
        {
            return;
        }

        if (n == 2)
        {
            before = speed;
            speed = baseSpeed * 50f;
        }
        else
        {
            Log.Info("s before: " + speed.ToString(CultureInfo.InvariantCulture));
            speed *= f;
        }
    }

    /// <summary>A watering of strength <paramref name="f"/> ends.</summary>
    public void StopBoost(float f)
    {
        if (waterAmount >= 2)
        {
            waterAmount--;
            speed = before;
        }
        else
        {
            waterAmount--;
            speed /= f;
        }
    }

    /// <summary>Who collected the tree; read by those who hear of its collection.</summary>
    public Earner CollectedBy { get; private set; }

    /// <summary>Collects a grown tree: counts it, stores the record, pays its rewards and shows them.</summary>
    /// <param name="by">the player or a helper</param>
    public void CollectTree(Earner by = Earner.Player)
    {
        if (!done)
        {
            return;
        }

        CollectedBy = by;

        WorldEvents.AnnounceTutorialStep(TutorialStep.TreeCollected);
        var at = Position;
        if (collectFx != null)
        {
            Instantiate(collectFx, at + new Vector2(0, 2));
        }

        Destroy(GameObject);
        Log.Info("adding: " + GameObject.Name);
        var store = SaveManager.Instance;
        store?.state.AddTree(GameObject.Name);
        store?.Save();
        WorldEvents.AnnounceTreeCollected(this, at);
        Purse.BuyItem(-goldReward, by);
        if (goldReward >= 1)
        {
            ShowPopup(at + new Vector2(0, 2), GoldTexts.With(goldReward), Yellow);
        }

        ShowPopup(at + new Vector2(0, 2.5f), "+1 Tree Collected!", Green);
        if (bananaReward >= 1)
        {
            Purse.BuyItemBanana(-bananaReward, by);
            ShowPopup(at + new Vector2(0, 1.5f), BananaTexts.With(bananaReward), Yellow);
        }

        // A second collector in the same frame finds nothing left to collect.
        done = false;
        Changed();
        WorldEvents.AnnounceTreeReadyChanged(this);
    }

    /// <summary>Counts the changes of the tree's state: planted, grown, collected.</summary>
    public int Version { get; private set; }

    protected override void OnDestroy() => GroundGrid.Instance?.TreeRemoved(GameObject);

    private void Changed()
    {
        Version++;
        GroundGrid.Instance?.TreeChanged();
    }

    public bool GetDone() => done;

    /// <summary>How far a planted tree has grown, 0 (just planted) to 1 (fully grown); 0 for a loose sapling.</summary>
    public float Growth => done ? 1f
        : !started || maxScale.X <= 1f ? 0f
        : Math.Clamp((Transform.LocalScale.X - 1f) / (maxScale.X - 1f), 0f, 1f);

    // A kind of tree pays the same reward at every collection, and a watering's strength takes a few values.
    private static readonly KeptTexts GoldTexts = new("Gold: +");
    private static readonly KeptTexts BananaTexts = new("Bananas: +");
    private static readonly KeptTexts BoostLines = new("bossitng with: ");

    private void ShowPopup(Vector2 at, string text, Color color)
    {
        if (textFx != null)
        {
            Instantiate(textFx, at).GetComponent<Popup>()?.SetText(text, color);
        }
    }

    protected override void OnCollisionEnter(Contact contact) => TakeRootOnGround(contact);

    protected override void OnTriggerEnter(Contact contact) => TakeRootOnGround(contact);

    /// <summary>
    /// A loose sapling that touches the ground above a free hole plants itself there; a restored one
    /// always in the hole kept for it.
    /// </summary>
    private void TakeRootOnGround(Contact contact)
    {
        if (contact.OtherLayer != GroundLayer)
        {
            return;
        }

        if (started || GroundGrid.Instance is not { } ground)
        {
            return;
        }

        var x = ground.RootSlotOf(GameObject, Position.X);
        if (x >= 0)
        {
            ground.PlantTree(x, GameObject);
            PlantTree();
        }
    }

    private static readonly int GroundLayer = Layers.IndexOf("Ground");
}
