using Grove.Platform;

namespace Grove.Desktop;

/// <summary>The one place where a desktop run picks its preference store, advertising and web links.</summary>
internal static class PlatformServices
{
    public static IPreferenceStore Preferences(string dataDir)
    {
        _ = dataDir;
        return new MemoryPreferenceStore();
    }

    public static IAdService Ads(AdsMode mode)
    {
        _ = mode;
        return new UnsupportedAdService();
    }

    public static IWebLinks WebLinks() => new RefusingWebLinks();

    /// <summary>Lets simulated advertising move on (its videos play in game time).</summary>
    public static void Pump(IAdService ads, float deltaTime)
    {
        _ = ads;
        _ = deltaTime;
    }

    /// <summary>The advertisement card the window should show now, if any.</summary>
    public static ShownAd? CardOf(IAdService ads)
    {
        _ = ads;
        return null;
    }
}

/// <summary>A full-window advertisement being shown: its title, seconds left, and how to close it.</summary>
internal readonly record struct ShownAd(string Title, float SecondsLeft, bool CanClose, Action Close);
