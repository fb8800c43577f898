using System.Globalization;
using System.Numerics;
using Grove.Game.Audio;
using Grove.Game.Presentation;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Characters;

/// <summary>
/// The body shared by every walking character: walking under a speed limit with forces, braking
/// while idle, facing the way it walks, the animation parameters, the tools in the hand and in
/// reach, and the four kinds of work on the ground (dig, plant, water, collect).
/// </summary>
public partial class Actor : Behaviour
{
    public const string EquipmentLayer = "Equipment";
    public const string FinishDiggingCall = nameof(FinishDigging);

    public Template? startTool;
    public Body? rb;
    public SpriteRenderer? sr;
    public Animator? animator;
    public bool player;
    protected float speed = 1500;
    public float maxSpeed = 5;
    protected float f = 1;
    public float digTime = 3;
    public float wateringMultiplier = 4;
    public int currentDiggingX;
    public Vector2 defaultScale;
    public Transform? arm;
    public Transform? armb;
    public Transform? hand;
    public Transform? torso;
    public Transform? head;
    public Body? torsoRb;
    public bool walking;
    public bool digging;
    public bool watering;
    public GameObject? water;
    public GameObject? currentTool;
    public GameObject? pickedupTool;
    public List<GameObject>? currentTools;
    public Tree? currentTree;

    // The strength the running watering boosted its tree with: ending it undoes exactly that,
    // even if the can in the hand or the character's own multiplier changed meanwhile.
    private float boostedWith;

    protected override void Awake() => OnCreated();

    /// <summary>Set-up of a subclass at creation, before any first frame.</summary>
    protected virtual void OnCreated() { }

    protected override void Start()
    {
        defaultScale = Transform.LocalScale;
        currentTools = [];
        InitActor();
        GiveStartTool();
    }

    protected override void Update()
    {
        if (animator != null)
        {
            animator.SetBool("Digging", digging);
            animator.SetBool("Watering", watering);
        }

        if (!walking)
        {
            CounterMovement();
        }

        InputUpdate();
    }

    /// <summary>Set-up of a subclass on the first frame, before the start tool is given.</summary>
    protected virtual void InitActor() { }

    /// <summary>The subclass's own routine, every frame after the body handling.</summary>
    protected virtual void InputUpdate() { }

    /// <summary>Walks left (−1), stops walking (0) or walks right (+1).</summary>
    protected void Move(int dir)
    {
        if (digging || watering)
        {
            return;
        }

        walking = dir != 0;
        animator?.SetFloat("Speed", Math.Abs(dir));
        if (rb == null)
        {
            return;
        }

        var vx = rb.Velocity.X;
        if ((dir < 0 && vx < -maxSpeed) || (dir > 0 && vx > maxSpeed))
        {
            return;
        }

        if (dir != 0)
        {
            Transform.LocalScale = new Vector2(defaultScale.X * dir, defaultScale.Y);
        }

        // Turning round pushes four times as hard, so a change of direction is quick.
        var k = (dir < 0 && vx > 0.5f) || (dir >= 0 && vx < -0.5f) ? 4f : 1f;
        if (dir != 0)
        {
            rb.AddForce(new Vector2(speed * k * dir * Time.DeltaTime * 3.5f, 0));
        }

        var v = rb.Velocity;
        if (v.X < -maxSpeed)
        {
            v.X = -maxSpeed;
        }

        if (v.X > maxSpeed)
        {
            v.X = maxSpeed;
        }

        if (v.X != rb.Velocity.X)
        {
            rb.Velocity = v;
        }
    }

    /// <summary>One frame of idle braking, whatever the frame's length.</summary>
    protected void CounterMovement()
    {
        if (rb == null)
        {
            return;
        }

        var v = rb.Velocity;
        rb.Velocity = new Vector2(v.X / 1.1f, v.Y);
    }

    protected override void OnTriggerEnter(Contact contact)
    {
        if (!player || currentTools == null || !IsToolInReach(contact))
        {
            return;
        }

        if (!currentTools.Contains(contact.Other))
        {
            currentTools.Add(contact.Other);
            currentTool = contact.Other;
        }
    }

    protected override void OnTriggerExit(Contact contact)
    {
        if (!player || !IsToolInReach(contact))
        {
            return;
        }

        currentTools?.Remove(contact.Other);
        if (currentTool == contact.Other)
        {
            currentTool = null;
        }
    }

    /// <summary>
    /// A tool's trigger area meeting the character's own shapes. The held tool travels on the
    /// character's body: what its trigger meets, and its own trigger, are not in reach.
    /// </summary>
    private bool IsToolInReach(Contact contact)
    {
        if (contact.Other.LayerName != EquipmentLayer || contact.OtherShape is { IsTrigger: false })
        {
            return false;
        }

        return pickedupTool == null || (!IsPartOf(contact.Other, pickedupTool) && (contact.OwnShape == null || !IsPartOf(contact.OwnShape.GameObject, pickedupTool)));
    }

    private static bool IsPartOf(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The nearest tool trigger in reach; of equal distances the one that came in reach first.</summary>
    protected GameObject? SelectClosestTool()
    {
        if (currentTools == null || currentTools.Count == 0)
        {
            return null;
        }

        GameObject? best = null;
        var bestDistance = float.PositiveInfinity;
        var here = Transform.Position;
        foreach (var candidate in currentTools)
        {
            if (!candidate.Exists)
            {
                continue;
            }

            var d = Vector2.Distance(here, candidate.Transform.Position);
            if (d < bestDistance)
            {
                best = candidate;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>Takes the closest tool in reach into the hand; true if one was taken.</summary>
    protected bool PickupTool()
    {
        currentTool = SelectClosestTool();
        if (currentTool == null || pickedupTool != null)
        {
            return false;
        }

        var tool = currentTool.Transform.Parent?.GameObject;
        if (tool == null)
        {
            // A trigger without its tool around it: nothing to hold.
            return false;
        }

        currentTools!.Remove(currentTool);
        AudioManager.Instance?.Play("Pickup");
        pickedupTool = tool;
        AttachToHand(tool);
        currentTool = null;
        return true;
    }

    /// <summary>Puts a copy of the start tool into the hand, silently.</summary>
    protected void GiveStartTool()
    {
        if (startTool == null)
        {
            return;
        }

        var tool = Level.Instantiate(startTool, HandTransform.Position);
        pickedupTool = tool;
        AttachToHand(tool);
    }

    private Transform HandTransform => hand ?? Transform;

    private void AttachToHand(GameObject tool)
    {
        var grip = HandTransform;
        tool.Transform.SetParent(null);
        tool.Transform.Position = grip.Position;
        tool.Transform.Rotation = grip.Rotation;
        tool.Transform.LocalScale = Transform.LocalScale * 0.5f;
        tool.Transform.SetParent(grip);
        var shape = tool.GetComponent<BoxShape>();
        if (shape != null)
        {
            shape.Enabled = false;
        }

        // A held tool is in nobody's reach, and its pick-up area, riding on the hand, would otherwise
        // be reshaped on the holder's body at every physics step while the hand swings.
        SetPickupAreas(tool, false);

        var sprite = tool.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (sprite != null)
        {
            sprite.SortingLayer = "Shovel";
        }

        var body = tool.GetComponent<Body>();
        if (body != null)
        {
            // The body goes at the end of the frame; until then it must not carry the tool off the hand.
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0;
            body.Type = BodyType.Kinematic;
            Level.Destroy(body);
        }
    }

    /// <summary>Switches the trigger areas of a tool's children (its pick-up area) on or off.</summary>
    private static void SetPickupAreas(GameObject tool, bool on)
    {
        var children = tool.Transform;
        for (var i = 0; i < children.ChildCount; i++)
        {
            if (children.GetChild(i).GameObject.GetComponent<BoxShape>() is { IsTrigger: true } area)
            {
                area.Enabled = on;
            }
        }
    }

    /// <summary>Throws the held tool away: it flies off with a kick upwards and a spin.</summary>
    protected void DropTool()
    {
        AudioManager.Instance?.Play("Throw");
        var tool = pickedupTool;
        if (tool == null)
        {
            return;
        }

        if (tool.Label == "WateringCan")
        {
            StopWatering();
        }

        StopDigging();

        // A tool picked up in this same frame still has the body it is losing at the frame's end: it
        // gets a new one all the same, or it would hang in the air with none.
        var body = tool.GetComponent<Body>() is { DestroyRequested: false } ? null : tool.AddComponent(new Body());
        if (body != null)
        {
            body.Interpolate = true;
            body.Velocity = rb?.Velocity ?? Vector2.Zero;
            body.AddForce(new Vector2(0, Random.Range(150f, 300f)));
            body.AddTorque(Random.Range(-50, 50));
        }

        var shape = tool.GetComponent<BoxShape>();
        if (shape != null)
        {
            shape.Enabled = true;
        }

        SetPickupAreas(tool, true);
        tool.Transform.SetParent(null);
        var sprite = tool.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (sprite != null)
        {
            sprite.SortingLayer = "Default";
        }

        pickedupTool = null;
    }

    /// <summary>The slot the character stands in: its x rounded, halves to the even slot.</summary>
    public int Slot => RoundToSlot(Transform.Position.X);

    /// <summary>The slot a watering reaches: half a unit ahead, scaled by the character's facing and size.</summary>
    public int SlotInFront => RoundToSlot(Transform.Position.X + 0.5f * Transform.LocalScale.X);

    public static int RoundToSlot(float x) => GroundGrid.SlotOf(x);

    /// <summary>The held tool's name read as a number (a shovel's dig time, a can's strength), or the fallback.</summary>
    private float HeldToolValue(float fallback) =>
        pickedupTool != null && float.TryParse(pickedupTool.Name, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : fallback;

    /// <summary>Starts a dig in the character's slot; it finishes after the dig time.</summary>
    protected void Dig()
    {
        var grid = GroundGrid.Instance;
        if (digging || grid == null)
        {
            return;
        }

        var x = Slot;
        if (!grid.CanDigHere(x))
        {
            return;
        }

        CancelSchedule(FinishDiggingCall);
        if (player)
        {
            digTime = HeldToolValue(digTime);
        }

        Schedule(FinishDiggingCall, FinishDigging, digTime);
        currentDiggingX = x;
        digging = true;
        MarkDigStart(digTime);
        Halt();
    }

    /// <summary>The dig's time is up: the hole is made where the dig began.</summary>
    protected void FinishDigging()
    {
        digging = false;
        GroundGrid.Instance?.DigHole(currentDiggingX);
    }

    /// <summary>Abandons a dig; no hole is made.</summary>
    protected void StopDigging()
    {
        digging = false;
        CancelSchedule(FinishDiggingCall);
    }

    /// <summary>Plants the held sapling into a hole in the character's slot.</summary>
    protected void Plant()
    {
        var grid = GroundGrid.Instance;
        var sapling = pickedupTool;
        if (grid == null || sapling == null)
        {
            return;
        }

        var x = Slot;
        if (!grid.CanPlantHere(x))
        {
            return;
        }

        grid.PlantTree(x, sapling);
        sapling.GetComponent<Tree>()?.PlantTree();
        pickedupTool = null;
    }

    /// <summary>Waters the slot in front; the character stands still until the watering stops.</summary>
    protected void StartWatering()
    {
        if (watering)
        {
            return;
        }

        Halt();
        watering = true;
        water?.SetActive(true);
        WorkBars.Track(this);
        if (player)
        {
            wateringMultiplier = HeldToolValue(wateringMultiplier);
        }

        currentTree = GroundGrid.Instance?.Watering(SlotInFront);
        if (currentTree != null)
        {
            boostedWith = wateringMultiplier;
            currentTree.Boost(boostedWith);
        }
    }

    /// <summary>Ends the watering; the tree's growth comes back to what it was before this watering.</summary>
    protected void StopWatering()
    {
        if (player && (pickedupTool == null || pickedupTool.Label != "WateringCan"))
        {
            return;
        }

        watering = false;
        water?.SetActive(false);
        if (player)
        {
            wateringMultiplier = HeldToolValue(wateringMultiplier);
        }

        if (currentTree != null)
        {
            if (currentTree.Exists)
            {
                currentTree.StopBoost(boostedWith);
            }

            currentTree = null;
        }
    }

    /// <summary>Collects a grown tree in the character's slot.</summary>
    protected void CollectTree()
    {
        var grid = GroundGrid.Instance;
        if (grid == null)
        {
            return;
        }

        var x = Slot;
        if (grid.CanCollectHere(x))
        {
            grid.CollectTree(x);
        }
    }

    private void Halt()
    {
        if (rb != null)
        {
            rb.Velocity = Vector2.Zero;
        }
    }
}
