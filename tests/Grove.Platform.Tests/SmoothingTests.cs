/*
 * Drives Smoothing.SmoothDamp frame by frame at sixty frames a second and checks the path it
 * takes. Each loop feeds the returned position and the velocity, passed by reference, into the
 * next call, so one velocity variable belongs to one moving value. The tests cover arrival,
 * timing, the speed limit, and the vector overloads.
 */
using System.Numerics;

namespace Grove.Platform.Tests;

public sealed class SmoothingTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(5f, -3f)]
    public void Reaches_the_target_without_overshooting(float from, float to)
    {
        var v = 0f;
        var x = from;
        for (var i = 0; i < 300; i++)
        {
            var next = Smoothing.SmoothDamp(x, to, ref v, 0.3f, Dt);
            // The sign turns both checks round for a falling value: from 5 to -3 it is -1, so a
            // negative step passes.
            Assert.True(Math.Sign(to - from) * (next - x) >= 0, "moves towards the target only");
            Assert.True(Math.Sign(to - from) * (to - next) >= 0, "never past the target");
            x = next;
        }

        Assert.Equal(to, x, 0.001f);
    }

    [Fact]
    public void Takes_about_the_smoothing_time_and_keeps_to_the_speed_limit()
    {
        var v = 0f;
        var x = 0f;
        // 18 frames of 1/60 s make 0.3 s, the smoothing time.
        for (var i = 0; i < 18; i++)
        {
            x = Smoothing.SmoothDamp(x, 10, ref v, 0.3f, Dt);
        }

        // After one smoothing time a critically damped spring has covered most of the way, not all of it.
        Assert.InRange(x, 5f, 9.5f);

        v = 0;
        x = 0;
        for (var i = 0; i < 60; i++)
        {
            var next = Smoothing.SmoothDamp(x, 100, ref v, 0.3f, Dt, maxSpeed: 2f);
            // The limit allows 2/60, about 0.033, a frame; the small extra absorbs rounding.
            Assert.True(next - x <= 2f * Dt + 1e-4f);
            x = next;
        }
    }

    [Fact]
    public void Vectors_follow_the_same_spring_and_a_zero_frame_changes_nothing()
    {
        var v2 = Vector2.Zero;
        var v1 = 0f;
        var p = new Vector2(3, 0);
        var x = 3f;
        for (var i = 0; i < 30; i++)
        {
            p = Smoothing.SmoothDamp(p, new Vector2(-2, 0), ref v2, 0.25f, Dt);
            x = Smoothing.SmoothDamp(x, -2, ref v1, 0.25f, Dt);
            Assert.Equal(x, p.X, 0.0001f);
        }

        var v3 = new Vector3(1, 2, 3);
        var q = Smoothing.SmoothDamp(new Vector3(1, 1, 1), Vector3.Zero, ref v3, 0.25f, 0f);
        Assert.Equal(new Vector3(1, 1, 1), q);
        Assert.Equal(new Vector3(1, 2, 3), v3);

        var far = Vector3.Zero;
        // The spring starts with the velocity (1, 2, 3) left from above and still has to settle.
        for (var i = 0; i < 600; i++)
        {
            far = Smoothing.SmoothDamp(far, new Vector3(4, -4, 2), ref v3, 0.25f, Dt);
        }

        Assert.True(Vector3.Distance(far, new Vector3(4, -4, 2)) < 0.001f);
    }
}
