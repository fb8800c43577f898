using Grove.Game.Audio;
using Grove.Game.Presentation;
using Grove.Game.State;
using Grove.Game.World;

namespace Grove.Game.Levels;

/// <summary>
/// Who hears what the record and the world announce, and in which order: the one place where the
/// game's announcements meet their listeners. Every listener is a static method that looks up its
/// behaviour's <c>Instance</c> when it hears something, so nothing here holds on to a level.
/// </summary>
public static class GameListeners
{
    /// <summary>Puts every listener in place, forgetting any there before; installing twice hears once.</summary>
    public static void Install()
    {
        StateEvents.Clear();
        WorldEvents.Clear();

        // The purchase sound, then the HUD.
        StateEvents.PurseChanged += AudioManager.OnPurseChanged;
        StateEvents.PurseChanged += GameUI.OnPurseChanged;
        StateEvents.StoreFailed += GameUI.OnStoreFailed;
        StateEvents.PurseChanged += StatsKeeper.OnPurseChanged;
        StateEvents.VideoRewarded += StatsKeeper.OnVideoRewarded;
        StateEvents.AwayBegan += StatsKeeper.OnAwayBegan;
        StateEvents.AwayEnded += StatsKeeper.OnAwayEnded;

        WorldEvents.TutorialStepReached += Tutorial.Advance;
        WorldEvents.TreePlanted += NearbyEffects.OnTreePlanted;
        WorldEvents.TreeReadyChanged += ReadyMark.OnTreeReadyChanged;

        // The tree counter, the background forest, then the till if the player is near.
        WorldEvents.TreeCollected += GameUI.OnTreeCollected;
        WorldEvents.TreeCollected += AddTreesToBG.OnTreeCollected;
        WorldEvents.TreeCollected += NearbyEffects.OnTreeCollected;
        WorldEvents.TreeCollected += StatsKeeper.OnTreeCollected;
    }
}
