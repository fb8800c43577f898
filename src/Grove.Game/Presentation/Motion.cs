using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// What the player's settings change in how everything is shown, in force for the whole run: the
/// size of every text and whether the game's decorative motion runs (camera shake, bobbing marks,
/// sparkles, drifting popups). Only the settings store sets them, whenever settings come in force.
/// </summary>
public static class Motion
{
    /// <summary>Set when the player asked for less motion: decoration stays still, nothing of the game's rules changes.</summary>
    public static bool Reduced { get; private set; }

    internal static void PutInForce(PlayerSettings settings)
    {
        Reduced = settings.ReduceMotion;
        Canvas.TextScale = settings.TextSize;
    }
}
