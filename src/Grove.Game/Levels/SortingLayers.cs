using Grove.Platform;

namespace Grove.Game.Levels;

/// <summary>The game's sorting layers, back to front, as the levels register them with the runtime.</summary>
public static class SortingLayers
{
    public const string Default = SortingLayerTable.DefaultName;

    /// <summary>A tool in a hand is drawn over the character holding it.</summary>
    public const string HeldTool = "Shovel";

    /// <summary>
    /// The keepers and visitors stand behind everything that moves: a character walking past a keeper,
    /// or a sapling landing at his feet, is drawn in front of him.
    /// </summary>
    public const string Keepers = "Keepers";

    private static readonly string[] Table = ["Sky", "Background3", "Background2", "Background1", Keepers, Default, HeldTool, "Foreground"];

    public static IReadOnlyList<string> Names => Table;

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.SortingLayers.Define(Table);
    }
}
