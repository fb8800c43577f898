using Grove.Platform;

namespace Grove.Game.Characters;

/// <summary>The player's control: input, grab and drop. Contract stub: the characters subsystem fills it in.</summary>
public partial class PlayerMovement : Actor
{
    public void GrabButton() { }
    public void DropButton() { }
}
