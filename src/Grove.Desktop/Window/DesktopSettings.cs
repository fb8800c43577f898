using System.Numerics;
using Grove.Game.Presentation;
using Grove.Platform;
using Raylib_cs;

namespace Grove.Desktop.Window;

/// <summary>
/// The player's settings as the window carries them out: full screen, vsync, the bound keys and
/// quiet in the background, applied at start and after every change. It also remembers the window's
/// place and size (kept under "window" when the game closes) and puts it back at the next start.
/// </summary>
internal sealed class DesktopSettings
{
    private readonly SettingsStore store;
    private readonly IPreferenceStore prefs;
    private readonly Log log;
    private readonly WindowInput input;
    private readonly GameWindow window;
    private readonly bool vsyncAllowed;
    private bool quietInBackground;
    private bool quietNow;
    private WindowPlacement windowed;

    /// <summary><paramref name="vsyncAllowed"/> false (the command line's --vsync off) keeps vsync off whatever the setting says.</summary>
    public DesktopSettings(SettingsStore store, IPreferenceStore prefs, Log log, WindowInput input, GameWindow window, bool vsyncAllowed)
    {
        this.window = window;
        this.vsyncAllowed = vsyncAllowed;
        this.store = store;
        this.prefs = prefs;
        this.log = log;
        this.input = input;
        windowed = Current();
        store.Changed += Apply;
    }

    /// <summary>At start: the window where it stood last time (on a monitor there is), then every setting.</summary>
    public void Start()
    {
        if (ReadPlacement() is { } saved)
        {
            var fitted = saved.FitInto(Monitors());
            if (fitted != saved)
            {
                log.Info($"window: the last place ({saved.X}, {saved.Y}) is off the monitors now; moved to ({fitted.X}, {fitted.Y})");
            }

            Raylib.SetWindowSize(fitted.Width, fitted.Height);
            Raylib.SetWindowPosition(fitted.X, fitted.Y);
            windowed = fitted;
        }

        Apply(store.Current);
        var scale = Raylib.GetWindowScaleDPI();
        log.Info($"window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} points drawn at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} pixels (scale {scale.X:0.##})");
    }

    /// <summary>F11: full screen on or off, kept like the panel's switch.</summary>
    public void ToggleFullScreen()
    {
        var next = store.Current;
        next.FullScreen = !next.FullScreen;
        store.Change(next);
    }

    /// <summary>Once a frame: notes the windowed place, and quiets the sound while the window is in the background.</summary>
    public void EachFrame()
    {
        if (!IsFullScreen)
        {
            windowed = Current();
        }

        var quiet = quietInBackground && !Raylib.IsWindowFocused();
        if (quiet != quietNow)
        {
            quietNow = quiet;
            Raylib.SetMasterVolume(quiet ? 0 : 1);
            log.Info(quiet ? "window in the background: sound off" : "window in front: sound on");
        }
    }

    /// <summary>When the game closes: the windowed place and size for next time.</summary>
    public void Stop()
    {
        store.Changed -= Apply;
        try
        {
            prefs.SetString(WindowPlacement.Key, windowed.Write());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Info($"window: its place could not be stored ({ex.Message})");
        }
    }

    private void Apply(PlayerSettings settings)
    {
        if (settings.FullScreen != IsFullScreen)
        {
            if (!IsFullScreen)
            {
                windowed = Current();
            }

            Raylib.ToggleBorderlessWindowed();
        }

        window.SetVsync(vsyncAllowed && settings.VSync);

        input.Use(settings);
        quietInBackground = settings.QuietInBackground;
    }

    private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private static WindowPlacement Current()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Math.Max(WindowPlacement.MinWidth, Raylib.GetScreenWidth()), Math.Max(WindowPlacement.MinHeight, Raylib.GetScreenHeight()));
    }

    private WindowPlacement? ReadPlacement()
    {
        var stored = prefs.Read(WindowPlacement.Key);
        if (stored.Status == PreferenceStatus.Absent)
        {
            return null;
        }

        if (WindowPlacement.TryRead(stored.Text, out var placement))
        {
            return placement;
        }

        log.Info("window: its last place could not be read; it opens where it is");
        return null;
    }

    private static List<ScreenRect> Monitors()
    {
        var monitors = new List<ScreenRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            monitors.Add(new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return monitors;
    }
}
