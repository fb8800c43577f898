using Grove.Platform;

namespace Grove.Game.Audio;

/// <summary>The sound manager. Contract stub: the audio subsystem fills it in.</summary>
public class AudioManager : Behaviour
{
    public static AudioManager? Instance;
    public bool muted;

    public void Play(string name) { _ = name; }
    public void Play(string name, float v) { _ = name; _ = v; }
    public void PlayVaried(string name, float volumeVariety, float pitchVariety) { _ = name; _ = volumeVariety; _ = pitchVariety; }
    public void Stop(string name) { _ = name; }
    public void MuteMusic() { }
    public void MuteSounds() { }
}
