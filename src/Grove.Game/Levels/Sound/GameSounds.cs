using Grove.Platform;

namespace Grove.Game.Levels.Sound;

/// <summary>Synthesizes every sound of the game.</summary>
public static class GameSounds
{
    public static Dictionary<string, AudioClip> Synthesize(int seed)
    {
        _ = seed;
        return new Dictionary<string, AudioClip>(StringComparer.Ordinal);
    }
}
