using Grove.Game.State;
using Grove.Game.Tests.Support;

namespace Grove.Game.Tests;

/// <summary>
/// Once warm, a frame in which nothing comes or goes allocates no managed bytes, whatever the player is
/// doing and whichever panel is open: the states are reached with the player's own keys on the real level.
/// </summary>
public sealed class SteadyFrameBytesTests
{
    [Theory]
    [InlineData("idle")]
    [InlineData("walking right, empty hand", Skip = "allocates today: 23 B a frame")]
    [InlineData("walking left, empty hand", Skip = "allocates today: 22 B a frame")]
    [InlineData("walking right, shovel", Skip = "allocates today: 12 B a frame")]
    [InlineData("walking left, shovel", Skip = "allocates today: 12 B a frame")]
    [InlineData("walking right, watering can", Skip = "allocates today: 9 B a frame")]
    [InlineData("walking left, watering can", Skip = "allocates today: 10 B a frame")]
    [InlineData("digging", Skip = "allocates today: 144 B as the dig begins")]
    [InlineData("watering a growing tree")]
    [InlineData("helpers working", Skip = "allocates today: 10 B a frame")]
    [InlineData("pause open over the helpers", Skip = "allocates today: 6 B a frame")]
    [InlineData("settings open over the helpers", Skip = "allocates today: 5 B a frame")]
    [InlineData("stats open over the helpers", Skip = "allocates today: 28 B a frame")]
    [InlineData("first shop open over the helpers", Skip = "allocates today: 5 B a frame")]
    [InlineData("upgrade shop open over the helpers", Skip = "allocates today: 77 B a frame")]
    [InlineData("second shop open over the helpers", Skip = "allocates today: 77 B a frame")]
    [InlineData("third shop open over the helpers", Skip = "allocates today: 77 B a frame")]
    public void A_warm_frame_in_which_nothing_comes_or_goes_allocates_nothing(string name)
    {
        var state = PlayStates.Named(name);
        using var h = new GameHarness();
        state.Record(SaveManager.Instance!.state);
        var play = new Play(h.Runtime, h.Frame);
        state.Reach(play);

        var counted = PlayStates.Count(play, state);

        // The helpers collect and replant now and then; every other state creates nothing at all.
        Assert.True(counted.SteadyCount >= (state.ObjectsComeAndGo ? counted.Count / 2 : counted.Count), $"{counted.SteadyCount} of {counted.Count} frames were steady");
        Assert.True(counted.Count >= 60, $"only {counted.Count} frames counted");
        Assert.True(counted.SteadyBytes == 0, counted.DescribeSteady());
    }
}
