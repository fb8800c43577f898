using nkast.Aether.Physics2D.Dynamics;
using NativeVector = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Grove.Platform;

public readonly record struct RayHit(GameObject GameObject, BoxShape Shape, Vector2 Point, float Distance);

/// <summary>
/// The level's 2D physics world: steps, contacts, the collision matrix and ray casts, over an Aether world.
/// <para>
/// Each step: bodies whose transform game code moved are teleported there and shapes whose objects moved,
/// turned or changed scale are reshaped; the simulation runs; dynamic and kinematic bodies write their
/// placement back to their transforms; then the contacts that began or ended are delivered to both sides.
/// Contacts are only queued while the simulation runs, so game code never changes the world mid-step.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    internal const float Degrees = 180f / MathF.PI;
    private const float CornerTolerance = 1e-5f;

    private readonly Level level;
    private readonly int[] matrix = new int[32];
    private readonly World world;
    private readonly StepBroadPhase broadPhase;
    private readonly List<Body> bodies = [];
    private readonly List<BoxShape> liveShapes = [];
    private readonly List<Transform> moved = [];
    private readonly List<ContactEvent> events = [];
    private readonly List<BoxShape> scratchShapes = [];
    private readonly List<BoxShape> treeShapes = [];
    private readonly RayCastReportFixtureDelegate rayCallback;
    private Vector2 gravity = new(0, -9.81f);
    private bool writingBack;

    private int rayMask;
    private BoxShape? rayShape;
    private float rayFraction;
    private Vector2 rayPoint;

    internal PhysicsWorld(Level level)
    {
        this.level = level;
        Array.Fill(matrix, -1);
        broadPhase = new StepBroadPhase { Physics = this };
        world = new World(broadPhase) { Gravity = ToNative(gravity) };
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        world.ContactManager.ContactFilter = OnContactFilter;
        world.Add(new TriggerStep(this));
        rayCallback = OnRayHit;
    }

    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            world.Gravity = ToNative(value);
        }
    }

    /// <summary>Bodies taking part in the simulation now.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>The Aether world underneath (the bench copies it into a bare world of its own).</summary>
    internal World Native => world;

    /// <summary>Shapes taking part in the simulation now.</summary>
    public int ShapeCount => liveShapes.Count;

    /// <summary>Sets whether the two layers collide (both ways). Triggers follow the same matrix.</summary>
    public void SetCollision(string layerA, string layerB, bool collide)
    {
        var a = level.Runtime.Layers.IndexOf(layerA);
        var b = level.Runtime.Layers.IndexOf(layerB);
        Set(a, b, collide);
        Set(b, a, collide);
        foreach (var s in liveShapes)
        {
            ApplyFilter(s);
        }
    }

    private void Set(int a, int b, bool on) => matrix[a] = on ? matrix[a] | (1 << b) : matrix[a] & ~(1 << b);

    public bool Collides(int layerA, int layerB) => (matrix[layerA] & (1 << layerB)) != 0;

    /// <summary>
    /// The nearest solid shape straight below <paramref name="origin"/> within <paramref name="distance"/> on a
    /// layer of the mask (triggers never count), with the point where the ray meets it.
    /// </summary>
    public RayHit? RayCastDown(Vector2 origin, float distance, int layerMask)
    {
        if (!(distance > 0) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y))
        {
            return null;
        }

        // Moves made since the last step count.
        SyncTransforms();
        rayMask = layerMask;
        rayShape = null;
        rayFraction = float.MaxValue;
        world.RayCast(rayCallback, ToNative(origin), ToNative(origin - new Vector2(0, distance)));
        var hit = rayShape;
        rayShape = null;
        return hit == null ? null : new RayHit(hit.GameObject, hit, rayPoint, rayFraction * distance);
    }

    private float OnRayHit(Fixture fixture, NativeVector point, NativeVector normal, float fraction)
    {
        if (fixture.IsSensor || fixture.Tag is not BoxShape shape || (rayMask & LayerBit(shape.GameObject.Layer)) == 0)
        {
            return -1;
        }

        if (fraction < rayFraction)
        {
            rayFraction = fraction;
            rayShape = shape;
            rayPoint = ToNumerics(point);
        }

        return fraction;
    }

    internal void Step(float dt)
    {
        SyncTransforms();
        foreach (var b in bodies)
        {
            var t = b.Transform;
            b.PreviousPosition = t.Position;
            b.PreviousRotation = t.Rotation;
            b.stepCenter = b.native!.WorldCenter;
            b.stepAngle = b.native.Rotation;
            var scale = b.GravityScale;
            if (scale != 1 && scale != 0 && b.Type == BodyType.Dynamic)
            {
                b.native!.ApplyForce(ToNative(gravity * (scale * b.native.Mass)));
            }
        }

        try
        {
            world.Step(dt);
        }
        finally
        {
            RestoreContactsSetAside();
        }

        WriteBack();
        DeliverContacts();
    }

    /// <summary>Brings the simulation up to date with what game code did to transforms since the last step.</summary>
    private void SyncTransforms()
    {
        foreach (var b in bodies)
        {
            if (b.Transform.Version != b.syncedVersion)
            {
                Teleport(b);
            }
        }

        // Reshaping may not queue more transforms, but index the list anyway: it is the cheap, safe loop.
        for (var i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.physicsQueued = false;
            var components = t.GameObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is BoxShape s && s.world == this)
                {
                    Reshape(s);
                }
            }
        }

        moved.Clear();
    }

    private void Teleport(Body b)
    {
        var t = b.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var native = b.native!;
        b.syncedVersion = t.Version;

        // A placement that is not a number would poison the whole simulation: the body stays where it was.
        if (!IsFinite(position) || !float.IsFinite(rotation))
        {
            return;
        }

        var nativePosition = ToNative(position);
        var angle = rotation / Degrees;
        if (!PlacedAlready(native, nativePosition, angle))
        {
            native.SetTransform(nativePosition, angle);
        }

        Wake(native);
        b.writtenPosition = position;
        b.writtenRotation = native.Rotation;
    }

    /// <summary>
    /// Whether putting the body where it is would change nothing: the same placement bit for bit, the same
    /// centre of mass when worked out again from it, no pair waiting to be found (placing a body finds them at
    /// once), and not static. Where it starts the step from is set again by the step itself for every body
    /// that is not static, and the body is woken all the same.
    /// </summary>
    private bool PlacedAlready(nkast.Aether.Physics2D.Dynamics.Body native, NativeVector position, float angle) =>
        !broadPhase.MovesPending
        && native.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static
        && SameBits(native.Position, position)
        && SameBits(native.WorldCenter, native.GetWorldPoint(native.LocalCenter))
        && BitConverter.SingleToInt32Bits(native.Rotation) == BitConverter.SingleToInt32Bits(angle);

    private static bool SameBits(NativeVector a, NativeVector b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private void WriteBack()
    {
        // The placement physics writes is no move by game code: nothing is queued for it.
        writingBack = true;
        try
        {
            foreach (var b in bodies)
            {
                // A body removed this frame (its object taken into another's tree, say) no longer moves its object.
                if (b.Type == BodyType.Static || b.DestroyRequested)
                {
                    continue;
                }

                var native = b.native!;
                var t = b.Transform;
                if (native.Awake)
                {
                    b.restWritten = false;
                }
                else if (b.restWritten)
                {
                    b.syncedVersion = t.Version;
                    continue;
                }
                else
                {
                    // The step that put it to sleep may still have moved it a little.
                    b.restWritten = true;
                }

                var position = ToNumerics(native.Position);
                if (position != b.writtenPosition)
                {
                    t.Position = position;
                    b.writtenPosition = position;
                }

                var rotation = native.Rotation;
                if (rotation != b.writtenRotation)
                {
                    t.Rotation = rotation * Degrees;
                    b.writtenRotation = rotation;
                }

                b.syncedVersion = t.Version;
            }
        }
        finally
        {
            writingBack = false;
        }
    }

    internal void QueueMoved(Transform t)
    {
        if (writingBack)
        {
            return;
        }

        t.physicsQueued = true;
        moved.Add(t);
    }

    internal void OnLayerChanged(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is BoxShape s && s.world == this)
            {
                ApplyFilter(s);
            }
        }
    }

    internal void OnParentChanged(GameObject go)
    {
        if (liveShapes.Count > 0 || bodies.Count > 0)
        {
            RefreshTree(go);
        }
    }
}
