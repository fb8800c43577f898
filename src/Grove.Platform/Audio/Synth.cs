using System.Runtime.CompilerServices;

namespace Grove.Platform;

/// <summary>The shape of an oscillator's wave.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Square,
    /// <summary>A square with a quarter duty cycle: thinner, brighter.</summary>
    Pulse,
    Saw,
    Noise,
}

/// <summary>Attack, decay, sustain level and release of a note, in seconds (sustain 0 to 1).</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound: instant start, then an exponential-looking fall over the decay time.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.01f);

    /// <summary>The level at time t of a note held for <paramref name="held"/> seconds (release starts then).</summary>
    public float At(float t, float held)
    {
        if (t < 0)
        {
            return 0;
        }

        float level;
        if (t < Attack)
        {
            level = t / Attack;
        }
        else if (t < Attack + Decay)
        {
            var d = (t - Attack) / Decay;
            level = 1 - (1 - Sustain) * (1 - (1 - d) * (1 - d));
        }
        else
        {
            level = Sustain;
        }

        if (t > held)
        {
            var r = Release <= 0 ? 1 : (t - held) / Release;
            level = r >= 1 ? 0 : level * (1 - r);
        }

        return level;
    }

    /// <summary>How long the note sounds in all, release included.</summary>
    public float Length(float held) => Sustain > 0 ? held + Release : MathF.Min(held, Attack + Decay) + Release;
}

/// <summary>
/// A mono buffer that synthesized voices are mixed into: oscillators with pitch slides, noise,
/// envelopes, one-pole filters and normalising. Everything is deterministic for a given noise seed.
/// </summary>
public sealed class SynthBuffer
{
    private readonly Random noise;

    public SynthBuffer(float seconds, int sampleRate = 22050, int noiseSeed = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        SampleRate = sampleRate;
        Samples = new float[SampleCountFor(seconds, sampleRate)];
        noise = new Random(noiseSeed);
    }

    public int SampleRate { get; }
    public float[] Samples { get; }

    /// <summary>How many samples a buffer of this length holds, known before anything is synthesized.</summary>
    public static int SampleCountFor(float seconds, int sampleRate) => Math.Max(1, (int)MathF.Ceiling(seconds * sampleRate));
    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>The frequency of a MIDI note number (69 is A at 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Adds a voice from <paramref name="start"/> held for <paramref name="held"/> seconds, its pitch
    /// sliding from <paramref name="from"/> to <paramref name="to"/> Hz over the held time. Noise
    /// ignores the pitch unless <paramref name="noiseSteps"/> is set, in which case it holds each
    /// random value for that many cycles of the pitch (a coarse, pitched noise).
    /// </summary>
    // Start-up builds every sound at once: compile these loops fully optimised from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(float start, float held, float from, float to, Wave wave, float volume, Envelope envelope, bool noiseSteps = false)
    {
        const int Block = 16; // the envelope is worked out every 16 samples and drawn straight in between
        var first = (int)(start * SampleRate);
        var count = Math.Min((int)(envelope.Length(held) * SampleRate), Samples.Length - first);
        var slideSamples = Math.Max(1f, held * SampleRate);
        var p = 0f;
        var value = 0f;
        var level = envelope.At(0, held) * volume;
        for (var block = 0; block < count; block += Block)
        {
            var next = envelope.At((block + Block) / (float)SampleRate, held) * volume;
            var step = (next - level) / Block;
            var end = Math.Min(count, block + Block);
            for (var i = block; i < end; i++)
            {
                var freq = from == to ? from : from + (to - from) * MathF.Min(1f, i / slideSamples);
                p += freq / SampleRate;
                var wrapped = p >= 1f;
                if (wrapped)
                {
                    p -= MathF.Floor(p);
                }

                float s;
                switch (wave)
                {
                    case Wave.Sine:
                        s = MathF.Sin(p * MathF.Tau);
                        break;
                    case Wave.Triangle:
                        s = p < 0.5f ? 4 * p - 1 : 3 - 4 * p;
                        break;
                    case Wave.Square:
                        s = p < 0.5f ? 0.7f : -0.7f;
                        break;
                    case Wave.Pulse:
                        s = p < 0.25f ? 0.7f : -0.7f;
                        break;
                    case Wave.Saw:
                        s = (2 * p - 1) * 0.7f;
                        break;
                    default:
                        if (!noiseSteps || wrapped || i == 0)
                        {
                            value = (float)(noise.NextDouble() * 2 - 1);
                        }

                        s = value;
                        break;
                }

                var index = first + i;
                if (index >= 0)
                {
                    Samples[index] += s * level;
                }

                level += step;
            }
        }
    }

    /// <summary>A note at a fixed pitch.</summary>
    public void Note(float start, float held, float freq, Wave wave, float volume, Envelope envelope) =>
        Tone(start, held, freq, freq, wave, volume, envelope);

    /// <summary>White noise through an envelope.</summary>
    public void Noise(float start, float held, float volume, Envelope envelope) =>
        Tone(start, held, 0, 0, Wave.Noise, volume, envelope);

    /// <summary>A one-pole low-pass over a stretch of the buffer (whole buffer when no range is given).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void LowPass(float cutoff, float start = 0, float length = float.MaxValue)
    {
        var a = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
        var (from, to) = Range(start, length);
        var y = 0f;
        for (var i = from; i < to; i++)
        {
            y += a * (Samples[i] - y);
            Samples[i] = y;
        }
    }

    /// <summary>A one-pole high-pass over a stretch of the buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void HighPass(float cutoff, float start = 0, float length = float.MaxValue)
    {
        var a = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
        var (from, to) = Range(start, length);
        var low = 0f;
        for (var i = from; i < to; i++)
        {
            low += a * (Samples[i] - low);
            Samples[i] -= low;
        }
    }

    /// <summary>Mixes another buffer in, scaled, from a start time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(SynthBuffer other, float start = 0, float volume = 1)
    {
        ArgumentNullException.ThrowIfNull(other);
        var first = (int)(start * SampleRate);
        for (var i = 0; i < other.Samples.Length && first + i < Samples.Length; i++)
        {
            if (first + i >= 0)
            {
                Samples[first + i] += other.Samples[i] * volume;
            }
        }
    }

    /// <summary>Scales the whole buffer so its loudest sample is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Normalize(float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in Samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max <= 1e-6f)
        {
            return;
        }

        var k = peak / max;
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= k;
        }
    }

    /// <summary>Fades the last <paramref name="seconds"/> out to silence and the first few samples in, so no clip starts or ends with a click.</summary>
    public void Fade(float seconds = 0.01f)
    {
        var n = Math.Min(Samples.Length / 2, (int)(seconds * SampleRate));
        var attack = Math.Min(Samples.Length / 2, 32);
        for (var i = 0; i < attack; i++)
        {
            Samples[i] *= i / (float)attack;
        }

        for (var i = 0; i < n; i++)
        {
            Samples[Samples.Length - 1 - i] *= i / (float)n;
        }
    }

    public AudioClip ToClip(string name) => new(name, Samples, SampleRate);

    private (int From, int To) Range(float start, float length)
    {
        var from = Math.Clamp((int)(start * SampleRate), 0, Samples.Length);
        var to = length >= Seconds ? Samples.Length : Math.Clamp((int)((start + length) * SampleRate), from, Samples.Length);
        return (from, to);
    }
}
