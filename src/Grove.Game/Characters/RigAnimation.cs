using System.Numerics;
using Grove.Platform;

namespace Grove.Game.Characters;

/// <summary>
/// Poses a character's rig from its animation parameters: a walk cycle while "Speed" is up (legs and
/// arms swing), a digging stroke of the front arm while "Digging", the can tipped forward while
/// "Watering". Only the look changes; the hand moves a little with the arm, the body not at all.
/// A walking foot lifts while its leg swings forward and sets down again at the front of the
/// stride, calling <see cref="frontFootDown"/> or <see cref="backFootDown"/>; each digging stroke calls
/// <see cref="digStroke"/>, the first one as the dig starts.
/// </summary>
public class RigAnimation : Behaviour
{
    public Animator? animator;
    public Transform? legFront;
    public Transform? legBack;
    public Transform? arm;
    public Transform? armb;
    public Transform? hand;
    public Transform? head;

    /// <summary>Called as the front or the back foot sets down again after its swing (footsteps).</summary>
    public Action? frontFootDown;
    public Action? backFootDown;

    /// <summary>Swing of the legs at full walking speed, degrees.</summary>
    public float legSwing = 28f;

    /// <summary>Swing of the arms at full walking speed, degrees.</summary>
    public float armSwing = 22f;

    /// <summary>Steps per second.</summary>
    public float stepRate = 2.2f;

    /// <summary>Digging strokes per second.</summary>
    public float digRate = 1.6f;

    /// <summary>How high a walking foot lifts at the middle of its swing, in units.</summary>
    public float footLift = 0.15f;

    /// <summary>Called as each digging stroke begins.</summary>
    public Action? digStroke;

    private float walkPhase;
    private float workPhase;
    private bool wasDigging;
    private Vector2 legFrontRest;
    private Vector2 legBackRest;
    private bool frontUp;
    private bool backUp;

    // The animator's parameters as read at its Version readVersion.
    private Animator? readFrom;
    private int readVersion;
    private float readSpeed;
    private bool readDigging;
    private bool readWatering;

    // Standing with the walk cycle settled poses every limb as the frame before: nothing to do.
    private bool atRest;

    protected override void Start()
    {
        legFrontRest = legFront?.LocalPosition ?? default;
        legBackRest = legBack?.LocalPosition ?? default;
    }

    protected override void Update()
    {
        if (animator == null)
        {
            return;
        }

        // The parameters change a few times a walk or a dig: most frames they read as the frame before.
        if (animator.Version != readVersion || animator != readFrom)
        {
            readFrom = animator;
            readVersion = animator.Version;
            readSpeed = Math.Clamp(animator.GetFloat("Speed"), 0f, 1f);
            readDigging = animator.GetBool("Digging");
            readWatering = animator.GetBool("Watering");
        }

        var dt = Time.DeltaTime;
        var speed = readSpeed;
        var digging = readDigging;
        var watering = readWatering;
        var standing = speed <= 0 && !digging && !watering;
        if (standing && atRest)
        {
            return;
        }

        // The walk cycle runs while walking and settles back to standing when it stops.
        if (speed > 0 && !digging && !watering)
        {
            walkPhase = WrapTurn(walkPhase + dt * stepRate * MathF.Tau);
        }
        else
        {
            walkPhase = Settle(walkPhase, dt);
        }

        var swing = MathF.Sin(walkPhase);
        SetRotation(legFront, swing * legSwing);
        SetRotation(legBack, -swing * legSwing);

        // A leg swinging forward is in the air; the one pushing back stands on the ground.
        var lift = speed > 0 && !digging && !watering ? footLift * speed * MathF.Cos(walkPhase) : 0f;
        SetLift(legFront, legFrontRest, MathF.Max(0, lift));
        SetLift(legBack, legBackRest, MathF.Max(0, -lift));

        frontUp = SetDown(frontUp, lift > footLift / 2, frontFootDown);
        backUp = SetDown(backUp, -lift > footLift / 2, backFootDown);
        SetRotation(armb, swing * armSwing);

        float frontArm;
        float grip;
        var bob = 0f;
        if (digging)
        {
            var before = workPhase;
            workPhase = WrapTurn(workPhase + dt * digRate * MathF.Tau);
            if (!wasDigging || workPhase < before)
            {
                digStroke?.Invoke();
            }

            var stroke = MathF.Sin(workPhase);
            // Push the blade forward and down, then lever it back.
            frontArm = 35f + stroke * 25f;
            grip = -20f + stroke * 15f;
            bob = -MathF.Max(0, stroke) * 4f;
        }
        else if (watering)
        {
            workPhase = WrapTurn(workPhase + dt * 1.5f * MathF.Tau);
            // Arm held forward, the can tipped so the spout points at the ground.
            frontArm = 70f;
            grip = -45f - 6f * MathF.Sin(workPhase);
        }
        else
        {
            workPhase = 0;
            frontArm = -swing * armSwing;
            grip = 0;
        }

        wasDigging = digging;
        SetRotation(arm, frontArm);
        SetRotation(hand, grip);
        SetRotation(head, bob);
        atRest = standing && (walkPhase == 0 || walkPhase == MathF.PI);
    }

    /// <summary>Whether a foot is up now; a foot that was up and is not any more has set down.</summary>
    private static bool SetDown(bool wasUp, bool up, Action? setDown)
    {
        if (wasUp && !up)
        {
            setDown?.Invoke();
        }

        return up;
    }

    private static void SetLift(Transform? leg, Vector2 rest, float lift)
    {
        var at = rest + new Vector2(0, lift);
        if (leg != null && leg.LocalPosition != at)
        {
            leg.LocalPosition = at;
        }
    }

    /// <summary>Eases the phase back to the nearest standing pose (0 or π, where the swing is zero).</summary>
    private static float Settle(float phase, float dt)
    {
        var target = phase < MathF.PI / 2 ? 0f : phase < 3 * MathF.PI / 2 ? MathF.PI : MathF.Tau;
        var next = phase + (target - phase) * MathF.Min(1f, dt * 10f);
        return MathF.Abs(next - target) < 0.01f ? target % MathF.Tau : next;
    }

    /// <summary>
    /// The phase modulo one turn, as <c>%</c> gives it. A frame moves a phase on by less than a turn, and
    /// between one and two turns taking one off is exact, so the library's remainder is seldom needed.
    /// </summary>
    internal static float WrapTurn(float phase) =>
        phase switch
        {
            >= 0 and < MathF.Tau => phase,
            >= MathF.Tau and < 2 * MathF.Tau => phase - MathF.Tau,
            _ => phase % MathF.Tau,
        };

    private static void SetRotation(Transform? part, float degrees)
    {
        if (part != null && part.LocalRotation != degrees)
        {
            part.LocalRotation = degrees;
        }
    }
}
