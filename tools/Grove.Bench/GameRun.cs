using Grove.Game.Levels;
using Grove.Platform;

namespace Grove.Bench;

/// <summary>
/// One headless run of a real level the way the game's own headless host runs it: preferences on disk in
/// a fresh temporary folder, the simulated advertising network pumped every frame, fixed 1/60 s frames.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly SimulatedAdService ads;

    /// <param name="dataDir">a prepared data folder to use (removed with the run); by default a new empty one</param>
    /// <param name="hostSettings">settings of the host the run's services carry (the time away, for one)</param>
    public GameRun(GameAssets assets, string level = GameLevels.Game, int seed = 1, string? dataDir = null, AdMode adMode = AdMode.On,
        IReadOnlyDictionary<string, string>? hostSettings = null)
    {
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("grove-bench-").FullName;
        // As much of the log in memory as the game's own session keeps.
        Log = new Log(memoryCap: 10_000);
        ads = new SimulatedAdService(adMode, Log, autoClose: true);
        var services = new Services
        {
            Log = Log,
            Prefs = new FilePreferenceStore(DataDir, Log),
            Ads = ads,
            Links = new RefusingWebLinks(),
        };
        foreach (var (key, value) in hostSettings ?? new Dictionary<string, string>())
        {
            services.Settings[key] = value;
        }

        Runtime = new Runtime(services, seed);
        Log.Clock = Runtime.Clock;
        GameLevels.Install(Runtime, assets);
        Runtime.LoadLevelNow(level);
    }

    public string DataDir { get; }
    public Log Log { get; }
    public Runtime Runtime { get; }
    public Level Level => Runtime.Level;

    public void Frame()
    {
        ads.Pump(Step);
        Runtime.Frame(Step);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        (Runtime.Services.Prefs as IDisposable)?.Dispose();
        if (Log.ExceptionCount > 0)
        {
            throw new InvalidOperationException($"a behaviour threw during the run ({Log.ExceptionCount} exceptions); the figures are not valid");
        }

        Log.Dispose();
        Directory.Delete(DataDir, recursive: true);
    }
}
