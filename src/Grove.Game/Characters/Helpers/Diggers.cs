using Grove.Game.World;

namespace Grove.Game.Characters.Helpers;

/// <summary>
/// A helper that digs holes: at its target it starts a dig and waits while it runs. A refused dig
/// (the searches may offer a slot where no hole can be made) drops the target in the same frame.
/// It never stops walking on purpose: a dig stops it, and a refused one leaves it coasting.
/// </summary>
public abstract class Digger : GroundWorker
{
    /// <summary>The dig at the target has been asked for.</summary>
    public bool d;

    protected override void Arrive()
    {
        if (!d)
        {
            Dig();
            d = true;
        }

        if (digging)
        {
            return;
        }

        d = false;
        targetX = -1;
    }
}

/// <summary>The first area's digger. His upgrade makes a dig take one second.</summary>
public sealed class Vosker : Digger
{
    public static Vosker? Instance;

    protected override void Register() => Instance = this;

    protected override void SetUpUpgrade() => CheckUpgrade();

    /// <summary>Applies Vosker's upgrade if it was bought; a dig already running keeps its timer.</summary>
    public void CheckUpgrade()
    {
        if (Record?.voskerUpgrade == true)
        {
            digTime = 1;
        }
    }

    protected override int FindWork(GroundGrid grid) => grid.FindDigPosition();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

/// <summary>The second area's digger.</summary>
public sealed class Rusko : Digger
{
    public static Rusko? Instance;

    protected override void Register() => Instance = this;

    protected override int FindWork(GroundGrid grid) => grid.FindRuskoDigPosition();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

/// <summary>The third area's digger.</summary>
public sealed class BananaMan : Digger
{
    public static BananaMan? Instance;

    protected override void Register() => Instance = this;

    protected override int FindWork(GroundGrid grid) => grid.FindBananaDigPosition();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
