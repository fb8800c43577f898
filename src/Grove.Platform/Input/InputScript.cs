using System.Numerics;

namespace Grove.Platform;

public enum InputEventKind
{
    /// <summary>A key goes down and stays down.</summary>
    Press,

    /// <summary>A key comes up.</summary>
    Release,

    /// <summary>A key is down for exactly one frame.</summary>
    Tap,

    /// <summary>The pointer touches for exactly one frame.</summary>
    Click,

    /// <summary>The pointer touches for <see cref="InputEvent.Seconds"/>.</summary>
    Touch,

    /// <summary>A frame of <see cref="InputEvent.Seconds"/> runs; the events before it are that frame's input.</summary>
    Frame,
}

/// <summary>
/// One timed piece of input: at <see cref="Time"/> game seconds since the level loaded. Pointer
/// positions are in the reference pixels of the game's view (1920 x 1080), whatever the window's size.
/// </summary>
public readonly record struct InputEvent(double Time, InputEventKind Kind, Key Key = default, Vector2 Point = default, double Seconds = 0);

/// <summary>
/// Plays a script of input events into the input layer before each frame, the same way in the window
/// and headless. A script with frame events (a recorded run) plays frame by frame: each frame gets the
/// events written before its frame event and runs for that event's duration, so a replay sees exactly
/// the input the recorded run saw. A script without them plays by time.
/// </summary>
public sealed class InputScript
{
    private const double Epsilon = 1e-6;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly InputEvent[] events;
    private readonly bool[] owned = new bool[KeyCount];
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] tapped = new bool[KeyCount];
    private int next;
    private Vector2? touch;
    private double touchEnd;
    private bool clicked;

    /// <summary>
    /// Plays <paramref name="script"/>. An array is played as it is, without a copy (a long recorded run
    /// is millions of events), so it must not change afterwards; a script out of time order is played
    /// from a sorted copy.
    /// </summary>
    public InputScript(IReadOnlyList<InputEvent> script)
    {
        ArgumentNullException.ThrowIfNull(script);
        var given = script as InputEvent[] ?? [.. script];
        foreach (var e in given)
        {
            if (e.Kind == InputEventKind.Frame)
            {
                FramesLeft++;
            }
        }

        HasFrames = FramesLeft > 0;
        events = HasFrames || InTimeOrder(given) ? given : ByTime(given);
    }

    private static bool InTimeOrder(InputEvent[] events)
    {
        for (var i = 1; i < events.Length; i++)
        {
            if (events[i].Time < events[i - 1].Time)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>By time; events of the same time keep their order.</summary>
    private static InputEvent[] ByTime(InputEvent[] events)
    {
        var order = new int[events.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) => events[a].Time != events[b].Time ? events[a].Time.CompareTo(events[b].Time) : a.CompareTo(b));
        var sorted = new InputEvent[events.Length];
        for (var i = 0; i < order.Length; i++)
        {
            sorted[i] = events[order[i]];
        }

        return sorted;
    }

    /// <summary>The script gives each frame's duration (it is a recorded run).</summary>
    public bool HasFrames { get; }

    /// <summary>Every event has been played.</summary>
    public bool Finished => next >= events.Length && touch == null;

    /// <summary>Frames the script still gives a duration for.</summary>
    public int FramesLeft { get; private set; }

    /// <summary>
    /// Writes this frame's input from the script into <paramref name="input"/>, after the devices were
    /// read; call it just before the frame. Returns the frame's duration when the script gives it.
    /// </summary>
    public float? BeforeFrame(InputState input, double sinceLevelLoad)
    {
        ArgumentNullException.ThrowIfNull(input);
        Array.Clear(tapped);
        clicked = false;
        if (touch != null && sinceLevelLoad >= touchEnd - Epsilon)
        {
            touch = null;
            input.SetTouch(null);
        }

        float? duration = null;
        while (next < events.Length)
        {
            var e = events[next];
            if (HasFrames)
            {
                next++;
                if (e.Kind == InputEventKind.Frame)
                {
                    duration = (float)e.Seconds;
                    FramesLeft--;
                    break;
                }
            }
            else if (e.Time <= sinceLevelLoad + Epsilon)
            {
                next++;
            }
            else
            {
                break;
            }

            Apply(e, input);
        }

        // Whatever the devices said, the script's keys and touch hold.
        for (var k = 0; k < KeyCount; k++)
        {
            if (owned[k] && !tapped[k])
            {
                input.SetKey((Key)k, held[k]);
            }
        }

        if (touch is { } t && !clicked)
        {
            input.SetTouch(ToScreen(t, input));
        }

        return duration;
    }

    private void Apply(InputEvent e, InputState input)
    {
        var k = (int)e.Key;
        switch (e.Kind)
        {
            case InputEventKind.Press:
                owned[k] = true;
                held[k] = true;
                break;
            case InputEventKind.Release:
                owned[k] = true;
                held[k] = false;
                break;
            case InputEventKind.Tap:
                owned[k] = true;
                held[k] = false;
                tapped[k] = true;
                input.Tap(e.Key);
                break;
            case InputEventKind.Click:
                touch = null;
                clicked = true;
                input.TapTouch(ToScreen(e.Point, input));
                break;
            case InputEventKind.Touch:
                touch = e.Point;
                touchEnd = e.Time + e.Seconds;
                clicked = false;
                break;
        }
    }

    private static Vector2 ToScreen(Vector2 reference, InputState input) => GameView.ToScreen(reference, input.ScreenWidth, input.ScreenHeight);
}
