using System.Globalization;

namespace Grove.Desktop.Window;

/// <summary>A rectangle of the desktop in screen pixels: a monitor, or where a window stands.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public int OverlapWith(ScreenRect other)
    {
        var w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        var h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window stood and how big it was when the game last closed, kept under the preference
/// key "window" (full screen is one of the player's settings). A place that no monitor shows any
/// more, after the monitors changed, is brought back onto one.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string Key = "window";
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    /// <summary>How much of the window's top strip (where it is dragged from) must show for it to stay where it was.</summary>
    private const int GripHeight = 32;
    private const int GripWidth = 120;

    public string Write() => string.Create(CultureInfo.InvariantCulture, $"x={X}\ny={Y}\nwidth={Width}\nheight={Height}\n");

    /// <summary>The placement the text holds; false for anything else.</summary>
    public static bool TryRead(string? text, out WindowPlacement placement)
    {
        placement = default;
        if (text == null || text.Length > 256)
        {
            return false;
        }

        int? x = null, y = null, w = null, h = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || !int.TryParse(line[(eq + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || Math.Abs(v) > 100_000)
            {
                return false;
            }

            switch (line[..eq])
            {
                case "x": x = v; break;
                case "y": y = v; break;
                case "width": w = v; break;
                case "height": h = v; break;
            }
        }

        if (x is not { } px || y is not { } py || w is not { } pw || h is not { } ph || pw < MinWidth || ph < MinHeight)
        {
            return false;
        }

        placement = new WindowPlacement(px, py, pw, ph);
        return true;
    }

    /// <summary>
    /// This placement, made to fit the monitors there are now: it stays where it was while a monitor
    /// shows enough of its top strip to drag it by; else it is centred on the first monitor. Either way it
    /// is no bigger than the monitor it ends up on.
    /// </summary>
    public WindowPlacement FitInto(IReadOnlyList<ScreenRect> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0)
        {
            return this;
        }

        var grip = new ScreenRect(X, Y, Width, GripHeight);
        ScreenRect? home = null;
        var best = 0;
        foreach (var m in monitors)
        {
            var shown = grip.OverlapWith(m);
            if (shown > best)
            {
                best = shown;
                home = m;
            }
        }

        if (home is { } keep && best >= Math.Min(GripWidth, Width) * GripHeight)
        {
            return new WindowPlacement(X, Y, Math.Min(Width, keep.Width), Math.Min(Height, keep.Height));
        }

        var first = monitors[0];
        var w = Math.Clamp(Width, Math.Min(MinWidth, first.Width), first.Width);
        var h = Math.Clamp(Height, Math.Min(MinHeight, first.Height), first.Height);
        return new WindowPlacement(first.X + (first.Width - w) / 2, first.Y + (first.Height - h) / 2, w, h);
    }
}
