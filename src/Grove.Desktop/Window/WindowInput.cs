using Grove.Desktop.Input;
using Grove.Game.Presentation;
using Grove.Platform;
using Raylib_cs;

namespace Grove.Desktop.Window;

/// <summary>
/// Feeds the game's input from the keyboard, the mouse and a gamepad once a frame: the player's
/// bound keys and the fixed ones (<see cref="KeyMap"/>), the left mouse button as the one touch, and
/// the gamepad as <see cref="GamepadInput"/> maps it. Presses come from raylib's queue, so a tap
/// shorter than a frame still counts.
/// </summary>
internal sealed class WindowInput
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly GamepadInput pad = new();
    private readonly RaylibGamepads gamepads;
    private readonly bool[] held = new bool[KeyCount];
    private (Key Game, KeyboardKey Key)[] bindings;

    public WindowInput(PlayerSettings settings, Log log)
    {
        bindings = KeyMap.Bindings(settings);
        gamepads = new RaylibGamepads(log);
    }

    /// <summary>The keys as the player has just bound them.</summary>
    public void Use(PlayerSettings settings) => bindings = KeyMap.Bindings(settings);

    /// <summary>
    /// Reads the devices into <paramref name="input"/>. While an advertisement card covers the window
    /// (<paramref name="cardShowing"/>) the game gets no touches and no Enter: Enter and the pad's face
    /// button work the card, and the result says whether one of them pressed it this frame.
    /// <paramref name="inMenus"/> is whether a panel of buttons has the focus.
    /// </summary>
    public bool Read(InputState input, bool cardShowing, bool inMenus)
    {
        ArgumentNullException.ThrowIfNull(input);
        var padConfirmedBefore = pad.Confirms;
        pad.Update(gamepads.Read(), inMenus || cardShowing);
        Array.Clear(held);
        foreach (var (game, bound) in bindings)
        {
            held[(int)game] |= Raylib.IsKeyDown(bound);
        }

        for (var i = 0; i < held.Length; i++)
        {
            var game = (Key)i;
            held[i] |= pad.Holds(game);
            input.SetKey(game, held[i] && !(cardShowing && game == Key.Enter));
        }

        var enter = false;
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            input.MarkKeyName(KeyMap.NameOf(key));
            foreach (var (game, bound) in bindings)
            {
                if (key != bound)
                {
                    continue;
                }

                if (cardShowing && game == Key.Enter)
                {
                    enter = true;
                }
                else if (held[(int)game])
                {
                    input.MarkPressed(game);
                }
                else
                {
                    // A key already up again was tapped within the frame: it is down for the next
                    // frame, as a tap of an input script is, so a recorded run replays it alike.
                    input.Tap(game);
                }
            }
        }

        input.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        input.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        if (cardShowing)
        {
            input.SetTouch(null);
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            input.SetTouch(mouse);
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            // Pressed and released within one frame: still a click.
            input.TapTouch(mouse);
        }
        else
        {
            input.SetTouch(null);
        }

        return enter || (pad.Confirms && !padConfirmedBefore);
    }
}
