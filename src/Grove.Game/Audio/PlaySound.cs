using Grove.Platform;

namespace Grove.Game.Audio;

/// <summary>Plays one named sound every time its object is switched on.</summary>
public class PlaySound : Behaviour
{
    public string sound = "";

    // An object that is on when the level loads asks before the manager has started; that request is dropped.
    protected override void OnEnable() => AudioManager.Instance?.Play(sound);
}
