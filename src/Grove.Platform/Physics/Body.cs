using System.Numerics;

namespace Grove.Platform;

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>A 2D rigid body on its object. Box shapes on the object and on its children join it.</summary>
public sealed class Body : Component
{
    public BodyType Type { get; set; } = BodyType.Dynamic;
    public float GravityScale { get; set; } = 1;
    public float Mass { get; set; } = 1;
    public float LinearDamping { get; set; }
    public float AngularDamping { get; set; } = 0.05f;
    public bool FixedRotation { get; set; }

    /// <summary>The window draws this body between physics steps.</summary>
    public bool Interpolate { get; set; }

    public Vector2 Velocity { get; set; }
    public float AngularVelocity { get; set; }

    /// <summary>A force applied over the next physics step (continuous force).</summary>
    public void AddForce(Vector2 force) { }

    public void AddTorque(float torque) { }

    internal override void OnAttached() { }
    internal override void OnRemoved() { }
}

/// <summary>An axis-aligned (in its object's frame) box collision shape.</summary>
public sealed class BoxShape : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; }
    public bool Enabled { get; set; } = true;
    public float Friction { get; set; } = 0.4f;
    public float Bounciness { get; set; }

    /// <summary>The world-space bounding box.</summary>
    public RectF Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            var size = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y));
            var c = Transform.TransformPoint(Offset);
            return new RectF(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
        }
    }
}
