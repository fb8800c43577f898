using Grove.Game.Levels;
using Grove.Platform;

namespace Grove.Game.Tests.Support;

/// <summary>
/// A real level run headless: in-memory preferences and log, fixed 1/60 s frames, input through the
/// runtime's input layer. Every harness fails its test if a behaviour threw.
/// </summary>
public sealed class GameHarness : IDisposable
{
    private static readonly Lazy<GameAssets> SharedAssets = new(() => GameAssets.Create(1));

    public const float Step = 1f / 60f;

    /// <param name="store">a store to use instead of <paramref name="prefs"/> (the real file store)</param>
    public GameHarness(string level = GameLevels.Game, MemoryPreferenceStore? prefs = null, int seed = 1, IAdService? ads = null, IPreferenceStore? store = null)
    {
        LeftoverState.Clear();
        Log = new Log();
        Prefs = prefs ?? new MemoryPreferenceStore();
        Links = new RefusingWebLinks();
        Services = new Services { Log = Log, Prefs = store ?? Prefs, Ads = ads ?? new UnsupportedAdService(), Links = Links };
        Runtime = new Runtime(Services, seed);
        Log.Clock = Runtime.Clock;
        GameLevels.Install(Runtime, Assets);
        Runtime.LoadLevelNow(level);
    }

    public static GameAssets Assets => SharedAssets.Value;

    public Runtime Runtime { get; }
    public Services Services { get; }
    public Log Log { get; }
    public MemoryPreferenceStore Prefs { get; }
    public RefusingWebLinks Links { get; }
    public Level Level => Runtime.Level;
    public InputState Input => Runtime.Input;

    public void Frame() => Runtime.Frame(Step);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(Step);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Step));

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var frames = (int)MathF.Ceiling(maxSeconds / Step);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Runtime.Frame(Step);
        }

        return condition();
    }

    /// <summary>Clicks an on-screen button the way a player does: a touch down on it, then up.</summary>
    public void Click(UiButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var rect = RenderLists.ScreenRect(button, Input);
        Input.TapTouch(rect.Center);
        Frame();
        Frame();
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        Assert.Equal(0, Log.ExceptionCount);
    }
}
