namespace Grove.Platform.Tests;

/// <summary>The level's lists of objects and behaviours as objects are destroyed one by one, a few at a time and all at once.</summary>
public sealed class LevelListsTests
{
    [Theory]
    [InlineData(1)]   // far fewer than a quarter of the level each frame
    [InlineData(3)]
    [InlineData(12)]  // most of the level in one frame
    public void Destroyed_objects_leave_every_list_and_query_at_once_and_the_rest_keep_their_order(int perFrame)
    {
        var probes = new List<Probe>();
        var world = new TestWorld((w, level) =>
        {
            for (var i = 0; i < 16; i++)
            {
                probes.Add(w.Add(level, "P" + i));
            }
        });
        world.Frame();

        var gone = new HashSet<Probe>();
        while (gone.Count < probes.Count)
        {
            // Every other one first, then the rest: what stays is never one run at the front or the back.
            var victims = probes.Where((p, i) => !gone.Contains(p) && (gone.Count >= probes.Count / 2 || i % 2 == 0)).Take(perFrame).ToList();
            foreach (var v in victims)
            {
                world.Level.Destroy(v.GameObject);
                gone.Add(v);
            }

            world.Frame();
            world.Take();
            var left = probes.Where(p => !gone.Contains(p)).ToList();

            Assert.Equal(left.Select(p => p.GameObject), world.Level.Objects);
            Assert.Equal(left, world.Level.Behaviours);
            Assert.All(victims, v => Assert.Null(world.Level.Find(v.GameObject.Name)));
            Assert.Same(left.FirstOrDefault(), world.Level.FindBehaviour<Probe>());
        }

        world.Frame();
        Assert.Empty(world.Take());
    }

    private sealed class ListReader(List<string> quits) : Behaviour
    {
        // Reads the level's lists in its quit hook, as a store of the record at quitting may.
        protected internal override void OnApplicationQuit() =>
            quits.Add($"{GameObject.Name} {Level.Objects.Count} {Level.Behaviours.Count}");
    }

    [Fact]
    public void Every_quit_hook_runs_once_when_hooks_read_the_level_lists_after_a_destruction()
    {
        var quits = new List<string>();
        var world = new TestWorld((_, level) =>
        {
            for (var i = 0; i < 8; i++)
            {
                level.CreateObject("R" + i).AddComponent(new ListReader(quits));
            }
        });
        world.Frame();
        world.Level.Destroy(world.Level.Find("R0"));
        world.Frame();

        world.Runtime.RunQuitHooks();

        Assert.Equal(Enumerable.Range(1, 7).Select(i => $"R{i} 7 7"), quits);
    }

    [Fact]
    public void A_level_with_objects_just_destroyed_can_be_marked_fast_forwarded_and_left_with_an_object_kept()
    {
        var probes = new List<Probe>();
        var world = new TestWorld((w, level) =>
        {
            for (var i = 0; i < 8; i++)
            {
                probes.Add(w.Add(level, "P" + i));
            }

            level.KeepAcrossLoads(probes[0].GameObject);
        });
        world.Runtime.AddLevel(new LevelDefinition("next", level => level.CreateObject("Fresh")));
        world.Frame();
        world.Level.Destroy(probes[2].GameObject);
        world.Level.Destroy(probes[5].GameObject);
        world.Frame();

        world.Level.MarkDrawOnly(typeof(Probe));
        world.Runtime.LoadLevelNow("next");
        world.Frame();

        Assert.Equal(["P0", "Fresh"], world.Level.Objects.Select(o => o.Name));
        Assert.Equal([probes[0]], world.Level.Behaviours);
        Assert.Equal(0, world.Log.ExceptionCount);
    }
}
