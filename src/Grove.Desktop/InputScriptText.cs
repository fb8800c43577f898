using System.Globalization;
using System.Numerics;
using System.Text;
using Grove.Platform;

namespace Grove.Desktop;

/// <summary>A line of an input script that cannot be read.</summary>
internal sealed class InputScriptException(int line, string message) : Exception($"line {line}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>
/// The text form of input scripts (--input-script) and recorded runs (--record-input): one event a
/// line, "&lt;game seconds since the level loaded&gt; &lt;event&gt;", where an event is "press KEY",
/// "release KEY", "tap KEY", "click X Y", "touch X Y SECONDS" or, in a recorded run, "frame SECONDS"
/// (a frame of that length runs with the events before it). X and Y are pixels of the game's
/// 1920 x 1080 view; "#" starts a comment; numbers are invariant.
/// </summary>
internal static class InputScriptText
{
    /// <summary>The longest frame a script may ask for; one longer than a host frame may catch up on runs as that.</summary>
    public const double MaxFrameSeconds = 1;

    public static IReadOnlyList<InputEvent> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var events = new List<InputEvent>();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            events.Add(ParseLine(line, lineNumber));
        }

        return events;
    }

    private static InputEvent ParseLine(string line, int n)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2)
        {
            throw new InputScriptException(n, $"expected \"<seconds> <event>\", not \"{line}\".");
        }

        var time = Number(parts[0], n, "the time");
        if (time < 0)
        {
            throw new InputScriptException(n, "the time must be 0 or more.");
        }

        var verb = parts[1].ToLowerInvariant();
        switch (verb)
        {
            case "press" or "release" or "tap":
                Expect(parts, 3, n, verb + " KEY");
                var key = KeyNamed(parts[2], n);
                var kind = verb == "press" ? InputEventKind.Press : verb == "release" ? InputEventKind.Release : InputEventKind.Tap;
                return new InputEvent(time, kind, key);
            case "click":
                Expect(parts, 4, n, "click X Y");
                return new InputEvent(time, InputEventKind.Click, Point: Point(parts[2], parts[3], n));
            case "touch":
                Expect(parts, 5, n, "touch X Y SECONDS");
                var seconds = Number(parts[4], n, "the touch's seconds");
                if (seconds <= 0)
                {
                    throw new InputScriptException(n, "a touch lasts more than 0 seconds.");
                }

                return new InputEvent(time, InputEventKind.Touch, Point: Point(parts[2], parts[3], n), Seconds: seconds);
            case "frame":
                Expect(parts, 3, n, "frame SECONDS");
                var dt = Number(parts[2], n, "the frame's seconds");
                if (dt <= 0 || dt > MaxFrameSeconds)
                {
                    throw new InputScriptException(n, $"a frame lasts more than 0 and at most {MaxFrameSeconds.ToString(CultureInfo.InvariantCulture)} seconds.");
                }

                return new InputEvent(time, InputEventKind.Frame, Seconds: dt);
            default:
                throw new InputScriptException(n, $"unknown event \"{parts[1]}\" (press, release, tap, click, touch or frame).");
        }
    }

    private static void Expect(string[] parts, int count, int n, string form)
    {
        if (parts.Length != count)
        {
            throw new InputScriptException(n, $"expected \"<seconds> {form}\".");
        }
    }

    private static double Number(string text, int n, string what) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)
            ? v
            : throw new InputScriptException(n, $"{what} must be a number, not \"{text}\".");

    /// <summary>A point of the view; one beyond its edges (on a window's border) is kept as it is.</summary>
    private static Vector2 Point(string x, string y, int n) =>
        new((float)Number(x, n, "X"), (float)Number(y, n, "Y"));

    private static Key KeyNamed(string name, int n)
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            if (string.Equals(key.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                return key;
            }
        }

        throw new InputScriptException(n, $"unknown key \"{name}\" (Left, Right, A, D, Space, E, Q, Escape, F11).");
    }

    /// <summary>The script form of recorded events; reading it back gives the same events.</summary>
    public static string Format(IReadOnlyList<InputEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        var text = new StringBuilder();
        text.Append("# grove input: <seconds since the level loaded> <event>\n");
        foreach (var e in events)
        {
            text.Append(N(e.Time)).Append(' ');
            switch (e.Kind)
            {
                case InputEventKind.Press: text.Append("press ").Append(e.Key); break;
                case InputEventKind.Release: text.Append("release ").Append(e.Key); break;
                case InputEventKind.Tap: text.Append("tap ").Append(e.Key); break;
                case InputEventKind.Click: text.Append("click ").Append(N(e.Point.X)).Append(' ').Append(N(e.Point.Y)); break;
                case InputEventKind.Touch: text.Append("touch ").Append(N(e.Point.X)).Append(' ').Append(N(e.Point.Y)).Append(' ').Append(N(e.Seconds)); break;
                case InputEventKind.Frame: text.Append("frame ").Append(N((float)e.Seconds)); break;
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    private static string N(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string N(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
