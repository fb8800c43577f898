namespace Grove.Platform;

/// <summary>Named animation parameters (reals and booleans) that a character's rig reads.</summary>
public sealed class Animator : Component
{
    // Room for a rig's few parameters from the start: the first one set mid-game makes no table then.
    private readonly Dictionary<string, float> floats = new(4, StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(4, StringComparer.Ordinal);

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.GetValueOrDefault(name);
}
