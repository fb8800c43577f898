using Grove.Game.State;

namespace Grove.Game.Characters;

/// <summary>The player's character. The purse lives here: gold and bananas change through it.</summary>
public partial class PlayerMovement
{
    public static PlayerMovement? Instance;

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }

        base.OnDestroy();
    }

    /// <summary>Takes <paramref name="p"/> gold; a negative amount gives gold.</summary>
    public void BuyItem(int p) => Purse.BuyItem(p);

    /// <summary>Takes <paramref name="p"/> bananas; a negative amount gives bananas.</summary>
    public void BuyItemBanana(int p) => Purse.BuyItemBanana(p);
}
