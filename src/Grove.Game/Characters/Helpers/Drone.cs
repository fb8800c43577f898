using System.Numerics;
using Grove.Game.State;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Characters.Helpers;

/// <summary>
/// The first area's planter, a flying machine: it flies level to above a hole, lets a sapling fall,
/// rests 1.5 seconds (out of the every-frame calls) and looks again. It sets its velocity itself, so it stops at once and never
/// sinks. Sabel's upgrade widens its choice of saplings; the drone upgrade makes it faster.
/// </summary>
public sealed class Drone : Behaviour
{
    /// <summary>Where every drone starts flying, whatever place it was made at.</summary>
    public static readonly Vector2 Home = new(25, 2);

    public const int UpgradedMaxTree = 5;
    public const float UpgradedSpeed = 4.5f;

    public static Drone? Instance;

    private int targetX = -1;

    /// <summary>Flying speed, world units per second.</summary>
    public float speed;

    private bool waiting;
    private int maxTree = 3;

    /// <summary>The saplings it plants: the first <see cref="MaxTree"/> of them.</summary>
    public Template?[] trees = [];

    private Body? rb;
    private Action? getReady;

    public int TargetX => targetX;
    public bool Waiting => waiting;
    public int MaxTree => maxTree;

    protected override void Awake()
    {
        Instance = this;
        targetX = -1;
        rb = GameObject.GetComponent<Body>();
    }

    protected override void Start()
    {
        Position = Home;
        CheckUpgrade();
    }

    protected override void Update()
    {
        if (waiting)
        {
            // The rest's end brings it back (see GetReady).
            LeaveUpdates();
            return;
        }

        if (targetX == -1)
        {
            targetX = GroundGrid.Instance?.FindPlantPosition() ?? -1;
            return;
        }

        var dx = targetX - Position.X;
        if (dx > SaplingDrop.Tolerance)
        {
            Fly(speed);
        }
        else if (dx < -SaplingDrop.Tolerance)
        {
            Fly(-speed);
        }
        else
        {
            SaplingDrop.Drop(this, rb, trees, maxTree);
            targetX = -1;
            waiting = true;
            Schedule(SaplingDrop.GetReadyCall, getReady ??= GetReady, SaplingDrop.Rest);
            LeaveUpdates();
        }
    }

    private void Fly(float vx)
    {
        rb?.Velocity = new Vector2(vx, 0);
    }

    private void GetReady()
    {
        waiting = false;
        ReturnToUpdates();
    }

    /// <summary>Applies whichever of the drone's two upgrades were bought; neither is ever taken back.</summary>
    public void CheckUpgrade()
    {
        var record = SaveManager.Instance?.state;
        if (record == null)
        {
            return;
        }

        if (record.sabelUpgrade)
        {
            maxTree = UpgradedMaxTree;
        }

        if (record.droneUpgrade)
        {
            speed = UpgradedSpeed;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
