using Grove.Game.World;

namespace Grove.Game.Characters.Helpers;

/// <summary>
/// A helper that collects grown trees, paying the player as if the player had collected them. On
/// arrival it collects (nothing, if someone was quicker), stops, and looks again on the next frame.
/// </summary>
public abstract class Collector : GroundWorker
{
    /// <summary>What the collectors' upgrades set their top speed to.</summary>
    public const float UpgradedMaxSpeed = 5;

    protected override void Arrive()
    {
        CollectTree();
        Move(0);
        targetX = -1;
    }
}

/// <summary>The first area's collector. His upgrade raises his top speed.</summary>
public sealed class Wendrik : Collector
{
    public static Wendrik? Instance;

    protected override void Register() => Instance = this;

    protected override void SetUpUpgrade() => CheckUpgrade();

    public void CheckUpgrade()
    {
        if (Record?.wendrikUpgrade == true)
        {
            maxSpeed = UpgradedMaxSpeed;
        }
    }

    protected override int FindWork(GroundGrid grid) => grid.FindTreePosition();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

/// <summary>The second area's collector.</summary>
public sealed class Merrow : Collector
{
    public static Merrow? Instance;

    protected override void Register() => Instance = this;

    protected override int FindWork(GroundGrid grid) => grid.FindTreeMerrowPosition();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

/// <summary>The third area's collector. Fennor's upgrade raises his top speed, taken only when he is set up.</summary>
public sealed class Quillan : Collector
{
    public static Quillan? Instance;

    protected override void Register() => Instance = this;

    protected override void SetUpUpgrade() => CheckUpgrade();

    public void CheckUpgrade()
    {
        if (Record?.fennorUpgrade == true)
        {
            maxSpeed = UpgradedMaxSpeed;
        }
    }

    protected override int FindWork(GroundGrid grid) => grid.FindTreeQuillanPosition();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
