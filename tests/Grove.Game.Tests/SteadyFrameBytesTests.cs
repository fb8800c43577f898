using Grove.Game.State;
using Grove.Game.Tests.Support;

namespace Grove.Game.Tests;

/// <summary>
/// Once warm, a frame in which nothing comes or goes allocates no managed bytes, whatever the player is
/// doing alone; with the helpers at work, whichever panel is open, only a few known frames allocate, and
/// little. The states are reached with the player's own keys on the real level.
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
    public void A_warm_frame_in_which_nothing_comes_or_goes_allocates_nothing(string name)
    {
        var counted = CountSteady(name);
        Assert.True(counted.SteadyBytes == 0, counted.DescribeSteady());
    }

    /// <summary>
    /// With the helpers at work a few steady frames still allocate, each for a reason of its own, and no
    /// more than that: a wall impact inside the physics (its time-of-impact test, 264-408 B); a waterer
    /// starting on a tree logs the speed it boosts, a new number nearly every time (120 B); a work bar
    /// shown for the first time gathers its pictures once (88 B); over the stats panel its clocks' new
    /// texts (400 B); over the later shops a few smaller ones (32-56 B).
    /// </summary>
    [Theory]
    [InlineData("helpers working", 512)]
    [InlineData("pause open over the helpers", 128)]
    [InlineData("settings open over the helpers", 128)]
    [InlineData("stats open over the helpers", 448)]
    [InlineData("first shop open over the helpers", 128)]
    [InlineData("upgrade shop open over the helpers", 128)]
    [InlineData("second shop open over the helpers", 128)]
    [InlineData("third shop open over the helpers", 128)]
    public void With_the_helpers_at_work_only_a_few_steady_frames_allocate_and_little(string name, long largest)
    {
        const int MaxAllocatingFrames = 5;
        var counted = CountSteady(name);
        var allocating = Enumerable.Range(0, counted.Count).Where(i => counted.IsSteady(i) && counted.Bytes(i) > 0).Select(counted.Bytes).ToList();
        Assert.True(allocating.Count <= MaxAllocatingFrames && allocating.All(b => b <= largest), counted.DescribeSteady());
    }

    private static CountedFrames CountSteady(string name)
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
        return counted;
    }
}
