namespace Grove.Game.Characters;

/// <summary>What the on-screen grab and drop buttons do: hand the press to the player.</summary>
public class MobileControls : Grove.Platform.Behaviour
{
    public void Grab() => PlayerMovement.Instance?.GrabButton();

    public void Drop() => PlayerMovement.Instance?.DropButton();
}
