/*
 * Exercises keyboard focus among buttons under a FocusPanel. Make builds the canvases and runs one
 * frame, so a focus is already chosen but not yet shown when a test starts. Tests then press keys
 * or touch the screen, run frames and read the focused button's binding name and the shared click
 * list. The focus belongs to the frontmost active panel, and each panel remembers its own place.
 */
using System.Numerics;

namespace Grove.Platform.Tests;

public sealed class UiFocusTests
{
    /// <summary>
    /// A panel of a 2x2 grid of buttons (made in reading order) with a button outside it on the same
    /// canvas, and a second panel on a higher canvas, hidden, whose one button is made first.
    /// </summary>
    private sealed class Screen
    {
        public required TestWorld World { get; init; }
        public required GameObject Popup { get; init; }
        public required List<string> Clicks { get; init; }
        public InputState Input => World.Runtime.Input;
        public UiFocus Focus => World.Runtime.Level.Render.Focus;
        public string? Current => Focus.Current?.BindingName;

        /// <summary>
        /// Two frames let the tapped key go down and come up again, so the next Press counts as a
        /// new one.
        /// </summary>
        public void Press(Key key)
        {
            Input.Tap(key);
            World.Frames(2);
        }
    }

    private static Screen Make()
    {
        var clicks = new List<string>();
        GameObject? popup = null;
        var world = new TestWorld((_, level) =>
        {
            var high = level.CreateObject("High");
            high.AddComponent(new Canvas { SortOrder = 5 });
            popup = level.CreateObject("Popup", high.Transform);
            popup.AddComponent(new FocusPanel());
            // Made before the main panel's buttons yet on the higher canvas, so a focus picked by
            // creation order and one picked by canvas order would give different results once it
            // opens.
            level.CreateObject("Ok", popup.Transform).AddComponent(new UiButton()).Bind(() => clicks.Add("Ok"), "Ok");
            popup.SetActive(false);

            var canvas = level.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            level.CreateObject("Outside", canvas.Transform).AddComponent(new UiButton { Offset = new Vector2(-600, 0) }).Bind(() => clicks.Add("Outside"), "Outside");
            var panel = level.CreateObject("Panel", canvas.Transform);
            panel.AddComponent(new FocusPanel());
            // Offsets grow downwards in y, so the Top buttons have -100 and the Bottom ones 100.
            foreach (var (name, x, y) in new[] { ("TopLeft", -200, -100), ("TopRight", 200, -100), ("BottomLeft", -200, 100), ("BottomRight", 200, 100) })
            {
                level.CreateObject(name, panel.Transform).AddComponent(new UiButton { Offset = new Vector2(x, y) }).Bind(() => clicks.Add(name), name);
            }

            // The veil lies over the whole grid and takes touches, but Focusable = false keeps it
            // from being a target for the keys.
            level.CreateObject("Veil", panel.Transform).AddComponent(new UiButton { Size = new Vector2(2000, 2000), Focusable = false }).Bind(() => clicks.Add("Veil"), "Veil");
        });
        world.Frame();
        return new Screen { World = world, Popup = popup!, Clicks = clicks };
    }

    [Fact]
    public void The_first_key_shows_the_focus_on_the_panels_first_button_and_the_next_move_it_to_the_nearest_in_that_direction()
    {
        var s = Make();
        Assert.Equal("TopLeft", s.Current);
        Assert.False(s.Focus.Shown);
        Assert.Null(s.Focus.Highlighted);

        // While the focus is hidden, the first key only reveals it: Enter clicks nothing here, and
        // a direction key would not move it.
        s.Press(Key.Enter);
        Assert.True(s.Focus.Shown);
        Assert.Empty(s.Clicks);

        s.Press(Key.Right);
        Assert.Equal("TopRight", s.Current);
        // With nothing further right in the panel the focus stays where it is and does not wrap
        // round.
        s.Press(Key.Right);
        Assert.Equal("TopRight", s.Current);
        s.Press(Key.Down);
        s.Press(Key.Left);
        Assert.Equal("BottomLeft", s.Current);
        s.Press(Key.Enter);
        Assert.Equal(["BottomLeft"], s.Clicks);
    }

    [Fact]
    public void A_touch_hides_the_focus_and_the_panel_in_front_takes_it_until_it_closes_and_gives_it_back_where_it_was()
    {
        var s = Make();
        s.Press(Key.Down);
        s.Press(Key.Down);
        Assert.Equal("BottomLeft", s.Current);
        // The corner is covered by the veil alone, so this touch both hides the focus and adds
        // "Veil" to the clicks.
        s.Input.TapTouch(new Vector2(5, 5));
        s.World.Frames(2);
        Assert.False(s.Focus.Shown);

        s.Popup.SetActive(true);
        s.World.Frame();
        Assert.Equal("Ok", s.Current);
        // The touch hid the focus, so Down is spent on showing it again and only the following
        // Enter clicks Ok.
        s.Press(Key.Down);
        s.Press(Key.Enter);
        Assert.Equal(["Veil", "Ok"], s.Clicks);

        s.Popup.SetActive(false);
        s.World.Frame();
        Assert.Equal("BottomLeft", s.Current);
    }

    [Fact]
    public void Without_a_panel_showing_there_is_no_focus_and_the_keys_press_nothing()
    {
        var s = Make();
        // Outside is still active on the canvas, but it belongs to no panel, so the keys cannot
        // reach it.
        s.World.Runtime.Level.Find("Canvas")!.Find("Panel")!.SetActive(false);
        s.Press(Key.Down);
        s.Press(Key.Enter);
        Assert.Null(s.Focus.Panel);
        Assert.Null(s.Current);
        Assert.Empty(s.Clicks);
    }
}
