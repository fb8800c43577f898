/*
 * Measures the managed memory that game frames allocate and demands zero in two kinds of scene: a
 * grove grown in its slots, and a menu or shop panel open while a helper waters. Each test first
 * builds its scene and lets it run for a while, so that one-time allocations fall before the
 * count. The grove test then takes one sum over 120 frames, while the panel test reads the counter
 * around each frame, because the stats panel is allowed to allocate in a frame that replaces a
 * clock's text.
 */
using System.Numerics;
using Grove.Game.Characters.Helpers;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.Tests.HelperCharacters;
using Grove.Game.Tests.Support;
using Grove.Game.World;

namespace Grove.Game.Tests;

/// <summary>A frame in which nothing comes or goes allocates nothing, whatever the screen shows.</summary>
public class PanelAndGroveFrameBytesTests
{
    /// <summary>
    /// Takes the difference of a counter that only grows, so garbage collected meanwhile still
    /// counts. The counter belongs to the calling thread: work done on another thread would not
    /// show.
    /// </summary>
    private static long BytesOver(GameHarness h, int frames)
    {
        var before = System.GC.GetAllocatedBytesForCurrentThread();
        h.Frames(frames);
        return System.GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>A tree grown in every slot, the player standing under one (its hint bobbing, the sparkles in view moving).</summary>
    private static GameHarness GrownGrove()
    {
        var h = new GameHarness();
        SaveManager.Instance!.state.tutorial = false;
        h.Frame();
        var grid = GroundGrid.Instance!;
        var template = grid.allTrees.First(t => t.Name == "Tree");
        for (var x = 0; x < grid.MapSize; x++)
        {
            var tree = h.Level.Instantiate(template, new Vector2(x, 1));
            grid.PlantTree(x, tree);
            var t = tree.GetComponent<Tree>()!;
            t.PlantTree();
            t.speed = 10;
        }

        // Slot 0 is planted but not waited for: with a MapSize of 5 the range gives slots 1, 2, 3
        // and 4.
        Assert.True(h.RunUntil(() => Enumerable.Range(1, grid.MapSize - 1).All(grid.IsTreeGrown), 60));
        h.Frames(120);
        return h;
    }

    [Fact]
    public void A_grown_grove_with_the_strip_and_the_collect_hint_shown_allocates_nothing()
    {
        using var h = GrownGrove();
        // Without these two checks a zero could come from a scene in which the hint or the strip
        // was not shown at all.
        Assert.True(GrabHighlight.Instance!.Showing);
        Assert.True(h.Level.FindBehaviour<GroundOverview>()!.IsActiveAndEnabled);
        Assert.Equal(0, BytesOver(h, 120));
    }

    /// <summary>
    /// Each name needs its case in Open, which does nothing for a name it does not know.
    /// </summary>
    public static TheoryData<string> Panels => ["pause", "settings", "stats", "shop", "upgrades", "shop2", "shop3"];

    /// <summary>
    /// Each panel open over a helper at work (watering a tree that never finishes): no frame allocates,
    /// except that the stats panel's clocks make their new text once a second.
    /// </summary>
    [Theory]
    [MemberData(nameof(Panels))]
    public void An_open_panel_over_a_helper_at_work_allocates_nothing(string panel)
    {
        using var h = HelperFixture.Start(s =>
        {
            s.secondArea = s.thirdArea = true;
            s.gold = 1_234_567;
        });
        var fennor = HelperFixture.Spawn<Fennor>(h, "Fennor", 18.9f);
        var tree = WorldFixture.Plant(h, 20);
        // At speed 0 the tree never finishes, so the helper keeps watering through the whole
        // count; the checks before and after the loop confirm it.
        tree.speed = 0;
        HelperFixture.Place(fennor, 18.9f);
        fennor.targetX = 20;
        h.Frames(60);
        Assert.True(fennor.watering);
        Open(panel);
        h.Frames(60);

        var stats = StatsPanel.Instance!;
        // Figures that do not change keep their text while the clocks move on.
        var kept = stats.goldCells.Select(c => c.Text).Append(stats.treesTotal!.Text).ToList();
        var clocks = 0;
        for (var i = 0; i < 150; i++)
        {
            var (played, session) = (stats.played!.Text, stats.session!.Text);
            var before = System.GC.GetAllocatedBytesForCurrentThread();
            h.Frame();
            var bytes = System.GC.GetAllocatedBytesForCurrentThread() - before;
            // A clock has moved when its string object was replaced. The assertion's message is
            // built after the second counter reading, so its own allocation stays out of the
            // frame's bytes.
            var clockMoved = !ReferenceEquals(played, stats.played.Text) || !ReferenceEquals(session, stats.session.Text);
            clocks += clockMoved ? 1 : 0;
            Assert.True(bytes == 0 || (panel == "stats" && clockMoved), $"frame {i}: {bytes} B");
        }

        Assert.True(fennor.watering);
        // Works both ways: an open stats panel must renew a clock within the 150 frames, and under
        // the other panels the clocks' text must stay untouched.
        Assert.Equal(panel == "stats", clocks > 0);
        Assert.Equal(kept, stats.goldCells.Select(c => c.Text).Append(stats.treesTotal.Text), ReferenceEqualityComparer.Instance);
    }

    private static void Open(string panel)
    {
        switch (panel)
        {
            case "pause":
                PauseManager.Instance!.OpenClose();
                break;
            case "settings":
                SettingsPanel.Instance!.Open();
                break;
            case "stats":
                StatsPanel.Instance!.Open();
                break;
            case "shop":
                Shop.Instance!.OpenCloseShop();
                break;
            case "upgrades":
                KestinShop.Instance!.OpenCloseShop();
                break;
            case "shop2":
                Shop2.Instance!.OpenCloseShop();
                break;
            case "shop3":
                Shop3.Instance!.OpenCloseShop();
                break;
        }
    }
}
