using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Platform;

namespace Grove.Desktop;

/// <summary>A failure before the game runs that the player can fix (a bad level name, an unusable folder).</summary>
internal sealed class StartupException(string message) : Exception(message);

/// <summary>
/// Everything one run of the game needs: the data folder, the log, the services, the assets and the
/// runtime with the game's levels installed. Hosts create it, load the first level and run frames.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private GameSession(GameOptions options, string dataDir, Log log, Services services, Runtime runtime, GameAssets assets, SettingsStore settings)
    {
        Settings = settings;
        Options = options;
        DataDir = dataDir;
        Log = log;
        Services = services;
        Runtime = runtime;
        Assets = assets;
    }

    public GameOptions Options { get; }
    public string DataDir { get; }
    public Log Log { get; }
    public Services Services { get; }
    public Runtime Runtime { get; }
    public GameAssets Assets { get; }

    /// <summary>Done when every sound is made (at once without a sound card, which makes none).</summary>
    internal Task SoundsReady { get; private init; } = Task.CompletedTask;

    /// <summary>The player's settings, read at start; the window applies them.</summary>
    public SettingsStore Settings { get; }

    /// <summary>The game's version, from the project's properties.</summary>
    public static string Version =>
        typeof(GameSession).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false) is [System.Reflection.AssemblyInformationalVersionAttribute v, ..]
            ? v.InformationalVersion.Split('+')[0]
            : "unknown";

    /// <summary>The data folder: --data-dir, else the user's local application data joined with "grove".</summary>
    public static string ResolveDataDir(string? given)
    {
        if (!string.IsNullOrEmpty(given))
        {
            return Path.GetFullPath(given);
        }

        try
        {
            return DataDirectory.Default;
        }
        catch (IOException)
        {
            throw new StartupException("cannot find the local application data folder; give one with --data-dir DIR.");
        }
    }

    /// <summary>Checks what can be checked before a window opens, then makes the assets.</summary>
    public static (GameAssets Assets, string DataDir) Prepare(GameOptions options, int seed)
    {
        var (assets, dataDir) = Begin(options, seed);
        return (assets.GetAwaiter().GetResult(), dataDir);
    }

    private static bool IsLevel(string name)
    {
        foreach (var level in GameLevels.Names)
        {
            if (level == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Checks what can be checked before a window opens (the level name and the data folder), then starts
    /// drawing the art in the background, so that a window can open meanwhile (the sounds are made later, see
    /// <see cref="MakeSoundsAhead"/>).
    /// </summary>
    public static (Task<GameAssets> Assets, string DataDir) Begin(GameOptions options, int seed)
    {
        var dataDir = Check(options);
        return (MakeAssets(options, seed), dataDir);
    }

    /// <summary>Checks the level name, the data folder, the log and the output options; the data folder, made if missing.</summary>
    public static string Check(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!IsLevel(options.Level))
        {
            throw new StartupException($"no level named \"{options.Level}\" (levels: {string.Join(", ", GameLevels.Names)}).");
        }

        var dataDir = ResolveDataDir(options.DataDir);
        if (OutputTargets.Problem(dataDir, [("--screenshot", options.Screenshot), ("--dump-world", options.DumpWorld), ("--record-input", options.RecordInput)]) is { } refused)
        {
            throw new StartupException(refused);
        }

        // Before the lock is taken: a log that cannot be used stops the start with nothing held.
        var logPath = Path.Combine(dataDir, OutputTargets.LogFileName);
        if (Log.FileProblem(logPath) is { } logProblem)
        {
            throw new StartupException($"cannot use the log \"{logPath}\": {logProblem}; move it away, or give another folder with --data-dir.");
        }

        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StartupException($"cannot use the data folder \"{dataDir}\": {ex.Message}");
        }

        return dataDir;
    }

    /// <summary>Starts drawing the art in the background.</summary>
    public static Task<GameAssets> MakeAssets(GameOptions options, int seed)
    {
        ArgumentNullException.ThrowIfNull(options);
        // A headless run never draws: its atlas keeps the sprites' rectangles only.
        return Task.Run(() =>
        {
            var assets = GameAssets.Create(seed, keepPixels: !options.Headless);
            // The art's scratch pictures are garbage once packed: collected now, their memory is reused by
            // the level's objects instead of more being taken (a few MiB of peak memory, well under a millisecond).
            System.GC.Collect();
            return assets;
        });
    }

    /// <summary>
    /// A song starts in the first frame, and a sound left to be made when first played would be made in the
    /// frame that plays it: with a sound card to hear them, the sounds are made as soon as the card is open,
    /// each on its own thread beside the rest of the start, ready before the first frame (a play that came
    /// sooner would still wait for its sound). Without one (headless, or no device) nothing plays them and
    /// none is made.
    /// </summary>
    internal static Task MakeSoundsAhead(GameAssets assets)
    {
        var making = new List<Task>();
        foreach (var clip in assets.Sounds.Values)
        {
            if (!clip.IsMade)
            {
                making.Add(Task.Run(() => clip.Samples.Length));
            }
        }

        return Task.WhenAll(making);
    }

    /// <summary>
    /// The log's file holds every line; memory keeps only the first ones, for a short run's own checks,
    /// so a session left running for days does not grow by its log.
    /// </summary>
    public const int MemoryLogLines = 10_000;

    /// <summary>Opens the log, builds the services and the runtime, and loads the first level.</summary>
    public static GameSession Start(GameOptions options, int seed, GameAssets assets, string dataDir, Func<Log, IAudioDevice> openAudio) =>
        Start(options, seed, Task.FromResult(assets), dataDir, openAudio);

    /// <summary>
    /// Opens the log, builds the services (reading the record, opening the sound card) and the runtime while
    /// <paramref name="making"/> draws the art, then loads the first level, which needs it.
    /// </summary>
    public static GameSession Start(GameOptions options, int seed, Task<GameAssets> making, string dataDir, Func<Log, IAudioDevice> openAudio)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(making);
        ArgumentNullException.ThrowIfNull(openAudio);
        var log = new Log(memoryCap: MemoryLogLines) { EchoToStandardError = options.Verbose };
        try
        {
            log.OpenFile(Path.Combine(dataDir, OutputTargets.LogFileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Dispose();
            throw new StartupException($"cannot write the log in \"{dataDir}\": {ex.Message}");
        }

        // The log's first line names the version.
        log.Info($"grove {Version} starting: level {options.Level}, seed {seed}, data {dataDir}");
        IPreferenceStore prefs;
        try
        {
            prefs = PlatformServices.Preferences(dataDir, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Dispose();
            throw new StartupException($"cannot keep preferences in \"{dataDir}\": {ex.Message}");
        }

        var services = new Services
        {
            Log = log,
            Prefs = prefs,
            Ads = PlatformServices.Ads(options.Ads, log),
            Links = PlatformServices.WebLinks(log),
            Audio = openAudio(log),
            WallClock = PlatformServices.WallClock(),
        };
        if (options.Away is { } away)
        {
            services.Settings[Grove.Game.State.TimeAway.AwaySetting] = away.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        }

        var runtime = new Runtime(services, seed);
        log.Clock = runtime.Clock;
        var settings = new SettingsStore(prefs, log);
        GameAssets assets;
        try
        {
            assets = making.GetAwaiter().GetResult();
        }
        catch
        {
            // The sound card is its opener's to close.
            (prefs as IDisposable)?.Dispose();
            log.Dispose();
            throw;
        }

        var soundsReady = services.Audio.IsAvailable ? MakeSoundsAhead(assets) : Task.CompletedTask;
        GameLevels.Install(runtime, assets, settings);
        runtime.LoadLevelNow(options.Level);
        return new GameSession(options, dataDir, log, services, runtime, assets, settings) { SoundsReady = soundsReady };
    }

    /// <summary>
    /// The exit code: <see cref="ExitCodes.StoreFailed"/> when the last store of the record failed (a
    /// lost store must not read as success), else the game's own if it quit itself, else a normal quit's.
    /// </summary>
    public int ExitCode =>
        Grove.Game.State.SaveManager.Instance is { LastStoreFailure: not null } ? ExitCodes.StoreFailed : Runtime.ExitCode ?? ExitCodes.Quit;

    /// <summary>After the last frame: the quit hooks, as when a player quits.</summary>
    public void Quit() => Runtime.RunQuitHooks();

    /// <summary>Writes the world dump if one was asked for; false (with a message) if it could not be written.</summary>
    public bool WriteDump(TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(stderr);
        if (Options.DumpWorld == null)
        {
            return true;
        }

        try
        {
            WorldDump.WriteFile(Runtime.Level, Options.DumpWorld);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"grove: cannot write the world dump to \"{Options.DumpWorld}\": {ex.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        // Whatever the quit hooks left to write reaches the disk before the process ends.
        (Services.Prefs as IDisposable)?.Dispose();
        Log.Info("grove stopped");
        Log.Dispose();
    }
}
