/*
 * Checks InputScript, which plays timed events into the input layer, and InputRecorder, which
 * turns a run into such events. Play feeds a script to a fresh world frame by frame and returns
 * what its Watcher saw; Record does the reverse, running given writes and returning the events. A
 * script without Frame events goes by the clock, while one with them is a recording and goes line
 * by line with its own frame lengths. In both directions the input has to be written before
 * Runtime.Frame and recorded after it. The replay test joins the two and compares what both worlds
 * saw.
 */
using System.Numerics;

namespace Grove.Platform.Tests;

/// <summary>Timed input played into the input layer, and the recorder that writes a run down for replaying.</summary>
public sealed class InputScriptTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Writes, every frame, D held and pressed, and the touch: "D!", "-." then "@x,y", "b" began, "e" ended.</summary>
    private sealed class Watcher : Behaviour
    {
        public List<string> Seen { get; } = [];

        /// <summary>
        /// The position is written only while a touch is down, so the frame in which it ends shows
        /// "e" alone.
        /// </summary>
        protected internal override void Update() =>
            Seen.Add($"{(Input.GetKey(Key.D) ? "D" : "-")}{(Input.GetKeyDown(Key.D) ? "!" : ".")}" +
                     (Input.TouchCount > 0 ? $"@{Input.FirstTouch.X},{Input.FirstTouch.Y}" : "") +
                     (Input.TouchBegan ? "b" : "") + (Input.TouchEnded ? "e" : ""));
    }

    private static (TestWorld World, Watcher Watcher) Make()
    {
        Watcher? watcher = null;
        var world = new TestWorld((_, level) => watcher = level.CreateObject("W").AddComponent<Watcher>());
        // A fixed screen size that holds all the points these tests touch.
        world.Runtime.Input.ScreenWidth = 1920;
        world.Runtime.Input.ScreenHeight = 1080;
        return (world, watcher!);
    }

    /// <summary>Plays a script by time, one game frame at a time, as the headless host does.</summary>
    private static List<string> Play(InputScript script, int frames)
    {
        var (world, watcher) = Make();
        for (var i = 0; i < frames; i++)
        {
            var runtime = world.Runtime;
            // BeforeFrame must run first, as it writes the input this frame will see. A timed
            // script gives no frame length, so the frame then lasts a sixtieth.
            runtime.Frame(script.BeforeFrame(runtime.Input, runtime.Clock.SinceLevelLoad) ?? Frame);
        }

        return watcher.Seen;
    }

    [Fact]
    public void A_timed_script_out_of_order_plays_by_time_and_events_of_one_time_keep_their_order()
    {
        // Written release first: played by time, D goes down at 0.05 s and up at 0.1 s; at 0.2 s it
        // goes down and up again before the frame, in the order written.
        var seen = Play(new InputScript(
        [
            new(0.1, InputEventKind.Release, Key.D),
            new(0.05, InputEventKind.Press, Key.D),
            new(0.2, InputEventKind.Press, Key.D),
            new(0.2, InputEventKind.Release, Key.D),
        ]), 16);

        // Entry n is the frame that starts at n/60 s, so 0.05 s is entry 3 and 0.1 s is entry 6.
        // The press and release at 0.2 s both come before entry 12 and leave no trace there,
        // unlike a Tap, which stays down for a frame.
        Assert.Equal(["-.", "-.", "-.", "D!", "D.", "D.", "-.", "-.", "-.", "-.", "-.", "-.", "-.", "-.", "-.", "-."], seen);
    }

    [Fact]
    public void A_tap_is_down_one_frame_a_click_touches_one_frame_and_a_touch_lasts_its_seconds()
    {
        var seen = Play(new InputScript(
        [
            new(0, InputEventKind.Tap, Key.D),
            new(0.02, InputEventKind.Click, Point: new Vector2(100, 200)),
            new(0.07, InputEventKind.Touch, Point: new Vector2(300, 400), Seconds: 0.05),
        ]), 9);

        // An event waits for the first frame that starts at or after its time: the click at 0.02 s
        // shows in entry 2 (0.033 s) and the touch at 0.07 s in entry 5 (0.083 s). The touch's
        // 0.05 s cover three frames, and it ends in entry 8.
        Assert.Equal(["D!", "-.", "-.@100,200b", "-.e", "-.", "-.@300,400b", "-.@300,400", "-.@300,400", "-.e"], seen);
    }

    [Fact]
    public void A_click_ends_a_touch_under_way_and_a_recorded_run_plays_in_the_order_written()
    {
        var clicked = Play(new InputScript(
        [
            new(0, InputEventKind.Touch, Point: new Vector2(300, 400), Seconds: 0.1),
            new(0.03, InputEventKind.Click, Point: new Vector2(100, 200)),
        ]), 5);
        // The click at 0.03 s lands in entry 2. The finger is already down, so the touch moves
        // there without a new "b", and it ends one frame later instead of lasting until 0.1 s.
        Assert.Equal(["-.@300,400b", "-.@300,400", "-.@100,200", "-.e", "-."], clicked);

        // An edited recording whose times went wrong still plays line by line.
        var recorded = Play(new InputScript(
        [
            new(0.1, InputEventKind.Frame, Seconds: Frame),
            new(0, InputEventKind.Press, Key.D),
            new(0.2, InputEventKind.Frame, Seconds: Frame),
        ]), 2);
        // The press carries time 0 but stands after the first Frame event, so only the second
        // frame sees it.
        Assert.Equal(["-.", "D!"], recorded);
    }

    [Fact]
    public void A_recorded_run_plays_frame_by_frame_with_its_own_frame_lengths()
    {
        var script = new InputScript(
        [
            new(0, InputEventKind.Press, Key.D),
            new(0, InputEventKind.Frame, Seconds: 0.05),
            new(0.05, InputEventKind.Release, Key.D),
            new(0.05, InputEventKind.Frame, Seconds: Frame),
        ]);
        Assert.True(script.HasFrames);
        // Counts Frame events, not the events between them.
        Assert.Equal(2, script.FramesLeft);

        var (world, watcher) = Make();
        var input = world.Runtime.Input;
        // Applies the events up to the next Frame event and returns that event's length; the
        // second call goes on from there with the release.
        var first = script.BeforeFrame(input, 0);
        world.Runtime.Frame(first!.Value);
        var second = script.BeforeFrame(input, world.Runtime.Clock.SinceLevelLoad);
        world.Runtime.Frame(second!.Value);

        // The lengths come back exactly, so a replay can cut its host frames as the recorded run
        // did.
        Assert.Equal((0.05f, Frame), (first.Value, second.Value));
        Assert.Equal(0, script.FramesLeft);
        Assert.True(script.Finished);
        // A 0.05 s host frame runs as three game frames, D held in all of them.
        Assert.Equal(["D!", "D.", "D.", "-."], watcher.Seen);
    }

    /// <summary>Host frames of a run, each what the devices wrote before it and how long it lasted.</summary>
    private static List<InputEvent> Record(params (Action<InputState> Write, float Seconds)[] frames)
    {
        var (world, _) = Make();
        var recorder = new InputRecorder();
        foreach (var (write, seconds) in frames)
        {
            // Must be read before Frame advances the clock, or the events would carry the time at
            // which the frame ended.
            var start = world.Runtime.Clock.SinceLevelLoad;
            write(world.Runtime.Input);
            // The length that really ran is recorded, not the one asked for, since Frame may cut a
            // long one.
            var ran = world.Runtime.Frame(seconds);
            recorder.Record(world.Runtime.Input, start, ran);
        }

        return [.. recorder.Events];
    }

    /// <summary>
    /// A frame in which the devices write nothing, so held keys and touches stay as they were.
    /// </summary>
    private static readonly Action<InputState> Nothing = _ => { };

    [Fact]
    public void A_key_down_and_up_within_one_host_frame_is_written_as_a_tap_with_no_release_after_it()
    {
        var events = Record(
            (i => i.Tap(Key.D), 0.05f),
            (Nothing, Frame),
            (i => i.MarkPressed(Key.D), Frame),
            (Nothing, Frame));

        // The first tap falls in a 0.05 s frame of three game frames and is up again by its end,
        // yet it is written as one Tap without a Release. MarkPressed, a press without holding, is
        // written the same way.
        Assert.Equal(
        [
            new(0, InputEventKind.Tap, Key.D),
            new(0, InputEventKind.Frame, Seconds: 0.05f),
            new(0.05f, InputEventKind.Frame, Seconds: Frame),
            new(0.05f + Frame, InputEventKind.Tap, Key.D),
            new(0.05f + Frame, InputEventKind.Frame, Seconds: Frame),
            new(0.05f + (2 * Frame), InputEventKind.Frame, Seconds: Frame),
        ], events, new EventComparer());
    }

    [Fact]
    public void A_touch_that_moves_is_written_as_one_touch_per_place_each_ending_when_the_next_begins()
    {
        var events = Record(
            (i => i.SetTouch(new Vector2(10, 20)), Frame),
            (Nothing, Frame),
            (i => i.SetTouch(new Vector2(30, 40)), Frame),
            (i => i.SetTouch(null), Frame),
            (i => i.SetTouch(new Vector2(50, 60)), Frame));

        var touches = events.Where(e => e.Kind == InputEventKind.Touch).ToList();
        // The first touch stays put for two frames and so lasts 2 * Frame. The move in the third
        // frame closes it and opens another, and the null in the fourth closes that one.
        Assert.Equal(
        [
            new(0, InputEventKind.Touch, Point: new Vector2(10, 20), Seconds: 2 * Frame),
            new(2 * Frame, InputEventKind.Touch, Point: new Vector2(30, 40), Seconds: Frame),
            // Still down when the recording stops: it lasts to the end of the last frame.
            new(4 * Frame, InputEventKind.Touch, Point: new Vector2(50, 60), Seconds: Frame),
        ], touches, new EventComparer());
        // Each host frame has its own Frame event, whether or not its input changed.
        Assert.Equal(5, events.Count(e => e.Kind == InputEventKind.Frame));
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_input_frame_by_frame()
    {
        (Action<InputState>, float)[] run =
        [
            (i => i.SetKey(Key.D, true), 0.05f),
            (i => i.Tap(Key.D), Frame),
            (i => { i.SetKey(Key.D, false); i.SetTouch(new Vector2(10, 20)); }, 0.04f),
            (i => i.SetTouch(new Vector2(15, 20)), Frame),
            (i => i.SetTouch(null), Frame),
            (i => i.TapTouch(new Vector2(70, 80)), 0.05f),
            (i => i.TapTouch(new Vector2(90, 80)), Frame),
            (Nothing, Frame),
            (i => i.Tap(Key.D), 0.1f),
            (Nothing, Frame),
        ];

        var (world, watcher) = Make();
        var recorder = new InputRecorder();
        foreach (var (write, seconds) in run)
        {
            var start = world.Runtime.Clock.SinceLevelLoad;
            write(world.Runtime.Input);
            // Arguments are evaluated from left to right, so start is already fixed and Frame has
            // run by the time Record reads the input.
            recorder.Record(world.Runtime.Input, start, world.Runtime.Frame(seconds));
        }

        var script = new InputScript(recorder.Events);
        var (replay, replayed) = Make();
        while (script.FramesLeft > 0)
        {
            var runtime = replay.Runtime;
            runtime.Frame(script.BeforeFrame(runtime.Input, runtime.Clock.SinceLevelLoad)!.Value);
        }

        // The ten host frames run as 21 game frames, and each must show the same keys, touches and
        // edges. The run includes a tap of a held key and two tapped touches in a row, where edges
        // are easiest to lose.
        Assert.Equal(watcher.Seen, replayed.Seen);
    }

    /// <summary>Events alike to within float rounding of their times.</summary>
    private sealed class EventComparer : IEqualityComparer<InputEvent>
    {
        /// <summary>
        /// Times are summed from floats in the run and in the expected values, so they may differ
        /// in the last digits; kind, key and point must match exactly.
        /// </summary>
        public bool Equals(InputEvent a, InputEvent b) =>
            a.Kind == b.Kind && a.Key == b.Key && a.Point == b.Point && Math.Abs(a.Time - b.Time) < 1e-5 && Math.Abs(a.Seconds - b.Seconds) < 1e-5;

        /// <summary>
        /// Events that count as equal must share a hash, and times within a tolerance can't promise
        /// that, so only the kind goes in.
        /// </summary>
        public int GetHashCode(InputEvent e) => e.Kind.GetHashCode();
    }
}
