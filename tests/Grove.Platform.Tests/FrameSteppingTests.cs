/*
 * Checks how Runtime.Frame cuts a host frame into equal game frames of at most a sixtieth of a
 * second. A Watcher writes down what it sees in each Update, so the length of its lists is the
 * number of game frames run. The tests use this to check the count and length of the frames, and
 * that physics, delayed calls, destruction, quitting and input behave per game frame. The last
 * test records a run with InputRecorder and replays it through InputScript into a second world,
 * which must see the same.
 */
using System.Numerics;

namespace Grove.Platform.Tests;

/// <summary>A host frame longer than a sixtieth of a second runs as several game frames.</summary>
public sealed class FrameSteppingTests
{
    /// <summary>Writes down, every game frame, what a behaviour sees: its frame's length, a body's x and the input.</summary>
    private sealed class Watcher : Behaviour
    {
        public List<float> DeltaTimes { get; } = [];
        public List<string> Seen { get; } = [];
        public List<float> BodyX { get; } = [];
        public List<bool> OtherExists { get; } = [];
        public GameObject? Body { get; set; }
        public GameObject? Other { get; set; }
        public Action<Watcher>? OnUpdate { get; set; }

        protected internal override void Update()
        {
            DeltaTimes.Add(Time.DeltaTime);
            var i = Input;
            // One entry holds D held or not, D pressed this frame or not, the touch count and the
            // touch edges: "D!0" is D just pressed with no touch, "-.1b" a touch that has just
            // begun.
            Seen.Add($"{(i.GetKey(Key.D) ? "D" : "-")}{(i.GetKeyDown(Key.D) ? "!" : ".")}" +
                      $"{i.TouchCount}{(i.TouchBegan ? "b" : "")}{(i.TouchEnded ? "e" : "")}");
            if (Body != null)
            {
                // Read during Update, before this game frame's physics, so it shows where earlier
                // steps left the body.
                BodyX.Add(Body.Transform.Position.X);
            }

            if (Other != null)
            {
                OtherExists.Add(Other.Exists);
            }

            // Runs last, when this frame's entries are in the lists, so a callback can use
            // DeltaTimes.Count as the number of the current game frame, counted from 1.
            OnUpdate?.Invoke(this);
        }
    }

    private static (TestWorld World, Watcher Watcher) Make()
    {
        Watcher? watcher = null;
        var world = new TestWorld((_, level) => watcher = level.CreateObject("W").AddComponent<Watcher>());
        return (world, watcher!);
    }

    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.02f, 2)]
    [InlineData(1f / 30f, 2)]
    [InlineData(1f / 15f, 4)]
    [InlineData(0.1f, 6)]
    [InlineData(0.25f, 15)]
    [InlineData(0.6f, 15)] // past the bound the game slows: only a quarter second runs
    [InlineData(0f, 1)]
    public void A_host_frame_runs_as_equal_game_frames_of_at_most_a_sixtieth(float hostTime, int gameFrames)
    {
        var (world, w) = Make();
        var clock = world.Runtime.Clock;
        // For 0.02 s, 0.02 * 60 = 1.2 rounds up to two game frames of 0.01 s. For 0.6 s the bound
        // leaves 0.25 s, which is 15 frames. A host time of 0 still runs one frame.
        var ran = world.Runtime.Frame(hostTime);

        Assert.Equal(gameFrames, w.DeltaTimes.Count);
        Assert.Equal(gameFrames, clock.Frame);
        Assert.All(w.DeltaTimes, dt => Assert.True(dt <= 1f / 60f, $"a game frame of {dt} s"));
        // One distinct value means the host frame was cut evenly, with no short remainder at the
        // end.
        Assert.Single(w.DeltaTimes.Distinct());
        // The return value is the time that really ran, which a caller needs when the bound cuts a
        // long frame.
        Assert.Equal(Math.Min(hostTime, Runtime.MaxFrameTime), ran);
        Assert.Equal(ran, clock.Now, 1e-5);
    }

    [Fact]
    public void A_host_frame_takes_the_fewest_game_frames_that_keep_each_within_a_sixtieth()
    {
        for (var ms = 1; ms <= 250; ms++)
        {
            var hostTime = ms / 1000f;
            var count = Runtime.GameFramesIn(hostTime);
            Assert.True(hostTime / count <= Runtime.GameFrameTime, $"{ms} ms in {count}");
            // At 17 ms one frame would be too long, so two is the fewest; at 16 ms one is enough.
            // The count of 1 is let through first, as there is no smaller count to try.
            Assert.True(count == 1 || hostTime / (count - 1) > Runtime.GameFrameTime, $"{ms} ms in {count}: one fewer would do");
        }
    }

    [Fact]
    public void Physics_delayed_calls_and_destruction_run_in_every_game_frame_of_a_long_host_frame()
    {
        Watcher w = null!;
        var scene = PhysicsScene.Build(level =>
        {
            var box = PhysicsScene.Box(level, "Box", Vector2.Zero);
            var body = box.GetComponent<Body>()!;
            // Without gravity the box keeps its velocity of 3, so each 0.02 s step moves it 0.06.
            body.GravityScale = 0;
            body.Velocity = new Vector2(3, 0);
            w = level.CreateObject("W").AddComponent<Watcher>();
            w.Body = box;
            w.Other = level.CreateObject("Doomed");
        });
        var callFrame = 0L;
        w.OnUpdate = self =>
        {
            // In the first game frame only, so the destruction and the delayed call are each asked
            // for once.
            if (self.DeltaTimes.Count == 1)
            {
                self.Destroy(self.Other!);
                self.Schedule("Later", () => callFrame = self.Time.Frame, 0.04f);
            }
        };

        scene.Runtime.Frame(0.1f);

        // A step of 0.02 s falls after game frames 2 to 6, one each, not five at the end.
        Assert.Equal([0, 0, 0.06f, 0.12f, 0.18f, 0.24f], w.BodyX.Select(x => MathF.Round(x, 4)));
        // Five steps of 0.02 s fit in 0.1 s. The fifth comes after the last Update, so it shows
        // here and not in BodyX.
        Assert.Equal(5 * 0.06f, w.Body!.Transform.Position.X, 0.0001f);
        // The first entry is written before Destroy is called; the object goes at the end of that
        // game frame, not of the host frame.
        Assert.Equal([true, false, false, false, false, false], w.OtherExists);
        // Asked for in game frame 1 with the clock at 0, due at 0.04 s: the end of game frame 3.
        Assert.Equal(3, callFrame);
        Assert.Equal(0, scene.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void A_quit_ends_the_host_frame_in_the_game_frame_that_asked_for_it()
    {
        var (world, w) = Make();
        w.OnUpdate = self =>
        {
            if (self.DeltaTimes.Count == 2)
            {
                self.Level.Runtime.Quit(0);
            }
        };
        world.Runtime.Frame(0.1f);
        // 0.1 s would have run six game frames; the four after the quit are dropped.
        Assert.Equal(2, w.DeltaTimes.Count);
    }

    [Fact]
    public void Input_edges_land_in_the_first_game_frame_and_held_input_stays_held_through_the_others()
    {
        var (world, w) = Make();
        var input = world.Runtime.Input;
        input.Tap(Key.D);
        world.Runtime.Frame(0.1f);
        // The tap is down for the first of six game frames and up in the other five, however long
        // the host frame is.
        Assert.Equal(["D!0", "-.0", "-.0", "-.0", "-.0", "-.0"], w.Seen);

        w.Seen.Clear();
        input.SetKey(Key.D, true);
        world.Runtime.Frame(1f / 15f);
        input.SetKey(Key.D, false);
        world.Runtime.Frame(1f / 30f);
        // Four game frames with D held, the press edge only in the first, then two after the
        // release.
        Assert.Equal(["D!0", "D.0", "D.0", "D.0", "-.0", "-.0"], w.Seen);

        w.Seen.Clear();
        input.TapTouch(new Vector2(10, 10));
        world.Runtime.Frame(1f / 30f);
        input.SetTouch(new Vector2(20, 20));
        world.Runtime.Frame(1f / 30f);
        input.SetTouch(null);
        world.Runtime.Frame(1f / 30f);
        // Two game frames for each host frame: a tapped touch begins and ends within its own,
        // while a held one begins once and ends in the first game frame after it is lifted.
        Assert.Equal(["-.1b", "-.0e", "-.1b", "-.1", "-.0e", "-.0"], w.Seen);
    }

    [Fact]
    public void A_run_recorded_in_long_host_frames_replays_the_same_input_in_every_game_frame()
    {
        // What the host writes before each host frame, and the frame's length.
        var center = new Vector2(640, 360);
        var steps = new (Action<InputState> Write, float Seconds)[]
        {
            (i => i.Tap(Key.D), 0.1f),
            (i => i.SetKey(Key.D, true), 1f / 15f),
            (_ => { }, 0.1f),
            (i => i.Tap(Key.D), 1f / 30f), // a tap of a key already down: it comes up after one game frame
            (i => i.SetKey(Key.D, true), 0.1f), // and held again
            (i => { i.SetKey(Key.D, false); i.TapTouch(center); }, 0.1f),
            (i => i.SetTouch(center), 1f / 60f),
            (i => i.SetTouch(center), 0.1f),
            (i => i.TapTouch(center), 1f / 15f), // a click while the touch is held
            (i => i.SetTouch(null), 0.1f),
            (i => i.SetTouch(center), 0.1f),
            (i => i.SetTouch(null), 1f / 30f),
        };

        var (original, seen) = Make();
        var recorder = new InputRecorder();
        foreach (var (write, seconds) in steps)
        {
            write(original.Runtime.Input);
            // The start is read before Frame moves the clock on, since the recorder needs the time
            // at which the input was written.
            var start = original.Runtime.Clock.SinceLevelLoad;
            var ran = original.Runtime.Frame(seconds);
            recorder.Record(original.Runtime.Input, start, ran);
        }

        var (replay, replayed) = Make();
        var script = new InputScript(recorder.Events);
        while (script.FramesLeft > 0)
        {
            // BeforeFrame writes the recorded input and returns that host frame's length. While
            // FramesLeft is above 0 there is a length to return.
            var seconds = script.BeforeFrame(replay.Runtime.Input, replay.Runtime.Clock.SinceLevelLoad)!.Value;
            replay.Runtime.Frame(seconds);
        }

        Assert.Equal(seen.Seen, replayed.Seen);
        // Exact equality: the replay must cut each host frame as the original did, 55 game frames
        // in all.
        Assert.Equal(seen.DeltaTimes, replayed.DeltaTimes);
    }
}
