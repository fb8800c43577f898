using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>The pause menu; open exactly when its object is active. Contract stub.</summary>
public class PauseManager : Behaviour
{
    public static PauseManager? Instance;

    public bool IsOpen => Exists && GameObject.ActiveSelf;

    public void OpenClose() { }

    private long escapeToggleFrame = -1;

    /// <summary>
    /// Escape toggles the menu once per press: the player's controls and the menu's own check both
    /// see the same press in one frame, and only the first of them toggles.
    /// </summary>
    public void OpenCloseByEscape()
    {
        if (escapeToggleFrame == Time.Frame)
        {
            return;
        }

        escapeToggleFrame = Time.Frame;
        OpenClose();
    }
}
