/*
 * Checks that a level's sprite list stays sorted through creation, changes and destruction, and
 * that a sprite's BodyAbove follows the hierarchy. The ordering theory keeps its own list of
 * sprites in creation order, disturbs the level in the way the case names, runs a frame, and then
 * compares Render.Sprites with a plain sort of the survivors. The second test asks for BodyAbove
 * after each change, so an answer kept from before the change would show up as wrong.
 */
namespace Grove.Platform.Tests;

public class DrawingOrderTests
{
    /// <summary>What each case does to a level's sprites; the drawing order must always be layer, order, creation.</summary>
    public static TheoryData<string> Cases => new(
        "created back to front",
        "created front to back",
        "a tree planted after hundreds of sprites",
        "a sprite changing order at run time",
        "sprites changing layer at run time",
        "sprites destroyed in between",
        "everything mixed");

    [Theory]
    [MemberData(nameof(Cases))]
    public void Sprites_draw_by_layer_then_order_then_creation_whatever_happened_to_them(string @case)
    {
        // Sprites are only ever appended, so an index in this list gives creation order, the last
        // tie-breaker.
        var created = new List<SpriteRenderer>();
        var world = new TestWorld((_, _) => { });
        var level = world.Level;
        // A fixed seed makes the random cases repeat the same steps on each run with the same
        // runtime, so a failure can be reproduced.
        var random = new Random(7);
        SpriteRenderer Add(string layer, int order)
        {
            // Layer and order are set before the component is added, so the sprite enters the
            // level with its values in place; the cases that change them later take the other
            // route.
            var s = level.CreateObject("s" + created.Count).AddComponent(new SpriteRenderer { SortingLayer = layer, SortingOrder = order });
            created.Add(s);
            return s;
        }

        string AnyLayer() => TestLayers.Sorting[random.Next(TestLayers.Sorting.Length)];

        switch (@case)
        {
            case "created back to front":
                foreach (var layer in TestLayers.Sorting)
                {
                    Add(layer, 0);
                    Add(layer, 1);
                }

                break;
            case "created front to back":
                foreach (var layer in TestLayers.Sorting.Reverse())
                {
                    Add(layer, 1);
                    Add(layer, 0);
                    Add(layer, 0);
                }

                break;
            case "a tree planted after hundreds of sprites":
                for (var i = 0; i < 300; i++)
                {
                    Add(AnyLayer(), random.Next(-2, 3));
                }

                // A held sapling in front, then planted into the background.
                Add("Held", 0).SortingLayer = "Back";
                break;
            case "a sprite changing order at run time":
                for (var i = 0; i < 20; i++)
                {
                    Add("Default", i % 3);
                }

                // Sprite 4 starts at order 1 (4 % 3), moves to -5 for a drawn frame, then to 2.
                // Sprite 17 starts at 2, is set to the same 2, then to 0 with no frame between, so
                // only its last value may count.
                created[4].SortingOrder = -5;
                world.Frame();
                created[4].SortingOrder = 2;
                created[17].SortingOrder = 2;
                created[17].SortingOrder = 0;
                break;
            case "sprites changing layer at run time":
                for (var i = 0; i < 40; i++)
                {
                    Add(AnyLayer(), 0);
                }

                for (var i = 0; i < 40; i += 3)
                {
                    created[i].SortingLayer = AnyLayer();
                }

                break;
            case "sprites destroyed in between":
                for (var i = 0; i < 30; i++)
                {
                    Add(AnyLayer(), random.Next(2));
                }

                for (var i = 0; i < 30; i += 4)
                {
                    level.Destroy(created[i].GameObject);
                }

                // Lets the destruction finish first, so the next sprite is added to a list that
                // has already lost eight of its thirty.
                world.Frame();
                Add("Default", 0);
                break;
            case "everything mixed":
                for (var round = 0; round < 200; round++)
                {
                    // Rebuilt each round, because a sprite destroyed in an earlier round must not
                    // be picked again.
                    var live = created.Where(c => c.Exists).ToList();
                    switch (random.Next(4))
                    {
                        case 0 when live.Count > 0:
                            live[random.Next(live.Count)].SortingLayer = AnyLayer();
                            break;
                        case 1 when live.Count > 0:
                            live[random.Next(live.Count)].SortingOrder = random.Next(-3, 4);
                            break;
                        case 2 when live.Count > 0:
                            level.Destroy(live[random.Next(live.Count)].GameObject);
                            world.Frame();
                            break;
                        // Takes a roll of 3, and any roll while no sprite is alive, so the first
                        // round always creates one.
                        default:
                            Add(AnyLayer(), random.Next(-3, 4));
                            break;
                    }
                }

                break;
        }

        world.Frame();
        // The index is given after the destroyed sprites are filtered out; it still rises with
        // creation, which is all the tie-break needs.
        var expected = created.Where(c => c.Exists)
            .Select((s, creation) => (s, creation))
            .OrderBy(p => p.s.SortingLayerIndex).ThenBy(p => p.s.SortingOrder).ThenBy(p => p.creation)
            .Select(p => p.s);
        Assert.Equal(expected, level.Render.Sprites);
    }

    [Fact]
    public void A_sprite_finds_the_body_above_it_again_after_the_hierarchy_changes()
    {
        var world = new TestWorld((_, _) => { });
        var level = world.Level;
        var carrier = level.CreateObject("carrier");
        var body = carrier.AddComponent(new Body());
        var item = level.CreateObject("item");
        var sprite = item.AddComponent(new SpriteRenderer());
        // Asked once before there is a parent, so the next query has to notice the new one.
        Assert.Null(sprite.BodyAbove);

        item.Transform.SetParent(carrier.Transform);
        Assert.Same(body, sprite.BodyAbove);

        var own = item.AddComponent(new Body());
        // The item's own body is nearer than the carrier's and wins.
        Assert.Same(own, sprite.BodyAbove);

        level.Destroy(own);
        // The item's body goes only at the end of the frame; after that the search reaches the
        // carrier again.
        world.Frame();
        Assert.Same(body, sprite.BodyAbove);
    }
}
