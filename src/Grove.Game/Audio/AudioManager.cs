using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Audio;

/// <summary>
/// The one place that plays sound: named effects, and background songs picked at random one after
/// another. Every entry gets its own audio source when the manager starts.
/// </summary>
public class AudioManager : Behaviour
{
    /// <summary>The effects mute never silences this entry, and <see cref="UnmuteMusic"/> looks it up.</summary>
    public const string SongEffect = "Song";

    private const float MusicVolume = 0.3f;

    public static AudioManager? Instance;

    public Sound[] sounds = [];
    public Sound[] songs = [];
    public bool muted;
    public bool muteMusic;
    public float volume;

    /// <summary>The player's own music and effects volumes (0 to 1), from the settings; level data sets them.</summary>
    public float musicLevel = 1;
    public float effectsLevel = 1;

    // The music reschedules itself after every song: one delegate serves them all.
    private Action? nextSong;

    protected override void Start()
    {
        volume = 1.2f;
        Instance = this;
        foreach (var s in sounds)
        {
            SetUp(s);
        }

        foreach (var s in songs)
        {
            SetUp(s);
        }

        SetVolumeMusic(MusicVolume);
        SetPlayerVolumes(musicLevel, effectsLevel);
        StartMusic();
    }

    private void SetUp(Sound s)
    {
        var source = GameObject.AddComponent(new AudioSource());
        s.source = source;
        source.Clip = s.clip;
        source.Loop = s.loop;
        source.Volume = s.volume;
        source.Pitch = s.pitch;
        source.BypassEffects = s.bypass;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>A payment from the purse rings; a reward is heard through what paid it.</summary>
    public static void OnPurseChanged(PurseChange change)
    {
        if (change.Paid > 0)
        {
            Instance?.Play("Buy");
        }
    }

    public void Play(string name)
    {
        if (Silenced(name))
        {
            return;
        }

        Find(name)?.source?.Play();
    }

    /// <summary>Plays at volume <paramref name="v"/>, which stays on the source for later plays.</summary>
    public void Play(string name, float v)
    {
        if (Silenced(name) || Find(name)?.source is not { } source)
        {
            return;
        }

        source.Volume = v;
        source.Play();
    }

    /// <summary>Plays with a freshly drawn pitch, which stays on the source until the next varied play.</summary>
    public void PlayVaried(string name, float volumeVariety, float pitchVariety)
    {
        _ = volumeVariety;
        if (Silenced(name) || Find(name)?.source is not { } source)
        {
            return;
        }

        source.Pitch = Random.Range(1 - pitchVariety, 1 + pitchVariety);
        source.Play();
    }

    /// <summary>Stops an effect, muted or not.</summary>
    public void Stop(string name) => Find(name)?.source?.Stop();

    public void MuteMusic()
    {
        var wasMuted = muteMusic;
        muteMusic = !wasMuted;
        SetVolumeMusic(wasMuted ? MusicVolume : 0);
    }

    public void MuteSounds() => muted = !muted;

    public void SetVolumeMusic(float v)
    {
        foreach (var s in songs)
        {
            s.source?.Volume = v;
        }
    }

    public void SetVolumeSfx(float v) => volume = v;

    /// <summary>
    /// The player's volumes, heard at once: every song's source and every effect's source plays at its
    /// own volume times these. The game's own volumes (and the mutes) stay as they are.
    /// </summary>
    public void SetPlayerVolumes(float music, float effects)
    {
        musicLevel = music;
        effectsLevel = effects;
        foreach (var s in songs)
        {
            s.source?.Gain = music;
        }

        foreach (var s in sounds)
        {
            s.source?.Gain = effects;
        }
    }

    public void UnmuteMusic()
    {
        if (Find(SongEffect)?.source is { } source)
        {
            source.Volume = 1.15f;
        }
    }

    /// <summary>Starts a random song (the last one may come again) and schedules the next after its length.</summary>
    public void StartMusic()
    {
        if (songs.Length == 0)
        {
            return;
        }

        var song = songs[Random.Range(0, songs.Length)];
        song.source?.Play();

        // A clip of no length must not reschedule itself within the same frame forever.
        var length = song.clip?.Length ?? 0;
        Schedule(nameof(StartMusic), nextSong ??= StartMusic, Math.Max(length, MinimumSongSeconds));
    }

    private const float MinimumSongSeconds = 1f;

    private bool Silenced(string name) => muted && name != SongEffect;

    private Sound? Find(string name)
    {
        foreach (var s in sounds)
        {
            if (s.name == name)
            {
                return s;
            }
        }

        return null;
    }
}
