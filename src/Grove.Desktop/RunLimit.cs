namespace Grove.Desktop;

/// <summary>When a run with --frames or --seconds has had enough: whichever comes first.</summary>
internal sealed class RunLimit(int? frames, double? seconds)
{
    public static RunLimit From(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new RunLimit(options.Frames, options.Seconds);
    }

    /// <summary>True once <paramref name="framesRun"/> frames or <paramref name="gameSeconds"/> of game time are done.</summary>
    public bool Reached(long framesRun, double gameSeconds) =>
        (frames is { } f && framesRun >= f) || (seconds is { } s && gameSeconds >= s - 1e-6);

    /// <summary>Frames of a fixed step the limit allows (headless runs count frames, not float sums).</summary>
    public long FixedFrames(double step)
    {
        var bySeconds = seconds is { } s ? (long)Math.Ceiling(s / step - 1e-6) : long.MaxValue;
        return Math.Min(frames ?? long.MaxValue, bySeconds);
    }
}
