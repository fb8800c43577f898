using Grove.Platform;

namespace Grove.Desktop;

/// <summary>The one place where a desktop run picks its preference store, advertising and web links.</summary>
internal static class PlatformServices
{
    /// <summary>The preference store; its backups are dated by the system's clock (UTC).</summary>
    public static IPreferenceStore Preferences(string dataDir, Log log) => new FilePreferenceStore(dataDir, log, TimeProvider.System);

    /// <summary>The simulated advertising network; headless runs close a card by themselves when it runs out.</summary>
    public static IAdService Ads(AdMode mode, Log log, bool headless) => new SimulatedAdService(mode, log, autoClose: headless);

    public static IWebLinks WebLinks(Log log) => new SystemWebLinks(log);

    /// <summary>The system's clock, for the time away.</summary>
    public static IWallClock WallClock() => new SystemWallClock();

    /// <summary>Lets simulated advertising move on (its videos play in game time).</summary>
    public static void Pump(IAdService ads, float deltaTime) => (ads as SimulatedAdService)?.Pump(deltaTime);

    /// <summary>The advertisement card the window should show now, if any.</summary>
    public static ShownAd? CardOf(IAdService ads) =>
        ads is SimulatedAdService { Current: { } card } sim ? Shown(sim, card) : null;

    // Apart from CardOf, so that the close action's closure is made only while a card shows: the
    // window asks every frame.
    private static ShownAd Shown(SimulatedAdService sim, AdCard card) =>
        new(card.PlacementId, card.SecondsLeft, card.CanCloseEarly || card.Finished, () => sim.Close());
}

/// <summary>The system's calendar (UTC) and a stopwatch.</summary>
internal sealed class SystemWallClock : IWallClock
{
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();

    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;

    public double Seconds => watch.Elapsed.TotalSeconds;
}

/// <summary>A full-window advertisement being shown: its title, seconds left, and how to close it.</summary>
internal readonly record struct ShownAd(string Title, float SecondsLeft, bool CanClose, Action Close);
