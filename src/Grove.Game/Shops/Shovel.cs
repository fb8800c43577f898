using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// The world's shovel: its look and its name follow the shovel tier bought. The name is the dig time in
/// seconds, which is what a digging character reads.
/// </summary>
public class Shovel : LyingTool
{
    /// <summary>The shovel is drawn standing; it lies flat on its side.</summary>
    protected override float FlatRotation => 90f;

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
