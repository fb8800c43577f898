using Grove.Platform;

namespace Grove.Game.State;

/// <summary>
/// The whole saved progress of a player. The fields are stored one element each, in this order,
/// so their order is part of the save format: add new fields at the end only.
/// </summary>
public class PlayerSave
{
    public int treesGrown;
    public int trees;
    public int bjorks;
    public int willows;
    public int pines;
    public int maples;
    public int sakura;
    public int orange;
    public int blue;
    public int banana;
    public int bananaFruits;
    public int milks;
    public int broccolis;
    public int pizza;
    public int gold = 1;
    public int bananas;
    public bool firstBanana;
    public int xp;
    public bool tutorial = true;
    public int[]? treeState;
    public bool fennor;
    public bool vosker;
    public bool sabel;
    public bool wendrik;
    public bool kestin;
    public bool tarrow;
    public bool bananaMan;
    public bool quillan;
    public bool pellam;
    public bool treeman;
    public bool rusko;
    public bool corvane;
    public bool merrow;
    public bool ostrel;
    public bool secondArea;
    public bool thirdArea;
    public bool golwin;
    public bool fennorUpgrade;
    public bool voskerUpgrade;
    public bool sabelUpgrade;
    public bool wendrikUpgrade;
    public bool droneUpgrade;
    public int shovelTier;
    public int wateringTier;

    /// <summary>The thirteen tree kinds; a kind's layout code is its place in this list plus one.</summary>
    public static readonly IReadOnlyList<string> TreeKinds =
        ["Tree", "Bjork", "Willow", "Pine", "Maple", "Sakura", "Blue", "Orange", "Banana", "BananaFruit", "Milk", "Broccoli", "Pizza"];

    /// <summary>The layout code of a kind (1 to 13), or 0 for a name that is no kind. Names compare exactly.</summary>
    public static int CodeOf(string kind)
    {
        for (var i = 0; i < TreeKinds.Count; i++)
        {
            if (string.Equals(TreeKinds[i], kind, StringComparison.Ordinal))
            {
                return i + 1;
            }
        }

        return 0;
    }

    /// <summary>Gold paid for one rewarded video: grows with the dearest kind collected so far.</summary>
    public int GetTreeTier()
    {
        // Orange is tested before blue: the orange sapling is the dearer one.
        if (banana > 0)
        {
            return 1_000_000;
        }

        if (orange > 0)
        {
            return 250_000;
        }

        if (blue > 0)
        {
            return 50_000;
        }

        if (sakura > 0)
        {
            return 7_500;
        }

        if (maples > 0)
        {
            return 2_500;
        }

        if (pines > 0)
        {
            return 500;
        }

        if (willows > 0)
        {
            return 100;
        }

        if (bjorks > 0)
        {
            return 25;
        }

        if (trees > 0)
        {
            return 10;
        }

        return 5;
    }

    /// <summary>Bananas paid for one rewarded video in the third area.</summary>
    public int GetBananaTier()
    {
        if (pizza > 0)
        {
            return 200_000;
        }

        if (broccolis > 0)
        {
            return 5_000;
        }

        if (milks > 0)
        {
            return 200;
        }

        return 5;
    }

    /// <summary>Counts one collected tree of kind <paramref name="s"/>. A counter at its largest value stays there.</summary>
    public void AddTree(string s)
    {
        CountOne(ref treesGrown);
        switch (CodeOf(s))
        {
            case 1: CountOne(ref trees); break;
            case 2: CountOne(ref bjorks); break;
            case 3: CountOne(ref willows); break;
            case 4: CountOne(ref pines); break;
            case 5: CountOne(ref maples); break;
            case 6: CountOne(ref sakura); break;
            case 7: CountOne(ref blue); break;
            case 8: CountOne(ref orange); break;
            case 9: CountOne(ref banana); break;
            case 10: CountOne(ref bananaFruits); break;
            case 11: CountOne(ref milks); break;
            case 12: CountOne(ref broccolis); break;
            case 13: CountOne(ref pizza); break;
            default: break;
        }
    }

    // A long-played (or edited) record must never see its counts turn negative.
    private static void CountOne(ref int counter)
    {
        if (counter < int.MaxValue)
        {
            counter++;
        }
    }

    /// <summary>A copy that shares nothing with this record (the layout is copied too).</summary>
    public PlayerSave Copy()
    {
        var copy = (PlayerSave)MemberwiseClone();
        copy.treeState = (int[]?)treeState?.Clone();
        return copy;
    }

    /// <summary>Rebuilds the layout from the trees standing in the slots; holes and growth are not kept.</summary>
    public void SaveTree(GameObject?[] grid) => RefreshLayout(grid, logEachTree: true);

    /// <summary>
    /// The layout as <see cref="SaveTree"/> builds it. Every store carries it; only quitting and the
    /// pause menu name each tree in the log (a store after every collection would flood it).
    /// </summary>
    public void RefreshLayout(GameObject?[] grid, bool logEachTree)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var layout = new int[grid.Length];
        for (var i = 0; i < grid.Length; i++)
        {
            var o = grid[i];
            if (o is { Exists: true, DestroyRequested: false, Label: "Tree" })
            {
                var code = CodeOf(o.Name);
                if (logEachTree)
                {
                    o.Level.Runtime.Log.Info("read new tree: " + code.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }

                layout[i] = code;
            }
        }

        treeState = layout;
    }
}
