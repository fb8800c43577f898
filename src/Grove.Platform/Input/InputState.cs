using System.Numerics;

namespace Grove.Platform;

/// <summary>
/// The keys of a keyboard by their usual names; what each one does is the game's to say. Recordings
/// list a frame's keys in this order.
/// </summary>
public enum Key
{
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape, Space, Left, Right, Up, Down, Enter,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
}

/// <summary>The buttons of a gamepad (the stick counts as the direction it leans); what each one does is the game's to say.</summary>
public enum PadButton
{
    Left, Right, Up, Down,

    /// <summary>The lower face button (A on most pads, cross on others).</summary>
    South,

    /// <summary>The right face button (B, circle).</summary>
    East,

    Start,
}

/// <summary>
/// Input as the game sees it in one frame: keys held and pressed this frame, touches (the window's
/// mouse button is the one touch), the first touch's position and the screen's size in pixels.
/// Hosts, tests and the autoplay bot write into it between frames; the frame loop snapshots it.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] next = new bool[KeyCount];
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] previous = new bool[KeyCount];
    private readonly bool[] pressedExtra = new bool[KeyCount];
    private readonly bool[] pressed = new bool[KeyCount];
    private readonly bool[] tapRelease = new bool[KeyCount];
    private readonly bool[] heldAtHostFrame = new bool[KeyCount];
    private readonly bool[] pressedAtHostFrame = new bool[KeyCount];

    // The keys set in any of the arrays above: every other key is false in all of them, and a frame leaves it
    // so. A frame works out only these; a frame without keys has nothing to work out.
    private readonly List<int> liveKeys = [];
    private readonly bool[] live = new bool[KeyCount];
    private readonly List<Vector2> touches = [];
    private string? nextKeyName;
    private Vector2? nextTouch;
    private bool touchTapRelease;
    private bool touchWasDown;

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public bool GetKey(Key key) => held[(int)key];
    public bool GetKeyDown(Key key) => pressed[(int)key];

    public int TouchCount => touches.Count;
    public Vector2 FirstTouch => touches.Count > 0 ? touches[0] : Vector2.Zero;

    /// <summary>The touch began this frame (a mouse press).</summary>
    public bool TouchBegan { get; private set; }

    /// <summary>The touch ended this frame; <see cref="LastTouch"/> is where it was.</summary>
    public bool TouchEnded { get; private set; }

    public Vector2 LastTouch { get; private set; }

    /// <summary>
    /// The keyboard's own name of a key pressed this frame ("A", "Space", "F5"), whatever the game's keys
    /// are; what a settings panel binds when it waits for a key. Null when none was pressed.
    /// </summary>
    public string? PressedKeyName { get; private set; }

    /// <summary>Names the keyboard key pressed for the next frame (the first of a frame counts).</summary>
    public void MarkKeyName(string name) => nextKeyName ??= name;

    /// <summary>Sets whether a key is down from the next frame on.</summary>
    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            Live((int)key);
        }

        next[(int)key] = down;
    }

    /// <summary>Counts a press in the next frame even if the key went up again in between.</summary>
    public void MarkPressed(Key key)
    {
        Live((int)key);
        pressedExtra[(int)key] = true;
    }

    /// <summary>Down for exactly the next frame.</summary>
    public void Tap(Key key)
    {
        Live((int)key);
        next[(int)key] = true;
        tapRelease[(int)key] = true;
    }

    /// <summary>
    /// Whether <paramref name="key"/> goes down in the next frame; if so the press is taken away from the
    /// game: the next frame sees the key as held all along, never as pressed, so a screen over the game
    /// (an advertisement card) can answer a key that must not reach the game as well.
    /// </summary>
    public bool TakePress(Key key)
    {
        var k = (int)key;
        if (!((next[k] && !held[k]) || pressedExtra[k]))
        {
            return false;
        }

        held[k] = true;
        pressedExtra[k] = false;
        return true;
    }

    /// <summary>The touch from the next frame on (screen pixels, origin top left), or none.</summary>
    public void SetTouch(Vector2? position)
    {
        nextTouch = position;
        touchTapRelease = false;
    }

    /// <summary>A touch down for exactly the next frame, released the frame after (a click).</summary>
    public void TapTouch(Vector2 position)
    {
        nextTouch = position;
        touchTapRelease = true;
    }

    /// <summary>Whether a key was down in the first game frame of the last host frame.</summary>
    internal bool HeldAtHostFrame(Key key) => heldAtHostFrame[(int)key];

    /// <summary>Whether a key was pressed in the first game frame of the last host frame.</summary>
    internal bool PressedAtHostFrame(Key key) => pressedAtHostFrame[(int)key];

    /// <summary>The touch of the first game frame of the last host frame, if there was one.</summary>
    internal Vector2? TouchAtHostFrame { get; private set; }

    /// <summary>
    /// Takes the next game frame's snapshot. What the host wrote arrives in the first game frame of a host
    /// frame; the later ones see no new writes, so their keys and touch stay as they were, nothing counts as
    /// pressed, and only a tap or click, down for exactly one frame, comes up.
    /// </summary>
    internal void BeginFrame(bool firstOfHostFrame)
    {
        PressedKeyName = nextKeyName;
        nextKeyName = null;
        if (liveKeys.Count > 0)
        {
            BeginKeys(firstOfHostFrame);
        }

        var wasDown = touchWasDown;
        var last = touches.Count > 0 ? touches[0] : LastTouch;
        touches.Clear();
        if (nextTouch is { } t)
        {
            touches.Add(t);
            LastTouch = t;
        }

        var down = touches.Count > 0;
        TouchBegan = down && !wasDown;
        TouchEnded = !down && wasDown;
        if (TouchEnded)
        {
            LastTouch = last;
        }

        touchWasDown = down;
        if (firstOfHostFrame)
        {
            TouchAtHostFrame = nextTouch;
        }

        if (touchTapRelease)
        {
            nextTouch = null;
            touchTapRelease = false;
        }
    }

    private void Live(int key)
    {
        if (!live[key])
        {
            live[key] = true;
            liveKeys.Add(key);
        }
    }

    private void BeginKeys(bool firstOfHostFrame)
    {
        for (var n = liveKeys.Count - 1; n >= 0; n--)
        {
            var i = liveKeys[n];
            previous[i] = held[i];
            held[i] = next[i];
            pressed[i] = (held[i] && !previous[i]) || pressedExtra[i];
            pressedExtra[i] = false;
            if (tapRelease[i])
            {
                next[i] = false;
                tapRelease[i] = false;
            }

            if (firstOfHostFrame)
            {
                heldAtHostFrame[i] = held[i];
                pressedAtHostFrame[i] = pressed[i];
            }

            // Once the key is up and every edge of it has passed, the next frames skip it until it goes down.
            if (!(next[i] || held[i] || previous[i] || pressed[i] || pressedExtra[i] || tapRelease[i] || heldAtHostFrame[i] || pressedAtHostFrame[i]))
            {
                live[i] = false;
                liveKeys[n] = liveKeys[^1];
                liveKeys.RemoveAt(liveKeys.Count - 1);
            }
        }
    }

    /// <summary>Takes this frame's input away from everything after the on-screen buttons: no key is down or pressed, nothing is touched.</summary>
    internal void Withhold()
    {
        Array.Clear(held);
        Array.Clear(pressed);
        touches.Clear();
        TouchBegan = false;
        TouchEnded = false;
        PressedKeyName = null;
    }
}
