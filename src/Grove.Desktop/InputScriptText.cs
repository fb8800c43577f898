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

    /// <summary>
    /// The most events a script may hold: over four hours of a recorded run at 60 frames a second. Held
    /// as one array of exactly that many, a script at the cap takes about 32 MB however long its lines.
    /// </summary>
    public const int MaxEvents = 1_000_000;

    /// <summary>The longest line before its comment: an event is a few dozen characters.</summary>
    public const int MaxLineChars = 1000;

    public static IReadOnlyList<InputEvent> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Read(() => new StringReader(text));
    }

    /// <summary>
    /// Reads a script as it streams from <paramref name="open"/>, twice: once to check every line and
    /// count the events, once to fill an array of exactly that many. Memory is the events', never the
    /// text's. Throws <see cref="InputScriptException"/> for a line that cannot be read, and
    /// <see cref="IOException"/> when the text changed between the two readings.
    /// </summary>
    public static InputEvent[] Read(Func<TextReader> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        int count;
        using (var reader = open())
        {
            count = Scan(reader, null);
        }

        var events = new InputEvent[count];
        using (var reader = open())
        {
            if (Scan(reader, events) != count)
            {
                throw new IOException("the file changed while it was read");
            }
        }

        return events;
    }

    /// <summary>Parses every line (one per '\n'); stores the events in <paramref name="into"/> when given; returns how many there are.</summary>
    private static int Scan(TextReader reader, InputEvent[]? into)
    {
        var buffer = new char[64 * 1024];
        var line = new StringBuilder();
        var lineNumber = 1;
        var inComment = false;
        var count = 0;
        int read;
        while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                var c = buffer[i];
                if (c == '\n')
                {
                    count = EndLine(line, lineNumber++, into, count);
                    inComment = false;
                }
                else if (inComment)
                {
                    // The rest of a comment is not kept, however long.
                }
                else if (c == '#')
                {
                    inComment = true;
                }
                else if (line.Length >= MaxLineChars)
                {
                    throw new InputScriptException(lineNumber, $"longer than {MaxLineChars} characters.");
                }
                else
                {
                    line.Append(c);
                }
            }
        }

        return EndLine(line, lineNumber, into, count);
    }

    private static int EndLine(StringBuilder text, int lineNumber, InputEvent[]? into, int count)
    {
        var line = text.ToString().Trim();
        text.Clear();
        if (line.Length == 0)
        {
            return count;
        }

        var e = ParseLine(line, lineNumber);
        if (count >= MaxEvents)
        {
            throw new InputScriptException(lineNumber, $"the script has more than {MaxEvents.ToString("N0", CultureInfo.InvariantCulture)} events; split it.");
        }

        if (into != null && count < into.Length)
        {
            into[count] = e;
        }

        return count + 1;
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
                if (dt is <= 0 or > MaxFrameSeconds)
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
