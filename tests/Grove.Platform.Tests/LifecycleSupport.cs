namespace Grove.Platform.Tests;

/// <summary>A runtime with one level built by the test, and a shared record of hook calls.</summary>
internal sealed class TestWorld
{
    public const float Step = 1f / 60f;

    public TestWorld(Action<TestWorld, Level> build, int seed = 1)
    {
        Runtime = TestLayers.Register(new Runtime(Services.InMemory(), seed));
        Runtime.AddLevel(new LevelDefinition("t", level => build(this, level)));
        Runtime.LoadLevelNow("t");
    }

    public Runtime Runtime { get; }
    public Level Level => Runtime.Level;
    public Log Log => Runtime.Log;
    public List<string> Calls { get; } = [];

    public void Frame() => Runtime.Frame(Step);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>The calls recorded since the last time this was asked.</summary>
    public List<string> Take()
    {
        var taken = new List<string>(Calls);
        Calls.Clear();
        return taken;
    }

    /// <summary>An object with a probe, at the root or under a parent.</summary>
    public Probe Add(Level level, string name, Transform? parent = null, bool active = true)
    {
        var go = level.CreateObject(name, parent);
        go.SetActive(active);
        return go.AddComponent(new Probe(this, name));
    }
}

/// <summary>Writes "name Hook" for every lifecycle call; optional actions run inside the hooks.</summary>
internal sealed class Probe(TestWorld world, string name) : Behaviour
{
    public Action<Probe>? OnAwake { get; set; }
    public Action<Probe>? OnStart { get; set; }
    public Action<Probe>? OnUpdate { get; set; }
    public int Updates { get; private set; }

    private void Note(string hook) => world.Calls.Add(name + " " + hook);

    public void Leave() => LeaveUpdates();

    public void Return() => ReturnToUpdates();

    protected internal override void Awake()
    {
        Note("Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void Start()
    {
        Note("Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Updates++;
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnApplicationQuit() => Note("OnApplicationQuit");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
