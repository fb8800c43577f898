using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// The garbage catcher: a body that falls into its area loses the collider that entered, so it
/// touches nothing any more and drops out of the world.
/// </summary>
public class GC : Behaviour
{
    protected override void OnTriggerEnter(Contact contact)
    {
        if (contact.OtherShape is { } collider)
        {
            Destroy(collider);
        }
    }
}
