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

        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(vsync ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Grove");
        if (!Raylib.IsWindowReady())
        {
            return null;
        }

        // Escape belongs to the game (pause); only closing the window quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        try
        {
            return new GameWindow(atlas(), vsync, takePixels);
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
    /// so on Linux the display is looked for first.
    /// </summary>
    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public bool CloseRequested => Raylib.WindowShouldClose();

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
