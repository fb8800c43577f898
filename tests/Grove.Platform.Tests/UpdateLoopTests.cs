/*
 * Tests which behaviours are called in each frame's update pass, and how activity and world
 * placement follow the hierarchy. Probes record their calls in the world's list, which Take hands
 * over, and their OnUpdate hook lets a test leave, return or throw in the middle of a pass. Most
 * checks run one frame and compare the recorded calls, so each Take has to follow the frame it
 * checks.
 */
namespace Grove.Platform.Tests;

public class UpdateLoopTests
{
    [Fact]
    public void A_behaviour_that_left_gets_no_calls_and_returns_in_its_place_in_creation_order()
    {
        Probe a = null!, b = null!, c = null!;
        var world = new TestWorld((w, level) =>
        {
            a = w.Add(level, "a");
            b = w.Add(level, "b");
            c = w.Add(level, "c");
        });
        world.Frame();
        // The first frame's calls are taken and dropped, so the lists below hold only what later
        // frames add.
        world.Take();

        b.Leave();
        world.Frame();
        Assert.Equal(["a Update", "c Update"], world.Take());
        Assert.False(b.InUpdates);

        // Returned by an earlier behaviour during the pass: called later in the same pass, in its place.
        a.OnUpdate = _ => b.Return();
        world.Frame();
        Assert.Equal(["a Update", "b Update", "c Update"], world.Take());

        // Returned by a later one: its place has passed, so it is called from the next frame on.
        a.OnUpdate = null;
        b.Leave();
        c.OnUpdate = _ => b.Return();
        world.Frame();
        Assert.Equal(["a Update", "c Update"], world.Take());
        c.OnUpdate = null;
        world.Frame();
        Assert.Equal(["a Update", "b Update", "c Update"], world.Take());

        // Leaving in its own call, and the one after it still runs.
        b.OnUpdate = p => p.Leave();
        world.Frame();
        Assert.Equal(["a Update", "b Update", "c Update"], world.Take());
        world.Frame();
        Assert.Equal(["a Update", "c Update"], world.Take());

        // Destroyed while out, it never comes back.
        world.Level.Destroy(b.GameObject);
        world.Frame();
        // Return on a destroyed behaviour is ignored, so it does not get back among the updates.
        b.Return();
        Assert.False(b.InUpdates);
    }

    [Fact]
    public void A_throw_ends_only_that_call_even_from_one_that_left_or_brought_another_back_first()
    {
        Probe a = null!, b = null!, c = null!, d = null!;
        var world = new TestWorld((w, level) =>
        {
            a = w.Add(level, "a");
            b = w.Add(level, "b");
            c = w.Add(level, "c");
            d = w.Add(level, "d");
        });
        world.Frame();
        c.Leave();
        world.Take();

        // b changes the set of callees twice before it throws. Both changes must hold: c runs
        // later in this same pass and b is missing from the next.
        b.OnUpdate = p =>
        {
            p.Leave();
            c.Return();
            throw new InvalidOperationException("b broke");
        };
        d.OnUpdate = _ => throw new InvalidOperationException("d broke");
        world.Frame();
        Assert.Equal(["a Update", "b Update", "c Update", "d Update"], world.Take());
        // b and d each threw once, and neither stopped the behaviours after it.
        Assert.Equal(2, world.Log.ExceptionCount);
        Assert.Contains(world.Log.Messages, m => m.Contains("Probe", StringComparison.Ordinal) && m.Contains("b broke", StringComparison.Ordinal));

        world.Frame();
        Assert.Equal(["a Update", "c Update", "d Update"], world.Take());
        // Throwing does not remove d from the updates: it is called again and adds the third
        // exception, while b has left and adds none.
        Assert.Equal(3, world.Log.ExceptionCount);
    }

    /// <summary>
    /// It does not override Update, which is what keeps it out of the pass even though its object
    /// is active.
    /// </summary>
    private sealed class NoUpdate : Behaviour;

    [Fact]
    public void A_behaviour_without_an_every_frame_routine_is_never_among_the_calls()
    {
        NoUpdate quiet = null!;
        Probe probe = null!;
        var world = new TestWorld((w, level) =>
        {
            quiet = level.CreateObject("quiet").AddComponent(new NoUpdate());
            probe = w.Add(level, "probe");
        });
        world.Frame();
        Assert.False(quiet.InUpdates);
        Assert.True(probe.InUpdates);
    }

    [Fact]
    public void Activity_follows_flags_and_parents_without_walking_them()
    {
        var world = new TestWorld((_, _) => { });
        var level = world.Level;
        var root = level.CreateObject("root");
        var child = level.CreateObject("child", root.Transform);
        var grandchild = level.CreateObject("grandchild", child.Transform);
        var other = level.CreateObject("other");
        var objects = new[] { root, child, grandchild };
        var counters = objects.Select(o => o.AddComponent<Counter>()).ToArray();
        world.Frame();

        // After each change a frame runs: a behaviour is called exactly when its object is active in the hierarchy.
        void Check(params bool[] active)
        {
            Assert.Equal(active, objects.Select(g => g.ActiveInHierarchy));
            // The counts are copied to an array before the frame; a lazy query would read the new
            // values and never see a rise.
            var before = counters.Select(c => c.Updates).ToArray();
            world.Frame();
            Assert.Equal(active, counters.Select((c, i) => c.Updates > before[i]));
        }

        root.SetActive(false);
        Check(false, false, false);

        // Under the active other, child and grandchild become active again while root stays off.
        child.Transform.SetParent(other.Transform);
        Check(false, true, true);

        // child's own flag is off, so moving it under the active root does not wake it, and
        // grandchild stays off with it.
        child.SetActive(false);
        root.SetActive(true);
        child.Transform.SetParent(root.Transform);
        Check(true, false, false);
        child.SetActive(true);
        Check(true, true, true);

        // grandchild's own flag is still on; it goes inactive only through its new parent, and the
        // other two are unaffected.
        other.SetActive(false);
        grandchild.Transform.SetParent(other.Transform);
        Check(true, true, false);
    }

    private sealed class Counter : Behaviour
    {
        public int Updates { get; private set; }

        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_cached_world_placement_follows_every_change_up_the_hierarchy()
    {
        var world = new TestWorld((_, _) => { });
        var level = world.Level;
        var root = level.CreateObject("root");
        var child = level.CreateObject("child", root.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector2(1, 0);
        // This read fills the cached placement, so the writes to root below have something stale
        // to invalidate.
        Assert.Equal(new System.Numerics.Vector2(1, 0), child.Transform.Position);

        root.Transform.LocalPosition = new System.Numerics.Vector2(10, 5);
        root.Transform.LocalScale = new System.Numerics.Vector2(-2, 2);
        root.Transform.LocalRotation = 30;
        var expected = root.Transform.TransformPoint(new System.Numerics.Vector2(1, 0));
        Assert.Equal(expected, child.Transform.Position);
        Assert.Equal(new System.Numerics.Vector2(-2, 2), child.Transform.LossyScale);
        // The mirror on x does not alter the angle here, because the child's own rotation is 0 and
        // there is nothing to reverse.
        Assert.Equal(30, child.Transform.Rotation);

        // SetParent keeps the world placement by default, so the child stays at the expected point
        // and root's next move no longer reaches it.
        child.Transform.SetParent(null);
        Assert.Equal(expected, child.Transform.Position);
        root.Transform.LocalPosition = System.Numerics.Vector2.Zero;
        Assert.Equal(expected, child.Transform.Position);
    }
}
