namespace Grove.Platform;

/// <summary>
/// A synthesized sound: mono 16-bit samples at a sample rate. Once a sound card holds them the clip
/// can let them go (<see cref="ReleaseSamples"/>) and keeps only its length.
/// </summary>
public sealed class AudioClip
{
    // Made at most once, on whichever thread asks first; the others wait for it.
    private Lazy<short[]> samples;

    /// <summary>Takes samples from -1 to 1 (anything outside is clipped, anything not finite is silence) as 16-bit.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = 22050)
    {
        Name = name;
        SampleRate = sampleRate;
        SampleCount = samples.Length;
        this.samples = new Lazy<short[]>(ToShorts(samples));
    }

    /// <summary>
    /// A clip of known length whose samples are made the first time they are asked for (a long song that a
    /// silent run never plays costs nothing). <paramref name="make"/> must give exactly <paramref name="sampleCount"/> samples.
    /// </summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        samples = new Lazy<short[]>(() =>
        {
            var made = make();
            return made.Length == sampleCount
                ? ToShorts(made)
                : throw new InvalidOperationException($"{name} was made {made.Length} samples long, not {sampleCount}.");
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>The 16-bit samples, made now if they were left for later; empty once released.</summary>
    public short[] Samples => samples.Value;

    /// <summary>Whether the samples were made already (a clip of known length makes them when first asked).</summary>
    public bool IsMade => samples.IsValueCreated;

    /// <summary>How many samples the clip has, whether or not it still holds them.</summary>
    public int SampleCount { get; }

    public int SampleRate { get; }
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>The sound card holds a copy now: the clip keeps only its length.</summary>
    public void ReleaseSamples() => samples = new Lazy<short[]>([]);

    private static short[] ToShorts(ReadOnlySpan<float> from)
    {
        var to = new short[from.Length];
        for (var i = 0; i < from.Length; i++)
        {
            var v = from[i];
            to[i] = float.IsFinite(v) ? (short)MathF.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue) : (short)0;
        }

        return to;
    }

    /// <summary>A sample as a real from -1 to 1.</summary>
    public static float ToReal(short sample) => sample / (float)short.MaxValue;

    public override string ToString() => Name;
}

/// <summary>Plays one clip: loop, volume, pitch, bypass of listener effects, play from the start, stop.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1;
    private float pitch = 1;
    private float gain = 1;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool BypassEffects { get; set; }

    /// <summary>Seconds played of the current clip (at its pitch).</summary>
    public float PlayTime { get; internal set; }

    public bool IsPlaying { get; internal set; }

    /// <summary>How many times <see cref="Play"/> was called: tests read which sounds were asked for.</summary>
    public int PlayCount { get; private set; }

    /// <summary>
    /// The source's own volume as the game set it, kept as it is (the game's rules use values up to 2);
    /// only <see cref="HeardVolume"/> is held to what a sound card can play.
    /// </summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = value;
            Device?.Changed(this);
        }
    }

    /// <summary>
    /// The player's own volume for this source's kind of sound (music or effects), 0 to 1: what is
    /// heard is <see cref="Volume"/> times this. The game's rules set and read only <see cref="Volume"/>.
    /// </summary>
    public float Gain
    {
        get => gain;
        set
        {
            var next = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1;
            if (next == gain)
            {
                return;
            }

            gain = next;
            Device?.Changed(this);
        }
    }

    /// <summary>The volume heard: the source's own times the player's, from 0 (also for a value that is no number) to 1.</summary>
    public float HeardVolume => volume * gain is var heard && float.IsFinite(heard) ? Math.Clamp(heard, 0, 1) : 0;

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = value;
            Device?.Changed(this);
        }
    }

    // A level that fast-forwards is silent: its sounds keep their playing time but reach no device.
    private IAudioDevice? Device => IsAttached && !Level.FastForward ? Level.Runtime.Services.Audio : null;

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        if (Clip == null)
        {
            return;
        }

        PlayCount++;
        PlayTime = 0;
        IsPlaying = true;
        Device?.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        Device?.Stop(this);
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || Clip == null)
        {
            return;
        }

        PlayTime += dt * Math.Abs(pitch);
        if (PlayTime >= Clip.Length)
        {
            if (Loop)
            {
                PlayTime %= Math.Max(Clip.Length, 1e-3f);
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    internal override void OnAttached() => Level.Render.AudioSources.Add(this);

    internal override void OnRemoved()
    {
        Stop();
        Level.Render.AudioSources.Remove(this);
        Level.Runtime.Services.Audio.Forget(this);
    }

    internal override void OnAdopted(Level from)
    {
        from.Render.AudioSources.Remove(this);
        Level.Render.AudioSources.Add(this);
    }
}

/// <summary>Where audio sources sound. Playing time is kept by the runtime in game time either way.</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void Changed(AudioSource source);
    void Forget(AudioSource source);
}

/// <summary>No sound card (headless runs, tests, a machine without audio): everything is silent.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Changed(AudioSource source) { }
    public void Forget(AudioSource source) { }
}
