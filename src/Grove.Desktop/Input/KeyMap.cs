using Grove.Game.Presentation;
using Grove.Platform;
using Raylib_cs;

namespace Grove.Desktop.Input;

/// <summary>
/// Which keyboard keys hold which of the game's keys: the player's five bound keys, and the fixed
/// ones (the arrows walk and move through menus, E grabs, Enter presses, F11 switches full screen). A key is
/// named by raylib's own name for it, which is what the settings store.
/// </summary>
internal static class KeyMap
{
    private static readonly (Key Game, KeyboardKey Key)[] Fixed =
    [
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Enter, KeyboardKey.KpEnter),
        (Key.F11, KeyboardKey.F11),
        (Key.E, KeyboardKey.E),
    ];

    /// <summary>The game key each bindable action holds.</summary>
    public static Key GameKey(GameAction action) => action switch
    {
        GameAction.WalkLeft => Key.A,
        GameAction.WalkRight => Key.D,
        GameAction.Grab => Key.E,
        GameAction.Drop => Key.Q,
        _ => Key.Escape,
    };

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
