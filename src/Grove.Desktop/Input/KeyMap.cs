using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Platform;
using Raylib_cs;

namespace Grove.Desktop.Input;

/// <summary>
/// Which keyboard keys hold which of the game's keys: the player's bound keys, and the fixed ones, as
/// <see cref="Controls"/> has them. A key is named by raylib's own name for it, which is what the settings store.
/// </summary>
internal static class KeyMap
{
    private static readonly (Key Game, KeyboardKey Key)[] Fixed =
        [.. Controls.Fixed.Select(k => (k.Holds, KeyOf(k.KeyName) ?? throw new InvalidOperationException($"no keyboard key named {k.KeyName}")))];

    /// <summary>The game key each bindable action holds.</summary>
    public static Key GameKey(GameAction action) => Controls.Of(action).Holds;

    /// <summary>Every keyboard key the game listens to, with the game key it holds.</summary>
    public static (Key Game, KeyboardKey Key)[] Bindings(PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var all = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < PlayerSettings.ActionCount; i++)
        {
            var action = (GameAction)i;
            if (KeyOf(settings.KeyFor(action)) is { } key)
            {
                all.Add((GameKey(action), key));
            }
        }

        all.AddRange(Fixed);
        return [.. all];
    }

    /// <summary>The keyboard key of a stored name; null for a name raylib does not have.</summary>
    public static KeyboardKey? KeyOf(string name) =>
        Enum.TryParse<KeyboardKey>(name, ignoreCase: false, out var key) && key != KeyboardKey.Null && !int.TryParse(name, out _) ? key : null;

    public static string NameOf(KeyboardKey key) => key.ToString();
}
