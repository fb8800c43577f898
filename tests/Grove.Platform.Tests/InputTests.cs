/*
 * Checks what game code sees, frame by frame, of keys and touches fed in between frames. A test
 * changes world.Runtime.Input, runs some frames, and then compares the strings that KeyWatcher
 * noted, one per update, or reads the input object directly. Since a change shows only in the
 * frame that follows it, the order of feeding and framing decides the expected lists.
 */
using System.Numerics;

namespace Grove.Platform.Tests;

public sealed class InputTests
{
    private sealed class KeyWatcher : Behaviour
    {
        public List<string> Seen { get; } = [];

        /// <summary>
        /// Packs one frame into a string: "D!0" is D held and just pressed with no touch, "-!0" a
        /// press without a hold, "-.1b" one touch that has just begun.
        /// </summary>
        protected internal override void Update() =>
            Seen.Add($"{(Input.GetKey(Key.D) ? "D" : "-")}{(Input.GetKeyDown(Key.D) ? "!" : ".")}" +
                     $"{Input.TouchCount}{(Input.TouchBegan ? "b" : "")}{(Input.TouchEnded ? "e" : "")}");
    }

    /// <summary>
    /// The watcher is set inside the level build, which has run by the time the TestWorld
    /// constructor returns, so the null-forgiving return holds.
    /// </summary>
    private static (TestWorld World, KeyWatcher Watcher) Make()
    {
        KeyWatcher? watcher = null;
        var world = new TestWorld((_, level) => watcher = level.CreateObject("W").AddComponent<KeyWatcher>());
        return (world, watcher!);
    }

    [Fact]
    public void Of_two_keys_named_before_one_frame_the_first_is_the_key_pressed_and_only_for_that_frame()
    {
        var (world, _) = Make();
        world.Runtime.Input.MarkKeyName("K");
        world.Runtime.Input.MarkKeyName("J");
        world.Frame();
        Assert.Equal("K", world.Runtime.Input.PressedKeyName);
        world.Frame();
        Assert.Null(world.Runtime.Input.PressedKeyName);
    }

    [Fact]
    public void A_tap_is_down_and_pressed_for_exactly_one_frame_and_a_held_key_is_pressed_once()
    {
        var (world, w) = Make();
        world.Runtime.Input.Tap(Key.D);
        world.Frames(2);
        world.Runtime.Input.SetKey(Key.D, true);
        world.Frames(3);
        world.Runtime.Input.SetKey(Key.D, false);
        world.Frame();

        // Went up and down again between two frames: still one press.
        world.Runtime.Input.MarkPressed(Key.D);
        world.Frame();

        // Frames with every key up, then a key down, up, and tapped after them: each edge still comes once.
        world.Frames(3);
        world.Runtime.Input.SetKey(Key.D, true);
        world.Frame();
        Assert.True(world.Runtime.Input.PressedAtHostFrame(Key.D));
        world.Runtime.Input.SetKey(Key.D, false);
        world.Frames(3);
        Assert.False(world.Runtime.Input.HeldAtHostFrame(Key.D) || world.Runtime.Input.PressedAtHostFrame(Key.D));
        world.Runtime.Input.Tap(Key.D);
        world.Frames(2);
        // By feeding step the 16 entries split into 2 for the tap, 3 held, 1 released, 1 marked
        // pressed, 3 quiet, 1 held, 3 released and 2 for the last tap.
        Assert.Equal(["D!0", "-.0", "D!0", "D.0", "D.0", "-.0", "-!0", "-.0", "-.0", "-.0", "D!0", "-.0", "-.0", "-.0", "D!0", "-.0"], w.Seen);
    }

    [Fact]
    public void A_touch_begins_and_ends_once_and_remembers_where_it_was()
    {
        var (world, w) = Make();
        var input = world.Runtime.Input;
        input.SetTouch(new Vector2(10, 20));
        world.Frames(2);
        input.SetTouch(new Vector2(30, 40));
        world.Frame();
        Assert.Equal(new Vector2(30, 40), input.FirstTouch);
        input.SetTouch(null);
        world.Frames(2);
        Assert.Equal(new Vector2(30, 40), input.LastTouch);

        input.TapTouch(new Vector2(5, 5));
        world.Frames(2);
        // The move to (30, 40) adds a plain "-.1", not a second begin. TapTouch takes two frames,
        // the begin in one and the end in the next.
        Assert.Equal(["-.1b", "-.1", "-.1", "-.0e", "-.0", "-.1b", "-.0e"], w.Seen);
        Assert.Equal(new Vector2(5, 5), input.LastTouch);
    }
}
