namespace Grove.Platform;

/// <summary>
/// A named factory that builds an object tree in a level. Copying it (<see cref="Level.Instantiate"/>)
/// places a fresh tree, named after the template, at a position with no rotation unless given.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    /// <summary>Fills in the freshly made root object (its name is already the template's).</summary>
    internal Action<GameObject> Build { get; } = build;

    public override string ToString() => Name;
}
