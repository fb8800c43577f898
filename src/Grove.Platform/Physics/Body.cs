using System.Numerics;
using NativeBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Grove.Platform;

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>
/// A 2D rigid body on its object. Box shapes on the object and on its children join it (a child's shape
/// joins the nearest body above it). The body lives in the level's physics world while its object is
/// active in the hierarchy; switched on again, it comes back where its transform is.
/// </summary>
public sealed class Body : Component
{
    private BodyType type = BodyType.Dynamic;
    private float gravityScale = 1;
    private float mass = 1;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private bool fixedRotation;
    private bool continuousCollision = true;
    private Vector2 velocity;
    private float angularVelocity;

    internal NativeBody? native;
    internal PhysicsWorld? world;
    internal readonly List<BoxShape> shapes = [];

    // Transform.Version when the body and its transform last agreed; any other value means game code moved it.
    internal int syncedVersion;

    // The native centre of mass and angle when the step began (see PhysicsWorld.Impacts).
    internal nkast.Aether.Physics2D.Common.Vector2 stepCenter;
    internal float stepAngle;

    // The native placement last written to the transform, so a body at rest does not touch it every step.
    internal Vector2 writtenPosition;
    internal float writtenRotation;

    // Asleep when its placement was last written: the simulation moves no sleeping body, and waking one
    // keeps it awake for steps before it can sleep again, so until it wakes there is nothing to write.
    internal bool restWritten;

    /// <summary>Adds a body to an object that has none; null when it already has one.</summary>
    public static Body? AddTo(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.GetComponent<Body>() != null ? null : target.AddComponent(new Body());
    }

    public BodyType Type
    {
        get => type;
        set
        {
            if (type == value)
            {
                return;
            }

            type = value;
            if (native != null)
            {
                native.BodyType = PhysicsWorld.ToNative(value);
                world?.EndTriggerPairs(native);
                PhysicsWorld.ApplyMass(this);
                PhysicsWorld.Wake(native);
            }
        }
    }

    /// <summary>How much of the world's gravity pulls this body: 0 floats, 1 falls normally.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            if (native != null)
            {
                native.IgnoreGravity = value != 1;
                PhysicsWorld.Wake(native);
            }
        }
    }

    public float Mass
    {
        get => mass;
        set
        {
            mass = value > 0 ? value : 1;
            if (native != null)
            {
                PhysicsWorld.ApplyMass(this);
            }
        }
    }

    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = value;
            native?.LinearDamping = value;
        }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = value;
            native?.AngularDamping = value;
        }
    }

    public bool FixedRotation
    {
        get => fixedRotation;
        set
        {
            fixedRotation = value;
            if (native != null)
            {
                native.FixedRotation = value;
                PhysicsWorld.ApplyMass(this);
            }
        }
    }

    /// <summary>
    /// Whether other bodies are kept from passing through this one between steps (continuous collision,
    /// on by default). Switched off on a static body that nothing can cross in one step, the bodies
    /// resting on it skip a time-of-impact test against it at every step.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            native?.IgnoreCCD = !value;
        }
    }

    /// <summary>The window draws this body between physics steps (see <see cref="Runtime.PhysicsStepFraction"/>).</summary>
    public bool Interpolate { get; set; }

    /// <summary>World position at the start of the last physics step.</summary>
    public Vector2 PreviousPosition { get; internal set; }

    /// <summary>World rotation in degrees at the start of the last physics step.</summary>
    public float PreviousRotation { get; internal set; }

    /// <summary>Where to draw the body a fraction of a step after its last step (0 is the previous placement, 1 the current).</summary>
    public Vector2 InterpolatedPosition(float fraction) => Vector2.Lerp(PreviousPosition, Transform.Position, fraction);

    public float InterpolatedRotation(float fraction) => PreviousRotation + (Transform.Rotation - PreviousRotation) * fraction;

    private const float NegligibleVelocityChange = 1e-8f;

    /// <summary>Linear velocity in units per second; setting it reaches the simulation at once. Values that are not numbers are ignored.</summary>
    public Vector2 Velocity
    {
        get => native != null ? PhysicsWorld.ToNumerics(native.LinearVelocity) : velocity;
        set
        {
            if (!PhysicsWorld.IsFinite(value))
            {
                return;
            }

            velocity = value;

            // Writing a velocity wakes the body, so a change too small to matter (idle braking's last
            // fractions) is not written: the body may go to sleep.
            if (native != null && Vector2.DistanceSquared(value, PhysicsWorld.ToNumerics(native.LinearVelocity)) > NegligibleVelocityChange)
            {
                native.LinearVelocity = PhysicsWorld.ToNative(value);
                PhysicsWorld.Wake(native);
            }
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => native != null ? native.AngularVelocity * PhysicsWorld.Degrees : angularVelocity;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            angularVelocity = value;
            if (native != null)
            {
                native.AngularVelocity = value / PhysicsWorld.Degrees;
                PhysicsWorld.Wake(native);
            }
        }
    }

    /// <summary>The box shapes that currently belong to this body (its own and its children's).</summary>
    public IReadOnlyList<BoxShape> Shapes => shapes;

    /// <summary>Whether the body takes part in the simulation now (attached, active, not removed).</summary>
    public bool IsSimulated => native != null;

    /// <summary>A force applied over the next physics step (continuous force).</summary>
    public void AddForce(Vector2 force)
    {
        if (PhysicsWorld.IsFinite(force))
        {
            if (native != null)
            {
                native.ApplyForce(PhysicsWorld.ToNative(force));
                PhysicsWorld.Wake(native);
            }
        }
    }

    /// <summary>A torque applied over the next physics step.</summary>
    public void AddTorque(float torque)
    {
        if (float.IsFinite(torque))
        {
            if (native != null)
            {
                native.ApplyTorque(torque);
                PhysicsWorld.Wake(native);
            }
        }
    }

    internal void SaveMotion()
    {
        if (native != null)
        {
            velocity = PhysicsWorld.ToNumerics(native.LinearVelocity);
            angularVelocity = native.AngularVelocity * PhysicsWorld.Degrees;
        }
    }

    internal void RestoreMotion(NativeBody created)
    {
        created.LinearDamping = linearDamping;
        created.AngularDamping = angularDamping;
        created.FixedRotation = fixedRotation;
        created.IgnoreCCD = !continuousCollision;
        created.IgnoreGravity = gravityScale != 1;
        created.LinearVelocity = PhysicsWorld.ToNative(velocity);
        created.AngularVelocity = angularVelocity / PhysicsWorld.Degrees;
    }

    internal override void OnActiveChanged(bool active)
    {
        if (active)
        {
            Level.Physics.AddBody(this);
        }
        else
        {
            world?.RemoveBody(this);
        }
    }

    internal override void OnAttached() => Transform.AddPhysics(1);

    internal override void OnRemoved()
    {
        Transform.AddPhysics(-1);
        world?.RemoveBody(this);
    }

    internal override void OnAdopted(Level from)
    {
        world?.RemoveBody(this);
        if (GameObject.ActiveInHierarchy)
        {
            Level.Physics.AddBody(this);
        }
    }
}
