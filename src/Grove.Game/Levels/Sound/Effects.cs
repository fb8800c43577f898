/*
 * Builds each short effect as a SynthBuffer of tones, notes and noise. GameSounds asks for an
 * effect's length first, declares a clip of that many samples, and has the buffer made only when
 * the samples are wanted; it then normalizes to 0.8 and fades, so the levels in a recipe only set
 * the balance between its parts. Each recipe sizes its buffer from the same length table, which
 * keeps it in step with the declared count. A filter works on what the buffer already holds, so
 * the order of calls in a recipe shapes the sound.
 */
using Grove.Platform;

namespace Grove.Game.Levels.Sound;

/// <summary>The short sound effects, each between a twentieth of a second and about one second.</summary>
internal static class Effects
{
    /// <summary>
    /// Shared with the clip that GameSounds declares, since both turn seconds into a number of
    /// samples with it.
    /// </summary>
    private const int Rate = GameSounds.SampleRate;

    /// <summary>
    /// A new effect needs an arm here and in Seconds, plus its name in SoundNames.Effects. The
    /// theme is in that list but has no arm, because GameSounds sends it to Songs. For an unknown
    /// name Seconds throws while the clips are set up, before this switch is reached.
    /// </summary>
    public static SynthBuffer Make(string name, int noiseSeed) => name switch
    {
        SoundNames.Buy => Buy(noiseSeed),
        SoundNames.CantAfford => CantAfford(noiseSeed),
        SoundNames.PlantTree => PlantTree(noiseSeed),
        SoundNames.Cash => Cash(noiseSeed),
        SoundNames.TreeGrab => TreeGrab(noiseSeed),
        SoundNames.Gold => Gold(noiseSeed),
        SoundNames.Pickup => Pickup(noiseSeed),
        SoundNames.Throw => Throw(noiseSeed),
        SoundNames.Dig => Dig(noiseSeed),
        SoundNames.Select => Select(noiseSeed),
        SoundNames.Walk => Walk(noiseSeed),
        _ => throw new ArgumentException($"No effect named {name}.", nameof(name)),
    };

    /// <summary>How long an effect's buffer is, in seconds, known before it is made.</summary>
    public static float Seconds(string name) => name switch
    {
        SoundNames.Buy => 0.5f,
        SoundNames.CantAfford => 0.42f,
        SoundNames.PlantTree => 0.35f,
        SoundNames.Cash => 0.7f,
        SoundNames.TreeGrab => 0.5f,
        SoundNames.Gold => 1.1f,
        SoundNames.Pickup => 0.14f,
        SoundNames.Throw => 0.32f,
        SoundNames.Dig => 0.32f,
        SoundNames.Select => 0.07f,
        SoundNames.Walk => 0.1f,
        _ => throw new ArgumentException($"No effect named {name}.", nameof(name)),
    };

    /// <summary>Two bright bell notes a fifth apart.</summary>
    private static SynthBuffer Buy(int seed)
    {
        var b = new SynthBuffer(Seconds(SoundNames.Buy), Rate, seed);
        // MIDI 84 to 91 is seven semitones, a fifth. The second bell ends at 0.09 + 0.38 = 0.47 s,
        // just inside the 0.5 s buffer.
        Bell(b, 0f, SynthBuffer.Midi(84), 0.3f);
        Bell(b, 0.09f, SynthBuffer.Midi(91), 0.38f);
        return b;
    }

    /// <summary>
    /// Stacks three partials, the higher ones quieter and shorter: a decay of 0.3 s gives 0.3, 0.18
    /// and 0.09 s. The factor 3.01 sets the top one slightly off the true harmonic, for a metallic
    /// edge.
    /// </summary>
    private static void Bell(SynthBuffer b, float start, float freq, float decay)
    {
        b.Note(start, decay, freq, Wave.Triangle, 0.6f, Envelope.Pluck(decay));
        b.Note(start, decay * 0.6f, freq * 2, Wave.Sine, 0.25f, Envelope.Pluck(decay * 0.6f));
        b.Note(start, decay * 0.3f, freq * 3.01f, Wave.Sine, 0.12f, Envelope.Pluck(decay * 0.3f));
    }

    /// <summary>A low, rough double buzz that falls a little: no.</summary>
    private static SynthBuffer CantAfford(int seed)
    {
        var b = new SynthBuffer(Seconds(SoundNames.CantAfford), Rate, seed);
        var env = new Envelope(0.005f, 0.05f, 0.8f, 0.04f);
        // Each buzz is a square and a saw 3 Hz apart, which makes it rough. The second starts at
        // 0.2 s, 0.06 s after the first's length is up, and at 120 Hz lies below the 140 Hz where
        // the first ended.
        b.Tone(0f, 0.14f, 150, 140, Wave.Square, 0.5f, env);
        b.Tone(0f, 0.14f, 153, 143, Wave.Saw, 0.35f, env);
        b.Tone(0.2f, 0.16f, 120, 105, Wave.Square, 0.5f, env);
        b.Tone(0.2f, 0.16f, 123, 108, Wave.Saw, 0.35f, env);
        b.LowPass(1800);
        return b;
    }

    /// <summary>A soft thump of earth settling, with a little scatter of soil.</summary>
    private static SynthBuffer PlantTree(int seed)
    {
        var b = new SynthBuffer(Seconds(SoundNames.PlantTree), Rate, seed);
        b.Tone(0f, 0.2f, 160, 45, Wave.Sine, 0.9f, Envelope.Pluck(0.25f));
        // The soil has its own buffer so that the 900 Hz low-pass dulls only the noise and leaves
        // the thump alone.
        var soil = new SynthBuffer(Seconds(SoundNames.PlantTree), Rate, seed + 1);
        soil.Noise(0.005f, 0.18f, 0.6f, Envelope.Pluck(0.2f));
        soil.LowPass(900);
        b.Mix(soil);
        return b;
    }

    /// <summary>A metallic clack, then coins ringing high.</summary>
    private static SynthBuffer Cash(int seed)
    {
        var b = new SynthBuffer(Seconds(SoundNames.Cash), Rate, seed);
        // Kept apart so that the high-pass thins only the clack; the 7000 Hz low-pass at the end
        // covers clack and coins together.
        var clack = new SynthBuffer(Seconds(SoundNames.Cash), Rate, seed + 1);
        clack.Noise(0f, 0.04f, 0.7f, Envelope.Pluck(0.05f));
        clack.HighPass(2500);
        b.Mix(clack);
        // The four pitches are C, E, G and a higher C, a major chord entered in steps. The longest
        // note ends at 0.62 s of 0.7.
        b.Note(0.05f, 0.45f, 2093, Wave.Square, 0.22f, Envelope.Pluck(0.45f));
        b.Note(0.05f, 0.45f, 2637, Wave.Square, 0.18f, Envelope.Pluck(0.45f));
        b.Note(0.12f, 0.5f, 3136, Wave.Sine, 0.3f, Envelope.Pluck(0.5f));
        b.Note(0.18f, 0.4f, 4186, Wave.Sine, 0.15f, Envelope.Pluck(0.4f));
        b.LowPass(7000);
        return b;
    }

    /// <summary>Leaves rustling: bursts of filtered noise that come and go.</summary>
    private static SynthBuffer TreeGrab(int seed)
    {
        var b = new SynthBuffer(Seconds(SoundNames.TreeGrab), Rate, seed);
        var r = new Random(seed);
        for (var i = 0; i < 14; i++)
        {
            // Bursts start between 0 and 0.38 s at levels from 0.3 to 0.7, leaving room for the
            // last to die away before 0.5 s. Both draws come from the seeded generator, so their
            // order and number are part of the sound.
            var start = (float)(r.NextDouble() * 0.38);
            b.Noise(start, 0.02f, 0.3f + (float)r.NextDouble() * 0.4f, new Envelope(0.01f, 0.06f, 0f, 0.02f));
        }

        b.HighPass(1200);
        b.LowPass(6000);
        // Added after the filters, because the 1200 Hz high-pass would take most of a 220 to 120
        // Hz tone away.
        b.Tone(0f, 0.15f, 220, 120, Wave.Sine, 0.25f, Envelope.Pluck(0.18f));
        return b;
    }

    /// <summary>A rising arpeggio of coin pings and a final chord.</summary>
    private static SynthBuffer Gold(int seed)
    {
        var b = new SynthBuffer(Seconds(SoundNames.Gold), Rate, seed);
        // A C major chord climbing through C, E, G, C, E, one bell every 0.08 s.
        int[] notes = [72, 76, 79, 84, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            Bell(b, i * 0.08f, SynthBuffer.Midi(notes[i]), 0.25f);
        }

        foreach (var n in new[] { 84, 88, 91 })
        {
            // Enters while the last bell, struck at 0.32 s, still rings, and its 0.5 s length
            // leaves 0.18 s of buffer for the tail.
            b.Note(0.42f, 0.5f, SynthBuffer.Midi(n), Wave.Pulse, 0.18f, new Envelope(0.005f, 0.1f, 0.6f, 0.15f));
        }

        return b;
    }

    /// <summary>A short upward blip.</summary>
    private static SynthBuffer Pickup(int seed)
    {
        var b = new SynthBuffer(Seconds(SoundNames.Pickup), Rate, seed);
        b.Tone(0f, 0.1f, 420, 980, Wave.Square, 0.5f, new Envelope(0.003f, 0.08f, 0.2f, 0.03f));
        b.LowPass(5000);
        return b;
    }

    /// <summary>A whoosh: noise that swells and fades with a falling tone beneath.</summary>
    private static SynthBuffer Throw(int seed)
    {
        var b = new SynthBuffer(Seconds(SoundNames.Throw), Rate, seed);
        b.Noise(0f, 0.18f, 0.8f, new Envelope(0.08f, 0.1f, 0.3f, 0.1f));
        b.LowPass(2200);
        b.HighPass(400);
        // Comes after the 400 Hz high-pass, which would thin the end of the fall to 250 Hz.
        b.Tone(0f, 0.2f, 700, 250, Wave.Triangle, 0.15f, new Envelope(0.05f, 0.1f, 0.3f, 0.08f));
        return b;
    }

    /// <summary>A shovel biting into soil: a crunchy scrape and a dull thud.</summary>
    private static SynthBuffer Dig(int seed)
    {
        var b = new SynthBuffer(Seconds(SoundNames.Dig), Rate, seed);
        // Noise takes no frequency, so the scrape uses Tone with the noise wave to fall from 1800
        // to 900. The thud follows the low-pass, 0.02 s later, and stays unfiltered.
        b.Tone(0f, 0.12f, 1800, 900, Wave.Noise, 0.7f, Envelope.Pluck(0.14f), noiseSteps: true);
        b.LowPass(3000);
        b.Tone(0.02f, 0.15f, 110, 60, Wave.Sine, 0.8f, Envelope.Pluck(0.2f));
        return b;
    }

    /// <summary>A crisp interface click.</summary>
    private static SynthBuffer Select(int seed)
    {
        var b = new SynthBuffer(Seconds(SoundNames.Select), Rate, seed);
        // 1320 and 1980 Hz stand 2:3, a fifth apart.
        b.Note(0f, 0.04f, 1320, Wave.Square, 0.45f, Envelope.Pluck(0.04f));
        b.Note(0f, 0.05f, 1980, Wave.Sine, 0.3f, Envelope.Pluck(0.05f));
        b.LowPass(6000);
        return b;
    }

    /// <summary>A soft footstep on grass.</summary>
    private static SynthBuffer Walk(int seed)
    {
        var b = new SynthBuffer(Seconds(SoundNames.Walk), Rate, seed);
        b.Noise(0f, 0.03f, 0.6f, Envelope.Pluck(0.07f));
        b.LowPass(1500);
        // The low body of the step is added once the noise has been darkened, so the filter shapes
        // only the grass.
        b.Tone(0f, 0.05f, 120, 70, Wave.Sine, 0.5f, Envelope.Pluck(0.07f));
        return b;
    }
}
