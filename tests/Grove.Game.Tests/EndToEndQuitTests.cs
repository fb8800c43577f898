using System.Numerics;
using Grove.Game.Presentation;
using Grove.Game.State;
using Grove.Platform;
using static Grove.Game.Tests.EndToEndPlay;

namespace Grove.Game.Tests;

/// <summary>Leaving the game with trees in the ground, and finding them again at the next start.</summary>
public class EndToEndQuitTests
{
    private const int PlainSlot = 16;
    private const int BjorkSlot = 20;

    public enum Leaving
    {
        /// <summary>The window closes: every quit hook runs.</summary>
        Closing,

        /// <summary>"Save &amp; Exit" of the pause menu, opened with Escape.</summary>
        PauseMenuExit,
    }

    [Theory]
    [InlineData(Leaving.Closing)]
    [InlineData(Leaving.PauseMenuExit)]
    public void Trees_planted_before_leaving_come_back_at_the_next_start(Leaving leaving)
    {
        var prefs = StoredRecord(Veteran());
        using (var play = new EndToEndPlay(prefs))
        {
            play.BuyDigAndPlant(PlainSlot);
            play.BuyDigAndPlant(BjorkSlot, "Bjork");
            // Gold paid for the saplings is stored at once, and with it the ground as it stood: the plain
            // tree was planted before the Bjork was paid for, the Bjork after.
            Assert.Equal(100 - 1 - 10, play.Stored.gold);
            AssertLayout(play.Stored, (PlainSlot, "Tree"));

            Leave(play, leaving);
            AssertLayout(play.Stored, (PlainSlot, "Tree"), (BjorkSlot, "Bjork"));
        }

        // Started again on the same storage, and left again before the saplings have even landed.
        using (var again = new EndToEndPlay(prefs))
        {
            AssertRestoredAndFalling();
            again.H.Runtime.RunQuitHooks();
            AssertLayout(again.Stored, (PlainSlot, "Tree"), (BjorkSlot, "Bjork"));
        }

        using var third = new EndToEndPlay(prefs);
        AssertRestoredAndFalling();
        Assert.True(third.H.RunUntil(() => IsPlanted(PlainSlot) && IsPlanted(BjorkSlot), 3f), "the restored saplings did not take root");
        foreach (var (slot, kind) in new[] { (PlainSlot, "Tree"), (BjorkSlot, "Bjork") })
        {
            var tree = Grid.At(slot)!;
            Assert.Equal(kind, tree.Name);
            Assert.Equal(new Vector2(slot, 0), tree.Position);
            Assert.False(tree.GetComponent<World.Tree>()!.GetDone());
        }

        Assert.Equal(2, Grid.GetTreesCurrently());
        Assert.Equal(89, SaveManager.Instance!.state.gold);
    }

    [Fact]
    public void Exit_from_the_pause_menu_ends_the_game_with_code_zero()
    {
        using var play = new EndToEndPlay(StoredRecord(Veteran()));
        Leave(play, Leaving.PauseMenuExit);
        Assert.Equal(0, play.H.Runtime.ExitCode);
        Assert.False(play.H.Runtime.QuitHooksRun);
        Assert.Equal(new int[150], play.Stored.treeState);
    }

    private static void Leave(EndToEndPlay play, Leaving leaving)
    {
        switch (leaving)
        {
            case Leaving.Closing:
                play.H.Runtime.RunQuitHooks();
                break;
            case Leaving.PauseMenuExit:
                play.Press(Key.Escape);
                Assert.True(PauseManager.Instance!.IsOpen);
                play.H.Click(PauseManager.Instance.GameObject.Find("Exit")!.GetComponent<UiButton>()!);
                Assert.Equal(0, play.H.Runtime.ExitCode);
                break;
        }
    }

    private static bool IsPlanted(int slot) => Grid.At(slot)?.GetComponent<World.Tree>() is { IsPlanted: true };

    /// <summary>On the first frame: a hole in each slot, and above it a loose sapling of the kind that stood there.</summary>
    private static void AssertRestoredAndFalling()
    {
        foreach (var (slot, kind) in new[] { (PlainSlot, "Tree"), (BjorkSlot, "Bjork") })
        {
            Assert.Equal("Hole", Grid.At(slot)!.Label);
            Assert.Contains(Grid.Level.Objects, o => o.Name == kind && o.GetComponent<World.Tree>() is { IsPlanted: false } && MathF.Abs(o.Position.X - slot) < 0.1f);
        }
    }

    private static void AssertLayout(PlayerSave stored, params (int Slot, string Kind)[] trees)
    {
        var expected = new int[150];
        foreach (var (slot, kind) in trees)
        {
            expected[slot] = PlayerSave.CodeOf(kind);
        }

        Assert.Equal(expected, stored.treeState);
    }
}
