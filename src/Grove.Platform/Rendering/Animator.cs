namespace Grove.Platform;

/// <summary>Named animation parameters (reals and booleans) that a character's rig reads.</summary>
public sealed class Animator : Component
{
    // Room for a rig's few parameters from the start: the first one set mid-game makes no table then.
    private readonly Dictionary<string, float> floats = new(4, StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(4, StringComparer.Ordinal);

    /// <summary>
    /// Raised by every set that changes what a parameter reads (bit for bit for reals): a rig that saw this
    /// value last frame can keep what it read then instead of looking each parameter up again.
    /// </summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value)
    {
        if (!floats.TryGetValue(name, out var held) || BitConverter.SingleToInt32Bits(held) != BitConverter.SingleToInt32Bits(value))
        {
            floats[name] = value;
            Version++;
        }
    }

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetBool(string name, bool value)
    {
        if (!bools.TryGetValue(name, out var held) || held != value)
        {
            bools[name] = value;
            Version++;
        }
    }

    public bool GetBool(string name) => bools.GetValueOrDefault(name);
}
