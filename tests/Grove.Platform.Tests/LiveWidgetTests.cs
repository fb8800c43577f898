/*
 * Checks that what the renderer holds about widgets stays right while the object tree changes
 * under it. One test makes 300 pseudo-random changes, with a level load in the middle, and after
 * each compares LiveUi with a list filtered afresh from Ui. The other moves a single label between
 * canvases and panels and checks the canvas and layout rectangle it reports.
 */
namespace Grove.Platform.Tests;

public sealed class LiveWidgetTests
{
    /// <summary>
    /// The expected list is worked out anew by filtering Ui on ActiveInHierarchy, so it does not
    /// depend on how LiveUi is kept up to date. SequenceEqual makes order count as well as
    /// membership, and the step in the message tells which change broke it.
    /// </summary>
    private static void AssertLiveMatchesShown(Level level, string after)
    {
        var expected = level.Render.Ui.Where(u => u.GameObject.ActiveInHierarchy).Select(u => u.GameObject.Path).ToList();
        var live = level.Render.LiveUi.Select(u => u.GameObject.Path).ToList();
        Assert.True(expected.SequenceEqual(live), $"after {after}: live [{string.Join(", ", live)}], shown [{string.Join(", ", expected)}]");
    }

    /// <summary>
    /// Panels switched on and off, widgets moved between them, added to closed panels, destroyed, and a
    /// canvas kept across a load: the live widgets are always the shown ones, in the widget list's order.
    /// </summary>
    [Fact]
    public void The_live_widgets_are_always_those_active_in_the_hierarchy_in_list_order()
    {
        var runtime = new Runtime(Services.InMemory(), 1);
        var panels = new List<GameObject>();
        var widgets = new List<GameObject>();
        runtime.AddLevel(new LevelDefinition("first", level =>
        {
            var canvas = level.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // Panels and widgets all live below this canvas and are carried over with it, which is
            // why the two lists stay usable after the load.
            level.KeepAcrossLoads(canvas);
            // Four panels with a button and two texts each, so 12 widgets to start with.
            for (var p = 0; p < 4; p++)
            {
                var panel = level.CreateObject("P" + p, canvas.Transform);
                panel.AddComponent(new UiImage());
                panels.Add(panel);
                for (var w = 0; w < 3; w++)
                {
                    var widget = level.CreateObject($"W{p}{w}", panel.Transform);
                    widget.AddComponent<UiElement>(w == 0 ? new UiButton() : new UiText { Text = "x" });
                    widgets.Add(widget);
                }
            }

            // One panel starts closed, so its image and its three widgets must be missing from the
            // live list from the first comparison on.
            panels[1].SetActive(false);
        }));
        runtime.AddLevel(new LevelDefinition("second", level =>
        {
            var canvas = level.CreateObject("Fresh");
            canvas.AddComponent<Canvas>();
            level.CreateObject("FreshText", canvas.Transform).AddComponent(new UiText { Text = "y" });
        }));
        runtime.LoadLevelNow("first");

        // The fixed seed repeats the same run of changes, so a failing step can be reproduced.
        // Adding or removing a draw shifts what all later steps do.
        var random = new Random(7);
        var made = 0;
        for (var step = 0; step < 300; step++)
        {
            // Read again in each step, since the runtime has a different level after the load.
            var level = runtime.Level;
            var pick = random.Next(6);
            var panel = panels[random.Next(panels.Count)];
            var widget = widgets[random.Next(widgets.Count)];
            switch (pick)
            {
                case 0:
                    panel.SetActive(!panel.ActiveSelf);
                    break;
                case 1:
                    widget.SetActive(!widget.ActiveSelf);
                    break;
                case 2:
                    // The target may be closed or already the parent, so a move can show a widget,
                    // hide it, or only touch its place in the tree.
                    widget.Transform.SetParent(panel.Transform, keepWorldPlacement: false);
                    break;
                case 3:
                    // A widget made inside a panel, open or closed.
                    var fresh = level.CreateObject("N" + made++, panel.Transform);
                    fresh.AddComponent(new UiText { Text = "n" });
                    widgets.Add(fresh);
                    break;
                // With 6 widgets or fewer the guard sends this pick to the default case, so the
                // list never runs empty and the draw of a widget above stays valid.
                case 4 when widgets.Count > 6:
                    // Taken off the list first, so no later step picks a widget that has been
                    // destroyed.
                    widgets.Remove(widget);
                    if (random.Next(2) == 0)
                    {
                        level.Destroy(widget);
                    }
                    else
                    {
                        // Removes the element but leaves its object in the tree, the other way a
                        // widget can leave the live list.
                        level.Destroy(widget.GetComponent<UiElement>());
                    }

                    break;
                default:
                    // A pick of 5 changes nothing, so the lists are also compared after an idle
                    // frame.
                    break;
            }

            runtime.Frame(TestWorld.Step);
            AssertLiveMatchesShown(runtime.Level, $"step {step} ({pick})");
            // The load comes halfway, after that step's own check, leaving 149 more steps to run
            // on the kept canvas in the second level.
            if (step == 150)
            {
                runtime.RequestLevel("second");
                runtime.Frame(TestWorld.Step);
                Assert.Equal("second", runtime.Level.Name);
                AssertLiveMatchesShown(runtime.Level, "the load");
                // Carried-over widgets must point to the new level, and none from the old one may
                // linger.
                Assert.DoesNotContain(runtime.Level.Render.LiveUi, u => u.Level != runtime.Level);
            }
        }
    }

    [Fact]
    public void A_widgets_canvas_and_box_follow_it_between_canvases_and_panels_and_a_removed_canvas()
    {
        GameObject left = null!, right = null!, panel = null!, label = null!;
        var world = new TestWorld((_, level) =>
        {
            left = level.CreateObject("Left");
            left.AddComponent(new Canvas());
            right = level.CreateObject("Right");
            right.AddComponent(new Canvas { ReferenceWidth = 960, ReferenceHeight = 540 });
            panel = level.CreateObject("Panel", left.Transform);
            panel.AddComponent(new UiImage { Offset = new System.Numerics.Vector2(100, 0) });
            label = level.CreateObject("Label", panel.Transform);
            label.AddComponent(new UiText { Text = "hi" });
        });
        world.Frame();
        var text = label.GetComponent<UiText>()!;
        var canvasRect = new RectF(0, 0, 1920, 1080);
        Assert.Same(left.GetComponent<Canvas>(), text.Canvas);
        // 960 is half the 1920 width and 100 is the panel's offset, giving 1010. Outside the panel
        // the same label gives 910, so the difference shows whether the panel still counts.
        Assert.Equal(100 + 960 - 50, text.LayoutRect(canvasRect).X);

        // Moved out of the panel onto the other canvas: no panel offset, the other canvas.
        label.Transform.SetParent(right.Transform, keepWorldPlacement: false);
        // Asked before any frame has run, so the new parent must take effect at once.
        Assert.Same(right.GetComponent<Canvas>(), text.Canvas);
        Assert.Equal(960 - 50, text.LayoutRect(canvasRect).X);

        // Its canvas removed, it has none; back in the panel, the panel's offset again.
        world.Level.Destroy(right.GetComponent<Canvas>());
        // Unlike the moves, the removal of the canvas is checked after a frame.
        world.Frame();
        Assert.Null(text.Canvas);
        label.Transform.SetParent(panel.Transform, keepWorldPlacement: false);
        Assert.Same(left.GetComponent<Canvas>(), text.Canvas);
        Assert.Equal(100 + 960 - 50, text.LayoutRect(canvasRect).X);
    }
}
