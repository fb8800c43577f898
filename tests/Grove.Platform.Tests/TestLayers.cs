namespace Grove.Platform.Tests;

/// <summary>The runtime tests' own layer names, registered by every test runtime that uses layers.</summary>
internal static class TestLayers
{
    public static readonly string[] Names = ["Default", "Ground", "Equipment", "Player", "Character", "Scenery"];

    /// <summary>Back to front; "Held" stands for a layer over the default one.</summary>
    public static readonly string[] Sorting = ["Far", "Back", "Default", "Held", "Front"];

    public static Runtime Register(Runtime runtime)
    {
        runtime.Layers.Define(Names);
        runtime.SortingLayers.Define(Sorting);
        return runtime;
    }

    public static int IndexOf(string name) => Array.IndexOf(Names, name) is >= 0 and var i ? i : throw new ArgumentException(name);

    public static string NameOf(int index) => Names[index];

    public static int Mask(params string[] names) => names.Aggregate(0, (m, n) => m | (1 << IndexOf(n)));
}
