using Grove.Platform;
using Raylib_cs;

namespace Grove.Desktop.Audio;

/// <summary>
/// The sound card through raylib. Each clip becomes one sound, made the first time it is played;
/// each audio source plays through its own alias of it, so sources keep their own volume and pitch.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = [];
    private readonly Dictionary<AudioSource, (AudioClip Clip, Sound Alias)> voices = [];

    private RaylibAudioDevice()
    {
    }

    /// <summary>Opens the sound card; without one the game runs silent and says so once in the log.</summary>
    public static IAudioDevice Open(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                return new RaylibAudioDevice();
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }

        log.Info("audio: no device, sound is off");
        return new SilentAudioDevice();
    }

    public bool IsAvailable => true;

    public void Play(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (Voice(source) is { } voice)
        {
            Apply(source, voice);
            Raylib.PlaySound(voice);
        }
    }

    public void Stop(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            Raylib.StopSound(voice.Alias);
        }
    }

    public void Changed(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            Apply(source, voice.Alias);
        }
    }

    public void Forget(AudioSource source)
    {
        if (voices.Remove(source, out var voice))
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }
    }

    /// <summary>Once a frame: looping sources start again when their sound has ended.</summary>
    public void Update(IReadOnlyList<AudioSource> sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Loop && s.IsPlaying && voices.TryGetValue(s, out var voice) && !Raylib.IsSoundPlaying(voice.Alias))
            {
                Raylib.PlaySound(voice.Alias);
            }
        }
    }

    private static void Apply(AudioSource source, Sound voice)
    {
        Raylib.SetSoundVolume(voice, source.Volume);
        Raylib.SetSoundPitch(voice, source.Pitch > 0 ? source.Pitch : 1f);
    }

    /// <summary>The source's own alias of its clip's sound; a new one when the source changed clips.</summary>
    private Sound? Voice(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null || clip.SampleCount == 0)
        {
            return null;
        }

        if (voices.TryGetValue(source, out var voice))
        {
            if (voice.Clip == clip)
            {
                return voice.Alias;
            }

            Forget(source);
        }

        if (SoundOf(clip) is not { } sound)
        {
            return null;
        }

        var alias = Raylib.LoadSoundAlias(sound);
        voices[source] = (clip, alias);
        return alias;
    }

    /// <summary>The clip's sound, loaded the first time; null if the clip's samples went to another device.</summary>
    private Sound? SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        if (clip.Samples.Length == 0)
        {
            // Another device took this clip's samples (one sound card per process is the rule).
            return null;
        }

        fixed (short* p = clip.Samples)
        {
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        // The sound card holds its own copy now.
        clip.ReleaseSamples();
        sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        foreach (var voice in voices.Values)
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }

        voices.Clear();
        foreach (var sound in sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
