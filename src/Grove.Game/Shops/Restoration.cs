using System.Globalization;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// Shows what the record says was bought: the upgrade keeper and the growth visitors appear, and the
/// barriers of unlocked areas go away. Nothing it shows is hidden again.
/// </summary>
public class SpawnObjects : Behaviour
{
    public GameObject? kestin;
    public GameObject? tarrow;
    public GameObject? blocker;
    public GameObject? blocker2;
    public GameObject? golwin;

    public static SpawnObjects? Instance;

    protected override void Start()
    {
        Instance = this;
        CheckSpawns();
    }

    public void CheckSpawns()
    {
        var state = SaveManager.Instance?.state;
        if (state == null)
        {
            return;
        }

        if (state.kestin)
        {
            kestin?.SetActive(true);
        }

        if (state.tarrow)
        {
            tarrow?.SetActive(true);
        }

        if (state.secondArea)
        {
            blocker?.SetActive(false);
        }

        if (state.thirdArea)
        {
            blocker2?.SetActive(false);
        }

        if (state.golwin)
        {
            golwin?.SetActive(true);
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

/// <summary>Sits on the upgrade keeper's object: shows it on the first frame if Kestin was bought, hides it otherwise.</summary>
public class SpawnKestin : Behaviour
{
    public static SpawnKestin? Instance;

    protected override void Start()
    {
        Instance = this;
        if (SaveManager.Instance?.state.kestin == true)
        {
            Spawn();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    public void Spawn() => GameObject.SetActive(true);

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

/// <summary>
/// The world's shovel: its look and its name follow the shovel tier bought. The name is the dig time in
/// seconds, which is what a digging character reads.
/// </summary>
public class Shovel : Behaviour
{
    /// <summary>One look per tier: none bought, first tier, second tier.</summary>
    public Sprite?[] shovels = new Sprite?[3];

    public static Shovel? Instance;

    protected override void Start()
    {
        Instance = this;
        UpdateShovel();
    }

    public void UpdateShovel()
    {
        var t = Tier.Clamp(SaveManager.Instance?.state.shovelTier ?? 0);
        var sr = GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (sr != null && t < shovels.Length)
        {
            sr.Sprite = shovels[t];
        }

        GameObject.Name = t == 2 ? "1" : t == 1 ? "3" : "4";
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

/// <summary>The world's watering can: its look and its name (the watering multiplier) follow the can tier bought.</summary>
public class Watering : Behaviour
{
    /// <summary>One look per tier: none bought, first tier, second tier.</summary>
    public Sprite?[] waterings = new Sprite?[3];

    public static Watering? Instance;

    protected override void Start()
    {
        Instance = this;
        UpdateWatering();
    }

    public void UpdateWatering()
    {
        var t = Tier.Clamp(SaveManager.Instance?.state.wateringTier ?? 0);
        var sr = GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (sr != null && t < waterings.Length)
        {
            sr.Sprite = waterings[t];
        }

        var multiplier = MathF.Pow(t + 2, 2);
        GameObject.Name = multiplier.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

/// <summary>Tool tiers run from 0 (none bought) to 2; a record edited by hand may hold anything.</summary>
internal static class Tier
{
    public const int Max = 2;

    public static int Clamp(int tier) => Math.Clamp(tier, 0, Max);
}

/// <summary>
/// Sits on the barrier before the second area: once it is gone, the camera may follow the player into
/// that area. A camera whose right limit already reaches further keeps it: opening an area never
/// narrows the view.
/// </summary>
public class OpenFenceWhenRemoved : Behaviour
{
    protected override void OnDisable()
    {
        if (!GameObject.DestroyRequested && Presentation.CameraMovement.Instance is { xMax: < Presentation.CameraMovement.UnlockedXMax } camera)
        {
            camera.UnlockFence();
        }
    }
}
