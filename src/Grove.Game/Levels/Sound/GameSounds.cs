using Grove.Platform;

namespace Grove.Game.Levels.Sound;

/// <summary>Synthesizes every sound of the game: the effects and the songs. Same seed, same sound.</summary>
public static class GameSounds
{
    public const int SampleRate = 22050;

    /// <summary>
    /// Every effect and every song as a clip of known length whose samples are made when first asked for
    /// (each draws from its own stream, so the order does not matter): a run that never plays a sound
    /// (headless, or without a sound card) never makes it, and one with a sound card makes them beside its
    /// start, before any is played.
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
        var count = SynthBuffer.SampleCountFor(Effects.Seconds(name), SampleRate);
        return new AudioClip(name, count, SampleRate, () =>
        {
            var buffer = Effects.Make(name, SeedFor(seed, name));
            buffer.Normalize(0.8f);
            buffer.Fade(0.005f);
            return buffer.Samples;
        });
    }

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
