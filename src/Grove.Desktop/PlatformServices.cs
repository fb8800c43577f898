using Grove.Platform;

namespace Grove.Desktop;

/// <summary>The one place where a desktop run picks its preference store, advertising and web links.</summary>
internal static class PlatformServices
{
    /// <summary>The preference store; its backups are dated by the system's clock (UTC).</summary>
    public static IPreferenceStore Preferences(string dataDir, Log log) => new FilePreferenceStore(dataDir, log, TimeProvider.System);

    /// <summary>
    /// The simulated advertising network. Its cards close themselves a little after they are done, in the
    /// window and headless alike, so one input script plays the same game in both.
    /// </summary>
    public static IAdService Ads(AdMode mode, Log log) => new SimulatedAdService(mode, log);

    public static IWebLinks WebLinks(Log log) => new SystemWebLinks(log);

    /// <summary>The system's clock, for the time away.</summary>
    public static IWallClock WallClock() => new SystemWallClock();

    /// <summary>
    /// Lets simulated advertising move on (its videos play in game time). A card showing takes Escape
    /// from the frame's input first, so call this after all of the frame's input is written.
    /// </summary>
    public static void Pump(IAdService ads, InputState input, float deltaTime)
    {
        if (ads is SimulatedAdService sim)
        {
            sim.TakeKeys(input);
            sim.Pump(deltaTime);
        }
    }

    /// <summary>The advertisement card the window should show now, if any.</summary>
    public static ShownAd? CardOf(IAdService ads) =>
        ads is SimulatedAdService { Current: { } card } sim ? Shown(sim, card) : null;

    // Apart from CardOf, so that the close action's closure is made only while a card shows: the
    // window asks every frame.
    private static ShownAd Shown(SimulatedAdService sim, AdCard card) =>
        new(card.PlacementId, card.SecondsLeft, card.CanCloseEarly || card.Finished, () => sim.Close(), card.EndLine, card.ClosesIn);
}

/// <summary>The system's calendar (UTC) and a stopwatch.</summary>
internal sealed class SystemWallClock : IWallClock
{
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();

    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;

    public double Seconds => watch.Elapsed.TotalSeconds;
}

/// <summary>
/// A full-window advertisement being shown: its title, seconds left, and how to close it; once it is done,
/// what it says about how it ended and the seconds before it closes by itself.
/// </summary>
internal readonly record struct ShownAd(string Title, float SecondsLeft, bool CanClose, Action Close, string? EndLine = null, float ClosesIn = 0);
