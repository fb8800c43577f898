/*
 * Checks the synthesised sounds through GameSounds.Synthesize, and the AudioClip, SynthBuffer and
 * Envelope pieces by themselves. The clips come in a dictionary keyed by sound name, and their
 * samples are made on first access. Most clip tests share one lazily built set for seed 1; the
 * tests about seeds and first access synthesise sets of their own, because reading samples changes
 * a clip's state.
 */
using Grove.Game.Levels.Sound;
using Grove.Platform;

namespace Grove.Game.Tests;

public class SoundTests
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each theory case; this way the
    /// samples for seed 1 are synthesised once and reused.
    /// </summary>
    private static readonly Lazy<Dictionary<string, AudioClip>> Seed1 = new(() => GameSounds.Synthesize(1));

    public static TheoryData<string> Names => [.. SoundNames.All()];

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_made_audible_and_within_range(string name)
    {
        var clip = Seed1.Value[name];
        Assert.Equal(name, clip.Name);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(clip.SampleCount, clip.Samples.Length);
        // The lower bound catches a sound too quiet to hear, the upper one a sound mixed up to
        // full scale, where peaks would clip.
        var peak = clip.Samples.Max(s => MathF.Abs(AudioClip.ToReal(s)));
        Assert.InRange(peak, 0.3f, 0.95f);

        var isSong = SoundNames.Songs.Contains(name) || name == SoundNames.Song;
        if (isSong)
        {
            Assert.InRange(clip.Length, 30f, 60f);
        }
        else
        {
            Assert.InRange(clip.Length, 0.05f, 1.5f);
        }
    }

    [Fact]
    public void Every_name_the_game_asks_for_is_there_and_nothing_else()
    {
        Assert.Equal(SoundNames.All().OrderBy(n => n, StringComparer.Ordinal), Seed1.Value.Keys.OrderBy(n => n, StringComparer.Ordinal));
        Assert.True(SoundNames.Songs.Count >= 3);
    }

    [Fact]
    public void Same_seed_same_sound_and_the_songs_differ_from_each_other()
    {
        var again = GameSounds.Synthesize(1);
        foreach (var (name, clip) in Seed1.Value)
        {
            Assert.True(clip.Samples.AsSpan().SequenceEqual(again[name].Samples), $"{name} differs for the same seed");
        }

        var other = GameSounds.Synthesize(2);
        Assert.False(other[SoundNames.Song1].Samples.AsSpan().SequenceEqual(Seed1.Value[SoundNames.Song1].Samples));
        // Distinct lengths are a cheap proof that no two songs are the same piece under different
        // names.
        var lengths = SoundNames.Songs.Select(n => Seed1.Value[n].Samples.Length).ToList();
        Assert.Equal(lengths.Count, lengths.Distinct().Count());
    }

    [Fact]
    public void A_sound_is_made_when_first_asked_for_and_is_as_long_as_its_clip_said()
    {
        var fresh = GameSounds.Synthesize(3);
        foreach (var name in SoundNames.All())
        {
            var clip = fresh[name];
            // The order matters: Length is read before Samples, so it has to come from the planned
            // sample count, and reading Samples is what turns IsMade true.
            Assert.False(clip.IsMade);
            var length = clip.Length;
            Assert.Equal(clip.SampleCount, clip.Samples.Length);
            Assert.True(clip.IsMade);
            Assert.Equal(length, clip.Length);
        }
    }

    [Fact]
    public void A_clip_lets_its_samples_go_and_keeps_its_length()
    {
        // Four samples at 4 per second last 1 s. 0.5 scales to 16383.5 and is stored as 16384, -2
        // is held at -32767, and NaN becomes silence.
        var clip = new AudioClip("c", [0.5f, -2f, float.NaN, 1f], 4);
        Assert.Equal([16384, -32767, 0, 32767], clip.Samples.Select(s => (int)s));
        clip.ReleaseSamples();
        Assert.Empty(clip.Samples);
        Assert.Equal(1f, clip.Length);
    }

    [Fact]
    public void Songs_do_not_fall_silent_along_the_way()
    {
        foreach (var name in SoundNames.Songs.Append(SoundNames.Song))
        {
            var clip = Seed1.Value[name];
            var second = clip.SampleRate;
            // Every whole second but the fading last one has something playing.
            for (var s = 0; s + 2 < clip.Samples.Length / second; s++)
            {
                var loudest = clip.Samples.AsSpan(s * second, second).ToArray().Max(v => MathF.Abs(AudioClip.ToReal(v)));
                Assert.True(loudest > 0.05f, $"{name} is silent in second {s}");
            }
        }
    }

    [Fact]
    public void Synth_buffer_keeps_voices_inside_and_silence_silent()
    {
        var buffer = new SynthBuffer(0.1f);
        // A silent buffer has a peak of zero, so scaling by target over peak would fill it with
        // NaN.
        buffer.Normalize();
        Assert.All(buffer.Samples, s => Assert.Equal(0f, s));

        // Voices that start before the buffer or run past its end are cut, not written outside it.
        buffer.Note(-0.05f, 0.1f, 440, Wave.Square, 1, new Envelope(0, 0.01f, 1, 0.01f));
        buffer.Note(0.09f, 1f, 440, Wave.Saw, 1, Envelope.Pluck(1));
        // Starts at 5 s in a buffer of 0.1 s, so no part of it can land inside.
        buffer.Tone(5f, 1f, 100, 200, Wave.Noise, 1, Envelope.Pluck(1));
        buffer.Normalize(0.5f);
        Assert.Equal(0.5f, buffer.Samples.Max(MathF.Abs), 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.005f, 0.5f)]
    [InlineData(0.01f, 1f)]
    [InlineData(0.5f, 0.6f)]
    [InlineData(1.05f, 0.3f)]
    [InlineData(2f, 0f)]
    public void Envelope_rises_decays_to_sustain_and_releases(float t, float expected)
    {
        // Rise 0.01 s, decay 0.1 s, sustain 0.6, release 0.1 s, with the note held for 1 s. At
        // 1.05 s half the release is over, so 0.6 has fallen to 0.3.
        var envelope = new Envelope(0.01f, 0.1f, 0.6f, 0.1f);
        Assert.Equal(expected, envelope.At(t, 1f), 2);
    }
}
