using Grove.Platform;
using Raylib_cs;

namespace Grove.Desktop.Input;

/// <summary>
/// Reads the first gamepad raylib knows of, once a frame. A pad plugged in during play is picked up
/// on the next frame and one pulled out is let go (its buttons count as released); the log says so.
/// </summary>
internal sealed class RaylibGamepads(Log log)
{
    private const int Slots = 4;
    private int current = -1;

    public GamepadState Read()
    {
        if (current < 0 || !Raylib.IsGamepadAvailable(current))
        {
            if (current >= 0)
            {
                log.Info("gamepad disconnected");
                current = -1;
            }

            for (var i = 0; i < Slots; i++)
            {
                if (Raylib.IsGamepadAvailable(i))
                {
                    current = i;
                    log.Info($"gamepad connected: {Raylib.GetGamepadName_(i)}");
                    break;
                }
            }
        }

        if (current < 0)
        {
            return default;
        }

        var pad = current;
        return new GamepadState
        {
            Connected = true,
            StickX = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
            StickY = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY),
            Left = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft),
            Right = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
            Up = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp),
            Down = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown),
            South = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
            East = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight),
            Start = Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight),
        };
    }
}
