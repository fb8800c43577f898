/*
 * Checks the JSON picture of a running level, both as a string and as a file on disk. The first
 * test builds a small tree of objects, advances the runtime and parses the dump back; the second
 * writes an empty level over an existing file. Both use a runtime with in-memory services, so no
 * window is needed.
 */
using System.Numerics;
using System.Text.Json;
using Grove.Desktop.Tests.Support;
using Grove.Platform;

namespace Grove.Desktop.Tests;

public sealed class WorldDumpTests
{
    /// <summary>
    /// Has no behaviour of its own; it only gives the dump a type name to list.
    /// </summary>
    private sealed class Wanderer : Behaviour;

    [Fact]
    public void The_dump_lists_every_existing_object_with_its_path_state_and_behaviours()
    {
        var runtime = new Runtime(Services.InMemory());
        // Assigned inside the level's build callback, so it can be used only once the level has
        // been loaded.
        GameObject? doomed = null;
        runtime.AddLevel(new LevelDefinition("Field", level =>
        {
            var root = level.CreateObject("Root");
            root.Label = "Tree";
            root.Transform.LocalScale = new Vector2(-2, 1);
            root.Position = new Vector2(3, 4);
            root.AddComponent(new Body());
            root.AddComponent(new Wanderer());
            var hidden = level.CreateObject("Hidden", root.Transform);
            hidden.SetActive(false);
            level.CreateObject("Leaf", hidden.Transform);
            doomed = level.CreateObject("Doomed");
        }));
        runtime.LoadLevelNow("Field");
        runtime.Frame(1 / 60f);
        runtime.Level.Destroy(doomed);
        // This second frame lets the destruction take effect before the dump, and brings the
        // expected frame number to 2.
        runtime.Frame(1 / 60f);

        using var json = JsonDocument.Parse(WorldDump.ToJson(runtime.Level));
        var root = json.RootElement;
        Assert.Equal("Field", root.GetProperty("level").GetString());
        Assert.Equal(2, root.GetProperty("frame").GetInt64());
        // Keying by path also proves the paths unique, because ToDictionary throws on a repeated
        // key.
        var objects = root.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        Assert.Equal(["Root", "Root/Hidden", "Root/Hidden/Leaf"], objects.Keys.Order());

        var r = objects["Root"];
        Assert.Equal("Tree", r.GetProperty("label").GetString());
        Assert.Equal(3, r.GetProperty("x").GetDouble());
        Assert.Equal(-2, r.GetProperty("scaleX").GetDouble());
        Assert.True(r.GetProperty("body").GetBoolean());
        Assert.True(r.GetProperty("active").GetBoolean());
        // Body was added as a component too, yet it is reported by its own flag and not in this
        // list.
        Assert.Equal(["Wanderer"], r.GetProperty("behaviours").EnumerateArray().Select(b => b.GetString()));

        var leaf = objects["Root/Hidden/Leaf"];
        Assert.Equal("Leaf", leaf.GetProperty("name").GetString());
        Assert.False(leaf.GetProperty("active").GetBoolean(), "a child of a switched-off object is not active");
        Assert.False(leaf.GetProperty("body").GetBoolean());
    }

    [Fact]
    public void Writing_the_file_replaces_an_old_dump_whole_and_leaves_no_temporary_file()
    {
        using var dir = new TempDir();
        var path = dir.File("dump.json");
        // The old text is longer than the new dump, so overwriting without truncating would leave
        // a tail that the JSON parser rejects.
        File.WriteAllText(path, "old and much longer than the new dump will ever be ..........................................................................................................................................");
        var runtime = new Runtime(Services.InMemory());
        runtime.AddLevel(new LevelDefinition("Empty", _ => { }));
        runtime.LoadLevelNow("Empty");

        WorldDump.WriteFile(runtime.Level, path);

        using var json = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(0, json.RootElement.GetProperty("objects").GetArrayLength());
        // An exact listing of the folder catches any helper file left beside the dump.
        Assert.Equal(["dump.json"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }
}
