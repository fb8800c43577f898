namespace Grove.Platform;

/// <summary>
/// The physics layers by name, as the level data registers them (<see cref="Define"/>); index 0 is
/// <c>Default</c>, every object's layer until it is given another. Which pairs collide is level data
/// too (<see cref="PhysicsWorld.SetCollision"/>).
/// </summary>
public sealed class LayerTable
{
    public const int Default = 0;
    public const string DefaultName = "Default";

    /// <summary>Layers travel in a bit mask of 32 bits, and the ray cast's mask keeps the sign bit clear.</summary>
    public const int MaxLayers = 31;

    private string[] names = [DefaultName];

    public IReadOnlyList<string> Names => names;

    /// <summary>Replaces the table; the first name must be <c>Default</c>, and no name may come twice.</summary>
    public void Define(IReadOnlyList<string> layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        if (layerNames.Count == 0 || layerNames[0] != DefaultName)
        {
            throw new ArgumentException($"The first layer must be \"{DefaultName}\".", nameof(layerNames));
        }

        if (layerNames.Count > MaxLayers)
        {
            throw new ArgumentException($"At most {MaxLayers} layers.", nameof(layerNames));
        }

        for (var i = 1; i < layerNames.Count; i++)
        {
            for (var j = 0; j < i; j++)
            {
                if (string.Equals(layerNames[i], layerNames[j], StringComparison.Ordinal))
                {
                    throw new ArgumentException("A layer is named twice.", nameof(layerNames));
                }
            }
        }

        // Copied by hand: spreading a list into an array would load the query library for this alone.
        var copy = new string[layerNames.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = layerNames[i];
        }

        names = copy;
    }

    public int IndexOf(string name)
    {
        var i = Array.IndexOf(names, name);
        if (i < 0)
        {
            throw new ArgumentException($"No layer named \"{name}\".", nameof(name));
        }

        return i;
    }

    public string NameOf(int index) => index >= 0 && index < names.Length ? names[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public int Mask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var m = 0;
        foreach (var n in layerNames)
        {
            m |= 1 << IndexOf(n);
        }

        return m;
    }
}
