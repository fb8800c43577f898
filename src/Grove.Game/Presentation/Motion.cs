namespace Grove.Game.Presentation;

/// <summary>
/// Whether the game's decorative motion runs, in force for the whole run: camera shake, bobbing marks,
/// sparkles and bursts, drifting popups. Each is made still where it is made; nothing of the game's rules
/// depends on it. The settings store sets it whenever settings come in force.
/// </summary>
public static class Motion
{
    /// <summary>Set when the player asked for less motion.</summary>
    public static bool Reduced { get; internal set; }
}
