using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>
/// The trees standing at a restart stand there a second later, whatever every helper of the grove does
/// meanwhile: each restored sapling takes root in its own hole, and nobody else's sapling gets there first.
/// </summary>
public class RestartLayoutTests
{
    private const int Slots = 150;

    /// <summary>Slot and kind of each tree, or a rule for every slot.</summary>
    public static TheoryData<string> Layouts => [.. LayoutTable.Keys];

    private static readonly Dictionary<string, int[]> LayoutTable = new()
    {
        ["a Pizza tree alone, where the third area's planter stands"] = Trees((131, "Pizza")),
        ["a few trees in each area, the dearest kinds among them"] = Trees(
            (5, "Tree"), (18, "Maple"), (40, "Sakura"), (60, "Banana"), (85, "Orange"), (95, "Blue"),
            (105, "Milk"), (110, "BananaFruit"), (131, "Pizza"), (140, "Broccoli")),
        ["trees where the helpers stand and beside the drone"] = Trees(
            (21, "Orange"), (27, "Tree"), (28, "Bjork"), (29, "Willow"), (30, "Pine"),
            (78, "Blue"), (79, "Banana"), (80, "Sakura"), (81, "Maple"),
            (128, "Milk"), (129, "Broccoli"), (130, "BananaFruit"), (131, "Pizza")),
        ["every other diggable slot"] = Every(x => IsDiggable(x) && x % 2 == 1),
        ["every slot of the strip"] = Every(_ => true),
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_restored_layout_is_stored_again_unchanged_a_second_later_for_every_seed(string layoutName)
    {
        var layout = LayoutTable[layoutName];
        var changed = new List<string>();
        for (var seed = 1; seed <= 12; seed++)
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetString(SaveManager.Key, SaveManager.Serialize(EveryHelperOwned(layout)));
            var h = new GameHarness(prefs: prefs, seed: seed);
            h.Frames(60);
            h.Dispose();

            var stored = SaveManager.Deserialize<PlayerSave>(prefs.GetString(SaveManager.Key)!)!.treeState!;
            var slots = Enumerable.Range(0, Slots).Where(x => stored[x] != layout[x]).Select(x => $"{x}: {layout[x]} -> {stored[x]}");
            if (slots.Any())
            {
                changed.Add($"seed {seed}: " + string.Join(", ", slots));
            }
        }

        Assert.Empty(changed);
    }

    /// <summary>
    /// A late grove: both later areas, all twelve helpers and the upgrades that make them quicker. Nothing
    /// that speeds growth is bought, so no tree can grow up and be collected within the second.
    /// </summary>
    private static PlayerSave EveryHelperOwned(int[] layout) => new()
    {
        tutorial = false,
        gold = 100,
        secondArea = true,
        thirdArea = true,
        fennor = true,
        vosker = true,
        sabel = true,
        wendrik = true,
        rusko = true,
        corvane = true,
        merrow = true,
        ostrel = true,
        bananaMan = true,
        pellam = true,
        quillan = true,
        treeman = true,
        voskerUpgrade = true,
        sabelUpgrade = true,
        wendrikUpgrade = true,
        droneUpgrade = true,
        treeState = layout,
    };

    private static int[] Trees(params (int Slot, string Kind)[] trees)
    {
        var layout = new int[Slots];
        foreach (var (slot, kind) in trees)
        {
            layout[slot] = PlayerSave.CodeOf(kind);
        }

        return layout;
    }

    private static int[] Every(Func<int, bool> where) =>
        [.. Enumerable.Range(0, Slots).Select(x => where(x) ? 1 + x % PlayerSave.TreeKinds.Count : 0)];

    private static bool IsDiggable(int x) => x is (>= 1 and <= 21) or (>= 30 and <= 48) or (>= 53 and <= 71) or (>= 79 and <= 98) or (>= 103 and <= 121) or (>= 129 and <= 149);
}
