using System.Globalization;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>The world's watering can: its look and its name (the watering multiplier) follow the can tier bought.</summary>
public class Watering : LyingTool
{
    /// <summary>The can is drawn standing on its base, which is how it lies flat.</summary>
    protected override float FlatRotation => 0f;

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
