using Grove.Platform;

namespace Grove.Desktop.Input;

/// <summary>One gamepad as read in one frame: the left stick, the d-pad and the buttons the game uses.</summary>
internal struct GamepadState
{
    public bool Connected;
    public float StickX;
    public float StickY;
    public bool Left, Right, Up, Down;

    /// <summary>The lower face button (A on most pads, cross on others): grabs, and presses in menus.</summary>
    public bool South;

    /// <summary>The right face button (B, circle): drops, and goes back in menus.</summary>
    public bool East;

    public bool Start;
}

/// <summary>
/// What a gamepad holds down in the game's keys. In play the left stick and the d-pad walk (as A
/// and D), the lower face button grabs (E), the right one drops (Q) and Start pauses (Escape). While a
/// panel of buttons shows, they move the focus (the arrow keys), press the focused button (Enter)
/// and go back (Escape). A button held when the game switches between the two counts only once it
/// has been let go, so the press that opens a shop does not also buy in it.
/// </summary>
internal sealed class GamepadInput
{
    /// <summary>How far the stick must lean before it counts as a direction.</summary>
    public const float StickThreshold = 0.5f;

    [Flags]
    private enum Held
    {
        None = 0, Left = 1, Right = 2, Up = 4, Down = 8, South = 16, East = 32, Start = 64,
    }

    private bool menus;
    private Held latched;
    private Held effective;

    /// <summary>Takes this frame's pad; <paramref name="inMenus"/> is whether a panel of buttons shows.</summary>
    public void Update(in GamepadState pad, bool inMenus)
    {
        var down = pad.Connected ? Down(pad) : Held.None;
        if (inMenus != menus)
        {
            menus = inMenus;
            latched = down;
        }

        latched &= down;
        effective = down & ~latched;
    }

    /// <summary>Whether the pad holds this game key down now.</summary>
    public bool Holds(Key key) => menus
        ? key switch
        {
            Key.Left => Has(Held.Left),
            Key.Right => Has(Held.Right),
            Key.Up => Has(Held.Up),
            Key.Down => Has(Held.Down),
            Key.Enter => Has(Held.South),
            Key.Escape => Has(Held.East) || Has(Held.Start),
            _ => false,
        }
        : key switch
        {
            Key.A => Has(Held.Left) && !Has(Held.Right),
            Key.D => Has(Held.Right) && !Has(Held.Left),
            Key.E => Has(Held.South),
            Key.Q => Has(Held.East),
            Key.Escape => Has(Held.Start),
            _ => false,
        };

    /// <summary>Whether the pad presses the focused button (an advertisement card's close button, say).</summary>
    public bool Confirms => Has(Held.South);

    private bool Has(Held h) => (effective & h) != 0;

    private static Held Down(in GamepadState pad)
    {
        var held = Held.None;
        if (pad.Left || pad.StickX < -StickThreshold)
        {
            held |= Held.Left;
        }

        if (pad.Right || pad.StickX > StickThreshold)
        {
            held |= Held.Right;
        }

        // The stick's y grows downwards, as the screen's does.
        if (pad.Up || pad.StickY < -StickThreshold)
        {
            held |= Held.Up;
        }

        if (pad.Down || pad.StickY > StickThreshold)
        {
            held |= Held.Down;
        }

        if (pad.South)
        {
            held |= Held.South;
        }

        if (pad.East)
        {
            held |= Held.East;
        }

        if (pad.Start)
        {
            held |= Held.Start;
        }

        return held;
    }
}
