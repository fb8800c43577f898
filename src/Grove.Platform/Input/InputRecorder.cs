using System.Numerics;

namespace Grove.Platform;

/// <summary>
/// Writes down the input a run's frames saw, as input events with each frame's duration, so that the
/// run can be played again through <see cref="InputScript"/>: keys going down and up, touches with
/// where they were (in the view's reference pixels) and how long they lasted.
/// </summary>
public sealed class InputRecorder
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly List<InputEvent> events = [];
    private readonly bool[] wasHeld = new bool[KeyCount];
    private int touchIndex = -1;
    private double touchStart;
    private Vector2 touchAt;
    private double lastEnd;

    /// <summary>
    /// Records one host frame that has just run: <paramref name="frameStart"/> is the game time since the
    /// level loaded at its start, <paramref name="duration"/> its length; the input is still that frame's.
    /// What the frame's first game frame saw is written down (edges come only there); a tap or click that
    /// came up again within the host frame's later game frames is written as one.
    /// </summary>
    public void Record(InputState input, double frameStart, float duration)
    {
        ArgumentNullException.ThrowIfNull(input);
        for (var k = 0; k < KeyCount; k++)
        {
            var key = (Key)k;
            var held = input.HeldAtHostFrame(key);
            if (held && !input.GetKey(key))
            {
                events.Add(new InputEvent(frameStart, InputEventKind.Tap, key));
                wasHeld[k] = false;
            }
            else if (held != wasHeld[k])
            {
                events.Add(new InputEvent(frameStart, held ? InputEventKind.Press : InputEventKind.Release, key));
                wasHeld[k] = held;
            }
            else if (input.PressedAtHostFrame(key) && !held)
            {
                events.Add(new InputEvent(frameStart, InputEventKind.Tap, key));
            }
        }

        var first = input.TouchAtHostFrame;
        var down = first != null;
        var at = first is { } p ? GameView.FromScreen(p, input.ScreenWidth, input.ScreenHeight) : default;
        if (touchIndex >= 0 && (!down || at != touchAt))
        {
            EndTouch(frameStart);
        }

        var clicked = down && input.TouchCount == 0;
        if (clicked)
        {
            // Down for the first game frame only: a click, whatever was under way before.
            if (touchIndex >= 0)
            {
                EndTouch(frameStart);
            }

            events.Add(new InputEvent(frameStart, InputEventKind.Click, Point: at));
        }
        else if (down && touchIndex < 0)
        {
            // Its length is known when it ends; the event keeps its place among this frame's.
            touchIndex = events.Count;
            touchStart = frameStart;
            touchAt = at;
            events.Add(default);
        }

        events.Add(new InputEvent(frameStart, InputEventKind.Frame, Seconds: duration));
        lastEnd = frameStart + duration;
    }

    /// <summary>Everything recorded so far, a touch still under way ending with the last frame.</summary>
    public IReadOnlyList<InputEvent> Events
    {
        get
        {
            var copy = new List<InputEvent>(events);
            if (touchIndex >= 0)
            {
                copy[touchIndex] = new InputEvent(touchStart, InputEventKind.Touch, Point: touchAt, Seconds: lastEnd - touchStart);
            }

            return copy;
        }
    }

    private void EndTouch(double now)
    {
        events[touchIndex] = new InputEvent(touchStart, InputEventKind.Touch, Point: touchAt, Seconds: now - touchStart);
        touchIndex = -1;
    }
}
