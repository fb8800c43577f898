using System.Numerics;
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

    // What this character last wrote to its animator: a parameter is written only when it changes.
    private Animator? written;
    private bool writtenDigging;
    private bool writtenWatering;
    private float writtenSpeed;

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
            ReadAnimator(animator);
            if (digging != writtenDigging)
            {
                animator.SetBool("Digging", writtenDigging = digging);
            }

            if (watering != writtenWatering)
            {
                animator.SetBool("Watering", writtenWatering = watering);
            }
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
        SetAnimatorSpeed(Math.Abs(dir));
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

    /// <summary>The walk speed the rig animates, 0 to 1.</summary>
    protected void SetAnimatorSpeed(float value)
    {
        if (animator == null)
        {
            return;
        }

        ReadAnimator(animator);
        if (value != writtenSpeed)
        {
            animator.SetFloat("Speed", writtenSpeed = value);
        }
    }

    /// <summary>Takes what an animator not written to before holds as what was last written.</summary>
    private void ReadAnimator(Animator current)
    {
        if (current == written)
        {
            return;
        }

        written = current;
        writtenDigging = current.GetBool("Digging");
        writtenWatering = current.GetBool("Watering");
        writtenSpeed = current.GetFloat("Speed");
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
}
