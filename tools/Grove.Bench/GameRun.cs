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

    // The level's singletons are static: two runs alive at once would share and corrupt them.
    private static GameRun? alive;

    /// <param name="dataDir">a prepared data folder to use (removed with the run); by default a new empty one</param>
    /// <param name="hostSettings">settings of the host the run's services carry (the time away, for one)</param>
    /// <param name="countStores">count the stores of the record (<see cref="Stores"/>)</param>
    public GameRun(GameAssets assets, string level = GameLevels.Game, int seed = 1, string? dataDir = null, AdMode adMode = AdMode.On,
        IReadOnlyDictionary<string, string>? hostSettings = null, bool countStores = false)
    {
        if (alive != null)
        {
            throw new InvalidOperationException("another game run is still alive in this process; dispose it before building the next");
        }

        DataDir = dataDir ?? Directory.CreateTempSubdirectory("grove-bench-").FullName;
        // As much of the log in memory as the game's own session keeps.
        Log = new Log(memoryCap: 10_000);
        ads = new SimulatedAdService(adMode, Log, autoClose: true);
        IPreferenceStore prefs = new FilePreferenceStore(DataDir, Log);
        if (countStores)
        {
            prefs = Stores = new CountingStore(prefs, Grove.Game.State.SaveManager.Key);
        }

        var services = new Services
        {
            Log = Log,
            Prefs = prefs,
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
        alive = this;
    }

    public string DataDir { get; }
    public Log Log { get; }
    public Runtime Runtime { get; }
    public Level Level => Runtime.Level;

    /// <summary>The store counting the record's stores, when the run was asked to count them.</summary>
    public CountingStore? Stores { get; }

    public void Frame()
    {
        ads.Pump(Step);
        Runtime.Frame(Step);
    }

    private static readonly System.Reflection.FieldInfo UpdatesField = typeof(Level).GetField("updates", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
    private static readonly System.Reflection.FieldInfo ListField = UpdatesField.FieldType.GetField("list", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;

    /// <summary>The level's every-frame calls in their order, for the profiles that time each call on its own.</summary>
    public static List<Behaviour> UpdateListOf(Level level) => (List<Behaviour>)ListField.GetValue(UpdatesField.GetValue(level))!;

    /// <summary>What a frame does before its every-frame calls, in the runtime's order: the clock, input, the UI's input, first calls.</summary>
    public static void BeginFrame(Level level, Runtime runtime)
    {
        runtime.Clock.DeltaTime = Step;
        runtime.Clock.Frame++;
        runtime.Input.BeginFrame(firstOfHostFrame: true);
        level.Render.DispatchUiInput(level, runtime.Input);
        level.RunStarts();
    }

    /// <summary>What a frame does after its physics, in the runtime's order: fades and sounds, the clock, delayed calls, destruction.</summary>
    public static void EndFrame(Level level, Runtime runtime)
    {
        level.Render.AdvanceTime(Step);
        runtime.Clock.Now += Step;
        runtime.Clock.SinceLevelLoad += Step;
        level.Scheduler.RunDue(runtime.Clock.Now, level);
        level.ProcessDestruction();
    }

    /// <summary>
    /// Plays <paramref name="count"/> frames in the order the runtime plays a game frame, and returns the
    /// microseconds per frame spent in the level's physics steps (each with its contact callbacks): the
    /// game's side of the physics figure. Meant as the last thing a run does, since the runtime's own step
    /// accumulator does not follow these frames.
    /// </summary>
    public double FramesTimingPhysics(int count)
    {
        var runtime = Runtime;
        var level = Level;
        double accumulator = runtime.PhysicsStepFraction * Clock.FixedStep;
        long ticks = 0;
        for (var f = 0; f < count; f++)
        {
            ads.Pump(Step);
            BeginFrame(level, runtime);
            level.RunUpdates();
            accumulator += Step;
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            while (accumulator >= Clock.FixedStep - 1e-6)
            {
                accumulator -= Clock.FixedStep;
                level.Physics.Step(Clock.FixedStep);
            }

            ticks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
            EndFrame(level, runtime);
        }

        return ticks * 1e6 / System.Diagnostics.Stopwatch.Frequency / count;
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
        if (alive != this)
        {
            return;
        }

        Runtime.Shutdown();
        alive = null;
        (Runtime.Services.Prefs as IDisposable)?.Dispose();
        if (Log.ExceptionCount > 0)
        {
            throw new InvalidOperationException($"a behaviour threw during the run ({Log.ExceptionCount} exceptions); the figures are not valid");
        }

        Log.Dispose();
        Directory.Delete(DataDir, recursive: true);
    }
}
