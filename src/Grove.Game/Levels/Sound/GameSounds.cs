using Grove.Platform;

namespace Grove.Game.Levels.Sound;

/// <summary>Synthesizes every sound of the game.</summary>
public static class GameSounds
{
    public const int SampleRate = 22050;

    public static Dictionary<string, AudioClip> Synthesize(int seed)
    {
        _ = seed;
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var name in SoundNames.All())
        {
            var length = SoundNames.Songs.Contains(name) || name == SoundNames.Song ? 30 * SampleRate : SampleRate / 5;
            var samples = new float[length];
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] = 0.3f * MathF.Sin(i * 2 * MathF.PI * 440f / SampleRate);
            }

            clips.Add(name, new AudioClip(name, samples, SampleRate));
        }

        return clips;
    }
}
