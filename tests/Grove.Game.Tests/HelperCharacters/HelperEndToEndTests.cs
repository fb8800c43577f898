/*
 * Runs helpers in a real level and judges the outcome as a whole. The first test loads a save that
 * owns everything, leaves the game without input for four game minutes and reads the earnings, the
 * log and the stored record. The second builds a small scene of three helpers and a walking
 * player, then measures the memory allocated over 60 frames once everything is in motion.
 */
using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.Characters.Helpers;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests.HelperCharacters;

public class HelperEndToEndTests
{
    /// <summary>A stored record that owns every helper and every area, loaded the way a game start loads it.</summary>
    private static GameHarness OwningEverything()
    {
        var record = new PlayerSave
        {
            tutorial = false,
            gold = 0,
            secondArea = true,
            thirdArea = true,
            vosker = true, fennor = true, sabel = true, wendrik = true,
            rusko = true, corvane = true, merrow = true, ostrel = true,
            bananaMan = true, pellam = true, quillan = true, treeman = true,
        };
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveManager.Key, SaveManager.Serialize(record));
        // The save is written to the preferences before the harness is built, so the level starts
        // from it; the fixed seed keeps runs repeatable.
        return new GameHarness(prefs: prefs, seed: 3);
    }

    [Fact]
    public void With_no_input_the_helpers_dig_plant_water_and_collect_in_all_three_areas_and_gold_is_paid()
    {
        using var h = OwningEverything();
        h.Frames(2);
        Assert.NotNull(Drone.Instance);
        // The names form one pattern, so both the Exists and the Body conditions apply to each of
        // them. The body requirement keeps other objects that share a name out of the count:
        // twelve helpers and the drone make 13.
        Assert.Equal(13, h.Level.Objects.Count(o => o.Exists && o.Name is "Vosker" or "Rusko" or "BananaMan" or "Wendrik" or "Merrow" or "Quillan"
            or "Fennor" or "Corvane" or "Pellam" or "Ostrel" or "TreeMan" or "Sabel" or "Drone" && o.GetComponent<Body>() != null));

        // The world dump names each helper after its class, on an object of that name.
        using (var dump = System.Text.Json.JsonDocument.Parse(WorldDump.ToJson(h.Level)))
        {
            var named = dump.RootElement.GetProperty("objects").EnumerateArray()
                .Where(o => o.GetProperty("behaviours").EnumerateArray().Any(b => b.GetString() == o.GetProperty("name").GetString()))
                .Select(o => o.GetProperty("name").GetString()).ToHashSet();
            // The first argument is the larger set: the thirteen names must all be found in the
            // dump, while other objects named after their behaviour are allowed.
            Assert.Subset(named, new HashSet<string?> { "Vosker", "Rusko", "BananaMan", "Wendrik", "Merrow", "Quillan", "Fennor", "Corvane", "Pellam", "Ostrel", "TreeMan", "Sabel", "Drone" });
        }

        h.Seconds(240);
        var s = SaveManager.Instance!.state;
        // First area (the drone's kinds), second (Ostrel's), third (TreeMan's, which pay bananas).
        Assert.True(s.trees + s.bjorks + s.willows > 0, "first area");
        // Kinds are added up because which of them gets planted is not fixed; one harvested tree
        // of either kind is enough.
        Assert.True(s.sakura + s.blue > 0, "second area");
        Assert.True(s.bananaFruits + s.milks > 0, "third area");
        Assert.True(s.gold > 0);
        Assert.True(s.bananas > 0);
        // Each area's waterer watered: Fennor with 4, Corvane with 9, Pellam with 16.
        foreach (var strength in new[] { "4", "9", "16" })
        {
            // The searched text must match what the game logs, spelling included, or the count
            // stays at zero.
            Assert.True(h.Log.Count("bossitng with: " + strength) > 0, "watering with " + strength);
        }

        // The player never moved and the stored record holds what was earned.
        Assert.Equal(Levels.SampleScene.PlayerStart.X, PlayerMovement.Instance!.Position.X, 0.2f);
        // The invariant culture writes the number without local separators, as the stored XML has
        // it.
        Assert.Contains("<gold>" + s.gold.ToString(System.Globalization.CultureInfo.InvariantCulture) + "</gold>", h.Prefs.GetString(SaveManager.Key), StringComparison.Ordinal);
    }

    [Fact]
    public void Working_characters_holding_their_tools_allocate_nothing_in_a_steady_frame()
    {
        using var h = HelperFixture.Start(r => r.shovelTier = 1);
        var vosker = HelperFixture.Spawn<Vosker>(h, "Vosker", 2);
        var wendrik = HelperFixture.Spawn<Wendrik>(h, "Wendrik", 31);
        var fennor = HelperFixture.Spawn<Fennor>(h, "Fennor", 18.9f);
        var tree = WorldFixture.Plant(h, 20);
        // With no growth the tree stays unfinished, so Fennor keeps watering it throughout the
        // measurement.
        tree.speed = 0;
        HelperFixture.Place(fennor, 18.9f);
        fennor.targetX = 20;
        // Both targets are far off, 38 and 17 units away, so the two are still walking when the
        // measurement ends.
        vosker.targetX = 40;
        wendrik.targetX = 48;

        // The player takes the shovel and walks off with it.
        var player = PlayerMovement.Instance!;
        player.Position = Levels.ShopTuning.ShovelX * Vector2.UnitX;
        h.Frames(3);
        player.GrabButton();
        Assert.Equal("Shovel", player.pickedupTool?.Label);
        // The key is never released, so the player walks with the shovel through the warm-up and
        // the measured frames.
        h.Input.SetKey(Key.D, true);
        // One-time allocations, such as those of first use, should fall in these frames, before
        // the counter is read.
        h.Frames(60);
        Assert.True(fennor.watering);

        // The counter covers this thread alone, the one that calls Frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Frames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Confirms that the work was still going on afterwards; a scene that had gone idle could
        // reach zero bytes without proving anything.
        Assert.True(vosker.walking && wendrik.walking && player.walking);
        Assert.True(fennor.watering);
        Assert.Equal(0, allocated);
    }
}
