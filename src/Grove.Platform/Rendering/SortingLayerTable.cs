namespace Grove.Platform;

/// <summary>
/// The sorting layers from back to front, as the level data registers them (<see cref="Define"/>).
/// <c>Default</c> is always one of them, and a sprite in a layer the table does not name is drawn in it.
/// </summary>
public sealed class SortingLayerTable
{
    public const string DefaultName = "Default";

    private string[] names = [DefaultName];
    private int defaultIndex;

    public IReadOnlyList<string> Names => names;

    /// <summary>Replaces the table; it must name <c>Default</c>, and no name may come twice.</summary>
    public void Define(IReadOnlyList<string> layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var index = -1;
        for (var i = 0; i < layerNames.Count; i++)
        {
            if (layerNames[i] == DefaultName)
            {
                index = i;
            }
        }

        if (index < 0)
        {
            throw new ArgumentException($"The sorting layers must name \"{DefaultName}\".", nameof(layerNames));
        }

        if (new HashSet<string>(layerNames, StringComparer.Ordinal).Count != layerNames.Count)
        {
            throw new ArgumentException("A sorting layer is named twice.", nameof(layerNames));
        }

        // Copied by hand: spreading a list into an array would load the query library for this alone.
        var copy = new string[layerNames.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = layerNames[i];
        }

        names = copy;
        defaultIndex = index;
    }

    public int IndexOf(string name)
    {
        var i = Array.IndexOf(names, name);
        return i < 0 ? defaultIndex : i;
    }
}
