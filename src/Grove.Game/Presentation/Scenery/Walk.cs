using System.Numerics;
using Grove.Game.Audio;
using Grove.Game.Levels;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// A footstep: the walking sound, a little higher or lower each time, whenever the ground meets this
/// object, either by entering its trigger area or, for a character's foot, as the walk sets the foot down.
/// </summary>
public class Walk : Behaviour
{
    /// <summary>How far a footstep's pitch may stray from 1, either way.</summary>
    public const float PitchSpread = 0.15f;

    /// <summary>How far above and below the sole a foot feels for what it stands on.</summary>
    public const float Feel = 0.15f;

    // The forest floor behind the ground is scenery, never something to stand on.
    private static readonly int Underfoot = ~Layers.Mask("Scenery");

    protected override void OnTriggerEnter(Contact contact) => Step(contact.OtherLayer);

    /// <summary>
    /// A foot set down: what lies right under the sole decides whether it is a footstep. A ray asks
    /// once, where a trigger resting on the ground would be tested against it at every physics step.
    /// </summary>
    public void SetDown()
    {
        if (Level.Physics.RayCastDown(Transform.Position + new Vector2(0, Feel), 2 * Feel, Underfoot) is { } hit)
        {
            Step(hit.GameObject.Layer);
        }
    }

    private static void Step(int layer)
    {
        if (layer == Layers.IndexOf("Ground"))
        {
            AudioManager.Instance?.PlayVaried("Walk", 0f, PitchSpread);
        }
    }
}
