/*
 * Checks when destroyed objects and components leave a level. Each test builds a TestWorld whose
 * probes log their hook calls, asks for destruction through Destroy, runs a frame, and compares
 * the log from Take with the calls expected. A request takes effect at the end of a frame, so the
 * tests run one before looking for the result. Take also empties the log, which is why a warm-up
 * frame is followed by a Take whose result is dropped.
 */
namespace Grove.Platform.Tests;

public sealed class DestructionTests
{
    /// <summary>
    /// Has no hooks, so it adds nothing to the log and can be looked up by type on its own.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void A_destroyed_object_stays_for_the_rest_of_the_frame_and_is_gone_for_every_query_after_it()
    {
        Probe? victim = null;
        var seenDuringFrame = new List<bool>();
        var world = new TestWorld((w, level) =>
        {
            var killer = w.Add(level, "Killer");
            victim = w.Add(level, "Victim");
            w.Add(level, "Child", victim.Transform).GameObject.AddComponent<Marker>();
            killer.OnUpdate = p =>
            {
                // Frame 1 is the warm-up, so the request falls in frame 2. Asking twice must still
                // give one OnDisable and one OnDestroy.
                if (p.Updates == 2)
                {
                    p.Destroy(victim.GameObject);
                    p.Destroy(victim.GameObject);
                }
            };
            // Watcher updates after Killer, so its entry for frame 2 is taken when the destruction
            // has already been asked for and the victim must still be there.
            w.Add(level, "Watcher").OnUpdate = _ => seenDuringFrame.Add(victim.Exists && level.Objects.Contains(victim.GameObject));
        });
        // Taken while the child is alive, because a lookup by name no longer finds it afterwards.
        var child = world.Level.Objects.Single(o => o.Name == "Child");
        world.Frame();
        world.Take();

        world.Frame();
        Assert.Equal([true, true], seenDuringFrame);
        // Once asked for, its own updates stop; it goes, children first, at the end of the frame.
        Assert.Equal(["Killer Update", "Watcher Update", "Child OnDisable", "Child OnDestroy", "Victim OnDisable", "Victim OnDestroy"],
            world.Take());

        foreach (var go in new[] { victim!.GameObject, child })
        {
            Assert.False(go.Exists);
            Assert.DoesNotContain(go, world.Level.Objects);
            Assert.Null(world.Level.Find(go.Name));
            Assert.Null(go.GetComponent<Probe>());
        }

        Assert.False(victim.Exists);
        Assert.Null(world.Level.FindBehaviour<Marker>());
        Assert.DoesNotContain(victim, world.Level.Behaviours);

        world.Frames(2);
        Assert.Equal(["Killer Update", "Watcher Update", "Killer Update", "Watcher Update"], world.Take());
        // Asking again for an object that is already gone must not run its hooks a second time.
        world.Level.Destroy(victim.GameObject);
        world.Frame();
        Assert.DoesNotContain("Victim OnDestroy", world.Take());
    }

    [Fact]
    public void Destroying_a_child_and_its_parent_in_one_frame_runs_each_on_destroy_once()
    {
        Probe? parent = null, child = null;
        var world = new TestWorld((w, level) =>
        {
            parent = w.Add(level, "Parent");
            child = w.Add(level, "Child", parent.Transform);
        });
        world.Frame();
        world.Take();

        // The child is asked for by itself and also goes with its parent, two routes that must end
        // in one OnDestroy.
        world.Level.Destroy(child!.GameObject);
        world.Level.Destroy(parent!.GameObject);
        world.Frame();
        var calls = world.Take();
        Assert.Equal(1, calls.Count(c => c == "Parent OnDestroy"));
        Assert.Equal(1, calls.Count(c => c == "Child OnDestroy"));
        Assert.Empty(world.Level.Objects);
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_and_an_object_never_switched_on_goes_without_hooks()
    {
        Probe? probe = null, sleeper = null;
        var world = new TestWorld((w, level) =>
        {
            probe = w.Add(level, "P");
            probe.GameObject.AddComponent<Marker>();
            sleeper = w.Add(level, "Sleeper", active: false);
        });
        world.Frame();
        world.Take();

        world.Level.Destroy(probe!);
        world.Level.Destroy(sleeper!.GameObject);
        world.Frame();
        // Only the probe logs here: the sleeper was created inactive, so it goes without OnDisable
        // or OnDestroy.
        Assert.Equal(["P OnDisable", "P OnDestroy"], world.Take());
        Assert.True(probe!.GameObject.Exists);
        Assert.False(probe.Exists);
        Assert.NotNull(probe.GameObject.GetComponent<Marker>());
        Assert.Null(probe.GameObject.GetComponent<Probe>());
        Assert.False(sleeper.GameObject.Exists);

        world.Frame();
        Assert.Empty(world.Take());
    }

    [Fact]
    public void Objects_destroyed_by_on_destroy_go_in_the_same_frame()
    {
        Probe? first = null, second = null;
        var world = new TestWorld((w, level) =>
        {
            first = w.Add(level, "First");
            second = w.Add(level, "Second");
        });
        first!.GameObject.AddComponent(new DestroysOnDestroy(second!.GameObject));
        world.Frame();
        world.Take();

        world.Level.Destroy(first.GameObject);
        world.Frame();
        // One frame was enough, so a request made while destruction is running is handled in that
        // same pass and not left for the next frame.
        Assert.False(second.GameObject.Exists);
        Assert.Contains("Second OnDestroy", world.Take());
    }

    private sealed class DestroysOnDestroy(GameObject other) : Behaviour
    {
        protected internal override void OnDestroy() => Destroy(other);
    }
}
