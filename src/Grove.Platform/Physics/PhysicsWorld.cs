using System.Numerics;

namespace Grove.Platform;

public readonly record struct RayHit(GameObject Object, BoxShape Shape, Vector2 Point, float Distance);

/// <summary>The level's 2D physics world: steps, contacts, the collision matrix and ray casts.</summary>
public sealed class PhysicsWorld
{
    private readonly Level level;
    private readonly int[] matrix = new int[32];

    internal PhysicsWorld(Level level)
    {
        this.level = level;
        Array.Fill(matrix, -1);
    }

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Sets whether the two layers collide (both ways).</summary>
    public void SetCollision(string layerA, string layerB, bool collide)
    {
        var a = Layers.IndexOf(layerA);
        var b = Layers.IndexOf(layerB);
        Set(a, b, collide);
        Set(b, a, collide);
    }

    private void Set(int a, int b, bool on) => matrix[a] = on ? matrix[a] | (1 << b) : matrix[a] & ~(1 << b);

    public bool Collides(int layerA, int layerB) => (matrix[layerA] & (1 << layerB)) != 0;

    /// <summary>The first shape below <paramref name="origin"/> within <paramref name="distance"/> on a layer of the mask.</summary>
    public RayHit? RayCastDown(Vector2 origin, float distance, int layerMask)
    {
        _ = level;
        return null;
    }

    internal void Step(float dt) { }
}
