/*
 * Checks the runtime's two name tables, object layers and sorting layers: what Define refuses,
 * what they hold before registration, and how names turn into the indices that physics and sprites
 * use. TestLayers supplies the registered names, and expected indices are looked up in it, so its
 * order may change without breaking these tests.
 */
namespace Grove.Platform.Tests;

public class LayerTableTests
{
    /// <summary>
    /// One refused table per rule: empty, Default not first, a repeated name, and too many names.
    /// The last has Default plus L1 to L31, which makes 32 names.
    /// </summary>
    public static TheoryData<string[]> BadLayerTables => new(
        [],
        ["Ground", "Default"],
        ["Default", "Ground", "Ground"],
        ["Default", .. Enumerable.Range(1, 31).Select(i => "L" + i)]);

    [Theory]
    [MemberData(nameof(BadLayerTables))]
    public void A_layer_table_without_Default_first_with_a_name_twice_or_past_the_mask_is_refused_and_the_old_one_stays(string[] names)
    {
        var runtime = TestLayers.Register(new Runtime(Services.InMemory()));
        Assert.Throws<ArgumentException>(() => runtime.Layers.Define(names));
        Assert.Equal(TestLayers.Names, runtime.Layers.Names);
    }

    [Fact]
    public void A_runtime_knows_only_Default_until_the_level_data_registers_its_layers()
    {
        var runtime = new Runtime(Services.InMemory());
        Assert.Equal(["Default"], runtime.Layers.Names);
        Assert.Equal(["Default"], runtime.SortingLayers.Names);
        // Ground is not registered yet, so naming it throws; the same call passes once Define has
        // run.
        Assert.Throws<ArgumentException>(() => runtime.Level.Physics.SetCollision("Default", "Ground", false));

        runtime.Layers.Define(TestLayers.Names);
        runtime.Level.Physics.SetCollision("Default", "Ground", false);
        // Index 0 is Default, since a table must start with it.
        Assert.False(runtime.Level.Physics.Collides(0, TestLayers.IndexOf("Ground")));
        var go = runtime.Level.CreateObject("thing");
        go.Layer = TestLayers.IndexOf("Scenery");
        Assert.Equal("Scenery", go.LayerName);
    }

    [Fact]
    public void A_sprite_takes_its_sorting_layer_from_the_runtimes_table_once_attached_and_an_unknown_one_draws_in_Default()
    {
        var world = new TestWorld((_, _) => { });
        var front = world.Level.CreateObject("front").AddComponent(new SpriteRenderer { SortingLayer = "Front" });
        var unknown = world.Level.CreateObject("unknown").AddComponent(new SpriteRenderer { SortingLayer = "Nowhere" });
        var plain = world.Level.CreateObject("plain").AddComponent(new SpriteRenderer());
        Assert.Equal(Array.IndexOf(TestLayers.Sorting, "Front"), front.SortingLayerIndex);
        // An unknown name does not throw here; the sprite gets the same index as one that names no
        // layer.
        Assert.Equal(Array.IndexOf(TestLayers.Sorting, "Default"), unknown.SortingLayerIndex);
        Assert.Equal(unknown.SortingLayerIndex, plain.SortingLayerIndex);

        front.SortingLayer = "Far";
        world.Frame();
        Assert.Equal([front, unknown, plain], world.Level.Render.Sprites);
        Assert.Throws<ArgumentException>(() => world.Runtime.SortingLayers.Define(["Far", "Front"]));
    }
}
