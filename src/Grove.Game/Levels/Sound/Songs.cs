using Grove.Platform;

namespace Grove.Game.Levels.Sound;

/// <summary>How one song goes: tempo, key, mode, chords per bar and the lead's voice.</summary>
internal sealed record SongStyle(float Tempo, int Root, bool Minor, int[] Chords, Wave Lead, Wave Arpeggio, int Bars, float Swing = 0f);

/// <summary>
/// Little chiptune songs: a lead melody over a bass line, a quiet arpeggio of the chord and a drum
/// kit of kick, snare and hats. The melody is composed from the seed in four-bar phrases that come
/// back (A A B A), so each song has a tune one can recognise.
/// </summary>
internal static class Songs
{
    private const int Rate = GameSounds.SampleRate;
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    public static SongStyle Style(string name) => name switch
    {
        // Bright and walking: C major, 116 beats a minute.
        SoundNames.Song1 => new(116, 60, false, [0, 5, 3, 4, 0, 5, 1, 4], Wave.Pulse, Wave.Triangle, 20),
        // Gentle evening: A minor, slower, with a round lead.
        SoundNames.Song2 => new(92, 57, true, [0, 5, 2, 6, 0, 3, 4, 0], Wave.Triangle, Wave.Pulse, 16),
        // Busy market: G major, quick.
        SoundNames.Song3 => new(138, 55, false, [0, 3, 4, 0, 5, 3, 1, 4], Wave.Square, Wave.Pulse, 28),
        // The theme: F major, steady, a little swung.
        SoundNames.Song => new(104, 53, false, [0, 4, 5, 3, 0, 3, 4, 0], Wave.Pulse, Wave.Triangle, 16, 0.15f),
        _ => throw new ArgumentException($"No song named {name}.", nameof(name)),
    };

    /// <summary>How long a song's buffer is, in seconds, known before it is made.</summary>
    public static float Seconds(string name)
    {
        var style = Style(name);
        return style.Bars * (60f / style.Tempo * 4) + 0.5f;
    }

    public static SynthBuffer Make(string name, int seed)
    {
        var style = Style(name);
        var random = new Random(seed);
        var beat = 60f / style.Tempo;
        var bar = beat * 4;
        var scale = style.Minor ? Minor : Major;

        // Everything is played straight into one buffer; each drum is made once and stamped where it falls.
        var mix = new SynthBuffer(Seconds(name), Rate, seed);
        var kick = Kick(seed + 1);
        var snare = Snare(seed + 2);
        var hat = Hat(seed + 3);

        // Two phrases of four bars; the song plays A A B A over and over, ending on the key note.
        var phraseA = Phrase(random, style, scale, 0);
        var phraseB = Phrase(random, style, scale, 4);
        for (var b = 0; b < style.Bars; b += 4)
        {
            var section = (b / 4) % 4 == 2 ? phraseB : phraseA;
            foreach (var (at, eighths, degree) in section)
            {
                var barIndex = b + at / 8;
                if (barIndex >= style.Bars - 1)
                {
                    continue;
                }

                var start = b * bar + Eighth(at, beat, style.Swing);
                var held = eighths * beat / 2 * 0.85f;
                var freq = SynthBuffer.Midi(Pitch(style, scale, degree) + 12);
                mix.Note(start, held, freq, style.Lead, 0.32f, new Envelope(0.005f, 0.08f, 0.6f, 0.06f));
                // A gentle vibrato voice an octave below fattens long notes.
                if (eighths >= 3)
                {
                    mix.Note(start + 0.02f, held, freq / 2 * 1.003f, Wave.Triangle, 0.12f, new Envelope(0.03f, 0.1f, 0.5f, 0.08f));
                }
            }
        }

        // The last bar: the key note, held.
        var endStart = (style.Bars - 1) * bar;
        mix.Note(endStart, bar * 0.8f, SynthBuffer.Midi(style.Root + 12), style.Lead, 0.32f, new Envelope(0.005f, 0.2f, 0.5f, 0.4f));

        for (var b = 0; b < style.Bars; b++)
        {
            var chord = style.Chords[b % style.Chords.Length];
            var last = b == style.Bars - 1;
            if (last)
            {
                chord = 0;
            }

            int root = Pitch(style, scale, chord) - 12, fifth = Pitch(style, scale, chord + 4) - 12;
            var barStart = b * bar;
            for (var e = 0; e < (last ? 1 : 8); e++)
            {
                var note = e % 4 == 3 ? fifth : e % 2 == 1 ? root + 12 : root;
                mix.Note(barStart + Eighth(e, beat, style.Swing), last ? bar * 0.8f : beat / 2 * 0.7f, SynthBuffer.Midi(note), Wave.Triangle, 0.45f, new Envelope(0.004f, 0.05f, 0.7f, 0.03f));
            }

            int[] tones = [Pitch(style, scale, chord), Pitch(style, scale, chord + 2), Pitch(style, scale, chord + 4)];
            for (var s = 0; s < (last ? 3 : 16); s++)
            {
                var t = barStart + s * beat / 4;
                mix.Note(t, beat / 4 * 0.6f, SynthBuffer.Midi(tones[s % 3] + (s / 3 % 2 == 0 ? 0 : 12)), style.Arpeggio, 0.07f, Envelope.Pluck(beat / 4));
            }

            if (last)
            {
                mix.Mix(kick, barStart, 0.8f);
                continue;
            }

            for (var q = 0; q < 4; q++)
            {
                var t = barStart + q * beat;
                mix.Mix(q % 2 == 0 ? kick : snare, t, 0.8f);
                if (b % 4 == 3 && q == 3)
                {
                    mix.Mix(snare, t + beat / 2, 0.6f); // a fill into the next phrase
                }
            }

            for (var e = 0; e < 8; e++)
            {
                mix.Mix(hat, barStart + Eighth(e, beat, style.Swing), e % 2 == 0 ? 0.22f : 0.12f);
            }
        }

        mix.Normalize(0.85f);
        mix.Fade(0.3f);
        return mix;
    }

    /// <summary>Time of an eighth note within a bar; swing delays the off-beats.</summary>
    private static float Eighth(float eighth, float beat, float swing)
    {
        var whole = MathF.Floor(eighth);
        var offBeat = whole % 2 == 1;
        return (eighth + (offBeat ? swing : 0)) * beat / 2;
    }

    /// <summary>The MIDI note of a scale degree (0 is the key note; 7 an octave up).</summary>
    private static int Pitch(SongStyle style, int[] scale, int degree)
    {
        var octave = (int)Math.Floor(degree / 7.0);
        return style.Root + octave * 12 + scale[degree - octave * 7];
    }

    /// <summary>Four bars of melody as (eighth from the phrase start, length in eighths, scale degree).</summary>
    private static List<(int At, int Eighths, int Degree)> Phrase(Random random, SongStyle style, int[] scale, int firstBar)
    {
        _ = scale;
        var notes = new List<(int, int, int)>();
        var degree = 2 + random.Next(3);
        int[] lengths = [1, 1, 2, 2, 2, 3, 4];
        var at = 0;
        while (at < 32)
        {
            var barIndex = at / 8;
            var chord = style.Chords[(firstBar + barIndex) % style.Chords.Length];
            var eighths = Math.Min(lengths[random.Next(lengths.Length)], 32 - at);
            if (at % 8 == 0 || eighths >= 3)
            {
                // Strong beats and long notes land on a tone of the chord.
                int[] chordTones = [chord, chord + 2, chord + 4, chord + 7];
                degree = chordTones.MinBy(t => Math.Abs(t - degree));
            }
            else
            {
                degree += random.Next(-2, 3);
            }

            degree = Math.Clamp(degree, -1, 9);
            if (random.Next(9) == 0 && at % 8 != 0)
            {
                at += eighths; // a rest
                continue;
            }

            notes.Add((at, eighths, degree));
            at += eighths;
        }

        return notes;
    }

    private static SynthBuffer Kick(int seed)
    {
        var kick = new SynthBuffer(0.17f, Rate, seed);
        kick.Tone(0, 0.12f, 160, 42, Wave.Sine, 0.9f, Envelope.Pluck(0.15f));
        return kick;
    }

    private static SynthBuffer Snare(int seed)
    {
        var snare = new SynthBuffer(0.14f, Rate, seed);
        snare.Noise(0, 0.08f, 0.45f, Envelope.Pluck(0.12f));
        snare.LowPass(5000);
        snare.Tone(0, 0.05f, 240, 180, Wave.Triangle, 0.35f, Envelope.Pluck(0.07f));
        return snare;
    }

    private static SynthBuffer Hat(int seed)
    {
        var hat = new SynthBuffer(0.045f, Rate, seed);
        hat.Noise(0, 0.01f, 1f, Envelope.Pluck(0.03f));
        hat.HighPass(6000);
        return hat;
    }
}
