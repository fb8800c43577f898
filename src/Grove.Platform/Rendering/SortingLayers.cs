/*
 * Maps a layer name to its index in a back-to-front list.
 */
namespace Grove.Platform;

/// <summary>Sorting layers from back to front.</summary>
public static class SortingLayers
{
    public static readonly string[] Names = ["Sky", "Background3", "Background2", "Background1", "Default", "Shovel", "Foreground"];

    public static int IndexOf(string name)
    {
        var i = Array.IndexOf(Names, name);
        // An unknown name falls back to Default, index 4.
        return i < 0 ? Array.IndexOf(Names, "Default") : i;
    }
}
