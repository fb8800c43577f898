using Grove.Platform;

namespace Grove.Game.State;

/// <summary>The save store. Contract stub: the state subsystem fills it in.</summary>
public class SaveManager : Behaviour
{
    public static SaveManager? Instance;
    public PlayerSave state = new();

    public void Save() { }
}
