using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using NativeBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Grove.Platform;

/// <summary>
/// A box collision shape, axis-aligned in its object's frame. It belongs to the nearest body on its object
/// or above it; with no body anywhere above it is a static shape. The object's scale (a negative x scale
/// included) applies to the size and the offset, and the shape follows every later change of it.
/// </summary>
public sealed class BoxShape : Component
{
    private Vector2 size = Vector2.One;
    private Vector2 offset;
    private bool isTrigger;
    private bool enabled = true;
    private float friction = 0.4f;
    private float bounciness;

    internal Fixture? fixture;
    internal Body? owner;
    internal PhysicsWorld? world;

    // The shape's own static native body while no body owns it.
    internal NativeBody? staticNative;

    // Trigger pairs this shape is in (see PhysicsWorld.Triggers), and the overlap test's copies of its polygon
    // for the corners it has now and for the last ones before: a character turning back and forth needs two.
    internal int triggerPairs;
    internal DistanceProxy overlapProxy;
    internal DistanceProxy spareProxy;
    internal readonly Vector2[] overlapCorners = new Vector2[4];
    internal readonly Vector2[] spareCorners = new Vector2[4];
    internal bool hasOverlapProxy;
    internal bool hasSpareProxy;

    // The box's corners in the frame of the native body that carries it, as last given to the simulation.
    internal readonly Vector2[] corners = new Vector2[4];

    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            world?.Reshape(this);
        }
    }

    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            world?.Reshape(this);
        }
    }

    /// <summary>A trigger reports overlaps but pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }

            isTrigger = value;
            if (fixture != null)
            {
                fixture.IsSensor = value;
                world?.OnTriggerChanged(this);
                if (owner != null)
                {
                    PhysicsWorld.ApplyMass(owner);
                }
            }
        }
    }

    /// <summary>Switched off, the shape takes no part in physics and its contacts end.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (IsAttached && !removed)
            {
                Level.Physics.Refresh(this);
            }
        }
    }

    public float Friction
    {
        get => friction;
        set
        {
            friction = value;
            fixture?.Friction = value;
        }
    }

    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = value;
            fixture?.Restitution = value;
        }
    }

    /// <summary>The body this shape belongs to now, or null for a static shape (or one out of the simulation).</summary>
    public Body? AttachedBody => owner;

    /// <summary>Whether the shape takes part in the simulation now.</summary>
    public bool IsSimulated => fixture != null;

    /// <summary>The world-space bounding box.</summary>
    public RectF Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            var extent = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y));
            var c = Transform.TransformPoint(Offset);
            return new RectF(c.X - extent.X / 2, c.Y - extent.Y / 2, extent.X, extent.Y);
        }
    }

    internal override void OnAttached()
    {
        Transform.physicsRefs++;
        Transform.AddPhysics(1);
    }

    internal override void OnActiveChanged(bool active) => Level.Physics.Refresh(this);

    internal override void OnRemoved()
    {
        Transform.physicsRefs--;
        Transform.AddPhysics(-1);
        world?.Detach(this);
    }

    internal override void OnAdopted(Level from)
    {
        // A move queued in the old level's world is forgotten with it.
        Transform.physicsQueued = false;
        Level.Physics.Refresh(this);
    }
}
