using Grove.Platform;

namespace Grove.Desktop;

/// <summary>One run of the game as the command line asked for it.</summary>
public sealed record GameOptions
{
    public string Level { get; init; } = Grove.Game.Levels.GameLevels.Title;
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public string? Screenshot { get; init; }
    public string? DumpWorld { get; init; }
    public AdMode Ads { get; init; } = AdMode.On;
    public bool Autoplay { get; init; }
    public bool Verbose { get; init; }

    /// <summary>The seconds the player is taken to have been away (--away), whatever the clock says.</summary>
    public double? Away { get; init; }

    /// <summary>Frames wait for the display's refresh (off only for measuring).</summary>
    public bool Vsync { get; init; } = true;

    /// <summary>Input to play through the input layer (--input-script), already read.</summary>
    public IReadOnlyList<InputEvent>? InputScript { get; init; }

    /// <summary>Where to write the run's input when it stops (--record-input).</summary>
    public string? RecordInput { get; init; }

    /// <summary>Window size in pixels (the command line keeps the default; tests try other shapes).</summary>
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
}
