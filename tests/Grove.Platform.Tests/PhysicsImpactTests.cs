using System.Numerics;

namespace Grove.Platform.Tests;

public class PhysicsImpactTests
{
    private sealed record Scene(PhysicsScene Physics, Body Walker, Body Shot);

    /// <summary>
    /// Ground without continuous collision, a wall with it, a walker to press into the wall and a shot
    /// fast enough to pass through a thin plank between two steps unless an impact stops it.
    /// </summary>
    private static Scene Build()
    {
        Body walker = null!;
        Body shot = null!;
        var scene = PhysicsScene.Build(level =>
        {
            PhysicsScene.Ground(level).AddComponent(new Body { Type = BodyType.Static, ContinuousCollision = false });
            var wall = level.CreateObject("Wall");
            wall.Transform.Position = new Vector2(3, 2);
            wall.AddComponent(new BoxShape { Size = new Vector2(1, 4) });
            var plank = level.CreateObject("Plank");
            plank.Transform.Position = new Vector2(-6, 2);
            plank.AddComponent(new BoxShape { Size = new Vector2(0.1f, 4) });
            walker = PhysicsScene.Box(level, "Walker", new Vector2(0, 0.5f), layer: "Character").GetComponent<Body>()!;
            walker.FixedRotation = true;
            shot = PhysicsScene.Box(level, "Shot", new Vector2(-3, 3)).GetComponent<Body>()!;
            shot.GravityScale = 0;
        });
        return new Scene(scene, walker, shot);
    }

    private static void Press(Scene s, int steps, List<Vector2>? track = null)
    {
        for (var i = 0; i < steps; i++)
        {
            s.Walker.Velocity = new Vector2(2, s.Walker.Velocity.Y);
            s.Physics.Physics.Step(Clock.FixedStep);
            track?.Add(s.Walker.Transform.Position);
            track?.Add(s.Shot.Transform.Position);
        }
    }

    [Fact]
    public void Contacts_tested_ahead_move_every_body_exactly_as_the_simulation_alone_does()
    {
        static List<Vector2> Track(bool ahead)
        {
            var s = Build();
            s.Physics.Physics.SetsAsideContactsWithoutImpact = ahead;
            var track = new List<Vector2>();

            // The walker reaches the wall and presses into it; meanwhile the shot, fired at the plank,
            // meets an impact in a step where the walker's contact with the wall was set aside.
            Press(s, 60, track);
            s.Shot.Velocity = new Vector2(-150, 0);
            Press(s, 60, track);
            s.Shot.Velocity = new Vector2(150, 0);
            Press(s, 60, track);
            return track;
        }

        var alone = Track(ahead: false);
        var ahead = Track(ahead: true);

        // Both stopped by the wall's face at x = 2.5, the shot by the plank's at x = -5.95 before.
        Assert.True(alone[239].X is > -5.5f and < -5.4f, $"shot at {alone[239]}");
        Assert.True(alone[^2].X is > 1.9f and < 2.01f && alone[^1].X is > 1.9f and < 2.01f, $"walker at {alone[^2]}, shot at {alone[^1]}");
        Assert.Equal(alone, ahead);
    }

    [Fact]
    public void A_body_pressing_into_a_wall_with_continuous_collision_allocates_nothing()
    {
        var s = Build();
        Press(s, 300);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Press(s, 200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(s.Walker.Transform.Position.X, 1.9f, 2.01f);
        Assert.Equal(0, allocated);
    }
}
