namespace Grove.Platform;

/// <summary>
/// Physics layers by name and the collision matrix between them. The names are fixed; which pairs
/// collide is level data (<see cref="PhysicsWorld.SetCollision"/>).
/// </summary>
public static class Layers
{
    public static readonly string[] Names = ["Default", "TransparentFX", "IgnoreRaycast", "Ground", "Equipment", "Water", "UI", "Player", "Character", "Scenery", "Sapling"];

    public const int Default = 0;

    public static int IndexOf(string name)
    {
        var i = Array.IndexOf(Names, name);
        if (i < 0)
        {
            throw new ArgumentException($"No layer named \"{name}\".", nameof(name));
        }

        return i;
    }

    public static string NameOf(int index) => index >= 0 && index < Names.Length ? Names[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture);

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
}
