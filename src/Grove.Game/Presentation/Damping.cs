using System.Numerics;

namespace Grove.Game.Presentation;

/// <summary>
/// Critically damped smoothing towards a target: arrives in roughly the smoothing time without
/// overshooting. The caller keeps the velocity from frame to frame.
/// </summary>
internal static class Damping
{
    public static float Smooth(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        if (dt <= 0)
        {
            return current;
        }

        var omega = 2f / Math.Max(0.0001f, smoothTime);
        var exp = Decay(omega * dt);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0;
        }

        return output;
    }

    public static Vector2 Smooth(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float dt)
    {
        if (dt <= 0)
        {
            return current;
        }

        var omega = 2f / Math.Max(0.0001f, smoothTime);
        var exp = Decay(omega * dt);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (Vector2.Dot(target - current, output - target) > 0)
        {
            output = target;
            velocity = Vector2.Zero;
        }

        return output;
    }

    // A close polynomial fit of e^-x.
    private static float Decay(float x) => 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
}
