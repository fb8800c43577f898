using Grove.Game.Characters;

namespace Grove.Game.Tests;

/// <summary>The rig's and the drops' cheap wrap-arounds give what the remainder gives, bit for bit.</summary>
public class PoseArithmeticTests
{
    private static readonly float[] Edges =
    [
        0f, -0f, float.Epsilon, 1e-7f, 0.5f, 0.999_999_94f, 1f, 1.000_000_1f, 2f, 2.5f, 3f, 6.283_185f, 6.283_185_5f,
        MathF.Tau, MathF.BitDecrement(MathF.Tau), MathF.BitIncrement(MathF.Tau), 2 * MathF.Tau, MathF.BitDecrement(2 * MathF.Tau),
        3 * MathF.Tau + 0.25f, 1e6f + 0.5f, 16_777_217f, 1e30f, -0.25f, -1f, -7f, float.PositiveInfinity, float.NaN,
    ];

    private static IEnumerable<float> Cases()
    {
        foreach (var x in Edges)
        {
            yield return x;
        }

        // A phase as a frame moves it on, and a drop's fall time counted over a long watering.
        for (var x = 0f; x < 3 * MathF.Tau; x += 0.017f * 2.2f * MathF.Tau)
        {
            yield return x;
        }

        for (var x = 0f; x < 500f; x += 1 / 60f / 0.4f)
        {
            yield return x;
        }
    }

    [Fact]
    public void A_turn_taken_off_a_phase_is_its_remainder()
    {
        foreach (var x in Cases())
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(x % MathF.Tau), BitConverter.SingleToInt32Bits(RigAnimation.WrapTurn(x)));
        }
    }

    [Fact]
    public void A_drops_place_in_its_fall_is_the_remainder_of_one()
    {
        foreach (var x in Cases())
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(x % 1f), BitConverter.SingleToInt32Bits(WaterDrops.Fraction(x)));
        }
    }
}
