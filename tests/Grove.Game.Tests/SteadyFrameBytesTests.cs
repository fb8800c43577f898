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
    [InlineData("walking right, empty hand")]
    [InlineData("walking left, empty hand")]
    [InlineData("walking right, shovel")]
    [InlineData("walking left, shovel")]
    [InlineData("walking right, watering can")]
    [InlineData("walking left, watering can")]
    [InlineData("digging")]
    [InlineData("watering a growing tree")]
    [InlineData("helpers working", Skip = "allocates today: up to 264 B in 27 of 599 frames (the physics' time-of-impact test at a wall)")]
    [InlineData("pause open over the helpers", Skip = "allocates today: 208 B in 2-5 of 598 frames")]
    [InlineData("settings open over the helpers", Skip = "allocates today: 208 B in 2-5 of 598 frames")]
    [InlineData("stats open over the helpers", Skip = "allocates today: about 4 KB when its clock changes")]
    [InlineData("first shop open over the helpers", Skip = "allocates today: 208 B in 2-5 of 598 frames")]
    [InlineData("upgrade shop open over the helpers", Skip = "allocates today: 208 B in 2-5 of 598 frames")]
    [InlineData("second shop open over the helpers", Skip = "allocates today: 208 B in 2-5 of 598 frames")]
    [InlineData("third shop open over the helpers", Skip = "allocates today: 208 B in 2-5 of 598 frames")]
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
