using Grove.Game.State;
using Grove.Game.World;

namespace Grove.Game.Characters.Helpers;

/// <summary>
/// A helper that waters growing trees: it walks to within 1.2 of a growing tree, gives one last push
/// that turns it to face the tree, waters the slot in front of it, and stops once the tree is grown
/// or its slot and both neighbours are empty again. Nothing is asked about the target on the way.
/// </summary>
public abstract class Waterer : Actor
{
    /// <summary>How near the target it stops walking and starts watering.</summary>
    public const float ApproachTolerance = 1.2f;

    /// <summary>What Fennor's upgrade sets the watering multiplier to.</summary>
    public const float UpgradedWateringMultiplier = 25;

    /// <summary>The slot of the tree watered or approached; -1 while there is none.</summary>
    public int targetX = -1;

    /// <summary>The watering of the current target has been started.</summary>
    public bool d;

    protected static PlayerSave? Record => SaveManager.Instance?.state;

    /// <summary>Whether this helper logs "stop" when its tree is grown.</summary>
    protected virtual bool LogsStop => false;

    protected override void InitActor()
    {
        Register();
        targetX = -1;
        SetUpUpgrade();
    }

    protected abstract void Register();

    protected virtual void SetUpUpgrade() { }

    protected abstract int FindWork(GroundGrid grid);

    /// <summary>Fennor's upgrade, which Fennor and Pellam both take.</summary>
    public void CheckUpgrade()
    {
        if (Record?.fennorUpgrade == true)
        {
            wateringMultiplier = UpgradedWateringMultiplier;
        }
    }

    protected override void InputUpdate()
    {
        var grid = GroundGrid.Instance;
        if (targetX == -1)
        {
            Move(0);
            targetX = grid != null ? FindWork(grid) : -1;
            return;
        }

        var dx = targetX - Transform.Position.X;
        if (dx > ApproachTolerance)
        {
            Move(1);
            return;
        }

        if (dx < -ApproachTolerance)
        {
            Move(-1);
            return;
        }

        // The last push turns the helper towards its tree (while it waters, Move does nothing).
        if (dx > 0)
        {
            Move(1);
        }
        else if (dx < 0)
        {
            Move(-1);
        }

        if (!d)
        {
            Move(0);
            StartWatering();
            d = true;
        }

        if (grid == null)
        {
            return;
        }

        if (grid.CanDigHere(targetX))
        {
            // The tree is gone and its neighbours are empty.
            targetX = -1;
            d = false;
            StopWatering();
            return;
        }

        if (grid.IsTreeGrown(targetX))
        {
            if (LogsStop)
            {
                Log.Info("stop");
            }

            StopWatering();
            targetX = -1;
            d = false;
        }
    }
}

/// <summary>The first area's waterer. His upgrade, also at purchase, makes his watering 25 strong.</summary>
public sealed class Fennor : Waterer
{
    public static Fennor? Instance;

    protected override bool LogsStop => true;

    protected override void Register() => Instance = this;

    protected override void SetUpUpgrade() => CheckUpgrade();

    protected override int FindWork(GroundGrid grid) => grid.FindWateringPosition();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

/// <summary>The second area's waterer.</summary>
public sealed class Corvane : Waterer
{
    public static Corvane? Instance;

    protected override void Register() => Instance = this;

    protected override int FindWork(GroundGrid grid) => grid.FindWateringCorvanePosition();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

/// <summary>The third area's waterer. He takes Fennor's upgrade, but only when he is set up.</summary>
public sealed class Pellam : Waterer
{
    public static Pellam? Instance;

    protected override bool LogsStop => true;

    protected override void Register() => Instance = this;

    protected override void SetUpUpgrade() => CheckUpgrade();

    protected override int FindWork(GroundGrid grid) => grid.FindWateringPellamPosition();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
