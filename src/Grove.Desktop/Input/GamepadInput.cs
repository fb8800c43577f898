using Grove.Game.Levels;
using Grove.Platform;

namespace Grove.Desktop.Input;

/// <summary>One gamepad as read in one frame: the left stick, the d-pad and the buttons of <see cref="PadButton"/>.</summary>
internal struct GamepadState
{
    public bool Connected;
    public float StickX;
    public float StickY;
    public bool Left, Right, Up, Down;

    /// <summary>The lower face button (<see cref="PadButton.South"/>).</summary>
    public bool South;

    /// <summary>The right face button (<see cref="PadButton.East"/>).</summary>
    public bool East;

    public bool Start;
}

/// <summary>
/// What a gamepad holds down in the game's keys, as <see cref="Controls"/> maps its buttons: to the
/// player's actions in play, and to the keys that work a panel of buttons while one shows. A button held
/// when the game switches between the two counts only once it has been let go, so the press that opens
/// a shop does not also buy in it.
/// </summary>
internal sealed class GamepadInput
{
    /// <summary>How far the stick must lean before it counts as a direction.</summary>
    public const float StickThreshold = 0.5f;

    private const int None = 0;

    private bool menus;
    private int latched;
    private int effective;

    /// <summary>Takes this frame's pad; <paramref name="inMenus"/> is whether a panel of buttons shows.</summary>
    public void Update(in GamepadState pad, bool inMenus)
    {
        var down = pad.Connected ? Down(pad) : None;
        if (inMenus != menus)
        {
            menus = inMenus;
            latched = down;
        }

        latched &= down;
        effective = down & ~latched;
        if (!menus && Has(PadButton.Left) && Has(PadButton.Right))
        {
            // Walking both ways at once walks neither.
            effective &= ~(Bit(PadButton.Left) | Bit(PadButton.Right));
        }
    }

    /// <summary>Whether the pad holds this game key down now.</summary>
    public bool Holds(Key key)
    {
        if (menus)
        {
            // Indexed, not enumerated: a frame's input allocates nothing.
            var inMenus = Controls.PadInMenus;
            for (var i = 0; i < inMenus.Count; i++)
            {
                var (button, held) = inMenus[i];
                if (held == key && Has(button))
                {
                    return true;
                }
            }

            return false;
        }

        var inPlay = Controls.PadInPlay;
        for (var i = 0; i < inPlay.Count; i++)
        {
            var (button, action) = inPlay[i];
            if (Controls.Of(action).Holds == key && Has(button))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the pad presses the focused button (an advertisement card's close button, say).</summary>
    public bool Confirms => Has(PadButton.South);

    private bool Has(PadButton button) => (effective & Bit(button)) != 0;

    private static int Bit(PadButton button) => 1 << (int)button;

    private static int Down(in GamepadState pad)
    {
        var held = None;
        if (pad.Left || pad.StickX < -StickThreshold)
        {
            held |= Bit(PadButton.Left);
        }

        if (pad.Right || pad.StickX > StickThreshold)
        {
            held |= Bit(PadButton.Right);
        }

        // The stick's y grows downwards, as the screen's does.
        if (pad.Up || pad.StickY < -StickThreshold)
        {
            held |= Bit(PadButton.Up);
        }

        if (pad.Down || pad.StickY > StickThreshold)
        {
            held |= Bit(PadButton.Down);
        }

        if (pad.South)
        {
            held |= Bit(PadButton.South);
        }

        if (pad.East)
        {
            held |= Bit(PadButton.East);
        }

        if (pad.Start)
        {
            held |= Bit(PadButton.Start);
        }

        return held;
    }
}
