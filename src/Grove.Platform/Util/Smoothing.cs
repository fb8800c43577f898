/*
 * Moves a value or vector one step towards a target per call, as a critically damped spring would.
 * The overloads share one scheme: limit the distance to cover, advance position and velocity with
 * the factor from Decay, then snap to the target if the step went past it. Nothing is stored here,
 * so the caller must hand the same velocity variable back on the next call; position and velocity
 * together are the spring's whole state.
 */
using System.Numerics;

namespace Grove.Platform;

/// <summary>
/// Critically damped smoothing towards a target: a spring that arrives without overshooting. The caller
/// keeps the velocity between calls.
/// </summary>
public static class Smoothing
{
    private const float MinSmoothTime = 0.0001f;

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        // No time has passed: velocity is left as it was, so the motion resumes unchanged on the
        // next call.
        if (deltaTime <= 0)
        {
            return current;
        }

        // The floor keeps omega finite, and stops an infinite maxSpeed times a zero time from
        // making maxChange NaN.
        smoothTime = Math.Max(MinSmoothTime, smoothTime);
        var omega = 2f / smoothTime;
        var exp = Decay(omega * deltaTime);

        var maxChange = maxSpeed * smoothTime;
        var change = Math.Clamp(current - target, -maxChange, maxChange);
        var reachable = current - change;

        // From 0 at rest towards 10, with smoothTime 1 and deltaTime 0.5: omega is 2, exp about
        // 0.368 and temp -10, so velocity becomes about 7.37 and output 10 - 20 * 0.368, about
        // 2.63.
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = reachable + (change + temp) * exp;

        // Never past the target.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0;
        }

        return output;
    }

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        if (deltaTime <= 0)
        {
            return current;
        }

        smoothTime = Math.Max(MinSmoothTime, smoothTime);
        var omega = 2f / smoothTime;
        var exp = Decay(omega * deltaTime);

        var change = ClampLength(current - target, maxSpeed * smoothTime);
        var reachable = current - change;

        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = reachable + (change + temp) * exp;

        // Positive when output lies beyond the target along the line of approach; a purely
        // sideways offset does not snap.
        if (Vector2.Dot(target - current, output - target) > 0)
        {
            output = target;
            velocity = Vector2.Zero;
        }

        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        if (deltaTime <= 0)
        {
            return current;
        }

        smoothTime = Math.Max(MinSmoothTime, smoothTime);
        var omega = 2f / smoothTime;
        var exp = Decay(omega * deltaTime);

        var change = current - target;
        var maxChange = maxSpeed * smoothTime;
        // False for an infinite limit and for a zero change, so the division never meets a zero
        // length.
        if (change.LengthSquared() > maxChange * maxChange)
        {
            change = change / change.Length() * maxChange;
        }

        var reachable = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = reachable + (change + temp) * exp;

        if (Vector3.Dot(target - current, output - target) > 0)
        {
            output = target;
            velocity = Vector3.Zero;
        }

        return output;
    }

    /// <summary>The polynomial approximation of e^-x the spring uses.</summary>
    private static float Decay(float x) => 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

    private static Vector2 ClampLength(Vector2 v, float max)
    {
        var sq = v.LengthSquared();
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }
}
