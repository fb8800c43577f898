using Grove.Platform;

namespace Grove.Game.Characters;

/// <summary>The player's character. Contract stub: for now only the purse (state subsystem) lives here.</summary>
public partial class PlayerMovement
{
    public static PlayerMovement? Instance;

    public void BuyItem(int p) { _ = p; }
    public void BuyItemBanana(int p) { _ = p; }
}
