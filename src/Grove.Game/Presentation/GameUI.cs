using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>The HUD counters. Contract stub: the presentation subsystem fills it in.</summary>
public class GameUI : Behaviour
{
    public static GameUI? Instance;

    public void UpdateCoins() { }
    public void CollectTree() { }
    public void CheckBananas() { }
}
