/*
 * Drives two overlapping buttons through the simulated touch input and checks which handler ran
 * and which button shows Pressed. Make builds the world and both buttons, whose handlers append to
 * the shared Clicks list; tests then set or tap a touch and run frames, since input takes effect
 * only when a frame runs.
 */
using System.Numerics;

namespace Grove.Platform.Tests;

public sealed class UiButtonTests
{
    private sealed class Screen
    {
        public required TestWorld World { get; init; }
        public required UiButton Back { get; init; }
        public required UiButton Front { get; init; }
        public required List<string> Clicks { get; init; }
        public InputState Input => World.Runtime.Input;

        /// <summary>
        /// The tap needs two frames, one for the touch to begin and one for it to end, which is
        /// when a click is decided.
        /// </summary>
        public void Click(Vector2 at)
        {
            Input.TapTouch(at);
            World.Frames(2);
        }
    }

    /// <summary>A 1920x1080 canvas on a 1280x720 screen; two buttons overlap at the middle.</summary>
    private static Screen Make()
    {
        // The canvas scales by 1280 / 1920 = 2/3, so Back covers 400x200 screen pixels and Front
        // about 133x67, both centred on (640, 360).
        UiButton? back = null, front = null;
        var clicks = new List<string>();
        var world = new TestWorld((_, level) =>
        {
            var canvas = level.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            back = level.CreateObject("Back", canvas.Transform).AddComponent(new UiButton { Size = new Vector2(600, 300) });
            back.Bind(i => clicks.Add("back " + i), 7);
            front = level.CreateObject("Front", canvas.Transform).AddComponent(new UiButton { Size = new Vector2(200, 100) });
            front.Bind(() => clicks.Add("front"));
        });
        return new Screen { World = world, Back = back!, Front = front!, Clicks = clicks };
    }

    [Fact]
    public void A_touch_that_begins_and_ends_on_a_button_clicks_the_topmost_one_with_its_argument()
    {
        var s = Make();
        s.Click(new Vector2(640, 360));
        // x = 490 lies inside Back, which spans 440 to 840, but left of Front, which starts near
        // 573.
        s.Click(new Vector2(640 - 150, 360));
        Assert.Equal(["front", "back 7"], s.Clicks);
        var rect = RenderLists.ScreenRect(s.Front, s.Input);
        Assert.Equal(640, rect.Center.X, 0.01f);
        Assert.Equal(133.33f, rect.Width, 0.01f);
    }

    [Fact]
    public void No_click_when_the_touch_leaves_the_button_or_the_button_is_hidden_or_off()
    {
        var s = Make();
        s.Input.SetTouch(new Vector2(640, 360));
        s.World.Frame();
        Assert.True(s.Front.Pressed);
        // The touch began on Front but ends outside it, so letting go clicks nothing.
        s.Input.SetTouch(new Vector2(10, 10));
        s.World.Frame();
        s.Input.SetTouch(null);
        s.World.Frame();

        s.Click(new Vector2(10, 10));

        // A button that is not interactable lets the touch through to the one behind, which gives
        // the single "back 7" in the list.
        s.Front.Interactable = false;
        s.Click(new Vector2(640, 360));
        s.Front.GameObject.SetActive(false);
        // Switching off the canvas hides Back through its parent, so the last click finds no
        // button.
        s.Back.GameObject.Transform.Parent!.GameObject.SetActive(false);
        s.Click(new Vector2(640, 360));

        Assert.Equal(["back 7"], s.Clicks);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_frame_goes_on()
    {
        var s = Make();
        // The name given to Bind is what the log message has to carry, so a failing handler can be
        // traced to its button.
        s.Front.Bind(() => throw new InvalidOperationException("bad handler"), "Broken");
        s.Click(new Vector2(640, 360));
        Assert.Equal(1, s.World.Log.ExceptionCount);
        Assert.Contains(s.World.Log.Messages, m => m.Contains("Broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_button_the_touch_began_on_shows_pressed_and_only_while_the_touch_lasts()
    {
        var s = Make();
        s.Input.SetTouch(new Vector2(640, 360));
        s.World.Frame();
        // Sliding off does not clear Pressed: Front keeps it until the touch ends.
        s.Input.SetTouch(new Vector2(10, 10));
        s.World.Frame();
        Assert.Equal((true, false), (s.Front.Pressed, s.Back.Pressed));

        s.Input.SetTouch(null);
        s.World.Frame();
        s.Input.SetTouch(new Vector2(640 - 150, 360));
        s.World.Frame();
        Assert.Equal((false, true), (s.Front.Pressed, s.Back.Pressed));

        s.Input.SetTouch(null);
        s.World.Frame();
        Assert.Equal((false, false), (s.Front.Pressed, s.Back.Pressed));
    }
}
