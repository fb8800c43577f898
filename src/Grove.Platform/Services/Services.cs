namespace Grove.Platform;

/// <summary>What the runtime reaches outside itself. Hosts and tests fill these in.</summary>
public sealed class Services
{
    public required Log Log { get; init; }
    public required IPreferenceStore Prefs { get; init; }
    public required IAdService Ads { get; init; }
    public required IWebLinks Links { get; init; }
    public IAudioDevice Audio { get; init; } = new SilentAudioDevice();

    /// <summary>The wall clock the host provides; none where no time outside the game is known (time away is then never credited).</summary>
    public IWallClock? WallClock { get; init; }

    /// <summary>Settings of the host by name, such as links the game opens and the ad service's game id.</summary>
    public Dictionary<string, string> Settings { get; init; } = new(StringComparer.Ordinal);

    /// <summary>Services for tests and tools: memory preferences, no ads, no browser, a memory log.</summary>
    public static Services InMemory(Log? log = null) => new()
    {
        Log = log ?? new Log(),
        Prefs = new MemoryPreferenceStore(),
        Ads = new UnsupportedAdService(),
        Links = new RefusingWebLinks(),
    };
}
