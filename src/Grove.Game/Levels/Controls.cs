using Grove.Game.Presentation;
using Grove.Platform;

namespace Grove.Game.Levels;

/// <summary>
/// An action the player can bind a key to: the settings line that stores its key, its label in the
/// settings panel, its key until the player binds another, and the game key that key holds.
/// </summary>
public sealed record BindableAction(GameAction Action, string Setting, string Label, string DefaultKey, Key Holds);

/// <summary>
/// The player's controls. The rules read game keys (A walks left, E grabs, Escape pauses); the keys and
/// pad buttons the player uses hold them as these tables say. Keyboard keys are named as the keyboard
/// names them ("A", "Space", "KpEnter"), which is what the settings store.
/// </summary>
public static class Controls
{
    /// <summary>In the order of <see cref="GameAction"/>.</summary>
    public static IReadOnlyList<BindableAction> Bindable { get; } =
    [
        new(GameAction.WalkLeft, "key.walk-left", "Walk left", "A", Key.A),
        new(GameAction.WalkRight, "key.walk-right", "Walk right", "D", Key.D),
        new(GameAction.Grab, "key.grab", "Grab", "Space", Key.E),
        new(GameAction.Drop, "key.drop", "Drop", "Q", Key.Q),
        new(GameAction.Pause, "key.pause", "Pause", "Escape", Key.Escape),
    ];

    /// <summary>
    /// Keys with a fixed meaning, never bound: the arrows walk and move through menus, Enter presses, F11 is
    /// full screen. E grabs too, whatever grab is bound to, as the arrows walk whatever walking is bound to.
    /// </summary>
    public static IReadOnlyList<(string KeyName, Key Holds)> Fixed { get; } =
    [
        ("Left", Key.Left),
        ("Right", Key.Right),
        ("Up", Key.Up),
        ("Down", Key.Down),
        ("Enter", Key.Enter),
        ("KpEnter", Key.Enter),
        ("F11", Key.F11),
        ("E", Key.E),
    ];

    /// <summary>
    /// A gamepad in play: the stick and the d-pad walk, the lower face button grabs, the right one drops
    /// and Start pauses. Walking both ways at once walks neither.
    /// </summary>
    public static IReadOnlyList<(PadButton Button, GameAction Action)> PadInPlay { get; } =
    [
        (PadButton.Left, GameAction.WalkLeft),
        (PadButton.Right, GameAction.WalkRight),
        (PadButton.South, GameAction.Grab),
        (PadButton.East, GameAction.Drop),
        (PadButton.Start, GameAction.Pause),
    ];

    /// <summary>
    /// A gamepad while a panel of buttons shows: it moves the focus (as the arrow keys do), presses the
    /// focused button (as Enter does) and goes back (as Escape does).
    /// </summary>
    public static IReadOnlyList<(PadButton Button, Key Holds)> PadInMenus { get; } =
    [
        (PadButton.Left, Key.Left),
        (PadButton.Right, Key.Right),
        (PadButton.Up, Key.Up),
        (PadButton.Down, Key.Down),
        (PadButton.South, Key.Enter),
        (PadButton.East, Key.Escape),
        (PadButton.Start, Key.Escape),
    ];

    public static BindableAction Of(GameAction action) => Bindable[(int)action];
}
