using Grove.Platform;

namespace Grove.Game.Levels.Sound;

/// <summary>Synthesizes every sound of the game: the effects and the songs. Same seed, same sound.</summary>
public static class GameSounds
{
    public const int SampleRate = 22050;

    /// <summary>
    /// Every effect, one after the other (each draws from its own stream, so the order does not matter);
    /// the songs are made when first played. The effects are short: one core makes them all while the
    /// art is drawn, and spreading them over every core only started a thread per core.
    /// </summary>
    public static Dictionary<string, AudioClip> Synthesize(int seed)
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var name in SoundNames.Effects)
        {
            // The theme sits in the effects table but is a song.
            clips.Add(name, name == SoundNames.Song ? Song(name, seed) : Effect(name, seed));
        }

        foreach (var name in SoundNames.Songs)
        {
            clips.Add(name, Song(name, seed));
        }

        return clips;
    }

    private static AudioClip Effect(string name, int seed)
    {
        var buffer = Effects.Make(name, SeedFor(seed, name));
        buffer.Normalize(0.8f);
        buffer.Fade(0.005f);
        return buffer.ToClip(name);
    }

    /// <summary>A song is made when it is first played: a run that never plays it (headless, muted) never pays for it.</summary>
    private static AudioClip Song(string name, int seed)
    {
        var count = SynthBuffer.SampleCountFor(Songs.Seconds(name), SampleRate);
        return new AudioClip(name, count, SampleRate, () => Songs.Make(name, SeedFor(seed, name)).Samples);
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
