namespace Grove.Platform;

/// <summary>Game time of the running game: the frame's duration, time since start and frame count.</summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;

    /// <summary>Duration of the current frame in seconds.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Game seconds since the runtime started, at the start of this frame.</summary>
    public double Now { get; internal set; }

    /// <summary>Game seconds since the current level was loaded.</summary>
    public double SinceLevelLoad { get; internal set; }

    public long Frame { get; internal set; }
}
