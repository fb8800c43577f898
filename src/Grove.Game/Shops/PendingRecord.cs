using Grove.Platform;

namespace Grove.Game.State;

// TEMPORARY until the record's own operations land: removed on merge.
internal static class PendingRecord
{
    public static int GetTreeTier(this PlayerSave s) => s.gold < 0 ? 5 : 5;
    public static int GetBananaTier(this PlayerSave s) => s.gold < 0 ? 5 : 5;
    public static void SaveTree(this PlayerSave s, GameObject?[] grid) => s.treeState = new int[grid.Length];
}
