namespace Grove.Platform;

/// <summary>How a level is built: its name and the code that creates its objects.</summary>
public sealed record LevelDefinition(string Name, Action<Level> Build);

/// <summary>
/// The running game: the clock, the random numbers, the input, the services and the current level.
/// Hosts (the window, the headless runner, tests) call <see cref="Frame"/> once per frame they draw.
/// </summary>
public sealed class Runtime
{
    private readonly Dictionary<string, LevelDefinition> levels = new(StringComparer.Ordinal);
    private string? requestedLevel;
    private double fixedAccumulator;

    public Runtime(Services services, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(services);
        Services = services;
        Seed = seed;
        Random = new GameRandom(seed);
        Level = new Level(this, "(none)");
    }

    public Services Services { get; }
    public Log Log => Services.Log;
    public int Seed { get; }
    public GameRandom Random { get; }
    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();

    /// <summary>The physics layers by name; the game's level data registers its own.</summary>
    public LayerTable Layers { get; } = new();

    /// <summary>The sorting layers, back to front; the game's level data registers its own.</summary>
    public SortingLayerTable SortingLayers { get; } = new();
    public Level Level { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; hosts stop running frames and run the quit hooks.</summary>
    public int? ExitCode { get; private set; }

    public bool QuitHooksRun { get; private set; }

    /// <summary>
    /// How far the clock has run past the last physics step, as a fraction of a step (0 to 1): the window
    /// draws interpolating bodies this far between their previous and current placement.
    /// </summary>
    public float PhysicsStepFraction => (float)Math.Clamp(fixedAccumulator / Clock.FixedStep, 0, 1);

    public IEnumerable<string> LevelNames => levels.Keys;

    public void AddLevel(LevelDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        levels[definition.Name] = definition;
    }

    public bool HasLevel(string name) => levels.ContainsKey(name);

    /// <summary>Loads a level at once (hosts use this for the first level).</summary>
    public void LoadLevelNow(string name)
    {
        if (!levels.TryGetValue(name, out var def))
        {
            throw new ArgumentException($"No level named \"{name}\".", nameof(name));
        }

        var old = Level;
        var kept = old.Unload(keepPersistent: true);
        var next = new Level(this, name);
        Level = next;
        foreach (var go in kept)
        {
            next.Adopt(go, old);
        }

        Clock.SinceLevelLoad = 0;
        fixedAccumulator = 0;
        next.Construct(() => def.Build(next));
        Log.Info($"level loaded: {name}");
    }

    /// <summary>Asks for a level; it replaces the current one at the end of this frame.</summary>
    public void RequestLevel(string name) => requestedLevel = name;

    /// <summary>Asks the application to end with this exit code; the host stops after this frame.</summary>
    public void Quit(int exitCode) => ExitCode ??= exitCode;

    /// <summary>The longest game frame: however long a host's frame is, the rules run in steps no longer than this.</summary>
    public const float GameFrameTime = 1f / 60f;

    /// <summary>
    /// The most time one host frame catches up on (15 game frames). A host frame longer than this runs only
    /// this much: on a machine that cannot keep up the game slows down rather than falling ever further behind.
    /// </summary>
    public const float MaxFrameTime = 0.25f;

    /// <summary>
    /// One host frame of <paramref name="deltaTime"/> seconds (at most <see cref="MaxFrameTime"/>), run as
    /// <see cref="GameFramesIn"/> equal game frames, each no longer than <see cref="GameFrameTime"/>. Each
    /// game frame runs in this order:
    /// 1. the input snapshot the host filled in becomes this frame's input and on-screen buttons react to it;
    ///    the input's edges (a key going down or up, a tap, a click beginning) come in the first game frame
    ///    of the host frame only, keys held stay held through all of them, and a tap or click that was down
    ///    for the first comes up in the second;
    /// 2. first-frame calls (<c>Start</c>) for behaviours switched on since the last frame, including
    ///    objects created during the last frame, repeated until none are left;
    /// 3. every-frame calls (<c>Update</c>) in creation order; objects created now get theirs next frame;
    /// 4. as many fixed physics steps of 0.02 s as the accumulated time holds, each followed by the
    ///    contact and trigger callbacks it produced;
    /// 5. delayed calls that are due, in due order;
    /// 6. destruction asked for during the frame takes effect; a requested level load happens.
    /// A quit asked for in one game frame ends the host frame there. Then the host draws, once.
    /// Returns the host frame's time as bounded: what a recording of the frame writes down.
    /// </summary>
    public float Frame(float deltaTime)
    {
        var hostTime = float.IsFinite(deltaTime) ? Math.Clamp(deltaTime, 0, MaxFrameTime) : 0;
        var count = GameFramesIn(hostTime);
        var step = hostTime / count;
        GameFrame(step, firstOfHostFrame: true);
        for (var i = 1; i < count && ExitCode == null; i++)
        {
            GameFrame(step, firstOfHostFrame: false);
        }

        return hostTime;
    }

    /// <summary>
    /// While the level fast-forwards (<see cref="Level.FastForward"/>): up to <paramref name="maxFrames"/> game
    /// frames of <see cref="GameFrameTime"/> each, with nothing drawn between them, in the order of
    /// <see cref="Frame"/>. The host's input comes in the first of them (for on-screen buttons only). It stops
    /// early when the level stops fast-forwarding, a quit is asked for or another level is loaded, so that the
    /// host draws the frame after that itself. Returns how many game frames ran.
    /// </summary>
    public int FrameBatch(int maxFrames)
    {
        var level = Level;
        var ran = 0;
        while (ran < maxFrames && level.FastForward && Level == level && ExitCode == null)
        {
            GameFrame(GameFrameTime, firstOfHostFrame: ran == 0);
            ran++;
        }

        return ran;
    }

    /// <summary>How many game frames a host frame of <paramref name="hostTime"/> seconds runs as (at least one).</summary>
    public static int GameFramesIn(float hostTime)
    {
        var count = Math.Max(1, (int)Math.Ceiling(hostTime / (double)GameFrameTime));
        // The division rounds to floats: a share a hair too long takes one frame more.
        while (hostTime / count > GameFrameTime)
        {
            count++;
        }

        return count;
    }

    private void GameFrame(float deltaTime, bool firstOfHostFrame)
    {
        Clock.DeltaTime = deltaTime;
        Clock.Frame++;
        var level = Level;

        Input.BeginFrame(firstOfHostFrame);
        var fastForward = level.FastForward;

        // Fast-forwarding, the buttons only need to hear a host frame's input and a touch under way.
        if (!fastForward || firstOfHostFrame || Input.TouchCount > 0 || Input.TouchEnded)
        {
            level.Render.DispatchUiInput(level, Input);
        }

        if (fastForward)
        {
            // Nobody plays while the level fast-forwards: only its on-screen buttons hear the input.
            Input.Withhold();
        }

        level.RunStarts();
        level.RunUpdates();

        fixedAccumulator += deltaTime;
        while (fixedAccumulator >= Clock.FixedStep - 1e-6)
        {
            fixedAccumulator -= Clock.FixedStep;
            level.Physics.Step(Clock.FixedStep);
        }

        // Texts fade only for someone watching; sounds keep their playing time either way.
        level.Render.AdvanceTime(deltaTime, texts: !fastForward);
        Clock.Now += deltaTime;
        Clock.SinceLevelLoad += deltaTime;
        level.Scheduler.RunDue(Clock.Now, level);

        level.ProcessDestruction();

        if (requestedLevel != null)
        {
            var name = requestedLevel;
            requestedLevel = null;
            if (HasLevel(name))
            {
                LoadLevelNow(name);
            }
            else
            {
                Log.Info($"no level named {name}");
            }
        }
    }

    /// <summary>The application is ending: every behaviour's quit hook runs once.</summary>
    public void RunQuitHooks()
    {
        if (QuitHooksRun)
        {
            return;
        }

        QuitHooksRun = true;
        Level.RunQuitHooks();
    }

    /// <summary>Ends the run for good: quit hooks (if not yet run), then every object is destroyed.</summary>
    public void Shutdown()
    {
        RunQuitHooks();
        Level.Unload(keepPersistent: false);
    }
}
