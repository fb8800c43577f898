namespace Grove.Game.Presentation;

/// <summary>
/// The hints are written with the default keys ("Space: Dig here", "Q: Drop what you hold first");
/// with other keys bound for grab or drop, the same hint names the bound key. Each keyed text is
/// made once per binding, so showing a hint every frame allocates nothing.
/// </summary>
public sealed class KeyHints(SettingsStore? settings)
{
    private const string GrabPrefix = "Space: ";
    private const string DropPrefix = "Q: ";
    private readonly Dictionary<string, string> made = new(StringComparer.Ordinal);
    private int version = -1;
    private string grab = "Space";
    private string drop = "Q";

    public string For(string hint)
    {
        ArgumentNullException.ThrowIfNull(hint);
        if (settings == null)
        {
            return hint;
        }

        if (settings.Version != version)
        {
            version = settings.Version;
            var now = settings.Current;
            grab = now.KeyFor(GameAction.Grab);
            drop = now.KeyFor(GameAction.Drop);
            made.Clear();
        }

        var isGrab = hint.StartsWith(GrabPrefix, StringComparison.Ordinal);
        var isDrop = !isGrab && hint.StartsWith(DropPrefix, StringComparison.Ordinal);
        if ((!isGrab || grab == "Space") && (!isDrop || drop == "Q"))
        {
            return hint;
        }

        if (!made.TryGetValue(hint, out var keyed))
        {
            keyed = isGrab ? grab + ": " + hint[GrabPrefix.Length..] : drop + ": " + hint[DropPrefix.Length..];
            made[hint] = keyed;
        }

        return keyed;
    }
}
