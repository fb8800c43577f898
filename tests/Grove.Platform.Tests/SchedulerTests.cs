/*
 * Checks when a behaviour's delayed calls run, in which order, and what stops them. `Make` builds
 * a world with one `Caller`, whose `Call` schedules an entry noting its name and the frame it ran
 * in, such as `early@12`. Tests advance the world and compare the `Ran` list, so one comparison
 * covers both timing and sequence.
 */
namespace Grove.Platform.Tests;

public sealed class SchedulerTests
{
    private sealed class Caller : Behaviour
    {
        public List<string> Ran { get; } = [];
        public int Updates { get; private set; }

        /// <summary>
        /// `Time.Frame` is read when the call runs, not when it is asked for.
        /// </summary>
        public void Call(string name, float seconds) => Schedule(name, () => Ran.Add(name + "@" + Time.Frame), seconds);

        protected internal override void Update() => Updates++;
    }

    private static (TestWorld World, Caller Caller) Make()
    {
        Caller? caller = null;
        var world = new TestWorld((_, level) => caller = level.CreateObject("Caller").AddComponent<Caller>());
        return (world, caller!);
    }

    [Fact]
    public void Calls_run_when_due_in_due_order_with_ties_in_the_order_asked()
    {
        var (world, c) = Make();
        c.Call("late", 0.5f);
        c.Call("early", 0.2f);
        c.Call("tieA", 0.5f);
        c.Call("tieB", 0.5f);
        c.Call("now", 0f);

        world.Frames(40);
        // At 60 frames a second, 0.2 s is due in frame 12 and 0.5 s in frame 30; zero waits for the first frame.
        Assert.Equal(["now@1", "early@12", "late@30", "tieA@30", "tieB@30"], c.Ran);
        Assert.Equal(0, world.Level.Scheduler.PendingCount);
    }

    [Fact]
    public void A_call_due_exactly_at_a_frames_end_runs_in_that_frame()
    {
        var (world, c) = Make();
        c.Call("half", 0.5f);
        // Quarter-second frames (15 game frames each) add up exactly: the call falls due at the very end of
        // the second, in its last game frame.
        world.Runtime.Frame(0.25f);
        Assert.Empty(c.Ran);
        world.Runtime.Frame(0.25f);
        Assert.Equal(["half@30"], c.Ran);
    }

    [Fact]
    public void A_negative_delay_runs_as_soon_as_possible_but_behind_calls_asked_for_earlier()
    {
        var (world, c) = Make();
        c.Call("first", 0f);
        // Taken as a moment in the past, -1 would sort ahead of `first`; the expected order shows
        // that it counts as no earlier than now.
        c.Call("second", -1f);
        world.Frame();
        Assert.Equal(["first@1", "second@1"], c.Ran);
    }

    [Fact]
    public void Cancelling_by_name_stops_every_call_of_that_name_and_only_those()
    {
        var (world, c) = Make();
        c.Call("a", 0.1f);
        c.Call("a", 0.2f);
        c.Call("b", 0.2f);
        Assert.True(c.IsScheduled("a"));

        c.CancelSchedule("a");
        Assert.False(c.IsScheduled("a"));
        world.Frames(20);
        // The calls named `a` were due in frames 6 and 12, the second together with `b`, so
        // sharing a due time doesn't spare or stop a call.
        Assert.Equal(["b@12"], c.Ran);
    }

    [Fact]
    public void A_call_cancelled_by_an_earlier_one_due_in_the_same_frame_does_not_run()
    {
        var (world, c) = Make();
        // Must be asked for before `second`: both are due at 0.1 s, and ties run in the order
        // asked, which lets this one cancel the other in time.
        c.Schedule("first", () =>
        {
            c.Ran.Add("first");
            c.CancelSchedule("second");
        }, 0.1f);
        c.Call("second", 0.1f);
        world.Frames(10);
        Assert.Equal(["first"], c.Ran);
    }

    [Fact]
    public void A_call_asked_for_by_a_running_call_waits_for_a_later_frame()
    {
        var (world, c) = Make();
        c.Schedule("again", () =>
        {
            c.Ran.Add("again@" + world.Runtime.Clock.Frame);
            // The count is 1 here, so one more call is asked for. That inner call only adds its
            // entry, which is why three frames give two entries.
            if (c.Ran.Count < 3)
            {
                c.Schedule("again", () => c.Ran.Add("again@" + world.Runtime.Clock.Frame), 0f);
            }
        }, 0f);
        world.Frames(3);
        Assert.Equal(["again@1", "again@2"], c.Ran);
    }

    [Fact]
    public void Calls_go_on_while_the_object_is_switched_off_and_end_with_the_object()
    {
        var (world, c) = Make();
        c.Call("off", 0.1f);
        c.Call("disabled", 0.2f);
        c.Call("destroyed", 0.5f);
        // Frames 1 to 8 run with the object inactive and 9 to 16 with only the behaviour disabled,
        // so the calls due in frames 6 and 12 each meet one state and `Update` gets no turn. The
        // object is destroyed after frame 16, well before the last call's frame 30.
        c.GameObject.SetActive(false);
        world.Frames(8);
        c.GameObject.SetActive(true);
        c.Enabled = false;
        world.Frames(8);
        Assert.Equal(["off@6", "disabled@12"], c.Ran);
        Assert.Equal(0, c.Updates);

        world.Level.Destroy(c.GameObject);
        world.Frames(30);
        Assert.Equal(["off@6", "disabled@12"], c.Ran);
        Assert.Equal(0, world.Level.Scheduler.PendingCount);
    }

    [Fact]
    public void A_call_due_in_the_frame_its_object_is_destroyed_still_runs()
    {
        // Destruction takes effect at the end of the frame, after that frame's delayed calls.
        var (world, c) = Make();
        c.Call("last", 0f);
        world.Level.Destroy(c.GameObject);
        world.Frame();
        Assert.Equal(["last@1"], c.Ran);
        Assert.False(c.Exists);
    }
}
