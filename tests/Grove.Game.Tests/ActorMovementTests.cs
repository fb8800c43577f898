using System.Numerics;
using Grove.Game.Characters;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>
/// Walking arithmetic on a bare level: one character, no gravity, host frames exactly one physics
/// step long (two game frames of 0.01 s, then the step), so a frame's pushes show as one step's change
/// of speed (force × 0.02 s / mass 1). Braking, once a game frame, is counted in single game frames.
/// </summary>
public sealed class ActorMovementTests : IDisposable
{
    private const float Step = Clock.FixedStep;

    private readonly Runtime runtime;
    private readonly WalkingActor actor;

    public ActorMovementTests()
    {
        runtime = new Runtime(Services.InMemory(), seed: 3);
        WalkingActor? made = null;
        runtime.AddLevel(new LevelDefinition("Bare", level =>
        {
            level.Physics.Gravity = Vector2.Zero;
            var go = level.CreateObject("Walker");
            var body = go.AddComponent(new Body { FixedRotation = true, Mass = 1 });
            go.AddComponent(new BoxShape { Size = new Vector2(0.5f, 1f), Friction = 0 });
            made = go.AddComponent(new WalkingActor { rb = body, animator = go.AddComponent(new Animator()) });
        }));
        runtime.LoadLevelNow("Bare");
        actor = made!;
        runtime.Frame(Step);
    }

    public void Dispose()
    {
        runtime.Shutdown();
        Assert.Equal(0, runtime.Log.ExceptionCount);
    }

    private float Vx => actor.rb!.Velocity.X;

    private void SetVx(float vx) => actor.rb!.Velocity = new Vector2(vx, 0);

    private void Frame(int? dir, float step = Step)
    {
        actor.dir = dir;
        runtime.Frame(step);
    }

    // One frame's push at the default force factor: 1500 × 3.5 × Δt, acting for one 0.02 s step.
    private const float Push = 1500f * 3.5f * Step * Step;

    [Theory]
    [InlineData(0f, 1, 1f)]      // from standing: the plain push
    [InlineData(2f, 1, 1f)]      // speeding up the way it already goes
    [InlineData(2f, -1, 4f)]     // turning round from +2: four times as hard
    [InlineData(-2f, 1, 4f)]
    [InlineData(0.4f, -1, 1f)]   // slower than 0.5 against the wish: no turning boost
    public void A_push_adds_speed_with_the_turning_factor(float from, int dir, float k)
    {
        Frame(dir); // walking already, so no idle braking comes first
        SetVx(from);
        Frame(dir);
        Assert.Equal(from + (dir * k * Push), Vx, 3);
        Assert.True(actor.walking);
        Assert.Equal(1f, actor.animator!.GetFloat("Speed"));
    }

    [Fact]
    public void Walking_faces_the_way_it_goes_and_stopping_keeps_the_facing()
    {
        Frame(-1);
        Assert.Equal(-1f, actor.Transform.LocalScale.X);
        Frame(0);
        Assert.Equal(-1f, actor.Transform.LocalScale.X);
        Assert.False(actor.walking);
        Assert.Equal(0f, actor.animator!.GetFloat("Speed"));
        Frame(1);
        Assert.Equal(1f, actor.Transform.LocalScale.X);
    }

    [Fact]
    public void Faster_than_the_limit_the_wanted_way_gets_no_push_and_keeps_its_facing()
    {
        Frame(-1);
        SetVx(7f);
        Frame(1);
        Assert.Equal(7f, Vx, 3);
        Assert.Equal(-1f, actor.Transform.LocalScale.X);
        Assert.True(actor.walking);
        Assert.Equal(1f, actor.animator!.GetFloat("Speed"));
    }

    [Fact]
    public void Faster_than_the_limit_turning_round_is_clamped_then_pushed_four_times()
    {
        SetVx(7f);
        Frame(-1);
        Assert.Equal(5f - (4 * Push), Vx, 3);
        Assert.Equal(-1f, actor.Transform.LocalScale.X);
    }

    [Fact]
    public void Stopping_still_clamps_to_the_limit_and_braking_starts_next_frame()
    {
        SetVx(-9f);
        Frame(0, Runtime.GameFrameTime);
        Assert.Equal(-5f, Vx, 3);
        Frame(0, Runtime.GameFrameTime);
        Assert.Equal(-5f / 1.1f, Vx, 3);
    }

    [Fact]
    public void Idle_braking_takes_five_to_below_half_in_25_frames()
    {
        Frame(0);
        SetVx(5f);
        actor.dir = null;
        for (var i = 0; i < 24; i++)
        {
            runtime.Frame(Runtime.GameFrameTime);
        }

        Assert.True(Vx >= 0.5f, $"after 24 frames {Vx}");
        runtime.Frame(Runtime.GameFrameTime);
        Assert.True(Vx < 0.5f, $"after 25 frames {Vx}");
    }

    [Fact]
    public void While_digging_or_watering_walking_changes_nothing()
    {
        Frame(1);
        var scale = actor.Transform.LocalScale;
        foreach (var busy in new[] { "digging", "watering" })
        {
            actor.digging = busy == "digging";
            actor.watering = busy == "watering";
            SetVx(3f);
            Frame(-1);
            Assert.Equal(3f, Vx, 3);
            Assert.Equal(scale, actor.Transform.LocalScale);
            Assert.True(actor.walking);
            Assert.Equal(1f, actor.animator!.GetFloat("Speed"));
        }
    }

    [Theory]
    [InlineData(4.5f, 4)]
    [InlineData(5.5f, 6)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(10.49f, 10)]
    public void A_characters_slot_rounds_halves_to_even(float x, int slot) => Assert.Equal(slot, Actor.RoundToSlot(x));

    /// <summary>A character that walks the way the test says (null: no call to Move at all).</summary>
    private sealed class WalkingActor : Actor
    {
        public int? dir;

        protected override void InputUpdate()
        {
            if (dir is { } d)
            {
                Move(d);
            }
        }
    }
}
