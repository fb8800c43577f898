using Grove.Game.Audio;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>A foot: each time it sets down on the ground it plays a footstep, a little higher or lower each time.</summary>
public class Walk : Behaviour
{
    /// <summary>How far a footstep's pitch may stray from 1, either way.</summary>
    public const float PitchSpread = 0.15f;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (contact.OtherLayer == Layers.IndexOf("Ground"))
        {
            AudioManager.Instance?.PlayVaried("Walk", 0f, PitchSpread);
        }
    }
}
