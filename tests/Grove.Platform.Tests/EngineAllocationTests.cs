namespace Grove.Platform.Tests;

/// <summary>What the engine itself allocates in a warm level: nothing for delayed calls or destruction, little for creation.</summary>
public sealed class EngineAllocationTests
{
    /// <summary>Each frame asks for a call due at once, one it cancels, and one it checks; every second it cancels all.</summary>
    private sealed class Juggler : Behaviour
    {
        private Action? fire;
        private Action? never;

        public int Fired { get; private set; }
        public int Missed { get; private set; }

        protected internal override void Update()
        {
            Schedule("now", fire ??= () => Fired++, 0);
            Schedule("later", never ??= () => Missed++, 2);
            if (!IsScheduled("later"))
            {
                Missed++;
            }

            CancelSchedule("later");
            if (Time.Frame % 60 == 0)
            {
                Schedule("later", never, 0.5f);
                CancelAllSchedules();
            }
        }
    }

    private sealed class Part : Behaviour
    {
        protected internal override void Awake() { }
        protected internal override void OnEnable() { }
        protected internal override void Start() { }
        protected internal override void OnDisable() { }
        protected internal override void OnDestroy() { }
    }

    private static readonly Template Rig = new("Rig", root =>
    {
        root.AddComponent<Part>();
        root.Level.CreateObject("Arm", root.Transform).AddComponent<Part>();
    });

    private static long BytesOf(Action act)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        act();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Scheduling_cancelling_and_firing_warm_calls_allocate_nothing()
    {
        Juggler? juggler = null;
        var world = new TestWorld((_, level) => juggler = level.CreateObject("Juggler").AddComponent<Juggler>());
        world.Frames(130);
        var fired = juggler!.Fired;

        var bytes = BytesOf(() => world.Frames(240));

        // Every frame's call ran but the four cancelled with all the others, once a second.
        Assert.Equal(240 - 4, juggler.Fired - fired);
        Assert.Equal(0, juggler.Missed);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Destroying_objects_in_a_warm_level_allocates_nothing_and_creating_them_little()
    {
        var world = new TestWorld((_, _) => { });
        var level = world.Level;
        var rigs = new List<GameObject>();
        void Make(int n)
        {
            for (var i = 0; i < n; i++)
            {
                rigs.Add(level.Instantiate(Rig, default));
            }
        }

        void DestroyAll()
        {
            foreach (var rig in rigs)
            {
                level.Destroy(rig);
            }

            world.Frame();
            rigs.Clear();
        }

        // Warm: the level's lists have grown to their size and every path has run.
        for (var round = 0; round < 3; round++)
        {
            Make(20);
            world.Frames(2);
            DestroyAll();
        }

        Make(20);
        world.Frames(2);
        Assert.Equal(0, BytesOf(DestroyAll));
        Assert.Empty(level.Behaviours);

        // A rig is two objects, two transforms, two behaviours and their lists; the engine adds nothing to that.
        var one = BytesOf(() =>
        {
            Make(1);
            world.Frame();
        });
        Assert.InRange(one, 1, 1024);
        Assert.True(rigs[0].GetComponent<Part>()!.HasStarted);
    }
}
