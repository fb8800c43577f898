using Grove.Game.Characters.Helpers;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests.HelperCharacters;

public class HelperFrameAllocationTests
{
    /// <summary>
    /// A record owning every area and helper, and a tree in every slot that never grows: the waterers
    /// water, the diggers, planters and collectors search a ground with no room, frame after frame.
    /// </summary>
    private static GameHarness EveryHelperOnAFullGround()
    {
        var record = new PlayerSave
        {
            tutorial = false,
            secondArea = true,
            thirdArea = true,
            vosker = true, fennor = true, sabel = true, wendrik = true,
            rusko = true, corvane = true, merrow = true, ostrel = true,
            bananaMan = true, pellam = true, quillan = true, treeman = true,
        };
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveManager.Key, SaveManager.Serialize(record));
        var h = new GameHarness(prefs: prefs, seed: 3);
        h.Frames(2);
        for (var x = 0; x < WorldFixture.Grid.MapSize; x++)
        {
            WorldFixture.Plant(h, x).speed = 0;
        }

        return h;
    }

    private static long BytesOver(GameHarness h, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Frames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Every_helper_at_work_on_a_full_ground_allocates_nothing_in_a_steady_frame()
    {
        using var h = EveryHelperOnAFullGround();
        h.Seconds(20);
        Assert.True(Fennor.Instance!.watering && Corvane.Instance!.watering && Pellam.Instance!.watering);

        var allocated = BytesOver(h, 300);

        Assert.Equal(-1, Vosker.Instance!.targetX);
        Assert.Equal(-1, Wendrik.Instance!.targetX);
        Assert.Equal(-1, Ostrel.Instance!.TargetX);
        Assert.True(Fennor.Instance.watering && Corvane.Instance.watering && Pellam.Instance.watering);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_collectors_collection_frame_allocates_little_beyond_the_two_stores_it_makes()
    {
        using var h = HelperFixture.Start();
        var wendrik = HelperFixture.Spawn<Wendrik>(h, "Wendrik", 31);
        h.Frames(60);

        // The first collection is a warm-up; the second is measured.
        long collecting = 0;
        foreach (var x in new[] { 33, 36 })
        {
            var tree = WorldFixture.PlantGrown(h, x);
            for (var i = 0; i < 600 && tree.Exists; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                h.Frame();
                collecting = GC.GetAllocatedBytesForCurrentThread() - before;
            }

            Assert.False(tree.Exists, "the tree at " + x + " was not collected");
        }

        // The collection stores the record twice (the tree counted, then the gold paid).
        var stored = GC.GetAllocatedBytesForCurrentThread();
        SaveManager.Instance!.Save();
        SaveManager.Instance.Save();
        stored = GC.GetAllocatedBytesForCurrentThread() - stored;

        Assert.Equal(-1, wendrik.targetX);
        // What is left is what the collection makes: its effect, popups and the background tree it adds.
        Assert.InRange(collecting - stored, 0, 16 * 1024);
    }
}
