using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Characters.Helpers;

/// <summary>
/// A walking helper that plants: it asks for a hole of its area, walks until it stands within 0.1 of
/// it, lets a sapling of a random kind of its own fall, rests 1.5 seconds and looks again. It leaves the
/// every-frame calls for its rest. Its routine
/// takes the place of the character's own: no digging or watering flags, and braking only while it
/// has no hole to go to.
/// </summary>
public abstract class Planter : Actor
{
    private int targetX = -1;
    private bool waiting;
    private Action? getReady;

    /// <summary>The saplings this helper plants, chosen at random among all entries.</summary>
    public Template?[] trees = [];

    public int TargetX => targetX;
    public bool Waiting => waiting;

    protected override void OnCreated()
    {
        Register();
        targetX = -1;
        rb = GameObject.GetComponent<Body>();
    }

    protected abstract void Register();

    protected abstract int FindWork(GroundGrid grid);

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
            targetX = GroundGrid.Instance is { } grid ? FindWork(grid) : -1;
            if (targetX == -1)
            {
                // Nothing to plant: stand still rather than coast on, as a character does when idle.
                CounterMovement();
            }

            return;
        }

        var dx = targetX - Transform.Position.X;
        if (dx > SaplingDrop.Tolerance)
        {
            Move(1);
        }
        else if (dx < -SaplingDrop.Tolerance)
        {
            Move(-1);
        }
        else
        {
            SaplingDrop.Drop(this, rb, trees, trees.Length);
            targetX = -1;
            waiting = true;
            Schedule(SaplingDrop.GetReadyCall, getReady ??= GetReady, SaplingDrop.Rest);
            Move(0);
            LeaveUpdates();
        }
    }

    private void GetReady()
    {
        waiting = false;
        ReturnToUpdates();
    }
}

/// <summary>The second area's planter.</summary>
public sealed class Ostrel : Planter
{
    public static Ostrel? Instance;

    protected override void Register() => Instance = this;

    protected override int FindWork(GroundGrid grid) => grid.FindPlantOstrelPosition();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

/// <summary>The third area's planter.</summary>
public sealed class TreeMan : Planter
{
    public static TreeMan? Instance;

    protected override void Register() => Instance = this;

    protected override int FindWork(GroundGrid grid) => grid.FindPlantTreePosition();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
