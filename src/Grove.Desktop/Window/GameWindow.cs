using Grove.Platform;
using Raylib_cs;

namespace Grove.Desktop.Window;

/// <summary>
/// The raylib window and what draws into it: the scene renderer with the atlas texture and the
/// advertisement card. One window per process at a time.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly AdCardView card;

    private GameWindow(SpriteAtlas atlas, bool vsync, bool takePixels)
    {
        Renderer = new SceneRenderer(atlas, takePixels);
        card = new AdCardView(Renderer.Texts);
        Pacer = new FramePacer(vsync, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
    }

    /// <summary>Keeps frames to the display's refresh where vsync does not.</summary>
    public FramePacer Pacer { get; }

    public SceneRenderer Renderer { get; }

    public int Width => Math.Max(1, Raylib.GetScreenWidth());
    public int Height => Math.Max(1, Raylib.GetScreenHeight());

    /// <summary>Opens a resizable window titled "Grove"; null if no window can be opened here. Without vsync frames are not paced at all.</summary>
    public static GameWindow? Open(int width, int height, SpriteAtlas atlas, bool verbose, bool vsync = true, bool takePixels = false)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        return Open(width, height, () => atlas, verbose, vsync, takePixels);
    }

    /// <summary>Opens the window first and only then asks for the atlas, which may still be in the making.</summary>
    public static GameWindow? Open(int width, int height, Func<SpriteAtlas> atlas, bool verbose, bool vsync = true, bool takePixels = false)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        if (!HasDisplay())
        {
            return null;
        }

        // raylib's own messages go to the game's log, not the terminal, verbose or not: --verbose
        // echoes the whole log, theirs included.
        _ = verbose;
        LibraryLog.Install();
        // High-DPI aware: on a screen that scales, the picture is drawn at the screen's own pixels.
        // The icon is drawn while the window opens.
        var icon = Task.Run(WindowIcon.Draw);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(vsync ? flags | ConfigFlags.VSyncHint : flags);
        Raylib.InitWindow(width, height, "Grove");
        if (!Raylib.IsWindowReady())
        {
            return null;
        }

        // Escape belongs to the game (pause); only closing the window quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        var iconSizes = WindowIcon.Set(icon.GetAwaiter().GetResult());
        LibraryLog.Add($"window icon: {string.Join(", ", iconSizes)} px");
        try
        {
            var a = atlas();
            var gw = new GameWindow(a, vsync, takePixels);
            return gw;
        }
        catch
        {
            // The assets failed to come: the window goes with them.
            Raylib.CloseWindow();
            throw;
        }
    }

    /// <summary>
    /// raylib does not survive a failed start on a machine without a display (it crashes right after),
    /// so on Linux the display is looked for first, and opened (<see cref="XDisplay"/>) unless only
    /// Wayland is there.
    /// </summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return XDisplay.CanOpen();
        }

        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Vsync on or off from now on: the swap waits for the display (or the pacer does), or neither.</summary>
    public void SetVsync(bool on)
    {
        if (on)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }

        Pacer.Vsync = on;
    }

    /// <summary>Draws one frame of the level (and the card, if one is shown); returns the picture if asked to capture it.</summary>
    public Image? Draw(Level level, ShownAd? shown, bool capture)
    {
        ArgumentNullException.ThrowIfNull(level);
        var width = Width;
        var height = Height;
        Raylib.BeginDrawing();
        Renderer.Draw(level, width, height);
        if (shown is { } c)
        {
            card.Draw(c, width, height);
        }

        // Read before the buffers swap (afterwards the back buffer holds nothing defined), once
        // the batched drawing has reached the screen.
        Image? image = null;
        if (capture)
        {
            Rlgl.DrawRenderBatchActive();
            image = Raylib.LoadImageFromScreen();
        }

        Raylib.EndDrawing();
        Pacer.FrameShown();
        return image;
    }

    public void Dispose()
    {
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
