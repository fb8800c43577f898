using Grove.Platform;
using Raylib_cs;

namespace Grove.Desktop.Window;

/// <summary>
/// Feeds the game's input from the keyboard and mouse once a frame. Besides the game's own keys the
/// arrows walk (as A and D), Space or E grabs and Q drops; the left mouse button is the one touch.
/// Presses come from raylib's queue, so a tap shorter than a frame still counts.
/// </summary>
internal static class WindowInput
{
    // Each game key and the keyboard keys that hold it down.
    private static readonly (Key Key, KeyboardKey First, KeyboardKey Second)[] Bindings =
    [
        (Key.A, KeyboardKey.A, KeyboardKey.Left),
        (Key.D, KeyboardKey.D, KeyboardKey.Right),
        (Key.E, KeyboardKey.E, KeyboardKey.Space),
        (Key.Space, KeyboardKey.Space, KeyboardKey.E),
        (Key.Q, KeyboardKey.Q, KeyboardKey.Null),
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null),
        (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null),
        (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.M, KeyboardKey.M, KeyboardKey.Null),
        (Key.P, KeyboardKey.P, KeyboardKey.Null),
        (Key.F11, KeyboardKey.F11, KeyboardKey.Null),
    ];

    /// <summary>Reads the devices into <paramref name="input"/>.</summary>
    public static void Read(InputState input, bool touchesAllowed)
    {
        foreach (var (game, first, second) in Bindings)
        {
            input.SetKey(game, IsDown(first, second));
        }

        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            foreach (var (game, first, second) in Bindings)
            {
                if (key == first || (second != KeyboardKey.Null && key == second))
                {
                    // A key already up again was tapped within the frame: it is down for the next
                    // frame, as a tap of an input script is, so a recorded run replays it alike.
                    if (IsDown(first, second))
                    {
                        input.MarkPressed(game);
                    }
                    else
                    {
                        input.Tap(game);
                    }
                }
            }
        }

        input.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        input.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        if (!touchesAllowed)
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
    }

    private static bool IsDown(KeyboardKey first, KeyboardKey second) =>
        Raylib.IsKeyDown(first) || (second != KeyboardKey.Null && Raylib.IsKeyDown(second));
}
