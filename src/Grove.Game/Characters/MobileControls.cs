using Grove.Game.Presentation;

namespace Grove.Game.Characters;

/// <summary>What the on-screen grab and drop buttons do: hand the press to the player, unless the pause menu is open.</summary>
public class MobileControls : Grove.Platform.Behaviour
{
    public void Grab()
    {
        if (!Paused)
        {
            PlayerMovement.Instance?.GrabButton();
        }
    }

    public void Drop()
    {
        if (!Paused)
        {
            PlayerMovement.Instance?.DropButton();
        }
    }

    // While the pause menu is open the player reads nothing but Escape.
    private static bool Paused => PauseManager.Instance is { IsOpen: true };
}
