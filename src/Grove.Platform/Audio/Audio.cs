namespace Grove.Platform;

/// <summary>A synthesized sound: mono samples from -1 to 1 at a sample rate.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 22050)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;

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

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0, 1);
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

    /// <summary>The volume heard: the source's own times the player's.</summary>
    public float HeardVolume => volume * gain;

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = value;
            Device?.Changed(this);
        }
    }

    private IAudioDevice? Device => IsAttached ? Level.Runtime.Services.Audio : null;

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
