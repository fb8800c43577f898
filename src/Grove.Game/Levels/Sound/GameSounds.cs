using Grove.Platform;

namespace Grove.Game.Levels.Sound;

/// <summary>Synthesizes every sound of the game: the effects and the songs. Same seed, same sound.</summary>
public static class GameSounds
{
    public const int SampleRate = 22050;

    public static Dictionary<string, AudioClip> Synthesize(int seed)
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var name in SoundNames.Effects)
        {
            var buffer = name == SoundNames.Song ? Songs.Make(name, SeedFor(seed, name)) : Effects.Make(name, SeedFor(seed, name));
            if (name != SoundNames.Song)
            {
                buffer.Normalize(0.8f);
                buffer.Fade(0.005f);
            }

            clips.Add(name, buffer.ToClip(name));
        }

        foreach (var name in SoundNames.Songs)
        {
            clips.Add(name, Songs.Make(name, SeedFor(seed, name)).ToClip(name));
        }

        return clips;
    }

    /// <summary>Each sound draws from its own stream, so changing one never changes the others.</summary>
    private static int SeedFor(int seed, string name)
    {
        var hash = 2166136261u;
        foreach (var ch in name)
        {
            hash = (hash ^ ch) * 16777619u;
        }

        return unchecked((int)hash ^ seed * 7919);
    }
}
