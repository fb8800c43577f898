using Grove.Platform;

namespace Grove.Game.Levels;

/// <summary>
/// The game's physics layers, in the order the collision matrix and the world dump number them. The
/// levels register them with the runtime (<see cref="Register"/>); which of them collide is set where
/// each level builds the things that live in them.
/// </summary>
public static class Layers
{
    public const int Default = LayerTable.Default;

    private static readonly string[] Table = ["Default", "TransparentFX", "IgnoreRaycast", "Ground", "Equipment", "Water", "UI", "Player", "Character", "Scenery", "Sapling"];

    public static IReadOnlyList<string> Names => Table;

    public static int IndexOf(string name)
    {
        var i = Array.IndexOf(Table, name);
        if (i < 0)
        {
            throw new ArgumentException($"No layer named \"{name}\".", nameof(name));
        }

        return i;
    }

    public static int Mask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var m = 0;
        foreach (var n in names)
        {
            m |= 1 << IndexOf(n);
        }

        return m;
    }

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Layers.Define(Table);
    }
}
