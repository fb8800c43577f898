namespace Grove.Platform.Tests;

/// <summary>Several keys going down and up at different times, each with its own held and pressed state.</summary>
public sealed class KeyStatesTests
{
    private sealed class KeysWatcher : Behaviour
    {
        public List<string> Seen { get; } = [];

        // Held keys in capitals, a key pressed this frame with "!": "L! s" is Left held and just pressed, Space up.
        protected internal override void Update() => Seen.Add(string.Join(" ", Of(Key.Left, "L"), Of(Key.Space, "S"), Of(Key.Q, "Q")));

        private string Of(Key key, string name) => (Input.GetKey(key) ? name : name.ToLowerInvariant()) + (Input.GetKeyDown(key) ? "!" : "");
    }

    [Fact]
    public void Keys_held_tapped_and_marked_pressed_overlap_and_a_key_comes_back_after_it_went_quiet()
    {
        KeysWatcher? watcher = null;
        var world = new TestWorld((_, level) => watcher = level.CreateObject("W").AddComponent<KeysWatcher>());
        var input = world.Runtime.Input;

        input.SetKey(Key.Left, true);
        world.Frame();                      // Left goes down
        input.Tap(Key.Space);
        world.Frame();                      // Space tapped while Left is held
        input.MarkPressed(Key.Q);
        world.Frame();                      // a press of Q that went up before the frame
        input.SetKey(Key.Left, false);
        world.Frames(4);                    // Left up; every key quiet again
        input.SetKey(Key.Left, true);
        world.Frame();                      // Left down again
        world.Runtime.Frame(0.04f);         // one host frame of three game frames: the press only in the first
        input.SetKey(Key.Left, false);
        world.Frame();

        Assert.Equal(
        [
            "L! s q", "L S! q", "L s q!", "l s q", "l s q", "l s q", "l s q",
            "L! s q", "L s q", "L s q", "L s q", "l s q",
        ], watcher!.Seen);
    }
}
