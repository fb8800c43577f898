/*
 * Pins down the order in which behaviours get their lifecycle calls, from level build through
 * frames, switching on and off, level loads, quitting and shutdown. Most tests build a TestWorld
 * whose probes write "name Hook" into one shared list, and compare what Take returns; because Take
 * also empties the list, a call to it before a step limits the next comparison to that step. The
 * load tests use a bare Runtime with two levels and the Kept behaviour, whose fields count what it
 * received.
 */
namespace Grove.Platform.Tests;

public sealed class LifecycleTests
{
    [Fact]
    public void A_level_build_wakes_every_object_after_the_whole_tree_exists_then_starts_then_updates()
    {
        GameObject? childSeenAtAwake = null;
        var world = new TestWorld((w, level) =>
        {
            var a = w.Add(level, "A");
            // Setting the hook after Add is in time only because waking waits for the build to
            // finish. That wait also lets A find B, which is created later.
            a.OnAwake = _ => childSeenAtAwake = level.Find("B");
            w.Add(level, "B", a.Transform);
            w.Add(level, "C");
        });

        Assert.NotNull(childSeenAtAwake);
        // Awake and OnEnable come as a pair for one object before the next object wakes, while
        // Start below runs for all three before the first Update.
        Assert.Equal(["A Awake", "A OnEnable", "B Awake", "B OnEnable", "C Awake", "C OnEnable"], world.Take());

        world.Frame();
        Assert.Equal(["A Start", "B Start", "C Start", "A Update", "B Update", "C Update"], world.Take());
        world.Frame();
        Assert.Equal(["A Update", "B Update", "C Update"], world.Take());
    }

    [Fact]
    public void An_object_made_during_a_frame_wakes_at_once_and_starts_next_frame_before_its_first_update()
    {
        var world = new TestWorld((w, level) =>
        {
            var a = w.Add(level, "A");
            a.OnUpdate = p =>
            {
                // The probe raises Updates before it calls OnUpdate, so 1 means the first update.
                // Without this check A would make another N each frame.
                if (p.Updates == 1)
                {
                    w.Calls.Add("making N");
                    w.Add(level, "N");
                    w.Calls.Add("made N");
                }
            };
            w.Add(level, "B");
        });
        world.Take();

        world.Frame();
        // N's wake calls fall between the two markers, so they run inside Add and not at the end
        // of the frame. N gets no Start or Update here, though B, which comes after A, still
        // updates.
        Assert.Equal(["A Start", "B Start", "A Update", "making N", "N Awake", "N OnEnable", "made N", "B Update"], world.Take());
        world.Frame();
        Assert.Equal(["N Start", "A Update", "B Update", "N Update"], world.Take());
    }

    [Fact]
    public void An_object_made_by_a_start_starts_and_updates_in_the_same_frame()
    {
        var world = new TestWorld((w, level) => w.Add(level, "A").OnStart = _ => w.Add(level, "N"));
        world.Take();

        world.Frame();
        // N is made while starts are still being run, so it joins them and has its Start before
        // the first Update of the frame. Compare an object made in an Update, which waits a frame.
        Assert.Equal(["A Start", "N Awake", "N OnEnable", "N Start", "A Update", "N Update"], world.Take());
        world.Frame();
        Assert.Equal(["A Update", "N Update"], world.Take());
    }

    [Fact]
    public void An_object_that_starts_switched_off_wakes_when_switched_on_and_starts_on_the_next_frame()
    {
        Probe? off = null;
        var world = new TestWorld((w, level) =>
        {
            w.Add(level, "A");
            off = w.Add(level, "Off", active: false);
            // The child is active itself but sits under an inactive parent, so it must stay asleep
            // until the parent is switched on.
            w.Add(level, "Child", off.Transform);
        });
        Assert.Equal(["A Awake", "A OnEnable"], world.Take());

        world.Frames(3);
        Assert.DoesNotContain(world.Take(), c => c.StartsWith("Off", StringComparison.Ordinal) || c.StartsWith("Child", StringComparison.Ordinal));

        off!.GameObject.SetActive(true);
        // Read before any frame has run: SetActive wakes the parent and then the child within the
        // call.
        Assert.Equal(["Off Awake", "Off OnEnable", "Child Awake", "Child OnEnable"], world.Take());
        world.Frame();
        Assert.Equal(["Off Start", "Child Start", "A Update", "Off Update", "Child Update"], world.Take());
    }

    [Fact]
    public void Switched_off_before_its_first_frame_it_starts_only_once_switched_on_again()
    {
        var world = new TestWorld((w, level) => w.Add(level, "A"));
        world.Frame();
        // Added outside a level build, N wakes at once. Its Awake, OnEnable and OnDisable are
        // thrown away by the Take below, and only the missing Start is of interest.
        var n = world.Add(world.Level, "N");
        n.GameObject.SetActive(false);
        world.Take();

        world.Frames(2);
        Assert.Equal(["A Update", "A Update"], world.Take());
        Assert.False(n.HasStarted);

        n.GameObject.SetActive(true);
        world.Frame();
        // No second Awake: switching on again repeats OnEnable alone, and the Start that was held
        // back follows in the next frame.
        Assert.Equal(["N OnEnable", "N Start", "A Update", "N Update"], world.Take());

        // Switching off and on again later brings no second start.
        n.GameObject.SetActive(false);
        n.GameObject.SetActive(true);
        world.Frame();
        Assert.Equal(["N OnDisable", "N OnEnable", "A Update", "N Update"], world.Take());
    }

    [Fact]
    public void A_disabled_behaviour_wakes_but_starts_and_updates_only_once_enabled()
    {
        Probe? p = null;
        var world = new TestWorld((w, level) =>
        {
            var go = level.CreateObject("P");
            // Built by hand because TestWorld.Add would attach an enabled probe. Enabled must be
            // false before AddComponent for OnEnable to be left out of the build.
            p = new Probe(w, "P") { Enabled = false };
            go.AddComponent(p);
        });
        Assert.Equal(["P Awake"], world.Take());
        world.Frame();
        Assert.Empty(world.Take());

        p!.Enabled = true;
        world.Frame();
        Assert.Equal(["P OnEnable", "P Start", "P Update"], world.Take());
    }

    [Fact]
    public void An_object_switched_on_while_another_is_being_built_still_wakes()
    {
        Probe? off = null;
        // The lambda reads off only when the template is instantiated, by which time the level
        // build has set it.
        var template = new Template("T", root => off!.GameObject.SetActive(true));
        var world = new TestWorld((w, level) => off = w.Add(level, "Off", active: false));
        world.Take();

        world.Level.Instantiate(template, default);
        // The wake must not get lost because a different object was under construction; it has
        // happened by the time Instantiate returns.
        Assert.Equal(["Off Awake", "Off OnEnable"], world.Take());
        world.Frame();
        Assert.Equal(["Off Start", "Off Update"], world.Take());
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("broken on purpose");
    }

    [Fact]
    public void A_behaviour_that_throws_is_logged_with_its_name_and_the_others_go_on()
    {
        var world = new TestWorld((w, level) =>
        {
            w.Add(level, "A");
            level.CreateObject("Bad").AddComponent<Thrower>();
            w.Add(level, "B");
        });
        world.Take();

        world.Frames(2);
        Assert.Equal(["A Start", "B Start", "A Update", "B Update", "A Update", "B Update"], world.Take());
        // Two frames give two logged exceptions, so a throwing behaviour is not dropped after its
        // first failure; it is called again in the next frame.
        Assert.Equal(2, world.Log.ExceptionCount);
        Assert.Contains(world.Log.Messages, m => m.Contains("Thrower", StringComparison.Ordinal) && m.Contains("broken on purpose", StringComparison.Ordinal));
    }

    [Fact]
    public void Quit_hooks_run_once_and_shutting_down_destroys_everything()
    {
        var world = new TestWorld((w, level) =>
        {
            w.Add(level, "A");
            // Never switched on, so it never wakes, and it gets no quit, disable or destroy call
            // either. Only A shows up in the lists below.
            w.Add(level, "Off", active: false);
        });
        world.Frame();
        world.Take();

        world.Runtime.RunQuitHooks();
        world.Runtime.RunQuitHooks();
        Assert.Equal(["A OnApplicationQuit"], world.Take());

        world.Runtime.Shutdown();
        Assert.Equal(["A OnDisable", "A OnDestroy"], world.Take());
        Assert.Empty(world.Level.Objects);
    }

    /// <summary>
    /// Asks in its own Awake to be kept, and schedules one call a second later, so a test can see
    /// whether updates and pending calls survive a load.
    /// </summary>
    private sealed class Kept : Behaviour
    {
        public int Updates;
        public int Calls;
        public bool Started;

        protected internal override void Awake()
        {
            Level.KeepAcrossLoads(GameObject);
            Schedule("Later", () => Calls++, 1f);
        }

        protected internal override void Start() => Started = true;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void Objects_kept_across_a_load_survive_it_with_their_children_and_delayed_calls()
    {
        Kept? kept = null;
        var runtime = new Runtime(Services.InMemory(), 1);
        runtime.AddLevel(new LevelDefinition("first", level =>
        {
            var go = level.CreateObject("Store");
            level.CreateObject("Part", go.Transform);
            kept = go.AddComponent<Kept>();
        }));
        runtime.AddLevel(new LevelDefinition("second", level => level.CreateObject("Fresh")));
        runtime.LoadLevelNow("first");
        runtime.Frame(TestWorld.Step);
        runtime.RequestLevel("second");
        runtime.Frame(TestWorld.Step);

        Assert.Equal("second", runtime.Level.Name);
        // The kept objects come first in the new level's list, ahead of what its build creates,
        // and the child is carried along though only its parent asked to be kept.
        Assert.Equal(["Store", "Store/Part", "Fresh"], runtime.Level.Objects.Select(o => o.Path));
        Assert.Same(runtime.Level, kept!.Level);
        Assert.True(kept.Exists);

        var updates = kept.Updates;
        // The delay is 1 second, or 60 frames of 1/60. With the two frames before it the loop
        // reaches 72, past the due time, so a count of 1 means the call was neither lost in the
        // load nor repeated.
        for (var i = 0; i < 70; i++)
        {
            runtime.Frame(TestWorld.Step);
        }

        Assert.Equal(updates + 70, kept.Updates);
        Assert.Equal(1, kept.Calls);
    }

    private sealed class MakesKeptAndLoads : Behaviour
    {
        protected internal override void Update()
        {
            // Kept's Awake runs inside AddComponent, so the object is already marked as kept when
            // the load is requested on the next line.
            Level.CreateObject("Late").AddComponent<Kept>();
            Level.Runtime.RequestLevel("second");
        }
    }

    [Fact]
    public void A_kept_object_made_in_the_frame_of_a_load_gets_its_first_frame_in_the_new_level()
    {
        var runtime = new Runtime(Services.InMemory(), 1);
        runtime.AddLevel(new LevelDefinition("first", level => level.CreateObject("Maker").AddComponent<MakesKeptAndLoads>()));
        runtime.AddLevel(new LevelDefinition("second", _ => { }));
        runtime.LoadLevelNow("first");
        var maker = runtime.Level.Find("Maker")!;

        runtime.Frame(TestWorld.Step);
        Assert.Equal("second", runtime.Level.Name);
        // The maker is not kept and goes with the first level, so it cannot make a second Late
        // object.
        Assert.False(maker.Exists);
        var late = runtime.Level.FindBehaviour<Kept>()!;
        // The load happened at the end of the frame that made the object, so its Start is still
        // owed and must come in the new level, followed by exactly one update.
        Assert.False(late.Started);

        runtime.Frame(TestWorld.Step);
        Assert.True(late.Started);
        Assert.Equal(1, late.Updates);
    }
}
