/*
 * Checks what a level does while FastForward is set. Make builds a level with a Rule and a
 * draw-only Sparkle and runs one normal frame, so both counters start at 1. The tests then switch
 * FastForward on, call FrameBatch, and read the counters, the clock and the audio device's log to
 * see what ran. A rule can end the batch from inside by clearing the flag in its Update.
 */
using System.Numerics;

namespace Grove.Platform.Tests;

/// <summary>A level that fast-forwards: its rules run in batches of frames, with nothing that only draws, no sound and no player.</summary>
public sealed class FastForwardTests
{
    private sealed class Sparkle : Behaviour
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    private sealed class Rule : Behaviour
    {
        public int Updates;
        public int KeysSeen;
        public int TouchesSeen;
        /// <summary>
        /// The default is never reached in these tests, so a batch runs its full length unless a
        /// test lowers it.
        /// </summary>
        public int StopAfter = int.MaxValue;

        protected internal override void Update()
        {
            Updates++;
            KeysSeen += Input.GetKey(Key.D) ? 1 : 0;
            TouchesSeen += Input.TouchCount;
            if (Updates == StopAfter)
            {
                Level.FastForward = false;
            }
        }
    }

    /// <summary>
    /// Logs just starts and stops, by object name, so a test can compare the whole list.
    /// </summary>
    private sealed class Device : IAudioDevice
    {
        public List<string> Calls { get; } = [];
        public bool IsAvailable => true;
        public void Play(AudioSource source) => Calls.Add("play " + source.GameObject.Name);
        public void Stop(AudioSource source) => Calls.Add("stop " + source.GameObject.Name);
        public void Changed(AudioSource source) { }
        public void Forget(AudioSource source) { }
    }

    private static (Runtime Runtime, Rule Rule, Sparkle Sparkle) Make(IAudioDevice? audio = null)
    {
        var services = Services.InMemory();
        // Takes the in-memory services over one by one so that the audio device alone can be
        // replaced.
        var runtime = TestLayers.Register(new Runtime(new Services { Log = services.Log, Prefs = services.Prefs, Ads = services.Ads, Links = services.Links, Audio = audio ?? new SilentAudioDevice() }));
        Rule rule = null!;
        Sparkle sparkle = null!;
        runtime.AddLevel(new LevelDefinition("t", level =>
        {
            level.MarkDrawOnly(typeof(Sparkle));
            rule = level.CreateObject("rule").AddComponent(new Rule());
            sparkle = level.CreateObject("sparkle").AddComponent(new Sparkle());
        }));
        runtime.LoadLevelNow("t");
        runtime.Frame(TestWorld.Step);
        return (runtime, rule, sparkle);
    }

    [Fact]
    public void A_batch_runs_the_rules_without_what_only_draws_and_ends_when_the_level_stops_fast_forwarding()
    {
        var (runtime, rule, sparkle) = Make();
        // Without the flag a batch runs no frames and returns 0.
        Assert.Equal(0, runtime.FrameBatch(100));

        runtime.Level.FastForward = true;
        var now = runtime.Clock.Now;
        Assert.Equal(100, runtime.FrameBatch(100));
        // One update from Make plus 100 from the batch; the sparkle stays at its one.
        Assert.Equal(101, rule.Updates);
        Assert.Equal(1, sparkle.Updates);
        Assert.Equal(now + (100 * Runtime.GameFrameTime), runtime.Clock.Now, 6);

        // A rule that ends the fast-forward ends the batch in that frame, and what draws after it in that frame runs again.
        rule.StopAfter = 131;
        // The rule stands at 101 updates and stops at 131, so 30 of the 1000 frames run. The
        // sparkle comes after the rule and sees the flag already cleared, which gives it its
        // second update.
        Assert.Equal(30, runtime.FrameBatch(1000));
        Assert.Equal(2, sparkle.Updates);
        runtime.Frame(TestWorld.Step);
        Assert.Equal(3, sparkle.Updates);
    }

    [Fact]
    public void Fast_forwarding_the_buttons_still_hear_a_click_but_nothing_else_sees_the_input_or_is_heard()
    {
        var device = new Device();
        var (runtime, rule, _) = Make(device);
        var level = runtime.Level;
        var clicks = 0;
        var canvas = level.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        level.CreateObject("skip", canvas.Transform).AddComponent(new UiButton { Size = new Vector2(200, 100) }).Bind(() => clicks++);
        var music = level.CreateObject("music").AddComponent(new AudioSource { Clip = new AudioClip("song", new float[22050]), Loop = true });
        var chime = level.CreateObject("chime").AddComponent(new AudioSource { Clip = new AudioClip("chime", new float[100]) });
        music.Play();
        // A normal frame starts the music on the device; the log is then cleared so that only
        // fast-forward calls remain.
        runtime.Frame(TestWorld.Step);
        device.Calls.Clear();

        level.FastForward = true;
        runtime.Input.SetKey(Key.D, true);
        // The tap is aimed at the centre of the first UI item's screen rectangle, so the test
        // doesn't depend on the layout.
        runtime.Input.TapTouch(RenderLists.ScreenRect(level.Render.Ui[0], runtime.Input).Center);
        chime.Play();
        runtime.FrameBatch(1);
        runtime.FrameBatch(10);
        Assert.Equal(1, clicks);
        Assert.Equal(0, rule.KeysSeen);
        Assert.Equal(0, rule.TouchesSeen);
        // The playing song is stopped once, and the chime started during the fast-forward never
        // reaches the device.
        Assert.Equal(["stop music"], device.Calls);

        // Back to play, the song that went on playing is heard again, and the keys reach the rules.
        level.FastForward = false;
        runtime.Frame(TestWorld.Step);
        Assert.Equal(["stop music", "play music"], device.Calls);
        // D was never released, so the first normal frame sees it held.
        Assert.Equal(1, rule.KeysSeen);
    }
}
