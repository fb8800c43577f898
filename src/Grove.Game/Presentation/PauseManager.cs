using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>The pause menu; open exactly when its object is active. Contract stub.</summary>
public class PauseManager : Behaviour
{
    public static PauseManager? Instance;

    public bool IsOpen => Exists && GameObject.ActiveSelf;

    public void OpenClose() { }
}
