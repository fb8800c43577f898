/*
 * Plays short scenes on the game level and compares what the displays show with the state of the
 * world and with what the next key press does. Each test builds its own PlayerFixture, lays out
 * tools, trees or holes, and runs some frames before it reads a display, since highlight, bars,
 * marks and strip catch up only as frames run. Input goes in as key taps and holds where the key
 * matters, and as direct button calls elsewhere. World changes go through the ground grid or the
 * fixture helpers, and waits on physics or growth have a time limit, so a stuck scene fails
 * instead of hanging.
 */
using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>
/// What the player is shown before and during the work: the highlight of what grab would act on,
/// the dig and watering bars, the ready mark and the growth bar, on the game level through its input.
/// </summary>
public sealed class GrabFeedbackTests
{
    /// <summary>
    /// Looked up at each use, because every test builds a fixture of its own and a stored grid
    /// could belong to an earlier one.
    /// </summary>
    private static GroundGrid Grid => GroundGrid.Instance!;
    private static GrabHighlight Highlight => GrabHighlight.Instance!;

    /// <summary>
    /// Makes a loose sapling just above the ground at x; no slot of the grid is touched, so it is
    /// something to pick up and not a planted tree.
    /// </summary>
    private static GameObject Sapling(PlayerFixture f, float x) =>
        f.Level.Instantiate(Grid.allTrees[0], new Vector2(x, 0.3f));

    /// <summary>
    /// A situation: what stands around the player at slot 20, and what the highlight must show: the
    /// action and the object (by a name the case gives it), or nothing.
    /// </summary>
    public static TheoryData<string> Situations() =>
    [
        "nothing around",
        "a tool in reach",
        "a sapling in reach",
        "a pile: the nearest of a shovel and saplings",
        "beside the keeper, a sapling in reach is taken first",
        "beside the keeper, nothing in reach: the shop",
        "a grown tree underfoot, facing it",
        "a grown tree underfoot, facing away",
        "a grown tree in the next slot: nothing",
        "a growing tree underfoot: nothing",
        "a shovel in the hand on open ground: dig",
        "a shovel in the hand beside a hole: nothing",
        "a sapling in the hand, no hole, the shovel in reach: drop first",
    ];

    /// <summary>
    /// The situation's text is also its setup: its beginning picks the start tool, and its ending
    /// or a word in it picks the variant within a shared case. Rewording a situation can therefore
    /// change the scene without an error. "nothing around" has no case and keeps the defaults: no
    /// action, no object, no collecting.
    /// </summary>
    [Theory]
    [MemberData(nameof(Situations))]
    public void The_highlight_shows_exactly_what_the_next_grab_acts_on(string situation)
    {
        using var f = new PlayerFixture(playerX: 20f);
        if (situation.StartsWith("a shovel in the hand", StringComparison.Ordinal))
        {
            // The tool is set before the first frames run, so that the player already holds it
            // when the rest of the scene is laid out.
            f.Player.startTool = PlayerFixture.Tool("Shovel", "1");
        }
        else if (situation.StartsWith("a sapling in the hand", StringComparison.Ordinal))
        {
            f.Player.startTool = PlayerFixture.Tool("Tree", "Tree");
        }

        f.Frames(3);
        // These four start as "grab does nothing and nothing is shown"; a case changes only what
        // differs in it.
        GameObject? expected = null;
        var action = GrabAction.None;
        var collect = false;
        string? textOnly = null;
        switch (situation)
        {
            case "a tool in reach":
                expected = f.Spawn("Shovel", "3", 20.3f);
                action = GrabAction.PickUp;
                break;
            case "a sapling in reach":
                expected = Sapling(f, 20.3f);
                action = GrabAction.PickUp;
                break;
            // The distances from the player are 0.45, 0.4 and 0.05, so the shovel wins although it
            // is made last: nearness decides, not the order of making.
            case "a pile: the nearest of a shovel and saplings":
                Sapling(f, 20.45f);
                Sapling(f, 19.6f);
                expected = f.Spawn("Shovel", "3", 20.05f);
                action = GrabAction.PickUp;
                break;
            case "beside the keeper, a sapling in reach is taken first":
            case "beside the keeper, nothing in reach: the shop":
                var keeper = Shopkeeper.Instance!.GameObject;
                // The player stands 0.6 to the right of the keeper. The sapling of the first
                // variant lies at 0.8, only 0.2 from the player, and must win over the shop.
                f.Player.Transform.Position = keeper.Transform.Position + new Vector2(0.6f, 0.05f);
                if (situation.Contains("sapling", StringComparison.Ordinal))
                {
                    expected = Sapling(f, keeper.Transform.Position.X + 0.8f);
                    action = GrabAction.PickUp;
                }
                else
                {
                    expected = keeper;
                    action = GrabAction.OpenShop;
                }

                break;
            case "a grown tree underfoot, facing it":
            case "a grown tree underfoot, facing away":
                expected = WorldFixture.PlantGrown(f.Harness, 20).GameObject;
                // A negative X scale turns the player around. Both variants expect the same
                // result, so facing must not matter for the tree underfoot.
                f.Player.Transform.LocalScale = new Vector2(situation.EndsWith("away", StringComparison.Ordinal) ? -1 : 1, 1);
                // Collecting is told by the plan's Collect and not by its action, so the action
                // expected here stays None.
                collect = true;
                break;
            case "a sapling in the hand, no hole, the shovel in reach: drop first":
                f.Spawn("Shovel", "3", 20.3f);
                textOnly = GrabHighlight.DropFirst;
                break;
            case "a grown tree in the next slot: nothing":
                WorldFixture.PlantGrown(f.Harness, 21);
                // The tree one slot off is no target, so no object is expected, only the line that
                // tells the player where to stand.
                textOnly = GrabHighlight.StepOnto;
                break;
            case "a growing tree underfoot: nothing":
                WorldFixture.Plant(f.Harness, 20);
                break;
            case "a shovel in the hand on open ground: dig":
            case "a shovel in the hand beside a hole: nothing":
                if (situation.EndsWith("nothing", StringComparison.Ordinal))
                {
                    // The hole is in the slot next to the player's, and that alone turns the
                    // expected action from Dig to None. In the digging variant no object is
                    // expected either, as open ground has none to show.
                    Grid.DigHole(21);
                }
                else
                {
                    action = GrabAction.Dig;
                }

                break;
        }

        // Gives loose objects time to come to rest and the highlight time to follow before
        // anything is compared.
        f.Frames(20);
        var shown = Highlight.Shown;
        Assert.Equal(action, shown.Action);
        Assert.Equal(collect, shown.Collect != null);
        Assert.Same(expected, shown.Shown);
        Assert.Equal(!shown.IsNothing, Highlight.Showing);
        // Where grab would do nothing, at most a line says what would help (here: where to stand).
        Assert.Equal(textOnly ?? GrabHighlight.HintFor(shown), Highlight.hint!.GameObject.ActiveSelf ? Highlight.hint.Text : "");

        // The next press does what was shown.
        var heldBefore = f.Player.pickedupTool;
        // This press checks the highlight against the real grab; without it the test would only
        // show that plan and display agree with each other.
        f.Input.Tap(Key.Space);
        f.Frame();
        switch (action)
        {
            case GrabAction.PickUp:
                Assert.Same(expected, f.Player.pickedupTool);
                break;
            case GrabAction.OpenShop:
                Assert.True(Shop.Instance!.IsOpen);
                break;
            case GrabAction.Dig:
                Assert.True(f.Player.digging);
                break;
            // Covers both "nothing" and collecting a tree: in either case the hand keeps what it
            // held, and neither a dig nor the shop starts.
            default:
                Assert.Same(heldBefore, f.Player.pickedupTool);
                Assert.False(f.Player.digging);
                Assert.False(Shop.Instance!.IsOpen);
                break;
        }

        // A collected tree may be only marked for destruction or already gone, so either counts.
        // The check works the other way too: a picked up tool or the keeper must not be destroyed
        // by the press.
        Assert.Equal(collect, expected is { DestroyRequested: true } || (expected != null && !expected.Exists));
    }

    [Theory]
    [InlineData(0, 4f)]
    [InlineData(1, 3f)]
    [InlineData(2, 1f)]
    public void The_dig_bar_fills_over_the_dig_time_of_each_shovel_tier(int tier, float seconds)
    {
        using var f = PlayerFixture.Prepared(p => p.Harness.Level.Construct(() => { }), playerX: 30f);
        // Set before the first frames, and tried on the world's own shovel instead of a spawned
        // one, so the dig time comes from the saved tier.
        State.SaveManager.Instance!.state.shovelTier = tier;
        f.Frames(3);
        var shovel = Shovel.Instance!.GameObject;
        shovel.Transform.Position = f.Player.Transform.Position + new Vector2(0.2f, 0.3f);
        // The highlight's target is awaited before the press, as a tap made too early would find
        // no shovel to take.
        Assert.True(f.Harness.RunUntil(() => f.Player.PlanGrab().Target == shovel, 2f));
        f.Input.Tap(Key.Space);
        f.Frame();
        Assert.Same(shovel, f.Player.pickedupTool);
        f.Frames(2);

        // The first press took the shovel; this one, with the shovel in the hand, starts the dig.
        f.Input.Tap(Key.Space);
        f.Frame();
        Assert.True(f.Player.digging);
        var bar = WorkBars.Instance!.BarOf(f.Player);
        Assert.NotNull(bar);
        Assert.True(bar.Fill < 0.05f);
        foreach (var share in new[] { 0.25f, 0.5f, 0.75f })
        {
            // Each pass adds a quarter of the dig time. For tier 0 that is 1 second of 4, so the
            // bar is read at 1, 2 and 3 seconds. The last quarter is left to the wait below, which
            // allows 0.3 of the time, 1.2 seconds here.
            f.Harness.Seconds(seconds * 0.25f);
            Assert.Equal(share, bar.Fill, 1);
        }

        // The hole comes when the bar is full, and the bar goes with the dig.
        Assert.True(f.Harness.RunUntil(() => !f.Player.digging, seconds * 0.3f));
        Assert.Equal("Hole", Grid.At(f.Player.Slot)?.Label);
        // The bar is looked for one frame after the dig has ended, when the display has had its
        // turn to drop it.
        f.Frame();
        Assert.Null(WorkBars.Instance.BarOf(f.Player));
    }

    [Fact]
    public void Walking_away_from_a_dig_takes_its_bar_away_and_a_watering_runs_its_bar_until_it_ends()
    {
        using var f = PlayerFixture.Prepared(p => p.Player.startTool = PlayerFixture.Tool("Shovel", "2"), playerX: 30f);
        f.Frames(3);
        f.Player.GrabButton();
        f.Harness.Seconds(0.5f);
        Assert.NotNull(WorkBars.Instance!.BarOf(f.Player));
        // Three frames of walking are enough to break off the dig, long before it could finish.
        f.Hold(Key.D, 3);
        Assert.Null(WorkBars.Instance.BarOf(f.Player));

        f.Player.DropButton();
        var can = f.Spawn("WateringCan", "4", f.Player.Transform.Position.X + 0.2f);
        // The dropped shovel is close by as well, so the grab waits until the can is the one it
        // would take.
        Assert.True(f.Harness.RunUntil(() => f.Player.PlanGrab().Target == can, 2f));
        f.Player.GrabButton();
        f.Frames(30);
        // The bar shows a watering's work on a growing tree.
        WorldFixture.Plant(f.Harness, f.Player.SlotInFront);
        f.Player.GrabButton();
        Assert.True(f.Player.watering);
        f.Frame();
        var bar = WorkBars.Instance.BarOf(f.Player);
        Assert.NotNull(bar);
        // Counts distinct fills, rounded to hundredths, over 40 frames. A bar that stands still
        // gives one value, so more than ten proves that it moves.
        var fills = new HashSet<float>();
        for (var i = 0; i < 40; i++)
        {
            f.Frame();
            fills.Add(MathF.Round(bar.Fill, 2));
        }

        Assert.True(fills.Count > 10, "the watering bar does not move");
        // Walking off ends the watering and its bar, as it did for the dig.
        f.Hold(Key.A, 2);
        Assert.False(f.Player.watering);
        Assert.Null(WorkBars.Instance.BarOf(f.Player));
    }

    [Fact]
    public void A_grown_tree_shows_its_ready_mark_and_a_growing_one_beside_the_player_its_growth()
    {
        using var f = new PlayerFixture(playerX: 40f);
        f.Frames(3);
        var growing = WorldFixture.Plant(f.Harness, 41);
        var mark = growing.GameObject.GetComponent<ReadyMark>()!;
        var growth = f.Level.FindBehaviour<GrowthBar>()!;
        f.Frames(2);
        Assert.False(mark.Showing);
        Assert.Same(growing, growth.Showing);
        var first = growth.Fill;

        // Sped up so that half a second of growth is plain to see and the tree is done within the
        // limit of the wait below.
        growing.speed *= 20;
        f.Harness.Seconds(0.5f);
        Assert.True(growth.Fill > first, "the growth bar does not follow the tree");
        Assert.Equal(growing.Growth, growth.Fill, 1);

        Assert.True(f.Harness.RunUntil(growing.GetDone, 20f));
        f.Frame();
        Assert.True(mark.Showing);
        Assert.Null(growth.Showing);

        // Far from the player a growing tree shows no bar; a ready one still sparkles.
        var far = WorldFixture.Plant(f.Harness, 60);
        f.Frames(2);
        Assert.Null(growth.Showing);
        Assert.False(far.GameObject.GetComponent<ReadyMark>()!.Showing);
        Assert.True(mark.Showing);
    }

    [Fact]
    public void Ready_sparkles_bob_near_the_camera_keep_still_far_from_it_and_go_with_their_tree()
    {
        using var f = new PlayerFixture(playerX: 40f);
        f.Frames(3);
        var marks = ReadyMarks.Instance!;
        // Planted out of order, right to left: the keeper still finds the ones in view.
        int[] places = [60, 44, 41, 38, 100];
        // The array keeps the order of places, so index 1 is the tree at 44 and index 2 the one at
        // 41; the checks further down rely on this.
        var trees = places.Select(x => WorldFixture.PlantGrown(f.Harness, x)).ToArray();
        f.Frames(2);
        Assert.Equal(5, marks.Count);
        Assert.All(trees, t => Assert.True(t.GameObject.GetComponent<ReadyMark>()!.Showing));

        // Sparkles are put in place when someone looks, as the window does before it draws.
        Vector2[] Places()
        {
            DeferredPlacing.Settle(f.Level);
            return trees.Select(t => t.GameObject.GetComponent<ReadyMark>()!.mark!.Transform.Position).ToArray();
        }

        var before = Places();
        f.Frames(10);
        var after = Places();
        var camera = CameraMovement.Instance!.Transform.Position.X;
        for (var i = 0; i < trees.Length; i++)
        {
            var x = trees[i].Transform.Position.X;
            var near = MathF.Abs(x - camera) <= ReadyMark.OffViewDistance;
            // Checks both directions: a sparkle near the camera must have moved, and one beyond
            // the distance must be at exactly the same place.
            Assert.True(near == (before[i] != after[i]), $"tree at {x}: near the camera {near}, moved {before[i] != after[i]}");
            if (near)
            {
                // Over the tree's crown, wherever the tree stands.
                Assert.Equal(x, after[i].X, 3);
                Assert.True(after[i].Y > trees[i].Transform.Position.Y + 1, $"the sparkle at {after[i]} is not over the crown");
            }
        }

        // All sparkles bob in step.
        var from = Places();
        f.Frames(7);
        var to = Places();
        // Compares how far two sparkles in view rose or fell over the same frames, as their
        // heights themselves may differ.
        Assert.Equal(to[1].Y - from[1].Y, to[2].Y - from[2].Y, 4);

        WorldFixture.Grid.CollectTree(44);
        f.Frame();
        Assert.Equal(4, marks.Count);
        Assert.False(trees[1].Exists);
        f.Frames(2);
    }

    [Fact]
    public void The_ground_strip_shows_every_slot_as_it_is()
    {
        using var f = new PlayerFixture(playerX: 40f);
        var overview = f.Level.FindBehaviour<GroundOverview>()!;
        f.Frames(2);
        var grid = WorldFixture.Grid;
        // What is destroyed in a frame is gone at its end: the strip shows it from the next frame on.
        void Check(string when)
        {
            // Cell x belongs to slot x. The expected colour comes from the grid's present state,
            // so this catches a strip that lags behind the ground.
            for (var x = 0; x < overview.cells.Length; x++)
            {
                Assert.True(GroundOverview.ColorOf(GroundOverview.StateOf(grid, x)) == overview.cells[x].Color, $"{when}: slot {x}");
            }
        }

        f.Frames(2);
        Check("a new game");
        grid.DigHole(30);
        grid.DigHole(33);
        f.Frames(2);
        Check("after two digs");
        var tree = WorldFixture.Plant(f.Harness, 36);
        f.Frames(2);
        Check("a tree planted");
        tree.speed = 1;
        Assert.True(f.Harness.RunUntil(tree.GetDone, 2));
        f.Frames(2);
        Check("the tree grown");
        Assert.Equal(GroundOverview.ReadyColor, overview.cells[36].Color);
        grid.CollectTree(36);
        f.Frames(2);
        Check("the tree collected");
        var sapling = f.Level.Instantiate(grid.allTrees[0], new Vector2(30, 3));
        grid.PlantTree(30, sapling);
        f.Frames(2);
        Check("a sapling put into a hole");
        // The hole is destroyed directly, not through a call on the grid, and the strip must still
        // notice that the slot is empty.
        f.Level.Destroy(grid.At(33));
        f.Frames(2);
        Check("a hole gone");
    }

    [Fact]
    public void Grab_and_drop_in_one_frame_leave_the_tool_falling_with_its_own_body()
    {
        using var f = new PlayerFixture(playerX: 30f);
        f.Frames(3);
        var tool = f.Spawn("Shovel", "3", 30.2f, 1.5f);
        Assert.True(f.Harness.RunUntil(() => f.Player.PlanGrab().Target == tool, 2f));
        // Both taps are set before a single frame runs, so grab and drop are handled in the same
        // frame.
        f.Input.Tap(Key.Space);
        f.Input.Tap(Key.Q);
        f.Frame();
        Assert.Null(f.Player.pickedupTool);
        f.Frames(2);
        // A tool that is let go must have a simulated body and no parent, or it would hang in the
        // air or go on following the player.
        var body = tool.GetComponent<Body>();
        Assert.NotNull(body);
        Assert.True(body.IsSimulated);
        Assert.Null(tool.Transform.Parent);

        // It lands on the ground, and can be picked up again.
        f.Harness.Seconds(2f);
        Assert.True(tool.Transform.Position.Y < 0.6f, $"the tool hangs at {tool.Transform.Position.Y}");
        Assert.True(f.Harness.RunUntil(() => f.Player.PlanGrab().Target == tool, 2f));
    }

    [Fact]
    public void Slot_one_can_be_dug_and_the_keeper_opens_his_shop_from_his_side_of_it()
    {
        using var f = PlayerFixture.Prepared(p => p.Player.startTool = PlayerFixture.Tool("Shovel", "1"), playerX: 1.2f);
        f.Frames(3);
        Assert.Equal(1, f.Player.Slot);
        Assert.Equal(GrabAction.Dig, f.Player.PlanGrab().Action);
        f.Player.GrabButton();
        Assert.False(Shop.Instance!.IsOpen);
        f.Harness.Seconds(1.1f);
        Assert.Equal("Hole", Grid.At(1)?.Label);

        // Nothing is dropped in between, so the shop is offered here to a player who came to dig.
        f.Player.Transform.Position = new Vector2(Levels.ShopTuning.ShopkeeperX + 0.5f, 0.05f);
        f.Frames(2);
        Assert.Equal(GrabAction.OpenShop, f.Player.PlanGrab().Action);
    }
}
