using Grove.Game.Presentation;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>The bar over a watering shows the tree's growth being sped up; with no growing tree left it goes.</summary>
public sealed class WateringBarTests
{
    public enum End
    {
        Grown,
        Collected,
        Gone,
    }

    [Theory]
    [InlineData(End.Grown)]
    [InlineData(End.Collected)]
    [InlineData(End.Gone)]
    public void The_watering_bar_ends_when_its_tree_is_grown_collected_or_gone(End end)
    {
        using var f = PlayerFixture.Prepared(p => p.Player.startTool = PlayerFixture.Tool("WateringCan", "4"), playerX: 40f);
        f.Frames(3);
        var tree = WorldFixture.Plant(f.Harness, f.Player.SlotInFront);
        f.Player.GrabButton();
        f.Frames(2);
        Assert.True(f.Player.watering);
        Assert.NotNull(WorkBars.Instance!.BarOf(f.Player));

        switch (end)
        {
            case End.Grown:
                tree.speed = 1;
                Assert.True(f.Harness.RunUntil(tree.GetDone, 3f));
                break;
            case End.Collected:
                tree.speed = 1;
                Assert.True(f.Harness.RunUntil(tree.GetDone, 3f));
                // A collector takes it while the player still waters.
                GroundGrid.Instance!.CollectTree(f.Player.SlotInFront);
                break;
            case End.Gone:
                f.Level.Destroy(tree.GameObject);
                break;
        }

        f.Frames(2);
        // The player waters on until walking away, but there is no work left to show.
        Assert.True(f.Player.watering);
        Assert.Null(WorkBars.Instance.BarOf(f.Player));
        f.Hold(Key.D, 2);
        Assert.False(f.Player.watering);
    }
}
