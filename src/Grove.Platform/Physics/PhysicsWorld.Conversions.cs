/*
 * Converts vectors and body types between the engine and Aether, and supplies the checks that keep
 * NaN and infinity out of the simulation.
 */
using NativeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using NativeVector = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Grove.Platform;

public sealed partial class PhysicsWorld
{
    internal static NativeVector ToNative(Vector2 v) => new(v.X, v.Y);

    internal static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>
    /// One bad component discards both: (NaN, 5) becomes (0, 0), so AddBody places such a body at
    /// the origin.
    /// </summary>
    private static Vector2 Finite(Vector2 v) => IsFinite(v) ? v : Vector2.Zero;

    private static float Finite(float f) => float.IsFinite(f) ? f : 0;

    internal static Vector2 ToNumerics(NativeVector v) => new(v.X, v.Y);

    internal static NativeBodyType ToNative(BodyType type) => type switch
    {
        BodyType.Kinematic => NativeBodyType.Kinematic,
        BodyType.Static => NativeBodyType.Static,
        _ => NativeBodyType.Dynamic,
    };
}
