using Grove.Desktop.Window;
using Grove.Game.Levels;
using Grove.Platform;

namespace Grove.Desktop.Tests.Support;

/// <summary>
/// The real game level in a real window, run in this process: the desktop's own session with its data
/// folder, file preferences and simulated advertising, fixed 1/60 s frames, and every frame drawn.
/// The test drives the input layer between frames, as the window's keyboard and mouse would.
/// </summary>
internal sealed class LiveGame : IDisposable
{
    public const float Step = 1f / 60f;
    public const int Width = 1280, Height = 720;

    /// <summary>The window's size in this game (the default 1280 x 720 unless the test asked for another).</summary>
    public int WindowWidth => window.Width;
    public int WindowHeight => window.Height;

    private readonly TempDir dir;
    private readonly GameWindow window;
    private readonly GameSession session;
    private static int shots;

    private LiveGame(TempDir dir, GameWindow window, GameSession session)
    {
        this.dir = dir;
        this.window = window;
        this.session = session;
    }

    /// <summary>Opens the window and starts the game level; <paramref name="prepare"/> may fill the data folder first.</summary>
    public static LiveGame Start(Action<string>? prepare = null, int seed = 1, int width = Width, int height = Height, string level = GameLevels.Game)
    {
        var dir = new TempDir();
        GameWindow? window = null;
        try
        {
            var dataDir = dir.File("data");
            Directory.CreateDirectory(dataDir);
            prepare?.Invoke(dataDir);
            var options = new GameOptions { Level = level, Seed = seed, DataDir = dataDir, WindowWidth = width, WindowHeight = height };
            var (assets, resolved) = GameSession.Prepare(options, seed);
            window = GameWindow.Open(width, height, assets.Atlas, verbose: false) ?? throw new InvalidOperationException("no window");
            var session = GameSession.Start(options, seed, assets, resolved, _ => new SilentAudioDevice());
            return new LiveGame(dir, window, session);
        }
        catch
        {
            window?.Dispose();
            dir.Dispose();
            throw;
        }
    }

    public Runtime Runtime => session.Runtime;
    public Level Level => Runtime.Level;
    public InputState Input => Runtime.Input;
    public Log Log => session.Log;

    public GameSession Session => session;

    /// <summary>The window's own text layouts: how large a text is drawn.</summary>
    public TextLayouts Texts => window.Renderer.Texts;

    /// <summary>Where the world was in the window when it was last drawn.</summary>
    public WorldView View => window.Renderer.LastView;

    /// <summary>A behaviour that threw was logged and the frame went on; a test must still fail.</summary>
    public void AssertNoExceptions() =>
        Assert.True(Log.ExceptionCount == 0, string.Join('\n', Log.Messages.Where(m => m.Contains("Exception", StringComparison.Ordinal)).Take(5)));

    /// <summary>The advertisement card over the window now, if any.</summary>
    public ShownAd? Card => PlatformServices.CardOf(session.Services.Ads);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Input.ScreenWidth = window.Width;
            Input.ScreenHeight = window.Height;
            PlatformServices.Pump(session.Services.Ads, Input, Step);
            Runtime.Frame(Step);
            window.Draw(Level, Card, capture: false);
        }
    }

    /// <summary>
    /// Runs frames as <see cref="Frames"/> does, calling <paramref name="between"/> before each, and returns
    /// the managed bytes each frame's drawing alone allocated (the game's frame before it is not counted).
    /// </summary>
    public long[] DrawingBytes(int count, Action? between = null)
    {
        var bytes = new long[count];
        for (var i = 0; i < count; i++)
        {
            between?.Invoke();
            Input.ScreenWidth = window.Width;
            Input.ScreenHeight = window.Height;
            PlatformServices.Pump(session.Services.Ads, Input, Step);
            Runtime.Frame(Step);
            var card = Card;
            var before = GC.GetAllocatedBytesForCurrentThread();
            window.Draw(Level, card, capture: false);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return bytes;
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Step));

    /// <summary>Runs frames until the condition holds; false if it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var t = 0f; t < maxSeconds && !condition(); t += Step)
        {
            Frames(1);
        }

        return condition();
    }

    /// <summary>Holds a key down until the condition holds (or the time runs out), then lets it go.</summary>
    public bool HoldUntil(Key key, Func<bool> condition, float maxSeconds)
    {
        Input.SetKey(key, true);
        var reached = RunUntil(condition, maxSeconds);
        Input.SetKey(key, false);
        Frames(1);
        return reached;
    }

    /// <summary>A key pressed and let go again, as a tap on the keyboard.</summary>
    public void Press(Key key)
    {
        Input.Tap(key);
        Frames(2);
    }

    /// <summary>Clicks an on-screen button with the mouse: down for one frame, then up.</summary>
    public void Click(UiButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Input.TapTouch(RenderLists.ScreenRect(button, Input).Center);
        Frames(2);
    }

    /// <summary>
    /// Draws the window once more, saves it through the game's own screenshot writer and reads the file
    /// back. GROVE_SHOTS_DIR, when set, keeps a copy of every picture there to look at.
    /// </summary>
    public PngImage Screenshot(string name)
    {
        var image = window.Draw(Level, Card, capture: true) ?? throw new InvalidOperationException("nothing captured");
        Directory.CreateDirectory(dir.File("shots"));
        var path = dir.File($"shots/{Interlocked.Increment(ref shots):00}-{name}.png");
        using var errors = new StringWriter();
        Assert.True(Window.Screenshot.Write(image, path, errors), errors.ToString());
        if (Environment.GetEnvironmentVariable("GROVE_SHOTS_DIR") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), overwrite: true);
        }

        return PngImage.Read(path);
    }

    public void Dispose()
    {
        try
        {
            session.Dispose();
        }
        finally
        {
            window.Dispose();
            dir.Dispose();
        }
    }
}
