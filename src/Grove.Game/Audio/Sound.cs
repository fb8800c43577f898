using Grove.Platform;

namespace Grove.Game.Audio;

/// <summary>One named sound of the manager's tables: its clip and how its source is set up.</summary>
public class Sound
{
    public string name = "";
    public AudioClip? clip;
    public float volume = 1;
    public float pitch = 1;
    public bool loop;
    public bool bypass;

    /// <summary>Made by the manager when it starts; never set by level data.</summary>
    public AudioSource? source;
}
