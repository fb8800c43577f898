using Grove.Game.State;
using Grove.Game.World;

namespace Grove.Game.Characters.Helpers;

/// <summary>
/// A helper that works the ground on its own: it asks the grid for a slot of its area, walks there
/// and, once within half a unit, does its work (a digger digs, a collector collects). It never drops
/// a target on the way: a slot that stopped being suitable meanwhile just finds the work refused.
/// </summary>
public abstract class GroundWorker : Actor
{
    /// <summary>How near the target counts as arrived.</summary>
    public const float ArrivalTolerance = 0.5f;

    /// <summary>The slot worked towards; -1 while there is none.</summary>
    public int targetX = -1;

    protected static PlayerSave? Record => SaveManager.Instance?.state;

    protected override void InitActor()
    {
        Register();
        targetX = -1;
        SetUpUpgrade();
    }

    /// <summary>The helper becomes its class's Instance.</summary>
    protected abstract void Register();

    /// <summary>The helper's upgrade as it applies at set-up; most helpers have none.</summary>
    protected virtual void SetUpUpgrade() { }

    /// <summary>This helper's search of the grid: a slot of its area, or -1.</summary>
    protected abstract int FindWork(GroundGrid grid);

    protected override void InputUpdate()
    {
        if (targetX == -1)
        {
            // A search that finds nothing is simply asked again next frame; no step is taken meanwhile.
            targetX = GroundGrid.Instance is { } grid ? FindWork(grid) : -1;
            return;
        }

        var dx = targetX - Transform.Position.X;
        if (dx > ArrivalTolerance)
        {
            Move(1);
            return;
        }

        if (dx < -ArrivalTolerance)
        {
            Move(-1);
            return;
        }

        Arrive();
    }

    /// <summary>The work done on arrival.</summary>
    protected abstract void Arrive();
}
